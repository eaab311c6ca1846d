/*
 * Checks how a flow divides its depth from 0 to 1 among its lines, what Reset restores, and the
 * ranges and repeatability of the random stream. Lines and streams are tested directly, without
 * generating rooms or creating a host.
 */
namespace Ashveil.Engine.Tests.RoomChain;

public class RoomFlowTests
{
    [Theory]
    [InlineData(1, 0.0f, 0)] [InlineData(1, 1.0f, 0)]
    [InlineData(3, 0.0f, 0)] [InlineData(3, 0.5f, 1)] [InlineData(3, 0.7f, 2)] [InlineData(3, 1.0f, 2)]
    [InlineData(3, -2f, 0)] [InlineData(3, 5f, 2)]
    public void LinesSplitTheDepthEvenly(int lines, float depth, int expected)
    {
        var flow = new RoomFlow();
        // Starts at 1 because a new flow already has one line.
        for (int i = 1; i < lines; i++) flow.AddLine();

        // With three lines, 0.5 falls between 1/3 and 2/3 and gives index 1. A depth of 1 belongs
        // to the last line, and depths outside 0 to 1 go to the nearest end.
        Assert.Same(flow.Lines[expected], flow.GetLineAtDepth(depth));
        for (int i = 0; i < lines; i++)
        {
            Assert.Equal(i / (float)lines, flow.Lines[i].Position, 5);
            Assert.Equal(1f / lines, flow.Lines[i].Length, 5);
        }
    }

    [Fact]
    public void ResetGivesStartGoalAndOneLine()
    {
        var flow = new RoomFlow();
        flow.AddLine();
        flow.StartNode.TileSets.Add(new RoomTileSet("1"));
        flow.Reset();

        Assert.Equal(new[] { 0f, 1f }, flow.Nodes.Select(n => n.Position));
        Assert.Empty(flow.StartNode.TileSets);
        Assert.Single(flow.Lines);
    }

    [Theory]
    [InlineData(3, 3, 3)] [InlineData(5, 2, 5)] [InlineData(0, 10, -1)]
    public void StreamRangesKeepTheEngineMeaning(int min, int max, int only)
    {
        var r = new RandomStream(42);
        for (int i = 0; i < 200; i++)
        {
            int v = r.Range(min, max);
            // An upper bound at or below the lower one yields min, as 5 for (5, 2); -1 marks the
            // case with a real spread, where max is excluded.
            if (only >= 0) Assert.Equal(only, v);
            else Assert.InRange(v, min, max - 1);
            Assert.InRange(r.Range(0.5f, 2f), 0.5f, 2f);
        }
    }

    [Fact]
    public void OneSeedOneSequence()
    {
        var a = new RandomStream(7);
        var b = new RandomStream(7);
        // Draws alternate between the streams, so shared state would make them differ.
        for (int i = 0; i < 50; i++) Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
    }
}
