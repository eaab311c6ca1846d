namespace Ashveil.Engine.Core;

/// <summary>The engine clock. Advanced by <see cref="EngineLoop"/>; read by everyone.</summary>
public static class Time
{
    public const float MaxFrameDelta = 0.333f;

    public static float deltaTime { get; internal set; }
    public static float unscaledDeltaTime { get; internal set; }
    public static float timeScale
    {
        get => s_TimeScale;
        set => s_TimeScale = value >= 0 ? value : 0; // NaN and negatives stop time
    }
    static float s_TimeScale = 1f;

    public static float time { get; internal set; }
    public static float unscaledTime { get; internal set; }
    public static float realtimeSinceStartup { get; internal set; }
    public static float timeSinceLevelLoad => time - s_LevelLoadTime;
    public static int frameCount { get; internal set; }
    public static float fixedDeltaTime
    {
        get => s_FixedDeltaTime;
        set => s_FixedDeltaTime = value >= 0.001f ? value : 0.001f; // a zero step would never end a frame
    }
    static float s_FixedDeltaTime = 0.02f;
    /// <summary>Scaled time at the start of the current fixed step.</summary>
    public static float fixedTime { get; internal set; }
    public static bool inFixedTimeStep { get; internal set; }

    static float s_LevelLoadTime;

    internal static void MarkLevelLoaded() => s_LevelLoadTime = time;

    /// <summary>Back to a fresh clock (hosts and tests).</summary>
    public static void Reset()
    {
        deltaTime = unscaledDeltaTime = 0;
        time = unscaledTime = realtimeSinceStartup = fixedTime = 0;
        s_LevelLoadTime = 0;
        frameCount = 0;
        s_TimeScale = 1f;
        fixedDeltaTime = 0.02f;
        inFixedTimeStep = false;
    }
}
