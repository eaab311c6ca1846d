using System.Numerics;
using System.Text.Json;

namespace Ashveil.Engine.Assets;

using Ashveil.Engine.Scene;

/// <summary>
/// Builds objects from scene and template documents (see <see cref="DocumentWriter"/> for the format).
/// A damaged document fails with one logged message; an unknown type or field, or a value that does not
/// fit its field, is logged and skipped. Nothing here throws into the game.
/// </summary>
public static class DocumentLoader
{
    /// <summary>
    /// Most objects one document may declare, and most it may build with the templates it places. The largest
    /// shipped document holds a few hundred; a damaged or generated one far past this would stall the load and
    /// every physics step after it.
    /// </summary>
    public const int MaxObjects = 4096;
    public const int MaxBuiltObjects = 16384;

    /// <summary>
    /// The world's size: no object's position or scale reaches this far from zero. The largest level is a few
    /// kilometres and the save keeps the hero within it too; a value past it is damage (a collider scaled by it
    /// covers the world, and a point that far out keeps centimetres no longer), so it refuses the document as a
    /// number that is not finite does.
    /// </summary>
    public const float MaxExtent = 1e5f;

    internal static readonly JsonDocumentOptions JsonOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 64,
    };

    /// <summary>Builds a template document into a prototype outside every scene; null (logged) when damaged.</summary>
    public static Template? LoadTemplate(string json, string documentPath)
    {
        var t = LoadTemplate(json, documentPath, out var error);
        if (t == null) Log.Error("Cannot load template '{0}': {1}", documentPath, error);
        return t;
    }

    internal static Template? LoadTemplate(string json, string documentPath, out string? error)
    {
        using var doc = Parse(json, documentPath, out error);
        if (doc == null) return null;
        var roots = doc.Build(null, out error);
        if (roots == null) return null;
        if (roots.Count != 1)
        {
            foreach (var r in roots) EngineObject.DestroyImmediate(r);
            error = roots.Count == 0 ? "a template needs one root object, found none" : $"a template needs one root object, found {roots.Count}";
            return null;
        }
        SetActiveFlags(roots[0], true);
        return new Template(documentPath, roots[0]);
    }

    /// <summary>Builds a scene document's objects into <paramref name="scene"/> and wakes them. False (logged) when damaged.</summary>
    public static bool LoadInto(Scene scene, string json, string documentPath)
    {
        using var doc = Parse(json, documentPath, out var error);
        if (doc == null || !doc.BuildAndWake(scene, out error))
        {
            Log.Error("Cannot load scene document '{0}': {1}", documentPath, error);
            return false;
        }
        return true;
    }

    /// <summary>Reads and checks the document's shape. Null with a message when it is damaged.</summary>
    internal static ParsedDocument? Parse(string json, string documentPath, out string? error)
    {
        error = null;
        if (string.IsNullOrEmpty(json)) { error = "the document is empty"; return null; }
        if (json[0] == '\uFEFF') json = json.Substring(1);
        JsonDocument jd;
        // A lone surrogate in the text throws ArgumentException here rather than JsonException.
        try { jd = JsonDocument.Parse(json, JsonOptions); }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException) { error = $"bad JSON ({e.Message})"; return null; }
        var doc = new ParsedDocument(jd, documentPath);
        bool read;
        try { read = doc.Read(out error); }
        catch (Exception e)
        {
            read = false;
            error = $"the document cannot be read ({e.GetType().Name}: {e.Message})";
        }
        if (!read) { doc.Dispose(); return null; }
        return doc;
    }

    /// <summary>Sets the active-in-hierarchy flags of a prototype as if it were a root, without waking anything.</summary>
    static void SetActiveFlags(GameObject go, bool parentActive)
    {
        bool a = parentActive && go.ActiveSelfRaw;
        go.SetActiveInHierarchyFlag(a);
        foreach (var c in go.transform.m_Children) SetActiveFlags(c.gameObject, a);
    }
}

/// <summary>A checked document, ready to build (once or many times).</summary>
internal sealed class ParsedDocument : IDisposable, DocumentValues.IRefs
{
    internal sealed class Entry
    {
        public int Id;
        public int Index;
        public int? Parent;
        /// <summary>The object's own keys, by their place in <see cref="ObjectKeys.All"/>; unset ones stay as built.</summary>
        public readonly ObjectKeys.Value?[] Keys = new ObjectKeys.Value?[ObjectKeys.All.Length];
        public string? Name => Keys[ObjectKeys.NameIndex]?.Text;
        public bool Rect;
        public string? TemplatePath;
        public readonly List<JsonElement> Components = new();
        public readonly List<JsonElement> Overrides = new();
        public GameObject? Built;
        public string Label => Name ?? TemplatePath ?? $"#{Id}";
    }

    readonly JsonDocument m_Json;
    readonly List<Entry> m_Entries = new();
    readonly Dictionary<int, Entry> m_ById = new();

    public string Path { get; }
    public IReadOnlyList<Entry> Entries => m_Entries;

    internal ParsedDocument(JsonDocument json, string path)
    {
        m_Json = json;
        Path = path;
    }

    public void Dispose() => m_Json.Dispose();

    GameObject? DocumentValues.IRefs.Object(int id) => m_ById.TryGetValue(id, out var e) ? e.Built : null;

    // ---- reading ----

    internal bool Read(out string? error)
    {
        var root = m_Json.RootElement;
        if (root.ValueKind != JsonValueKind.Object) { error = $"the document must be an object, found {DocumentValues.Describe(root)}"; return false; }
        if (!root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
        {
            error = "the document has no \"objects\" array";
            return false;
        }
        int declared = objects.GetArrayLength();
        if (declared > DocumentLoader.MaxObjects)
        {
            error = $"it declares {declared} objects, more than the {DocumentLoader.MaxObjects} a document may hold";
            return false;
        }
        int index = 0;
        foreach (var item in objects.EnumerateArray())
        {
            if (!ReadEntry(item, index, out var entry, out error)) return false;
            if (!m_ById.TryAdd(entry!.Id, entry)) { error = $"the id {entry.Id} is used twice (objects {m_ById[entry.Id].Index} and {index})"; return false; }
            m_Entries.Add(entry);
            index++;
        }
        foreach (var e in m_Entries)
        {
            if (e.Parent is not int pid) continue;
            if (!m_ById.ContainsKey(pid)) { error = $"object {e.Id} ('{e.Label}') names the parent id {pid}, which is not in the document"; return false; }
            // A chain longer than the document has a loop in it.
            var cur = e;
            for (int steps = 0; cur.Parent is int p; steps++)
            {
                if (steps > m_Entries.Count) { error = $"the parents of object {e.Id} ('{e.Label}') form a cycle"; return false; }
                cur = m_ById[p];
            }
        }
        error = null;
        return true;
    }

    bool ReadEntry(JsonElement item, int index, out Entry? entry, out string? error)
    {
        entry = null;
        if (item.ValueKind != JsonValueKind.Object) { error = $"object {index} is {DocumentValues.Describe(item)}, not an object"; return false; }
        if (!item.TryGetProperty("id", out var idEl) || !idEl.TryGetInt32Safe(out int id)) { error = $"object {index} has no whole-number \"id\""; return false; }
        // Checked before anything reads a text or a number, so every later read can trust them.
        var broken = DocumentValues.FindBroken(item, "");
        if (broken != null) { error = $"object {id} (at {index}): {broken}"; return false; }
        var e = new Entry { Id = id, Index = index };
        foreach (var p in item.EnumerateObject())
        {
            var v = p.Value;
            string? bad = null;
            int keyIndex = ObjectKeys.IndexOf(p.Name);
            if (keyIndex >= 0)
            {
                var key = ObjectKeys.All[keyIndex];
                if (key.Read(v) is ObjectKeys.Value value) e.Keys[keyIndex] = value; else bad = key.Expected;
                e.Rect |= key.NeedsRect;
            }
            else switch (p.Name)
            {
                case "id": break;
                case "parent":
                    if (v.ValueKind == JsonValueKind.Null) break;
                    if (v.TryGetInt32Safe(out int pid)) e.Parent = pid; else bad = "an object id";
                    break;
                case "rect": if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) e.Rect |= v.GetBoolean(); else bad = "true or false"; break;
                case "template": if (v.ValueKind == JsonValueKind.String && v.GetString()!.Length > 0) e.TemplatePath = v.GetString(); else bad = "an asset path"; break;
                case "components":
                case "overrides":
                    if (v.ValueKind != JsonValueKind.Array) { bad = "an array of objects"; break; }
                    foreach (var c in v.EnumerateArray())
                    {
                        if (c.ValueKind != JsonValueKind.Object) { bad = "an array of objects"; break; }
                        bool isComponent = p.Name == "components";
                        if (c.TryGetProperty("type", out var typeEl) ? typeEl.ValueKind != JsonValueKind.String : isComponent)
                        {
                            bad = isComponent ? "components each with a \"type\" name" : "overrides whose \"type\" is a name";
                            break;
                        }
                        if (!isComponent && c.TryGetProperty("path", out var pathEl) && pathEl.ValueKind != JsonValueKind.String)
                        {
                            bad = "overrides whose \"path\" is text";
                            break;
                        }
                        (isComponent ? e.Components : e.Overrides).Add(c);
                    }
                    break;
                default:
                    Log.Warning("'{0}': object {1} ('{2}'): unknown key '{3}', skipped.", Path, id, e.Name ?? "", p.Name);
                    break;
            }
            if (bad != null)
            {
                error = $"object {id} ('{e.Label}'): \"{p.Name}\" must be {bad}, found {DocumentValues.Describe(v)}";
                return false;
            }
        }
        if (e.Overrides.Count > 0 && e.TemplatePath == null) { error = $"object {id} ('{e.Label}') has overrides but no template"; return false; }
        entry = e;
        error = null;
        return true;
    }

    // ---- building ----

    /// <summary>Builds into a scene and wakes the roots (the scene's own objects first, then its clock).</summary>
    internal bool BuildAndWake(Scene scene, out string? error)
    {
        var roots = Build(scene, out error);
        if (roots == null) return false;
        foreach (var r in roots) BehaviourLifecycle.WakeHierarchy(r);
        return true;
    }

    /// <summary>
    /// Creates every object (in <paramref name="scene"/>, or in no scene for a prototype), unwoken.
    /// Returns the roots in document order, or null with a message after removing what was made.
    /// </summary>
    internal List<GameObject>? Build(Scene? scene, out string? error)
    {
        error = null;
        var made = new List<GameObject>();
        try
        {
            int built = 0;
            foreach (var e in m_Entries)
            {
                e.Built = Create(e, scene);
                made.Add(e.Built);
                built += Count(e.Built.transform);
                if (built > DocumentLoader.MaxBuiltObjects)
                    throw new DocumentFault($"with the templates it places it builds more than {DocumentLoader.MaxBuiltObjects} objects");
            }

            foreach (var e in m_Entries)
                if (e.Parent is int pid) AttachRaw(e.Built!, m_ById[pid].Built!);

            foreach (var e in m_Entries) ApplyObject(e);

            var pending = new List<(Component c, JsonElement el, Entry e)>();
            foreach (var e in m_Entries)
                foreach (var el in e.Components)
                {
                    var c = AddComponent(e, el);
                    if (c != null) pending.Add((c, el, e));
                }

            // Every object and component exists now, so references can be resolved.
            foreach (var (c, el, e) in pending)
            {
                string where = $"'{Path}': object {e.Id} ('{e.Built!.name}')";
                foreach (var p in el.EnumerateObject())
                    if (p.Name != "type") DocumentValues.SetField(c, c.GetType(), p.Name, p.Value, this, where);
            }

            foreach (var e in m_Entries)
                foreach (var o in e.Overrides) ApplyOverride(e, o);

            var roots = new List<GameObject>();
            foreach (var e in m_Entries)
            {
                if (e.Parent != null) continue;
                roots.Add(e.Built!);
                if (e.Built!.transform is RectTransform rt) rt.Relayout();
            }
            return roots;
        }
        catch (Exception ex)
        {
            foreach (var go in made)
                if (go.transform.m_Parent == null) EngineObject.DestroyImmediate(go);
            error = ex is DocumentFault ? ex.Message : $"building failed ({ex.GetType().Name}: {ex.Message})";
            return null;
        }
        finally
        {
            foreach (var e in m_Entries) e.Built = null;
        }
    }

    GameObject Create(Entry e, Scene? scene)
    {
        if (e.TemplatePath != null)
        {
            var template = ResourceLoader.LoadForDocument(e.TemplatePath, typeof(Template), out var error) as Template;
            if (template != null)
            {
                var go = TemplateCloner.CloneUnwoken(template.Root, scene);
                if (e.Rect && go.transform is not RectTransform)
                    Log.Warning("'{0}': object {1} places '{2}', whose root has no rect; its rect fields are skipped.", Path, e.Id, e.TemplatePath);
                return go;
            }
            Log.Error("'{0}': object {1} places the template '{2}', which cannot be loaded ({3}); an empty object stands in.", Path, e.Id, e.TemplatePath, error);
            return new GameObject(e.Name ?? System.IO.Path.GetFileNameWithoutExtension(e.TemplatePath), e.Rect, scene);
        }
        return new GameObject(e.Name ?? "GameObject", e.Rect, scene);
    }

    static int Count(Transform t)
    {
        int n = 1;
        foreach (var c in t.m_Children) n += Count(c);
        return n;
    }

    static void AttachRaw(GameObject child, GameObject parent)
    {
        child.scene?.RemoveRoot(child);
        child.transform.m_Parent = parent.transform;
        parent.transform.m_Children.Add(child.transform);
        parent.transform.ChildrenChanged();
        child.SetSceneRecursive(parent.scene);
        child.transform.MarkDirty();
    }

    static void ApplyObject(Entry e)
    {
        var go = e.Built!;
        for (int i = 0; i < ObjectKeys.All.Length; i++)
        {
            if (e.Keys[i] is not ObjectKeys.Value v) continue;
            var key = ObjectKeys.All[i];
            if (key.NeedsRect && go.transform is not RectTransform) continue;
            key.Apply(go, v);
        }
    }

    Component? AddComponent(Entry e, JsonElement el)
    {
        var typeName = el.GetProperty("type").GetString()!;
        var type = ComponentRegistry.Find(typeName);
        if (type == null)
        {
            Log.Warning("'{0}': object {1} ('{2}'): unknown component type '{3}', skipped.", Path, e.Id, e.Built!.name, typeName);
            return null;
        }
        Component c;
        try { c = (Component)Activator.CreateInstance(type, true)!; }
        catch (Exception ex)
        {
            Log.Warning("'{0}': object {1} ('{2}'): cannot create {3} ({4}), skipped.", Path, e.Id, e.Built!.name, typeName, ex.InnerException?.Message ?? ex.Message);
            return null;
        }
        e.Built!.AddComponentInstance(c, false);
        return c;
    }

    /// <summary>
    /// An override targets the instance root or a child by "path"; with a "type" its other keys are fields of that
    /// component, without one they are the object's own keys (name, tag, layer, active, position, rotation, scale, rect fields).
    /// </summary>
    void ApplyOverride(Entry e, JsonElement o)
    {
        var root = e.Built!;
        string path = o.TryGetProperty("path", out var pe) ? pe.GetString()! : string.Empty;
        var target = path.Length == 0 ? root : root.transform.Find(path)?.gameObject;
        string where = $"'{Path}': object {e.Id} ('{root.name}') override '{path}'";
        if (target == null)
        {
            Log.Warning("{0}: the template '{1}' has no child '{2}', skipped.", where, e.TemplatePath, path);
            return;
        }
        if (o.TryGetProperty("type", out var te))
        {
            var typeName = te.GetString()!;
            var type = DocumentValues.FindComponentType(typeName);
            var c = type == null ? null : target.GetComponent(type);
            if (c == null)
            {
                Log.Warning("{0}: '{1}' has no component {2}, skipped.", where, target.name, typeName);
                return;
            }
            foreach (var p in o.EnumerateObject())
                if (p.Name != "type" && p.Name != "path") DocumentValues.SetField(c, c.GetType(), p.Name, p.Value, this, where);
            return;
        }
        foreach (var p in o.EnumerateObject())
        {
            if (p.Name == "path") continue;
            if (ApplyObjectKey(target, p.Name, p.Value, out var bad)) continue;
            if (DocumentValues.HasNonFinite(p.Value)) throw new DocumentFault($"{where}: key '{p.Name}' holds a number that is not finite");
            if (ObjectKeys.BeyondTheWorld(p.Name, p.Value)) throw new DocumentFault($"{where}: key '{p.Name}' holds a number beyond the world's size ({DocumentLoader.MaxExtent})");
            Log.Warning("{0}: key '{1}' {2}, skipped.", where, p.Name, bad);
        }
    }

    static bool ApplyObjectKey(GameObject go, string name, JsonElement v, out string? bad)
    {
        bad = null;
        int i = ObjectKeys.IndexOf(name);
        if (i < 0) { bad = "is not an object key"; return false; }
        var key = ObjectKeys.All[i];
        if (key.NeedsRect && go.transform is not RectTransform) { bad = "needs a rect, and the object has none"; return false; }
        if (key.Read(v) is not ObjectKeys.Value value) { bad = $"has the wrong shape ({DocumentValues.Describe(v)})"; return false; }
        key.Apply(go, value);
        return true;
    }
}

/// <summary>
/// The keys an object carries in a document, read the same way for the objects a document makes and for the
/// overrides of a placed template. Applied in this order, so a rect's size is set before its position.
/// </summary>
internal static class ObjectKeys
{
    internal readonly struct Value
    {
        public readonly string? Text;
        public readonly int Int;
        public readonly Vector3 V3;
        public Value(string text) { Text = text; Int = 0; V3 = default; }
        public Value(int i) { Text = null; Int = i; V3 = default; }
        public Value(Vector3 v) { Text = null; Int = 0; V3 = v; }
        public Vector2 V2 => new(V3.X, V3.Y);
    }

    internal sealed class Key
    {
        public readonly string Name;
        public readonly string Expected;
        public readonly bool NeedsRect;
        public readonly Func<JsonElement, Value?> Read;
        public readonly Action<GameObject, Value> Apply;

        public Key(string name, string expected, bool needsRect, Func<JsonElement, Value?> read, Action<GameObject, Value> apply)
        {
            Name = name; Expected = expected; NeedsRect = needsRect; Read = read; Apply = apply;
        }
    }

    const string Vector3Shape = "an array of 3 finite numbers";
    const string WorldShape = "an array of 3 finite numbers within the world's size (100000 either way)";
    const string Vector2Shape = "an array of 2 finite numbers";

    internal static readonly Key[] All =
    {
        new("name", "text", false, ReadText, static (go, v) => go.name = v.Text!),
        new("tag", "text", false, ReadText, static (go, v) => go.tag = v.Text!),
        new("layer", "a layer number 0..31", false, ReadLayer, static (go, v) => go.layer = v.Int),
        new("active", "true or false", false, ReadBool, static (go, v) => go.SetActiveSelfRaw(v.Int != 0)),
        new("position", WorldShape, false, ReadInWorld, static (go, v) => go.transform.localPosition = v.V3),
        new("rotation", Vector3Shape, false, ReadVector3, static (go, v) => go.transform.localRotation = Rotation.Euler(v.V3)),
        new("scale", WorldShape, false, ReadInWorld, static (go, v) => go.transform.localScale = v.V3),
        new("anchorMin", Vector2Shape, true, ReadVector2, static (go, v) => ((RectTransform)go.transform).anchorMin = v.V2),
        new("anchorMax", Vector2Shape, true, ReadVector2, static (go, v) => ((RectTransform)go.transform).anchorMax = v.V2),
        new("pivot", Vector2Shape, true, ReadVector2, static (go, v) => ((RectTransform)go.transform).pivot = v.V2),
        new("sizeDelta", Vector2Shape, true, ReadVector2, static (go, v) => ((RectTransform)go.transform).sizeDelta = v.V2),
        new("anchoredPosition", Vector2Shape, true, ReadVector2, static (go, v) => ((RectTransform)go.transform).anchoredPosition = v.V2),
    };

    internal const int NameIndex = 0;

    internal static int IndexOf(string name)
    {
        for (int i = 0; i < All.Length; i++) if (All[i].Name == name) return i;
        return -1;
    }

    static Value? ReadText(JsonElement v) => v.ValueKind == JsonValueKind.String ? new Value(v.GetString()!) : null;
    static Value? ReadLayer(JsonElement v) => v.TryGetInt32Safe(out int layer) && layer is >= 0 and <= 31 ? new Value(layer) : null;
    static Value? ReadBool(JsonElement v) => v.ValueKind is JsonValueKind.True or JsonValueKind.False ? new Value(v.GetBoolean() ? 1 : 0) : null;
    static Value? ReadVector3(JsonElement v) => DocumentValues.TryReadVector3(v, out var x, out _) ? new Value(x) : null;
    static Value? ReadInWorld(JsonElement v) => DocumentValues.TryReadVector3(v, out var x, out _) && InWorld(x) ? new Value(x) : null;

    static bool InWorld(Vector3 v) =>
        MathF.Abs(v.X) <= DocumentLoader.MaxExtent && MathF.Abs(v.Y) <= DocumentLoader.MaxExtent && MathF.Abs(v.Z) <= DocumentLoader.MaxExtent;

    /// <summary>A position or scale that reads as three numbers but reaches past the world's size.</summary>
    internal static bool BeyondTheWorld(string name, JsonElement v) =>
        name is "position" or "scale" && DocumentValues.TryReadVector3(v, out var x, out _) && !InWorld(x);

    static Value? ReadVector2(JsonElement v) => DocumentValues.TryReadVector2(v, out var x, out _) ? new Value(new Vector3(x, 0f)) : null;
}

internal static class JsonElementExtensions
{
    public static bool TryGetInt32Safe(this JsonElement e, out int value)
    {
        value = 0;
        return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
    }
}
