using System.Numerics;
using Ashveil.Engine;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Ashveil.Benchmarks;

/// <summary>
/// The first physics step after a pile of <see cref="Boxes"/> boxes appears on one point (several documents placing
/// their copies on the same spot): the step's sync registers every one and puts its box in its layer's query tree.
/// Each iteration starts from a fresh world with the pile just made.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 9)]
public class PileBenchmarks
{
    [Params(2_500, 10_000, 40_000)]
    public int Boxes;

    public const int NextFrames = 20;

    [IterationSetup(Target = nameof(FirstStep))]
    public void MakePile()
    {
        new HeadlessHost(Time.fixedDeltaTime);
        Log.ToConsole = false;
        for (int i = 0; i < Boxes; i++)
        {
            var go = new GameObject("Box");
            go.transform.position = new Vector3(3f, 0.5f, 4f);
            go.AddComponent<BoxCollider>();
        }
    }

    /// <summary>One frame of one fixed step, the pile's first.</summary>
    [Benchmark]
    public void FirstStep()
    {
        EngineLoop.Frame(Time.fixedDeltaTime);
        if (EngineLoop.LastFixedSteps != 1) throw new InvalidOperationException("a frame of 0.02 s should run one fixed step");
    }

    /// <summary>A fresh pile with its first step behind it, for <see cref="NextSteps"/>.</summary>
    [IterationSetup(Target = nameof(NextSteps))]
    public void MakePileAndStep()
    {
        MakePile();
        EngineLoop.Frame(Time.fixedDeltaTime);
    }

    /// <summary>
    /// The pile's next <see cref="NextFrames"/> frames of one fixed step each: nothing moves, nothing is added, and
    /// within them the boxes have kept still long enough to be set apart as still ones.
    /// </summary>
    [Benchmark]
    public void NextSteps()
    {
        for (int i = 0; i < NextFrames; i++)
        {
            EngineLoop.Frame(Time.fixedDeltaTime);
            if (EngineLoop.LastFixedSteps != 1) throw new InvalidOperationException("a frame of 0.02 s should run one fixed step");
        }
    }
}
