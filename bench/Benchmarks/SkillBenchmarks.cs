using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;
using BenchmarkDotNet.Attributes;

namespace Ashveil.Benchmarks;

/// <summary>
/// The fight's role, bite, bullet and effect templates built in code, a hero body that carries skills, and the
/// shipped hero skill, arc and beam templates read from the checkout.
/// </summary>
sealed class SkillTemplateBackend : IResourceBackend
{
    readonly BiteTemplateBackend m_Fight = new();
    readonly Dictionary<string, GameObject> m_Templates = new();

    public SkillTemplateBackend()
    {
        Add("Assets/Res/Entity/Role/Hero.prefab", Caster());
        ResourceLoader.Root = Path.Combine(BenchWorld.RepoRoot(), "Assets");
        foreach (var asset in new[] { "Skill/Skill_Beam", "Skill/Skill_Lightning", "Bullet/Bullet_330003", "Bullet/Bullet_330005", "Effect/Effect_500703", "Effect/Effect_500704", "Effect/Effect_500707" })
        {
            string path = $"Assets/Res/Entity/{asset}.prefab";
            var template = ResourceLoader.Load<Template>(path) ?? throw new InvalidOperationException(path + " did not load");
            Add(path, template.Instantiate());
        }
    }

    void Add(string path, GameObject template)
    {
        template.SetActive(false);
        m_Templates[path] = template;
    }

    // A hero with a skill extension and six nodes, the weapon hand (5) at beam height looking where the hero looks.
    static GameObject Caster()
    {
        var go = new GameObject("Hero") { layer = Layers.Hero };
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = 0.35f;
        capsule.height = 1.8f;
        capsule.center = new Vector3(0, 0.9f, 0);
        go.AddComponent<Rigidbody>();
        var ext = go.AddComponent<RoleExtension>();
        go.AddComponent<RoleSkillExtension>();
        for (int i = 0; i < 6; i++)
        {
            var node = new GameObject("Node" + i);
            node.transform.SetParent(go.transform, false);
            node.transform.localPosition = new Vector3(0, i == 0 ? 0 : 1.1f, 0);
            node.transform.localRotation = Rotation.Euler(new Vector3(0, 90, 0));
            ext.m_BodyNodes.Add(node.transform);
        }
        return go;
    }

    public void LoadAsset(string assetName, Type? assetType, int priority, Ashveil.Framework.Resource.LoadAssetSuccessCallback success, Ashveil.Framework.Resource.LoadAssetFailureCallback failure, object? userData)
    {
        if (m_Templates.TryGetValue(assetName, out var t)) success(assetName, t, 0f, userData);
        else m_Fight.LoadAsset(assetName, assetType, priority, success, failure, userData);
    }

    public void UnloadAsset(object asset) { }
    public GameObject? Instantiate(object asset, Transform? parent) => asset is GameObject go ? EngineObject.Instantiate(go, parent) : null;
}

/// <summary>
/// The skills' share of a role step, headless: a crowd of walkers whose bites sit equipped and idle (cooling
/// and waiting), ten heroes casting a beam each (one ray per tick, out to the arena's wall) and three heroes
/// holding a lightning chain of three zombies each (the arcs drawn and moved along every tick). One call is one
/// 0.033 s step of every role's skills and logic timers, which is where the beams and arcs tick.
/// </summary>
[MemoryDiagnoser]
public class SkillBenchmarks
{
    [Params(100, 200)]
    public int Zombies;

    const int Beams = 10, Chains = 3;
    // Untimed copies of the shipped beam and lightning, so they hold for the whole run.
    const int Beam = 990071, Chain = 990074, Sturdy = 990001;
    readonly List<Role> m_Roles = new();
    readonly List<LightningChain> m_Chains = new();
    readonly List<RayBooster> m_Beams = new();

    static IEnumerable<string>? Rows(string table)
    {
        string sources = Path.Combine(BenchWorld.RepoRoot(), "content", "tables");
        string Copy(string file, int id, int newId, params (string Column, string Value)[] changes)
        {
            var lines = File.ReadAllLines(Path.Combine(sources, file));
            var names = lines[0].Split('\t');
            var cells = lines.First(l => l.StartsWith(id + "\t", StringComparison.Ordinal)).Split('\t');
            cells[0] = newId.ToString(System.Globalization.CultureInfo.InvariantCulture);
            foreach (var (c, v) in changes) cells[Array.IndexOf(names, c)] = v;
            return string.Join("\t", cells);
        }
        return table switch
        {
            "Skill" => new[] { Copy("Skill.tsv", 71007, Beam, ("CastTime", "0")), Copy("Skill.tsv", 71004, Chain, ("CastTime", "0"), ("SingingTime", "0")) },
            // Walkers that outlast any number of arcs.
            "Role" => new[] { Copy("Role.tsv", 20001, Sturdy, ("Hp", "100000000"), ("HpMin", "1"), ("HpMax", "1")) },
            "Entity" => new[] { Sturdy + "\tZombie_Walker\t0" },
            _ => null,
        };
    }

    [GlobalSetup]
    public void Setup()
    {
        var entities = BenchWorld.Start(() => new SkillTemplateBackend(),
            new[] { "Role", "Entity", "Animation", "Sound", "Bullet", "HitEffect", "Effect", "Skill", "Buff" }, BenchWorld.FightGroups, Rows);
        BenchWorld.WalledGround();

        var heroes = new List<int>();
        var zombies = new List<int>();
        void Show(List<int> into, int row, CampType camp, Vector3 at)
        {
            var data = new RoleData(entities.GenerateSerialId(), row, camp, false, false) { Position = at };
            into.Add(data.Id);
            entities.ShowRole<Role>(data, camp);
        }
        // The beams stand along the south wall and burn northward across open ground to the north wall.
        for (int i = 0; i < Beams; i++) Show(heroes, 999, CampType.Hero, new Vector3(-27 + i * 2, 0, -27));
        // Each chain's hero stands by a knot of three sturdy walkers; the rest of the crowd fills the middle.
        for (int c = 0; c < Chains; c++)
        {
            var at = new Vector3(-20 + c * 20, 0, 24);
            Show(heroes, 999, CampType.Hero, at);
            for (int k = 0; k < 3; k++) Show(zombies, Sturdy, CampType.Zombie, at + new Vector3(-2 + 2 * k, 0, 3));
        }
        var rng = new System.Random(11);
        for (int i = zombies.Count; i < Zombies; i++)
            Show(zombies, Sturdy, CampType.Zombie, new Vector3((float)rng.NextDouble() * 40 - 20, 0, (float)rng.NextDouble() * 30 - 15));
        for (int i = 0; i < 5; i++) EngineLoop.Frame(1f / 60f);

        var heroRoles = heroes.Select(id => (Role)entities.GetGameEntity(id)!).ToList();
        foreach (var id in zombies)
        {
            var z = (Role)entities.GetGameEntity(id)!;
            z.LockAi = true;
            m_Roles.Add(z);
        }
        for (int i = 0; i < heroRoles.Count; i++)
        {
            var h = heroRoles[i];
            h.m_LockFire = true;
            h.LockAi = true;
            h.SetDir(90, true);
            h.Skills!.EquipSkill(i < Beams ? Beam : Chain);
            m_Roles.Add(h);
        }
        for (int i = 0; i < 5; i++) EngineLoop.Frame(1f / 60f);
        for (int i = 0; i < heroRoles.Count; i++)
        {
            var h = heroRoles[i];
            h.Target = null;
            var skill = h.Skills!.UseSkill(i < Beams ? Beam : Chain) ?? throw new InvalidOperationException("a skill was not shown");
            if (i >= Beams) m_Chains.Add((LightningChain)skill.Logic[0]);
            else m_Beams.Add((RayBooster)skill.Logic[0]);
        }
        for (int i = 0; i < 30; i++) EngineLoop.Frame(1f / 60f);
        foreach (var chain in m_Chains)
            if (chain.Links != 3) throw new InvalidOperationException($"a chain holds {chain.Links} links, not 3");
        foreach (var beam in m_Beams)
            if (!beam.Aiming) throw new InvalidOperationException("a beam is not aiming");
        for (int i = 0; i < 300; i++) Step();
    }

    /// <summary>One 0.033 s step of every role's skills and of the logic timers the beams and arcs tick on.</summary>
    [Benchmark]
    public void Step()
    {
        for (int i = 0; i < m_Roles.Count; i++)
        {
            var r = m_Roles[i];
            r.Skills?.LogicUpdate(Role.LogicStep);
            r.m_Timer.LogicUpdate(Role.LogicStep);
        }
    }
}
