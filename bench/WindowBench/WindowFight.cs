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
    /// <summary>How heavy the hero's body is made: as heavy as the game makes a role it pins in place.</summary>
    const float HeldMass = 10000;

    /// <summary>
    /// The hero stands where the set-up left it. Left at its own mass, the crowd pressing on one side shoves the
    /// unmoving hero along the yard's walls (up to 45 m in two minutes), the camera follows, and the zombies in its
    /// view swing from some 50 to 220 with the frame's work; pushed off the ground, the hero falls out of the world
    /// and the fight ends. A heavy body holds it (the crowd still presses round it), so the windows measure one
    /// scene. The still picture keeps the hero as it is, to compare with earlier stills.
    /// </summary>
    static void HoldHero(PassBenchmarks bench)
    {
        if (bench.Hero.m_Rigidbody is { } body) body.mass = HeldMass;
        else Console.Error.WriteLine("The hero has no body to hold: the crowd may shove it about while the fight is measured.");
    }

    /// <summary>
    /// Warms on until the zombies in the camera's view hold within a tenth from one two-second block to the next
    /// (as the headless set-up waits for the crowd's distance to hold), at most 40 s; says so either way.
    /// </summary>
    static void SettleInView(PassBenchmarks bench, DesktopHost host, FightWatch watch)
    {
        const double Block = 2;
        const int MostBlocks = 20;
        double last = -1;
        for (int b = 1; b <= MostBlocks; b++)
        {
            double sum = 0;
            int samples = 0, frame = 0;
            var until = DateTime.UtcNow.AddSeconds(Block);
            while (DateTime.UtcNow < until)
            {
                bench.PrepareFrame();
                host.Run(1);
                if (++frame % 10 == 0) { sum += watch.Look().CrowdInView; samples++; }
            }
            double mean = samples > 0 ? sum / samples : 0;
            if (last >= 0 && Math.Abs(mean - last) <= 0.1 * Math.Max(mean, 1))
            {
                Console.WriteLine($"// the crowd settled in view after {b * Block:F0} s more: {mean:F0} zombies in view");
                return;
            }
            last = mean;
        }
        Console.Error.WriteLine($"The crowd did not settle in view in {MostBlocks * Block:F0} s (last {last:F0} zombies in view): the windows may differ in what they draw.");
    }

    public static int Run(int zombies, double seconds, string shot, string still = "", int frames = 120, int count = 3, bool hold = true)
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
        if (hold) HoldHero(bench);
        FrameFigures.Start(seconds);
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until) { bench.PrepareFrame(); host.Run(1); }

        var watch = new FightWatch(bench, zombies);
        SettleInView(bench, host, watch);
        FrameFigures.Start(seconds);
        watch.Begin();
        var windows = new List<FrameFigures.Window>();
        var last = FrameFigures.Last;
        while (windows.Count < count)
        {
            bench.PrepareFrame();
            host.Run(1);
            watch.Frame();
            if (FrameFigures.Last != last)
            {
                last = FrameFigures.Last;
                windows.Add(last);
                watch.End(last);
                // What the watch made is not the next window's: it opens afresh.
                FrameFigures.Start(seconds);
                last = FrameFigures.Last;
                watch.Begin();
            }
        }
        if (shot.Length > 0) { bench.PrepareFrame(); host.CapturePng(shot); }
        windows.Sort((a, b) => b.Fps.CompareTo(a.Fps));
        var m = windows[windows.Count / 2];
        Console.WriteLine($"| first pass, {zombies} zombies in the bench wave " +
            $"| {m.Fps:F1} | {m.FrameMs:F2} | {m.EngineMs:F2} ({m.FixedSteps:F2} × {m.StepMs:F2} + {m.FrameEngineMs:F2}) | {m.SubmitMs:F2} | {m.WaitMs:F2} | {m.DrawCalls:F0} | {m.BytesPerFrame:F0} ({m.SubmitBytesPerFrame:F0}) | {m.CpuMs:F1} |");
        bench.Cleanup();
        return watch.Report() ? 0 : 2;
    }
}
