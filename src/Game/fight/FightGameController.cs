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

    public virtual void Initialize(int passId)
    {
        PassId = passId;
        Timer = new TimerMgr();
        Instance = this;
        LoadingForm.HideLoading();
        Ashveil.Engine.Core.Log.Info("Fight of pass {0} started.", passId);
    }

    public virtual void Update(float elapseSeconds, float realElapseSeconds)
    {
        Timer?.LogicUpdate(elapseSeconds);
        PathFinding?.Update(elapseSeconds, realElapseSeconds);
    }

    public virtual void Release(bool isShutdown)
    {
        PathFinding?.OnRelease();
        Timer = null;
        if (Instance == this) Instance = null;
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
