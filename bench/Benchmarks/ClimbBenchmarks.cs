using System.Numerics;
using Ashveil.Engine;
using BenchmarkDotNet.Attributes;

namespace Ashveil.Benchmarks;

/// <summary>
/// A climbing wall and a crawl face at fight scale, headless: zombies pressing in the wall's trigger (checked on
/// every physics step, rolled once a second, refused since they are not chasing), a third as many climbing it
/// (a wall too tall to finish), and ten crawlers held on the face. One call is one 0.02 s frame; without the walls
/// it is the same crowd standing on its own, so the difference is what the walls cost.
/// </summary>
[MemoryDiagnoser]
public class ClimbBenchmarks
{
    [Params(60, 120)]
    public int Pressing;

    [Params(false, true)]
    public bool WithWalls;

    const int Crawlers = 10;
    readonly List<Role> m_Pressing = new();
    readonly List<Vector3> m_Homes = new();

    static readonly (string Name, int Capacity)[] s_Groups =
    {
        (EntityExtension.RoleGroup, 1000), (EntityExtension.HeroGroup, 100), (EntityExtension.ElementGroup, 100),
        (EntityExtension.BulletGroup, 100), (EntityExtension.EffectGroup, 100), (EntityExtension.SkillGroup, 100),
    };

    [GlobalSetup]
    public void Setup()
    {
        var entities = BenchWorld.Start(() => new ElementTemplateBackend(), new[] { "Role", "Entity", "Animation", "Sound", "Bullet", "HitEffect", "Effect", "Skill", "GameParam" }, s_Groups);
        var ground = new GameObject("Ground") { layer = Layers.Ground };
        ground.transform.position = new Vector3(0, -1, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(400, 2, 400);

        int climbers = Pressing / 3;
        float width = (Pressing + climbers) * 1.1f + 4;
        SceneTriggerWall? wall = null;
        SceneWalkOnWall? face = null;
        if (WithWalls)
        {
            var go = new GameObject("ClimbWall");
            go.SetActive(false);
            var box = go.AddComponent<BoxCollider>();
            box.size = new Vector3(width, 10000, 1.2f);
            box.center = new Vector3(0, 5000, 0);
            wall = go.AddComponent<SceneTriggerWall>();
            wall.m_HasClimb = true;
            wall.m_ClimbAnim.Add(1);
            wall.m_SpeedMin = wall.m_SpeedMax = 0.001f;
            wall.m_HasReady = true;
            wall.m_ReadyAnim.Add(1);
            var drop = new GameObject("Landing");
            drop.transform.position = new Vector3(0, 0, 6);
            wall.m_Drop = drop.AddComponent<SceneDropPosition>();
            go.SetActive(true);

            var f = new GameObject("ShedFace");
            f.SetActive(false);
            f.transform.position = new Vector3(0, 0, -30);
            f.transform.localEulerAngles = new Vector3(0, 90, 0);
            var fb = f.AddComponent<BoxCollider>();
            fb.size = new Vector3(20, 4, 0.4f);
            fb.center = new Vector3(0, 3, 0);
            face = f.AddComponent<SceneWalkOnWall>();
            face.m_RoleId.Add(20001);
            f.SetActive(true);
        }

        var all = new List<Role>();
        for (int i = 0; i < Pressing + climbers + Crawlers; i++)
        {
            var at = i < Pressing + climbers ? new Vector3(i * 1.1f - width / 2 + 2, 0, -0.3f) : new Vector3(0, 1, -40 + i);
            var data = new RoleData(entities.GenerateSerialId(), 20001, CampType.Zombie, false, false) { Position = at };
            entities.ShowRole<Role>(data, CampType.Zombie);
        }
        for (int i = 0; i < 10; i++) EngineLoop.Frame(Time.fixedDeltaTime);
        foreach (var e in entities.GetAllLoadedEntities())
            if (e.Logic is Role { IsZombie: true } z) all.Add(z);
        if (all.Count != Pressing + climbers + Crawlers) throw new InvalidOperationException("not every zombie was shown");
        all.Sort((a, b) => a.Id.CompareTo(b.Id));
        for (int i = 0; i < all.Count; i++)
        {
            var z = all[i];
            z.SetLockAi(true);
            z.m_StateMachine.ChangeState(RoleStateType.Idle);
            if (i < Pressing) m_Pressing.Add(z);
            else if (i < Pressing + climbers)
            {
                if (wall == null) continue;
                z.m_StateMachine.ChangeState(RoleStateType.Follow);
                z.SetSpeedSizeX(0);
                z.SetDir(90, true);
                z.m_ClimbCheckTime = -10;
                // A night monster passes the chance, so every climber climbs whatever the roll.
                z.RoleData!.m_NightMonster = true;
                if (!wall.TryClimb(z)) throw new InvalidOperationException("a climber did not climb");
            }
            else if (face != null)
            {
                z.CachedTransform.position = new Vector3(0, 2, -30);
                z.m_ClimbCheckTime = Time.time;
                if (!face.TryCling(z)) throw new InvalidOperationException("a crawler did not cling");
                // Held for the whole run.
                z.m_ClimbCheckTime = float.MaxValue;
            }
        }
        foreach (var z in m_Pressing) m_Homes.Add(z.CachedTransform.position);
        for (int i = 0; i < 300; i++) Step();
        if (wall != null && wall.m_RoleIds.Count != climbers) throw new InvalidOperationException($"{wall.m_RoleIds.Count} climbers listed, {climbers} expected");
        if (face != null && face.m_RoleIds.Count != Crawlers) throw new InvalidOperationException($"{face.m_RoleIds.Count} crawlers listed");
    }

    /// <summary>One frame; the pressing zombies are held where they stand so the scene stays the same.</summary>
    [Benchmark]
    public void Step()
    {
        for (int i = 0; i < m_Pressing.Count; i++) m_Pressing[i].CachedTransform.position = m_Homes[i];
        EngineLoop.Frame(Time.fixedDeltaTime);
    }
}
