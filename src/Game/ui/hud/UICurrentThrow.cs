using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>The HUD's missile quick slot: a one-slot bag panel over the bag's missiles, shown while there are any.</summary>
public class UICurrentThrow : Behaviour
{
    public const int ItemId = MainFightForm.ThrowItem;

    public GameObject? CurrenThrowParent;
    public BagController? m_BagController;

    EventHandler<Ashveil.Framework.Event.GameEventArgs>? m_OnBag;
    bool m_Started;
    bool m_Listening;
    int m_ShownCount = int.MinValue;

    protected override void Start()
    {
        if (m_Started) return;
        m_Started = true;
        m_OnBag ??= OnBagChanged;
        if (Game.Event != null && !m_Listening)
        {
            Game.Event.Subscribe(OnBagDataChangedEventArgs.EventId, m_OnBag);
            m_Listening = true;
        }
        Refresh();
    }

    void OnBagChanged(object? sender, Ashveil.Framework.Event.GameEventArgs e)
    {
        // The slot's own widget fires this when its finger lifts; the drag's end still has to run on it.
        if (sender is DragItem d && d.Dragging) return;
        Refresh();
    }

    public void Refresh()
    {
        var bag = Game.DataModule?.GetDataModule<InventoryDataModule>();
        int n = bag?.GetBag1ItemCount(ItemId) ?? 0;
        bool show = n > 0;
        if (show && m_BagController != null)
        {
            m_BagController.m_SingleItemID = ItemId;
            // While open and shown the panel follows the bag itself (a stack gone or come is rebuilt there), so a
            // count that moved only rewrites its label rather than building the slot and widget again.
            // A slot that was hidden stopped following the bag, so it is opened again.
            if (!m_BagController.IsOpen || !m_BagController.gameObject.activeInHierarchy) m_BagController.OpenRefreshInventory();
            else if (n != m_ShownCount) m_BagController.RefreshStackable();
        }
        m_ShownCount = n;
        if (CurrenThrowParent != null && CurrenThrowParent.activeSelf != show) CurrenThrowParent.SetActive(show);
    }

    protected override void OnDestroy()
    {
        if (m_Listening && m_OnBag != null) AimTools.SafeUnsubscribe(OnBagDataChangedEventArgs.EventId, m_OnBag);
        m_Listening = false;
    }
}
