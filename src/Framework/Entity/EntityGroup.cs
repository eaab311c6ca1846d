using Ashveil.Engine;

namespace Ashveil.Framework.Entity;

/// <summary>A named group of shown entities with a pool of hidden instances for reuse, by asset.</summary>
public sealed class EntityGroup
{
    readonly List<Entity> m_Entities = new();
    // Hidden instances by asset, the longest idle first: a fight's effects and bodies come and go in waves, so an
    // instance hidden past the capacity is kept for the next wave and let go only once it has stayed idle for the
    // expire time, checked at each auto-release interval (destroying it at once would build it again at the next peak).
    readonly Dictionary<string, List<Entity>> m_Free = new(StringComparer.Ordinal);
    float m_LastRelease = float.NaN;
    // Instances that are never destroyed: neither by the capacity nor by a release of the unused.
    readonly HashSet<Entity> m_Locked = new();
    // Copies built ahead for a level (what its fight can show): that many idle instances of an asset outlive the
    // expiry, so the stock is still there when the fight comes back to it.
    readonly Dictionary<string, int> m_Floor = new(StringComparer.Ordinal);

    public string Name { get; }
    public Transform Root { get; }
    public float InstanceAutoReleaseInterval { get; set; }
    public int InstanceCapacity { get; set; }
    public float InstanceExpireTime { get; set; }
    public int InstancePriority { get; set; }

    internal EntityGroup(string name, Transform root, float autoRelease, int capacity, float expire, int priority)
    {
        Name = name;
        Root = root;
        InstanceAutoReleaseInterval = autoRelease;
        InstanceCapacity = capacity;
        InstanceExpireTime = expire;
        InstancePriority = priority;
    }

    public int EntityCount => m_Entities.Count;

    public bool HasEntity(int id)
    {
        foreach (var e in m_Entities) if (e.Id == id) return true;
        return false;
    }

    public bool HasEntity(string assetName)
    {
        foreach (var e in m_Entities) if (e.EntityAssetName == assetName) return true;
        return false;
    }

    public Entity? GetEntity(int id)
    {
        foreach (var e in m_Entities) if (e.Id == id) return e;
        return null;
    }

    /// <summary>A copy of the shown entities: safe to enumerate while hiding them.</summary>
    public Entity[] GetAllEntities() => m_Entities.ToArray();

    public void GetAllEntities(List<Entity> results)
    {
        results.Clear();
        results.AddRange(m_Entities);
    }

    internal void Add(Entity e) => m_Entities.Add(e);
    internal void Remove(Entity e) => m_Entities.Remove(e);
    internal List<Entity> Live => m_Entities;

    internal Entity? Spawn(string assetName)
    {
        if (!m_Free.TryGetValue(assetName, out var free)) return null;
        while (free.Count > 0)
        {
            var e = free[^1];
            free.RemoveAt(free.Count - 1);
            if (e) return e;
        }
        return null;
    }

    /// <summary>Shown and idle instances of an asset in this group.</summary>
    internal int CountOf(string assetName)
    {
        int n = m_Free.TryGetValue(assetName, out var free) ? free.Count : 0;
        for (int i = 0; i < m_Entities.Count; i++) if (m_Entities[i].EntityAssetName == assetName) n++;
        return n;
    }

    internal void RaiseFloor(string assetName, int count)
    {
        if (m_Floor.GetValueOrDefault(assetName) < count) m_Floor[assetName] = count;
    }

    internal void SetLocked(Entity e, bool locked)
    {
        if (locked) m_Locked.Add(e);
        else m_Locked.Remove(e);
    }

    internal bool IsLocked(Entity e) => m_Locked.Contains(e);

    internal void Unspawn(Entity e)
    {
        if (!m_Free.TryGetValue(e.EntityAssetName, out var free)) m_Free[e.EntityAssetName] = free = new List<Entity>();
        e.HiddenAt = Time.unscaledTime;
        free.Add(e);
    }

    /// <summary>
    /// Every auto-release interval, each asset's idle instances past the capacity that have been hidden for the
    /// expire time or longer are destroyed, the longest idle first; locked ones are kept.
    /// </summary>
    internal void ReleaseExpired(float now)
    {
        if (float.IsNaN(m_LastRelease)) m_LastRelease = now;
        // A capacity of 0 or less keeps every hidden instance.
        if (InstanceCapacity <= 0 || now - m_LastRelease < InstanceAutoReleaseInterval) return;
        m_LastRelease = now;
        foreach (var (asset, free) in m_Free)
        {
            int over = free.Count - Math.Max(InstanceCapacity, m_Floor.GetValueOrDefault(asset));
            int kept = 0;
            for (int i = 0; i < free.Count; i++)
            {
                var e = free[i];
                if (!e) { over--; continue; }
                if (over > 0 && now - e.HiddenAt >= InstanceExpireTime && !m_Locked.Contains(e))
                {
                    over--;
                    EngineObject.Destroy(e.gameObject);
                    continue;
                }
                free[kept++] = e;
            }
            free.RemoveRange(kept, free.Count - kept);
        }
    }

    /// <summary>Destroys the idle instances kept for reuse, except locked ones.</summary>
    internal void ReleaseAllUnused()
    {
        m_Floor.Clear();
        List<Entity>? kept = null;
        foreach (var s in m_Free.Values)
        {
            while (s.Count > 0)
            {
                var e = s[^1];
                s.RemoveAt(s.Count - 1);
                if (!e) continue;
                if (m_Locked.Contains(e)) (kept ??= new()).Add(e);
                else
                {
                    m_Locked.Remove(e);
                    EngineObject.Destroy(e.gameObject);
                }
            }
        }
        if (kept != null) foreach (var e in kept) Unspawn(e);
    }
}
