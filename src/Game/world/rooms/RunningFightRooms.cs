using Ashveil.Engine;

namespace Ashveil;

/// <summary>The room chain's results handed to the running pass fight and its procedure.</summary>
public sealed class RunningFightRooms : IRoomChainFight
{
    public static readonly RunningFightRooms Instance = new();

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
        var builder = EngineObject.FindObjectOfType<LocalNavMeshBuilder>();
        if (builder == null)
        {
            Log.Warning("Room chain: the scene has no LocalNavMeshBuilder; zombies will not find paths through the rooms.");
            return;
        }
        // The builder centres its box on a point moved in tenths of the box, so the box is grown to still hold every room.
        builder.m_Tracked = builder.transform;
        builder.transform.position = area.center;
        builder.m_Size = area.size * NavigationMargin;
        builder.UpdateNavMesh(false);
    }

    const float NavigationMargin = 1.3f;

    public void LeaveForMenu()
    {
        if (Game.Procedure?.CurrentProcedure is ProFight fight) fight.GotoMenu();
        else Log.Error("Room chain: not in a fight procedure; cannot leave for the menu.");
    }
}
