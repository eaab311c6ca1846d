/*
 * Fills m_Root with one WorkShopEquipItem per record of the inventory module's EquipItems. Init
 * keeps the form, which the entries reach through Form, and rebuilds the list. AddItem also serves
 * pieces that enter storage later, called by the form or by an entry whose piece replaced a worn
 * one. The children of m_Root are themselves the list of entries, so Entries and ReleaseItems walk
 * them.
 */
using Ashveil.Engine;

namespace Ashveil;

/// <summary>The stored equipment on the workshop's equipment page, one entry per stored record.</summary>
public class EquipItems : Behaviour
{
    public WorkShopEquipItem? m_ItemPrefab;
    public RectTransform? m_Root;

    public List<EquipData>? Datas { get; private set; }
    public WorkshopForm? Form { get; private set; }

    public void Init(WorkshopForm form)
    {
        Form = form;
        Datas = Game.DataModule?.GetDataModule<InventoryDataModule>()?.EquipItems;
        InitItems();
    }

    public void InitItems()
    {
        ReleaseItems();
        if (Datas == null) return;
        foreach (var record in Datas) AddItem(record);
    }

    /// <summary>
    /// Adds the widget alone, as the last child; the callers put the record into the inventory
    /// themselves.
    /// </summary>
    public WorkShopEquipItem? AddItem(EquipData record)
    {
        if (m_ItemPrefab == null || m_Root == null) return null;
        var go = EngineObject.Instantiate(m_ItemPrefab.gameObject, m_Root);
        go.transform.localScale = System.Numerics.Vector3.One;
        go.SetActive(true);
        var entry = go.GetComponent<WorkShopEquipItem>()!;
        entry.Init(record, this);
        return entry;
    }

    /// <summary>The entries shown, in list order.</summary>
    public List<WorkShopEquipItem> Entries()
    {
        var list = new List<WorkShopEquipItem>();
        if (m_Root == null) return list;
        for (int i = 0; i < m_Root.childCount; i++)
            if (m_Root.GetChild(i).GetComponent<WorkShopEquipItem>() is { } e) list.Add(e);
        return list;
    }

    public void Release() => ReleaseItems();

    public void ReleaseItems()
    {
        if (m_Root == null) return;
        // Runs backwards because DestroyImmediate removes the child at once and shifts the later
        // indices down.
        for (int i = m_Root.childCount - 1; i >= 0; i--)
        {
            var child = m_Root.GetChild(i);
            child.GetComponent<WorkShopEquipItem>()?.Release();
            EngineObject.DestroyImmediate(child.gameObject);
        }
    }
}
