/*
 * Checks the road's exits one rule at a time, in two groups. The first calls a static rule
 * directly, or builds just the objects it needs through Ride and a bare HeadlessHost. The second
 * goes through EnterRoad into a loaded road, then drives it by direct calls, by moving the hero or
 * by the debug buttons. Delays are checked by stepping frames, 60 to a second, to just before and
 * just after the expected moment. The rig belongs to the test instance, so Dispose ends it after
 * each case.
 */
using System.Numerics;
using Ashveil;
using Ashveil.Engine;
using Ashveil.Engine.UI;
using Ashveil.Tests.Startup;
using Ashveil.Tests.UI;

namespace Ashveil.Tests.Fight;

/// <summary>The road's exits and what is met on it, case by case: survivor windows, locations, the ride's aim, the helicopter.</summary>
public class RoadExitsTests : IDisposable
{
    readonly LaunchRig m_Rig = new();

    /// <summary>
    /// Keys are released before the rig goes, as the input feed is static and outlives it.
    /// </summary>
    public void Dispose()
    {
        foreach (var key in new[] { KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D }) InputFeed.SetKey(key, false);
        m_Rig.Dispose();
    }

    static FightRunGameController Road => Assert.IsType<FightRunGameController>(FightGameController.Instance);
    static Role Hero => Assert.IsType<Role>(Chaptercontroller.Instance.HeroInCtrl);

    /// <summary>
    /// The stretches are open intervals: 128 and 160 are the ends of one and count as outside,
    /// while 140 between them is inside. The other values probe the road further north, where 700
    /// falls in a gap.
    /// </summary>
    [Theory]
    [InlineData(140f, true)]
    [InlineData(128f, false)]   // the windows' ends are outside them
    [InlineData(160f, false)]
    [InlineData(615f, true)]
    [InlineData(630f, true)]
    [InlineData(700f, false)]
    [InlineData(780f, true)]
    [InlineData(950f, true)]
    [InlineData(963f, false)]
    public void Survivors_appear_only_inside_the_road_stretches(float z, bool inside)
        => Assert.Equal(inside, SurvivorSpawnPoint.InWindow(z));

    /// <summary>
    /// Camps are kept apart from the other locations by an offset of 1000: camp 2 becomes 1002,
    /// while normal 3 and plane 1 keep their own number.
    /// </summary>
    [Theory]
    [InlineData(LocationType.Normal, 3, 3)]
    [InlineData(LocationType.Plane, 1, 1)]
    [InlineData(LocationType.Camp, 2, 1002)]
    public void A_camp_location_is_numbered_above_a_thousand(LocationType type, int id, int key)
        => Assert.Equal(key, Tools.GetLocationID(type, id));

    // ---- the ride's aim ----

    static (SceneCar Car, Camera Camera, BoxCollider Ground) Ride()
    {
        // The camera looks at the same point, (0, 0, 4), where the aim starts, so the aim begins
        // in the middle of the view and a test sees just what moves it away.
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 20, -12);
        cam.transform.LookAt(new Vector3(0, 0, 4));
        var ground = new GameObject("Ground") { layer = Layers.Ground };
        var box = ground.AddComponent<BoxCollider>();
        box.size = new Vector3(400, 2, 400);
        // The box is 2 high and centred at -1, which puts its top, the surface the aim rests on,
        // at y 0.
        ground.transform.position = new Vector3(0, -1, 0);
        var truck = new GameObject("Truck");
        var car = truck.AddComponent<SceneCar>();
        car.m_Target = new GameObject("Aim").transform;
        car.m_Target.SetParent(truck.transform, false);
        car.m_Target.localPosition = new Vector3(0, 0, 4);
        car.m_Camera = cam;
        return (car, cam, box);
    }

    [Theory]
    [InlineData(0f)]     // right
    [InlineData(90f)]    // ahead
    [InlineData(180f)]   // left
    [InlineData(270f)]   // back
    public void The_aim_point_stays_in_the_middle_of_the_view(float angle)
    {
        var host = new HeadlessHost();
        var (car, cam, _) = Ride();
        host.Step(1);
        // 300 moves the same way give the aim ample time to run into a limit; what is checked is
        // where it comes to rest, with 0.001 for rounding.
        for (int i = 0; i < 300; i++) car.MoveAim(angle, 0.1f);
        var view = cam.WorldToViewportPoint(car.m_Target!.position);
        Assert.InRange(view.X, SceneCar.ViewMin - 0.001f, SceneCar.ViewMax + 0.001f);
        Assert.InRange(view.Y, SceneCar.ViewMin - 0.001f, SceneCar.ViewMax + 0.001f);
        Assert.Equal(0f, car.m_Target.position.Y, 2);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]   // the ride's first frame: no aim taken yet
    public void A_ray_that_misses_the_ground_keeps_the_last_aim(int framesRidden)
    {
        var host = new HeadlessHost();
        var (car, _, ground) = Ride();
        var hero = new GameObject("Rider").AddComponent<Role>();
        car.m_Role = hero;
        // -1 leaves the stick idle; 0 would not do, because 0 is a direction, to the right.
        hero.m_MoveAngle = -1;
        host.Step(framesRidden);
        var last = car.m_Target!.position;
        ground.enabled = false;
        // The stick held over no ground.
        hero.m_MoveAngle = 0f;
        host.Step(1);
        Assert.Equal(last, car.m_Target.position);
        Assert.Equal(last, car.m_TargetPos);
        car.m_Role = null;
    }

    [Fact]
    public void The_marker_aims_the_car_and_with_no_car_does_nothing()
    {
        var host = new HeadlessHost();
        var (car, cam, _) = Ride();
        var marker = new GameObject("CarTarget").AddComponent<CarTarget>();
        marker.m_Camera = cam;
        marker.m_CarTargetPosMin = new Vector2(100, 100);
        marker.m_CarTargetPosMax = new Vector2(300, 300);
        marker.m_ScreenPos = new Vector2(200, 200);
        var hero = new GameObject("Rider").AddComponent<Role>();
        marker.m_Role = hero;
        host.Step(1);
        // No car yet: the marker still moves, from x 200 to the maximum of 300 where it is held,
        // but no target reaches the car, whose m_TargetPos stays zero.
        marker.Step(0f, 10f);
        Assert.Equal(new Vector2(300, 200), marker.m_ScreenPos);
        Assert.Equal(Vector3.Zero, car.m_TargetPos);
        hero.m_Car = car;
        // Now 90 is up the screen: y goes from 200 to its maximum of 300, and this time the car
        // receives a target.
        marker.Step(90f, 10f);
        Assert.Equal(300f, marker.m_ScreenPos.Y);
        Assert.NotEqual(Vector3.Zero, car.m_TargetPos);
        hero.m_Car = null;
    }

    [Fact]
    public void A_disabled_car_gives_the_camera_its_earlier_target_back()
    {
        var host = new HeadlessHost();
        var (car, cam, _) = Ride();
        var controller = new GameObject("Rig").AddComponent<CameraController>();
        controller.m_MainCamera = cam;
        var story = new GameObject("StoryMovieTarget").transform;
        controller.m_StoryMovieTarget = story;
        // The car was enabled when it was created, before the controller existed. Switching it off
        // first makes the later enabling the moment when it takes the camera's target and
        // remembers the earlier one.
        car.enabled = false;
        host.Step(1);
        car.enabled = true;
        Assert.Same(car.transform, controller.m_StoryMovieTarget);
        car.enabled = false;
        Assert.Same(story, controller.m_StoryMovieTarget);
    }

    // ---- on the road ----

    void EnterRoad(string piece) => m_Rig.EnterRoadFromMenu(piece);

    [Fact]
    public void The_helicopter_comes_after_its_delay_and_a_second_call_is_refused()
    {
        EnterRoad("201001");
        var road = Road;
        var at = Hero.CachedTransform.position;
        Assert.True(road.CallPlane(at));
        Assert.False(road.CallPlane(at));
        Assert.True(m_Rig.LoggedContaining("already called or standing"));
        // 170 frames are 10 short of the 3 s delay, so nothing may stand yet; the wait of up to 20
        // more then covers frame 180.
        m_Rig.Host.Step(60 * 2 + 50);
        Assert.Null(road.CachePlane);
        Assert.True(m_Rig.Host.StepUntil(() => road.CachePlane != null, 20));
        Assert.Equal(at, road.CachePlane!.transform.position);
        Assert.False(road.CallPlane(at));
        road.ReleasePlane();
        Assert.True(road.CanCallPlane());
    }

    /// <summary>The shipped assets but one template, whose load fails.</summary>
    sealed class OneTemplateFails(Ashveil.Framework.Resource.IResourceBackend inner, string failing) : Ashveil.Framework.Resource.IResourceBackend
    {
        public void LoadAsset(string assetName, Type? assetType, int priority, Ashveil.Framework.Resource.LoadAssetSuccessCallback success, Ashveil.Framework.Resource.LoadAssetFailureCallback failure, object? userData)
        {
            // The failure is reported at once, inside the call; every other name goes on to the
            // wrapped backend with the same callbacks.
            if (assetName == failing) failure(assetName, "not found", userData);
            else inner.LoadAsset(assetName, assetType, priority, success, failure, userData);
        }

        public void UnloadAsset(object asset) => inner.UnloadAsset(asset);
        public GameObject? Instantiate(object asset, Transform? parent) => inner.Instantiate(asset, parent);
    }

    /// <summary>
    /// A helicopter whose template fails: the arrival's leaves the fight's call free, a called one stays
    /// pending, so no second one comes that nobody could release.
    /// </summary>
    [Theory]
    [InlineData(FightRunGameController.ArrivalPlanePath, true)]
    [InlineData(FightRunGameController.RescuePlanePath, false)]
    public void A_helicopter_that_fails_to_load_holds_later_calls_back_only_when_it_was_called(string template, bool callable)
    {
        EnterRoad("201001");
        var road = Road;
        // The backend is static, so the shipped one is kept and put back in the finally block, or
        // later tests would load through the failing one. It is swapped after EnterRoad, which
        // still loads everything as shipped.
        var shipped = Ashveil.Framework.Resource.ResourceComponent.Backend;
        Ashveil.Framework.Resource.ResourceComponent.Backend = new OneTemplateFails(shipped, template);
        try
        {
            var at = Hero.CachedTransform.position;
            if (template == FightRunGameController.ArrivalPlanePath) road.EnterByPlane(at);
            else Assert.True(road.CallPlane(at));
            // 4 s outlasts the 3 s delay of a called helicopter, so its load has been tried and
            // has failed by now.
            m_Rig.Host.StepSeconds(4f);
            Assert.True(m_Rig.Logged("path error, " + template), m_Rig.AllLogs);
            Assert.Null(road.CachePlane);
            Assert.Equal(callable, road.CanCallPlane());
        }
        finally { Ashveil.Framework.Resource.ResourceComponent.Backend = shipped; }
    }

    [Fact]
    public void The_helicopters_door_opens_once_it_has_landed_and_the_hero_waiting_there_boards_then()
    {
        EnterRoad("201001");
        var road = Road;
        // The door is 3 m to the right of the body: the hero stands where it comes down.
        Assert.True(road.CallPlane(Hero.CachedTransform.position - new Vector3(3f, 0, 0.3f)));
        Assert.True(m_Rig.Host.StepUntil(() => road.CachePlane != null, 60 * 4));
        var plane = road.CachePlane!.GetComponent<OnPlane>()!;
        // 2.5 s after it appears it is still descending, though the hero is already at the door;
        // the next wait gives it one more second to land and take him.
        m_Rig.Host.StepSeconds(2.5f);
        Assert.False(plane.Boarded, "the hero boarded a helicopter still coming down");
        Assert.True(m_Rig.Host.StepUntil(() => plane.Boarded, 60), m_Rig.AllLogs);
        Assert.True(plane.Landed);
    }

    [Fact]
    public void Left_alone_the_helicopter_climbs_away_and_is_released_and_a_late_boarding_still_flies()
    {
        EnterRoad("201001");
        var road = Road;
        // 8 m to the left puts the door, 3 m right of the body, 5 m from the hero, so he does not
        // board by standing still.
        road.CallPlane(Hero.CachedTransform.position + new Vector3(-8, 0, 0));
        Assert.True(m_Rig.Host.StepUntil(() => road.CachePlane != null, 60 * 4));
        var plane = road.CachePlane!.GetComponent<OnPlane>()!;
        // Its 15 s wait, then the climb: nobody boards it any more, and it goes.
        Assert.True(m_Rig.Host.StepUntil(() => plane.FlyingOff, 60 * 16));
        Assert.False(road.CachePlane.GetComponent<Collider>()!.enabled);
        Assert.True(m_Rig.Host.StepUntil(() => road.CachePlane == null, 60 * 4));
        Assert.True(road.CanCallPlane());

        // A second one boarded a frame before its wait runs out is not released under the hero: it flies him out.
        road.CallPlane(Hero.CachedTransform.position + new Vector3(-8, 0, 0));
        Assert.True(m_Rig.Host.StepUntil(() => road.CachePlane != null, 60 * 4));
        plane = road.CachePlane!.GetComponent<OnPlane>()!;
        // 897 frames are 3 short of the 15 s wait, so it has not yet turned to fly off and
        // boarding is still open.
        m_Rig.Host.Step(60 * 15 - 3);
        Assert.False(plane.FlyingOff);
        // Boarded twice in the same frame: the repeat must neither undo the first nor stop the
        // flight.
        plane.Board(Hero);
        plane.Board(Hero);
        Assert.True(plane.Boarded);
        m_Rig.Host.Step(60 * 2);
        Assert.NotNull(road.CachePlane);
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure.CurrentProcedure is ProCamp, 60 * 3), m_Rig.AllLogs);
    }

    [Fact]
    public void A_piece_without_a_teleport_logs_and_the_unlocks_are_saved_once()
    {
        EnterRoad("201001");
        var progress = Game.DataModule.GetDataModule<ProcedureDataModule>()!;
        int id = progress.Data.id, location = progress.Data.locationId;
        Road.GoTp();
        Assert.True(m_Rig.Logged("no such tp road cfg id = 201001"), m_Rig.AllLogs);
        // The failed teleport must leave the progress alone: id and location match the values read
        // before the call, and the teleport flag is false.
        Assert.Equal((id, location, false), (progress.Data.id, progress.Data.locationId, progress.m_IsTp));

        var sign = new GameObject("Sign").AddComponent<ActivatePlaneTransport>();
        sign.Type = LocationType.Plane;
        sign.ID = 1;
        sign.Activate();
        sign.Activate();
        Assert.Equal(new[] { 1 }, progress.Data.TransportLocation.Where(l => l == 1));
    }

    bool WaitForFloor(int id) => m_Rig.Host.StepUntil(() => FightGameController.Instance is FightRunGameController { HeroPlaced: true } r && r.CurId == id, 900);

    [Fact]
    public void Stairs_take_the_next_floors_marker_and_a_top_floor_only_clears()
    {
        EnterRoad("201004");
        var progress = Game.DataModule.GetDataModule<ProcedureDataModule>()!;
        Road.GoTp();
        Assert.True(WaitForFloor(202001), m_Rig.AllLogs);
        Assert.Equal((2, "1/3"), (progress.Data.locationId, Road.FloorsString));
        Road.GoUpStairs();
        Assert.True(WaitForFloor(202002), m_Rig.AllLogs);
        Road.GoUpStairs();
        Assert.True(WaitForFloor(202003), m_Rig.AllLogs);
        Assert.Equal("3/3", Road.FloorsString);
        Assert.True(m_Rig.LoggedContaining("\"AreaID\":202003"), m_Rig.AllLogs);
        var top = Road;
        // There is no floor above 3/3, so 30 frames later the controller must be the very same
        // object, which shows that no change was begun.
        top.GoUpStairs();
        m_Rig.Host.Step(30);
        Assert.Same(top, FightGameController.Instance);
        Assert.Equal(202003, top.CurId);
        top.GoDownStairs();
        Assert.True(WaitForFloor(202002), m_Rig.AllLogs);
        m_Rig.Host.Step(5);
        // Coming down from above, he is placed at the lower floor's Up marker.
        var up = Road.CurMgr!.GetHeroPosition("Up").position;
        Assert.True(Vector3.Distance(up, Hero.CachedTransform.position) < 0.6f, $"{Hero.CachedTransform.position} vs {up}");
        Assert.True(m_Rig.LoggedContaining("\"Distance\":4"), m_Rig.AllLogs);
    }

    static int Survivors()
    {
        int n = 0;
        foreach (var e in Game.Entity.GetEntityGroup(EntityExtension.HeroGroup)!.GetAllEntities())
            if (e.Logic is Role { Camp: CampType.Survivor, IsDeath: false }) n++;
        return n;
    }

    /// <summary>
    /// Each row after the first breaks one condition and leaves the others met, so a row that fails
    /// points to the rule concerned.
    /// </summary>
    [Theory]
    [InlineData(150f, 140f, 4, false, true)]    // from the south, in a stretch, room in the team
    [InlineData(150f, 170f, 4, false, false)]   // from the north
    [InlineData(700f, 690f, 4, false, false)]   // outside every stretch
    [InlineData(150f, 140f, 5, false, false)]   // five living heroes
    [InlineData(150f, 140f, 4, true, false)]    // every survivor's hero owned already
    public void A_survivor_point_shows_one_only_from_the_south_in_a_stretch_with_room_and_a_stranger_left(
        float pointZ, float heroZ, int living, bool allOwned, bool shown)
    {
        EnterRoad("201001");
        var player = Game.DataModule.GetDataModule<PlayerDataModule>()!;
        if (allOwned)
            foreach (int id in SurvivorSpawnPoint.Candidates)
            {
                player.GainHero(Game.DataTable.GetDataTable<DataTable_Role>()!.GetDataRow(id)!.NPC2HERO, false);
                // The hero just gained is the last in the list. With no health he is owned but not
                // among the living, so the team count can still be the wanted 4 and ownership
                // alone decides the row.
                player.heros.Datas[^1].CurHp = 0;
            }
        // Fills the team with ids from 10021 upward until the living count is reached; the
        // assertion after it makes sure that the row's premise holds.
        for (int id = 10021; player.GetTeammateCount() < living; id++) player.GainHero(id, false);
        Assert.Equal(living, player.GetTeammateCount());
        int before = Survivors();
        var point = new GameObject("Point").AddComponent<SurvivorSpawnPoint>();
        point.transform.position = new Vector3(0, 0, pointZ);
        Hero.CachedTransform.position = new Vector3(0, 0, heroZ);
        m_Rig.Host.Step(3);
        // The point is marked used in every row, also where it shows nobody.
        Assert.True(point.m_Used);
        Assert.Equal(shown ? 1 : 0, Survivors() - before);
        Assert.Equal(shown ? 1 : 0, player.heros.TeammateCount);
        Assert.Equal(shown, m_Rig.LoggedContaining("Track (GetTeammate)"));
    }

    [Fact]
    public void A_survivor_with_no_lines_never_talks_and_a_gone_one_leaves_the_used_set()
    {
        EnterRoad("201001");
        var survivors = Road.Survivors!;
        int quiet = survivors.ShowSurvivor(10001, Hero.CachedTransform.position + new Vector3(6, 0, 0));
        m_Rig.Host.Step(3);
        Assert.False(survivors.TalkTable.ContainsKey(quiet));
        // Put in by hand, so that its absence further down proves that the removal took it out.
        survivors.GetSurvivorsSet().Add(12003);
        int talker = survivors.ShowSurvivor(12003, Hero.CachedTransform.position + new Vector3(-6, 0, 0));
        m_Rig.Host.Step(3);
        Assert.NotEqual(0, survivors.TalkTable[talker]);
        var role = Assert.IsType<Role>(Game.Entity.GetGameEntity(talker));
        // Setting the flag directly starts the departure without a rescue; within 70 frames the
        // talk entry, the used id and the flag itself must all be cleared.
        role.m_RescueDelete = true;
        m_Rig.Host.Step(70);
        Assert.False(survivors.TalkTable.ContainsKey(talker));
        Assert.DoesNotContain(12003, survivors.GetSurvivorsSet());
        Assert.False(role.m_RescueDelete);
    }

    [Theory]
    [InlineData(5, 5)]   // a way back to an earlier camp leaves the save
    [InlineData(2, 3)]
    public void A_bus_to_camp_3_raises_only_a_lower_saved_camp(int saved, int after)
    {
        EnterRoad("201001");
        var camps = Game.DataModule.GetDataModule<CampDataModule>()!;
        camps.SetCurrentCamp(saved);
        TransType.RaiseCamp(3);
        Assert.Equal(after, camps.GetCurrentCamp());
    }

    /// <summary>
    /// Each press moves the clock to its next phase, so two from daytime pass dusk and reach night.
    /// </summary>
    void ClockButton()
    {
        if (GameObject.Find("DebugMenu") is not { activeInHierarchy: true }) { new PointerSimulator().Tap("DebugOpener"); m_Rig.Host.Step(2); }
        new PointerSimulator().Tap("DebugChangeGlobalTime");
        m_Rig.Host.Step(2);
    }

    [Fact]
    public void Night_falling_lets_the_rider_off_and_at_night_neither_the_bus_nor_the_truck_takes_the_hero()
    {
        EnterRoad("201003");
        var ride = EngineObject.FindObjectOfType<SceneCarRide>(true)!;
        ride.Board(Hero);
        m_Rig.Host.Step(30);
        Assert.NotNull(Hero.m_Car);
        ClockButton();
        ClockButton();
        Assert.True(GlobalTime.Instance.InNight());
        m_Rig.Host.Step(2);
        Assert.Null(Hero.m_Car);
        Assert.False(ride.m_Car!.enabled);

        var stop = GameObject.Find("ToCamp")!.transform.position;
        // Set right on the stop that takes him to camp by day; after half a second the fight must
        // still be running.
        Hero.CachedTransform.position = stop;
        m_Rig.Host.Step(30);
        Assert.IsType<ProFight>(Game.Procedure.CurrentProcedure);
    }

    [Fact]
    public void The_helicopter_prop_stands_until_the_plane_is_had_and_lifts_off_when_touched()
    {
        EnterRoad("201002");
        var prop = EngineObject.FindObjectOfType<FightPlane>(true)!;
        Assert.True(prop.gameObject.activeInHierarchy);
        // Standing inside the prop counts as touching it, and the collider going off is the sign
        // that it has reacted.
        Hero.CachedTransform.position = prop.transform.position;
        m_Rig.Host.Step(3);
        Assert.False(prop.GetComponent<Collider>()!.enabled);

        // Set before leaving, so the road entered next is built with the plane already had.
        Game.DataModule.GetDataModule<ProcedureDataModule>()!.SetPlane(true);
        ExitQuestion.LeaveByMenu(m_Rig.Host);
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null }, 900), m_Rig.AllLogs);
        m_Rig.Host.Step(5);
        new PointerSimulator().Tap("RoadsButton");
        m_Rig.Host.Step(2);
        new PointerSimulator().Tap("201002");
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure.CurrentProcedure is ProFight { CurrentGame: FightRunGameController { HeroPlaced: true } }, 900), m_Rig.AllLogs);
        m_Rig.Host.Step(5);
        // The search includes inactive objects; without that the hidden prop would not be found
        // and there would be nothing to check.
        Assert.False(EngineObject.FindObjectOfType<FightPlane>(true)!.gameObject.activeSelf);
    }
}
