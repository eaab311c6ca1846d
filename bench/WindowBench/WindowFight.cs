using Ashveil.Benchmarks;
using Ashveil.Desktop;
using Ashveil.Engine;

namespace Ashveil.WindowBench;

/// <summary>
/// The first pass's fight with a bench wave of zombies, in the window: the crowd is brought in and settled
/// headless as <see cref="PassBenchmarks"/> does it, then the window opens and the fight runs on real frame
/// times, drawn as the game draws it, while the frame figures are read.
/// </summary>
static class WindowFight
{
    public static int Run(int zombies, double seconds, string shot, string still = "", int frames = 120, string ab = "", int pairs = 4)
    {
        var bench = new PassBenchmarks { Zombies = zombies };
        bench.Setup();
        using var host = new DesktopHost();
        try { host.Open(Screen.DefaultWidth, Screen.DefaultHeight, vsync: false); }
        catch (Exception e)
        {
            Console.Error.WriteLine($"No window: {e.Message} (run under xvfb-run)");
            return 1;
        }
        if (still.Length > 0)
        {
            // The same frame of the same fight every run, to compare pictures across changes.
            host.FixedDelta = 1f / 60f;
            for (int i = 0; i < frames; i++) { bench.PrepareFrame(); host.Run(1); }
            bench.PrepareFrame();
            return host.CapturePng(still) ? 0 : 1;
        }
        FrameFigures.Start(seconds);
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until) { bench.PrepareFrame(); host.Run(1); }

        if (ab.Length > 0)
        {
            int rc = SideBySide.Run(ab, pairs, seconds, () => { bench.PrepareFrame(); host.Run(1); }, $"the fight, {zombies} zombies",
                bench.StartIteration, () => { bench.EndIteration(); return bench.LastIterationSplit; });
            bench.Cleanup();
            return rc;
        }

        FrameFigures.Start(seconds);
        var windows = new List<FrameFigures.Window>();
        var last = FrameFigures.Last;
        while (windows.Count < 3)
        {
            bench.PrepareFrame();
            host.Run(1);
            if (FrameFigures.Last != last) { last = FrameFigures.Last; windows.Add(last); }
        }
        if (shot.Length > 0) { bench.PrepareFrame(); host.CapturePng(shot); }
        windows.Sort((a, b) => b.Fps.CompareTo(a.Fps));
        var m = windows[1];
        Console.WriteLine($"| first pass, {zombies} zombies in the bench wave " +
            $"| {m.Fps:F1} | {m.FrameMs:F2} | {m.EngineMs:F2} ({m.FixedSteps:F2} × {m.StepMs:F2} + {m.FrameEngineMs:F2}) | {m.SubmitMs:F2} | {m.WaitMs:F2} | {m.DrawCalls:F0} | {m.BytesPerFrame:F0} ({m.SubmitBytesPerFrame:F0}) | {m.CpuMs:F1} |");
        bench.Cleanup();
        return 0;
    }
}
