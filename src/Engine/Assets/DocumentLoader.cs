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
        try { jd = JsonDocument.Parse(json, JsonOptions); }
        catch (JsonException e) { error = $"bad JSON ({e.Message})"; return null; }
        var doc = new ParsedDocument(jd, documentPath);
        if (!doc.Read(out error)) { doc.Dispose(); return null; }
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
        public string? Name;
        public string? Tag;
        public int? Layer;
        public bool? Active;
        public int? Parent;
        public Vector3? Position, Euler, Scale;
        public Vector2? AnchorMin, AnchorMax, Pivot, AnchoredPosition, SizeDelta;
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
        var e = new Entry { Id = id, Index = index };
        foreach (var p in item.EnumerateObject())
        {
            var v = p.Value;
            string? bad = null;
            switch (p.Name)
            {
                case "id": break;
                case "name": if (v.ValueKind == JsonValueKind.String) e.Name = v.GetString(); else bad = "text"; break;
                case "tag": if (v.ValueKind == JsonValueKind.String) e.Tag = v.GetString(); else bad = "text"; break;
                case "layer": if (v.TryGetInt32Safe(out int layer) && layer is >= 0 and <= 31) e.Layer = layer; else bad = "a layer number 0..31"; break;
                case "active": if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) e.Active = v.GetBoolean(); else bad = "true or false"; break;
                case "parent":
                    if (v.ValueKind == JsonValueKind.Null) break;
                    if (v.TryGetInt32Safe(out int pid)) e.Parent = pid; else bad = "an object id";
                    break;
                case "position": bad = Vec3(v, ref e.Position); break;
                case "rotation": bad = Vec3(v, ref e.Euler); break;
                case "scale": bad = Vec3(v, ref e.Scale); break;
                case "anchorMin": bad = Vec2(v, ref e.AnchorMin); e.Rect = true; break;
                case "anchorMax": bad = Vec2(v, ref e.AnchorMax); e.Rect = true; break;
                case "pivot": bad = Vec2(v, ref e.Pivot); e.Rect = true; break;
                case "anchoredPosition": bad = Vec2(v, ref e.AnchoredPosition); e.Rect = true; break;
                case "sizeDelta": bad = Vec2(v, ref e.SizeDelta); e.Rect = true; break;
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

    static string? Vec3(JsonElement v, ref Vector3? slot)
    {
        if (!DocumentValues.TryReadVector3(v, out var x, out _)) return "an array of 3 numbers";
        slot = x;
        return null;
    }

    static string? Vec2(JsonElement v, ref Vector2? slot)
    {
        if (!DocumentValues.TryReadVector2(v, out var x, out _)) return "an array of 2 numbers";
        slot = x;
        return null;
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
            foreach (var e in m_Entries) { e.Built = Create(e, scene); made.Add(e.Built); }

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
            error = $"building failed ({ex.GetType().Name}: {ex.Message})";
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

    static void AttachRaw(GameObject child, GameObject parent)
    {
        child.scene?.RemoveRoot(child);
        child.transform.m_Parent = parent.transform;
        parent.transform.m_Children.Add(child.transform);
        child.SetSceneRecursive(parent.scene);
        child.transform.MarkDirty();
    }

    static void ApplyObject(Entry e)
    {
        var go = e.Built!;
        if (e.Name != null) go.name = e.Name;
        if (e.Tag != null) go.tag = e.Tag;
        if (e.Layer is int layer) go.layer = layer;
        if (e.Active is bool active) go.SetActiveSelfRaw(active);
        var t = go.transform;
        if (e.Position is Vector3 p) t.localPosition = p;
        if (e.Euler is Vector3 r) t.localRotation = Rotation.Euler(r);
        if (e.Scale is Vector3 s) t.localScale = s;
        if (t is RectTransform rt)
        {
            if (e.AnchorMin is Vector2 a) rt.anchorMin = a;
            if (e.AnchorMax is Vector2 b) rt.anchorMax = b;
            if (e.Pivot is Vector2 c) rt.pivot = c;
            if (e.SizeDelta is Vector2 d) rt.sizeDelta = d;
            if (e.AnchoredPosition is Vector2 f) rt.anchoredPosition = f;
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
            if (!ApplyObjectKey(target, p.Name, p.Value, out var bad))
                Log.Warning("{0}: key '{1}' {2}, skipped.", where, p.Name, bad);
        }
    }

    static bool ApplyObjectKey(GameObject go, string key, JsonElement v, out string? bad)
    {
        bad = null;
        var rt = go.transform as RectTransform;
        Vector2 v2;
        Vector3 v3;
        switch (key)
        {
            case "name": if (v.ValueKind != JsonValueKind.String) break; go.name = v.GetString()!; return true;
            case "tag": if (v.ValueKind != JsonValueKind.String) break; go.tag = v.GetString()!; return true;
            case "layer": if (!v.TryGetInt32Safe(out int layer) || layer is < 0 or > 31) break; go.layer = layer; return true;
            case "active": if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) break; go.SetActiveSelfRaw(v.GetBoolean()); return true;
            case "position": if (!DocumentValues.TryReadVector3(v, out v3, out _)) break; go.transform.localPosition = v3; return true;
            case "rotation": if (!DocumentValues.TryReadVector3(v, out v3, out _)) break; go.transform.localRotation = Rotation.Euler(v3); return true;
            case "scale": if (!DocumentValues.TryReadVector3(v, out v3, out _)) break; go.transform.localScale = v3; return true;
            case "anchorMin" or "anchorMax" or "pivot" or "anchoredPosition" or "sizeDelta":
                if (rt == null) { bad = "needs a rect, and the object has none"; return false; }
                if (!DocumentValues.TryReadVector2(v, out v2, out _)) break;
                switch (key)
                {
                    case "anchorMin": rt.anchorMin = v2; break;
                    case "anchorMax": rt.anchorMax = v2; break;
                    case "pivot": rt.pivot = v2; break;
                    case "anchoredPosition": rt.anchoredPosition = v2; break;
                    default: rt.sizeDelta = v2; break;
                }
                return true;
            default:
                bad = "is not an object key";
                return false;
        }
        bad = $"has the wrong shape ({DocumentValues.Describe(v)})";
        return false;
    }
}

internal static class JsonElementExtensions
{
    public static bool TryGetInt32Safe(this JsonElement e, out int value)
    {
        value = 0;
        return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
    }
}
