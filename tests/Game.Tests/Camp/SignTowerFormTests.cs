/*
 * Drives the two sign tower screens and the hit points that built parts give, against the shipped
 * tables and form templates or a small table compiled in the test. World prepares the services,
 * tables, camp save module and forms, after which a test opens a form, taps it through a simulated
 * pointer, and reads back the form, the bag and the camp data. Parts and Costs flatten slots and
 * cost lists into short strings, so one comparison covers content and order. Bag and camp data are
 * mostly set before the form opens; where they change later, the test refreshes the form or steps
 * frames.
 */
using Ashveil.Engine;
using Ashveil.Tests.DataTables;
using Ashveil.Tests.Services;
using Ashveil.Tests.UI;
using Ashveil.Tests.UI.Bag;

namespace Ashveil.Tests.Camp;

/// <summary>The sign tower's honeycomb screen and the menu's second tower screen, on their shipped templates.</summary>
public class SignTowerFormTests
{
    /// <summary>
    /// With no argument the shipped SignTower table is loaded; given bytes take its place, while
    /// SignTower2 is the shipped one in both cases. The caller disposes the returned world.
    /// </summary>
    static BagWorld World(byte[]? signTower = null)
    {
        var w = new BagWorld();
        if (signTower != null) w.H.S.PutTable("SignTower", signTower);
        else w.H.S.LoadTable("SignTower");
        w.H.S.LoadTable("SignTower2");
        w.H.S.Save.RegistDataModule<CampDataModule>();
        foreach (var name in new[] { "SignTowerForm", "SignTower2Form" })
            w.H.S.Resources.Add(AssetUtility.FormPath(name), HudWorld.Shipped(name));
        return w;
    }

    static byte[] Rows(params (int Id, int Row, int Col, string Cost)[] rows) => Rows(rows, "");

    /// <summary>
    /// All rows share the one effect text, since the tests that read effects need a single row.
    /// Names and descriptions are plain words here, not the text ids the shipped rows carry.
    /// </summary>
    static byte[] Rows((int Id, int Row, int Col, string Cost)[] rows, string effect)
        => TableRows.Compile("SignTower", rows.Select(r => ((int?)null, TableRows.Cells(
            "Id", r.Id.ToString(), "Name", "Part " + r.Id, "Des", "About " + r.Id, "Row", r.Row.ToString(), "Col", r.Col.ToString(),
            "Icon", "SignTower_1", "Effect", effect, "Cost", r.Cost))).ToArray());

    /// <summary>
    /// Gives "slot:part id" for the filled slots in slot order, so "0:1 21:6" means part 1 in slot
    /// 0 and part 6 in slot 21. Only a slot's first child is read.
    /// </summary>
    static string Parts(SignTowerForm form) => string.Join(" ", form.Slots.Select((s, i) =>
        s.transform.childCount > 0 ? $"{i}:{s.transform.GetChild(0).GetComponent<SignTowerItem>()!.Table!.Id}" : null).Where(p => p != null));

    static string Costs(SignTowerItem item) => Costs(item.CurrentRaws);

    static string Costs(IEnumerable<RawItem> raws) => string.Join(" ", raws.Select(r => $"{r.Item!.ItemID}:{r.Need}"));

    static string Format(int id, object a, object? b = null) => string.Format(System.Globalization.CultureInfo.InvariantCulture, BenchWorld.Text(id), a, b);

    static SignTowerItem Part(SignTowerForm form, int id) => form.Items.First(i => i.Table!.Id == id);

    /// <summary>
    /// The tap lands on the object's place on the screen, so the object must be laid out and
    /// uncovered; tests step a frame or two first where that matters.
    /// </summary>
    static void Tap(GameObject go) => new PointerSimulator().Tap(PointerSimulator.ScreenPointOf(go));

    /// <summary>
    /// Odd rows hold six places and even rows five, so two rows take eleven: row 3 starts at 11 and
    /// its column 6 is 16. The result is not held to the form's 22 slots: row 5, column 1 gives 22,
    /// one past the last, so a caller must still compare it with the slot count. A row or column
    /// outside the pattern gives -1.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0)]
    [InlineData(1, 6, 5)]
    [InlineData(2, 1, 6)]
    [InlineData(2, 5, 10)]
    [InlineData(3, 6, 16)]
    [InlineData(4, 1, 17)]
    [InlineData(4, 5, 21)]
    [InlineData(5, 1, 22)]
    [InlineData(2, 6, -1)]   // a short row has five
    [InlineData(1, 7, -1)]
    [InlineData(0, 1, -1)]
    [InlineData(1, 0, -1)]
    public void A_row_and_column_name_their_slot_of_the_six_five_honeycomb(int row, int col, int slot)
        => Assert.Equal(slot, SignTowerForm.FindSlotIndex(row, col));

    [Fact]
    public void The_shipped_parts_sit_in_their_slots_with_icon_and_hidden_costs_and_a_reopen_shows_each_once()
    {
        using var w = World();
        var form = w.H.Open<SignTowerForm>(UIFormId.SignTowerForm);
        Assert.Equal(22, form.Slots.Count);
        Assert.Equal("0:1 2:2 7:3 16:4 19:5", Parts(form));
        Assert.Equal("501005:5 501004:2", Costs(Part(form, 1)));
        Assert.All(form.Items, i => Assert.NotEmpty(i.CurrentRaws));
        // Costs are created with the parts when the form opens, but wait under RawCache until
        // their part is selected.
        Assert.All(form.Items.SelectMany(i => i.CurrentRaws), r => Assert.Same(form.RawCache, r.transform.parent));
        Assert.Contains(w.H.S.Resources.Requests, r => r.Asset == AssetUtility.GetIconPath("SignTower", "SignTower_4"));
        Assert.False(form.UpgradeBtn!.interactable);
        Assert.False(form.Describe!.gameObject.activeSelf);

        // A slot is seen only while it holds a part, and the group is written only when that changes.
        w.H.Frames(1);
        Assert.Equal(new[] { 1f, 0f }, new[] { form.Slots[0].CanvasGroup!.alpha, form.Slots[1].CanvasGroup!.alpha });
        // A value the form would not choose itself serves as a marker: if the group were written
        // every frame, 0.5 would be gone after the next one.
        form.Slots[1].CanvasGroup!.alpha = 0.5f;
        w.H.Frames(1);
        Assert.Equal(0.5f, form.Slots[1].CanvasGroup!.alpha);

        w.H.Close(form);
        w.H.Frames(2);
        // Parts left behind by the close would show up twice, or in a taken slot, at the next
        // opening.
        Assert.All(form.Slots, s => Assert.Equal(0, s.transform.childCount));
        form = w.H.Open<SignTowerForm>(UIFormId.SignTowerForm);
        Assert.Equal("0:1 2:2 7:3 16:4 19:5", Parts(form));
    }

    [Fact]
    public void Rows_outside_the_honeycomb_or_on_a_taken_slot_and_malformed_cost_pairs_are_skipped_by_id()
    {
        // Part 1 takes slot 0 and part 2 asks for the same one; part 3 wants a sixth place in a
        // row of five, part 4 a row past the last slot, part 5 row 0. Part 6 fits in slot 21, but
        // four of its six cost pairs are bad: no comma, no count, a count that is not a number,
        // and a count of zero.
        using var w = World(Rows((1, 1, 1, "501001,2"), (2, 1, 1, "501001,2"), (3, 2, 6, ""), (4, 9, 1, ""), (5, 0, 3, ""),
            (6, 4, 5, "501005,5;junk;501004;501003,x;501001,0;501001,2")));
        var form = w.H.Open<SignTowerForm>(UIFormId.SignTowerForm);
        Assert.Equal("0:1 21:6", Parts(form));
        // A bad pair costs only itself: the two good ones around it stay, in their written order.
        Assert.Equal("501005:5 501001:2", Costs(Part(form, 6)));
        var warnings = w.H.Problems.Where(p => p.StartsWith("SignTower ")).ToList();
        foreach (int id in new[] { 2, 3, 4, 5 }) Assert.Single(warnings, p => p.StartsWith($"SignTower {id}:"));
        // One warning for each bad pair, while a refused row is warned of once as a whole.
        Assert.Equal(4, warnings.Count(p => p.StartsWith("SignTower 6:")));
    }

    [Theory]
    // bag, upgradable, owned → button, costs shown, their colours
    [InlineData("", false, false, false, true, "red red")]
    [InlineData("501005:5 501004:2", false, false, false, true, "white white")]
    [InlineData("501005:4 501004:2", true, false, false, true, "red white")]
    [InlineData("501005:5 501004:2", true, false, true, true, "white white")]
    [InlineData("501005:5 501004:2", true, true, false, false, "white white")]
    public void Selecting_a_part_describes_it_and_shows_its_costs_and_the_button_needs_every_cost_unowned_and_upgradable(
        string bag, bool canUpgrade, bool owned, bool button, bool shown, string colours)
    {
        using var w = World();
        BagWorld.Fill(w.Bag.ItemsInBag1, ItemState.InBag, bag);
        var form = w.H.Open<SignTowerForm>(UIFormId.SignTowerForm);
        w.H.Frames(2);   // icons and slot groups
        var part = Part(form, 1);
        // Both flags are forced after opening, so each case sets them apart from what the save and
        // the tower's level would give. Only the fourth case has every cost, may upgrade and is
        // not owned, and only there is the button on.
        part.CanUpgrade = canUpgrade;
        part.SetHas(owned);

        Tap(part.gameObject);
        Assert.Same(part, form.CurrentItem);
        Assert.True(part.Select!.activeSelf);
        Assert.Equal(button, form.UpgradeBtn!.interactable);
        Assert.True(form.Describe!.gameObject.activeSelf);
        Assert.Equal(GameServices.Texts.GetText(9800610), form.Describe.itemName!.text);
        Assert.Equal(GameServices.Texts.GetText(9800611), form.Describe.des!.text);
        Assert.Same(part.Icon!.sprite, form.Describe.icon!.sprite);
        // An owned part lists nothing in the container, yet its cost items still exist and keep
        // their colours, which is why the colours are read from CurrentRaws.
        Assert.Equal(shown ? 2 : 0, form.RawContainer!.childCount);
        // The colour is read from the markup inside the count's text; red marks a cost the bag
        // cannot cover, as with 4 held of 5.
        Assert.Equal(colours, string.Join(" ", part.CurrentRaws.Select(r => r.Count!.text.Contains("red") ? "red" : "white")));
    }

    [Fact]
    public void A_second_selection_takes_the_first_parts_costs_back_and_shows_its_own()
    {
        using var w = World();
        var form = w.H.Open<SignTowerForm>(UIFormId.SignTowerForm);
        w.H.Frames(2);
        var first = Part(form, 1);
        var second = Part(form, 4);
        Tap(first.gameObject);
        Tap(second.gameObject);
        Assert.Same(second, form.CurrentItem);
        Assert.False(first.Select!.activeSelf);
        // Cost items are moved between cache and container rather than made again, so the first
        // part's must be back before its next selection.
        Assert.All(first.CurrentRaws, r => Assert.Same(form.RawCache, r.transform.parent));
        // Compares the very objects and their order, which also proves that none of the first
        // part's costs stayed in the container.
        Assert.Equal(second.CurrentRaws, Enumerable.Range(0, form.RawContainer!.childCount).Select(i => form.RawContainer.GetChild(i).GetComponent<RawItem>()));
        Assert.Equal(GameServices.Texts.GetText(9800616), form.Describe!.itemName!.text);

        // Tapping the chosen part again lets it go: nothing is described and the button is off.
        Tap(second.gameObject);
        Assert.Null(form.CurrentItem);
        Assert.False(form.Describe.gameObject.activeSelf);
        Assert.Equal(0, form.RawContainer.childCount);
    }

    /// <summary>Up to the top level: each level's costs listed, the button on only with them all at hand, the raise spending them.</summary>
    [Fact]
    public void The_second_tower_screen_raises_the_tower_one_row_at_a_time_spending_that_rows_costs()
    {
        using var w = World();
        var camp = w.H.S.Save.GetDataModule<CampDataModule>()!;
        // Enough for both raises of these two items: 40 - 12 - 20 leaves 8, and 27 - 10 - 16
        // leaves 1.
        w.Bag.AddBagItem(501001, 40);
        w.Bag.AddBagItem(501004, 27);
        var form = w.H.Open<SignTower2Form>(UIFormId.SignTower2Form);
        Assert.Equal("501001:12 501004:10", Costs(form.CurrentRaws));
        Assert.Equal(Format(SignTower2Form.NextLevelText, 1, 2), form.Info!.text);
        Assert.True(form.UpgradeButton!.interactable);

        Tap(form.UpgradeButton.gameObject);
        Assert.Equal(2, camp.GetSignTowerLevel());
        Assert.Equal((28, 17), (w.Bag.GetBag1ItemCount(501001), w.Bag.GetBag1ItemCount(501004)));
        // The next row wants scrap too, which the bag lacks.
        Assert.Equal("501001:20 501004:16 501005:12", Costs(form.CurrentRaws));
        // Three children, not five: the first row's two entries are gone by the time the next
        // row's are listed.
        Assert.Equal(3, form.SlotContainer!.childCount);
        Assert.False(form.UpgradeButton.interactable);
        // A tap on the disabled button must neither raise the tower nor spend the items that are
        // at hand.
        Tap(form.UpgradeButton.gameObject);
        Assert.Equal(2, camp.GetSignTowerLevel());
        Assert.Equal(28, w.Bag.GetBag1ItemCount(501001));

        w.Bag.AddBagItem(501005, 12);
        // The button was last set while scrap was missing, so it has to read the bag again before
        // the tap can count.
        form.RefreshButton();
        Tap(form.UpgradeButton.gameObject);
        Assert.Equal(3, camp.GetSignTowerLevel());
        Assert.Equal((8, 1, 0), (w.Bag.GetBag1ItemCount(501001), w.Bag.GetBag1ItemCount(501004), w.Bag.GetBag1ItemCount(501005)));
        // No row follows the top level, so there are no costs, and an empty list turns the button
        // off instead of counting as paid.
        Assert.Empty(form.CurrentRaws);
        Assert.Equal(BenchWorld.Text(SignTower2Form.TopLevelText), form.Info.text);
        Assert.False(form.UpgradeButton.interactable);
    }

    [Fact]
    public void The_second_tower_screens_refresh_clears_the_list_before_the_button_is_set_at_the_frames_end()
    {
        using var w = World();
        w.Bag.AddBagItem(501001, 12);
        w.Bag.AddBagItem(501004, 10);
        var form = w.H.Open<SignTower2Form>(UIFormId.SignTower2Form);
        Assert.True(form.UpgradeButton!.interactable);

        // Refresh empties CurrentRaws at once but leaves the button as it was; until the frame
        // ends, an enabled button can stand beside an empty list.
        form.Refresh();
        Assert.Empty(form.CurrentRaws);
        Assert.True(form.UpgradeButton.interactable);
        w.H.Frames(1);
        Assert.Equal(0, form.SlotContainer!.childCount);
        // The bag still holds both costs, so it is the empty list that switches the button off,
        // not a shortage.
        Assert.False(form.UpgradeButton.interactable);
    }

    /// <summary>The honeycomb's upgrade, confirmed: a part is built once, at its tower level, with its costs at hand, and only then spent.</summary>
    [Theory]
    // part, tower level, already built, bag → built, bag after
    [InlineData(1, 1, false, "501005:5 501004:2", true, "")]
    [InlineData(1, 1, false, "501005:6 501004:3 501001:1", true, "501001:1 501004:1 501005:1")]
    [InlineData(1, 1, false, "501005:4 501004:2", false, "501004:2 501005:4")]
    [InlineData(1, 1, true, "501005:5 501004:2", false, "501004:2 501005:5")]
    [InlineData(4, 1, false, "501004:3 501001:4", false, "501001:4 501004:3")]   // a part of level 2 on a tower of level 1
    [InlineData(4, 2, false, "501004:3 501001:4", true, "")]
    public void A_part_is_built_once_at_its_tower_level_with_its_costs_at_hand(int id, int towerLevel, bool built, string bag, bool builds, string left)
    {
        using var w = World();
        var camp = w.H.S.Save.GetDataModule<CampDataModule>()!;
        // Level and built parts are written before the form opens, so its parts are created with
        // the right marks.
        camp.Data.SignTowerLevel = towerLevel;
        if (built) camp.AddSignTowerPart(id);
        BagWorld.Fill(w.Bag.ItemsInBag1, ItemState.InBag, bag);
        var form = w.H.Open<SignTowerForm>(UIFormId.SignTowerForm);
        w.H.Frames(2);
        var part = Part(form, id);
        Assert.Equal(built, part.HasThis);
        Assert.Equal(built, part.Has!.activeSelf);
        Assert.Equal(builds, part.Can!.activeSelf);

        Tap(part.gameObject);
        Assert.Equal(builds, form.UpgradeBtn!.interactable);
        // The level notice is added to the description only for an unbuilt part above the tower's
        // level, here part 4 on level 1.
        Assert.Equal(!built && id == 4 && towerLevel < 2, form.Describe!.des!.text.Contains(Format(SignTowerForm.NeedsLevelText, 2)));
        // The confirm is asked for even when a stale button let it through.
        form.OpenConfirm();
        w.H.Frames(1);
        // Cases that must not build reach this tap too, so accepting has to check level, ownership
        // and costs again by itself.
        Tap(form.Confirm!.transform.Find("Card/YesBtn")!.gameObject);
        Assert.False(form.Confirm.activeSelf);

        Assert.Equal(built || builds, part.HasThis);
        Assert.Equal(built || builds, camp.HasSignTowerPart(id));
        // Sorted by item id, so the expected text does not depend on bag order. An item spent down
        // to nothing leaves the bag altogether, hence the empty string for an exact payment.
        Assert.Equal(left, string.Join(" ", w.Bag.ItemsInBag1.OrderBy(i => i.ItemID).Select(i => $"{i.ItemID}:{i.Count}")));
        Assert.False(form.UpgradeBtn.interactable);
        // A built part keeps its costs out of sight; one still to build shows them.
        Assert.Equal(built || builds ? 0 : 2, form.RawContainer!.childCount);
    }

    /// <summary>The tower's extra hit points: each built part once, a part the table lacks nothing.</summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("1", 300)]
    [InlineData("1 3", 550)]
    [InlineData("1 1 3", 550)]
    [InlineData("3 99", 250)]
    public void The_built_parts_add_their_hit_points_to_the_tower_once_each(string built, int hp)
    {
        using var w = World();
        var camp = w.H.S.Save.GetDataModule<CampDataModule>()!;
        // Written straight into the saved list, so that a repeated part and an id without a row
        // can stand in it. "1 1 3" gives 300 + 250 = 550, and 99 adds nothing.
        camp.Data.SignTowerParts.AddRange(built.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse));
        Assert.Equal(hp, SignTowerStrength.ExtraHitPoints());
    }

    /// <summary>
    /// Terms are split at semicolons, and case and spaces do not matter: "hp + 120; Hp+30" gives
    /// 150. An unknown name, a value that is no number and a negative one are warned of and add
    /// nothing, while good terms beside them still count. Two terms of 2,000,000,000 pass the range
    /// of an int together, so the sum is held at the maximum, without a warning.
    /// </summary>
    [Theory]
    [InlineData("Hp+300", 300, false)]
    [InlineData("hp + 120; Hp+30", 150, false)]
    [InlineData("", 0, false)]
    [InlineData("Speed+3", 0, true)]
    [InlineData("Hp+x;Hp+5", 5, true)]
    [InlineData("Hp+-40", 0, true)]
    [InlineData("Hp+2000000000;Hp+2000000000", SignTowerStrength.MaxExtraHitPoints, false)]
    public void A_parts_effect_names_the_hit_points_it_adds_and_a_term_it_cannot_read_adds_nothing(string effect, int hp, bool warned)
    {
        using var w = World(Rows(new[] { (77, 1, 1, "501001,1") }, effect));
        var row = Game.DataTable.GetDataTable<DataTable_SignTower>()!.GetDataRow(77)!;
        Assert.Equal(hp, SignTowerStrength.HitPointsOf(row));
        Assert.Equal(warned, w.H.Problems.Any(p => p.StartsWith("SignTower 77: the effect")));
    }

    [Fact]
    public void Every_shipped_part_names_texts_in_four_languages_an_icon_that_ships_and_costs_of_known_items()
    {
        using var w = World();
        var texts = Game.DataTable.GetDataTable<DataTable_Language>()!;
        var items = Game.DataTable.GetDataTable<DataTable_Item>()!;
        var rows = Game.DataTable.GetDataTable<DataTable_SignTower>()!.ToList();
        Assert.Equal(5, rows.Count);
        foreach (var row in rows)
        {
            // In shipped rows, name and description are text ids written as digits; anything else
            // makes the parse throw and the test fail.
            foreach (var id in new[] { int.Parse(row.Name), int.Parse(row.Des) })
            {
                var t = texts.GetDataRow(id)!;
                Assert.All(new[] { t.English, t.ChineseTraditional, t.ChineseSimplified, t.Spanish }, Assert.NotEmpty);
            }
            Assert.True(File.Exists(Path.Combine(RepoPaths.Root, AssetUtility.GetIconPath("SignTower", row.Icon))), row.Icon);
            // Stricter than the form, which skips a malformed pair: here a bad pair, or an empty
            // cost, fails the test before it ships.
            foreach (var pair in row.Cost.Split(';'))
                Assert.NotNull(items.GetDataRow(int.Parse(pair.Split(',')[0])));
        }
    }
}
