using System.Diagnostics;
using Ashveil.Engine;

namespace Ashveil.Desktop;

/// <summary>
/// With EMBERTIDE_FRAME_STATS=1 the window logs, every few seconds, its frame rate, the time a frame spends
/// in the engine and in drawing (submission and present), and the bytes the main thread allocated a frame.
/// Benchmarks and players read the figures from the log.
/// </summary>
internal sealed class FrameStats
{
    public const string EnvironmentSwitch = "EMBERTIDE_FRAME_STATS";
    const double ReportSeconds = 5;

    long m_WindowStart, m_EngineTicks, m_DrawTicks, m_AllocatedAtStart;
    int m_Frames;

    public static FrameStats? FromEnvironment() =>
        Environment.GetEnvironmentVariable(EnvironmentSwitch) is "1" or "true" ? new FrameStats() : null;

    FrameStats() => Restart(Stopwatch.GetTimestamp());

    void Restart(long now)
    {
        m_WindowStart = now;
        m_EngineTicks = m_DrawTicks = 0;
        m_Frames = 0;
        m_AllocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
    }

    public void Add(long frameStart, long engineDone, long drawDone)
    {
        m_Frames++;
        m_EngineTicks += engineDone - frameStart;
        m_DrawTicks += drawDone - engineDone;
        double seconds = (drawDone - m_WindowStart) / (double)Stopwatch.Frequency;
        if (seconds < ReportSeconds) return;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - m_AllocatedAtStart;
        double msPerTick = 1000.0 / Stopwatch.Frequency / m_Frames;
        Log.Info("Frame stats: {0:F1} fps, engine {1:F2} ms, drawing {2:F2} ms a frame, {3} B allocated a frame",
            m_Frames / seconds, m_EngineTicks * msPerTick, m_DrawTicks * msPerTick, allocated / m_Frames);
        Restart(Stopwatch.GetTimestamp());
    }
}
