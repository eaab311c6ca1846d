namespace Ashveil.Engine.Scene;

/// <summary>Marks a private field as part of an object's saved state (asset documents, Instantiate copies).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }

/// <summary>
/// Base of everything in the scene graph. A destroyed object compares equal to null, so game code can
/// test a remembered reference with <c>== null</c> after its target is gone.
/// </summary>
public abstract class EngineObject
{
    static int s_NextId;
    readonly int m_InstanceId = Interlocked.Increment(ref s_NextId);
    string m_Name = string.Empty;

    public virtual string name { get => m_Name; set => m_Name = value ?? string.Empty; }

    /// <summary>True once destroyed (immediately or at the end of the frame it was queued in).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Queued for destruction at the end of this frame.</summary>
    internal bool PendingDestroy { get; set; }

    public int GetInstanceID() => m_InstanceId;

    public override string ToString() => $"{name} ({GetType().Name})";

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.IsDestroyed;
        bool bNull = b is null || b.IsDestroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && !o.IsDestroyed;

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && IsDestroyed;
    public override int GetHashCode() => m_InstanceId;

    /// <summary>Destroys at the end of the frame, or after <paramref name="delay"/> seconds of scaled time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (obj is Transform) { Log.Error("Cannot destroy a Transform; destroy its GameObject '{0}'.", obj.name); return; }
        BehaviourLifecycle.QueueDestroy(obj, delay);
    }

    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (obj is Transform) { Log.Error("Cannot destroy a Transform; destroy its GameObject '{0}'.", obj.name); return; }
        BehaviourLifecycle.DestroyNow(obj);
    }

    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go == null) return;
        go.transform.root.gameObject.MoveToScene(SceneManager.DontDestroyScene);
    }

    public static T Instantiate<T>(T original) where T : EngineObject => Cloner.Instantiate(original, null, false);
    public static T Instantiate<T>(T original, Transform? parent) where T : EngineObject => Cloner.Instantiate(original, parent, false);
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays) where T : EngineObject => Cloner.Instantiate(original, parent, worldPositionStays);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : EngineObject
        => Cloner.Instantiate(original, parent, false, position, rotation);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : Component
    {
        for (int s = 0; s < SceneManager.LookupCount; s++)
        {
            var roots = SceneManager.LookupScene(s).RootList;
            for (int i = 0; i < roots.Count; i++)
            {
                var c = roots[i].GetComponentInChildren<T>(includeInactive);
                if (c != null) return c;
            }
        }
        return null;
    }

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : Component
    {
        var list = new List<T>();
        for (int s = 0; s < SceneManager.LookupCount; s++)
        {
            var roots = SceneManager.LookupScene(s).RootList;
            for (int i = 0; i < roots.Count; i++) roots[i].CollectInChildren(includeInactive, list);
        }
        return list;
    }
}
