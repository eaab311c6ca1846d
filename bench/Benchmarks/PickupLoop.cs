using System.Diagnostics;
using Ashveil.Engine.Core;
using Ashveil.Engine.Scene;

namespace Ashveil.Benchmarks;

/// <summary>
/// What loot lying on the road costs a frame: `pickup-loop ZOMBIES BLOCKS` boots the road with a crowd as
/// <see cref="RoadEventBenchmarks"/> does, lets one morning kill the crowd and drop its loot, then runs blocks of frames of the next night with that loot lying and a new crowd round the hero,
/// then the same blocks once it has all been taken. Each block prints its mean frame (wall, this thread's processor
/// time, physics). PASS_AB=Namespace.Type.staticBoolField flips a switch block by block in the first part (off
/// first), e.g. PASS_AB=Ashveil.LyingPickups.s_SleepFar; with PASS_AB_FRAMES=N it flips every N frames inside each
/// block instead. Run with tiering off.
/// </summary>
static class PickupLoop
{
    const int BlockFrames = 240;

    public static void Run(int zombies, int blocks)
    {
        var events = new RoadEventBenchmarks { Zombies = zombies };
        events.Setup();
        events.BeforeMorning();
        events.MorningFrames();
        // The next night's crowd comes among the loot, as on the road.
        var bench = (RoadBench)typeof(RoadEventBenchmarks).GetField("m_Bench", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(events)!;
        bench.Refill(zombies);
        bench.ComeNight();
        long physStart = 0, phys = 0;
        EngineLoop.AddFixedSystem(99, "PickupLoop.BeforePhysics", _ => physStart = Stopwatch.GetTimestamp());
        EngineLoop.AddFixedSystem(101, "PickupLoop.AfterPhysics", _ => phys += Stopwatch.GetTimestamp() - physStart);
        var ab = Switch(Environment.GetEnvironmentVariable("PASS_AB"));
        // PASS_AB_FRAMES=N: the switch flips every N frames within each block instead of block by block.
        int.TryParse(Environment.GetEnvironmentVariable("PASS_AB_FRAMES"), out int flipEvery);
        // The drops land within the morning's last frames: a quiet second before measuring.
        for (int f = 0; f < 120; f++) bench.Frame();
        var lying = EngineObject.FindObjectsOfType<Pickable>();
        Console.WriteLine($"// {lying.Count} pick-ups lying, {lying.Count(p => p.Landed)} landed, {RoadBench.Crowd()} zombies standing; load {File.ReadAllText("/proc/loadavg").Trim()}");
        var sides = new List<(double Cpu, double Phys)>[3] { new(), new(), new() };
        for (int b = 0; b < 2 * blocks; b++)
        {
            bool taken = b >= blocks;
            bool side = !taken && b % 2 == 1;
            if (!taken) ab?.SetValue(null, side);
            if (b == blocks)
            {
                foreach (var p in lying) p.Recycle();
                for (int f = 0; f < 60; f++) bench.Frame();
            }
            if (!taken && ab != null && flipEvery > 0)
            {
                // Both sides within the block, flipped every few frames, so the crowd's drift weighs on both alike.
                double[] cpuBy = new double[2], physBy = new double[2];
                int[] framesBy = new int[2];
                for (int f = 0; f < BlockFrames; f++)
                {
                    int s2 = f / flipEvery % 2;
                    ab.SetValue(null, s2 == 1);
                    phys = 0;
                    var cf = PassLoop.ThreadCpu();
                    bench.Frame();
                    cpuBy[s2] += (PassLoop.ThreadCpu() - cf).TotalMilliseconds;
                    physBy[s2] += phys * 1000.0 / Stopwatch.Frequency;
                    framesBy[s2]++;
                }
                for (int k = 0; k < 2; k++) sides[k].Add((cpuBy[k] / framesBy[k], physBy[k] / framesBy[k]));
                Console.WriteLine($"block {b} (lying, switch flipped every {flipEvery} frames): off {cpuBy[0] / framesBy[0]:F4} ms processor, physics {physBy[0] / framesBy[0]:F4}; on {cpuBy[1] / framesBy[1]:F4} ms processor, physics {physBy[1] / framesBy[1]:F4} ms a frame");
                continue;
            }
            phys = 0;
            var t0 = Stopwatch.GetTimestamp();
            var c0 = PassLoop.ThreadCpu();
            for (int f = 0; f < BlockFrames; f++) bench.Frame();
            double wall = Stopwatch.GetElapsedTime(t0).TotalMilliseconds / BlockFrames;
            double cpu = (PassLoop.ThreadCpu() - c0).TotalMilliseconds / BlockFrames;
            double physMs = phys * 1000.0 / Stopwatch.Frequency / BlockFrames;
            sides[taken ? 2 : side ? 1 : 0].Add((cpu, physMs));
            string what = taken ? "all taken" : ab == null ? "lying" : side ? "lying, switch on" : "lying, switch off";
            Console.WriteLine($"block {b} ({what}): {wall:F4} ms wall, {cpu:F4} ms processor, physics {physMs:F4} ms a frame");
        }
        string Show(List<(double Cpu, double Phys)> xs) => xs.Count == 0 ? "-" : $"{Median(xs.Select(x => x.Cpu)):F4} ms processor, physics {Median(xs.Select(x => x.Phys)):F4} ms";
        Console.WriteLine($"medians: lying{(ab == null ? "" : ", switch off")} {Show(sides[0])}{(ab == null ? "" : $"; lying, switch on {Show(sides[1])}")}; all taken {Show(sides[2])}; load {File.ReadAllText("/proc/loadavg").Trim()}");
        bench.Cleanup();
    }

    static double Median(IEnumerable<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s.Count == 0 ? 0 : s[s.Count / 2];
    }

    static System.Reflection.FieldInfo? Switch(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        int dot = name.LastIndexOf('.');
        var type = typeof(GameObject).Assembly.GetType(name[..dot]) ?? typeof(Role).Assembly.GetType(name[..dot]);
        var field = type?.GetField(name[(dot + 1)..], System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
        if (field?.FieldType != typeof(bool)) throw new InvalidOperationException($"PASS_AB: no static bool '{name}'");
        return field;
    }
}
