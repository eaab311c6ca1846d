namespace Ashveil;

/// <summary>Base of anything kept in a <see cref="SafeDictionary{T}"/>.</summary>
public abstract class ISafeData
{
    public abstract void LogicUpdate(float dt);
}

/// <summary>
/// A table whose insertions and removals wait until the next <see cref="LogicUpdate"/>, so entries can add
/// and remove entries of the same table while it is being updated.
/// Removals are applied before insertions: a key removed and added again within one step ends up live with
/// the new item (look-ups find the old one until then); an add followed by a remove of the same key before the update never becomes live.
/// </summary>
public sealed class SafeDictionary<T> where T : ISafeData
{
    readonly Dictionary<int, T> m_Data;
    readonly Dictionary<int, T> m_Add;
    readonly HashSet<int> m_Remove;
    readonly List<KeyValuePair<int, T>> m_Pass;
    bool m_Updating;
    bool m_ResetDuringPass;
    // Nothing live and nothing waiting: the update returns before it reaches the tables, which for the
    // many roles whose timers and buffs are all idle is most of what a frame asks of them.
    bool m_Idle = true;
    readonly HashSet<int> m_RemovedDuringPass;

    public SafeDictionary() : this(0) { }

    /// <summary>Sized up front, for tables that fill and empty all fight long.</summary>
    public SafeDictionary(int capacity)
    {
        m_Data = new(capacity);
        m_Add = new(capacity);
        m_Remove = new(capacity);
        m_Pass = new(capacity);
        m_RemovedDuringPass = new(capacity);
    }

    /// <summary>The live entries, to read: changes go through <see cref="Add"/> and <see cref="Remove"/>.</summary>
    public Dictionary<int, T> Data => m_Data;

    public void Add(int key, T item)
    {
        // A second add of a pending key replaces it.
        m_Add[key] = item;
        m_Idle = false;
    }

    public void Remove(int key)
    {
        // A pending insertion of the key is cancelled; a live entry leaves at the next update.
        m_Add.Remove(key);
        if (m_Data.ContainsKey(key))
        {
            m_Remove.Add(key);
            if (m_Updating) m_RemovedDuringPass.Add(key);
        }
    }

    public void Reset()
    {
        m_Data.Clear();
        m_Add.Clear();
        m_Remove.Clear();
        m_RemovedDuringPass.Clear();
        m_Idle = true;
        if (m_Updating) m_ResetDuringPass = true;
    }

    /// <summary>The live item of the key, else the one waiting to go in under it.</summary>
    public T? Get(int key)
    {
        if (m_Data.TryGetValue(key, out var live)) return live;
        return m_Add.TryGetValue(key, out var pending) ? pending : null;
    }

    public bool TryGetValue(int key, out T item)
    {
        var v = Get(key);
        item = v!;
        return v != null;
    }

    public bool ContainsKey(int key) => m_Add.ContainsKey(key) || m_Data.ContainsKey(key);

    /// <summary>Nothing live and nothing waiting: an update would return at once.</summary>
    public bool IsIdle => m_Idle;

    /// <summary>Live entries plus waiting ones; a key both live and waiting counts twice until the update.</summary>
    public int Count => m_Data.Count + m_Add.Count;

    public void LogicUpdate(float dt)
    {
        if (m_Idle) return;
        if (m_Remove.Count > 0)
        {
            foreach (var k in m_Remove) m_Data.Remove(k);
            m_Remove.Clear();
        }
        if (m_Add.Count > 0)
        {
            foreach (var kv in m_Add) m_Data[kv.Key] = kv.Value;
            m_Add.Clear();
        }
        if (m_Data.Count == 0)
        {
            m_Idle = true;
            return;
        }

        // The live table does not change while it is walked (changes wait for the next update), so the walk
        // takes the entries as they stand; a reset from inside ends it, as one removed from inside skips it.
        m_Pass.Clear();
        foreach (var kv in m_Data) m_Pass.Add(kv);
        m_Updating = true;
        m_ResetDuringPass = false;
        if (m_RemovedDuringPass.Count > 0) m_RemovedDuringPass.Clear();
        try
        {
            for (int i = 0; i < m_Pass.Count && !m_ResetDuringPass; i++)
            {
                var kv = m_Pass[i];
                if (m_RemovedDuringPass.Count > 0 && m_RemovedDuringPass.Contains(kv.Key)) continue;
                kv.Value.LogicUpdate(dt);
            }
        }
        finally
        {
            m_Updating = false;
            m_ResetDuringPass = false;
            if (m_RemovedDuringPass.Count > 0) m_RemovedDuringPass.Clear();
            m_Pass.Clear();
        }
    }
}
