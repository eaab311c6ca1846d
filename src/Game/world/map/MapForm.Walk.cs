/*
 * Carries a walk over the map from the request to its consequences. GotoWayPoint finds a road with
 * FindWayTo, draws its segments and hands its canvas positions to the arrow in _self, which then
 * moves by itself. OnMoving previews the clock for the share walked, and OnMoveFinish spends the
 * time, asks the running procedure for the destination and closes the form. m_WalkPath keeps the
 * map points because canvas positions go stale when the screen changes; RerouteWalk projects them
 * afresh.
 */
using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

public partial class MapForm
{
    readonly List<Vector2> m_WayScratch = new();
    // The points of the walk under way, so its road can be laid again when the screen changes.
    readonly List<Waypoint> m_WalkPath = new();

    /// <summary>
    /// Breadth-first over the links in their authored order: the fewest links, the first found among equals.
    /// An end the start cannot reach comes back as a path of the end alone.
    /// </summary>
    public static List<Waypoint> FindWayTo(Waypoint start, Waypoint end)
    {
        // Serves as both the visited set and the trail back. The start maps to null, which ends
        // the walk back below.
        var from = new Dictionary<Waypoint, Waypoint?>(ReferenceEqualityComparer.Instance) { [start] = null };
        var queue = new Queue<Waypoint>();
        queue.Enqueue(start);
        while (queue.Count > 0)
        {
            var p = queue.Dequeue();
            if (p == null) continue;
            foreach (var link in p.outs)
            {
                var next = link?.waypoint;
                if (next == null || from.ContainsKey(next)) continue;
                queue.Enqueue(next);
                // Recorded on first sight, so no point is queued twice. With links A→B, A→C, B→D,
                // C→D, B leaves the queue before C, D keeps B, and the road is A, B, D.
                from[next] = p;
            }
        }
        var path = new List<Waypoint>();
        Waypoint? at = end;
        while (at != null)
        {
            path.Insert(0, at);
            // An end that was never reached has no entry, so the loop stops after one step and the
            // path holds the end alone.
            at = from.TryGetValue(at, out var prev) ? prev : null;
        }
        return path;
    }

    /// <summary>Plans and starts a walk from point <paramref name="selfid"/> to point <paramref name="id"/>; false when refused.</summary>
    public bool GotoWayPoint(int id, int selfid) => GotoWayPoint(id, selfid, refuse: true);

    /// <summary>
    /// With refuse false only the mission check is skipped; the other refusals still apply.
    /// </summary>
    bool GotoWayPoint(int id, int selfid, bool refuse)
    {
        if (_self == null || _self.Walking) return false;
        if (!_wayPointsDic.TryGetValue(selfid, out var start) || !_wayPointsDic.TryGetValue(id, out var end))
            return Refuse("The map has no point {0} or {1} to walk between.", selfid, id);
        // A mission walk needs a mission with a pass to go to.
        if (refuse && !_toCamp && (_cacheMission == null || _cacheMission.Passes.Count == 0))
            return Refuse("No mission with a pass was chosen for the walk to point {0}.", id, 0);
        // A path that does not begin at the start means the end is unreachable. When both ids name
        // one point the path is that point alone: no segment is drawn and the arrow finishes on
        // its first step.
        var path = FindWayTo(start, end);
        if (path.Count == 0 || !ReferenceEquals(path[0], start))
            return Refuse("No road leads from point {0} to point {1}.", selfid, id);

        m_WalkPath.Clear();
        m_WalkPath.AddRange(path);
        m_WayScratch.Clear();
        foreach (var p in path) m_WayScratch.Add(ToCanvas(p.Position));
        _expendTime = Tools.CalculationMapWayExpendTime(path);
        for (int i = 1; i < m_WayScratch.Count; i++) DrawWay(m_WayScratch[i - 1], m_WayScratch[i]);
        // The arrow gets its own copy, since m_WayScratch is refilled by a reroute. It must be
        // filled before Go, which sums the road's length from it.
        _self.WayPoints.Clear();
        _self.WayPoints.AddRange(m_WayScratch);
        _self.Go();
        m_QuestRoot?.SetActive(false);
        m_ConfirmRoot?.SetActive(false);
        m_Mask?.SetActive(true);
        if (_forceFinishPass) ClearFightPass();
        return true;
    }

    /// <summary>The walk under way keeps to its road where the road's points show now: its segments and the arrow.</summary>
    void RerouteWalk()
    {
        if (_self == null || !_self.Walking || m_WalkPath.Count == 0) return;
        m_WayScratch.Clear();
        // A null point still takes a slot, because Reroute carries the arrow's progress over only
        // when the number of points is unchanged.
        foreach (var p in m_WalkPath) m_WayScratch.Add(p != null ? ToCanvas(p.Position) : Vector2.Zero);
        // Segment i joins points i and i + 1, so three points have two segments.
        for (int i = 0; i < m_Ways.Count && i + 1 < m_WayScratch.Count; i++)
            if (m_Ways[i] != null) m_Ways[i].Lay(m_WayScratch[i], m_WayScratch[i + 1]);
        // The arrow measures its place on the current leg against its old positions before
        // replacing them.
        _self.Reroute(m_WayScratch);
    }

    bool Refuse(string format, int a, int b)
    {
        Log.Warning(format, a, b);
        AimTools.ShowFightTips(NoRoadTips);
        return false;
    }

    void DrawWay(Vector2 previous, Vector2 next)
    {
        var template = m_Elements.Length > (int)ElementType.Way ? m_Elements[(int)ElementType.Way] : null;
        if (template == null || m_ElementRoot == null) return;
        var go = Instantiate(template, m_ElementRoot);
        go.SetActive(true);
        var way = go.GetComponent<MapItemWay>();
        if (way == null)
        {
            // A template without MapItemWay would otherwise leave a stray object under the element
            // root.
            Destroy(go);
            return;
        }
        // Init sets the parent first, because Lay works in the parent's local space and sibling
        // order.
        way.Init(this);
        way.Lay(previous, next);
        m_Ways.Add(way);
    }

    /// <summary>The pass being left is cleared (its zombies fall); the map keeps the game held under it.</summary>
    void ClearFightPass()
    {
        var fight = FightGameController.Instance;
        if (fight == null) return;
        fight.ClearPass();
        // Clearing the pass can leave the form's hold no longer in force, so a new one is taken.
        // With no hold at all, none is started.
        if (m_Hold is { Held: false }) m_Hold = Chaptercontroller.Instance.StopTime();
    }

    void OnMoving(float p)
    {
        // Only the display changes here; the clock itself moves once, in OnMoveFinish.
        var clock = GlobalTime.Instance;
        var (h, m) = Tools.MapPreviewClock(clock.CurrentTime, _expendTime, p);
        RefreshTime(clock.CurentTimeDay, h, m);
    }

    void OnMoveFinish()
    {
        GlobalTime.Instance.ElapseTimeBySecond(_expendTime);
        var procedure = Game.Procedure?.CurrentProcedure;
        var missions = Game.DataModule?.GetDataModule<MissionDataModule>();
        // The first match wins: _tempAim, then _toCamp, then the chosen mission.
        if (_tempAim)
        {
            _tempAim = false;
            // Whichever procedure runs asks for the pass, as a mission walk's end does.
            switch (procedure)
            {
                case ProFight fight: fight.GotoNextFight(ProFight.AutoMovePassId); break;
                case ProCamp camp: camp.GotoNextFight(ProFight.AutoMovePassId); break;
                case ProMenu menu: menu.GotoFightProcedure(ProFight.AutoMovePassId); break;
                default: Log.Warning("The map's walk ended in {0}; pass {1} is not asked for.", procedure?.GetType().Name ?? "no procedure", ProFight.AutoMovePassId); break;
            }
        }
        else if (_toCamp)
        {
            _toCamp = false;
            if (missions != null)
            {
                missions.CurrentMission = null;
                missions.CurrentMissionEnemyParam = string.Empty;
            }
            if (procedure is ProFight fight)
            {
                int camp = Game.DataModule?.GetDataModule<CampDataModule>()?.GetCurrentCamp() ?? 0;
                // A missing module or a camp of 0 falls back to MissionDataModule.CampId.
                fight.GotoCampProcedure(camp > 0 ? camp : MissionDataModule.CampId, UIFormId.Undefined, false);
            }
        }
        else if (_cacheMission is { Passes.Count: > 0 } mission)
        {
            Game.Event?.Fire(this, StoryEventArgs.Create(StoryEventType.GuideSuccess));
            var pass = mission.Passes[0];
            if (missions != null) missions.CurrentMission = mission;
            switch (procedure)
            {
                case ProCamp camp:
                    camp.GotoNextFight(pass.PassID);
                    if (missions != null) missions.CurrentMissionEnemyParam = pass.EnemyParam ?? string.Empty;
                    break;
                case ProFight fight:
                    fight.GotoNextFight(pass.PassID);
                    break;
                case ProMenu menu:
                    menu.GotoFightProcedure(pass.PassID);
                    if (missions != null) missions.CurrentMissionEnemyParam = pass.EnemyParam ?? string.Empty;
                    break;
            }
        }
        // Closes whichever branch ran, even if none asked for a destination; OnClose then releases
        // the time hold.
        Close();
    }
}
