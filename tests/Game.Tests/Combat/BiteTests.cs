/*
 * Plays a zombie's bite against a hero placed at X = 1.2 and follows the skill through Active,
 * Execute, Finish and Aborted. Each test takes a prepared world from Set, starts the bite with
 * UseSkill, then steps simulated time and reads the skill's state, the hero's Hp or his position.
 * The order of stepping and asserting therefore matters: a step moved or lengthened can carry the
 * bite past the state being checked. Set hands its world over undisposed, and the test that called
 * it disposes it.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.Services;

namespace Ashveil.Tests.Combat;

/// <summary>The zombie's bite from use to cooling: singing, the cast and its bullet, and what breaks it off.</summary>
public class BiteTests
{
    const int Bite = 200011;
    const int Walker = 20001;      // Atk 20
    const int Hero = 19001;        // the main hero's row (Def 10) without its 5 % dodge
    /// <summary>
    /// With the dodge chance at 0 a bite cannot miss by luck, which the exact damage and distance
    /// checks below depend on.
    /// </summary>
    static readonly string[] Roles = { CombatWorld.RoleRow(Hero, 999, ("Dodge", "0")) };
    static readonly string[] Bullets = { "900005\t1\t30\t0\t0\t0\t0\t0\t\t9\t0\t0\t\t\t1001\t" };

    static (CombatWorld w, Role zombie, Role hero, Skill bite) Set()
    {
        var w = new CombatWorld(Bullets, Roles);
        var zombie = w.Show(Walker, CampType.Zombie);
        var hero = w.Show(Hero, CampType.Hero, at: new Vector3(1.2f, 0, 0));
        // The skill is not there as soon as the zombie is shown, so the world is stepped until it
        // can be found; only then is the non-null return value below justified.
        Assert.True(w.S.Host.StepUntil(() => zombie.Skills!.GetSkillByID(Bite) != null, 5));
        w.Frames(5);
        return (w, zombie, hero, zombie.Skills!.GetSkillByID(Bite)!);
    }

    [Fact]
    public void A_bite_sings_casts_its_bullet_into_the_hero_then_cools_before_it_can_be_used_again()
    {
        var (w, zombie, hero, bite) = Set();
        using var _ = w;
        int hp = hero.RoleData!.Hp;
        Assert.True(bite.CanUse);
        Assert.Same(bite, zombie.Skills!.UseSkill(Bite));
        Assert.Equal(SkillState.Active, bite.State);
        // At 0.2 s the bite is still singing: the state has not moved on and no damage has been
        // done.
        w.S.Host.StepSeconds(0.2f);
        Assert.Equal(SkillState.Active, bite.State);
        Assert.Equal(hp, hero.RoleData.Hp);

        Assert.True(w.S.Host.StepUntil(() => bite.State == SkillState.Execute, 10));
        Assert.Equal(RoleStateType.Skill, zombie.CurStateType);
        Assert.Equal("Attack", zombie.m_Anim);
        Assert.True(w.S.Host.StepUntil(() => hero.RoleData.Hp < hp, 10));
        // Damage is attack less defence, 20 - 10 = 10. The same figure is checked again at the
        // end, so a second hit from the one bite would fail the test.
        Assert.Equal(hp - 10, hero.RoleData.Hp);
        Assert.Contains(w.S.Audio.Played, p => p.Clip.name.Contains("Zombie_Bite"));

        Assert.True(w.S.Host.StepUntil(() => bite.State == SkillState.Finish, 40));
        Assert.Equal(RoleStateType.Idle, zombie.CurStateType);
        Assert.False(bite.CanUse);
        // These two steps bracket the cooldown counted from Finish: still cooling after 1 s,
        // usable again after 1.3 s.
        w.S.Host.StepSeconds(1f);
        Assert.False(bite.CanUse);
        w.S.Host.StepSeconds(0.3f);
        Assert.True(bite.CanUse);
        Assert.Equal(hp - 10, hero.RoleData.Hp);
    }

    [Fact]
    public void Moving_while_singing_breaks_the_bite_off_without_cooling()
    {
        var (w, zombie, hero, bite) = Set();
        using var _ = w;
        int hp = hero.RoleData!.Hp;
        zombie.Skills!.UseSkill(Bite);
        // Only 0.1 s passes, so the bite is still singing when the zombie starts to move; the
        // first test shows singing lasts beyond 0.2 s.
        w.S.Host.StepSeconds(0.1f);
        zombie.SetSpeedSizeX(2);
        w.S.Host.StepSeconds(0.1f);
        Assert.Equal(SkillState.Aborted, bite.State);
        Assert.True(bite.CanUse);
        // Standing still again must not resume the broken bite, so a further second is run before
        // the state and the hero's Hp are checked.
        zombie.SetSpeedSizeX(0);
        w.S.Host.StepSeconds(1f);
        Assert.Equal(SkillState.Aborted, bite.State);
        Assert.Equal(hp, hero.RoleData.Hp);
        // The hero's own blade ring is up; the zombie made nothing.
        Assert.DoesNotContain(w.All<Bullet>(), b => b.Data?.OwnerId == zombie.Id);
    }

    [Fact]
    public void A_hit_during_the_cast_aborts_it_for_good_and_leaves_the_biter_staggered()
    {
        var (w, zombie, hero, bite) = Set();
        using var _ = w;
        zombie.Skills!.UseSkill(Bite);
        Assert.True(w.S.Host.StepUntil(() => bite.State == SkillState.Execute, 20));
        var shot = w.Fire(900005, hero, d => d.ShootPos = new Vector3(-5, 1, 0))!;
        var row = w.S.TablesComponent.GetDataTable<DataTable_HitEffect>()!.GetDataRow(1001)!;
        // The hit is delivered by a direct call, so it lands while the bite is in Execute and does
        // not depend on the shot's flight. The shot only serves as the argument that says what
        // struck.
        zombie.OnHitted(shot, row);
        Assert.Equal(SkillState.Aborted, bite.State);
        Assert.Equal(RoleStateType.Hitted, zombie.CurStateType);
        w.S.Host.StepSeconds(1f);
        Assert.Equal(SkillState.Aborted, bite.State);
        // A bite that is broken off starts no cooldown, unlike one that reaches Finish.
        Assert.True(bite.CanUse);
    }

    /// <summary>
    /// One bite pushes a hero who stands still a third of a metre away from the biter, and no further: the bite's
    /// knock-back row (4 m/s falling to nothing over 0.2 s, against the hero's equal resistance) stepped every
    /// 0.033 s gives 0.033 × (3.34 + 2.68 + 2.02 + 1.36 + 0.70 + 0.04 + 0.04) = 0.336 m, so fifty bites carry him 17 m.
    /// </summary>
    [Fact]
    public void A_bite_pushes_a_hero_who_stands_still_a_third_of_a_metre_away_from_the_biter()
    {
        var (w, zombie, hero, bite) = Set();
        using var _ = w;
        var row = w.S.TablesComponent.GetDataTable<DataTable_HitEffect>()!.GetDataRow(1001)!;
        // Pins the table values that the sum above is worked from, so a changed row fails here and
        // not as an unexplained distance. Speed falls by 4 / 0.2 × 0.033 = 0.66 m/s a step, which
        // is why the first term is 4 - 0.66 = 3.34.
        Assert.Equal((4f, 0f, 0.2f, 10), (row.HittedS, row.HittedSVt, row.HittedT, row.HittedMove));
        Assert.Equal(10, hero.HittedMove);
        var from = hero.CachedTransform.position;
        int hp = hero.RoleData!.Hp;
        zombie.Skills!.UseSkill(Bite);
        Assert.True(w.S.Host.StepUntil(() => hero.RoleData.Hp < hp, 60));
        w.S.Host.StepSeconds(1f);
        var d = hero.CachedTransform.position - from;
        // X must grow, because the hero stands on the biter's +X side. The range leaves a few
        // centimetres round 0.336 m, while a second push would give about 0.67 m and fail.
        Assert.InRange(d.X, 0.30f, 0.37f);
        Assert.InRange(MathF.Abs(d.Z), 0f, 0.02f);
    }
}
