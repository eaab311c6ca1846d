using System.Numerics;
using Ashveil.Engine;
using static Ashveil.WorldBuilder.Parts;

namespace Ashveil.WorldBuilder;

/// <summary>
/// The camp: under "Root" (tagged "Root", holding the sky on the fog colour) a ground box in wider fields, the
/// tents, the workshop, the armoury, the campfire, a fence ring open to the south and a low palisade round
/// the ground's edge; under "Root/Camp_Node" everything the visit uses: the sun "cj_Light" and the day
/// lighting, the entrance "H1" and the landing spot "H12" (both tagged "Enter"), the map table, and what
/// <see cref="CampLife"/> adds. Its camera rig is the first yard's, copied from that scene.
/// </summary>
public static class CampScene
{
    public const float FenceRadius = 22f;
    public const float GroundSize = 50f;
    /// <summary>The fields round the camp, past the fog's end by day, so the camera never looks off the world.</summary>
    public const float OutskirtsSize = 240f;
    /// <summary>The fence's gap: its segment facing south (−z).</summary>
    public const int GateSegment = 12;
    public static readonly Vector3 Entrance = new(0, 0, -12);
    public static readonly Vector3 Landing = new(2, 0, -4);
    public static readonly Vector3 MapTable = new(0, 0, -8);
    public static readonly Vector3 TentSign = new(-3, 3.6f, 9);
    public static readonly Vector3 WorkShopSign = new(-9, 4f, -4);
    public static readonly Vector3 WeaponSign = new(10, 4f, -4);
    public static readonly Vector3 Campfire = new(0.5f, 0, 3.8f);

    /// <summary>The first yard's objects the camp shares: the camera rig and the story camera's target.</summary>
    public static readonly string[] Shared = { "Main Camera", "VirtualCamera", "CameraController", "StoryMovieTarget" };

    public static List<GameObject> Build()
    {
        var root = Node("Root", null, Vector3.Zero);
        root.tag = "Root";
        root.AddComponent<FogSky>();
        var r = root.transform;
        Ground(r);
        Buildings(r);
        Fence(r);
        BuildCampNode(r);
        var roots = new List<GameObject> { root };
        CampDefense.Build(roots);
        Edges(r);
        return roots;
    }

    static void Ground(Transform r)
    {
        var ground = Shape("Ground", r, PrimitiveType.Cube, new Vector3(0, -1, 0), new Vector3(GroundSize, 2, GroundSize), Hex("#7A8A55FF"), Layers.Ground);
        Nav(ground, Box(ground, Vector3.One, Vector3.Zero, false), true);
        // Only drawn, a little below the yard: nobody walks or stands out there.
        Shape("Outskirts", r, PrimitiveType.Cube, new Vector3(0, -1.05f, 0), new Vector3(OutskirtsSize, 2, OutskirtsSize), Hex("#6C7C4BFF"));
    }

    /// <summary>A solid block zombies walk round.</summary>
    static GameObject Solid(string name, Transform r, PrimitiveType shape, Vector3 at, Vector3 scale, string colour, float yaw = 0, Vector3? box = null)
    {
        var go = Shape(name, r, shape, at, scale, Hex(colour), Layers.Obtacles, new Vector3(0, yaw, 0));
        Nav(go, Box(go, box ?? Vector3.One, Vector3.Zero, false), false);
        return go;
    }

    /// <summary>
    /// Tall enough to cover the hero, so each hides while the camera looks through it at him (its own box from the
    /// ground up is what the camera's view line finds: whatever of it would cover him stands over that box).
    /// </summary>
    static GameObject Covering(GameObject go)
    {
        go.tag = CameraController.RoofTag;
        return go;
    }

    static void Buildings(Transform r)
    {
        foreach (var (name, at, yaw) in new[]
                 {
                     ("Tent0", new Vector3(-8, 1, 6), 10f), ("Tent1", new Vector3(-3, 1, 9), 100f),
                     ("Tent2", new Vector3(4, 1, 8), 93f), ("Tent3", new Vector3(9, 1, 4), 249f),
                 })
            Covering(Solid(name, r, PrimitiveType.Cone, at, new Vector3(2.5f, 2, 2.5f), "#8C7A55FF", yaw, new Vector3(0.8f, 1, 0.8f)));
        var workshop = Covering(Solid("Workshop", r, PrimitiveType.Cube, new Vector3(-9, 1.25f, -4), new Vector3(4, 2.5f, 3), "#6E5A46FF", 15));
        Shape("Roof", workshop.transform, PrimitiveType.Cube, new Vector3(0, 0.55f, 0), new Vector3(1.1f, 0.1f, 1.2f), Hex("#4E3E30FF"));
        var armoury = Covering(Solid("Armoury", r, PrimitiveType.Cube, new Vector3(10, 1.25f, -4), new Vector3(3.5f, 2.5f, 3), "#5E646AFF", -10));
        Shape("Roof", armoury.transform, PrimitiveType.Cube, new Vector3(0, 0.55f, 0), new Vector3(1.1f, 0.1f, 1.2f), Hex("#3E4248FF"));
        var fire = Solid("Campfire", r, PrimitiveType.Cylinder, Campfire + new Vector3(0, 0.15f, 0), new Vector3(1.2f, 0.3f, 1.2f), "#4A3A2EFF");
        Shape("Flame", fire.transform, PrimitiveType.Cone, new Vector3(0, 1.6f, 0), new Vector3(0.5f, 2.5f, 0.5f), Hex("#F0822CFF"));
    }

    /// <summary>
    /// Sixteen fence boards round the camp; the south one is left out for the gate, between two posts. A board
    /// covers the legs and chest of a hero at its far side, so it hides then; the thin posts never cover him.
    /// </summary>
    static void Fence(Transform r)
    {
        for (int i = 0; i < 16; i++)
        {
            if (i == GateSegment) continue;
            float a = i * 22.5f;
            float rad = a * MathF.PI / 180f;
            var at = new Vector3(FenceRadius * MathF.Cos(rad), 1, FenceRadius * MathF.Sin(rad));
            Covering(Solid("Fence" + i, r, PrimitiveType.Cube, at, new Vector3(9, 2, 0.4f), "#5A4632FF", 90f - a));
        }
        Solid("GatePostW", r, PrimitiveType.Cube, new Vector3(-2.6f, 1.4f, -FenceRadius), new Vector3(0.5f, 2.8f, 0.5f), "#4A3826FF");
        Solid("GatePostE", r, PrimitiveType.Cube, new Vector3(2.6f, 1.4f, -FenceRadius), new Vector3(0.5f, 2.8f, 0.5f), "#4A3826FF");
    }

    const float EdgeThickness = 0.4f, EdgeHeight = 1f;

    /// <summary>
    /// Out of the gate is the strip of ground round the fence; a low palisade along its edges keeps everyone on
    /// it, by day and in the defence, instead of walking off the world. Waist high, so the camera still sees a
    /// hero standing behind the south one.
    /// </summary>
    static void Edges(Transform r)
    {
        float edge = GroundSize / 2 - EdgeThickness / 2, y = EdgeHeight / 2;
        foreach (var (name, at, yaw) in new[]
                 {
                     ("FenceEdgeS", new Vector3(0, y, -edge), 0f), ("FenceEdgeN", new Vector3(0, y, edge), 0f),
                     ("FenceEdgeW", new Vector3(-edge, y, 0), 90f), ("FenceEdgeE", new Vector3(edge, y, 0), 90f),
                 })
            Solid(name, r, PrimitiveType.Cube, at, new Vector3(GroundSize, EdgeHeight, EdgeThickness), "#4E3C2AFF", yaw);
    }

    /// <summary>"Root/Camp_Node": the visit's own objects, which the camp defence hides as one.</summary>
    public static GameObject BuildCampNode(Transform root)
    {
        var campNode = Node("Camp_Node", root, Vector3.Zero);
        var c = campNode.transform;
        var light = Node(EnvController.LightName, c, Vector3.Zero, euler: new Vector3(50, -30, 0));
        var sun = light.AddComponent<Light>();
        sun.color = Hex("#FFF2D9FF");
        sun.intensity = 1f;
        sun.shadowStrength = 0.8f;
        var lighting = Node("Lighting", c, Vector3.Zero);
        var settings = lighting.AddComponent<SceneRenderSettings>();
        settings.ambientSkyColor = Hex("#9FC3E6FF");
        settings.ambientEquatorColor = Hex("#D8C9A8FF");
        settings.fog = true;
        settings.fogColor = Hex("#B9C6CCFF");
        settings.fogStartDistance = 20;
        settings.fogEndDistance = 80;

        Node("H1", c, Entrance).tag = CampGameController.EnterTag;
        Node("H12", c, Landing).tag = CampGameController.EnterTag;
        Table(c);
        CampLife.Build(c);
        CampNightStations.Build(c);
        CampArrival.Build(c);
        return campNode;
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
