namespace Ashveil.Engine.RoomChain;

/// <summary>What the rooms of a line are drawn from, and how many side branches leave them.</summary>
public sealed class RoomArchetype
{
    /// <summary>Side branches per room. Only 0..0 is built: any other range is logged and counts as none.</summary>
    public RoomCountRange BranchCount { get; set; }

    public List<RoomTileSet> TileSets { get; } = new();
}
