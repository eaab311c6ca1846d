namespace Ashveil;

/// <summary>The aiming area a placing drag shows: its value names the area template.</summary>
public enum AreaType
{
    Line = 0,
    Point = 1,
    Arrow = 2,
}
