using System.Text.Json;
using System.Text.Json.Nodes;
using Ashveil.Engine;

namespace Ashveil.PickupBuilder;

/// <summary>
/// Adds to the first pass's yard what the quick slots and placing need: medicine and missile pick-ups near the
/// start and a placement grid beside it with its cell marker. Appends to the scene once; a scene that already
/// has the content is left as it is.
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
            if ((string?)o["name"] == MarkerName)
            {
                Console.WriteLine($"{scenePath} already holds the placing content.");
                return 0;
            }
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
            next = AddPickup(objects, row, item, holder, x, z, next);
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

    /// <summary>Copies the item's pick-up template into the scene, its ids moved past the scene's, holding one unit.</summary>
    static int AddPickup(JsonArray objects, PickupItemRow row, int item, int holder, float x, float z, int next)
    {
        var template = JsonNode.Parse(PickupTemplate.Write(row))!["objects"]!.AsArray();
        int offset = next;
        foreach (var t in template)
        {
            var o = t!.DeepClone().AsObject();
            o["id"] = (int)o["id"]! + offset;
            if (o["parent"] is JsonNode p) o["parent"] = (int)p + offset;
            else
            {
                o["parent"] = holder;
                o["position"] = Vec(x, 0, z);
            }
            if (o["components"] is JsonArray comps)
                foreach (var c in comps)
                {
                    Reref(c!.AsObject(), offset);
                    if ((string?)c["type"] == typeof(Pickable).FullName)
                        c["ItemData"] = new JsonObject { ["ItemID"] = item, ["Count"] = 1 };
                }
            objects.Add(o);
            next = Math.Max(next, (int)o["id"]!);
        }
        return next;
    }

    static void Reref(JsonObject o, int offset)
    {
        foreach (var (key, value) in o.ToList())
        {
            if (value is JsonObject inner)
            {
                if (inner["ref"] is JsonNode r && r.GetValueKind() == JsonValueKind.Number) inner["ref"] = (int)r + offset;
                else Reref(inner, offset);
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
