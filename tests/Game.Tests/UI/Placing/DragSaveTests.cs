/*
 * Drags item widgets with a simulated pointer, then compares the saved stacks or the look of the
 * bag screen with what the drag should leave. Each test presses a widget and moves it before
 * releasing; a pick-up or a grid hit goes in between, because the point is what the release does
 * to a bag that changed meanwhile. The bag screen and the HUD's quick bag are both covered, and
 * both work on the saved ItemsInBag1.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Tests.UI.Bag;

namespace Ashveil.Tests.UI.Placing;

// A stack picked up while another is being dragged survives however the drag ends.
public partial class PlacingTests
{
    [Theory]
    // how the drag ends, whether a pick-up lands during it → the saved bag after the screen closed
    [InlineData("slot", false, "501003:7 502001:1")]
    [InlineData("slot", true, "501001:5 501003:7 502001:1")]
    [InlineData("Out", false, "502001:1")]
    [InlineData("Out", true, "501001:5 502001:1")]
    [InlineData("cancel", false, "501003:7 502001:1")]
    [InlineData("cancel", true, "501001:5 501003:7 502001:1")]
    [InlineData("spent", false, "501003:7")]
    [InlineData("spent", true, "501001:5 501003:7")]
    public void A_pick_up_during_a_drag_is_kept_in_the_saved_bag_however_the_drag_ends(string end, bool pickUp, string saved)
    {
        using var w = new PlacingWorld();
        BagWorld.Fill(w.B.Bag.ItemsInBag1, ItemState.InBag, "501003:7 502001:1");
        var form = w.B.OpenBag();
        var bag = form.m_Bag1!;
        // Cancel and spent drag the trap 502001, the other endings the 501003 stack. That is why
        // Out leaves only 502001:1, the whole stack of 7 gone, while spent leaves 501003:7.
        int dragged = end is "cancel" or "spent" ? 502001 : 501003;
        var widget = Enumerable.Range(0, bag.SlotCount).Select(bag.WidgetAt).First(x => x?.item?.ItemID == dragged)!.gameObject;
        var drag = widget.GetComponent<DragItem>()!;
        var pointer = new PointerSimulator().Press(PointerSimulator.ScreenPointOf(widget));
        w.B.Frames(1);
        pointer.MoveBy(new Vector2(0, 200), 3);
        // The hit is handed straight to the drag, so the trap has a grid target without the
        // pointer having to point at the cell.
        if (end == "spent") drag.MoveElementWithGrid(w.HitAt(Cell));
        // Lands while the pointer is still down; the expected strings put 501001 first although it
        // was added last.
        if (pickUp) w.B.Bag.AddBagItem(501001, 5);
        w.B.Frames(1);
        switch (end)
        {
            case "slot": pointer.Release(PointerSimulator.ScreenPointOf(bag.SlotContainer!.GetChild(9).gameObject)); break;
            case "Out": pointer.Release(PointerSimulator.ScreenPointOf(form.transform.Find("Out")!.gameObject)); break;
            case "cancel": pointer.Release(PointerSimulator.ScreenPointOf("cancel")); break;
            default: pointer.Release(new Vector2(600, 900)); break;
        }
        w.B.Frames(2);
        // The bag is read after the close, so anything the form writes to it while closing is part
        // of the result.
        w.B.H.Close(form);
        w.B.Frames(1);

        Assert.Equal(saved, BagWorld.Show(w.B.Bag.ItemsInBag1));
        // Opened again, the screen shows exactly what was saved.
        form = w.B.OpenBag();
        Assert.Equal(saved, BagWorld.Slots(form.m_Bag1!));
        w.B.H.Close(form);
    }

    [Fact]
    public void The_bag_screen_fades_out_while_a_trap_is_placed_and_comes_back_on_release()
    {
        using var w = new PlacingWorld();
        w.B.Bag.AddBagItem(502001, 2);
        var form = w.B.OpenBag();
        var back = form.transform.Find("Back")!.GetComponent<CanvasGroup>()!;
        var widget = form.m_Bag1!.WidgetAt(0)!.gameObject;
        var pointer = new PointerSimulator().Press(PointerSimulator.ScreenPointOf(widget));
        w.B.Frames(1);
        pointer.MoveBy(new Vector2(0, 200), 2);
        // Checked with the pointer still down; the alpha is expected back at 1 after the release
        // and a frame.
        Assert.Equal(0f, back.alpha);
        Assert.True(form.transform.Find("cancel")!.gameObject.activeSelf);
        pointer.Release(PointerSimulator.ScreenPointOf("cancel"));
        w.B.Frames(1);
        Assert.Equal(1f, back.alpha);
    }

    [Fact]
    public void The_last_trap_placed_from_the_hud_quick_bag_while_a_pick_up_lands_leaves_the_pick_up_saved()
    {
        using var w = new PlacingWorld();
        BagWorld.Fill(w.B.Bag.ItemsInBag1, ItemState.InBag, "502001:1");
        var hud = w.B.H.Open<MainFightForm>(UIFormId.MainFightForm);
        w.B.Frames(2);
        var bag = hud.BagRoot!;
        var widget = bag.WidgetAt(0)!.gameObject;
        var drag = widget.GetComponent<DragItem>()!;
        var pointer = new PointerSimulator().Press(PointerSimulator.ScreenPointOf(widget));
        w.B.Frames(1);
        pointer.MoveBy(new Vector2(-150, -200), 3);
        drag.MoveElementWithGrid(w.HitAt(Cell));
        w.B.Bag.AddBagItem(501001, 5);
        w.B.Frames(1);
        pointer.Release(new Vector2(200, 400));
        w.B.Frames(2);

        Assert.Single(Built(502001));
        Assert.Equal("501001:5", BagWorld.Show(w.B.Bag.ItemsInBag1));
        Assert.Equal("501001:5", BagWorld.Slots(bag));
        // The saved bag is compared once more after the close: a HUD that wrote old slots back
        // would return 502001 or lose 501001.
        w.B.H.Close(hud);
        w.B.Frames(1);
        Assert.Equal("501001:5", BagWorld.Show(w.B.Bag.ItemsInBag1));
    }
}
