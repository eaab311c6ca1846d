/*
 * Turns a component type, a member name and an optional part name into a pair of compiled
 * delegates that read and write that value as a float. A lookup goes through a shared, locked
 * cache; on a miss, reflection finds the field or property and expression trees are compiled
 * around it, with conversions for double, int and bool. Failed lookups give null and are cached
 * too, so a name that cannot be bound is searched for once.
 */
using System.Linq.Expressions;
using System.Reflection;

namespace Ashveil.Engine.Animation;

/// <summary>Compiled get/set of a float-like member (or one part of a vector or colour member) of a component type.</summary>
internal sealed class MemberAccessor
{
    public readonly Func<object, float> Get;
    public readonly Action<object, float> Set;

    MemberAccessor(Func<object, float> get, Action<object, float> set) { Get = get; Set = set; }

    static readonly Dictionary<(Type, string, string?), MemberAccessor?> s_Cache = new();

    public static MemberAccessor? For(Type type, string member, string? part)
    {
        // Held while building as well, so two threads asking for the same key cannot both compile
        // it.
        lock (s_Cache)
        {
            if (s_Cache.TryGetValue((type, member, part), out var a)) return a;
            try { a = Build(type, member, part); }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException) { a = null; }
            s_Cache[(type, member, part)] = a;
            return a;
        }
    }

    static MemberInfo? FindMember(Type type, string name)
    {
        // Reflection on a derived type does not return private members of its bases, so the loop
        // asks each level for its own members, most derived first.
        const BindingFlags F = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            var f = t.GetField(name, F);
            // A readonly or const field cannot be assigned, so the search moves on to a property
            // of that name, then to the base type.
            if (f != null && !f.IsInitOnly && !f.IsLiteral) return f;
            var p = t.GetProperty(name, F);
            if (p != null && p.CanRead && p.CanWrite && p.GetIndexParameters().Length == 0) return p;
        }
        return null;
    }

    static bool IsScalar(Type t) => t == typeof(float) || t == typeof(double) || t == typeof(int) || t == typeof(bool);

    static Expression ToFloat(Expression e)
        => e.Type == typeof(bool) ? Expression.Condition(e, Expression.Constant(1f), Expression.Constant(0f)) : Expression.Convert(e, typeof(float));

    static Expression FromFloat(Expression v, Type t)
    {
        if (t == typeof(float)) return v;
        if (t == typeof(bool)) return Expression.GreaterThan(v, Expression.Constant(0.5f));
        // Rounds before the cast, which alone would truncate: 2.6 gives 3. Midpoints go to the
        // even number, so 2.5 gives 2.
        if (t == typeof(int)) return Expression.Convert(Expression.Call(typeof(MathF).GetMethod(nameof(MathF.Round), new[] { typeof(float) })!, v), typeof(int));
        return Expression.Convert(v, t);
    }

    static MemberAccessor? Build(Type type, string member, string? part)
    {
        var mi = FindMember(type, member);
        if (mi == null) return null;
        var obj = Expression.Parameter(typeof(object), "o");
        var val = Expression.Parameter(typeof(float), "v");
        var inst = Expression.Convert(obj, type);
        Expression access = mi is FieldInfo fi ? Expression.Field(inst, fi) : Expression.Property(inst, (PropertyInfo)mi);
        var memberType = access.Type;

        if (part == null)
        {
            if (!IsScalar(memberType)) return null;
            var get = Expression.Lambda<Func<object, float>>(ToFloat(access), obj).Compile();
            var set = Expression.Lambda<Action<object, float>>(Expression.Assign(access, FromFloat(val, memberType)), obj, val).Compile();
            return new MemberAccessor(get, set);
        }

        // One part of a struct member: read the struct, change the part, write it back.
        var partField = FindPart(memberType, part);
        // The member must be a struct, as the setter below works on a copy and assigns it back
        // whole.
        if (partField == null || !IsScalar(partField.FieldType) || !memberType.IsValueType) return null;
        var tmp = Expression.Variable(memberType, "t");
        var getPart = Expression.Lambda<Func<object, float>>(ToFloat(Expression.Field(access, partField)), obj).Compile();
        // A property returns a copy, so assigning to its field directly would be lost. Setting X
        // to 5 on (1, 2, 3) stores (5, 2, 3).
        var body = Expression.Block(new[] { tmp },
            Expression.Assign(tmp, access),
            Expression.Assign(Expression.Field(tmp, partField), FromFloat(val, partField.FieldType)),
            Expression.Assign(access, tmp));
        var setPart = Expression.Lambda<Action<object, float>>(body, obj, val).Compile();
        return new MemberAccessor(getPart, setPart);
    }

    static FieldInfo? FindPart(Type t, string part)
    {
        const BindingFlags F = BindingFlags.Instance | BindingFlags.Public;
        // The exact name wins, then upper case, then lower, so "x" finds the field X of a Vector3.
        return t.GetField(part, F) ?? t.GetField(part.ToUpperInvariant(), F) ?? t.GetField(part.ToLowerInvariant(), F);
    }
}
