using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// The pass-mode fight controller and base of the road-mode one. While a fight runs it is
/// <see cref="Instance"/>; callers test that for presence.
/// </summary>
public class FightGameController
{
    public static FightGameController? Instance { get; protected set; }

    /// <summary>Delayed work of the fight (child projectiles of exploded bullets), advanced by <see cref="Update"/>.</summary>
    public TimerMgr? Timer { get; protected set; }

    /// <summary>The path-check queue; only the road fight has one.</summary>
    public PathFindingController? PathFinding { get; protected set; }

    public int PassId { get; protected set; }

    /// <summary>The pass's waves; spawns at the scene's spawn points.</summary>
    public WaveController? Waves { get; protected set; }

    public virtual void Initialize(int passId)
    {
        PassId = passId;
        Timer = new TimerMgr();
        Instance = this;
        ShowHero(Vector3.Zero);
        Chaptercontroller.Instance.SetHerosInFight();
        StartWaves();
        LoadingForm.HideLoading();
        Log.Info("Fight of pass {0} started.", passId);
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
        hero.Visible = true;
        chapter.m_HeroCachePos = at;
        CameraController.Instance?.FollowHero();
        hero.ChapterReset();
    }

    void StartWaves()
    {
        var pass = DataRows.Get<DataTable_Pass>(PassId);
        if (pass?.TempWaveId == null || Timer == null) return;
        Waves = new WaveController(Timer);
        Waves.Init(EngineObject.FindObjectsOfType<EnemySpawnPoint>());
        foreach (int id in pass.TempWaveId) Waves.SpawnWaveByID(id);
    }

    public virtual void Update(float elapseSeconds, float realElapseSeconds)
    {
        Timer?.LogicUpdate(elapseSeconds);
        Waves?.Update(elapseSeconds);
        PathFinding?.Update(elapseSeconds, realElapseSeconds);
    }

    public virtual void Release(bool isShutdown)
    {
        PathFinding?.OnRelease();
        ParkHero();
        Waves = null;
        Timer = null;
        if (Instance == this) Instance = null;
    }

    /// <summary>The hero leaves with the fight: hidden and back in its park, so nothing of the fight touches it.</summary>
    static void ParkHero()
    {
        var hero = Chaptercontroller.Instance.HeroInCtrl;
        if (hero == null || !hero.Available) return;
        hero.Visible = false;
        hero.CachedTransform.position = Chaptercontroller.HeroParkPosition;
    }

    /// <summary>Queues a role for a path check; without a path-check queue nothing happens.</summary>
    public void EnterPathFinding(int entityId) => PathFinding?.EnterPathFinding(entityId);

    public const int RoadRunPassType = 3, RoadBuildingPassType = 4;

    /// <summary>Whether the running pass is a road run: its Pass row's PassType is 3 or 4.</summary>
    public bool IsRun()
    {
        var row = DataRows.Get<DataTable_Pass>(PassId);
        return row != null && (row.PassType == RoadRunPassType || row.PassType == RoadBuildingPassType);
    }
}
