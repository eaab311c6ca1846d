/*
 * Fills the opened map with markers, answers clicks on them and shows a mission's rewards.
 * CreateMarkers first indexes the map object's waypoints by id, because Make, Point and Reachable
 * look them up there, then makes the camp's markers, the targets and the party's marker in that
 * order. A click stores the chosen point in _cacheId and switches between the quest and confirm
 * panels. Reward icons arrive through callbacks, so m_PreviewVersion is raised whenever a place or
 * mission is chosen, and an icon asked for under an older number is unloaded.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

public partial class MapForm
{
    /// <summary>
    /// Make adds a marker here before its Init runs, so DestroyMarkers also finds one whose Init is
    /// still to come.
    /// </summary>
    readonly List<MapItem> m_Markers = new();
    readonly List<MapItemWay> m_Ways = new();
    /// <summary>
    /// How many markers claim each point; counted afresh by CreateTarget to space out flags that
    /// share one.
    /// </summary>
    readonly Dictionary<int, int> m_OnPoint = new();
    const float SharedPointStep = 180f;

    public IReadOnlyList<MapItem> Markers => m_Markers;
    public IReadOnlyList<MapItemWay> Ways => m_Ways;

    void CreateMarkers(OpenData data)
    {
        _wayPointsDic.Clear();
        if (_mapObject != null)
        {
            m_PointScratch.Clear();
            _mapObject.GetComponentsInChildren(true, m_PointScratch);
            foreach (var p in m_PointScratch)
            {
                if (_wayPointsDic.ContainsKey(p.WayPointId)) Log.Error("Map point {0} is on the map twice; the first one counts.", p.WayPointId);
                else _wayPointsDic[p.WayPointId] = p;
            }
            m_PointScratch.Clear();
        }

        int campId = m_TempDebugData.CampPointId;
        _campWayPoint = Point(campId, "camp");
        var camp = Make<MapItemCamp>(ElementType.Camp, campId);
        if (camp != null) camp.ItemClick = m_OnCampClick;
        var range = Make<MapSignRange>(ElementType.Range, campId);
        range?.transform.SetAsFirstSibling();
        Make<MapItemCamp>(ElementType.NextCamp, m_TempDebugData.NextCampPointId);

        int selfIndex = data.SelfIndex;
        // An unknown start is replaced by the camp before anything uses it: the targets' reach,
        // the party's marker and the automatic walk all work from the corrected index.
        if (!_wayPointsDic.ContainsKey(selfIndex))
        {
            Log.Warning("The map was opened at point {0}, which it does not have; the party stands at the camp.", selfIndex);
            selfIndex = campId;
        }
        if (selfIndex != campId)
        {
            // Marks the place just played; without a mission it keeps its own icon, so it is not taken for a flag to walk to.
            Make<MapItemNormalTarget>(ElementType.OKTarget, selfIndex);
        }
        CreateTarget(selfIndex);

        // Init waits until Current and both callbacks are set. When Make finds no point, template
        // or component, _self is null and the map opens without a party marker.
        _self = Make<MapItemSelf>(ElementType.Self, selfIndex, init: false);
        if (_self != null)
        {
            _self.Current = selfIndex;
            _self.OnMoveFinish = m_OnMoveFinish;
            _self.OnMoving = m_OnMoving;
            _self.Init(this);
            // Over the other markers, so the camp's tent never hides the arrow.
            _self.transform.SetAsLastSibling();
        }

        if (data.AutoMove && GotoWayPoint(data.TargetIndex, selfIndex, refuse: false)) _tempAim = true;
    }

    /// <summary>
    /// The targets of this opening: one flag per saved mission with passes, at its first pass's point, reachable
    /// or not from where the party stands (<paramref name="selfIndex"/>, the open data's point once checked); new
    /// missions are drawn when none is saved.
    /// </summary>
    void CreateTarget(int selfIndex)
    {
        var missions = Game.DataModule?.GetDataModule<MissionDataModule>();
        if (missions == null) return;
        // Missions without passes count as saved here, so a list holding only such missions draws
        // no new ones and shows no flags.
        if (missions.Missions.Datas.Count == 0) missions.GenerateMissions();
        m_OnPoint.Clear();
        // The party's arrow holds its own point: a mission there stands beside it, in sight and in reach.
        m_OnPoint[selfIndex] = 1;
        foreach (var mission in missions.Missions.Datas)
        {
            if (mission.Passes.Count == 0) continue;
            int point = mission.Passes[0].PointID;
            var target = Make<MapItemNormalTarget>(ElementType.NormalTarget, point, init: false);
            if (target == null) continue;
            // With the party at point 7, two missions there find counts 1 and 2 and step aside by
            // 180 and 360; a lone mission at point 9 finds 0 and stays put. The count rises only
            // once the marker exists, so a failed one leaves no gap.
            m_OnPoint.TryGetValue(point, out int before);
            m_OnPoint[point] = before + 1;
            target.Offset = new Vector2(SharedPointStep * before * TowardMiddle(point), 0f);
            target.Mission = mission;
            target.Arrivable = Reachable(selfIndex, point);
            target.MissionClick = m_OnMissionClick;
            target.Init(this);
        }
    }

    /// <summary>Flags sharing a point step aside toward the map's middle, so none is pushed past its edge.</summary>
    float TowardMiddle(int point)
    {
        if (_uiMapInfo == null || !_wayPointsDic.TryGetValue(point, out var p)) return 1f;
        // With XMin 0 and XMax 1000 the middle is 500: a point at 700 gives -1, one at 300 or
        // exactly 500 gives 1. The sign depends on the point alone, so flags sharing it step to
        // the same side.
        return p.Position.X > (_uiMapInfo.XMin + _uiMapInfo.XMax) * 0.5f ? -1f : 1f;
    }

    bool Reachable(int from, int to)
    {
        if (!_wayPointsDic.TryGetValue(from, out var a) || !_wayPointsDic.TryGetValue(to, out var b)) return false;
        var way = FindWayTo(a, b);
        // Both ends are compared, so a way that is empty or stops short of the goal counts as
        // unreachable. CreateTarget still makes the flag, with Arrivable false.
        return way.Count > 0 && ReferenceEquals(way[0], a) && ReferenceEquals(way[^1], b);
    }

    Waypoint? Point(int id, string what)
    {
        if (_wayPointsDic.TryGetValue(id, out var p)) return p;
        Log.Warning("The map has no point {0} for the {1} marker; the marker is left out.", id, what);
        return null;
    }

    /// <summary>A marker from its template pinned to a point; none (logged) when the point or template is missing.</summary>
    T? Make<T>(ElementType type, int pointId, bool init = true) where T : MapItem
    {
        var template = (int)type < m_Elements.Length ? m_Elements[(int)type] : null;
        if (template == null)
        {
            Log.Warning("The map form has no {0} marker template.", type);
            return null;
        }
        if (!_wayPointsDic.TryGetValue(pointId, out var point))
        {
            Log.Warning("The map has no point {0} for the {1} marker; the marker is left out.", pointId, type);
            return null;
        }
        var go = Instantiate(template, m_ElementRoot);
        go.SetActive(true);
        var item = go.GetComponent<T>();
        // The copy is destroyed here because it has not entered m_Markers, where DestroyMarkers
        // would find it.
        if (item == null)
        {
            Log.Warning("The {0} marker template has no {1}.", type, typeof(T).Name);
            Destroy(go);
            return null;
        }
        item.WayPointID = pointId;
        item.TargetPoint.Clear();
        item.TargetPoint.Add(point);
        m_Markers.Add(item);
        // With init false the caller must call Init itself once its own fields are set; the point
        // is already in place by then.
        if (init) item.Init(this);
        return item;
    }

    void DestroyMarkers()
    {
        foreach (var m in m_Markers)
        {
            if (m == null) continue;
            m.Release();
            Destroy(m.gameObject);
        }
        m_Markers.Clear();
        foreach (var w in m_Ways) if (w != null) Destroy(w.gameObject);
        m_Ways.Clear();
    }

    // ---- marker callbacks ----

    public void OnCampItemClick(int pointId)
    {
        // A click on the camp where the party already stands is ignored, as there is no walk to
        // confirm.
        if (_self != null && pointId == _self.Current) return;
        _cacheId = pointId;
        m_QuestRoot?.SetActive(false);
        m_ConfirmRoot?.SetActive(true);
    }

    /// <summary>A special place: no mission goes with it, so one chosen before is let go (a walk there is refused).</summary>
    public void OnItemClick(int pointId)
    {
        _cacheId = pointId;
        _cacheMission = null;
        if (m_QuestName != null) m_QuestName.text = string.Empty;
        // Raised before clearing, so icons still loading for the previous mission are refused on
        // arrival instead of filling the emptied slots.
        m_PreviewVersion++;
        ClearPreview();
        m_DropShowRectTransform?.gameObject.SetActive(false);
        m_ConfirmRoot?.SetActive(false);
        m_QuestRoot?.SetActive(true);
    }

    /// <summary>
    /// A quest id without a row still opens the panel, with an empty name and, through ShowOutput,
    /// the reward strip hidden.
    /// </summary>
    public void OnMissionItemClick(int pointId, MissionData mission)
    {
        _cacheId = pointId;
        _cacheMission = mission;
        var row = DataRows.Get<DataTable_RandomQuest>(mission.QuestID);
        if (m_QuestName != null) m_QuestName.text = row?.Name ?? string.Empty;
        ShowOutput(mission);
        m_ConfirmRoot?.SetActive(false);
        m_QuestRoot?.SetActive(true);
    }

    // ---- drop preview ----

    /// <summary>The chosen mission's rewards in the preview's quality frames; slots past the list stay empty.</summary>
    public void ShowOutput(MissionData mission)
    {
        m_PreviewVersion++;
        ClearPreview();
        var row = DataRows.Get<DataTable_RandomQuest>(mission.QuestID);
        var drops = row?.DropShow;
        if (m_DropShowRectTransform == null) return;
        if (drops == null || drops.Length == 0)
        {
            m_DropShowRectTransform.gameObject.SetActive(false);
            return;
        }
        m_DropShowRectTransform.gameObject.SetActive(true);
        int slots = m_DropShowRectTransform.childCount;
        if (drops.Length > slots) Log.Warning("RandomQuest {0} shows {1} rewards; the map has room for {2}.", mission.QuestID, drops.Length, slots);
        // Runs over the slots, not the rewards, so spare slots are blanked: 2 rewards in 4 slots
        // load icons for 0 and 1 and hide 2 and 3, while of 6 rewards the last two are not shown.
        for (int i = 0; i < slots; i++)
        {
            var child = m_DropShowRectTransform.GetChild(i);
            var quality = child.GetComponent<ItemQuality>();
            var item = i < drops.Length ? DataRows.Get<DataTable_Item>(drops[i]) : null;
            if (i < drops.Length && item == null) Log.Warning("RandomQuest {0} shows item {1}, which is not in the Item table.", mission.QuestID, drops[i]);
            if (item == null)
            {
                if (quality != null) quality.enabled = false;
                SetAlpha(child, 0f);
                continue;
            }
            LoadPreviewIcon(child, quality, item);
        }
    }

    void LoadPreviewIcon(Transform child, ItemQuality? quality, DataTable_Item item)
    {
        string path = AssetUtility.GetIconPath("Bag", item.ItemIcon ?? string.Empty);
        // Kept by the callback to compare on arrival: an icon asked for under 4 is unloaded if the
        // number is 5 by then.
        int version = m_PreviewVersion;
        int itemId = item.Id;
        ResourceComponent.Backend.LoadAsset(path, typeof(Texture2D), ItemIcons.Priority,
            (_, asset, _, _) =>
            {
                if (asset is not Texture2D texture) return;
                // A later choice or a closed map: the icon is not shown, and goes back at once.
                if (version != m_PreviewVersion || !IsOpen)
                {
                    ResourceComponent.Backend.UnloadAsset(asset);
                    return;
                }
                // Recorded so that the next ClearPreview hands it to ItemIcons.Release; an icon
                // refused above never enters the list.
                _cacheAsset.Add(asset);
                var icon = child.childCount > 0 ? child.GetChild(0).GetComponent<Image>() : null;
                if (icon != null) icon.sprite = Sprite.Create(texture, new Vector2(0.5f, 0.5f));
                if (quality != null)
                {
                    quality.enabled = true;
                    quality.m_Item = new ItemData(itemId, 0);
                    quality.Refresh();
                }
                // The slot appears only now, with icon and frame filled. ClearPreview left it at
                // alpha 0, and a failed load keeps it there.
                SetAlpha(child, 1f);
            },
            (_, _, _) => Log.Error("talent icon path error, {0}", path),
            null);
    }

    static void SetAlpha(Transform slot, float alpha)
    {
        var group = slot.GetComponent<CanvasGroup>();
        if (group != null) group.alpha = alpha;
    }

    /// <summary>
    /// Assets are handed back even when the preview strip is missing. The sprites are unset in the
    /// same call, so no slot's icon keeps pointing at a released texture.
    /// </summary>
    void ClearPreview()
    {
        ItemIcons.Release(_cacheAsset);
        if (m_DropShowRectTransform == null) return;
        for (int i = 0; i < m_DropShowRectTransform.childCount; i++)
        {
            var child = m_DropShowRectTransform.GetChild(i);
            var icon = child.childCount > 0 ? child.GetChild(0).GetComponent<Image>() : null;
            if (icon != null) icon.sprite = null;
            SetAlpha(child, 0f);
        }
    }
}
