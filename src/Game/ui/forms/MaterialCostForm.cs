using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// A screen of one material-cost list and an upgrade button: the camp's upgrade board and the second tower screen.
/// What an upgrade costs and does is not decided yet, so nothing fills the list and the button does nothing.
/// </summary>
public abstract class MaterialCostForm : UGuiForm
{
    public GameObject? RawItem;
    public Transform? SlotContainer;
    public Button? UpgradeButton;
    public readonly List<RawItem> CurrentRaws = new();

    readonly List<RawItem> m_Found = new();

    /// <summary>Whether an empty list may be upgraded: it asks for nothing.</summary>
    protected abstract bool EmptyListUsable { get; }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        Init();
        RefreshButton();
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        Release();
        base.OnClose(isShutdown, userData);
    }

    public void Init() { }

    /// <summary>Usable when every listed material is at hand (and, where the screen says so, there is a list).</summary>
    public void RefreshButton()
    {
        bool on = EmptyListUsable || CurrentRaws.Count > 0;
        foreach (var raw in CurrentRaws) if (raw == null || !raw.Enough()) on = false;
        if (UpgradeButton != null) UpgradeButton.interactable = on;
    }

    public void Upgrade() { }

    public void OnClose() => Close();

    public void Release()
    {
        CurrentRaws.Clear();
        if (SlotContainer == null) return;
        SlotContainer.GetComponentsInChildren(true, m_Found);
        foreach (var raw in m_Found)
        {
            raw.Release();
            EngineObject.Destroy(raw.gameObject);
        }
        m_Found.Clear();
    }
}
