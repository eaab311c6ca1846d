/*
 * Runs the whole build: it finds the checkout, hands it to the template classes, writes the
 * prefabs, then puts together the yard, road and camp scenes. Each of these scenes is built as
 * live objects, turned into JSON, completed by CopyShared with objects from the first yard's file,
 * and written. CopyShared gives the copies new ids and Remap redirects the references inside their
 * components. The first yard's scene must therefore exist before the scene part starts.
 */
using static Ashveil.ContentTools.TemplateFile;
using System.Text.Json.Nodes;
using Ashveil.Engine;

namespace Ashveil.WorldBuilder;

/// <summary>
/// Writes the level world's templates (elements, the weapon pillar, the search ring, the traps' projectiles) and
/// the yard scene of pass 1002 with its way out and its talent choice, whose camera rig, light and lighting are
/// copied from the first yard's scene.
/// Usage: WorldBuilder [checkout folder]; by default the checkout above the current folder.
/// </summary>
public static class Program
{
    /// <summary>The first yard's objects the second one shares, with their children.</summary>
    static readonly string[] s_Shared = { "Main Camera", "Directional Light", "Lighting", "VirtualCamera", "CameraController", "StoryMovieTarget", "LocalNavMeshBuilder" };

    /// <summary>
    /// Returns 0 when everything was written and 1 when the checkout or the first yard is missing
    /// or YardStory.Place reports a failure. Files written before such a stop stay on disk.
    /// </summary>
    public static int Main(string[] args)
    {
        string? root = Ashveil.ContentTools.Checkout.FromArgs(args);
        if (root == null) return 1;
        // Both calls must come before the factories run, since these read sounds and the ring's
        // picture under the root.
        ElementTemplates.SetCheckout(root);
        EffectTemplates.SetCheckout(root);
        string entity = Path.Combine(root, "Assets", "Res", "Entity");
        foreach (var (name, make) in ElementTemplates.All()) Write(Path.Combine(entity, name + ".prefab"), make());
        foreach (var (name, make) in MedicineTemplates.All()) Write(Path.Combine(entity, name + ".prefab"), make());
        Write(Path.Combine(entity, "Effect", Pickable.GlowEffectName + ".prefab"), EffectTemplates.WeapenEffect());
        Write(Path.Combine(entity, "Effect", "SearchRing.prefab"), EffectTemplates.Ring());
        Write(Path.Combine(entity, "WarnintArea.prefab"), YardHazards.WarnintArea());
        foreach (var (name, make) in AreaTemplates.All()) Write(Path.Combine(entity, "Area", name + ".prefab"), make());
        foreach (var (name, make) in EffectTemplates.Projectiles()) Write(Path.Combine(entity, "Bullet", name + ".prefab"), make());

        string first = Path.Combine(root, "Assets", "Scene", "Zombie_FightScene1001.scene");
        // The templates above need nothing from the first yard and are already written at this
        // point; the scenes and road pieces below are not.
        if (!File.Exists(first))
        {
            Console.Error.WriteLine($"No first yard at {first}; the camera rig cannot be copied.");
            return 1;
        }
        MenuCameras.Add(Path.Combine(root, "Assets", "Scene", "Zombie_MenuScene.scene"));
        // Works on the first yard's path before CopyShared reads that file, so the copies below
        // are taken from the file as this call leaves it.
        if (YardStory.Place(first) != 0) return 1;
        var yard = YardScene.Build();
        // The exit and the talent choice hang under the yard's first root, so they must be added
        // before DocumentWriter turns the yard into JSON.
        YardExit.Build(yard[0].transform);
        YardTalents.Build(yard[0].transform);
        var doc = JsonNode.Parse(DocumentWriter.Write(yard))!.AsObject();
        CopyShared(JsonNode.Parse(File.ReadAllText(first))!["objects"]!.AsArray(), doc["objects"]!.AsArray());
        // The JSON already holds the yard, so the live objects can go. This keeps them from
        // lingering while the road and the camp are built.
        foreach (var go in yard) EngineObject.DestroyImmediate(go);
        Write(Path.Combine(root, "Assets", "Scene", "Zombie_FightScene1002.scene"),
            doc.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }) + "\n");

        foreach (var layout in RoadPieces.All()) Write(Path.Combine(entity, "Scene", layout.Name + ".prefab"), RoadPieces.Build(layout));
        foreach (var (name, number) in RoadExits.Floors()) Write(Path.Combine(entity, "Scene", name + ".prefab"), RoadExits.Floor(name, number));
        string planes = Path.Combine(root, "Assets", "Res", "Others", "Plane");
        Directory.CreateDirectory(planes);
        Write(Path.Combine(planes, "Zhishengji.prefab"), RoadExits.RescuePlane());
        Write(Path.Combine(planes, "Zhishengji_3.prefab"), RoadExits.ArrivalPlane());
        var run = RunScene.Build();
        var runDoc = JsonNode.Parse(DocumentWriter.Write(run))!.AsObject();
        // Same steps as for the yard, but with s_RunRig as the list of names; without that
        // argument the road would also get the first yard's light, lighting and nav mesh builder.
        CopyShared(JsonNode.Parse(File.ReadAllText(first))!["objects"]!.AsArray(), runDoc["objects"]!.AsArray(), s_RunRig);
        foreach (var go in run) EngineObject.DestroyImmediate(go);
        Write(Path.Combine(root, "Assets", "Scene", "Zombie_FightRunScene.scene"),
            runDoc.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }) + "\n");
        var camp = CampScene.Build();
        var campDoc = JsonNode.Parse(DocumentWriter.Write(camp))!.AsObject();
        // The camp brings its own list of shared names.
        CopyShared(JsonNode.Parse(File.ReadAllText(first))!["objects"]!.AsArray(), campDoc["objects"]!.AsArray(), CampScene.Shared);
        foreach (var go in camp) EngineObject.DestroyImmediate(go);
        Write(Path.Combine(root, "Assets", "Scene", "Zombie_CampScene.scene"),
            campDoc.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }) + "\n");
        return 0;
    }

    /// <summary>The road takes only the first yard's camera rig: its light and builder are its own.</summary>
    static readonly string[] s_RunRig = { "Main Camera", "VirtualCamera", "CameraController", "StoryMovieTarget" };

    /// <summary>Appends the shared objects with fresh ids; references outside what is copied become none.</summary>
    static void CopyShared(JsonArray from, JsonArray into, string[]? names = null)
    {
        names ??= s_Shared;
        // Ids start one above the highest already in the target, or at 1 when it is empty, so a
        // copy cannot collide with an object built here.
        int next = 1;
        foreach (var o in into) next = Math.Max(next, (int)o!["id"]! + 1);
        // Maps an object's id in the source to the id of its copy.
        var picked = new Dictionary<int, int>();
        var byParent = new Dictionary<int, List<JsonObject>>();
        foreach (var n in from)
        {
            var o = n!.AsObject();
            // Groups the children by their parent's id, making the list when a parent is first
            // met, so the walk below need not search the whole array for each object.
            if (o["parent"] is JsonValue p) (byParent.TryGetValue((int)p, out var l) ? l : byParent[(int)p] = new()).Add(o);
        }
        // Only objects without a parent are matched by name. Their descendants follow through the
        // queue whatever they are called, and a nested object with a listed name is not picked on
        // its own.
        var queue = new Queue<JsonObject>();
        foreach (var n in from)
            if (n!["parent"] == null && Array.IndexOf(names, (string?)n["name"]) >= 0) queue.Enqueue(n.AsObject());
        var copies = new List<JsonObject>();
        while (queue.Count > 0)
        {
            var o = queue.Dequeue();
            int id = (int)o["id"]!;
            // New ids are all handed out in this pass, before anything is copied, so that a
            // reference to an object later in the queue can be resolved too. If the target's
            // highest id is 20, the first object gets 21.
            picked[id] = next++;
            copies.Add(o);
            if (byParent.TryGetValue(id, out var kids)) foreach (var k in kids) queue.Enqueue(k);
        }
        foreach (var o in copies)
        {
            // Cloned because a JSON node can belong to only one document, and because the edits
            // must not touch the source.
            var copy = o.DeepClone().AsObject();
            copy["id"] = picked[(int)o["id"]!];
            // The lookup cannot fail: a child enters the queue only after its parent has received
            // an id.
            if (copy["parent"] is JsonValue p) copy["parent"] = picked[(int)p];
            Remap(copy["components"], picked);
            into.Add(copy);
        }
    }

    /// <summary>
    /// Walks the components at any depth and treats an object with a "ref" value as a reference.
    /// With 3 mapped to 21, a ref of 3 becomes 21, while a ref of 9, which was not copied, is
    /// replaced by null.
    /// </summary>
    static void Remap(JsonNode? node, Dictionary<int, int> ids)
    {
        switch (node)
        {
            case JsonArray a:
                for (int i = 0; i < a.Count; i++)
                {
                    if (a[i] is JsonObject r && r["ref"] is JsonValue rv)
                    {
                        if (ids.TryGetValue((int)rv, out int to)) r["ref"] = to;
                        else a[i] = null;
                    }
                    else Remap(a[i], ids);
                }
                break;
            case JsonObject o:
                // The keys are copied to a list first, because the loop assigns to the object,
                // which would break an enumeration running over it.
                foreach (var key in o.Select(kv => kv.Key).ToList())
                {
                    if (o[key] is JsonObject r && r["ref"] is JsonValue rv)
                    {
                        if (ids.TryGetValue((int)rv, out int to)) r["ref"] = to;
                        else o[key] = null;
                    }
                    else Remap(o[key], ids);
                }
                break;
        }
    }
}
