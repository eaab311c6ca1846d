namespace Ashveil.Engine.Core;

/// <summary>The engine clock. Advanced by <see cref="EngineLoop"/>; read by everyone.</summary>
/// <remarks>
/// The running clocks are kept in double and handed out as float: a float clock summed from frame deltas
/// loses whole frames after a few hours of play, while its float view stays as precise as a float can be.
/// </remarks>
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

    static double s_Time, s_UnscaledTime, s_Realtime, s_FixedTime, s_LevelLoadTime;

    public static float time { get => (float)s_Time; internal set => s_Time = value; }
    public static float unscaledTime { get => (float)s_UnscaledTime; internal set => s_UnscaledTime = value; }
    public static float realtimeSinceStartup { get => (float)s_Realtime; internal set => s_Realtime = value; }
    /// <summary>Measured in double and only then narrowed, so it stays exact to the frame however long the game runs.</summary>
    public static float timeSinceLevelLoad => (float)(s_Time - s_LevelLoadTime);
    public static int frameCount { get; internal set; }
    public static float fixedDeltaTime
    {
        get => s_FixedDeltaTime;
        set => s_FixedDeltaTime = value >= 0.001f ? value : 0.001f; // a zero step would never end a frame
    }
    static float s_FixedDeltaTime = 0.02f;
    /// <summary>Scaled time at the start of the current fixed step.</summary>
    public static float fixedTime { get => (float)s_FixedTime; internal set => s_FixedTime = value; }
    public static bool inFixedTimeStep { get; internal set; }

    /// <summary>The scaled clock at full precision, for the loop that advances it.</summary>
    internal static double timeAsDouble { get => s_Time; set => s_Time = value; }

    /// <summary>Starts a frame: the wall clock moves by the real delta, the unscaled clock by the capped one.</summary>
    internal static void AdvanceFrame(float realDelta, float unscaledDelta)
    {
        frameCount++;
        s_Realtime += realDelta;
        unscaledDeltaTime = unscaledDelta;
        s_UnscaledTime += unscaledDelta;
    }

    /// <summary>One fixed step: the step clock moves on and the scaled clock reads it while the step runs.</summary>
    internal static void AdvanceFixedStep(float step)
    {
        s_FixedTime += step;
        s_Time = s_FixedTime;
    }

    /// <summary>The frame's scaled delta, added to the scaled clock.</summary>
    internal static void AdvanceScaled(float scaledDelta)
    {
        deltaTime = scaledDelta;
        s_Time += scaledDelta;
    }

    internal static void MarkLevelLoaded() => s_LevelLoadTime = s_Time;

    /// <summary>Back to a fresh clock (hosts and tests).</summary>
    public static void Reset()
    {
        deltaTime = unscaledDeltaTime = 0;
        s_Time = s_UnscaledTime = s_Realtime = s_FixedTime = 0;
        s_LevelLoadTime = 0;
        frameCount = 0;
        s_TimeScale = 1f;
        fixedDeltaTime = 0.02f;
        inFixedTimeStep = false;
    }
}
