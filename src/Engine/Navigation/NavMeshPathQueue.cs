using System.Diagnostics;
using System.Numerics;

namespace Ashveil.Engine.Navigation;

/// <summary>Told when a path asked of <see cref="NavMeshPathQueue"/> has been computed.</summary>
public interface INavMeshPathRequester
{
    /// <summary>The path is ready (its status says how it ended); called on the main thread, in the frame it was computed.</summary>
    void OnPathComputed(NavMeshPath path);
}

/// <summary>
/// Paths asked for by many roles at once, computed oldest first within a time budget each frame, so a crowd
/// choosing new targets in one frame spreads its cost over the next few. A long search is carried on in the
/// next frame rather than overrunning the budget; every frame makes some headway whatever the budget, and
/// <see cref="minPathsPerFrame"/> can promise a number of finished paths a frame (a burst of n is then served
/// within n / <see cref="minPathsPerFrame"/> frames on any machine). Requests live in a reused ring and results
/// in the caller's own path objects: asking and serving allocate nothing once warm. Main thread only.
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

    // The request being searched, taken off the ring; its search may run over several frames.
    static Entry s_Active;
    static bool s_HasActive, s_RestartActive;
    static NavMesh.SearchPlan s_Plan;

    /// <summary>Cells a search expands between looks at the clock (a few tens of microseconds).</summary>
    const int SliceSteps = 128;

    /// <summary>Time the queue may spend computing paths in one frame, in milliseconds.</summary>
    public static float budgetMilliseconds { get; set; } = 1f;

    /// <summary>Paths finished every frame even past the budget (none by default: the budget alone decides).</summary>
    public static int minPathsPerFrame
    {
        get => s_MinPerFrame;
        set => s_MinPerFrame = Math.Max(0, value);
    }
    static int s_MinPerFrame;

    /// <summary>Requests not yet answered, the one being searched included.</summary>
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
        if (result.pending && s_HasActive && ReferenceEquals(s_Active.Path, result))
        {
            s_Active.From = from; s_Active.To = to; s_Active.Requester = requester;
            s_RestartActive = true;
            return true;
        }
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
        if (s_HasActive && ReferenceEquals(s_Active.Path, result))
        {
            NavSearch.Queued.Abandon();
            s_HasActive = false;
            s_Active = default;
            pendingCount--;
            return true;
        }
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
        if (s_HasActive)
        {
            NavSearch.Queued.Abandon();
            if (s_Active.Path != null) s_Active.Path.pending = false;
            s_Active = default;
            s_HasActive = false;
        }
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
        if (!s_HasActive && s_Head == s_Tail) return;
        long start = Stopwatch.GetTimestamp();
        long budget = (long)(Math.Max(0f, budgetMilliseconds) * (Stopwatch.Frequency / 1000.0));
        int served = 0;
        while (true)
        {
            if (!s_HasActive && !TakeNext()) break;
            if (StepActive()) served++;
            if (served >= s_MinPerFrame && Stopwatch.GetTimestamp() - start >= budget) break;
        }
        if (s_Head == s_Tail) s_Head = s_Tail = 0;
    }

    /// <summary>Takes the oldest waiting request off the ring and starts its search.</summary>
    static bool TakeNext()
    {
        while (s_Head < s_Tail)
        {
            ref var slot = ref s_Items[s_Head & (s_Items.Length - 1)];
            var r = slot;
            slot = default;
            s_Head++;
            if (r.Path == null) continue; // cancelled
            s_Active = r;
            s_HasActive = true;
            s_RestartActive = true;
            return true;
        }
        return false;
    }

    /// <summary>Runs a slice of the active search; true when it ended and its path was handed over.</summary>
    static bool StepActive()
    {
        var search = NavSearch.Queued;
        // A fresh request, new ends asked for, or the data rebuilt under it: plan the search again.
        if (s_RestartActive || search.grid == null || !NavMesh.IsCurrent(search.grid))
        {
            s_RestartActive = false;
            if (!NavMesh.PrepareSearch(s_Active.From, s_Active.To, out s_Plan))
            {
                search.Abandon();
                s_Active.Path!.ClearCorners();
                Deliver();
                return true;
            }
            search.Begin(s_Plan.Grid, s_Plan.Start, s_Plan.Goal, s_Plan.GoalOnMesh, NavMesh.MaxSearchNodes);
        }
        if (!search.Step(SliceSteps)) return false;
        NavMesh.FinishSearch(search, s_Plan, s_Active.Path!);
        Deliver();
        return true;
    }

    static void Deliver()
    {
        var r = s_Active;
        s_Active = default;
        s_HasActive = false;
        pendingCount--;
        r.Path!.pending = false;
        if (r.Requester == null) return;
        try { r.Requester.OnPathComputed(r.Path); }
        catch (Exception e) { Log.Error("A path requester failed on its path: {0}", e); }
    }
}
