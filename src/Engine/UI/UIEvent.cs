namespace Ashveil.Engine.UI;

/// <summary>
/// A list of callbacks added and removed at run time. Invoking walks a snapshot, so a callback may add or remove
/// callbacks (its own included) safely; the snapshot is rebuilt only after a change, into the array it had when
/// no invocation is walking it (a listener added and removed over and over makes no new array).
/// </summary>
public class UIEvent
{
    readonly List<Action> m_Calls = new();
    Action[] m_Snapshot = Array.Empty<Action>();
    int m_SnapshotCount, m_Walking;
    bool m_Dirty;

    public int listenerCount => m_Calls.Count;
    public void AddListener(Action call) { if (call is null) return; m_Calls.Add(call); m_Dirty = true; }
    public void RemoveListener(Action call) { if (m_Calls.Remove(call)) m_Dirty = true; }
    public void RemoveAllListeners() { m_Calls.Clear(); m_Dirty = true; }

    public void Invoke()
    {
        if (m_Dirty) { m_SnapshotCount = Snapshots.Take(m_Calls, ref m_Snapshot, m_SnapshotCount, m_Walking > 0); m_Dirty = false; }
        var calls = m_Snapshot;
        int n = m_SnapshotCount;
        m_Walking++;
        try
        {
            for (int i = 0; i < n; i++)
            {
                try { calls[i](); }
                catch (Exception e) { Log.Error("UI callback threw: {0}", e); }
            }
        }
        finally { m_Walking--; }
    }
}

public class UIEvent<T>
{
    readonly List<Action<T>> m_Calls = new();
    Action<T>[] m_Snapshot = Array.Empty<Action<T>>();
    int m_SnapshotCount, m_Walking;
    bool m_Dirty;

    public int listenerCount => m_Calls.Count;
    public void AddListener(Action<T> call) { if (call is null) return; m_Calls.Add(call); m_Dirty = true; }
    public void RemoveListener(Action<T> call) { if (m_Calls.Remove(call)) m_Dirty = true; }
    public void RemoveAllListeners() { m_Calls.Clear(); m_Dirty = true; }

    public void Invoke(T value)
    {
        if (m_Dirty) { m_SnapshotCount = Snapshots.Take(m_Calls, ref m_Snapshot, m_SnapshotCount, m_Walking > 0); m_Dirty = false; }
        var calls = m_Snapshot;
        int n = m_SnapshotCount;
        m_Walking++;
        try
        {
            for (int i = 0; i < n; i++)
            {
                try { calls[i](value); }
                catch (Exception e) { Log.Error("UI callback threw: {0}", e); }
            }
        }
        finally { m_Walking--; }
    }
}

static class Snapshots
{
    /// <summary>
    /// Copies the callbacks into the snapshot array and returns how many it holds. The array is written over only
    /// when no invocation is walking it and it is big enough; otherwise a new one is made.
    /// </summary>
    public static int Take<TCall>(List<TCall> calls, ref TCall[] snapshot, int count, bool walking)
    {
        if (walking || snapshot.Length < calls.Count) snapshot = new TCall[Math.Max(calls.Count, snapshot.Length)];
        else if (count > calls.Count) Array.Clear(snapshot, calls.Count, count - calls.Count);
        calls.CopyTo(snapshot);
        return calls.Count;
    }
}
