using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.Actors;
using Ashveil.Tests.DataTables;

namespace Ashveil.Tests.Weapons;

/// <summary>Stands in for the shot logic: each shot takes its rounds at once and is remembered by the step it came in.</summary>
public sealed class CountingLogic : WeaponLogic
{
    public int Shots, Aborts;
    public override void Aborted()
    {
        base.Aborted();
        Aborts++;
    }

    public override void Use()
    {
        base.Use();
        Shots++;
        _weapon?.AddBullet(-_weapon.GetCost());
    }
}

/// <summary>
/// The role world with the shipped weapon rows plus those a test adds, a weapon template whose logic counts shots,
/// and a camera looking straight down at x ∈ [−5.3, 5.3], z ∈ [−1.5, 21.5] so targets in front are in view.
/// </summary>
sealed class WeaponWorld : IDisposable
{
    public readonly RoleWorld W;
    public Services.Services S => W.S;

    /// <summary>weaponRows: Weapon rows (tab-separated) added to the shipped ones, each shown with the counting template.</summary>
    public WeaponWorld(params string[] weaponRows)
    {
        // The role world names one template for the Entity rows of the extra Role rows it is given; a copy of
        // the main hero's row under each weapon id gives each weapon an Entity row, shown with that template.
        var ids = weaponRows.Select(r => r.Split('\t')[0]).ToArray();
        var heroRow = File.ReadAllLines(Path.Combine(RepoPaths.TableSources, "Role.tsv")).First(l => l.StartsWith("999\t"));
        W = new RoleWorld(Array.Empty<string>(), ids.Select(id => id + heroRow.Substring(3)).ToArray());
        Put("Weapon", weaponRows);
        S.LoadTable("Bullet");
        S.LoadTable("Effect");
        Put("Item", ids.Select(id => $"{id}\t1\t1\tItem_{id}\t1\t0\t1\t1\t{id}\t{id}\ttrue\t\t\t1").ToArray());
        S.Resources.Add("Assets/Res/Entity/Weapon/Weapon_101001.prefab", Template("101001"));
        S.Resources.Add("Assets/Res/Entity/Weapon/Zombie_Walker.prefab", Template("test"));
        var camGo = new GameObject("Main Camera");
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        camGo.transform.position = new Vector3(0, 20, 10);
        camGo.transform.rotation = Rotation.Euler(90, 0, 0);
        new GameObject("Cameras").AddComponent<CameraController>().m_MainCamera = cam;
    }

    void Put(string table, string[] rows)
    {
        var shipped = File.ReadAllLines(Path.Combine(RepoPaths.TableSources, table + ".tsv")).Where(l => l.Length > 0);
        var compiled = Ashveil.TableCompiler.Compiler.Compile(table, string.Join("\n", shipped.Concat(rows)) + "\n");
        Assert.True(compiled.Ok, string.Join("; ", compiled.Errors));
        S.PutTable(table, compiled.Bytes!);
    }

    /// <summary>Replaces the pistol's template by one whose booster fires these entries (bullet id, delay), from the parameter's start.</summary>
    public void Booster(StartAt startAt, bool randomOne, params (int Bullet, float Delay)[] entries) => Booster(startAt, randomOne, false, entries);

    /// <summary>fromMuzzle: the entries start at the template's "Muzzle" child, 0.5 m ahead and 1 m up.</summary>
    public void Booster(StartAt startAt, bool randomOne, bool fromMuzzle, params (int Bullet, float Delay)[] entries)
    {
        var go = new GameObject("Weapon_101001");
        Transform? muzzle = null;
        if (fromMuzzle)
        {
            muzzle = new GameObject("Muzzle").transform;
            muzzle.SetParent(go.transform, false);
            muzzle.localPosition = new Vector3(0.5f, 1, 0);
        }
        go.AddComponent<NewWeaponParameter>().StartAt = startAt;
        var booster = go.AddComponent<WeaponProjectileBooster>();
        booster._RandomOne = randomOne;
        foreach (var (bullet, delay) in entries) booster._bullets.Add(new SkillLogic.StLogicBullet(bullet, Vector3.Zero, 0, delay, 0, 0, muzzle));
        S.Resources.Add("Assets/Res/Entity/Weapon/Weapon_101001.prefab", go);
        var round = new GameObject("Bullet_300101");
        var sphere = round.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        round.AddComponent<BulletExtension>();
        S.Resources.Add("Assets/Res/Entity/Bullet/Bullet_300101.prefab", round);
    }

    static GameObject Template(string id)
    {
        var go = new GameObject("Weapon_" + id);
        go.AddComponent<NewWeaponParameter>();
        go.AddComponent<CountingLogic>();
        return go;
    }

    /// <summary>The main hero at the origin facing +x, in control, carrying the weapon of that row.</summary>
    public (Role Hero, Weapon Weapon) Hero(int weaponId = 101001, int clip = 12, int reserve = 108, int typeId = 999, CampType camp = CampType.Hero)
    {
        var hero = W.Show(typeId, camp, inCtrl: true);
        hero.AddWeapon(new WeaponItemData(weaponId, 1, clip, reserve));
        W.Frames(2);
        var weapon = hero.m_Weapon.CurWeapon;
        Assert.True(weapon != null, string.Join("\n", S.LogLines));
        return (hero, weapon!);
    }

    /// <summary>A walker the hero's search can find: tagged an enemy.</summary>
    public Role Zombie(Vector3 at)
    {
        var z = W.Show(20001, CampType.Zombie, at: at);
        z.gameObject.tag = "Enemy";
        z.LockAi = true;
        return z;
    }

    public void Dispose() => W.Dispose();
}
