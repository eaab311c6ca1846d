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
    /// <summary>Off: the renderers are read on the calling thread alone (for side-by-side measurements; a failure in a run turns it off).</summary>
    internal static bool s_Parallel = true;
    /// <summary>Fewer live renderers than this are read on the calling thread alone: waking the workers would cost more.</summary>
    internal static int s_ParallelFrom = 512;
    const int WorkerCount = 3;
    const int RunCount = 24;
    /// <summary>A parent with this many children or more heads groups: each child's subtree is worked out under a lock of its own.</summary>
    const int WideParent = 8;

    readonly MeshDraw[][] m_RunDraws = NewRuns<MeshDraw>();
    readonly int[] m_RunCounts = new int[RunCount], m_RunFills = new int[RunCount];
    // The effects of each run, by index in the live list.
    readonly int[][] m_RunEffects = NewRuns<int>();
    readonly int[] m_RunEffectCounts = new int[RunCount];
    static readonly object s_MeshLookup = new();

    static T[][] NewRuns<T>()
    {
        var runs = new T[RunCount][];
        for (int i = 0; i < RunCount; i++) runs[i] = new T[16];
        return runs;
    }

    /// <summary>Bytes the snapshot's workers allocated so far: steady frames add none.</summary>
    internal static long AllocatedOnWorkers => Workers.Allocated;

    bool CollectRenderersInParts()
    {
        if (!Transform.PosesReadableInParts) return false;
        Transform.BeforeReadsInParts();
        if (!Workers.Run(this))
        {
            for (int r = 0; r < RunCount; r++) { Array.Clear(m_RunDraws[r]); m_RunFills[r] = 0; }
            return false;
        }
        int total = 0;
        for (int r = 0; r < RunCount; r++) total += m_RunCounts[r];
        if (m_Meshes.Length < total)
        {
            int size = m_Meshes.Length;
            while (size < total) size *= 2;
            Array.Resize(ref m_Meshes, size);
        }
        int at = 0;
        for (int r = 0; r < RunCount; r++)
        {
            int n = m_RunCounts[r];
            var run = m_RunDraws[r];
            for (int k = 0; k < n; k++, at++) m_Meshes[at] = run[k] with { Order = at };
            // A run keeps its draws until it is overwritten next frame; what it held beyond them goes now.
            if (m_RunFills[r] > n) Array.Clear(run, n, m_RunFills[r] - n);
            m_RunFills[r] = n;
        }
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

    void ReadRun(int run)
    {
        var list = Renderer.s_Live;
        var all = CollectionsMarshal.AsSpan(list);
        int n = all.Length, lo = (int)((long)n * run / RunCount), hi = (int)((long)n * (run + 1) / RunCount);
        var draws = m_RunDraws[run];
        var effects = m_RunEffects[run];
        int count = 0, effectCount = 0;
        bool ahead = PrefetchDraws && Sse.IsSupported;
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
        var group = t.PoseGroup(WideParent, out var above);
        if (above is not null && !above.PoseFreshNow) Freshen(above);
        group.LockPose();
        try { return t.localToWorldMatrix; }
        finally { group.UnlockPose(); }
    }

    /// <summary>Works out a pose many groups hang from, under its own group's lock (what it hangs from first).</summary>
    static void Freshen(Transform t)
    {
        var group = t.PoseGroup(WideParent, out var above);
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
        static int s_Finished, s_Build;
        static Exception? s_Error;
        static long s_Allocated;

        public static long Allocated => Interlocked.Read(ref s_Allocated);

        public static bool Run(RenderSnapshot snap)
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
            s_Error = null;
            Volatile.Write(ref s_Finished, 0);
            s_Build = (s_Build + 1) & 0xFFFFF;
            Interlocked.Exchange(ref s_Ticket, ((long)s_Build << 40) | ((long)RunCount << 20));
            for (int k = 0; k < WorkerCount; k++) s_Go[k].Set();
            TakeRuns(snap);
            // The runs others took are under way: waited for awake (a fraction of a millisecond).
            var spin = new SpinWait();
            while (Volatile.Read(ref s_Finished) < RunCount) spin.SpinOnce(-1);
            s_Snapshot = null;
            var error = s_Error;
            return error == null || Failed(error);
        }

        static void TakeRuns(RenderSnapshot snap)
        {
            while (true)
            {
                long ticket = Interlocked.Increment(ref s_Ticket);
                int run = (int)(ticket & 0xFFFFF) - 1, runs = (int)((ticket >> 20) & 0xFFFFF);
                if (run >= runs) return;
                try { snap.ReadRun(run); }
                catch (Exception e) { Interlocked.CompareExchange(ref s_Error, e, null); }
                Interlocked.Increment(ref s_Finished);
            }
        }

        static bool Failed(Exception e)
        {
            s_Parallel = false;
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
                var snap = Volatile.Read(ref s_Snapshot);
                if (snap == null) continue;
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                TakeRuns(snap);
                Interlocked.Add(ref s_Allocated, GC.GetAllocatedBytesForCurrentThread() - bytes);
            }
        }
    }
}
