using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Ashveil.Benchmarks;

/// <summary>
/// The road's clock strip, task read-outs and light blends, without a crowd: the road booted on 201003 as in
/// <see cref="RoadBenchmarks"/>, then the night's light and fog blended in over a very long time, so every measured
/// frame steps all nine blends. <see cref="StillFrame"/> is a whole frame with the hero standing (strip, miles and
/// read-outs shown, nothing changing); <see cref="PacingFrame"/> walks the hero to and fro over 30 m of street,
/// so the miles on the strip and the main read-out change every few frames.
/// </summary>
[MemoryDiagnoser]
public class RoadHudBenchmarks
{
    readonly RoadBench m_Bench = new();
    FightRunGameController m_Road = null!;
    Role m_Hero = null!;
    Vector3 m_Start;
    int m_Frame;

    [GlobalSetup]
    public void Setup()
    {
        (m_Road, m_Hero) = m_Bench.BootWithCrowd(0);
        for (int i = 0; i < 120; i++) m_Bench.Frame();
        var env = m_Road.Env ?? throw new InvalidOperationException("the road has no light and fog");
        var night = env.GetEnvData(23) ?? throw new InvalidOperationException("no night phase");
        env.DoChange(1e6f, night);
        m_Start = m_Hero.transform.position;
        // A first lap, so the read-outs' texts and the blends have met every path once.
        for (int i = 0; i < 600; i++) PacingFrame();
        Console.WriteLine($"// road hud bench: {m_Road.LeftDistance:F2} miles left, current {m_Road.CurId}");
    }

    [GlobalCleanup]
    public void Cleanup() => m_Bench.Cleanup();

    /// <summary>A whole frame of the road, the hero standing, nine blends running.</summary>
    [Benchmark]
    public void StillFrame() => m_Bench.Frame();

    /// <summary>A whole frame of the road, the hero pacing 30 m of street, nine blends running.</summary>
    [Benchmark]
    public void PacingFrame()
    {
        // Forward of the marker only, so the hero never crosses back onto the piece behind.
        float z = 15f * (1f - MathF.Cos(m_Frame++ * (MathF.PI / 240f)));
        m_Hero.transform.position = m_Start + new Vector3(0f, 0f, z);
        m_Bench.Frame();
    }
}
