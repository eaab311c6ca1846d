/*
 * Turns game objects into indented JSON text in two passes. The first walks the hierarchy from the
 * given roots and numbers the objects; the second writes them in that order, looking numbers up in
 * the finished table, so a reference may point at an object that comes later. Before a component
 * is written, the declared types of its saved fields are checked and the verdict is cached per
 * type. Its values are checked while they are written, since a subclass, an asset without a path
 * or endless nesting shows only there. A refusal is thrown, so the caller gets a whole document or
 * none.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Ashveil.Engine.Assets;

using Ashveil.Engine.Scene;

/// <summary>
/// Writes objects as a scene or template document, the format <see cref="DocumentLoader"/> reads:
/// <code>
/// { "objects": [
///   { "id": 1, "name": "Gate", "tag": "Untagged", "layer": 0, "active": true,
///     "position": [0, 0, 4], "rotation": [0, 90, 0], "scale": [1, 1, 1],
///     "components": [ { "type": "Ashveil.PassExit", "radius": 2.5, "target": { "ref": 2 } } ] },
///   { "id": 2, "parent": 1, "name": "Marker", "anchorMin": [0, 0], ... },
///   { "id": 3, "template": "Assets/Res/Entity/X.prefab", "position": [1, 0, 0],
///     "overrides": [ { "path": "Body", "type": "Ashveil.Role", "hp": 5 }, { "path": "Hat", "active": false } ] } ] }
/// </code>
/// Each object is followed by its children, depth first. References outside the written objects are written as null.
/// A component with a saved field no document can hold, or holding a value none can (a material, an asset built in
/// code, a record of a subclass of its field's type), is refused with <see cref="UnwritableFieldException"/>.
/// </summary>
public static class DocumentWriter
{
    public static string Write(GameObject root) => Write(new[] { root });

    public static string Write(Scene scene) => Write(scene.GetRootGameObjects());

    public static string Write(IReadOnlyList<GameObject> roots)
    {
        // Keys are compared by reference, so the table finds an object only by its own instance,
        // whatever equality GameObject defines.
        var ids = new Dictionary<GameObject, int>(ReferenceEqualityComparer.Instance);
        var order = new List<GameObject>();
        foreach (var r in roots) Collect(r, ids, order);

        using var stream = new MemoryStream();
        // The writer is disposed before the stream is read: disposing flushes its buffer, and
        // without that ToArray could miss the end of the document.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartArray("objects");
            foreach (var go in order) WriteObject(w, go, ids);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    static void Collect(GameObject go, Dictionary<GameObject, int> ids, List<GameObject> order)
    {
        // An object that already has a number is skipped together with its subtree, so a root
        // passed twice, or one lying below an earlier root, is written once.
        if (go == null || ids.ContainsKey(go)) return;
        // The count is read before the entry is added, so numbering starts at 1. For a gate with
        // children A and B, where A has a child C, the result is gate 1, A 2, C 3, B 4.
        ids[go] = ids.Count + 1;
        order.Add(go);
        foreach (var c in go.transform.m_Children) Collect(c.gameObject, ids, order);
    }

    static void WriteObject(Utf8JsonWriter w, GameObject go, Dictionary<GameObject, int> ids)
    {
        var t = go.transform;
        w.WriteStartObject();
        w.WriteNumber("id", ids[go]);
        // The parent is left out when it has no number. A subtree written on its own thus starts
        // with a parentless object, whose position, rotation and scale are still those local to
        // the parent left behind.
        if (t.m_Parent != null && ids.TryGetValue(t.m_Parent.gameObject, out int pid)) w.WriteNumber("parent", pid);
        w.WriteString("name", go.name);
        w.WriteString("tag", go.tag);
        w.WriteNumber("layer", go.layer);
        w.WriteBoolean("active", go.activeSelf);
        WriteFloats(w, "position", t.localPosition.X, t.localPosition.Y, t.localPosition.Z);
        // The object's own rotation is stored as three Euler angles, whereas a Quaternion in a
        // component field goes through WriteValue and is stored as its four components.
        var e = t.localEulerAngles;
        WriteFloats(w, "rotation", e.X, e.Y, e.Z);
        WriteFloats(w, "scale", t.localScale.X, t.localScale.Y, t.localScale.Z);
        if (t is RectTransform rt)
        {
            WriteFloats(w, "anchorMin", rt.anchorMin.X, rt.anchorMin.Y);
            WriteFloats(w, "anchorMax", rt.anchorMax.X, rt.anchorMax.Y);
            WriteFloats(w, "pivot", rt.pivot.X, rt.pivot.Y);
            WriteFloats(w, "anchoredPosition", rt.anchoredPosition.X, rt.anchoredPosition.Y);
            WriteFloats(w, "sizeDelta", rt.sizeDelta.X, rt.sizeDelta.Y);
        }
        w.WriteStartArray("components");
        foreach (var c in go.m_Components)
        {
            // The transform's values are already written as properties of the object, so it is not
            // repeated as a component.
            if (c is Transform || c.IsDestroyed) continue;
            string where = $"'{go.name}' {c.GetType().FullName}";
            Refuse(c, where);
            w.WriteStartObject();
            w.WriteString("type", c.GetType().FullName);
            WriteFields(w, c, c.GetType(), ids, where, 0);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    static void WriteFields(Utf8JsonWriter w, object target, Type type, Dictionary<GameObject, int> ids, string where, int depth)
    {
        // Fields are stored under their own names, so renaming a saved field changes the document.
        // The same field list feeds the type check, which keeps what is checked and what is
        // written in step.
        foreach (var f in SerializedFields.Of(type))
        {
            w.WritePropertyName(f.Name);
            WriteValue(w, f.GetValue(target), f.FieldType, ids, $"{where}.{f.Name}", depth);
        }
    }

    /// <summary>
    /// One verdict per component type, null meaning writable. It depends on declared types and not
    /// on an instance's values, which is why it can be kept.
    /// </summary>
    static readonly ConcurrentDictionary<Type, string?> s_Unwritable = new();

    /// <summary>
    /// A component whose saved fields (its records' fields included, whatever they hold now) are not all of a kind
    /// the loader reads is refused: a field left out would come back empty from the document without a word.
    /// </summary>
    static void Refuse(Component c, string where)
    {
        var type = c.GetType();
        var problem = s_Unwritable.GetOrAdd(type, static t => Unwritable(t, new HashSet<Type>()));
        if (problem != null) throw new UnwritableFieldException($"{where}: {problem}");
    }

    /// <summary>The first saved field of <paramref name="type"/> that no document can hold, described; null when all can.</summary>
    static string? Unwritable(Type type, HashSet<Type> visiting, string path = "")
    {
        if (!visiting.Add(type)) return null; // a record that holds itself is checked once
        foreach (var f in SerializedFields.Of(type))
        {
            // The path grows as the two overloads call each other: a List field "waves" becomes
            // "waves[]", its record adds a dot, and a dictionary inside is reported as
            // "waves[].table".
            var why = Unwritable(f.FieldType, path + f.Name, visiting);
            if (why != null) return why;
        }
        // The set holds the record types on the current path, not all those seen. Taking the type
        // out again lets a second field of the same record type be checked under its own path.
        visiting.Remove(type);
        return null;
    }

    static string? Unwritable(Type declared, string field, HashSet<Type> visiting)
    {
        var t = Nullable.GetUnderlyingType(declared) ?? declared;
        // These three count as primitive for IsPrimitive, so they must be turned away before the
        // next test accepts them; WriteValue has no case for them.
        if (t == typeof(IntPtr) || t == typeof(UIntPtr) || t == typeof(char)) return Cannot(field, declared);
        if (t == typeof(string) || t == typeof(bool) || t.IsEnum || t.IsPrimitive || t == typeof(decimal)) return null;
        if (t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion) || t == typeof(Color)) return null;
        // Accepted by type alone. Whether the value held can be named, by an asset path or an
        // object number, is settled in WriteValue and WriteRef.
        if (typeof(EngineObject).IsAssignableFrom(t) || typeof(Asset).IsAssignableFrom(t)) return null;
        if (t.IsArray)
            return t.GetArrayRank() != 1 ? Cannot(field, declared) : Unwritable(t.GetElementType()!, field + "[]", visiting);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            return Unwritable(t.GetGenericArguments()[0], field + "[]", visiting);
        // The runtime's own types (a dictionary, a set, a date) keep their state in fields no document sees.
        if (!DocumentValues.IsRecord(t) || t.Namespace?.StartsWith("System", StringComparison.Ordinal) == true)
            return Cannot(field, declared);
        // A value type with this attribute is accepted without a look at its fields.
        if (t.IsValueType && t.IsDefined(typeof(DocumentArrayAttribute), false)) return null;
        return Unwritable(t, visiting, field + ".");
    }

    static string Cannot(string field, Type type) =>
        $"field '{field}' of type {NameOf(type)} cannot be written to a document (mark it [NonSerialized] if it is run-time state)";

    /// <summary>A type as it reads in code: List&lt;Event&gt; rather than List`1[...].</summary>
    static string NameOf(Type t)
    {
        if (t.IsArray) return NameOf(t.GetElementType()!) + "[" + new string(',', t.GetArrayRank() - 1) + "]";
        var name = t.IsNested ? NameOf(t.DeclaringType!) + "." + t.Name : t.Name;
        if (!t.IsGenericType) return name;
        // The runtime names a generic type with a backtick and a count: "List`1" is cut at index 4
        // and becomes "List" before the arguments are added.
        int tick = name.IndexOf('`');
        if (tick >= 0) name = name.Substring(0, tick);
        var args = t.GetGenericArguments();
        var parts = new string[args.Length];
        for (int i = 0; i < args.Length; i++) parts[i] = NameOf(args[i]);
        return name + "<" + string.Join(", ", parts) + ">";
    }

    /// <summary>
    /// The declared type travels with the value because the record check below compares the two.
    /// The depth is 0 for a component's own fields and grows by one for each list or record
    /// entered.
    /// </summary>
    static void WriteValue(Utf8JsonWriter w, object? v, Type declared, Dictionary<GameObject, int> ids, string where, int depth)
    {
        if (v == null) { w.WriteNullValue(); return; }
        // The type check lets a record type contain itself, so a loop among the actual instances
        // is caught here instead of overflowing the stack.
        if (depth > 32) throw new UnwritableFieldException($"{where}: nested more than 32 deep (a record that holds itself?)");
        switch (v)
        {
            case string s: w.WriteStringValue(s); return;
            case bool b: w.WriteBooleanValue(b); return;
            case Enum en:
                // A value with a name of its own is stored by name. A flags value such as 1 | 2
                // with no member for 3 is stored as the number 3.
                if (Enum.IsDefined(en.GetType(), en)) w.WriteStringValue(en.ToString());
                else w.WriteNumberValue(Convert.ToInt64(en));
                return;
            case float f: WriteFloat(w, f, where); return;
            // JSON has no NaN or infinity and the writer throws on them, so they become 0 with a
            // warning.
            case double d: if (double.IsFinite(d)) w.WriteNumberValue(d); else { Log.Warning("Writing {0}: {1} written as 0.", where, d); w.WriteNumberValue(0); } return;
            case decimal m: w.WriteNumberValue(m); return;
            // Kept apart from the other integers because a value above long.MaxValue would
            // overflow in Convert.ToInt64.
            case ulong ul: w.WriteNumberValue(ul); return;
            case sbyte or byte or short or ushort or int or uint or long: w.WriteNumberValue(Convert.ToInt64(v)); return;
            case Vector2 v2: WriteFloatArray(w, where, v2.X, v2.Y); return;
            case Vector3 v3: WriteFloatArray(w, where, v3.X, v3.Y, v3.Z); return;
            case Vector4 v4: WriteFloatArray(w, where, v4.X, v4.Y, v4.Z, v4.W); return;
            case Quaternion q: WriteFloatArray(w, where, q.X, q.Y, q.Z, q.W); return;
            case Color c: w.WriteStringValue(c.ToHtml()); return;
            case Asset a:
                if (a.path.Length == 0) throw new UnwritableFieldException($"{where}: the {a.GetType().Name} was built in code and has no path a document could name");
                w.WriteStringValue(a.path);
                return;
            case EngineObject eo: WriteRef(w, eo, ids, where); return;
        }
        if (v is IList list)
        {
            // The element type becomes the declared type of the items, so a List of a base record
            // holding a subclass instance is refused just as a plain field would be.
            var et = declared.IsArray ? declared.GetElementType()! : declared.IsGenericType ? declared.GetGenericArguments()[0] : typeof(object);
            w.WriteStartArray();
            foreach (var item in list) WriteValue(w, item, et, ids, where, depth + 1);
            w.WriteEndArray();
            return;
        }
        // The loader builds a record of the field's own type, so a subclass's extra fields would come back lost.
        var recordType = Nullable.GetUnderlyingType(declared) ?? declared;
        // A nullable value is boxed as its underlying type, so the declared type was unwrapped
        // first; otherwise a filled nullable record would look like a mismatch.
        if (v.GetType() != recordType)
            throw new UnwritableFieldException(
                $"{where}: holds a {NameOf(v.GetType())} where the field is a {NameOf(recordType)}; a document keeps only the field's own type");
        // Such a type is stored as bare values without names, so the order given by FieldsOf is
        // part of the format.
        if (v.GetType().IsDefined(typeof(DocumentArrayAttribute), false))
        {
            w.WriteStartArray();
            foreach (var f in DocumentArrayAttribute.FieldsOf(v.GetType())) WriteValue(w, f.GetValue(v), f.FieldType, ids, where, depth + 1);
            w.WriteEndArray();
            return;
        }
        w.WriteStartObject();
        WriteFields(w, v, v.GetType(), ids, where, depth + 1);
        w.WriteEndObject();
    }

    static void WriteRef(Utf8JsonWriter w, EngineObject eo, Dictionary<GameObject, int> ids, string where)
    {
        // Tested first, so a reference to a destroyed object becomes null without the warning
        // given for a live object outside the document.
        if (eo.IsDestroyed) { w.WriteNullValue(); return; }
        var go = eo as GameObject ?? (eo as Component)?.gameObject;
        if (go == null) throw new UnwritableFieldException($"{where}: a {eo.GetType().Name} is neither an object nor a component a document can point at");
        if (!ids.TryGetValue(go, out int id))
        {
            Log.Warning("Writing {0}: '{1}' is not among the written objects, written as null.", where, eo.name);
            w.WriteNullValue();
            return;
        }
        w.WriteStartObject();
        w.WriteNumber("ref", id);
        // A Transform gets no component name, so a reference to an object and one to its transform
        // look the same: { "ref": 2 }.
        if (eo is Component c && c is not Transform) w.WriteString("component", c.GetType().FullName);
        w.WriteEndObject();
    }

    static void WriteFloat(Utf8JsonWriter w, float f, string where)
    {
        if (float.IsFinite(f)) { w.WriteNumberValue(f); return; }
        Log.Warning("Writing {0}: {1} written as 0.", where, f);
        w.WriteNumberValue(0);
    }

    static void WriteFloatArray(Utf8JsonWriter w, string where, params float[] values)
    {
        w.WriteStartArray();
        foreach (var f in values) WriteFloat(w, f, where);
        w.WriteEndArray();
    }

    static void WriteFloats(Utf8JsonWriter w, string name, params float[] values)
    {
        w.WritePropertyName(name);
        // The property name doubles as the place named in a warning about a non-finite number.
        WriteFloatArray(w, name, values);
    }
}
