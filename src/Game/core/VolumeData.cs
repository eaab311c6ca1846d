namespace Ashveil;

/// <summary>The size of an item store in cells: rows by columns (the bag is 5 by 3, the depository 5 by 30).</summary>
[Serializable]
public struct VolumeData
{
    public int Height;
    public int Width;

    public VolumeData(int height, int width)
    {
        Height = height;
        Width = width;
    }

    public readonly int Capacity => Height * Width;

    public override readonly string ToString() => $"{Height}x{Width}";
}
