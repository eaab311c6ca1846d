/*
 * Shows one task card at a time and the edge markers that point at camp-defence enemies.
 * ShowTaskInfo picks a card by the task's show type, fills its name and its counter or timer, and
 * remembers the task's hash so that only this task can hide it. The markers come from an
 * ObjectCache built on first use, which hands each one to PlaceMarker. HideAllCampObject empties
 * both the cache's display and the set of taken position keys.
 */
using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

// The task card and the camp-defence edge markers.
public partial class MainFightForm
{
    /// <summary>
    /// A hide only deactivates the card and leaves this reference set, so a non-null card is not
    /// necessarily a visible one.
    /// </summary>
    GameObject? m_CurTask;
    Text? m_TaskMonsterCount;
    int m_TaskHashCode;
    int m_TaskCounterValue = int.MinValue;
    int m_LastLeftEnemy;

    ObjectCache? m_CampObjectCache;
    HashSet<int>? m_CampObjectCachePos;
    Vector3 m_MarkerAt;
    ObjectCache.ObjectCacheCallback? m_PlaceMarker;

    public GameObject? CurrentTaskCard => m_CurTask;

    /// <summary>
    /// SetText skips a number equal to the cached one, and with no count text it returns before
    /// touching the cache.
    /// </summary>
    public void SetEnemyLeftNum(int n) => SetText(m_TaskMonsterCount, ref m_TaskCounterValue, n);

    /// <summary>How many enemies are still to come; the fight's own count reaches the HUD through its commands.</summary>
    int LeftEnemyCount() => FightGameController.Instance?.GetLeftEnemyCount() ?? m_LastLeftEnemy;

    public void ShowTaskInfo(IHudTask? task, bool show)
    {
        if (task == null) return;
        if (show)
        {
            // The old card goes and its count text is dropped before the lookup, so if no card is
            // found, later counts have nowhere to be written.
            if (m_CurTask != null) m_CurTask.SetActive(false);
            m_TaskMonsterCount = null;
            // Show types count from 0 and card names from 1: show type 2, the one with the enemy
            // count, uses "Type3".
            var card = transform.Find("Normal/Quest/Type" + (task.ShowType + 1));
            if (card == null)
            {
                Log.Warning("The HUD has no task card of show type {0}.", task.ShowType);
                return;
            }
            var name = card.Find("BG/Name")?.GetComponent<Text>();
            if (name != null) name.text = AimTools.GetGameTxt(task.TextId);
            var num = card.Find("BG/Num");
            if (task.ShowType == 2 && num != null)
            {
                m_TaskMonsterCount = num.GetComponent<Text>();
                // Resetting the cache forces the first write; otherwise a count equal to the last
                // card's would leave this card's own text untouched.
                m_TaskCounterValue = int.MinValue;
                SetEnemyLeftNum(LeftEnemyCount());
            }
            if (task.ShowType == 1) card.GetComponentInChildren<UICutDownTimer>(true)?.SetTime(task.Para);
            m_CurTask = card.gameObject;
            m_CurTask.SetActive(true);
            // Only the task that shows the card may hide it; a stray hide does not take it over.
            m_TaskHashCode = task.GetHashCode();
        }
        else if (m_CurTask != null && task.GetHashCode() == m_TaskHashCode)
        {
            m_CurTask.SetActive(false);
        }
    }

    void ShowCampDefense()
    {
        SetChild("Normal/HeadBG", false);
        SetChild("Normal/TimeBG", false);
        SetChild("Normal/CampFightShow", true);
        SetChild("Normal/CampDefense", true);
    }

    /// <summary>The HUD outside a defence: its tower line and defence button go, the clock's place comes back.</summary>
    void HideCampDefense()
    {
        SetChild("Normal/CampFightShow", false);
        SetChild("Normal/CampDefense", false);
        SetChild("Normal/HeadBG", true);
        SetChild("Normal/TimeBG", true);
    }

    /// <summary>
    /// Without a marker template it returns with the cache still null, so the next call searches
    /// again.
    /// </summary>
    void ShowCampDefenseEnemy(Vector3 p, int key)
    {
        if (m_CampObjectCache == null)
        {
            var root = SetChild("Normal/ShowZombieRoot", true);
            var marker = root != null ? root.transform.Find("ShowZombie") : null;
            if (marker == null) return;
            m_CampObjectCachePos = new HashSet<int>();
            m_CampObjectCache = new ObjectCache(marker.gameObject, root!.transform);
        }
        // The cache's callback receives only the GameObject, so the position travels in this field
        // and must be set before ShowObject.
        m_MarkerAt = p;
        m_PlaceMarker ??= PlaceMarker;
        m_CampObjectCache.ShowObject(key, m_PlaceMarker, m_PlaceMarker);
    }

    void PlaceMarker(GameObject go)
    {
        var guide = go.GetComponent<CampEnemyGuide>();
        // A key of 0 means no place was given and the marker is switched off; other keys join the
        // set that later Show calls receive.
        int key = guide != null && m_CampObjectCachePos != null ? guide.Show(m_MarkerAt, m_CampObjectCachePos) : 0;
        if (key != 0) m_CampObjectCachePos!.Add(key);
        else go.SetActive(false);
    }

    public void HideAllCampObject()
    {
        if (m_CampObjectCache == null) return;
        m_CampObjectCachePos?.Clear();
        m_CampObjectCache.HideAll();
    }
}
