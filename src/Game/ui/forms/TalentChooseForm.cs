using Ashveil.Engine;
using Ashveil.Framework;
using Random = Ashveil.Engine.Core.Random;

namespace Ashveil;

/// <summary>
/// Three talents offered, one chosen: the talent counts for the run and its buff goes on the controlled hero.
/// One slot always offers the must-show talent; the others draw from the talents not used up whose prerequisite
/// was taken. The game stands still while the form is open.
/// </summary>
public class TalentChooseForm : UGuiForm
{
    public const int Const_Choose_Cnt = 3;

    public int m_MustShowId = 10010;

    readonly List<object> m_Assets = new();
    readonly List<DataTable_Talent> m_Candidates = new();
    readonly DataTable_Talent?[] m_Shown = new DataTable_Talent?[Const_Choose_Cnt];
    TimeHold? m_Hold;
    bool m_Bound;

    public DataTable_Talent? ShownIn(int slot) => slot >= 0 && slot < Const_Choose_Cnt ? m_Shown[slot] : null;

    Transform? Slot(int i) => transform.Find("Panel/Talent" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        BindButtons();
        ItemIcons.Release(m_Assets);
        FindCandidates();
        var mustShow = DataRows.Get<DataTable_Talent>(m_MustShowId);
        if (mustShow == null) Log.Warning("Talent {0} to show always has no row in DataTable_Talent.", m_MustShowId);
        int a = Random.Range(0, Const_Choose_Cnt);
        for (int i = 0; i < Const_Choose_Cnt; i++)
        {
            DataTable_Talent? row;
            if (i == a && mustShow != null) row = mustShow;
            else row = m_Candidates.Count > 0 ? m_Candidates[Random.Range(0, m_Candidates.Count)] : null;
            m_Shown[i] = row;
            var slot = Slot(i);
            if (slot == null) continue;
            // With nothing left to offer the slot is not shown at all.
            slot.gameObject.SetActive(row != null);
            if (row != null) InitAttr(slot, row);
        }
        m_Hold ??= Chaptercontroller.Instance.StopTime();
    }

    void FindCandidates()
    {
        m_Candidates.Clear();
        var table = DataRows.Table<DataTable_Talent>();
        if (table == null) return;
        var taken = GamePlayManager.Instance.Talent;
        foreach (var row in table)
        {
            bool left = row.RepeatCount == -1 || taken.GetNum(row.Id) < row.RepeatCount;
            bool unlocked = row.PreTalentID == 0 || taken.GetNum(row.PreTalentID) > 0;
            if (left && unlocked) m_Candidates.Add(row);
        }
    }

    public void InitAttr(Transform slot, DataTable_Talent row)
    {
        var name = slot.Find("Name")?.GetComponent<Text>();
        if (name != null) name.text = row.NameShow;
        var des = slot.Find("Describe")?.GetComponent<Text>();
        if (des != null) des.text = row.DesShow;
        ItemIcons.Load(slot.Find("Icon")?.GetComponent<Image>(), AssetUtility.GetIconPath("Talent/" + row.TalentIcon), m_Assets,
            failureName: "Talent/" + row.TalentIcon);
    }

    // Bound once; each press chooses what its slot shows at this opening.
    void BindButtons()
    {
        if (m_Bound) return;
        m_Bound = true;
        for (int i = 0; i < Const_Choose_Cnt; i++)
        {
            var slot = Slot(i);
            if (slot == null) continue;
            int index = i;
            foreach (var child in new[] { "Icon", "IconBG" })
                slot.Find(child)?.GetComponent<Button>()?.onClick.AddListener(() => { if (m_Shown[index] is { } row) Choose(row); });
        }
    }

    public void Choose(DataTable_Talent row)
    {
        Close();
        TimeHold.Release(ref m_Hold);
        GamePlayManager.Instance.Talent.Add(row.Id);
        if (row.TalentTarget == 1)
        {
            var hero = Chaptercontroller.Instance.HeroInCtrl;
            if (hero != null) hero.AddBuff(row.BuffID);
            else Log.Warning("Talent {0} was chosen with no hero in control: its buff {1} goes on no one.", row.Id, row.BuffID);
        }
        // Outside a fight there are no enemies to count.
        var fight = FightGameController.Instance;
        if (fight != null) GameEvents.Fire(this, MainFightFormEventArgs.Create(MainFightFormType.LeftEnemy, fight.GetLeftEnemyCount()));
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        TimeHold.Release(ref m_Hold);
        ItemIcons.Release(m_Assets);
    }

    protected override void OnDestroy()
    {
        TimeHold.Release(ref m_Hold);
        base.OnDestroy();
    }
}
