using System.Text.Json;
using System.Text.Json.Nodes;
using Ashveil.Engine;

namespace Ashveil.PickupBuilder;

/// <summary>
/// Adds to the first pass's yard what the quick slots and placing need: medicine and missile pick-ups near the
/// start and a placement grid beside it with its cell marker. Appends to the scene once; in a scene that already
/// has the content the pick-ups are written again from their templates in place (each object keeps its id, one
/// the template has gained gets a new one), so they look as the pick-ups dropped in a fight do.
/// </summary>
public static class YardContent
{
    public const string MarkerName = "PlacingYard";

    static readonly (int Item, float X, float Z)[] Pickups =
    {
        (301001, 2f, -2.5f), (301001, 3f, -2.5f),
        (302001, -2f, -2.5f), (302001, -3f, -2.5f), (302001, -2.5f, -3.5f),
    };

    public static int Append(string scenePath, IReadOnlyList<PickupItemRow> rows)
    {
        string text = File.ReadAllText(scenePath);
        var doc = JsonNode.Parse(text)!.AsObject();
        var objects = doc["objects"]!.AsArray();
        int existing = objects.Count;
        int rootId = -1, next = 0;
        foreach (var o in objects)
        {
            next = Math.Max(next, (int)o!["id"]!);
            if ((string?)o["name"] == MarkerName) return Refresh(scenePath, doc, objects, (int)o["id"]!, rows);
            if ((string?)o["name"] == "Root" && o["parent"] == null) rootId = (int)o["id"]!;
        }
        if (rootId < 0)
        {
            Console.Error.WriteLine($"{scenePath} has no top-level Root to put the content under.");
            return 1;
        }
        int holder = ++next;
        objects.Add(Node(holder, rootId, MarkerName, 0, 0, 0, 0));
        foreach (var (item, x, z) in Pickups)
        {
            var row = rows.FirstOrDefault(r => r.Id == item);
            if (row.PickupItem == null)
            {
                Console.Error.WriteLine($"No pick-up row for item {item}.");
                return 1;
            }
            int offset = next;
            next = AddPickup(objects, row, item, holder, x, z, (_, t) => t + offset);
        }
        int grid = ++next, marker = ++next;
        var gridNode = Node(grid, holder, "Grid", Layers.Grid, 1.5f, 0.01f, -13f);
        gridNode["components"] = new JsonArray(
            new JsonObject { ["type"] = "Ashveil.Engine.Physics.BoxCollider", ["m_Size"] = Vec(1, 1, 1) },
            new JsonObject
            {
                ["type"] = "Ashveil.ZGrid",
                ["CellPrefab"] = new JsonObject { ["ref"] = marker, ["component"] = "Ashveil.GridCell" },
                ["Dimensions"] = new JsonArray(6, 4),
            });
        objects.Add(gridNode);
        var markerNode = Node(marker, holder, "GridCell", Layers.Grid, 0, 0, 0);
        markerNode["active"] = false;
        markerNode["scale"] = Vec(ZGrid.CellSize * 0.92f, 0.02f, ZGrid.CellSize * 0.92f);
        markerNode["components"] = new JsonArray(
            new JsonObject { ["type"] = "Ashveil.Engine.Rendering.MeshFilter", ["primitive"] = "Cube" },
            new JsonObject { ["type"] = "Ashveil.Engine.Rendering.MeshRenderer", ["color"] = "#FFFFFF80" },
            new JsonObject
            {
                ["type"] = "Ashveil.GridCell",
                ["cellRenderer"] = new JsonObject { ["ref"] = marker, ["component"] = "Ashveil.Engine.Rendering.MeshRenderer" },
            });
        objects.Add(markerNode);
        // Appended in the scene's own layout, so the objects before stay byte for byte.
        int end = text.LastIndexOf(']');
        int cut = text.LastIndexOf('}', end);
        if (end < 0 || cut < 0)
        {
            Console.Error.WriteLine($"{scenePath} does not end in an object list.");
            return 1;
        }
        var options = new JsonSerializerOptions { WriteIndented = true, IndentSize = 1 };
        var added = new System.Text.StringBuilder();
        for (int i = existing; i < objects.Count; i++)
        {
            added.Append(",\n");
            var lines = objects[i]!.ToJsonString(options).Split('\n');
            for (int k = 0; k < lines.Length; k++) added.Append(k > 0 ? "\n  " : "  ").Append(lines[k]);
        }
        File.WriteAllText(scenePath, text[..(cut + 1)] + added + text[(cut + 1)..]);
        Console.WriteLine(scenePath);
        return 0;
    }

    /// <summary>
    /// Writes the yard's pick-ups again from their templates where they lie in the document, each object under the
    /// id it had (found by its name under its pick-up), an object new to the template under an id past the scene's.
    /// </summary>
    static int Refresh(string scenePath, JsonObject doc, JsonArray objects, int holder, IReadOnlyList<PickupItemRow> rows)
    {
        var roots = new List<JsonObject>();
        int max = 0;
        foreach (var o in objects)
        {
            max = Math.Max(max, (int)o!["id"]!);
            if (o["parent"] is JsonValue p && (int)p == holder && Has(o.AsObject(), typeof(Pickable).FullName!)) roots.Add(o.AsObject());
        }
        if (roots.Count != Pickups.Length)
        {
            Console.Error.WriteLine($"{scenePath}: {MarkerName} holds {roots.Count} pick-ups, not the {Pickups.Length} this builder lays; left as it is.");
            return 1;
        }
        // Each pick-up's objects: its root and the objects under it, where the first of them stands in the list.
        var old = new HashSet<int>(roots.Select(r => (int)r["id"]!));
        var children = new Dictionary<(int, string), int>();
        foreach (var o in objects)
            if (o!["parent"] is JsonValue p && old.Contains((int)p)) children[((int)p, (string)o["name"]!)] = (int)o["id"]!;
        int at = objects.IndexOf(roots[0]);
        for (int i = objects.Count - 1; i >= 0; i--)
        {
            var o = objects[i]!;
            if (old.Contains((int)o["id"]!) || (o["parent"] is JsonValue p && old.Contains((int)p))) objects.RemoveAt(i);
        }
        var fresh = new JsonArray();
        for (int k = 0; k < Pickups.Length; k++)
        {
            var (item, x, z) = Pickups[k];
            var row = rows.FirstOrDefault(r => r.Id == item);
            if (row.PickupItem == null)
            {
                Console.Error.WriteLine($"No pick-up row for item {item}.");
                return 1;
            }
            int rootId = (int)roots[k]["id"]!;
            var given = new Dictionary<int, int>();
            AddPickup(fresh, row, item, holder, x, z, (name, t) =>
            {
                if (given.TryGetValue(t, out int id)) return id;
                id = t == 1 ? rootId : children.TryGetValue((rootId, name), out int was) ? was : ++max;
                return given[t] = id;
            });
        }
        for (int i = fresh.Count - 1; i >= 0; i--)
        {
            var o = fresh[i]!;
            fresh.RemoveAt(i);
            objects.Insert(at, o);
        }
        File.WriteAllText(scenePath, doc.ToJsonString(new JsonSerializerOptions { WriteIndented = true, IndentSize = 1 }) + "\n");
        Console.WriteLine($"{scenePath}: the yard's pick-ups written again");
        return 0;
    }

    static bool Has(JsonObject o, string type)
        => o["components"] is JsonArray comps && comps.Any(c => (string?)c?["type"] == type);

    /// <summary>
    /// Copies the item's pick-up template into the list holding one unit, each template object under the id
    /// <paramref name="idOf"/> gives it (from its name and template id); returns the largest id given.
    /// </summary>
    static int AddPickup(JsonArray objects, PickupItemRow row, int item, int holder, float x, float z, Func<string, int, int> idOf)
    {
        var template = JsonNode.Parse(PickupTemplate.Write(row))!["objects"]!.AsArray();
        var names = new Dictionary<int, string>();
        foreach (var t in template) names[(int)t!["id"]!] = (string)t["name"]!;
        int Id(int t) => idOf(names.GetValueOrDefault(t, ""), t);
        int next = 0;
        foreach (var t in template)
        {
            var o = t!.DeepClone().AsObject();
            o["id"] = Id((int)o["id"]!);
            if (o["parent"] is JsonNode p) o["parent"] = Id((int)p);
            else
            {
                o["parent"] = holder;
                o["position"] = Vec(x, 0, z);
            }
            if (o["components"] is JsonArray comps)
                foreach (var c in comps)
                {
                    Reref(c!.AsObject(), Id);
                    if ((string?)c["type"] == typeof(Pickable).FullName)
                        c["ItemData"] = new JsonObject { ["ItemID"] = item, ["Count"] = 1 };
                }
            objects.Add(o);
            next = Math.Max(next, (int)o["id"]!);
        }
        return next;
    }

    static void Reref(JsonObject o, Func<int, int> id)
    {
        foreach (var (key, value) in o.ToList())
        {
            if (value is JsonObject inner)
            {
                if (inner["ref"] is JsonNode r && r.GetValueKind() == JsonValueKind.Number) inner["ref"] = id((int)r);
                else Reref(inner, id);
            }
        }
    }

    static JsonObject Node(int id, int parent, string name, int layer, float x, float y, float z) => new()
    {
        ["id"] = id,
        ["parent"] = parent,
        ["name"] = name,
        ["layer"] = layer,
        ["active"] = true,
        ["position"] = Vec(x, y, z),
        ["components"] = new JsonArray(),
    };

    static JsonArray Vec(float x, float y, float z) => new(Math.Round(x, 4), Math.Round(y, 4), Math.Round(z, 4));
}
