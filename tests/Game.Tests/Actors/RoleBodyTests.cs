/*
 * Drives single roles through hard animations, facing locks, a freeze and footsteps, mostly by
 * calling LogicUpdate directly through Steps instead of running whole frames. World adds two
 * animation rows for the walker, so the timings under test are set here. Footsteps are counted
 * from the audio service's list of played clips, against a count taken before the walk.
 */
using Ashveil.Engine;
using Ashveil.Tests.Services;

namespace Ashveil.Tests.Actors;

using Ashveil.Engine.Animation;

public class RoleBodyTests
{
    const int Rook = 10001;
    const int Walker = 20001;   // Animation 2000101 "Behitted": no hard state, facing locked 0.3 s

    // Walker rows after the shipped one: "Charge" goes hard at once for 0.5 s, "Slash" after 0.2 s for 0.5 s.
    static RoleWorld World() => new(
        "2000103\tCharge\t\t\t2\t[0,0.5]\t0",
        "2000104\tSlash\t\t\t2\t[0.2,0.5]\t0");

    static void Steps(Role role, float seconds)
    {
        // The small slack keeps float drift from adding a step. Durations round up to whole steps:
        // with a 0.033 s step, 0.1 s runs four steps, 0.132 s.
        for (float t = 0; t < seconds - 1e-4f; t += Role.LogicStep) role.LogicUpdate(Role.LogicStep);
    }

    [Fact]
    public void A_hard_animation_holds_the_role_then_lets_it_go_back_to_idle()
    {
        using var w = World();
        var role = w.Show(Walker, CampType.Zombie);
        role.PlayAllAnim("Charge");
        Assert.Equal(RoleStateType.Hard, role.CurStateType);
        Assert.True(role.LockFaceDir);
        Steps(role, 0.45f);
        Assert.True(role.LockFaceDir);
        Steps(role, 0.1f);
        Assert.False(role.LockFaceDir);
        Assert.Equal(RoleStateType.Idle, role.CurStateType);
    }

    [Fact]
    public void A_delayed_hard_time_is_cancelled_by_the_next_one_without_leaking_a_lock()
    {
        using var w = World();
        var role = w.Show(Walker, CampType.Zombie);
        role.PlayAllAnim("Slash");
        Steps(role, 0.1f);
        Assert.False(role.LockFaceDir);
        role.PlayAllAnim("Behitted");
        Assert.True(role.LockFaceDir);
        Assert.Equal(RoleStateType.Idle, role.CurStateType);
        // One second outlasts Behitted's 0.3 s lock and the 0.2 to 0.7 s span Slash would have
        // had, so a leaked lock would still be held here.
        Steps(role, 1f);
        Assert.False(role.LockFaceDir);
        Assert.Equal(RoleStateType.Idle, role.CurStateType);
    }

    [Fact]
    public void Face_locks_nest_and_an_extra_release_is_refused()
    {
        using var w = World();
        var role = w.Show(Walker, CampType.Zombie);
        // Locks are counted: two sets need two releases. The third release must not push the count
        // below zero, or the single set further down would fail to lock.
        role.LockFaceDir = true;
        role.LockFaceDir = true;
        role.LockFaceDir = false;
        Assert.True(role.LockFaceDir);
        role.LockFaceDir = false;
        role.LockFaceDir = false;
        Assert.False(role.LockFaceDir);
        Assert.Contains(w.S.LogLines, l => l.Level == LogLevel.Warning && l.Text.Contains("released more often"));
        role.LockFaceDir = true;
        Assert.True(role.LockFaceDir);
    }

    [Fact]
    public void A_frozen_role_does_not_turn_even_when_forced()
    {
        using var w = World();
        var role = w.Show(Walker, CampType.Zombie);
        // A new time scale is taken up by the next LogicUpdate, so one step has to run before the
        // turn is tried.
        role.SetTimeScale(0, -1);
        role.LogicUpdate(Role.LogicStep);
        role.SetDir(90, true);
        Assert.Equal(0f, role.FaceAngle);
    }

    [Fact]
    public void The_walking_hero_steps_at_the_pace_it_set_off_with()
    {
        using var w = World();
        var hero = w.Show(Rook, CampType.Hero, inCtrl: true);
        w.Frames(5);
        int before = w.S.Audio.Played.Count;
        w.Stick(JoystickType.MoveStart);
        w.Stick(JoystickType.Move, 0, 0.1f);
        // 2.4 m a step pair over 4.5 m/s: a step every 0.533 s, kept although the speed changes afterwards.
        hero.RoleData!.ForceSetSpeed(20);
        // 1.1 s holds two steps, at 0.533 and 1.067 s. Had the pace followed speed 20, a step
        // would come every 0.12 s, about nine in all.
        Steps(hero, 1.1f);
        w.Frames(3);
        var steps = w.S.Audio.Played.Skip(before).Select(p => p.Clip.name).ToList();
        Assert.Equal(2, steps.Count);
        Assert.All(steps, n => Assert.Matches("^Step[12]", n));
        w.Stick(JoystickType.MoveEnd);
        Steps(hero, 1.1f);
        w.Frames(3);
        Assert.Equal(before + 2, w.S.Audio.Played.Count);
    }
}
