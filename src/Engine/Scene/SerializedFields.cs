/*
 * Decides which fields of a type count as saved, and copies game objects with their components on
 * the strength of that list. A copy is made in two passes: first the whole tree of objects and
 * empty components is built while a map records source to copy, then field values are copied with
 * references looked up in that map. Placing, parenting and waking come last, in that order. What
 * reflection finds out about types is kept in static dictionaries filled on first use under locks,
 * while the map belongs to a single copy.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Ashveil.Engine.Scene;

/// <summary>
/// The saved fields of a type: public instance fields that are not [NonSerialized] or readonly, and
/// private ones marked [SerializeField]. Found once per type; asset documents and Instantiate share it.
/// </summary>
public static class SerializedFields
{
    static readonly Dictionary<Type, FieldInfo[]> s_Cache = new();
    /// <summary>
    /// Guarded by the lock on s_Cache as well, so both dictionaries are used under one lock.
    /// </summary>
    static readonly Dictionary<Type, Dictionary<string, FieldInfo>> s_ByName = new();

    public static FieldInfo[] Of(Type type)
    {
        lock (s_Cache)
        {
            if (s_Cache.TryGetValue(type, out var f)) return f;
            var list = new List<FieldInfo>();
            // Walks from the type up to the engine bases, one level at a time, because reflection
            // on a derived type does not return the private fields of its bases. The most derived
            // fields therefore come first in the array.
            for (var t = type; t != null && t != typeof(object) && t != typeof(EngineObject) && t != typeof(Component); t = t.BaseType)
            {
                foreach (var fi in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (fi.IsInitOnly || fi.IsLiteral || fi.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                    if (fi.Name.Contains('<')) continue; // compiler-generated backing fields
                    if (fi.IsPublic || fi.IsDefined(typeof(SerializeFieldAttribute), true)) list.Add(fi);
                }
            }
            f = list.ToArray();
            s_Cache[type] = f;
            return f;
        }
    }

    public static FieldInfo? Find(Type type, string name)
    {
        // Of takes the same lock again below, which works because a lock can be re-entered by the
        // thread holding it.
        lock (s_Cache)
        {
            if (!s_ByName.TryGetValue(type, out var map))
            {
                map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
                // The first field of a name wins, and Of lists derived types first: if a class and
                // its base both declare "speed", the lookup gives the derived one.
                foreach (var f in Of(type)) map.TryAdd(f.Name, f);
                s_ByName[type] = map;
            }
            return map.TryGetValue(name, out var fi) ? fi : null;
        }
    }
}

/// <summary>Copies objects and hierarchies for Instantiate, remapping references inside the copied hierarchy.</summary>
internal static class Cloner
{
    /// <summary>
    /// How CloneValue treats a type. Plain and Shared values are both handed over as they are, but
    /// only an array of Plain elements may be copied in one go.
    /// </summary>
    enum Kind { Plain, Object, Array, List, SerializableClass, SerializableStruct, Shared }

    static readonly Dictionary<Type, Kind> s_Kinds = new();
    static readonly Dictionary<Type, bool> s_RuntimeOnly = new();
    /// <summary>
    /// Serializable objects nested this deep are no longer copied but shared with the source. This
    /// also ends a cycle: an object that refers to itself gives ten nested copies, the last
    /// pointing at the source's object.
    /// </summary>
    const int MaxDepth = 10;

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays) where T : EngineObject
        => Instantiate(original, parent, worldPositionStays, null, Quaternion.Identity);

    /// <summary>Clones; a given pose is applied before the clone wakes, so Awake sees where it was put.</summary>
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion rotation) where T : EngineObject
    {
        if (original is null || original.IsDestroyed)
        {
            Log.Error("Instantiate: the template is {0}.", original is null ? "null" : "destroyed");
            return null!;
        }
        // A component is copied by way of its whole game object; its counterpart is picked out of
        // the map at the end.
        GameObject? srcRoot = original as GameObject ?? (original as Component)?.gameObject;
        if (srcRoot is null)
        {
            Log.Error("Instantiate: cannot copy a {0}.", original.GetType().Name);
            return null!;
        }
        if (parent is not null && parent.IsDestroyed) parent = null;
        // Keyed by identity, since the engine objects' own equality treats destroyed ones as null.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var clone = CloneTree(srcRoot, map, parent?.gameObject.scene ?? SceneManager.GetActiveScene());
        clone.name = srcRoot.name + "(Clone)";
        // Runs only once the tree is complete, so a reference to an object later in the hierarchy
        // already finds its copy. Transforms are in the map too and get their local pose written
        // again here, so the placing below must follow.
        foreach (var pair in map)
            if (pair.Key is Component sc && pair.Value is Component dc) CopyFields(sc, dc, map);
        // A template below another object is copied where it stands in the world, unless it is being
        // placed by its local pose under a new parent.
        var srcT = srcRoot.transform;
        if (srcT.m_Parent != null && (parent == null || worldPositionStays))
        {
            // The clone has no parent yet, so local values are world values here. With unturned,
            // unscaled parents, a template at local (1,0,0) under one at (10,0,0) is put at
            // (11,0,0).
            clone.transform.SetLocalPositionAndRotation(srcT.position, srcT.rotation);
            clone.transform.localScale = srcT.lossyScale;
        }
        if (parent != null) clone.transform.SetParent(parent, worldPositionStays);
        // After parenting, because the setter turns the world position into a local one using the
        // parent it has at that moment.
        if (position.HasValue) clone.transform.SetPositionAndRotation(position.Value, rotation);
        BehaviourLifecycle.WakeHierarchy(clone);
        if (original is GameObject) return (T)(EngineObject)clone;
        return (T)map[original];
    }

    /// <summary>Copies a hierarchy without waking it (document building); it wakes with the scene it ends up in.</summary>
    internal static GameObject CloneUnwoken(GameObject src, Scene? scene)
    {
        // Unlike Instantiate, this leaves the name and the local pose as they are in the source.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var root = CloneTree(src, map, scene);
        foreach (var pair in map)
            if (pair.Key is Component sc && pair.Value is Component dc) CopyFields(sc, dc, map);
        return root;
    }

    static GameObject CloneTree(GameObject src, Dictionary<EngineObject, EngineObject> map, Scene? scene)
    {
        var dst = CloneOne(src, map, scene);
        foreach (var child in src.transform.m_Children)
        {
            if (child.gameObject.IsDestroyed) continue;
            // CloneOne makes the child a root of the scene first; Attach then takes it out of the
            // roots and links it. Children are appended in source order, so sibling indices hold,
            // less the destroyed ones.
            Attach(CloneTree(child.gameObject, map, scene), dst, scene);
        }
        return dst;
    }

    /// <summary>One object and its components, unwoken, as a root of the scene; its children are not copied.</summary>
    internal static GameObject CloneOne(GameObject src, Dictionary<EngineObject, EngineObject> map, Scene? scene)
    {
        var dst = new GameObject(src.name, src.transform is RectTransform, scene);
        dst.tag = src.tag;
        dst.layer = src.layer;
        dst.SetActiveSelfRaw(src.activeSelf);
        dst.SetActiveInHierarchyFlag(false); // set for real when the clone wakes
        map[src] = dst;
        // The new object already has its transform, so it is mapped here and the loop below passes
        // over transforms.
        map[src.transform] = dst.transform;
        dst.transform.CopyFrom(src.transform);
        foreach (var c in src.m_Components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            // Needs a parameterless constructor, public or not; without one this throws.
            var nc = (Component)Activator.CreateInstance(c.GetType(), true)!;
            dst.AddComponentInstance(nc, false);
            map[c] = nc;
        }
        return dst;
    }

    /// <summary>A copied object put last among the copied parent's children.</summary>
    internal static void Attach(GameObject child, GameObject parent, Scene? scene)
    {
        scene?.RemoveRoot(child);
        // Linked directly rather than through SetParent: the local pose just copied stays, and no
        // change of parent or activity is reported for an object still unwoken.
        child.transform.m_Parent = parent.transform;
        parent.transform.m_Children.Add(child.transform);
        parent.transform.ChildrenChanged();
        child.transform.MarkDirty();
    }

    internal static void CopyFieldsOf(Component src, Component dst, Dictionary<EngineObject, EngineObject> map) => CopyFields(src, dst, map);

    static void CopyFields(Component src, Component dst, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in SerializedFields.Of(src.GetType()))
        {
            // Delegates and dictionaries, sets, queues are run-time state: the clone keeps its own.
            if (IsRuntimeOnly(f.FieldType)) continue;
            f.SetValue(dst, CloneValue(f.GetValue(src), map));
        }
        // Last, so what a component's own CopyFrom writes stands over the field values copied
        // above.
        dst.CopyFrom(src);
    }

    /// <summary>
    /// Judged by the declared type: a Dictionary field is skipped, while List, array and string
    /// fields are copied. Engine objects are let through because some, such as Transform, are
    /// enumerable. A field declared as an interface or object passes too, and CloneValue then goes
    /// by the value it holds.
    /// </summary>
    static bool IsRuntimeOnly(Type t)
    {
        lock (s_RuntimeOnly)
        {
            if (s_RuntimeOnly.TryGetValue(t, out var r)) return r;
            r = typeof(Delegate).IsAssignableFrom(t)
                || (typeof(IEnumerable).IsAssignableFrom(t) && t != typeof(string) && !t.IsArray
                    && !typeof(EngineObject).IsAssignableFrom(t)
                    && !(t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
                    && !t.IsInterface && t != typeof(object));
            s_RuntimeOnly[t] = r;
            return r;
        }
    }

    internal static object? CloneValue(object? v, Dictionary<EngineObject, EngineObject> map) => CloneValue(v, map, 0);

    static object? CloneValue(object? v, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        if (v is null) return null;
        var t = v.GetType();
        switch (KindOf(t))
        {
            case Kind.Object:
                // A reference into the copied hierarchy becomes its counterpart; one to anything
                // outside, such as an asset, stays the same.
                return map.TryGetValue((EngineObject)v, out var m) ? m : v;
            case Kind.Array:
            {
                var arr = (Array)v;
                // A shallow copy is enough when elements hold nothing to remap; otherwise each
                // element is cloned by itself.
                if (KindOf(t.GetElementType()!) == Kind.Plain) return arr.Clone();
                var copy = Array.CreateInstance(t.GetElementType()!, arr.Length);
                for (int i = 0; i < arr.Length; i++) copy.SetValue(CloneValue(arr.GetValue(i), map, depth + 1), i);
                return copy;
            }
            case Kind.List:
            {
                var list = (IList)v;
                var copy = (IList)Activator.CreateInstance(t, list.Count)!;
                for (int i = 0; i < list.Count; i++) copy.Add(CloneValue(list[i], map, depth + 1));
                return copy;
            }
            case Kind.SerializableClass:
            {
                if (depth >= MaxDepth) return v;
                // Without a parameterless constructor the object is made with no constructor or
                // field initialiser run, so fields not copied below stay at their defaults.
                var copy = t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null
                    ? Activator.CreateInstance(t, true)!
                    : RuntimeHelpers.GetUninitializedObject(t);
                foreach (var f in SerializedFields.Of(t))
                {
                    if (IsRuntimeOnly(f.FieldType)) continue;
                    f.SetValue(copy, CloneValue(f.GetValue(v), map, depth + 1));
                }
                return copy;
            }
            case Kind.SerializableStruct:
            {
                if (depth >= MaxDepth) return v;
                // v is a fresh box of the source's value; its fields can be rewritten in place.
                foreach (var f in SerializedFields.Of(t))
                    if (!IsRuntimeOnly(f.FieldType)) f.SetValue(v, CloneValue(f.GetValue(v), map, depth + 1));
                return v;
            }
            default:
                return v; // plain values, and shared assets and other run-time objects
        }
    }

    static Kind KindOf(Type t)
    {
        // Held while classifying, which may re-enter it for field types and takes the
        // SerializedFields lock inside. Nothing there calls back here, and that order must stay to
        // avoid a deadlock.
        lock (s_Kinds)
        {
            if (s_Kinds.TryGetValue(t, out var k)) return k;
            s_Kinds[t] = Kind.Plain; // placeholder while classifying, in case a field type leads back here
            k = Classify(t);
            s_Kinds[t] = k;
            return k;
        }
    }

    static Kind Classify(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal)) return Kind.Plain;
        if (typeof(EngineObject).IsAssignableFrom(t)) return Kind.Object;
        // Arrays of several dimensions are not copied: source and clone hold the same one.
        if (t.IsArray) return t.GetArrayRank() == 1 ? Kind.Array : Kind.Shared;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return Kind.List;
        // Only types marked [Serializable] outside the System namespaces are copied field by
        // field; a type with no namespace qualifies.
        bool ours = t.IsDefined(typeof(SerializableAttribute), false) && t.Namespace?.StartsWith("System", StringComparison.Ordinal) != true;
        if (t.IsValueType)
        {
            if (!ours) return Kind.Plain;
            // A struct of ints and floats stays Plain and is copied by value. One reference field,
            // or a nested struct that is not Plain, makes it a SerializableStruct whose fields are
            // visited, so that a Transform in it can be remapped.
            foreach (var f in SerializedFields.Of(t))
                if (!f.FieldType.IsValueType || KindOf(f.FieldType) != Kind.Plain) return Kind.SerializableStruct;
            return Kind.Plain;
        }
        return ours ? Kind.SerializableClass : Kind.Shared;
    }
}
