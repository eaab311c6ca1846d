using System.Numerics;
using Ashveil.Engine;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Ashveil.Benchmarks;

/// <summary>
/// Laying <see cref="Objects"/> objects with a box collider into a fresh scene, one after another (what a pile's
/// set-up or a large document does), then taking them out again the way a scene change does. No physics step.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class SceneLayBenchmarks
{
    [Params(2_500, 10_000, 40_000)]
    public int Objects;

    [IterationSetup]
    public void FreshHost()
    {
        new HeadlessHost(Time.fixedDeltaTime);
        Log.ToConsole = false;
    }

    [Benchmark]
    public void Lay()
    {
        for (int i = 0; i < Objects; i++)
        {
            var go = new GameObject("Box");
            go.transform.position = new Vector3(3f, 0.5f, 4f);
            go.AddComponent<BoxCollider>();
        }
    }

    /// <summary>The objects laid, then the scene unloaded (every root destroyed and taken out of the list).</summary>
    [Benchmark]
    public void LayAndUnload()
    {
        Lay();
        SceneManager.UnloadScene(SceneManager.GetActiveScene());
    }
}
