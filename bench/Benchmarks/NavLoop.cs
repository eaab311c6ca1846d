using System.Diagnostics;
using Ashveil.Engine.Navigation;

namespace Ashveil.Benchmarks;

/// <summary>
/// The road's navigation build outside BenchmarkDotNet: `nav-loop BLOCKS` boots the road as
/// <see cref="RoadBenchmarks"/> does (five pieces), gathers the sources, and builds them BLOCKS times, printing
/// each build's wall time and this thread's processor time. `NAV_DUMP=file` writes the gathered sources to a file,
/// `NAV_THREADS=n` caps the build's threads. Then BLOCKS of the road's own rebuilds, the main thread's part timed
/// at each end.
/// </summary>
static class NavLoop
{
    public static void Run(int blocks)
    {
        var bench = new RoadBenchmarks { Zombies = 60 };
        bench.Setup();
        var sources = new List<NavMeshBuildSource>();
        var (box, gather) = bench.Gather(sources);
        Console.WriteLine($"{sources.Count} sources, box {box.center} size {box.size}");
        var dump = Environment.GetEnvironmentVariable("NAV_DUMP");
        if (!string.IsNullOrEmpty(dump))
            File.WriteAllLines(dump, sources.Select(s => string.Join(' ', new[] { s.center.X, s.center.Y, s.center.Z, s.rotation.X, s.rotation.Y, s.rotation.Z, s.rotation.W, s.size.X, s.size.Y, s.size.Z, (float)(int)s.kind }.Select(f => f.ToString("R", System.Globalization.CultureInfo.InvariantCulture)))));
        // NAV_THREADS=n caps the build's threads (1: the fast build on one thread).
        if (int.TryParse(Environment.GetEnvironmentVariable("NAV_THREADS"), out int threads))
            typeof(NavMeshBuilder).Assembly.GetType("Ashveil.Engine.Navigation.NavGrid")!.GetField("MaxBuildThreads", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.SetValue(null, threads);
        var settings = NavMesh.GetSettingsByIndex(0);
        Console.WriteLine($"against the plain build: {NavMeshBuilder.CompareWithPlainBuild(settings, sources, box) ?? "the same"}");
        for (int b = 0; b < blocks; b++)
        {
            long bytes = GC.GetTotalAllocatedBytes(true);
            var t0 = Stopwatch.GetTimestamp();
            var c0 = PassLoop.ThreadCpu();
            NavMeshBuilder.BuildNavMeshData(settings, sources, box);
            double w = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            double c = (PassLoop.ThreadCpu() - c0).TotalMilliseconds;
            bytes = GC.GetTotalAllocatedBytes(true) - bytes;
            Console.WriteLine($"build {b}: {w:F2} ms wall, {c:F2} ms of this thread's processor time, {bytes / 1024} KB allocated");
        }
        HandOvers(bench.Road, blocks);
        bench.Cleanup();
    }

    /// <summary>
    /// The road's own rebuilds as the game runs them: the main thread's part at the start (the controller's call:
    /// the box moved to the hero, the sources gathered and copied, the worker started), the worker's time to the
    /// built grid, and the main thread's part at the end (the grid handed over, the road's callback).
    /// </summary>
    static void HandOvers(FightRunGameController road, int rounds)
    {
        var running = (System.Collections.IList)typeof(NavMeshBuilder).GetField("s_Running", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.GetValue(null)!;
        var deliver = typeof(NavMeshBuildOperation).GetMethod("Deliver", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        var starts = new List<double>();
        var ends = new List<double>();
        var workers = new List<double>();
        for (int i = 0; i < rounds; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            road.UpdateNavMesh(true);
            double start = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            var op = road.NavMeshBuilder!.Operation ?? throw new InvalidOperationException("no rebuild started");
            op.WaitForBuild();
            double worker = Stopwatch.GetElapsedTime(t0).TotalMilliseconds - start;
            var handOver = (Action)Delegate.CreateDelegate(typeof(Action), op, deliver);
            running.Remove(op);
            var t1 = Stopwatch.GetTimestamp();
            handOver();
            double end = Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
            if (!op.succeeded || road.NavMeshUpdating) throw new InvalidOperationException("the rebuild was not handed over");
            starts.Add(start); ends.Add(end); workers.Add(worker);
            Console.WriteLine($"rebuild {i}: main thread at the start {start:F3} ms, worker {worker:F2} ms, main thread at the end {end:F3} ms");
        }
        Console.WriteLine($"medians of {rounds} rebuilds: start {PassLoop.Median(starts):F3} ms, worker {PassLoop.Median(workers):F2} ms, end {PassLoop.Median(ends):F3} ms");
    }
}
