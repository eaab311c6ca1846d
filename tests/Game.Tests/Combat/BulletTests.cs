/*
 * Fires single projectiles and shows single effects in a small combat world, then checks where
 * they go, how long they last and what they leave behind. Rows supplies bullet records to most
 * tests, which step frames or seconds and look entities up by the id of the record that showed
 * them. Later tests turn to marks on a body, an area that hits at intervals, and the pools that
 * recycle bullet and effect records. Two things are reused separately: the bullet entity, which
 * comes back when a shot is fired after another has ended, and the data record it was shown with.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Tests.Services;

namespace Ashveil.Tests.Combat;

/// <summary>Projectiles on their own: placement, flight, lifetime, side, bad records; and timed effects.</summary>
public class BulletTests
{
    const int Rook = 10001, Walker = 20001;
    // Straight at 10 m/s for 0.09 s; a fly type this build has no mover for.
    static readonly string[] Rows =
    {
        "900001\t1\t0.09\t0\t0\t0\t1\t0\t[10]\t1\t0\t0\t\t\t1001\t",
        "900002\t1\t0.5\t0\t0\t0\t12\t0\t[10]\t1\t0\t0\t\t\t1001\t",
    };

    /// <summary>
    /// The heading is the initial angle plus the random angle, brought into 0 to 360: 0 with -5
    /// gives 355. Angles run from +X towards +Z, so 90 flies along +Z.
    /// </summary>
    [Theory]
    [InlineData(90f, 0, 90f)]
    [InlineData(0f, -5, 355f)]
    [InlineData(200f, 0, 200f)]
    public void A_straight_shot_flies_its_heading_and_lives_its_time_without_moving_on_its_first_step(float angle, int randomAngle, float heading)
    {
        using var w = new CombatWorld(Rows);
        var hero = w.Show(Rook, CampType.Hero, at: new Vector3(1, 0, 2));
        var start = hero.CachedTransform.position + new Vector3(0, 1, 0);
        var bullet = w.Fire(900001, hero, d => { d.InitAngle = angle; d.m_RandomAngle = randomAngle; d.ShootPos = start; })!;
        Assert.NotNull(bullet);
        Vector3 last = bullet.CachedTransform.position;
        int frames = 0;
        while (bullet.Available && frames++ < 20)
        {
            // The position is read before each step, so when the shot ends, last still holds a
            // place it had in flight and not whatever hiding did to it. The cap of 20 frames keeps
            // a shot that never ends from hanging the test.
            last = bullet.CachedTransform.position;
            w.Frames(1);
        }
        Assert.False(bullet.Available);
        // 0.09 s is reached after five steps; the first step does not move, so four steps of 0.2 m.
        var travel = last - start;
        Assert.Equal(0.8f, travel.Length(), 3);
        float rad = heading * MathF.PI / 180f;
        // Dividing by the length leaves only the direction to compare. For 200 degrees that is X =
        // -0.940 and Z = -0.342.
        Assert.Equal(MathF.Cos(rad), travel.X / travel.Length(), 3);
        Assert.Equal(MathF.Sin(rad), travel.Z / travel.Length(), 3);
        Assert.Equal(0f, travel.Y, 4);
    }

    [Fact]
    public void A_projectile_back_from_the_pool_as_another_kind_flies_that_kinds_way()
    {
        // A still accelerating kind on the same template: its stages must not steer the straight shot after it.
        using var w = new CombatWorld(Rows.Append("900003\t1\t0.05\t0\t0\t0\t2\t0\t[0,0,100]\t1\t0\t0\t\t\t1001\t").ToArray());
        var hero = w.Show(Rook, CampType.Hero, at: new Vector3(1, 0, 2));
        var start = hero.CachedTransform.position + new Vector3(0, 1, 0);
        var still = w.Fire(900003, hero, d => d.ShootPos = start)!;
        // The first shot must have ended before the next is fired, or its entity would not be free
        // for reuse.
        w.S.Host.StepUntil(() => !still.Available, 20);
        Assert.False(still.Available);
        var shot = w.Fire(900001, hero, d => { d.InitAngle = 0; d.ShootPos = start; })!;
        // Without this check the test could pass for the wrong reason, since a newly made entity
        // carries no stages from an earlier flight.
        Assert.Same(still, shot);
        Vector3 last = shot.CachedTransform.position;
        for (int frames = 0; shot.Available && frames < 20; frames++)
        {
            last = shot.CachedTransform.position;
            w.Frames(1);
        }
        // The same 0.8 m as a straight shot from a new entity, so neither the speed nor the
        // lifetime of the accelerating kind has stayed behind.
        Assert.Equal(0.8f, (last - start).Length(), 3);
        Assert.False(w.Warned, string.Join("\n", w.S.LogLines));
    }

    [Theory]
    [InlineData(CampType.Hero, Layers.HeroProjectile)]
    [InlineData(CampType.Zombie, Layers.EnemyProjectile)]
    public void A_shot_takes_its_owners_side(CampType camp, int layer)
    {
        using var w = new CombatWorld(Rows);
        // The bullet record is the same in both cases, so the layer can only come from the owner.
        var owner = w.Show(camp == CampType.Hero ? Rook : Walker, camp);
        var bullet = w.Fire(900001, owner)!;
        Assert.Equal(layer, bullet.gameObject.layer);
    }

    /// <summary>
    /// The two cases fail at different points: 123456 has no row at all, while 900002 has a row
    /// whose fly type, 12, has no mover.
    /// </summary>
    [Theory]
    [InlineData(123456, "没有这个投射物id=123456")]
    [InlineData(900002, "not support this flytype = 12, bullet id = 900002")]
    public void A_record_the_game_cannot_fly_is_logged_and_never_flies(int bulletId, string line)
    {
        using var w = new CombatWorld(Rows);
        var hero = w.Show(Rook, CampType.Hero);
        // The record is built here and not through Fire, so that its id is at hand to show that no
        // entity exists under it.
        var data = new BulletData(Game_.Entity.GenerateSerialId(), bulletId, hero, 10, hero.Id, 0);
        Game_.Entity.ShowBullet<Bullet>(data);
        w.Frames(3);
        Assert.Null(w.Entity<Bullet>(data.Id));
        // The whole text is compared, so rewording either log message breaks this test.
        Assert.Contains(w.S.LogLines, l => l.Text == line);
    }

    [Fact]
    public void A_free_effect_hides_after_its_lifetime_and_a_skill_effect_on_a_body_goes_when_the_skills_are_aborted()
    {
        using var w = new CombatWorld(Rows);
        var hero = w.Show(Rook, CampType.Hero, at: new Vector3(2, 0, 0));
        // Owner -1 ties the spark to no body, and it stays at the position it is given.
        var spark = new EffectData(Game_.Entity.GenerateSerialId(), 50101, -1) { Position = new Vector3(1, 1, 1), RandomAngle = 30 };
        var blood = new EffectData(Game_.Entity.GenerateSerialId(), 50102, hero.Id) { SkillCreate = true };
        var bulletBlood = new EffectData(Game_.Entity.GenerateSerialId(), 50102, hero.Id, true);
        // Two of the owner's skill effects around one that is not: each hides as the others are asked.
        var blood2 = new EffectData(Game_.Entity.GenerateSerialId(), 50102, hero.Id) { SkillCreate = true };
        foreach (var e in new[] { spark, blood, bulletBlood, blood2 }) Game_.Entity.ShowEffect<Effect>(e);
        w.Frames(2);
        var shown = w.Entity<Effect>(spark.Id)!;
        Assert.Equal(new Vector3(1, 1, 1), shown.CachedTransform.position);
        // The blood hangs from a node of the hero's body, so it travels with him.
        Assert.Same(hero.m_Extension!.GetBodyNode(2), w.Entity<Effect>(blood.Id)!.CachedTransform.parent);

        // FireNow runs the handlers before it returns, so the effects can be checked on the next
        // line without a step. Only those marked SkillCreate go; the other effect on the same body
        // stays.
        Game_.Event.FireNow(this, RoleAbortedSkillEventArgs.Create(hero.Id));
        Assert.Null(w.Entity<Effect>(blood.Id));
        Assert.Null(w.Entity<Effect>(blood2.Id));
        Assert.NotNull(w.Entity<Effect>(bulletBlood.Id));

        // Lifetimes are bracketed from here: the spark is still shown after 0.24 s and gone by
        // 0.34 s, while the remaining blood outlasts it and is gone by 0.64 s.
        w.S.Host.StepSeconds(0.24f);
        Assert.NotNull(w.Entity<Effect>(spark.Id));
        w.S.Host.StepSeconds(0.1f);
        Assert.Null(w.Entity<Effect>(spark.Id));
        Assert.NotNull(w.Entity<Effect>(bulletBlood.Id));
        w.S.Host.StepSeconds(0.3f);
        Assert.Null(w.Entity<Effect>(bulletBlood.Id));
    }

    [Fact]
    public void An_effect_on_a_slowed_body_runs_on_its_owners_clock_and_a_free_one_on_the_games()
    {
        using var w = new CombatWorld(Rows);
        var hero = w.Show(Rook, CampType.Hero);
        hero.CallTimeScale(0.5f);
        // 50011 heal: 1 s on the body; 50103 puff: 1.2 s where it was put.
        var heal = new EffectData(Game_.Entity.GenerateSerialId(), 50011, hero.Id);
        // The puff names the hero as owner too, so an owner alone does not put an effect on that
        // owner's clock.
        var puff = new EffectData(Game_.Entity.GenerateSerialId(), 50103, hero.Id) { Position = new Vector3(3, 0, 3) };
        Game_.Entity.ShowEffect<Effect>(heal);
        Game_.Entity.ShowEffect<Effect>(puff);
        w.Frames(2);
        // After 1.3 s of game time the body at half speed has lived 0.65 s, short of the heal's 1
        // s, while the puff has passed its 1.2 s. On the wrong clock each result would be
        // reversed.
        w.S.Host.StepSeconds(1.3f);
        Assert.Null(w.Entity<Effect>(puff.Id));
        Assert.NotNull(w.Entity<Effect>(heal.Id));
        hero.CallTimeScale(1f);
        // At full speed again the heal reaches 0.65 + 0.45 = 1.10 s of its owner's time and ends.
        w.S.Host.StepSeconds(0.45f);
        Assert.Null(w.Entity<Effect>(heal.Id));
    }

    /// <summary>
    /// Registers a bare object with an EffectExtension under the path of the named effect. It must
    /// run before the effect is shown, and the name must match the asset that the effect's row asks
    /// for.
    /// </summary>
    static void UseEffectTemplate(CombatWorld w, string name)
    {
        var effect = new GameObject(name);
        effect.AddComponent<EffectExtension>();
        w.S.Resources.Add($"Assets/Res/Entity/Effect/{name}.prefab", effect);
    }

    [Theory]
    // Frost sits round the hips, the flames at the feet of the body.
    [InlineData(Effect.FreezingMark, "Effect_Frost", HittedEffectType.Ice, HumanoidRig.Hips)]
    [InlineData(Effect.BurningMark, "Effect_Burn", HittedEffectType.Fire, HumanoidRig.Root)]
    public void A_mark_on_a_zombie_plays_its_hit_look_while_shown_and_a_preloaded_one_plays_nothing(int effectId, string asset, HittedEffectType look, string node)
    {
        using var w = new CombatWorld(Rows);
        UseEffectTemplate(w, asset);
        var zombie = w.Show(Rook, CampType.Zombie);
        // The preloaded mark goes first, while the zombie still has its Normal look; after a real
        // mark, a look set wrongly by the preload could not be told apart.
        var preload = new EffectData(Game_.Entity.GenerateSerialId(), effectId, zombie.Id) { PreLoad = true };
        Game_.Entity.ShowEffect<Effect>(preload);
        w.Frames(3);
        Assert.Null(w.Entity<Effect>(preload.Id));
        Assert.Equal(HittedEffectType.Normal, zombie.m_HittedEffectType);

        var mark = new EffectData(Game_.Entity.GenerateSerialId(), effectId, zombie.Id);
        Game_.Entity.ShowEffect<Effect>(mark);
        w.Frames(2);
        // GetBodyNode takes an index, so the node's name is turned into its place in
        // BodyNodeOrder. If that order changes, the test follows it.
        Assert.Same(zombie.m_Extension!.GetBodyNode(Array.IndexOf(HumanoidRig.BodyNodeOrder, node)), w.Entity<Effect>(mark.Id)!.CachedTransform.parent);
        Assert.Equal(look, zombie.m_HittedEffectType);
        // Hiding the mark must also undo the look, otherwise the zombie would stay frozen or
        // burning in appearance.
        Game_.Entity.HideEntity(mark.Id);
        w.Frames(1);
        Assert.Equal(HittedEffectType.Normal, zombie.m_HittedEffectType);
        Assert.DoesNotContain(w.S.LogLines, l => l.Level >= LogLevel.Error);
    }

    [Fact]
    public void An_explosion_turned_to_90_faces_a_yaw_within_its_ten_degree_spread()
    {
        using var w = new CombatWorld(Rows);
        UseEffectTemplate(w, "Effect_500301");
        // The spread is random, so one try could land in range by luck; twenty make a wrong spread
        // likely to show.
        for (int i = 0; i < 20; i++)
        {
            var data = new EffectData(Game_.Entity.GenerateSerialId(), 500301, -1) { RandomAngle = 90 };
            Game_.Entity.ShowEffect<Effect>(data);
            w.Frames(1);
            var shown = w.Entity<Effect>(data.Id)!;
            // Showing the effect writes the angle it picked back into the record, so from here
            // RandomAngle is the chosen value and no longer the 90 passed in.
            Assert.InRange(data.RandomAngle, 80f, 100f);
            var forward = Vector3.Transform(Vector3.UnitZ, shown.CachedTransform.rotation);
            // Yaw is measured from +Z towards +X and has the opposite sign to the record's angle.
            // An angle of 90 gives a yaw of -90, which faces -X.
            Assert.Equal(-data.RandomAngle, MathF.Atan2(forward.X, forward.Z) * 180 / MathF.PI, 0.01f);
            Game_.Entity.HideEntity(data.Id);
        }
    }

    [Fact]
    public void A_lingering_area_hits_a_role_inside_once_per_interval_and_its_range_buff_comes_off_on_leaving_and_at_its_end()
    {
        // Fly 0, 3 s, a hit every 0.3 s, piercing, slowing those inside (80102).
        using var w = new CombatWorld(new[] { "900005\t0\t3\t0\t0\t0.3\t0\t0\t\t99\t0\t80102\t\t\t1001\t" });
        var hero = w.Show(Rook, CampType.Hero, at: new Vector3(-6, 0, 0));
        var zombie = w.Show(Walker, CampType.Zombie, at: new Vector3(2, 0, 2));
        zombie.SetLockAi(true);
        int hits = 0;
        EventHandler<Ashveil.Framework.Event.GameEventArgs> onHit = (_, e) =>
        {
            // Filtering by target and bullet type keeps hits from other bullets out of the count.
            if (e is RoleOnHittedEventArgs h && h.HittedId == zombie.Id && h.BulletTypeId == 900005) hits++;
        };
        Game_.Event.Subscribe(RoleOnHittedEventArgs.EventId, onHit);
        // Buff 80102 sits as a child inside the group stored under id 1. If the group or the child
        // is missing the count reads 0, so the checks need no null handling.
        int RefCnt() => (zombie.Buff.GetBuff(1) as BaseBuffGroup)?.GetChild(80102)?.RefCnt ?? 0;
        try
        {
            var area = w.Fire(900005, hero, d => d.ShootPos = zombie.CachedTransform.position + new Vector3(0, 0.5f, 0))!;
            w.S.Host.StepSeconds(1.0f);
            // At 0, 0.3, 0.6 and 0.9 s; each re-entry gives the buff back before taking it again.
            Assert.Equal(4, hits);
            // Four hits leave one reference and not four; a count that grew with each hit would
            // keep the buff on after the zombie left.
            Assert.Equal(1, RefCnt());

            zombie.CachedTransform.position += new Vector3(5, 0, 0);
            w.S.Host.StepSeconds(0.1f);
            Assert.False(zombie.Buff.HasBuff(80102));
            // Back inside (the blows have pushed it to the edge), it is struck again at the next opening of the interval.
            var centre = area.CachedTransform.position;
            zombie.CachedTransform.position = new Vector3(centre.X, 0, centre.Z);
            // 0.35 s is longer than the 0.3 s interval, so at least one opening falls inside this
            // step wherever the interval stood.
            w.S.Host.StepSeconds(0.35f);
            Assert.Equal(1, RefCnt());
            // The area is ended while the zombie is still inside, so the buff has to come off
            // through the area's end and not through leaving it.
            area.HideThis(true);
            w.Frames(2);
            Assert.False(zombie.Buff.HasBuff(80102));
        }
        finally
        {
            // Done in finally so that a failed check still takes the handler off. It must be the
            // same delegate that was subscribed, which is why onHit is kept in a variable.
            Game_.Event.Unsubscribe(RoleOnHittedEventArgs.EventId, onHit);
        }
    }

    [Fact]
    public void A_roles_own_projectile_record_comes_back_once_its_copy_shows_again_and_is_set_up_as_a_new_one()
    {
        using var w = new CombatWorld(Rows);
        var hero = w.Show(Rook, CampType.Hero, at: new Vector3(1, 0, 2));
        // These fields are given unusual values on purpose: any that survive recycling will differ
        // from the new record compared below.
        var first = w.Fire(900001, hero, d => { d.m_Angle = 90; d.m_RandomAngle = 5; d.SkillCreate = true; d.TargetId = 77; d.m_Offset = Vector3.One; }, pooledRecord: true)!;
        var used = first.Data!;
        w.S.Host.StepUntil(() => !first.Available, 20);
        // The copy's next show is done with the last record: it goes back then, not while a hit may still read it.
        var second = w.Fire(900001, hero, pooledRecord: true)!;
        Assert.Same(first, second);
        Assert.NotSame(used, second.Data);

        int id = Game.Entity.GenerateSerialId();
        var again = BulletData.ForRole(id, 900001, hero, 12, 34, 5);
        var fresh = new BulletData(id, 900001, hero, 12, 34, 5);
        Assert.Same(used, again);
        // A record built by the constructor from the same arguments is the yardstick. Only the
        // fields named in these two comparisons are checked, so a field added to BulletData has to
        // be added here to be covered.
        Assert.Equal((fresh.Id, fresh.TypeId, fresh.m_OwnerId, fresh.RoleAtk, fresh.Atk, fresh.BoosterId, fresh.SkillGroup, fresh.TargetId),
            (again.Id, again.TypeId, again.m_OwnerId, again.RoleAtk, again.Atk, again.BoosterId, again.SkillGroup, again.TargetId));
        Assert.Equal((fresh.m_Angle, fresh.m_RandomAngle, fresh.SkillCreate, fresh.m_Offset, fresh.ShootPos, fresh.m_DestPos, fresh.m_Crit),
            (again.m_Angle, again.m_RandomAngle, again.SkillCreate, again.m_Offset, again.ShootPos, again.m_DestPos, again.m_Crit));
    }

    [Fact]
    public void A_volley_as_big_as_the_stock_takes_its_records_from_the_pool_and_hands_them_back_without_growing_it()
    {
        using var w = new CombatWorld(Rows);
        var hero = w.Show(Rook, CampType.Hero, at: new Vector3(1, 0, 2));
        // One take and release of each kind before measuring lets first-use allocations happen
        // outside the counted part.
        BulletData.Release(BulletData.ForRole(1, 900001, hero, 12, 34, 5));
        EffectData.Release(EffectData.Take(1, 1, -1));
        BulletData.Reserve("Stocked/Volley", 40);
        EffectData.Reserve("Stocked/Sparks", 40);
        var bullets = new BulletData[40];
        var effects = new EffectData[40];

        long made = Volley(hero, bullets, effects);

        Assert.Equal(0, made);
        // Shows that ForRole really filled the last record. It is read after release, so it also
        // relies on Release leaving RoleAtk as it was.
        Assert.Equal(12, bullets[39].RoleAtk);
    }

    /// <summary>
    /// Returns the bytes this thread allocated while taking and then releasing a full volley. The
    /// arrays come from the caller, and anything added between the two readings that allocates
    /// would be counted as pool growth.
    /// </summary>
    static long Volley(Role hero, BulletData[] bullets, EffectData[] effects)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < bullets.Length; i++)
        {
            bullets[i] = BulletData.ForRole(i + 1, 900001, hero, 12, 34, 5);
            effects[i] = EffectData.Take(i + 1, 1, -1);
        }
        // Releasing starts only after all have been taken, so the pool must hold 40 of each at
        // once; released one by one, a single record would be enough.
        for (int i = 0; i < bullets.Length; i++)
        {
            BulletData.Release(bullets[i]);
            EffectData.Release(effects[i]);
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
