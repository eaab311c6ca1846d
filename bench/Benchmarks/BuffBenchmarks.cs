using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;
using BenchmarkDotNet.Attributes;

namespace Ashveil.Benchmarks;

/// <summary>
/// Zombies on a 60 × 60 m ground, headless, each carrying a burning, a slow and a property buff that never
/// expire, and one hero carrying a `SlowEnemySpeedBuff` that scans the "Role" group. `BuffStep` is the buff
/// work of one 0.033 s role step: every zombie's manager and the hero's.
/// </summary>
[MemoryDiagnoser]
public class BuffBenchmarks
{
    [Params(200, 400)]
    public int Zombies;

    readonly List<Role> m_Roles = new();

    // Id BuffType Effect BadEffectType Time Repeat P1 P2 P3 P4 P5 P6 LoopEffectID BesideBuff DeathEffect Source
    static readonly string[] Rows =
    {
        "990101\t16\t2\t[1]\t-1\t1\t500\t0\t0\t0\t0\t\t0\t\t0\t0",
        "990102\t23\t2\t[3]\t-1\t1\t0\t0.5\t0\t0\t0\t\t0\t\t0\t0",
        "990103\t1\t1\t\t-1\t3\t20\t0\t2\t0\t0\t\t0\t\t0\t0",
        "990104\t8\t1\t\t-1\t1\t50\t6\t0\t0\t0\t\t0\t\t0\t0",
    };

    [GlobalSetup]
    public void Setup()
    {
        var entities = BenchWorld.Start(() => new RoleTemplateBackend(), new[] { "Role", "Entity", "Animation", "Sound", "Buff" },
            new[] { (EntityExtension.RoleGroup, 1000), (EntityExtension.HeroGroup, 10) }, name => name == "Buff" ? Rows : null);
        var ground = new GameObject("Ground") { layer = Layers.Ground };
        ground.transform.position = new Vector3(0, -1, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(60, 2, 60);

        var rng = new System.Random(7);
        for (int i = 0; i <= Zombies; i++)
        {
            var camp = i == 0 ? CampType.Hero : CampType.Zombie;
            var at = i == 0 ? Vector3.Zero : new Vector3((float)rng.NextDouble() * 56 - 28, 0, (float)rng.NextDouble() * 56 - 28);
            var data = new RoleData(entities.GenerateSerialId(), 20001, camp, false, false) { Position = at };
            entities.ShowRole<Role>(data, camp);
        }
        for (int i = 0; i < 5; i++) EngineLoop.Frame(1f / 60f);
        foreach (var e in entities.GetAllLoadedEntities())
            if (e.Logic is Role role)
            {
                m_Roles.Add(role);
                // Nothing is resisted: every zombie carries all three.
                role.Buff.DefenseDraw = () => 99;
                if (role.Camp == CampType.Hero) role.AddBuff(990104);
                else
                {
                    role.AddBuff(990101);
                    role.AddBuff(990102);
                    role.AddBuff(990103);
                }
            }
        if (m_Roles.Count != Zombies + 1) throw new InvalidOperationException($"{m_Roles.Count} of {Zombies + 1} roles shown");
        for (int i = 0; i < 10; i++) BuffStep();
    }


    /// <summary>Every role's buff manager for one 0.033 s step.</summary>
    [Benchmark]
    public void BuffStep()
    {
        for (int i = 0; i < m_Roles.Count; i++) m_Roles[i].Buff.LogicUpdate(Role.LogicStep);
    }
}
