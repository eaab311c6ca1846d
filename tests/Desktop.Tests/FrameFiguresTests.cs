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

    /// <summary>
    /// A still scene allocates nothing a frame, and its windows say so: what the figures spend on their own
    /// reading between two windows is not put on the frames.
    /// </summary>
    [WindowFact]
    public void A_still_scene_reads_no_bytes_a_frame()
    {
        new HeadlessHost();
        using var host = new DesktopHost { FixedDelta = 1f / 60f };
        host.Open(vsync: false);
        FirstScene.Load();
        try
        {
            host.Run(30);
            FrameFigures.Start(0.2);
            var seen = new List<FrameFigures.Window>();
            for (int i = 0; i < 100_000 && seen.Count < 3; i++)
            {
                host.Run(1);
                if (seen.Count == 0 || FrameFigures.Last != seen[^1]) seen.Add(FrameFigures.Last);
            }
            // The first is the zero window before any; of the next two the later has no warm-up in it.
            Assert.Equal(3, seen.Count);
            Assert.Equal(0, seen[2].BytesPerFrame);
        }
        finally { FrameFigures.Stop(); }
    }
}
