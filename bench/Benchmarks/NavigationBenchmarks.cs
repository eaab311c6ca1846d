/*
 * Measures one path query between opposite corners of a flat area strewn with boxes. Setup builds
 * the navigation once and proves the path exists; the benchmark repeats that query into the same
 * path object.
 */
using System.Numerics;
using Ashveil.Engine;
using BenchmarkDotNet.Attributes;

namespace Ashveil.Benchmarks;

/// <summary>A path corner to corner across a 200 × 200 m area broken up by 300 obstacles.</summary>
[MemoryDiagnoser]
public class NavigationBenchmarks
{
    readonly NavMeshPath m_Path = new();
    readonly Vector3 m_From = new(-95, 0, -95), m_To = new(95, 0, 95);

    [GlobalSetup]
    public void Setup()
    {
        new HeadlessHost();
        Log.ToConsole = false;
        // A fixed seed, so every run searches the same obstacles.
        var rng = new System.Random(7);
        var sources = new List<NavMeshBuildSource>
        {
            NavMeshBuildSource.Box(new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200), NavMeshSourceKind.Walkable),
        };
        for (int i = 0; i < 300; i++)
        {
            // Centred at 1.5 with a height of 3, each box stands on the ground's top face at y =
            // 0.
            var c = new Vector3(-90 + (float)rng.NextDouble() * 180, 1.5f, -90 + (float)rng.NextDouble() * 180);
            var size = new Vector3(1 + (float)rng.NextDouble() * 10, 3, 1 + (float)rng.NextDouble() * 10);
            sources.Add(NavMeshBuildSource.Box(c, size, NavMeshSourceKind.Obstacle));
        }
        var area = new Bounds(Vector3.Zero, new Vector3(200, 4, 200));
        NavMesh.AddNavMeshData(NavMeshBuilder.BuildNavMeshData(NavMeshBuildSettings.Default, sources, area));
        // A partial path would be different work to time, so only a complete one is accepted.
        if (!NavMesh.CalculatePath(m_From, m_To, m_Path) || m_Path.status != NavMeshPathStatus.PathComplete)
            throw new InvalidOperationException($"no complete path across the area ({m_Path.status})");
        Console.WriteLine($"// path: {m_Path.cornerCount} corners, {m_Path.length:F1} m");
    }

    [Benchmark]
    public bool CalculatePath() => NavMesh.CalculatePath(m_From, m_To, m_Path);
}
