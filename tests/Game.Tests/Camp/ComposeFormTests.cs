/*
 * Checks crafting from the recipe text to the finished product. The crafting tests build a
 * BenchWorld, stock it with Hold, open the form, start a row through Make and step frames until
 * its bar has had time to fill, then compare counts, notices and logs. Stock must be held before
 * Make, which fails when the make button is off. Count gives a pair, the bag first and the
 * depository second. Recipe parsing and material consumption are also tested on their own, without
 * the form.
 */
using Ashveil.Engine;

namespace Ashveil.Tests.Camp;

/// <summary>The crafting bench: recipe order and materials, making by pointer, where the product goes, and what guards a compose.</summary>
public class ComposeFormTests
{
    /// <summary>
    /// Without a compose argument the world has three recipes: row 1 turns 2 cloth into 2 bandages,
    /// row 2 makes the kit and row 3 the clamp trap.
    /// </summary>
    const int Bandage = 401003, Kit = 401005, Clamp = 502001, Wood = 501001, Cloth = 501003, Parts = 501004, Scrap = 501005;

    /// <summary>
    /// Single throws when the recipe was left out or listed twice, so a lookup also proves there is
    /// exactly one such row.
    /// </summary>
    static ComposeItem Row(ComposeForm form, int id) => form.Items.Single(i => i.Table!.Id == id);

    /// <summary>Selects the row and presses make, as a player does.</summary>
    static void Make(BenchWorld w, ComposeForm form, ComposeItem row)
    {
        // Selecting comes first because the button acts on CurrentItem. The button must be on
        // before the press and off right after it, so this helper only suits a row that has its
        // materials and is not filling yet.
        w.Tap(row.gameObject);
        Assert.Same(row, form.CurrentItem);
        Assert.True(form.MakeButton!.interactable);
        w.Tap(form.MakeButton.gameObject);
        Assert.False(form.MakeButton.interactable);
    }

    [Fact]
    public void Rows_come_in_show_order_with_their_materials_and_damaged_recipes_are_left_out()
    {
        using var w = new BenchWorld(compose: new[]
        {
            "7\t[401003,2]\t5001,2;5002,1\t\t10\t100\t1",
            "8\t[401005,1]\t501001,3;\t\t1\t100\t1",       // trailing ";"
            "9\t[401003]\t501001,1\t\t5\t100\t1",           // no count for the product
            "10\t[401003,1]\tx,1;;501001\t\t2\t100\t1",      // nothing usable
        });
        var form = w.OpenCompose();
        // Row 8 comes before row 7, as their fifth columns (1 and 10) order them and not as the
        // lines do. Rows 9 and 10 are dropped whole, while the stray ";" of row 8 costs only a log
        // line.
        Assert.Equal(new[] { 8, 7 }, form.Items.Select(i => i.Table!.Id));
        Assert.Equal(new[] { (5001, 2), (5002, 1) }, Row(form, 7).CurrentRaws.Select(r => (r.Item!.ItemID, r.Need)));
        Assert.Equal(new[] { (Wood, 3) }, Row(form, 8).CurrentRaws.Select(r => (r.Item!.ItemID, r.Need)));
        Assert.Equal((Bandage, 2), (Row(form, 7).CurrentTarget!.Item!.ItemID, Row(form, 7).CurrentTarget!.Item!.Count));
        Assert.True(w.Logged("Compose 9: ItemID"));
        Assert.True(w.Logged("Compose 10: Raw"));
        Assert.True(w.Logged("material '' of Raw '501001,3;'"));
        Assert.False(form.Describe!.gameObject.activeSelf);
    }

    /// <summary>
    /// A damaged pair is dropped alone and its neighbours stay: "5001;5002,1" still gives 5002:1.
    /// Three parts, a fractional id, and a zero or negative count all count as damage; a space
    /// after the comma does not.
    /// </summary>
    [Theory]
    [InlineData("5001,2;5002,1", "5001:2 5002:1")]
    [InlineData("5001, 2", "5001:2")]
    [InlineData("5001,2;", "5001:2")]
    [InlineData("5001;5002,1", "5002:1")]
    [InlineData("5001,2,3;1.5,2;5003,0;5004,-1", "")]
    [InlineData("", "")]
    public void A_raw_text_reads_its_id_count_pairs_and_skips_damaged_ones(string raw, string pairs)
        => Assert.Equal(pairs, string.Join(" ", ComposeItem.ParseRaw(1, raw).Select(p => $"{p.Id}:{p.Count}")));

    /// <summary>
    /// First case: 5 needed with 3 in the bag empties the bag and takes 2 of the depository's 10,
    /// leaving 8. Third case: 6 in the bag cover all 5, so the depository keeps its 1.
    /// </summary>
    [Theory]
    [InlineData(3, 10, 5, 0, 8)]
    [InlineData(1, 10, 4, 0, 7)]
    [InlineData(6, 1, 5, 1, 1)]
    [InlineData(0, 5, 5, 0, 0)]
    public void Materials_come_from_the_bag_first_and_the_rest_from_the_depository(int bag, int depository, int need, int bagAfter, int depositoryAfter)
    {
        using var w = new BenchWorld();
        w.Hold(bag > 0 ? $"{Cloth}:{bag}" : "", depository > 0 ? $"{Cloth}:{depository}" : "");
        Assert.Equal(need, w.Bag.ConsumeItem(Cloth, need));
        Assert.Equal((bagAfter, depositoryAfter), w.Count(Cloth));
    }

    [Fact]
    public void Making_fills_the_bar_then_composes_into_the_bag_and_a_filling_row_keeps_make_off()
    {
        using var w = new BenchWorld();
        w.Hold($"{Cloth}:1", $"{Cloth}:10");
        var form = w.OpenCompose();
        Assert.Equal(new[] { 1, 2, 3 }, form.Items.Select(i => i.Table!.Id));
        var bandages = Row(form, 1);
        Make(w, form, bandages);
        Assert.True(form.Describe!.gameObject.activeSelf);
        Assert.Equal(BenchWorld.Text(4010031), form.Describe.itemName!.text);

        w.Frames(60);                      // a second of two
        Assert.InRange(bandages.Fill!.fillAmount, 0.1f, 0.95f);
        // This tap must not restart the bar: the 70 frames still to come are too few for a fresh
        // two-second fill, but bring the first one to 130 frames, past its 120.
        w.Tap(bandages.gameObject);        // the same row again while it fills
        Assert.False(form.MakeButton!.interactable);
        w.Tap(form.MakeButton.gameObject);
        w.Frames(70);

        Assert.Equal((2, 0), w.Count(Bandage));
        // Two cloth are spent, one from the bag and one from the depository. The 9 left cover
        // another round, which is why make comes on again below.
        Assert.Equal((0, 9), w.Count(Cloth));
        Assert.Equal(new[] { BenchWorld.Text(CampTexts.Composed) }, w.Toasts.Notices);
        Assert.Equal(0f, bandages.Fill.fillAmount);
        Assert.True(form.MakeButton.interactable);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void The_product_goes_to_the_bag_or_the_depository_and_without_room_nothing_is_spent(bool bagFull, bool depositoryFull)
    {
        using var w = new BenchWorld();
        // Stacks of wood fill the places; the cloth the recipe needs lies in the depository.
        w.Hold(bagFull ? string.Join(" ", Enumerable.Repeat($"{Wood}:99", 15)) : "");
        // These stacks and the cloth held next leave no place free. Spending both cloth would
        // empty their own place, yet the expected result is a refusal, so room is judged with the
        // materials still lying there.
        if (depositoryFull) w.Hold("", string.Join(" ", Enumerable.Repeat($"{Wood}:99", 149)));
        w.Hold("", $"{Cloth}:2");
        var form = w.OpenCompose();
        Make(w, form, Row(form, 1));
        w.Frames(130);

        var name = BenchWorld.Text(4010031);
        if (depositoryFull)
        {
            Assert.Equal(new[] { string.Format(BenchWorld.Text(CampTexts.NoRoom), name) }, w.Toasts.Notices);
            Assert.Equal((0, 2), w.Count(Cloth));
            Assert.Equal((0, 0), w.Count(Bandage));
            return;
        }
        Assert.Equal(new[] { BenchWorld.Text(CampTexts.Composed) }, w.Toasts.Notices);
        Assert.Equal((0, 0), w.Count(Cloth));
        // With a full bag both bandages land in the depository; they are not split or lost.
        Assert.Equal(bagFull ? (0, 2) : (2, 0), w.Count(Bandage));
    }

    /// <summary>
    /// A product the bag refuses although its room was checked (a recipe making none of it): the materials come
    /// back where they were taken, and no success is announced.
    /// </summary>
    [Fact]
    public void A_product_refused_after_its_room_was_checked_gives_the_materials_back()
    {
        // The recipe makes 0 bandages from 3 cloth. Taking them leaves (0, 3) of the (1, 5) held;
        // giving back must restore (1, 5), whereas returning everything to the bag would show (3,
        // 3).
        using var w = new BenchWorld(compose: new[] { "7\t[401003,0]\t501003,3\t\t1\t100\t1" });
        w.Hold($"{Cloth}:1", $"{Cloth}:5");
        var form = w.OpenCompose();
        Make(w, form, Row(form, 7));
        w.Frames(90);

        Assert.Equal((1, 5), w.Count(Cloth));
        Assert.Equal((0, 0), w.Count(Bandage));
        Assert.Empty(w.Toasts.Notices);
        Assert.True(w.Logged("Compose 7: the product 401003 was refused after its room was checked; the materials are given back."));
    }

    [Fact]
    public void Two_recipes_filling_on_one_material_compose_only_while_it_lasts()
    {
        using var w = new BenchWorld();
        // Scrap for one of them: the kit (3 s) takes it before the clamp trap (4 s) is done.
        w.Hold($"{Scrap}:2 {Wood}:3 {Parts}:1");
        var form = w.OpenCompose();
        // Starting a bar reserves nothing: the second Make still finds its button on, and the
        // materials are taken only when a bar is done. The slower row is started first so that
        // finishing order, not starting order, decides.
        Make(w, form, Row(form, 3));
        Make(w, form, Row(form, 2));
        w.Frames(260);

        Assert.Equal((1, 0), w.Count(Kit));
        Assert.Equal((0, 0), w.Count(Clamp));
        // The kit used one of the two scrap. The clamp trap takes nothing when it falls short, so
        // the other scrap and the parts remain, and its failure is logged without a second notice.
        Assert.Equal((1, 0), w.Count(Scrap));
        Assert.Equal((1, 0), w.Count(Parts));
        Assert.Single(w.Toasts.Notices);
        Assert.True(w.Logged("Compose 3: materials are short"));
    }

    [Fact]
    public void Closing_the_bench_while_a_bar_fills_composes_nothing()
    {
        using var w = new BenchWorld();
        w.Hold($"{Cloth}:2");
        var form = w.OpenCompose();
        Make(w, form, Row(form, 1));
        w.Frames(30);
        w.H.Close(form);
        // Far longer than the rest of the two-second bar, so a fill that outlived the form would
        // show up in the counts.
        w.Frames(200);
        Assert.Equal((2, 0), w.Count(Cloth));
        Assert.Equal((0, 0), w.Count(Bandage));
        Assert.Empty(w.Toasts.Notices);

        // Open again: the rows are new and make again.
        form = w.OpenCompose();
        Assert.Equal(3, form.Items.Count);
        Make(w, form, Row(form, 1));
        w.Frames(130);
        Assert.Equal((2, 0), w.Count(Bandage));
    }
}
