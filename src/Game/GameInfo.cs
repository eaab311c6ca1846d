namespace Ashveil;

/// <summary>Marker of the game assembly.</summary>
public static class GameInfo
{
    public const string Title = "EmberTide";
}
