/*
 * Runs the tab group and the delayed hide on a bare HeadlessHost, without any form or table. Tabs
 * join their group as they wake, and the group then turns them on by tag and keeps the current one
 * in curTab. Time moves only through host.Step, so the waits are exact frame counts.
 */
using Ashveil.Engine;

namespace Ashveil.Tests.UI.Bag;

/// <summary>Tabs with their pages, and the delayed hide.</summary>
public class TabTests
{
    [Fact]
    public void Tabs_show_their_pages_turn_on_by_tag_and_are_listed_once()
    {
        var host = new HeadlessHost(1f / 60f);
        var root = new GameObject("Tabs", rect: true);
        var group = root.AddComponent<TabGroup>();
        Tab Make(string tag, bool withPage)
        {
            // As a template loads: the group is set before the tab wakes.
            var go = new GameObject(tag, rect: true);
            go.SetActive(false);
            go.transform.SetParent(root.transform, false);
            var tab = go.AddComponent<Tab>();
            tab.m_Tag = tag;
            if (withPage)
            {
                var page = new GameObject(tag + "Page", rect: true);
                page.transform.SetParent(root.transform, false);
                tab.m_Page = page.AddComponent<Page>();
            }
            tab.group = group;
            go.SetActive(true);
            return tab;
        }
        var a = Make("a", true);
        var b = Make("b", false);
        host.Step(1);
        // Registers a tab that is already in the group, which must not list it twice.
        group.RegisterTab(a);
        Assert.Equal(new[] { a, b }, group.Tabs);

        group.TurnTabOn("a");
        Assert.Same(a, group.curTab);
        Assert.True(a.page!.IsOn);
        group.TurnTabOn("b");
        Assert.False(a.isOn);
        Assert.False(a.page.gameObject.activeSelf);
        Assert.True(b.isOn);

        // Starts as a tab so that the null found afterwards proves the callback ran. An unknown
        // tag also clears the current tab.
        Tab? passed = a;
        group.TurnTabOn("missing", t => passed = t);
        Assert.Null(passed);
        Assert.Null(group.curTab);
    }

    [Fact]
    public void A_delayed_hide_starts_its_wait_over_each_time_its_object_is_shown()
    {
        var host = new HeadlessHost(0.1f);
        var go = new GameObject("Hint");
        go.SetActive(false);
        go.AddComponent<DelayHide>().m_DelayTime = 1f;
        go.SetActive(true);
        // Steps are 0.1 s and the wait is 1 s. After 5 steps the object is hidden and shown again;
        // 7 more make 1.2 s since the first showing but 0.7 s since the second, so it stays.
        // Another 5 bring the second wait to 1.2 s and it hides.
        host.Step(5);
        go.SetActive(false);
        go.SetActive(true);
        host.Step(7);
        Assert.True(go.activeSelf);
        host.Step(5);
        Assert.False(go.activeSelf);
    }
}
