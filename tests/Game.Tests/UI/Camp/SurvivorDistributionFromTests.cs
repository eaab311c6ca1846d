/*
 * Plays the survivor assignment board by tapping cards, tabs, the drop-down and the confirm
 * button. Each test fills the camp with people of chosen abilities, opens the board, and steps a
 * frame after each tap so that the lists are rebuilt before they are read. Moves stay on the board
 * until the confirm, so the tests look at the cards for the pending state and at the camp data for
 * what was written. Abilities are addressed by index: 2 is the crafting the workshop sorts by, 3
 * the fighting of the armoury.
 */
using Ashveil.Engine;

namespace Ashveil.Tests.UI.Camp;

/// <summary>The assignment board on its template, by taps: caps, sorting, tabs, the drop-down and what a confirm writes.</summary>
public class SurvivorDistributionFromTests
{
    /// <summary>
    /// Returns the cards in child order, which is the order shown, so callers can test sorting
    /// directly. Children without a SurvivorItem are skipped.
    /// </summary>
    static List<SurvivorItem> Cards(Transform? node)
    {
        var list = new List<SurvivorItem>();
        for (int i = 0; i < node!.childCount; i++)
            if (node.GetChild(i).gameObject.GetComponent<SurvivorItem>() is { } card) list.Add(card);
        return list;
    }

    static string Text(Text? t) => t!.text;

    [Fact]
    public void The_workshop_takes_five_a_sixth_tap_does_nothing_and_the_tent_stays_sorted_by_crafting()
    {
        using var w = new CampPeopleWorld();
        int[] crafting = { 12, 55, 31, 78, 4, 60, 23 };
        // Crafting is the third of the four abilities, index 2; the others are equal so that they
        // cannot affect the order.
        foreach (int c in crafting) w.Npc(10021, CampGroup.Tent, 1, 2, c, 9);
        var form = w.H.Open<SurvivorDistributionFrom>(UIFormId.SurvivorDistributionFrom);
        w.H.Frames(2);

        Assert.Equal(5, form.m_NpcEmptyNode!.childCount);
        Assert.Equal(crafting.OrderByDescending(c => c).Select(c => c.ToString()), Cards(form.m_TentNode).Select(c => Text(c.Ability)));
        // Five taps move 78, 60, 55, 31 and 23. The sixth lands on 12, which has to stay in the
        // tent because the five places are taken.
        for (int tap = 0; tap < 6; tap++)
        {
            // Always the tent's best card: the tent re-sorts after every move.
            CampPeopleWorld.Tap(Cards(form.m_TentNode)[0].gameObject);
            w.H.Frames(1);
        }

        var workshop = Cards(form.m_WorkShopNode);
        Assert.Equal(5, workshop.Count);
        Assert.All(workshop, c => Assert.True(c.New!.gameObject.activeSelf));
        Assert.Equal(new[] { 4, 12 }, Cards(form.m_TentNode).Select(c => c.AbilityOf(2)).OrderBy(a => a));
        // The total counts the workshop's people only, here 247.
        Assert.Equal((78 + 60 + 55 + 31 + 23).ToString(), Text(form.m_ArtNum));
        // Nothing is written before a confirm.
        Assert.All(w.Camp.GetAllNpcInCamp(), n => Assert.Equal(CampGroup.Tent, n.Group));
    }

    [Fact]
    public void There_and_back_writes_and_logs_nothing_two_moves_write_two_lines_without_a_camp_and_walk_nobody()
    {
        using var w = new CampPeopleWorld();
        var a = w.Npc(10021, CampGroup.Tent, 1, 1, 50, 1);
        var b = w.Npc(10022, CampGroup.Tent, 1, 1, 40, 1);
        var c = w.Npc(10023, CampGroup.Tent, 1, 1, 30, 1);
        var form = w.H.Open<SurvivorDistributionFrom>(UIFormId.SurvivorDistributionFrom);
        w.H.Frames(2);

        // The same card object is tapped on both sides, so it is kept in a variable rather than
        // looked up again in the tent.
        var first = Cards(form.m_TentNode)[0];
        CampPeopleWorld.Tap(first.gameObject);
        w.H.Frames(1);
        CampPeopleWorld.Tap(first.gameObject);
        w.H.Frames(1);
        Assert.False(first.New!.gameObject.activeSelf);
        CampPeopleWorld.Tap(form, "Card/Confirm");
        w.H.Frames(2);
        Assert.False(HudWorld.IsOpen(UIFormId.SurvivorDistributionFrom));
        // Each written move logs a line starting with "Role ", so none may appear when everybody
        // is back where they began.
        Assert.DoesNotContain(w.Info, l => l.StartsWith("Role "));
        Assert.All(new[] { a, b, c }, n => Assert.Equal(CampGroup.Tent, n.Group));

        form = w.H.Open<SurvivorDistributionFrom>(UIFormId.SurvivorDistributionFrom);
        w.H.Frames(2);
        Assert.Equal(3, Cards(form.m_TentNode).Count);
        // Sorted by crafting, the first card is role 10021 with 50, which is why the log line
        // below can name it.
        CampPeopleWorld.Tap(Cards(form.m_TentNode)[0].gameObject);
        w.H.Frames(1);
        CampPeopleWorld.Tap(form, "Card/Tabs/WeaponPage");
        w.H.Frames(1);
        // All fighting values are 1 here, so the test does not say which of the two remaining
        // people goes to the armoury, only that one does.
        CampPeopleWorld.Tap(Cards(form.m_TentNode)[0].gameObject);
        w.H.Frames(1);
        // One confirm writes the moves made on both tabs.
        CampPeopleWorld.Tap(form, "Card/Confirm");
        w.H.Frames(2);

        var moves = w.Info.Where(l => l.StartsWith("Role ")).ToList();
        Assert.Equal(2, moves.Count);
        Assert.Contains("Role 10021 From Tent To WorkShop", moves);
        Assert.Equal(CampGroup.WorkShop, a.Group);
        Assert.Single(w.Camp.GetNpcDataInGroup(CampGroup.Weapon));
        Assert.Single(w.Camp.GetNpcDataInGroup(CampGroup.Tent));
        Assert.Contains(w.Info, l => l.Contains("nobody walks"));
    }

    [Fact]
    public void The_armoury_tab_sorts_and_counts_by_fighting_and_the_drop_down_sorts_without_changing_the_group()
    {
        using var w = new CampPeopleWorld();
        w.Npc(10021, CampGroup.Tent, 30, 0, 10, 5);
        w.Npc(10022, CampGroup.Tent, 10, 0, 20, 90);
        w.Npc(10023, CampGroup.Tent, 20, 0, 30, 40);
        // Already in the armoury with fighting 66, so that tab's total is 66 from the start while
        // the workshop's is 0.
        w.Npc(10001, CampGroup.Weapon, 0, 0, 0, 66);
        var form = w.H.Open<SurvivorDistributionFrom>(UIFormId.SurvivorDistributionFrom);
        w.H.Frames(2);
        var workTab = form.transform.Find("Card/Tabs/WorkshopPage")!;
        var weaponTab = form.transform.Find("Card/Tabs/WeaponPage")!;
        Assert.True(workTab.Find("TabNode/Open")!.gameObject.activeSelf);
        Assert.False(weaponTab.Find("TabNode/Open")!.gameObject.activeSelf);
        Assert.Equal("0", Text(form.m_ArtNum));

        CampPeopleWorld.Tap(weaponTab.gameObject);
        w.H.Frames(1);
        Assert.Equal(CampGroup.Weapon, form.SelectedGroup);
        Assert.False(workTab.Find("TabNode/Open")!.gameObject.activeSelf);
        Assert.True(workTab.Find("TabNode/Close")!.gameObject.activeSelf);
        Assert.True(weaponTab.Find("TabNode/Open")!.gameObject.activeSelf);
        Assert.False(weaponTab.Find("TabNode/Close")!.gameObject.activeSelf);
        Assert.True(form.m_WeaponNode!.gameObject.activeInHierarchy);
        Assert.False(form.m_WorkShopNode!.gameObject.activeInHierarchy);
        Assert.Equal(new[] { "90", "40", "5" }, Cards(form.m_TentNode).Select(c => Text(c.Ability)));
        Assert.Equal("66", Text(form.m_ArtNum));
        // The drop-down's value is the index of the ability sorted by, so switching tabs moves it
        // to 3.
        Assert.Equal(3, form.m_DropDown!.value);

        // Sort by the first ability through the list; the armoury is still the group being filled.
        CampPeopleWorld.Tap(form.m_DropDown.gameObject);
        w.H.Frames(1);
        // The list entries are looked up only after the drop-down was tapped and a frame has
        // passed. Item 0 stands for ability index 0.
        CampPeopleWorld.Tap(form.m_DropDown.list!.transform.Find("Item 0")!.gameObject);
        w.H.Frames(1);
        Assert.Equal(new[] { 30, 20, 10 }, Cards(form.m_TentNode).Select(c => c.AbilityOf(0)));
        // The number on the card follows the sort, while the total below still adds up fighting.
        Assert.Equal("30", Text(Cards(form.m_TentNode)[0].Ability));
        Assert.Equal(CampGroup.Weapon, form.SelectedGroup);
        Assert.Equal("66", Text(form.m_ArtNum));
    }
}
