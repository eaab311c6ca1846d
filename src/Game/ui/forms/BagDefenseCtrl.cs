using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// The defence panel's traps: one entry per stack of bag 1 whose item is a placeable (type 3 or 5) and whose
/// template places an element. A bandage or medicine names a preview, not an element: dropped on the ground it
/// would be spent for nothing, so it is not offered. Each entry shows once its template has answered.
/// </summary>
public class BagDefenseCtrl : Behaviour
{
    public GameObject? m_Prefab;
    public RectTransform? m_Content;
    public RectTransform? m_ShowParent;
    public CanvasGroup? m_Back;

    public void Refresh(RectTransform? showParent, CanvasGroup? back)
    {
        m_ShowParent = showParent ?? m_ShowParent;
        m_Back = back ?? m_Back;
        if (m_Prefab == null || m_Content == null)
        {
            Log.Error("Defence panel has no trap entry or list: no traps listed.");
            return;
        }
        for (int i = m_Content.childCount - 1; i >= 0; i--)
        {
            var child = m_Content.GetChild(i).gameObject;
            child.SetActive(false);
            EngineObject.Destroy(child);
        }
        var bag = Game.DataModule?.GetDataModule<InventoryDataModule>();
        if (bag == null) return;
        foreach (var stack in bag.ItemsInBag1)
        {
            var row = stack.Table;
            if (row == null || (row.ItemType != 3 && row.ItemType != 5)) continue;
            if (string.IsNullOrEmpty(row.PrefabPath))
            {
                RowWarnings.Once("PrefabPath", row.Id, "Item {0} is a placeable with no template: not offered in the defence.", row.Id);
                continue;
            }
            // Made hidden in bag order, shown when the template proves to place an element.
            var go = EngineObject.Instantiate(m_Prefab, m_Content);
            go.SetActive(false);
            var entry = go.GetComponent<BagDefenseItem>();
            if (entry == null) { Log.Error("Defence trap template has no BagDefenseItem."); EngineObject.Destroy(go); continue; }
            entry.m_Data = row;
            entry.Setup(m_ShowParent, m_Back);
            ShowIfPlacing(go, row);
        }
    }

    static void ShowIfPlacing(GameObject entry, DataTable_Item row)
    {
        string path = BagDefenseItem.TemplatePath(row);
        ResourceComponent.Backend.LoadAsset(path, null, ItemIcons.Priority,
            (_, asset, _, _) =>
            {
                if (entry == null) return;
                if (BagDefenseItem.PlacesElement(asset)) entry.SetActive(true);
                else
                {
                    RowWarnings.Once("PrefabPath", row.Id, "Item {0}: its template '{1}' places no element; not offered in the defence.", row.Id, path);
                    EngineObject.Destroy(entry);
                }
            },
            (_, _, _) =>
            {
                Log.Error("path error, {0}", path);
                if (entry != null) EngineObject.Destroy(entry);
            }, null);
    }

    /// <summary>Trap entries now listed.</summary>
    public int Entries
    {
        get
        {
            if (m_Content == null) return 0;
            int n = 0;
            for (int i = 0; i < m_Content.childCount; i++)
                if (m_Content.GetChild(i).gameObject.activeSelf && m_Content.GetChild(i).GetComponent<BagDefenseItem>() != null) n++;
            return n;
        }
    }
}
