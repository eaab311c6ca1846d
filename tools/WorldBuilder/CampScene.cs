using System.Numerics;
using Ashveil.Engine;
using static Ashveil.WorldBuilder.Parts;

namespace Ashveil.WorldBuilder;

/// <summary>
/// The camp: a fenced round of ground with tents, the workshop and the sign tower, the entrance "H1" and the
/// landing spot "H12" (both tagged "Enter"), and the map table by the entrance that opens the location map.
/// Its camera rig is the first yard's, copied from that scene.
/// </summary>
public static class CampScene
{
    public const float FenceRadius = 22f;
    public static readonly Vector3 Entrance = new(0, 0, -12);
    public static readonly Vector3 Landing = new(3, 0, 0);
    public static readonly Vector3 MapTable = new(0, 0, -8);

    /// <summary>The first yard's objects the camp shares: the camera rig and the story camera's target.</summary>
    public static readonly string[] Shared = { "Main Camera", "VirtualCamera", "CameraController", "StoryMovieTarget" };

    public static List<GameObject> Build()
    {
        var roots = new List<GameObject>();
        var light = Node("Directional Light", null, Vector3.Zero, euler: new Vector3(45, 300, 0));
        var sun = light.AddComponent<Light>();
        sun.color = Hex("#FFF6E8FF");
        sun.intensity = 1f;
        roots.Add(light);
        var lighting = Node("Lighting", null, Vector3.Zero);
        var settings = lighting.AddComponent<SceneRenderSettings>();
        settings.ambientSkyColor = Hex("#9AA6B8FF");
        settings.ambientEquatorColor = Hex("#5A5446FF");
        settings.fog = true;
        settings.fogColor = Hex("#B8B4A8FF");
        settings.fogStartDistance = 16;
        settings.fogEndDistance = 60;
        roots.Add(lighting);

        var root = Node("Camp_Node", null, Vector3.Zero);
        roots.Add(root);
        var r = root.transform;
        var ground = Shape("Ground", r, PrimitiveType.Plane, Vector3.Zero, new Vector3(5, 1, 5), Hex("#7A8A55FF"), Layers.Ground);
        Box(ground, new Vector3(10, 0.2f, 10), Vector3.Zero, false);

        foreach (var (name, at, yaw) in new[]
                 {
                     ("Tent0", new Vector3(-8, 1, 6), 10f), ("Tent1", new Vector3(-3, 1, 9), 100f),
                     ("Tent2", new Vector3(4, 1, 8), 93f), ("Tent3", new Vector3(9, 1, 4), 249f),
                 })
        {
            var tent = Shape(name, r, PrimitiveType.Cone, at, new Vector3(2.5f, 2, 2.5f), Hex("#8C7A55FF"), Layers.Obtacles, new Vector3(0, yaw, 0));
            Box(tent, new Vector3(0.8f, 1, 0.8f), Vector3.Zero, false);
        }
        var workshop = Shape("Workshop", r, PrimitiveType.Cube, new Vector3(-9, 1.25f, -4), new Vector3(4, 2.5f, 3), Hex("#6E5A46FF"), Layers.Obtacles, new Vector3(0, 15, 0));
        Box(workshop, Vector3.One, Vector3.Zero, false);
        var tower = Shape("SignTower", r, PrimitiveType.Cylinder, new Vector3(9, 3, -5), new Vector3(1, 6, 1), Hex("#6C6C70FF"), Layers.Obtacles);
        Box(tower, Vector3.One, Vector3.Zero, false);
        for (int i = 0; i < 16; i++)
        {
            float a = i * 22.5f;
            float rad = a * MathF.PI / 180f;
            var at = new Vector3(FenceRadius * MathF.Cos(rad), 1, FenceRadius * MathF.Sin(rad));
            var fence = Shape("Fence" + i, r, PrimitiveType.Cube, at, new Vector3(9, 2, 0.4f), Hex("#5A4632FF"), Layers.Obtacles, new Vector3(0, 90f - a, 0));
            Box(fence, Vector3.One, Vector3.Zero, false);
        }

        Node("H1", r, Entrance).tag = CampGameController.EnterTag;
        Node("H12", r, Landing).tag = CampGameController.EnterTag;
        Table(r);
        CampLife.Build(r);
        CampDefense.Build(roots);
        return roots;
    }

    /// <summary>The map table: stand by it two seconds and the location map opens.</summary>
    static void Table(Transform r)
    {
        var table = Node("MapTable", r, MapTable, Layers.HeroZone);
        Box(table, new Vector3(4.4f, 2f, 4f), new Vector3(0, 1f, 0), true);
        Shape("Top", table.transform, PrimitiveType.Cube, new Vector3(0, 0.85f, 0.6f), new Vector3(1.6f, 0.1f, 1f), Hex("#8A6A42FF"));
        Shape("Map", table.transform, PrimitiveType.Cube, new Vector3(0, 0.91f, 0.6f), new Vector3(1.3f, 0.02f, 0.8f), Hex("#D8C89AFF"));
        Shape("Leg", table.transform, PrimitiveType.Cube, new Vector3(0, 0.4f, 0.6f), new Vector3(0.2f, 0.8f, 0.2f), Hex("#5E4026FF"));
        var body = Node("Body", table.transform, new Vector3(0, 0, 0.6f), Layers.Obtacles);
        Box(body, new Vector3(1.6f, 0.9f, 1f), new Vector3(0, 0.45f, 0), false);
        var ring = EffectTemplates.Ring(table.transform, new Vector3(0, 2.2f, 0.6f));
        var stand = table.AddComponent<StandOpenUI>();
        stand.m_FormId = UIFormId.NewMapForm;
        stand.m_Progress = ring.GetComponent<ProgressItem>();
    }
}
