using Ashveil.Engine;

namespace Ashveil.Desktop.Tests;

using Ashveil.Engine.Audio;

/// <summary>Opens the real window on the first scene and looks at the picture it drew.</summary>
public class WindowTests
{
    [WindowFact]
    public void First_scene_draws_a_lit_picture_with_a_caption()
    {
        new HeadlessHost();
        using var host = new DesktopHost { FixedDelta = 1f / 60f };
        host.Open(vsync: false);
        FirstScene.Load();
        DesktopRenderer.AddOverlay(FirstScene.DrawCaption);
        try
        {
            for (int i = 0; i < 30 && Camera.main == null; i++) host.Run(1);
            Assert.NotNull(Camera.main);
            host.Run(2);
            var (rgba, w, h) = host.CaptureFrame();
            Assert.Equal(Screen.width, w);
            Assert.Equal(Screen.height, h);
            Assert.Equal(w * h * 4, rgba.Length);

            // Not one flat colour: the lit shapes, ground and fog give many distinct colours.
            var colours = new HashSet<int>();
            for (int i = 0; i < rgba.Length; i += 4 * 7) colours.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
            Assert.True(colours.Count > 50, $"only {colours.Count} colours in the frame");

            // The caption's band has near-white ink on its dark plate.
            var area = FirstScene.CaptionArea(w, h);
            int ink = 0;
            for (int y = (int)area.y; y < (int)(area.y + area.height) && y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    int o = (y * w + x) * 4;
                    if (rgba[o] > 230 && rgba[o + 1] > 230 && rgba[o + 2] > 230) ink++;
                }
            Assert.True(ink > 200, $"only {ink} ink pixels in the caption band");

            // The ground (lower middle) is lit green and the sky band above it is the fog colour, lighter and greyer.
            int Px(int x, int y, int c) => rgba[(y * w + x) * 4 + c];
            int gx = w / 2, gy = h * 9 / 10;
            Assert.True(Px(gx, gy, 1) > Px(gx, gy, 0) && Px(gx, gy, 1) > Px(gx, gy, 2), "the ground is not green");
            int sy = h / 50;
            Assert.True(Math.Abs(Px(gx, sy, 0) - Px(gx, sy, 2)) < 40, "the fogged distance is not grey");

            Assert.True(host.CapturePng(Path.Combine(Path.GetTempPath(), "embertide-first-scene.png")));
        }
        finally
        {
            DesktopRenderer.RemoveOverlay(FirstScene.DrawCaption);
        }
    }

    [WindowFact]
    public void Font_atlas_is_built_once_per_new_characters()
    {
        new HeadlessHost();
        using var host = new DesktopHost { FixedDelta = 1f / 60f };
        host.Open(vsync: false);
        var draw = DesktopRenderer.Draw;
        var face = draw.DefaultFace!;
        string line = "开始游戏 Start";
        void Draw(Draw2D d) => d.Text(line, 10, 10, 24, Color.white);
        DesktopRenderer.AddOverlay(Draw);
        try
        {
            host.Run(1);
            int after = face.Rebuilds;
            host.Run(5);
            Assert.Equal(after, face.Rebuilds);
            Assert.True(draw.MeasureText(line, 24).X > draw.MeasureText("Start", 24).X + 4 * 15, $"{draw.MeasureText(line, 24)} vs {draw.MeasureText("Start", 24)}");

            // Texts made known together cost one build at the next draw.
            draw.PrepareText("背包 仓库");
            draw.PrepareText("设置 退出");
            line = "背包";
            host.Run(1);
            Assert.Equal(after + 1, face.Rebuilds);
        }
        finally { DesktopRenderer.RemoveOverlay(Draw); }
    }

    [WindowFact]
    public void Window_opens_portrait_and_a_resize_reaches_the_screen_size()
    {
        new HeadlessHost();
        using var host = new DesktopHost { FixedDelta = 1f / 60f };
        host.Open(vsync: false);
        Assert.Equal((450, 975), (Screen.width, Screen.height));
        // Without a sound device (Xvfb has none) every sound call goes to the silent backend.
        Assert.Equal(!Raylib_cs.Raylib.IsAudioDeviceReady(), Audio.IsSilent);
        try
        {
            Raylib_cs.Raylib.SetWindowSize(600, 800);
            for (int i = 0; i < 20 && Screen.width != 600; i++) host.Run(1);
            Assert.Equal((600, 800), (Screen.width, Screen.height));
            var (_, w, h) = host.CaptureFrame();
            Assert.Equal((600, 800), (w, h));
        }
        finally { Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight); }
    }

    [WindowFact]
    public unsafe void Textures_from_pixels_and_png_draw_upright()
    {
        new HeadlessHost();
        using var host = new DesktopHost { FixedDelta = 1f / 60f };
        host.Open(vsync: false);

        // Pixel rows run bottom to top: red below, blue above.
        var fromPixels = new Texture2D(1, 2, new byte[] { 255, 0, 0, 255, 0, 0, 255, 255 });
        // A PNG's rows run top to bottom: green above, white below.
        var img = Raylib_cs.Raylib.GenImageColor(1, 2, Raylib_cs.Color.White);
        Raylib_cs.Raylib.ImageDrawPixel(ref img, 0, 0, Raylib_cs.Color.Green);
        int size;
        byte* png;
        fixed (byte* t = ".png\0"u8) png = Raylib_cs.Raylib.ExportImageToMemory(img, (sbyte*)t, &size);
        var bytes = new ReadOnlySpan<byte>(png, size).ToArray();
        Raylib_cs.Raylib.MemFree(png);
        Raylib_cs.Raylib.UnloadImage(img);
        var fromPng = Texture2D.FromPng("Assets/Test/two.png", bytes, out var error);
        Assert.Null(error);

        void Draw(Draw2D d)
        {
            d.FillRect(new Rect(0, 0, d.Width, d.Height), Color.black);
            d.Image(fromPixels, new Rect(20, 100, 40, 80), Color.white);
            d.Image(fromPng!, new Rect(100, 100, 40, 80), Color.white);
            d.PushClip(new Rect(200, 100, 20, 20));
            d.FillRect(new Rect(180, 80, 80, 80), Color.white);
            d.PopClip();
        }
        DesktopRenderer.AddOverlay(Draw);
        try
        {
            var (rgba, w, _) = host.CaptureFrame();
            void Is((int r, int g, int b) want, int x, int y)
            {
                int o = (y * w + x) * 4;
                Assert.True(Math.Abs(rgba[o] - want.r) <= 3 && Math.Abs(rgba[o + 1] - want.g) <= 3 && Math.Abs(rgba[o + 2] - want.b) <= 3,
                    $"at ({x}, {y}) expected {want}, got ({rgba[o]}, {rgba[o + 1]}, {rgba[o + 2]})");
            }
            Is((0, 0, 255), 40, 115);
            Is((255, 0, 0), 40, 165);
            Is((0, 228, 48), 120, 115);
            Is((255, 255, 255), 120, 165);
            // The clip keeps the fill inside its rectangle.
            Is((255, 255, 255), 210, 110);
            Is((0, 0, 0), 190, 110);
            Is((0, 0, 0), 210, 130);
        }
        finally
        {
            DesktopRenderer.RemoveOverlay(Draw);
        }
    }
}

/// <summary>A test that needs a window: skipped, with the reason, when there is no display at all.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DesktopHost.DisplayAvailable) Skip = "No display (DISPLAY is not set); run the window tests under xvfb-run or in a desktop session.";
    }
}
