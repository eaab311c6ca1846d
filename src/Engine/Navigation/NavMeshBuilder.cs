namespace Ashveil.Engine.Navigation;

/// <summary>
/// Builds navigation data from boxes inside a build box, at once or on a worker thread. An asynchronous build
/// hands its result over on the main thread, in a later frame, and only then raises <see cref="NavMeshBuildOperation.completed"/>.
/// </summary>
public static class NavMeshBuilder
{
    static readonly List<NavMeshBuildOperation> s_Running = new();
    static bool s_Hooked;
    const string SystemName = "NavMeshBuilds";

    public static NavMeshData BuildNavMeshData(NavMeshBuildSettings settings, IReadOnlyList<NavMeshBuildSource> sources, Bounds bounds)
    {
        var data = new NavMeshData();
        UpdateNavMeshData(data, settings, sources, bounds);
        return data;
    }

    /// <summary>Rebuilds <paramref name="data"/> now. Returns false (data unchanged) when the build failed.</summary>
    public static bool UpdateNavMeshData(NavMeshData data, NavMeshBuildSettings settings, IReadOnlyList<NavMeshBuildSource> sources, Bounds bounds)
    {
        if (data == null || sources == null) { Log.Error("Navigation build needs data and a source list."); return false; }
        try
        {
            data.Grid = NavGrid.Build(settings, sources, bounds);
            return true;
        }
        catch (Exception e)
        {
            Log.Error("Navigation build failed: {0}", e);
            return false;
        }
    }

    /// <summary>
    /// Builds the sources as every build does and again the plain way (every point of every cell tested, on one
    /// thread), and describes the first cell where the two differ; null when they are the same. For checking the
    /// builder's short cuts against real levels.
    /// </summary>
    public static string? CompareWithPlainBuild(NavMeshBuildSettings settings, IReadOnlyList<NavMeshBuildSource> sources, Bounds bounds)
    {
        var fast = NavGrid.Build(settings, sources, bounds, NavGrid.BuildOptions.Fast);
        var plain = NavGrid.Build(settings, sources, bounds, NavGrid.BuildOptions.Plain);
        return fast.FirstDifference(plain);
    }

    /// <summary>
    /// Starts a rebuild on a worker thread. The sources are copied now, so the caller may reuse its list.
    /// The data keeps its old contents (and stays queryable) until the operation completes.
    /// </summary>
    public static NavMeshBuildOperation UpdateNavMeshDataAsync(NavMeshData data, NavMeshBuildSettings settings, IReadOnlyList<NavMeshBuildSource> sources, Bounds bounds)
    {
        Hook();
        var copy = sources == null ? Array.Empty<NavMeshBuildSource>() : sources.ToArray();
        var op = new NavMeshBuildOperation(data, Time.frameCount);
        if (data == null) { Log.Error("Navigation build needs data."); op.Fail(); }
        else op.Start(Task.Run(() => NavGrid.Build(settings, copy, bounds)));
        s_Running.Add(op);
        return op;
    }

    /// <summary>Number of asynchronous builds not yet handed over.</summary>
    public static int runningCount => s_Running.Count;

    static void Hook()
    {
        if (!s_Hooked)
        {
            s_Hooked = true;
            EngineLoop.Resetting += static () => s_Running.Clear();
        }
        if (!EngineLoop.HasSystem(SystemName)) EngineLoop.AddSystem(FramePhase.Update, -100, SystemName, Deliver);
    }

    static void Deliver()
    {
        for (int i = 0; i < s_Running.Count; i++)
        {
            var op = s_Running[i];
            if (!op.ReadyToDeliver()) continue;
            s_Running.RemoveAt(i--);
            op.Deliver();
        }
    }
}

/// <summary>A running asynchronous navigation build.</summary>
public sealed class NavMeshBuildOperation
{
    readonly NavMeshData? m_Data;
    readonly int m_StartFrame;
    Task<NavGrid>? m_Task;
    Action<NavMeshBuildOperation>? m_Completed;

    internal NavMeshBuildOperation(NavMeshData? data, int startFrame) { m_Data = data; m_StartFrame = startFrame; }

    internal void Start(Task<NavGrid> task) => m_Task = task;
    internal void Fail() { }

    /// <summary>True once the result has been handed over on the main thread.</summary>
    public bool isDone { get; private set; }

    /// <summary>False when the build threw; the data then keeps its old contents.</summary>
    public bool succeeded { get; private set; }

    public float progress => isDone ? 1f : 0f;

    public NavMeshData? data => m_Data;

    /// <summary>Raised once on the main thread when the build is handed over; a handler added afterwards runs at once.</summary>
    public event Action<NavMeshBuildOperation> completed
    {
        add { if (isDone) value(this); else m_Completed += value; }
        remove => m_Completed -= value;
    }

    /// <summary>Blocks until the worker has finished (the hand-over still waits for the next frame).</summary>
    public void WaitForBuild()
    {
        try { m_Task?.Wait(); } catch (AggregateException) { }
    }

    internal bool ReadyToDeliver() => Time.frameCount > m_StartFrame && (m_Task == null || m_Task.IsCompleted);

    internal void Deliver()
    {
        if (m_Task != null && m_Data != null)
        {
            if (m_Task.Status == TaskStatus.RanToCompletion)
            {
                m_Data.Grid = m_Task.Result;
                succeeded = true;
            }
            else Log.Error("Navigation build failed: {0}", m_Task.Exception?.GetBaseException());
        }
        isDone = true;
        var cb = m_Completed;
        m_Completed = null;
        if (cb == null) return;
        try { cb(this); }
        catch (Exception e) { Log.Error("Navigation build callback threw: {0}", e); }
    }
}
