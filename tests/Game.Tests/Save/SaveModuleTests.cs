/*
 * Drives the procedure and camp save modules directly, with no saved record around them. A test
 * makes a module, puts it in new-game state with InitDefault or fills it from text with
 * SetDataJson, changes it through its methods, and checks its data or the text GetDataJson
 * returns. The constructor must bind the tables first, because the tests compare with table rows
 * and DebugReset looks roads up. xUnit builds a new instance for every test case, so the rig and
 * its tables are not shared between them.
 */
using System.Numerics;
using Ashveil;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.Save;

/// <summary>The procedure and camp save modules over the shipped tables (and a road the tables lack).</summary>
public class SaveModuleTests : IDisposable
{
    readonly LaunchRig m_Rig = new();

    // A second road whose road number no location has.
    static string RoadsWithAStrayRoad()
        => LaunchRig.Source("Road").TrimEnd('\n') + "\n909001\t909\t1\t2001\t1\tRoad_909_1\tfalse\t\t\t\t\t\t\t\t\t\t\t0\t0\t0\t0\t0\t0\t\n";

    /// <summary>
    /// Replaces the Road table's text with the shipped one plus row 909001 on road 909, which
    /// Procedure_DebugReset needs to reach a road without a location.
    /// </summary>
    public SaveModuleTests() => m_Rig.BindWithTables(("Road", RoadsWithAStrayRoad()));

    public void Dispose() => m_Rig.Dispose();

    /// <summary>
    /// Gives a module in new-game state. A test that loads text calls SetDataJson on a bare module
    /// instead, so that what it reads back comes from the text and not from InitDefault.
    /// </summary>
    static ProcedureDataModule NewProcedure()
    {
        var m = new ProcedureDataModule();
        m.InitDefault();
        return m;
    }

    [Fact]
    public void Procedure_NewGame_StartsOnPieceThreeOfTheFirstLocationsRoad_WithTheBeeperGuideDone()
    {
        var m = NewProcedure();
        Assert.Equal(201003, m.GetCurrentID());
        Assert.Equal(1, m.Data.locationId);
        Assert.Equal(1, m.GetRespawnCnt());
        Assert.False(m.Data.FlushTime);
        Assert.False(m.HasGuide(GuideType.GetBeeper));
        Assert.True(m.HasGuide(GuideType.Beeper));

        // HasGuide turns false once a guide has been saved, so false means done. Saving None
        // leaves the record's bits alone, and flags may be combined in one call.
        int record = m.Data.GuideRecord;
        m.SaveGuide(GuideType.None);
        Assert.Equal(record, m.Data.GuideRecord);
        m.SaveGuide(GuideType.Bag | GuideType.Melee);
        Assert.False(m.HasGuide(GuideType.Melee));

        // Setting the same location twice lists it once.
        m.SetTransport(3);
        m.SetTransport(3);
        Assert.Equal(new[] { 3 }, m.Data.TransportLocation);
        // The count is not held at zero: 1 goes to 0 and then to -1, and the reset brings it back
        // to 1.
        m.CostRespawnCnt();
        m.CostRespawnCnt();
        Assert.Equal(-1, m.GetRespawnCnt());
        m.RessetRespawnCnt();
        Assert.Equal(1, m.GetRespawnCnt());
    }

    [Fact]
    public void Procedure_SaveText_RestoresTheHeroPositionFromItsCopies()
    {
        var m = NewProcedure();
        m.Data.heroPos = new Vector3(4, 0.5f, -7);
        m.SetStoryPassed(12);
        string json = m.GetDataJson();
        // This also guards the Replace below: if the position were written in another format,
        // Replace would change nothing and the test would pass without proving anything.
        Assert.Contains("\"heroPos\":{\"x\":4,\"y\":0.5,\"z\":-7}", json);

        var back = new ProcedureDataModule();
        // With heroPos zeroed in the text, the position (4, 0.5, -7) can come back only from the
        // other fields that hold it.
        back.SetDataJson(json.Replace("\"heroPos\":{\"x\":4,\"y\":0.5,\"z\":-7}", "\"heroPos\":{\"x\":0,\"y\":0,\"z\":0}"));
        Assert.Equal(new Vector3(4, 0.5f, -7), back.Data.heroPos);
        Assert.True(back.GetStoryPassed(12));
        Assert.False(back.GetStoryPassed(13));
    }

    [Fact]
    public void Procedure_DebugReset_PutsTheRunOnTheRoad_KeepingTheLocationWhenNoneIsOnThatRoad()
    {
        var m = NewProcedure();
        m.Data.locationId = 1;
        m.Data.mapPosX = 8;
        m.Data.heroPos = Vector3.One;

        // No location has road 909, so locationId stays 1. The reset clears heroPos but leaves
        // mapPosX at 8.
        m.DebugReset(909001);
        Assert.Equal(909001, m.GetCurrentID());
        Assert.Equal(1, m.Data.locationId);
        Assert.True(m.m_IsTp);
        Assert.Equal("H1", m.m_TpName);
        Assert.True(m.Data.FlushTime);
        Assert.Equal(Vector3.Zero, m.Data.heroPos);
        Assert.Equal(8, m.Data.mapPosX);

        // Starts from a location number other than the expected one, so the 1 below must have been
        // looked up from the road of piece 201003.
        m.Data.locationId = 99;
        m.DebugReset(201003);
        Assert.Equal(1, m.Data.locationId);
    }

    [Fact]
    public void Camp_NewGame_HasTheThreeStartingNpcsInTheTent_WithRolledAbilities()
    {
        var camp = new CampDataModule();
        camp.InitDefault();

        Assert.Equal(0, camp.GetCurrentCamp());
        // NpcIndex equals the last InCampID handed out, here 3; two more NPCs take it to 5 in the
        // next test.
        Assert.Equal(3, camp.Data.NpcIndex);
        Assert.Equal(1, camp.GetWorkShopLevel());
        Assert.Empty(camp.Data.TimeTasks);
        Assert.Equal(new[] { (1, 10021), (2, 10022), (3, 10023) }, camp.GetAllNpcInCamp().Select(n => (n.InCampID, n.RoleID)));
        Assert.All(camp.GetAllNpcInCamp(), n =>
        {
            Assert.Equal(CampGroup.Tent, n.Group);
            Assert.Equal(4, n.Ability.Length);
            // Each ability within its (minimum, maximum) pair of the NPC's Role row.
            var pairs = Game.DataTable.GetDataTable<DataTable_Role>()!.GetDataRow(n.RoleID)!.Ability!;
            // The row stores its ranges flat, so ability k has its minimum at 2k and its maximum
            // at 2k + 1; ability 2 uses entries 4 and 5.
            for (int k = 0; k < 4; k++) Assert.InRange(n.Ability[k], pairs[2 * k], pairs[2 * k + 1]);
        });
        // An id that no NPC in the camp has gives four zeros, not null.
        Assert.Equal(new[] { 0, 0, 0, 0 }, camp.GetAbility(424242));
    }

    [Fact]
    public void Camp_WorkshopSums_Levels_AndTasks()
    {
        var camp = new CampDataModule();
        camp.InitDefault();
        Assert.Equal(0, camp.GetAbility(AbilityType.Ability3));
        // Roles 10021 and 10022 are in the camp already; adding them again appends new NPCs at
        // indexes 3 and 4 and replaces nobody.
        camp.SetNpcInCamp(10021, new[] { 1, 2, 3, 4 });
        camp.SetNpcInCamp(10022, new[] { 10, 20, 30, 40 });
        camp.GetAllNpcInCamp()[3].Group = CampGroup.WorkShop;
        camp.GetAllNpcInCamp()[4].Group = CampGroup.WorkShop;
        camp.GetAllNpcInCamp()[0].Group = CampGroup.Weapon;
        // The sum takes the third ability of the NPCs in the workshop: 3 + 30 = 33. The NPC in the
        // Weapon group adds nothing.
        Assert.Equal(33, camp.GetAbility(AbilityType.Ability3));
        Assert.Equal(5, camp.Data.NpcIndex);
        Assert.Single(camp.GetNpcDataInGroup(CampGroup.Weapon));

        Assert.Equal(5, camp.GetWorkShopSurvivorMax());
        // Six upgrades from level 1 would reach 7, but the level stops at 5.
        for (int i = 0; i < 6; i++) camp.WorkShopUpgrade();
        Assert.Equal(5, camp.GetWorkShopLevel());
        Assert.Equal(17, camp.GetWorkShopSurvivorMax());

        var first = camp.AddEquipMakeTask(0, 100, 7);
        var second = camp.AddEquipMakeTask(10, 50, 7);
        // With two tasks for item 7, the lookup returns the one added first.
        Assert.Same(first, camp.HasEquipMakeTask(7));
        // DelTask matches by reference: a new object with the same values as the first task
        // removes nothing, so the count stays 2.
        camp.DelTask(new TimeTaskData { Start = 0, Finish = 100, Item = 7 });
        Assert.Equal(2, camp.Data.TimeTasks.Count);
        camp.DelTask(first);
        Assert.Same(second, camp.HasEquipMakeTask(7));

        var back = new CampDataModule();
        back.SetDataJson(camp.GetDataJson());
        Assert.Equal(33, back.GetAbility(AbilityType.Ability3));
        Assert.Equal(50, back.HasEquipMakeTask(7)!.Finish);
        // Groups are saved as numbers, so renumbering CampGroup would change what existing saves
        // mean.
        Assert.Contains("\"Group\":3", camp.GetDataJson());
    }

    /// <summary>The tower's parts and level in the camp text: a save from before them loads with none built, damaged ones load sound.</summary>
    [Theory]
    [InlineData("", "", 1)]
    [InlineData(",\"SignTowerParts\":null", "", 1)]
    [InlineData(",\"SignTowerParts\":[3,1,-2],\"SignTowerLevel\":2", "3 1", 2)]
    [InlineData(",\"SignTowerParts\":[5],\"SignTowerLevel\":0", "5", 1)]
    public void Camp_TowerParts_LoadFromOldAndDamagedTexts(string tower, string parts, int level)
    {
        var back = new CampDataModule();
        // The fragment follows the last member, hence its leading comma. Missing or null parts
        // load as an empty list, [3,1,-2] loses its negative entry and keeps its order, and a
        // level of 0 is raised to 1.
        back.SetDataJson("{\"CampID\":1,\"NpcIndex\":0,\"NpcInCamp\":[],\"WorkShopLevel\":2,\"TimeTasks\":[]" + tower + "}");
        Assert.Equal(parts, string.Join(" ", back.Data.SignTowerParts));
        Assert.Equal(level, back.GetSignTowerLevel());
        Assert.Equal(2, back.GetWorkShopLevel());

        // Adding part 4 twice stores it once, at the end: "3 1" becomes "3 1 4" after another
        // round trip.
        back.AddSignTowerPart(4);
        back.AddSignTowerPart(4);
        var again = new CampDataModule();
        again.SetDataJson(back.GetDataJson());
        Assert.Equal((parts + " 4").Trim(), string.Join(" ", again.Data.SignTowerParts));
        Assert.Equal(level, again.GetSignTowerLevel());
    }
}
