/*
 * Drives MapForm and NewMapForm inside the booted game. Boot reaches the menu, ToCamp and ToFight
 * go on from there, and OpenMap waits until the form is built. The tests call the forms' click
 * handlers directly and step the host until the procedure, the logs or the form show the result.
 * Game state is shared through the mission data module and Chaptercontroller's StopHolds count,
 * which must be back at 0 once a map has closed.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.World.Map;

/// <summary>The two map forms in the running game: markers, panning, the reward preview, walks and what they ask for, holds, and the plane's places.</summary>
public class MapFormTests : IDisposable
{
    readonly LaunchRig m_Rig = new();

    public void Dispose()
    {
        // The screen size is static and outlives the rig, so the resize test would otherwise leak
        // its size into later tests.
        Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
        m_Rig.Dispose();
    }

    MissionDataModule Missions => Game.DataModule.GetDataModule<MissionDataModule>()!;

    /// <summary>
    /// Steps until the condition holds or the frame budget runs out; on failure the message names
    /// the awaited stage and adds the logs.
    /// </summary>
    void Until(Func<bool> done, int frames, string what) => Assert.True(m_Rig.Host.StepUntil(done, frames), what + "\n" + m_Rig.AllLogs);

    void Boot()
    {
        // The seed is set before the scene loads, so that random draws made during loading repeat
        // from run to run.
        Ashveil.Engine.Core.Random.InitState(3);
        SceneLoader.LoadScene("Launch", LoadSceneMode.Single, null, (_, error, _) => Assert.Fail(error));
        Until(() => Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null }, 600, "menu");
    }

    void ToCamp()
    {
        Boot();
        ((ProMenu)Game.Procedure.CurrentProcedure!).GotoCampProcedure(-1);
        Until(() => Game.Procedure.CurrentProcedure is ProCamp { CurrentGame: not null }, 600, "camp");
    }

    void ToFight(int passId)
    {
        Boot();
        ((ProMenu)Game.Procedure.CurrentProcedure!).GotoFightProcedure(passId);
        Until(() => Game.Procedure.CurrentProcedure is ProFight { CurrentGame: not null }, 600, "fight");
    }

    /// <summary>
    /// The form can be registered before its content is ready, so Built is awaited before it is
    /// handed out. Tests may then read markers and camera straight away.
    /// </summary>
    MapForm OpenMap(object? data = null)
    {
        Assert.NotNull(Game.UI.OpenUIForm(UIFormId.MapForm, data));
        Until(() => Game.UI.GetUIForm(UIFormId.MapForm) is MapForm { Built: true }, 120, "map");
        return (MapForm)Game.UI.GetUIForm(UIFormId.MapForm)!;
    }

    /// <summary>
    /// Builds a mission whose passes share one enemy text. With no passes given the list stays
    /// empty, a case the map has to cope with.
    /// </summary>
    static MissionData Mission(int id, int quest, params (int Pass, int Point)[] passes)
    {
        var m = new MissionData { ID = id, QuestID = quest };
        foreach (var (pass, point) in passes) m.Passes.Add(new MissionPassData(pass, point, "1,1,1,1,1,1"));
        return m;
    }

    int Warnings => m_Rig.Logs.Count(l => l.Level >= LogLevel.Warning);

    [Fact]
    public void In_the_camp_the_map_shows_the_camp_the_arrow_and_a_flag_per_mission_with_passes()
    {
        ToCamp();
        // The booted game's own missions are replaced, so the flags depend on these four alone:
        // two at point 4, one without passes, and one at a point the map lacks.
        Missions.Missions.Datas.Clear();
        Missions.Missions.Datas.AddRange(new[]
        {
            Mission(0, 1, (1002, 4)), Mission(1, 3, (1002, 4)), Mission(2, 2), Mission(3, 5, (1003, 77)),
        });
        var map = OpenMap();
        Assert.Equal(map.CampPointId, map.Self!.Current);
        Assert.True(map.m_Back!.activeSelf);
        // An open map takes one hold on the game; the matching 0 is checked after it closes.
        Assert.Equal(1, Chaptercontroller.Instance.StopHolds);
        var flags = map.Markers.OfType<MapItemNormalTarget>().ToList();
        // The mission without passes has none; the one at an unknown point is left out and said so.
        Assert.Equal(new[] { 0, 1 }, flags.Select(f => f.Mission!.ID));
        Assert.All(flags, f => Assert.True(f.Arrivable));
        // Both missions start at point 4, so the map has to shift one flag or they would cover
        // each other.
        Assert.NotEqual(flags[0].transform.localPosition, flags[1].transform.localPosition);
        Assert.Contains(m_Rig.Logs, l => l.Text.Contains("no point 77", StringComparison.Ordinal));
        Assert.Single(map.Markers.OfType<MapSignRange>());
        Assert.Equal(2, map.Markers.OfType<MapItemCamp>().Count());
        Assert.NotNull(map.Markers.OfType<MapSignRange>().Single().Material);

        // The camp marker under the arrow asks nothing.
        var camp = map.Markers.OfType<MapItemCamp>().First(c => c.ItemClick != null);
        camp.ItemClick!(camp.WayPointID);
        Assert.False(map.m_ConfirmRoot!.activeSelf);

        // Walking without a chosen mission is refused: a tip, no mask, nothing spent.
        long before = GlobalTime.Instance.CurrentTime;
        map.OnWalkClick();
        Assert.False(map.Self.Walking);
        Assert.False(map.m_Mask!.activeSelf);
        Assert.Contains(m_Rig.Logs, l => l.Text.Contains("to walk between", StringComparison.Ordinal));
        // Chosen, but with no pass to go to: refused too.
        map.OnMissionItemClick(4, Mission(9, 1));
        map.OnWalkClick();
        Assert.False(map.Self.Walking);
        Assert.Contains(m_Rig.Logs, l => l.Text.Contains("No mission with a pass", StringComparison.Ordinal));

        // Closing gives the hold back, and a reopened form starts clean.
        map.OnMissionItemClick(flags[0].WayPointID, flags[0].Mission!);
        Assert.True(map.m_QuestRoot!.activeSelf);
        map.OnBackClick();
        m_Rig.Host.Step(2);
        // Read after two steps, which give the form time to close. The time scale must be back at
        // 1 along with the hold.
        Assert.Equal(0, Chaptercontroller.Instance.StopHolds);
        Assert.Equal(1f, Time.timeScale);
        map = OpenMap();
        Assert.False(map.m_QuestRoot!.activeSelf);
        Assert.Null(map.CacheMission);
        Assert.Equal(-1, map.CacheId);
        Assert.Equal(before, GlobalTime.Instance.CurrentTime);
    }

    const float MapWidth = 12f, MapHeight = 30f;

    [Fact]
    public void Panning_stops_at_the_edges_of_the_map_and_moves_by_pixels_over_pixels_per_unit()
    {
        ToCamp();
        var map = OpenMap();
        var cam = map.MapCamera!;
        var info = map.MapInfo!;
        var origin = map.m_MapWorld!.position;
        // The limits are held in world coordinates, so the map's origin is subtracted before they
        // are compared with its width and height.
        Assert.Equal((0f, MapWidth, 0f, MapHeight), (info.XMin - origin.X, info.XMax - origin.X, info.YMin - origin.Y, info.YMax - origin.Y));
        float s = cam.orthographicSize, k = cam.aspect;
        // The view reaches s above and below the camera and s times the aspect to either side. All
        // four edges must stay within the map, give or take 0.001 for rounding.
        void InView()
        {
            var p = cam.transform.position - map.m_MapWorld!.position;
            Assert.InRange(p.X - s * k, -0.001f, MapWidth + 0.001f);
            Assert.InRange(p.X + s * k, -0.001f, MapWidth + 0.001f);
            Assert.InRange(p.Y - s, -0.001f, MapHeight + 0.001f);
            Assert.InRange(p.Y + s, -0.001f, MapHeight + 0.001f);
        }
        InView();
        var pointer = new PointerSimulator();
        var centre = new Vector2(Screen.width / 2f, Screen.height / 2f);
        // Three screens is further than the map can move, so the camera must run into its limits.
        // Dragging left moves it right, until its centre is half a view width from the right edge.
        pointer.Drag(centre, centre + new Vector2(-Screen.width * 3f, -Screen.height * 3f), 30);
        m_Rig.Host.Step(2);
        InView();
        Assert.Equal(MapWidth - s * k, cam.transform.position.X - map.m_MapWorld!.position.X, 3);
        // Back a known number of pixels: the camera moves that over pixels per unit.
        float ppu = cam.pixelHeight / (2f * s);
        float y = cam.transform.position.Y;
        // SetCameraTo takes an offset from the present position, not a destination. The drag left
        // the camera high on the map, so there is room to go down 120 pixels' worth.
        map.SetCameraTo(new Vector3(0, -120f / ppu, 0));
        Assert.Equal(y - 120f / ppu, cam.transform.position.Y, 3);
        // Ties the zoom to the screen: 24 map units fill its height, so an orthographic size of 12
        // when the camera covers the whole height.
        Assert.Equal(Screen.height / 24f, ppu, 3);
    }

    [Fact]
    public void The_reward_preview_fills_slots_in_order_hides_the_rest_and_gives_every_icon_back()
    {
        ToCamp();
        var map = OpenMap();
        var slots = map.m_DropShowRectTransform!;
        // Slots are judged by the alpha of their canvas group: 1 is shown, 0 is hidden.
        float Alpha(int i) => slots.GetChild(i).GetComponent<CanvasGroup>()!.alpha;
        // A quest row naming an item the table lacks: that slot stays empty, said so.
        map.ShowOutput(Mission(0, 3, (1002, 4)));
        map.ShowOutput(Mission(1, 1, (1002, 4)));   // a second click before the first icons are in
        m_Rig.Host.Step(3);
        Assert.Equal(new[] { 1f, 1f, 0f, 0f }, Enumerable.Range(0, 4).Select(Alpha));
        // Two, although two previews were asked for in a row: icons requested by the first must
        // not be left in the count.
        Assert.Equal(2, map.LoadedPreviewIcons);
        map.ShowOutput(Mission(2, 99, (1002, 4)));   // no such quest: the row goes
        Assert.False(slots.gameObject.activeSelf);
        // No step in between: hiding the row gives its icons back at once.
        Assert.Equal(0, map.LoadedPreviewIcons);
        map.ShowOutput(Mission(3, 5, (1003, 5)));
        m_Rig.Host.Step(3);
        Assert.Equal(4, map.LoadedPreviewIcons);
        map.OnBackClick();
        m_Rig.Host.Step(2);
        // Closing the form must release the four icons still loaded, or they would stay held after
        // it is gone.
        Assert.Equal(0, map.LoadedPreviewIcons);
        Assert.Equal(0, Warnings);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_forced_finish_opens_the_map_at_the_missions_point_and_the_walk_keeps_the_game_held(bool sceneChangeMidWalk)
    {
        ToFight(1003);
        var fight = FightGameController.Instance!;
        // No mission: nothing opens.
        fight.ForceFinishPass();
        // Gives a wrongly opened form two frames to show up, so that the null check means
        // something.
        m_Rig.Host.Step(2);
        Assert.Null(Game.UI.GetUIForm(UIFormId.MapForm));
        // A mission with a pass still to come after this one: nothing opens either.
        var twoPasses = Mission(0, 1, (1003, 4), (1002, 4));
        Missions.Missions.Datas.Add(twoPasses);
        Missions.CurrentMission = twoPasses;
        fight.ForceFinishPass();
        m_Rig.Host.Step(2);
        Assert.Null(Game.UI.GetUIForm(UIFormId.MapForm));

        var single = Mission(1, 1, (1003, 6));
        Missions.Missions.Datas.Add(single);
        Missions.CurrentMission = single;
        Missions.CurrentMissionEnemyParam = "keep";
        fight.ForceFinishPass();
        Until(() => Game.UI.GetUIForm(UIFormId.MapForm) is MapForm { Built: true }, 120, "forced map");
        var map = (MapForm)Game.UI.GetUIForm(UIFormId.MapForm)!;
        Assert.Equal(6, map.Self!.Current);
        // The fight remembers the point the map was opened at; setting off for home clears it
        // again.
        Assert.Equal(6, fight.CacheID);
        // Finishing its last pass takes the mission off the list, before the player has picked
        // where to go.
        Assert.DoesNotContain(single, Missions.Missions.Datas);
        Assert.False(map.m_Back!.activeSelf);
        // The place just played is marked with the form's own tick, not the finished mission's flag.
        var ok = map.Markers.OfType<MapItemNormalTarget>().First(t => t.WayPointID == 6 && t.MissionClick == null);
        Assert.Null(ok.Mission);

        // Home: the pass is cleared at once and the map holds the game through it.
        map.OnCampItemClick(map.CampPointId);
        map.ConfirmYes();
        Assert.True(map.Self.Walking);
        Assert.Null(fight.CacheID);
        // Read with no step since ConfirmYes, so the enemies must be cleared inside that call and
        // not on arrival.
        Assert.Equal(0, fight.GetLeftEnemyCount());
        // Still one hold: starting the walk must neither release the map's hold nor add a second.
        Assert.Equal(1, Chaptercontroller.Instance.StopHolds);
        Assert.Equal(0f, Time.timeScale);
        if (sceneChangeMidWalk)
        {
            ((ProFight)Game.Procedure.CurrentProcedure!).GotoNextFight(1002);
            // The pass changes under a walking map. The form has to go with the old scene and give
            // back its hold, or the new fight would start frozen at time scale 0.
            Until(() => Game.Procedure.CurrentProcedure is ProFight { CurrentGame.PassID: 1002 }, 600, "other pass");
            Assert.Null(Game.UI.GetUIForm(UIFormId.MapForm));
        }
        else Until(() => Game.Procedure.CurrentProcedure is ProCamp { CurrentGame: not null }, 60 * 30, "camp");
        Assert.Equal(0, Chaptercontroller.Instance.StopHolds);
        Assert.Equal(1f, Time.timeScale);
        Assert.DoesNotContain(m_Rig.Logs, l => l.Text.StartsWith("set time scale", StringComparison.Ordinal));
        // Coming home ends the current mission; the branch that switches passes makes no claim
        // about it.
        if (!sceneChangeMidWalk) Assert.Null(Missions.CurrentMission);
    }

    [Theory]
    [InlineData("fight", 1002)]
    [InlineData("menu", 1003)]
    public void A_mission_walk_asks_the_running_procedure_for_the_missions_pass(string from, int pass)
    {
        if (from == "fight") ToFight(1003);
        else Boot();
        Missions.CurrentMissionEnemyParam = "before";
        var mission = Mission(0, 1, (pass, 3));
        // Replaces the helper's text with one found nowhere else, so the last check can tell
        // whether the text came from this pass or from before.
        mission.Passes[0] = new MissionPassData(pass, 3, "2,2,2,2,2,2");
        Missions.Missions.Datas.Clear();
        Missions.Missions.Datas.Add(mission);
        int guides = 0;
        // Subscribed before the map opens, so that no GuideSuccess is missed; exactly one is
        // expected for the whole walk.
        Game.Event.Subscribe(StoryEventArgs.EventId, (_, e) => { if (e is StoryEventArgs { Type: StoryEventType.GuideSuccess }) guides++; });
        // The arrow starts at point 1 while the mission lies at 3, so there is a road to walk.
        var map = OpenMap(new MapForm.OpenData { SelfIndex = 1 });
        map.OnMissionItemClick(3, mission);
        map.OnWalkClick();
        Until(() => Game.UI.GetUIForm(UIFormId.MapForm) == null, 60 * 20, "walk");
        // The map closes before the new pass is ready, so the fight is awaited separately. In the
        // fight case a ProFight already runs, which is why the PassID is compared too.
        Until(() => Game.Procedure.CurrentProcedure is ProFight { CurrentGame: not null } f && f.CurrentGame.PassID == pass, 600, "pass");
        Assert.Equal(1, guides);
        Assert.Same(mission, Missions.CurrentMission);
        // A fight keeps the enemy text it had; from the menu the pass's is taken.
        Assert.Equal(from == "fight" ? "before" : "2,2,2,2,2,2", Missions.CurrentMissionEnemyParam);
        Assert.Equal(0, Chaptercontroller.Instance.StopHolds);
    }

    /// <summary>
    /// Maps a marker to its screen position under a key of type, way point and a plus if it can be
    /// clicked, such as MapItemNormalTarget@6. The plus keeps a clickable marker apart from a plain
    /// one of the same type at the same point, which would overwrite it. Range signs are left out.
    /// </summary>
    static Dictionary<string, Vector2> OnScreen(MapForm map)
    {
        var at = new Dictionary<string, Vector2>();
        foreach (var m in map.Markers)
            if (m != null && m is not MapSignRange) at[m.GetType().Name + "@" + m.WayPointID + (m.ItemClick != null ? "+" : "")] = PointerSimulator.ScreenPointOf(m.gameObject);
        return at;
    }

    static bool Seen(Vector2 p) => p.X >= 0 && p.X <= Screen.width && p.Y >= 0 && p.Y <= Screen.height;

    /// <summary>
    /// The window resized while the forced-finish map is open (it has no Back): the map shows as a fresh opening at
    /// the new size would, the camp can be panned into sight, and a walk home resized on its way keeps to its road.
    /// </summary>
    [Theory]
    [InlineData(450, 975, 900, 1950)]
    [InlineData(900, 1950, 450, 975)]
    [InlineData(450, 975, 1280, 1024)]
    public void A_resize_while_the_map_is_open_keeps_it_as_an_opening_at_that_size_and_the_arrow_on_its_road(int w0, int h0, int w1, int h1)
    {
        ToFight(1003);
        // Set before the map opens, so that the form is laid out at the first size and then has to
        // adapt to the second.
        Screen.SetSize(w0, h0);
        m_Rig.Host.Step(2);
        var mission = Mission(1, 1, (1003, 6));
        Missions.Missions.Datas.Add(mission);
        Missions.CurrentMission = mission;
        FightGameController.Instance!.ForceFinishPass();
        Until(() => Game.UI.GetUIForm(UIFormId.MapForm) is MapForm { Built: true }, 120, "forced map");
        var map = (MapForm)Game.UI.GetUIForm(UIFormId.MapForm)!;
        Assert.False(map.m_Back!.activeSelf);

        Screen.SetSize(w1, h1);
        m_Rig.Host.Step(3);
        // Recorded before the camera is panned below; a fresh form sets its own camera, so
        // positions taken after the pan would not match.
        var resized = OnScreen(map);
        var cam = map.MapCamera!;
        Assert.Equal(1f, map.m_MapWorld!.lossyScale.X, 3);
        var camp = map.Markers.OfType<MapItemCamp>().First(c => c.ItemClick != null);
        // SetCameraTo expects an offset, hence the difference from the camera's position; Z is
        // zeroed so the camera keeps its depth.
        var toCamp = camp.TargetPoint[0].Position - cam.transform.position;
        map.SetCameraTo(new Vector3(toCamp.X, toCamp.Y, 0f));
        m_Rig.Host.Step(2);
        Assert.True(Seen(PointerSimulator.ScreenPointOf(camp.gameObject)), $"the camp is off the screen at {PointerSimulator.ScreenPointOf(camp.gameObject)}");

        // A fresh opening at this size, at the same point, shows every marker where the resized map did.
        map.Close();
        m_Rig.Host.Step(2);
        // Point 6 is where the forced finish opened the first map, so both openings should frame
        // the same place.
        map = OpenMap(new MapForm.OpenData { SelfIndex = 6 });
        m_Rig.Host.Step(2);
        // The fresh map is the reference: a marker it shows must exist on the resized one, within
        // a pixel of the same spot.
        foreach (var (marker, p) in OnScreen(map))
        {
            Assert.True(resized.TryGetValue(marker, out var before), marker + " was not on the resized map");
            Assert.True(Vector2.Distance(p, before) < 1f, $"{marker} at {before} on the resized map, at {p} on a fresh one");
        }

        // Home, resized half way: the arrow walks on along its road, and arrives.
        camp = map.Markers.OfType<MapItemCamp>().First(c => c.ItemClick != null);
        map.OnCampItemClick(camp.WayPointID);
        map.ConfirmYes();
        Assert.True(map.Self!.Walking);
        // Far enough for the walk to be under way, yet short of arrival, so that the resize hits a
        // moving arrow.
        m_Rig.Host.Step(40);
        Screen.SetSize(w0, h0);
        m_Rig.Host.Step(2);
        // Worked out after the resize, because ToCanvas must give positions in the layout the
        // arrow now moves in.
        var road = MapForm.FindWayTo(map.WayPoints[6], map.WayPoints[camp.WayPointID]).Select(p => map.ToCanvas(p.Position)).ToList();
        // Samples up to ten times, five frames apart, and stops early if the arrow arrives.
        for (int i = 0; i < 10 && map.Self.Walking; i++)
        {
            var at = map.Self.transform.localPosition;
            // The arrow may be on any leg, so its distance to the nearest one counts. Min needs at
            // least one leg, so the road must have two points or more.
            float off = Enumerable.Range(1, road.Count - 1).Min(k => DistanceToLeg(new Vector2(at.X, at.Y), road[k - 1], road[k]));
            Assert.True(off < 1f, $"the arrow is {off} off its road");
            // Road pieces are drawn at the middle of a leg, so each must lie within one unit of
            // some leg's midpoint.
            Assert.All(map.Ways, way => Assert.Contains(road.Zip(road.Skip(1), (a, b) => (a + b) * 0.5f), mid => Vector2.Distance(mid, new Vector2(way.transform.localPosition.X, way.transform.localPosition.Y)) < 1f));
            m_Rig.Host.Step(5);
        }
        Until(() => Game.Procedure.CurrentProcedure is ProCamp { CurrentGame: not null }, 60 * 30, "camp");
    }

    /// <summary>
    /// Projects p onto the segment and clamps to its ends. For a leg from (0,0) to (10,0), the
    /// point (5,3) gives t 0.5 and distance 3, while (13,4) gives t 1.3, clamped to 1, and distance
    /// 5. A leg of zero length uses t 0, which avoids dividing by zero.
    /// </summary>
    static float DistanceToLeg(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>A walk the map starts by itself asks whichever procedure runs for its pass, however far it went.</summary>
    [Theory]
    [InlineData("camp")]
    [InlineData("menu")]
    [InlineData("fight")]
    public void An_automatic_walk_asks_the_running_procedure_for_its_pass(string from)
    {
        if (from == "camp") ToCamp();
        else if (from == "fight") ToFight(1003);
        else Boot();
        // AutoMove starts the walk from point 1 to point 3 without a click or a confirmation.
        OpenMap(new MapForm.OpenData { SelfIndex = 1, AutoMove = true, TargetIndex = 3 });
        Until(() => Game.UI.GetUIForm(UIFormId.MapForm) == null, 60 * 20, "walk");
        // The requested pass has no row in the data table, so the logged refusal is the proof that
        // the running procedure was asked for it.
        Until(() => m_Rig.Logged($"Can not load pass '{ProFight.AutoMovePassId}' from data table."), 120, "the pass asked for");
        Assert.Equal(0, Chaptercontroller.Instance.StopHolds);
    }

    /// <summary>A special place chosen after a mission lets the mission go: a walk there is refused, never the mission's pass.</summary>
    [Fact]
    public void A_special_place_chosen_after_a_mission_lets_the_mission_go()
    {
        ToCamp();
        var mission = Mission(0, 1, (1002, 4));
        Missions.Missions.Datas.Clear();
        Missions.Missions.Datas.Add(mission);
        var map = OpenMap();
        map.OnMissionItemClick(4, mission);
        // Lets the mission's preview icons load, so that the zero further down shows them being
        // released.
        m_Rig.Host.Step(3);
        map.OnItemClick(6);
        Assert.Null(map.CacheMission);
        Assert.Equal(6, map.CacheId);
        Assert.Equal(string.Empty, map.m_QuestName!.text);
        Assert.Equal(0, map.LoadedPreviewIcons);
        map.OnWalkClick();
        Assert.False(map.Self!.Walking);
        Assert.Contains(m_Rig.Logs, l => l.Text.Contains("No mission with a pass", StringComparison.Ordinal));
        // A refused walk leaves the map open, so another place can still be chosen.
        Assert.NotNull(Game.UI.GetUIForm(UIFormId.MapForm));
    }

    [Fact]
    public void The_location_map_keys_places_by_kind_and_flies_only_to_unlocked_places_with_a_road()
    {
        ToCamp();
        var progress = Game.DataModule.GetDataModule<ProcedureDataModule>()!;
        Assert.NotNull(Game.UI.OpenUIForm(UIFormId.NewMapForm));
        Until(() => Game.UI.GetUIForm(UIFormId.NewMapForm) != null, 60, "location map");
        var places = (NewMapForm)Game.UI.GetUIForm(UIFormId.NewMapForm)!;
        // Camps are keyed by their ID plus 1000, so camp 1 appears as 1001 beside the other
        // places, which keep their own numbers.
        Assert.Equal(new[] { 1, 2, 3, 4, 1001 }, places.AllLocation.Keys.OrderBy(k => k));
        Assert.False(places.Data!.UsePlane);

        // Camp 3 and plane place 1003 share a key: the first stays, the clash is logged.
        var camp3 = new GameObject("Camp3", rect: true).AddComponent<NewMapLocationCamp>();
        camp3.Type = LocationType.Camp;
        camp3.ID = 3;
        camp3.transform.SetParent(places.m_TargetNode, false);
        var plane1003 = new GameObject("Plane1003", rect: true).AddComponent<NewMapLocationPlane>();
        plane1003.Type = LocationType.Plane;
        plane1003.ID = 1003;
        plane1003.transform.SetParent(places.m_TargetNode, false);
        // The form is closed and shown again so that it collects its places anew. The same
        // reference is used afterwards, so this test relies on the form instance being reused.
        places.Close();
        m_Rig.Host.Step(2);
        // Unlocked since the form was last shown, and the plane owned: it counts at once.
        progress.SetTransport(2);
        progress.SetPlane(true);
        Game.UI.OpenUIForm(UIFormId.NewMapForm);
        Until(() => Game.UI.GetUIForm(UIFormId.NewMapForm) != null, 60, "location map again");
        // Compared as a whole string, so any change to the logged wording, the order of the names
        // included, breaks this.
        Assert.Contains(m_Rig.Logs, l => l.Text == "Location id 1003 重复 Camp3 和 Plane1003");
        Assert.Same(camp3, places.AllLocation[1003]);
        Assert.True(places.m_PlaneNode!.activeSelf);
        Assert.False(places.m_SelfNode!.activeSelf);

        // Locked, camp and plain places ignore presses; a plane place with no Location row: a tip, no flight.
        places.AllLocation[1].OnClick(LocationType.Plane, 1, places.AllLocation[1]);
        places.AllLocation[1001].OnClick(LocationType.Camp, 1, places.AllLocation[1001]);
        places.AllLocation[4].OnClick(LocationType.Normal, 4, places.AllLocation[4]);
        // Unlocked by hand, so that the press gets past the lock and is stopped by the missing
        // Location row instead.
        plane1003.canTrans = true;
        plane1003.OnClick(LocationType.Plane, 1003, plane1003);
        m_Rig.Host.Step(2);
        // Covers the three ignored presses as well: had one of them started a flight, the map
        // would have closed.
        Assert.NotNull(Game.UI.GetUIForm(UIFormId.NewMapForm));
        Assert.Contains(m_Rig.Logs, l => l.Text.Contains("The plane cannot fly to location 1003", StringComparison.Ordinal));
        Assert.True(Chaptercontroller.Instance.HeroInCtrl!.Visible);

        // Clinic is unlocked and has its road: the map closes and the hero leaves by plane.
        Assert.True(places.AllLocation[2].canTrans);
        Assert.True(places.AllLocation[2].transform.Find("found")!.gameObject.activeSelf);
        places.AllLocation[2].OnClick(LocationType.Plane, 2, places.AllLocation[2]);
        m_Rig.Host.Step(2);
        Assert.Null(Game.UI.GetUIForm(UIFormId.NewMapForm));
        // The hero was still visible after the refused flight, so being hidden now is the work of
        // this press.
        Assert.False(Chaptercontroller.Instance.HeroInCtrl!.Visible);
    }
}
