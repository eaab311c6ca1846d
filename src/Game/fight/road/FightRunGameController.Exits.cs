using System.Globalization;
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

// The ways off a piece or floor (camp, teleport, stairs) and the rescue helicopter.
public partial class FightRunGameController
{
    public const string RescuePlanePath = "Assets/Res/Others/Plane/Zhishengji.prefab";
    public const string ArrivalPlanePath = "Assets/Res/Others/Plane/Zhishengji_3.prefab";
    const int PlaneLoadPriority = 50, PlaneDelayParam = 31;
    public const float ArrivalHeroSeconds = 10f, ArrivalPlaneSeconds = 20f;

    int m_PlaneTimerId;
    /// <summary>The helicopter standing on the road, and its loaded template.</summary>
    public GameObject? CachePlane;
    public object? CachePlaneObj;
    Vector3 m_PlaneAt;
    bool m_PlaneLoading;
    Ashveil.Framework.Resource.LoadAssetSuccessCallback? m_OnRescueLoaded, m_OnArrivalLoaded;
    Ashveil.Framework.Resource.LoadAssetFailureCallback? m_OnRescueFailed, m_OnArrivalFailed;

    public bool PlaneCallPending => m_PlaneTimerId != 0 || m_PlaneLoading;

    /// <summary>To the camp, with no form to open.</summary>
    public void GoCamp(int campId, bool byPlane)
    {
        if (Game.Procedure?.CurrentProcedure is ProFight fight) fight.GotoCampProcedure(campId, UIFormId.Undefined, byPlane);
        else Log.Error("Going to camp {0} outside the fight procedure: nothing to leave.", campId);
    }

    /// <summary>The current row's teleport: saved piece, location and marker, then a new road fight.</summary>
    public void GoTp()
    {
        var row = m_CurDataTable;
        var target = ResolveTp(row, Rows<DataTable_Road>(), out string marker);
        var p = m_ProcedureData;
        if (target == null || p == null) return;
        p.m_TpName = marker;
        p.m_IsTp = true;
        p.Data.id = target.Id;
        foreach (var l in Rows<DataTable_Location>())
            if (l.RoadId == target.RoadID) { p.Data.locationId = l.Id; break; }
        if (Game.Procedure?.CurrentProcedure is ProFight fight) fight.GotoFightRun();
    }

    /// <summary>
    /// The piece a row's teleport leads to and the marker to arrive at; none (logged) when the row has no full
    /// teleport or its target piece has no Road row.
    /// </summary>
    public static DataTable_Road? ResolveTp(DataTable_Road? row, IEnumerable<DataTable_Road> roads, out string marker)
    {
        marker = string.Empty;
        var tp = row?.TP;
        var names = row?.TP_H;
        // A target needs both numbers and a marker to arrive at; anything less is no configuration.
        if (row == null || tp == null || tp.Count < 2 || names == null || names.Count == 0 || string.IsNullOrEmpty(names[0]))
        {
            Log.Error("no such tp road cfg id = {0}", row?.Id ?? 0);
            return null;
        }
        foreach (var r in roads)
            if (r.RoadID == tp[0] && r.Number == tp[1])
            {
                marker = names[0];
                return r;
            }
        // Moving the location without the piece would save a piece of one road in another's location.
        Log.Error("Road {0} teleports to road {1} piece {2}, which has no Road row; nothing changes.", row.Id, tp[0], tp[1]);
        return null;
    }

    public void GoUpStairs() => GoStairs(1);
    public void GoDownStairs() => GoStairs(-1);

    void GoStairs(int step)
    {
        var clear = EnemyClearEventArgs.Create();
        Game.Event?.FireNow(this, clear);
        ReferencePool.Release(clear);
        int id = m_CurId + step;
        var row = DataRows.Get<DataTable_Road>(id);
        string? marker = step > 0 ? row?.Downstairs : row?.Upstairs;
        if (string.IsNullOrEmpty(marker)) return;
        GoToStairs(marker, id, step > 0 ? 0f : 4f);
    }

    void GoToStairs(string marker, int id, float distance)
    {
        var p = m_ProcedureData;
        if (p == null) return;
        p.Data.id = id;
        p.m_IsTp = true;
        p.m_TpName = marker;
        if (Game.Procedure?.CurrentProcedure is ProFight fight) fight.GotoFightRun();
        Arrive(id, distance);
    }

    // ---- the helicopter ----

    public bool CanCallPlane() => CachePlane == null && !PlaneCallPending;

    /// <summary>The rescue helicopter lands at the position after the called delay; refused while one is due or standing.</summary>
    public bool CallPlane(Vector3 position)
    {
        if (!CanCallPlane())
        {
            // A second call would make a second helicopter whose first one nobody could release.
            Log.Warning("A helicopter is already called or standing; the call at {0} is refused.", position);
            return false;
        }
        var raw = DataRows.Get<DataTable_GameParam>(PlaneDelayParam)?.Param;
        if (!float.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out float delay))
        {
            Log.Error("GameParam {0} ('{1}') is not the helicopter's delay; it comes at once.", PlaneDelayParam, raw ?? "");
            delay = 0f;
        }
        m_PlaneAt = position;
        m_PlaneTimerId = Timer?.AddTimer(1, delay, (_, _) => LoadRescuePlane()) ?? 0;
        if (m_PlaneTimerId == 0) LoadRescuePlane();
        return true;
    }

    void LoadRescuePlane()
    {
        m_PlaneTimerId = 0;
        m_PlaneLoading = true;
        m_OnRescueLoaded ??= OnRescuePlaneLoaded;
        m_OnRescueFailed ??= OnRescuePlaneFailed;
        ResourceComponent.Backend.LoadAsset(RescuePlanePath, null, PlaneLoadPriority, m_OnRescueLoaded, m_OnRescueFailed, null);
    }

    void OnRescuePlaneLoaded(string assetName, object asset, float duration, object? userData)
    {
        m_PlaneLoading = false;
        if (!m_SetUp)
        {
            ResourceComponent.Backend.UnloadAsset(asset);
            return;
        }
        CachePlaneObj = asset;
        CachePlane = ResourceComponent.Backend.Instantiate(asset, null);
        if (CachePlane == null) { Log.Error("path error, {0}", assetName); return; }
        CachePlane.transform.position = m_PlaneAt;
        CachePlane.transform.rotation = Quaternion.Identity;
    }

    void OnRescuePlaneFailed(string assetName, string error, object? userData)
    {
        // The call stays pending: no second helicopter this fight.
        Log.Error("path error, {0}", assetName);
    }

    void OnArrivalPlaneFailed(string assetName, string error, object? userData)
    {
        // The hero arrives all the same; a helicopter that never came holds back no later call.
        m_PlaneLoading = false;
        Log.Error("path error, {0}", assetName);
    }

    /// <summary>The helicopter goes, and its template with it.</summary>
    public void ReleasePlane()
    {
        if (CachePlane != null) EngineObject.Destroy(CachePlane);
        CachePlane = null;
        if (CachePlaneObj != null) ResourceComponent.Backend.UnloadAsset(CachePlaneObj);
        CachePlaneObj = null;
    }

    /// <summary>The arrival helicopter: it lands at the position and is released 20 s later.</summary>
    public void EnterByPlane(Vector3 position)
    {
        PlaneAnimations.EnsureRegistered();
        m_PlaneAt = position;
        m_PlaneLoading = true;
        m_OnArrivalLoaded ??= OnArrivalPlaneLoaded;
        m_OnArrivalFailed ??= OnArrivalPlaneFailed;
        ResourceComponent.Backend.LoadAsset(ArrivalPlanePath, null, PlaneLoadPriority, m_OnArrivalLoaded, m_OnArrivalFailed, null);
    }

    void OnArrivalPlaneLoaded(string assetName, object asset, float duration, object? userData)
    {
        OnRescuePlaneLoaded(assetName, asset, duration, userData);
        if (CachePlane != null) Timer?.AddTimer(1, ArrivalPlaneSeconds, (_, _) => ReleasePlane());
    }

    /// <summary>Arrival by plane: the hero waits hidden in the helicopter at "H12" and steps out 10 s later.</summary>
    bool PlaceByPlane(Role hero)
    {
        if (m_CurMgr == null) return false;
        EnterByPlane(m_CurMgr.GetHeroPosition("H11").position);
        var h12 = m_CurMgr.GetHeroPosition("H12");
        var at = h12.position;
        var turn = h12.rotation;
        hero.Visible = false;
        hero.CachedTransform.position = at;
        Physics.Teleported(hero.CachedTransform);
        Chaptercontroller.Instance.m_HeroCachePos = at;
        if (m_ProcedureData != null) m_ProcedureData.Data.heroPos = at;
        hero.ChapterReset();
        hero.m_StateMachine?.ChangeState(RoleStateType.Story);
        hero.m_Extension?.HideHpUi(true);
        CameraController.Instance?.FollowHero();
        Timer?.AddTimer(1, ArrivalHeroSeconds, (_, _) =>
        {
            if (hero == null) return;
            hero.Visible = true;
            hero.m_Extension?.HideHpUi(false);
            hero.m_StateMachine?.ChangeState(RoleStateType.Idle);
            hero.CachedTransform.rotation = turn;
            if (Game.UI?.GetUIForm(UIFormId.MainFightForm) is MainFightForm hud) hud.Visible = true;
        });
        m_LastPos = at.Z;
        return true;
    }

    void ReleaseExits()
    {
        m_PlaneTimerId = 0;
        m_PlaneLoading = false;
        ReleasePlane();
    }

    // ---- survivors ----

    public SurvivorController? Survivors { get; private set; }
    public SurvivorController? GetSurvivorController() => Survivors;

    void InitSurvivors()
    {
        Survivors?.OnRelease();
        Survivors = new SurvivorController(this);
    }

    void ReleaseSurvivors()
    {
        Survivors?.OnRelease();
        Survivors = null;
    }
}
