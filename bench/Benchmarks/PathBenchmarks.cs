using System.Numerics;
using Ashveil.Engine;
using BenchmarkDotNet.Attributes;

namespace Ashveil.Benchmarks;

/// <summary>
/// A crowd's paths: 200 or 400 requests of 10–30 m over 80 × 80 m with 200 rotated walls (the fight scene's
/// layout, default 0.5 m cells), each start and end on open ground. One operation serves every request.
/// </summary>
[MemoryDiagnoser]
public class PathBenchmarks
{
    [Params(200, 400)]
    public int Paths;

    Vector3[] m_From = Array.Empty<Vector3>(), m_To = Array.Empty<Vector3>();
    NavMeshPath[] m_Results = Array.Empty<NavMeshPath>();

    [GlobalSetup]
    public void Setup()
    {
        new HeadlessHost();
        Log.ToConsole = false;
        var rng = new System.Random(1234);
        float Range(float min, float max) => min + (float)rng.NextDouble() * (max - min);
        var sources = new List<NavMeshBuildSource>
        {
            NavMeshBuildSource.Box(new Vector3(0, -0.5f, 0), new Vector3(80, 1, 80), NavMeshSourceKind.Walkable),
        };
        for (int i = 0; i < 200; i++)
            sources.Add(NavMeshBuildSource.OrientedBox(new Vector3(Range(-40, 40), 1f, Range(-40, 40)), Rotation.Euler(0, Range(0, 360), 0),
                new Vector3(Range(1, 6), 2, Range(0.3f, 1)), NavMeshSourceKind.Obstacle));
        NavMesh.AddNavMeshData(NavMeshBuilder.BuildNavMeshData(NavMeshBuildSettings.Default, sources, new Bounds(Vector3.Zero, new Vector3(80, 4, 80))));

        m_From = new Vector3[Paths]; m_To = new Vector3[Paths]; m_Results = new NavMeshPath[Paths];
        for (int i = 0; i < Paths; i++)
        {
            m_Results[i] = new NavMeshPath();
            while (true)
            {
                var a = new Vector3(Range(-38, 38), 0, Range(-38, 38));
                float ang = Range(0, MathF.Tau), d = Range(10, 30);
                var b = a + new Vector3(MathF.Cos(ang) * d, 0, MathF.Sin(ang) * d);
                if (!NavMesh.SamplePosition(a, out var ha, 0.01f) || !NavMesh.SamplePosition(b, out var hb, 0.01f)) continue;
                m_From[i] = ha.position; m_To[i] = hb.position;
                break;
            }
        }
        int complete = 0;
        for (int i = 0; i < Paths; i++)
            if (NavMesh.CalculatePath(m_From[i], m_To[i], m_Results[i]) && m_Results[i].status == NavMeshPathStatus.PathComplete) complete++;
        Console.WriteLine($"// {complete} of {Paths} paths complete");
        // Warm, so the last burst below is timed on optimised code.
        for (int i = 0; i < 5; i++) { CalculateAll(); QueueBurst(); }
        for (int burst = 0; burst < 5; burst++)
        {
            for (int i = 0; i < Paths; i++) NavMeshPathQueue.Request(m_From[i], m_To[i], m_Results[i]);
            var frames = new List<double>();
            while (NavMeshPathQueue.pendingCount > 0)
            {
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                EngineLoop.Frame(1f / 60f);
                frames.Add(System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            frames.Sort();
            Console.WriteLine($"// burst {burst}: {frames.Count} frames at {NavMeshPathQueue.budgetMilliseconds} ms a frame; frame median {frames[frames.Count / 2]:F2} ms, longest {frames[^1]:F2} ms");
        }
    }

    /// <summary>
    /// The same requests through the path queue at its default budget (1 ms a frame): asked in one frame, then
    /// frames run until none waits (an otherwise empty world). Returns the frames it took.
    /// </summary>
    [Benchmark]
    public int QueueBurst()
    {
        for (int i = 0; i < m_From.Length; i++) NavMeshPathQueue.Request(m_From[i], m_To[i], m_Results[i]);
        int frames = 0;
        while (NavMeshPathQueue.pendingCount > 0) { EngineLoop.Frame(1f / 60f); frames++; }
        return frames;
    }

    /// <summary>Every request computed at once, one after another.</summary>
    [Benchmark]
    public int CalculateAll()
    {
        int corners = 0;
        for (int i = 0; i < m_From.Length; i++)
        {
            NavMesh.CalculatePath(m_From[i], m_To[i], m_Results[i]);
            corners += m_Results[i].cornerCount;
        }
        return corners;
    }
}
