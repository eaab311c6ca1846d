using Ashveil.Engine;

namespace Ashveil;

/// <summary>How many rooms a tile set may still give: a count drawn from a range, used up one at a time.</summary>
public sealed class RoomSetAssignCount
{
    public RoomSetAssignCount(string name, RoomCountRange range)
    {
        Name = name;
        Range = range;
    }

    public string Name { get; }
    public RoomCountRange Range { get; }
    public int Count { get; private set; }

    public void SetCount(RandomStream random) => Count = Range.Draw(random);

    public bool CanUse() => Count > 0;

    public void Use()
    {
        if (Count > 0) Count--;
    }
}
