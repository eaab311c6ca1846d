/*
 * Moves equipment between the worn list and the bag's storage through the workshop's popup, and
 * checks that the model and the page agree afterwards. Tests fill w.Worn and w.Bag first and then
 * open the workshop, with OpenEquipPage switching to the equipment tab where needed. PutOn and the
 * take-off taps then act on the popup that the tapped entry or slot opened. Records are mostly
 * compared by reference, since a piece carries its own endurance and must move as the same object.
 */
using System.Globalization;
using Ashveil.Engine;

namespace Ashveil.Tests.Camp;

/// <summary>The workshop's equipment page: putting stored pieces on and taking worn ones off through the popup.</summary>
public class EquipmentPageTests
{
    const int HelmetA = 703001, PaddedHelmet = 703006, Vest = 703002;

    static WorkshopForm OpenEquipPage(BenchWorld w)
    {
        var form = w.OpenWorkshop();
        // The tab is found by its tag, not its place in the group. The checks after the tap make
        // sure the page really switched, so a later failure is not a tab problem.
        w.Tap(form.m_TabGroup!.Tabs.Single(t => t.m_Tag == WorkshopForm.EquipTab).gameObject);
        Assert.True(form.transform.Find("Card/EquipPage")!.gameObject.activeSelf);
        Assert.False(form.transform.Find("Card/WorkShopPage")!.gameObject.activeSelf);
        Assert.True(form.m_TabGroup.Tabs.Single(t => t.m_Tag == WorkshopForm.EquipTab).transform.Find("TabNode/Open")!.gameObject.activeSelf);
        return form;
    }

    static void PutOn(BenchWorld w, WorkshopForm form, EquipData record)
    {
        // Matched by reference because two stored pieces can share an EquipID. The entry must
        // already be listed, or Single throws.
        w.Tap(form.m_EquipItems!.Entries().Single(e => ReferenceEquals(e.Data, record)).gameObject);
        Assert.True(form.m_Pop!.OnBtn!.gameObject.activeSelf);
        Assert.False(form.m_Pop.OffBtn!.gameObject.activeSelf);
        w.Tap(form.m_Pop.OnBtn.gameObject);
        Assert.False(form.m_Pop.gameObject.activeSelf);
    }

    /// <summary>
    /// Ids in the order the page lists them, so comparing with storage checks the order too.
    /// </summary>
    static int[] Listed(WorkshopForm form) => form.m_EquipItems!.Entries().Select(e => e.Data!.EquipID).ToArray();

    [Theory]
    [InlineData(new[] { Vest }, PaddedHelmet, new[] { Vest }, new int[0])]          // a free position: nothing comes back
    [InlineData(new[] { HelmetA, Vest }, PaddedHelmet, new[] { Vest }, new[] { HelmetA })] // a taken one: the old piece is stored
    public void Putting_on_wears_the_piece_and_stores_what_it_replaced_keeping_the_total(int[] worn, int pieceId, int[] othersWorn, int[] storedAfter)
    {
        using var w = new BenchWorld();
        foreach (int id in worn) w.Worn.Add(EquipData.CreateNew(id));
        var piece = w.Bag.AddEquipItem(pieceId);
        var form = OpenEquipPage(w);
        // Taken before the swap. In the second case 2 worn and 1 stored make 3; afterwards the
        // padded helmet and vest are worn and the old helmet is stored, again 3.
        int total = w.Worn.Count + w.Bag.EquipItems.Count;

        PutOn(w, form, piece);
        Assert.Contains(piece, w.Worn);
        Assert.Equal(othersWorn, w.Worn.Where(e => !ReferenceEquals(e, piece)).Select(e => e.EquipID));
        Assert.Equal(storedAfter, w.Bag.EquipItems.Select(e => e.EquipID));
        Assert.Equal(storedAfter, Listed(form));
        Assert.Equal(total, w.Worn.Count + w.Bag.EquipItems.Count);
        // Pos counts from 1 and the slot list from 0, hence the minus one.
        Assert.Same(piece, form.m_Equips!.Items[piece.Table!.Pos - 1].Data);
    }

    [Fact]
    public void Taking_off_and_putting_on_again_leaves_the_worn_equipment_as_it_was()
    {
        using var w = new BenchWorld();
        var worn = EquipData.CreateNew(HelmetA);
        // A fractional endurance separates the two displays: the text cuts 37.9 down to 37, where
        // rounding would give 38, while the bar keeps the exact share, 37.9 / 100 = 0.379.
        worn.Endure = 37.9f;
        worn.Warning = 2;
        w.Worn.Add(worn);
        var form = OpenEquipPage(w);
        var slot = form.m_Equips!.Items[0];
        Assert.Same(worn, slot.Data);

        w.Tap(slot.gameObject);
        var pop = form.m_Pop!;
        Assert.True(pop.OffBtn!.gameObject.activeSelf);
        Assert.False(pop.OnBtn!.gameObject.activeSelf);
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, BenchWorld.Text(CampTexts.EnduranceFormat), 37, 100), pop.Durability!.text);
        Assert.Equal(pop.Endure!.m_Color2, pop.Endure.m_Image!.color);
        Assert.Equal(0.379f, pop.Endure.m_Image.fillAmount, 3);
        w.Tap(pop.OffBtn.gameObject);
        Assert.Empty(w.Worn);
        // Same record, not an equal one: a piece created anew from its id would lose the endurance
        // and warning set above.
        Assert.Same(worn, Assert.Single(w.Bag.EquipItems));
        Assert.Null(slot.Data);

        PutOn(w, form, worn);
        Assert.Same(worn, Assert.Single(w.Worn));
        Assert.Empty(w.Bag.EquipItems);
        Assert.Empty(Listed(form));
    }

    /// <summary>
    /// A worn piece is taken off from either page of the workshop, and from the hero-team panel's slot while the
    /// workshop is open: the popup offers take-off, and its button stores and lists the piece.
    /// </summary>
    [Theory]
    [InlineData("making")]
    [InlineData("equip")]
    [InlineData("team")]
    public void A_worn_piece_is_taken_off_wherever_the_workshop_shows_it(string where)
    {
        using var w = new BenchWorld();
        var worn = EquipData.CreateNew(HelmetA);
        w.Worn.Add(worn);
        var form = where == "equip" ? OpenEquipPage(w) : w.OpenWorkshop();
        if (where == "team")
        {
            // The team slot belongs to no open form here, so it is given its position and clicked
            // by a direct call instead of a tap. The popup expected to answer is still the
            // workshop's.
            var slot = new GameObject("TeamSlot").AddComponent<TeamFromEquipItem>();
            slot.Init(worn.Table!.Pos);
            slot.OnClick();
        }
        else w.Tap((where == "equip" ? form.m_Equips : form.m_MakingEquips)!.Items[worn.Table!.Pos - 1].gameObject);
        var pop = form.m_Pop!;
        Assert.True(pop.gameObject.activeSelf);
        Assert.True(pop.OffBtn!.gameObject.activeSelf);
        Assert.False(pop.OnBtn!.gameObject.activeSelf);
        w.Tap(pop.OffBtn.gameObject);
        Assert.Empty(w.Worn);
        Assert.Same(worn, Assert.Single(w.Bag.EquipItems));
        // Checked for all three starting places, so the list and both sets of slots must be
        // refreshed even when the equipment page was not opened.
        Assert.Equal(new[] { HelmetA }, Listed(form));
        Assert.Null(form.m_MakingEquips!.Items[worn.Table.Pos - 1].Data);
        Assert.Null(form.m_Equips!.Items[worn.Table.Pos - 1].Data);
        // The emptied slot's frame loses the piece's quality colour: it looks like a slot that never held one.
        int other = worn.Table.Pos % form.m_Equips.Items.Count;
        // The index other is the slot after the emptied one, wrapping to the first at the end: for
        // position 1 the emptied index is 0 and other is 1. Only one piece was worn, so that slot
        // was empty throughout.
        Assert.Equal(form.m_Equips.Items[other].m_Quality!.m_QualityImage!.color, form.m_Equips.Items[worn.Table.Pos - 1].m_Quality!.m_QualityImage!.color);
        Assert.Equal(form.m_MakingEquips.Items[other].m_Quality!.m_QualityImage!.color, form.m_MakingEquips.Items[worn.Table.Pos - 1].m_Quality!.m_QualityImage!.color);
    }

    [Fact]
    public void A_stored_record_without_an_equip_row_is_not_worn_and_stays_in_storage()
    {
        using var w = new BenchWorld();
        // No equip row exists for this id, so the record has no position to be worn at. The page
        // still lists it.
        var broken = new EquipData { EquipID = 799999, Endure = 5 };
        w.Bag.AddEquipItem(broken);
        var form = OpenEquipPage(w);
        var entry = Assert.Single(form.m_EquipItems!.Entries());

        // Calls the handler directly, so the refusal is tested without relying on the popup. The
        // record must survive it in both storage and list.
        entry.OnPutOn();
        Assert.Empty(w.Worn);
        Assert.Same(broken, Assert.Single(w.Bag.EquipItems));
        Assert.Single(form.m_EquipItems.Entries());
    }

    [Fact]
    public void An_endurance_bar_of_a_piece_without_maximum_shows_empty()
    {
        using var w = new BenchWorld();
        var form = w.OpenWorkshop();
        var bar = form.m_Pop!.Endure!;
        // Starts from a visible fill, so a Refresh that returned early without touching the bar
        // would fail the test.
        bar.m_Image!.fillAmount = 0.7f;
        bar.Refresh(new EquipData { EquipID = 799999, Endure = 5 });
        Assert.Equal(0f, bar.m_Image.fillAmount);
    }
}
