/*
 * Plays one long journey through the game with held keys and button taps, and checks the state at
 * each stop. The legs of its single test run in a fixed order, because most start from where the
 * last one ended. WalkTo steers by holding keys, DebugButton and EnterRoad go through the
 * on-screen buttons, and waits are bounded by frame counts at 60 to the second. Dialogs and toasts
 * go to recorders for the length of the test, so that lines and notices can be read back
 * afterwards.
 */
using System.Numerics;
using Ashveil;
using Ashveil.Engine;
using Ashveil.Engine.UI;
using Ashveil.Tests.Startup;
using Ashveil.Tests.UI;

namespace Ashveil.Tests.Fight;

/// <summary>
/// The ways off the road played headless from the launch scene: a survivor met and rescued, the truck ridden,
/// the bus to camp, the clinic's floors, the rescue helicopter to camp and an arrival by plane.
/// </summary>
public class RoadExitsScenarioTests : IDisposable
{
    static readonly KeyCode[] s_Keys = { KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D };
    readonly LaunchRig m_Rig = new();
    readonly RecordingDialogs m_Dialogs = new();
    readonly RecordingToasts m_Toasts = new();
    /// <summary>
    /// What was installed before the test, possibly null; Dispose hands it back so that later tests
    /// do not talk to this recorder.
    /// </summary>
    readonly IRoleDialogs? m_DialogsBefore;
    readonly GameServices.Scope m_Scope;

    /// <summary>
    /// The rig's field initialiser has already run when this body starts, so both recorders are put
    /// in place on top of a rig that exists, and before the launch scene is loaded.
    /// </summary>
    public RoadExitsScenarioTests()
    {
        m_DialogsBefore = GameServices.InstallDialogs(m_Dialogs);
        m_Scope = GameServices.Override(toasts: m_Toasts);
    }

    /// <summary>
    /// Held keys live in the static input feed and would keep steering in the next test, so they
    /// are released first. The rig goes last, after the services laid over it are taken back.
    /// </summary>
    public void Dispose()
    {
        foreach (var key in s_Keys) InputFeed.SetKey(key, false);
        m_Scope.Dispose();
        GameServices.InstallDialogs(m_DialogsBefore);
        m_Rig.Dispose();
    }

    /// <summary>
    /// A line here never ends by itself: it reports IsPlaying until the test or Abort clears the
    /// flag, which lets the test decide when a survivor may call again.
    /// </summary>
    sealed class RecordingDialogs : IRoleDialogs
    {
        public readonly List<(Role Role, int Dialog)> Played = new();
        public IRoleDialog? RolePlayDialog(Role role, int dialogId)
        {
            Played.Add((role, dialogId));
            return new Line(this, role);
        }

        public sealed class Line : IRoleDialog
        {
            readonly RecordingDialogs m_Owner;
            readonly Role m_Role;
            public Line(RecordingDialogs owner, Role role) { m_Owner = owner; m_Role = role; }
            public bool IsPlaying { get; set; } = true;
            /// <summary>
            /// A repeat goes into the same list as a first playing, so Played.Count grows with
            /// either and its last entry is the latest line.
            /// </summary>
            public void ReplayDialogById(int dialogId) { IsPlaying = true; m_Owner.Played.Add((m_Role, dialogId)); }
            public void Abort() => IsPlaying = false;
        }
    }

    sealed class RecordingToasts : IToasts
    {
        public readonly List<string> Notices = new();
        public void FightTip(int tipsId) { }
        public void Tip(object? sender, string text) { }
        public void Notice(string text) => Notices.Add(text);
    }

    /// <summary>
    /// Looked up on each use, because a change of floor can put another controller in place; a game
    /// that is not a road fails the test here.
    /// </summary>
    static FightRunGameController Road => Assert.IsType<FightRunGameController>(FightGameController.Instance);
    static Role Hero => Assert.IsType<Role>(Chaptercontroller.Instance.HeroInCtrl);
    static PlayerDataModule Player => Game.DataModule.GetDataModule<PlayerDataModule>()!;

    /// <summary>Steers the stick's keys toward a point on the ground until the hero stands within the reach.</summary>
    bool WalkTo(float x, float z, int maxFrames, float reach = 0.8f, Func<bool>? until = null)
    {
        // The condition doubles as the steering: each time it is asked, it sets the four keys from
        // the offset left. With the target at x 4, a hero at 3.5 holds D, and at 3.8 the 0.2 left
        // is within the 0.3 dead band and D is let go. Both offsets inside the band mean at most
        // about 0.42 m to go, well inside the default reach of 0.8.
        bool ok = m_Rig.Host.StepUntil(() =>
        {
            // Asked before the hero is looked up, since the awaited event may be the very change
            // of procedure that takes the hero away.
            if (until != null && until()) return true;
            var hero = Chaptercontroller.Instance.HeroInCtrl;
            if (hero == null) return false;
            var at = hero.CachedTransform.position;
            float dx = x - at.X, dz = z - at.Z;
            InputFeed.SetKey(KeyCode.W, dz > 0.3f);
            InputFeed.SetKey(KeyCode.S, dz < -0.3f);
            InputFeed.SetKey(KeyCode.D, dx > 0.3f);
            InputFeed.SetKey(KeyCode.A, dx < -0.3f);
            // With an until given, reaching the point is not enough: the hero keeps to it until
            // the event comes or the frames run out.
            return until == null && dx * dx + dz * dz < reach * reach;
        }, maxFrames);
        foreach (var k in s_Keys) InputFeed.SetKey(k, false);
        m_Rig.Host.Step(2);
        return ok;
    }

    void Tap(string name)
    {
        new PointerSimulator().Tap(name);
        m_Rig.Host.Step(2);
    }

    /// <summary>
    /// The opener is tapped just when no active menu is found, so several debug buttons can be
    /// pressed in a row. The button's name is the method's with Debug in front: DebugCallPlane
    /// becomes DebugDebugCallPlane.
    /// </summary>
    void DebugButton(string method)
    {
        if (GameObject.Find("DebugMenu") is not { activeInHierarchy: true }) Tap("DebugOpener");
        Tap("Debug" + method);
    }

    void EnterRoad(string piece)
    {
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null }, 900), m_Rig.AllLogs);
        m_Rig.Host.Step(5);
        Tap("RoadsButton");
        Tap(piece);
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure.CurrentProcedure is ProFight { CurrentGame: FightRunGameController { HeroPlaced: true } }, 900), m_Rig.AllLogs);
        m_Rig.Host.Step(10);
        DebugButton("DebugAddProtectBuff");
    }

    /// <summary>
    /// Both conditions are needed: the floor being left also has a placed hero, and its id tells it
    /// from the one awaited.
    /// </summary>
    bool WaitForFloor(int id) => m_Rig.Host.StepUntil(() =>
        Game.Procedure.CurrentProcedure is ProFight { CurrentGame: FightRunGameController { HeroPlaced: true } road } && road.CurId == id, 900);

    /// <summary>
    /// True as well when no road is running, as between two floors, so a walk toward stairs ends as
    /// soon as the old floor is gone.
    /// </summary>
    static bool Left(int floor) => FightGameController.Instance is not FightRunGameController { CurId: var id } || id != floor;

    static Role? Survivor()
    {
        foreach (var e in Game.Entity.GetEntityGroup(EntityExtension.HeroGroup)!.GetAllEntities())
            if (e.Logic is Role { Camp: CampType.Survivor, IsDeath: false } r) return r;
        return null;
    }

    [Trait("Scenario", "RoadExits")]
    [Fact]
    public void Survivor_truck_bus_clinic_and_helicopter_take_the_hero_off_the_road()
    {
        Ashveil.Engine.Core.Random.InitState(30);
        SceneLoader.LoadScene("Launch", LoadSceneMode.Single, null, (_, error, _) => Assert.Fail(error));
        EnterRoad("201001");

        // Coming from the south, a survivor shows at z 140 and calls out, again each time its line ends.
        int before = Player.GetTeammateCount();
        Assert.True(WalkTo(0f, 120f, 60 * 60), $"{Hero.CachedTransform.position}\n" + m_Rig.AllLogs);
        m_Rig.Host.Step(5);
        var survivor = Assert.IsType<Role>(Survivor());
        Assert.True(Vector3.Distance(new Vector3(4, 0, 140), survivor.CachedTransform.position) < 1f, survivor.CachedTransform.position.ToString());
        Assert.True(survivor.Visible, "the survivor is seen");
        Assert.Equal((survivor, 1200001), m_Dialogs.Played[^1]);
        ((RecordingDialogs.Line)survivor.m_Dialog!).IsPlaying = false;
        // Counted after the line is marked ended; the 70 frames, a little over a second, must then
        // bring at least one more call.
        int calls = m_Dialogs.Played.Count;
        m_Rig.Host.Step(70);
        Assert.True(m_Dialogs.Played.Count > calls, "the survivor calls again once its line ends");
        // This counter goes up when a survivor shows, before any rescue; GetTeammateCount rises by
        // one after the hero has joined.
        Assert.Equal(1, Player.heros.TeammateCount);

        // Walking into it: thanks, the hero of its row joins the team with a notice, and it leaves.
        int heroId = survivor.RoleData!.Table!.NPC2HERO;
        Assert.True(WalkTo(4f, 140f, 60 * 20, until: () => Player.GetHeroData(heroId) != null), m_Rig.AllLogs);
        Assert.Equal(1200002, m_Dialogs.Played[^1].Dialog);
        Assert.Equal(before + 1, Player.GetTeammateCount());
        // A hero's name sits at 100000 above his id, so hero 10021 would be text 110021.
        string name = GameServices.Texts.GetText(100000 + heroId);
        Assert.Contains(m_Toasts.Notices, n => n.Contains(name, StringComparison.Ordinal));
        Assert.True(m_Rig.Host.StepUntil(() => Survivor() == null, 60 * 5), m_Rig.AllLogs);
        Assert.Empty(Road.Survivors!.TalkTable);

        // The truck on 201003: seated at its turret, the camera on the truck, 120 m north and let off.
        ExitQuestion.LeaveByMenu(m_Rig.Host);
        EnterRoad("201003");
        var car = Assert.IsType<SceneCar>(EngineObject.FindObjectOfType<SceneCar>(true));
        var start = car.transform.position;
        Assert.True(WalkTo(start.X - 2f, start.Z + 0.5f, 60 * 20, until: () => Hero.m_Car != null), m_Rig.AllLogs);
        Assert.Same(Hero, car.m_Role);
        Assert.Same(car.transform, CameraController.Instance!.m_StoryMovieTarget);
        // A second of pushing right moves the aim toward the edge, where the view limits must
        // still hold it.
        InputFeed.SetKey(KeyCode.D, true);
        m_Rig.Host.Step(60);
        InputFeed.SetKey(KeyCode.D, false);
        var view = Camera.main!.WorldToViewportPoint(car.m_Target!.position);
        Assert.InRange(view.X, SceneCar.ViewMin - 0.01f, SceneCar.ViewMax + 0.01f);
        Assert.Equal(car.m_Angle, Hero.EnemyAngle());
        Assert.True(m_Rig.Host.StepUntil(() => Hero.m_Car == null, 60 * 20), m_Rig.AllLogs);
        Assert.Equal(120f, car.transform.position.Z - start.Z, 0.5f);
        Assert.False(car.enabled);
        Assert.NotSame(car.transform, CameraController.Instance.m_StoryMovieTarget);

        // The bus stop beside the street goes to camp 1.
        var stop = GameObject.Find("ToCamp")!.transform.position;
        Assert.True(WalkTo(stop.X, stop.Z, 60 * 30, until: () => Game.Procedure.CurrentProcedure is ProCamp), m_Rig.AllLogs);
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure.CurrentProcedure is ProCamp { CurrentGame: not null }, 900), m_Rig.AllLogs);
        Assert.Equal(1, Game.DataModule.GetDataModule<CampDataModule>()!.GetCurrentCamp());
        Assert.False(((ProCamp)Game.Procedure.CurrentProcedure!).GetFromChangeData().ByPlane);

        // The clinic: its door to floor 1, stairs up and down, the door out to the road at "Tp_Clinic".
        m_Rig.Host.Step(30);
        Tap("MenuButton");
        EnterRoad("201004");
        var door = GameObject.Find("ToClinic")!.transform.position;
        Assert.True(WalkTo(door.X, door.Z, 60 * 30, until: () => Game.Procedure.CurrentProcedure is not ProFight { CurrentGame: FightRunGameController { CurId: 201004 } }), m_Rig.AllLogs);
        Assert.True(WaitForFloor(202001), m_Rig.AllLogs);
        Assert.Equal("1/3", Road.FloorsString);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 5), Hero.CachedTransform.position) < 0.6f, Hero.CachedTransform.position.ToString());
        Assert.True(WalkTo(11f, 26f, 60 * 20, until: () => Left(202001)), m_Rig.AllLogs);
        Assert.True(WaitForFloor(202002), m_Rig.AllLogs);
        Assert.Equal("2/3", Road.FloorsString);
        Assert.True(Vector3.Distance(new Vector3(11, 0, 21), Hero.CachedTransform.position) < 0.6f, Hero.CachedTransform.position.ToString());
        m_Rig.Host.Step(10);
        // The spot that led up from floor 1 leads down from floor 2. The hero came out at z 21, 5
        // m short of it, so he has to walk in.
        Assert.True(WalkTo(11f, 26f, 60 * 20, until: () => Left(202002)), m_Rig.AllLogs);
        Assert.True(WaitForFloor(202001), m_Rig.AllLogs);
        Assert.Equal("1/3", Road.FloorsString);
        m_Rig.Host.Step(10);
        Assert.True(WalkTo(0f, 1.2f, 60 * 30, until: () => Left(202001)), m_Rig.AllLogs);
        Assert.True(WaitForFloor(201004), m_Rig.AllLogs);
        var tp = Road.CurMgr!.GetHeroPosition("Tp_Clinic").position;
        Assert.True(Vector3.Distance(tp, Hero.CachedTransform.position) < 0.6f, $"{Hero.CachedTransform.position} vs {tp}");

        // The helicopter called: it comes down at the hero 3 s later; once it has landed, walking to its door seats
        // him and flies him to camp.
        DebugButton("DebugCallPlane");
        // Refused from the moment of the call, while CachePlane is still null for about 3 s.
        Assert.False(Road.CanCallPlane());
        Assert.True(m_Rig.Host.StepUntil(() => Road.CachePlane != null, 60 * 5), m_Rig.AllLogs);
        var plane = Road.CachePlane!.GetComponent<OnPlane>()!;
        var at = plane.transform.position;
        Assert.True(m_Rig.Host.StepUntil(() => plane.Landed, 60 * 4), m_Rig.AllLogs);
        Assert.True(WalkTo(at.X + 3f, at.Z + 0.3f, 60 * 10, until: () => plane.Boarded), m_Rig.AllLogs);
        Assert.Equal(RoleStateType.Story, Hero.CurStateType);
        Assert.False(Game.UI.GetUIForm(UIFormId.MainFightForm)!.Visible);
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure.CurrentProcedure is ProCamp { CurrentGame: not null }, 60 * 10), m_Rig.AllLogs);
        Assert.True(((ProCamp)Game.Procedure.CurrentProcedure!).GetFromChangeData().ByPlane);

        // A road asked for by plane: the helicopter lands at "H11", the hero steps out at "H12" 10 s later.
        m_Rig.Host.Step(30);
        ((ProCamp)Game.Procedure.CurrentProcedure).GotoFightProcedure(201, true);
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure.CurrentProcedure is ProFight { CurrentGame: FightRunGameController { HeroPlaced: true } }, 900), m_Rig.AllLogs);
        m_Rig.Host.Step(5);
        var road = Road;
        Assert.NotNull(road.CachePlane);
        Assert.True(Vector3.Distance(road.CurMgr!.GetHeroPosition("H11").position, road.CachePlane!.transform.position) < 0.1f);
        var h12 = road.CurMgr.GetHeroPosition("H12");
        Assert.False(Hero.Visible);
        Assert.Equal(RoleStateType.Story, Hero.CurStateType);
        // 605 frames are 10 s and a margin of 5 frames; the same span again sees the helicopter
        // gone.
        m_Rig.Host.Step(60 * 10 + 5);
        Assert.True(Hero.Visible);
        Assert.True(Vector3.Distance(h12.position, Hero.CachedTransform.position) < 0.6f);
        m_Rig.Host.Step(60 * 10 + 5);
        Assert.Null(road.CachePlane);
    }
}
