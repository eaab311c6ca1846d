using System.Numerics;
using Ashveil.Engine;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.Story;

/// <summary>
/// What the first yard teaches, headless from the launch scene: the arrow to the beeper on the radio's crate,
/// its first talk, the enemies card through the fight, the bag's talk and guide tapped through, and the win
/// closing the yard's task, setting the road's, switching on the map hint and pointing out the beeper for the
/// helicopter before the map, where every mission is in sight and one is walked to. Won without the beeper the
/// yard goes to the map with no helicopter guide; back with the beeper held, none is found or handed over again.
/// </summary>
[Trait("Scenario", "StoryTutorial")]
public class StoryTutorialScenarioTests : IDisposable
{
    readonly LaunchRig m_Rig = new();

    public void Dispose()
    {
        InputFeed.ReleaseAll();
        m_Rig.Dispose();
    }

    static bool Open(UIFormId id) => Game.UI.HasUIForm(id);

    [Fact]
    public void The_beeper_is_taken_the_yard_is_counted_down_and_the_win_moves_the_tasks_on()
    {
        SceneLoader.LoadScene("Launch", LoadSceneMode.Single, null, (_, error, _) => Assert.Fail(error));
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null }, 600), m_Rig.AllLogs);
        var progress = Game.DataModule.GetDataModule<ProcedureDataModule>()!;
        var tasks = Game.DataModule.GetDataModule<OpenUIData>()!;
        var menu = ((ProMenu)Game.Procedure.CurrentProcedure!).MenuForm!;
        new PointerSimulator().Tap(PointerSimulator.ScreenPointOf(menu.m_FightButton!.gameObject));
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure.CurrentProcedure is ProFight { CurrentGame: not null, HudForm: not null }, 900), m_Rig.AllLogs);
        var hud = (MainFightForm)Game.UI.GetUIForm(UIFormId.MainFightForm)!;

        Assert.True(m_Rig.Host.StepUntil(() => Open(UIFormId.SystemNoticeForm), 60 * 30), m_Rig.AllLogs);
        m_Rig.Host.StepSeconds(1.2f);
        var notice = (SystemNoticeForm)Game.UI.GetUIForm(UIFormId.SystemNoticeForm)!;
        new PointerSimulator().Tap(PointerSimulator.ScreenPointOf(notice.m_CloseBtn!));
        Assert.True(m_Rig.Host.StepUntil(() => !Open(UIFormId.SystemNoticeForm), 120), m_Rig.AllLogs);
        var hero = Assert.IsType<Role>(Chaptercontroller.Instance.HeroInCtrl);
        var task = EngineObject.FindObjectsOfType<SceneTask>().Single();
        Assert.False(task.m_Show);

        m_Rig.WalkWithArrows(hero, GameObject.Find("RadioZone")!.transform.position, () => Open(UIFormId.DialogForm), "the radio");
        Assert.True(m_Rig.Host.StepUntil(() => Open(UIFormId.FightStartForm), 60 * 20), m_Rig.AllLogs);
        // The fight's story has played and gone; its card shows the enemies left all the same.
        Assert.True(m_Rig.Host.StepUntil(() => task.m_Show, 10), m_Rig.AllLogs);
        var card = hud.transform.Find("Normal/Quest/Type3")!.gameObject;
        Assert.Same(card, hud.CurrentTaskCard);
        Assert.True(card.activeInHierarchy);

        var beeper = GameObject.Find("Beeper")!;
        var toBeeper = GameObject.Find("Story_ToBeeper")!.GetComponent<StoryGuidePosition>()!;
        Assert.True(toBeeper.ArrowShown);
        Assert.False(progress.HasBeeper());
        var small = hud.m_SmallBeeper!;
        Assert.False(small.gameObject.activeSelf);
        m_Rig.WalkWithArrows(hero, beeper.transform.position, () => beeper.IsDestroyed, "the beeper");
        Assert.True(progress.HasBeeper());
        Assert.True(small.gameObject.activeInHierarchy);
        // Standing there, the first guide starts the clock and the yard's task and lets the fight run on.
        m_Rig.Host.StepSeconds(2.5f);
        Assert.False(toBeeper.ArrowShown);
        Assert.Equal(1, small.m_BeeperId);
        Assert.True(small.m_TalkNode!.activeSelf);
        Assert.True(progress.Data.FlushTime);
        Assert.Equal(1, tasks.GetMainTaskID());
        Assert.False(Open(UIFormId.GuideTipsForm));
        Assert.Equal(0, Chaptercontroller.Instance.StopHolds);

        // A while later it rings about the bag; its end shows the bag button under the spotlight.
        Assert.True(m_Rig.Host.StepUntil(() => small.m_BeeperId == BeeperSmall.BagTalk, 60 * 20), m_Rig.AllLogs);
        Assert.False(hud.BtnBackpack!.activeSelf);
        m_Rig.TouchGuideRoot(GuideType.Bag, 60 * 12);
        Assert.True(hud.BtnBackpack.activeSelf);
        Assert.Equal(1, Chaptercontroller.Instance.StopHolds);
        Assert.True(m_Rig.Host.StepUntil(() => Open(UIFormId.InventoryForm), 30), m_Rig.AllLogs);
        m_Rig.Tap(BeeperSteps.Guide!.transform.Find("m_Mask/BagSlideButton")!.gameObject);
        Assert.False(Open(UIFormId.GuideTipsForm));
        Assert.False(progress.HasGuide(GuideType.Bag));
        Game.UI.CloseUIForm(Game.UI.GetUIForm(UIFormId.InventoryForm)!);
        m_Rig.Host.Step(3);
        Assert.Equal(0, Chaptercontroller.Instance.StopHolds);

        for (int i = 0; i < 90 && !Open(UIFormId.FightFinishForm); i++)
        {
            FightGameController.Instance!.KillAllEnemy();
            m_Rig.Host.StepSeconds(0.5f);
        }
        Assert.True(Open(UIFormId.FightFinishForm), "the pass was never won\n" + m_Rig.AllLogs);
        m_Rig.Host.Step(3);
        Assert.False(card.activeInHierarchy);
        Assert.True(tasks.IsHaveOverTaskID(1));
        Assert.Equal(2, tasks.GetMainTaskID());
        Assert.True(hud.transform.Find("Normal/TaskRoot/Root")!.gameObject.activeInHierarchy);
        Assert.True(GameObject.Find("Teach_Map")?.activeSelf);

        // The beeper picked out for the helicopter: there is no road to land on here; closed, the map opens.
        m_Rig.AnswerTheCall(callHelicopter: true);
        Assert.True(m_Rig.Host.StepUntil(() => Open(UIFormId.MapForm), 60 * 4), m_Rig.AllLogs);
        Assert.Equal(1, Chaptercontroller.Instance.StopHolds);
        Assert.DoesNotContain(m_Rig.Logs, l => l.Level >= LogLevel.Error);

        // The map as it opens: the yard's own mark is no mission, and a mission's flag is in sight to walk to.
        Assert.True(m_Rig.Host.StepUntil(() => Game.UI.GetUIForm(UIFormId.MapForm) is MapForm { Built: true }, 120), m_Rig.AllLogs);
        var map = (MapForm)Game.UI.GetUIForm(UIFormId.MapForm)!;
        var here = map.Markers.OfType<MapItemNormalTarget>().Single(t => t.MissionClick == null);
        Assert.Equal(map.Self!.Current, here.WayPointID);
        Assert.Null(here.Mission);
        var flags = map.Markers.OfType<MapItemNormalTarget>().Where(t => t.MissionClick != null).ToList();
        Assert.NotEmpty(flags);
        Assert.All(flags, t =>
        {
            var at = PointerSimulator.ScreenPointOf(t.gameObject);
            Assert.True(t.Arrivable && at.X > 0 && at.X < Screen.width && at.Y > 0 && at.Y < Screen.height, $"mission flag at point {t.WayPointID} is out of sight at {at}");
        });
        var flag = flags[0];
        m_Rig.Tap(flag.gameObject);
        m_Rig.Host.Step(2);
        Assert.True(map.m_QuestRoot!.activeSelf);
        m_Rig.Tap(map.m_QuestRoot.transform.Find("Walk")!.gameObject);
        int pass = flag.Mission!.Passes[0].PassID;
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure.CurrentProcedure is ProFight { CurrentGame: not null } f && f.CurrentGame.PassID == pass, 60 * 30), m_Rig.AllLogs);
    }

    /// <summary>Kills whatever stands until the yard is won and its finish card is up.</summary>
    void WinTheYard()
    {
        for (int i = 0; i < 90 && !Open(UIFormId.FightFinishForm); i++)
        {
            FightGameController.Instance!.KillAllEnemy();
            m_Rig.Host.StepSeconds(0.5f);
        }
        Assert.True(Open(UIFormId.FightFinishForm), "the pass was never won\n" + m_Rig.AllLogs);
    }

    [Fact]
    public void Won_without_the_beeper_the_yard_goes_on_to_the_map_with_no_helicopter_guide_and_no_radio()
    {
        m_Rig.EnterFirstFight();
        var progress = Game.DataModule.GetDataModule<ProcedureDataModule>()!;
        var hud = (MainFightForm)Game.UI.GetUIForm(UIFormId.MainFightForm)!;
        Assert.False(progress.HasBeeper());
        WinTheYard();
        bool guided = false, radio = false;
        Assert.True(m_Rig.Host.StepUntil(() =>
        {
            guided |= BeeperSteps.Guide is { Id: GuideType.CallPlane };
            radio |= hud.m_BigBeeper!.IsOpen;
            return Open(UIFormId.MapForm);
        }, 60 * 15), m_Rig.AllLogs);
        Assert.False(guided, "the helicopter's guide pointed at a beeper nobody holds");
        Assert.False(radio);
    }

    [Fact]
    public void Back_in_the_yard_with_the_beeper_held_it_is_neither_found_nor_handed_over_again()
    {
        SceneLoader.LoadScene("Launch", LoadSceneMode.Single, null, (_, error, _) => Assert.Fail(error));
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null }, 600), m_Rig.AllLogs);
        Ashveil.Testing.FirstYardStory.MarkOpeningSeen();
        var progress = Game.DataModule.GetDataModule<ProcedureDataModule>()!;
        progress.Data.HasBeeper = true;
        var tips = new List<string>();
        using var scope = GameServices.Override(toasts: new Tips(tips));
        ((ProMenu)Game.Procedure.CurrentProcedure!).GotoFightProcedure(ProMenu.DefaultFightPassId);
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure.CurrentProcedure is ProFight { HudForm: not null, CurrentGame: not null }, 600), m_Rig.AllLogs);
        m_Rig.Host.Step(10);
        var hud = (MainFightForm)Game.UI.GetUIForm(UIFormId.MainFightForm)!;
        var small = hud.m_SmallBeeper!;
        Assert.True(small.gameObject.activeInHierarchy);

        var pickUp = EngineObject.FindObjectOfType<BeeperGuide>(true)!;
        var hero = Assert.IsType<Role>(Chaptercontroller.Instance.HeroInCtrl);
        var at = pickUp.transform.position;
        m_Rig.WalkWithArrows(hero, at, () => Vector2.Distance(new(hero.CachedTransform.position.X, hero.CachedTransform.position.Z), new(at.X, at.Z)) < 1.1f, "the beeper's crate");
        m_Rig.Host.Step(30);
        Assert.DoesNotContain(tips, t => t.Contains(Game.Localization.GetInfoById(Game.DataTable.GetDataTable<DataTable_Item>()!.GetDataRow(BeeperGuide.BeeperItemId)!.ItemName), StringComparison.Ordinal));
        Assert.NotEqual("Beeper_UI_In", small.m_BeeperAnimtor!.Playing);
        // No second beeper lies on the crate.
        Assert.True(pickUp != null && !pickUp.gameObject.activeInHierarchy);
    }

    sealed class Tips(List<string> seen) : IToasts
    {
        public void FightTip(int tipsId) { }
        public void Tip(object? sender, string text) => seen.Add(text);
        public void Notice(string text) => seen.Add(text);
    }
}
