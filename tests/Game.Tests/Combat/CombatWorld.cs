using System.Numerics;
using Ashveil.Engine;
using Ashveil.Engine.Storage;
using Ashveil.Framework;
using Ashveil.Tests.DataTables;
using Ashveil.Tests.Services;

namespace Ashveil.Tests.Combat;

/// <summary>
/// The role world with the combat tables, and templates built in code for every bullet, effect and skill
/// entity the tests show. Frames are one physics step long (0.02 s), so steps can be counted.
/// </summary>
sealed class CombatWorld : IDisposable
{
    public readonly Services.Services S;
    public readonly GameObject Ground;
    readonly string m_UserData;

    /// <summary>bulletRows, entityRows, roleRows: rows (tab-separated, as in the .tsv) added to the shipped ones.</summary>
    public CombatWorld(string[]? bulletRows = null, string[]? roleRows = null, string[]? hitEffectRows = null, string[]? buffRows = null, string[]? skillRows = null, string[]? entityRows = null)
    {
        S = new Services.Services(0.02f, "Sound", "Effect", "Drop", "Item", "Weapon", "Animation", "Form", "Language");
        // Deaths are counted in the save; it goes to a folder of the test's own.
        m_UserData = Path.Combine(Path.GetTempPath(), "embertide-combat-" + Guid.NewGuid().ToString("N"));
        UserData.Folder = m_UserData;
        Put("Bullet", bulletRows ?? Array.Empty<string>());
        Put("HitEffect", hitEffectRows ?? Array.Empty<string>());
        Put("Buff", buffRows ?? Array.Empty<string>());
        Put("Skill", skillRows ?? Array.Empty<string>());
        roleRows ??= Array.Empty<string>();
        Put("Role", roleRows);
        // Test roles wear the walker's body.
        Put("Entity", roleRows.Select(r => r.Split('\t')[0] + (r.Split('\t')[4] == "1" ? "\tHero\t0" : "\tZombie_Walker\t0")).Concat(TestEntities).Concat(entityRows ?? Array.Empty<string>()).ToArray());
        S.Save.RegistDataModule<PlayerDataModule>();
        foreach (var asset in new[] { "Hero", "Hero_Rook", "Zombie_Walker", "Zombie_Runner" })
            S.Resources.Add($"Assets/Res/Entity/Role/{asset}.prefab", RoleTemplate(asset));
        S.Resources.Add("Assets/Res/Entity/Bullet/Bullet_Bite.prefab", BulletTemplate("Bullet_Bite", 0.6f));
        // The main hero comes with its saved pistol.
        S.Resources.Add("Assets/Res/Entity/Weapon/Weapon_101001.prefab", new GameObject("Weapon_101001"));
        S.Resources.Add("Assets/Res/Entity/Bullet/Bullet_Test.prefab", BulletTemplate("Bullet_Test", 0.3f));
        // The main hero is born with its blade ring.
        S.Resources.Add("Assets/Res/Entity/Bullet/Bullet_320101.prefab", BulletTemplate("Bullet_320101", 0.45f));
        S.Resources.Add("Assets/Res/Entity/Skill/Skill_Bite.prefab", BiteTemplate());
        foreach (var e in new[] { "Effect_Heal", "Effect_Spark", "Effect_Blood", "Effect_DeathPuff", "Effect_RingFlash" })
        {
            var effect = new GameObject(e);
            effect.AddComponent<EffectExtension>();
            S.Resources.Add($"Assets/Res/Entity/Effect/{e}.prefab", effect);
        }
        Ground = new GameObject("Ground") { layer = Layers.Ground };
        Ground.transform.position = new Vector3(0, -1, 0);
        Ground.AddComponent<BoxCollider>().size = new Vector3(60, 2, 60);
    }

    /// <summary>A role body as the role builder makes it, with three body nodes (feet, waist, chest).</summary>
    static GameObject RoleTemplate(string name)
    {
        var go = new GameObject(name) { layer = name.StartsWith("Zombie") ? Layers.Enemy : Layers.Hero };
        go.AddComponent<Rigidbody>().mass = 2;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = 0.35f;
        capsule.height = 1.8f;
        capsule.center = new Vector3(0, 0.9f, 0);
        var ext = go.AddComponent<RoleExtension>();
        if (name.StartsWith("Zombie"))
        {
            go.AddComponent<RoleSkillExtension>();
            ext.InitSkills.Add(200011);
        }
        for (int i = 0; i < 3; i++)
        {
            var node = new GameObject("Node" + i);
            node.transform.SetParent(go.transform, false);
            node.transform.localPosition = new Vector3(0, 0.6f * i, 0);
            ext.m_BodyNodes.Add(node.transform);
        }
        return go;
    }

    /// <summary>Shows a role of that row and waits the frames its template needs to load.</summary>
    public Role Show(int typeId, CampType camp, bool inCtrl = false, Vector3? at = null, Action<RoleData>? fill = null)
    {
        var entities = Game_.Entity;
        var data = new RoleData(entities.GenerateSerialId(), typeId, camp, inCtrl, false) { Position = at ?? Vector3.Zero };
        fill?.Invoke(data);
        entities.ShowRole<Role>(data, camp);
        S.Host.Step(2);
        var role = entities.GetGameEntity(data.Id) as Role;
        Assert.NotNull(role);
        return role!;
    }

    /// <summary>Test rows: 9000xx bullets show the small test template.</summary>
    static readonly string[] TestEntities = Enumerable.Range(900001, 9).Select(id => id + "\tBullet_Test\t0").ToArray();

    /// <summary>The shipped walker's row under another id, with some columns changed by name.</summary>
    public static string RoleRow(int id, params (string Column, string Value)[] changes) => RoleRow(id, 20001, changes);

    public static string RoleRow(int id, int baseId, params (string Column, string Value)[] changes)
    {
        var lines = File.ReadAllLines(Path.Combine(RepoPaths.TableSources, "Role.tsv"));
        var names = lines[0].Split('\t');
        var cells = lines.First(l => l.StartsWith(baseId + "\t")).Split('\t');
        cells[0] = id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var (column, value) in changes) cells[Array.IndexOf(names, column)] = value;
        return string.Join("\t", cells);
    }

    void Put(string table, string[] rows)
    {
        var shipped = File.ReadAllLines(Path.Combine(RepoPaths.TableSources, table + ".tsv")).Where(l => l.Length > 0);
        var compiled = Ashveil.TableCompiler.Compiler.Compile(table, string.Join("\n", shipped.Concat(rows)) + "\n");
        Assert.True(compiled.Ok, string.Join("; ", compiled.Errors));
        S.PutTable(table, compiled.Bytes!);
    }

    /// <summary>The bite as the combat builder writes it: the "Attack" cast with its sound, one short bullet in front.</summary>
    public static GameObject BiteTemplate()
    {
        var go = new GameObject("Skill_Bite");
        var p = go.AddComponent<SkillParameter>();
        p.Cast = new SkillParameter.StSkillParameter { anim = "Attack", fullBody = true, soundID = 311, effect = Array.Empty<int>() };
        p.StartAt = StartAt.Self;
        p.EndOn = FinishOn.CastFinish;
        var booster = go.AddComponent<ProjectileBooster>();
        booster._bullets = new[] { new SkillLogic.StLogicBullet(400101, new Vector3(0.9f, 1, 0), 0, 0, 0, 0, null) };
        return go;
    }

    public static GameObject BulletTemplate(string name, float radius)
    {
        var go = new GameObject(name);
        var sphere = go.AddComponent<SphereCollider>();
        sphere.radius = radius;
        sphere.isTrigger = true;
        go.AddComponent<BulletExtension>();
        return go;
    }

    /// <summary>Shows a bullet of the row fired by the role (its own projectile) and returns it once shown.</summary>
    public Bullet? Fire(int bulletId, Role owner, Action<BulletData>? fill = null, bool pooledRecord = false)
    {
        int id = Game_.Entity.GenerateSerialId();
        var data = pooledRecord ? BulletData.ForRole(id, bulletId, owner, owner.Atk, owner.Id, 0) : new BulletData(id, bulletId, owner, owner.Atk, owner.Id, 0);
        fill?.Invoke(data);
        Game_.Entity.ShowBullet<Bullet>(data);
        // The first show of a template loads it a frame later; pooled ones show at once.
        S.Host.StepUntil(() => Game_.Entity.HasEntity(data.Id), 3);
        return Game_.Entity.GetGameEntity(data.Id) as Bullet;
    }

    public T? Entity<T>(int id) where T : class => Game_.Entity.GetGameEntity(id) as T;

    public void Frames(int n) => S.Host.Step(n);

    /// <summary>Every shown entity logic of that type.</summary>
    public IEnumerable<T> All<T>() where T : class => Game_.Entity.GetAllLoadedEntities().Select(e => e.Logic as T).Where(l => l != null)!;

    public bool Warned => S.LogLines.Any(l => l.Level >= LogLevel.Warning);

    public void Dispose()
    {
        S.Dispose();
        UserData.Folder = null!;
        try { if (Directory.Exists(m_UserData)) Directory.Delete(m_UserData, true); } catch (IOException) { }
    }
}
