using Ashveil.Engine;
using Ashveil.Tests.Journey;

namespace Ashveil.Tests.Camp;

/// <summary>
/// The camp's upgrades played headless from the menu: the workshop raised from its bench through the upgrade
/// board, a tower part built at the tower, each kept over a quit and a new start, the part seen in the defence.
/// </summary>
[Trait("Scenario", "CampUpgrades")]
public class CampUpgradeScenarioTests : IDisposable
{
    const int Wood = 501001, Scrap = 501005, Parts = 501004, PlatedVest = 703007, PlatedBase = 1, DefencePass = 1004;
    readonly JourneyPlayer m_Player = new();

    public void Dispose()
    {
        InputFeed.ReleaseAll();
        m_Player.Dispose();
    }

    static InventoryDataModule Inventory => Game.DataModule.GetDataModule<InventoryDataModule>()!;
    static CampDataModule Camp => Game.DataModule.GetDataModule<CampDataModule>()!;

    static int Held(int id) => Inventory.GetItemCount(id);

    /// <summary>From the menu's "Camp" until the hero has stepped out of the plane.</summary>
    void ToCamp()
    {
        ((ProMenu)Game.Procedure.CurrentProcedure!).GotoCampProcedure(-1);
        m_Player.Until(() => Game.Procedure.CurrentProcedure is ProCamp { CurrentGame: not null, HudForm.Visible: true } && JourneyPlayer.Hero.Visible, 60 * 15, "the camp");
        m_Player.Rig.Host.Step(3);
    }

    /// <summary>
    /// A new game holds 9 wood and 9 scrap; level 2 wants 12 and 10. With them the board raises the workshop, the
    /// plated vest leaves "level too low", and the raise outlasts a quit; one scrap short, the button stays off.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_workshops_upgrade_board_raises_it_a_level_for_that_levels_materials(bool enough)
    {
        m_Player.Launch();
        ToCamp();
        Inventory.AddDepositoryItem(Wood, 3);
        if (enough) Inventory.AddDepositoryItem(Scrap, 1);
        var workshop = CampSteps.OpenStation<WorkshopForm>(m_Player.Rig, "Bench_Workshop", UIFormId.WorkshopForm);
        var vest = workshop.m_EquipsMaker!.Items.Single(i => i.Table!.Id == PlatedVest);
        Assert.Equal(EquipMakeItem.ItemState.NoLevel, vest.CurrentState);

        CampSteps.Tap(m_Player.Rig, workshop.m_UpgradeBtn!);
        var board = CampSteps.WaitForm<CampUpgradeForm>(m_Player.Rig, UIFormId.CampUpgradeForm, 30);
        Assert.Equal(new[] { (Wood, 12), (Scrap, 10) }, board.CurrentRaws.Select(r => (r.Item!.ItemID, r.Need)));
        Assert.Equal(2, board.SlotContainer!.childCount);
        Assert.Equal(enough, board.UpgradeButton!.interactable);
        CampSteps.Tap(m_Player.Rig, board.UpgradeButton.gameObject);

        int level = enough ? 2 : 1;
        Assert.Equal(level, Camp.GetWorkShopLevel());
        Assert.Equal(enough ? (0, 0) : (12, 9), (Held(Wood), Held(Scrap)));
        Assert.Equal(CampTexts.Format(CampTexts.LevelFormat, level), workshop.m_WorkShopLevel!.text);
        Assert.Equal(Camp.WorkShopSurvivorMax[level], workshop.m_NpcEmptyNode!.childCount);
        Assert.Equal(enough, vest.CurrentState != EquipMakeItem.ItemState.NoLevel);
        // The board goes on to the next level's list.
        Assert.Equal(enough ? 3 : 2, board.CurrentRaws.Count);
        Assert.Equal(enough ? 3 : 2, board.SlotContainer.childCount);

        // The raise saved at once: the game killed now keeps it; without it nothing was saved since the landing,
        // before the wood came.
        m_Player.QuitAndRestart(byWindow: false);
        Assert.Equal(level, Camp.GetWorkShopLevel());
        Assert.Equal(enough ? (0, 0) : (9, 9), (Held(Wood), Held(Scrap)));
        ToCamp();
        workshop = CampSteps.OpenStation<WorkshopForm>(m_Player.Rig, "Bench_Workshop", UIFormId.WorkshopForm);
        Assert.Equal(CampTexts.Format(CampTexts.LevelFormat, level), workshop.m_WorkShopLevel!.text);
        vest = workshop.m_EquipsMaker!.Items.Single(i => i.Table!.Id == PlatedVest);
        Assert.Equal(enough, vest.CurrentState != EquipMakeItem.ItemState.NoLevel);
    }

    /// <summary>
    /// The plated base built at the tower with a new game's scrap and parts: owned on the next visit after a quit,
    /// and the next defence's tower stands with its 300 more hit points.
    /// </summary>
    [Fact]
    public void A_tower_part_built_in_the_camp_is_kept_and_strengthens_the_next_defences_tower()
    {
        m_Player.Launch();
        ToCamp();
        var tower = CampSteps.OpenStation<SignTowerForm>(m_Player.Rig, "TowerZone", UIFormId.SignTowerForm);
        var part = tower.Items.Single(i => i.Table!.Id == PlatedBase);
        CampSteps.Tap(m_Player.Rig, part.gameObject);
        Assert.True(tower.UpgradeBtn!.interactable);
        CampSteps.Tap(m_Player.Rig, tower.UpgradeBtn.gameObject);
        CampSteps.Tap(m_Player.Rig, tower.Confirm!.transform.Find("Card/YesBtn")!.gameObject);
        Assert.True(part.HasThis);
        Assert.Equal((4, 7), (Held(Scrap), Held(Parts)));
        Assert.False(tower.UpgradeBtn.interactable);

        m_Player.QuitAndRestart();
        ToCamp();
        tower = CampSteps.OpenStation<SignTowerForm>(m_Player.Rig, "TowerZone", UIFormId.SignTowerForm);
        part = tower.Items.Single(i => i.Table!.Id == PlatedBase);
        Assert.True(part.HasThis);
        Assert.True(part.Has!.activeSelf);
        Assert.All(tower.Items.Where(i => i != part), i => Assert.False(i.HasThis));

        var menu = m_Player.QuitAndRestart();
        m_Player.Tap(menu.m_LevelsButton!.gameObject);
        m_Player.Tap(menu.m_LevelListNode!.GetComponentsInChildren<Button>().Single(b => b.GetComponentInChildren<Text>()!.text == DefencePass.ToString()).gameObject);
        m_Player.Until(() => FightGameController.Instance?.Scene?.GetSignTowerVirtualRole() is int id && id != 0
                             && Game.Entity.GetGameEntity(id) is Role, 60 * 15, "the defence's tower");
        var proxy = (Role)Game.Entity.GetGameEntity(FightGameController.Instance!.Scene!.GetSignTowerVirtualRole())!;
        // The scene's tower as it stands without parts, and the part's row: "Hp+300".
        int hp = EngineObject.FindObjectsOfType<BreakableObstacle>().Single(b => b.SingTower).HP + 300;
        Assert.Equal((hp, hp), (proxy.RoleData!.Hp, proxy.RoleData.MaxHp));
        Assert.Equal((hp, hp), CampDefenseController.Current!.TowerHp);
    }
}
