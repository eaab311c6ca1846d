namespace Ashveil.Engine.UI;

/// <summary>
/// A list of callbacks added and removed at run time. Invoking walks a snapshot, so a callback may add or remove
/// callbacks (its own included) safely; the snapshot is rebuilt only after a change.
/// </summary>
public class UIEvent
{
    readonly List<Action> m_Calls = new();
    Action[] m_Snapshot = Array.Empty<Action>();
    bool m_Dirty;

    public int listenerCount => m_Calls.Count;
    public void AddListener(Action call) { if (call is null) return; m_Calls.Add(call); m_Dirty = true; }
    public void RemoveListener(Action call) { if (m_Calls.Remove(call)) m_Dirty = true; }
    public void RemoveAllListeners() { m_Calls.Clear(); m_Dirty = true; }

    public void Invoke()
    {
        if (m_Dirty) { m_Snapshot = m_Calls.ToArray(); m_Dirty = false; }
        foreach (var c in m_Snapshot)
        {
            try { c(); }
            catch (Exception e) { Log.Error("UI callback threw: {0}", e); }
        }
    }
}

public class UIEvent<T>
{
    readonly List<Action<T>> m_Calls = new();
    Action<T>[] m_Snapshot = Array.Empty<Action<T>>();
    bool m_Dirty;

    public int listenerCount => m_Calls.Count;
    public void AddListener(Action<T> call) { if (call is null) return; m_Calls.Add(call); m_Dirty = true; }
    public void RemoveListener(Action<T> call) { if (m_Calls.Remove(call)) m_Dirty = true; }
    public void RemoveAllListeners() { m_Calls.Clear(); m_Dirty = true; }

    public void Invoke(T value)
    {
        if (m_Dirty) { m_Snapshot = m_Calls.ToArray(); m_Dirty = false; }
        foreach (var c in m_Snapshot)
        {
            try { c(value); }
            catch (Exception e) { Log.Error("UI callback threw: {0}", e); }
        }
    }
}
