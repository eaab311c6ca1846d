using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;
using BenchmarkDotNet.Attributes;

namespace Ashveil.Benchmarks;

/// <summary>The fight's templates plus one bench projectile: a trigger sphere of the far kind, level at its height.</summary>
sealed class BulletTemplateBackend : IResourceBackend
{
    readonly BiteTemplateBackend m_Fight = new();
    readonly GameObject m_Bullet;

    public BulletTemplateBackend()
    {
        m_Bullet = new GameObject("Bullet_Bench") { layer = Layers.HeroProjectile };
        var sphere = m_Bullet.AddComponent<SphereCollider>();
        sphere.radius = 0.15f;
        sphere.isTrigger = true;
        m_Bullet.AddComponent<BulletFar>().m_OnTheGround = false;
        m_Bullet.SetActive(false);
    }

    public void LoadAsset(string assetName, Type? assetType, int priority, Ashveil.Framework.Resource.LoadAssetSuccessCallback success, Ashveil.Framework.Resource.LoadAssetFailureCallback failure, object? userData)
    {
        if (assetName == "Assets/Res/Entity/Bullet/Bullet_Bench.prefab") success(assetName, m_Bullet, 0f, userData);
        else m_Fight.LoadAsset(assetName, assetType, priority, success, failure, userData);
    }

    public void UnloadAsset(object asset) { }
    public GameObject? Instantiate(object asset, Transform? parent) => asset is GameObject go ? EngineObject.Instantiate(go, parent) : null;
}

/// <summary>
/// One fixed step of a fight's projectiles, headless: live bullets of five fly types (straight, accelerating,
/// lobbed, homing, returning) among 100 zombie capsules and 200 walls, ten of them recycled each step.
/// Zero bullets measures the same step with none in flight.
/// </summary>
[MemoryDiagnoser]
public class BulletBenchmarks
{
    [Params(0, 300)]
    public int Bullets;

    static readonly int[] Kinds = { 390001, 390002, 390004, 390006, 390007 };
    const int Recycled = 10;
    // One row per fly type measured, all on one bench template.
    static readonly string[] BenchRows =
    {
        "390001\t1\t3\t0\t0\t0\t1\t0\t[20]\t99\t0\t0\t\t\t600101\t",
        "390002\t1\t3\t0\t0\t0\t2\t0\t[10,30,6]\t99\t0\t0\t\t\t600101\t",
        "390004\t1\t3\t0\t0\t0\t4\t0\t[0.6,1.2,2,10]\t99\t0\t0\t\t\t600101\t",
        "390006\t1\t3\t0\t0\t0\t6\t0\t[0.2,12,90,180,5,0,30]\t99\t0\t0\t\t\t600101\t",
        "390007\t1\t3\t0\t0\t0\t7\t0\t[14,10,16,0.1,360,1]\t99\t0\t0\t\t\t600101\t",
    };
    readonly Queue<int> m_Live = new();
    Role m_Owner = null!;
    EntityComponent m_Entities = null!;
    int m_Next;

    [GlobalSetup]
    public void Setup()
    {
        m_Entities = BenchWorld.Start(() => new BulletTemplateBackend(), new[] { "Role", "Entity", "Animation", "Sound", "Bullet", "HitEffect", "Effect", "Skill" }, BenchWorld.FightGroups, name => name switch
        {
            "Bullet" => BenchRows,
            "Entity" => Kinds.Select(k => k + "\tBullet_Bench\t0"),
            _ => null,
        });
        FightScene.Build(targets: 100, walls: 200);

        var hero = new RoleData(m_Entities.GenerateSerialId(), 999, CampType.Hero, false, false) { Position = FightScene.Hero };
        m_Entities.ShowRole<Role>(hero, CampType.Hero);
        for (int i = 0; i < 3; i++) EngineLoop.Frame(Time.fixedDeltaTime);
        m_Owner = m_Entities.GetGameEntity(hero.Id) as Role ?? throw new InvalidOperationException("the hero was not shown");
        // A pool's worth of records and instances first, so the measured steps only reuse.
        for (int i = 0; i < Bullets + 4 * Recycled; i++) Fire();
        for (int i = 0; i < 200; i++) Step();
        if (Bullets > 0 && m_Live.Count < Bullets / 2) throw new InvalidOperationException($"only {m_Live.Count} bullets in flight");
    }


    void Fire()
    {
        int kind = Kinds[m_Next % Kinds.Length];
        var data = WeaponRecordPool.Bullet(m_Entities, kind, m_Owner, 10, 101001, 1);
        if (data == null) return;
        data.InitAngle = (m_Next * 37) % 360;
        data.ShootPos = FightScene.Hero + new Vector3(0, 0.5f, 0);
        data.m_DestPos = data.ShootPos + AimTools.RotationVector3(new Vector3(6, 0, 0), data.InitAngle);
        m_Next++;
        m_Entities.ShowBullet<Bullet>(data);
        m_Live.Enqueue(data.Id);
    }

    /// <summary>One fixed step with the oldest ten bullets (gone or not) replaced by new ones.</summary>
    [Benchmark]
    public void Step()
    {
        if (Bullets > 0)
        {
            for (int i = 0; i < Recycled && m_Live.Count > 0; i++)
            {
                int id = m_Live.Dequeue();
                if (m_Entities.HasEntity(id)) m_Entities.HideEntity(id);
            }
            while (m_Live.Count < Bullets) Fire();
        }
        EngineLoop.Frame(Time.fixedDeltaTime);
    }
}
