/*
 * Turns wave rows into a time-ordered queue of single enemies and shows each one when its time
 * comes. Init maps the spawn points by object name and has to run before SpawnWaveByID, which
 * resolves a row's nodes through that map and only queues. Update advances the controller's own
 * clock and spawns what is due, so nothing appears while it is not called. Waves queued together
 * share one queue and overlap in time.
 */
using Ashveil.Engine;
using Ashveil.Framework;

using Random = Ashveil.Engine.Core.Random;

namespace Ashveil;

/// <summary>
/// Spawns the waves of a pass at the scene's spawn points: after the wave's delay (whole seconds), one enemy
/// every RefreshInt seconds, the points taken in turn. Only the plain placement pattern is built so far;
/// waves of another pattern are logged and left out.
/// </summary>
public sealed class WaveController
{
    public enum WaveType { Random = 1, Normal = 2, EnemyRandom = 3, Normal2 = 4, Auto = 5, CameraCheck = 6 }

    readonly TimerMgr m_Timer;
    readonly Dictionary<string, EnemySpawnPoint> m_Points = new(StringComparer.Ordinal);
    /// <summary>
    /// Entries before m_Next are already handled and stay in the list; those from m_Next on are
    /// kept sorted by At.
    /// </summary>
    readonly List<(float At, int EnemyId, EnemySpawnPoint Point, DataTable_Wave Wave)> m_Pending = new();
    float m_Time;
    int m_Next;

    public WaveController(TimerMgr timer) { m_Timer = timer; }

    public int PendingCount => m_Pending.Count - m_Next;

    public void Init(IEnumerable<EnemySpawnPoint> points)
    {
        m_Points.Clear();
        // Names match case-sensitively, and of several points with one name the last wins.
        foreach (var p in points) if (p != null) m_Points[p.gameObject.name] = p;
    }

    public void SpawnWaveByID(int waveId)
    {
        var row = DataRows.Get<DataTable_Wave>(waveId);
        if (row == null)
        {
            Log.Warning("Wave {0} is not in the Wave table.", waveId);
            return;
        }
        if (row.RefreshType != (int)WaveType.Normal)
        {
            Log.Warning("Wave {0}: placement pattern {1} is not built yet; the wave is left out.", waveId, row.RefreshType);
            return;
        }
        var nodes = new List<EnemySpawnPoint>();
        if (row.RefreshNode != null)
            foreach (var name in row.RefreshNode)
            {
                if (m_Points.TryGetValue(name, out var p)) nodes.Add(p);
                else Log.Warning("Wave {0}: no spawn point '{1}' in the scene.", waveId, name);
            }
        if (nodes.Count == 0 || row.EnemyID == null || row.EnemyCount == null) return;
        // With the clock at 0, a delay of 2.9 and an interval of 1.5, enemies come at 3.5, 5.0 and
        // so on.
        float at = m_Time + MathF.Truncate(row.RefreshDelay);
        int k = 0;
        for (int i = 0; i < row.EnemyID.Count && i < row.EnemyCount.Count; i++)
            for (int n = 0; n < row.EnemyCount[i]; n++, k++)
            {
                // Added before queuing, so even the first enemy waits one interval after the
                // delay.
                at += row.RefreshInt;
                // k runs on across enemy ids, so with two points the third enemy is back at the
                // first point whatever its id.
                m_Pending.Add((at, row.EnemyID[i], nodes[k % nodes.Count], row));
            }
        // Sorts only the entries still waiting, so m_Next stays valid and this wave interleaves
        // with earlier ones.
        m_Pending.Sort(m_Next, m_Pending.Count - m_Next, s_ByTime);
    }

    static readonly Comparer<(float At, int EnemyId, EnemySpawnPoint Point, DataTable_Wave Wave)> s_ByTime =
        Comparer<(float At, int EnemyId, EnemySpawnPoint Point, DataTable_Wave Wave)>.Create((a, b) => a.At.CompareTo(b.At));

    public void Update(float dt)
    {
        m_Time += dt;
        // A long frame catches up by spawning every entry now due, not just one.
        while (m_Next < m_Pending.Count && m_Pending[m_Next].At <= m_Time)
        {
            // The index moves on before the spawn, so an enemy that Spawn drops is not tried
            // again.
            var (_, enemyId, point, wave) = m_Pending[m_Next++];
            Spawn(enemyId, point, wave);
        }
    }

    static void Spawn(int enemyId, EnemySpawnPoint point, DataTable_Wave wave)
    {
        if (Game.Entity == null || point == null) return;
        var data = new RoleData(Game.Entity.GenerateSerialId(), enemyId, CampType.Zombie, false, false)
        {
            Position = point.RandomPosition(),
            SpawnPoint = point,
            BackToBorn = wave.Backtoborn,
            DefActive = wave.DefaultActive == 1,
            WaveId = wave.Id,
        };
        // An enemy id without a table row is dropped here, since the movement parameters are built
        // from that row.
        if (data.Table == null) return;
        data.MovePara = CrazyMonsterPara.FromRow(data.Table);
        Game.Entity.ShowRole<Role>(data, CampType.Zombie);
    }
}
