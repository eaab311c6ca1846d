using System.Numerics;
using Ashveil;
using Ashveil.Engine;
using Ashveil.Engine.UI;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.Story;

/// <summary>
/// The first yard played as a new player meets it, headless from the launch scene: the movie, the wake-up talk,
/// the notice and the arrow, the walk to the radio, its call, the fight and the win leading on; then the yard
/// again from the menu, without its opening.
/// </summary>
[Trait("Scenario", "StoryOpening")]
public class StoryOpeningScenarioTests : IDisposable
{
    readonly LaunchRig m_Rig = new();

    public void Dispose()
    {
        InputFeed.ReleaseAll();
        m_Rig.Dispose();
    }

    static bool Open(UIFormId id) => Game.UI.HasUIForm(id);
    static GameObject Story(string name) => GameObject.Find(name) ?? throw new InvalidOperationException(name + " is gone");
    static bool Gone(string name) => GameObject.Find(name) == null;

    void TapFirstFight()
    {
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null }, 600), m_Rig.AllLogs);
        var menu = ((ProMenu)Game.Procedure.CurrentProcedure!).MenuForm!;
        new PointerSimulator().Tap(PointerSimulator.ScreenPointOf(menu.m_FightButton!.gameObject));
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure.CurrentProcedure is ProFight { CurrentGame: not null, HudForm: not null }, 900), m_Rig.AllLogs);
    }

    /// <summary>Kills every zombie as it comes until the pass is won.</summary>
    void FightToTheEnd()
    {
        for (int i = 0; i < 90 && !Open(UIFormId.FightFinishForm); i++)
        {
            FightGameController.Instance!.KillAllEnemy();
            m_Rig.Host.StepSeconds(0.5f);
        }
        Assert.True(Open(UIFormId.FightFinishForm), "the pass was never won\n" + m_Rig.AllLogs);
    }

    UGuiForm? OpenExit()
    {
        UIExtension.OpenUIForm(Game.UI, UIFormId.ExitConfirm);
        m_Rig.Host.Step(3);
        return Game.UI.GetUIForm(UIFormId.ExitConfirm);
    }

    void WinLeadsOn()
    {
        // The finish card, then the hero's last word in a bubble over the fight, then the map's story.
        Assert.True(m_Rig.Host.StepUntil(() => Game.UI.GetUIForm(UIFormId.DialogForm) is DialogForm { Visible: true } d && d.m_Text!.Shown == "That's the last of them.", 60 * 6), m_Rig.AllLogs);
        var bubble = (DialogForm)Game.UI.GetUIForm(UIFormId.DialogForm)!;
        Assert.False(bubble.m_UpBlack!.gameObject.activeSelf);
        Assert.True(Game.UI.GetUIForm(UIFormId.MainFightForm)!.Visible);
        // The beeper was left on its crate: nothing points at it for the helicopter, and the map's story goes on.
        bool guided = false;
        Assert.True(m_Rig.Host.StepUntil(() =>
        {
            guided |= BeeperSteps.Guide is { Id: GuideType.CallPlane };
            return Gone("Story_ToMap");
        }, 60 * 8), m_Rig.AllLogs);
        Assert.False(guided);
        Assert.False(Open(UIFormId.DialogForm));
        Assert.Equal(0, StoryGamePause.HoldingCount);

        // The win leads on to the world map; closed, the exit's "yes" opens it again.
        Assert.True(m_Rig.Host.StepUntil(() => Open(UIFormId.MapForm), 60 * 2), m_Rig.AllLogs);
        Game.UI.CloseUIForm(Game.UI.GetUIForm(UIFormId.MapForm)!);
        Assert.True(m_Rig.Host.StepUntil(() => !Open(UIFormId.MapForm), 60), m_Rig.AllLogs);
        Assert.False(Gone("ExitStory"));
        var exit = Assert.IsType<ExitConfirmForm>(Game.UI.GetUIForm(UIFormId.ExitConfirm) ?? OpenExit());
        exit.OnConfirm();
        Assert.True(m_Rig.Host.StepUntil(() => Gone("ExitStory"), 60), m_Rig.AllLogs);
        Assert.True(m_Rig.Host.StepUntil(() => Open(UIFormId.MapForm), 60 * 2), m_Rig.AllLogs);
        // The map holds the fight still while it is open.
        Game.UI.CloseUIForm(Game.UI.GetUIForm(UIFormId.MapForm)!);
        Assert.True(m_Rig.Host.StepUntil(() => !Open(UIFormId.MapForm), 60), m_Rig.AllLogs);
    }

    [Fact]
    public void A_new_player_meets_the_opening_walks_to_the_radio_fights_and_the_win_leads_on_and_the_second_visit_skips_the_opening()
    {
        SceneLoader.LoadScene("Launch", LoadSceneMode.Single, null, (_, error, _) => Assert.Fail(error));
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null }, 600), m_Rig.AllLogs);
        var progress = Game.DataModule.GetDataModule<ProcedureDataModule>()!;
        Assert.True(progress.HasGuide(GuideType.Other3));
        TapFirstFight();

        // The movie over the frozen yard, nothing of the fight coming.
        Assert.True(m_Rig.Host.StepUntil(() => Open(UIFormId.StoryMovieForm), 120), m_Rig.AllLogs);
        Assert.Equal(StoryGamePause.PausedScale, Time.timeScale);
        Assert.False(progress.HasGuide(GuideType.Other3));
        Assert.Equal(0, FightGameController.Instance!.Waves!.AllCount);
        var movie = (StoryMovieForm)Game.UI.GetUIForm(UIFormId.StoryMovieForm)!;
        Assert.NotNull(movie.m_VideoPlayer!.clip);
        Assert.InRange(movie.m_VideoPlayer.length, 7.5, 8.5);
        Assert.True(m_Rig.Host.StepUntil(() => !Open(UIFormId.StoryMovieForm), 60 * 10), m_Rig.AllLogs);

        // The fade from black and the wake-up talk between the bars, the HUD hidden, the hero held.
        Assert.True(m_Rig.Host.StepUntil(() => Open(UIFormId.DialogForm), 60 * 4), m_Rig.AllLogs);
        Assert.Equal(1, GlobalTime.Instance.CurentTimeDay);
        Assert.Equal(8, GlobalTime.Instance.CurrentTimeHour);
        var dialog = (DialogForm)Game.UI.GetUIForm(UIFormId.DialogForm)!;
        Assert.True(dialog.m_UpBlack!.gameObject.activeSelf && dialog.m_DownBlack!.gameObject.activeSelf);
        Assert.False(Game.UI.GetUIForm(UIFormId.MainFightForm)!.Visible);
        var hero = Assert.IsType<Role>(Chaptercontroller.Instance.HeroInCtrl);
        Assert.Equal(RoleStateType.Story, hero.CurStateType);
        Assert.False(string.IsNullOrEmpty(dialog.m_Text!.Shown));

        // The HUD back, the notice of the walk and the arrow at the hero's feet.
        Assert.True(m_Rig.Host.StepUntil(() => Open(UIFormId.SystemNoticeForm), 60 * 12), m_Rig.AllLogs);
        var notice = (SystemNoticeForm)Game.UI.GetUIForm(UIFormId.SystemNoticeForm)!;
        Assert.Equal("Drag on the left half of the screen to walk. Find the radio.", notice.m_Text!.text);
        Assert.True(Game.UI.GetUIForm(UIFormId.MainFightForm)!.Visible);
        Assert.Equal(1f, Time.timeScale);
        var guide = Story("Story_Resume").GetComponent<StoryGuidePosition>()!;
        Assert.True(guide.ArrowShown);
        m_Rig.Host.StepSeconds(1.2f);
        new PointerSimulator().Tap(PointerSimulator.ScreenPointOf(notice.m_CloseBtn!));
        Assert.True(m_Rig.Host.StepUntil(() => !Open(UIFormId.SystemNoticeForm), 120), m_Rig.AllLogs);
        Assert.Equal(0, FightGameController.Instance.Waves.AllCount);

        // Walked by the keys into the radio's zone: the game stops for its call, ending in the hero's order.
        var zone = Story("RadioZone");
        m_Rig.WalkWithArrows(hero, zone.transform.position, () => Open(UIFormId.DialogForm), "the radio");
        Assert.False(guide.ArrowShown);
        Assert.True(guide.m_Done);
        Assert.Equal(StoryGamePause.PausedScale, Time.timeScale);
        Assert.True(m_Rig.Host.StepUntil(() => Game.UI.GetUIForm(UIFormId.DialogForm) is DialogForm d && d.m_Text!.Shown == "Clear the yard!", 60 * 12), m_Rig.AllLogs);

        // The fight card, and the walkers and the pass's own waves set going.
        Assert.True(m_Rig.Host.StepUntil(() => Open(UIFormId.FightStartForm), 60 * 4), m_Rig.AllLogs);
        Assert.Equal(1f, Time.timeScale);
        Assert.NotNull(FightGameController.Instance.Waves.GetWaveData(100105));
        Assert.NotNull(FightGameController.Instance.Waves.GetWaveData(100101));
        Assert.True(Story("Story_LastFew").activeSelf);
        FightToTheEnd();
        WinLeadsOn();
        foreach (int id in Ashveil.Testing.FirstYardStory.OpeningIds) Assert.True(progress.GetStoryPassed(id), $"story {id} not passed");
        Assert.Equal(0, Chaptercontroller.Instance.StopHolds);

        // Back to the menu and in again: no movie, the pass's waves at once, and a win still leads on.
        ((ProFight)Game.Procedure.CurrentProcedure!).GotoMenu();
        TapFirstFight();
        m_Rig.Host.Step(30);
        Assert.False(Open(UIFormId.StoryMovieForm));
        Assert.Equal(1f, Time.timeScale);
        Assert.True(FightGameController.Instance.Waves.AllCount > 0);
        Assert.Null(FightGameController.Instance.Waves.GetWaveData(100105));
        FightToTheEnd();
        WinLeadsOn();
        Assert.DoesNotContain(m_Rig.Logs, l => l.Level >= LogLevel.Error);
    }
}
