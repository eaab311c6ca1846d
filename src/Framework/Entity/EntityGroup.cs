using Ashveil.Engine;

namespace Ashveil.Framework.Entity;

/// <summary>A named group of shown entities with a pool of hidden instances for reuse, by asset.</summary>
public sealed class EntityGroup
{
    readonly List<Entity> m_Entities = new();
    readonly Dictionary<string, Stack<Entity>> m_Free = new(StringComparer.Ordinal);
    // Instances that are never destroyed: neither by the capacity nor by a release of the unused.
    readonly HashSet<Entity> m_Locked = new();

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
        if (!m_Free.TryGetValue(assetName, out var stack)) return null;
        while (stack.Count > 0)
        {
            var e = stack.Pop();
            if (e) return e;
        }
        return null;
    }

    internal void SetLocked(Entity e, bool locked)
    {
        if (locked) m_Locked.Add(e);
        else m_Locked.Remove(e);
    }

    internal bool IsLocked(Entity e) => m_Locked.Contains(e);

    internal void Unspawn(Entity e)
    {
        if (!m_Free.TryGetValue(e.EntityAssetName, out var stack)) m_Free[e.EntityAssetName] = stack = new Stack<Entity>();
        if (InstanceCapacity > 0 && stack.Count >= InstanceCapacity && !m_Locked.Contains(e))
        {
            EngineObject.Destroy(e.gameObject);
            return;
        }
        stack.Push(e);
    }

    /// <summary>Destroys the idle instances kept for reuse, except locked ones.</summary>
    internal void ReleaseAllUnused()
    {
        List<Entity>? kept = null;
        foreach (var s in m_Free.Values)
        {
            while (s.Count > 0)
            {
                var e = s.Pop();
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
