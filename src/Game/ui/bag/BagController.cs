using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// The bag panel over the saved bag (15 stacks): sorted slots, the selected stack and its description, delete
/// after confirmation, stores into the depository beside it. While open it follows changes made to the bag
/// elsewhere, so no list older than the last bag change is ever written back from its slots.
/// </summary>
public class BagController : ItemPanel
{
    public const string DeleteQuestion = "是否删除物品";

    public DepositoryController? depository;
    public int m_SingleItemID;

    EventHandler<Ashveil.Framework.Event.GameEventArgs>? m_OnBagChanged;
    bool m_Listening;
    bool m_StaleAfterDrag;

    protected override ItemState PanelState => ItemState.InBag;
    protected override List<ItemData> StoreOf(InventoryDataModule module) => module.ItemsInBag1;
    protected override VolumeData VolumeOf(InventoryDataModule module) => module.PlayerBag1Data;
    protected override int SingleItemId => m_SingleItemID;

    public void OpenInventory()
    {
        OpenRefreshInventory();
        Tools.ShowGrid();
    }

    public void OpenRefreshInventory()
    {
        OpenPanel();
        Listen(true);
    }

    public void CloseInventory()
    {
        Listen(false);
        bool wasOpen = IsOpen;
        // Slots left behind by a change made during a drag must not be written back over the saved bag.
        if (wasOpen)
        {
            ReturnDragged();
            CatchUp();
        }
        ClosePanel();
        if (wasOpen) m_InventoryDataModule?.OnBagDataRefresh();
        Tools.HideGrid();
    }

    protected override void OnSelectionChanged()
    {
        // In the camp the chest's panel shares the description: one selection at a time.
        if (CurrentSelectItem != null && depository != null && depository.CurrentSelectItem != null) depository.ClearSelect();
        RefreshDescribe();
    }

    protected override void DescribeQuality(int quality) => describe?.SetQuality(quality);

    public bool AddItemToBag(ItemObject item) => AddItem(item);

    /// <summary>
    /// A stack that left the panel (dropped, deleted, spent) leaves the saved bag at once, with the bag event.
    /// Slots behind the saved bag (a pick-up landed during the drag) are rebuilt from it, never written back.
    /// </summary>
    internal void Forget(ItemData stack)
    {
        if (CurrentSelectItem != null && ReferenceEquals(CurrentSelectItem.item, stack)) ClearSelect();
        m_Items?.Remove(stack);
        if (!CatchUp()) UpdateItemList();
        m_InventoryDataModule?.OnBagDataRefresh();
    }

    /// <summary>Rebuilds the slots from the saved bag when they fell behind it; true when it did.</summary>
    bool CatchUp()
    {
        bool stale = m_StaleAfterDrag || !InStep();
        m_StaleAfterDrag = false;
        if (!stale || !IsOpen) return false;
        Refill();
        return true;
    }

    public void Use() => ConsumeSelectItem();

    public void ConsumeSelectItem() => CurrentSelectItem?.ConsumeIt();

    public void Delete()
    {
        var selected = CurrentSelectItem;
        var stack = selected?.item;
        if (selected == null || stack?.Table?.IsDropable != true) return;
        Tools.ShowConfirm(DeleteQuestion, (int)ConfirmFormType.YesNo,
            () =>
            {
                if (selected == null || !selected) return;
                ItemPanel.RemoveWidget(selected.gameObject);
                Forget(stack);
            },
            () =>
            {
                if (selected != null && selected) selected.GetComponent<DragItem>()?.SetBack();
            });
    }

    public void Save(ItemObject item)
    {
        if (depository == null || !depository.AddItemToDepository(item)) return;
        ClearSelect();
        InventoryForm.DelayRefreshCamp();
    }

    public void SaveAll()
    {
        if (depository != null)
            for (int i = 0; i < SlotCount; i++)
            {
                var w = WidgetAt(i);
                if (w != null && !depository.AddItemToDepository(w)) break;
            }
        ClearSelect();
        InventoryForm.DelayRefreshCamp();
    }

    // ---- following the saved bag ----

    void Listen(bool on)
    {
        if (on == m_Listening || Game.Event == null) return;
        m_OnBagChanged ??= OnBagChanged;
        if (on) Game.Event.Subscribe(OnBagDataChangedEventArgs.EventId, m_OnBagChanged);
        else Game.Event.Unsubscribe(OnBagDataChangedEventArgs.EventId, m_OnBagChanged);
        m_Listening = on;
    }

    void OnBagChanged(object? sender, Ashveil.Framework.Event.GameEventArgs e)
    {
        if (!IsOpen) return;
        if (AnyDragging()) { m_StaleAfterDrag = true; return; }
        if (!InStep()) Refill();
    }

    internal void OnDragEnded()
    {
        if (!CatchUp()) UpdateItemList();
    }

    bool AnyDragging() => FindDraggedWidget() != null;

    /// <summary>The slots show exactly the saved stacks (the same records); false after a change made elsewhere.</summary>
    bool InStep()
    {
        if (m_Items == null) return true;
        int shown = 0, single = m_SingleItemID;
        for (int i = 0; i < SlotCount; i++)
        {
            var w = WidgetAt(i);
            if (w?.item == null) continue;
            shown++;
            if (!m_Items.Contains(w.item)) return false;
        }
        int saved = 0;
        foreach (var s in m_Items) if (single == 0 || s.ItemID == single) saved++;
        return shown == Math.Min(saved, SlotCount);
    }

    void Refill()
    {
        ClearSelect();
        for (int i = 0; i < SlotCount; i++)
        {
            var w = WidgetAt(i);
            if (w != null) ItemPanel.RemoveWidget(w.gameObject);
        }
        AddAllItemsToInventory();
    }

    // Hidden with the HUD (a plane landing, a story shot, the bed), the panel heard no bag change: shown again, it
    // follows the bag once more and catches up with what changed meanwhile.
    protected override void OnEnable()
    {
        base.OnEnable();
        if (!IsOpen) return;
        Listen(true);
        if (!AnyDragging() && !InStep()) Refill();
    }

    protected override void OnDisable()
    {
        Listen(false);
        base.OnDisable();
    }
}
