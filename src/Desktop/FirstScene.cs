using System.Numerics;
using Ashveil.Engine;
using EColor = Ashveil.Engine.Core.Color;

namespace Ashveil.Desktop;

/// <summary>The scene the window opens on: a lit patch of ground with a few shapes in fog, and a caption.</summary>
public static class FirstScene
{
    public const string Caption = "EmberTide 余烬之潮";
    public const string SceneName = "FirstScene";

    /// <summary>
    /// Requests Assets/Scene/FirstScene.scene; it is built in a later frame. Should the document be missing
    /// or damaged, the same scene is built from code instead, so the window still shows something.
    /// </summary>
    public static void Load()
    {
        SceneLoader.LoadScene(SceneName, LoadSceneMode.Single, onFailure: static (path, error, _) =>
        {
            Log.Warning("First scene document '{0}' did not load ({1}); building it from code.", path, error);
            Build();
        });
    }

    static EColor Hex(string s) => EColor.TryParseHtml(s, out var c) ? c : EColor.white;

    /// <summary>Builds the scene in code (what Assets/Scene/FirstScene.scene was written from).</summary>
    public static void Build()
    {
        var lighting = new GameObject("Lighting").AddComponent<SceneRenderSettings>();
        lighting.ambientSkyColor = Hex("#8C9BB3");
        lighting.ambientEquatorColor = Hex("#4A4640");
        lighting.fog = true;
        lighting.fogColor = Hex("#A7B0B8");
        lighting.fogStartDistance = 12f;
        lighting.fogEndDistance = 45f;
        lighting.Apply();

        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camGo.transform.position = new Vector3(0, 9, -12);
        camGo.transform.eulerAngles = new Vector3(35, 0, 0);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.backgroundColor = RenderSettings.fogColor;
        cam.farClipPlane = 200f;
        camGo.AddComponent<AudioListener>();

        var sun = new GameObject("Sun");
        sun.transform.eulerAngles = new Vector3(50, -30, 0);
        var light = sun.AddComponent<Light>();
        light.color = Hex("#FFF1DC");
        light.intensity = 0.9f;

        var ground = Primitive(PrimitiveType.Plane, Hex("#5E7D4A"), "Ground");
        ground.transform.localScale = new Vector3(8, 1, 8);

        Box("Crate A", new Vector3(-2.5f, 0.75f, 2f), new Vector3(1.5f, 1.5f, 1.5f), 20, "#B5793F");
        Box("Crate B", new Vector3(2.2f, 0.5f, 0.5f), new Vector3(1f, 1f, 1f), -15, "#8F5A2E");
        Box("Wall", new Vector3(0f, 1.25f, 9f), new Vector3(8f, 2.5f, 0.6f), 0, "#7D7F86");
        Box("Far Block", new Vector3(-6f, 2f, 28f), new Vector3(3f, 4f, 3f), 10, "#9C6B5A");
        Box("Farther Block", new Vector3(7f, 3f, 40f), new Vector3(4f, 6f, 4f), -20, "#9C6B5A");

        Shape(PrimitiveType.Capsule, "Survivor", new Vector3(0.3f, 1f, -1f), "#D9B36C");
        Shape(PrimitiveType.Capsule, "Zombie", new Vector3(-1.2f, 1f, 4.5f), "#6E8F6A");
        Shape(PrimitiveType.Sphere, "Barrel Top", new Vector3(3.5f, 0.5f, 4f), "#C4553B");
        Shape(PrimitiveType.Cylinder, "Barrel", new Vector3(4.4f, 0.6f, 2.6f), "#3F6D8C", 0.6f);
        Shape(PrimitiveType.Cone, "Marker", new Vector3(-2.6f, 0.5f, -1.2f), "#E0C23C");
    }

    static void Box(string name, Vector3 pos, Vector3 size, float yaw, string color)
    {
        var go = Primitive(PrimitiveType.Cube, Hex(color), name);
        go.transform.position = pos;
        go.transform.localScale = size;
        go.transform.eulerAngles = new Vector3(0, yaw, 0);
    }

    static void Shape(PrimitiveType type, string name, Vector3 pos, string color, float scaleY = 1f)
    {
        var go = Primitive(type, Hex(color), name);
        go.transform.position = pos;
        go.transform.localScale = new Vector3(1, scaleY, 1);
    }

    // Named primitive and colour rather than mesh and material objects, so the scene writes out as a document.
    static GameObject Primitive(PrimitiveType type, EColor color, string name)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().primitive = type.ToString();
        go.AddComponent<MeshRenderer>().color = color;
        return go;
    }

    /// <summary>The caption: one line in English and Chinese near the top of the window.</summary>
    public static void DrawCaption(Draw2D draw)
    {
        const float size = 30f;
        var m = draw.MeasureText(Caption, size);
        float x = (draw.Width - m.X) * 0.5f, y = draw.Height * 0.06f;
        draw.FillRect(new Rect(x - 12, y - 8, m.X + 24, m.Y + 16), new EColor(0, 0, 0, 0.45f));
        draw.Text(Caption, x, y, size, EColor.white);
    }

    /// <summary>Where the caption sits, in pixels with y down (tests look for ink there).</summary>
    public static Rect CaptionArea(int width, int height) => new(0, height * 0.06f, width, 30f * 1.2f);
}
