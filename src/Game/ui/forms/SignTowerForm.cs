using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// The sign tower's upgrade screen: one part per SignTower row on a honeycomb of slots (rows of 6 and 5 in
/// turn), a description of the selected part and its material costs. The confirmed upgrade builds the selected
/// part, which strengthens the tower in the camp defence.
/// </summary>
public class SignTowerForm : UGuiForm
{
    public const int BuiltText = 9800625, NeedsLevelText = 9800626;

    public Transform? SlotContainer;
    public Transform? RawContainer;
    public Transform? RawCache;
    public GameObject? SingTowerItem;
    public Describe? Describe;
    public GameObject? Confirm;
    public Button? UpgradeBtn;

    /// <summary>The honeycomb's slots in hierarchy order.</summary>
    public readonly List<SignTowerSlot> Slots = new();
    /// <summary>The part placed in each slot, by slot index.</summary>
    readonly List<SignTowerItem?> m_InSlot = new();
    SignTowerItem? m_Current;

    public SignTowerItem? CurrentItem
    {
        get => m_Current;
        set
        {
            if (m_Current != null && !ReferenceEquals(m_Current, value)) m_Current.OnSelected(false);
            m_Current = value;
            if (value == null) RefreshUpgradeButton(false);
            RefreshDescribe();
        }
    }

    /// <summary>The placed parts, in slot order.</summary>
    public IEnumerable<SignTowerItem> Items
    {
        get { foreach (var item in m_InSlot) if (item != null) yield return item; }
    }

    /// <summary>
    /// The slot of a 1-based row and column: rows alternate 6 and 5 slots, starting with 6. -1 when the row or
    /// the column is outside the honeycomb's pattern.
    /// </summary>
    public static int FindSlotIndex(int row, int col)
    {
        if (row < 1 || col < 1 || col > RowSize(row)) return -1;
        int earlier = row - 1;
        // Each pair of rows holds 11 slots; an odd row left over holds 6.
        return earlier / 2 * 11 + earlier % 2 * 6 + col - 1;
    }

    static int RowSize(int row) => row % 2 == 1 ? 6 : 5;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        Slots.Clear();
        if (SlotContainer != null) SlotContainer.GetComponentsInChildren(true, Slots);
        else Log.Error("The tower screen has no slot container.");
        RefreshUpgradeButton(false);
        if (Confirm != null) Confirm.SetActive(false);
        m_Current = null;
        RefreshDescribe();
        PlaceParts();
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        m_Current = null;
        foreach (var item in m_InSlot)
        {
            if (item == null) continue;
            item.Release();
            EngineObject.Destroy(item.gameObject);
        }
        m_InSlot.Clear();
        base.OnClose(isShutdown, userData);
    }

    /// <summary>One part per SignTower row in the slot of its row and column; a row that names no free slot is skipped.</summary>
    void PlaceParts()
    {
        m_InSlot.Clear();
        for (int i = 0; i < Slots.Count; i++) m_InSlot.Add(null);
        var table = Game.DataTable?.GetDataTable<DataTable_SignTower>();
        if (table == null) { Log.Error("The SignTower table is not loaded; the tower screen shows no parts."); return; }
        if (SingTowerItem == null) { Log.Error("The tower screen has no part template."); return; }
        foreach (var row in table)
        {
            int index = FindSlotIndex(row.Row, row.Col);
            if (index < 0 || index >= Slots.Count)
            {
                Log.Warning("SignTower {0}: row {1}, column {2} is no slot of the tower screen; the part is not shown.", row.Id, row.Row, row.Col);
                continue;
            }
            if (m_InSlot[index] is { } taken)
            {
                Log.Warning("SignTower {0}: its slot (row {1}, column {2}) already holds SignTower {3}; the part is not shown.", row.Id, row.Row, row.Col, taken.Table?.Id ?? 0);
                continue;
            }
            var go = EngineObject.Instantiate(SingTowerItem, Slots[index].transform);
            go.transform.localPosition = Vector3.Zero;
            go.transform.localScale = Vector3.One;
            go.SetActive(true);
            var item = go.GetComponent<SignTowerItem>();
            if (item == null)
            {
                Log.Error("The tower screen's part template has no part logic.");
                EngineObject.Destroy(go);
                return;
            }
            item.Init(this, row);
            m_InSlot[index] = item;
        }
    }

    public void RefreshUpgradeButton(bool on)
    {
        if (UpgradeBtn != null) UpgradeBtn.interactable = on;
    }

    /// <summary>The description panel shows the current part's name, text and icon, and only while one is current.</summary>
    void RefreshDescribe()
    {
        if (Describe == null) return;
        var item = m_Current;
        Describe.gameObject.SetActive(item != null);
        if (item?.Table == null) return;
        if (Describe.itemName != null) Describe.itemName.text = SignTowerItem.TextOf(item.Table.Name);
        if (Describe.des != null)
        {
            string des = SignTowerItem.TextOf(item.Table.Des);
            int level = Game.DataModule?.GetDataModule<CampDataModule>()?.GetSignTowerLevel() ?? 1;
            if (!item.HasThis && item.Table.Level > level) des += "\n" + CampTexts.Format(NeedsLevelText, item.Table.Level);
            Describe.des.text = des;
        }
        if (Describe.icon != null) Describe.icon.sprite = item.Icon != null ? item.Icon.sprite : null;
    }

    /// <summary>Every part counts its materials again.</summary>
    public void Refresh()
    {
        foreach (var item in m_InSlot) item?.Refresh();
    }

    public void OpenConfirm()
    {
        if (Confirm != null) Confirm.SetActive(true);
    }

    /// <summary>The confirmed upgrade builds the selected part; every part then counts its costs again.</summary>
    public void Upgrade()
    {
        var item = m_Current;
        if (item == null) return;
        if (Confirm != null) Confirm.SetActive(false);
        if (!item.UpgradeThis()) { item.OnSelected(true); return; }
        Refresh();
        if (item.Table != null) GameServices.Toasts.Notice(CampTexts.Format(BuiltText, SignTowerItem.TextOf(item.Table.Name)));
        item.OnSelected(true);
    }

    public void CloseConfirm()
    {
        if (Confirm != null) Confirm.SetActive(false);
    }

    public void OnClose() => Close();
}
