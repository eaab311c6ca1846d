/*
 * Exercises the survivor state of a role: walking a baked path point by point, choosing among the
 * path's children, and being rescued. The helpers build paths in memory, and most tests enter the
 * state through the state machine with the path as payload, then call LogicUpdate by hand so that
 * each call is one step. Whether the survivor is placed on the first point or walks to it depends
 * on m_JustShown, which has to be set before the state is entered. The rescue test runs whole
 * frames instead, since it needs touch and elapsed time.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Tests.Actors;
using static Ashveil.SurvivorMovePathChild;

namespace Ashveil.Tests.Agent;

/// <summary>A survivor walking its scene path, and a survivor rescued by the controlled hero's touch.</summary>
public class SurvivorTests
{
    /// <summary>A straight child of <paramref name="points"/> points 0.1 m apart along +x, stops at the given indices.</summary>
    static SurvivorMovePathChild Child(int points, params int[] stops)
    {
        // Points are written straight into the list, so the index of a point gives its place:
        // point 2 lies at x = 0.2. A count of 0 gives a child with nothing to walk.
        var c = new GameObject("Child").AddComponent<SurvivorMovePathChild>();
        for (int i = 0; i < points; i++) c.m_Position.Add(new Vector3(i * 0.1f, 0, 0));
        c.m_PosIndex.AddRange(stops);
        c.m_Anim = new List<string> { "Walk" };
        return c;
    }

    static SurvivorMovePath Path(params SurvivorMovePathChild[] children)
    {
        var p = new GameObject("Path").AddComponent<SurvivorMovePath>();
        p.m_Points.AddRange(children);
        return p;
    }

    /// <summary>
    /// Stands well away from the paths, which start at the origin, so being placed on a start shows
    /// up as a change of position.
    /// </summary>
    static Role Survivor(RoleWorld w) => w.Show(30001, CampType.Survivor, at: new Vector3(8, 0, 8));

    /// <summary>Starts the survivor on the path as its camp does with a walker it has just shown.</summary>
    static void WalkJustShown(Role s, SurvivorMovePath path)
    {
        ((RoleSurvivorState)s.m_StateMachine.Get(RoleStateType.Survivor)!).m_JustShown = true;
        // Entering the state reads the flag, so it is set first. With it the survivor is on the
        // first point before any step has run; without it the survivor would walk over from where
        // it stands.
        s.m_StateMachine.ChangeState(RoleStateType.Survivor, path);
    }

    [Fact]
    public void A_survivor_walks_a_point_a_step_waits_at_a_stop_for_its_pause_and_stands_invisible_at_the_end()
    {
        using var w = new RoleWorld();
        var s = Survivor(w);
        var child = Child(6, 2);
        // The event's m_Id matches the stop index 2, which is how the pause of 0.5 s gets tied to
        // the point at x = 0.2.
        child.m_Events.Add(new SurvivorMovePathChildEvent { m_Id = 2, m_ActiveType = SurvivorMovePathChildType.Stop, m_Time = 0.5f });
        WalkJustShown(s, Path(child));
        Assert.False(s.m_Collider!.enabled);
        Assert.Equal(0f, s.CachedTransform.position.X, 3);

        var state = (RoleSurvivorState)s.m_StateMachine.CurState!;
        state.LogicUpdate(Role.LogicStep);
        state.LogicUpdate(Role.LogicStep);
        Assert.Equal(0.2f, s.CachedTransform.position.X, 3);
        // Steps alone do not end the pause, however many are made. It runs on the role's render
        // timer, which is moved on by hand below, 0.6 s being enough for a pause of 0.5 s.
        for (int i = 0; i < 5; i++) state.LogicUpdate(Role.LogicStep);
        Assert.Equal(0.2f, s.CachedTransform.position.X, 3);   // held at the stop
        s.m_RenderTimer.LogicUpdate(0.6f);
        // Three steps lead from point 2 to point 5, the last of six. Only the step after that ends
        // the walk, and it also gives back the collider and the AI lock.
        for (int i = 0; i < 3; i++) state.LogicUpdate(Role.LogicStep);
        Assert.Equal(0.5f, s.CachedTransform.position.X, 3);
        state.LogicUpdate(Role.LogicStep);
        Assert.Equal(RoleStateType.Idle, s.CurStateType);
        Assert.False(s.Visible);
        Assert.True(s.m_Collider.enabled);
        Assert.False(s.LockAi);
    }

    [Fact]
    public void A_child_at_its_cap_gives_way_to_the_first_one_under_it_which_is_counted()
    {
        using var w = new RoleWorld();
        var s = Survivor(w);
        var capped = Child(4);
        capped.m_Number = 1;
        // Already at its cap, 1 of 1, so it may not be picked. The other child has room for 10 and
        // stays below that through all six walks.
        capped.m_CurNumber = 1;
        var open = Child(4);
        open.m_Number = 10;
        var path = Path(capped, open);
        // A fixed seed makes any random choice of child the same on each run.
        Ashveil.Engine.Core.Random.InitState(7);
        for (int walk = 0; walk < 6; walk++)
        {
            // From the second pass on the survivor is already in this state, so changing to it has
            // to enter it anew. Each entry adds one to the chosen child's count, and breaking off
            // a walk does not take it back.
            s.m_StateMachine.ChangeState(RoleStateType.Survivor, path);
            Assert.Same(open, ((RoleSurvivorState)s.m_StateMachine.CurState!).m_Cfg);
        }
        Assert.Equal(1, capped.m_CurNumber);
        Assert.Equal(6, open.m_CurNumber);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_paths_routes_go_out_as_it_wakes_unless_kept_for_debugging_and_are_walked_either_way(bool debug)
    {
        using var w = new RoleWorld();
        var s = Survivor(w);
        var holder = new GameObject("Path");
        // Kept inactive while it is put together, so that the path wakes with its route already in
        // m_Points.
        holder.SetActive(false);
        var route = Child(6);
        route.m_Debug = debug;
        route.transform.SetParent(holder.transform, false);
        var path = holder.AddComponent<SurvivorMovePath>();
        path.m_Points.Add(route);
        holder.SetActive(true);
        // activeSelf is the route's own switch, unaffected by its parent, so it tells whether the
        // path turned the route off on waking.
        Assert.Equal(debug, route.gameObject.activeSelf);

        WalkJustShown(s, path);
        var state = (RoleSurvivorState)s.m_StateMachine.CurState!;
        // The route's object is off in one case and on in the other, and the walk is the same: its
        // points are read from the component, which does not need to be active.
        for (int i = 0; i < 3; i++) state.LogicUpdate(Role.LogicStep);
        Assert.Equal(0.3f, s.CachedTransform.position.X, 3);
    }

    // Standing off the start by less than a step, the walker steps onto it; further off, it walks there at the
    // route's pace (3 m/s: 0.099 m a step) before the route, never covering more in a step.
    [Theory]
    [InlineData(0.05f, 0)]
    [InlineData(1f, 11)]
    [InlineData(-4f, 41)]
    public void A_survivor_already_about_walks_to_its_routes_start_at_the_routes_pace_and_then_along_it(float off, int stepsThere)
    {
        using var w = new RoleWorld();
        var s = Survivor(w);
        var start = new Vector3(0, 0, off);
        s.CachedTransform.position = start;
        s.m_StateMachine.ChangeState(RoleStateType.Survivor, Path(Child(6)));
        var state = (RoleSurvivorState)s.m_StateMachine.CurState!;
        // A start 1 m off takes 1 / 0.099 = 10.1, so 11 steps; 4 m takes 40.4, so 41; 0.05 m is
        // under one step and is covered on entering the state.
        float pace = 3f * SurvivorMovePathChild.BakeStep;
        Assert.Equal(MathF.Abs(off) <= pace ? Vector3.Zero : start, s.CachedTransform.position);
        int steps = 0;
        // The exact comparison works only if the last, shorter step lands on the start itself. The
        // limit of 100 makes a walker that never arrives fail the count instead of looping for
        // ever.
        while (s.CachedTransform.position != Vector3.Zero && steps < 100)
        {
            var was = s.CachedTransform.position;
            state.LogicUpdate(Role.LogicStep);
            Assert.InRange(Vector3.Distance(was, s.CachedTransform.position), 0f, pace * 1.001f);
            steps++;
        }
        Assert.Equal(stepsThere, steps);
        // On the start, the route: a baked point a step.
        state.LogicUpdate(Role.LogicStep);
        Assert.Equal(new Vector3(0.1f, 0, 0), s.CachedTransform.position);
    }

    public enum BadPath { NotAPath, NoChildren, NoPoints }

    [Theory]
    [InlineData(BadPath.NotAPath)]
    [InlineData(BadPath.NoChildren)]
    [InlineData(BadPath.NoPoints)]
    public void A_payload_that_gives_nothing_to_walk_is_logged_and_the_survivor_stands(BadPath bad)
    {
        using var w = new RoleWorld();
        var s = Survivor(w);
        // One payload of the wrong type, one path without children, and one whose only child has
        // no points, so each level at which the walk can come up empty is tried.
        object payload = bad switch
        {
            BadPath.NotAPath => "not a path",
            BadPath.NoChildren => Path(),
            _ => Path(Child(0)),
        };
        s.m_StateMachine.ChangeState(RoleStateType.Survivor, payload);
        s.m_StateMachine.LogicUpdate(Role.LogicStep);
        Assert.Equal(RoleStateType.Idle, s.CurStateType);
        Assert.Contains(w.S.LogLines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Survivor", StringComparison.Ordinal));
    }

    [Fact]
    public void The_controlled_heros_touch_rescues_a_survivor_who_joins_the_team_stands_where_it_was_and_leaves_three_seconds_later()
    {
        using var w = new RoleWorld();
        w.S.Save.RegistDataModule<PlayerDataModule>();
        var module = w.S.Save.GetDataModule<PlayerDataModule>()!;
        var hero = w.Show(999, CampType.Hero, inCtrl: true, at: new Vector3(-6, 0, 0));
        var s = w.Show(30001, CampType.Survivor, at: new Vector3(0, 0, 0));
        Chaptercontroller.Instance.HeroInCtrl = hero;
        try
        {
            // The survivor is role 30001 but joins the team as hero 10001, so that hero must be
            // missing before the touch for the later check to mean anything.
            Assert.DoesNotContain(module.heros.Datas, h => h.Id == 10001);
            hero.CachedTransform.position = new Vector3(0.4f, 0, 0);
            w.Frames(3);
            Assert.Contains(module.heros.Datas, h => h.Id == 10001);
            Assert.True(s.m_RescueDelete);
            Assert.False(s.m_Collider!.enabled);
            Assert.True(s.Visible);
            // Through the wait it stands on the street where it was touched, its collider off and all.
            var stood = s.CachedTransform.position;
            // At 60 frames a second this reaches just over 2 s after the touch, inside the wait of
            // 3 s. The next 70 frames go past its end with a little to spare.
            w.Frames(60 * 2);
            Assert.True(s.Visible);
            Assert.True(Vector3.Distance(stood, s.CachedTransform.position) < 0.05f, $"the rescued survivor moved from {stood} to {s.CachedTransform.position}");
            w.Frames(60 + 10);
            Assert.False(s.Visible);
            // The hero stayed within touch for the whole wait, so this also shows that the rescue
            // was counted once.
            Assert.Single(module.heros.Datas, h => h.Id == 10001);
        }
        finally { Chaptercontroller.Instance.HeroInCtrl = null; }
    }
}
