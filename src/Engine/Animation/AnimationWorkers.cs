namespace Ashveil.Engine.Animation;

/// <summary>
/// Samples many rigs' poses side by side: a few long-lived threads that sleep between frames, and the main
/// thread working with them. Poses are handed out in small chunks from one counter; each pose is sampled by one
/// thread, from its own buffers and the shared clips alone, so the result is the same whichever thread takes it.
/// Nothing here touches a transform, physics or an event, and nothing allocates once the threads are up.
/// </summary>
internal static class AnimationWorkers
{
    /// <summary>Below this many posed rigs in a frame, waking the threads costs more than it saves: the main thread samples alone.</summary>
    internal static int s_MinPoses = 256;
    const int ChunkPoses = 8;
    /// <summary>
    /// On: a crowd's poses are sampled on more threads. Off by default: in a 400-zombie fight the main thread
    /// spent more waiting and writing the bones from a cold cache than the threads saved it; kept for tests and
    /// side-by-side measurements.
    /// </summary>
    internal static bool s_Parallel;

    static readonly int s_WorkerCount = Math.Clamp(Environment.ProcessorCount - 1, 0, 3);
    static Worker[]? s_Workers;
    static AnimationPose[] s_Poses = Array.Empty<AnimationPose>();
    static int s_Count;
    // High half: this frame's chunks; low half: the next chunk to take. One word, so taking a chunk is one exchange,
    // and a thread that read it in an earlier frame can only take a chunk of the frame that is being sampled.
    static long s_State;
    static int s_Done;

    /// <summary>How many threads beside the main one sample poses (0 on a single core).</summary>
    public static int workerCount => s_WorkerCount;

    /// <summary>Whether a frame of about <paramref name="poses"/> poses is sampled on more threads than the main one.</summary>
    public static bool Shares(int poses) => s_Parallel && s_WorkerCount > 0 && poses >= s_MinPoses;

    /// <summary>Samples the first <paramref name="count"/> poses; returns once every one is done.</summary>
    public static void Sample(AnimationPose[] poses, int count)
    {
        if (!Shares(count))
        {
            for (int i = 0; i < count; i++) poses[i].SampleBones();
            return;
        }
        var workers = s_Workers ??= StartWorkers();
        int chunks = (count + ChunkPoses - 1) / ChunkPoses;
        s_Poses = poses;
        s_Count = count;
        Volatile.Write(ref s_Done, 0);
        Interlocked.Exchange(ref s_State, (long)chunks << 32);
        int wake = Math.Min(workers.Length, chunks - 1);
        for (int i = 0; i < wake; i++) workers[i].Wake();
        Drain();
        // Chunks others took: short, so the wait spins and yields rather than sleeps.
        var spin = new SpinWait();
        while (Volatile.Read(ref s_Done) < chunks) spin.SpinOnce(sleep1Threshold: -1);
    }

    static void Drain()
    {
        while (true)
        {
            long s = Volatile.Read(ref s_State);
            int chunks = (int)(s >> 32), next = (int)s;
            if (next >= chunks) return;
            if (Interlocked.CompareExchange(ref s_State, s + 1, s) != s) continue;
            var poses = s_Poses;
            int from = next * ChunkPoses, to = Math.Min(from + ChunkPoses, s_Count);
            for (int i = from; i < to; i++) poses[i].SampleBones();
            Interlocked.Increment(ref s_Done);
        }
    }

    static Worker[] StartWorkers()
    {
        var w = new Worker[s_WorkerCount];
        for (int i = 0; i < w.Length; i++) w[i] = new Worker(i);
        return w;
    }

    sealed class Worker
    {
        readonly ManualResetEventSlim m_Go = new(false);

        public Worker(int index)
        {
            var t = new Thread(Loop) { IsBackground = true, Name = "Animation sampling " + index };
            t.Start();
        }

        public void Wake() => m_Go.Set();

        void Loop()
        {
            while (true)
            {
                m_Go.Wait();
                // Cleared before looking for work: a wake that comes while this one drains is never lost.
                m_Go.Reset();
                Drain();
            }
        }
    }
}
