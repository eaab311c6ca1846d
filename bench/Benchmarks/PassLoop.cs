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
        var restOn = new List<double>();
        var restOff = new List<double>();
        var wall = new List<double>();
        var cpu = new List<double>();
        // PASS_AB_FRAMES=N: the switch is flipped every N frames instead of every block, and each block's frames are
        // summed by side, so a load that swings from second to second weighs on both sides alike. N = 6 keeps the
        // fixed steps even (six 60 Hz frames hold five 50 Hz steps); N = 1 gives one side more steps than the other.
        int.TryParse(Environment.GetEnvironmentVariable("PASS_AB_FRAMES"), out int flipEvery);
        bool byFrame = ab != null && flipEvery > 0;
        var frameOn = new List<double>();
        var frameOff = new List<double>();
        for (int b = 0; b < blocks; b++)
        {
            bool side = b % 2 == 1;
            ab?.SetValue(null, side);
            bench.StartIteration();
            var t0 = Stopwatch.GetTimestamp();
            var c0 = ThreadCpu();
            int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
            long allBytes = GC.GetTotalAllocatedBytes(false);
            if (byFrame) FramesSideBySide(bench, ab!, flipEvery, frameOn, frameOff);
            else for (int f = 0; f < PassBenchmarks.FramesPerIteration; f++) { bench.Frame(); Thrash(); }
            double w = Stopwatch.GetElapsedTime(t0).TotalMilliseconds / PassBenchmarks.FramesPerIteration;
            double c = (ThreadCpu() - c0).TotalMilliseconds / PassBenchmarks.FramesPerIteration;
            long allocated = GC.GetTotalAllocatedBytes(false) - allBytes;
            int d0 = GC.CollectionCount(0) - g0, d1 = GC.CollectionCount(1) - g1, d2 = GC.CollectionCount(2) - g2;
            bench.EndIteration();
            wall.Add(w); cpu.Add(c);
            var split = bench.Split;
            // What the three phases leave of the frame, and where it goes.
            double rest = split.LastTotalMs - split.LastPhysicsMs - split.LastUpdateMs - split.LastAnimationMs;
            if (ab != null) (side ? restOn : restOff).Add(rest);
            if (ab != null) { (side ? on : off).Add(c); (side ? animOn : animOff).Add(bench.LastAnimationMs); (side ? physOn : physOff).Add(bench.LastPhysicsMs); (side ? updOn : updOff).Add(bench.LastUpdateMs); }
            PoseHash.Mark($"after block {b}");
            Console.WriteLine($"block {b}: {w:F3} ms a frame, {c:F3} ms of this thread's processor time, animation {bench.LastAnimationMs:F3} ms, physics {bench.LastPhysicsMs:F3} ms, behaviours {bench.LastUpdateMs:F3} ms{(ab == null ? "" : side ? ", switch on" : ", switch off")}{PushFigures.Take()}" +
                $"; before the loop's phases (the bench's rounds and bars, input) {w - split.LastTotalMs:F3} ms" +
                $"; rest {rest:F3} ms: fixed steps outside physics {split.LastFixedRestMs:F3} (before it {split.LastBeforePhysicsMs:F3}), update systems and routines {split.LastUpdateSystemsMs:F3}, LateUpdate {split.LastLateUpdateMs:F3}, late systems {split.LastLateSystemsMs:F3}" +
                $"; rigs posed {Posed()} of {Rigs()}" +
                $"; {split.LastBytesPerFrame:F0} B a frame on this thread, {(double)allocated / PassBenchmarks.FramesPerIteration:F0} B on all; collections {d0}/{d1}/{d2}");
        }
        // PASS_HOOKS=1: what the behaviours' frame hook lists hold at the end, by type.
        if (Environment.GetEnvironmentVariable("PASS_HOOKS") == "1") HookCounts();
        Console.WriteLine($"median of {blocks} blocks, {zombies} zombies: {Median(wall):F3} ms wall, {Median(cpu):F3} ms processor");
        if (ab != null)
        {
            // Pairs of neighbouring blocks: each on block against the off block before it.
            var ratios = new List<double>();
            for (int i = 0; i < on.Count && i < off.Count; i++) ratios.Add(on[i] / off[i]);
            Console.WriteLine($"{ab.DeclaringType!.Name}.{ab.Name}: off {Median(off):F3} ms, on {Median(on):F3} ms processor (medians); on/off by pairs {Median(ratios):F3}; animation phase off {Median(animOff):F3} ms, on {Median(animOn):F3} ms; physics off {Median(physOff):F3} ms, on {Median(physOn):F3} ms; behaviours' Update off {Median(updOff):F3} ms, on {Median(updOn):F3} ms; rest off {Median(restOff):F3} ms, on {Median(restOn):F3} ms");
        }
        if (byFrame)
        {
            var ratios = new List<double>();
            for (int i = 0; i < frameOn.Count; i++) ratios.Add(frameOn[i] / frameOff[i]);
            Console.WriteLine($"{ab!.DeclaringType!.Name}.{ab.Name} flipped every {flipEvery} frames: off {Median(frameOff):F3} ms, on {Median(frameOn):F3} ms processor a frame (medians of blocks); on/off by blocks {Median(ratios):F3}, lowest {ratios.Min():F3}, highest {ratios.Max():F3}{SideSteps()}");
            double PerFrame(long[] ticks, int k) => s_SideFrames[k] == 0 ? 0 : ticks[k] * 1000.0 / Stopwatch.Frequency / s_SideFrames[k];
            Console.WriteLine($"{ab.DeclaringType!.Name}.{ab.Name} by frames, the whole run: animation phase off {PerFrame(s_SideAnimation, 0):F3} ms, on {PerFrame(s_SideAnimation, 1):F3} ms a frame; behaviours' LateUpdate off {PerFrame(s_SideLateUpdate, 0):F3} ms, on {PerFrame(s_SideLateUpdate, 1):F3} ms");
        }
        bench.Cleanup();
    }

    /// <summary>One block's frames with the switch flipped before each, this thread's processor time summed by side.</summary>
    static void FramesSideBySide(PassBenchmarks bench, System.Reflection.FieldInfo ab, int every, List<double> on, List<double> off)
    {
        double sumOn = 0, sumOff = 0;
        int framesOn = 0, framesOff = 0;
        int frames = PassBenchmarks.FramesPerIteration;
        for (int f = 0; f < frames; f++)
        {
            bool side = f / every % 2 == 1;
            ab.SetValue(null, side);
            bool steps = s_ByPhase;
            s_StepTicks ??= (long[])PhysicsField("s_StepTicks").GetValue(null)!;
            long s0 = steps ? (long)PhysicsField("s_TimedSteps").GetValue(null)! : 0;
            long r0 = s_StepTicks[6] - s_StepTicks[8], d0 = s_StepTicks[7], p0 = s_StepTicks[2], w0 = StepTotal();
            for (int i = 0; i < 9; i++) s_PhaseStart[i] = s_StepTicks[i];
            var c0 = ThreadCpu();
            long an0 = bench.Split.AnimationTicks, la0 = bench.Split.LateUpdateTicks;
            bench.Frame();
            double ms = (ThreadCpu() - c0).TotalMilliseconds;
            if (side) { sumOn += ms; framesOn++; } else { sumOff += ms; framesOff++; }
            int sk = side ? 1 : 0;
            s_SideAnimation[sk] += bench.Split.AnimationTicks - an0;
            s_SideLateUpdate[sk] += bench.Split.LateUpdateTicks - la0;
            s_SideFrames[sk]++;
            // With PASS_STEPS=1, the contact records' and delivery's ticks by side as well.
            if (!steps) continue;
            int k = side ? 1 : 0;
            s_SideSteps[k] += (long)PhysicsField("s_TimedSteps").GetValue(null)! - s0;
            s_SideRecords[k] += s_StepTicks[6] - s_StepTicks[8] - r0;
            s_SideDelivery[k] += s_StepTicks[7] - d0;
            s_SidePairs[k] += s_StepTicks[2] - p0;
            s_SideStep[k] += StepTotal() - w0;
            for (int i = 0; i < 9; i++) s_SidePhases[k, i] += s_StepTicks[i] - s_PhaseStart[i];
        }
        on.Add(framesOn == 0 ? 0 : sumOn / framesOn);
        off.Add(framesOff == 0 ? 0 : sumOff / framesOff);
    }

    // PASS_THRASH=MB: this many megabytes written between frames, as a window's drawing walks the calling thread's
    // caches between two engine frames (the phases' figures leave it out; the wall and processor figures do not).
    static readonly byte[] s_Thrash = new byte[(int.TryParse(Environment.GetEnvironmentVariable("PASS_THRASH"), out int mb) ? mb : 0) << 20];
    static void Thrash()
    {
        var t = s_Thrash;
        for (int i = 0; i < t.Length; i += 64) t[i]++;
    }

    static long[]? s_StepTicks;
    static readonly string[] PhaseNames = { "sync", "integrate", "pairs", "push", "writes", "regather", "contacts", "deliver", "of which tests" };
    // The animation phase's and LateUpdate's ticks and the frames by side, over the whole run (flipped by frames).
    static readonly long[] s_SideAnimation = new long[2], s_SideLateUpdate = new long[2], s_SideFrames = new long[2];
    static readonly bool s_ByPhase = Environment.GetEnvironmentVariable("PASS_STEPS") == "1";
    static readonly long[] s_PhaseStart = new long[9];
    static readonly long[,] s_SidePhases = new long[2, 9];
    static readonly long[] s_SideSteps = new long[2], s_SideRecords = new long[2], s_SideDelivery = new long[2], s_SidePairs = new long[2], s_SideStep = new long[2];
    // The step's timed phases together (sync to delivery).
    static long StepTotal()
    {
        long t = 0;
        for (int i = 0; i < 8; i++) t += s_StepTicks![i];
        return t;
    }
    static System.Reflection.FieldInfo PhysicsField(string name) =>
        typeof(Ashveil.Engine.Scene.GameObject).Assembly.GetType("Ashveil.Engine.Physics.PhysicsWorld")!.GetField(name, System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)!;

    /// <summary>The contact records' and delivery's milliseconds a step by side, over the whole run (PASS_STEPS=1).</summary>
    static string SideSteps()
    {
        if (s_SideSteps[0] == 0 || s_SideSteps[1] == 0) return "";
        double Ms(long ticks, long steps) => ticks * 1000.0 / Stopwatch.Frequency / steps;
        return $"; still set built {PhysicsField("s_StillBuilds").GetValue(null)} times, holding {typeof(Ashveil.Engine.Scene.GameObject).Assembly.GetType("Ashveil.Engine.Physics.PhysicsWorld")!.GetProperty("StillCount", System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)!.GetValue(null)}" +
               $"; contact records off {Ms(s_SideRecords[0], s_SideSteps[0]):F3}, on {Ms(s_SideRecords[1], s_SideSteps[1]):F3} ms a step; delivery off {Ms(s_SideDelivery[0], s_SideSteps[0]):F3}, on {Ms(s_SideDelivery[1], s_SideSteps[1]):F3} ms a step" +
               $"; pairs off {Ms(s_SidePairs[0], s_SideSteps[0]):F3}, on {Ms(s_SidePairs[1], s_SideSteps[1]):F3} ms a step; whole step off {Ms(s_SideStep[0], s_SideSteps[0]):F3}, on {Ms(s_SideStep[1], s_SideSteps[1]):F3} ms a step" +
               "; each phase off / on, ms a step:" + string.Concat(Enumerable.Range(0, 9).Select(i =>
                   $" {PhaseNames[i]} {Ms(s_SidePhases[0, i], s_SideSteps[0]):F3} / {Ms(s_SidePhases[1, i], s_SideSteps[1]):F3}"));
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

    internal static System.Reflection.FieldInfo? Switch(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        int dot = name.LastIndexOf('.');
        var type = typeof(Ashveil.Engine.Scene.GameObject).Assembly.GetType(name[..dot]) ?? typeof(Ashveil.Role).Assembly.GetType(name[..dot])
            ?? typeof(Ashveil.Framework.Entity.EntityComponent).Assembly.GetType(name[..dot]);
        var field = type?.GetField(name[(dot + 1)..], System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
        if (field?.FieldType != typeof(bool)) throw new InvalidOperationException($"PASS_AB: no static bool '{name}'");
        return field;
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
