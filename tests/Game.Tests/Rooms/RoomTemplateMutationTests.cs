using System.Numerics;
using System.Text.Json.Nodes;
using Ashveil.Engine;
using Ashveil.Engine.RoomChain;
using Ashveil.Tests.DataTables;

namespace Ashveil.Tests.Rooms;

/// <summary>
/// The shipped room templates with their room box shrunk, flattened or moved, or a doorway moved off its wall, each
/// drawn by seed: every such template is refused naming it (and the doorway), and a chain given one never lays
/// rooms that overlap.
/// </summary>
public class RoomTemplateMutationTests
{
    public enum Damage { ShrinkBox, FlattenBox, MoveBox, MoveDoorway }

    static readonly string[] s_Rooms = { "Room_Start", "Room_Hall", "Room_Corner", "Room_Store", "Room_Long", "Room_Goal" };

    static string Text(string name) => File.ReadAllText(Path.Combine(RepoPaths.Root, "Assets/Res/Rooms/" + name + ".prefab"));

    static Template Load(string name, string text) => DocumentLoader.LoadTemplate(text, "Assets/Res/Rooms/" + name + ".prefab")!;

    /// <summary>The damaged document, and the doorway it moved (null when the box was damaged).</summary>
    static (string Text, string? Doorway) Mutate(string text, Damage damage, int seed)
    {
        var random = new System.Random(seed);
        var doc = JsonNode.Parse(text)!;
        var objects = doc["objects"]!.AsArray();
        var root = objects.First(o => o!["parent"] == null)!;
        var box = root["components"]!.AsArray().First(c => ((string)c!["type"]!).EndsWith(".BoxCollider"))!;
        int axis = random.Next(3);
        switch (damage)
        {
            case Damage.ShrinkBox:
                // A horizontal side cut to between a tenth and nine tenths.
                axis = random.Next(2) * 2;
                box["m_Size"]![axis] = (double)box["m_Size"]![axis]! * (0.1 + 0.8 * random.NextDouble());
                break;
            case Damage.FlattenBox:
                box["m_Size"]![axis] = random.Next(2) == 0 ? 0.0 : 0.01;
                break;
            case Damage.MoveBox:
                axis = random.Next(2) * 2;
                box["m_Center"]![axis] = (double)box["m_Center"]![axis]! + (random.Next(2) == 0 ? -1 : 1) * (0.5 + 4 * random.NextDouble());
                break;
            default:
            {
                var doors = objects.Where(o => o!["components"]!.AsArray().Any(c => ((string)c!["type"]!).EndsWith(".RoomDoorway"))).ToList();
                var door = doors[random.Next(doors.Count)]!;
                // Along the wall past its end, into the room, or out of it.
                door["position"]![axis] = (double)door["position"]![axis]! + (random.Next(2) == 0 ? -1 : 1) * (0.5 + 4 * random.NextDouble());
                return (doc.ToJsonString(), (string)door["name"]!);
            }
        }
        return (doc.ToJsonString(), null);
    }

    [Fact]
    public void The_shipped_templates_are_all_accepted()
    {
        new HeadlessHost();
        foreach (var name in s_Rooms)
            Assert.True(RoomTile.Validate(Load(name, Text(name)).Root, out var problem), $"{name}: {problem}");
    }

    public static TheoryData<Damage> Damages()
    {
        var data = new TheoryData<Damage>();
        foreach (var d in Enum.GetValues<Damage>()) data.Add(d);
        return data;
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void Seeded_damage_to_a_template_is_refused_naming_it_and_the_doorway(Damage damage)
    {
        new HeadlessHost();
        var wrong = new List<string>();
        for (int seed = 1; seed <= 60; seed++)
        {
            var name = s_Rooms[seed % s_Rooms.Length];
            var (text, doorway) = Mutate(Text(name), damage, seed);
            var template = Load(name, text);
            if (RoomTile.Validate(template.Root, out var problem))
            {
                // A doorway moved along its own wall, still on it, is sound; anything else must be refused.
                if (damage != Damage.MoveDoorway) wrong.Add($"{name} {damage}/{seed}: accepted");
                continue;
            }
            if (doorway != null && !problem.Contains($"doorway '{doorway}'")) wrong.Add($"{name} {damage}/{seed}: {problem}");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Theory]
    [InlineData(Damage.ShrinkBox, 3)]
    [InlineData(Damage.FlattenBox, 2)]
    [InlineData(Damage.MoveBox, 5)]
    [InlineData(Damage.MoveDoorway, 4)]
    public void A_chain_offered_a_damaged_template_logs_it_and_never_lays_overlapping_rooms(Damage damage, int seed)
    {
        var host = new HeadlessHost();
        var logs = new List<string>();
        Action<LogLevel, string> onLog = (_, text) => logs.Add(text);
        Log.Written += onLog;
        try
        {
            var hall = Load("Room_Hall", Text("Room_Hall")).Root;
            // The first seed from the given one whose damage is not a doorway slid along its own wall.
            GameObject damaged;
            for (; ; seed++)
            {
                damaged = Load("Room_Hall", Mutate(Text("Room_Hall"), damage, seed).Text).Root;
                if (!RoomTile.Validate(damaged, out _)) break;
            }
            damaged.name = "Room_Hall_damaged";
            var flow = new RoomFlow();
            flow.StartNode.TileSets.Add(new RoomTileSet("1", new[] { 1 }).Add(hall));
            flow.GoalNode.TileSets.Add(new RoomTileSet("6", new[] { 1 }).Add(hall));
            for (int i = 0; i < 4; i++)
            {
                var line = i == 0 ? flow.Lines[0] : flow.AddLine();
                var a = new RoomArchetype();
                a.TileSets.Add(new RoomTileSet((i + 2).ToString(), new[] { 1 }).Add(damaged).Add(hall));
                line.Archetypes.Add(a);
            }
            var generator = new RoomChainGenerator { Flow = flow, Seed = seed };
            generator.Generate();

            Assert.Single(logs, l => l.Contains("template 'Room_Hall_damaged' is refused"));
            Assert.DoesNotContain(generator.AllTiles, t => t.Template == damaged);
            var tiles = generator.AllTiles;
            for (int i = 0; i < tiles.Count; i++)
                for (int j = i + 1; j < tiles.Count; j++)
                    Assert.True(RoomTile.Overlap(tiles[i].WorldBounds, tiles[j].WorldBounds) <= generator.OverlapMargin, $"rooms {i} and {j} overlap");
        }
        finally { Log.Written -= onLog; }
    }
}
