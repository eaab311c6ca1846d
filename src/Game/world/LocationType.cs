namespace Ashveil;

/// <summary>The kinds of place on the location map.</summary>
public enum LocationType
{
    Normal = 0,
    Plane = 1,
    Camp = 2,
}
