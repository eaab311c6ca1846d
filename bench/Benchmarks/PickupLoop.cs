using System.Diagnostics;
using Ashveil.Engine.Core;
using Ashveil.Engine.Scene;

namespace Ashveil.Benchmarks;

/// <summary>
/// What loot lying on the road costs a frame: `pickup-loop ZOMBIES BLOCKS` boots the road with a crowd as
/// <see cref="RoadEventBenchmarks"/> does, lets one morning kill the crowd and drop its loot, then runs blocks of frames of the next night with that loot lying and a new crowd round the hero,
/// then the same blocks once it has all been taken. Each block prints its mean frame (wall, this thread's processor
/// time, physics). PASS_AB=Namespace.Type.staticBoolField flips a switch block by block in the first part (off
/// first), e.g. PASS_AB=Ashveil.LyingPickups.s_SleepFar. Run with tiering off.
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
