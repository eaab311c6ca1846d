/*
 * Drives BaseEnemyAgent on roles shown in a RoleWorld. The Agent helper attaches a CountingAgent,
 * binds it and loads a tree by name. BTWorkspace.TextLoader serves that tree from a small
 * in-memory table first and otherwise from the shipped XML. Tests then advance time by hand
 * through the role, the agent or the role's timers, and read tick counts, answers and role states.
 * The text loader, the time scale and the controlled hero are static state, so Dispose puts them
 * back after each case.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Engine.BehaviourTree;
using Ashveil.Tests.Actors;
using Ashveil.Tests.DataTables;

namespace Ashveil.Tests.Agent;

/// <summary>An agent whose trees can count their ticks.</summary>
public sealed class CountingAgent : BaseEnemyAgent
{
    /// <summary>
    /// Raised once per tick by the Counting tree, so a test can read elapsed ticks from it; tests
    /// may also set it back to zero.
    /// </summary>
    public int Ticks;

    /// <summary>
    /// The trees call this by name from their XML, so renaming it breaks the strings in s_Trees.
    /// </summary>
    [BTMethod]
    public void Count() => Ticks++;
}

/// <summary>The behaviour-tree agent: its tick, its life cycle and the nodes the trees use.</summary>
public class AgentTests : IDisposable
{
    /// <summary>
    /// Counting loops without end and adds one per tick. Once finishes after a single count, which
    /// shows what happens when a tree ends. Broken names an action the agent does not have, so
    /// loading it must fail.
    /// </summary>
    static readonly Dictionary<string, string> s_Trees = new()
    {
        ["Counting"] = "<Tree><Loop count=\"-1\"><Action call=\"Count()\"/></Loop></Tree>",
        ["Once"] = "<Tree><Action call=\"Count()\"/></Tree>",
        ["Broken"] = "<Tree><Sequence><Action call=\"NoSuchNode()\"/></Sequence></Tree>",
    };

    /// <summary>
    /// A walker that cannot move: both speed cells of its row are 0, which makes any walking time
    /// infinite.
    /// </summary>
    const int Rooted = 29101;
    readonly RoleWorld m_World = new(Array.Empty<string>(), new[] { AgentRows.Zombie(Rooted, ("Speed", "0"), ("Speed_NT", "0")) });

    /// <summary>
    /// xUnit builds a new instance of this class for each case, so the loader is installed afresh
    /// each time and Dispose takes it away again.
    /// </summary>
    public AgentTests()
    {
        // The in-memory trees win over files of the same name. A name found in neither place gives
        // null.
        BTWorkspace.TextLoader = name => s_Trees.TryGetValue(name, out var t) ? t
            : File.Exists(ShippedTree(name)) ? File.ReadAllText(ShippedTree(name)) : null;
    }

    public void Dispose()
    {
        // These are process-wide statics. A paused clock or a hero left in control would otherwise
        // reach into whichever test runs next.
        BTWorkspace.TextLoader = null;
        Time.timeScale = 1;
        Chaptercontroller.Instance.HeroInCtrl = null;
        m_World.Dispose();
    }

    static string ShippedTree(string name) => Path.Combine(RepoPaths.Root, "Assets", "Res", "BehaviourTrees", name + ".xml");

    /// <summary>A role with a counting agent running <paramref name="tree"/>; its own ticks are driven by the test.</summary>
    (Role Role, CountingAgent Agent) Agent(string tree, int typeId = 20001, CampType camp = CampType.Zombie, Vector3? at = null, Action<RoleData>? fill = null)
    {
        // The order matters: the agent needs its role before it loads, and ResetBT loads whatever
        // name m_BTName holds at that moment.
        var role = m_World.Show(typeId, camp, at: at, fill: fill);
        var agent = role.gameObject.AddComponent<CountingAgent>();
        role.m_AI = agent;
        agent.Bind(role);
        agent.m_BTName = tree;
        agent.ResetBT();
        // Unlocked last, because a locked role does not pass its steps on to the agent.
        role.LockAi = false;
        return (role, agent);
    }

    [Theory]
    [InlineData("Zombie")]
    [InlineData("ZombieRunner")]
    [InlineData("Hero")]
    [InlineData("Npc")]
    public void The_shipped_trees_load_for_the_agent(string tree)
    {
        var (_, agent) = Agent("Counting");
        // The log lines are the failure message, so a tree that does not load shows its reason in
        // the test output.
        Assert.True(agent.LoadTree(tree), string.Join("\n", m_World.S.LogLines));
    }

    /// <summary>
    /// Time left over from one tick counts toward the next: 30 × 0.033 = 0.99 s gives 9 ticks.
    /// Starting from zero after each tick would need four steps per tick and give only 7. At half
    /// scale 0.495 s gathers, which gives 4.
    /// </summary>
    [Theory]
    [InlineData(1f, 9)]     // 30 steps of 0.033 s: a tick each time 0.1 s has gathered
    [InlineData(0.5f, 4)]
    [InlineData(0f, 0)]     // a frozen role's step does not reach the agent
    public void The_tree_ticks_every_tenth_of_a_second_of_the_roles_own_time(float scale, int ticks)
    {
        var (role, agent) = Agent("Counting");
        if (scale != 1) role.SetTimeScale(scale, 100);
        role.LogicUpdate(Role.LogicStep);   // the time-scale stack takes the request in its first step
        // The step above may already have gathered time or ticked, so both counters start from
        // zero before the measured 30 steps.
        agent.Ticks = 0;
        agent._curTime = 0;
        for (int i = 0; i < 30; i++) role.LogicUpdate(Role.LogicStep);
        Assert.Equal(ticks, agent.Ticks);
    }

    [Fact]
    public void A_paused_game_or_a_locked_agent_does_not_tick()
    {
        // The pause is tested on the agent directly and the lock through the role, since the two
        // are checked at different places.
        var (role, agent) = Agent("Counting");
        Time.timeScale = 0;
        for (int i = 0; i < 10; i++) agent.LogicUpdate(Role.LogicStep);
        Time.timeScale = 1;
        role.SetLockAi(true);
        for (int i = 0; i < 10; i++) role.LogicUpdate(Role.LogicStep);
        Assert.Equal(0, agent.Ticks);
        Assert.False(agent.enabled);
        role.SetLockAi(false);
        for (int i = 0; i < 10; i++) role.LogicUpdate(Role.LogicStep);
        // Ten steps are 0.33 s, hence 3 ticks. Time spent paused or locked is not saved up;
        // otherwise the count would be higher.
        Assert.Equal(3, agent.Ticks);
    }

    [Fact]
    public void A_tree_that_ends_stops_until_it_is_reset_and_a_tree_that_cannot_load_leaves_the_last_one()
    {
        var (_, agent) = Agent("Once");
        // Twenty steps are 0.66 s, room for six ticks, yet the finished tree counts only once.
        for (int i = 0; i < 20; i++) agent.LogicUpdate(Role.LogicStep);
        Assert.Equal(1, agent.Ticks);
        Assert.Equal(BTStatus.Success, agent._status);

        agent.ResetBT();   // a reused zombie thinks again
        for (int i = 0; i < 20; i++) agent.LogicUpdate(Role.LogicStep);
        Assert.Equal(2, agent.Ticks);

        // The load fails and is logged, but the reset still restarts the tree already held. That
        // is why Once counts a third time below.
        agent.m_BTName = "Broken";
        agent.ResetBT();
        Assert.Equal("Once", agent.CurrentTreeName);
        Assert.Contains(m_World.S.LogLines, l => l.Level == LogLevel.Error && l.Text.Contains("Broken.xml"));
        for (int i = 0; i < 20; i++) agent.LogicUpdate(Role.LogicStep);
        Assert.Equal(3, agent.Ticks);

        // No tree name at all: nothing to complain about, nothing ticks.
        int errors = m_World.S.LogLines.Count(l => l.Level >= LogLevel.Error);
        agent.m_BTName = string.Empty;
        agent.ResetBT();
        for (int i = 0; i < 20; i++) agent.LogicUpdate(Role.LogicStep);
        Assert.Equal(3, agent.Ticks);
        Assert.Equal(errors, m_World.S.LogLines.Count(l => l.Level >= LogLevel.Error));
    }

    [Fact]
    public void An_aimed_shot_without_a_weapon_fails_at_once_and_a_skill_without_a_skill_holder_is_refused()
    {
        var (_, agent) = Agent("Counting");
        Assert.Equal(BTStatus.Failure, agent.AttackOnce());
        // A failed order must not leave the attacking flag set, or the next call would wait for a
        // shot that was never ordered.
        Assert.False(agent._attacking);

        agent.UseSkill(200011, 0);
        Assert.Contains(m_World.S.LogLines, l => l.Level == LogLevel.Error && l.Text == BaseEnemyAgent.MissingSkillsMessage);
        // The refused skill leaves nothing pending, so asking after it answers failure rather than
        // running.
        Assert.Equal(BTStatus.Failure, agent.CheckSkill());
    }

    public enum Cancel { None, StopRandomMove, MoveToTarget, ResetBT }

    /// <summary>
    /// Each case other than None calls one operation during the delay that must also call off the
    /// pending walk, not just a walk already under way.
    /// </summary>
    [Theory]
    [InlineData(Cancel.None)]
    [InlineData(Cancel.StopRandomMove)]
    [InlineData(Cancel.MoveToTarget)]
    [InlineData(Cancel.ResetBT)]
    public void A_walk_to_a_noise_starts_after_its_delay_unless_the_move_was_stopped_meanwhile(Cancel cancel)
    {
        var (role, agent) = Agent("Counting", at: new Vector3(0, 0, 0));
        // The noise lies 4 m along +z from the role, which is a heading of 90 degrees: angles run
        // from +x toward +z.
        role.ZombieTargetCollection!.SetSoundTarget(new SoundSource(0, SoundSourceType.Fire, 20, 1, new Vector3(0, 0, 4)));

        Assert.Equal(BTStatus.Running, agent.MoveToSoundSource("Walk", 500, 1, 1));
        // The delay is 500 ms. At 0.45 s the role still stands, and the 0.1 s after the switch
        // takes it to 0.55 s, past the start.
        role.m_Timer.LogicUpdate(0.45f);
        Assert.Equal(RoleStateType.Idle, role.CurStateType);
        switch (cancel)
        {
            case Cancel.StopRandomMove: agent.StopRandomMove(); break;
            case Cancel.MoveToTarget: agent.MoveToTarget("Walk", 1, 1); break;
            case Cancel.ResetBT: agent.ResetBT(); break;
        }
        role.m_Timer.LogicUpdate(0.1f);
        if (cancel != Cancel.None)
        {
            // Ten more seconds pass, so a walk that was merely postponed would show up too. A move
            // angle of −1 means no heading was ever set.
            for (int i = 0; i < 100; i++) role.m_Timer.LogicUpdate(0.1f);
            Assert.NotEqual(RoleStateType.Move, role.CurStateType);
            Assert.Equal(-1f, role.m_MoveAngle);
            return;
        }
        Assert.Equal(RoleStateType.Move, role.CurStateType);
        Assert.InRange(role.m_MoveAngle, 89f, 91f);
        Assert.Equal(BTStatus.Running, agent.MoveToSoundSource("Walk", 500, 1, 1));
        // The walk takes distance over speed, 4 m / Speed, and the extra 0.05 s carries the timer
        // past its end.
        role.m_Timer.LogicUpdate(4f / role.Speed + 0.05f);
        Assert.Equal(BTStatus.Success, agent.MoveToSoundSource("Walk", 500, 1, 1));
        Assert.Equal(RoleStateType.Idle, role.CurStateType);
    }

    [Fact]
    public void A_wander_answers_success_while_walking_and_starts_no_second_walk_until_its_time_is_up()
    {
        var (role, agent) = Agent("Counting");
        // The two bounds are milliseconds and almost equal, so the random walking time is about
        // one second and the test can time it.
        Assert.Equal(BTStatus.Success, agent.RandomMove(1000, 1001, "Walk", 0.5f, 0.5f));
        Assert.Equal(RoleStateType.Move, role.CurStateType);
        float angle = role.m_MoveAngle;
        Assert.InRange(angle, 1f, 359f);
        Assert.Equal(angle, MathF.Round(angle));
        // Half way through, a repeated call keeps the same heading, which shows no new walk was
        // rolled.
        role.m_Timer.LogicUpdate(0.5f);
        Assert.Equal(BTStatus.Success, agent.RandomMove(1000, 1001, "Walk", 0.5f, 0.5f));
        Assert.Equal(angle, role.m_MoveAngle);
        // At 1.1 s in total the time is up. The next call still answers success but leaves the
        // role idle.
        role.m_Timer.LogicUpdate(0.6f);
        Assert.Equal(BTStatus.Success, agent.RandomMove(1000, 1001, "Walk", 0.5f, 0.5f));
        Assert.Equal(RoleStateType.Idle, role.CurStateType);
        Assert.False(agent._Move);
    }

    [Fact]
    public void A_walk_back_to_the_spawn_area_fails_without_one_and_a_move_that_cannot_end_ends_at_once()
    {
        var (role, agent) = Agent("Counting", Rooted);
        // Without a spawn point there is nowhere to go, so the answer is failure and no move is
        // marked as begun.
        Assert.Equal(BTStatus.Failure, agent.RandomMoveInSpawnArea());
        Assert.False(agent._Move);

        var point = new GameObject("Born").AddComponent<EnemySpawnPoint>();
        point.transform.position = new Vector3(10, 0, 0);
        point.X = point.Z = 2;
        role.RoleData!.SpawnPoint = point;
        // A role that cannot walk: distance / 0 is no finite time.
        Assert.Equal(BTStatus.Success, agent.RandomMoveInSpawnArea());
        Assert.False(agent._Move);
    }

    [Fact]
    public void Running_away_without_a_target_succeeds_at_once_and_with_one_runs_away_from_it()
    {
        var (role, agent) = Agent("Counting", at: new Vector3(0, 0, 0));
        Assert.Equal(BTStatus.Success, agent.RunAway(1000, 1001, 10));
        Assert.Equal(RoleStateType.Idle, role.CurStateType);

        // The hero stands on the −x side, so straight away from it is 0 degrees, and the last
        // argument allows 10 degrees either way.
        var hero = m_World.Show(999, CampType.Hero, at: new Vector3(-6, 0, 0));
        role.Target = hero;
        Assert.Equal(BTStatus.Running, agent.RunAway(1000, 1001, 10));
        Assert.Equal(RoleStateType.Move, role.CurStateType);
        // Folds the angle into −180 to 180 so that headings just below 360 compare properly: 355 +
        // 180 wraps to 175, and minus 180 gives −5.
        float off = Role.WrapAngle(role.m_MoveAngle + 180) - 180;
        Assert.InRange(off, -10f, 10f);
        role.m_Timer.LogicUpdate(1.1f);
        Assert.Equal(BTStatus.Success, agent.RunAway(1000, 1001, 10));
    }

    [Fact]
    public void A_teammate_walks_to_a_spot_near_the_hero_and_stops_within_reach_of_it()
    {
        var hero = m_World.Show(999, CampType.Hero, inCtrl: true, at: new Vector3(10, 0, 0));
        Chaptercontroller.Instance.HeroInCtrl = hero;
        var (mate, agent) = Agent("Counting", 10001, CampType.NPC, at: new Vector3(-5, 0, 0));
        Assert.Equal(BTStatus.Running, agent.MoveToHero("Walk"));
        Assert.Equal(RoleStateType.Follow, mate.CurStateType);
        Assert.Same(hero, mate.FollowTarget);
        Assert.InRange(mate.FollowOffset.Length(), 0f, 2f);
        // Reach is measured to the offset spot, not to the hero itself: the teammate is put 1.4 m
        // from that spot, which is near enough to stop.
        mate.CachedTransform.position = hero.CachedTransform.position + mate.FollowOffset + new Vector3(1.4f, 0, 0);
        Assert.Equal(BTStatus.Success, agent.MoveToHero("Walk"));
        Assert.Equal(RoleStateType.Idle, mate.CurStateType);

        // A fallen hero is no longer worth following, so the same call that succeeded a moment ago
        // now fails.
        hero.m_Death = true;
        Assert.Equal(BTStatus.Failure, agent.MoveToHero("Walk"));
    }

    [Fact]
    public void A_teammate_on_its_tree_catches_up_with_the_hero_beyond_four_metres_and_stays_put_near_it()
    {
        var hero = m_World.Show(999, CampType.Hero, inCtrl: true, at: new Vector3(8, 0, 0));
        Chaptercontroller.Instance.HeroInCtrl = hero;
        // Npc is not in the in-memory table, so this runs the shipped tree. The pair start 10 m
        // apart, well beyond the four metres.
        var (mate, agent) = Agent("Npc", 10001, CampType.NPC, at: new Vector3(-2, 0, 0));
        Assert.True(m_World.S.Host.StepUntil(() => mate.CurStateType == RoleStateType.Follow, 60));
        Assert.Same(hero, mate.FollowTarget);
        Assert.True(m_World.S.Host.StepUntil(() => mate.CurStateType == RoleStateType.Idle, 60 * 10), $"still {mate.DistanceToHero()} m away");
        Assert.InRange(mate.DistanceToHero(), 0f, 4f);
        // A further second of frames shows the teammate does not start following again while near,
        // and that its tree keeps running.
        m_World.Frames(60);
        Assert.Equal(RoleStateType.Idle, mate.CurStateType);
        Assert.Equal(BTStatus.Running, agent._status);
    }
}
