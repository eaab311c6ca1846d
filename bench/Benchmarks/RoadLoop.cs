using System.Diagnostics;
using Ashveil.Engine.Core;

namespace Ashveil.Benchmarks;

/// <summary>
/// The road's moments outside BenchmarkDotNet, on a busy machine: `road-loop ZOMBIES ITERATIONS [release|morning|crossing|night]`
/// sets the road up as <see cref="RoadEventBenchmarks"/> does and runs each moment the given number of times,
/// printing each iteration's first two frames, those over 1 ms above its median and those allocating 64 KB or more
/// with their split (physics, behaviours' Update, animation, late systems, methods compiled, collections and the
/// time paused for them, bytes allocated), then the median and range of the iterations' worst frames, by wall
/// clock and by this thread's processor time, and every exception a frame throws, once each. `night` runs blocks
/// of night frames instead (see <see cref="RunNight"/>). Run with tiering off.
/// </summary>
static class RoadLoop
{
    public static void Run(int zombies, int iterations, string which)
    {
        if (which == "night") { RunNight(zombies, iterations); return; }
        var bench = new RoadEventBenchmarks { Zombies = zombies };
        bench.Setup();
        // An exception thrown inside a measured frame is a fault as well as a cost: each distinct one is shown once.
        var thrown = new HashSet<string>();
        int thrownCount = 0;
        AppDomain.CurrentDomain.FirstChanceException += (_, e) =>
        {
            thrownCount++;
            string key = e.Exception.GetType().Name + ": " + e.Exception.Message;
            lock (thrown) if (thrown.Add(key)) Console.WriteLine($"   thrown: {key}\n{new System.Diagnostics.StackTrace(1, false)}");
        };
        var split = new FrameSplit();
        split.Install();
        RoadEventBenchmarks.OnFrame = split.Take;
        var worsts = new List<double>();
        var cpus = new List<double>();
        var sums = new List<double>();
        foreach (string moment in which.Split(','))
        {
            worsts.Clear(); cpus.Clear(); sums.Clear();
            for (int i = 0; i < iterations; i++)
            {
                split.Frames.Clear();
                switch (moment)
                {
                    case "release": bench.BeforeRelease(); split.Frames.Clear(); bench.ReleaseFrame(); break;
                    case "morning":
                        bench.BeforeMorning();
                        if (i > 0) Console.WriteLine($"   the morning before left {RoadEventBenchmarks.PickupsLeft} pick-ups lying");
                        split.Frames.Clear();
                        bench.MorningFrames();
                        break;
                    default: bench.BeforeCrossing(); split.Frames.Clear(); bench.Crossing(); break;
                }
                double worst = split.Frames.Count == 0 ? 0 : split.Frames.Max(f => f.Total);
                double worstCpu = split.Frames.Count == 0 ? 0 : split.Frames.Max(f => f.Cpu);
                double median = split.Frames.Count == 0 ? 0 : split.Frames.Select(f => f.Total).OrderBy(x => x).ElementAt(split.Frames.Count / 2);
                double sumCpu = split.Frames.Sum(f => f.Cpu);
                bench.AfterEach();
                if (i > 0) { worsts.Add(worst); cpus.Add(worstCpu); sums.Add(sumCpu); }
                Console.WriteLine($"{moment} {i}: worst {worst:F2} ms ({worstCpu:F2} ms processor), median frame {median:F2} ms, {split.Frames.Count} frames {sumCpu:F1} ms processor in all, {thrownCount} thrown so far");
                for (int f = 0; f < split.Frames.Count; f++)
                {
                    var x = split.Frames[f];
                    if (x.Total < median + 1.0 && f > 1 && x.Allocated < 64 * 1024) continue;
                    Console.WriteLine($"   frame {f}: {x.Total:F2} ms ({x.Cpu:F2} processor): {x.Steps} steps physics {x.Physics:F2}, fixed {x.Fixed:F2}, update {x.Update:F2}, anim {x.Animation:F2}, late {x.Late:F2}{(x.Jitted > 0 ? $", {x.Jitted} methods compiled" : "")}{(x.Collections > 0 ? $", {x.Collections} collections ({x.Gen2} of the whole heap), paused {x.Paused:F2} ms" : "")}{(x.Allocated > 0 ? $", {x.Allocated / 1024.0:F1} KB" : "")}");
                }
            }
            Console.WriteLine($"{moment}: median worst frame {Median(worsts):F2} ms wall, {Median(cpus):F2} ms processor; range of the worst frames {Range(worsts)}; processor time of all the frames {Median(sums):F1} ms (first iteration left out)");
        }
        bench.Cleanup();
    }

    const int NightBlockFrames = 240;

    /// <summary>
    /// `road-loop ZOMBIES BLOCKS night`: the road's night as <see cref="RoadBenchmarks.NightFrame"/> stands on it, in
    /// blocks of 240 frames, each block's mean frame with its split and the crowd standing; ROAD_ROOFS_AB and
    /// ROAD_SPLIT_AB lay the pieces' boxes one way and the other block by block.
    /// </summary>
    static void RunNight(int zombies, int blocks)
    {
        var bench = new RoadBenchmarks { Zombies = zombies };
        bench.SetupNight();
        var split = new FrameSplit();
        split.Install();
        var sides = new List<Frame>[2] { new(), new() };
        bool byBlock = Environment.GetEnvironmentVariable("ROAD_ROOFS_AB") == "1" || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ROAD_SPLIT_AB"));
        for (int b = 0; b < blocks; b++)
        {
            bool side = b % 2 == 1;
            // ROAD_ROOFS_AB=1: off blocks give each roof one whole trigger box as the pieces once had, on blocks its two halves.
            if (Environment.GetEnvironmentVariable("ROAD_ROOFS_AB") == "1")
            {
                var roofs = Ashveil.Engine.Scene.EngineObject.FindObjectsOfType<Ashveil.Engine.Physics.BoxCollider>().Where(c => c.gameObject.CompareTag(CameraController.RoofTag)).GroupBy(c => c.gameObject).ToList();
                foreach (var g in roofs)
                {
                    // The block's own solid box stays as it is: only its slab's two trigger halves and their whole.
                    var boxes = g.Where(c => c.isTrigger).ToList();
                    if (boxes.Count < 2) continue;
                    if (boxes.Count == 2)
                    {
                        var whole = g.Key.AddComponent<Ashveil.Engine.Physics.BoxCollider>();
                        whole.isTrigger = true;
                        whole.size = new System.Numerics.Vector3(boxes[0].size.X, boxes[0].size.Y, boxes[0].size.Z + boxes[1].size.Z);
                        whole.center = (boxes[0].center + boxes[1].center) / 2;
                        boxes.Add(whole);
                    }
                    boxes[0].enabled = boxes[1].enabled = side;
                    boxes[2].enabled = !side;
                }
                if (b == 0) Console.WriteLine($"// {roofs.Count} roofs");
            }
            SplitBig(Environment.GetEnvironmentVariable("ROAD_SPLIT_AB"), side, b == 0);
            split.Frames.Clear();
            // ROAD_SPLIT_FRAMES=N: the split boxes flip every N frames inside each block instead, so the crowd and the
            // load weigh on both sides alike; each block prints both sides' means.
            int.TryParse(Environment.GetEnvironmentVariable("ROAD_SPLIT_FRAMES"), out int splitEvery);
            var inner = new List<Frame>[2] { new(), new() };
            for (int f = 0; f < NightBlockFrames; f++)
            {
                if (splitEvery > 0 && f % splitEvery == 0) SplitBig(Environment.GetEnvironmentVariable("ROAD_SPLIT_AB"), f / splitEvery % 2 == 1, false);
                var t0 = Stopwatch.GetTimestamp();
                bench.NightFrame();
                split.Take(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                if (splitEvery > 0 && f % splitEvery >= 2) inner[f / splitEvery % 2].Add(split.Frames[^1]);
            }
            if (splitEvery > 0)
            {
                var (a, c) = (Mean(inner[0]), Mean(inner[1]));
                sides[0].Add(a);
                sides[1].Add(c);
                Console.WriteLine($"night block {b}: whole {a.Cpu:F3} ms processor, physics {a.Physics:F3}; split {c.Cpu:F3} ms, physics {c.Physics:F3}; {RoadBench.Crowd()} zombies standing");
                continue;
            }
            var mean = Mean(split.Frames);
            sides[byBlock && side ? 1 : 0].Add(mean);
            Console.WriteLine($"night block {b}{(!byBlock ? "" : side ? " on" : " off")}: {Show(mean)}, worst {split.Frames.Max(x => x.Total):F2} ms, {RoadBench.Crowd()} zombies standing");
        }
        Console.WriteLine(byBlock
            ? $"night, medians of the blocks: off {Show(MedianFrame(sides[0]))}; on {Show(MedianFrame(sides[1]))}"
            : $"night, medians of the blocks: {Show(MedianFrame(sides[0]))}");
        bench.Cleanup();
    }

    static readonly Dictionary<Ashveil.Engine.Physics.BoxCollider, List<Ashveil.Engine.Physics.BoxCollider>> s_Splits = new();

    /// <summary>
    /// ROAD_SPLIT_AB=Name:nx:nz,...: in the on blocks each solid box of the pieces' objects of that name is laid as
    /// nx × nz boxes side by side (the same space, each under the physics' wide size), in the off blocks as the one
    /// box the pieces have.
    /// </summary>
    static void SplitBig(string? layout, bool side, bool first)
    {
        if (string.IsNullOrEmpty(layout)) return;
        if (s_Splits.Count == 0)
        {
            foreach (string part in layout.Split(','))
            {
                var f = part.Split(':');
                int nx = int.Parse(f[1]), nz = int.Parse(f[2]);
                foreach (var c in Ashveil.Engine.Scene.EngineObject.FindObjectsOfType<Ashveil.Engine.Physics.BoxCollider>())
                {
                    if (c.isTrigger || c.gameObject.name != f[0] || s_Splits.ContainsKey(c)) continue;
                    var parts = new List<Ashveil.Engine.Physics.BoxCollider>();
                    for (int i = 0; i < nx; i++)
                        for (int k = 0; k < nz; k++)
                        {
                            var box = c.gameObject.AddComponent<Ashveil.Engine.Physics.BoxCollider>();
                            box.size = new System.Numerics.Vector3(c.size.X / nx, c.size.Y, c.size.Z / nz);
                            box.center = c.center + new System.Numerics.Vector3(c.size.X * (-0.5f + (i + 0.5f) / nx), 0f, c.size.Z * (-0.5f + (k + 0.5f) / nz));
                            parts.Add(box);
                        }
                    s_Splits[c] = parts;
                }
            }
        }
        foreach (var (whole, parts) in s_Splits)
        {
            whole.enabled = !side;
            foreach (var p in parts) p.enabled = side;
        }
        if (first) Console.WriteLine($"// {s_Splits.Count} boxes split into {s_Splits.Values.Sum(p => p.Count)}");
    }

    static Frame Mean(List<Frame> fs) => new(fs.Average(f => f.Total), fs.Average(f => f.Cpu), (int)Math.Round(fs.Average(f => f.Steps)), fs.Average(f => f.Fixed), fs.Average(f => f.Physics), fs.Average(f => f.Update), fs.Average(f => f.Animation), fs.Average(f => f.Late));

    static Frame MedianFrame(List<Frame> fs) => fs.Count == 0 ? default : new(Median(fs.Select(f => f.Total).ToList()), Median(fs.Select(f => f.Cpu).ToList()), fs[0].Steps, Median(fs.Select(f => f.Fixed).ToList()), Median(fs.Select(f => f.Physics).ToList()), Median(fs.Select(f => f.Update).ToList()), Median(fs.Select(f => f.Animation).ToList()), Median(fs.Select(f => f.Late).ToList()));

    static string Show(Frame f) => $"{f.Total:F3} ms ({f.Cpu:F3} processor): physics {f.Physics:F3}, fixed {f.Fixed:F3}, update {f.Update:F3}, anim {f.Animation:F3}, late {f.Late:F3}";

    static string Range(List<double> xs) => xs.Count == 0 ? "-" : $"{xs.Min():F2}-{xs.Max():F2}";

    static double ThreadCpuMs() => ThreadClock.Milliseconds();

    static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s.Count == 0 ? 0 : s[s.Count / 2];
    }

    public record struct Frame(double Total, double Cpu, int Steps, double Fixed, double Physics, double Update, double Animation, double Late, int Jitted = 0, int Collections = 0, long Allocated = 0, int Gen2 = 0, double Paused = 0);

    sealed class FrameSplit
    {
        public readonly List<Frame> Frames = new();
        long m_Start, m_FixedEnd, m_PhysStart, m_Phys, m_Update, m_AnimStart, m_Anim, m_LateStart, m_Late, m_End;
        int m_Steps;
        double m_CpuStart, m_Cpu;
        long m_JitStart, m_Jit, m_AllocStart, m_Alloc;
        int m_GcStart, m_Gc, m_Gen2Start, m_Gen2;
        TimeSpan m_PauseStart, m_Pause;
        static int Collections => GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
        static long Now => Stopwatch.GetTimestamp();
        static double Ms(long t) => t * 1000.0 / Stopwatch.Frequency;

        public void Install()
        {
            EngineLoop.AddSystem(FramePhase.Input, int.MinValue, "RoadSplit.Start", () => { m_Start = m_FixedEnd = Now; m_Phys = 0; m_Steps = 0; m_CpuStart = ThreadCpuMs(); m_JitStart = System.Runtime.JitInfo.GetCompiledMethodCount(); m_GcStart = Collections; m_AllocStart = GC.GetAllocatedBytesForCurrentThread(); m_Gen2Start = GC.CollectionCount(2); m_PauseStart = GC.GetTotalPauseDuration(); });
            EngineLoop.AddFixedSystem(99, "RoadSplit.BeforePhysics", _ => m_PhysStart = Now);
            EngineLoop.AddFixedSystem(101, "RoadSplit.AfterPhysics", _ => { m_Phys += Now - m_PhysStart; m_Steps++; });
            EngineLoop.AddFixedSystem(int.MaxValue, "RoadSplit.AfterFixed", _ => m_FixedEnd = Now);
            EngineLoop.AddSystem(FramePhase.Update, int.MinValue, "RoadSplit.AfterUpdate", () => m_Update = Now - m_FixedEnd);
            EngineLoop.AddSystem(FramePhase.Animation, int.MinValue, "RoadSplit.BeforeAnim", () => m_AnimStart = Now);
            EngineLoop.AddSystem(FramePhase.Animation, int.MaxValue, "RoadSplit.AfterAnim", () => m_Anim = Now - m_AnimStart);
            EngineLoop.AddSystem(FramePhase.LateUpdate, int.MinValue, "RoadSplit.BeforeLate", () => m_LateStart = Now);
            EngineLoop.AddSystem(FramePhase.EndOfFrame, int.MaxValue, "RoadSplit.End", () => { m_End = Now; m_Late = m_End - m_LateStart; m_Cpu = ThreadCpuMs() - m_CpuStart; m_Jit = System.Runtime.JitInfo.GetCompiledMethodCount() - m_JitStart; m_Gc = Collections - m_GcStart; m_Alloc = GC.GetAllocatedBytesForCurrentThread() - m_AllocStart; m_Gen2 = GC.CollectionCount(2) - m_Gen2Start; m_Pause = GC.GetTotalPauseDuration() - m_PauseStart; });
        }

        public void Take(double total) => Frames.Add(new Frame(total, m_Cpu, m_Steps, Ms(m_FixedEnd - m_Start), Ms(m_Phys), Ms(m_Update), Ms(m_Anim), Ms(m_Late), (int)m_Jit, m_Gc, m_Alloc, m_Gen2, m_Pause.TotalMilliseconds));
    }
}
