namespace Ashveil.Engine.Rendering;

/// <summary>
/// The graphics quality level the game asked for (0 lowest). The desktop renderer draws one way at every
/// level; the level is kept so a renderer can read it.
/// </summary>
public static class QualitySettings
{
    public const int LevelCount = 6;

    static int s_Level = LevelCount - 1;

    static QualitySettings() => EngineLoop.Resetting += () => s_Level = LevelCount - 1;

    public static int GetQualityLevel() => s_Level;

    /// <summary>Sets the level, clamped to the known levels; expensive changes have nothing to apply here.</summary>
    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true)
        => s_Level = Math.Clamp(index, 0, LevelCount - 1);
}
