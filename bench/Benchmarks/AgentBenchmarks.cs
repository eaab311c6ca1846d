using System.Numerics;
using Ashveil.Engine;
using Ashveil.Engine.BehaviourTree;
using Ashveil.Framework;
using BenchmarkDotNet.Attributes;

namespace Ashveil.Benchmarks;

/// <summary>Serves role templates with the agent: a zombie one (with its skill holder) and a hero one.</summary>
sealed class AgentTemplateBackend : IResourceBackend
{
    readonly GameObject m_Zombie = Build("Zombie", Layers.Enemy, true);
    readonly GameObject m_Hero = Build("Hero", Layers.Hero, false);

    static GameObject Build(string name, int layer, bool zombie)
    {
        var go = new GameObject(name) { layer = layer };
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = 0.35f;
        capsule.height = 1.8f;
        capsule.center = new Vector3(0, 0.9f, 0);
        go.AddComponent<Rigidbody>();
        go.AddComponent<RoleExtension>();
        go.AddComponent<BaseEnemyAgent>();
        go.AddComponent<NavMeshAgent>().enabled = false;
        if (zombie) go.AddComponent<RoleSkillExtension>();
        go.SetActive(false);
        return go;
    }

    public void LoadAsset(string assetName, Type? assetType, int priority, Ashveil.Framework.Resource.LoadAssetSuccessCallback success, Ashveil.Framework.Resource.LoadAssetFailureCallback failure, object? userData)
        => success(assetName, assetName.Contains("Zombie", StringComparison.Ordinal) ? m_Zombie : m_Hero, 0f, userData);

    public void UnloadAsset(object asset) { }
    public GameObject? Instantiate(object asset, Transform? parent) => asset is GameObject go ? EngineObject.Instantiate(go, parent) : null;
}

/// <summary>
/// Zombies that know the hero (as a wave with DefaultActive spawns them) running the shipped Zombie.xml on a
/// 60 × 60 m walled ground, headless, with one hero and one teammate (Hero.xml) announcing themselves every
/// step. The hero circles the yard so the crowd keeps following in direct mode. `RoleStep` is one 0.033 s
/// step of every role with the trees' clock; `Frame` a whole 1/60 s frame with the physics step.
/// </summary>
[MemoryDiagnoser]
public class AgentBenchmarks
{
    [Params(200, 400)]
    public int Zombies;

    readonly List<Role> m_Roles = new();
    Role m_Hero = null!;
    double m_TreeTime;
    float m_HeroAngle;

    [GlobalSetup]
    public void Setup()
    {
        var entities = BenchWorld.Start(() => new AgentTemplateBackend(), new[] { "Role", "Entity", "Animation", "Sound" },
            new[] { (EntityExtension.RoleGroup, 1000), (EntityExtension.HeroGroup, 10) });
        string root = BenchWorld.RepoRoot();
        BTWorkspace.TextLoader = name => File.ReadAllText(Path.Combine(root, "Assets", "Res", "BehaviourTrees", name + ".xml"));
        BTWorkspace.SetSeed(7);
        Ashveil.Engine.Core.Random.InitState(7);

        BenchWorld.WalledGround();

        int heroId = entities.GenerateSerialId();
        entities.ShowRole<Role>(new RoleData(heroId, 999, CampType.Hero, true, false) { Position = new Vector3(20, 0, 0) }, CampType.Hero);
        int mateId = entities.GenerateSerialId();
        entities.ShowRole<Role>(new RoleData(mateId, 10001, CampType.Hero, false, false) { Position = new Vector3(18, 0, 2) }, CampType.Hero);
        for (int i = 0; i < 3; i++) EngineLoop.Frame(1f / 60f);
        m_Hero = (Role)entities.GetGameEntity(heroId)!;
        m_Hero.SetLockAi(true);
        Chaptercontroller.Instance.HeroInCtrl = m_Hero;
        m_Roles.Add(m_Hero);
        m_Roles.Add((Role)entities.GetGameEntity(mateId)!);

        var rng = new System.Random(7);
        for (int i = 0; i < Zombies; i++)
        {
            var data = new RoleData(entities.GenerateSerialId(), 20001, CampType.Zombie, false, false)
            {
                Position = new Vector3((float)rng.NextDouble() * 56 - 28, 0, (float)rng.NextDouble() * 56 - 28),
                DefActive = true,
            };
            entities.ShowRole<Role>(data, CampType.Zombie);
        }
        for (int i = 0; i < 5; i++) EngineLoop.Frame(1f / 60f);
        foreach (var e in entities.GetAllLoadedEntities())
            if (e.Logic is Role { IsZombie: true } role) m_Roles.Add(role);
        if (m_Roles.Count != Zombies + 2) throw new InvalidOperationException($"{m_Roles.Count - 2} of {Zombies} zombies shown");
        // Warm up: the trees start their chase, pools and caches reach their size.
        for (int i = 0; i < 600; i++) RoleStep();
        for (int i = 0; i < 60; i++) Frame();
        int following = 0;
        foreach (var r in m_Roles) if (r.IsZombie && r.CurStateType == RoleStateType.Follow) following++;
        // A crowd that is not chasing would measure nothing of the trees' work.
        if (following < Zombies / 2) throw new InvalidOperationException($"only {following} of {Zombies} zombies follow the hero");
        Console.WriteLine($"// {following} of {Zombies} zombies follow the hero");
    }



    /// <summary>The hero runs a 20 m circle at 5 m/s, a little each step, so the crowd always has somewhere to go.</summary>
    void MoveHero()
    {
        m_HeroAngle += 5f * Role.LogicStep / 20f;
        m_Hero.CachedTransform.position = new Vector3(20 * MathF.Cos(m_HeroAngle), 0, 20 * MathF.Sin(m_HeroAngle));
    }

    /// <summary>One 0.033 s step of every role: hero and teammate announce, zombies hear them and tick their trees.</summary>
    [Benchmark]
    public void RoleStep()
    {
        m_TreeTime += Role.LogicStep;
        BTWorkspace.SetTime(m_TreeTime);
        MoveHero();
        for (int i = 0; i < m_Roles.Count; i++) m_Roles[i].LogicUpdate(Role.LogicStep);
    }

    /// <summary>One whole engine frame of 1/60 s, with the physics step of every body.</summary>
    [Benchmark]
    public void Frame()
    {
        m_TreeTime += 1f / 60f;
        BTWorkspace.SetTime(m_TreeTime);
        EngineLoop.Frame(1f / 60f);
    }
}
