namespace Ashveil.Engine.Physics;

/// <summary>
/// A few parked threads that share a step's independent chunks of work with the calling thread. A chunk is a
/// fixed slice, whoever runs it, and writes only its own results, so the outcome does not depend on which
/// thread ran what or when. Workers that wake late find the chunks taken and go back to sleep; the caller never
/// waits for a worker that has not started.
/// </summary>
internal static class StepWorkers
{
    /// <summary>Threads besides the caller; 0 runs every chunk on the caller.</summary>
    internal static readonly int s_Count = Math.Clamp(Environment.ProcessorCount / 4, 0, 3);

    static Thread[]? s_Threads;
    static readonly SemaphoreSlim s_Go = new(0);
    static Action<int>? s_Job;
    static int s_Chunks;
    // The run's number in the high half and the next chunk to take in the low half: a claim made for an
    // earlier run fails once the next run has begun.
    static long s_State;
    static int s_Done;

    /// <summary>Runs <paramref name="job"/> for chunks 0 to <paramref name="chunks"/> - 1 and returns once every one is done.</summary>
    internal static void Run(int chunks, Action<int> job)
    {
        if (s_Count == 0 || chunks <= 1)
        {
            for (int i = 0; i < chunks; i++) job(i);
            return;
        }
        Start();
        long run = (Volatile.Read(ref s_State) >> 32) + 1;
        // Closed while the run's work is set: a claim read before this fails, one read during it finds nothing left.
        Volatile.Write(ref s_State, (run << 32) | int.MaxValue);
        s_Job = job;
        s_Chunks = chunks;
        Volatile.Write(ref s_Done, 0);
        Volatile.Write(ref s_State, run << 32);
        s_Go.Release(Math.Min(s_Count, chunks - 1));
        Work();
        var spin = new SpinWait();
        while (Volatile.Read(ref s_Done) < chunks) spin.SpinOnce(-1);
    }

    static void Start()
    {
        if (s_Threads is not null) return;
        s_Threads = new Thread[s_Count];
        for (int i = 0; i < s_Count; i++)
        {
            var t = new Thread(Park) { IsBackground = true, Name = "Physics worker " + (i + 1) };
            s_Threads[i] = t;
            t.Start();
        }
    }

    static void Park()
    {
        while (true)
        {
            s_Go.Wait();
            Work();
        }
    }

    static void Work()
    {
        while (true)
        {
            long state = Volatile.Read(ref s_State);
            int next = (int)(state & 0xffffffff);
            var job = s_Job;
            if (next >= s_Chunks || job is null) return;
            if (Interlocked.CompareExchange(ref s_State, state + 1, state) != state) continue;
            try { job(next); }
            catch (Exception e) { Log.Error("A physics worker's chunk threw: {0}", e); }
            Interlocked.Increment(ref s_Done);
        }
    }
}
