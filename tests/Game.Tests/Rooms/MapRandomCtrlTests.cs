/*
 * Drives MapRandomCtrl from table rows and a seed to a laid chain of rooms, and checks what it
 * asks of the fight on the way. Setup compiles small Pass, RoomSet and Room tables, Ctrl builds a
 * controller over the matching room templates, and RecordingFight takes the fight's place and logs
 * the calls it gets. Setup has to come before the controller is asked for a chain, because the
 * rows are looked up in the tables it puts in place. One test loads the scene and tables of the
 * game instead and replays a seed.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Tests.Services;

namespace Ashveil.Tests.Rooms;

using Services = Ashveil.Tests.Services.Services;

public class MapRandomCtrlTests
{
    /// <summary>
    /// All calls go into one list, so a test can compare the order across different kinds of call,
    /// not only their number.
    /// </summary>
    sealed class RecordingFight : IRoomChainFight
    {
        public readonly List<string> Calls = new();
        public readonly Dictionary<string, EnemySpawnPoint[]> Sets = new();

        public void SetSpawnPoints(string key, EnemySpawnPoint[] points)
        {
            // Keyed by the room's instance name; a second call for the same room would replace the
            // points but still add another line to Calls.
            Sets[key] = points;
            Calls.Add("points " + key);
        }

        public void SpawnWaveByID(int waveId, string key) => Calls.Add($"wave {waveId} in {key}");
        public void SpawnNightWave() => Calls.Add("night");
        public void RebuildNavigation(Bounds area) => Calls.Add("navigation");
        public void LeaveForMenu() => Calls.Add("menu");
    }

    /// <summary>
    /// Settable by hand, so a test moves to another day without running frames.
    /// </summary>
    sealed class Clock : IDayClock
    {
        public long CurrentTime { get; set; }
        public long CurrentDay { get; set; }
    }

    const int Pass = 1003;

    /// <summary>
    /// Pass 1003 picks group 10031 (or what <paramref name="group"/> says). Rooms 1 to 5 are templates "A" to "E"
    /// with waves 101 to 105 (the start room none); a RoomSet row is written as "1" (one room) or "2|3" (either).
    /// </summary>
    static Services Setup(string group, string tempWaveId = "[10031]", string roomSets = "1;2|3;3;2|4|5;5")
    {
        var s = new Services();
        s.PutTable("Pass", TableRows.Compile("Pass",
            (null, TableRows.Cells("Id", Pass.ToString(), "PassType", "1", "SceneID", "1003", "TempWaveId", tempWaveId))));
        // Each ";" part becomes one row, numbered from 1, so "1;2|3;5" gives row 2 the cell
        // "[2,3]". Empty parts are dropped by the split, which is why a row without rooms has to
        // be written "-".
        var rows = roomSets.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select((ids, i) => ((int?)null, TableRows.Cells("Id", (i + 1).ToString(), "RoomSetId", group,
                "RoomId", ids.Length == 0 || ids == "-" ? "" : "[" + ids.Replace('|', ',') + "]")))
            .ToArray();
        s.PutTable("RoomSet", TableRows.Compile("RoomSet", rows));
        // Rooms 6 to 8 exist only for the error cases: 6 names a template that Ctrl does not
        // register, 7 has doorways of another socket, and 8 has a displaced doorway.
        s.PutTable("Room", TableRows.Compile("Room",
            (null, TableRows.Cells("Id", "1", "RoomPrefab", "A")),
            (null, TableRows.Cells("Id", "2", "RoomPrefab", "B", "WaveID", "[102]")),
            (null, TableRows.Cells("Id", "3", "RoomPrefab", "C", "WaveID", "[103,113]")),
            (null, TableRows.Cells("Id", "4", "RoomPrefab", "D", "WaveID", "[104]")),
            (null, TableRows.Cells("Id", "5", "RoomPrefab", "E", "WaveID", "[105]")),
            (null, TableRows.Cells("Id", "6", "RoomPrefab", "Missing")),
            (null, TableRows.Cells("Id", "7", "RoomPrefab", "Hatch")),
            (null, TableRows.Cells("Id", "8", "RoomPrefab", "Bent"))));
        return s;
    }

    /// <summary>
    /// The template names must match the RoomPrefab cells in Setup. "Missing" is left out on
    /// purpose, so that room 6 has a row but no template.
    /// </summary>
    static MapRandomCtrl Ctrl(RecordingFight fight)
    {
        var ctrl = new GameObject("Root").AddComponent<MapRandomCtrl>();
        ctrl.Fight = fight;
        foreach (var name in new[] { "A", "B", "C", "D", "E" }) ctrl.Rooms.Add(RoomKit.Room(name));
        ctrl.Rooms.Add(RoomKit.Room("Hatch", "hatch"));
        // Its north doorway moved 3 m into the room: joined there, rooms would overlap.
        var bent = RoomKit.Room("Bent");
        // Room puts this doorway at z = 5, the edge of the box; z = 2 leaves it 3 m inside.
        bent.Root.transform.Find("DoorN")!.localPosition = new Vector3(0, 0, 2);
        ctrl.Rooms.Add(bent);
        return ctrl;
    }

    [Theory]
    [InlineData("1;2|3;3;2|4|5;5", 5)]
    [InlineData("1;5", 2)]
    public void A_chain_hands_each_room_its_points_and_waves(string roomSets, int rooms)
    {
        using var s = Setup("10031", roomSets: roomSets);
        var fight = new RecordingFight();
        var ctrl = Ctrl(fight);

        Assert.True(ctrl.GeneratorMap(Pass, 17));

        var tiles = ctrl.Generator.AllTiles;
        var names = Enumerable.Range(1, rooms).Select(i => i.ToString()).ToArray();
        Assert.Equal(names, tiles.Select(t => t.InstanceName));
        Assert.Equal(rooms, ctrl.Generator.GetTargetLength());
        Assert.Equal("A", ctrl.Info!.Start.Name);
        Assert.Equal("E", ctrl.Info.End.Name);
        // Navigation comes first, then the points of all rooms, and only then the waves, so no
        // wave is sent to a room whose points are not set. For "1;5" the list is: navigation,
        // points 1, points 2, wave 105 in 2.
        var expected = new List<string> { "navigation" };
        expected.AddRange(names.Select(n => "points " + n));
        foreach (var t in tiles)
            foreach (int w in t.Payload) expected.Add($"wave {w} in {t.InstanceName}");
        Assert.Equal(expected, fight.Calls);
        foreach (var t in tiles)
        {
            Assert.Equal(new[] { "Born1", "Born2" }, fight.Sets[t.InstanceName].Select(p => p.name));
            // Each room has a "Born1" and a "Born2", so names alone would not show points handed
            // to the wrong room; the parent tile does.
            Assert.All(fight.Sets[t.InstanceName], p => Assert.Same(t, p.GetComponentInParent<RoomTile>()));
            // The expected waves above were read from the payloads themselves, so the payloads are
            // checked here against the table's numbers.
            Assert.Equal(WavesOf(t.Template!.name), t.Payload);
        }
    }

    /// <summary>
    /// Repeats the WaveID cells of Setup by hand; change both together. Room A has no waves and
    /// falls to the empty default.
    /// </summary>
    static int[] WavesOf(string room) => room switch { "B" => new[] { 102 }, "C" => new[] { 103, 113 }, "D" => new[] { 104 }, "E" => new[] { 105 }, _ => Array.Empty<int>() };

    [Fact]
    public void The_seed_picks_the_rooms_and_every_listed_room_can_come()
    {
        using var s = Setup("10031");
        // Only the choice of rooms is made here, nothing is laid. The result reads like
        // "A,B,C,D,E", one letter per room.
        string Picks(int seed)
        {
            var ctrl = Ctrl(new RecordingFight());
            var info = ctrl.GetInfo(Pass, new RandomStream(seed))!;
            return string.Join(",", new[] { info.Start }.Concat(info.Normals).Append(info.End).Select(r => r.Name));
        }
        Assert.Equal(Picks(4), Picks(4));
        // Forty seeds are enough to meet the choices checked below. In the joined string the rooms
        // sit at even indexes, so p[2] is the second room and p[6] the fourth.
        var seen = Enumerable.Range(0, 40).Select(Picks).ToHashSet();
        Assert.All(seen, p => Assert.Matches("^A,[BC],C,[BDE],E$", p));
        Assert.Contains(seen, p => p[2] == 'B');
        Assert.Contains(seen, p => p[2] == 'C');
        Assert.Contains(seen, p => p[6] == 'D');
    }

    [Theory]
    [InlineData(772921878, "Room_Start,Room_Hall,Room_Corner,Room_Hall,Room_Goal")]   // hall, corner, hall: the second hall has to go round the first
    public void A_seed_from_the_log_lays_the_shipped_pass_again(int seed, string rooms)
    {
        using var s = new Services(1f / 60f, "Pass", "RoomSet", "Room");
        var scene = SceneManager.CreateScene("Rooms");
        string asset = "Assets/Scene/Zombie_FightSceneRooms.scene";
        Assert.True(DocumentLoader.LoadInto(scene, File.ReadAllText(Path.Combine(Ashveil.Tests.DataTables.RepoPaths.Root, asset)), asset));
        var ctrl = GameObject.FindWithTag("Root")!.GetComponent<MapRandomCtrl>()!;
        var fight = new RecordingFight();
        // Must be set before GeneratorMap, or the calls would not reach the recorder.
        ctrl.Fight = fight;

        Assert.True(ctrl.GeneratorMap(Pass, seed), string.Join("\n", s.LogLines));

        Assert.Equal(rooms, string.Join(",", ctrl.Generator.AllTiles.Select(t => t.Template!.name)));
        Assert.DoesNotContain("menu", fight.Calls);
    }

    /// <summary>
    /// Columns: the group the rows are filed under, the pass's TempWaveId cell, the room-set rows,
    /// and a piece of the expected log text. In the second entry the rows are filed under 10031
    /// while the pass asks for 10099, hence 0 rows.
    /// </summary>
    public static TheoryData<string, string, string, string> DataErrors => new()
    {
        { "10031", "", "1;5", "TempWaveId names no room-set group" },
        { "10031", "[10099]", "1;5", "group 10099 has 0 rows" },
        { "10031", "[10031]", "1", "group 10031 has 1 rows" },
        { "10031", "[10031]", "1;-;5", "group 10031, row 2 lists no room" },
        { "10031", "[10031]", "1;9;5", "row 2 names room 9, which is not in the Room table" },
        { "10031", "[10031]", "1;6;5", "room 6's template 'Missing' is not among the scene's rooms" },
        { "10031", "[10031]", "1;7;5", "no layout after" },
        { "10031", "[10031]", "1;8;5", "room template 'Bent' is refused: doorway 'DoorN'" },
    };

    [Theory]
    [MemberData(nameof(DataErrors))]
    public void A_chain_the_tables_cannot_give_is_logged_and_leaves_for_the_menu(string group, string tempWaveId, string roomSets, string logged)
    {
        using var s = Setup(group, tempWaveId, roomSets);
        var fight = new RecordingFight();
        var ctrl = Ctrl(fight);
        // The hatch case fails only when its layout attempts run out, so the limit is kept low.
        ctrl.Generator.MaxAttempts = 2;

        Assert.False(ctrl.GeneratorMap(Pass, 1));

        // The exact list also proves that no points, waves or navigation were handed over before
        // the chain was given up.
        Assert.Equal(new[] { "menu" }, fight.Calls);
        Assert.Empty(ctrl.Generator.AllTiles);
        Assert.Contains(s.LogLines, l => l.Level == LogLevel.Error && l.Text.Contains("pass 1003") && l.Text.Contains(logged));
    }

    /// <summary>
    /// Events are written "event@day". In the second case both days send Night twice and get one
    /// wave each, 2 in all; day 0 counts like any other.
    /// </summary>
    [Theory]
    [InlineData("Night@0,Night@0", 1)]
    [InlineData("Night@0,Night@0,Night@1,Night@1", 2)]
    [InlineData("Dusk@0,Morning@1,Noon@1,None@1", 0)]
    public void Night_brings_one_wave_a_day(string events, int waves)
    {
        using var s = Setup("10031");
        var clock = new Clock();
        using var scope = GameServices.Override(clock: clock);
        var fight = new RecordingFight();
        var ctrl = Ctrl(fight);

        foreach (var ev in events.Split(','))
        {
            var parts = ev.Split('@');
            // The day is set before the event is raised, so the handler sees the new day when it
            // runs.
            clock.CurrentDay = long.Parse(parts[1]);
            var e = GlobalTimeChanged.Create(Enum.Parse<TimeEvent>(parts[0]));
            // Called directly, without Init or a laid map, so the recorder holds nothing but night
            // waves.
            ctrl.OnGlobalTimeChanged(null, e);
        }

        Assert.Equal(Enumerable.Repeat("night", waves), fight.Calls);
    }

    [Fact]
    public void The_clock_handler_goes_with_its_scene()
    {
        using var s = Setup("10031");
        var ctrl = Ctrl(new RecordingFight());
        ctrl.Init();
        // Checked before the destroy as well, so that the last assertion cannot pass merely
        // because Init never subscribed.
        Assert.True(Game.Event.Check(GlobalTimeChanged.EventId, ctrl.OnGlobalTimeChanged));

        EngineObject.DestroyImmediate(ctrl.gameObject);

        Assert.False(Game.Event.Check(GlobalTimeChanged.EventId, ctrl.OnGlobalTimeChanged));
    }
}
