namespace Ashveil.Engine.RoomChain;

/// <summary>A span of the flow, [Position, Position + Length] of [0, 1], and the archetypes of its rooms.</summary>
public sealed class RoomFlowLine
{
    public float Position { get; internal set; }
    public float Length { get; internal set; } = 1f;

    public List<RoomArchetype> Archetypes { get; } = new();

    public bool Contains(float depth) => depth >= Position && depth < Position + Length;
}
