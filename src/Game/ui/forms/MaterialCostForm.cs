using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// A screen of one material-cost list and an upgrade button: the camp's upgrade board and the second tower screen.
/// Each screen fills the list with what its next step costs and says what that step is; the button is usable
/// while every listed material is at hand.
/// </summary>
public abstract class MaterialCostForm : UGuiForm
{
    public GameObject? RawItem;
    public Transform? SlotContainer;
    public Button? UpgradeButton;
    /// <summary>What the next step is, or that none is left.</summary>
    public Text? Info;
    public readonly List<RawItem> CurrentRaws = new();

    readonly List<RawItem> m_Found = new();

    /// <summary>Whether an empty list may be upgraded: it asks for nothing.</summary>
    protected abstract bool EmptyListUsable { get; }

    /// <summary>Whether there is a next step at all; without one the button stays off.</summary>
    protected virtual bool HasNextStep => true;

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

    /// <summary>Lists the next step's costs under the container and says what the step is.</summary>
    public virtual void Init() { }

    /// <summary>Usable when every listed material is at hand (and, where the screen says so, there is a list).</summary>
    public void RefreshButton()
    {
        bool on = HasNextStep && (EmptyListUsable || CurrentRaws.Count > 0) && MaterialCosts.AllAtHand(CurrentRaws);
        if (UpgradeButton != null) UpgradeButton.interactable = on;
    }

    /// <summary>Takes the next step when its costs are at hand, then lists the step after it.</summary>
    public void Upgrade()
    {
        RefreshButton();
        if (UpgradeButton != null && !UpgradeButton.interactable) return;
        if (!HasNextStep || !MaterialCosts.Spend(CurrentRaws)) return;
        DoUpgrade();
        MaterialCosts.Save();
        Release();
        Init();
        RefreshButton();
    }

    /// <summary>What the step changes, after its costs were spent.</summary>
    protected virtual void DoUpgrade() { }

    protected void SetInfo(string text)
    {
        if (Info != null) Info.text = text;
    }

    public void OnClose() => Close();

    public void Release()
    {
        CurrentRaws.Clear();
        if (SlotContainer == null) return;
        SlotContainer.GetComponentsInChildren(true, m_Found);
        foreach (var raw in m_Found)
        {
            raw.Release();
            // At once, so the list drawn again after an upgrade does not sit beside the old one for a frame.
            EngineObject.DestroyImmediate(raw.gameObject);
        }
        m_Found.Clear();
    }
}
