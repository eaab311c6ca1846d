/*
 * Closes the game window in the camp and in a fight, starts the game again and compares what the
 * next run loads. JourneyPlayer drives the launches, taps and restarts, while Saves counts
 * finished saves in the log. State to compare is read just before the window closes, since the
 * restart replaces the running game.
 */
using Ashveil.Engine;
using Ashveil.Tests.Journey;

namespace Ashveil.Tests.Camp;

/// <summary>
/// Closing the window saves where leaving by the Menu saves, the camp, and nowhere else: a fight keeps only what
/// its last save holds, as its Menu question warns.
/// </summary>
[Trait("Scenario", "WindowClose")]
public class WindowCloseTests : IDisposable
{
    const int Theo = 10022, Goggles = 703001, Bandage = 401003;
    readonly JourneyPlayer m_Player = new();

    public void Dispose()
    {
        InputFeed.ReleaseAll();
        m_Player.Dispose();
    }

    /// <summary>
    /// The count is a running total over the rig's log, so tests compare it before and after a
    /// step.
    /// </summary>
    int Saves() => m_Player.Rig.Logs.Count(l => l.Text == "Save Data Finished");

    /// <summary>
    /// Looked up on each use, so that after a restart it reads the new run's module and not the old
    /// one.
    /// </summary>
    static InventoryDataModule Inventory => Game.DataModule.GetDataModule<InventoryDataModule>()!;

    [Fact]
    public void Closed_in_the_camp_the_next_start_has_the_survivor_moved_the_piece_made_and_the_hours_gone_by()
    {
        var menu = m_Player.Launch();
        m_Player.Tap(menu.m_CampButton!.gameObject);
        m_Player.Until(() => Game.Procedure.CurrentProcedure is ProCamp { CurrentGame: not null, HudForm.Visible: true } && JourneyPlayer.Hero.Visible, 60 * 15, "the camp");
        CampSteps.AssignToWorkshop(m_Player.Rig, Theo);
        var workshop = CampSteps.OpenStation<WorkshopForm>(m_Player.Rig, "Bench_Workshop", UIFormId.WorkshopForm);
        var piece = CampSteps.Make(m_Player.Rig, workshop, Goggles);
        CampSteps.CloseWorkshop(m_Player.Rig, workshop);
        long clock = GlobalTime.Instance.CurrentTime;
        int saves = Saves();

        JourneyPlayer.CloseWindow();
        // Exactly one save: none would lose the camp's changes, and a second would mean that
        // closing saves twice.
        Assert.Equal(saves + 1, Saves());
        Assert.True(m_Player.Rig.Logged(CampGameController.SavedOnQuitLog), m_Player.Rig.AllLogs);

        m_Player.QuitAndRestart(byWindow: false);
        Assert.True(JourneyPlayer.Progress.InCamp);
        Assert.Contains(Inventory.EquipItems, e => e.EquipID == piece.EquipID);
        Assert.Equal(CampGroup.WorkShop, Game.DataModule.GetDataModule<CampDataModule>()!.GetAllNpcInCamp().Single(n => n.RoleID == Theo).Group);
        // Not an exact match, because the clock may run on between the reading and the save; it
        // must only not fall back.
        Assert.True(GlobalTime.Instance.CurrentTime >= clock, $"the clock went back to {GlobalTime.Instance.CurrentTime} from {clock}");
    }

    [Fact]
    public void Closed_in_a_fight_nothing_is_saved_and_the_next_start_has_only_the_fights_last_save()
    {
        m_Player.Launch();
        Ashveil.Testing.FirstYardStory.MarkOpeningSeen();
        ((ProMenu)Game.Procedure.CurrentProcedure!).GotoFightProcedure(ProMenu.DefaultFightPassId);
        m_Player.Until(() => Game.Procedure.CurrentProcedure is ProFight { HudForm: not null, CurrentGame: not null }, 900, "the first fight");
        m_Player.Rig.Host.StepSeconds(2f);
        int bandages = Inventory.GetItemCount(Bandage);
        // Three bandages the last save knows nothing of; after the restart the count must be back
        // to what it was before them.
        Inventory.AddBagItem(Bandage, 3);
        int saves = Saves();

        JourneyPlayer.CloseWindow();
        Assert.Equal(saves, Saves());

        m_Player.QuitAndRestart(byWindow: false);
        Assert.Equal(bandages, Inventory.GetItemCount(Bandage));
    }
}
