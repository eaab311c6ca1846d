/*
 * Plays the camp in the full game on the launch rig, starting each test from the menu through
 * ToMenu and ToCamp. One test checks that the arrival card depends on the saved camp guide. The
 * other taps two cards and the confirm button on the assignment board, then follows the result
 * through the log, the camp data and the survivors walking in the scene.
 */
using Ashveil;
using Ashveil.Engine;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.Camp;

/// <summary>
/// The camp's own screens in the running camp: the arrival card once the story has introduced the camp, and two
/// confirmed moves on the assignment board, which log two lines and send two walkers over.
/// </summary>
public class AssignmentWalkTests : IDisposable
{
    readonly LaunchRig m_Rig = new();

    public void Dispose() => m_Rig.Dispose();

    void Until(Func<bool> done, int frames, string what) => Assert.True(m_Rig.Host.StepUntil(done, frames), what + "\n" + m_Rig.AllLogs);

    /// <summary>
    /// Counts by state, not by visibility, so a survivor out of sight is still a walker.
    /// </summary>
    static int Walkers()
    {
        int n = 0;
        foreach (var r in EngineObject.FindObjectsOfType<Role>())
            if (r.Available && r.Camp == CampType.Survivor && r.CurStateType == RoleStateType.Survivor) n++;
        return n;
    }

    /// <summary>
    /// A walker is on the way when its survivor state runs the config with this name, so renaming
    /// that config makes the count 0.
    /// </summary>
    static int OnTheWay()
    {
        int n = 0;
        foreach (var r in EngineObject.FindObjectsOfType<Role>())
            if (r.Available && r.Visible && r.m_StateMachine.CurState is RoleSurvivorState { m_BaseCfg.name: "Move_WorkShop_Tent" }) n++;
        return n;
    }

    void ToCamp()
    {
        ((ProMenu)Game.Procedure.CurrentProcedure!).GotoCampProcedure(1);
        Until(() => Game.Procedure.CurrentProcedure is ProCamp { CurrentGame: not null }, 600, "camp");
    }

    void ToMenu()
    {
        SceneLoader.LoadScene("Launch", LoadSceneMode.Single, null, (_, error, _) => Assert.Fail(error));
        Until(() => Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null }, 600, "menu");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_arrival_card_shows_only_once_the_camp_guide_is_saved(bool introduced)
    {
        ToMenu();
        // The guide has to be saved before the camp is entered: the card is looked for only three
        // frames after the camp game exists.
        if (introduced) Game.DataModule.GetDataModule<ProcedureDataModule>()!.SaveGuide(GuideType.FirstCampUi);
        ToCamp();
        m_Rig.Host.Step(3);
        Assert.Equal(introduced, Game.UI.HasUIForm(UIFormId.LocationTipsForm));
    }

    [Fact]
    public void Two_confirmed_moves_log_two_lines_and_the_two_walk_over()
    {
        ToMenu();
        ToCamp();
        m_Rig.Host.StepSeconds(10f);
        Until(() => Walkers() == 3, 120, "loop walkers");

        Game.UI.OpenUIForm(UIFormId.SurvivorDistributionFrom);
        Until(() => Game.UI.GetUIForm(UIFormId.SurvivorDistributionFrom) is SurvivorDistributionFrom, 30, "board");
        var form = (SurvivorDistributionFrom)Game.UI.GetUIForm(UIFormId.SurvivorDistributionFrom)!;
        m_Rig.Host.Step(2);
        // Cards are found by role id, so their order on the board does not matter. The frame after
        // each tap lets the board take it in before the next one.
        foreach (int role in new[] { 10022, 10023 })
        {
            var card = form._allItem.Find(c => c.Data!.RoleID == role)!;
            new PointerSimulator().Tap(PointerSimulator.ScreenPointOf(card.gameObject));
            m_Rig.Host.Step(1);
        }
        new PointerSimulator().Tap(PointerSimulator.ScreenPointOf(form.transform.Find("Card/Confirm")!.gameObject));
        m_Rig.Host.Step(2);

        Assert.True(m_Rig.Logged("Role 10022 From Tent To WorkShop"), m_Rig.AllLogs);
        Assert.True(m_Rig.Logged("Role 10023 From Tent To WorkShop"), m_Rig.AllLogs);
        // Exactly two in the group means the workshop was empty before the move.
        Assert.Equal(2, CampGameController.Instance!.DataModule!.GetNpcDataInGroup(CampGroup.WorkShop).Count);
        // Each walks over itself: three walkers still, two of them on the way to the workshop.
        Until(() => OnTheWay() == 2, 180, "two walkers over");
        // The total stays at three, so the moves redirect walkers already there and add none.
        Assert.Equal(3, Walkers());
    }
}
