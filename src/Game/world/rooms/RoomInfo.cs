namespace Ashveil;

/// <summary>One picked room: its template's name, its ordinal in the chain as text, and its waves.</summary>
public sealed class RoomInfo
{
    public string Name { get; set; } = string.Empty;
    public string InstanceName { get; set; } = string.Empty;
    public IReadOnlyList<int> Waves { get; set; } = Array.Empty<int>();
}
