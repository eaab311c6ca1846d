using Ashveil.Engine;

namespace Ashveil;

/// <summary>What a room chain asks of the running fight once it is laid, and when it cannot be.</summary>
public interface IRoomChainFight
{
    /// <summary>Registers the spawn points of one room under its instance name.</summary>
    void SetSpawnPoints(string key, EnemySpawnPoint[] points);

    /// <summary>Starts a Wave row in the spawn-point set of that key.</summary>
    void SpawnWaveByID(int waveId, string key);

    /// <summary>The fight's evening wave, into the room under the hero.</summary>
    void SpawnNightWave();

    /// <summary>Rebuilds the walkable ground over the given area from the enabled navigation sources.</summary>
    void RebuildNavigation(Bounds area);

    /// <summary>Gives up the fight and goes back to the menu.</summary>
    void LeaveForMenu();
}
