using System.Numerics;
using Ashveil;
using Ashveil.Engine;
using Ashveil.Engine.UI;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.Fight;

/// <summary>The open road played headless from the launch scene: picked on the menu, walked, through a night to the morning.</summary>
public class RoadDayScenarioTests : IDisposable
{
    readonly LaunchRig m_Rig = new();

    public void Dispose()
    {
        foreach (var key in new[] { KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D }) InputFeed.SetKey(key, false);
        m_Rig.Dispose();
    }

    static FightRunGameController Road => Assert.IsType<FightRunGameController>(FightGameController.Instance);
    static Role Hero => Assert.IsType<Role>(Chaptercontroller.Instance.HeroInCtrl);
    static ProcedureData Saved => Game.DataModule.GetDataModule<ProcedureDataModule>()!.Data;

    /// <summary>
    /// Holds the stick's key toward a z, steering with the side key: the camera looks 15° off north, so the
    /// key alone drifts the hero one way and with the side key the other. Round the barricade on the second
    /// piece the hero keeps to the street's east side.
    /// </summary>
    bool WalkTo(float z, int maxFrames)
    {
        bool north = z > Hero.CachedTransform.position.Z;
        var key = north ? KeyCode.W : KeyCode.S;
        InputFeed.SetKey(key, true);
        bool ok = m_Rig.Host.StepUntil(() =>
        {
            var at = Hero.CachedTransform.position;
            float wantX = at.Z > 222f && at.Z < 258f ? 10f : 0f;
            InputFeed.SetKey(north ? KeyCode.D : KeyCode.A, north ? at.X < wantX : at.X > wantX);
            return north ? at.Z >= z : at.Z <= z;
        }, maxFrames);
        foreach (var k in new[] { KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D }) InputFeed.SetKey(k, false);
        m_Rig.Host.Step(2);
        return ok;
    }

    void Tap(string name)
    {
        new PointerSimulator().Tap(name);
        m_Rig.Host.Step(2);
    }

    /// <summary>The HUD's debug clock: three hours on.</summary>
    void ClockButton()
    {
        if (GameObject.Find("DebugChangeGlobalTime") == null) Tap("DebugOpener");
        Tap("DebugChangeGlobalTime");
    }

    static int NightZombies()
    {
        int n = 0;
        foreach (var e in Game.Entity.GetEntityGroup(EntityExtension.RoleGroup)!.GetAllEntities())
            if (e.Logic is Role { IsDeath: false, RoleData.m_NightMonster: true }) n++;
        return n;
    }

    static string DebugNight()
    {
        var sb = new System.Text.StringBuilder();
        foreach (var e in Game.Entity.GetEntityGroup(EntityExtension.RoleGroup)!.GetAllEntities())
            if (e.Logic is Role { IsDeath: false, RoleData.m_NightMonster: true } r) sb.AppendLine($"{r.Id} {r.RoleData!.TypeId} vis {r.Visible} state {r.CurStateType} hp {r.RoleData.Hp} at {r.CachedTransform.position} inNight {GlobalTime.Instance.InNight()} {GlobalTime.Instance.CurrentTimeHour}");
        return sb.ToString();
    }

    [Trait("Scenario", "RoadDay")]
    [Fact]
    public void The_road_from_the_menu_streams_its_pieces_and_a_night_ends_in_a_saved_morning()
    {
        Ashveil.Engine.Core.Random.InitState(29);
        SceneLoader.LoadScene("Launch", LoadSceneMode.Single, null, (_, error, _) => Assert.Fail(error));
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null }, 600), m_Rig.AllLogs);
        Tap("RoadsButton");
        Tap("201001");
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure.CurrentProcedure is ProFight { CurrentGame: FightRunGameController { HeroPlaced: true } }, 900), m_Rig.AllLogs);
        m_Rig.Host.Step(10);

        // The hero at "H1" of the first piece; the road's first three pieces laid end to end.
        var road = Road;
        Assert.Equal(201001, road.CurId);
        // The road runs the pass of its saved piece.
        Assert.Equal(2001, road.PassId);
        Assert.True(road.IsRun());
        Assert.True(Vector3.Distance(new Vector3(0, 0, 10), Hero.CachedTransform.position) < 0.6f, Hero.CachedTransform.position.ToString());
        Assert.Equal(new[] { 201001, 201002, 201003 }, road.Pieces.Keys.Order());
        Assert.Equal(new[] { 0f, 160f, 320f }, road.Pieces.Values.OrderBy(p => p.id).Select(p => p.min));
        Assert.False(Game.UI.GetUIForm(UIFormId.LoadingForm)?.Visible ?? false);
        var strip = GameObject.Find("Normal/TimeBG2")!.GetComponent<GlobalTimeUI>()!;
        Assert.True(strip.MilesNode!.activeInHierarchy);
        Assert.Equal("8.9", strip.m_LeftMiles!.text);
        Assert.True(strip.SunNode!.activeSelf);
        Assert.Equal(1, road.BGM!.Music);
        Tap("DebugOpener");
        Tap("DebugDebugAddProtectBuff");

        // Two edges north: the third piece current, the fourth loaded, the miles down.
        Assert.True(WalkTo(165f, 60 * 90), $"{Hero.CachedTransform.position}\n" + m_Rig.AllLogs);
        Assert.Equal(201002, road.CurId);
        Assert.Contains(201004, road.Pieces.Keys);
        Assert.True(WalkTo(325f, 60 * 90), $"{Hero.CachedTransform.position}\n" + m_Rig.AllLogs);
        Assert.Equal(201003, road.CurId);
        Assert.True(m_Rig.Host.StepUntil(() => road.Pieces.ContainsKey(201005), 60), m_Rig.AllLogs);
        m_Rig.Host.Step(5);
        Assert.Equal(6.0f, float.Parse(strip.m_LeftMiles.text, System.Globalization.CultureInfo.InvariantCulture), 0.1f);
        // One back: the second piece current again.
        Assert.True(WalkTo(314f, 60 * 20), $"{Hero.CachedTransform.position}\n" + m_Rig.AllLogs);
        Assert.Equal(201002, road.CurId);

        // Dusk, then the night: the barrier round the hero, night music, zombies from its points.
        ClockButton();
        Assert.True(GlobalTime.Instance.InDusk());
        Assert.Equal(2, road.BGM.Music);
        ClockButton();
        Assert.True(GlobalTime.Instance.InNight());
        // The night comes once the pieces placed on the walk have their navigation, built off the main thread.
        Assert.True(m_Rig.Host.StepUntil(() => { Thread.Sleep(1); return road.ShowFight; }, 600), m_Rig.AllLogs);
        var barrier = road.NightDefense!;
        Assert.True(barrier.gameObject.activeSelf);
        Assert.True(barrier.m_Wall!.activeSelf);
        Assert.True(Vector3.Distance(barrier.transform.position, Hero.CachedTransform.position) < 1f);
        Assert.Equal(3, road.BGM.Music);
        Assert.True(strip.MoonNode!.activeSelf);
        Assert.True(m_Rig.Host.StepUntil(() => NightZombies() > 0, 60 * 20), m_Rig.AllLogs);
        // Across the next piece's edge inside the fence: at night the current piece stays.
        Assert.True(WalkTo(322.5f, 60 * 10), $"{Hero.CachedTransform.position}\n" + m_Rig.AllLogs);
        Assert.Equal(201002, road.CurId);

        // Three more presses: the morning judges the night, saves and sends the night away.
        ClockButton();
        ClockButton();
        ClockButton();
        m_Rig.Host.Step(2);
        Assert.False(road.ShowFight);
        Assert.False(barrier.gameObject.activeSelf);
        Assert.Equal(1, road.BGM.Music);
        Assert.True(m_Rig.Host.StepUntil(() => NightZombies() == 0, 240), DebugNight());
        var saved = Saved;
        Assert.Equal(road.CurId, saved.id);
        Assert.Equal(road.CurMgr!.transform.position.Z, saved.mapPosZ);
        Assert.True(Vector3.Distance(saved.heroPos, Hero.CachedTransform.position) < 3f);
        Assert.False(saved.InCamp);
        // Hardly hurt, the night was won: difficulty 1 moves to the row's next step.
        Assert.Equal(2, Game.DataModule.GetDataModule<PlayerDataModule>()!.GetDiff(1));
        Assert.True(m_Rig.LoggedContaining("判定结束 最终结果: True"), m_Rig.AllLogs);
    }

    [Fact]
    public void The_rope_over_the_river_takes_the_hero_onto_the_riverside_road()
    {
        Ashveil.Engine.Core.Random.InitState(6);
        SceneLoader.LoadScene("Launch", LoadSceneMode.Single, null, (_, error, _) => Assert.Fail(error));
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null }, 600), m_Rig.AllLogs);
        Tap("RoadsButton");
        Tap("201006");
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure.CurrentProcedure is ProFight { CurrentGame: FightRunGameController { HeroPlaced: true } }, 900), m_Rig.AllLogs);
        var road = Road;
        // The last piece of the road: the branch's first piece waits beyond the river.
        Assert.True(m_Rig.Host.StepUntil(() => road.Pieces.ContainsKey(203001), 60), m_Rig.AllLogs);
        Assert.Equal(203001, road.NextId);
        Assert.Equal(160f, road.Pieces[203001].min);
        Tap("DebugOpener");
        Tap("DebugDebugAddProtectBuff");
        Assert.True(WalkTo(113f, 60 * 60) || Hero.CurStateType == RoleStateType.SlideRope, $"{Hero.CachedTransform.position}\n" + m_Rig.AllLogs);
        Assert.True(m_Rig.Host.StepUntil(() => road.CurId == 203001, 120), $"{Hero.CachedTransform.position} {Hero.CurStateType}\n" + m_Rig.AllLogs);
        Assert.Equal(3, road.Location!.Id);
        Assert.Equal(203001, Saved.id);
        Assert.Equal(3, Saved.locationId);
        Assert.True(m_Rig.Host.StepUntil(() => Hero.CurStateType == RoleStateType.Idle && Hero.CachedTransform.position.Z > 165f, 60 * 20), $"{Hero.CachedTransform.position} {Hero.CurStateType}");
        // Over the river on the new road's ground, its own miles ahead.
        Assert.InRange(Hero.CachedTransform.position.Y, -0.1f, 0.3f);
        Assert.InRange(road.LeftDistance, 1.5f, 3f);
    }

    [Fact]
    public void The_alarm_box_brings_a_horde_from_the_points_round_the_hero()
    {
        Ashveil.Engine.Core.Random.InitState(7);
        SceneLoader.LoadScene("Launch", LoadSceneMode.Single, null, (_, error, _) => Assert.Fail(error));
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null }, 600), m_Rig.AllLogs);
        Tap("RoadsButton");
        Tap("201003");
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure.CurrentProcedure is ProFight { CurrentGame: FightRunGameController { HeroPlaced: true } }, 900), m_Rig.AllLogs);
        var road = Road;
        var alarm = road.CurMgr!.m_Searchables.Single(b => b.m_TypeId == 9);
        Assert.Equal(13, alarm.m_DropConId);
        Tap("DebugOpener");
        Tap("DebugDebugAddProtectBuff");
        // Up the street and right, to stand at the box on the east side.
        InputFeed.SetKey(KeyCode.W, true);
        InputFeed.SetKey(KeyCode.D, true);
        bool there = m_Rig.Host.StepUntil(() => Hero.CachedTransform.position.Z >= 26f, 60 * 15);
        InputFeed.SetKey(KeyCode.W, false);
        InputFeed.SetKey(KeyCode.D, false);
        Assert.True(there, Hero.CachedTransform.position.ToString());
        Assert.True(m_Rig.Host.StepUntil(() => alarm.Opened, 60 * 15), $"{Hero.CachedTransform.position} {Hero.CurStateType}\n" + m_Rig.AllLogs);
        // The noise: the barrier's points (no fence, no darkness) and the horde's wave on the current piece.
        Assert.True(m_Rig.Host.StepUntil(() => road.NightDefense!.gameObject.activeSelf, 60), m_Rig.AllLogs);
        Assert.False(road.NightDefense!.m_Wall!.activeSelf);
        Assert.True(m_Rig.Host.StepUntil(() => Game.Entity.GetEntityGroup(EntityExtension.RoleGroup)!.GetAllEntities()
            .Count(e => e.Logic is Role { RoleData.WaveId: 201901 }) >= 5, 60 * 20), m_Rig.AllLogs);
        Assert.False(road.ShowFight);
    }

    [Fact]
    public void Continue_on_a_fresh_save_starts_at_the_south_edge_of_the_third_piece()
    {
        SceneLoader.LoadScene("Launch", LoadSceneMode.Single, null, (_, error, _) => Assert.Fail(error));
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null }, 600), m_Rig.AllLogs);
        Tap("StartButton");
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure.CurrentProcedure is ProFight { CurrentGame: FightRunGameController { HeroPlaced: true } }, 900), m_Rig.AllLogs);
        var road = Road;
        Assert.Equal(201003, road.CurId);
        Assert.Equal(0f, road.CurMgr!.min);
        Assert.True(Vector3.Distance(Vector3.Zero, Hero.CachedTransform.position) < 0.6f, Hero.CachedTransform.position.ToString());
        // Day 0: the clock stands until the story starts it.
        long before = GlobalTime.Instance.CurrentTime;
        m_Rig.Host.StepSeconds(3f);
        Assert.Equal(before, GlobalTime.Instance.CurrentTime);
        Assert.Equal(new[] { 201001, 201002, 201003, 201004, 201005 }, road.Pieces.Keys.Order());

        // At the south edge the grids to place on are this piece's and the one behind.
        Assert.All(road.Pieces.Values, p => Assert.False(p.m_Grid!.gameObject.activeSelf));
        road.ShowGrid();
        Assert.Equal(new[] { 201002, 201003 }, road.Pieces.Values.Where(p => p.m_Grid!.gameObject.activeSelf).Select(p => p.id).Order());
        Assert.Equal(201003, road.Pieces[201003].m_Grid!.RoadId);

        // A story trigger plays once on a piece.
        Assert.True(road.CheckIsTrigger("Gate"));
        road.CacheTrigger("Gate");
        Assert.False(road.CheckIsTrigger("Gate"));
        Assert.True(road.CheckIsTrigger("Other"));
    }
}
