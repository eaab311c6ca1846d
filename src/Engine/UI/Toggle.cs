namespace Ashveil.Engine.UI;

/// <summary>
/// An on/off control. Its check graphic shows while it is on. In a group, turning one on turns the others off;
/// its index in a group is its sibling position.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    [SerializeField] bool m_IsOn;
    [SerializeField] ToggleGroup? m_Group;
    /// <summary>Shown while the toggle is on.</summary>
    public Graphic? graphic;
    public readonly UIEvent<bool> onValueChanged = new();

    public ToggleGroup? group
    {
        get => m_Group;
        set
        {
            if (m_Group == value) return;
            if (m_Group is not null && m_Group) m_Group.UnregisterToggle(this);
            m_Group = value;
            if (m_Group is not null && isActiveAndEnabled) m_Group.RegisterToggle(this);
            if (m_IsOn && m_Group is not null && isActiveAndEnabled) m_Group.NotifyToggleOn(this);
        }
    }

    public bool isOn { get => m_IsOn; set => Set(value, true); }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    /// <summary>The toggle's position among its siblings.</summary>
    public int index => transform.GetSiblingIndex();

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (m_Group is not null && m_Group) m_Group.RegisterToggle(this);
        RefreshGraphic();
    }

    protected internal override void OnDisable()
    {
        if (m_Group is not null && m_Group) m_Group.UnregisterToggle(this);
        base.OnDisable();
    }

    protected internal override void OnDestroy()
    {
        if (m_Group is not null && m_Group) m_Group.UnregisterToggle(this);
    }

    void Set(bool value, bool notify)
    {
        if (m_IsOn == value) { RefreshGraphic(); return; }
        // A group that may not be empty keeps its last toggle on.
        if (!value && m_Group is not null && m_Group && m_Group.isActiveAndEnabled && isActiveAndEnabled
            && !m_Group.allowSwitchOff && m_Group.IsOnlyOn(this)) return;
        m_IsOn = value;
        if (value && m_Group is not null && m_Group && isActiveAndEnabled) m_Group.NotifyToggleOn(this, notify);
        RefreshGraphic();
        if (notify) onValueChanged.Invoke(m_IsOn);
    }

    internal void ForceOff(bool notify)
    {
        if (!m_IsOn) return;
        m_IsOn = false;
        RefreshGraphic();
        if (notify) onValueChanged.Invoke(false);
    }

    void RefreshGraphic()
    {
        if (graphic is not null && graphic) graphic.enabled = m_IsOn;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        InternalToggle();
    }

    /// <summary>What a click does: flips the toggle while it is active and interactable.</summary>
    protected void InternalToggle()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        isOn = !isOn;
    }
}

/// <summary>Keeps at most one of its toggles on (exactly one unless switching off is allowed).</summary>
public class ToggleGroup : Behaviour
{
    public bool allowSwitchOff;
    protected readonly List<Toggle> m_Toggles = new();

    public IReadOnlyList<Toggle> toggles => m_Toggles;

    public void RegisterToggle(Toggle toggle)
    {
        if (toggle is not null && !m_Toggles.Contains(toggle)) m_Toggles.Add(toggle);
    }

    public void UnregisterToggle(Toggle toggle) => m_Toggles.Remove(toggle);

    /// <summary>Turns every other toggle of the group off.</summary>
    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        for (int i = 0; i < m_Toggles.Count; i++)
        {
            var t = m_Toggles[i];
            if (t == toggle || !t.isOn) continue;
            if (sendCallback) t.ForceOff(true); else t.ForceOff(false);
        }
    }

    internal bool IsOnlyOn(Toggle toggle)
    {
        foreach (var t in m_Toggles) if (t != toggle && t.isOn && t.isActiveAndEnabled) return false;
        return true;
    }

    public bool AnyTogglesOn()
    {
        foreach (var t in m_Toggles) if (t.isOn) return true;
        return false;
    }

    public Toggle? GetFirstActiveToggle()
    {
        foreach (var t in m_Toggles) if (t.isOn) return t;
        return null;
    }

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool old = allowSwitchOff;
        allowSwitchOff = true;
        foreach (var t in m_Toggles.ToArray()) t.ForceOff(sendCallback);
        allowSwitchOff = old;
    }

    protected internal override void OnEnable()
    {
        // The first toggle that is on wins; the others go off.
        var on = GetFirstActiveToggle();
        if (on is not null) NotifyToggleOn(on, false);
    }
}
