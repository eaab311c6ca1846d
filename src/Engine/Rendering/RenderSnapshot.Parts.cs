using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;

namespace Ashveil.Engine.Rendering;

// The mesh renderers' draws read on a few threads. The live list is cut into runs taken in turn by the calling
// thread and the workers (one that wakes late takes fewer); each run's draws go to a buffer of its own, and the
// calling thread puts the runs end to end, so the draws end up in the order, and with the values, one thread gives.
// The scene graph works world poses out lazily and writes what it works out, so two threads must not work out the
// same pose: a pose is worked out under the lock of its group (the subtree under a parent with many children: a
// crowd's member, a level's piece), and the group's parent, shared by many groups, is worked out first under the
// lock of its own group, after which every thread only reads it. Lines, trails and particles (variable runs of
// points) are left to the calling thread afterwards, in list order.
public sealed partial class RenderSnapshot
{
    /// <summary>Set once a run failed: the renderers are read on the calling thread alone from then on.</summary>
    internal static bool s_PartsFailed;
    /// <summary>
    /// A setting: fewer live renderers than this are read on the calling thread alone, as waking the workers would
    /// cost more (tests set it to 0 to read small scenes in parts, or past any count to read them on one thread).
    /// </summary>
    internal static int s_ParallelFrom = 512;
    const int WorkerCount = 3;
    const int RunCount = 48;

    // One more run than the list is cut into: the queued meshes.
    readonly MeshDraw[][] m_RunDraws = NewRuns<MeshDraw>(RunCount + 1);
    readonly int[] m_RunCounts = new int[RunCount + 1], m_RunFills = new int[RunCount + 1];
    // The effects of each run, by index in the live list.
    readonly int[][] m_RunEffects = NewRuns<int>(RunCount);
    readonly int[] m_RunEffectCounts = new int[RunCount];
    static readonly object s_MeshLookup = new();

    static T[][] NewRuns<T>(int count)
    {
        var runs = new T[count][];
        for (int i = 0; i < count; i++) runs[i] = new T[16];
        return runs;
    }

    /// <summary>Bytes the snapshot's workers allocated so far: steady frames add none.</summary>
    internal static long AllocatedOnWorkers => Workers.Allocated;

    // The draws' queues in each run (a frame holds a few), with how many of each, and where the run's next draw of
    // each goes in queue order.
    const int RunQueues = 8;
    readonly int[] m_RunQueueKeys = new int[(RunCount + 1) * RunQueues], m_RunQueueCounts = new int[(RunCount + 1) * RunQueues];
    readonly int[] m_RunQueueN = new int[RunCount + 1], m_RunQueueAt = new int[(RunCount + 1) * RunQueues], m_RunBase = new int[RunCount + 1];
    readonly int[] m_QueueAt = new int[RunQueues * (RunCount + 1)];

    /// <summary>
    /// The mesh renderers' and queued meshes' draws, read in runs on a few threads and then placed in queue order
    /// (collection order within a queue) on a few threads again; false (nothing kept) when they must be read on one.
    /// </summary>
    bool CollectMeshesInParts()
    {
        // Each run room for twice its share of the last frame's draws, made here at once: grown one by one as
        // a crowd comes in, the runs' buffers would go on growing, a few at a time, long after it came.
        int room = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)(2 * (m_MeshesFill / RunCount) + 16));
        for (int r = 0; r < RunCount; r++)
            if (m_RunDraws[r].Length < room) m_RunDraws[r] = new MeshDraw[room];
        if (!Workers.Run(this, 0, RunCount)) { Forget(true); return false; }
        // The queued meshes come last, as a run of their own read here.
        ReadQueued();
        // Where each run's draws of each queue begin: the queues in order, the runs in order within a queue.
        m_Queues.Clear();
        for (int r = 0; r <= RunCount; r++)
        {
            if (m_RunQueueN[r] > RunQueues) { Forget(false); return false; }
            for (int k = 0; k < m_RunQueueN[r]; k++)
                if (!m_Queues.Contains(m_RunQueueKeys[r * RunQueues + k])) m_Queues.Add(m_RunQueueKeys[r * RunQueues + k]);
        }
        if (m_Queues.Count > RunQueues) { Forget(false); return false; }
        m_Queues.Sort();
        var at = m_QueueAt.AsSpan(0, m_Queues.Count);
        at.Clear();
        for (int r = 0; r <= RunCount; r++)
            for (int k = 0; k < m_RunQueueN[r]; k++) at[m_Queues.BinarySearch(m_RunQueueKeys[r * RunQueues + k])] += m_RunQueueCounts[r * RunQueues + k];
        int total = 0;
        for (int q = 0; q < at.Length; q++) { int c = at[q]; at[q] = total; total += c; }
        for (int r = 0, order = 0; r <= RunCount; r++)
        {
            m_RunBase[r] = order;
            order += m_RunCounts[r];
            for (int k = 0; k < m_RunQueueN[r]; k++)
            {
                int q = m_Queues.BinarySearch(m_RunQueueKeys[r * RunQueues + k]);
                m_RunQueueAt[r * RunQueues + k] = at[q];
                at[q] += m_RunQueueCounts[r * RunQueues + k];
            }
        }
        if (m_Meshes.Length < total)
        {
            int size = m_Meshes.Length;
            while (size < total) size *= 2;
            Array.Resize(ref m_Meshes, size);
        }
        if (!Workers.Run(this, 1, RunCount + 1)) { Forget(true); return false; }
        m_MeshCount = total;

        var all = Renderer.s_Live;
        for (int r = 0; r < RunCount; r++)
        {
            var effects = m_RunEffects[r];
            for (int k = 0; k < m_RunEffectCounts[r]; k++)
            {
                switch (all[effects[k]])
                {
                    case LineRenderer line: AddLine(line); break;
                    case TrailRenderer trail: AddTrail(trail); break;
                    case ParticleSystem ps: AddParticles(ps); break;
                }
            }
        }
        return true;
    }

    /// <summary>No run keeps a draw (nor the frame's slots, after a failure while they were written): the renderers are read again on one thread.</summary>
    void Forget(bool failed)
    {
        for (int r = 0; r <= RunCount; r++)
        {
            Array.Clear(m_RunDraws[r], 0, Math.Max(m_RunFills[r], m_RunCounts[r]));
            m_RunFills[r] = m_RunCounts[r] = 0;
        }
        if (failed) { Array.Clear(m_Meshes); m_MeshesFill = 0; }
        m_MeshCount = 0;
    }

    void ReadQueued()
    {
        var queued = Graphics.s_Queued;
        int run = RunCount, count = 0;
        var draws = m_RunDraws[run];
        Span<int> keys = stackalloc int[RunQueues], counts = stackalloc int[RunQueues];
        int queues = 0;
        for (int i = 0; i < queued.Count; i++)
        {
            var q = queued[i];
            if (q.Mesh == null || q.Material == null || !q.Material.enabled) continue;
            if (count == draws.Length) { Array.Resize(ref m_RunDraws[run], draws.Length * 2); draws = m_RunDraws[run]; }
            WriteMesh(ref draws[count], count, q.Mesh, q.Material, q.Matrix, q.Layer, ShadowCastingMode.On);
            count++;
            TallyQueue(keys, counts, ref queues, q.Material.renderQueue);
        }
        m_RunCounts[run] = count;
        KeepTally(run, keys, counts, queues);
    }

    /// <summary>Counts a draw of <paramref name="queue"/> in a run's tally, kept on the stack while the run is read (runs side by side would share cache lines).</summary>
    static void TallyQueue(Span<int> keys, Span<int> counts, ref int n, int queue)
    {
        for (int k = 0; k < n && k < RunQueues; k++)
            if (keys[k] == queue) { counts[k]++; return; }
        // More queues than a run keeps: counted, and the frame is read again on one thread.
        if (n < RunQueues) { keys[n] = queue; counts[n] = 1; }
        n++;
    }

    void KeepTally(int run, Span<int> keys, Span<int> counts, int n)
    {
        m_RunQueueN[run] = n;
        keys.CopyTo(m_RunQueueKeys.AsSpan(run * RunQueues, RunQueues));
        counts.CopyTo(m_RunQueueCounts.AsSpan(run * RunQueues, RunQueues));
    }

    /// <summary>Copies a run's draws to their places in queue order, numbered in collection order.</summary>
    void PlaceRun(int run)
    {
        var draws = m_RunDraws[run];
        int n = m_RunCounts[run], b = run * RunQueues, queues = m_RunQueueN[run], order = m_RunBase[run];
        var meshes = m_Meshes;
        // The cursors on the stack: runs side by side share the cache lines of the arrays.
        Span<int> keys = stackalloc int[RunQueues], at = stackalloc int[RunQueues];
        m_RunQueueKeys.AsSpan(b, RunQueues).CopyTo(keys);
        m_RunQueueAt.AsSpan(b, RunQueues).CopyTo(at);
        for (int k = 0; k < n; k++)
        {
            ref readonly var d = ref draws[k];
            int j = 0;
            while (keys[j] != d.Queue && j < queues - 1) j++;
            meshes[at[j]++] = d with { Order = order + k };
        }
        // A run keeps its draws until it is overwritten next frame; what it held beyond them goes now.
        if (m_RunFills[run] > n) Array.Clear(draws, n, m_RunFills[run] - n);
        m_RunFills[run] = n;
    }

    /// <summary>For tests: a run that fails when read (none: -1), to see what a failure on a worker leaves.</summary>
    internal static int s_FailingRun = -1;

    void ReadRun(int run)
    {
        if (run == s_FailingRun) throw new InvalidOperationException("A run was made to fail.");
        var list = Renderer.s_Live;
        var all = CollectionsMarshal.AsSpan(list);
        int n = all.Length, lo = (int)((long)n * run / RunCount), hi = (int)((long)n * (run + 1) / RunCount);
        var draws = m_RunDraws[run];
        var effects = m_RunEffects[run];
        int count = 0, effectCount = 0;
        Span<int> keys = stackalloc int[RunQueues], counts = stackalloc int[RunQueues];
        int queues = 0;
        bool ahead = Sse.IsSupported;
        for (int i = lo; i < hi; i++)
        {
            if (ahead) Warm(list, i);
            switch (all[i])
            {
                case MeshRenderer mr:
                {
                    var mesh = MeshOf(mr);
                    if (mesh == null) break;
                    var mats = mr.MaterialsRaw;
                    int layer = mr.gameObject.layer;
                    Matrix4x4 world = default;
                    bool haveWorld = false;
                    for (int m = 0; m < mats.Length; m++)
                    {
                        var mat = mats[m];
                        if (mat == null || !mat.enabled) continue;
                        if (!haveWorld) { world = PoseOf(mr.transform); haveWorld = true; }
                        if (count == draws.Length) { Array.Resize(ref m_RunDraws[run], draws.Length * 2); draws = m_RunDraws[run]; }
                        WriteMesh(ref draws[count], count, mesh, mat, world, layer, mr.shadowCastingMode);
                        count++;
                        TallyQueue(keys, counts, ref queues, mat.renderQueue);
                    }
                    break;
                }
                case LineRenderer or TrailRenderer or ParticleSystem:
                    if (effectCount == effects.Length) { Array.Resize(ref m_RunEffects[run], effects.Length * 2); effects = m_RunEffects[run]; }
                    effects[effectCount++] = i;
                    break;
            }
        }
        m_RunCounts[run] = count;
        m_RunEffectCounts[run] = effectCount;
        KeepTally(run, keys, counts, queues);
    }

    /// <summary>The renderer's mesh; looking it up afresh (a filter found, a primitive made) is done one thread at a time.</summary>
    static Mesh? MeshOf(MeshRenderer mr)
    {
        var f = mr.FilterRaw;
        if (f is not null && !f.IsDestroyed && (f.sharedMesh != null || f.primitive.Length == 0)) return f.sharedMesh;
        lock (s_MeshLookup) return mr.mesh;
    }

    static Matrix4x4 PoseOf(Transform t)
    {
        if (t.PoseFreshNow) return t.localToWorldMatrix;
        var group = t.PoseGroup(out var above);
        if (above is not null && !above.PoseFreshNow) Freshen(above);
        group.LockPose();
        try { return t.localToWorldMatrix; }
        finally { group.UnlockPose(); }
    }

    /// <summary>Works out a pose many groups hang from, under its own group's lock (what it hangs from first).</summary>
    static void Freshen(Transform t)
    {
        var group = t.PoseGroup(out var above);
        if (above is not null && !above.PoseFreshNow) Freshen(above);
        group.LockPose();
        try { t.FreshenPose(); }
        finally { group.UnlockPose(); }
    }

    /// <summary>
    /// The threads beside the calling one, woken by an event each (nothing allocated a frame). Runs are handed
    /// out through one counter that carries the build's number and its runs, so a worker waking after its build
    /// finds none left to take. A failure is logged once and the renderers are read on the calling thread from then on.
    /// </summary>
    static class Workers
    {
        static Thread[]? s_Threads;
        static readonly ManualResetEventSlim[] s_Go = new ManualResetEventSlim[WorkerCount];
        static RenderSnapshot? s_Snapshot;
        // Build number (from bit 40), runs in the build (from bit 20), runs handed out (below).
        static long s_Ticket;
        static int s_Finished, s_Build, s_Phase;
        static Exception? s_Error;
        static long s_Allocated;
        // Whether each worker is awake and watching the counter (a cache line each: they are written by turns).
        const int AwakeStride = 16;
        static readonly int[] s_Awake = new int[WorkerCount * AwakeStride];

        public static long Allocated => Interlocked.Read(ref s_Allocated);

        public static bool Run(RenderSnapshot snap, int phase, int jobs)
        {
            try
            {
                if (s_Threads == null)
                {
                    var threads = new Thread[WorkerCount];
                    for (int k = 0; k < WorkerCount; k++)
                    {
                        s_Go[k] = new ManualResetEventSlim(false);
                        threads[k] = new Thread(Loop) { IsBackground = true, Name = "Render snapshot " + (k + 1) };
                        threads[k].Start(k);
                    }
                    s_Threads = threads;
                }
            }
            catch (Exception e) { return Failed(e); }
            s_Snapshot = snap;
            s_Phase = phase;
            s_Error = null;
            Volatile.Write(ref s_Finished, 0);
            s_Build = (s_Build + 1) & 0xFFFFF;
            // Published last (a full fence): whoever takes a job of this number sees everything set above.
            Interlocked.Exchange(ref s_Ticket, ((long)s_Build << 40) | ((long)jobs << 20));
            WakeSleeping();
            TakeRuns(snap);
            // The jobs others took are under way: waited for awake (a fraction of a millisecond).
            var spin = new SpinWait();
            while (Volatile.Read(ref s_Finished) < jobs) spin.SpinOnce(-1);
            if (phase == 1) s_Snapshot = null;
            var error = s_Error;
            return error == null || Failed(error);
        }

        /// <summary>Takes jobs of the current number until none is left; the number taken under.</summary>
        static long TakeRuns(RenderSnapshot snap)
        {
            while (true)
            {
                long ticket = Interlocked.Increment(ref s_Ticket);
                int job = (int)(ticket & 0xFFFFF) - 1, jobs = (int)((ticket >> 20) & 0xFFFFF);
                if (job >= jobs) return ticket >> 40;
                try
                {
                    if (s_Phase == 0) snap.ReadRun(job);
                    else snap.PlaceRun(job);
                }
                catch (Exception e) { Interlocked.CompareExchange(ref s_Error, e, null); }
                Interlocked.Increment(ref s_Finished);
            }
        }

        static bool Failed(Exception e)
        {
            s_PartsFailed = true;
            Log.Error("Reading the renderers on several threads failed; they are read on one from now on: {0}", e);
            return false;
        }

        static void Loop(object? state)
        {
            int k = (int)state!;
            while (true)
            {
                s_Go[k].Wait();
                s_Go[k].Reset();
                Volatile.Write(ref s_Awake[k * AwakeStride], 1);
                long freq = System.Diagnostics.Stopwatch.Frequency;
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                // After each part the worker watches for the next awake (the copies follow the reads within a
                // fraction of a millisecond), so it does not wait on the scheduler's wake-up (a few tenths of a
                // millisecond on a busy machine).
                long until = System.Diagnostics.Stopwatch.GetTimestamp() + freq / 1000;
                while (true)
                {
                    long ticket = Volatile.Read(ref s_Ticket);
                    if (JobsLeft(ticket) && Volatile.Read(ref s_Snapshot) is { } snap)
                    {
                        TakeRuns(snap);
                        // The copies are a build's last part: nothing more to watch for until the next frame's.
                        until = Volatile.Read(ref s_Phase) == 1 ? 0 : System.Diagnostics.Stopwatch.GetTimestamp() + freq / 4000;
                        continue;
                    }
                    if (System.Diagnostics.Stopwatch.GetTimestamp() >= until)
                    {
                        // A build published after the last look either finds this worker asleep and wakes it, or is seen here.
                        Interlocked.Exchange(ref s_Awake[k * AwakeStride], 0);
                        if (!JobsLeft(Volatile.Read(ref s_Ticket))) break;
                        Volatile.Write(ref s_Awake[k * AwakeStride], 1);
                        continue;
                    }
                    Thread.SpinWait(30);
                }
                Interlocked.Add(ref s_Allocated, GC.GetAllocatedBytesForCurrentThread() - bytes);
            }
        }

        static bool JobsLeft(long ticket) => (int)(ticket & 0xFFFFF) < (int)((ticket >> 20) & 0xFFFFF);

        /// <summary>Wakes each worker that is neither awake nor already told to wake.</summary>
        static void WakeSleeping()
        {
            for (int k = 0; k < WorkerCount; k++)
                if (Volatile.Read(ref s_Awake[k * AwakeStride]) == 0 && !s_Go[k].IsSet) s_Go[k].Set();
        }
    }
}
