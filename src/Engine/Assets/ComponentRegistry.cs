using System.Reflection;

namespace Ashveil.Engine.Assets;

/// <summary>
/// Component types by full name, for asset documents. Built from the loaded assemblies on first use;
/// an assembly loaded later is picked up by <see cref="Register(Assembly)"/> or on the next unknown name.
/// </summary>
public static class ComponentRegistry
{
    static readonly object s_Lock = new();
    static readonly Dictionary<string, Type> s_Types = new(StringComparer.Ordinal);
    static readonly HashSet<Assembly> s_Scanned = new();

    /// <summary>Adds every concrete component type of the assembly.</summary>
    public static void Register(Assembly assembly)
    {
        lock (s_Lock)
        {
            if (!s_Scanned.Add(assembly)) return;
            Type?[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var t in types)
            {
                if (t == null || t.IsAbstract || t.IsGenericTypeDefinition || t.FullName == null) continue;
                if (!typeof(Component).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t)) continue;
                s_Types.TryAdd(t.FullName, t);
            }
        }
    }

    /// <summary>Adds one type (for types built at run time).</summary>
    public static void Register(Type type)
    {
        if (type.IsAbstract || !typeof(Component).IsAssignableFrom(type) || typeof(Transform).IsAssignableFrom(type) || type.FullName == null)
            throw new ArgumentException($"{type} is not a concrete component type.");
        lock (s_Lock) s_Types[type.FullName] = type;
    }

    static bool MayHoldComponents(Assembly a)
    {
        var engine = typeof(Component).Assembly;
        if (a == engine) return true;
        string? engineName = engine.GetName().Name;
        foreach (var r in a.GetReferencedAssemblies()) if (r.Name == engineName) return true;
        s_Scanned.Add(a); // no engine reference: never holds a component
        return false;
    }

    /// <summary>The component type of that full name, or null.</summary>
    public static Type? Find(string fullName)
    {
        lock (s_Lock)
        {
            if (s_Types.TryGetValue(fullName, out var t)) return t;
            // Cheap when nothing new was loaded: every assembly is scanned once.
            foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
                if (!a.IsDynamic && !s_Scanned.Contains(a) && MayHoldComponents(a)) Register(a);
            return s_Types.TryGetValue(fullName, out t) ? t : null;
        }
    }
}
