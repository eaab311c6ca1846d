/*
 * Checks the room templates, room tables and pass scene in the repository against what the map
 * generator needs from them. Load reads one template from its prefab document, and the first test
 * examines its doorways, floor, spawn points and exit. Picks expands the table rows of group 10031
 * into each possible chain, and the test fed by it lays each chain under twenty seeds. The last
 * test compares the scene's room list with the Room table, so a room added to the table must also
 * be added to the scene.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Tests.DataTables;

namespace Ashveil.Tests.Rooms;

/// <summary>The shipped room templates and the random pass's scene, read as the game reads them.</summary>
public class RoomContentTests
{
    static Template Load(string name)
    {
        string asset = "Assets/Res/Rooms/" + name + ".prefab";
        var path = Path.Combine(RepoPaths.Root, asset);
        return DocumentLoader.LoadTemplate(File.ReadAllText(path), asset)!;
    }

    [Theory]
    [InlineData("Room_Start", 4, false)]
    [InlineData("Room_Hall", 4, false)]
    [InlineData("Room_Corner", 2, false)]
    [InlineData("Room_Store", 3, false)]
    [InlineData("Room_Long", 2, false)]
    [InlineData("Room_Goal", 3, true)]
    public void Every_room_template_can_be_chained_walked_and_spawned_in(string name, int doorways, bool exit)
    {
        new HeadlessHost();
        var room = Load(name).Instantiate();
        var tile = room.GetComponent<RoomTile>()!;
        Assert.NotNull(room.GetComponent<Room>());
        Assert.False(room.GetComponent<BoxCollider>()!.enabled);
        var bounds = tile.LocalBounds;

        var doors = room.GetComponentsInChildren<RoomDoorway>(true);
        Assert.Equal(doorways, doors.Length);
        foreach (var d in doors)
        {
            Assert.Equal(("door", 2f), (d.Socket, d.Width));
            Assert.NotNull(d.transform.Find(RoomDoorway.ClosedChild));
            // On the bounds' edge, facing out of the room.
            var local = d.transform.localPosition;
            // The position is compared with the extents alone, so this holds only for bounds
            // centred on the room's origin in X and Z.
            Assert.True(MathF.Abs(MathF.Abs(local.X) - bounds.extents.X) < 1e-3f || MathF.Abs(MathF.Abs(local.Z) - bounds.extents.Z) < 1e-3f, $"{d.name} at {local}");
            // 0.99 allows about 8 degrees between the doorway's forward and the line from the
            // room's centre to it. A doorway must therefore sit near the middle of its side: at
            // (1, 0, 5), facing +Z, the product is about 0.98 and the test fails.
            Assert.True(Vector3.Dot(d.transform.forward, Vector3.Normalize(local with { Y = 0 })) > 0.99f, d.name);
        }

        var floor = room.transform.Find("Floor")!;
        Assert.Equal(Layers.Ground, floor.gameObject.layer);
        Assert.True(floor.localScale.Y >= 2f);
        // The floor's top must lie at height 0: a floor 2 thick has to be centred at y = -1.
        Assert.Equal(0f, floor.localPosition.Y + floor.localScale.Y / 2, 3);
        Assert.Equal(Layers.Room, room.transform.Find("RoomArea")!.gameObject.layer);
        Assert.Equal(new[] { "Born1", "Born2" }, room.GetComponentsInChildren<EnemySpawnPoint>(true).Select(p => p.name));
        Assert.Contains(room.GetComponentsInChildren<NavMeshSource>(true), s => s.m_Kind == NavMeshSourceKind.Walkable);

        var exits = room.GetComponentsInChildren<PassExit>(true);
        Assert.Equal(exit, exits.Length == 1);
        // The index is reached only after the line above has shown that there is exactly one exit.
        if (exit) Assert.Equal(("Exit", Layers.HeroZone), (exits[0].gameObject.tag, exits[0].gameObject.layer));
    }

    /// <summary>Every chain group 10031 can pick, as template names in chain order.</summary>
    public static TheoryData<string> Picks()
    {
        // The first two lines of a table source are skipped as headings; the rest map room id to
        // template name. A room id in RoomSet.tsv without a row here throws while the cases are
        // being built.
        var prefab = File.ReadAllLines(Path.Combine(RepoPaths.TableSources, "Room.tsv")).Skip(2)
            .Select(l => l.Split('\t')).ToDictionary(c => c[0], c => c[1]);
        // The rows keep their order in the file, and that order is the order of the chain.
        var rows = File.ReadAllLines(Path.Combine(RepoPaths.TableSources, "RoomSet.tsv")).Skip(2)
            .Select(l => l.Split('\t')).Where(c => c[1] == "10031")
            .Select(c => c[2].Trim('[', ']').Split(',').Select(id => prefab[id]).ToArray());
        // Starts from one empty chain and extends each chain by each choice of the next row: rows
        // {a} and {b,c} give "a", then "a,b" and "a,c". Starting from an empty list would give no
        // chains at all.
        IEnumerable<string> chains = new[] { "" };
        foreach (var choices in rows)
            chains = chains.SelectMany(c => choices.Select(r => c.Length == 0 ? r : c + "," + r)).ToArray();
        var data = new TheoryData<string>();
        foreach (var c in chains) data.Add(c);
        return data;
    }

    [Theory]
    [MemberData(nameof(Picks))]
    public void Every_pick_of_the_rooms_pass_can_be_laid(string chain)
    {
        new HeadlessHost();
        var names = chain.Split(',');
        // A room can occur twice in a chain, so each template is loaded once and shared by name.
        var templates = names.Distinct().ToDictionary(n => n, n => Load(n).Root);
        var flow = new RoomFlow();
        flow.StartNode.TileSets.Add(new RoomTileSet("1").Add(templates[names[0]]));
        flow.GoalNode.TileSets.Add(new RoomTileSet(names.Length.ToString()).Add(templates[names[^1]]));
        for (int i = 1; i < names.Length - 1; i++)
        {
            // A new flow already has one line, which takes the first middle room; only later ones
            // add a line. Five names give middle rooms "2", "3" and "4".
            var line = i == 1 ? flow.Lines[0] : flow.AddLine();
            var archetype = new RoomArchetype();
            archetype.TileSets.Add(new RoomTileSet((i + 1).ToString()).Add(templates[names[i]]));
            line.Archetypes.Add(archetype);
        }
        var generator = new MapGenerator { Flow = flow };
        for (int seed = 0; seed < 20; seed++)
        {
            generator.Seed = seed;
            Assert.True(generator.GenerateMap(), $"seed {seed}");
            // Removes the laid rooms so that the next seed starts with an empty map.
            generator.Clear();
        }
    }

    [Fact]
    public void The_pass_scene_lists_every_room_the_room_table_names()
    {
        new HeadlessHost();
        var scene = SceneManager.CreateScene("Rooms");
        string asset = "Assets/Scene/Zombie_FightSceneRooms.scene";
        Assert.True(DocumentLoader.LoadInto(scene, File.ReadAllText(Path.Combine(RepoPaths.Root, asset)), asset));
        var root = GameObject.FindWithTag("Root")!;
        var rooms = root.GetComponent<MapRandomCtrl>()!.Rooms.Select(t => t.Root.name).ToHashSet();
        var prefabs = File.ReadAllLines(Path.Combine(RepoPaths.TableSources, "Room.tsv")).Skip(2)
            .Select(l => l.Split('\t')).Where(c => c[0].StartsWith("103")).Select(c => c[1]);
        // The first argument is the larger set: the scene may list rooms the table does not name,
        // but not the other way round.
        Assert.Subset(rooms, prefabs.ToHashSet());
    }
}
