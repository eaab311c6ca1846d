/*
 * Steps RoleFollowState around a wall that blocks both navigation and sight. World builds the
 * ground, Chaser shows a zombie whose own tree is locked, and Follow fetches its follow state so
 * tests can step it alone or let whole frames run. PathFight puts a path queue in the static fight
 * instance, where requests can be counted. It must be ended after each use, or the next test would
 * find it there.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Tests.Actors;

namespace Ashveil.Tests.Agent;

/// <summary>
/// The follow state on a 40 m navigation ground with a wall across x = 0 from z = −10 to 10, which both the
/// navigation mesh and the physics (as an obstacle) know.
/// </summary>
public class FollowTests
{
    /// <summary>A pass fight with a path-check queue, so path requests can be watched.</summary>
    sealed class PathFight : FightGameController
    {
        /// <summary>
        /// Roles reach the queue through the static Instance, so creating this object is enough to
        /// make their requests visible.
        /// </summary>
        public PathFight()
        {
            PathFinding = new PathFindingController();
            Instance = this;
        }

        /// <summary>
        /// Clears the instance only if it is still this one, so a fight that has since taken its
        /// place is left alone.
        /// </summary>
        public void End() { if (Instance == this) Instance = null; }
    }

    static RoleWorld World()
    {
        var w = new RoleWorld();
        var sources = new List<NavMeshBuildSource>
        {
            NavMeshBuildSource.Box(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), NavMeshSourceKind.Walkable),
            NavMeshBuildSource.FromMinMax(new Vector3(-0.5f, 0, -10), new Vector3(0.5f, 3, 10), NavMeshSourceKind.Obstacle),
        };
        // The mesh keeps the agent's radius away from the obstacle, so paths pass the wall's ends
        // at about z = ±10.4 rather than touching it.
        var settings = NavMeshBuildSettings.Default with { cellSize = 0.25f, agentRadius = 0.4f };
        NavMesh.AddNavMeshData(NavMeshBuilder.BuildNavMeshData(settings, sources, new Bounds(Vector3.Zero, new Vector3(60, 3, 60))));
        // The navigation mesh alone does not block sight. This collider, on the obstacle layer,
        // does, and its centre and size give the same box as the obstacle above: x ±0.5, z ±10.
        var wall = new GameObject("Wall") { layer = Layers.Obtacles };
        wall.transform.position = new Vector3(0, 1.5f, 0);
        wall.AddComponent<BoxCollider>().size = new Vector3(1, 3, 20);
        return w;
    }

    /// <summary>
    /// The optional fill changes the role's data as it is shown, for example to let it ask for
    /// paths.
    /// </summary>
    static Role Chaser(RoleWorld w, Vector3 at, Action<RoleData>? fill = null)
    {
        var z = w.Show(20001, CampType.Zombie, at: at, fill: fill);
        z.SetLockAi(true);   // the test steers it
        // The component is there only to compute paths. It stays disabled because the role's own
        // mover does the walking.
        z.gameObject.AddComponent<NavMeshAgent>().enabled = false;
        return z;
    }

    /// <summary>
    /// Gives the state object even when the role is not in that state. The cast fails loudly if
    /// another type is registered.
    /// </summary>
    static RoleFollowState Follow(Role role) => (RoleFollowState)role.m_StateMachine.Get(RoleStateType.Follow)!;

    [Fact]
    public void A_zombie_walks_the_path_round_the_wall_to_its_target_and_never_through_it()
    {
        using var w = World();
        // Hero and zombie face each other across the middle of the wall, so the straight line is
        // blocked and the detour is as long as it can be.
        var hero = w.Show(999, CampType.Hero, at: new Vector3(5, 0, 0));
        var z = Chaser(w, new Vector3(-5, 0, 0));
        z.Target = hero;
        z.AI_MoveToTarget(true);
        var follow = Follow(z);
        Assert.False(follow.StopFindPath());   // the wall is in the way

        follow.FindPath(hero.CachedTransform.position);
        Assert.True(follow.HasPath);
        // Computing a path must leave the navigation agent off, or it would move the role
        // alongside the mover.
        Assert.False(z.GetComponent<NavMeshAgent>()!.enabled);

        float maxAbsZ = 0;
        bool arrived = w.S.Host.StepUntil(() =>
        {
            var p = z.CachedTransform.position;
            Assert.False(p.X > -0.5f && p.X < 0.5f && MathF.Abs(p.Z) < 10f, $"inside the wall at {p}");
            maxAbsZ = MathF.Max(maxAbsZ, MathF.Abs(p.Z));
            // Height is left out of the distance, so only the position on the ground decides
            // arrival.
            return Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(5, 0)) < 1.2f;
        }, 60 * 30);
        Assert.True(arrived, $"stopped at {z.CachedTransform.position}");
        // Coming this close to the wall's end at z = 10 proves the zombie went round, not that it
        // was placed on the other side.
        Assert.True(maxAbsZ > 9.5f);
    }

    [Fact]
    public void A_path_is_dropped_after_its_fourth_step_once_the_target_is_in_sight()
    {
        using var w = World();
        // Both stand at x = −5, so the line between them runs beside the wall and is clear.
        var hero = w.Show(999, CampType.Hero, at: new Vector3(-5, 0, 15));
        var z = Chaser(w, new Vector3(-5, 0, -15));
        z.Target = hero;
        z.AI_MoveToTarget(true);
        var follow = Follow(z);
        Assert.True(follow.StopFindPath());
        follow.FindPath(new Vector3(5, 0, 15));   // a path round the wall, though the line is clear
        Assert.True(follow.HasPath);
        // Three steps make 0.099 s and the path is still held. The fourth makes 0.132 s, and there
        // the clear line ends it.
        for (int step = 1; step <= 3; step++)
        {
            follow.LogicUpdate(Role.LogicStep);
            Assert.True(follow.HasPath, $"dropped at step {step}");
        }
        follow.LogicUpdate(Role.LogicStep);
        Assert.False(follow.HasPath);
    }

    /// <summary>
    /// The same rule with the whole world running, where the look is answered during the frame
    /// instead of inside a direct call.
    /// </summary>
    [Theory]
    [InlineData(-5f, 15f, -5f, -15f, true)]    // the line beside the wall is clear
    [InlineData(5f, 0f, -5f, 0f, false)]       // the wall stands between
    public void In_running_frames_a_path_is_dropped_after_its_fourth_step_only_once_the_line_is_clear(float heroX, float heroZ, float fromX, float fromZ, bool clear)
    {
        using var w = World();
        var hero = w.Show(999, CampType.Hero, at: new Vector3(heroX, 0, heroZ));
        var z = Chaser(w, new Vector3(fromX, 0, fromZ));
        z.Target = hero;
        z.AI_MoveToTarget(true);
        var follow = Follow(z);
        follow.FindPath(new Vector3(5, 0, 15));
        Assert.True(follow.HasPath);
        int frames = 0;
        // The cap of 30 frames is half a second, several times what a drop needs, so a path still
        // held then is being kept on purpose.
        while (follow.HasPath && frames < 30) { w.Frames(1); frames++; }
        // Four steps are 0.132 s, which is eight frames, and one more frame for the answer gives
        // 0.15 s.
        if (clear) Assert.InRange(frames * (1 / 60f), 0.1f, 0.17f);   // four steps of 0.033 s, and a frame
        else Assert.True(follow.HasPath, $"dropped after {frames} frames");
    }

    [Fact]
    public void The_same_crowd_of_chasers_run_twice_ends_in_the_same_places()
    {
        // Chasers on both sides of the wall, some walking paths round it, pressing on one another and the hero:
        // the looks answered together after the physics step, the ground contacts and the push-out in one run.
        static Vector3[] Run()
        {
            using var w = World();
            // Each run gets its own world and queue, so nothing from the first can influence the
            // second.
            var fight = new PathFight();
            try
            {
                var hero = w.Show(999, CampType.Hero, at: new Vector3(5, 0, 0));
                var crowd = new List<Role>();
                for (int i = 0; i < 12; i++)
                {
                    // Even numbers start left of the wall at x = −6 and odd ones right of it at x
                    // = 8, spread over z from −6 to 5.
                    var z = Chaser(w, new Vector3(i % 2 == 0 ? -6 : 8, 0, -6 + i), d => d.m_FindPath = true);
                    z.Target = hero;
                    z.AI_MoveToTarget(true);
                    // Chasers 0, 3, 6 and 9 begin on a path, two from each side, so path walking
                    // and direct chasing mix in one crowd.
                    if (i % 3 == 0) Follow(z).FindPath(hero.CachedTransform.position);
                    crowd.Add(z);
                }
                w.Frames(150);
                return crowd.Select(z => z.CachedTransform.position).ToArray();
            }
            finally { fight.End(); }
        }
        var first = Run();
        // The positions are compared exactly and in the order the chasers were shown; the smallest
        // drift between runs fails.
        Assert.Equal(first, Run());
        Assert.Contains(first, p => MathF.Abs(p.X - 5) < 3 && MathF.Abs(p.Z) < 3);   // they did reach the hero
    }

    [Fact]
    public void A_role_stuck_on_a_corner_asks_for_a_path_every_step_past_the_corner_time_and_a_blind_one_every_half_second()
    {
        using var w = World();
        var fight = new PathFight();
        try
        {
            var hero = w.Show(999, CampType.Hero, at: new Vector3(5, 0, 0));
            var z = Chaser(w, new Vector3(-5, 0, 0), d => d.m_FindPath = true);
            z.Target = hero;
            z.AI_MoveToTarget(true);
            var queue = fight.PathFinding!;
            Assert.Equal(1, queue.Count);   // entering asks at once
            // Empties the queue, so a later count above zero can only be a new request.
            queue.OnRelease();

            // Direct mode without sight: the state time runs at twice the step, so a check after about 0.5 s.
            int steps = 0;
            while (queue.Count == 0 && steps < 100) { Follow(z).LogicUpdate(Role.LogicStep); steps++; }
            // Only 16 steps fit this range: 16 × 0.033 = 0.528 s. At double rate the state time is
            // then 1.056, the first value above 1, since 15 steps give 0.99.
            Assert.InRange(steps * Role.LogicStep, 0.5f, 0.56f);
            queue.OnRelease();

            // Held on a corner (the test does not run the mover): past distance / speed + 1 s, every step asks.
            var follow = Follow(z);
            follow.FindPath(hero.CachedTransform.position);
            Assert.True(follow.HasPath);
            int quiet = 0;
            // The mover is not run, so the corner is never reached and the time spent on it keeps
            // growing. The cap only stops an endless loop.
            while (queue.Count == 0 && quiet < 2000) { follow.LogicUpdate(Role.LogicStep); quiet++; }
            Assert.True(quiet * Role.LogicStep > 1f, $"asked after {quiet} steps");
            for (int i = 0; i < 3; i++)
            {
                // Emptied before each step, so a count of one shows that this very step asked.
                queue.OnRelease();
                follow.LogicUpdate(Role.LogicStep);
                Assert.Equal(1, queue.Count);
            }
            // Asking for a new path does not throw away the present one; the role keeps it until
            // something replaces it.
            Assert.True(follow.HasPath);
        }
        finally { fight.End(); }
    }

    [Fact]
    public void A_chaser_in_sight_asks_for_no_path_and_meets_a_wall_put_between_within_a_tenth_of_a_second()
    {
        using var w = World();
        var fight = new PathFight();
        try
        {
            // At z = 15 the line passes beyond the wall's end at z = 10, so each sees the other.
            var hero = w.Show(999, CampType.Hero, at: new Vector3(8, 0, 15));
            var z = Chaser(w, new Vector3(-8, 0, 15), d => d.m_FindPath = true);
            z.Target = hero;
            z.AI_MoveToTarget(true);
            var queue = fight.PathFinding!;
            // Drops whatever was asked on entering the state, so the next second counts only
            // requests made while in sight.
            queue.OnRelease();
            w.Frames(60);
            Assert.Equal(0, queue.Count);

            var between = new GameObject("Between") { layer = Layers.Obtacles };
            between.transform.position = new Vector3(0, 1.5f, 15);
            // Covers z from 12 to 18, across the line of sight. Only physics learns of it; the
            // navigation mesh stays as built.
            between.AddComponent<BoxCollider>().size = new Vector3(1, 3, 6);
            int frames = 0;
            while (queue.Count == 0 && frames < 60) { w.Frames(1); frames++; }
            // Three steps of 0.033 s, and the frame the last look waits for.
            Assert.InRange(frames * (1 / 60f), 0.01f, 0.12f);
        }
        finally { fight.End(); }
    }

    [Fact]
    public void A_frenzied_zombie_waits_its_delay_once_per_show_then_runs_faster_until_it_leaves_the_state()
    {
        using var w = World();
        var hero = w.Show(999, CampType.Hero, at: new Vector3(-15, 0, 15));
        // The numbers are chosen to be easy to check: a factor of 2 on the speed and a delay of 1
        // s.
        var z = Chaser(w, new Vector3(-5, 0, 15), d => d.MovePara = new CrazyMonsterPara { para = 2, mass = 0, moveSpeed = 1, animSpeed = 0.5f, delayTime = 1 });
        float speed = z.Speed;
        z.Target = hero;

        // The zombie enters the follow state at once but with speed 0: the delay holds it still,
        // not outside the state.
        z.AI_StateToRun(true, false);
        Assert.Equal(RoleStateType.Follow, z.CurStateType);
        Assert.Equal(0f, z.m_MoveObject.SpeedSize);
        // Advance rounds up to whole steps: 28 steps make 0.924 s, still short of the delay. The 7
        // after them bring the total to 1.155 s, past it.
        Advance(z, 0.9f);
        Assert.Equal(0f, z.m_MoveObject.SpeedSize);
        Advance(z, 0.2f);
        Assert.Equal(speed * 2, z.Speed, 3);
        Assert.Equal(speed * 2, z.m_MoveObject.SpeedSize, 3);

        // Leaving restores the speed; coming back runs at once, raised again from the current speed.
        z.AI_StateToRun(false, false);
        Assert.Equal(RoleStateType.Idle, z.CurStateType);
        // The raise must be undone on leaving. Otherwise each return would double an already
        // doubled speed.
        Assert.Equal(speed, z.Speed, 3);
        z.AI_StateToRun(true, false);
        Assert.Equal(speed * 2, z.m_MoveObject.SpeedSize, 3);

        // A new show (the state machine's reset) waits the delay again.
        z.AI_StateToRun(false, false);
        z.m_StateMachine.Reset();
        z.AI_StateToRun(true, false);
        Assert.Equal(0f, z.m_MoveObject.SpeedSize);
    }

    /// <summary>
    /// Runs only the role's timers, in whole logic steps, so at least the asked time passes. The
    /// small margin keeps rounding in the sum from adding one step too many.
    /// </summary>
    static void Advance(Role role, float seconds)
    {
        for (float t = 0; t < seconds - 1e-4f; t += Role.LogicStep) role.m_Timer.LogicUpdate(Role.LogicStep);
    }

    [Fact]
    public void A_role_sent_to_a_destination_heads_there_for_32_seconds_with_its_agent_locked()
    {
        using var w = World();
        var hero = w.Show(999, CampType.Hero, at: new Vector3(10, 0, 15));
        var dest = new Vector3(-10, 0, 15);
        var z = Chaser(w, new Vector3(0, 0, 15), d => { d.m_MoveToDest = true; d.m_DestPosition = dest; });
        // Chaser locked the agent. It is unlocked here so that the check below shows the follow
        // state locking it.
        z.LockAi = false;
        z.Target = hero;
        z.AI_MoveToTarget(true);
        Assert.True(z.LockAi);
        var follow = Follow(z);
        for (int i = 0; i < 969; i++) follow.LogicUpdate(Role.LogicStep);   // 31.98 s
        // The destination lies along −x, 180 degrees, although the target is the other way.
        Assert.InRange(z.m_MoveObject.Angle, 179f, 181f);
        // Step 970 brings the time to 32.01 s, past the limit, and the heading turns from the
        // destination to the target.
        follow.LogicUpdate(Role.LogicStep);
        follow.LogicUpdate(Role.LogicStep);
        Assert.InRange(Role.WrapAngle(z.m_MoveObject.Angle + 1), 0f, 2f);   // now at the hero, along +x
        z.AI_MoveToTarget(false);
        // Leaving the state gives the agent back and clears the order, so the next chase is an
        // ordinary one.
        Assert.False(z.LockAi);
        Assert.False(z.RoleData!.m_MoveToDest);
    }

    [Fact]
    public void A_teammate_follows_and_checks_paths_toward_the_controlled_hero_whatever_it_targets()
    {
        using var w = World();
        var hero = w.Show(999, CampType.Hero, inCtrl: true, at: new Vector3(5, 0, 0));
        var other = w.Show(20001, CampType.Zombie, at: new Vector3(-5, 0, -15));
        var mate = w.Show(10001, CampType.NPC, at: new Vector3(-5, 0, 0));
        mate.SetLockAi(true);
        mate.gameObject.AddComponent<NavMeshAgent>().enabled = false;
        Chaptercontroller.Instance.HeroInCtrl = hero;
        try
        {
            // This target is in plain sight along x = −5 while the hero is behind the wall, so a
            // path found below can only come from checking toward the hero.
            mate.Target = other;
            mate.AiFollow(false);
            Assert.Same(hero, mate.FollowTarget);
            var follow = Follow(mate);
            follow.CheckPathFind();
            Assert.True(follow.HasPath);
            mate.Target = null;   // walks the path only with a target; now heads straight at the hero
            follow.LogicUpdate(Role.LogicStep);
            // Adding one degree before wrapping lets headings on both sides of 0 pass: 359.5
            // becomes 0.5.
            Assert.InRange(Role.WrapAngle(mate.m_MoveObject.Angle + 1), 0f, 2f);
        }
        finally { Chaptercontroller.Instance.HeroInCtrl = null; }
    }

    [Fact]
    public void Without_a_navigation_agent_a_role_follows_in_a_straight_line_and_says_so_once()
    {
        // A plain world and a role without a navigation agent: FindPath has nothing to compute
        // with.
        using var w = new RoleWorld();
        var hero = w.Show(999, CampType.Hero, at: new Vector3(5, 0, 5));
        var z = w.Show(20002, CampType.Zombie);
        z.SetLockAi(true);
        z.Target = hero;
        z.AI_MoveToTarget(true);
        var follow = Follow(z);
        follow.FindPath(hero.CachedTransform.position);
        // Asked twice on purpose: the second failure must not repeat the warning.
        follow.FindPath(hero.CachedTransform.position);
        Assert.False(follow.HasPath);
        Assert.Single(w.S.LogLines, l => l.Level == LogLevel.Warning && l.Text.Contains("no navigation agent"));
        follow.LogicUpdate(Role.LogicStep);
        // The hero at (5, 5) lies at 45 degrees, so the role heads straight for it without a path.
        Assert.InRange(z.m_MoveObject.Angle, 44f, 46f);
    }
}
