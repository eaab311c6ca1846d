namespace Ashveil.Engine.UI;

/// <summary>
/// A list of callbacks added and removed at run time. Invoking walks a snapshot, so a callback may add or remove
/// callbacks (its own included) safely; the snapshot is rebuilt only after a change, into the array it had when
/// no invocation is walking it (a listener added and removed over and over makes no new array).
/// </summary>
public class UIEvent
{
    CallList<Action> m_Calls = new();

    public int listenerCount => m_Calls.Count;
    public void AddListener(Action call) => m_Calls.Add(call);
    public void RemoveListener(Action call) => m_Calls.Remove(call);
    public void RemoveAllListeners() => m_Calls.Clear();

    public void Invoke()
    {
        var calls = m_Calls.Begin(out int n);
        try
        {
            for (int i = 0; i < n; i++)
            {
                try { calls[i](); }
                catch (Exception e) { Log.Error("UI callback threw: {0}", e); }
            }
        }
        finally { m_Calls.End(); }
    }
}

public class UIEvent<T>
{
    CallList<Action<T>> m_Calls = new();

    public int listenerCount => m_Calls.Count;
    public void AddListener(Action<T> call) => m_Calls.Add(call);
    public void RemoveListener(Action<T> call) => m_Calls.Remove(call);
    public void RemoveAllListeners() => m_Calls.Clear();

    public void Invoke(T value)
    {
        var calls = m_Calls.Begin(out int n);
        try
        {
            for (int i = 0; i < n; i++)
            {
                try { calls[i](value); }
                catch (Exception e) { Log.Error("UI callback threw: {0}", e); }
            }
        }
        finally { m_Calls.End(); }
    }
}

/// <summary>The callbacks of an event and the snapshot its invocations walk.</summary>
struct CallList<TCall> where TCall : Delegate
{
    readonly List<TCall> m_Calls;
    TCall[] m_Snapshot;
    int m_SnapshotCount, m_Walking;
    bool m_Dirty;

    public CallList()
    {
        m_Calls = new List<TCall>();
        m_Snapshot = Array.Empty<TCall>();
    }

    public readonly int Count => m_Calls.Count;
    public void Add(TCall call) { if (call is null) return; m_Calls.Add(call); m_Dirty = true; }
    public void Remove(TCall call) { if (m_Calls.Remove(call)) m_Dirty = true; }
    public void Clear() { m_Calls.Clear(); m_Dirty = true; }

    /// <summary>
    /// The snapshot to walk and how many it holds; <see cref="End"/> when the walk is over. The array is written
    /// over only when no invocation is walking it and it is big enough; otherwise a new one is made.
    /// </summary>
    public TCall[] Begin(out int count)
    {
        if (m_Dirty)
        {
            if (m_Walking > 0 || m_Snapshot.Length < m_Calls.Count) m_Snapshot = new TCall[Math.Max(m_Calls.Count, m_Snapshot.Length)];
            else if (m_SnapshotCount > m_Calls.Count) Array.Clear(m_Snapshot, m_Calls.Count, m_SnapshotCount - m_Calls.Count);
            m_Calls.CopyTo(m_Snapshot);
            m_SnapshotCount = m_Calls.Count;
            m_Dirty = false;
        }
        m_Walking++;
        count = m_SnapshotCount;
        return m_Snapshot;
    }

    public void End() => m_Walking--;
}
