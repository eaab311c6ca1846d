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
        // PASS_SET=Namespace.Type.field=N sets a static int of the engine or the game before the set-up (a threshold
        // moved for one run, without a build of its own).
        SetInt(Environment.GetEnvironmentVariable("PASS_SET"));
        bench.Setup();
        PushFigures.Start();
        // Set-up's garbage is swept before measuring (and the collection marks where measuring starts in a trace).
        GC.Collect();
        var wall = new List<double>();
        var cpu = new List<double>();
        for (int b = 0; b < blocks; b++)
        {
            bench.StartIteration();
            var t0 = Stopwatch.GetTimestamp();
            var c0 = ThreadCpu();
            int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
            long allBytes = GC.GetTotalAllocatedBytes(false);
            for (int f = 0; f < PassBenchmarks.FramesPerIteration; f++) { bench.Frame(); Thrash(); }
            double w = Stopwatch.GetElapsedTime(t0).TotalMilliseconds / PassBenchmarks.FramesPerIteration;
            double c = (ThreadCpu() - c0).TotalMilliseconds / PassBenchmarks.FramesPerIteration;
            long allocated = GC.GetTotalAllocatedBytes(false) - allBytes;
            int d0 = GC.CollectionCount(0) - g0, d1 = GC.CollectionCount(1) - g1, d2 = GC.CollectionCount(2) - g2;
            bench.EndIteration();
            wall.Add(w); cpu.Add(c);
            var split = bench.Split;
            // What the three phases leave of the frame, and where it goes.
            double rest = split.LastTotalMs - split.LastPhysicsMs - split.LastUpdateMs - split.LastAnimationMs;
            PoseHash.Mark($"after block {b}");
            Console.WriteLine($"block {b}: {w:F3} ms a frame, {c:F3} ms of this thread's processor time, animation {bench.LastAnimationMs:F3} ms, physics {bench.LastPhysicsMs:F3} ms, behaviours {bench.LastUpdateMs:F3} ms{PushFigures.Take()}" +
                $"; before the loop's phases (the bench's rounds and bars, input) {w - split.LastTotalMs:F3} ms" +
                $"; rest {rest:F3} ms: fixed steps outside physics {split.LastFixedRestMs:F3} (before it {split.LastBeforePhysicsMs:F3}), update systems and routines {split.LastUpdateSystemsMs:F3}, LateUpdate {split.LastLateUpdateMs:F3}, late systems {split.LastLateSystemsMs:F3}" +
                $"; rigs posed {Posed()} of {Rigs()}" +
                $"; {split.LastBytesPerFrame:F0} B a frame on this thread, {(double)allocated / PassBenchmarks.FramesPerIteration:F0} B on all; collections {d0}/{d1}/{d2}");
        }
        // PASS_HOOKS=1: what the behaviours' frame hook lists hold at the end, by type.
        if (Environment.GetEnvironmentVariable("PASS_HOOKS") == "1") HookCounts();
        Console.WriteLine($"median of {blocks} blocks, {zombies} zombies: {Median(wall):F3} ms wall, {Median(cpu):F3} ms processor");
        bench.Cleanup();
    }

    // PASS_THRASH=MB: this many megabytes written between frames, as a window's drawing walks the calling thread's
    // caches between two engine frames (the phases' figures leave it out; the wall and processor figures do not).
    static readonly byte[] s_Thrash = new byte[(int.TryParse(Environment.GetEnvironmentVariable("PASS_THRASH"), out int mb) ? mb : 0) << 20];
    static void Thrash()
    {
        var t = s_Thrash;
        for (int i = 0; i < t.Length; i += 64) t[i]++;
    }

    static void SetInt(string? setting)
    {
        if (string.IsNullOrEmpty(setting)) return;
        int eq = setting.IndexOf('=');
        string name = eq < 0 ? setting : setting[..eq];
        int dot = name.LastIndexOf('.');
        var type = dot < 0 ? null : typeof(Ashveil.Engine.Scene.GameObject).Assembly.GetType(name[..dot]) ?? typeof(Ashveil.Role).Assembly.GetType(name[..dot])
            ?? typeof(Ashveil.Framework.Entity.EntityComponent).Assembly.GetType(name[..dot]);
        var field = type?.GetField(name[(dot + 1)..], System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
        if (field?.FieldType != typeof(int) || eq < 0 || !int.TryParse(setting[(eq + 1)..], out int value))
            throw new InvalidOperationException($"PASS_SET: no static int '{name}' or no number after '='");
        field.SetValue(null, value);
        Console.WriteLine($"{name} = {value}");
    }

    static readonly Type s_AnimationSystem = typeof(Ashveil.Engine.Scene.GameObject).Assembly.GetType("Ashveil.Engine.Animation.AnimationSystem")!;
    // The last frame's rigs posed by the animation system, and every animator it runs.
    static int Posed() => (int)s_AnimationSystem.GetField("s_LastPosed", System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)!.GetValue(null)!;
    static int Rigs() => (int)s_AnimationSystem.GetProperty("animatorCount", System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic)!.GetValue(null)!;

    static void HookCounts()
    {
        var t = typeof(Ashveil.Engine.Scene.GameObject).Assembly.GetType("Ashveil.Engine.Scene.BehaviourLifecycle")!;
        foreach (var name in new[] { "s_Update", "s_Late", "s_Fixed" })
        {
            var hl = t.GetField(name, System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)!.GetValue(null)!;
            var items = (System.Collections.IList)hl.GetType().GetField("Items")!.GetValue(hl)!;
            var counts = new Dictionary<string, int>();
            foreach (var o in items) { var k = o?.GetType().Name ?? "(hole)"; counts[k] = counts.GetValueOrDefault(k) + 1; }
            Console.WriteLine($"{name}: {items.Count}: " + string.Join(", ", counts.OrderByDescending(kv => kv.Value).Select(kv => $"{kv.Key} {kv.Value}")));
        }
    }

    internal static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s.Count == 0 ? 0 : s[s.Count / 2];
    }

    // The calling thread's processor time, from the kernel's per-thread clock.
    internal static TimeSpan ThreadCpu() => ThreadClock.Now();
}
