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
        PushFigures.Start();
        // PASS_AB=Namespace.Type.field names a static bool of the engine or the game that is turned off and on
        // block by block, so both sides are measured in one process under the same load.
        var ab = Switch(Environment.GetEnvironmentVariable("PASS_AB"));
        var on = new List<double>();
        var off = new List<double>();
        var animOn = new List<double>();
        var animOff = new List<double>();
        var physOn = new List<double>();
        var physOff = new List<double>();
        var updOn = new List<double>();
        var updOff = new List<double>();
        var wall = new List<double>();
        var cpu = new List<double>();
        for (int b = 0; b < blocks; b++)
        {
            bool side = b % 2 == 1;
            ab?.SetValue(null, side);
            bench.StartIteration();
            var t0 = Stopwatch.GetTimestamp();
            var c0 = ThreadCpu();
            for (int f = 0; f < PassBenchmarks.FramesPerIteration; f++) bench.Frame();
            double w = Stopwatch.GetElapsedTime(t0).TotalMilliseconds / PassBenchmarks.FramesPerIteration;
            double c = (ThreadCpu() - c0).TotalMilliseconds / PassBenchmarks.FramesPerIteration;
            bench.EndIteration();
            wall.Add(w); cpu.Add(c);
            if (ab != null) { (side ? on : off).Add(c); (side ? animOn : animOff).Add(bench.LastAnimationMs); (side ? physOn : physOff).Add(bench.LastPhysicsMs); (side ? updOn : updOff).Add(bench.LastUpdateMs); }
            PoseHash.Mark($"after block {b}");
            Console.WriteLine($"block {b}: {w:F3} ms a frame, {c:F3} ms of this thread's processor time, animation {bench.LastAnimationMs:F3} ms, physics {bench.LastPhysicsMs:F3} ms, behaviours {bench.LastUpdateMs:F3} ms{(ab == null ? "" : side ? ", switch on" : ", switch off")}{PushFigures.Take()}");
        }
        Console.WriteLine($"median of {blocks} blocks, {zombies} zombies: {Median(wall):F3} ms wall, {Median(cpu):F3} ms processor");
        if (ab != null)
        {
            // Pairs of neighbouring blocks: each on block against the off block before it.
            var ratios = new List<double>();
            for (int i = 0; i < on.Count && i < off.Count; i++) ratios.Add(on[i] / off[i]);
            Console.WriteLine($"{ab.DeclaringType!.Name}.{ab.Name}: off {Median(off):F3} ms, on {Median(on):F3} ms processor (medians); on/off by pairs {Median(ratios):F3}; animation phase off {Median(animOff):F3} ms, on {Median(animOn):F3} ms; physics off {Median(physOff):F3} ms, on {Median(physOn):F3} ms; behaviours' Update off {Median(updOff):F3} ms, on {Median(updOn):F3} ms");
        }
        bench.Cleanup();
    }

    internal static System.Reflection.FieldInfo? Switch(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        int dot = name.LastIndexOf('.');
        var type = typeof(Ashveil.Engine.Scene.GameObject).Assembly.GetType(name[..dot]) ?? typeof(Ashveil.Role).Assembly.GetType(name[..dot]);
        var field = type?.GetField(name[(dot + 1)..], System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
        if (field?.FieldType != typeof(bool)) throw new InvalidOperationException($"PASS_AB: no static bool '{name}'");
        return field;
    }

    internal static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s.Count == 0 ? 0 : s[s.Count / 2];
    }

    // The calling thread's processor time, from the kernel's per-thread clock.
    internal static TimeSpan ThreadCpu()
    {
        clock_gettime(3 /* CLOCK_THREAD_CPUTIME_ID */, out var ts);
        return TimeSpan.FromTicks(ts.Seconds * TimeSpan.TicksPerSecond + ts.Nanoseconds / 100);
    }

    struct TimeSpec { public long Seconds; public long Nanoseconds; }

    [System.Runtime.InteropServices.DllImport("libc")]
    static extern int clock_gettime(int clock, out TimeSpec ts);
}
