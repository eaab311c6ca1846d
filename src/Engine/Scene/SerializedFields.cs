using System.Collections;
using System.Reflection;

namespace Ashveil.Engine;

/// <summary>
/// The saved fields of a type: public instance fields that are not [NonSerialized] or readonly, and
/// private ones marked [SerializeField]. Found once per type; asset documents and Instantiate share it.
/// </summary>
public static class SerializedFields
{
    static readonly Dictionary<Type, FieldInfo[]> s_Cache = new();
    static readonly Dictionary<Type, Dictionary<string, FieldInfo>> s_ByName = new();

    public static FieldInfo[] Of(Type type)
    {
        lock (s_Cache)
        {
            if (s_Cache.TryGetValue(type, out var f)) return f;
            var list = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(object) && t != typeof(EngineObject) && t != typeof(Component); t = t.BaseType)
            {
                foreach (var fi in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (fi.IsInitOnly || fi.IsLiteral || fi.IsNotSerialized) continue;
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
        lock (s_Cache)
        {
            if (!s_ByName.TryGetValue(type, out var map))
            {
                map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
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
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays) where T : EngineObject
    {
        if (original is null) throw new ArgumentNullException(nameof(original));
        GameObject srcRoot = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException($"Cannot instantiate {original.GetType().Name}."),
        };
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var clone = CloneTree(srcRoot, map, parent?.gameObject.scene ?? SceneManager.GetActiveScene());
        clone.name = srcRoot.name + "(Clone)";
        foreach (var pair in map)
            if (pair.Key is Component sc && pair.Value is Component dc) CopyFields(sc, dc, map);
        if (parent != null) clone.transform.SetParent(parent, worldPositionStays);
        World.WakeHierarchy(clone);
        if (original is GameObject) return (T)(EngineObject)clone;
        return (T)map[original];
    }

    static GameObject CloneTree(GameObject src, Dictionary<EngineObject, EngineObject> map, Scene scene)
    {
        var dst = new GameObject(src.name, src.transform is RectTransform, scene);
        dst.tag = src.tag;
        dst.layer = src.layer;
        dst.SetActiveSelfRaw(src.activeSelf);
        map[src] = dst;
        map[src.transform] = dst.transform;
        dst.transform.CopyFrom(src.transform);
        foreach (var c in src.m_Components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var nc = (Component)Activator.CreateInstance(c.GetType(), true)!;
            dst.AddComponentInstance(nc, false);
            map[c] = nc;
        }
        foreach (var child in src.transform.m_Children)
        {
            var cc = CloneTree(child.gameObject, map, scene);
            scene.RemoveRoot(cc);
            cc.transform.m_Parent = dst.transform;
            dst.transform.m_Children.Add(cc.transform);
            cc.transform.MarkDirty();
        }
        return dst;
    }

    static void CopyFields(Component src, Component dst, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in SerializedFields.Of(src.GetType()))
            f.SetValue(dst, CloneValue(f.GetValue(src), map));
        dst.CopyFrom(src);
    }

    internal static object? CloneValue(object? v, Dictionary<EngineObject, EngineObject> map)
    {
        switch (v)
        {
            case null: return null;
            case string: return v;
            case EngineObject eo: return map.TryGetValue(eo, out var m) ? m : eo;
        }
        var t = v.GetType();
        if (t.IsValueType) return v;
        if (v is Array arr)
        {
            var copy = Array.CreateInstance(t.GetElementType()!, arr.Length);
            for (int i = 0; i < arr.Length; i++) copy.SetValue(CloneValue(arr.GetValue(i), map), i);
            return copy;
        }
        if (v is IList list && t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(t, list.Count)!;
            foreach (var item in list) copy.Add(CloneValue(item, map));
            return copy;
        }
        if (t.IsDefined(typeof(SerializableAttribute), false) && t.GetConstructor(Type.EmptyTypes) != null)
        {
            var copy = Activator.CreateInstance(t)!;
            foreach (var f in SerializedFields.Of(t)) f.SetValue(copy, CloneValue(f.GetValue(v), map));
            return copy;
        }
        return v; // shared: delegates, assets and other run-time objects
    }
}
