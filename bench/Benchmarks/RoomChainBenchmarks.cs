/*
 * Times a map generator on a flow of a chosen room count. Setup loads five room templates from
 * disk and wires them into one flow, so file reading stays out of the measured part. Each Generate
 * call then reuses that flow and generator, and Report prints the failures once the runs are over.
 */
using Ashveil.Engine;
using BenchmarkDotNet.Attributes;

namespace Ashveil.Benchmarks;

/// <summary>
/// One whole room chain laid and cleared again: the game's generator with back-off over the shipped room
/// templates, three templates to draw from at every middle step, a new seed every time.
/// </summary>
[MemoryDiagnoser]
public class RoomChainBenchmarks
{
    [Params(10, 20, 40)]
    public int Rooms;

    readonly MapGenerator m_Generator = new() { AllowBacktracking = true };
    /// <summary>
    /// Raised before each generation, so it is both the seed and the number of generations run,
    /// which Report divides failures by.
    /// </summary>
    int m_Seed;
    int m_Failed;

    [GlobalSetup]
    public void Setup()
    {
        new HeadlessHost();
        Log.ToConsole = false;
        string folder = Path.Combine(BenchWorld.RepoRoot(), "Assets", "Res", "Rooms");
        GameObject Load(string name)
        {
            string asset = "Assets/Res/Rooms/" + name + ".prefab";
            return DocumentLoader.LoadTemplate(File.ReadAllText(Path.Combine(folder, name + ".prefab")), asset)?.Root
                ?? throw new InvalidOperationException($"template {name} does not load");
        }
        var flow = new RoomFlow();
        flow.StartNode.TileSets.Add(new RoomTileSet("1").Add(Load("Room_Start")));
        flow.GoalNode.TileSets.Add(new RoomTileSet(Rooms.ToString()).Add(Load("Room_Goal")));
        var middles = new[] { Load("Room_Hall"), Load("Room_Corner"), Load("Room_Long") };
        // Start and goal take two of the rooms: for 10, i runs 0 to 7 and the sets are named 2 to
        // 9.
        for (int i = 0; i < Rooms - 2; i++)
        {
            // A new flow already has one line, so only later steps add theirs.
            var line = i == 0 ? flow.Lines[0] : flow.AddLine();
            var set = new RoomTileSet((i + 2).ToString());
            foreach (var m in middles) set.Add(m);
            var archetype = new RoomArchetype();
            archetype.TileSets.Add(set);
            line.Archetypes.Add(archetype);
        }
        m_Generator.Flow = flow;
    }

    [Benchmark]
    public int Generate()
    {
        m_Generator.Seed = ++m_Seed;
        if (!m_Generator.GenerateMap()) m_Failed++;
        // Read before Clear; the clearing is timed too, after failed generations as well.
        int placed = m_Generator.AllTiles.Count;
        m_Generator.Clear();
        return placed;
    }

    [GlobalCleanup]
    public void Report() => Console.WriteLine($"// {Rooms} rooms: {m_Failed} of {m_Seed} generations failed every attempt");
}
