using Ashveil.Engine;
using Ashveil.Engine.Assets;
using Ashveil.Framework;

using Random = Ashveil.Engine.Core.Random;

namespace Ashveil;

/// <summary>
/// Lays out a random pass: picks its rooms from the room tables, chains them through their doorways and, once
/// the chain stands, gives every room's spawn points and waves to the fight. A damaged pick or a chain that
/// cannot be laid sends the player back to the menu instead of leaving the loading form up.
/// </summary>
public class MapRandomCtrl : Behaviour
{
    /// <summary>The room templates; a room row names one by its template's name.</summary>
    public List<Template> Rooms = new();

    public MapGenerator Generator { get; } = new();

    /// <summary>Where the chain's results go; the running fight unless a test puts its own.</summary>
    public IRoomChainFight Fight { get; set; } = RunningFightRooms.Instance;

    MapInfo? _mapInfo;
    RoomFlow? _flow;
    int m_PassId;
    bool m_TimeSubscribed;
    bool m_StatusSubscribed;
    long m_NightWaveDay = long.MinValue;

    public MapInfo? Info => _mapInfo;
    public RoomFlow? Flow => _flow;

    public void Init()
    {
        if (m_TimeSubscribed) return;
        if (Game.Event == null)
        {
            Log.Warning("Room chain: no event component; the night wave will not come.");
            return;
        }
        Game.Event.Subscribe(GlobalTimeChanged.EventId, OnGlobalTimeChanged);
        m_TimeSubscribed = true;
    }

    public void Release()
    {
        if (m_TimeSubscribed)
        {
            AimTools.SafeUnsubscribe(GlobalTimeChanged.EventId, OnGlobalTimeChanged);
            m_TimeSubscribed = false;
        }
        UnsubscribeStatus();
    }

    // A set-up that failed never reaches Release; the handler must not outlive the scene.
    protected override void OnDestroy() => Release();

    /// <summary>Picks, builds and lays the chain of the pass, seeded from the engine's random source.</summary>
    public bool GeneratorMap(int passId) => GeneratorMap(passId, Random.Range(0, int.MaxValue));

    /// <summary>The same with a given seed: one seed lays one layout, rooms and all.</summary>
    public bool GeneratorMap(int passId, int seed)
    {
        m_PassId = passId;
        Log.Info("Room chain of pass {0}, seed {1}", passId, seed);
        _mapInfo = GetInfo(passId, new RandomStream(seed));
        if (_mapInfo == null || !SetMapInfo())
        {
            Fight.LeaveForMenu();
            return false;
        }
        Generator.Seed = seed;
        Generator.Root = transform;
        if (!m_StatusSubscribed)
        {
            Generator.StatusChanged += OnStatusChanged;
            m_StatusSubscribed = true;
        }
        return Generator.GenerateMap();
    }

    /// <summary>The rooms of the pass, drawn from <paramref name="random"/>; null (logged) when the tables do not give a chain.</summary>
    public MapInfo? GetInfo(int passId, RandomStream random)
    {
        var pass = DataRows.Get<DataTable_Pass>(passId);
        if (pass == null)
        {
            Log.Error("Room chain of pass {0}: the pass is not in the Pass table.", passId);
            return null;
        }
        if (pass.TempWaveId == null || pass.TempWaveId.Count == 0)
        {
            Log.Error("Room chain of pass {0}: its TempWaveId names no room-set group.", passId);
            return null;
        }
        int group = pass.TempWaveId[random.Range(0, pass.TempWaveId.Count)];
        var sets = DataRows.Table<DataTable_RoomSet>();
        var rows = new List<DataTable_RoomSet>();
        if (sets != null)
            foreach (var row in sets)
                if (row.RoomSetId == group) rows.Add(row);
        if (rows.Count < 2)
        {
            Log.Error("Room chain of pass {0}: room-set group {1} has {2} rows; a chain needs a start and a goal.", passId, group, rows.Count);
            return null;
        }
        var info = new MapInfo();
        for (int k = 0; k < rows.Count; k++)
        {
            var room = PickRoom(passId, group, rows[k], k + 1, random);
            if (room == null) return null;
            if (k == 0) info.Start = room;
            else if (k == rows.Count - 1) info.End = room;
            else info.Normals.Add(room);
        }
        return info;
    }

    RoomInfo? PickRoom(int passId, int group, DataTable_RoomSet set, int ordinal, RandomStream random)
    {
        if (set.RoomId == null || set.RoomId.Count == 0)
        {
            Log.Error("Room chain of pass {0}: room-set group {1}, row {2} lists no room.", passId, group, set.Id);
            return null;
        }
        int roomId = set.RoomId[random.Range(0, set.RoomId.Count)];
        var row = DataRows.Get<DataTable_Room>(roomId);
        if (row == null)
        {
            Log.Error("Room chain of pass {0}: room-set group {1}, row {2} names room {3}, which is not in the Room table.", passId, group, set.Id, roomId);
            return null;
        }
        if (FindRoom(row.RoomPrefab) == null)
        {
            Log.Error("Room chain of pass {0}: room-set group {1}, row {2}: room {3}'s template '{4}' is not among the scene's rooms.",
                passId, group, set.Id, roomId, row.RoomPrefab);
            return null;
        }
        return new RoomInfo
        {
            Name = row.RoomPrefab,
            InstanceName = ordinal.ToString(System.Globalization.CultureInfo.InvariantCulture),
            Waves = row.WaveID != null ? row.WaveID.ToArray() : Array.Empty<int>(),
        };
    }

    GameObject? FindRoom(string name)
    {
        foreach (var t in Rooms)
            if (t != null && t.Root != null && string.Equals(t.Root.name, name, StringComparison.Ordinal)) return t.Root;
        return null;
    }

    /// <summary>Builds the flow of the picked rooms: start node, one line per middle room, goal node.</summary>
    public bool SetMapInfo()
    {
        if (_mapInfo == null) return false;
        _flow = new RoomFlow();
        if (!AddTileSet(_flow.StartNode.TileSets, _mapInfo.Start) || !AddTileSet(_flow.GoalNode.TileSets, _mapInfo.End)) return false;
        for (int i = 0; i < _mapInfo.Normals.Count; i++)
        {
            var line = i == 0 ? _flow.Lines[0] : _flow.AddLine();
            var archetype = new RoomArchetype { BranchCount = new RoomCountRange(0, 0) };
            if (!AddTileSet(archetype.TileSets, _mapInfo.Normals[i])) return false;
            line.Archetypes.Add(archetype);
        }
        Generator.Flow = _flow;
        return true;
    }

    bool AddTileSet(List<RoomTileSet> into, RoomInfo room)
    {
        var template = FindRoom(room.Name);
        if (template == null)
        {
            Log.Error("Room chain of pass {0}: room '{1}' is not among the scene's rooms.", m_PassId, room.Name);
            return false;
        }
        if (!RoomTile.Validate(template, out var problem))
        {
            Log.Error("Room chain of pass {0}: room template '{1}' is refused: {2}.", m_PassId, room.Name, problem);
            return false;
        }
        into.Add(new RoomTileSet(room.InstanceName, room.Waves).Add(template));
        return true;
    }

    void OnStatusChanged(RoomChainGenerator generator, RoomGenerationStatus status)
    {
        switch (status)
        {
            case RoomGenerationStatus.Complete:
                UnsubscribeStatus();
                OnComplete(generator);
                break;
            case RoomGenerationStatus.Failed:
                UnsubscribeStatus();
                Log.Error("Room chain of pass {0}: no layout after {1} attempts; back to the menu.", m_PassId, generator.MaxAttempts);
                Fight.LeaveForMenu();
                break;
        }
    }

    void OnComplete(RoomChainGenerator generator)
    {
        var tiles = generator.AllTiles;
        if (tiles.Count == 0) return;
        // The placed rooms were not in the scene when it loaded: zombies need ground under them before they walk.
        var area = tiles[0].WorldBounds;
        for (int i = 1; i < tiles.Count; i++) area.Encapsulate(tiles[i].WorldBounds);
        area.extents += new System.Numerics.Vector3(2f);
        Fight.RebuildNavigation(area);
        foreach (var tile in tiles)
            Log.Debug("Room chain of pass {0}: room {1} '{2}' at {3}, turned {4}", m_PassId, tile.InstanceName,
                tile.Template != null ? tile.Template.name : tile.name, tile.transform.position, tile.transform.eulerAngles.Y);
        foreach (var tile in tiles)
            Fight.SetSpawnPoints(tile.InstanceName, tile.GetComponentsInChildren<EnemySpawnPoint>(true));
        foreach (var tile in tiles)
            foreach (int wave in tile.Payload)
                Fight.SpawnWaveByID(wave, tile.InstanceName);
    }

    void UnsubscribeStatus()
    {
        if (!m_StatusSubscribed) return;
        Generator.StatusChanged -= OnStatusChanged;
        m_StatusSubscribed = false;
    }

    /// <summary>Night brings one evening wave into the room under the hero, once a game day.</summary>
    public void OnGlobalTimeChanged(object? sender, GameEventArgs e)
    {
        if (e is not GlobalTimeChanged { TimeEvent: TimeEvent.Night }) return;
        // The clock reports a boundary on two steps in a row when a step lands on it.
        long day = GameServices.Clock.CurrentDay;
        if (day == m_NightWaveDay) return;
        m_NightWaveDay = day;
        Fight.SpawnNightWave();
    }
}
