using Ashveil.Engine;

namespace Ashveil;

/// <summary>The defence panel's traps: one entry per stack of bag 1 whose item is a placeable (type 3 or 5).</summary>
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
            var go = EngineObject.Instantiate(m_Prefab, m_Content);
            go.SetActive(true);
            var entry = go.GetComponent<BagDefenseItem>();
            if (entry == null) { Log.Error("Defence trap template has no BagDefenseItem."); continue; }
            entry.m_Data = row;
            entry.Setup(m_ShowParent, m_Back);
        }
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
