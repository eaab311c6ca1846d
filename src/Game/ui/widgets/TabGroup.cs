/*
 * Keeps a list of tabs beside the toggles of its base class. Tabs add themselves from OnEnable and
 * leave in OnDestroy, passing asToggle false, so those calls touch m_Tabs alone. The current tab
 * is set by TurnTabOn, or by a tab's click after its callbacks have run, so a click callback still
 * reads the previous one from curTab.
 */
namespace Ashveil;

/// <summary>A toggle group that also lists its tabs and remembers the current one.</summary>
public class TabGroup : ToggleGroup
{
    public Tab? m_CurTab;
    public readonly List<Tab> m_Tabs = new();

    public Tab? curTab => m_CurTab;
    public IReadOnlyList<Tab> Tabs => m_Tabs;

    public void RegisterTab(Tab tab, bool asToggle = true)
    {
        if (tab == null) return;
        if (asToggle) RegisterToggle(tab);
        if (!m_Tabs.Contains(tab)) m_Tabs.Add(tab);
    }

    public void UnregisterTab(Tab tab, bool asToggle = true)
    {
        if (tab == null) return;
        if (asToggle) UnregisterToggle(tab);
        m_Tabs.Remove(tab);
    }

    public void AddSingleTabClickEvent(Tab? tab, Action<Tab, PointerEventData> callback) => tab?.AddTabClickEvent(callback);

    public void RemoveSingleTabClickEvent(Tab? tab, Action<Tab, PointerEventData> callback) => tab?.RemoveTabClickEvent(callback);

    /// <summary>
    /// Reaches the tabs listed at the time of the call; one registered later does not get the
    /// callback.
    /// </summary>
    public void AddTabsClickEvent(Action<Tab, PointerEventData> callback)
    {
        foreach (var tab in m_Tabs) tab.AddTabClickEvent(callback);
    }

    public void RemoveTabsClickEvent(Action<Tab, PointerEventData> callback)
    {
        foreach (var tab in m_Tabs) tab.RemoveTabClickEvent(callback);
    }

    public void TurnTabOn(Tab? tab, Action<Tab?>? callback = null)
    {
        // Set before isOn changes, so listeners of the toggle already see the new current tab. A
        // null tab clears the current one, leaves the toggles as they are and still runs the
        // callback.
        m_CurTab = tab;
        if (tab != null)
        {
            tab.isOn = true;
            NotifyToggleOn(tab);
        }
        callback?.Invoke(tab);
    }

    public void TurnTabOn(string tag, Action<Tab?>? callback = null)
    {
        // The first match in registration order wins. An unknown tag passes null on, which clears
        // the current tab.
        Tab? found = null;
        foreach (var tab in m_Tabs)
            if (tab.m_Tag == tag) { found = tab; break; }
        TurnTabOn(found, callback);
    }

    public void SetTabTag(string tag, Tab? tab)
    {
        if (tab != null) tab.m_Tag = tag;
    }
}
