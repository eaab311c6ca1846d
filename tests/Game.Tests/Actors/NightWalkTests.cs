/*
 * Follows a night-born zombie through its walk: shown with a birth angle, it is protected, faded
 * and without a collider, and its AI is locked. Once the walk ends, those states are undone
 * together and it targets and follows the hero. The second test covers a role that has no walk to
 * end.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Tests.Services;

namespace Ashveil.Tests.Actors;

/// <summary>A role born at night walks in from its birth direction, faded and untouchable, then takes up the fight.</summary>
public class NightWalkTests
{
    [Fact]
    public void A_night_runner_walks_in_from_its_birth_angle_fading_in_then_goes_for_the_hero()
    {
        using var w = new RoleWorld();
        // The walk's protection is a buff looked up by id, so the Buff table must be loaded before
        // the zombie is shown.
        w.S.LoadTable("Buff");
        var hero = w.Show(999, CampType.Hero, inCtrl: true, at: new Vector3(-10, 0, -10));
        Chaptercontroller.Instance.HeroInCtrl = hero;
        // The angle has to be in the data before the role is shown, since the walk starts during
        // the show.
        var zombie = w.Show(20002, CampType.Zombie, fill: d => d.m_BirthAngle = 350);
        var ext = zombie.m_Extension!;
        var start = zombie.CachedTransform.position;

        Assert.True(ext.InNightEffect);
        Assert.True(zombie.m_Invisible);
        Assert.False(zombie.CanBeAimed);
        Assert.False(zombie.m_Collider!.enabled);
        Assert.Equal(Layers.Fall, zombie.gameObject.layer);
        Assert.Equal("Birth2", zombie.ForwardAnimName);
        Assert.True(zombie.LockAi);
        Assert.True(zombie.Buff.HasBuff(RoleExtension.WalkProtectBuffId));
        Assert.True(zombie.Buff.IsProtected);

        w.Frames(10);
        Assert.True(ext.InNightEffect);
        var d = zombie.CachedTransform.position - start;
        // Atan2 of Z over X matches the game's angle, where 0 is +X and 90 is +Z.
        float heading = Role.WrapAngle(MathF.Atan2(d.Z, d.X) * 180 / MathF.PI);
        // Gives the signed difference across the 0/360 seam: a heading of 5 gives -165, wrapped to
        // 195, and so 15 off from 350.
        float off = Role.WrapAngle(heading - 350 + 180) - 180;
        Assert.InRange(off, -21f, 20f);
        Assert.InRange(ext.NightAlpha, 0.3f, 0.6f);

        w.Frames(40);
        Assert.False(ext.InNightEffect);
        Assert.False(zombie.m_Invisible);
        Assert.True(zombie.m_Collider!.enabled);
        Assert.NotEqual(Layers.Fall, zombie.gameObject.layer);
        Assert.Same(hero, zombie.Target);
        Assert.True(zombie.m_StateToRun);
        Assert.Equal(RoleStateType.Follow, zombie.CurStateType);
        Assert.False(zombie.LockAi);
        Assert.False(zombie.Buff.HasBuff(RoleExtension.WalkProtectBuffId));
        Assert.False(zombie.Buff.IsProtected);

        // Having walked in, it runs on at the hero instead of standing where the walk ended.
        float before = Vector3.Distance(zombie.CachedTransform.position, hero.CachedTransform.position);
        w.Frames(30);
        float after = Vector3.Distance(zombie.CachedTransform.position, hero.CachedTransform.position);
        Assert.True(after < before - 1f, $"distance {before} -> {after}");
        Chaptercontroller.Instance.HeroInCtrl = null;
    }

    [Fact]
    public void Ending_a_walk_that_never_started_changes_nothing_and_a_day_spawn_never_walks()
    {
        using var w = new RoleWorld();
        var zombie = w.Show(20002, CampType.Zombie);
        Assert.False(zombie.m_Extension!.InNightEffect);
        // Locked by hand as a probe: ending a real walk unlocks the AI, so a lock that survives
        // shows that ResetNightEffect did nothing.
        zombie.LockAi = true;
        zombie.m_Extension.ResetNightEffect();
        Assert.True(zombie.LockAi);
        Assert.Equal(RoleStateType.Idle, zombie.CurStateType);
        Assert.False(zombie.m_StateToRun);
    }
}
