/*
 * Turns the JSON values of an asset document into .NET values and writes them by reflection into
 * the fields of a target object. SetField finds the field, has TryRead convert the value by the
 * field's type, checks it against the field's attributes and stores it. TryRead calls itself for
 * list and array items and goes back to SetField for the fields of a nested record, with a depth
 * count carried along. A failed read returns false with an error text, which SetField logs before
 * skipping the field, while a DocumentFault passes up through SetField and ends the build of the
 * whole document.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Ashveil.Engine.Assets;

/// <summary>
/// Reads field values of asset documents into the field's type: numbers, text, bools, enums (name or number),
/// vectors as arrays, colours "#RRGGBBAA", lists, nested plain records as objects, asset paths, and
/// references {"ref": id, "path": "a/b", "component": "Full.Type"} to objects of the same document.
/// </summary>
internal static class DocumentValues
{
    /// <summary>Resolves references while a document is built.</summary>
    internal interface IRefs
    {
        /// <summary>
        /// A null result means the document has no object with that id; ReadRef turns it into an
        /// error, so the field is skipped rather than set to null.
        /// </summary>
        GameObject? Object(int id);
    }

    /// <summary>Sets a named field of <paramref name="target"/>; a field that cannot be set is logged and skipped.</summary>
    internal static void SetField(object target, Type type, string fieldName, JsonElement value, IRefs refs, string where, int depth = 0)
    {
        // The exact name is tried first, so when a type has both speed and m_Speed, the key
        // "speed" sets the former.
        var fi = SerializedFields.Find(type, fieldName);
        // Private fields named m_Speed may be written "speed" or "Speed".
        if (fi == null && fieldName.Length > 0 && !fieldName.StartsWith("m_", StringComparison.Ordinal))
            fi = SerializedFields.Find(type, "m_" + char.ToUpperInvariant(fieldName[0]) + fieldName.Substring(1));
        if (fi == null)
        {
            Log.Warning("{0}: unknown field '{1}' of {2}, skipped.", where, fieldName, type.FullName);
            return;
        }
        object? v;
        string? error;
        bool read;
        // The place text grows with each nested record, so a warning deep inside names the chain
        // of fields that leads to it. The filter on the catch below lets a fault that already
        // carries its place pass unchanged; without it each enclosing SetField would wrap the
        // message again.
        try { read = TryRead(value, fi.FieldType, refs, $"{where}, {type.Name}.{fieldName}", depth, out v, out error); }
        catch (DocumentFault fault) when (!fault.Placed)
        {
            // A number that is not finite would break whatever uses the field (a collider of infinite radius):
            // the whole document is refused, naming where.
            throw new DocumentFault($"{where}: field '{fieldName}' of {type.FullName}: {fault.Message}", placed: true);
        }
        // The check applies to text alone: a null string does not match the pattern and is stored
        // as null. A refused text takes the same path as a failed read, so it is logged and the
        // field keeps its value.
        if (read && v is string text && fi.GetCustomAttribute<DocumentChoiceAttribute>() is { } choice && !choice.Allows(text))
        {
            read = false;
            error = $"'{Clip(text)}' is none of {string.Join(", ", Enum.GetNames(choice.Choices))}";
        }
        if (!read)
        {
            Log.Warning("{0}: field '{1}' of {2}: {3}; skipped.", where, fieldName, type.FullName, error);
            return;
        }
        // Marked placed because this SetField may be running for a nested record, where the outer
        // SetField would otherwise add its own field to the message.
        if (fi.IsDefined(typeof(WithinWorldAttribute), false) && !WithinWorldAttribute.Holds(v))
            throw new DocumentFault(
                $"{where}: field '{fieldName}' of {type.FullName} holds a number beyond the world's size ({DocumentLoader.MaxExtent})", placed: true);
        try { fi.SetValue(target, v); }
        catch (Exception e) when (e is ArgumentException or FieldAccessException or TargetException)
        {
            Log.Warning("{0}: field '{1}' of {2} cannot take the value ({3}); skipped.", where, fieldName, type.FullName, e.Message);
        }
    }

    /// <summary>
    /// True with a null value means that null was read and is to be stored; false means that error
    /// says why nothing was read. The order of the type tests matters, since vectors, colours and
    /// number-array structs would also pass IsRecord and be expected as JSON objects if that test
    /// came first.
    /// </summary>
    internal static bool TryRead(JsonElement e, Type t, IRefs refs, string where, int depth, out object? value, out string? error)
    {
        value = null;
        error = null;
        // Each array item, list item and record field adds one level, so depths 0 to 32 are read
        // and 33 is refused. In a List of List of int, the outer list is at 0, the inner lists at
        // 1 and the numbers at 2.
        if (depth > 32) { error = "nested too deeply"; return false; }

        // A null for a nullable field ends here; other values are read as the underlying type,
        // whose boxed form reflection accepts for the nullable field.
        var underlying = Nullable.GetUnderlyingType(t);
        if (underlying != null)
        {
            if (e.ValueKind == JsonValueKind.Null) return true;
            t = underlying;
        }

        if (t == typeof(string))
        {
            if (e.ValueKind == JsonValueKind.Null) return true;
            if (e.ValueKind != JsonValueKind.String) return Expected("text", e, out error);
            value = e.GetString();
            return true;
        }
        if (t == typeof(bool))
        {
            if (e.ValueKind is JsonValueKind.True or JsonValueKind.False) { value = e.GetBoolean(); return true; }
            return Expected("true or false", e, out error);
        }
        if (t.IsEnum) return ReadEnum(e, t, out value, out error);
        if (t.IsPrimitive || t == typeof(decimal)) return ReadNumber(e, t, out value, out error);
        if (t == typeof(Vector2)) { if (!ReadVector(e, 2, out var f, out error)) return false; value = new Vector2(f[0], f[1]); return true; }
        if (t == typeof(Vector3)) { if (!ReadVector(e, 3, out var f, out error)) return false; value = new Vector3(f[0], f[1], f[2]); return true; }
        if (t == typeof(Vector4)) { if (!ReadVector(e, 4, out var f, out error)) return false; value = new Vector4(f[0], f[1], f[2], f[3]); return true; }
        // The four numbers are x, y, z, w and are scaled to unit length, so [0, 0, 0, 2] gives the
        // same rotation as [0, 0, 0, 1].
        if (t == typeof(Quaternion)) { if (!ReadVector(e, 4, out var f, out error)) return false; value = Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3])); return true; }
        if (t == typeof(Color))
        {
            if (e.ValueKind == JsonValueKind.String && Color.TryParseHtml(e.GetString(), out var c)) { value = c; return true; }
            return Expected("a colour \"#RRGGBBAA\"", e, out error);
        }
        if (typeof(EngineObject).IsAssignableFrom(t) || t == typeof(EngineObject)) return ReadRef(e, t, refs, out value, out error);
        if (typeof(Asset).IsAssignableFrom(t))
        {
            if (e.ValueKind == JsonValueKind.Null) return true;
            if (e.ValueKind != JsonValueKind.String) return Expected("an asset path", e, out error);
            // A null result counts as a failure, and the text that SetField logs is then the one
            // the loader put in error.
            value = ResourceLoader.LoadForDocument(e.GetString()!, t, out error);
            return value != null;
        }
        if (t.IsArray && t.GetArrayRank() == 1)
        {
            if (e.ValueKind == JsonValueKind.Null) return true;
            if (e.ValueKind != JsonValueKind.Array) return Expected("an array", e, out error);
            var et = t.GetElementType()!;
            var arr = Array.CreateInstance(et, e.GetArrayLength());
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                // One bad item drops the whole array, because leaving it out would shift the items
                // after it. Prefixes add up in nested arrays, as in "item 1: item 0: expected a
                // number, found null".
                if (!TryRead(item, et, refs, where, depth + 1, out var iv, out error)) { error = $"item {i}: {error}"; return false; }
                arr.SetValue(iv, i++);
            }
            value = arr;
            return true;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (e.ValueKind == JsonValueKind.Null) return true;
            if (e.ValueKind != JsonValueKind.Array) return Expected("an array", e, out error);
            var et = t.GetGenericArguments()[0];
            // The length is passed as the list's capacity, not its size: the list starts empty,
            // and items must be added rather than set by index.
            var list = (IList)Activator.CreateInstance(t, e.GetArrayLength())!;
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                if (!TryRead(item, et, refs, where, depth + 1, out var iv, out error)) { error = $"item {i}: {error}"; return false; }
                list.Add(iv);
                i++;
            }
            value = list;
            return true;
        }
        if (t.IsValueType && t.IsDefined(typeof(DocumentArrayAttribute), false)) return ReadNumberArray(e, t, out value, out error);
        if (IsRecord(t))
        {
            // A null leaves a class record null, but a struct has no null, so it falls to the
            // error on the next line. Nullable structs were dealt with at the top.
            if (e.ValueKind == JsonValueKind.Null && !t.IsValueType) return true;
            if (e.ValueKind != JsonValueKind.Object) return Expected("an object", e, out error);
            // Held as object so that a struct stays in one box. SetField writes into that box; a
            // typed local would be boxed anew for each call and lose the writes.
            object rec;
            try { rec = Activator.CreateInstance(t)!; }
            catch (Exception ex) when (ex is TargetInvocationException or MissingMethodException or MemberAccessException)
            {
                error = $"cannot create {t.Name} ({ex.InnerException?.Message ?? ex.Message})";
                return false;
            }
            // A field that fails is skipped with its own warning and the record is still used,
            // unlike an array with a bad item. Fields the document leaves out keep what the
            // constructor gave them, and when a key is repeated the later readable value wins.
            foreach (var p in e.EnumerateObject()) SetField(rec, t, p.Name, p.Value, refs, where, depth + 1);
            value = rec;
            return true;
        }
        error = $"fields of type {t.Name} cannot be read from a document";
        return false;
    }

    /// <summary>
    /// Array positions match the order given by FieldsOf, and the array must have exactly as many
    /// numbers as there are fields.
    /// </summary>
    static bool ReadNumberArray(JsonElement e, Type t, out object? value, out string? error)
    {
        value = null;
        var fields = DocumentArrayAttribute.FieldsOf(t);
        if (!ReadVector(e, fields.Length, out var f, out error)) return false;
        object rec = Activator.CreateInstance(t)!;
        for (int i = 0; i < fields.Length; i++)
        {
            var ft = fields[i].FieldType;
            // Fractions are rounded here, with halves going to the even number (2.5 gives 2, 3.5
            // gives 4), whereas a plain int field read by ReadNumber refuses them.
            if (ft == typeof(int)) fields[i].SetValue(rec, (int)MathF.Round(f[i]));
            else if (ft == typeof(float)) fields[i].SetValue(rec, f[i]);
            else { error = $"{t.Name}.{fields[i].Name} is not a number"; return false; }
        }
        value = rec;
        return true;
    }

    /// <summary>Structs, and [Serializable] classes with a parameterless constructor.</summary>
    internal static bool IsRecord(Type t) =>
        (t.IsValueType && !t.IsPrimitive && !t.IsEnum) ||
        (t.IsClass && t != typeof(object) && !t.IsAbstract && t.IsDefined(typeof(SerializableAttribute), false) && t.GetConstructor(Type.EmptyTypes) != null
         && !typeof(Delegate).IsAssignableFrom(t) && !typeof(EngineObject).IsAssignableFrom(t));

    /// <summary>
    /// Returns false so that callers can set the error and leave in one return statement.
    /// </summary>
    static bool Expected(string what, JsonElement e, out string error)
    {
        error = $"expected {what}, found {Describe(e)}";
        return false;
    }

    /// <summary>
    /// The first place under <paramref name="e"/> whose text cannot be read (a lone surrogate, a broken character)
    /// or whose number is beyond what a double holds, described for a load error; null when every value is sound.
    /// </summary>
    internal static string? FindBroken(JsonElement e, string at)
    {
        // Walks depth first in document order and stops at the first fault. The path is built on
        // the way down: starting from an empty one, key "mesh", item 2, key "x" gives "mesh[2].x".
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                if (!Readable(e)) return $"{Place(at)} is text with a broken character";
                return null;
            case JsonValueKind.Number:
                // Both tests are needed, because on modern .NET TryGetDouble succeeds for a number
                // such as 1e999 and yields infinity instead of returning false.
                return e.TryGetDouble(out var d) && double.IsFinite(d) ? null : $"{Place(at)} is the number {e.GetRawText()}, which is not finite";
            case JsonValueKind.Array:
                int i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    var found = FindBroken(item, $"{at}[{i++}]");
                    if (found != null) return found;
                }
                return null;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    string name;
                    // Reading the name decodes it and throws on broken characters. Such a key
                    // cannot be printed, so the message names the object that holds it.
                    try { name = p.Name; }
                    catch (InvalidOperationException) { return $"a key in {Place(at)} has a broken character"; }
                    var found = FindBroken(p.Value, at.Length == 0 ? name : $"{at}.{name}");
                    if (found != null) return found;
                }
                return null;
            default:
                return null;
        }
    }

    static string Place(string at) => at.Length == 0 ? "the object" : $"\"{at}\"";

    /// <summary>Whether an array of numbers holds one that no float can hold.</summary>
    internal static bool HasNonFinite(JsonElement v)
    {
        // Looks at the direct items and passes over those that are not numbers. 1e39 counts as
        // non-finite: it fits a double but becomes infinity as a float.
        if (v.ValueKind != JsonValueKind.Array) return false;
        foreach (var item in v.EnumerateArray())
            if (item.ValueKind == JsonValueKind.Number && !float.IsFinite((float)item.GetDouble())) return true;
        return false;
    }

    static bool Readable(JsonElement e)
    {
        // GetString is called just to see whether decoding throws. Callers must check for a string
        // first, since a number or an object throws the same exception and would be reported as
        // broken text.
        try { e.GetString(); return true; }
        catch (InvalidOperationException) { return false; }
    }

    /// <summary>
    /// The unreadable case has to stand before the plain string case, whose GetString would throw
    /// while an error message is being built.
    /// </summary>
    internal static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String when !Readable(e) => "text with a broken character",
        JsonValueKind.String => $"text \"{Clip(e.GetString())}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.Array => $"an array of {e.GetArrayLength()}",
        JsonValueKind.Object => "an object",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        _ => "null",
    };

    static string Clip(string? s) => s == null ? "" : s.Length <= 40 ? s : s.Substring(0, 40) + "…";

    static bool ReadNumber(JsonElement e, Type t, out object? value, out string? error)
    {
        value = null;
        if (e.ValueKind != JsonValueKind.Number) return Expected("a number", e, out error!);
        error = null;
        if (t == typeof(float) || t == typeof(double))
        {
            double real = e.GetDouble();
            // Thrown rather than returned, so the document is refused; an integer out of range
            // below merely costs its field. The float test is made after the cast, which is where
            // 1e39 turns into infinity.
            if (t == typeof(float) ? !float.IsFinite((float)real) : !double.IsFinite(real)) throw NotFinite(e);
            if (t == typeof(float)) value = (float)real; else value = real;
            return true;
        }
        // Whole numbers go through decimal because it holds 64-bit integers exactly, while a
        // double starts to lose digits above 2^53. A number too large for decimal, such as 1e30,
        // is reported here.
        if (!e.TryGetDecimal(out var d)) { error = $"{e.GetRawText()} is out of range for {t.Name}"; return false; }
        if (t == typeof(decimal)) { value = d; return true; }
        // Compares by value, so 3.0 is accepted for an int field and 3.5 is not.
        if (d != decimal.Truncate(d)) { error = $"expected a whole number, found {e.GetRawText()}"; return false; }
        // The conversion checks the range of the target type: 300 for a byte overflows. A char
        // cannot be converted from decimal at all, which gives InvalidCastException and the same
        // message.
        try { value = Convert.ChangeType(d, t, CultureInfo.InvariantCulture); return true; }
        catch (Exception ex) when (ex is OverflowException or InvalidCastException)
        {
            error = $"{e.GetRawText()} is out of range for {t.Name}";
            return false;
        }
    }

    /// <summary>
    /// Leaves Placed false, as the reader does not know the field; SetField catches the fault and
    /// adds the place.
    /// </summary>
    static DocumentFault NotFinite(JsonElement e) => new($"{e.GetRawText()} is not a finite number");

    static bool ReadEnum(JsonElement e, Type t, out object? value, out string? error)
    {
        value = null;
        error = null;
        if (e.ValueKind == JsonValueKind.String)
        {
            var s = e.GetString()!;
            // Enum.TryParse also takes numeric text, so text that starts with a digit or a minus
            // is turned away first. Names are case-sensitive. "A, B" parses to the combined bits,
            // which Named must then accept.
            if (s.Length > 0 && !char.IsDigit(s[0]) && s[0] != '-' && Enum.TryParse(t, s, false, out var v) && Named(t, v!)) { value = v; return true; }
            error = $"'{Clip(s)}' is not a value of {t.Name}";
            return false;
        }
        // A fraction such as 1.5, or a number beyond a long, fails TryGetInt64 and ends in the
        // general error at the bottom.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out long n))
        {
            // A number the enum has no member for (or, for flags, a bit it has none for) is not a value of it.
            var v = Enum.ToObject(t, n);
            if (Named(t, v)) { value = v; return true; }
            error = $"{n} is not a value of {t.Name}";
            return false;
        }
        return Expected($"a name or number of {t.Name}", e, out error!);
    }

    /// <summary>Whether an enum value is one of its members or, for a flags enum, made only of its members' bits.</summary>
    internal static bool Named(Type t, object v)
    {
        if (Enum.IsDefined(t, v)) return true;
        if (!t.IsDefined(typeof(FlagsAttribute), false)) return false;
        // With flag members 1, 2 and 4 the mask is 7: 5 passes, as no bit is left outside it, and
        // 8 fails. Zero passes for a flags enum even without a member for it.
        ulong bits = 0;
        foreach (var m in Enum.GetValues(t)) bits |= Bits(m);
        return (Bits(v) & ~bits) == 0;
    }

    /// <summary>
    /// Signed values are reinterpreted, so -1 becomes 64 set bits, where Convert.ToUInt64 would
    /// throw. Enums based on ulong need the other branch, because their upper half does not fit a
    /// long.
    /// </summary>
    static ulong Bits(object enumValue) => Type.GetTypeCode(Enum.GetUnderlyingType(enumValue.GetType())) == TypeCode.UInt64
        ? Convert.ToUInt64(enumValue, CultureInfo.InvariantCulture)
        : unchecked((ulong)Convert.ToInt64(enumValue, CultureInfo.InvariantCulture));

    /// <summary>A vector field: a number beyond a float refuses the document rather than the field.</summary>
    static bool ReadVector(JsonElement e, int n, out float[] f, out string? error)
    {
        // The array is searched for a non-finite number only after a failed read, and whatever
        // that failure was. An array of the wrong length that holds 1e39 therefore refuses the
        // document too.
        if (ReadFloats(e, n, out f, out error)) return true;
        if (HasNonFinite(e)) throw NotFinite(e);
        return false;
    }

    static bool ReadFloats(JsonElement e, int n, out float[] f, out string? error)
    {
        // The array is allocated before the checks and may be partly filled on failure, so its
        // contents count only when the method returns true.
        f = new float[n];
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != n) return Expected($"an array of {n} numbers", e, out error!);
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number) return Expected($"an array of {n} numbers", e, out error!);
            f[i] = (float)item.GetDouble();
            if (!float.IsFinite(f[i])) { error = $"{item.GetRawText()} is not a finite number"; return false; }
            i++;
        }
        error = null;
        return true;
    }

    /// <summary>
    /// Uses ReadFloats directly, so a non-finite number comes back as false with an error and no
    /// DocumentFault is thrown; the caller decides what the failure means.
    /// </summary>
    internal static bool TryReadVector3(JsonElement e, out Vector3 v, out string? error)
    {
        v = default;
        if (!ReadFloats(e, 3, out var f, out error)) return false;
        v = new Vector3(f[0], f[1], f[2]);
        return true;
    }

    internal static bool TryReadVector2(JsonElement e, out Vector2 v, out string? error)
    {
        v = default;
        if (!ReadFloats(e, 2, out var f, out error)) return false;
        v = new Vector2(f[0], f[1]);
        return true;
    }

    static bool ReadRef(JsonElement e, Type t, IRefs refs, out object? value, out string? error)
    {
        value = null;
        error = null;
        if (e.ValueKind == JsonValueKind.Null) return true;
        // The kind is tested first because TryGetProperty throws on anything but an object.
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("ref", out var idEl) || !idEl.TryGetInt32Safe(out int id))
            return Expected("a reference {\"ref\": id}", e, out error!);
        var go = refs.Object(id);
        if (go == null) { error = $"no object with id {id} in this document"; return false; }
        if (e.TryGetProperty("path", out var pathEl))
        {
            if (pathEl.ValueKind != JsonValueKind.String) return Expected("a child path", pathEl, out error!);
            var p = pathEl.GetString()!;
            // An empty path means the referenced object itself.
            if (p.Length > 0)
            {
                var child = go.transform.Find(p);
                if (child == null) { error = $"object {id} ('{go.name}') has no child '{p}'"; return false; }
                go = child.gameObject;
            }
        }
        // Without a "component" key the field's own type is looked up. A field that can hold a
        // GameObject takes the object itself in that case, so a field of the general EngineObject
        // type needs the key to get a component.
        Type want = t;
        if (e.TryGetProperty("component", out var compEl))
        {
            if (compEl.ValueKind != JsonValueKind.String) return Expected("a component type name", compEl, out error!);
            var name = compEl.GetString()!;
            var ct = FindComponentType(name);
            if (ct == null) { error = $"unknown component type '{name}'"; return false; }
            want = ct;
        }
        else if (t.IsAssignableFrom(typeof(GameObject)))
        {
            value = go;
            return true;
        }
        if (!typeof(Component).IsAssignableFrom(want)) { error = $"{t.Name} fields cannot hold references"; return false; }
        var c = go.GetComponent(want);
        if (c == null) { error = $"object {id} ('{go.name}') has no {want.Name}"; return false; }
        // The named component type is chosen independently of the field, so the fit is tested
        // here. For an array or list item a mismatch would otherwise throw from storing the item,
        // which SetField does not catch.
        if (!t.IsInstanceOfType(c)) { error = $"{want.Name} does not fit a field of type {t.Name}"; return false; }
        value = c;
        return true;
    }

    /// <summary>A registered component type, or one of the transforms (which the registry leaves out).</summary>
    internal static Type? FindComponentType(string fullName)
    {
        if (fullName == typeof(Transform).FullName) return typeof(Transform);
        if (fullName == typeof(RectTransform).FullName) return typeof(RectTransform);
        return ComponentRegistry.Find(fullName);
    }
}

/// <summary>A value that makes the whole document unusable; the loader turns it into a load failure with its message.</summary>
internal sealed class DocumentFault : Exception
{
    /// <summary>
    /// True when the message already says where in the document the value stands; SetField wraps a
    /// fault only while this is false.
    /// </summary>
    public readonly bool Placed;
    public DocumentFault(string message, bool placed = false) : base(message) { Placed = placed; }
}
