using System.Globalization;
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// The enemy spawner of one fight level. A wave becomes enemies prepared one by one on timers at named
/// points of a spawn-point set; prepared roles wait in three queues (queue 0 for enemies with a point, 1 and
/// 2 for night enemies that get theirs when shown) and are shown a few per frame. It counts its enemies for
/// the pass-clear check: every enemy it gives up on leaves the count too, so a pass can always be won.
/// </summary>
public sealed partial class WaveController
{
    public enum WaveType { Random = 1, Normal = 2, EnemyRandom = 3, Normal2 = 4, Auto = 5, CameraCheck = 6 }

    public const string DefKey = "def", NightKey = "Night";
    const int RespawnIntervalMs = 1500;

    public sealed class WaveData
    {
        public WaveType Type;
        public int ID;
        public int EnemyTotalCount;
        public int EnemyCurCount;
    }

    public sealed class RespawnData
    {
        public float interval;
        public int enemyid;
        public EnemySpawnPoint? spwanPoint;
        public int defactive;
        public int waveid;
        public bool back;
    }

    /// <summary>One enemy waiting on its timer.</summary>
    sealed class Pending
    {
        public uint TimerId;
        public int RoleId;
        public EnemySpawnPoint? Point;
        public Vector3 Position;
        public int DefActive;
        public int WaveId;
        public bool Back;
        public bool Respawning;
        public float Interval;
    }

    readonly Dictionary<string, EnemySpawnPoint[]> m_SpawnPoints = new(StringComparer.Ordinal);
    readonly List<DataTable_Wave> m_Waves = new();
    readonly Dictionary<int, int> m_ChangeEnemy = new();
    readonly Dictionary<int, List<int>> m_GatherIds = new();
    readonly Dictionary<int, List<int>> m_GatherWeights = new();
    readonly Dictionary<int, WaveData> m_WaveData = new();
    readonly HashSet<int> m_DaySet = new();
    readonly Dictionary<int, RespawnData> m_Waiting = new();
    readonly Dictionary<int, RespawnData> m_Ready = new();
    readonly Stack<RespawnData> m_RespawnPool = new();
    readonly List<int> m_ReadyKeys = new();
    readonly Queue<RoleData>[] m_Queues = { new(), new(), new() };
    // Timer id → enemies it still carries (a wave start carries the whole wave).
    readonly Dictionary<uint, int> m_Timers = new();
    readonly Dictionary<uint, Pending> m_PendingEnemies = new();
    readonly Stack<Pending> m_PendingPool = new();
    readonly List<uint> m_TimerScratch = new();
    readonly List<Entity> m_Roles = new();
    readonly List<EnemySpawnPoint> m_NightScratch = new();

    readonly Action<Pending> m_OnEnemyTimer;
    readonly Action<uint> m_OnWaveTimer;
    readonly Action m_OnRespawnTimer;
    readonly EventHandler<GameEventArgs> m_OnEnemyDead;
    readonly Dictionary<uint, (DataTable_Wave Row, string Key)> m_WaveStarts = new();

    System.Random m_Random = new();
    DataTable_Pass? m_Pass;
    float m_Atk = 1, m_Def = 1, m_Hp = 1;
    uint m_RespawnTimer;
    bool m_RespawnStopped;
    bool m_Shown;
    bool m_Subscribed;
    bool m_Queue1CanUse;
    int m_Queue1Frame, m_Queue2Frame;

    public int Queue1Rate = 0, AroundDis = 12, EnemyThreshold1 = 50, EnemyThreshold2 = 50, OneFrameMax1 = 3, OneFrameMax2 = 3;

    public WaveController()
    {
        m_OnEnemyTimer = OnEnemyTimer;
        m_OnWaveTimer = OnWaveTimer;
        m_OnRespawnTimer = OnRespawnTimer;
        m_OnEnemyDead = OnEnemyDead;
    }

    public int PassId { get; private set; }
    public DataTable_Pass? Table => m_Pass;
    public int AllCount { get; set; }
    public bool InNight { get; set; }
    public bool Shown => m_Shown;
    public IReadOnlyList<DataTable_Wave> Waves => m_Waves;

    /// <summary>Enemies not yet on stage: waves waiting to start, enemies on their timers and roles in the queues.</summary>
    public int PendingCount
    {
        get
        {
            int n = m_Queues[0].Count + m_Queues[1].Count + m_Queues[2].Count;
            foreach (var (_, carried) in m_Timers) n += carried;
            return n;
        }
    }

    public int QueueCount(int q) => m_Queues[q].Count;
    /// <summary>The prepared roles waiting in a queue, oldest first.</summary>
    public IReadOnlyCollection<RoleData> Queue(int q) => m_Queues[q];
    public WaveData? GetWaveData(int waveId) => m_WaveData.TryGetValue(waveId, out var d) ? d : null;
    public bool InDaySet(int entityId) => m_DaySet.Contains(entityId);
    public int ReadyRespawnCount => m_Ready.Count;
    public int WaitingRespawnCount => m_Waiting.Count;

    /// <summary>Replaces the generator of the point and enemy draws (tests seed it).</summary>
    public void SetRandom(System.Random random) => m_Random = random;

    public void Initialize(int passId)
    {
        AllCount = 0;
        PassId = passId;
        // Derived from the engine's seed (without drawing from it), so a seeded run draws the same spawn points every time.
        m_Random = new System.Random(Ashveil.Engine.Core.Random.DeriveSeed());
        m_Shown = false;
        BuildDayChanges();
        BuildGroups();
        m_Pass = DataRows.Get<DataTable_Pass>(passId);
        if (m_Pass == null)
        {
            Log.Error("no such pass id = {0}", passId);
            return;
        }
        if (m_Pass.PassType is 0 or 1 or 2) InitEnemyParam(m_Pass.EnemyParam);
        if (m_Pass.TempWaveId == null || m_Pass.TempWaveId.Count == 0 || m_Pass.PassType == 2) return;
        // A random pass's TempWaveId names room-set groups for its room chain; its waves come with the rooms.
        IReadOnlyList<int> waveIds = m_Pass.PassType == FightGameController.RandomPassType ? Array.Empty<int>() : m_Pass.TempWaveId;
        foreach (int id in waveIds)
        {
            var row = DataRows.Get<DataTable_Wave>(id);
            if (row == null)
            {
                Log.Error("no such wave id = {0}, passid = {1}", id, passId);
                break;
            }
            m_Waves.Add(row);
        }
        OnShow();
    }

    void BuildDayChanges()
    {
        m_ChangeEnemy.Clear();
        var days = Game.DataTable?.GetDataTable<DataTable_Day>();
        if (days == null) return;
        long today = GlobalTime.Instance.CurentTimeDay;
        foreach (var row in days)
        {
            if (row.Id > today || row.ChangeEnemy == null) continue;
            for (int i = 0; i + 1 < row.ChangeEnemy.Count; i += 2) m_ChangeEnemy[row.ChangeEnemy[i]] = row.ChangeEnemy[i + 1];
        }
    }

    void BuildGroups()
    {
        m_GatherIds.Clear();
        m_GatherWeights.Clear();
        var rows = Game.DataTable?.GetDataTable<DataTable_Rolegather>();
        if (rows == null) return;
        foreach (var row in rows)
        {
            if (!m_GatherIds.TryGetValue(row.GatherId, out var ids))
            {
                m_GatherIds[row.GatherId] = ids = new List<int>();
                m_GatherWeights[row.GatherId] = new List<int>();
            }
            if (row.Weight == 0) continue;
            ids.Add(row.RoleId);
            m_GatherWeights[row.GatherId].Add(row.Weight);
        }
    }

    /// <summary>Attack, defence and HP factors of every enemy spawned; a camp mission's enemy factors scale them.</summary>
    public void InitEnemyParam(IReadOnlyList<float>? para)
    {
        m_Atk = para is { Count: > 0 } ? para[0] : 1;
        m_Def = para is { Count: > 1 } ? para[1] : 1;
        m_Hp = para is { Count: > 2 } ? para[2] : 1;
        string text = Game.DataModule?.GetDataModule<MissionDataModule>()?.CurrentMissionEnemyParam ?? string.Empty;
        if (string.IsNullOrEmpty(text)) return;
        var parts = text.Split(',');
        Span<float> v = stackalloc float[6];
        if (parts.Length < 6)
        {
            Log.Warning("Mission enemy factors '{0}' need six numbers; the pass's own are kept.", text);
            return;
        }
        for (int i = 0; i < 6; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out v[i]))
            {
                Log.Warning("Mission enemy factors '{0}' need six numbers; the pass's own are kept.", text);
                return;
            }
        m_Atk *= Ashveil.Engine.Core.Random.Range(v[0], v[3]);
        m_Def *= Ashveil.Engine.Core.Random.Range(v[1], v[4]);
        m_Hp *= Ashveil.Engine.Core.Random.Range(v[2], v[5]);
    }

    public (float Atk, float Def, float Hp) PassFactors => (m_Atk, m_Def, m_Hp);

    // ---- spawn-point sets ----

    /// <summary>Registers under "def" every active spawn point below the scene object "EnemySpawn".</summary>
    public void InitDefPoint()
    {
        var root = GameObject.Find("EnemySpawn");
        if (root == null) return;
        m_SpawnPoints[DefKey] = root.GetComponentsInChildren<EnemySpawnPoint>(false);
    }

    public void SetSpawnPoints(string key, EnemySpawnPoint[] points)
    {
        if (key == null) return;
        m_SpawnPoints[key] = points ?? Array.Empty<EnemySpawnPoint>();
    }

    public void ClearSpawnPoints() => m_SpawnPoints.Clear();

    /// <summary>A road piece's points: every set forgotten, then the piece's own under "def" when it has any.</summary>
    public void ResetPoint(ScenePrefabMgr piece)
    {
        m_SpawnPoints.Clear();
        if (piece == null || piece.m_EnemySpawnPoints.Length == 0) return;
        m_SpawnPoints[DefKey] = piece.m_EnemySpawnPoints;
    }

    public EnemySpawnPoint[]? GetSpawnPoints(string key, int waveId)
    {
        if (key != null && m_SpawnPoints.TryGetValue(key, out var points)) return points;
        Log.Error("no such wave monster {0}, waveId = {1}", key, waveId);
        return null;
    }

    // ---- starting waves ----

    /// <summary>Every wave of the pass in "def", whatever its time of day.</summary>
    public void SpawnWaveDefault()
    {
        foreach (var row in m_Waves) SpawnWave(row, DefKey);
    }

    /// <summary>Every wave of the pass in "def" but those a story of the scene starts itself.</summary>
    public void SpawnWaveDefault(IReadOnlySet<int> leftToStory)
    {
        foreach (var row in m_Waves) if (!leftToStory.Contains(row.Id)) SpawnWave(row, DefKey);
    }

    public void SpawnWaveByDayTime(int dayTime, DataTable_Wave? row = null)
    {
        if (m_Waves.Count == 0)
        {
            Log.Error("passtype = {0}, pass id = {1}", m_Pass?.PassType ?? -1, PassId);
            return;
        }
        if (dayTime == 1 && row == null) return;
        if (dayTime == 0) m_DaySet.Clear();
        if (row != null)
        {
            SpawnWave(row, NightKey);
            return;
        }
        foreach (var w in m_Waves)
            if (w.DayTime == dayTime) SpawnWave(w, DefKey);
    }

    public void SpawnWaveByID(int waveId, string key = DefKey)
    {
        var row = DataRows.Get<DataTable_Wave>(waveId);
        if (row == null)
        {
            Log.Error("no such wave id = {0}", waveId);
            return;
        }
        SpawnWave(row, key);
    }

    public void SpawnWave(DataTable_Wave row, string key)
    {
        Log.Info("当前刷新波次 ：{0}", row.Id);
        int n = 0;
        if (row.EnemyCount != null) foreach (int c in row.EnemyCount) n += Math.Max(0, c);
        AllCount += n;
        if (m_WaveData.TryGetValue(row.Id, out var data))
        {
            data.EnemyTotalCount += n;
            data.EnemyCurCount += n;
        }
        else m_WaveData[row.Id] = new WaveData { Type = (WaveType)row.RefreshType, ID = row.Id, EnemyTotalCount = n, EnemyCurCount = n };
        uint id = TimerHeap.AddTimer(WholeSecondsMs(row.RefreshDelay), 0, m_OnWaveTimer, 0u);
        // The handler learns its own id from its argument.
        if (TimerHeap.GetTimer(id) is TimerData<uint> t) t.Args = id;
        m_Timers[id] = n;
        m_WaveStarts[id] = (row, key ?? DefKey);
    }

    /// <summary>A delay truncated to whole seconds, never negative: a negative delay would wrap the timer to weeks.</summary>
    static uint WholeSecondsMs(float seconds) => seconds <= 0 || float.IsNaN(seconds) ? 0u : (uint)MathF.Truncate(seconds) * 1000u;

    void OnWaveTimer(uint id)
    {
        TimerHeap.DelTimer(id);
        m_Timers.Remove(id);
        if (!m_WaveStarts.Remove(id, out var start)) return;
        RunPattern(start.Row, start.Key);
    }
}
