using Ashveil.Engine;

namespace Ashveil.Desktop.Tests;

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
}

/// <summary>A test that needs a window: skipped, with the reason, when there is no display at all.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DesktopHost.DisplayAvailable) Skip = "No display (DISPLAY is not set); run the window tests under xvfb-run or in a desktop session.";
    }
}
