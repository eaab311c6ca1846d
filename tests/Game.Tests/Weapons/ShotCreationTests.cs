/*
 * Checks what a single call to Fire turns into, either by collecting create-bullet events or by
 * looking up the bullet entity once it is shown. Each test sets the booster's entries, bullet ids
 * with their delays, before it takes the armed hero from the WeaponWorld. Fire is called directly,
 * so the weapon's state machine plays no part in the timing. Entries with a delay come only as
 * Steps advances the hero's timer.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil.Tests.Weapons;

/// <summary>How a shot becomes bullets: delays, the rounds taken with the first, random entries and the start point.</summary>
public class ShotCreationTests
{
    /// <summary>
    /// Records bullet ids in the order they are created, from construction until disposal. Tests
    /// declare it after the world, so the reverse order of using disposal unsubscribes it while the
    /// world still stands.
    /// </summary>
    sealed class Created : IDisposable
    {
        public readonly List<int> Ids = new();
        /// <summary>
        /// Kept in a field because unsubscribing needs the same delegate that was subscribed.
        /// </summary>
        readonly EventHandler<GameEventArgs> m_On;
        public Created()
        {
            m_On = (_, e) => { if (e is CreateBulletEventArgs c) Ids.Add(c.OldId); };
            Game.Event.Subscribe(CreateBulletEventArgs.EventId, m_On);
        }
        public void Dispose() => Game.Event.Unsubscribe(CreateBulletEventArgs.EventId, m_On);
    }

    /// <summary>
    /// Advances only the hero's timer, not the whole role, so no shot comes except through the
    /// test's own Fire calls.
    /// </summary>
    static void Steps(Role hero, int n)
    {
        for (int i = 0; i < n; i++) hero.m_Timer.LogicUpdate(Role.LogicStep);
    }

    [Fact]
    public void Delayed_entries_come_apart_the_rounds_go_with_the_first_and_a_new_shot_drops_the_rest()
    {
        using var w = new WeaponWorld();
        w.Booster(StartAt.Self, false, (300101, 0), (300102, 0.1f), (300103, 0.2f));
        var (hero, weapon) = w.Hero();
        using var created = new Created();
        weapon.Fire();
        Assert.Equal(new[] { 300101 }, created.Ids);
        Assert.Equal(11, weapon.m_CurBulletCnt);
        // Four steps of 0.033 s make 0.132 s: past the 0.1 s entry, short of the 0.2 s one.
        Steps(hero, 4);
        Assert.Equal(new[] { 300101, 300102 }, created.Ids);
        // 0.15 s after the first shot the next one: the first shot's last entry never comes.
        weapon.Fire();
        // Ten steps make 0.33 s, enough for both delayed entries of the second shot. Had the first
        // shot's last entry survived, 300103 would appear twice.
        Steps(hero, 10);
        Assert.Equal(new[] { 300101, 300102, 300101, 300102, 300103 }, created.Ids);
        Assert.Equal(10, weapon.m_CurBulletCnt);
    }

    [Fact]
    public void Random_one_alternates_between_two_entries()
    {
        using var w = new WeaponWorld();
        w.Booster(StartAt.Self, true, (300101, 0), (300102, 0));
        var (_, weapon) = w.Hero();
        using var created = new Created();
        // Eight shots fit in the clip of 12, so none fails for lack of rounds. With two entries,
        // never repeating the previous one means strict alternation.
        for (int i = 0; i < 8; i++) weapon.Fire();
        for (int i = 1; i < created.Ids.Count; i++) Assert.NotEqual(created.Ids[i - 1], created.Ids[i]);
        Assert.Equal(8, created.Ids.Count);
    }

    [Theory]
    // Shots at the target need one: no bullet, no rounds.
    [InlineData(StartAt.Target, false, 0, 12)]
    [InlineData(StartAt.Target, true, 1, 11)]
    // A car's gun point without a car: from the owner, said once.
    [InlineData(StartAt.CarPos, false, 1, 11)]
    public void The_start_point_decides_whether_a_shot_fires(StartAt startAt, bool target, int bullets, int rounds)
    {
        using var w = new WeaponWorld();
        w.Booster(startAt, false, (300101, 0));
        var (hero, weapon) = w.Hero();
        if (target) hero.Target = w.Zombie(new Vector3(0, 0, 3));
        using var created = new Created();
        weapon.Fire();
        Assert.Equal(bullets, created.Ids.Count);
        Assert.Equal(rounds, weapon.m_CurBulletCnt);
        // The log line must appear in the car case and be absent in the other two.
        Assert.Equal(startAt == StartAt.CarPos, w.S.LogLines.Exists(l => l.Text.Contains("rides none")));
    }

    [Fact]
    public void A_shown_copy_of_the_weapon_fires_from_its_own_muzzle()
    {
        using var w = new WeaponWorld();
        w.Booster(StartAt.Self, false, true, (300101, 0));
        var (hero, weapon) = w.Hero();
        // Away from the origin, a start point taken from something that does not move with the
        // hero would miss the muzzle by a visible distance.
        hero.CachedTransform.position = new Vector3(3, 0, 2);
        var booster = (WeaponProjectileBooster)weapon.m_Logic!;
        var muzzle = booster._bullets[0].rootPos!;
        Assert.True(muzzle.IsChildOf(weapon.CachedTransform));
        var at = muzzle.position;
        weapon.Fire();
        w.S.Host.StepUntil(() => Game.Entity.GetAllLoadedEntities().Any(e => e.Logic is Bullet), 5);
        var round = Game.Entity.GetAllLoadedEntities().Select(e => e.Logic).OfType<Bullet>().SingleOrDefault();
        Assert.True(round != null, string.Join("\n", w.S.LogLines));
        // Only the height of the entity is compared, as it may have flown on by the time it is
        // found; ShootPos keeps the start and is checked in full.
        Assert.Equal(at.Y, round.CachedTransform.position.Y, 3);
        Assert.True(Vector3.Distance(at, round.Data!.ShootPos) < 1e-3f, $"{at} {round.Data!.ShootPos}");
    }

    [Theory]
    // Bare, with a helmet of attack, with a buff of attack, with the gun talent: the shot's attack is the owner's as
    // it fights, a gun's with the gun bonus on top.
    [InlineData(0, 0, 0f)]
    [InlineData(300, 0, 0f)]
    [InlineData(0, 40001, 0f)]
    [InlineData(0, 80003, 0.1f)]
    public void A_shots_attack_comes_from_the_owners_fighting_attack_and_its_damage_from_the_untruncated_roll(int equipAtk, int buffId, float gunBonus)
    {
        using var w = new WeaponWorld();
        w.S.LoadTable("Buff");
        w.Booster(StartAt.Self, false, (300104, 0));
        // The bullet needs a prefab registered under its resource path before it can be shown and
        // its data read.
        var round = new GameObject("Bullet_300104");
        round.AddComponent<SphereCollider>().isTrigger = true;
        round.AddComponent<BulletExtension>();
        w.S.Resources.Add("Assets/Res/Entity/Bullet/Bullet_300104.prefab", round);
        var (hero, weapon) = w.Hero();
        int bare = hero.RoleData!.Atk;
        hero.m_SystemProperty.Atk = equipAtk;
        if (buffId != 0) Assert.NotNull(hero.AddBuff(buffId));
        int atk = hero.Atk;
        // Equipment and the attack buff raise the owner's own attack. The gun talent leaves it at
        // the bare value and counts only in the shot, through gunBonus.
        Assert.Equal(equipAtk != 0 || (buffId != 0 && gunBonus == 0), atk > bare);
        weapon.Fire();
        w.S.Host.StepUntil(() => Game.Entity.GetAllLoadedEntities().Any(e => e.Logic is Bullet), 5);
        var data = Game.Entity.GetAllLoadedEntities().Select(e => e.Logic).OfType<Bullet>().Single().Data!;
        // The pistol rolls r in 8..12 tenths; bullet 300104 deals 0.15 of the roll.
        var fromRoll = Enumerable.Range(8, 5).Select(r => atk * r / 10f * (1 + gunBonus)).Select(v => ((int)v, (int)(v * 0.15f))).ToList();
        // Both numbers must come from the same roll, and the damage from the value before
        // truncation. With an attack of 67 and a roll of 8, v is 53.6, giving (53, 8); taking 0.15
        // of the truncated 53 would give 7.
        Assert.Contains((data.RoleAtk, data.m_Atk), fromRoll);
    }
}
