/*
 * Plays one stretch of camp life through the real interface: launch scene, menu, camp, workshop,
 * then crafting bench. Input goes through simulated taps, and frames are stepped by hand, so every
 * wait is a condition with a frame limit. Results are read from the inventory, camp and player
 * modules rather than from the screen. The steps build on each other: the helmet needs a skilled
 * worker in the workshop, and it must be finished before it can be worn.
 */
using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.Scenarios;

/// <summary>
/// The camp's benches as a player meets them: from the menu into the camp, the workshop makes a piece at once
/// and the helmet over game time, the helmet goes on, and the crafting bench makes bandages.
/// </summary>
public class CampMakingScenarioTests : IDisposable
{
    readonly LaunchRig m_Rig = new();

    public void Dispose() => m_Rig.Dispose();

    /// <summary>
    /// Fails with the awaited step's name and the whole log, since a timeout by itself would not
    /// tell what went wrong.
    /// </summary>
    void Until(Func<bool> done, int frames, string what) => Assert.True(m_Rig.Host.StepUntil(done, frames), what + "\n" + m_Rig.AllLogs);

    void Tap(GameObject go)
    {
        // Checked first because the tap below goes to a screen position, not to the object itself.
        Assert.True(go.activeInHierarchy, go.name + " is not shown");
        new PointerSimulator().Tap(PointerSimulator.ScreenPointOf(go));
        m_Rig.Host.Step(2);
    }

    T Open<T>(UIFormId id) where T : UGuiForm
    {
        Game.UI.OpenUIForm(id);
        // The form is polled for, up to 60 frames, rather than taken as open when OpenUIForm
        // returns.
        Until(() => Game.UI.GetUIForm(id) is T, 60, id + " open");
        return (T)Game.UI.GetUIForm(id)!;
    }

    [Fact]
    [Trait("Scenario", "CampLife")]
    public void In_the_camp_the_workshop_makes_and_equips_a_helmet_and_the_bench_composes_bandages()
    {
        // A failed load fails the test at once with its error, instead of running out the 900
        // frames below.
        SceneLoader.LoadScene("Launch", LoadSceneMode.Single, null, (_, error, _) => Assert.Fail(error));
        Until(() => Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null }, 900, "menu");
        m_Rig.Host.Step(5);
        new PointerSimulator().Tap("CampButton");
        Until(() => Game.Procedure.CurrentProcedure is ProCamp { CurrentGame: not null }, 900, "camp");
        var hero = Chaptercontroller.Instance.HeroInCtrl!;
        Until(() => hero.Visible, 60 * 12, "landing");

        // Theo works in the workshop, as the assignment board would have him.
        var camp = Game.DataModule.GetDataModule<CampDataModule>()!;
        var inventory = Game.DataModule.GetDataModule<InventoryDataModule>()!;
        var player = Game.DataModule.GetDataModule<PlayerDataModule>()!;
        var theo = camp.GetAllNpcInCamp().Find(n => n.RoleID == 10022)!;
        theo.Group = CampGroup.WorkShop;
        // A crafter good enough for the helmet (skill over 25 of 100), whatever the roll.
        theo.Ability[(int)AbilityType.Ability3] = Math.Max(theo.Ability[(int)AbilityType.Ability3], 30);
        // Counted before anything is made, so the check after the first tap does not depend on
        // what a new game holds.
        int stored = inventory.EquipItems.Count;

        var workshop = Open<WorkshopForm>(UIFormId.WorkshopForm);
        var makers = workshop.m_EquipsMaker!;
        var instant = makers.Items.Find(i => i.Table!.Id == 703001)!;
        Tap(instant.m_MakeBtn!.gameObject);
        Assert.Equal(stored + 1, inventory.EquipItems.Count);
        // Zero is the bottom of the list. Scrolling brings the helmet's button into view for the
        // tap, and one frame lets the list move.
        makers.GetComponent<ScrollRect>()!.verticalNormalizedPosition = 0f;
        m_Rig.Host.Step(1);
        var helmet = makers.Items.Find(i => i.Table!.Id == 703006)!;
        Assert.Equal(EquipMakeItem.ItemState.CanMake, helmet.CurrentState);
        Tap(helmet.m_MakeBtn!.gameObject);
        Assert.Equal(EquipMakeItem.ItemState.Making, helmet.CurrentState);
        Assert.NotNull(camp.HasEquipMakeTask(703006));

        // 0.1 day at the camp's 60 game seconds a second: 144 s.
        Until(() => helmet.CurrentState == EquipMakeItem.ItemState.CanMake, 60 * 150, "helmet made");
        // Finished pieces are appended, so the newest is last.
        var made = inventory.EquipItems[^1];
        Assert.Equal(703006, made.EquipID);
        Assert.Null(camp.HasEquipMakeTask(703006));

        Tap(workshop.m_TabGroup!.Tabs.Single(t => t.m_Tag == WorkshopForm.EquipTab).gameObject);
        // Matches the very object just made, as another entry could have the same EquipID.
        Tap(workshop.m_EquipItems!.Entries().Single(e => ReferenceEquals(e.Data, made)).gameObject);
        Tap(workshop.m_Pop!.OnBtn!.gameObject);
        Assert.Same(made, player.PosHasEquip(1));
        // Wearing a piece moves it out of the inventory; it is not copied.
        Assert.DoesNotContain(made, inventory.EquipItems);
        Tap(workshop.transform.Find("Card/CloseBtn")!.gameObject);
        Until(() => Game.UI.GetUIForm(UIFormId.WorkshopForm) == null, 30, "workshop closed");

        // Taken before composing, because the check below is a gain of 2, not a total.
        int bandages = inventory.GetItemCount(401003);
        var bench = Open<ComposeForm>(UIFormId.ComposeForm);
        Tap(bench.Items[0].gameObject);
        Tap(bench.MakeButton!.gameObject);
        // Composing takes time, so the clock must run before the bandages are counted.
        m_Rig.Host.StepSeconds(2.5f);
        Assert.Equal(bandages + 2, inventory.GetItemCount(401003));
        Assert.False(m_Rig.LoggedContaining("icon path error"));
    }
}
