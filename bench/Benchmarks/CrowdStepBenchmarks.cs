using System.Numerics;
using Ashveil.Engine;
using BenchmarkDotNet.Attributes;

namespace Ashveil.Benchmarks;

/// <summary>Walks its role body toward a rally point, the way a zombie horde closes in on the hero.</summary>
public sealed class Rally : Behaviour
{
    public Rigidbody? Body;
    public Vector3 Point;
    public float Speed = 3f;

    protected override void FixedUpdate()
    {
        var d = Point - transform.position;
        d.Y = 0;
        float len = d.Length();
        var v = Body!.velocity;
        var flat = len > 0.05f ? d * (Speed / len) : Vector3.Zero;
        Body.velocity = new Vector3(flat.X, v.Y, flat.Z);
    }
}

/// <summary>A trigger bullet: flies straight, bends toward its target each step, and is fired anew from a gun once spent.</summary>
public sealed class FlyingBullet : Behaviour
{
    public Vector3 Direction = Vector3.UnitZ;
    public float Speed = 40f, Range = 25f;
    public int Seed;
    float m_Travelled;

    protected override void FixedUpdate()
    {
        float step = Speed * Time.fixedDeltaTime;
        var p = transform.position;
        m_Travelled += step;
        if (m_Travelled > Range)
        {
            // Fired again from a gun on a ring round the crowd: a teleport, then a new heading.
            Seed = Seed * 1103515245 + 12345;
            float a = (Seed >>> 8) * (MathF.Tau / (1 << 24));
            p = new Vector3(MathF.Cos(a) * 12f, 1f, MathF.Sin(a) * 12f);
            Direction = Vector3.Normalize(-p with { Y = 0 });
            m_Travelled = 0;
        }
        else
        {
            var toward = Vector3.Normalize(new Vector3(-p.X, 0, -p.Z) + Direction * 20f);
            Direction = toward;
            p += Direction * step;
        }
        transform.SetPositionAndRotation(p, Rotation.LookRotation(Direction));
    }
}

/// <summary>Casts a fan of rays every frame, as heroes and turrets look for targets.</summary>
public sealed class RayFan : Behaviour
{
    public int Rays = 300;
    public float Length = 30f;
    public int Mask;
    public int Hits;

    protected override void Update()
    {
        int hits = 0;
        var o = new Vector3(0, 1f, 0);
        for (int i = 0; i < Rays; i++)
        {
            float a = i * (MathF.Tau / Rays);
            if (Physics.Raycast(o, new Vector3(MathF.Cos(a), 0, MathF.Sin(a)), out RaycastHit _, Length, Mask)) hits++;
        }
        Hits = hits;
    }
}

/// <summary>A behaviour with a little per-frame work, standing in for effects and scripts.</summary>
public sealed class Idle : Behaviour
{
    public float Phase;

    protected override void Update() => Phase += Time.deltaTime;
}

/// <summary>
/// One fixed step (a 0.02 s frame) of a fight: N role-like capsule bodies of radius 0.4 closing in on a point
/// over an 80 × 80 m ground box with 200 walls, 300 trigger bullets flying and re-aimed every step, 300 rays of
/// 30 m a frame and 500 idle behaviours. The crowd has arrived and pressed together round its point (12 s of
/// play) before anything is measured, so the contact count is steady.
/// </summary>
[MemoryDiagnoser]
public class CrowdStepBenchmarks
{
    [Params(200, 400)]
    public int Bodies;

    /// <summary>The step with its bullets and without them, side by side: what 300 re-aimed triggers add.</summary>
    [Params(300, 0)]
    public int Bullets;

    [GlobalSetup]
    public void Setup()
    {
        new HeadlessHost(Time.fixedDeltaTime);
        Log.ToConsole = false;
        CrowdScene.Build(Bodies, Bullets);
        for (int i = 0; i < 600; i++) EngineLoop.Frame(Time.fixedDeltaTime);
        if (EngineLoop.LastFixedSteps != 1) throw new InvalidOperationException("a frame of 0.02 s should run one fixed step");
    }

    [Benchmark]
    public void Step() => EngineLoop.Frame(Time.fixedDeltaTime);
}

/// <summary>The crowd benchmark's scene; the same seed gives the same scene every run.</summary>
static class CrowdScene
{
    public static void Build(int bodies, int bullets = 300, int idle = 500)
    {
        FightScene.Build(targets: 0);
        var ground = new GameObject("Ground") { layer = Layers.Ground };
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(80, 1, 80);

        var rng = new System.Random(77);
        for (int i = 0; i < bodies; i++)
        {
            var go = new GameObject("Zombie") { layer = Layers.Enemy };
            float a = (float)rng.NextDouble() * MathF.Tau, d = 4 + (float)rng.NextDouble() * 22;
            go.transform.position = new Vector3(MathF.Cos(a) * d, 0.01f, MathF.Sin(a) * d);
            var c = go.AddComponent<CapsuleCollider>();
            c.center = new Vector3(0, 1, 0);
            c.radius = 0.4f;
            c.height = 2f;
            var rb = go.AddComponent<Rigidbody>();
            rb.constraints = RigidbodyConstraints.FreezeRotation;
            var r = go.AddComponent<Rally>();
            r.Body = rb;
            r.Point = new Vector3(2, 0, -1);
        }
        for (int i = 0; i < bullets; i++)
        {
            var go = new GameObject("Bullet") { layer = Layers.HeroProjectile };
            float a = (float)rng.NextDouble() * MathF.Tau;
            go.transform.position = new Vector3(MathF.Cos(a) * 12f, 1f, MathF.Sin(a) * 12f);
            var c = go.AddComponent<SphereCollider>();
            c.radius = 0.1f;
            c.isTrigger = true;
            var b = go.AddComponent<FlyingBullet>();
            b.Seed = rng.Next();
            b.Direction = Vector3.Normalize(-go.transform.position with { Y = 0 });
            b.Range = 5f + (float)rng.NextDouble() * 20f;
        }
        var fan = new GameObject("Fan").AddComponent<RayFan>();
        fan.Mask = LayerMask.GetMask("Obtacles", "Enemy");
        for (int i = 0; i < idle; i++) new GameObject("Effect").AddComponent<Idle>();
    }
}

/// <summary>
/// `crowd-loop BODIES BULLETS BLOCKS`: the crowd step outside BenchmarkDotNet, blocks of 500 steps, this thread's
/// processor time a step and the bytes a step.
/// </summary>
static class CrowdLoop
{
    public static void Run(int bodies, int bullets, int blocks)
    {
        var bench = new CrowdStepBenchmarks { Bodies = bodies, Bullets = bullets };
        bench.Setup();
        var times = new List<double>();
        for (int b = 0; b < blocks; b++)
        {
            for (int i = 0; i < 50; i++) bench.Step();   // settling between blocks
            const int Steps = 500;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            var c0 = ThreadCpu();
            for (int i = 0; i < Steps; i++) bench.Step();
            double ms = (ThreadCpu() - c0) / Steps;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            times.Add(ms);
            Console.WriteLine($"block {b}: {ms:F3} ms a step, {(double)bytes / Steps:F1} B a step{PushFigures.Take()}");
        }
        Console.WriteLine($"median {Median(times):F3} ms");
    }

    static double Median(List<double> xs) { var s = xs.OrderBy(x => x).ToList(); return s.Count == 0 ? 0 : s[s.Count / 2]; }

    static double ThreadCpu() => ThreadClock.Milliseconds();
}
