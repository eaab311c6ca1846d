namespace Ashveil.Engine.RoomChain;

/// <summary>A fixed point of the flow (start at 0, goal at 1) and the tile sets its room is drawn from.</summary>
public sealed class RoomFlowNode
{
    public RoomFlowNode(string label, float position)
    {
        Label = label;
        Position = position;
    }

    public string Label { get; set; }

    /// <summary>Where along the path the node stands, 0 to 1.</summary>
    public float Position { get; set; }

    public List<RoomTileSet> TileSets { get; } = new();
}
