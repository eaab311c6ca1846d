using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;
using BenchmarkDotNet.Attributes;

namespace Ashveil.Benchmarks;

/// <summary>
/// One frame of a fight's effects, headless: sparks, blood and death puffs shown at the hero's feet and the
/// oldest hidden again, as many each frame as a busy fight shows. Zero measures the same frame with none.
/// </summary>
[MemoryDiagnoser]
public class EffectBenchmarks
{
    [Params(0, 60)]
    public int ShowsPerFrame;

    static readonly int[] Kinds = { 50101, 50102, 50103 };
    readonly Queue<int> m_Live = new();
    EntityComponent m_Entities = null!;
    Role m_Owner = null!;
    int m_Next;

    [GlobalSetup]
    public void Setup()
    {
        m_Entities = BenchWorld.Start(() => new BiteTemplateBackend(), new[] { "Role", "Entity", "Animation", "Sound", "Bullet", "HitEffect", "Effect", "Skill" }, BenchWorld.FightGroups);
        FightScene.Build(targets: 0, walls: 0);

        var hero = new RoleData(m_Entities.GenerateSerialId(), 999, CampType.Hero, false, false) { Position = FightScene.Hero };
        m_Entities.ShowRole<Role>(hero, CampType.Hero);
        for (int i = 0; i < 3; i++) EngineLoop.Frame(Time.fixedDeltaTime);
        m_Owner = m_Entities.GetGameEntity(hero.Id) as Role ?? throw new InvalidOperationException("the hero was not shown");
        // Records and instances for a few frames' worth first, so the measured frames only reuse.
        for (int i = 0; i < 200; i++) Frame();
        if (ShowsPerFrame > 0 && m_Live.Count == 0) throw new InvalidOperationException("no effect was shown");
    }


    /// <summary>One frame: as many effects hidden as shown, the oldest first, then the frame stepped.</summary>
    [Benchmark]
    public void Frame()
    {
        for (int i = 0; i < ShowsPerFrame; i++)
        {
            if (m_Live.Count >= ShowsPerFrame)
            {
                int old = m_Live.Dequeue();
                if (m_Entities.HasEntity(old)) m_Entities.HideEntity(old);
            }
            var data = WeaponRecordPool.Effect(m_Entities, Kinds[m_Next++ % Kinds.Length], m_Owner.Id);
            data.Position = FightScene.Hero + new Vector3(m_Next % 7 * 0.3f, 0.5f, 0);
            m_Entities.ShowEffect<Effect>(data);
            m_Live.Enqueue(data.Id);
        }
        EngineLoop.Frame(Time.fixedDeltaTime);
    }
}
