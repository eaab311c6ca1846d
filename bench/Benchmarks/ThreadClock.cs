namespace Ashveil.Benchmarks;

/// <summary>
/// The calling thread's processor time, from the kernel's per-thread clock: what a loop cost this thread, which
/// swings far less on a busy machine than the wall clock.
/// </summary>
static class ThreadClock
{
    const int ThreadCpuClock = 3;   // CLOCK_THREAD_CPUTIME_ID

    public static TimeSpan Now()
    {
        clock_gettime(ThreadCpuClock, out var ts);
        return TimeSpan.FromTicks(ts.Seconds * TimeSpan.TicksPerSecond + ts.Nanoseconds / 100);
    }

    /// <summary>The same clock in milliseconds, to the nanosecond.</summary>
    public static double Milliseconds()
    {
        clock_gettime(ThreadCpuClock, out var ts);
        return ts.Seconds * 1000.0 + ts.Nanoseconds / 1e6;
    }

    struct TimeSpec { public long Seconds; public long Nanoseconds; }

    [System.Runtime.InteropServices.DllImport("libc")]
    static extern int clock_gettime(int clock, out TimeSpec ts);
}
