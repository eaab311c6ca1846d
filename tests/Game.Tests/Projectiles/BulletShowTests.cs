/*
 * Fires projectiles in a CombatWorld, steps it by whole frames and checks what happens around the
 * end of their flight: riding the owner, children made late or in a burst, tails that go on
 * fading, and a line tied to two roles. Each test builds a template GameObject, registers it under
 * the single test prefab path and only then fires. The bullet rows decide lifetime, the template's
 * components decide behaviour. Several tests fire again after a projectile has ended, because a
 * reused copy must carry nothing over from its earlier flight.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Tests.Combat;
using Ashveil.Tests.Services;

namespace Ashveil.Tests.Projectiles;

/// <summary>Projectile kinds held by their owner, delayed children and tails that outlive the body.</summary>
public class BulletShowTests
{
    /// <summary>
    /// The camp is passed with each Show, so this one role id serves as the hero and, in the line
    /// test, as the zombie too.
    /// </summary>
    const int Rook = 10001;
    // 900001 a harmless straight shot (the child); 900003 lives 0.04 s; 900004 never ends by itself.
    static readonly string[] Rows =
    {
        "900001\t1\t0.5\t0\t0\t0\t1\t0\t[10]\t1\t0\t0\t\t\t1001\t",
        "900003\t1\t0.04\t0\t0\t0\t0\t0\t\t1\t0\t0\t\t\t1001\t",
        "900004\t1\t0\t0\t0\t0\t0\t0\t\t1\t0\t0\t\t\t1001\t",
    };

    sealed class HeldKind : BulletExtension
    {
        public override bool GetAttachOnRole() => true;
        public override int GetBodyNode() => 1;
    }

    sealed class BurstKind : BulletExtension
    {
        /// <summary>
        /// Set on the template before anything is fired; the fired copy is expected to burst into
        /// the same entries.
        /// </summary>
        public stHittedBullet[] Children = Array.Empty<stHittedBullet>();
        public override stHittedBullet[]? GetHittedBullets() => Children;
    }

    static void UseTemplate(CombatWorld w, GameObject template) => w.S.Resources.Add("Assets/Res/Entity/Bullet/Bullet_Test.prefab", template);

    /// <summary>
    /// Returns the object unregistered, so a test can still set fields or hang parts on it before
    /// handing it to UseTemplate.
    /// </summary>
    static GameObject Template<TKind>() where TKind : BulletExtension, new()
    {
        var go = new GameObject("Bullet_Test");
        var sphere = go.AddComponent<SphereCollider>();
        sphere.radius = 0.3f;
        sphere.isTrigger = true;
        go.AddComponent<TKind>();
        return go;
    }

    [Fact]
    public void A_held_kind_rides_its_owners_body_node_and_one_whose_owner_is_gone_is_never_fired()
    {
        using var w = new CombatWorld(Rows);
        UseTemplate(w, Template<HeldKind>());
        var hero = w.Show(Rook, CampType.Hero, at: new Vector3(3, 0, 1));
        var held = w.Fire(900004, hero)!;
        Assert.NotNull(held);
        Assert.Same(hero.m_Extension!.GetBodyNode(1), held.CachedTransform.parent);

        // The callback overwrites the owner id the hero would have given with one that no shown
        // role has.
        var orphan = w.Fire(900004, hero, d => d.m_OwnerId = 987654);
        w.Frames(3);
        // Either answer passes: no projectile at all, or one that is gone within three frames. The
        // log line below ties the refusal to the missing owner, and the first projectile must come
        // through untouched.
        Assert.True(orphan == null || !orphan.Available);
        Assert.Contains(w.S.LogLines, l => l.Text.Contains("held by role 987654, which is gone"));
        Assert.True(held.Available);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_delayed_child_comes_outside_a_fight_even_when_its_parent_was_reused_meanwhile(bool reuseParent)
    {
        using var w = new CombatWorld(Rows);
        // Pins the setting: without a fight controller, the child's delay has only the timer heap
        // to run on.
        Assert.Null(FightGameController.Instance);
        var template = Template<BurstKind>();
        template.GetComponent<BurstKind>()!.Children = new[]
        {
            new BulletExtension.stHittedBullet { bulletId = 900001, beginTime = 0.1f, activeType = BulletActiveType.TimeUp },
        };
        UseTemplate(w, template);
        var hero = w.Show(Rook, CampType.Hero);
        var start = new Vector3(4, 1, -2);
        var parent = w.Fire(900003, hero, d => d.ShootPos = start)!;
        // Four frames outlast the parent's 0.04 s, so its time-out has queued the child, but the
        // 0.1 s delay has not run.
        w.Frames(4);
        Assert.False(parent.Available);
        Assert.DoesNotContain(w.All<Bullet>(), b => b.Data?.TypeId == 900001);
        if (reuseParent)
        {
            // Takes place while the child is still pending. If the child read its start from the
            // live parent, it would appear near (-5, 5) instead of (4, -2) and the position checks
            // below would fail.
            var again = w.Fire(900004, hero, d => d.ShootPos = new Vector3(-5, 1, 5))!;
            Assert.True(again.Available);
        }
        // The game's entry ticks the heap each frame; this host has none.
        TimerHeap.Tick(0.05f);
        w.Frames(2);
        Assert.DoesNotContain(w.All<Bullet>(), b => b.Data?.TypeId == 900001);
        // 0.05 + 0.06 = 0.11 s passes the 0.1 s delay, where the first tick alone fell short of
        // it. The frames after each tick give the child time to be shown.
        TimerHeap.Tick(0.06f);
        w.Frames(2);
        var child = Assert.Single(w.All<Bullet>(), b => b.Data?.TypeId == 900001);
        Assert.Equal(start.X, child.Data!.ShootPos.X, 3);
        Assert.Equal(start.Z, child.Data.ShootPos.Z, 3);
        Assert.False(w.Warned);
    }

    [Fact]
    public void A_burst_once_its_copies_are_warm_takes_its_childrens_records_from_the_pool()
    {
        using var w = new CombatWorld(Rows);
        var template = Template<BurstKind>();
        // Both entries name HitRole alone, so they answer the Explode call below.
        template.GetComponent<BurstKind>()!.Children = new[]
        {
            new BulletExtension.stHittedBullet { bulletId = 900001, activeType = BulletActiveType.HitRole, staticAngle = 30 },
            new BulletExtension.stHittedBullet { bulletId = 900001, activeType = BulletActiveType.HitRole, staticAngle = -30 },
        };
        UseTemplate(w, template);
        var hero = w.Show(Rook, CampType.Hero);
        // Overwritten in every round and asserted after the loop, so only the third round must be
        // free of allocation; the earlier ones may fill the pools.
        long made = -1;
        for (int round = 0; round < 3; round++)
        {
            var parent = w.Fire(900004, hero, pooledRecord: true)!;
            w.Frames(1);
            // The count covers this thread and encloses Explode alone. Frames, LINQ and asserts
            // allocate, so they must stay outside the two readings.
            long before = GC.GetAllocatedBytesForCurrentThread();
            parent.Explode(BulletActiveType.HitRole);
            made = GC.GetAllocatedBytesForCurrentThread() - before;
            // The first round builds the children's copies a frame later.
            w.Frames(1);
            var children = w.All<Bullet>().Where(b => b.Data?.TypeId == 900001 && b.Available).ToList();
            Assert.Equal(2, children.Count);
            Assert.Equal(hero.Id, children[0].Data!.OwnerId);
            // The children live 0.5 s; the next round finds their copies and records free.
            w.Frames(30);
        }
        Assert.Equal(0, made);
        Assert.False(w.Warned, string.Join("\n", w.S.LogLines));
    }

    [Fact]
    public void Tails_fade_after_the_body_and_a_fade_cut_short_leaves_the_reused_projectile_whole()
    {
        using var w = new CombatWorld(Rows);
        var template = Template<BulletExtension>();
        // Authored off, as a grenade's landing warning is: no show or fade turns it on.
        var warning = new GameObject("Warning");
        warning.transform.SetParent(template.transform, false);
        warning.SetActive(false);
        var smoke = new GameObject("Smoke");
        smoke.transform.SetParent(template.transform, false);
        var body = new GameObject("Body");
        body.transform.SetParent(template.transform, false);
        var tail = template.AddComponent<BulletTail>();
        // Two clocks run from the hide: the smoke goes after 0.5 s, the whole projectile after 1
        // s. The body is not listed as a tail, so it goes at once.
        tail.m_RemoveTime = 1;
        tail.m_Tails = new[] { new BulletTail.stBulletTail { tail = smoke.transform, removeTime = 0.5f } };
        UseTemplate(w, template);
        var hero = w.Show(Rook, CampType.Hero);

        var first = w.Fire(900004, hero)!;
        var parts = first.CachedTransform;
        // Looks parts up by name prefix under the first projectile's transform. It stays valid for
        // the second and third shots only because Assert.Same proves they are the same object.
        Transform Part(string name) => Enumerable.Range(0, parts.childCount).Select(parts.GetChild).Single(c => c.gameObject.name.StartsWith(name));
        w.Frames(1);
        first.HideThis(false);
        // While tails fade the projectile still counts as available, yet it must no longer hurt.
        Assert.True(first.Available);
        Assert.False(Part("Body").gameObject.activeSelf);
        Assert.True(Part("Smoke").gameObject.activeSelf);
        Assert.True(first.IsHideDamage());
        w.Frames(30);
        Assert.False(Part("Smoke").gameObject.activeSelf);
        w.Frames(30);
        Assert.False(first.Available);

        // The next one is cut short by the scene clearing while its tails fade.
        var second = w.Fire(900004, hero)!;
        Assert.Same(first, second);
        Assert.True(Part("Body").gameObject.activeSelf && Part("Smoke").gameObject.activeSelf);
        w.Frames(1);
        second.HideThis(false);
        // Ends the projectile by id in mid-fade, so the tail's own clock never finishes; the next
        // shot must still find body and smoke switched on.
        AimTools.HideEntity(second.Id);
        w.Frames(2);
        var third = w.Fire(900004, hero)!;
        Assert.Same(first, third);
        Assert.True(Part("Body").gameObject.activeSelf && Part("Smoke").gameObject.activeSelf);
        // Restoring has to switch on just what the fade switched off. Turning on every child would
        // light this one.
        Assert.False(Part("Warning").gameObject.activeSelf);
    }

    [Fact]
    public void A_line_between_two_roles_spans_them_and_goes_the_frame_after_one_end_does()
    {
        using var w = new CombatWorld(Rows);
        var go = new GameObject("Bullet_Test");
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(1, 0.4f, 0.3f);
        box.isTrigger = true;
        go.AddComponent<BulletLineMid>();
        var lineObject = new GameObject("Line");
        lineObject.transform.SetParent(go.transform, false);
        lineObject.AddComponent<LineRenderer>();
        UseTemplate(w, go);
        var hero = w.Show(Rook, CampType.Hero, at: new Vector3(0, 0, 0));
        var zombie = w.Show(Rook, CampType.Zombie, at: new Vector3(6, 0, 8));
        var line = w.Fire(900004, hero)!;
        var kind = line.GetComponent<BulletLineMid>()!;
        // The ends are given as entity ids after firing; until then the line has no roles to span.
        kind.OnBind(hero.Id, zombie.Id);
        w.Frames(1);
        // Read from the transforms, not from the spawn points, as showing a role may set its
        // height. At equal heights the ends are 10 apart (6 and 8 along the axes), so the box
        // becomes 10 long and keeps its 0.4 and 0.3.
        var a = hero.CachedTransform.position;
        var b = zombie.CachedTransform.position;
        Assert.Equal((a + b) / 2, line.CachedTransform.position);
        Assert.Equal(new Vector3(Vector3.Distance(a, b), 0.4f, 0.3f), line.GetComponent<BoxCollider>()!.size);
        Assert.Equal((a, b), (kind.m_Line!.GetPosition(0), kind.m_Line.GetPosition(1)));
        Game_.Entity.HideEntity(zombie.Id);
        w.Frames(2);
        Assert.False(line.Available);
        // The binding must be cleared as the line goes, or a reused copy would start out tied to
        // an old role.
        Assert.Equal(0, kind.m_BindSid);
    }
}
