using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// A grid of slots over one saved store (bag or depository), one item widget per stack. The panel's list is the
/// save module's list itself and each widget holds the stack's very record, so changes to a widget's stack are
/// saved at once; the list order follows the slot order at each rebuild.
/// </summary>
public abstract class ItemPanel : Behaviour
{
    public GameObject? m_SlotTemplate;
    public GameObject? m_ItemTemplate;
    public RectTransform? SlotContainer;
    public Describe? describe;

    public int height;
    public int width;

    protected InventoryDataModule? m_InventoryDataModule;
    protected List<ItemData>? m_Items;
    ConsumeItem? m_CurrentConsumeItem;
    readonly List<object> m_Assets = new();
    bool m_Open;

    /// <summary>The state a stack takes on arriving in this panel.</summary>
    protected abstract ItemState PanelState { get; }

    protected abstract List<ItemData> StoreOf(InventoryDataModule module);

    protected abstract VolumeData VolumeOf(InventoryDataModule module);

    /// <summary>0 for a whole store; otherwise the only item this panel shows, in one slot, never written back.</summary>
    protected virtual int SingleItemId => 0;

    public bool IsOpen => m_Open;
    public IReadOnlyList<ItemData>? Items => m_Items;

    public ConsumeItem? CurrentSelectItem
    {
        get => m_CurrentConsumeItem;
        set
        {
            if (m_CurrentConsumeItem != null) m_CurrentConsumeItem.SetSelected(false);
            m_CurrentConsumeItem = value;
            if (value != null) value.SetSelected(true);
            OnSelectionChanged();
        }
    }

    protected virtual void OnSelectionChanged() { }

    public void ClearSelect() => CurrentSelectItem = null;

    // ---- open and close ----

    protected void OpenPanel()
    {
        gameObject.SetActive(true);
        InitInventory();
        AddAllItemsToInventory();
        m_Open = true;
    }

    protected void ClosePanel()
    {
        if (m_Open) ResetInventory();
        m_Open = false;
        gameObject.SetActive(false);
    }

    public void InitInventory()
    {
        m_InventoryDataModule = Game.DataModule?.GetDataModule<InventoryDataModule>();
        if (m_InventoryDataModule == null)
        {
            Log.Error("Panel '{0}' has no inventory to show.", name);
            m_Items = null;
            return;
        }
        m_Items = StoreOf(m_InventoryDataModule);
        var volume = VolumeOf(m_InventoryDataModule);
        height = volume.Height;
        width = volume.Width;
        UpdateSlotAmount();
    }

    /// <summary>Makes one set of slots, named "1" onwards; slots of an earlier opening go first, so a panel never holds two sets.</summary>
    public void UpdateSlotAmount()
    {
        if (SlotContainer == null || m_SlotTemplate == null)
        {
            Log.Error("Panel '{0}' lacks its slot container or slot template.", name);
            return;
        }
        DestroySlots();
        int count = SingleItemId != 0 ? 1 : height * width;
        for (int k = 1; k <= count; k++)
        {
            var slot = EngineObject.Instantiate(m_SlotTemplate, SlotContainer);
            slot.name = k.ToString(System.Globalization.CultureInfo.InvariantCulture);
            slot.transform.localScale = Vector3.One;
            slot.SetActive(true);
        }
    }

    /// <summary>Fills the empty slots with the stacks, in bag order.</summary>
    public void AddAllItemsToInventory()
    {
        if (m_Items == null || SlotContainer == null || m_ItemTemplate == null) return;
        m_Items.Sort(CompareStacks);
        int single = SingleItemId, i = 0;
        foreach (var stack in m_Items)
        {
            if (single != 0 && stack.ItemID != single) continue;
            if (i >= SlotContainer.childCount) break;
            var slot = SlotContainer.GetChild(i++);
            if (slot.childCount > 0) continue;
            MakeWidget(stack, slot);
        }
        RefreshStackable();
    }

    static readonly Comparison<ItemData> CompareStacks = static (a, b) => a.CompareTo(b);

    ItemObject MakeWidget(ItemData stack, Transform slot)
    {
        var go = EngineObject.Instantiate(m_ItemTemplate!, slot);
        go.name = "Item";
        var holder = go.GetComponent<ItemObject>() ?? go.AddComponent<ItemObject>();
        holder.item = stack;
        PlaceInSlot(go.transform, slot);
        go.SetActive(true);
        var row = stack.Table;
        if (row != null && go.transform.childCount > 1)
            ItemIcons.Load(go.transform.GetChild(1).GetComponent<Image>(), AssetUtility.GetIconPath("Bag", row.ItemIcon), m_Assets);
        return holder;
    }

    internal static void PlaceInSlot(Transform widget, Transform slot)
    {
        widget.SetParent(slot, false);
        if (widget is RectTransform r)
        {
            r.anchorMin = r.anchorMax = new Vector2(0.5f, 0.5f);
            r.anchoredPosition = Vector2.Zero;
        }
        widget.localScale = Vector3.One;
    }

    /// <summary>Count labels show the count of stackable items only.</summary>
    public void RefreshStackable()
    {
        if (SlotContainer == null) return;
        for (int i = 0; i < SlotContainer.childCount; i++)
        {
            var slot = SlotContainer.GetChild(i);
            if (slot.childCount == 0) continue;
            var widget = slot.GetChild(0);
            var stack = widget.GetComponent<ItemObject>()?.item;
            if (stack == null || widget.childCount < 3) continue;
            var numNode = widget.GetChild(2);
            bool stackable = (stack.Table?.MaxStack ?? 1) > 1;
            numNode.gameObject.SetActive(stackable);
            var label = numNode.childCount > 0 ? numNode.GetChild(0).GetComponent<Text>() : null;
            if (stackable && label != null) label.text = stack.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    public void ResetInventory()
    {
        ReturnDragged();
        UpdateItemList();
        ClearSelect();
        DestroySlots();
        ItemIcons.Release(m_Assets);
    }

    /// <summary>A widget still being dragged when the panel closes goes back to its slot, so its stack is kept.</summary>
    protected void ReturnDragged()
    {
        var form = GetComponentInParent<UGuiForm>(true);
        if (form == null || SlotContainer == null) return;
        foreach (var d in form.GetComponentsInChildren<DragItem>(true))
            if (d.Dragging && d.oldSlot != null && d.oldSlot.parent == SlotContainer) d.CancelDrag();
    }

    protected DragItem? FindDraggedWidget()
    {
        var form = GetComponentInParent<UGuiForm>(true);
        if (form == null) return null;
        foreach (var d in form.GetComponentsInChildren<DragItem>(true))
            if (d.Dragging) return d;
        return null;
    }

    void DestroySlots()
    {
        if (SlotContainer == null) return;
        // Taken out at once so that the next pass of slots starts at "1" in the same frame.
        for (int i = SlotContainer.childCount - 1; i >= 0; i--) EngineObject.DestroyImmediate(SlotContainer.GetChild(i).gameObject);
    }

    /// <summary>Rewrites the saved list from the slots, in slot order; a single-item panel never does.</summary>
    public void UpdateItemList()
    {
        if (m_Items == null || SlotContainer == null || SingleItemId != 0 || !m_Open) return;
        m_Items.Clear();
        for (int i = 0; i < SlotContainer.childCount; i++)
        {
            var stack = WidgetIn(SlotContainer.GetChild(i))?.item;
            if (stack != null) m_Items.Add(stack);
        }
    }

    public void OnUpdateItemList() => UpdateItemList();

    static ItemObject? WidgetIn(Transform slot) => slot.childCount > 0 ? slot.GetChild(0).GetComponent<ItemObject>() : null;

    public Transform? FindEmptySlot()
    {
        if (SlotContainer == null) return null;
        for (int i = 0; i < SlotContainer.childCount; i++)
        {
            var slot = SlotContainer.GetChild(i);
            if (slot.childCount == 0) return slot;
        }
        return null;
    }

    public ItemObject? FindWidget(ItemData record)
    {
        if (SlotContainer == null) return null;
        for (int i = 0; i < SlotContainer.childCount; i++)
        {
            var w = WidgetIn(SlotContainer.GetChild(i));
            if (w != null && ReferenceEquals(w.item, record)) return w;
        }
        return null;
    }

    /// <summary>The widgets shown, in slot order (for the whole-panel moves).</summary>
    public int SlotCount => SlotContainer?.childCount ?? 0;

    public ItemObject? WidgetAt(int slot) => SlotContainer == null || slot < 0 || slot >= SlotContainer.childCount ? null : WidgetIn(SlotContainer.GetChild(slot));

    /// <summary>
    /// Moves a widget of another panel into this one, merging into the last partial stack of the item that has a
    /// widget here (never into a stack already gone from the panel). False, with nothing changed, when it does not fit.
    /// </summary>
    public bool AddItem(ItemObject arriving)
    {
        var s = arriving.item;
        var row = s?.Table;
        if (s == null || row == null) return false;
        int max = Math.Max(1, row.MaxStack);
        ItemData? target = null;
        if (max > 1 && SlotContainer != null)
            for (int i = 0; i < SlotContainer.childCount; i++)
            {
                var t = WidgetIn(SlotContainer.GetChild(i))?.item;
                if (t != null && !ReferenceEquals(t, s) && t.ItemID == s.ItemID && t.Count < max) target = t;
            }

        if (target != null && target.Count + s.Count <= max)
        {
            target.Count += s.Count;
            RemoveWidget(arriving.gameObject);
            RefreshStackable();
            return true;
        }
        var free = FindEmptySlot();
        if (free == null) return false;
        if (target != null)
        {
            s.Count = target.Count + s.Count - max;
            target.Count = max;
        }
        s.State = PanelState;
        PlaceInSlot(arriving.transform, free);
        arriving.GetComponent<DragItem>()?.Adopt(free);
        RefreshStackable();
        return true;
    }

    /// <summary>Takes a widget out of its slot at once and destroys it.</summary>
    internal static void RemoveWidget(GameObject widget)
    {
        widget.transform.SetParent(null, false);
        EngineObject.Destroy(widget);
    }

    public void RefreshDescribe()
    {
        if (describe == null) return;
        var selected = m_CurrentConsumeItem != null ? m_CurrentConsumeItem.item : null;
        var row = selected?.Table;
        describe.gameObject.SetActive(row != null);
        if (row == null) return;
        if (describe.itemName != null) describe.itemName.text = GameServices.Texts.GetText(row.ItemName);
        if (describe.des != null) describe.des.text = GameServices.Texts.GetText(row.ItemDesc);
        var shown = m_CurrentConsumeItem!.transform.childCount > 1 ? m_CurrentConsumeItem.transform.GetChild(1).GetComponent<Image>() : null;
        if (describe.icon != null) describe.icon.sprite = shown?.sprite;
        DescribeQuality(row.ItemQuality);
    }

    protected virtual void DescribeQuality(int quality) { }

    public void HideDescribe()
    {
        if (describe != null) describe.gameObject.SetActive(false);
    }

    protected override void OnDestroy() => ItemIcons.Release(m_Assets);
}
