/*
 * Creates the making page's entries from the Equip table and owns them until Release. Init clears
 * any earlier entries, then instantiates the template for each row whose IsMakable is 1 and keeps
 * those whose own Init succeeds. RefreshAll then lets the kept entries recompute their state
 * without rebuilding them.
 */
using Ashveil.Engine;

namespace Ashveil;

/// <summary>The workshop's makeable entries: one per Equip row marked makeable, in table order.</summary>
public class EquipMakeItems : Behaviour
{
    public EquipMakeItem? m_ItemPrefab;
    public RectTransform? m_Root;

    public readonly List<DataTable_Equip> Tables = new();
    public readonly List<EquipMakeItem> Items = new();

    public void Init(WorkshopForm form)
    {
        Release();
        var rows = DataRows.Table<DataTable_Equip>();
        if (rows == null || m_ItemPrefab == null || m_Root == null)
        {
            Log.Error("The workshop's making list has no Equip table or no entry template.");
            return;
        }
        foreach (var row in rows)
        {
            // Rows that are not makeable are kept here too, so an index in Tables does not match
            // one in Items.
            Tables.Add(row);
            if (row.IsMakable != 1) continue;
            var go = EngineObject.Instantiate(m_ItemPrefab.gameObject, m_Root);
            go.transform.localScale = System.Numerics.Vector3.One;
            go.SetActive(true);
            var item = go.GetComponent<EquipMakeItem>()!;
            // An entry refuses a row without a matching Item row; its object already hangs under
            // m_Root, so it is destroyed here.
            if (!item.Init(row, form))
            {
                item.Release();
                EngineObject.DestroyImmediate(go);
                continue;
            }
            Items.Add(item);
        }
    }

    /// <summary>Every entry chooses its state again (a make may have used materials another entry needs).</summary>
    public void RefreshAll()
    {
        foreach (var item in Items) if (item != null) item.RefreshState();
    }

    public void Release()
    {
        foreach (var item in Items)
        {
            if (item == null) continue;
            item.Release();
            EngineObject.DestroyImmediate(item.gameObject);
        }
        Items.Clear();
        Tables.Clear();
    }
}
