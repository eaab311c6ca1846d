/*
 * Proves that saving and loading lose no field. ShippedComponentTypes collects the component type
 * names found in the shipped documents, and the theory runs once for each. A Filler gives each
 * saved field of one component a value unlike its current one, creating child objects or loading
 * assets where a field is a reference. The tree is then written to text and loaded again, and Same
 * compares the values field by field, going down into lists and records. The objects referred to
 * hang under the same root, so they travel in the same document.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Ashveil.Engine;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.Core;

using Ashveil.Engine.Scene;

/// <summary>
/// Every component type the shipped scenes and templates hold, with each of its saved fields (its records' fields
/// too) set away from its default, written as a document and read back: each field comes back as it was set.
/// </summary>
public class DocumentRoundTripTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each theory case, so each component type gets its own rig,
    /// disposed after the case.
    /// </summary>
    readonly LaunchRig m_Rig = new();

    public void Dispose() => m_Rig.Dispose();

    public static IEnumerable<object[]> ShippedComponentTypes()
    {
        // A set, because the same type occurs in many documents; ordinal order keeps the list of
        // cases stable between machines.
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(LaunchRig.OutputAssets, "*", SearchOption.AllDirectories))
        {
            if (!file.EndsWith(".prefab", StringComparison.Ordinal) && !file.EndsWith(".scene", StringComparison.Ordinal)) continue;
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            // Documents without an object list are passed over, as are entries below whose type is
            // missing or not a string.
            if (!doc.RootElement.TryGetProperty("objects", out var objects)) continue;
            foreach (var o in objects.EnumerateArray())
                foreach (var list in new[] { "components", "overrides" })
                    if (o.TryGetProperty(list, out var comps))
                        foreach (var c in comps.EnumerateArray())
                            if (c.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String) names.Add(t.GetString()!);
        }
        foreach (var n in names) yield return new object[] { n };
    }

    [Theory]
    [MemberData(nameof(ShippedComponentTypes))]
    public void Every_saved_field_comes_back_from_the_document_as_it_was_set(string typeName)
    {
        var type = ComponentRegistry.Find(typeName);
        Assert.True(type != null, $"no component type {typeName}");
        // Asleep throughout: nothing a component does on waking may change what was set.
        var root = new GameObject("Root");
        root.SetActive(false);
        var filler = new Filler(root);
        // A GameObject already has its Transform, so an existing component is filled before a new
        // one is added.
        var component = root.GetComponent(type!) ?? root.AddComponent(type!);
        var set = new List<(string Path, object? Value)>();
        // Values are remembered in the order of SerializedFields.Of; the comparison below pairs
        // them by index and relies on the same order for the same type.
        foreach (var f in SerializedFields.Of(type!))
        {
            var value = filler.Away(f, f.GetValue(component), f.Name, 0);
            f.SetValue(component, value);
            set.Add((f.Name, value));
        }

        var text = DocumentWriter.Write(root);
        var template = DocumentLoader.LoadTemplate(text, "Assets/Res/RoundTrip.prefab");
        Assert.True(template != null, m_Rig.AllLogs);
        var back = template!.Root.GetComponent(type!);
        Assert.NotNull(back);
        // A load that warns fails the case even if the values happen to match.
        Assert.DoesNotContain(m_Rig.Logs, l => l.Level >= LogLevel.Warning);
        var fields = SerializedFields.Of(type!);
        for (int i = 0; i < fields.Length; i++)
            Same(set[i].Value, fields[i].GetValue(back), fields[i].FieldType, $"{type!.Name}.{set[i].Path}");
    }

    /// <summary>
    /// Picks the comparison by the kind of the expected value. The order of the tests matters: a
    /// string is settled before the list check, and whatever is left at the end is taken for a
    /// record and compared by its saved fields.
    /// </summary>
    static void Same(object? expected, object? actual, Type declared, string path)
    {
        // A null must come back as null. This is also how a reference that Target could not write
        // is checked.
        if (expected == null || actual == null)
        {
            Assert.True(expected == null && actual == null, $"{path}: {expected ?? "null"} became {actual ?? "null"}");
            return;
        }
        switch (expected)
        {
            // Loading builds new objects, so identity cannot be compared. Type and name are used
            // instead, and Child derives the name from the field's path, so a reference tied to
            // another field's object shows up.
            case EngineObject eo:
                var a = Assert.IsAssignableFrom<EngineObject>(actual);
                Assert.True(eo.GetType() == a.GetType() && eo.name == a.name, $"{path}: {eo} became {a}");
                return;
            case Asset asset:
                Assert.True(((Asset)actual).path == asset.path, $"{path}: {asset.path} became {((Asset)actual).path}");
                return;
            // Rounding is tolerated: for unit quaternions the dot product is 1 when they are
            // equal.
            case Quaternion q:
                Assert.True(Quaternion.Dot(q, (Quaternion)actual) > 0.99999f, $"{path}: {q} became {actual}");
                return;
            case string or bool or Enum or Vector2 or Vector3 or Vector4 or Color:
                Assert.True(expected.Equals(actual), $"{path}: {expected} became {actual}");
                return;
        }
        var t = expected.GetType();
        if (t.IsPrimitive || t == typeof(decimal))
        {
            Assert.True(expected.Equals(actual), $"{path}: {expected} became {actual}");
            return;
        }
        if (expected is IList list)
        {
            var got = (IList)actual;
            Assert.True(list.Count == got.Count, $"{path}: {list.Count} items became {got.Count}");
            for (int i = 0; i < list.Count; i++) Same(list[i], got[i], typeof(object), $"{path}[{i}]");
            return;
        }
        foreach (var f in SerializedFields.Of(t)) Same(f.GetValue(expected), f.GetValue(actual), f.FieldType, $"{path}.{f.Name}");
    }

    /// <summary>Values unlike a field's default, and the objects and assets its references point at.</summary>
    sealed class Filler
    {
        readonly GameObject m_Root;
        /// <summary>
        /// Raised for each value made, nested ones included, so neighbouring strings and floats get
        /// different values and a mix-up between two fields is noticed.
        /// </summary>
        int m_Count;

        public Filler(GameObject root) => m_Root = root;

        /// <summary>
        /// A string limited to the names of an enum cannot take made-up text, so the first name
        /// other than the current one is used. With no other name the value stays as it is.
        /// </summary>
        public object? Away(FieldInfo field, object? current, string path, int depth)
        {
            if (field.FieldType == typeof(string) && field.GetCustomAttribute<DocumentChoiceAttribute>() is { } choice)
            {
                foreach (var name in Enum.GetNames(choice.Choices))
                    if (name != (string?)current) return name;
                return current;
            }
            return Away(field.FieldType, current, path, depth);
        }

        object? Away(Type declared, object? current, string path, int depth)
        {
            // A nullable type is treated as its inner type, so a field that is null by default
            // receives a real value.
            var t = Nullable.GetUnderlyingType(declared) ?? declared;
            int n = ++m_Count;
            // For example, a current "Idle" at count 7 becomes "Idlex7", and null becomes "x7".
            if (t == typeof(string)) return (current as string ?? "") + "x" + n;
            if (t == typeof(bool)) return !(current is true);
            if (t.IsEnum)
            {
                // The first value that differs is taken; an enum with a single value has none, so
                // the current one stays.
                var values = Enum.GetValues(t);
                foreach (var v in values) if (!v.Equals(current)) return v;
                return current;
            }
            // An infinite or NaN default is replaced by 0 first, since adding to it would change
            // nothing. A default of 1 at count 4 becomes 1 + 1.5 + 4 = 6.5.
            if (t == typeof(float)) return (current is float f && float.IsFinite(f) ? f : 0f) + 1.5f + n;
            if (t == typeof(double)) return (current is double d && double.IsFinite(d) ? d : 0d) + 2.5 + n;
            // Adds 3 to 7, small enough for narrow types: a byte default of up to 248 still fits,
            // while anything past the range makes the conversion throw.
            if (t.IsPrimitive) return Convert.ChangeType(Convert.ToInt64(current ?? 0) + 3 + n % 5, t);
            if (t == typeof(decimal)) return (current is decimal m ? m : 0m) + 1.25m;
            if (t == typeof(Vector2)) return (current is Vector2 v2 ? v2 : default) + new Vector2(1.5f, 2.5f);
            if (t == typeof(Vector3)) return (current is Vector3 v3 ? v3 : default) + new Vector3(1.5f, 2.5f, 3.5f);
            if (t == typeof(Vector4)) return (current is Vector4 v4 ? v4 : default) + new Vector4(1.5f, 2.5f, 3.5f, 4.5f);
            // Already of unit length (0.36 + 0.64 = 1) and clearly not the identity.
            if (t == typeof(Quaternion)) return Quaternion.Normalize(new Quaternion(0, 0.6f, 0, 0.8f));
            // Two colours are at hand, so that a field already holding the first still gets a
            // different one.
            if (t == typeof(Color)) return Color.TryParseHtml(current is Color c && c.ToHtml() == "#336699CC" ? "#CC9966FF" : "#336699CC", out var col) ? col : default;
            if (typeof(Asset).IsAssignableFrom(t)) return SampleAsset(t, path);
            if (t == typeof(GameObject)) return Child(path, false).gameObject;
            if (typeof(Component).IsAssignableFrom(t)) return Target(t, path);
            // Materials, meshes and the like are made from other fields when a document loads: none is written.
            if (typeof(EngineObject).IsAssignableFrom(t)) return current;
            if (t.IsArray)
            {
                var et = t.GetElementType()!;
                // The current content is ignored: two new elements, filled separately, also show
                // whether count and order survive.
                var arr = Array.CreateInstance(et, 2);
                for (int i = 0; i < 2; i++) arr.SetValue(Away(et, Fresh(et), $"{path}[{i}]", depth + 1), i);
                return arr;
            }
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            {
                var et = t.GetGenericArguments()[0];
                var list = (IList)Activator.CreateInstance(t)!;
                for (int i = 0; i < 2; i++) list.Add(Away(et, Fresh(et), $"{path}[{i}]", depth + 1));
                return list;
            }
            // A record: each of its own saved fields away from its default too (a record that holds itself stops).
            if (depth > 3) return current;
            // A record that is present is changed in place, a missing one is created. It stays
            // boxed as object, so SetValue on a struct reaches the instance that is returned and
            // not a copy.
            object? rec = current ?? Fresh(t);
            Assert.True(rec != null, $"{path}: cannot make a {t.Name} to fill");
            // These records are filled through their public fields instead of SerializedFields,
            // each raised by 2. A field that is not an int is unboxed as a float, so one of
            // another type would throw here.
            if (t.IsDefined(typeof(DocumentArrayAttribute), false))
            {
                foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Instance))
                    f.SetValue(rec, f.FieldType == typeof(int) ? (object)((int)f.GetValue(rec)! + 2) : (float)f.GetValue(rec)! + 2f);
                return rec;
            }
            foreach (var f in SerializedFields.Of(t)) f.SetValue(rec, Away(f, f.GetValue(rec), $"{path}.{f.Name}", depth + 1));
            return rec;
        }

        /// <summary>
        /// Yields null for abstract types, for types without a public parameterless constructor and
        /// for engine objects. A list element of such a reference type thus starts from null and
        /// gets its object or asset in Away.
        /// </summary>
        static object? Fresh(Type t) => t == typeof(string) ? "" : t.IsValueType || (!t.IsAbstract && t.GetConstructor(Type.EmptyTypes) != null && !typeof(EngineObject).IsAssignableFrom(t)) ? Activator.CreateInstance(t) : null;

        /// <summary>
        /// The dots of the path become underscores, so "a.b[1]" is named "Ref_a_b[1]". Parenting
        /// under the root is what puts the object into the written document.
        /// </summary>
        Transform Child(string path, bool rect)
        {
            var go = new GameObject("Ref_" + path.Replace('.', '_'), rect);
            go.transform.SetParent(m_Root.transform, false);
            return go.transform;
        }

        /// <summary>
        /// Makes a child carrying a component that fits the field. Transform and the bare Component
        /// type are met by the child's own transform.
        /// </summary>
        Component? Target(Type t, string path)
        {
            if (t == typeof(Transform) || t == typeof(Component)) return Child(path, false);
            if (t == typeof(RectTransform)) return Child(path, true);
            var concrete = Concrete(t);
            Assert.True(concrete != null, $"{path}: no concrete component type fits {t.Name}");
            var child = Child(path, false);
            var target = child.gameObject.GetComponent(concrete!) ?? child.gameObject.AddComponent(concrete!);
            // An entity's logic (a role, a bullet) is added when it is shown and never stands in a document:
            // a field pointing at one can only be written empty.
            try { DocumentWriter.Write(child.gameObject); }
            catch (UnwritableFieldException)
            {
                // Removed at once, because it hangs under the root and would make the later write
                // of the whole tree fail as well.
                EngineObject.DestroyImmediate(child.gameObject);
                return null;
            }
            return target;
        }

        /// <summary>
        /// A type that can be built is used as it is, even with a non-public constructor. For a
        /// base type or interface, the fitting class whose full name sorts first is chosen, so the
        /// pick does not depend on the order in which types are listed. Transforms are left out,
        /// since the child already has one.
        /// </summary>
        static Type? Concrete(Type t)
        {
            if (!t.IsAbstract && t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null) return t;
            Type? best = null;
            foreach (var a in new[] { typeof(Component).Assembly, typeof(Ashveil.Framework.Base.GameFrameworkComponent).Assembly, typeof(Role).Assembly })
                foreach (var c in a.GetTypes())
                    if (!c.IsAbstract && !c.IsGenericTypeDefinition && t.IsAssignableFrom(c) && !typeof(Transform).IsAssignableFrom(c)
                        && (best == null || string.CompareOrdinal(c.FullName, best.FullName) < 0))
                        best = c;
            return best;
        }

        static object SampleAsset(Type t, string path)
        {
            // Types other than sound, texture and font are tried with a prefab, and the load check
            // below fails the case if that does not suit them.
            string ext = t == typeof(AudioClip) ? ".wav" : t == typeof(Texture2D) ? ".png" : t == typeof(Font) ? ".ttf" : ".prefab";
            // The first file in ordinal order, so that each run points at the same asset.
            var file = Directory.EnumerateFiles(LaunchRig.OutputAssets, "*" + ext, SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal).FirstOrDefault();
            Assert.True(file != null, $"{path}: no {ext} asset to point a {t.Name} at");
            // Turned into a project path with forward slashes on every platform.
            var rel = "Assets/" + Path.GetRelativePath(LaunchRig.OutputAssets, file!).Replace('\\', '/');
            var asset = ResourceLoader.Load(rel, t);
            Assert.True(asset != null, $"{path}: {rel} does not load as a {t.Name}");
            return asset!;
        }
    }
}
