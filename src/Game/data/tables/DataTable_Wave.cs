/*
 * Holds one wave's settings, which WaveController looks up by row id and turns into timed enemy
 * spawns.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>One enemy wave.</summary>
public sealed class DataTable_Wave : DataRow<DataTable_Wave>
{
    public int RefreshType { get; private set; }
    public float RefreshParam { get; private set; }
    public TableList<string>? RefreshNode { get; private set; }
    /// <summary>
    /// Paired by index with EnemyCount: ids {7, 9} with counts {2, 1} give two of 7, then one of 9;
    /// surplus entries of the longer list are ignored.
    /// </summary>
    public TableList<int>? EnemyID { get; private set; }
    public TableList<int>? EnemyCount { get; private set; }
    public float RefreshInt { get; private set; }
    /// <summary>
    /// WaveController drops the fraction, so 2.9 waits 2 seconds.
    /// </summary>
    public float RefreshDelay { get; private set; }
    public int DefaultActive { get; private set; }
    public bool Backtoborn { get; private set; }
    public int DayTime { get; private set; }
    public int NightBirth { get; private set; }
    public int FakeDeath { get; private set; }
}
