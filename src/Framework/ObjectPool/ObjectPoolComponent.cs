/*
 * Reuses objects through named pools, each a stack of idle instances with optional hooks for
 * spawning, unspawning and release. Spawn takes the most recently returned object or makes a new
 * one, and Unspawn puts it back or lets it go when the pool is full. The component files its pools
 * under the item type's full name plus the pool name, so two types may share a name, and it
 * reaches pools of unlike types through IObjectPool.
 */
using Ashveil.Engine;

namespace Ashveil.Framework.ObjectPool;

/// <summary>A pool of reusable objects of one kind, created on demand.</summary>
public sealed class ObjectPool<T> : IObjectPool where T : class
{
    readonly Stack<T> m_Free = new();
    readonly Func<T> m_Create;
    readonly Action<T>? m_OnSpawn, m_OnUnspawn, m_OnRelease;

    public string Name { get; }
    public int Capacity { get; set; }
    public int FreeCount => m_Free.Count;

    public ObjectPool(string name, Func<T> create, int capacity, Action<T>? onSpawn = null, Action<T>? onUnspawn = null, Action<T>? onRelease = null)
    {
        Name = name; m_Create = create; Capacity = capacity;
        m_OnSpawn = onSpawn; m_OnUnspawn = onUnspawn; m_OnRelease = onRelease;
    }

    public T Spawn()
    {
        var item = m_Free.Count > 0 ? m_Free.Pop() : m_Create();
        m_OnSpawn?.Invoke(item);
        return item;
    }

    public void Unspawn(T item)
    {
        m_OnUnspawn?.Invoke(item);
        // A capacity of 0 or less means no limit. With a capacity of 2 and two idle objects, a
        // third gets the unspawn hook, then the release hook, and is not kept.
        if (Capacity > 0 && m_Free.Count >= Capacity) { m_OnRelease?.Invoke(item); return; }
        m_Free.Push(item);
    }

    public void ReleaseAllUnused()
    {
        while (m_Free.Count > 0) m_OnRelease?.Invoke(m_Free.Pop());
    }
}

/// <summary>What the pool component needs of a pool of any kind.</summary>
public interface IObjectPool
{
    void ReleaseAllUnused();
}

/// <summary>Named object pools.</summary>
public sealed class ObjectPoolComponent : GameFrameworkComponent
{
    readonly Dictionary<string, object> m_Pools = new(StringComparer.Ordinal);
    public int Count => m_Pools.Count;

    public ObjectPool<T> CreatePool<T>(string name, Func<T> create, int capacity = 0, Action<T>? onSpawn = null, Action<T>? onUnspawn = null, Action<T>? onRelease = null) where T : class
    {
        var key = typeof(T).FullName + "." + name;
        // An existing pool comes back as it stands; the capacity and delegates passed with this
        // call are ignored.
        if (m_Pools.TryGetValue(key, out var existing)) return (ObjectPool<T>)existing;
        var p = new ObjectPool<T>(name, create, capacity, onSpawn, onUnspawn, onRelease);
        m_Pools[key] = p;
        return p;
    }

    public ObjectPool<T>? GetPool<T>(string name) where T : class
        => m_Pools.TryGetValue(typeof(T).FullName + "." + name, out var p) ? (ObjectPool<T>)p : null;

    public bool HasPool<T>(string name) where T : class => m_Pools.ContainsKey(typeof(T).FullName + "." + name);

    /// <summary>Every pool lets go of its idle objects.</summary>
    public void ReleaseAllUnused()
    {
        foreach (var p in m_Pools.Values) ((IObjectPool)p).ReleaseAllUnused();
    }

    public bool DestroyPool<T>(string name) where T : class
    {
        var key = typeof(T).FullName + "." + name;
        if (!m_Pools.TryGetValue(key, out var p)) return false;
        ((ObjectPool<T>)p).ReleaseAllUnused();
        // Only idle objects were released above; objects still out with callers get no hook here.
        return m_Pools.Remove(key);
    }
}
