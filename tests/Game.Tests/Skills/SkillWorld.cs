using System.Globalization;
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Tests.Combat;
using Ashveil.Tests.DataTables;

namespace Ashveil.Tests.Skills;

/// <summary>A logic that records what the cast cycle asks of it and finishes when told.</summary>
public sealed class ProbeLogic : SkillLogic
{
    public int Uses, Stops, Aborts;
    public bool FinishAtUse;

    public override void Use()
    {
        base.Use();
        Uses++;
        if (FinishAtUse) LogicFinished = true;
    }

    public override void Stop()
    {
        base.Stop();
        Stops++;
    }

    public override void Aborted()
    {
        base.Aborted();
        Aborts++;
    }
}

/// <summary>
/// The combat world with a hero able to carry skills, the shipped hero skill templates loaded from the checkout,
/// and probe skills whose rows each test writes. Skills are advanced by the role's own steps, called by hand.
/// </summary>
sealed class SkillWorld : IDisposable
{
    public const int Hero = 19001;     // the main hero's row without its dodge
    public const int Walker = 990001;  // a zombie of 1000 hp that never dodges
    public const int ProbeEntity = 990900, WaitEntity = 990901;
    public readonly CombatWorld W;

    /// <summary>A Skill row; the entity is the probe unless another is named.</summary>
    public static string SkillRow(int id, int type = 0, float sing = 0, float cast = 0.3f, float cool = 1, bool canMove = false,
        int entity = ProbeEntity, int skillClass = 1, string param = "", float scale = 1, int mass = 0) =>
        string.Join("\t", id, "Test" + id, "", entity, "", skillClass, 0, "false", type, param, "", F(sing), F(cast), F(cast), F(cool),
            canMove ? "true" : "false", F(scale), 1, 1, mass);

    static string F(float f) => f.ToString(CultureInfo.InvariantCulture);

    /// <summary>templates: skill entities of the test's own, each under a new Entity row of that id.</summary>
    public SkillWorld(string[]? skillRows = null, string[]? buffRows = null, string[]? bulletRows = null, (int Entity, string Asset, Func<GameObject> Make)[]? templates = null)
    {
        templates ??= Array.Empty<(int, string, Func<GameObject>)>();
        W = new CombatWorld(bulletRows,
            roleRows: new[]
            {
                CombatWorld.RoleRow(Hero, 999, ("Dodge", "0")),
                CombatWorld.RoleRow(Walker, ("HpMin", "1"), ("HpMax", "1"), ("Hp", "1000"), ("Def", "0"), ("Dodge", "0")),
            },
            buffRows: buffRows, skillRows: skillRows,
            entityRows: new[] { ProbeEntity + "\tSkill_Probe\t0", WaitEntity + "\tSkill_ProbeWait\t0" }
                .Concat(templates.Select(t => $"{t.Entity}\t{t.Asset}\t0")).ToArray());
        // Made once the world is up: objects made before it belong to no scene of its own.
        foreach (var (_, asset, make) in templates) W.S.Resources.Add($"Assets/Res/Entity/Skill/{asset}.prefab", make());
        W.S.Resources.Add("Assets/Res/Entity/Role/Hero.prefab", CasterTemplate());
        W.S.Resources.Add("Assets/Res/Entity/Skill/Skill_Probe.prefab", Probe("Skill_Probe", FinishOn.CastFinish));
        W.S.Resources.Add("Assets/Res/Entity/Skill/Skill_ProbeWait.prefab", Probe("Skill_ProbeWait", FinishOn.LogicFinish));
        W.S.LoadTable("AddBullet");
        LoadShipped();
        GamePlayManager.Instance.BuffChangeIds.Clear();
    }

    static GameObject Probe(string name, FinishOn end)
    {
        var go = new GameObject(name);
        var p = go.AddComponent<SkillParameter>();
        p.Cast = new SkillParameter.StSkillParameter { anim = "Attack", effect = Array.Empty<int>() };
        p.HasSing = true;
        p.Sing = new SkillParameter.StSkillParameter { anim = "Normal", effect = Array.Empty<int>() };
        p.EndOn = end;
        go.AddComponent<ProbeLogic>();
        return go;
    }

    /// <summary>A body with a skill extension and six nodes; the chest (2) and the weapon hand (5) at beam height.</summary>
    static GameObject CasterTemplate()
    {
        var go = new GameObject("Hero") { layer = Layers.Hero };
        go.AddComponent<Rigidbody>().mass = 2;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = 0.35f;
        capsule.height = 1.8f;
        capsule.center = new Vector3(0, 0.9f, 0);
        var ext = go.AddComponent<RoleExtension>();
        go.AddComponent<RoleSkillExtension>();
        float[] heights = { 0, 0.9f, 1.2f, 1.6f, 1.8f, 1.1f };
        for (int i = 0; i < heights.Length; i++)
        {
            var node = new GameObject("Node" + i);
            node.transform.SetParent(go.transform, false);
            node.transform.localPosition = new Vector3(0, heights[i], 0);
            // A node's forward is where the role looks: the role's +x.
            node.transform.localRotation = Rotation.Euler(new Vector3(0, 90, 0));
            ext.m_BodyNodes.Add(node.transform);
        }
        return go;
    }

    // The committed skill, bullet and effect templates of the hero's skills.
    void LoadShipped()
    {
        var root = Path.Combine(RepoPaths.Root, "Assets");
        ResourceLoader.Root = root;
        try
        {
            foreach (var folder in new[] { "Skill", "Bullet", "Effect" })
                foreach (var file in Directory.GetFiles(Path.Combine(root, "Res", "Entity", folder), "*.prefab"))
                {
                    var name = Path.GetFileNameWithoutExtension(file);
                    if (!(name.StartsWith("Skill_", StringComparison.Ordinal) && name != "Skill_Bite") && !name.StartsWith("Bullet_330", StringComparison.Ordinal) && !name.StartsWith("Effect_5007", StringComparison.Ordinal)) continue;
                    string asset = $"Assets/Res/Entity/{folder}/{name}.prefab";
                    var template = ResourceLoader.Load<Template>(asset);
                    Assert.True(template != null, asset + " did not load");
                    W.S.Resources.Add(asset, template!.Instantiate());
                }
        }
        finally
        {
            ResourceLoader.Root = null!;
        }
    }

    public Role ShowHero(Vector3? at = null)
    {
        var hero = W.Show(Hero, CampType.Hero, inCtrl: true, at: at);
        hero.m_LockFire = true;
        return hero;
    }

    public Role ShowZombie(Vector3 at) => W.Show(Walker, CampType.Zombie, at: at);

    /// <summary>Equips the skill on the role and waits for its entity.</summary>
    public Skill Equip(Role role, int skillId)
    {
        role.Skills!.EquipSkill(skillId);
        Assert.True(W.S.Host.StepUntil(() => role.Skills.GetSkillByID(skillId) != null, 5), $"skill {skillId} was not shown");
        return role.Skills.GetSkillByID(skillId)!;
    }

    /// <summary>The role's own fixed steps, as its frame loop runs them.</summary>
    public static void Steps(Role role, int n)
    {
        for (int i = 0; i < n; i++) role.LogicUpdate(Role.LogicStep);
    }

    public static void Seconds(Role role, float s) => Steps(role, (int)MathF.Ceiling(s / Role.LogicStep - 1e-4f));

    public void Frames(int n) => W.Frames(n);

    public void Dispose()
    {
        GamePlayManager.Instance.BuffChangeIds.Clear();
        W.Dispose();
    }
}
