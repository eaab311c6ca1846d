/*
 * Leaves a running fight by each of two buttons, tapped through a simulated pointer on a launched
 * game. The menu test follows the exit question through a no and then a yes, watching the time
 * scale and the current procedure. The home test kills the hero, taps Home on the death form and
 * compares the bag, story count and clock with values noted before the death.
 */
using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.Startup;
using Ashveil.Tests.UI;

namespace Ashveil.Tests.Fight;

/// <summary>The ways out of a fight a player takes by hand: the HUD's "Menu" and the death form's "Home".</summary>
public class FightLeaveTests : IDisposable
{
    readonly LaunchRig m_Rig = new();

    public void Dispose()
    {
        // The home test ends inside a camp, whose controller is released before the rig goes; the
        // null check covers a run that never reached one.
        CampGameController.Instance?.Release(isShutdown: true);
        m_Rig.Dispose();
    }

    /// <summary>
    /// The message is built after the wait, so it includes what was logged during it.
    /// </summary>
    void Until(Func<bool> done, int frames, string what) => Assert.True(m_Rig.Host.StepUntil(done, frames), what + "\n" + m_Rig.AllLogs);

    [Fact]
    public void Menu_asks_first_with_the_game_stopped_no_fights_on_and_yes_leaves_for_the_menu()
    {
        m_Rig.EnterFirstFight();
        new PointerSimulator().Tap("MenuButton");
        Until(() => ExitQuestion.Shown != null, 30, "the exit question");
        // A few more frames with the question open show that the fight stays current and time
        // stays stopped.
        m_Rig.Host.Step(5);
        Assert.IsType<ProFight>(Game.Procedure.CurrentProcedure);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(ExitConfirmForm.Question, ExitQuestion.Shown!.transform.Find("Card/Info")!.GetComponentInChildren<Text>(true)!.text);

        ExitQuestion.Answer(yes: false);
        m_Rig.Host.Step(30);
        Assert.Null(ExitQuestion.Shown);
        Assert.Equal(1f, Time.timeScale);
        Assert.IsType<ProFight>(Game.Procedure.CurrentProcedure);
        Assert.NotNull(FightGameController.Instance);

        ExitQuestion.LeaveByMenu(m_Rig.Host);
        Until(() => Game.Procedure.CurrentProcedure is ProMenu { MenuForm: not null }, 600, "the menu");
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Home_takes_the_fallen_hero_to_the_camp_with_the_save_kept_as_it_stands()
    {
        m_Rig.EnterFirstFight();
        var bag = Game.DataModule.GetDataModule<InventoryDataModule>()!;
        var progress = Game.DataModule.GetDataModule<ProcedureDataModule>()!;
        // Gained in this fight and never saved: a reload of the save would lose it.
        Assert.True(bag.AddDepositoryItem(MainFightForm.HealthItem, 2));
        // Noted before the death, so a change made by dying or by the trip home would show.
        int held = bag.GetDepositoryItemCount(MainFightForm.HealthItem), stories = progress.Data.newStoryCount;
        long clock = GlobalTime.Instance.CurrentTime;
        var hero = Assert.IsType<Role>(Chaptercontroller.Instance.HeroInCtrl);

        hero.ForceDeath(0);
        Until(() => Game.UI.HasUIForm(UIFormId.FightEndForm), 120, "the death form");
        m_Rig.Host.Step(2);
        var end = Assert.IsType<FightEndForm>(Game.UI.GetUIForm(UIFormId.FightEndForm));
        new PointerSimulator().Tap(PointerSimulator.ScreenPointOf(end.transform.Find("Card/Home")!.gameObject));
        Until(() => Game.Procedure.CurrentProcedure is ProCamp { CurrentGame: not null }, 900, "the camp");
        m_Rig.Host.Step(30);

        Assert.Equal(1, CampGameController.Instance!.CampID);
        Assert.False(((ProCamp)Game.Procedure.CurrentProcedure!).GetFromChangeData().ByPlane);
        // Fetched again, as the camp's hero need not be the same Role object as the one that died.
        var home = Assert.IsType<Role>(Chaptercontroller.Instance.HeroInCtrl);
        Assert.False(home.IsDeath);
        Assert.True(home.Visible);
        Assert.False(Game.UI.HasUIForm(UIFormId.FightEndForm));
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(held, bag.GetDepositoryItemCount(MainFightForm.HealthItem));
        Assert.Equal(stories, progress.Data.newStoryCount);
        // The clock may run on during the trip and the stay in camp, so it is only required not to
        // go back.
        Assert.True(GlobalTime.Instance.CurrentTime >= clock);
    }
}
