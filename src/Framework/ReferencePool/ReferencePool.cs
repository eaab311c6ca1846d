namespace Ashveil.Framework.ReferencePool;

/// <summary>A pooled record: <see cref="Clear"/> resets it before it goes back to the pool.</summary>
public interface IReference
{
    void Clear();
}

/// <summary>
/// Pools of reusable records by type. Records are cleared on release; a record released twice is refused
/// so two owners never share one instance.
/// </summary>
public static class ReferencePool
{
    sealed class Pool
    {
        public readonly Stack<IReference> Free = new();
        public readonly HashSet<IReference> FreeSet = new(ReferenceEqualityComparer.Instance);
        public int Using, Acquired, Released, Added;
    }

    static readonly Dictionary<Type, Pool> s_Pools = new();

    /// <summary>When true, a double release is detected (costs a set lookup per release).</summary>
    public static bool EnableStrictCheck { get; set; } = true;

    public static T Acquire<T>() where T : class, IReference, new()
    {
        var pool = GetPool(typeof(T));
        lock (pool)
        {
            pool.Using++;
            pool.Acquired++;
            if (pool.Free.Count > 0)
            {
                var r = pool.Free.Pop();
                pool.FreeSet.Remove(r);
                return (T)r;
            }
            pool.Added++;
        }
        return new T();
    }

    /// <summary>
    /// Makes <paramref name="count"/> more free records of the type now: an owner built before a fight adds the
    /// records its own peak can hold out at once, so that peak takes them from the pool.
    /// </summary>
    public static void Add<T>(int count) where T : class, IReference, new()
    {
        if (count <= 0) return;
        var pool = GetPool(typeof(T));
        lock (pool)
        {
            pool.Free.EnsureCapacity(pool.Free.Count + count);
            for (int i = 0; i < count; i++)
            {
                var r = new T();
                pool.Free.Push(r);
                if (EnableStrictCheck) pool.FreeSet.Add(r);
                pool.Added++;
            }
        }
    }

    public static IReference Acquire(Type type)
    {
        if (!typeof(IReference).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type} is not a concrete reference type.");
        var pool = GetPool(type);
        lock (pool)
        {
            pool.Using++;
            pool.Acquired++;
            if (pool.Free.Count > 0)
            {
                var r = pool.Free.Pop();
                pool.FreeSet.Remove(r);
                return r;
            }
            pool.Added++;
        }
        return (IReference)Activator.CreateInstance(type)!;
    }

    public static void Release(IReference? reference)
    {
        if (reference == null) return;
        var pool = GetPool(reference.GetType());
        lock (pool)
        {
            if (EnableStrictCheck && pool.FreeSet.Contains(reference))
            {
                Ashveil.Engine.Core.Log.Error("The reference {0} has been released already.", reference.GetType().Name);
                return;
            }
            reference.Clear();
            pool.Free.Push(reference);
            if (EnableStrictCheck) pool.FreeSet.Add(reference);
            pool.Released++;
            pool.Using--;
        }
    }

    public static int GetUsingCount(Type t) { var p = GetPool(t); lock (p) return p.Using; }
    public static int GetUnusedCount(Type t) { var p = GetPool(t); lock (p) return p.Free.Count; }

    public static void ClearAll()
    {
        lock (s_Pools) s_Pools.Clear();
    }

    static Pool GetPool(Type t)
    {
        lock (s_Pools)
        {
            if (!s_Pools.TryGetValue(t, out var p)) s_Pools[t] = p = new Pool();
            return p;
        }
    }
}
