namespace Ashveil.Engine.RoomChain;

/// <summary>A whole-number range, both ends included.</summary>
public readonly record struct RoomCountRange(int Min, int Max)
{
    public int Draw(RandomStream random) => random.Range(Min, Max + 1);

    public bool IsZero => Min == 0 && Max == 0;
}
