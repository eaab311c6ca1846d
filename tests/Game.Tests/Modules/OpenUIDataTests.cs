/*
 * Checks the flags that OpenUIData keeps for ten interface elements, together with its main,
 * branch and finished task ids. Each test builds its own object and fills it through InitDefault
 * or SetDataJson before asking anything of it. The tests then read the result through the getters,
 * the public OpenUIDataTrans lists and the save text.
 */
namespace Ashveil.Tests.Modules;

public class OpenUIDataTests
{
    [Fact]
    public void FreshSave_HasEveryElementLocked_AndUnlocksOnce()
    {
        var ui = new OpenUIData();
        ui.InitDefault();
        Assert.Equal(Enumerable.Repeat(0, 10), ui.OpenUIDataTrans.OpenUIDataList);
        foreach (OpenUIDataEnum e in Enum.GetValues<OpenUIDataEnum>()) Assert.False(ui.GetOpenUIData(e));
        // RefreshOpenUIData returns true on the call that opens the element and false once it is
        // already open.
        Assert.True(ui.RefreshOpenUIData(OpenUIDataEnum.Bag));
        Assert.False(ui.RefreshOpenUIData(OpenUIDataEnum.Bag));
        Assert.True(ui.GetOpenUIData(OpenUIDataEnum.Bag));
        Assert.False(ui.GetOpenUIData(OpenUIDataEnum.TeamMate));
    }

    [Fact]
    public void SaveText_RoundTrips_FlagsTasksAndFinishedOrder()
    {
        var ui = new OpenUIData();
        ui.InitDefault();
        ui.RefreshOpenUIData(OpenUIDataEnum.QuickThrow);
        ui.SetMainTaskID(1002);
        ui.SetBranchTaskID(2001);
        ui.InsertOverTaskID(1001);
        ui.InsertOverTaskID(900);
        string json = ui.GetDataJson();
        // QuickThrow is the sixth flag, and finished tasks keep the order of insertion: 1001 stays
        // before 900.
        Assert.StartsWith("{\"OpenUIDataList\":[0,0,0,0,0,1,0,0,0,0],\"MainTaskID\":1002,\"BranchTaskID\":2001,\"OverTaskIDList\":[1001,900]}", json);

        var back = new OpenUIData();
        back.SetDataJson(json);
        Assert.Equal(json, back.GetDataJson());
        Assert.True(back.GetOpenUIData(OpenUIDataEnum.QuickThrow));
        Assert.Equal(1002, back.GetMainTaskID());
        Assert.Equal(2001, back.GetBranchTaskID());
        Assert.True(back.IsHaveOverTaskID(900));
        Assert.False(back.IsHaveOverTaskID(1002));
    }

    [Theory]
    [InlineData("{\"OpenUIDataList\":[0,1],\"MainTaskID\":3}")]
    [InlineData("{\"OpenUIDataList\":null}")]
    [InlineData("{}")]
    public void ShortFlagList_IsPaddedToTen(string json)
    {
        var ui = new OpenUIData();
        ui.SetDataJson(json);
        Assert.Equal(10, ui.OpenUIDataTrans.OpenUIDataList.Count);
        Assert.False(ui.GetOpenUIData(OpenUIDataEnum.QuickThrow));
        Assert.True(ui.RefreshOpenUIData(OpenUIDataEnum.QuickThrow));
        // Padding keeps the flags that were given, so TeamMate, the second flag, is open just for
        // the [0,1] text.
        Assert.Equal(json.Contains("[0,1]"), ui.GetOpenUIData(OpenUIDataEnum.TeamMate));
        Assert.NotNull(ui.OpenUIDataTrans.OverTaskIDList);
    }
}
