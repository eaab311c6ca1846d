/*
 * Runs the player, inventory, mission and interface modules against the save manager's record.
 * Registering a module reads its text from the record, so damaged texts are put there first, and a
 * later load refills modules that are already registered. The results are read back through the
 * modules themselves.
 */
using Ashveil.Engine;

namespace Ashveil.Tests.Modules;

/// <summary>The four modules under the save manager: filled from the record, damaged texts start from defaults.</summary>
public class SaveManagerModuleTests
{
    /// <summary>
    /// The cases are text that is no JSON, a null, a root of the wrong kind, and an object whose
    /// members have the wrong types.
    /// </summary>
    [Theory]
    [InlineData("{broken")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    [InlineData("{\"Datas\":7,\"CampSeriesData\":1,\"ItemsEquip\":{},\"OpenUIDataList\":\"x\",\"CtrlHero\":\"x\"}")]
    public void DamagedModuleText_StartsTheModuleFromItsDefaults(string text)
    {
        using var w = new ModuleWorld();
        var record = ModuleWorld.Saves.Record.DataNormal;
        // This must come before the Register calls below, which read the text.
        record.PlayerData = record.InventoryData = record.MissionData = record.OpenUIData = text;

        var player = w.Register<PlayerDataModule>();
        var inventory = w.Register<InventoryDataModule>();
        var missions = w.Register<MissionDataModule>();
        var ui = w.Register<OpenUIData>();

        Assert.Equal(999, Assert.Single(player.heros.Datas).Id);
        Assert.Equal(9, inventory.GetDepositoryItemCount(501001));
        Assert.Empty(missions.Missions.Datas);
        Assert.Equal(10, ui.OpenUIDataTrans.OpenUIDataList.Count);
        Assert.True(w.Logged(LogLevel.Error, "could not be read"));
    }

    [Fact]
    public void SavedTexts_FillTheModules()
    {
        using var w = new ModuleWorld();
        var player = w.Register<PlayerDataModule>();
        var inventory = w.Register<InventoryDataModule>();
        var ui = w.Register<OpenUIData>();
        player.heros.DieCount = 4;
        inventory.AddBagItem(501001, 3);
        ui.RefreshOpenUIData(OpenUIDataEnum.Weapon);
        var record = ModuleWorld.Saves.Record.DataNormal;
        record.PlayerData = player.GetDataJson();
        record.InventoryData = inventory.GetDataJson();
        record.OpenUIData = ui.GetDataJson();

        ModuleWorld.Saves.LoadDateFormTime(0);

        // Loading fills the existing module instead of making a new one, so references held
        // elsewhere, such as the inventory's _playerData, stay valid.
        Assert.Same(player, ModuleWorld.Saves.GetDataModule<PlayerDataModule>());
        Assert.Equal(4, player.heros.DieCount);
        Assert.Equal(3, inventory.GetBag1ItemCount(501001));
        Assert.True(ui.GetOpenUIData(OpenUIDataEnum.Weapon));
        Assert.Same(player, ModuleWorld.Saves.GetDataModule<InventoryDataModule>()!._playerData);
    }
}
