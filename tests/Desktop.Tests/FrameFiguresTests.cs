using Ashveil.Engine;

namespace Ashveil.Desktop.Tests;

/// <summary>
/// The frame figures say how fast game time ran in their window, so a window whose game a form held or slowed is
/// told from one of play: the pace is the game seconds the frames advanced over the window's wall seconds.
/// </summary>
public class FrameFiguresTests
{
    [WindowTheory]
    [InlineData(0f)]
    [InlineData(0.2f)]
    [InlineData(1f)]
    public void A_window_tells_how_fast_game_time_ran(float scale)
    {
        new HeadlessHost();
        const float Delta = 1f / 60f;
        using var host = new DesktopHost { FixedDelta = Delta };
        host.Open(vsync: false);
        // Every frame drawn, so the window's frames are all the frames that advanced the game.
        host.SkipUnchangedFrames = false;
        FirstScene.Load();
        try
        {
            host.Run(3);
            Time.timeScale = scale;
            FrameFigures.Start(0.2);
            var before = FrameFigures.Last;
            for (int i = 0; i < 100_000 && FrameFigures.Last == before; i++) host.Run(1);
            var w = FrameFigures.Last;
            Assert.NotEqual(before, w);
            // The window's frames each advanced the game by the fixed delta at the scale; its wall seconds are frames over fps.
            double wall = w.Frames / w.Fps;
            Assert.Equal(w.Frames * Delta * scale / wall, w.GamePace, 3);
            if (scale == 0) Assert.Equal(0, w.GamePace);
        }
        finally
        {
            Time.timeScale = 1f;
            FrameFigures.Stop();
        }
    }
}
