namespace Ashveil;

/// <summary>A store's shape; it holds Height × Width stacks.</summary>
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
}
