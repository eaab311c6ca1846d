namespace Ashveil;

/// <summary>The camp's depository panel (150 stacks) beside the bag; stacks move between the two by tapping.</summary>
public class DepositoryController : ItemPanel
{
    public BagController? bag1;

    protected override ItemState PanelState => ItemState.InDepository;
    protected override List<ItemData> StoreOf(InventoryDataModule module) => module.ItemsInDepository;
    protected override VolumeData VolumeOf(InventoryDataModule module) => module.PlayerDepositoryData;

    public void OpenInventory() => OpenPanel();

    public void CloseInventory()
    {
        bool wasOpen = IsOpen;
        ClosePanel();
        if (wasOpen) m_InventoryDataModule?.OnDepositoryDataRefresh();
    }

    public bool AddItemToDepository(ItemObject item) => AddItem(item);

    /// <summary>A tapped stack shows its name, description and icon, as the bag's do; only one side is selected at a time.</summary>
    protected override void OnSelectionChanged()
    {
        if (CurrentSelectItem != null && bag1 != null && bag1.CurrentSelectItem != null) bag1.ClearSelect();
        RefreshDescribe();
    }

    public void Take(ItemObject item)
    {
        if (bag1 == null || !bag1.AddItemToBag(item)) return;
        ClearSelect();
        InventoryForm.DelayRefreshCamp();
    }

    /// <summary>Takes from the last slots first and stops at the first stack that no longer fits.</summary>
    public void TakeAll()
    {
        if (bag1 != null)
            for (int i = SlotCount - 1; i >= 0; i--)
            {
                var w = WidgetAt(i);
                if (w != null && !bag1.AddItemToBag(w)) break;
            }
        ClearSelect();
        InventoryForm.DelayRefreshCamp();
    }
}
