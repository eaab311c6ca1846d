using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// The open-road fight controller: it plays the saved location (a road of pieces streamed round the hero, or a
/// building of floors), places the hero once the first pieces are in, runs every loaded piece's waves, the
/// day and night of the road, its light, music and groans, and rebuilds the navigation round the hero.
/// </summary>
public partial class FightRunGameController : FightGameController
{
    const int ArriveAreaFirstId = 101003;
    const float ZombieSoundSeconds = 2f;
    static readonly Vector3 RoadNavBox = new(1000f, 3f, 2000f), BuildingNavBox = new(2000f, 3f, 2000f);

    ChangeData m_ChangeDataFrom;
    PlayerDataModule? m_PlayerData;
    int m_CurId;
    DataTable_Location? m_Localtion;
    DataTable_Road? m_CurDataTable;
    ScenePrefabMgr? m_CurMgr;
    readonly Dictionary<int, ScenePrefabMgr> m_Data = new();
    bool m_IsRoad;
    bool m_InitHero;
    bool m_SetUp;
    NightDefense? m_NightDefense;
    LocalNavMeshBuilder? m_NavMeshBuilder;
    PointAgent[] m_Statics = Array.Empty<PointAgent>();
    PointAgent[] m_Dynamics = Array.Empty<PointAgent>();
    bool m_UpdateNavMesh;
    bool m_NightAfterNav;
    int m_NavMeshId;
    BGMRoadController? m_BGM;
    Dictionary<int, HashSet<string>>? m_CacheTrigger;
    readonly EventHandler<GameEventArgs> m_OnElementEvent, m_OnSearchableEvent, m_OnRoleHitted;
    readonly Action<NavMeshBuildOperation> m_OnNavBuilt;

    public FightRunGameController()
    {
        m_OnElementEvent = OnElementEvent;
        m_OnSearchableEvent = OnSearchableEvent;
        m_OnRoleHitted = OnRoleHitted;
        m_OnNavBuilt = OnNavBuilt;
        m_CanPlayZombieSound = true;
        NightSceneSpawnPointMax = 2;
        NightFollowHeroPointMax = 16;
    }

    public int FloorsMax { get; private set; }
    public EnvController? Env { get; private set; }
    public BGMRoadController? BGM => m_BGM;
    public int CurId => m_CurId;
    public ScenePrefabMgr? CurMgr => m_CurMgr;
    public DataTable_Road? CurDataTable => m_CurDataTable;
    public DataTable_Location? Location => m_Localtion;
    public IReadOnlyDictionary<int, ScenePrefabMgr> Pieces => m_Data;
    public bool IsRoad => m_IsRoad;
    public bool HeroPlaced => m_InitHero;
    public NightDefense? NightDefense => m_NightDefense;
    public LocalNavMeshBuilder? NavMeshBuilder => m_NavMeshBuilder;
    public bool NavMeshUpdating => m_UpdateNavMesh;
    /// <summary>On a road unless the location is a building.</summary>
    public bool OnRoad => m_Localtion == null || m_Localtion.PassType != RoadBuildingPassType;
    public string FloorsString => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", m_CurDataTable?.Number ?? 0, FloorsMax);
    public int GetAreaID() => m_CurId;
    public Vector3 GetDirMainTask() => Vector3.Zero;

    /// <summary>The id passed in is not used: the road piece is the saved run's.</summary>
    public override void Initialize(int passId)
    {
        m_NavMeshId = 0;
        m_BagGuide = m_InitHero = m_ShowFight = m_UpdateNavMesh = m_NightAfterNav = false;
        m_NextId = m_NextCheckId = 0;
        m_LeftRoadDistance = m_LeftTotalRoadDistance = m_MapDistance = 0;
        m_LoadIds.Clear(); m_Loads.Clear(); m_ReleaseIds.Clear(); m_KillMonsterIds.Clear(); m_KillMonsterIds1.Clear(); m_FailedIds.Clear();
        ForgetDoomed();
        ForgetMorning();
        m_SaveNextFrame = false;
        m_Data.Clear();
        m_SetUp = false;

        if (Game.Procedure?.CurrentProcedure is not ProFight fight)
        {
            // Nothing would drive it, release it or take the player anywhere from it: no road is set up.
            Log.Error("The road fight is set up outside the fight procedure ({0}); it is not set up.", Game.Procedure?.CurrentProcedure?.GetType().Name ?? "none");
            return;
        }
        m_ChangeDataFrom = fight.GetFromChangeData();
        m_ProcedureData = Game.DataModule?.GetDataModule<ProcedureDataModule>();
        m_PlayerData = Game.DataModule?.GetDataModule<PlayerDataModule>();
        if (m_ProcedureData == null)
        {
            Log.Error("The road fight has no progress module; back to the menu.");
            LeaveForMenu();
            return;
        }
        m_CurId = m_ProcedureData.Data.id;
        if (m_CurId == ArriveAreaFirstId) Arrive(ArriveAreaFirstId, 0f);
        m_CurDataTable = DataRows.Get<DataTable_Road>(m_CurId);
        m_Localtion = DataRows.Get<DataTable_Location>(m_ProcedureData.Data.locationId);
        if (m_CurDataTable == null || m_Localtion == null)
        {
            // Nothing to stand on: the saved run is left as it was for a later version to read.
            if (m_CurDataTable == null) Log.Error("The saved road piece {0} has no Road row; back to the menu, the save untouched.", m_CurId);
            if (m_Localtion == null) Log.Error("The saved location {0} has no Location row; back to the menu, the save untouched.", m_ProcedureData.Data.locationId);
            base.Initialize(m_CurDataTable?.PassID ?? 0);
            LeaveForMenu();
            return;
        }
        m_SetUp = true;
        LoadScenePrefab();
        base.Initialize(m_CurDataTable.PassID);
        FindNightDefense();
        m_BGM = new BGMRoadController();
        m_BGM.Initialize();
        InitSurvivors();
        PathFinding = new PathFindingController();
        // The night's spawn set-up needs the current piece: it waits for the hero's placement.
        if (!GlobalTime.Instance.InNight()) MorningComing();
        InitEnv();
        m_OnGroanRest ??= OnGroanRest;
        Timer?.AddTimer(-1, ZombieSoundSeconds, (_, _) => TryPlayZombieSound());
        InitUI();
        var events = Game.Event;
        if (events != null)
        {
            SafeSubscribe(events, ElementEventArgs.EventId, m_OnElementEvent);
            SafeSubscribe(events, StoryEventArgs.EventId, m_OnSearchableEvent);
            SafeSubscribe(events, RoleOnHittedEventArgs.EventId, m_OnRoleHitted);
        }
        // Pieces whose templates were at hand are placed already; the hero may stand now.
        TryCompleteSet();
    }

    static void SafeSubscribe(EventComponent events, int id, EventHandler<GameEventArgs> handler)
    {
        if (!events.Check(id, handler)) events.Subscribe(id, handler);
    }

    void FindNightDefense()
    {
        m_NightDefense = null;
        m_NavMeshBuilder = null;
        GameObject? root = null;
        foreach (var go in SceneManager.GetActiveScene().GetRootGameObjects())
            if (go.name == NightDefense.ObjectName) { root = go; break; }
        if (root != null)
        {
            m_NightDefense = root.GetComponent<NightDefense>();
            m_NavMeshBuilder = root.GetComponent<LocalNavMeshBuilder>();
            m_NavMeshBuilder?.Init();
            m_Statics = root.transform.Find("Static")?.GetComponentsInChildren<PointAgent>(true) ?? Array.Empty<PointAgent>();
            m_Dynamics = root.transform.Find("Dynamic")?.GetComponentsInChildren<PointAgent>(true) ?? Array.Empty<PointAgent>();
        }
        if (m_NightDefense == null || m_NavMeshBuilder == null)
        {
            Log.Error("The road scene has no '{0}' with its barrier and navigation builder; nights come without a barrier or ring points, and no navigation is rebuilt.", NightDefense.ObjectName);
        }
    }

    void InitEnv()
    {
        int envId = m_Localtion?.EnvId ?? 0;
        var row = DataRows.Get<DataTable_EnvParam>(envId);
        if (row == null)
        {
            Log.Error("DataTable_Location id {0} , Env id {1} 不存在", m_Localtion?.Id ?? 0, envId);
            return;
        }
        Env = new EnvController();
        Env.Initialize(row);
    }

    void InitUI()
    {
        var ui = Game.UI;
        if (ui == null) return;
        if (m_CurId == ArriveAreaFirstId) UIExtension.OpenUIForm(ui, UIFormId.GameBlackForm);
        if (ui.GetUIForm(UIFormId.MainFightForm) is MainFightForm hud)
        {
            hud.Visible = false;
            hud.SetInFight();
        }
        var loading = ui.GetUIForm(UIFormId.LoadingForm);
        if (loading != null) loading.Visible = true;
        else UIExtension.OpenUIForm(ui, UIFormId.LoadingForm);
    }

    /// <summary>Shows the notice that the road failed and leaves for the menu without saving.</summary>
    void LeaveForMenu()
    {
        m_SetUp = false;
        LoadingForm.HideLoading();
        GameServices.Toasts.Tip(null, GameServices.Texts.GetText(RoadFailedText));
        if (Game.Procedure?.CurrentProcedure is ProFight fight) fight.GotoMenu();
    }

    public const int RoadFailedText = 9100037;

    public override void Update(float elapseSeconds, float realElapseSeconds)
    {
        base.Update(elapseSeconds, realElapseSeconds);
        if (!m_SetUp) { m_PlacedThisFrame = false; return; }
        if (m_SaveNextFrame && Time.frameCount != m_SaveAskedFrame)
        {
            m_SaveNextFrame = false;
            // The record is taken here; the file is written off the main thread.
            Game.DataModule?.SaveInBackground();
        }
        StepMorningFalls(elapseSeconds);
        bool released = false;
        if (m_IsRoad && m_CurMgr != null)
        {
            released = ReleaseOne();
            var hero = Chaptercontroller.Instance.HeroInCtrl;
            if (hero != null && m_InitHero)
            {
                float z = hero.CachedTransform.position.Z;
                if (!GlobalTime.Instance.InNight()) MoveWithHero(z);
                m_LastPos = z;
                UpdateMapDistance();
            }
        }
        if (!released)
        {
            if (m_Copy != null) StepCopy();
            else CopyArrived();
        }
        // A frame that copied a piece has no room for deaths as well.
        if (!m_PlacedThisFrame) KillDoomed();
        m_PlacedThisFrame = false;
        foreach (var (_, piece) in m_Data) piece.wave?.Update(elapseSeconds, realElapseSeconds);
        // The base stepped the path checks only while the hero lives; the road's keep going.
        var hero2 = Chaptercontroller.Instance.HeroInCtrl;
        if (hero2 != null && hero2.IsDeath) PathFinding?.Update(elapseSeconds, realElapseSeconds);
    }

    public override void Release(bool isShutdown)
    {
        // A morning's save still waiting is written before the road goes.
        if (m_SaveNextFrame) Game.DataModule?.Save();
        m_SaveNextFrame = false;
        // Whoever was still to fall falls now: none of them outlives the road.
        StepMorningFalls(float.PositiveInfinity, int.MaxValue);
        ForgetMorning();
        KillDoomed(int.MaxValue);
        // The pieces' own controllers go with the pieces below, not as the base's current ones.
        Wave = null;
        Scene = null;
        base.Release(isShutdown);
        foreach (var (_, piece) in m_Data)
        {
            piece.wave?.OnRelease();
            piece.scene?.OnRelease();
        }
        m_Data.Clear();
        ForgetDoomed();
        m_CurMgr = null;
        Chaptercontroller.Instance.ReleaseResetHeroInFight();
        AimTools.SafeUnsubscribe(ElementEventArgs.EventId, m_OnElementEvent);
        AimTools.SafeUnsubscribe(StoryEventArgs.EventId, m_OnSearchableEvent);
        AimTools.SafeUnsubscribe(RoleOnHittedEventArgs.EventId, m_OnRoleHitted);
        if (m_NavMeshBuilder != null) m_NavMeshBuilder.ClearNavmesh();
        Env?.OnRelease();
        Env = null;
        // The road's music is not the camp's: it stops with the road.
        m_BGM?.OnRelease();
        ReleaseExits();
        ReleaseSurvivors();
        m_SetUp = false;
    }

    // ---- hero ----

    void InitHero(bool byPlane)
    {
        var chapter = Chaptercontroller.Instance;
        chapter.SetHerosInFight();
        var hero = chapter.HeroInCtrl;
        if (hero == null)
        {
            Log.Warning("No controlled hero to place on the road.");
            return;
        }
        hero.SetCtrl(true);
        if (byPlane && PlaceByPlane(hero))
        {
            UpdateNavMesh(false);
            NightWhenNavigated();
            return;
        }
        var at = m_ProcedureData?.Data.heroPos ?? Vector3.Zero;
        Quaternion? turn = null;
        if (!m_IsRoad && m_CurMgr != null)
        {
            var marker = m_ProcedureData is { m_IsTp: true } p ? TakeTp(p) : m_CurMgr.GetHeroPosition("H1");
            at = marker.position;
            turn = marker.rotation;
        }
        hero.CachedTransform.position = at;
        Physics.Teleported(hero.CachedTransform);
        if (turn is Quaternion q) hero.CachedTransform.rotation = q;
        hero.Visible = true;
        chapter.m_HeroCachePos = at;
        hero.ChapterReset();
        CameraController.Instance?.FollowHero();
        m_LastPos = at.Z;
        UpdateNavMesh(false);
        NightWhenNavigated();
    }

    /// <summary>
    /// The night starts once the ground round the hero has its navigation: the ring's probes, the follow points'
    /// checks and the scene points' walkers all ask the mesh, and a piece without it gives them nothing all night.
    /// While a build runs, or a placed piece still has none, the night waits for the build.
    /// </summary>
    void NightWhenNavigated()
    {
        if (!GlobalTime.Instance.InNight() || m_ShowFight) return;
        if (!m_UpdateNavMesh && !NavCoversPlaced()) UpdateNavMesh(false);
        if (m_UpdateNavMesh) m_NightAfterNav = true;
        else NightComing();
    }

    Transform TakeTp(ProcedureDataModule p)
    {
        p.m_IsTp = false;
        return m_CurMgr!.GetHeroPosition(p.m_TpName);
    }

    /// <summary>A pending teleport, or a building's "H1", becomes the saved hero position on the placed piece.</summary>
    void CheckTpHeroPos(ScenePrefabMgr root)
    {
        var p = m_ProcedureData;
        if (p == null) return;
        Transform? marker = null;
        if (p.m_IsTp)
        {
            p.m_IsTp = false;
            marker = root.GetHeroPosition(p.m_TpName);
        }
        else if (!m_IsRoad) marker = root.GetHeroPosition("H1");
        if (marker == null) return;
        p.Data.heroPos = marker.position;
        var hero = Chaptercontroller.Instance.HeroInCtrl;
        if (hero == null) return;
        hero.CachedTransform.rotation = marker.rotation;
        hero.m_StateMachine?.ChangeState(RoleStateType.Idle);
    }

    // ---- navigation ----

    public void UpdateNavMesh(bool forceUpdate)
    {
        if (m_UpdateNavMesh || m_NavMeshBuilder == null) return;
        if (!forceUpdate && NavCoversPlaced())
        {
            if (m_NavMeshId != m_CurId)
            {
                m_NavMeshId = m_CurId;
                Log.Warning("no nav + road id " + m_CurId);
            }
            return;
        }
        // Only placed pieces are in the build: one still waiting at the origin is hidden and has no ground yet.
        foreach (var (_, piece) in m_Data)
            if (Placed(piece)) piece.m_UpdateNavMesh = true;
        var hero = Chaptercontroller.Instance.HeroInCtrl;
        if (hero != null) m_NavMeshBuilder.transform.position = hero.CachedTransform.position;
        m_UpdateNavMesh = true;
        var op = m_NavMeshBuilder.UpdateNavMesh(true);
        if (op == null) OnNavBuilt(null!);
        else op.completed += m_OnNavBuilt;
    }

    /// <summary>Whether every placed piece was in a build (there is nothing to build on without a builder).</summary>
    bool NavCoversPlaced()
    {
        if (m_NavMeshBuilder == null) return true;
        foreach (var (_, piece) in m_Data)
            if (Placed(piece) && !piece.m_UpdateNavMesh) return false;
        return true;
    }

    /// <summary>A piece stands in the world once placed: it is hidden from its copy until then.</summary>
    static bool Placed(ScenePrefabMgr piece) => piece.gameObject.activeSelf;

    void OnNavBuilt(NavMeshBuildOperation _)
    {
        m_UpdateNavMesh = false;
        NavMeshSourceTag.HideMeshRenderers();
        // A piece placed while this build ran was not in it: it gets its own now.
        if (m_SetUp && !NavCoversPlaced()) UpdateNavMesh(false);
        if (!m_NightAfterNav || m_UpdateNavMesh) return;
        m_NightAfterNav = false;
        if (m_SetUp && GlobalTime.Instance.InNight()) NightComing();
    }

    // ---- small services ----

    /// <summary>The current piece's grid, and the neighbour's when the hero stands within 11 m of the edge it shares.</summary>
    public void ShowGrid()
    {
        if (m_CurMgr == null) return;
        m_CurMgr.ShowGrid();
        var hero = Chaptercontroller.Instance.HeroInCtrl;
        if (hero == null) return;
        float z = hero.CachedTransform.position.Z;
        if (m_CurMgr.max - z < 11f && m_Data.TryGetValue(m_CurId + 1, out var next)) next.ShowGrid();
        if (z - m_CurMgr.min < 11f && m_Data.TryGetValue(m_CurId - 1, out var prev)) prev.ShowGrid();
    }

    public bool CheckIsTrigger(string name)
    {
        m_CacheTrigger ??= new Dictionary<int, HashSet<string>>();
        return !m_CacheTrigger.TryGetValue(m_CurId, out var set) || !set.Contains(name);
    }

    public void CacheTrigger(string name)
    {
        m_CacheTrigger ??= new Dictionary<int, HashSet<string>>();
        if (!m_CacheTrigger.TryGetValue(m_CurId, out var set)) m_CacheTrigger[m_CurId] = set = new HashSet<string>();
        set.Add(name);
    }

    void OnElementEvent(object? sender, GameEventArgs e)
    {
        if (e is not ElementEventArgs ne) return;
        if (m_Data.TryGetValue(ne.RoadId, out var piece) && piece.m_Grid != null) piece.m_Grid.Clear(ne.GridPos, IntVector2.one);
    }

    static void Arrive(int areaId, float distance)
    {
        Quellen.TGAnalytics.Track("ArriveArea", new Dictionary<string, object?>
        {
            ["AreaID"] = areaId,
            ["Time"] = (int)Time.realtimeSinceStartup,
            ["Distance"] = distance,
        });
    }
}
