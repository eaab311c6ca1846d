using Ashveil.Engine.Navigation;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Quellen;

namespace Ashveil.Benchmarks;

/// <summary>
/// The road's own navigation rebuilds as a player meets them: a fresh process (the runtime's tiers as the game
/// runs them, nothing warmed beyond the boot), the road booted into 201003 with its five pieces and a crowd, then
/// each iteration one rebuild asked as a crossing asks it (<c>UpdateNavMesh(true)</c>: the box moved to the hero,
/// the sources gathered, the worker started) until the worker's grid is built. The hand-over waits for the frame
/// after, outside the measured part. Each launch's iterations are its first rebuilds in play; the set-up and the
/// clean-up print fingerprints of the grid and of a fan of paths over it, to tell two trees' builds apart.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.ColdStart, launchCount: 3, warmupCount: 0, iterationCount: 5, id: "Fresh")]
public class RoadRebuildBenchmarks
{
    [Params(60, 200)]
    public int Zombies;

    readonly RoadBench m_Bench = new();
    FightRunGameController m_Road = null!;

    [GlobalSetup]
    public void Setup()
    {
        (m_Road, _) = m_Bench.BootWithCrowd(Zombies);
        for (int i = 0; i < 600; i++) m_Bench.Frame();
        if (m_Road.NavMeshUpdating) throw new InvalidOperationException("the road's first rebuild is still running after the set-up");
        Print("after the boot");
    }

    [Benchmark]
    public void Rebuild()
    {
        m_Road.UpdateNavMesh(true);
        var op = m_Road.NavMeshBuilder!.Operation ?? throw new InvalidOperationException("no rebuild started");
        op.WaitForBuild();
    }

    [IterationCleanup]
    public void HandOver()
    {
        if (!m_Bench.StepUntil(() => !m_Road.NavMeshUpdating, 10)) throw new InvalidOperationException("the rebuild was not handed over");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Print("after the rebuilds");
        m_Bench.Cleanup();
    }

    void Print(string when)
    {
        var data = m_Road.NavMeshBuilder!.NavMeshData!;
        // From the ground nearest the box's middle, not from the hero, whom the crowd shoves about.
        if (!NavMesh.SamplePosition(data.sourceBounds.center, out var start, 50f)) throw new InvalidOperationException("no ground near the middle of the road's box");
        var (paths, complete, count) = NavFingerprint.Paths(start.position, data.sourceBounds);
        Console.WriteLine($"// road navigation {when}: grid {NavFingerprint.Grid(data):x16}, paths {paths:x16} ({complete} of {count} complete)");
    }
}
