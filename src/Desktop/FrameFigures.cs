using System.Diagnostics;
using Ashveil.Engine;

namespace Ashveil.Desktop;

/// <summary>
/// Frame-time figures of the window, on when the environment sets "EMBERTIDE_FRAME_FIGURES" (to the seconds
/// between log lines, 5 if not a number). Each window of frames logs frames a second, the frame time split
/// into the engine's frame, the renderer's submission (the render snapshot's build and the picture's commands) and
/// the wait for the picture to be shown (the swap's wait for GL, wherever in the frame the host makes it, the window's
/// events, input polling) and draw calls, counted over drawn frames, bytes allocated a frame over every frame, and the
/// unchanged frames left on screen. The engine's share is split into its fixed steps (how many a drawn frame ran
/// and what one cost) and the rest of its frame: a slow frame runs more steps to catch up with the clock, so its
/// engine share grows with the frame time and is not a cost of one frame's logic. The game time's pace (scaled seconds
/// a second of the window) tells a window whose game time a form held or slowed, whose figures are not those of play.
/// A benchmark reads <see cref="Last"/>.
/// </summary>
public static class FrameFigures
{
    public const string EnvironmentSwitch = "EMBERTIDE_FRAME_FIGURES";

    public readonly record struct Window(int Frames, double Fps, double FrameMs, double EngineMs, double SubmitMs, double WaitMs, double DrawCalls, double BytesPerFrame, double SubmitBytesPerFrame, double CpuMs, int LeftStanding = 0, double FixedSteps = 0, double StepMs = 0, double GamePace = 1)
    {
        /// <summary>The engine's share outside its fixed steps: what a drawn frame costs whatever its length.</summary>
        public double FrameEngineMs => EngineMs - FixedSteps * StepMs;
    }

    static bool s_On;
    static double s_Interval = 5;
    static long s_EngineStart, s_EngineEnd, s_StepsStart, s_StepsEnd, s_StepTicks, s_Steps, s_SubmitStart, s_SubmitEnd, s_WindowStart;
    static long s_EngineTicks, s_SubmitTicks, s_WaitTicks, s_DrawCalls, s_AllocStart, s_SubmitAllocStart, s_SubmitBytes, s_OffThreadStart;
    static int s_Frames, s_Standing;
    static TimeSpan s_CpuStart;
    static double s_GameStart;

    public static bool Enabled => s_On;
    /// <summary>The figures of the last finished window (zero frames before the first).</summary>
    public static Window Last { get; private set; }

    /// <summary>Turns the figures on from the environment (called once the window is open).</summary>
    internal static void FromEnvironment()
    {
        var v = Environment.GetEnvironmentVariable(EnvironmentSwitch);
        if (string.IsNullOrEmpty(v) || v == "0") return;
        Start(double.TryParse(v, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var s) && s > 0 ? s : 5);
    }

    /// <summary>Starts measuring with a window of <paramref name="seconds"/>.</summary>
    public static void Start(double seconds)
    {
        s_Interval = seconds;
        if (!s_On)
        {
            EngineLoop.AddSystem(FramePhase.Input, int.MinValue, "FrameFigures.Begin", BeginEngine);
            // The fixed steps run between the input's last system and the steps' last one.
            EngineLoop.AddSystem(FramePhase.Input, int.MaxValue, "FrameFigures.Steps", BeginSteps);
            EngineLoop.AddFixedSystem(int.MaxValue, "FrameFigures.Step", EndStep);
            EngineLoop.AddSystem(FramePhase.EndOfFrame, int.MaxValue, "FrameFigures.End", EndEngine);
        }
        s_On = true;
        ResetWindow(Stopwatch.GetTimestamp());
    }

    public static void Stop()
    {
        if (!s_On) return;
        EngineLoop.RemoveSystem("FrameFigures.Begin");
        EngineLoop.RemoveSystem("FrameFigures.Steps");
        EngineLoop.RemoveSystem("FrameFigures.Step");
        EngineLoop.RemoveSystem("FrameFigures.End");
        s_On = false;
    }

    static void ResetWindow(long now)
    {
        s_WindowStart = now;
        s_Frames = s_Standing = 0;
        s_EngineTicks = s_SubmitTicks = s_WaitTicks = s_DrawCalls = s_SubmitBytes = s_StepTicks = s_Steps = 0;
        s_OffThreadStart = DesktopRenderer.AllocatedOffThread;
        s_CpuStart = Process.GetCurrentProcess().TotalProcessorTime;
        s_GameStart = Time.time;
        // Last: asking for the processor time makes a process object, which is the figures' cost, not the frames'.
        s_AllocStart = GC.GetAllocatedBytesForCurrentThread();
    }

    static void BeginEngine()
    {
        long now = Stopwatch.GetTimestamp();
        // From the end of the last submission to this frame's start: the swap (when the picture is shown at the
        // frame's end) and the window's events; a swap shown later in a frame is added where it happens.
        if (s_SubmitEnd != 0) s_WaitTicks += now - s_SubmitEnd;
        s_EngineStart = now;
    }

    /// <summary>The host's share of the submission outside the renderer: the snapshot built ahead of the swap.</summary>
    internal static void AddSubmission(long ticks)
    {
        if (s_On) s_SubmitTicks += ticks;
    }

    /// <summary>A swap the host made inside a frame, of the picture drawn in the frame before, which waited for GL.</summary>
    internal static void AddWait(long ticks)
    {
        if (s_On) s_WaitTicks += ticks;
    }

    static void BeginSteps() => s_StepsStart = s_StepsEnd = Stopwatch.GetTimestamp();

    static void EndStep(float dt) => s_StepsEnd = Stopwatch.GetTimestamp();

    static void EndEngine() => s_EngineEnd = Stopwatch.GetTimestamp();

    internal static void BeginSubmit()
    {
        if (!s_On) return;
        s_SubmitStart = Stopwatch.GetTimestamp();
        s_SubmitAllocStart = GC.GetAllocatedBytesForCurrentThread();
        if (s_EngineEnd >= s_EngineStart && s_EngineStart != 0)
        {
            s_EngineTicks += s_EngineEnd - s_EngineStart;
            if (s_StepsStart >= s_EngineStart && s_StepsEnd > s_StepsStart)
            {
                s_StepTicks += s_StepsEnd - s_StepsStart;
                s_Steps += EngineLoop.LastFixedSteps;
            }
        }
    }

    /// <summary>A frame whose unchanged picture was left on screen: not a drawn frame, and no wait for a swap.</summary>
    internal static void LeftStanding()
    {
        if (!s_On) return;
        s_Standing++;
        s_SubmitEnd = 0;
    }

    internal static void EndSubmit(int drawCalls)
    {
        if (!s_On) return;
        long now = Stopwatch.GetTimestamp();
        s_SubmitBytes += GC.GetAllocatedBytesForCurrentThread() - s_SubmitAllocStart;
        s_SubmitTicks += now - s_SubmitStart;
        s_SubmitEnd = now;
        s_DrawCalls += drawCalls;
        s_Frames++;
        double seconds = (double)(now - s_WindowStart) / Stopwatch.Frequency;
        if (seconds < s_Interval) return;
        // The drawing's work off the calling thread counts as drawing.
        long offThread = DesktopRenderer.AllocatedOffThread - s_OffThreadStart;
        s_SubmitBytes += offThread;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - s_AllocStart + offThread;
        // Processor time of every thread, software GL's included: the work a frame costs, whatever else the machine runs.
        double cpu = (Process.GetCurrentProcess().TotalProcessorTime - s_CpuStart).TotalMilliseconds / s_Frames;
        double ms = 1000.0 / Stopwatch.Frequency / s_Frames;
        Last = new Window(s_Frames, s_Frames / seconds, seconds * 1000.0 / s_Frames, s_EngineTicks * ms, s_SubmitTicks * ms, s_WaitTicks * ms,
            // Frames left standing run the engine and allocate as drawn ones do: the bytes are shared over all of them.
            (double)s_DrawCalls / s_Frames, (double)bytes / (s_Frames + s_Standing), (double)s_SubmitBytes / s_Frames, cpu, s_Standing,
            (double)s_Steps / s_Frames, s_Steps > 0 ? s_StepTicks * 1000.0 / Stopwatch.Frequency / s_Steps : 0, (Time.time - s_GameStart) / seconds);
        var w = Last;
        Log.Info("Frame figures: {0:F1} fps, {1:F2} ms a frame (engine {2:F2}: {10:F2} fixed steps a frame at {11:F2} ms a step and {12:F2} ms for the rest of its frame; submission {3:F2}, wait {4:F2}), {5:F0} draw calls, {6:F0} B allocated a frame ({7:F0} B in drawing), {8:F1} ms of processor time a frame; {9} unchanged frames left on screen; game time ran {13:F2} s a second",
            w.Fps, w.FrameMs, w.EngineMs, w.SubmitMs, w.WaitMs, w.DrawCalls, w.BytesPerFrame, w.SubmitBytesPerFrame, w.CpuMs, w.LeftStanding, w.FixedSteps, w.StepMs, w.FrameEngineMs, w.GamePace);
        ResetWindow(now);
    }
}
