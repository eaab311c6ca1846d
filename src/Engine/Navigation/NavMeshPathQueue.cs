using System.Diagnostics;
using System.Numerics;

namespace Ashveil.Engine;

/// <summary>Told when a path asked of <see cref="NavMeshPathQueue"/> has been computed.</summary>
public interface INavMeshPathRequester
{
    /// <summary>The path is ready (its status says how it ended); called on the main thread, in the frame it was computed.</summary>
    void OnPathComputed(NavMeshPath path);
}

/// <summary>
/// Paths asked for by many roles at once, computed oldest first within a time budget each frame, so a crowd
/// choosing new targets in one frame spreads its cost over the next few. At least <see cref="minPathsPerFrame"/>
/// are computed every frame whatever the budget, so a burst of n requests is served within
/// n / <see cref="minPathsPerFrame"/> frames on any machine. Requests live in a reused ring and results in the
/// caller's own path objects: asking and serving allocate nothing once warm.
/// </summary>
public static class NavMeshPathQueue
{
    struct Entry
    {
        public Vector3 From, To;
        public NavMeshPath? Path; // null once cancelled
        public INavMeshPathRequester? Requester;
    }

    static Entry[] s_Items = new Entry[64];
    static long s_Head, s_Tail; // sequence numbers: the oldest waiting, and the next to be given
    static bool s_Hooked, s_SystemAdded;
    const string SystemName = "NavMeshPathQueue";

    /// <summary>Time the queue may spend computing paths in one frame, in milliseconds.</summary>
    public static float budgetMilliseconds { get; set; } = 1f;

    /// <summary>Paths computed every frame even past the budget, so the queue always moves.</summary>
    public static int minPathsPerFrame
    {
        get => s_MinPerFrame;
        set => s_MinPerFrame = Math.Max(1, value);
    }
    static int s_MinPerFrame = 1;

    /// <summary>Requests waiting to be computed.</summary>
    public static int pendingCount { get; private set; }

    /// <summary>
    /// Asks for a path from <paramref name="from"/> to <paramref name="to"/>, computed into <paramref name="result"/>
    /// in this or a later frame; <paramref name="requester"/> is told when it is ready. Asking again for a path
    /// still waiting replaces its ends and keeps its place in the queue.
    /// </summary>
    public static bool Request(Vector3 from, Vector3 to, NavMeshPath result, INavMeshPathRequester? requester = null)
    {
        if (result == null) { Log.Error("A path request needs a path object to fill."); return false; }
        Hook();
        if (result.pending && result.m_QueueSeq >= s_Head && result.m_QueueSeq < s_Tail)
        {
            ref var r = ref s_Items[result.m_QueueSeq & (s_Items.Length - 1)];
            if (ReferenceEquals(r.Path, result)) { r.From = from; r.To = to; r.Requester = requester; return true; }
        }
        if (s_Tail - s_Head == s_Items.Length) Grow();
        long seq = s_Tail++;
        s_Items[seq & (s_Items.Length - 1)] = new Entry { From = from, To = to, Path = result, Requester = requester };
        result.m_QueueSeq = seq;
        result.pending = true;
        pendingCount++;
        return true;
    }

    /// <summary>Drops a waiting request for <paramref name="result"/>; false when none was waiting.</summary>
    public static bool Cancel(NavMeshPath result)
    {
        if (result == null || !result.pending) return false;
        result.pending = false;
        if (result.m_QueueSeq < s_Head || result.m_QueueSeq >= s_Tail) return false;
        ref var r = ref s_Items[result.m_QueueSeq & (s_Items.Length - 1)];
        if (!ReferenceEquals(r.Path, result)) return false;
        r.Path = null;
        r.Requester = null;
        pendingCount--;
        return true;
    }

    static void Grow()
    {
        var old = s_Items;
        var items = new Entry[old.Length * 2];
        for (long s = s_Head; s < s_Tail; s++) items[s & (items.Length - 1)] = old[s & (old.Length - 1)];
        s_Items = items;
    }

    static void Hook()
    {
        if (!s_Hooked)
        {
            s_Hooked = true;
            EngineLoop.Resetting += static () => Clear();
        }
        if (!s_SystemAdded)
        {
            s_SystemAdded = true;
            // Served after the behaviours' Update, so requests made there are answered in the same frame.
            EngineLoop.AddSystem(FramePhase.Update, -90, SystemName, Serve);
        }
    }

    static void Clear()
    {
        for (long s = s_Head; s < s_Tail; s++)
        {
            ref var r = ref s_Items[s & (s_Items.Length - 1)];
            if (r.Path != null) r.Path.pending = false;
            r = default;
        }
        s_Head = s_Tail = 0;
        pendingCount = 0;
    }

    /// <summary>Computes waiting paths, oldest first, until the frame's budget is spent.</summary>
    internal static void Serve()
    {
        if (s_Head == s_Tail) return;
        long start = Stopwatch.GetTimestamp();
        long budget = (long)(Math.Max(0f, budgetMilliseconds) * (Stopwatch.Frequency / 1000.0));
        int served = 0;
        while (s_Head < s_Tail)
        {
            if (served >= s_MinPerFrame && Stopwatch.GetTimestamp() - start >= budget) break;
            ref var slot = ref s_Items[s_Head & (s_Items.Length - 1)];
            var r = slot;
            slot = default;
            s_Head++;
            if (r.Path == null) continue; // cancelled
            pendingCount--;
            r.Path.pending = false;
            NavMesh.CalculatePath(r.From, r.To, r.Path);
            served++;
            if (r.Requester == null) continue;
            try { r.Requester.OnPathComputed(r.Path); }
            catch (Exception e) { Log.Error("A path requester failed on its path: {0}", e); }
        }
        if (s_Head == s_Tail) s_Head = s_Tail = 0;
    }
}
