/*
 * Checks the camp HUD in two classes: one for the defence label and the bag button, one for the
 * debug weapon list. Both register the shipped form in a BagWorld before opening it. The label
 * test also sets the GlobalTime singleton, which outlives the world, so it has to put the old
 * value back.
 */
using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.Services;

namespace Ashveil.Tests.UI.Bag;

/// <summary>The camp HUD: the camp-defence label by the clock, and its bag button.</summary>
public class MainCampFormTests
{
    /// <summary>
    /// The clock counts seconds and a day is 86400 of them. 86399 is the last second of day 0 and
    /// shows the label, 86400 to 172799 is day 1 and hides it, and 172800 starts day 2 and shows it
    /// again.
    /// </summary>
    [Theory]
    [InlineData(86399, true)]
    [InlineData(86400, false)]
    [InlineData(172799, false)]
    [InlineData(172800, true)]
    public void The_camp_defence_label_is_hidden_for_day_one_of_the_clock_only(long clock, bool shown)
    {
        using var w = new BagWorld();
        w.H.S.Resources.Add(AssetUtility.FormPath("MainCampForm"), HudWorld.Shipped("MainCampForm"));
        long was = GlobalTime.Instance.CurrentTime;
        try
        {
            GlobalTime.Instance.CurrentTime = clock;
            var form = w.H.Open<MainCampForm>(UIFormId.MainCampForm);
            Assert.Equal(shown, form.m_DefText!.transform.parent!.gameObject.activeSelf);

            form.OpenInv();
            w.Frames(3);
            Assert.True(HudWorld.IsOpen(UIFormId.InventoryForm));
        }
        finally { GlobalTime.Instance.CurrentTime = was; }
    }
}

public class MainCampDebugTests
{
    [Fact]
    public void The_debug_list_offers_the_debug_weapons_and_drops_the_chosen_one_with_a_full_reserve()
    {
        using var w = new BagWorld();
        w.H.S.LoadTable("Weapon");
        w.H.S.Resources.Add(AssetUtility.FormPath("MainCampForm"), HudWorld.Shipped("MainCampForm"));
        var form = w.H.Open<MainCampForm>(UIFormId.MainCampForm);
        form.OpenDebug();
        var content = form.m_WeaponDebug!.transform.GetChild(0).GetChild(0).GetChild(0);
        // Rows are filtered in table order and the list is expected in that same order, which is
        // why its first button must drop weapons[0].
        var weapons = w.H.S.TablesComponent.GetDataTable<DataTable_Item>()!.Where(r => r.ItemType == 1 && r.ShowInDebug == 1).ToList();
        Assert.Equal(weapons.Count, content.childCount);

        content.GetChild(0).GetComponent<Button>()!.onClick.Invoke();
        var dropped = Assert.IsType<WeaponItemData>(Assert.Single(w.Pickups.Made).Data);
        Assert.Equal(weapons[0].Id, dropped.ItemID);
        Assert.Equal(dropped.WeaponTable!.TotalBullet, dropped.BulletCountAll);
        Assert.False(form.m_WeaponDebug.activeSelf);
        w.H.Close(form);
    }
}
