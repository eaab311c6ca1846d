/*
 * Checks that the HUD follows the saved data while it is open: quick slots against the bag, the
 * mission panel against the main task id. Tests change the bag or trigger a task, step frames
 * where the bag is involved so the widgets can catch up, then compare visibility, slot text and
 * count labels. OpenHud refreshes the two quick entries in OpenUI before the form opens, and Shown
 * judges visibility through the whole parent chain. One theory stands apart and checks only how a
 * distance is written.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.Services;
using Ashveil.Tests.UI.Bag;

namespace Ashveil.Tests.UI.Placing;

/// <summary>The HUD's quick slots and mission panel over the saved bag and the saved missions.</summary>
public class HudBagTests
{
    static MainFightForm OpenHud(BagWorld w)
    {
        w.H.OpenUI.RefreshOpenUIData(OpenUIDataEnum.QuickHealth);
        w.H.OpenUI.RefreshOpenUIData(OpenUIDataEnum.QuickThrow);
        var hud = w.H.Open<MainFightForm>(UIFormId.MainFightForm);
        w.Frames(2);
        return hud;
    }

    /// <summary>
    /// False both when the path finds nothing and when the object or a parent is inactive, so a
    /// renamed node reads as hidden.
    /// </summary>
    static bool Shown(MainFightForm hud, string path) => hud.transform.Find(path)?.gameObject.activeInHierarchy == true;

    const string HealthParent = "Normal/DragHideNode/Health/Parent", ThrowParent = "Normal/DragHideNode/ThrowObj/Parent";

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 0)]
    [InlineData(0, 3)]
    [InlineData(2, 3)]
    public void Quick_slots_show_while_the_bag_holds_their_item_with_its_count(int medicine, int missiles)
    {
        using var w = new BagWorld();
        if (medicine > 0) w.Bag.AddBagItem(301001, medicine);
        if (missiles > 0) w.Bag.AddBagItem(302001, missiles);
        // An item for neither quick slot: the throw bag's text must list 302001 alone although
        // this stack is in the same bag.
        w.Bag.AddBagItem(501001, 5);
        var hud = OpenHud(w);

        Assert.Equal(medicine > 0, Shown(hud, HealthParent));
        Assert.Equal(missiles > 0, Shown(hud, ThrowParent));
        var throwBag = hud.transform.Find(ThrowParent)!.GetComponent<BagController>()!;
        Assert.Equal(missiles > 0 ? $"302001:{missiles}" : "", BagWorld.Slots(throwBag));
        if (medicine > 0)
            Assert.Equal(medicine, hud.transform.Find(HealthParent + "/Item")!.GetComponent<ItemObject>()!.item!.Count);

        // A pick-up made while the HUD is open shows at once.
        w.Bag.AddBagItem(302001, 1);
        w.Frames(2);
        Assert.True(Shown(hud, ThrowParent));
        // With 3 missiles the slot now reads 302001:4; with 0 it has just appeared and reads
        // 302001:1.
        Assert.Equal($"302001:{missiles + 1}", BagWorld.Slots(throwBag));
        // The missile slot is one slot over the missiles alone, never a second set after a refresh.
        Assert.Equal(1, throwBag.SlotCount);
    }

    /// <summary>
    /// Reaches the label by child position, so it depends on the order of children in the item
    /// widget.
    /// </summary>
    static string CountLabel(ItemObject widget) => widget.transform.GetChild(2).GetChild(0).GetComponent<Text>()!.text;

    [Fact]
    public void The_missile_slot_keeps_its_widget_while_the_count_moves_and_shows_missiles_picked_up_after_the_last()
    {
        using var w = new BagWorld();
        w.Bag.AddBagItem(302001, 3);
        var hud = OpenHud(w);
        var throwBag = hud.transform.Find(ThrowParent)!.GetComponent<BagController>()!;
        var widget = throwBag.WidgetAt(0)!;

        w.Bag.ConsumeBagItem(302001, 1);
        w.Frames(2);
        // 3 less 1 leaves 2, and the same widget object must carry the new count instead of being
        // replaced.
        Assert.Same(widget, throwBag.WidgetAt(0));
        Assert.Equal("2", CountLabel(widget));

        w.Bag.ConsumeBagItem(302001, 2);
        w.Frames(2);
        Assert.False(Shown(hud, ThrowParent));
        w.Bag.AddBagItem(302001, 4);
        w.Frames(2);
        Assert.True(Shown(hud, ThrowParent));
        Assert.Equal("302001:4", BagWorld.Slots(throwBag));
        // Fetched anew, since the slot went empty in between and the earlier widget need not be
        // the one shown.
        Assert.Equal("4", CountLabel(throwBag.WidgetAt(0)!));
    }

    [Fact]
    public void The_last_missile_thrown_from_the_quick_slot_leaves_the_saved_bag_at_once_and_hides_the_slot()
    {
        using var w = new BagWorld();
        w.Bag.AddBagItem(302001, 1);
        var hud = OpenHud(w);
        var throwBag = hud.transform.Find(ThrowParent)!.GetComponent<BagController>()!;
        var widget = throwBag.WidgetAt(0)!.gameObject;
        var drag = widget.GetComponent<DragItem>()!;
        var grid = World.Level.GridTests.Grid(new Vector3(-3.75f, 0, -3.75f), 0f, 6, 6, new IntVector2(5, 5));
        int casts = w.H.Player.heros.CastCount;

        var pointer = new PointerSimulator().Press(PointerSimulator.ScreenPointOf(widget));
        w.Frames(1);
        pointer.MoveBy(new Vector2(-300, 300), 3);
        // The ground hit is built by hand on the grid's own collider, so the drag gets its target
        // whatever lies under the pointer.
        drag.MoveElementWithFinger(new RaycastHit { point = new Vector3(4, 0, 4), collider = grid.GetComponent<BoxCollider>()! });
        pointer.Release();
        w.Frames(2);

        Assert.Empty(w.Bag.ItemsInBag1);
        Assert.Equal(casts + 1, w.H.Player.heros.CastCount);
        Assert.False(Shown(hud, ThrowParent));
        // A full bag is not left refusing because of an emptied stack.
        for (int i = 0; i < 15; i++) Assert.True(w.Bag.AddBagItem(601001, 1));
        Tools.HideGrid();
    }

    /// <summary>
    /// Ten itself still counts as below: 10 reads 10.0 while 12.34 drops to 12. From there down at
    /// least one decimal is kept, and 7.25 keeps both.
    /// </summary>
    [Theory]
    [InlineData(12.34f, "12")]
    [InlineData(10f, "10.0")]
    [InlineData(3.5f, "3.5")]
    [InlineData(7f, "7.0")]
    [InlineData(7.25f, "7.25")]
    public void Distances_read_whole_above_ten_and_with_a_place_below(float d, string shown)
        => Assert.Equal(shown, UITaskShow.FormatMainDistance(d));

    [Fact]
    public void The_panel_shows_the_saved_main_mission_and_a_finished_one_never_comes_back()
    {
        using var w = new BagWorld();
        w.H.S.LoadTable("Mission");
        w.H.OpenUI.SetMainTaskID(1001);
        var hud = OpenHud(w);
        var panel = hud.TaskShow!;
        Assert.True(Shown(hud, "Normal/TaskRoot/Root"));
        Assert.Equal(Game_.Localization.GetInfoById(9002), panel.DesTextMainTask!.text);
        // Guards the comparison above, which would also pass if both sides were the missing-text
        // placeholder.
        Assert.NotEqual(LocalizationExtension.NullText, panel.DesTextMainTask.text);

        hud.TriggerOverTask(1001);
        Assert.False(Shown(hud, "Normal/TaskRoot/Root"));
        // Triggering the finished task again must be refused: the main id reads 0 and the panel
        // stays hidden.
        hud.TriggerMainTask(1001);
        Assert.Equal(0, w.H.OpenUI.GetMainTaskID());
        Assert.False(Shown(hud, "Normal/TaskRoot/Root"));

        hud.TriggerMainTask(1002);
        Assert.True(Shown(hud, "Normal/TaskRoot/Root"));
        Assert.Equal(Game_.Localization.GetInfoById(9003), panel.DesTextMainTask!.text);
        Assert.Equal(1002, w.H.OpenUI.GetMainTaskID());

        // A task finished out of turn (the camp reached with the road's task current) leaves the current one shown.
        hud.TriggerOverTask(2);
        Assert.True(w.H.OpenUI.IsHaveOverTaskID(2));
        Assert.Equal(1002, w.H.OpenUI.GetMainTaskID());
        Assert.True(Shown(hud, "Normal/TaskRoot/Root"));
    }
}
