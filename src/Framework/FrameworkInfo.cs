namespace Ashveil.Framework;

/// <summary>Marker of the framework assembly.</summary>
public static class FrameworkInfo
{
    public const string Name = "Ashveil.Framework";
}
