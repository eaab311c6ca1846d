using System.Numerics;
using Ashveil.Engine;
using Ashveil.Engine.Physics;
using BenchmarkDotNet.Attributes;

namespace Ashveil.Benchmarks;

/// <summary>
/// One fixed step with <see cref="Count"/> resting boxes stacked on one spot of the ground (a scene that copied one
/// object many times), and one body resting on the ground beside them in the same grid cell.
/// </summary>
[MemoryDiagnoser]
public class CrowdedCellBenchmarks
{
    [Params(2_000, 20_000)]
    public int Count;

    [GlobalSetup]
    public void Setup()
    {
        new HeadlessHost(Time.fixedDeltaTime);
        Log.ToConsole = false;
        var ground = new GameObject("Ground") { layer = Layers.Ground };
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(100, 1, 100);
        for (int i = 0; i < Count; i++)
        {
            var box = new GameObject("Box");
            box.transform.position = new Vector3(0, 0.5f, 0);
            box.AddComponent<BoxCollider>();
        }
        var body = new GameObject("Body");
        body.transform.position = new Vector3(1.2f, 0.5f, 0);
        body.AddComponent<BoxCollider>();
        body.AddComponent<Rigidbody>();
        for (int i = 0; i < 3; i++) EngineLoop.Frame(Time.fixedDeltaTime);
        if (EngineLoop.LastFixedSteps != 1) throw new InvalidOperationException("a frame of 0.02 s should run one fixed step");
    }

    [Benchmark]
    public void FixedStep() => EngineLoop.Frame(Time.fixedDeltaTime);
}
