using System.Numerics;
using System.Reflection;
using Ashveil.Engine;
using Ashveil.Tests.Combat;

namespace Ashveil.Tests.Projectiles;

/// <summary>How many role or wall hits a projectile takes before it ends, and which causes burst it into children.</summary>
public class PierceTests
{
    const int Rook = 10001, Soft = 29201, Hard = 29202;
    // 900005: pierce 3, any number of hits; 900006: pierce 3, one hit; 900007: the child. None ends by itself.
    static readonly string[] Rows =
    {
        "900005\t1\t0\t0\t0\t0\t0\t0\t\t3\t0\t0\t\t\t1001\t",
        "900006\t1\t0\t0\t0\t0\t0\t0\t\t3\t1\t0\t\t\t1001\t",
        "900007\t1\t0.5\t0\t0\t0\t0\t0\t\t1\t0\t0\t\t\t1001\t",
    };
    static readonly string[] Roles =
    {
        CombatWorld.RoleRow(Soft, ("CrossValue", "1")),
        CombatWorld.RoleRow(Hard, ("CrossValue", "5")),
    };

    sealed class BurstKind : BulletExtension
    {
        public stHittedBullet[] Children = Array.Empty<stHittedBullet>();
        public override stHittedBullet[]? GetHittedBullets() => Children;
    }

    [Theory]
    // Pierce 3 against roles worth 1 ends at the third hit, against one worth 5 at the first; a hit count of 1 ends at the first.
    [InlineData(900005, Soft, 3)]
    [InlineData(900005, Hard, 1)]
    [InlineData(900006, Soft, 1)]
    public void A_projectile_ends_when_its_pierce_or_hit_count_is_spent(int bullet, int role, int hits)
    {
        using var w = new CombatWorld(Rows, Roles);
        var hero = w.Show(Rook, CampType.Hero);
        var shot = w.Fire(bullet, hero)!;
        for (int i = 1; i <= hits; i++)
        {
            Assert.True(shot.Available, $"gone before hit {i}");
            shot.OnHittedRole(w.Show(role, CampType.Zombie, at: new Vector3(5 * i, 0, 5)));
            w.Frames(1);
        }
        Assert.False(shot.Available);
    }

    [Theory]
    // activeType 0 bursts on every cause; 6 (ground and role) on those two, not at time-out.
    [InlineData(0, BulletActiveType.TimeUp, true)]
    [InlineData(0, BulletActiveType.CollisionWall, true)]
    [InlineData((int)(BulletActiveType.OnGround | BulletActiveType.HitRole), BulletActiveType.OnGround, true)]
    [InlineData((int)(BulletActiveType.OnGround | BulletActiveType.HitRole), BulletActiveType.HitRole, true)]
    [InlineData((int)(BulletActiveType.OnGround | BulletActiveType.HitRole), BulletActiveType.TimeUp, false)]
    public void A_child_entry_bursts_on_the_causes_it_names(int activeType, BulletActiveType cause, bool bursts)
    {
        using var w = new CombatWorld(Rows, Roles);
        var template = new GameObject("Bullet_Test");
        var sphere = template.AddComponent<SphereCollider>();
        sphere.radius = 0.3f;
        sphere.isTrigger = true;
        template.AddComponent<BurstKind>().Children = new[]
        {
            new BulletExtension.stHittedBullet { bulletId = 900007, activeType = (BulletActiveType)activeType },
        };
        w.S.Resources.Add("Assets/Res/Entity/Bullet/Bullet_Test.prefab", template);
        var hero = w.Show(Rook, CampType.Hero);
        // Up in the air: the ground would burst it on its own.
        var shot = w.Fire(900005, hero, d => d.ShootPos = new Vector3(0, 5, 0))!;
        int shotId = shot.Id;
        shot.Explode(cause);
        w.Frames(2);
        Assert.Equal(bursts, w.All<Bullet>().Any(b => b.Available && b.Data?.TypeId == 900007));
        Assert.Equal(!bursts, Game.Entity.HasEntity(shotId));
    }

    [Theory]
    // Each bounce costs 30. 100 leaves 70, 40, 10 and the fourth wall gives -20: gone, without the wall's spark.
    // 90 leaves 60, 30, 0 and the fourth wall finds nothing left: gone, with the spark.
    [InlineData(100, false)]
    [InlineData(90, true)]
    public void A_bouncing_projectile_takes_three_walls_and_ends_at_the_fourth(int budget, bool lastSpark)
    {
        using var w = new CombatWorld(Rows, Roles);
        var template = new GameObject("Bullet_Test");
        var sphere = template.AddComponent<SphereCollider>();
        sphere.radius = 0.3f;
        sphere.isTrigger = true;
        var far = template.AddComponent<BulletFar>();
        far.m_DestoryOnHitWall = true;
        far.m_BounceValue = budget;
        w.S.Resources.Add("Assets/Res/Entity/Bullet/Bullet_Test.prefab", template);
        var wall = new GameObject("Wall") { layer = Layers.Obtacles };
        wall.transform.position = new Vector3(20, 5, 20);
        var wallCollider = wall.AddComponent<BoxCollider>();
        var hero = w.Show(Rook, CampType.Hero);
        var shot = w.Fire(900005, hero, d => d.ShootPos = new Vector3(0, 5, 0))!;
        int sparks = 0;
        EventHandler<Ashveil.Framework.Event.GameEventArgs> onShow = (_, e) =>
        {
            if (e is Ashveil.Framework.Event.ShowEntitySuccessEventArgs { Entity.Logic: Effect { Data.TypeId: 50101 } }) sparks++;
        };
        Game.Event.Subscribe(Ashveil.Framework.Event.ShowEntitySuccessEventArgs.EventId, onShow);
        try
        {
            for (int i = 1; i <= 3; i++)
            {
                s_TriggerEnter.Invoke(shot, new object[] { wallCollider });
                w.Frames(2);
                Assert.True(shot.Available, $"gone at wall {i}");
            }
            Assert.Equal(0, sparks);
            s_TriggerEnter.Invoke(shot, new object[] { wallCollider });
            w.Frames(3);
            Assert.False(shot.Available);
            Assert.Equal(lastSpark ? 1 : 0, sparks);
        }
        finally { Game.Event.Unsubscribe(Ashveil.Framework.Event.ShowEntitySuccessEventArgs.EventId, onShow); }
    }

    // The wall contact as the physics step delivers it, without flying the round into a wall.
    static readonly MethodInfo s_TriggerEnter = typeof(Bullet).GetMethod("OnTriggerEnter", BindingFlags.Instance | BindingFlags.NonPublic)!;
}
