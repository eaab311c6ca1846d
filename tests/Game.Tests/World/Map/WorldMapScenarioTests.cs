using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.World.Map;

/// <summary>
/// From the camp's map table to a mission and home again across the world map, then by plane to a road: played
/// headless from the launch scene by keys and taps.
/// </summary>
[Trait("Scenario", "WorldMap")]
public class WorldMapScenarioTests : IDisposable
{
    static readonly KeyCode[] s_Keys = { KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D };
    readonly LaunchRig m_Rig = new();
    readonly PointerSimulator m_Pointer = new();

    public void Dispose()
    {
        foreach (var k in s_Keys) InputFeed.SetKey(k, false);
        m_Rig.Dispose();
    }

    void Until(Func<bool> done, int frames, string what) => Assert.True(m_Rig.Host.StepUntil(done, frames), what + "\n" + m_Rig.AllLogs);

    static Role Hero => Assert.IsType<Role>(Chaptercontroller.Instance.HeroInCtrl);

    /// <summary>Walks the hero by the keys toward the stand zone until it is inside, then lets go.</summary>
    void WalkInto(StandOpenUI zone)
    {
        var centre = zone.transform.position;
        // The camera looks 15° round: the stick's right is heading 15°, its up heading 105°.
        var right = new Vector2(MathF.Cos(15f * MathF.PI / 180f), MathF.Sin(15f * MathF.PI / 180f));
        var up = new Vector2(-right.Y, right.X);
        bool Inside()
        {
            var p = Hero.CachedTransform.position;
            var d = new Vector2(centre.X - p.X, centre.Z - p.Z);
            if (zone._opening) return true;
            float x = Vector2.Dot(d, right), y = Vector2.Dot(d, up);
            InputFeed.SetKey(KeyCode.D, x > 0.2f);
            InputFeed.SetKey(KeyCode.A, x < -0.2f);
            InputFeed.SetKey(KeyCode.W, y > 0.2f);
            InputFeed.SetKey(KeyCode.S, y < -0.2f);
            return false;
        }
        Until(Inside, 60 * 10, "the hero never reached " + centre);
        foreach (var k in s_Keys) InputFeed.SetKey(k, false);
    }

    void Tap(GameObject go) => m_Pointer.Tap(PointerSimulator.ScreenPointOf(go));

    /// <summary>Drags the map until the marker is well inside the screen, then taps it.</summary>
    void TapMarker(MapItem marker)
    {
        for (int i = 0; i < 8; i++)
        {
            var at = PointerSimulator.ScreenPointOf(marker.gameObject);
            var centre = new Vector2(Screen.width * 0.5f, Screen.height * 0.5f);
            if (Vector2.Distance(at, centre) < Screen.height * 0.2f) break;
            m_Pointer.Drag(centre, centre + Vector2.Clamp(centre - at, -centre * 0.8f, centre * 0.8f), 6);
            m_Rig.Host.Step(2);
        }
        Tap(marker.gameObject);
        m_Rig.Host.Step(2);
    }

    [Fact]
    public void Table_map_mission_exit_home_and_the_plane()
    {
        Ashveil.Engine.Core.Random.InitState(7);
        SceneLoader.LoadScene("Launch", LoadSceneMode.Single, null, (_, error, _) => Assert.Fail(error));
        Until(() => Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null }, 600, "menu");
        var missions = Game.DataModule.GetDataModule<MissionDataModule>()!;
        var progress = Game.DataModule.GetDataModule<ProcedureDataModule>()!;

        // The menu's camp lands the hero at the landing spot, unarmed.
        ((ProMenu)Game.Procedure.CurrentProcedure!).GotoCampProcedure(1);
        Until(() => Game.Procedure.CurrentProcedure is ProCamp { CurrentGame: not null } && CameraController.Instance != null, 600, "camp");
        // The plane takes ten seconds to land before the hero steps out.
        var landing = CampGameController.FindCampPosition(CampGameController.LandingPosition);
        Until(() => Hero.CachedTransform.position == landing, 60 * 11, "landing");
        Assert.Null(Hero.m_Weapon.CurWeapon);
        Assert.Same(Hero.CachedTransform, CameraController.Instance!.m_VirtualCamera!.follow);

        // Walked to the map table and stood there: the location map, camp on foot, every place locked.
        var table = GameObject.Find("MapTable")!.GetComponent<StandOpenUI>()!;
        WalkInto(table);
        Until(() => Game.UI.GetUIForm(UIFormId.NewMapForm) != null, 60 * 4, "location map");
        var places = Assert.IsType<NewMapForm>(Game.UI.GetUIForm(UIFormId.NewMapForm));
        Assert.True(places.m_SelfNode!.activeSelf);
        Assert.Same(places.AllLocation[Tools.GetLocationID(LocationType.Camp, 1)], places.CurLocation);
        var oldTown = places.AllLocation[1];
        Assert.True(oldTown.transform.Find("unfound")!.gameObject.activeSelf);
        Tap(oldTown.gameObject);
        m_Rig.Host.Step(2);
        Assert.NotNull(Game.UI.GetUIForm(UIFormId.NewMapForm));

        // Missions: the world map over it, the party at the camp, the game held.
        Tap(places.transform.Find("Missions")!.gameObject);
        Until(() => Game.UI.GetUIForm(UIFormId.MapForm) is MapForm { Built: true }, 120, "world map");
        var map = (MapForm)Game.UI.GetUIForm(UIFormId.MapForm)!;
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(map.CampPointId, map.Self!.Current);
        Assert.True(map.m_Back!.activeSelf);
        var flags = map.Markers.OfType<MapItemNormalTarget>().Where(t => t.MissionClick != null).ToList();
        Assert.NotEmpty(flags);
        Assert.All(flags, f => Assert.True(f.Arrivable));
        var flag = flags[0];
        var mission = flag.Mission!;
        TapMarker(flag);
        Assert.True(map.m_QuestRoot!.activeSelf);
        Assert.Same(mission, map.CacheMission);
        long before = GlobalTime.Instance.CurrentTime;
        Tap(map.m_QuestRoot.transform.Find("Walk")!.gameObject);
        m_Rig.Host.Step(1);
        Assert.True(map.Self.Walking);
        Assert.True(map.m_Mask!.activeSelf);
        long cost = map.ExpendTime;
        Assert.True(cost > 0);

        // The arrow arrives: the clock pays the trip and the mission's pass loads.
        Until(() => Game.Procedure.CurrentProcedure is ProFight { CurrentGame: not null } fight && fight.CurrentGame.PassID == mission.Passes[0].PassID, 60 * 30, "mission pass");
        Assert.InRange(GlobalTime.Instance.CurrentTime, before + cost, before + cost + 600);
        Assert.Same(mission, missions.CurrentMission);
        Assert.Equal(mission.Passes[0].EnemyParam, missions.CurrentMissionEnemyParam);
        Assert.Equal(1f, Time.timeScale);
        Assert.NotNull(Hero.m_Weapon.CurWeapon);

        // Cleared, and out through its exit: "yes" opens the map at the mission's point, without Back.
        var pass = FightGameController.Instance!;
        Until(() =>
        {
            // The pass offers a talent as its zombies fall: the first one offered is taken.
            if (Game.UI.GetUIForm(UIFormId.TalentChooseForm) is TalentChooseForm { Visible: true } talents)
                talents.Choose(Enumerable.Range(0, TalentChooseForm.Const_Choose_Cnt).Select(talents.ShownIn).First(r => r != null)!);
            foreach (var e in Game.Entity.GetAllLoadedEntities())
                if (e.Logic is Role { IsZombie: true, IsDeath: false, Visible: true } z) z.ForceDeath(0);
            return pass.GetLeftEnemyCount() == 0 && GameObject.FindGameObjectsWithTag(SceneController.ExitTag).Any(x => x.GetComponent<PassExit>() is { IsOpen: true, Armed: true });
        }, 60 * 20, "exit open");
        var exit = GameObject.FindGameObjectsWithTag(SceneController.ExitTag).Select(x => x.GetComponent<PassExit>()!).First(x => x.IsOpen);
        Hero.CachedTransform.position = exit.transform.position;
        Until(() => Game.UI.GetUIForm(UIFormId.ConfirmFrom) is ConfirmForm, 60, "leave question");
        var confirm = (ConfirmForm)Game.UI.GetUIForm(UIFormId.ConfirmFrom)!;
        Tap(confirm.m_YesNoNode!.transform.Find("Yes")!.gameObject);
        Until(() => Game.UI.GetUIForm(UIFormId.MapForm) is MapForm { Built: true }, 120, "map at the mission");
        map = (MapForm)Game.UI.GetUIForm(UIFormId.MapForm)!;
        Assert.Equal(mission.Passes.Count > 0 ? mission.Passes[0].PointID : flag.WayPointID, map.Self!.Current);
        Assert.False(map.m_Back!.activeSelf);
        Assert.Equal(0f, Time.timeScale);

        // The camp marker: "Return to the camp?", yes, the walk home; the pass's zombies fall at once.
        var camp = map.Markers.OfType<MapItemCamp>().First(c => c.ItemClick != null);
        TapMarker(camp);
        Assert.True(map.m_ConfirmRoot!.activeSelf);
        Tap(map.m_ConfirmRoot.transform.Find("Yes")!.gameObject);
        m_Rig.Host.Step(1);
        Assert.True(map.Self.Walking);
        Assert.Equal(0, pass.GetLeftEnemyCount());
        Assert.Equal(0f, Time.timeScale);
        Until(() => Game.Procedure.CurrentProcedure is ProCamp { CurrentGame: not null }, 60 * 30, "home");
        Assert.Null(missions.CurrentMission);
        Assert.Equal(CampGameController.FindCampPosition(CampGameController.EntrancePosition), Hero.CachedTransform.position);
        Assert.Null(Hero.m_Weapon.CurWeapon);
        Assert.Equal(1f, Time.timeScale);

        // Old Town unlocked: the plane leaves from the table, the road loads ten seconds later.
        progress.SetTransport(1);
        table = GameObject.Find("MapTable")!.GetComponent<StandOpenUI>()!;
        WalkInto(table);
        Until(() => Game.UI.GetUIForm(UIFormId.NewMapForm) != null, 60 * 4, "location map again");
        places = (NewMapForm)Game.UI.GetUIForm(UIFormId.NewMapForm)!;
        oldTown = places.AllLocation[1];
        Assert.True(oldTown.transform.Find("found")!.gameObject.activeSelf);
        Tap(oldTown.gameObject);
        m_Rig.Host.Step(2);
        Assert.Null(Game.UI.GetUIForm(UIFormId.NewMapForm));
        Assert.False(Hero.Visible);
        Assert.False(((ProCamp)Game.Procedure.CurrentProcedure!).HudForm!.Visible);
        m_Rig.Host.Step(60 * 9);
        Assert.IsType<ProCamp>(Game.Procedure.CurrentProcedure);
        Until(() => Game.Procedure.CurrentProcedure is ProFight fight && fight.GetFromChangeData().ChangeType == ChangeType.ToFightRun, 60 * 3, "road");
        var road = ((ProFight)Game.Procedure.CurrentProcedure!).GetFromChangeData();
        Assert.True(road.ByPlane);
        Assert.Equal(201001, road.ChangeId);
        Assert.True(!m_Rig.Logs.Exists(l => l.Level >= LogLevel.Warning), string.Join("\n", m_Rig.Logs.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Text)));
    }
}
