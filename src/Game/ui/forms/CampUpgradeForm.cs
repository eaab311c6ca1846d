using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// The camp's upgrade board: a material list and an upgrade button. What an upgrade costs and does is not
/// decided yet, so nothing fills the list and the button does nothing.
/// </summary>
public class CampUpgradeForm : UGuiForm
{
    public GameObject? RawItem;
    public Transform? SlotContainer;
    public Button? UpgradeButton;
    public readonly List<RawItem> CurrentRaws = new();

    readonly List<RawItem> m_Found = new();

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

    /// <summary>Usable exactly when every listed material is at hand; an empty list asks for nothing.</summary>
    public void RefreshButton()
    {
        bool enough = true;
        foreach (var raw in CurrentRaws) if (raw == null || !raw.Enough()) enough = false;
        if (UpgradeButton != null) UpgradeButton.interactable = enough;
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
