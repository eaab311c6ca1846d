using System.Diagnostics;
using Ashveil.Engine.Core;
using Ashveil.Engine.Scene;

namespace Ashveil.Benchmarks;

/// <summary>
/// What loot lying on the road costs a frame: `pickup-loop ZOMBIES BLOCKS` boots the road with a crowd as
/// <see cref="RoadEventBenchmarks"/> does, lets one morning kill the crowd and drop its loot, then runs blocks of frames of the next night with that loot lying and a new crowd round the hero,
/// then the same blocks once it has all been taken. Each block prints its mean frame (wall, this thread's processor
/// time, physics). Run with tiering off.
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
        // The drops land within the morning's last frames: a quiet second before measuring.
        for (int f = 0; f < 120; f++) bench.Frame();
        var lying = EngineObject.FindObjectsOfType<Pickable>();
        Console.WriteLine($"// {lying.Count} pick-ups lying, {lying.Count(p => p.Landed)} landed, {RoadBench.Crowd()} zombies standing; load {File.ReadAllText("/proc/loadavg").Trim()}");
        var sides = new List<(double Cpu, double Phys)>[2] { new(), new() };
        for (int b = 0; b < 2 * blocks; b++)
        {
            bool taken = b >= blocks;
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
            sides[taken ? 1 : 0].Add((cpu, physMs));
            Console.WriteLine($"block {b} ({(taken ? "all taken" : "lying")}): {wall:F4} ms wall, {cpu:F4} ms processor, physics {physMs:F4} ms a frame");
        }
        string Show(List<(double Cpu, double Phys)> xs) => xs.Count == 0 ? "-" : $"{Median(xs.Select(x => x.Cpu)):F4} ms processor, physics {Median(xs.Select(x => x.Phys)):F4} ms";
        Console.WriteLine($"medians: lying {Show(sides[0])}; all taken {Show(sides[1])}; load {File.ReadAllText("/proc/loadavg").Trim()}");
        bench.Cleanup();
    }

    static double Median(IEnumerable<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s.Count == 0 ? 0 : s[s.Count / 2];
    }
}
