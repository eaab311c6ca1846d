/*
 * Builds one row per usable Compose recipe on opening and destroys the rows on closing. Clicking a
 * row runs its OnSelect, which sets the make button and then assigns CurrentItem here; the setter
 * unmarks the previous row and redraws the description. Make hands over to the selected row, which
 * fills its bar, spends the materials and calls Refresh so that the other rows recount theirs.
 */
using Ashveil.Engine;

namespace Ashveil;

/// <summary>The camp's crafting bench: every Compose recipe as a row; the selected one is described and made.</summary>
public class ComposeForm : UGuiForm
{
    public ComposeItem? ComposeItem;
    public RectTransform? SlotContainer;
    public Button? MakeButton;
    public Describe? Describe;

    ComposeItem? _current;
    readonly List<ComposeItem> m_Items = new();

    public IReadOnlyList<ComposeItem> Items => m_Items;

    public ComposeItem? CurrentItem
    {
        get => _current;
        set
        {
            // Assigning the same row again, as happens when its bar has filled, must not unmark
            // it. OnSelect(false) only hides the mark and does not come back to this setter.
            if (_current != null && !ReferenceEquals(_current, value)) _current.OnSelect(false);
            _current = value;
            RefreshDescribe();
        }
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        _current = null;
        RefreshMakeButton(false);
        InitComposeItems();
        RefreshDescribe();
    }

    public void InitComposeItems()
    {
        // Old rows go first, so a second call makes no duplicates; with no table the bench ends up
        // empty.
        ReleaseComposeItems();
        var rows = DataRows.Table<DataTable_Compose>();
        if (rows == null) { Log.Error("The crafting bench has no Compose table."); return; }
        var sorted = new List<DataTable_Compose>(rows);
        // Ascending ShowPower, ties by Id because List.Sort is not stable: (power 2, id 7), (1,
        // 9), (2, 3) come out as ids 9, 3, 7.
        sorted.Sort((a, b) => a.ShowPower != b.ShowPower ? a.ShowPower.CompareTo(b.ShowPower) : a.Id.CompareTo(b.Id));
        foreach (var row in sorted) AddItem(row);
        if (SlotContainer?.parent?.parent?.GetComponent<ScrollRect>() is { } scroll) scroll.verticalNormalizedPosition = 1f;
    }

    public ComposeItem? AddItem(DataTable_Compose row)
    {
        if (ComposeItem == null || SlotContainer == null) return null;
        var go = EngineObject.Instantiate(ComposeItem.gameObject, SlotContainer);
        go.transform.localPosition = System.Numerics.Vector3.Zero;
        go.transform.localScale = System.Numerics.Vector3.One;
        go.SetActive(true);
        var item = go.GetComponent<ComposeItem>()!;
        // Init can fail on the materials after the product was already created, so Release clears
        // what exists before the row is destroyed.
        if (!item.Init(row, this))
        {
            item.Release();
            EngineObject.DestroyImmediate(go);
            return null;
        }
        m_Items.Add(item);
        return item;
    }

    /// <summary>The make button: the selected recipe starts filling.</summary>
    public void Make() => _current?.MakeThis();

    public void Refresh()
    {
        foreach (var item in m_Items) if (item != null) item.Refresh();
    }

    public void RefreshMakeButton(bool usable)
    {
        if (MakeButton != null) MakeButton.interactable = usable;
    }

    public void RefreshDescribe()
    {
        if (Describe == null) return;
        Describe.gameObject.SetActive(_current != null);
        var target = _current?.CurrentTarget;
        var row = target?.Item?.Table;
        if (target == null || row == null) return;
        if (Describe.itemName != null) Describe.itemName.text = GameServices.Texts.GetText(row.ItemName);
        if (Describe.des != null) Describe.des.text = GameServices.Texts.GetText(row.ItemDesc);
        if (Describe.icon != null) Describe.icon.sprite = target.Icon != null ? target.Icon.sprite : null;
        Describe.SetQuality(row.ItemQuality);
    }

    public void OnCloseBtn() => Close();

    public void ReleaseComposeItems()
    {
        foreach (var item in m_Items)
        {
            if (item == null) continue;
            // Release kills a fill still running. Materials are spent only once the bar is full,
            // so a row released midway has taken nothing for that fill.
            item.Release();
            EngineObject.DestroyImmediate(item.gameObject);
        }
        m_Items.Clear();
        _current = null;
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        ReleaseComposeItems();
        base.OnClose(isShutdown, userData);
    }
}
