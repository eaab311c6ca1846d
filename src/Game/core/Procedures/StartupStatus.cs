using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// A line for the player while the game cannot start (a data table failed to load). The window draws
/// <see cref="Message"/> on screen whenever it is set; it stays until the game is restarted.
/// </summary>
public static class StartupStatus
{
    static StartupStatus() => EngineLoop.Resetting += () => Message = null;

    /// <summary>The text to show, or null when start-up is fine.</summary>
    public static string? Message { get; private set; }

    public static bool HasMessage => Message != null;

    public static void Show(string message) => Message = message;

    public static void Clear() => Message = null;
}
