using System.Numerics;
using Ashveil.Engine;
using BenchmarkDotNet.Attributes;

namespace Ashveil.Benchmarks;

/// <summary>Queries the heroes make every frame, over a scene of 50 zombies and 200 walls.</summary>
[MemoryDiagnoser]
public class PhysicsQueryBenchmarks
{
    Vector3 m_Dir;

    [GlobalSetup]
    public void Setup()
    {
        new HeadlessHost(Time.fixedDeltaTime);
        Log.ToConsole = false;
        FightScene.Build();
        m_Dir = Vector3.Normalize(new Vector3(1, 0, 2));
        if (AimTools.FindTarget<AimDummy>(FightScene.Hero, 30f, FightScene.Mask) == null
            && AimTools.FindTarget<AimDummy>(FightScene.Hero, 30f, FightScene.Mask) == null)
            throw new InvalidOperationException("the scene gives the fan nothing to find");
    }

    /// <summary>The 30-ray fan, with the in-view test of every hit.</summary>
    [Benchmark]
    public AimDummy? FindTarget() => AimTools.FindTarget<AimDummy>(FightScene.Hero, 30f, FightScene.Mask);

    /// <summary>One ray of the fan on its own.</summary>
    [Benchmark]
    public bool Raycast() => Physics.Raycast(FightScene.Hero, m_Dir, out RaycastHit _, 30f, FightScene.Mask);
}

/// <summary>Steers its body round a centre, so the bodies keep moving, meeting walls and each other.</summary>
public sealed class Circler : Behaviour
{
    public Rigidbody? Body;
    public float Speed = 4f;

    protected override void FixedUpdate()
    {
        var p = transform.position;
        var tangent = new Vector3(-p.Z, 0, p.X);
        float len = tangent.Length();
        Body!.velocity = len > 1e-3f ? tangent * (Speed / len) : new Vector3(Speed, 0, 0);
    }
}

/// <summary>One fixed step (one frame of 0.02 s) with 120 moving role bodies among the fight scene's walls.</summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    [GlobalSetup]
    public void Setup()
    {
        new HeadlessHost(Time.fixedDeltaTime);
        Log.ToConsole = false;
        FightScene.Build(targets: 0);
        var ground = new GameObject("Ground") { layer = Layers.Ground };
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(100, 1, 100);

        var rng = new System.Random(99);
        for (int i = 0; i < 120; i++)
        {
            var go = new GameObject("Role") { layer = i % 2 == 0 ? Layers.Hero : Layers.Enemy };
            float a = (float)rng.NextDouble() * MathF.Tau, d = 5 + (float)rng.NextDouble() * 30;
            go.transform.position = new Vector3(MathF.Cos(a) * d, 0, MathF.Sin(a) * d);
            go.AddComponent<CapsuleCollider>().center = new Vector3(0, 1, 0);
            var rb = go.AddComponent<Rigidbody>();
            rb.useGravity = false;
            rb.constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
            go.AddComponent<Circler>().Body = rb;
        }
        for (int i = 0; i < 50; i++) EngineLoop.Frame(Time.fixedDeltaTime);
        if (EngineLoop.LastFixedSteps != 1) throw new InvalidOperationException("a frame of 0.02 s should run one fixed step");
    }

    [Benchmark]
    public void FixedStep() => EngineLoop.Frame(Time.fixedDeltaTime);
}
