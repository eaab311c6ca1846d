/*
 * Edits the menu scene's JSON directly, without building engine objects. Add first removes the
 * objects an earlier run made, then clones the main camera into a closer one, gives both a virtual
 * camera through Virtual, and appends a controller that points to the four by id through Ref. The
 * file is written once at the end, so an exception on the way leaves it as it was.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using static Ashveil.ContentTools.TemplateFile;

namespace Ashveil.WorldBuilder;

/// <summary>
/// The menu diorama's camera controller: pair 0 is the scene's own camera, pair 1 a second camera closer to the
/// camp fire, which the menu's "Camera" button switches to. Rewrites only these objects of the menu scene, so
/// running it again gives the same scene.
/// </summary>
public static class MenuCameras
{
    const string MainCamera = "Main Camera", CloseCamera = "Main Camera 2", Controller = "CameraController";
    /// <summary>
    /// Objects are recognised by name alone. A new object made by Add must be listed here, or each
    /// run would append another copy; a hand-made object with one of these names is removed too.
    /// </summary>
    static readonly string[] s_Made = { CloseCamera, "VirtualCamera0", "VirtualCamera1", Controller };

    public static void Add(string scenePath)
    {
        var doc = JsonNode.Parse(File.ReadAllText(scenePath))!.AsObject();
        var objects = doc["objects"]!.AsArray();
        // Runs from the end because RemoveAt shifts the later entries down, and a forward loop
        // would skip one after each removal.
        for (int i = objects.Count - 1; i >= 0; i--)
            if (Array.IndexOf(s_Made, (string?)objects[i]!["name"]) >= 0) objects.RemoveAt(i);
        var main = objects.FirstOrDefault(o => (string?)o!["name"] == MainCamera)?.AsObject()
            ?? throw new InvalidOperationException($"{scenePath} has no '{MainCamera}'.");
        int mainId = (int)main["id"]!;
        // Counted after the removal, so a second run hands out the same ids. If the highest id
        // left is 40, the camera gets 41, the virtual cameras 42 and 43, and the controller 44.
        int next = objects.Max(o => (int)o!["id"]!) + 1;

        // The clone keeps the main camera's components and other settings; only id, name, active
        // state and pose are replaced.
        var close = main.DeepClone().AsObject();
        int closeId = next++;
        close["id"] = closeId;
        close["name"] = CloseCamera;
        close["active"] = false;
        close["position"] = new JsonArray(2.6, 1.5, -3.2);
        close["rotation"] = new JsonArray(12, -38, 0);
        objects.Add(close);

        int v0 = next++, v1 = next++;
        // Virtual copies the pose and active state of the camera it is given, so the close camera
        // must be finished by now. VirtualCamera1 is therefore stored inactive like its camera.
        objects.Add(Virtual(v0, "VirtualCamera0", main));
        objects.Add(Virtual(v1, "VirtualCamera1", close));
        // The two arrays below are matched by position, so their order has to stay the same: v0
        // with mainId, v1 with closeId.
        objects.Add(new JsonObject
        {
            ["id"] = next,
            ["name"] = Controller,
            ["tag"] = "Untagged",
            ["layer"] = 0,
            ["active"] = true,
            ["position"] = new JsonArray(0, 0, 0),
            ["rotation"] = new JsonArray(0, 0, 0),
            ["scale"] = new JsonArray(1, 1, 1),
            ["components"] = new JsonArray(new JsonObject
            {
                ["type"] = "Ashveil.CameraController",
                ["m_VirtualCameras"] = new JsonArray(Ref(v0, "Ashveil.Engine.CameraRig.VirtualCamera"), Ref(v1, "Ashveil.Engine.CameraRig.VirtualCamera")),
                ["m_MainCameras"] = new JsonArray(Ref(mainId, "Ashveil.Engine.Rendering.Camera"), Ref(closeId, "Ashveil.Engine.Rendering.Camera")),
            }),
        });
        Write(scenePath, doc.ToJsonString(new JsonSerializerOptions { WriteIndented = true, IndentSize = 1 }) + "\n");
    }

    static JsonObject Ref(int id, string component) => new() { ["ref"] = id, ["component"] = component };

    /// <summary>A still virtual camera at its real camera's pose: the menu has no target to follow.</summary>
    static JsonObject Virtual(int id, string name, JsonObject camera)
    {
        // 55 is used only when the camera has no Camera component with a fieldOfView value.
        double fov = 55;
        foreach (var c in camera["components"]!.AsArray())
            if ((string?)c!["type"] == "Ashveil.Engine.Rendering.Camera" && c["fieldOfView"] is JsonValue f) fov = (double)f;
        return new JsonObject
        {
            ["id"] = id,
            ["name"] = name,
            ["tag"] = "Untagged",
            ["layer"] = 0,
            ["active"] = (bool)camera["active"]!,
            ["position"] = camera["position"]!.DeepClone(),
            ["rotation"] = camera["rotation"]!.DeepClone(),
            ["scale"] = new JsonArray(1, 1, 1),
            ["components"] = new JsonArray(new JsonObject
            {
                ["type"] = "Ashveil.Engine.CameraRig.VirtualCamera",
                ["fieldOfView"] = fov,
            }),
        };
    }
}
