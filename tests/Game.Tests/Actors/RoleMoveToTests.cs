/*
 * Exercises RoleMoveTo, a component added to a role already shown, in its two modes. MoveTo walks
 * to a point in the Story state and ends sitting; FolowHero keeps the role near
 * Chaptercontroller's HeroInCtrl in the Follow state. The component acts as frames pass, so the
 * tests change a position or state, run frames and then read the result. HeroInCtrl lives on a
 * shared instance, so the tests that set it clear it in a finally block.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Engine.Animation;

namespace Ashveil.Tests.Actors;

/// <summary>Scripted walks: to a point where the role sits down, and keeping near the controlled hero.</summary>
public class RoleMoveToTests
{
    /// <summary>
    /// Builds one layer with a one-second looping state for each name and hands the animator to the
    /// role's extension. The walk test needs Sit among the names to recognise the final pose.
    /// </summary>
    static Animator GiveAnimator(Role role, params string[] states)
    {
        var ctl = new AnimatorController("Walker");
        var layer = ctl.AddLayer("Base");
        foreach (var s in states) layer.AddState(s, new AnimationClip(s) { length = 1, wrapMode = WrapMode.Loop });
        var animator = role.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = ctl;
        role.m_Extension!.m_Animator = animator;
        return animator;
    }

    [Fact]
    public void A_walk_to_a_point_survives_an_interruption_and_sits_down_within_a_unit_of_it()
    {
        using var w = new RoleWorld();
        var role = w.Show(10001, CampType.Hero);
        var animator = GiveAnimator(role, "Idle", "Walk", "Sit");
        var moveTo = role.gameObject.AddComponent<RoleMoveTo>();
        var dest = new Vector3(0, 0, 6);

        moveTo.MoveTo(dest);
        Assert.Equal(RoleStateType.Story, role.CurStateType);
        w.Frames(10);
        // Loose bounds: after ten frames the role has set off but not arrived, and it keeps to the
        // straight line along Z.
        Assert.InRange(role.CachedTransform.position.Z, 0.2f, 4.5f);
        Assert.InRange(MathF.Abs(role.CachedTransform.position.X), 0, 0.05f);

        // Something else stood it still: the walk picks up again.
        role.Stop2Idle();
        w.Frames(1);
        Assert.Equal(RoleStateType.Story, role.CurStateType);

        // Capped at 300 frames, about five seconds, so a walk that never arrives fails the next
        // assert instead of hanging the run.
        for (int i = 0; i < 300 && moveTo.State == eRoleMoveToType.Move; i++) w.Frames(1);
        Assert.Equal(eRoleMoveToType.None, moveTo.State);
        Assert.Equal(RoleStateType.Idle, role.CurStateType);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Sit"));
        w.Frames(5);
        var sat = role.CachedTransform.position;
        // The lower bound matters too: the role sits down short of the point and does not walk on
        // to it. Ten more frames then show that it no longer drifts.
        Assert.InRange(Vector3.Distance(sat, dest), 0.6f, 1f);
        w.Frames(10);
        Assert.Equal(sat, role.CachedTransform.position);
    }

    [Theory]
    // FolowHero (6, 3): following stops closer than 3 and starts again only beyond 6.
    [InlineData(new[] { 8f }, true)]
    [InlineData(new[] { 8f, 2f }, false)]
    [InlineData(new[] { 8f, 2f, 4.5f }, false)]
    [InlineData(new[] { 8f, 2f, 4.5f, 7f }, true)]
    [InlineData(new[] { 8f, 4.5f }, true)]
    public void Following_the_hero_keeps_between_the_stop_and_the_start_distance(float[] distances, bool following)
    {
        using var w = new RoleWorld();
        var hero = w.Show(999, CampType.Hero, inCtrl: true);
        Chaptercontroller.Instance.HeroInCtrl = hero;
        try
        {
            var mate = w.Show(10001, CampType.Hero, at: new Vector3(4.5f, 0, 0));
            var moveTo = mate.gameObject.AddComponent<RoleMoveTo>();
            moveTo.FolowHero(6, 3);
            Assert.Equal("Walk", mate.ForwardAnimName);
            // The hero stands at the origin, so x is the distance. At 4.5, between the limits, the
            // last decision holds: after 8 the mate still follows, after 8 and 2 it still stands.
            foreach (var d in distances)
            {
                mate.CachedTransform.position = new Vector3(d, 0, 0);
                w.Frames(1);
            }
            Assert.Equal(following, moveTo.Following);
            Assert.Equal(following, mate.CurStateType == RoleStateType.Follow);
        }
        finally { Chaptercontroller.Instance.HeroInCtrl = null; }
    }

    [Fact]
    public void Following_without_a_controlled_hero_leaves_the_role_alone_and_disabling_stops_a_follow()
    {
        using var w = new RoleWorld();
        var mate = w.Show(10001, CampType.Hero, at: new Vector3(9, 0, 0));
        var moveTo = mate.gameObject.AddComponent<RoleMoveTo>();
        moveTo.FolowHero(6, 3);
        w.Frames(5);
        Assert.False(moveTo.Following);
        Assert.Equal(RoleStateType.Idle, mate.CurStateType);

        var hero = w.Show(999, CampType.Hero, inCtrl: true);
        Chaptercontroller.Instance.HeroInCtrl = hero;
        try
        {
            moveTo.FolowHero(6, 3);
            w.Frames(1);
            Assert.Equal(RoleStateType.Follow, mate.CurStateType);
            // Takes effect at once, with no frame run. Without it the role would stay in Follow
            // with no enabled component left to end it.
            moveTo.enabled = false;
            Assert.False(moveTo.Following);
            Assert.Equal(RoleStateType.Idle, mate.CurStateType);
        }
        finally { Chaptercontroller.Instance.HeroInCtrl = null; }
    }
}
