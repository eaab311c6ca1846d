namespace Ashveil;

/// <summary>The rooms picked for one random pass: start, the middle rooms in order, goal.</summary>
public sealed class MapInfo
{
    public RoomInfo Start { get; set; } = new();
    public RoomInfo End { get; set; } = new();
    public List<RoomInfo> Normals { get; } = new();
}
