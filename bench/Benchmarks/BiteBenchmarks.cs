using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;
using BenchmarkDotNet.Attributes;

namespace Ashveil.Benchmarks;

/// <summary>Serves the fight's role, bite, bullet and effect templates, built in code, by asset name.</summary>
sealed class BiteTemplateBackend : IResourceBackend
{
    readonly Dictionary<string, GameObject> m_Templates = new();

    public BiteTemplateBackend()
    {
        Add("Role/Hero", Body("Hero", Layers.Hero, false));
        Add("Role/Zombie_Walker", Body("Zombie_Walker", Layers.Enemy, true));
        var bite = new GameObject("Skill_Bite");
        var p = bite.AddComponent<SkillParameter>();
        p.Cast = new SkillParameter.StSkillParameter { anim = "Attack", fullBody = true, soundID = 311, effect = Array.Empty<int>() };
        bite.AddComponent<ProjectileBooster>()._bullets = new[] { new SkillLogic.StLogicBullet(400101, new Vector3(0.9f, 1, 0), 0, 0, 0, 0, null) };
        Add("Skill/Skill_Bite", bite);
        var bullet = new GameObject("Bullet_Bite");
        var sphere = bullet.AddComponent<SphereCollider>();
        sphere.radius = 0.6f;
        sphere.isTrigger = true;
        bullet.AddComponent<BulletExtension>();
        Add("Bullet/Bullet_Bite", bullet);
        foreach (var name in new[] { "Effect_Heal", "Effect_Spark", "Effect_Blood", "Effect_DeathPuff" })
        {
            var e = new GameObject(name);
            e.AddComponent<EffectExtension>();
            Add("Effect/" + name, e);
        }
    }

    void Add(string path, GameObject template)
    {
        template.SetActive(false);
        m_Templates[$"Assets/Res/Entity/{path}.prefab"] = template;
    }

    static GameObject Body(string name, int layer, bool biter)
    {
        var go = new GameObject(name) { layer = layer };
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = 0.35f;
        capsule.height = 1.8f;
        capsule.center = new Vector3(0, 0.9f, 0);
        go.AddComponent<Rigidbody>();
        var ext = go.AddComponent<RoleExtension>();
        for (int i = 0; i < 3; i++)
        {
            var node = new GameObject("Node" + i);
            node.transform.SetParent(go.transform, false);
            node.transform.localPosition = new Vector3(0, 0.6f * i, 0);
            ext.m_BodyNodes.Add(node.transform);
        }
        if (biter)
        {
            go.AddComponent<RoleSkillExtension>();
            ext.InitSkills.Add(200011);
        }
        return go;
    }

    public void LoadAsset(string assetName, Type? assetType, int priority, Ashveil.Framework.Resource.LoadAssetSuccessCallback success, Ashveil.Framework.Resource.LoadAssetFailureCallback failure, object? userData)
    {
        if (m_Templates.TryGetValue(assetName, out var t)) success(assetName, t, 0f, userData);
        else failure(assetName, "no template", userData);
    }

    public void UnloadAsset(object asset) { }
    public GameObject? Instantiate(object asset, Transform? parent) => asset is GameObject go ? EngineObject.Instantiate(go, parent) : null;
}

/// <summary>
/// Bites at a steady rate, headless: ten heroes each ringed by fourteen walkers that bite when told, every bite a
/// skill cast with its pooled bullet, the hit on the hero with its reaction, hit stop and pooled effects. One
/// benchmark call is one 1/60 s frame of the whole fight, bites started by a round robin at the given rate.
/// </summary>
[MemoryDiagnoser]
public class BiteBenchmarks
{
    [Params(25, 50)]
    public int BitesPerSecond;

    const int Heroes = 10, Ring = 14;
    readonly List<Role> m_Heroes = new();
    readonly List<Role> m_Biters = new();
    readonly List<Vector3> m_Homes = new();
    float m_Due;
    int m_Next;

    [GlobalSetup]
    public void Setup()
    {
        var entities = BenchWorld.Start(() => new BiteTemplateBackend(), new[] { "Role", "Entity", "Animation", "Sound", "Bullet", "HitEffect", "Effect", "Skill" }, BenchWorld.FightGroups);

        var ground = new GameObject("Ground") { layer = Layers.Ground };
        ground.transform.position = new Vector3(0, -1, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(80, 2, 80);

        for (int h = 0; h < Heroes; h++)
        {
            var at = new Vector3((h % 5) * 8 - 16, 0, (h / 5) * 8 - 4);
            var hero = new RoleData(entities.GenerateSerialId(), 999, CampType.Hero, false, false) { Position = at };
            entities.ShowRole<Role>(hero, CampType.Hero);
            for (int i = 0; i < Ring; i++)
            {
                float a = i * 360f / Ring;
                var offset = AimTools.RotationVector3(new Vector3(1.3f, 0, 0), a);
                var zombie = new RoleData(entities.GenerateSerialId(), 20001, CampType.Zombie, false, false) { Position = at + offset };
                entities.ShowRole<Role>(zombie, CampType.Zombie);
            }
        }
        for (int i = 0; i < 5; i++) EngineLoop.Frame(1f / 60f);
        foreach (var e in entities.GetAllLoadedEntities())
            if (e.Logic is Role role) (role.IsZombie ? m_Biters : m_Heroes).Add(role);
        foreach (var h in m_Heroes) m_Homes.Add(h.CachedTransform.position);
        if (m_Heroes.Count != Heroes || m_Biters.Count != Heroes * Ring) throw new InvalidOperationException("not every role was shown");
        foreach (var z in m_Biters)
        {
            Role nearest = m_Heroes[0];
            foreach (var h in m_Heroes)
                if (Vector3.Distance(h.CachedTransform.position, z.CachedTransform.position) < Vector3.Distance(nearest.CachedTransform.position, z.CachedTransform.position)) nearest = h;
            z.Target = nearest;
            z.SetDir(AimTools.GetFromToPosAngle(z.CachedTransform.position, nearest.CachedTransform.position), true);
        }
        int hits = 0;
        EventHandler<GameEventArgs> count = (_, _) => hits++;
        Game.Event.Subscribe(RoleOnHittedEventArgs.EventId, count);
        // Long enough for every pool to fill: each walker bites several times.
        for (int i = 0; i < 600; i++) Frame();
        Game.Event.Unsubscribe(RoleOnHittedEventArgs.EventId, count);
        // Ten seconds at the rate, a few dodged (5 %).
        if (hits < BitesPerSecond * 10 * 8 / 10) throw new InvalidOperationException($"only {hits} bites landed in 10 s");
        Console.WriteLine($"// {hits} bites landed in the 10 s warm-up");
    }


    /// <summary>One 1/60 s frame of the fight with the bites due in it started first.</summary>
    [Benchmark]
    public void Frame()
    {
        m_Due += BitesPerSecond / 60f;
        for (int tries = 0; m_Due >= 1 && tries < m_Biters.Count; tries++)
        {
            var z = m_Biters[m_Next];
            m_Next = (m_Next + 1) % m_Biters.Count;
            var bite = z.Skills?.GetSkillByID(200011);
            if (bite == null || !bite.CanUse) continue;
            z.Skills!.UseSkill(200011);
            m_Due -= 1;
        }
        // The heroes stay standing where they are, so the fight never ends and every ring keeps its hero in reach.
        for (int i = 0; i < m_Heroes.Count; i++)
        {
            m_Heroes[i].ResetHp();
            m_Heroes[i].CachedTransform.position = m_Homes[i];
        }
        EngineLoop.Frame(1f / 60f);
    }
}
