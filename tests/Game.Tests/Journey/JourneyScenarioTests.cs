using System.Numerics;
using Ashveil.Engine;
using Ashveil.Tests.Camp;
using Ashveil.Tests.Startup;
using Ashveil.Tests.Story;
using Ashveil.Tests.UI;

namespace Ashveil.Tests.Journey;

/// <summary>
/// One new game played the whole way from the menu, headless, by taps and the stick's keys: the first yard's
/// story and fight, the world map to a mission and home to the camp on foot, the road from the menu's
/// "Continue" two pieces north through a night to its saved morning, quit and continued, back to the camp by
/// the bus, the plane from the camp's map table to the road.
/// </summary>
[Trait("Scenario", "Journey")]
public class JourneyScenarioTests : IDisposable
{
    readonly JourneyPlayer m_Player = new();

    public void Dispose() => m_Player.Dispose();

    LaunchRig Rig => m_Player.Rig;
    static Role Hero => JourneyPlayer.Hero;
    static bool Open(UIFormId id) => JourneyPlayer.Open(id);
    static ProcedureData Progress => JourneyPlayer.Progress;
    void Until(Func<bool> done, int frames, string what) => m_Player.Until(done, frames, what);

    /// <summary>The first yard as a new player meets it: the movie, the talk, the walk to the radio, the fight, the win and the map.</summary>
    void FirstYard(MainMenuForm menu)
    {
        m_Player.Tap(menu.m_FightButton!.gameObject);
        Until(() => Game.Procedure.CurrentProcedure is ProFight { CurrentGame: not null, HudForm: not null }, 900, "the first yard");
        Until(() => Open(UIFormId.StoryMovieForm), 120, "the movie");
        Until(() => !Open(UIFormId.StoryMovieForm), 60 * 10, "the movie's end");
        Until(() => Open(UIFormId.DialogForm), 60 * 4, "the wake-up talk");
        Assert.Equal(RoleStateType.Story, Hero.CurStateType);
        Until(() => Open(UIFormId.SystemNoticeForm), 60 * 12, "the notice of the walk");
        Rig.Host.StepSeconds(1.2f);
        m_Player.Tap(((SystemNoticeForm)Game.UI.GetUIForm(UIFormId.SystemNoticeForm)!).m_CloseBtn!);
        Until(() => !Open(UIFormId.SystemNoticeForm), 120, "the notice closed");

        var radio = GameObject.Find("RadioZone")!.transform.position;
        Rig.WalkWithArrows(Hero, radio, () => Open(UIFormId.DialogForm), "the radio");
        Until(() => Open(UIFormId.FightStartForm), 60 * 16, "the fight card");
        Assert.Equal(1f, Time.timeScale);
        // The hero's fight is the fights' own scenarios; here the HUD's debug button clears the yard.
        for (int i = 0; i < 120 && !Open(UIFormId.FightFinishForm); i++)
        {
            m_Player.DebugButton("ClearEnemys");
            Rig.Host.StepSeconds(0.25f);
        }
        Assert.True(Open(UIFormId.FightFinishForm), "the yard was never won\n" + Rig.AllLogs);
        // The beeper was never taken, so no guide points at it for the helicopter: the story leads on to the map.
        Until(() => Game.UI.GetUIForm(UIFormId.MapForm) is MapForm { Built: true }, 60 * 16, "the world map after the win");
    }

    /// <summary>From the open world map: a mission's flag, its pass cleared and left, the map again, and home to the camp on foot.</summary>
    void MissionAndHome()
    {
        var map = (MapForm)Game.UI.GetUIForm(UIFormId.MapForm)!;
        // The yard's mission where one is offered: the room chains' layouts are their own scenario's.
        var flags = map.Markers.OfType<MapItemNormalTarget>().Where(t => t.MissionClick != null && t.Arrivable).ToList();
        var flag = flags.FirstOrDefault(t => t.Mission!.Passes[0].PassID == 1002) ?? flags.First();
        var mission = flag.Mission!;
        m_Player.TapMarker(flag);
        Assert.True(map.m_QuestRoot!.activeSelf);
        m_Player.Tap(map.m_QuestRoot.transform.Find("Walk")!.gameObject);
        Until(() => Game.Procedure.CurrentProcedure is ProFight { CurrentGame: not null } f && f.CurrentGame.PassID == mission.Passes[0].PassID && Chaptercontroller.Instance.HeroInCtrl is { Visible: true }, 60 * 40, "the mission's pass");
        Rig.Host.Step(30);
        Assert.False(Hero.IsDeath);
        Assert.Equal(1f, Time.timeScale);

        var pass = FightGameController.Instance!;
        PassExit? exit = null;
        for (int i = 0; i < 200 && exit == null; i++)
        {
            // The pass offers a talent as its zombies fall: the first one offered is taken.
            if (Game.UI.GetUIForm(UIFormId.TalentChooseForm) is TalentChooseForm { Visible: true } talents)
                talents.Choose(Enumerable.Range(0, TalentChooseForm.Const_Choose_Cnt).Select(talents.ShownIn).First(r => r != null)!);
            else if (pass.GetLeftEnemyCount() > 0 || (pass.Waves?.PendingCount ?? 0) > 0) m_Player.DebugButton("ClearEnemys");
            Rig.Host.StepSeconds(0.25f);
            exit = GameObject.FindGameObjectsWithTag(SceneController.ExitTag).Select(x => x.GetComponent<PassExit>()).FirstOrDefault(x => x is { IsOpen: true, Armed: true });
        }
        Assert.True(exit != null, "the pass's exit never opened\n" + Rig.AllLogs);
        Assert.True(m_Player.WalkAround(exit!.transform.position, () => Open(UIFormId.ConfirmFrom), 60 * 60), $"the exit at {exit.transform.position}, the hero at {Hero.CachedTransform.position} path {PathInfo(exit.transform.position)}\n" + Rig.AllLogs);
        var confirm = (ConfirmForm)Game.UI.GetUIForm(UIFormId.ConfirmFrom)!;
        m_Player.Tap(confirm.m_YesNoNode!.transform.Find("Yes")!.gameObject);
        Until(() => Game.UI.GetUIForm(UIFormId.MapForm) is MapForm { Built: true }, 120, "the map at the mission");
        map = (MapForm)Game.UI.GetUIForm(UIFormId.MapForm)!;

        var camp = map.Markers.OfType<MapItemCamp>().First(c => c.ItemClick != null);
        m_Player.TapMarker(camp);
        Assert.True(map.m_ConfirmRoot!.activeSelf);
        m_Player.Tap(map.m_ConfirmRoot.transform.Find("Yes")!.gameObject);
        Until(() => Game.Procedure.CurrentProcedure is ProCamp { CurrentGame: not null } && CameraController.Instance != null, 60 * 40, "home to the camp");
        Assert.False(Open(UIFormId.MapForm));
        // The debug column opened in the pass is not carried over the camp.
        Assert.False(GameObject.Find(MainFightForm.DebugMenuName) is { activeInHierarchy: true });
        Assert.Equal(CampGameController.FindCampPosition(CampGameController.EntrancePosition), Hero.CachedTransform.position);
        Assert.True(Hero.Visible);
        Assert.Equal(1f, Time.timeScale);
        // Reaching the camp ends the task that sent the hero here, and the HUD's task card goes with it.
        var tasks = Game.DataModule.GetDataModule<OpenUIData>()!;
        Until(() => tasks.IsHaveOverTaskID(2), 60 * 2, "the road's task done");
        Assert.NotEqual(2, tasks.GetMainTaskID());
        var hud = (MainFightForm)Game.UI.GetUIForm(UIFormId.MainFightForm)!;
        Assert.Equal(tasks.GetMainTaskID() != 0, hud.transform.Find("Normal/TaskRoot/Root")!.gameObject.activeInHierarchy);
    }

    /// <summary>What a stuck walk needs told: the way planned from the hero, what is open, what stands round it, who is left.</summary>
    static string PathInfo(Vector3 to)
    {
        var path = new NavMeshPath();
        bool ok = NavMesh.CalculatePath(Hero.CachedTransform.position, to, path);
        return ok + " " + path.status + " " + string.Join(" ", path.corners) + " forms " + string.Join(",", Game.UI.GetAllLoadedUIForms().Select(f => f.name)) + $" state {Hero.CurStateType} scale {Time.timeScale} holds {Chaptercontroller.Instance.StopHolds}" + " near " + string.Join(" ", Physics.OverlapSphere(Hero.CachedTransform.position + new Vector3(0, 0.5f, 0), 1.5f).Select(c => c.gameObject.name + "@" + c.transform.position + "/" + c.bounds.size)) + " zombies " + string.Join(" ", Game.Entity.GetAllLoadedEntities().Where(e => e.Logic is Role { IsZombie: true, IsDeath: false }).Select(e => ((Role)e.Logic!).CachedTransform.position));
    }

    static PlayerDataModule Player => Game.DataModule.GetDataModule<PlayerDataModule>()!;
    static FightRunGameController Road => Assert.IsType<FightRunGameController>(FightGameController.Instance);

    /// <summary>The camp's map table: the location map, the camp marked, Old Town still unfound; closed again.</summary>
    void MapTableShows(bool oldTownFound)
    {
        var table = GameObject.Find("MapTable")!.GetComponent<StandOpenUI>()!;
        Assert.True(m_Player.WalkAround(table.transform.position, () => table._opening || Open(UIFormId.NewMapForm), 60 * 30), $"the map table at {table.transform.position}, the hero at {Hero.CachedTransform.position}\n" + Rig.AllLogs);
        Until(() => Open(UIFormId.NewMapForm), 60 * 4, "the location map");
        var places = Assert.IsType<NewMapForm>(Game.UI.GetUIForm(UIFormId.NewMapForm));
        Assert.Same(places.AllLocation[Tools.GetLocationID(LocationType.Camp, 1)], places.CurLocation);
        Assert.Equal(oldTownFound, places.AllLocation[1].transform.Find("found")!.gameObject.activeSelf);
        Assert.Equal(!oldTownFound, places.AllLocation[1].transform.Find("unfound")!.gameObject.activeSelf);
    }

    /// <summary>The menu's "Continue" on a save not made in the camp: the road at its saved piece, the hero placed.</summary>
    void ContinueOnTheRoad(MainMenuForm menu, int piece)
    {
        m_Player.Tap(menu.m_StartButton!.gameObject);
        Until(() => Game.Procedure.CurrentProcedure is ProFight { CurrentGame: FightRunGameController { HeroPlaced: true } }, 900, $"the road, not {Game.Procedure.CurrentProcedure} in camp {Progress.InCamp}");
        Rig.Host.Step(10);
        Assert.Equal(piece, Road.CurId);
        Assert.True(Hero.Visible);
        Assert.False(Hero.IsDeath);
        Assert.True(Game.UI.GetUIForm(UIFormId.MainFightForm)!.Visible);
    }

    /// <summary>North by the keys from the first piece over the next: past the signpost, to the survivor, over the edge.</summary>
    void TwoPiecesNorth()
    {
        var road = Road;
        int first = road.CurId;
        m_Player.DebugButton("DebugAddProtectBuff");
        var post = GameObject.Find("Signpost")!.transform.position;
        // Up the middle of the street, clear of the bus stop and the truck, then across to the post.
        Assert.True(m_Player.WalkRoad(post.Z - 3f, _ => 0f, () => false, 60 * 90), $"up the street, the hero at {Hero.CachedTransform.position}\n" + Rig.AllLogs);
        Assert.True(m_Player.WalkTo(post, () => Progress.TransportLocation.Contains(1), 60 * 20), $"the signpost at {post}, the hero at {Hero.CachedTransform.position}\n" + Rig.AllLogs);
        Assert.Equal(first + 1, road.CurId);

        Until(() => Survivor() != null, 60 * 30, "a survivor on the piece");
        var survivor = Survivor()!;
        int heroId = survivor.RoleData!.Table!.NPC2HERO;
        m_Rescued = heroId;
        int team = Player.GetTeammateCount();
        Assert.True(m_Player.WalkTo(survivor.CachedTransform.position, () => Player.GetHeroData(heroId) != null, 60 * 60), $"the survivor at {survivor.CachedTransform.position}, the hero at {Hero.CachedTransform.position}\n" + Rig.AllLogs);
        Assert.Equal(team + 1, Player.GetTeammateCount());

        float edge = road.CurMgr!.max;
        Assert.True(m_Player.WalkRoad(edge + 6f, _ => 0f, () => road.CurId == first + 2, 60 * 60), $"over the edge at {edge}, the hero at {Hero.CachedTransform.position}\n" + Rig.AllLogs);
    }

    /// <summary>The hero id of the survivor the road's walk rescued.</summary>
    int m_Rescued, m_Crafter;

    /// <summary>
    /// The camp as a player lives it: the best hand moved from the tents to the workshop on the board, a helmet made at the
    /// workshop's bench and put on; then the bed sleeps the camp into the night.
    /// </summary>
    EquipData CampDay()
    {
        var camp = Game.DataModule.GetDataModule<CampDataModule>()!;
        Assert.Contains(camp.Data.NpcInCamp, n => n.RoleID == m_Rescued && n.Group == CampGroup.Tent);
        // The board sorts the tents by the workshop's skill; the player sends the best hand at the top.
        m_Crafter = camp.Data.NpcInCamp.Where(n => n.Group == CampGroup.Tent).MaxBy(n => n.Ability[(int)AbilityType.Ability3])!.RoleID;
        CampSteps.AssignToWorkshop(Rig, m_Crafter);
        Assert.Equal(CampGroup.WorkShop, camp.Data.NpcInCamp.Single(n => n.RoleID == m_Crafter).Group);

        var workshop = CampSteps.OpenStation<WorkshopForm>(Rig, "Bench_Workshop", UIFormId.WorkshopForm);
        var helmet = CampSteps.Make(Rig, workshop, Helmet);
        CampSteps.Wear(Rig, workshop, helmet);
        Assert.Same(helmet, Player.PosHasEquip(1));
        CampSteps.CloseWorkshop(Rig, workshop);
        Assert.True(Game.UI.GetUIForm(UIFormId.MainFightForm)!.Visible);

        // The bed by day: sleep, the black fade, the night face; cancel gives the HUD back. A walk home that
        // came in the dark waits for the day by the HUD's debug clock first.
        for (int i = 0; i < 8 && (GlobalTime.Instance.InNight() || GlobalTime.Instance.InDusk()); i++) m_Player.ClockButton();
        if (GameObject.Find("DebugMenu") is { activeInHierarchy: true }) m_Player.Tap("DebugOpener");
        Assert.False(GlobalTime.Instance.InNight());
        var sleep = CampSteps.OpenStation<SleepComfimForm>(Rig, "Bed_Sleep", UIFormId.SleepComfimForm);
        Assert.True(sleep.m_Day!.activeSelf);
        CampSteps.Tap(Rig, sleep.transform.Find("Card/Day/SleepBtn")!.gameObject);
        Rig.Host.Step(3);
        Assert.True(GlobalTime.Instance.InNight());
        Assert.True(sleep.m_Night!.activeSelf);
        CampSteps.Tap(Rig, sleep.transform.Find("Card/Night/CancelBtn")!.gameObject);
        Until(() => !Open(UIFormId.SleepComfimForm), 30, "the bed's form closed");
        Assert.True(Game.UI.GetUIForm(UIFormId.MainFightForm)!.Visible);
        return helmet;
    }

    const int Helmet = 703001;

    /// <summary>
    /// The camp defence from the menu's pass list: the tower line up, the waves cleared by the HUD's debug button
    /// until the camp is held, and "Back to camp" on foot.
    /// </summary>
    void CampDefence(MainMenuForm menu)
    {
        m_Player.Tap(menu.m_LevelsButton!.gameObject);
        var pass = menu.m_LevelListNode!.GetComponentsInChildren<Button>().Single(b => b.GetComponentInChildren<Text>()!.text == "1004");
        m_Player.Tap(pass.gameObject);
        Until(() => Game.Procedure.CurrentProcedure is ProFight { HudForm: not null, CurrentGame: not null } && FightGameController.Instance?.CampDefense != null
                    && Open(UIFormId.CampFightBeginForm), 900, "the camp defence");
        var fight = FightGameController.Instance!;
        Until(() => fight.Scene!.GetSignTowerVirtualRole() != 0, 60, "the sign tower");
        var hud = (MainFightForm)Game.UI.GetUIForm(UIFormId.MainFightForm)!;
        Assert.True(hud.transform.Find("Normal/CampFightShow")!.gameObject.activeInHierarchy);
        Assert.True(Hero.Visible);
        Assert.False(Hero.IsDeath);
        var begin = (CampFightBeginForm)Game.UI.GetUIForm(UIFormId.CampFightBeginForm)!;
        bool Attackers() => Game.Entity.GetAllLoadedEntities().Any(e => e.Logic is Role { IsZombie: true, Visible: true, IsDeath: false });
        for (int i = 0; i < 60 * 8 && !begin.m_Succ!.activeSelf; i++)
        {
            if (Attackers()) m_Player.DebugButton("ClearEnemys");
            Rig.Host.StepSeconds(0.25f);
        }
        Assert.True(begin.m_Succ!.activeSelf, $"the camp was never held: wave {fight.CampDefense!.CurIdx}, kills {fight.CampDefense.MonsterCnt}\n" + Rig.AllLogs);
        Assert.False(fight.CampDefense!.TowerLost);
        Assert.False(begin.m_Faild!.activeSelf);

        m_Player.Tap(begin.m_Succ.transform.Find("Card/BackToCamp")!.gameObject);
        Until(() => Game.Procedure.CurrentProcedure is ProCamp { CurrentGame: not null } && CameraController.Instance != null, 900, "back to the camp");
        Rig.Host.StepSeconds(3f);
        Assert.False(((ProCamp)Game.Procedure.CurrentProcedure!).GetFromChangeData().ByPlane);
        Assert.True(Hero.Visible);
        Assert.False(Hero.IsDeath);
        Assert.False(Open(UIFormId.CampFightBeginForm));
        Assert.False(GameObject.Find(MainFightForm.DebugMenuName) is { activeInHierarchy: true });
        Assert.False(Game.UI.GetUIForm(UIFormId.MainFightForm)!.transform.Find("Normal/CampFightShow")!.gameObject.activeSelf);
    }

    static Role? Survivor()
    {
        foreach (var e in Game.Entity.GetEntityGroup(EntityExtension.HeroGroup)!.GetAllEntities())
            if (e.Logic is Role { Camp: CampType.Survivor, IsDeath: false, Visible: true } r) return r;
        return null;
    }

    /// <summary>Dusk and night by the HUD's debug clock, then on to the morning, which saves the road.</summary>
    void NightToTheSavedMorning()
    {
        var road = Road;
        m_Player.ClockButton();
        Assert.True(GlobalTime.Instance.InDusk());
        m_Player.ClockButton();
        Assert.True(GlobalTime.Instance.InNight());
        // The night comes once the pieces placed on the walk have their navigation, built off the main thread.
        Assert.True(Rig.Host.StepUntil(() => { Thread.Sleep(1); return road.ShowFight; }, 600), Rig.AllLogs);
        Assert.True(road.NightDefense!.gameObject.activeSelf);
        Rig.Host.StepSeconds(5f);
        for (int i = 0; i < 6 && GlobalTime.Instance.InNight(); i++) m_Player.ClockButton();
        Rig.Host.Step(2);
        Assert.False(GlobalTime.Instance.InNight());
        Assert.False(road.ShowFight);
        Assert.Equal(road.CurId, Progress.id);
        Assert.False(Progress.InCamp);
    }

    /// <summary>What a save holds that a player can see: where, the team, the clock, the missions, the camp's people.</summary>
    readonly record struct Kept(bool InCamp, int Piece, int Team, long Clock, int Missions, int CampNpcs, bool OldTown, string Bag, string Groups, int Worn);

    static Kept Now()
    {
        var missions = Game.DataModule.GetDataModule<MissionDataModule>()!;
        var camp = Game.DataModule.GetDataModule<CampDataModule>()!;
        return new Kept(Progress.InCamp, Progress.id, Player.GetTeammateCount(), GlobalTime.Instance.CurrentTime,
            missions.Missions.Datas.Count, camp.Data.NpcInCamp.Count, Progress.TransportLocation.Contains(1), Bag(),
            string.Join(",", camp.Data.NpcInCamp.Select(n => $"{n.RoleID}:{n.Group}")), Player.PosHasEquip(1)?.EquipID ?? 0);
    }

    static string Bag()
    {
        var bag = Game.DataModule.GetDataModule<InventoryDataModule>()!;
        return string.Join(",", bag.ItemsInBag1.Select(i => $"{i.ItemID}x{i.Count}")) + "|" + string.Join(",", bag.ItemsInDepository.Select(i => $"{i.ItemID}x{i.Count}"));
    }

    [Fact]
    public void A_new_game_over_the_road_the_story_the_map_and_the_camp_keeps_every_save()
    {
        // A new save: "Continue" starts the new game on its road.
        var menu = m_Player.Launch();
        ContinueOnTheRoad(menu, 201003);
        TwoPiecesNorth();
        NightToTheSavedMorning();
        var roadSave = Now();
        var heroAt = Progress.heroPos;
        // Three hours on after the save, unsaved: the quit loses them.
        m_Player.ClockButton();
        Assert.True(GlobalTime.Instance.CurrentTime >= roadSave.Clock + 10800);

        // Quit after the road's save and start again: "Continue" is back on the saved piece, nothing lost.
        menu = m_Player.QuitAndRestart();
        Assert.Equal(roadSave with { Clock = 0 }, Now() with { Clock = 0 });
        ContinueOnTheRoad(menu, roadSave.Piece);
        Assert.True(Vector3.Distance(heroAt, Hero.CachedTransform.position) < 1f, $"{Hero.CachedTransform.position} vs {heroAt}");
        Assert.InRange(GlobalTime.Instance.CurrentTime, roadSave.Clock, roadSave.Clock + 60);
        Assert.Equal(roadSave.Team, Player.GetTeammateCount());

        // The menu again by the HUD's button, said yes to; "First fight" is the story of the first yard.
        ExitQuestion.LeaveByMenu(m_Player.Rig.Host);
        Until(() => Game.Procedure.CurrentProcedure is ProMenu { MenuForm: not null }, 900, "the menu again");
        FirstYard(((ProMenu)Game.Procedure.CurrentProcedure!).MenuForm!);
        MissionAndHome();
        Rig.Host.StepSeconds(2f);
        var campSave = Now();
        Assert.True(campSave.InCamp);
        Assert.True(campSave.CampNpcs > 0, "the rescued survivor lives in the camp");

        // Quit after the camp's save: "Continue" is the camp on foot, its people and the clock as saved.
        menu = m_Player.QuitAndRestart();
        Assert.Equal(campSave with { Clock = 0 }, Now() with { Clock = 0 });
        m_Player.Tap(menu.m_StartButton!.gameObject);
        Until(() => Game.Procedure.CurrentProcedure is ProCamp { CurrentGame: not null } && CameraController.Instance != null, 900, "the camp");
        Rig.Host.StepSeconds(3f);
        Assert.True(Vector3.Distance(CampGameController.FindCampPosition(CampGameController.EntrancePosition), Hero.CachedTransform.position) < 0.5f, Hero.CachedTransform.position.ToString());
        Assert.False(Hero.IsDeath);
        Assert.InRange(GlobalTime.Instance.CurrentTime, campSave.Clock, campSave.Clock + 600);
        Assert.Equal(campSave.CampNpcs, Game.DataModule.GetDataModule<CampDataModule>()!.Data.NpcInCamp.Count);

        // A day in the camp: the board, the workshop's helmet worn, the bed to night.
        CampDay();

        // The menu by the HUD's button leaves the camp, and leaving saves it: the survivor at the workshop,
        // the helmet on and the night kept.
        m_Player.Tap("MenuButton");
        Until(() => Game.Procedure.CurrentProcedure is ProMenu { MenuForm: not null }, 900, "the menu from the camp");
        Assert.True(Progress.InCamp);

        // The night's defence from the menu's passes, held, and back to the camp on foot, which saves it.
        CampDefence(((ProMenu)Game.Procedure.CurrentProcedure!).MenuForm!);
        var defenceSave = Now();
        Assert.True(defenceSave.InCamp);
        Assert.Equal(Helmet, defenceSave.Worn);
        Assert.Contains($"{m_Crafter}:{CampGroup.WorkShop}", defenceSave.Groups);

        // Quit after the defence: "Continue" is the camp on foot with its people, the helmet and the clock as saved.
        menu = m_Player.QuitAndRestart();
        Assert.Equal(defenceSave with { Clock = 0 }, Now() with { Clock = 0 });
        m_Player.Tap(menu.m_StartButton!.gameObject);
        Until(() => Game.Procedure.CurrentProcedure is ProCamp { CurrentGame: not null } && CameraController.Instance != null, 900, "the camp after the defence");
        Rig.Host.StepSeconds(3f);
        Assert.InRange(GlobalTime.Instance.CurrentTime, defenceSave.Clock, defenceSave.Clock + 600);
        Assert.Equal(Helmet, Player.PosHasEquip(1)?.EquipID);
        Assert.True(Hero.Visible);
        Assert.False(Hero.IsDeath);
        Assert.False(Open(UIFormId.CampFightBeginForm));

        // The map table: Old Town found on the road, the plane flies there.
        MapTableShows(oldTownFound: true);
        var places = (NewMapForm)Game.UI.GetUIForm(UIFormId.NewMapForm)!;
        m_Player.Tap(places.AllLocation[1].gameObject);
        Assert.False(Open(UIFormId.NewMapForm));
        Until(() => Game.Procedure.CurrentProcedure is ProFight { CurrentGame: FightRunGameController { HeroPlaced: true } } f && f.GetFromChangeData().ByPlane, 60 * 15, "the road by plane");
        Rig.Host.StepSeconds(11f);
        Assert.True(Hero.Visible);
        Assert.False(Hero.IsDeath);
        Assert.DoesNotContain(Rig.Logs, l => l.Level >= LogLevel.Error);
    }
}
