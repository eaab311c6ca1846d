using Ashveil.Engine;

namespace Ashveil;

/// <summary>The room chain's results handed to the running pass fight and its procedure.</summary>
public sealed class RunningFightRooms : IRoomChainFight
{
    public static readonly RunningFightRooms Instance = new();

    readonly List<NavMeshBuildSource> m_Sources = new();
    NavMeshDataInstance? m_Navigation;

    public void SetSpawnPoints(string key, EnemySpawnPoint[] points)
    {
        var waves = FightGameController.Instance?.Waves;
        if (waves == null)
        {
            Log.Warning("Room chain: no running fight takes the spawn points of room {0}.", key);
            return;
        }
        waves.SetSpawnPoints(key, points);
    }

    public void SpawnWaveByID(int waveId, string key)
    {
        var waves = FightGameController.Instance?.Waves;
        if (waves == null)
        {
            Log.Warning("Room chain: no running fight spawns wave {0} in room {1}.", waveId, key);
            return;
        }
        waves.SpawnWaveByID(waveId, key);
    }

    public void SpawnNightWave()
    {
        var fight = FightGameController.Instance;
        if (fight == null) return;
        fight.SpawnNightWave();
    }

    public void RebuildNavigation(Bounds area)
    {
        NavMeshSource.Collect(m_Sources);
        if (m_Sources.Count == 0)
        {
            Log.Warning("Room chain: the rooms have no navigation sources; zombies will not find paths.");
            return;
        }
        if (m_Navigation is { } old) NavMesh.RemoveNavMeshData(old);
        m_Navigation = NavMesh.AddNavMeshData(NavMeshBuilder.BuildNavMeshData(NavMesh.settings, m_Sources, area));
        m_Sources.Clear();
    }

    public void LeaveForMenu()
    {
        if (Game.Procedure?.CurrentProcedure is ProFight fight) fight.GotoMenu();
        else Log.Error("Room chain: not in a fight procedure; cannot leave for the menu.");
    }
}
