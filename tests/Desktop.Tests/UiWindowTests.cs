/*
 * Renders one shared canvas in a real window and judges the result from captured pixels.
 * BuildTestCanvas lays out the widgets, using Checker and Disc for its textures, and leaves the
 * guide mask hidden for the tests to switch. One test samples chosen points and counts colours, so
 * its coordinates repeat the canvas's positions and must change with them. The other captures the
 * canvas once for each setting of the static DesktopRenderer.StreamedUi and compares the two
 * pictures byte for byte.
 */
using System.Numerics;
using Ashveil.Engine;
using EColor = Ashveil.Engine.Core.Color;

namespace Ashveil.Desktop.Tests;

/// <summary>Draws a test canvas of the UI toolkit in the portrait window and looks at the picture.</summary>
public class UiWindowTests
{
    static Texture2D Checker(int size)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int o = (y * size + x) * 4;
                // Cells are 8 pixels wide and alternate by the parity of column plus row: pixel
                // (8, 0) gives 1 + 0 and is dark, (8, 8) gives 1 + 1 and is light.
                bool on = ((x / 8) + (y / 8)) % 2 == 0;
                px[o] = (byte)(on ? 255 : 190); px[o + 1] = (byte)(on ? 230 : 150); px[o + 2] = (byte)(on ? 200 : 120); px[o + 3] = 255;
            }
        return new Texture2D(size, size, px);
    }

    /// <summary>A white disc with a soft rim, for round joystick parts.</summary>
    static Texture2D Disc(int size)
    {
        var px = new byte[size * size * 4];
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Distance is taken from the pixel's centre, hence the half, which keeps the disc
                // symmetric.
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                int o = (y * size + x) * 4;
                px[o] = px[o + 1] = px[o + 2] = 255;
                // Only alpha shapes the disc. It falls from 255 to 0 over the outer 1.5 pixels: at
                // 0.75 inside the radius it is 127.
                px[o + 3] = (byte)(Math.Clamp(r - d, 0f, 1.5f) / 1.5f * 255);
            }
        return new Texture2D(size, size, px);
    }

    /// <summary>The test canvas, laid out on the 1125 × 2436 reference.</summary>
    public static UINode BuildTestCanvas()
    {
        var root = UINode.Canvas("TestCanvas");

        var ring = root.Child("Ring").Anchor(0.5f, 1).Pos(-250, -300).Size(360, 360);
        ring.Image(new EColor(0.25f, 0.25f, 0.3f, 1f), raycast: false);
        ring.Child("Fill").Stretch().Image(new EColor(0.95f, 0.45f, 0.15f, 1f), Sprite.Create(Checker(64), new Vector2(0.5f, 0.5f)))
            .Filled(Image.FillMethod.Radial360, 0.7f, (int)Image.Origin360.Top);
        root.Child("Percent").Anchor(0.5f, 1).Pos(-250, -300).Size(360, 100).Text("70%", 72);

        // With its pivot at the top left, the box starts at the middle of the screen and covers
        // 160 to 460 units below the top, the band the pixel test scans for ink.
        root.Child("Rich").Anchor(0.5f, 1).Pivot(0, 1).Pos(0, -160).Size(500, 300)
            .Text("剩余 <color=red>4</color> 只僵尸\n<color=#66CCFFFF>Night</color> is coming", 56, TextAnchor.UpperLeft);

        var tabs = root.Child("Tabs").Anchor(0.5f, 1).Pos(0, -620).Size(1000, 140).Horizontal(spacing: 20, controlWidth: false);
        var group = tabs.Add<ToggleGroup>();
        string[] names = { "工坊", "武器", "Bag" };
        for (int i = 0; i < 3; i++)
            tabs.Child("Tab" + i).Size(300, 140).Image(new EColor(0.3f, 0.32f, 0.4f, 1f)).Toggle(group, i == 1).Label(names[i], 52);

        // Twelve rows of 110 with eleven gaps of 12 need 1452 units, about twice the 700 shown, so
        // the list has rows to clip.
        var content = root.Child("List").Anchor(0.5f, 0.5f).Pos(0, 0).Size(900, 700).ScrollList(spacing: 12);
        for (int i = 0; i < 12; i++)
        {
            var row = content.Child("Row" + i).Image(i % 2 == 0 ? new EColor(0.22f, 0.3f, 0.25f, 1f) : new EColor(0.18f, 0.24f, 0.3f, 1f));
            row.With<LayoutElement>(le => le.preferredHeight = 110);
            row.Label($"物品 {i + 1}  ×{(i + 1) * 3}", 48, null, TextAnchor.MiddleLeft);
        }

        // The zero size adds nothing to the anchors, so the pad fills the left half of the bottom
        // 30 % of the screen.
        var pad = root.Child("Joystick").Anchors(0, 0, 0.5f, 0.3f).Pivot(0.5f, 0.5f).Pos(0, 0).Size(0, 0);
        var disc = Sprite.Create(Disc(128), new Vector2(0.5f, 0.5f));
        var stick = pad.Joystick(180, disc, disc);
        stick.mode = JoystickMode.Static;

        var btn = root.Child("Fire").Anchor(1, 0).Pos(-220, 360).Size(260, 260).Image(new EColor(0.8f, 0.2f, 0.2f, 0.9f)).Button();
        btn.Child("CD").Stretch().Image(new EColor(0, 0, 0, 0.5f), raycast: false).Filled(Image.FillMethod.Vertical, 0.4f);
        btn.Label("开火", 64);

        // The guide's spotlight over everything, its hole on the fire button.
        var mask = root.Child("GuideMask").Stretch().Image(EColor.white, raycast: false);
        var spot = new UIMaterial(UIMaterial.Spotlight);
        float aspect = 1125f / 2436f;
        spot.SetFloat("_R", 0.16f); spot.SetFloat("_FR", 0.12f);
        // The hole's centre is the button's position on the reference, mapped from 0..1 to -1..1:
        // 905 / 1125 gives about 0.61 across and 360 / 2436 about -0.70 up. Moving the button
        // means changing these too.
        spot.SetFloat("_X", (1125f - 220f) / 1125f * 2f - 1f); spot.SetFloat("_Y", 360f / 2436f * 2f - 1f);
        spot.SetFloat("_F", aspect * aspect);
        spot.SetColor("_Color", new EColor(0, 0, 0, 0.5f));
        mask.Get<Image>()!.material = spot;
        mask.Active(false);
        return root;
    }

    [WindowFact]
    public void Test_canvas_draws_scaled_into_the_portrait_window()
    {
        new HeadlessHost();
        using var host = new DesktopHost { FixedDelta = 1f / 60f };
        host.Open(vsync: false);
        var camGo = new GameObject("Cam");
        camGo.tag = Camera.MainCameraTag;
        camGo.AddComponent<Camera>().backgroundColor = new EColor(0.1f, 0.12f, 0.16f, 1f);
        var canvas = BuildTestCanvas();

        // A camera's picture through a raw image (the world map's way), in the top-right corner.
        var mapCam = new GameObject("MapCam").AddComponent<Camera>();
        // Magenta is used nowhere else on the canvas, so finding it proves that the camera's
        // texture reached the raw image.
        mapCam.backgroundColor = new EColor(1, 0, 1, 1);
        mapCam.targetTexture = new RenderTexture(64, 64);
        canvas.Child("Map").Anchor(1, 1).Pos(-100, -100).Size(150, 150).With<RawImage>(r => r.texture = mapCam.targetTexture);

        // A world-space ring facing the camera, as over a container being searched.
        var ringGo = new GameObject("WorldRing", rect: true);
        var ringCanvas = ringGo.AddComponent<Canvas>();
        ringCanvas.renderMode = RenderMode.WorldSpace;
        ringCanvas.faceCamera = true;
        var ringRect = (RectTransform)ringGo.transform;
        ringRect.sizeDelta = new Vector2(100, 100);
        ringRect.localScale = new Vector3(0.0071f, 0.0071f, 1f);
        ringRect.position = new Vector3(0.557f, -3.88f, 10f);
        UINode.Wrap(ringGo).Child("Fill").Stretch().Image(new EColor(0.2f, 0.9f, 0.3f, 1f)).Filled(Image.FillMethod.Radial360, 0.5f);
        host.Run(2);
        // Push the joystick's knob to the upper right, as a finger would.
        var knob = PointerSimulator.ScreenPointOf("TestCanvas/Joystick");
        // The pointer is not released, so the knob is still pushed out when the picture is taken.
        new PointerSimulator(7).Press(knob).MoveBy(new Vector2(60, 60), 3);
        host.Run(2);
        Assert.True(host.CapturePng(Path.Combine(Path.GetTempPath(), "embertide-ui-canvas.png")));
        var (rgba, w, h) = host.CaptureFrame();
        Assert.Equal(Screen.width, w);
        Assert.Equal(Screen.height, h);
        // Four bytes a pixel, rows counted from the top, c being 0 for red, 1 for green and 2 for
        // blue. It captures the variables rgba and w themselves, so after the second capture it
        // reads the new picture.
        int Px(int x, int y, int c) => rgba[(y * w + x) * 4 + c];

        // The radial fill: orange over the right of the ring's top (the fill starts at the top, clockwise),
        // the ring's grey where the last 30 % is left open (upper left of the ring).
        float s = w / 1125f;
        // Reference units become pixels through the width alone: a picture 450 wide has s = 0.4
        // and puts the ring's centre at (125, 120).
        int cx = (int)(w / 2 - 250 * s), cy = (int)(300 * s);
        // This point lies about 104 degrees clockwise from the top, inside the 252 degrees that a
        // fill of 0.7 covers.
        int rx = (int)(cx + 120 * s), ry = (int)(cy + 30 * s);
        Assert.True(Px(rx, ry, 0) > 140 && Px(rx, ry, 0) > Px(rx, ry, 2) + 80, $"no fill colour right of the ring's centre: {Px(rx, ry, 0)},{Px(rx, ry, 1)},{Px(rx, ry, 2)}");
        // About 320 degrees clockwise from the top, past the end of the fill. The ring's own red
        // and blue, 0.25 and 0.3, differ by only about 13 of 255.
        int lx = (int)(cx - 100 * s), ly = (int)(cy - 120 * s);
        Assert.True(Math.Abs(Px(lx, ly, 0) - Px(lx, ly, 2)) < 30, "the unfilled part of the ring is not grey");

        // Text was drawn: near-white ink and the red digit in the rich text's band.
        int red = 0, ink = 0;
        for (int y = (int)(160 * s); y < (int)(460 * s); y++)
            for (int x = w / 2; x < w; x++)
            {
                // Blended glyph edges may match neither test, so the counts below need only modest
                // totals. The map picture reaches 175 units down into this band, but its magenta
                // has too much blue for red and too little green for ink.
                if (Px(x, y, 0) > 200 && Px(x, y, 1) < 80 && Px(x, y, 2) < 80) red++;
                if (Px(x, y, 0) > 200 && Px(x, y, 1) > 200 && Px(x, y, 2) > 200) ink++;
            }
        Assert.True(red > 20, $"only {red} red pixels for the coloured digit");
        Assert.True(ink > 200, $"only {ink} ink pixels of text");

        // The raw image shows the map camera's magenta; the world ring's filled half is green.
        int mx = (int)(w - 100 * s), my = (int)(100 * s);
        Assert.True(Px(mx, my, 0) > 200 && Px(mx, my, 1) < 60 && Px(mx, my, 2) > 200, "the render texture is not shown");
        // Unlike the other samples, these are plain pixels that do not scale with s. They hold for
        // this window size, camera and ring position, and have to be worked out again if one of
        // them changes. The 12 steps left from the ring's centre into its filled half.
        int gx = 272 - 12, gy = h - 160;   // the left half: half a turn clockwise from the bottom
        Assert.True(Px(gx, gy, 1) > 180 && Px(gx, gy, 0) < 120, $"the world ring is not drawn: {Px(gx, gy, 0)},{Px(gx, gy, 1)},{Px(gx, gy, 2)}");

        // The spotlight darkens the screen except in its hole over the fire button.
        canvas.rect.Find("GuideMask")!.gameObject.SetActive(true);
        Assert.True(host.CapturePng(Path.Combine(Path.GetTempPath(), "embertide-ui-spotlight.png")));
        (rgba, w, h) = host.CaptureFrame();
        // 80 units above the button's centre, which keeps the sample off the label and the partial
        // dark cover.
        int fx = (int)(w - 220 * s), fy = (int)(h - 440 * s);
        Assert.True(Px(fx, fy, 0) > 150, $"the fire button is not lit through the hole: {Px(fx, fy, 0)}");
        int dx = (int)(w - 220 * s), dy = (int)(h - 560 * s);
        // 200 units above the hole's centre and clear of the button, only the camera's background
        // is left. Its red of about 25 and blue of about 41 are halved by the mask to about 13 and
        // 20; undarkened, both would miss these limits.
        Assert.True(Px(dx, dy, 0) < 16 && Px(dx, dy, 2) < 28, "outside the hole the backdrop is not darkened");

    }

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_canvas_drawn_from_one_vertex_stream_is_the_canvas_drawn_corner_by_corner(bool spotlight)
    {
        new HeadlessHost();
        using var host = new DesktopHost { FixedDelta = 1f / 60f };
        host.Open(vsync: false, antialias: false);
        var camGo = new GameObject("Cam");
        camGo.tag = Camera.MainCameraTag;
        camGo.AddComponent<Camera>().backgroundColor = new EColor(0.1f, 0.12f, 0.16f, 1f);
        camGo.transform.position = new Vector3(0, 2, -6);
        MeshRenderer.CreatePrimitive(PrimitiveType.Cube, new EColor(0.6f, 0.4f, 0.3f, 1f), "Crate").transform.position = new Vector3(0, 1.5f, 0);
        // Texts, plain and textured fills, a scrolled list under its mask, a joystick: images and texts in turn, clips between them.
        var canvas = BuildTestCanvas();
        // The spotlight case also sends a full-screen image with its own material through both
        // ways of drawing.
        canvas.rect.Find("GuideMask")!.gameObject.SetActive(spotlight);
        var ringGo = new GameObject("WorldRing", rect: true);
        var ringCanvas = ringGo.AddComponent<Canvas>();
        ringCanvas.renderMode = RenderMode.WorldSpace;
        ringCanvas.faceCamera = true;
        var ringRect = (RectTransform)ringGo.transform;
        ringRect.sizeDelta = new Vector2(100, 100);
        // 100 units at this scale make a ring one world unit wide, set beside the crate so that
        // world-space UI is compared along with the screen canvas.
        ringRect.localScale = new Vector3(0.01f, 0.01f, 1f);
        ringRect.position = new Vector3(0.5f, 0.5f, 0f);
        UINode.Wrap(ringGo).Child("Fill").Stretch().Image(new EColor(0.2f, 0.9f, 0.3f, 0.8f)).Filled(Image.FillMethod.Radial360, 0.6f);
        try
        {
            // The switch is static and outlives this host, so the finally block sets it back to
            // true even when the comparison fails. The scene has to stay still between the
            // captures, because a single differing byte fails the test.
            DesktopRenderer.StreamedUi = false;
            host.Run(3);
            var (byCorner, _, _) = host.CaptureFrame();
            DesktopRenderer.StreamedUi = true;
            host.Run(1);
            var (streamed, _, _) = host.CaptureFrame();
            Assert.Equal(byCorner, streamed);
        }
        finally { DesktopRenderer.StreamedUi = true; }
    }
}
