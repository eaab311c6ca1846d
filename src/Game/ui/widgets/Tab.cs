using Ashveil.Engine;

namespace Ashveil;

/// <summary>A toggle of a <see cref="TabGroup"/> that shows its page while it is on and tells listeners of each click.</summary>
public class Tab : Toggle
{
    public Page? m_Page;
    public string m_Tag = string.Empty;
    public TabGroup? tabGroup;

    readonly List<Action<Tab, PointerEventData>> m_OnTabClick = new();
    Action<bool>? m_Forward;

    public Page? page => m_Page;

    /// <summary>The tag a group finds the tab by (the object's own tag is another thing).</summary>
    public string TabTag => m_Tag;

    protected override void Start()
    {
        base.Start();
        m_Forward ??= on => { if (m_Page != null) m_Page.IsOn = on; };
        onValueChanged.RemoveListener(m_Forward);
        onValueChanged.AddListener(m_Forward);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        tabGroup = group as TabGroup;
        tabGroup?.RegisterTab(this, false);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (m_Forward != null) onValueChanged.RemoveListener(m_Forward);
        tabGroup?.UnregisterTab(this, false);
    }

    public override void OnPointerClick(PointerEventData eventData)
    {
        base.OnPointerClick(eventData);
        // A copy, so that a callback may add or remove callbacks.
        var calls = m_OnTabClick.ToArray();
        foreach (var call in calls) call(this, eventData);
        if (tabGroup != null) tabGroup.m_CurTab = this;
    }

    public void AddTabClickEvent(Action<Tab, PointerEventData> callback)
    {
        if (callback != null && !m_OnTabClick.Contains(callback)) m_OnTabClick.Add(callback);
    }

    public void RemoveTabClickEvent(Action<Tab, PointerEventData> callback) => m_OnTabClick.Remove(callback);
}
