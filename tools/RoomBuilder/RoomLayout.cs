using System.Numerics;

namespace Ashveil.RoomBuilder;

/// <summary>One room template: its floor size (x by z), the sides with a doorway, its colours and what stands in it.</summary>
public sealed record RoomLayout(string Name, float Width, float Depth, string Doors, string Floor, string Wall, bool Goal = false, bool Store = false)
{
    public Vector2 Size => new(Width, Depth);

    /// <summary>The rooms of the random pass, named as the Room table's RoomPrefab column.</summary>
    public static readonly RoomLayout[] All =
    {
        new("Room_Start", 12, 12, "NESW", "#6D7F5CFF", "#8A8378FF"),
        new("Room_Hall", 16, 16, "NESW", "#7A6C58FF", "#8E7F6AFF"),
        // Doorways on two adjacent sides: whichever way in, the chain turns. It is as wide as the widest room, or
        // a wider room before it and one after it would meet behind it and the chain could not pass.
        new("Room_Corner", 16, 16, "SE", "#5D6E7AFF", "#7D8790FF"),
        new("Room_Store", 14, 14, "NSW", "#6E6A60FF", "#90806CFF", Store: true),
        new("Room_Long", 10, 24, "NS", "#6A5E6EFF", "#857A88FF"),
        new("Room_Goal", 16, 16, "SEW", "#5C7568FF", "#7E8C80FF", Goal: true),
    };
}
