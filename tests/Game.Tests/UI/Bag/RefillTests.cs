/*
 * Covers the ammunition refill form and the two small items that show a product and a material.
 * The main test builds a one-weapon table and a hero carrying that gun, fills bag and depository
 * from short "id:count" strings, and opens the form. It checks the needs, the rounds on offer and
 * the bar first, then calls Make and checks the gun, both stocks and the toast.
 */
using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.Services;

namespace Ashveil.Tests.UI.Bag;

/// <summary>The ammunition refill: what a refill needs, takes and adds, bag first, and the bar it shows.</summary>
public class RefillTests
{
    /// <summary>
    /// Cost is for a full reserve and scales with what is missing: 60 of 100 rounds at 10 units
    /// needs 6. With 3 of those 6 in stock, half is added, 30. With 2 in the bag and 5 in the
    /// depository, the bag is emptied and 4 come from the depository, leaving 1. In the
    /// two-material row the scarcer one decides: 1 of 4 allows 25 rounds, which takes 2.5 units of
    /// the other, rounded up to 3, so 7 remain. A full or overfull reserve, a total of 0 and a cost
    /// of 0 add nothing.
    /// </summary>
    [Theory]
    // total, reserve, cost pairs, bag, depository → needs, adds, bag after, depository after, bar before (1 solid, h half, 0 empty)
    [InlineData(100, 40, "[401003,10]", "401003:10", "", "401003:6", 60, "401003:4", "", "1111hhhhhh")]
    [InlineData(100, 40, "[401003,10]", "401003:3", "", "401003:6", 30, "", "", "1111hhh000")]
    [InlineData(100, 40, "[401003,10]", "401003:2", "401003:5", "401003:6", 60, "", "401003:1", "1111hhhhhh")]
    [InlineData(100, 0, "[401003,10,501001,4]", "401003:10 501001:1", "", "401003:10 501001:4", 25, "401003:7", "", "hh00000000")]
    [InlineData(100, 100, "[401003,10]", "401003:10", "", "401003:0", 0, "401003:10", "", "1111111111")]
    [InlineData(100, 150, "[401003,10]", "401003:10", "", "401003:0", 0, "401003:10", "", "1111111111")]
    [InlineData(0, 0, "[401003,10]", "401003:10", "", "401003:0", 0, "401003:10", "", "0000000000")]
    [InlineData(100, 40, "[401003,0]", "401003:10", "", "401003:0", 0, "401003:10", "", "1111000000")]
    public void A_refill_takes_what_the_stock_allows_bag_first_and_never_divides_by_nothing(
        int total, int reserve, string cost, string bag, string depository, string needs, int adds, string bagAfter, string depositoryAfter, string bar)
    {
        using var w = new BagWorld();
        var toasts = new ToastRecorder();
        using var scope = GameServices.Override(toasts: toasts);
        w.H.S.PutTable("Weapon", TableRows.Compile("Weapon", (101001, TableRows.Cells("TotalBullet", total.ToString(), "BulletCost", cost))));
        w.H.S.Resources.Add(AssetUtility.FormPath("BulletLoadForm"), HudWorld.Shipped("BulletLoadForm"));
        BagWorld.Fill(w.Bag.ItemsInBag1, ItemState.InBag, bag);
        BagWorld.Fill(w.Bag.ItemsInDepository, ItemState.InDepository, depository);
        if (w.H.Player.GetHeroData(Chaptercontroller.MainHeroId) == null) w.H.Player.GainHero(Chaptercontroller.MainHeroId, false);
        var hero = w.H.Player.GetHeroData(Chaptercontroller.MainHeroId)!;
        // The last argument is the starting reserve, read back later as BulletCountAll. With
        // Weapon2 null, the form's second row must be hidden.
        var gun = new WeaponItemData(101001, 1, 0, reserve);
        hero.Weapon1 = gun;
        hero.Weapon2 = null;
        hero.CurWeaponItemID = 101001;

        var form = w.H.Open<BulletLoadForm>(UIFormId.BulletLoadForm);
        var row = form.m_Items[0];
        Assert.Same(row, form.CurrentItem);
        Assert.False(form.m_Items[1].gameObject.activeSelf);
        Assert.Equal(needs, string.Join(" ", row.nxs.Select(n => $"{n.Item}:{n.Count}")));
        Assert.Equal(adds, row.AddBulletCount);
        // Turns the bar into text by the alpha of each segment's image: 1 is a round already held,
        // 0.5 one the refill would add, anything else is empty. A segment stands for a tenth of
        // the total, so 40 held and 30 to add reads 1111hhh000.
        string Bar() => string.Concat(Enumerable.Range(0, row.m_FillNode!.childCount).Select(s =>
            row.m_FillNode.GetChild(s).GetChild(0).GetComponent<Image>()!.color.a switch { 1f => '1', 0.5f => 'h', _ => '0' }));
        Assert.Equal(bar, Bar());

        form.Make();
        Assert.Equal(reserve + adds, gun.BulletCountAll);
        Assert.Equal(bagAfter, BagWorld.Show(w.Bag.ItemsInBag1.Where(s => s.Count > 0)));
        // The line above leaves out empty stacks, so this one checks that no stack of 0 stays in
        // the bag.
        Assert.Equal(w.Bag.ItemsInBag1.Count, w.Bag.ItemsInBag1.Count(s => s.Count > 0));
        Assert.Equal(depositoryAfter, BagWorld.Show(w.Bag.ItemsInDepository));
        // One done toast is expected in every row, those that add nothing included.
        Assert.Equal(new[] { BulletLoadForm.DoneText }, toasts.Notices);
        w.H.Close(form);
    }

    [Fact]
    public void A_product_shows_its_name_and_the_count_made()
    {
        using var w = new BagWorld();
        var go = new GameObject("Target", rect: true);
        var target = go.AddComponent<TargetItem>();
        target.Count = new GameObject("Count", rect: true).AddComponent<Text>();
        target.Name = new GameObject("Name", rect: true).AddComponent<Text>();
        // Starts hidden to show that Init itself switches the object on.
        go.SetActive(false);
        target.Init(501001, 3);
        Assert.True(go.activeSelf);
        Assert.Equal("3", target.Count.text);
        Assert.Equal(GameServices.Texts.GetText(target.Item!.Table!.ItemName), target.Name.text);
        Assert.Equal((501001, 3), (target.Item.ItemID, target.Item.Count));
    }

    /// <summary>
    /// 2 + 2 falls short of 5 and is red; 3 + 2 meets it exactly, and meeting the need counts as
    /// enough.
    /// </summary>
    [Theory]
    [InlineData(5, 2, 2, "red", false)]
    [InlineData(5, 3, 2, "white", true)]
    public void A_material_shows_what_bag_and_depository_hold_against_the_need(int need, int bag, int depository, string colour, bool enough)
    {
        using var w = new BagWorld();
        w.Bag.AddBagItem(501001, bag);
        w.Bag.AddDepositoryItem(501001, depository);
        var go = new GameObject("Raw", rect: true);
        var raw = go.AddComponent<RawItem>();
        raw.Count = new GameObject("Count", rect: true).AddComponent<Text>();
        raw.Init(501001, need);
        Assert.Equal($" <color={colour}>{bag + depository}</color>/{need}", raw.Count.text);
        Assert.Equal(enough, raw.Enough());
    }
}
