/*
 * Drives the camp through a LaunchRig and checks the roles its paths spawn, the events along their
 * routes and which roles a path may take. Each test begins with EnterCamp, which goes from the
 * launch scene through the menu into the camp, then steps frames with Until until a condition on
 * the loaded entities holds. The constructor swaps the game's dialog service for the recording
 * Said, so spoken lines are read from m_Said, and Dispose puts the former service back.
 */
using Ashveil;
using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.Startup;
using static Ashveil.SurvivorMovePathChild;

namespace Ashveil.Tests.Camp;

/// <summary>The camp's own paths: the guard and the strangers they spawn, what they say, and that they leave with the camp.</summary>
public class CampPathsTests : IDisposable
{
    /// <summary>
    /// The first two are matched against RoleData.TypeId, the gun against the weapon's table Id.
    /// </summary>
    const int Stranger = 30001, Guard = 10024, GuardGun = 101001;
    /// <summary>
    /// Seconds of game time between one stranger's appearance and the next; it serves both as the
    /// lower bound of the measured gap and as the length of the wait that proves nobody comes.
    /// </summary>
    const float StrangerDelay = 30f;
    static readonly int[] TentLines = { 9801, 9802 };
    readonly LaunchRig m_Rig = new();
    readonly Said m_Said = new();
    readonly IRoleDialogs? m_DialogsBefore;

    /// <summary>
    /// Field initialisers run before this body, so the rig already exists when the service is
    /// swapped. InstallDialogs hands back the service it replaces, which is kept for Dispose.
    /// </summary>
    public CampPathsTests() => m_DialogsBefore = GameServices.InstallDialogs(m_Said);

    public void Dispose()
    {
        // The camp goes first, while the rig is still there to run it; Instance is null when a
        // test failed before reaching the camp.
        CampGameController.Instance?.Release(true);
        GameServices.InstallDialogs(m_DialogsBefore);
        m_Rig.Dispose();
    }

    sealed class Said : IRoleDialogs
    {
        public readonly List<(Role Role, int Dialog)> Lines = new();
        /// <summary>
        /// Notes who was asked to say what and returns null, so no dialog is handed back to play.
        /// </summary>
        public IRoleDialog? RolePlayDialog(Role role, int dialogId)
        {
            Lines.Add((role, dialogId));
            return null;
        }
    }

    /// <summary>
    /// The frame count is a limit, not a fixed wait. Stepping happens before the message is built,
    /// so the logs in a failure include the frames just run.
    /// </summary>
    void Until(Func<bool> done, int frames, string what) => Assert.True(m_Rig.Host.StepUntil(done, frames), what + "\n" + m_Rig.AllLogs);

    /// <summary>
    /// Lazy: the loaded entities are read when the result is enumerated, not when this is called.
    /// Ids needed after further steps must be copied out first, as with ToList below.
    /// </summary>
    static IEnumerable<Role> Roles(int typeId)
    {
        foreach (var e in Game.Entity.GetAllLoadedEntities())
            if (e.Logic is Role { Available: true } r && r.RoleData?.TypeId == typeId) yield return r;
    }

    static SurvivorMovePath PathNamed(string name) => GameObject.Find("Camp_Node/" + name)!.GetComponent<SurvivorMovePath>()!;

    void EnterCamp()
    {
        // A failed load calls back with the error and fails the test there, instead of letting the
        // wait for the menu run out.
        SceneLoader.LoadScene("Launch", LoadSceneMode.Single, null, (_, error, _) => Assert.Fail(error));
        Until(() => Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null }, 600, "menu");
        ((ProMenu)Game.Procedure.CurrentProcedure!).GotoCampProcedure(1);
        // The procedure alone is not enough: the tests need the game it creates, so CurrentGame
        // must be set too.
        Until(() => Game.Procedure.CurrentProcedure is ProCamp { CurrentGame: not null }, 600, "camp");
    }

    [Fact]
    public void The_guard_patrols_armed_a_stranger_crosses_neither_wears_a_bar_and_both_leave_with_the_camp()
    {
        EnterCamp();
        Until(() => Roles(Guard).Any(r => r.CurStateType == RoleStateType.Survivor) && Roles(Stranger).Any(r => r.CurStateType == RoleStateType.Survivor), 120, "guard and stranger walking");
        // Single also checks that exactly one guard is in the camp.
        var guard = Roles(Guard).Single();
        Assert.NotNull(guard.m_Weapon.CurWeapon);
        Assert.Equal(GuardGun, guard.m_Weapon.CurWeapon!.DataTable!.Id);
        // Bars load late: give them time, then none may show over anyone walking a path.
        m_Rig.Host.StepSeconds(12f);
        // Ids are collected because a bar knows its role only by m_RoleId.
        var walking = new HashSet<int>(Game.Entity.GetAllLoadedEntities().Select(e => e.Logic).OfType<Role>()
            .Where(r => r.Available && r.CurStateType == RoleStateType.Survivor).Select(r => r.Id));
        // One guard, one stranger and three tent walkers make five. Without this floor the bar
        // check could pass on an empty set.
        Assert.True(walking.Count >= 5, "guard, stranger and the three tent NPCs walk");
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<HpUI>(), b => b.gameObject.activeInHierarchy && walking.Contains(b.m_RoleId));

        // Copied to a list before leaving, since afterwards the query would look at the pass's
        // entities instead.
        var spawned = Roles(Guard).Concat(Roles(Stranger)).Select(r => r.Id).ToList();
        ((ProCamp)Game.Procedure.CurrentProcedure!).GotoNextFight(1002);
        Until(() => Game.Procedure.CurrentProcedure is ProFight { CurrentGame: not null }, 600, "pass");
        foreach (int id in spawned)
        {
            Assert.False(Game.Entity.HasEntity(id), "camp role " + id + " followed into the pass");
            // An entity still loading would not count as present yet, so it is asked for
            // separately.
            Assert.False(Game.Entity.IsLoadingEntity(id));
        }
    }

    [Fact]
    public void A_stranger_comes_its_delay_after_the_last_appeared_and_a_switched_off_path_takes_its_roles_and_spawns_no_more()
    {
        EnterCamp();
        Until(() => Roles(Stranger).Any(), 120, "first stranger");
        // Taken on the frame the first stranger is seen, so the gap below runs from appearance to
        // appearance.
        float first = Time.time;
        int firstId = Roles(Stranger).First().Id;
        // 2400 frames are 40 seconds at 60 a second, ten more than the delay.
        Until(() => Roles(Stranger).Any(r => r.Id != firstId), 60 * 40, "second stranger");
        // The first left at its walk's end quietly.
        Assert.False(Game.Entity.HasEntity(firstId));
        Assert.False(m_Rig.LoggedContaining("is not available"), m_Rig.AllLogs);
        // With a delay of 30 the second stranger must come 30 to 30.5 seconds after the first.
        Assert.InRange(Time.time - first, StrangerDelay, StrangerDelay + 0.5f);

        var patrol = PathNamed("Path_Patrol");
        var wanderer = PathNamed("Path_Wanderer");
        patrol.gameObject.SetActive(false);
        wanderer.gameObject.SetActive(false);
        m_Rig.Host.Step(2);
        Assert.Empty(Roles(Guard));
        Assert.Empty(Roles(Stranger));
        // 32 seconds outlast a full delay, so a spawn timer still running on the switched-off path
        // would show itself.
        m_Rig.Host.StepSeconds(StrangerDelay + 2f);
        Assert.Empty(Roles(Stranger));
        Assert.Equal(0, wanderer.SpawnedAlive);

        // Back on (the defence is over): the guard is there again and strangers come again.
        patrol.gameObject.SetActive(true);
        wanderer.gameObject.SetActive(true);
        // 120 frames are two seconds, far below the 30-second delay, so a path switched back on
        // must not wait the delay out first.
        Until(() => Roles(Guard).Any(r => r.CurStateType == RoleStateType.Survivor) && Roles(Stranger).Any(), 120, "guard and stranger again");
    }

    [Fact]
    public void Tent_walkers_say_the_tent_lines_on_their_talking_route_and_a_dialog_event_says_one_of_its_ids()
    {
        EnterCamp();
        m_Rig.Host.StepSeconds(10.5f);
        // Within a minute some tent walk takes the talking route and says its line three seconds in.
        Until(() => m_Said.Lines.Any(l => l.Role.Camp == CampType.Survivor), 60 * 60, "a tent line");
        Assert.All(m_Said.Lines.Where(l => l.Role.Camp == CampType.Survivor), l => Assert.Contains(l.Dialog, TentLines));

        var role = Roles(10021).First(r => r.CurStateType == RoleStateType.Survivor);
        // A random value of 0 must never speak and 100 must always speak, which takes chance out
        // of the check; only the choice between the two ids stays open.
        var silent = new SurvivorMovePathChildEvent { m_ActiveType = SurvivorMovePathChildType.Dialog, m_RandomValue = 0, m_Random = new List<int> { 7 } };
        var speaks = new SurvivorMovePathChildEvent { m_ActiveType = SurvivorMovePathChildType.Dialog, m_RandomValue = 100, m_Random = new List<int> { 9801, 9802 } };
        // No frame is stepped from here on, so walkers cannot add lines of their own and whatever
        // is recorded comes from the Show calls.
        m_Said.Lines.Clear();
        silent.Show(role, "Walk_01");
        // The event counts as done even when it said nothing.
        Assert.True(silent.m_Done);
        Assert.Empty(m_Said.Lines);
        speaks.Show(role, "Walk_01");
        Assert.True(speaks.m_Done);
        Assert.Contains(m_Said.Lines, l => ReferenceEquals(l.Role, role) && (l.Dialog == 9801 || l.Dialog == 9802));
        // Once per pass: shown again before a reset, it says nothing more.
        int said = m_Said.Lines.Count;
        speaks.Show(role, "Walk_01");
        Assert.Equal(said, m_Said.Lines.Count);
    }

    [Fact]
    public void A_plain_path_walks_anyone_it_has_not_spawned_for_only_if_it_spawns_nothing_and_never_takes_a_walker_off_its_path()
    {
        EnterCamp();
        Until(() => Roles(Guard).Any(r => r.CurStateType == RoleStateType.Survivor), 60 * 12, "guard on patrol");
        var gate = PathNamed("Path_ArriveGate");
        var wanderer = PathNamed("Path_Wanderer");
        // A bystander: an NPC of no path's, standing well away from every path.
        int id = Game.Entity.GenerateSerialId();
        Game.Entity.ShowRole<Role>(new RoleData(id, 10021, CampType.NPC, false, false) { Name = "bystander", Position = new System.Numerics.Vector3(-10, 0, 10) }, CampType.NPC);
        Until(() => Game.Entity.GetEntity(id)?.Logic is Role { Available: true }, 60, "bystander");
        var bystander = (Role)Game.Entity.GetEntity(id)!.Logic;
        m_Rig.Host.Step(5);
        // Baseline: off the paths it is not in the walking state, so a later change comes from
        // where it was put.
        Assert.NotEqual(RoleStateType.Survivor, bystander.CurStateType);

        // Into the strangers' path, which spawns its own: it stays put.
        bystander.CachedTransform.position = wanderer.transform.position;
        m_Rig.Host.Step(10);
        Assert.NotEqual(RoleStateType.Survivor, bystander.CurStateType);
        // Into the gate's arrival path, which spawns nobody: it walks it.
        bystander.CachedTransform.position = gate.transform.position;
        Until(() => bystander.CurStateType == RoleStateType.Survivor, 10, "bystander on the gate's path");
        // m_BaseCfg holds the path being walked, so this tells the gate's path from any other that
        // might have taken the bystander.
        Assert.Same(gate, ((RoleSurvivorState)bystander.m_StateMachine.CurState!).m_BaseCfg);

        // The guard crossing the gate's zone keeps to its patrol.
        var guard = Roles(Guard).Single();
        guard.CachedTransform.position = gate.transform.position;
        m_Rig.Host.Step(10);
        Assert.Same(PathNamed("Path_Patrol"), ((RoleSurvivorState)guard.m_StateMachine.CurState!).m_BaseCfg);
    }

    /// <summary>A walker standing still somewhere on a route, how long, and what it played meanwhile.</summary>
    sealed record Stand(Role Role, SurvivorMovePathChild Route, System.Numerics.Vector3 At, float Seconds, string Anim);

    [Fact]
    public void A_tent_walker_waits_out_its_stop_and_sits_at_the_fire_before_walking_on()
    {
        EnterCamp();
        var loop = PathNamed("Loop_Tent");
        var fireRoute = loop.m_Points[0];
        // Every walk takes the route by the fire: the talking route gives its turn away at once.
        loop.m_Points[1].m_Number = 0;
        var stopEvent = fireRoute.m_Events.Single(e => e.m_ActiveType == SurvivorMovePathChildType.Stop);
        var sitEvent = fireRoute.m_Events.Single(e => e.m_ActiveType == SurvivorMovePathChildType.Anim);
        Assert.Equal("Sit_01", sitEvent.m_Name);
        // m_Id counts points from 1: an id of 1 means m_Points[0].
        var stopPoint = fireRoute.m_Points[stopEvent.m_Id - 1];
        var sitPoint = fireRoute.m_Points[sitEvent.m_Id - 1];
        var fire = GameObject.Find("Root/Campfire")!.transform.position;

        // For each walker: where it was last seen, since when, and what it played there.
        var still = new Dictionary<Role, (System.Numerics.Vector3 At, float Since, string Anim)>();
        var stands = new List<Stand>();
        bool Seen(System.Numerics.Vector3 point, float seconds) => stands.Any(s => System.Numerics.Vector3.Distance(s.At, point) < 0.5f && s.Seconds >= seconds);
        // Must run every frame. A changed position closes the previous stand and opens a new one:
        // halted at 20.0 and moving at 22.0 gives 2.0 seconds. A walking role therefore leaves
        // many stands of about a frame, which the length and animation filters pass over.
        void Watch()
        {
            foreach (var e in Game.Entity.GetAllLoadedEntities())
            {
                if (e.Logic is not Role { Available: true, Camp: CampType.Survivor } role) continue;
                // Only walkers on the fire route are followed.
                if (role.m_StateMachine.CurState is not RoleSurvivorState { m_Cfg: { } route } || !ReferenceEquals(route, fireRoute)) continue;
                var at = role.CachedTransform.position;
                if (!still.TryGetValue(role, out var was) || was.At != at)
                {
                    // Nothing is recorded at the first sighting, as there is no earlier position
                    // to close.
                    if (still.ContainsKey(role)) stands.Add(new Stand(role, route, was.At, Time.time - was.Since, was.Anim));
                    still[role] = (at, Time.time, role.m_Anim);
                }
                else if (role.m_Extension?.m_Animator?.GetCurrentAnimatorStateInfo(0).IsName("Sit_01") == true) still[role] = (at, was.Since, "Sit_01");
            }
        }
        // A sit happens on half the passes: three walkers make a minute and a half ample.
        Until(() => { Watch(); return Seen(stopPoint, 1.9f) && stands.Any(s => s.Anim == "Sit_01"); }, 60 * 90, "a stop and a sit on the fire route");

        var stop = stands.First(s => System.Numerics.Vector3.Distance(s.At, stopPoint) < 0.5f && s.Seconds >= 1.9f);
        // Stands are timed in whole frames, hence the small tolerance around the event's time.
        Assert.InRange(stop.Seconds, stopEvent.m_Time - 0.1f, stopEvent.m_Time + 0.2f);
        var sit = stands.First(s => s.Anim == "Sit_01");
        Assert.InRange(System.Numerics.Vector3.Distance(sit.At, sitPoint), 0f, 0.5f);
        Assert.InRange(System.Numerics.Vector3.Distance(sit.At, fire), 0f, 3f);
        Assert.InRange(sit.Seconds, sitEvent.m_Time - 0.1f, sitEvent.m_Time + 0.2f);
        // Up again, it walks on with its walk.
        Assert.StartsWith("Walk_", sit.Role.m_Anim);
    }
}
