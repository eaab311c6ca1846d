using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;
using BenchmarkDotNet.Attributes;

namespace Ashveil.Benchmarks;

/// <summary>
/// The pass's wave controller beside a crowd, headless: the hero with N zombies shown within 12 m (the night
/// crowd radius) and five night enemies waiting in queue 2 behind the crowd threshold. `NightFrame` is one
/// frame of the controller's own step (the crowd scan every fourth frame); `Death` one zombie death as the
/// controller handles it: the count, the live-zombie count for the HUD and its queued command delivered.
/// </summary>
[MemoryDiagnoser]
public class WaveBenchmarks
{
    [Params(200, 400)]
    public int Zombies;

    sealed class BenchFight : FightGameController
    {
        public BenchFight(WaveController wave)
        {
            Instance = this;
            ResetPass(wave, new SceneController(null));
        }
    }

    WaveController m_Wave = null!;
    EventPool m_Events = null!;
    int m_Dead = 1_000_000;

    [GlobalSetup]
    public void Setup()
    {
        var entities = BenchWorld.Start(() => new AgentTemplateBackend(),
            new[] { "Role", "Entity", "Animation", "Sound", "Wave", "Pass", "Rolegather", "Day", "GameParam" },
            new[] { (EntityExtension.RoleGroup, 1000), (EntityExtension.HeroGroup, 10) });
        m_Events = GameEntry.GetComponent<EventComponent>()!.Pool;
        Ashveil.Engine.Core.Random.InitState(7);
        BenchWorld.WalledGround();
        int heroId = entities.GenerateSerialId();
        entities.ShowRole<Role>(new RoleData(heroId, 999, CampType.Hero, true, false), CampType.Hero);
        var rng = new System.Random(7);
        for (int i = 0; i < Zombies; i++)
        {
            float a = (float)(rng.NextDouble() * MathF.Tau), r = 2 + (float)rng.NextDouble() * 9;
            entities.ShowRole<Role>(new RoleData(entities.GenerateSerialId(), 20001, CampType.Zombie, false, false)
                { Position = new Vector3(r * MathF.Cos(a), 0, r * MathF.Sin(a)) }, CampType.Zombie);
        }
        for (int i = 0; i < 5; i++) EngineLoop.Frame(1f / 60f);
        var hero = (Role)entities.GetGameEntity(heroId)!;
        hero.SetLockAi(true);
        Chaptercontroller.Instance.HeroInCtrl = hero;

        m_Wave = new WaveController();
        m_Wave.Initialize(1001);
        var point = new GameObject("Night1").AddComponent<EnemySpawnPoint>();
        point.transform.position = new Vector3(20, 0, 20);
        point.QueueID = 2;
        m_Wave.SetSpawnPoints(WaveController.NightKey, new[] { point });
        m_Wave.SpawnWaveByDayTime(1, Game.DataTable!.GetDataTable<DataTable_Wave>()!.GetDataRow(FightGameController.NightWaveId));
        for (int i = 0; i < 3; i++) TimerHeap.Tick(5f);
        if (m_Wave.QueueCount(2) == 0) throw new InvalidOperationException("no night enemy waits in queue 2");
        m_Wave.InNight = true;
        _ = new BenchFight(m_Wave);
        if (m_Wave.CountAroundHero() < Zombies) throw new InvalidOperationException($"only {m_Wave.CountAroundHero()} of {Zombies} zombies round the hero");
        for (int i = 0; i < 100; i++) { NightFrame(); Death(); }
    }

    [Benchmark]
    public void NightFrame() => m_Wave.Update(1f / 60f, 1f / 60f);

    [Benchmark]
    public void Death()
    {
        m_Wave.AllCount = 1000;
        var e = EnemyDeadEventArgs.Create(++m_Dead, 999, CampType.Zombie);
        m_Events.FireNow(null, e);
        ReferencePool.Release(e);
        m_Events.Update();
    }
}
