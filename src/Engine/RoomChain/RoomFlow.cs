namespace Ashveil.Engine.RoomChain;

/// <summary>
/// The flow a chain follows: nodes at fixed depths (start 0, goal 1) and lines that split [0, 1] evenly,
/// in order.
/// </summary>
public sealed class RoomFlow
{
    public List<RoomFlowNode> Nodes { get; } = new();
    public List<RoomFlowLine> Lines { get; } = new();

    public RoomFlow() => Reset();

    public RoomFlowNode StartNode => Nodes[0];
    public RoomFlowNode GoalNode => Nodes[^1];

    /// <summary>Back to a start node, a goal node and one line over the whole depth.</summary>
    public void Reset()
    {
        Nodes.Clear();
        Lines.Clear();
        Nodes.Add(new RoomFlowNode("Start", 0f));
        Nodes.Add(new RoomFlowNode("Goal", 1f));
        Lines.Add(new RoomFlowLine());
        Spread();
    }

    /// <summary>Adds a line at the end; all lines are spread evenly again.</summary>
    public RoomFlowLine AddLine()
    {
        var line = new RoomFlowLine();
        Lines.Add(line);
        Spread();
        return line;
    }

    /// <summary>The line covering that depth (clamped to 0..1; depth 1 is the last line's), or null without lines.</summary>
    public RoomFlowLine? GetLineAtDepth(float depth)
    {
        if (Lines.Count == 0) return null;
        depth = Math.Clamp(depth, 0f, 1f);
        for (int i = 0; i < Lines.Count; i++)
            if (Lines[i].Contains(depth)) return Lines[i];
        return Lines[^1];
    }

    void Spread()
    {
        float length = 1f / Lines.Count;
        for (int i = 0; i < Lines.Count; i++)
        {
            Lines[i].Position = i * length;
            Lines[i].Length = length;
        }
    }
}
