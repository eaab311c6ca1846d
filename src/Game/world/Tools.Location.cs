namespace Ashveil;

public static partial class Tools
{
    /// <summary>The key of a place: a camp's number + 1000, every other kind its number.</summary>
    public static int GetLocationID(LocationType type, int location) => type == LocationType.Camp ? location + 1000 : location;
}
