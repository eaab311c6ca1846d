using System.Diagnostics;

namespace Ashveil.Benchmarks;

/// <summary>
/// The pass frame outside BenchmarkDotNet, for a profiler or a quick look on a busy machine:
/// `pass-loop ZOMBIES BLOCKS` sets the fight up as the benchmark does, runs blocks of its frames and prints
/// each block's wall time and this thread's processor time a frame (the second swings far less under load),
/// then their medians. Run it with DOTNET_TieredCompilation=0, as the benchmark's job does.
/// </summary>
static class PassLoop
{
    public static void Run(int zombies, int blocks)
    {
        var bench = new PassBenchmarks { Zombies = zombies };
        bench.Setup();
        var wall = new List<double>();
        var cpu = new List<double>();
        for (int b = 0; b < blocks; b++)
        {
            bench.StartIteration();
            var t0 = Stopwatch.GetTimestamp();
            var c0 = ThreadCpu();
            for (int f = 0; f < PassBenchmarks.FramesPerIteration; f++) bench.Frame();
            double w = Stopwatch.GetElapsedTime(t0).TotalMilliseconds / PassBenchmarks.FramesPerIteration;
            double c = (ThreadCpu() - c0).TotalMilliseconds / PassBenchmarks.FramesPerIteration;
            bench.EndIteration();
            wall.Add(w); cpu.Add(c);
            Console.WriteLine($"block {b}: {w:F3} ms a frame, {c:F3} ms of this thread's processor time");
        }
        Console.WriteLine($"median of {blocks} blocks, {zombies} zombies: {Median(wall):F3} ms wall, {Median(cpu):F3} ms processor");
        bench.Cleanup();
    }

    static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s.Count == 0 ? 0 : s[s.Count / 2];
    }

    // The calling thread's processor time, from the kernel's per-thread clock.
    static TimeSpan ThreadCpu()
    {
        clock_gettime(3 /* CLOCK_THREAD_CPUTIME_ID */, out var ts);
        return TimeSpan.FromTicks(ts.Seconds * TimeSpan.TicksPerSecond + ts.Nanoseconds / 100);
    }

    struct TimeSpec { public long Seconds; public long Nanoseconds; }

    [System.Runtime.InteropServices.DllImport("libc")]
    static extern int clock_gettime(int clock, out TimeSpec ts);
}
