/*
 * Measures what a frame costs when 1,000 behaviours each only add one to a counter. Setup checks
 * those counters before Frame is timed.
 */
using Ashveil.Engine;
using BenchmarkDotNet.Attributes;

namespace Ashveil.Benchmarks;

public sealed class Ticker : Behaviour
{
    public int Ticks;

    protected override void Update() => Ticks++;
}

/// <summary>The cost of the frame loop itself: 1,000 behaviours with an Update and nothing else in the scene.</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmarks
{
    HeadlessHost m_Host = null!;
    readonly Ticker[] m_Tickers = new Ticker[1000];

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost(1f / 60f);
        Log.ToConsole = false;
        for (int i = 0; i < 1000; i++) m_Tickers[i] = new GameObject("Ticker " + i).AddComponent<Ticker>();
        m_Host.Step(10);
        // Exactly one Update a frame is required, the first frame included: 9 or 11 ticks would
        // throw.
        foreach (var t in m_Tickers)
            if (t.Ticks != 10) throw new InvalidOperationException($"a behaviour ran Update {t.Ticks} times in 10 frames");
    }

    [Benchmark]
    public void Frame() => EngineLoop.Frame(1f / 60f);
}
