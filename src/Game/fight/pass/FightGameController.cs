using System.Globalization;
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// The pass-mode fight controller and base of the road-mode one. It builds the pass's waves and scene, runs
/// the day clock while the fight goes on, reacts to dusk and night, tells the HUD how many enemies are left
/// and declares the pass won. While a fight runs it is <see cref="Instance"/>; callers test that for presence.
/// </summary>
public partial class FightGameController : ICampDefenseFight
{
    public const int RoadRunPassType = 3, RoadBuildingPassType = 4, RandomPassType = 1, DefensePassType = 2;
    public const int NightWaveId = 999;
    const int TimeKParam = 1, FightMaxTimeParam = 7;
    const int DuskSoundId = 2001;
    static readonly Vector3 PreloadPosition = new(-255f, -255f, -255f);

    public static FightGameController? Instance { get; protected set; }

    /// <summary>The controller's own timers, ticked by <see cref="Update"/>.</summary>
    public TimerMgr? Timer { get; protected set; }

    /// <summary>The path-check queue; only the road fight has one.</summary>
    public PathFindingController? PathFinding { get; protected set; }

    public int PassID { get; protected set; }
    public int PassId => PassID;
    protected DataTable_Pass? m_Table;
    public DataTable_Pass? Table => m_Table;

    /// <summary>The pass's waves; none in road mode until a road piece becomes current.</summary>
    public WaveController? Wave { get; protected set; }
    public WaveController? Waves => Wave;
    public SceneController? Scene { get; protected set; }
    /// <summary>The camp defence's runner; only a camp-defence pass has one.</summary>
    public CampDefenseController? CampDefense { get; protected set; }

    public long TimeK { get; protected set; }
    public long FightMaxTime { get; protected set; }
    protected float m_ElapsedRefreshTime;
    protected float m_FightStartTime;
    protected ProcedureDataModule? m_ProcedureData;
    bool m_ClockSubscribed;
    readonly EventHandler<GameEventArgs> m_OnGlobalTimeChanged;
    readonly List<Entity> m_Roles = new();

    public FightGameController() => m_OnGlobalTimeChanged = OnGlobalTimeChanged;

    public bool IsDefense => m_Table?.PassType == DefensePassType;
    public bool IsRandom => m_Table?.PassType == RandomPassType;
    public bool HasNextPass => m_Table != null && m_Table.NextPass > 0;
    public float ElapsedRefreshTime => m_ElapsedRefreshTime;
    /// <summary>Whether the controller reacts to dusk and night.</summary>
    public bool ListensToClock => m_ClockSubscribed;
    bool RoadType => m_Table != null && (m_Table.PassType == RoadRunPassType || m_Table.PassType == RoadBuildingPassType);

    /// <summary>Whether the running pass is a road run: its Pass row's PassType is 3 or 4.</summary>
    public bool IsRun()
    {
        var row = m_Table ?? DataRows.Get<DataTable_Pass>(PassID);
        return row != null && (row.PassType == RoadRunPassType || row.PassType == RoadBuildingPassType);
    }

    public virtual void Initialize(int passId)
    {
        ReleaseIdle();
        PreloadEffects();
        Instance ??= this;
        PassID = passId;
        m_Table = DataRows.Get<DataTable_Pass>(passId);
        if (m_Table == null) Log.Error("Pass {0} is not in the Pass table; the fight runs without waves.", passId);
        int passType = m_Table?.PassType ?? 0;
        if (m_Table != null && !RoadType)
        {
            Wave = new WaveController();
            Wave.Initialize(passId);
            PickupStock.ForPass(passId);
            Scene = new SceneController(null);
            Scene.Initialize(passId, false);
            Wave.InitDefPoint();
            // The yard's and the defence's spawn points send their zombies out asking for paths too: unanswered,
            // one caught behind clutter pushes at it for good.
            PathFinding = new PathFindingController();
            if (passType != RandomPassType && passType != DefensePassType) Wave.SpawnWaveDefault(StoryMonsterWave.WavesLeftToStory());
            LoadingForm.HideLoading();
        }
        Chaptercontroller.Instance.FlushTime = passType != DefensePassType;
        Timer = new TimerMgr();
        m_FightStartTime = Time.unscaledTime;
        m_ElapsedRefreshTime = 0;
        TimeK = ReadParam(TimeKParam, 60);
        if (!RoadType)
        {
            PlayHudStart();
            Chaptercontroller.Instance.SetHerosInFight();
            ShowHero(Vector3.Zero);
        }
        Log.Info("Current Pass {0}", passId);
        FightMaxTime = ReadParam(FightMaxTimeParam, 0);
        if (passType != DefensePassType && (!GlobalTime.Instance.InNight() || RoadType)) SubscribeClock();
        CameraController.Instance?.CameraSetSoft(true);
        if (!RoadType && GlobalTime.Instance.CurrentTimeHour > 17) SpawnNightWave();
        m_ProcedureData = Game.DataModule?.GetDataModule<ProcedureDataModule>();
        if (m_Table != null && passType == DefensePassType)
        {
            CampDefense = new CampDefenseController();
            CampDefense.Initialize(m_Table, this);
        }
    }

    void ICampDefenseFight.SpawnDefenseWave(int waveId)
    {
        if (Wave == null) Log.Error("Pass {0} has no wave controller; defence wave {1} does not come.", PassID, waveId);
        else Wave.SpawnWaveByID(waveId, WaveController.DefKey);
    }

    int ICampDefenseFight.SignTowerRole => Scene?.GetSignTowerVirtualRole() ?? 0;

    bool ICampDefenseFight.SignTowerDown
        => Scene?.GetSignTowerVirtualRole() is int id && id != 0 && Game.Entity?.GetGameEntity(id) is Role { IsDeath: true };

    /// <summary>Effects marked for preload are shown once far off stage so their assets are in before the fight needs them.</summary>
    static void PreloadEffects()
    {
        var rows = Game.DataTable?.GetDataTable<DataTable_Entity>();
        var entities = Game.Entity;
        if (rows == null || entities == null) return;
        foreach (var row in rows)
        {
            if (row.Preload < 1) continue;
            int id = entities.GenerateSerialId();
            if (row.Preload != 1) continue;
            var data = EffectData.Take(id, row.Id, -1);
            data.PreLoad = true;
            data.Position = PreloadPosition;
            entities.ShowEffect<Effect>(data);
            EntityStock.ForPreloadedEffect(row);
        }
    }

    static long ReadParam(int rowId, long fallback)
    {
        var row = DataRows.Get<DataTable_GameParam>(rowId);
        if (row != null && long.TryParse(row.Param, NumberStyles.Integer, CultureInfo.InvariantCulture, out long v)) return v;
        Log.Error("GameParam row {0} holds no whole number; the fight uses {1}.", rowId, fallback);
        return fallback;
    }

    void SubscribeClock()
    {
        var events = Game.Event;
        if (events == null || events.Check(GlobalTimeChanged.EventId, m_OnGlobalTimeChanged)) return;
        events.Subscribe(GlobalTimeChanged.EventId, m_OnGlobalTimeChanged);
        m_ClockSubscribed = true;
    }

    /// <summary>The controlled hero comes out of its park at the fight's start, the camera on it.</summary>
    protected static void ShowHero(Vector3 at)
    {
        var chapter = Chaptercontroller.Instance;
        if (chapter.HeroInCtrl is not { } hero)
        {
            Log.Warning("No controlled hero to show in the fight.");
            return;
        }
        hero.CachedTransform.position = at;
        Physics.Teleported(hero.CachedTransform);
        // Set down at rest: a fall or a push the hero carried out of the last scene is not the new one's.
        hero.ResetGravityVelocity();
        hero.Visible = true;
        hero.SetCtrl(true);
        chapter.m_HeroCachePos = at;
        CameraController.Instance?.FollowHero();
        hero.ChapterReset();
    }

    public virtual void Update(float elapseSeconds, float realElapseSeconds)
    {
        var hero = Chaptercontroller.Instance.HeroInCtrl;
        if (hero != null && hero.IsDeath) return;
        StepClock(elapseSeconds);
        if (!RoadType) Wave?.Update(elapseSeconds, realElapseSeconds);
        Timer?.LogicUpdate(elapseSeconds);
        PathFinding?.Update(elapseSeconds, realElapseSeconds);
    }

    /// <summary>From day 1 on, one clock step of TimeK game seconds per real second, at most one a frame.</summary>
    protected void StepClock(float elapseSeconds)
    {
        var clock = GlobalTime.Instance;
        if (clock.CurentTimeDay < 1) return;
        m_ElapsedRefreshTime += elapseSeconds;
        if (m_ElapsedRefreshTime < 1f) return;
        var progress = m_ProcedureData ?? Game.DataModule?.GetDataModule<ProcedureDataModule>();
        if (!Chaptercontroller.Instance.FlushTime || progress == null || !progress.Data.FlushTime) return;
        clock.ElapseTimeBySecond(TimeK);
        m_ElapsedRefreshTime -= 1f;
    }

    public virtual void Release(bool isShutdown)
    {
        CampDefense?.OnRelease();
        CampDefense = null;
        Wave?.OnRelease();
        Wave = null;
        Scene?.OnRelease();
        Scene = null;
        Timer?.Clear();
        PathFinding?.OnRelease();
        ParkHero();
        Timer = null;
        if (Instance == this) Instance = null;
        if (!isShutdown) CameraController.Instance?.CameraSetSoft(false);
        if (m_ClockSubscribed) AimTools.SafeUnsubscribe(GlobalTimeChanged.EventId, m_OnGlobalTimeChanged);
        m_ClockSubscribed = false;
    }

    /// <summary>
    /// The hero leaves with the fight or the camp: hidden and back in its park, so nothing of the scene touches
    /// it, and standing where it stood it would miss the next scene's ground.
    /// </summary>
    internal static void ParkHero()
    {
        var hero = Chaptercontroller.Instance.HeroInCtrl;
        if (hero == null || !hero.Available) return;
        hero.Visible = false;
        hero.CachedTransform.position = Chaptercontroller.HeroParkPosition;
        Physics.Teleported(hero.CachedTransform);
    }

    public virtual void OnGlobalTimeChanged(object? sender, GameEventArgs e)
    {
        if (e is not GlobalTimeChanged changed) return;
        if (changed.TimeEvent == TimeEvent.Dusk)
        {
            if (Game.UI != null) UIExtension.OpenUIForm(Game.UI, UIFormId.NightIsComing);
            Game.Sound?.PlaySound(DuskSoundId);
        }
        else if (changed.TimeEvent == TimeEvent.Night)
        {
            if (Game.UI?.GetUIForm(UIFormId.NightIsComing) is { } form) Game.UI.CloseUIForm(form.UIForm);
        }
    }

    /// <summary>After every death: the HUD hears how many are left, and none left wins the pass (WinType 0) and opens the exit.</summary>
    public void CheckIsSucc()
    {
        if (m_Table == null || m_Table.WinType == 4) return;
        int left = GetLeftEnemyCount();
        Game.Event?.Fire(this, MainFightFormEventArgs.Create(MainFightFormType.LeftEnemy, left));
        if (left != 0) return;
        if (m_Table.WinType == 0) MissionSuccess(false);
        Game.Event?.Fire(this, PassEventArgs.Create(PassEventType.EnemyClear));
    }

    /// <summary>Living zombies of the "Role" group.</summary>
    public int GetLeftEnemyCount()
    {
        var group = Game.Entity?.GetEntityGroup(EntityExtension.RoleGroup);
        if (group == null) return 0;
        m_Roles.Clear();
        group.GetAllEntities(m_Roles);
        int n = 0;
        foreach (var e in m_Roles)
            if (e.Logic is Role r && r.Camp == CampType.Zombie && !r.IsDeath) n++;
        m_Roles.Clear();
        return n;
    }

    public void MissionSuccess(bool ignoreNext)
    {
        Game.Event?.Fire(this, StoryEventArgs.Create(StoryEventType.MissionSuccess));
        StopAllEnemy();
    }

    /// <summary>
    /// Everyone not on the controlled hero's side stands frozen for 999 seconds: a request on each role's own
    /// clock, so it stops steps, moves and bites alike and outlasts any other request made meanwhile.
    /// </summary>
    public void StopAllEnemy()
    {
        var hero = Chaptercontroller.Instance.HeroInCtrl;
        if (hero == null) return;
        ForEachRole(r =>
        {
            if (!r.IsDeath && r.Camp != hero.Camp) r.SetTimeScale(0f, FrozenSeconds);
        });
    }

    const float FrozenSeconds = 999f;

    public void KillAllEnemy()
    {
        if (Chaptercontroller.Instance.HeroInCtrl == null) return;
        ForEachRole(r =>
        {
            if (!r.IsDeath && r.Camp == CampType.Zombie) r.ForceDeath(0);
        });
    }

    void ForEachRole(Action<Role> act)
    {
        var group = Game.Entity?.GetEntityGroup(EntityExtension.RoleGroup);
        if (group == null) return;
        var roles = new List<Entity>();
        group.GetAllEntities(roles);
        foreach (var e in roles)
            if (e.Logic is Role r) act(r);
    }

    public void ClearPass()
    {
        Chaptercontroller.Instance.ClearTime();
        KillAllEnemy();
        _cacheID = null;
    }

    /// <summary>The map point remembered by <see cref="ForceFinishPass"/>.</summary>
    int? _cacheID;
    public int? CacheID => _cacheID;

    /// <summary>Whether this pass is the first still to play of the running mission.</summary>
    public bool IsMissionPass()
    {
        var mission = Game.DataModule?.GetDataModule<MissionDataModule>()?.CurrentMission;
        return mission != null && mission.Passes.Count > 0 && mission.Passes[0].PassID == PassID;
    }

    /// <summary>
    /// Leaves the pass through the world map, opened at the mission's point to walk on from. The mission is
    /// moved on first; the map opens only when that finished it, and the point is kept for a second try.
    /// </summary>
    public void ForceFinishPass()
    {
        int point;
        if (_cacheID is int cached) point = cached;
        else
        {
            var missions = Game.DataModule?.GetDataModule<MissionDataModule>();
            var mission = missions?.CurrentMission;
            if (missions == null || mission == null || mission.Passes.Count == 0)
            {
                Log.Warning("Pass {0} was finished with no mission pass to leave from; the map does not open.", PassID);
                return;
            }
            point = mission.Passes[0].PointID;
            if (!missions.CheckMission(mission, true))
            {
                Log.Warning("Mission {0} has passes left after pass {1}; the map does not open.", mission.ID, PassID);
                return;
            }
            _cacheID = point;
        }
        if (Game.UI == null) { Log.Warning("No UI to open the world map on."); return; }
        UIExtension.OpenUIForm(Game.UI, UIFormId.MapForm, new MapForm.OpenData
        {
            SelfIndex = point,
            ForceFinishPass = true,
            Mission = Game.DataModule?.GetDataModule<MissionDataModule>()?.CurrentMission,
        });
    }

    /// <summary>Makes a road piece's wave and scene controllers current.</summary>
    public void ResetPass(WaveController wave, SceneController scene)
    {
        m_Table = wave.Table;
        PassID = wave.PassId;
        Scene = scene;
        Wave = wave;
    }

    /// <summary>Queues a role for a path check; without a path-check queue nothing happens.</summary>
    public void EnterPathFinding(int entityId) => PathFinding?.EnterPathFinding(entityId);

    /// <summary>The evening wave: passes from 1000 on that are not camp defence get wave 999.</summary>
    public void SpawnNightWave()
    {
        if (PassID < 1000 || m_Table == null || m_Table.PassType == DefensePassType || Wave == null) return;
        if (m_Table.PassType == RandomPassType)
        {
            if (RoomUnderHero.Find() is { } room) Wave.SpawnWaveByID(NightWaveId, room.InstanceName);
            return;
        }
        Wave.SpawnWaveByID(NightWaveId, WaveController.DefKey);
    }

    public void OnPassFinished(bool ignoreNext) { }
}
