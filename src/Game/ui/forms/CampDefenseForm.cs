using System.Globalization;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// The defence panel: the teammates that can still be placed and, below, the bag's traps, each dragged out
/// onto the ground. The game runs slowed exactly while it is open. Its list belongs to one defence: a later
/// defence builds its own.
/// </summary>
public class CampDefenseForm : UGuiForm
{
    public GameObject? m_Prefab1;
    public RectTransform? m_Content1;
    public RectTransform? m_ShowParent;
    public CanvasGroup? m_Back;
    public BagDefenseCtrl? m_Bag;
    public bool m_Init;

    object? m_ListOwner;
    TimeHold? m_Slow;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        object owner = (object?)CampDefenseController.Current ?? (object?)FightGameController.Instance ?? this;
        if (m_Init && !ReferenceEquals(owner, m_ListOwner)) ClearList();
        m_ListOwner = owner;
        if (m_Back != null) m_Back.alpha = 1f;
        if (!m_Init) BuildList();
        m_Bag?.Refresh(m_ShowParent, m_Back);
        m_Slow ??= Chaptercontroller.Instance.SlowTime();
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        TimeHold.Release(ref m_Slow);
        base.OnClose(isShutdown, userData);
    }

    public void CloseForm() => Close();

    void ClearList()
    {
        if (m_Content1 != null)
            for (int i = m_Content1.childCount - 1; i >= 0; i--) EngineObject.Destroy(m_Content1.GetChild(i).gameObject);
        m_Init = false;
    }

    void BuildList()
    {
        m_Init = true;
        if (m_Prefab1 == null || m_Content1 == null)
        {
            Log.Error("Defence panel template has no hero entry or list: no heroes listed.");
            return;
        }
        var rows = Game.DataTable?.GetDataTable<DataTable_CampDefense>();
        var player = Game.DataModule?.GetDataModule<PlayerDataModule>();
        if (rows == null || player == null) return;
        var listed = Chaptercontroller.Instance._CampHeroId;
        foreach (var row in rows)
        {
            if (row.Type != 1) continue;
            if (!int.TryParse(row.PrefabPath, NumberStyles.Integer, CultureInfo.InvariantCulture, out int hero))
            {
                RowWarnings.Once("PrefabPath", row.Id, "CampDefense row {0}: PrefabPath '{1}' is no hero id.", row.Id, row.PrefabPath);
                continue;
            }
            // A knocked-out teammate is not part of the team: only heroes with hit points left are offered.
            if (listed.Contains(hero) || !player.HeroCanUse(hero) || player.GetHeroHp(hero) <= 0) continue;
            listed.Add(hero);
            var go = EngineObject.Instantiate(m_Prefab1, m_Content1);
            go.SetActive(true);
            var entry = go.GetComponent<CampDefenseItem>();
            if (entry == null) { Log.Error("Defence hero template has no CampDefenseItem."); continue; }
            entry.m_Data = row;
            entry.Setup(m_ShowParent, m_Back);
        }
    }

    /// <summary>Hero entries now listed.</summary>
    public int HeroEntries => m_Content1 == null ? 0 : CountEntries<CampDefenseItem>(m_Content1);

    static int CountEntries<T>(Transform parent) where T : Component
    {
        int n = 0;
        for (int i = 0; i < parent.childCount; i++)
            if (parent.GetChild(i).GetComponent<T>() != null) n++;
        return n;
    }
}
