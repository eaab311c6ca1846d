/*
 * Drives the bag form and the camp form, mostly through simulated taps and drags, and compares
 * what the slots show with the stacks saved in the data module. BagWorld supplies the forms, fills
 * the stores from "id:count" strings and records pick-ups and confirm questions. Most tests fill
 * the stores before opening a form, act, let a frame pass so the panels catch up, and then
 * compare. Several compare again after closing, because closing must not bring back an older state
 * of the bag.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.Services;

namespace Ashveil.Tests.UI.Bag;

/// <summary>The bag screen and the camp's bag and depository, driven as a player does: taps and drags.</summary>
public class BagScreenTests
{
    /// <summary>
    /// The slot counts from 0 and must hold a stack's widget.
    /// </summary>
    static GameObject Widget(ItemPanel panel, int slot) => panel.WidgetAt(slot)!.gameObject;

    static Vector2 At(GameObject go) => PointerSimulator.ScreenPointOf(go);

    [Fact]
    public void Opening_fills_fifteen_slots_in_bag_order_and_shows_counts_of_stackable_items_only()
    {
        using var w = new BagWorld();
        // Fill writes to the store directly, so the two 501001 stacks stay apart and unsorted.
        // Opening has to order them by id, and the larger count first within one id.
        BagWorld.Fill(w.Bag.ItemsInBag1, ItemState.InBag, "501001:20 601001:1 501001:50 401003:5");
        var form = w.OpenBag();
        var bag = form.m_Bag1!;

        Assert.Equal(Enumerable.Range(1, 15).Select(k => k.ToString()), Enumerable.Range(0, bag.SlotCount).Select(i => bag.SlotContainer!.GetChild(i).name));
        Assert.Equal("401003:5 501001:50 501001:20 601001:1", BagWorld.Slots(bag));
        // Slot 1 holds 501001:50 after sorting, and slot 3 holds the single 601001, whose number
        // stays hidden.
        Assert.Equal("50", Widget(bag, 1).transform.Find("Num/Text")!.GetComponent<Text>()!.text);
        Assert.False(Widget(bag, 3).transform.Find("Num")!.gameObject.activeSelf);

        // Closing and opening again never leaves a second set of slots behind.
        w.H.Close(form);
        w.Frames(1);
        form = w.OpenBag();
        Assert.Equal(15, form.m_Bag1!.SlotCount);
        Assert.Equal("401003:5 501001:50 501001:20 601001:1", BagWorld.Slots(form.m_Bag1));
    }

    /// <summary>
    /// Only the drop on Out changes the saved bag: 501001:50 leaves and one pick-up is made. The
    /// other three gestures must leave both stacks saved.
    /// </summary>
    [Theory]
    [InlineData("Out", "501003:7", 1)]
    [InlineData("slot", "501001:50 501003:7", 0)]
    [InlineData("elsewhere", "501001:50 501003:7", 0)]
    [InlineData("tap", "501001:50 501003:7", 0)]
    public void Dropping_a_stack_on_Out_lays_it_beside_the_hero_and_anything_else_puts_it_back(string where, string saved, int pickups)
    {
        using var w = new BagWorld();
        BagWorld.Fill(w.Bag.ItemsInBag1, ItemState.InBag, "501001:50 501003:7");
        var form = w.OpenBag();
        var bag = form.m_Bag1!;
        // Kept before the gesture, so the test can later tell that the pick-up carries this very
        // object and not an equal one.
        var stack = bag.WidgetAt(0)!.item!;
        var from = At(Widget(bag, 0));
        var pointer = new PointerSimulator();
        switch (where)
        {
            case "Out": pointer.Drag(from, At(form.transform.Find("Out")!.gameObject)); break;
            // Two stacks fill slots 0 and 1, so child 7 is an empty slot.
            case "slot": pointer.Drag(from, At(bag.SlotContainer!.GetChild(7).gameObject)); break;
            case "elsewhere": pointer.Drag(from, new Vector2(5, 5)); break;
            default: pointer.Tap(from); break;
        }
        // The saved bag is right at once, not only when the screen closes.
        Assert.Equal(saved, BagWorld.Show(w.Bag.ItemsInBag1));
        Assert.Equal(pickups, w.Pickups.Made.Count);
        if (pickups > 0)
        {
            Assert.Same(stack, w.Pickups.Made[0].Data);
            Assert.Equal(ItemState.None, stack.State);
            // Reading BagEvents runs a frame first, so it comes after the checks that must hold at
            // once.
            Assert.True(w.BagEvents > 0);
        }
        else Assert.NotNull(bag.FindWidget(stack));
        if (where == "tap") Assert.True(bag.describe!.gameObject.activeSelf);

        w.H.Close(form);
        w.Frames(1);
        Assert.Equal(saved, BagWorld.Show(w.Bag.ItemsInBag1));
    }

    /// <summary>
    /// A stack holds 99. Adding 30 to the 80 fills it with 19 and leaves 11 for a new slot. With 13
    /// fillers the 15 slots are all used, the 11 have nowhere to go, and nothing moves at all, not
    /// even the 19. Adding 10 to 80 needs no new slot.
    /// </summary>
    [Theory]
    [InlineData("501001:80 501001:99", "501001:30", 0, true, "501001:99 501001:99 501001:11", "")]
    [InlineData("501001:80 501001:99", "501001:30", 13, false, "501001:99 501001:80", "501001:30")]
    [InlineData("501001:80", "501001:10", 0, true, "501001:90", "")]
    [InlineData("", "601001:1", 15, false, "", "601001:1")]
    public void Taking_from_the_depository_merges_into_the_last_partial_stack_or_takes_a_free_slot(
        string bag, string depository, int fillers, bool taken, string bagAfter, string depositoryAfter)
    {
        using var w = new BagWorld();
        BagWorld.Fill(w.Bag.ItemsInBag1, ItemState.InBag, bag);
        for (int i = 0; i < fillers; i++) BagWorld.Fill(w.Bag.ItemsInBag1, ItemState.InBag, "703001:1");
        BagWorld.Fill(w.Bag.ItemsInDepository, ItemState.InDepository, depository);
        var form = w.OpenCamp();
        var moving = form.m_Depository!.WidgetAt(0)!;

        var record = moving.item!;
        form.m_Depository.Take(moving);
        // A taken record may move into the bag itself or be used up by merging, so either a
        // changed state or its absence from the depository counts as taken.
        Assert.Equal(taken, record.State == ItemState.InBag || !w.Bag.ItemsInDepository.Contains(record));
        w.Frames(1);
        // Drops the filler stacks, so the expected strings name only the stacks under test.
        string Without(string s) => string.Join(" ", s.Split(' ', StringSplitOptions.RemoveEmptyEntries).Where(x => x != "703001:1"));
        var sorted = w.Bag.ItemsInBag1.Where(s => s.ItemID != 703001).ToList();
        Assert.Equal(bagAfter, Without(BagWorld.Show(sorted)));
        w.H.Close(form);
        w.Frames(1);
        Assert.Equal(bagAfter, Without(BagWorld.Show(w.Bag.ItemsInBag1)));
        Assert.Equal(depositoryAfter, BagWorld.Show(w.Bag.ItemsInDepository));
        Assert.All(w.Bag.ItemsInBag1, s => Assert.Equal(ItemState.InBag, s.State));
    }

    [Fact]
    public void Take_all_takes_the_last_stacks_first_and_store_all_the_first()
    {
        using var w = new BagWorld();
        // Twelve single items that do not stack leave three of the fifteen slots free, so just
        // three of the five depository stacks can move.
        for (int i = 0; i < 12; i++) BagWorld.Fill(w.Bag.ItemsInBag1, ItemState.InBag, "601001:1");
        BagWorld.Fill(w.Bag.ItemsInDepository, ItemState.InDepository, "703001:1 703002:1 703003:1 703004:1 703005:1");
        var form = w.OpenCamp();
        form.TakeAll();
        w.Frames(1);
        Assert.Equal("703001:1 703002:1", BagWorld.Show(w.Bag.ItemsInDepository));
        // Sorted by id, because the test is about which stacks moved and not the order in which
        // they arrived.
        Assert.Equal(new[] { 703003, 703004, 703005 }, w.Bag.ItemsInBag1.Where(s => s.ItemID != 601001).Select(s => s.ItemID).OrderBy(x => x));

        // The depository has room for all: the bag's first slots go first and every stack arrives.
        form.SaveAll();
        w.Frames(1);
        Assert.Empty(w.Bag.ItemsInBag1);
        // The 15 stacks from the bag join the 2 left behind; the twelve equal 601001 items must
        // not merge.
        Assert.Equal(17, w.Bag.ItemsInDepository.Count);
        Assert.All(w.Bag.ItemsInDepository, s => Assert.Equal(ItemState.InDepository, s.State));
        w.H.Close(form);
    }

    [Fact]
    public void Tapping_a_stacks_move_button_on_the_camp_screen_moves_it_across()
    {
        using var w = new BagWorld();
        BagWorld.Fill(w.Bag.ItemsInBag1, ItemState.InBag, "501001:70");
        BagWorld.Fill(w.Bag.ItemsInDepository, ItemState.InDepository, "501001:40 401003:3");
        var form = w.OpenCamp();
        var depository = form.m_Depository!;
        var move = Widget(depository, 1).transform.Find("Move")!.gameObject;   // 501001:40, after 401003 in bag order
        new PointerSimulator().Tap(At(move));
        w.Frames(1);
        // 70 and 40 make 110, which is one full stack of 99 and 11 over.
        Assert.Equal("501001:99 501001:11", BagWorld.Show(w.Bag.ItemsInBag1));
        Assert.Equal("401003:3", BagWorld.Show(w.Bag.ItemsInDepository));

        // The widget is looked up afresh, since slot 0 now shows the full stack of 99.
        new PointerSimulator().Tap(At(Widget(form.m_Bag1!, 0).transform.Find("Move")!.gameObject));
        w.Frames(1);
        Assert.Equal("501001:11", BagWorld.Show(w.Bag.ItemsInBag1));
        Assert.Equal("401003:3 501001:99", BagWorld.Show(w.Bag.ItemsInDepository.OrderBy(s => s.ItemID)));
        w.H.Close(form);
    }

    /// <summary>In the chest a tapped stack says what it is, on either side, one side at a time.</summary>
    [Fact]
    public void Tapping_a_stack_on_the_camp_screen_describes_it_on_either_side()
    {
        using var w = new BagWorld();
        BagWorld.Fill(w.Bag.ItemsInBag1, ItemState.InBag, "501001:70");
        BagWorld.Fill(w.Bag.ItemsInDepository, ItemState.InDepository, "401003:3");
        var form = w.OpenCamp();
        var depository = form.m_Depository!;
        var describe = depository.describe!;
        // Both panels share one description, so its text tells which side was tapped last.
        Assert.Same(describe, form.m_Bag1!.describe);
        Assert.False(describe.gameObject.activeSelf);

        new PointerSimulator().Tap(At(Widget(depository, 0).transform.Find("Icon")!.gameObject));
        w.Frames(1);
        Assert.True(describe.gameObject.activeInHierarchy);
        // In both checks the text id is the item id with a 1 after it: 401003 gives 4010031.
        Assert.Equal(GameServices.Texts.GetText(4010031), describe.itemName!.text);

        new PointerSimulator().Tap(At(Widget(form.m_Bag1!, 0).transform.Find("Icon")!.gameObject));
        w.Frames(1);
        Assert.Equal(GameServices.Texts.GetText(5010011), describe.itemName!.text);
        // Choosing on the bag side must clear the depository's selection, or two stacks would be
        // selected at once.
        Assert.Null(depository.CurrentSelectItem);

        // A stack moved across takes its description away.
        new PointerSimulator().Tap(At(Widget(form.m_Bag1!, 0).transform.Find("Move")!.gameObject));
        w.Frames(1);
        Assert.False(describe.gameObject.activeSelf);
        w.H.Close(form);
    }

    [Theory]
    [InlineData(true, "", 1)]
    [InlineData(false, "501001:80", 0)]
    public void Delete_asks_first_and_a_deleted_stack_leaves_the_saved_bag_at_once(bool yes, string saved, int gone)
    {
        using var w = new BagWorld();
        BagWorld.Fill(w.Bag.ItemsInBag1, ItemState.InBag, "501001:80");
        var form = w.OpenBag();
        // Delete takes no argument and works on the selected stack, so the tap has to come first.
        new PointerSimulator().Tap(At(Widget(form.m_Bag1!, 0)));
        // Set before Delete, because the recorder answers inside Show and the outcome is settled
        // when Delete returns.
        w.Confirm.Yes = yes;
        form.Delete();
        Assert.Equal(new[] { BagController.DeleteQuestion }, w.Confirm.Asked);
        Assert.Equal(saved, BagWorld.Show(w.Bag.ItemsInBag1));

        // A later take never merges into the deleted stack, whose units would vanish with it.
        w.Bag.AddBagItem(501001, 30);
        w.Frames(1);
        // After a yes the 30 start a new stack; after a no they join the 80, giving 99 and 11.
        Assert.Equal(gone == 1 ? "501001:30" : "501001:99 501001:11", BagWorld.Show(w.Bag.ItemsInBag1));
        Assert.Equal(BagWorld.Show(w.Bag.ItemsInBag1), BagWorld.Slots(form.m_Bag1!));
        w.H.Close(form);
        w.Frames(1);
        Assert.Equal(gone == 1 ? "501001:30" : "501001:99 501001:11", BagWorld.Show(w.Bag.ItemsInBag1));
    }

    [Fact]
    public void What_is_picked_up_while_the_bag_is_open_survives_a_drag_and_the_close()
    {
        using var w = new BagWorld();
        BagWorld.Fill(w.Bag.ItemsInBag1, ItemState.InBag, "501003:7");
        var form = w.OpenBag();
        var bag = form.m_Bag1!;

        // A discarded stack lies on the ground only: picking up more of it starts a new stack.
        BagWorld.Fill(w.Bag.ItemsInBag1, ItemState.InBag, "");
        new PointerSimulator().Drag(At(Widget(bag, 0)), At(form.transform.Find("Out")!.gameObject));
        w.Bag.AddBagItem(501003, 2);
        w.Bag.AddBagItem(501001, 5);
        w.Frames(1);
        Assert.Equal("501001:5 501003:2", BagWorld.Slots(bag));
        // Still 7, so the 2 picked up later did not go into the stack on the ground.
        Assert.Equal(7, w.Pickups.Made[0].Data.Count);

        // Slot 9 is empty. Dragging there and closing must both keep the stacks that arrived after
        // the form opened.
        new PointerSimulator().Drag(At(Widget(bag, 1)), At(bag.SlotContainer!.GetChild(9).gameObject));
        w.H.Close(form);
        w.Frames(1);
        Assert.Equal("501001:5 501003:2", BagWorld.Show(w.Bag.ItemsInBag1));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_bag_screens_slow_the_game_only_while_open_and_close_when_the_hero_dies(int seed)
    {
        using var w = new BagWorld();
        // The seed fixes the sequence, so a failing run can be repeated.
        var rng = new System.Random(seed);
        for (int op = 0; op < 30; op++)
        {
            var id = rng.Next(2) == 0 ? UIFormId.InventoryForm : UIFormId.InventoryForm_Camp;
            var open = Game_.UI.GetUIForm(id);
            switch (rng.Next(4))
            {
                // When a guard does not hold, the switch falls to default and only a frame passes,
                // so a form is never opened twice or closed while absent.
                case 0 when open == null: Game_.UI.OpenUIForm(id, id == UIFormId.InventoryForm_Camp); break;
                case 1 when open != null: w.H.Close(open); break;
                case 2: Game_.Event.FireNow(this, HeroDeathEventArgs.Create()); break;
                default: w.Frames(1); break;
            }
            w.Frames(1);
            // Both forms can be open together, and each keeps its own hold, so the expected number
            // is 0, 1 or 2.
            int opened = (HudWorld.IsOpen(UIFormId.InventoryForm) ? 1 : 0) + (HudWorld.IsOpen(UIFormId.InventoryForm_Camp) ? 1 : 0);
            Assert.Equal(opened, Chaptercontroller.Instance.SlowHolds);
        }
        // Whatever the random steps left open, this last death must close it, and the holds and
        // time scale must return to normal.
        Game_.Event.FireNow(this, HeroDeathEventArgs.Create());
        w.Frames(2);
        Assert.False(HudWorld.IsOpen(UIFormId.InventoryForm));
        Assert.False(HudWorld.IsOpen(UIFormId.InventoryForm_Camp));
        Assert.Equal(0, Chaptercontroller.Instance.SlowHolds);
        Assert.Equal(1f, Time.timeScale);
    }
}
