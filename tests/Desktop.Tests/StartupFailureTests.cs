/*
 * Starts the game on a deliberately damaged copy of the content and checks how the failure is
 * reported. BrokenContent prepares the folder, GameRun and GameBoot start on it, and frames run
 * until StartupStatus.Message is set. The message and the logged problems are checked first, then
 * the pixels of the band, since a message can be set without being legible. Each case works in its
 * own temporary folder, which is removed at the end.
 */
using Ashveil.Engine;
using Xunit.Abstractions;

namespace Ashveil.Desktop.Tests;

using Ashveil.Engine.Scene;

/// <summary>
/// Broken content met on the way to the menu, through the real boot in the window: each start ends in the
/// red band naming what is wrong, its text inside the window and drawn even when the fonts are gone.
/// </summary>
public class StartupFailureTests
{
    readonly ITestOutputHelper m_Out;
    public StartupFailureTests(ITestOutputHelper output) => m_Out = output;

    /// <summary>A copy of the built content with one thing broken; returns the content folder to start on.</summary>
    static string BrokenContent(string breakage, string folder)
    {
        string assets = Path.Combine(folder, "Assets");
        // The folder is never created here, so the returned path points at nothing, which is the
        // fault itself.
        if (breakage == "no content") return assets;
        CopyTree(DesktopHost.DefaultAssetsRoot, assets);
        // A name matching no case leaves the copy intact; the start would then show no band and
        // the test would fail after its 600 frames.
        switch (breakage)
        {
            case "menu scene missing":
                File.Delete(Path.Combine(assets, "Scene/Zombie_MenuScene.scene"));
                break;
            case "menu scene damaged":
                // The JSON stops in the middle of an object, so the file exists and opens but
                // cannot be parsed.
                File.WriteAllText(Path.Combine(assets, "Scene/Zombie_MenuScene.scene"), "{ \"objects\": [ { \"id\": ");
                break;
            case "launch scene damaged":
                File.WriteAllText(Path.Combine(assets, "Scene/Launch.scene"), "not a scene at all");
                break;
            case "fonts unreadable":
                foreach (var font in new[] { DesktopHost.LatinFontAsset, DesktopHost.CjkFontAsset })
                {
                    var path = Path.Combine(assets, font);
                    File.Delete(path);
                    Directory.CreateDirectory(path); // a folder where the file should be cannot be read as one
                }
                break;
        }
        return assets;
    }

    static void CopyTree(string from, string to)
    {
        // Folders come first because File.Copy does not create them. The copy also throws on a
        // file that already exists, so the target has to be fresh.
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    [WindowTheory]
    [InlineData("menu scene missing", "Zombie_MenuScene")]
    [InlineData("menu scene damaged", "Zombie_MenuScene")]
    [InlineData("launch scene damaged", "launch scene")]
    [InlineData("no content", "content folder is missing")]
    [InlineData("fonts unreadable", "cannot show its texts")]
    public void A_broken_start_ends_in_a_readable_band_naming_the_fault(string breakage, string named)
    {
        var folder = Path.Combine(Path.GetTempPath(), "embertide-broken", Guid.NewGuid().ToString("N"));
        try
        {
            // Both are disposed on leaving the try block, the host first and then the run, before
            // the finally block deletes the content they were started on.
            using var run = new GameRun(BrokenContent(breakage, folder));
            using var host = new DesktopHost { FixedDelta = 1f / 30f };
            host.Open(vsync: false);
            GameBoot.Start(host);
            // The wait ends at the first message; 600 frames of 1/30 second bound it at 20 seconds
            // of game time.
            for (int i = 0; i < 600 && StartupStatus.Message == null; i++) host.Frame();
            var message = StartupStatus.Message;
            Assert.True(message != null, $"no band after 600 frames ({breakage}):\n" + string.Join("\n", run.Problems));
            Assert.Contains(named, message);
            Assert.Contains(run.Problems, p => p.StartsWith("[Error]", StringComparison.Ordinal));
            host.Run(2);
            var png = Path.Combine(Path.GetTempPath(), $"embertide-band-{breakage.Replace(' ', '-')}.png");
            Assert.True(host.CapturePng(png));
            m_Out.WriteLine($"{message}\n{png}");

            var (rgba, w, h) = host.CaptureFrame();
            var area = GameBoot.BandArea;
            int ink = 0, offEdge = 0;
            for (int y = (int)area.y; y < (int)(area.y + area.height) && y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    int o = (y * w + x) * 4;
                    // Only near-white pixels count as ink: 255, 255, 255 does, while a red such as
                    // 200, 30, 30 is passed over for its low green and blue.
                    if (rgba[o] < 200 || rgba[o + 1] < 200 || rgba[o + 2] < 200) continue;
                    ink++;
                    // Text too long for the window is cut at its edge and leaves ink in the last
                    // four columns, 996 to 999 in a picture 1000 wide.
                    if (x >= w - 4) offEdge++;
                }
            Assert.True(ink > 150, $"the band shows {ink} ink pixels: its text is not drawn");
            Assert.True(offEdge == 0, $"the band's text runs off the right edge ({offEdge} pixels)");
            Assert.True(GameBoot.BandLines.Count > 1, "a message of this length wraps to more than one line");
        }
        finally
        {
            // Directory.Delete throws on a missing folder, and the case without content does not
            // create one here.
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }
}

