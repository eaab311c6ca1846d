using System.Numerics;
using Ashveil.Engine;
using Ashveil.Engine.Scene;
using Ashveil.Framework;
using Ashveil.Framework.ReferencePool;
using BenchmarkDotNet.Attributes;
using Quellen;

namespace Ashveil.Benchmarks;

/// <summary>
/// The road frame of <see cref="RoadBenchmarks"/> with what leaves the road on top: the same launch into piece 201003
/// and bench wave, then (with <see cref="Exits"/>) the hero seated on the truck (aim ray, turret, route step), two
/// survivors shown beside him calling in their bubbles (talk timers, replayed lines), and the pieces' four survivor
/// points checking the hero every frame. Without it the frame is the plain road's, for comparison side by side.
/// The truck creeps so the ride lasts the whole run, and the clock is held by day so night never lets the hero off.
/// </summary>
[MemoryDiagnoser]
public class RoadExitsBenchmarks
{
    [Params(60, 200)]
    public int Zombies;

    [Params(false, true)]
    public bool Exits;

    const float CreepSpeed = 0.05f;
    static readonly int[] Talkers = { 12003, 12004 };

    readonly RoadBench m_Bench = new();
    FightRunGameController m_Road = null!;
    Role m_Hero = null!;
    SceneCarRide? m_Ride;
    long m_Clock;

    [GlobalSetup]
    public void Setup()
    {
        (m_Road, m_Hero) = m_Bench.BootWithCrowd(Zombies);
        m_Clock = GlobalTime.Instance.CurrentTime;
        int points = EngineObject.FindObjectsOfType<SurvivorSpawnPoint>().Count;
        if (points != 4) throw new InvalidOperationException($"{points} survivor points on the loaded pieces, not four");
        if (Exits) StartExits();
        for (int i = 0; i < 600; i++) Frame();
        if (Exits) CheckExits();
        Console.WriteLine($"// road exits bench: {RoadBench.Crowd()} zombies, exits {Exits}, {points} survivor points, talkers {m_Road.Survivors?.TalkTable.Count ?? 0}, rider {m_Ride?.Rider != null}");
    }

    void StartExits()
    {
        m_Ride = EngineObject.FindObjectOfType<SceneCarRide>(true) ?? throw new InvalidOperationException("no truck on the road");
        m_Ride.m_Speed = CreepSpeed;
        m_Ride.Board(m_Hero);
        for (int i = 0; i < 30; i++) Frame();
        var at = m_Hero.CachedTransform.position;
        var survivors = m_Road.Survivors ?? throw new InvalidOperationException("no survivor controller on the road");
        for (int i = 0; i < Talkers.Length; i++)
        {
            survivors.GetSurvivorsSet().Add(Talkers[i]);
            survivors.ShowSurvivor(Talkers[i], at + new Vector3(i == 0 ? -9f : 9f, 0f, 4f));
        }
    }

    void CheckExits()
    {
        if (m_Ride?.Rider != m_Hero) throw new InvalidOperationException("the hero is not riding the truck");
        var talk = m_Road.Survivors!.TalkTable;
        if (talk.Count != Talkers.Length) throw new InvalidOperationException($"{talk.Count} survivors calling, not {Talkers.Length}");
        foreach (var timer in talk.Values)
            if (timer == 0) throw new InvalidOperationException("a survivor never started calling");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// road exits bench after the run: rider {m_Ride?.Rider != null}, talkers {m_Road.Survivors?.TalkTable.Count ?? 0}");
        m_Bench.Cleanup();
    }

    void Frame()
    {
        // Held by day, so night never lets the hero off the truck.
        GlobalTime.Instance.CurrentTime = m_Clock;
        m_Bench.Frame();
    }

    /// <summary>One whole 60 Hz frame of the road, by day.</summary>
    [Benchmark]
    public void WholeFrame() => Frame();
}
