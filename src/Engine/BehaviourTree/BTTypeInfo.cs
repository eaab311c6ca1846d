/*
 * Walks an agent type's inheritance chain by reflection and keeps what carries the behaviour tree
 * attributes, keyed by the attribute's name or else the member's own. For is the way in: it builds
 * the tables on the first request for a type and returns the same instance afterwards. The static
 * helpers let callers treat a field and a property alike.
 */
using System.Reflection;

namespace Ashveil.Engine.BehaviourTree;

/// <summary>The methods and properties an agent type offers its trees, found by attribute once per type.</summary>
internal sealed class BTTypeInfo
{
    static readonly Dictionary<Type, BTTypeInfo> s_Cache = new();

    public readonly Dictionary<string, MethodInfo> Methods = new(StringComparer.Ordinal);
    public readonly Dictionary<string, MemberInfo> Properties = new(StringComparer.Ordinal);

    public static BTTypeInfo For(Type type)
    {
        if (!s_Cache.TryGetValue(type, out var info)) s_Cache[type] = info = new BTTypeInfo(type);
        return info;
    }

    BTTypeInfo(Type type)
    {
        // DeclaredOnly makes each pass see one level of the chain, which gives the loop its order
        // and also reaches private members of base types.
        const BindingFlags flags = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        // Most derived first, so a type can hide a base member of the same name.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags))
            {
                var a = m.GetCustomAttribute<BTMethodAttribute>();
                if (a == null || m.IsGenericMethodDefinition) continue;
                string name = a.Name ?? m.Name;
                if (!Methods.ContainsKey(name)) Methods[name] = m;
                else if (m.DeclaringType == Methods[name].DeclaringType)
                    Log.Warning("Behaviour tree: '{0}' offers two methods named '{1}'; the first is used.", t.Name, name);
            }
            foreach (var f in t.GetFields(flags))
            {
                var a = f.GetCustomAttribute<BTPropertyAttribute>();
                // TryAdd keeps the first entry, so a derived member beats a base one, and within
                // one type a field beats a property of the same name.
                if (a != null) Properties.TryAdd(a.Name ?? f.Name, f);
            }
            foreach (var p in t.GetProperties(flags))
            {
                var a = p.GetCustomAttribute<BTPropertyAttribute>();
                if (a != null && p.GetIndexParameters().Length == 0) Properties.TryAdd(a.Name ?? p.Name, p);
            }
        }
    }

    public static Type MemberType(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;

    /// <summary>
    /// A property without a getter must have a setter, so the fallback is never null.
    /// </summary>
    public static bool IsStatic(MemberInfo m) => m is FieldInfo f ? f.IsStatic : ((PropertyInfo)m).GetMethod?.IsStatic ?? ((PropertyInfo)m).SetMethod!.IsStatic;

    public static bool CanWrite(MemberInfo m) => m is FieldInfo f ? !f.IsInitOnly && !f.IsLiteral : ((PropertyInfo)m).SetMethod != null;

    public static bool CanRead(MemberInfo m) => m is FieldInfo || ((PropertyInfo)m).GetMethod != null;
}
