/*
 * Builds flows from code-made room templates, runs the generator on them and checks the resulting
 * chain or the cleanup after failure. RoomKit.Flow names the room sets "1", "2" and so on along
 * the path, which lets the tests tell which set a placed room came from. AssertSoundChain holds
 * the geometric rules shared by the tests that end with a finished layout. Each test creates a
 * HeadlessHost before any game object or template, and status listeners are attached before
 * Generate so that they see the whole sequence.
 */
using System.Numerics;

namespace Ashveil.Engine.Tests.RoomChain;

public class RoomChainGeneratorTests
{
    static RoomChainGenerator Generator(RoomFlow flow, int seed, List<RoomGenerationStatus>? statuses = null)
    {
        var g = new RoomChainGenerator { Flow = flow, Seed = seed };
        if (statuses != null) g.StatusChanged += (_, s) => statuses.Add(s);
        return g;
    }

    /// <summary>
    /// Checks a chain through its geometry rather than the generator's own account of it. Bounds
    /// are compared in the generator's room space, and an overlap up to OverlapMargin is accepted
    /// because rooms joined at a door touch. Pass false for doorwayStates to leave out the Open and
    /// Closed children.
    /// </summary>
    static void AssertSoundChain(RoomChainGenerator g, bool doorwayStates = true)
    {
        var tiles = g.AllTiles;
        var space = g.RoomSpace;
        for (int i = 0; i < tiles.Count; i++)
            for (int k = i + 1; k < tiles.Count; k++)
                Assert.True(RoomTile.Overlap(tiles[i].BoundsIn(space), tiles[k].BoundsIn(space)) <= g.OverlapMargin,
                    $"rooms {i} and {k} overlap: {tiles[i].BoundsIn(space)} / {tiles[k].BoundsIn(space)}");
        // A chain of n rooms has n - 1 joins; a forgotten or doubled connection breaks this count.
        Assert.Equal(tiles.Count - 1, g.Connections.Count);
        foreach (var c in g.Connections)
        {
            V.Near(c.A.transform.position, c.B.transform.position, 1e-3f);
            // Joined doorways share a position and face opposite ways, hence the minus sign.
            V.Near(-c.A.transform.forward, c.B.transform.forward, 1e-3f);
            Assert.Equal(c.A.Socket, c.B.Socket);
        }
        if (!doorwayStates) return;
        foreach (var t in tiles)
            foreach (var d in t.Doorways)
            {
                Assert.Equal(d.IsUsed, d.transform.Find(RoomDoorway.OpenChild)!.gameObject.activeSelf);
                Assert.Equal(!d.IsUsed, d.transform.Find(RoomDoorway.ClosedChild)!.gameObject.activeSelf);
            }
    }

    [Theory]
    [InlineData(2, 1)] [InlineData(2, 7)]
    [InlineData(5, 1)] [InlineData(5, 2)] [InlineData(5, 99)]
    [InlineData(12, 1)] [InlineData(12, 3)] [InlineData(12, 2024)]
    public void ChainsLieDoorToDoorWithoutOverlap(int rooms, int seed)
    {
        new HeadlessHost();
        var statuses = new List<RoomGenerationStatus>();
        var g = Generator(RoomKit.Flow(rooms, RoomKit.Cross("Start"), RoomKit.Cross("Goal"), RoomKit.Cross(), RoomKit.Corner()), seed, statuses);

        Assert.True(g.Generate());

        // This flow has no side branches, so the full list and the main path must match, order
        // included.
        Assert.Equal(rooms, g.AllTiles.Count);
        Assert.Equal(g.AllTiles, g.MainPathTiles);
        AssertSoundChain(g);
        Assert.Equal("1", g.AllTiles[0].InstanceName);
        Assert.Equal(rooms.ToString(), g.AllTiles[^1].InstanceName);
        // RoomKit.Set uses the length of the instance name as payload: the second room comes from
        // set "2", whose name has one character, giving { 1 }.
        Assert.Equal(new[] { 1 }, g.AllTiles[1].Payload);
        Assert.Equal(1f, g.AllTiles[^1].Depth);
        Assert.Equal(RoomGenerationStatus.Complete, g.Status);
        // Retried attempts repeat the first part of the sequence; the end is always the same.
        Assert.Equal(new[] { RoomGenerationStatus.PreProcessing, RoomGenerationStatus.MainPath, RoomGenerationStatus.PostProcessing, RoomGenerationStatus.Complete },
            statuses.Skip(statuses.Count - 4));
    }

    [Fact]
    public void OneSeedReplaysItsLayoutAndAnotherDiffers()
    {
        new HeadlessHost();
        var flow = RoomKit.Flow(8, RoomKit.Cross("Start"), RoomKit.Cross("Goal"), RoomKit.Cross(), RoomKit.Corner());
        // Turns a layout into text from template names, positions and angles. The text is built
        // before Clear, which removes the rooms so that the next call starts empty on the same
        // flow.
        string Layout(int seed)
        {
            var g = Generator(flow, seed);
            Assert.True(g.Generate());
            var text = string.Join(";", g.AllTiles.Select(t => $"{t.Template!.name}@{t.transform.position}/{t.transform.eulerAngles}"));
            g.Clear();
            return text;
        }
        string first = Layout(5);
        Assert.Equal(first, Layout(5));
        // Two seeds may happen to give the same layout, so it is enough that one of these four
        // differs from seed 5.
        Assert.Contains(new[] { 6, 7, 8, 9 }, s => Layout(s) != first);
    }

    [Theory]
    [InlineData(0f)] [InlineData(90f)] [InlineData(180f)] [InlineData(270f)] [InlineData(33f)]
    public void DoorwaysMeetUnderEveryTurnOfTheRoot(float rootYaw)
    {
        new HeadlessHost();
        var root = new GameObject("Root");
        // A root away from the origin, tilted by 33 degrees in one case, exposes code that mixes
        // up world and root space.
        root.transform.position = new Vector3(3, 1, -4);
        root.transform.eulerAngles = new Vector3(0, rootYaw, 0);
        // Corner rooms only: each join needs a different quarter turn of the new room.
        var corner = RoomKit.Corner();
        var g = Generator(RoomKit.Flow(6, corner, corner, corner), 11);
        g.Root = root.transform;

        Assert.True(g.Generate());

        V.Near(root.transform.position, g.AllTiles[0].transform.position);
        V.Near(root.transform.rotation, g.AllTiles[0].transform.rotation);
        AssertSoundChain(g);
        foreach (var t in g.AllTiles)
        {
            Assert.Same(root.transform, t.transform.parent);
            float turn = t.transform.localEulerAngles.Y;
            // Turns are measured relative to the root, so they stay quarter turns even at a yaw of
            // 33. The distance to the nearest whole number also accepts 359.99, which is close to
            // 4 quarters.
            Assert.True(MathF.Abs(turn / 90f - MathF.Round(turn / 90f)) < 1e-3f, $"local turn {turn}");
        }
    }

    /// <summary>
    /// The reasons a join is refused: "blocked" for overlap, "socket" for unlike socket names,
    /// "width" for unlike door widths. The names select the hook room in the test below.
    /// </summary>
    public static TheoryData<string> CannotFit => new() { "blocked", "socket", "width" };

    [Theory]
    [MemberData(nameof(CannotFit))]
    public void ARoomThatCannotFitFailsEveryAttemptAndLeavesNothing(string why)
    {
        new HeadlessHost();
        // Start: one doorway north. The hook turns the chain west, straight back over the start room.
        var start = RoomKit.Room("Start", new Vector2(10, 10), "door", 2, RoomKit.North);
        var hook = why switch
        {
            "socket" => RoomKit.Room("Hook", new Vector2(4, 4), "hatch", 2, RoomKit.South, RoomKit.West),
            "width" => RoomKit.Room("Hook", new Vector2(4, 4), "door", 3, RoomKit.South, RoomKit.West),
            _ => RoomKit.Room("Hook", new Vector2(4, 4), "door", 2, RoomKit.South, RoomKit.West),
        };
        // The numbers for "blocked": the start room covers x and z from -5 to 5, and the hook's
        // centre lies at z = 7 with its west door at x = -2. Big then spans x from -32 to -2 and z
        // from -8 to 22, cutting 3 units into the start room. Joining the hook by its other door
        // mirrors this to the east, so no choice of doorway helps.
        var big = RoomKit.Room("Big", new Vector2(30, 30), "door", 2, RoomKit.South);
        var statuses = new List<RoomGenerationStatus>();
        // The hook is the middle room and big the goal, although big comes first in the arguments.
        var g = Generator(RoomKit.Flow(3, start, big, hook), 1, statuses);
        g.MaxAttempts = 5;

        using var logs = new LogCapture();
        Assert.False(g.Generate());

        Assert.Equal(RoomGenerationStatus.Failed, g.Status);
        Assert.Equal(g.MaxAttempts, g.Attempt);
        Assert.Empty(g.AllTiles);
        // The search includes inactive objects, so rooms that were merely switched off would be
        // found too.
        Assert.Empty(EngineObject.FindObjectsOfType<RoomTile>(true));
        Assert.DoesNotContain(RoomGenerationStatus.Complete, statuses);
        // PreProcessing is reported once per attempt, which makes it a count of the attempts.
        Assert.Equal(g.MaxAttempts, statuses.Count(s => s == RoomGenerationStatus.PreProcessing));
        Assert.Contains(logs.Lines, l => l.Contains("no layout after 5 attempts"));
    }

    /// <summary>Refuses the calls whose numbers are listed (1 for the first AddTile of the generation).</summary>
    sealed class Refusing(params int[] refused) : RoomChainGenerator
    {
        /// <summary>
        /// Counts on across attempts and is not reset, so a listed number refuses one call in the
        /// generator's lifetime.
        /// </summary>
        int m_Call;
        public override RoomTile? AddTile(RoomTile? attachTo, IReadOnlyList<RoomTileSet> tileSets, float depth, RoomArchetype? archetype) =>
            refused.Contains(++m_Call) ? null : base.AddTile(attachTo, tileSets, depth, archetype);
    }

    [Fact]
    public void AFailedAttemptClearsItsRoomsAndTheNextDrawsOn()
    {
        new HeadlessHost();
        var statuses = new List<RoomGenerationStatus>();
        // Call 3 fails the first attempt after two rooms; the second attempt uses calls 4 to 7 for
        // its four rooms and succeeds.
        var g = new Refusing(3) { Flow = RoomKit.Flow(4, RoomKit.Cross("Start"), RoomKit.Cross("Goal"), RoomKit.Cross()), MaxAttempts = 3 };
        g.StatusChanged += (_, s) => statuses.Add(s);

        Assert.True(g.Generate());

        Assert.Equal(2, g.Attempt);
        Assert.Equal(4, g.AllTiles.Count);
        // Six rooms were placed in total, so finding four shows that the two from the failed
        // attempt are gone.
        Assert.Equal(4, EngineObject.FindObjectsOfType<RoomTile>(true).Count);
        Assert.Equal(new[]
        {
            RoomGenerationStatus.PreProcessing, RoomGenerationStatus.MainPath,
            RoomGenerationStatus.PreProcessing, RoomGenerationStatus.MainPath, RoomGenerationStatus.PostProcessing, RoomGenerationStatus.Complete,
        }, statuses);
    }

    [Fact]
    public void RemovingTheLastRoomFreesItsDoorwayAndDestroysItAtOnce()
    {
        new HeadlessHost();
        var g = Generator(RoomKit.Flow(3, RoomKit.Cross("Start"), RoomKit.Cross("Goal"), RoomKit.Cross()), 4);
        Assert.True(g.Generate());
        var last = g.MainPathTiles[^1];
        // Both references are taken before the removal, since the last room and connection change
        // with it. A is the doorway on the room that stays.
        var joined = g.Connections[^1].A;

        g.RemoveLastConnection();
        g.RemoveTile(last);

        Assert.False(joined.IsUsed);
        // The variable still holds a reference; the comparison is true because the engine treats a
        // destroyed object as equal to null. No host step runs in between, so the destruction must
        // be immediate.
        Assert.True(last == null);
        Assert.Equal(2, g.AllTiles.Count);
        Assert.Single(g.Connections);
        // Succeeds only if the freed doorway can be joined again and the removed room has left the
        // main path.
        Assert.NotNull(g.AddTile(g.MainPathTiles[^1], g.Flow!.GoalNode.TileSets, 1f, null));
        AssertSoundChain(g, doorwayStates: false);
    }
}
