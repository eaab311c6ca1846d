using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// The second tower screen, opened from the main menu: one list of material costs and an upgrade button that
/// is usable only when there are costs and all are at hand. Nothing fills the list yet.
/// </summary>
public class SignTower2Form : UGuiForm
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

    public void RefreshButton()
    {
        bool on = CurrentRaws.Count > 0;
        foreach (var raw in CurrentRaws) if (raw == null || !raw.Enough()) on = false;
        if (UpgradeButton != null) UpgradeButton.interactable = on;
    }

    /// <summary>Clears the list now and sets the button once the frame's destruction has run.</summary>
    public void Refresh() => StartCoroutine(RefreshLater());

    System.Collections.IEnumerator RefreshLater()
    {
        Release();
        yield return WaitForEndOfFrame.Instance;
        RefreshButton();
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
