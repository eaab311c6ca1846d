using Ashveil.Engine;

namespace Ashveil.Tests.Rooms;

public class MapGeneratorTests
{
    /// <summary>
    /// Refuses rooms where a script says: "j:n" refuses the n-th try at main-path index j (a room first laid is its first try), "j:*" every try there.
    /// </summary>
    sealed class ScriptedMap : MapGenerator
    {
        readonly HashSet<string> m_Refused;
        readonly Dictionary<int, int> m_Tries = new();

        public ScriptedMap(string script) => m_Refused = script.Split(',', StringSplitOptions.RemoveEmptyEntries).ToHashSet();

        public override RoomTile? AddTile(RoomTile? attachTo, IReadOnlyList<RoomTileSet> tileSets, float depth, RoomArchetype? archetype)
        {
            int j = 0;
            if (attachTo != null) while (!ReferenceEquals(MainPathTiles[j++], attachTo)) { }
            int n = m_Tries[j] = m_Tries.GetValueOrDefault(j) + 1;
            if (m_Refused.Contains($"{j}:{n}") || m_Refused.Contains($"{j}:*")) return null;
            return base.AddTile(attachTo, tileSets, depth, archetype);
        }
    }

    [Theory]
    [InlineData(6, "5:1", true, false, 0)]                       // back-off needs the seventh room
    [InlineData(7, "6:1", true, true, 1)]
    [InlineData(7, "6:1", false, false, 0)]                      // no backtracking: the first refusal fails
    [InlineData(12, "11:1,10:2,9:2,8:2,7:2", true, true, 5)]      // five in a row are made
    [InlineData(12, "11:1,10:2,9:2,8:2,7:2,6:2", true, false, 5)] // the sixth in a row is refused
    [InlineData(12, "7:1,8:1,9:1,10:1,11:1", true, true, 5)]      // spread out, each re-laid room resets the run
    [InlineData(10, "9:*", true, false, 20)]                     // each back-off re-lays 8, so none are in a row; the 21st is refused
    public void RoomsBackOffOnlyLateAndOnlySoOften(int rooms, string refused, bool backtracking, bool completes, int backOffs)
    {
        new HeadlessHost();
        var g = new ScriptedMap(refused) { Flow = RoomKit.Flow(rooms), AllowBacktracking = backtracking, MaxAttempts = 1 };

        Assert.Equal(completes, g.GenerateMap());

        Assert.Equal(backOffs, g.BackOffs);
        Assert.Equal(completes ? rooms : 0, g.AllTiles.Count);
        Assert.Equal(completes ? rooms : 0, EngineObject.FindObjectsOfType<RoomTile>(true).Count);
    }

    [Theory]
    [InlineData(2)] [InlineData(3)] [InlineData(5)] [InlineData(9)]
    public void TheMainPathHasOneRoomPerLineBetweenStartAndGoal(int rooms)
    {
        new HeadlessHost();
        var flow = RoomKit.Flow(rooms);
        var g = new MapGenerator { Flow = flow };

        Assert.True(g.GenerateMap());

        Assert.Equal(rooms, g.GetTargetLength());
        Assert.Equal(Enumerable.Range(1, rooms).Select(i => i.ToString()), g.MainPathTiles.Select(t => t.InstanceName));
        Assert.Same(flow.StartNode, g.MainPathTiles[0].Node);
        Assert.Same(flow.GoalNode, g.MainPathTiles[^1].Node);
        for (int i = 1; i < rooms - 1; i++)
        {
            Assert.Same(flow.Lines[i - 1], g.MainPathTiles[i].Line);
            Assert.Same(flow.Lines[i - 1].Archetypes[0], g.MainPathTiles[i].Archetype);
            Assert.Null(g.MainPathTiles[i].Node);
        }
    }
}
