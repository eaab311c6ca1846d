using System.Numerics;
using Ashveil.Engine;
using static Ashveil.WorldBuilder.Parts;

namespace Ashveil.WorldBuilder;

/// <summary>
/// Pass 1002, the yard: a walled square of ground around the hero's start with five containers, a gate, a
/// workbench, a notice board, a placement grid near the start, and a barricade and three traps across the way
/// from the zombies' spawn points, and the walls, shed, roof and hazards of <see cref="YardHazards"/>. Everything level-specific sits under "Root" (the pass may turn it by quarter
/// turns); the camera rig, light and lighting are the first yard's, copied from its scene.
/// </summary>
public static class YardScene
{
    public const float Half = 14f;

    public static List<GameObject> Build()
    {
        var roots = new List<GameObject>();
        var root = Node("Root", null, Vector3.Zero);
        root.tag = "Root";
        roots.Add(root);
        var r = root.transform;

        var ground = Shape("Ground", r, PrimitiveType.Plane, Vector3.Zero, new Vector3(Half * 2 / 10f, 1, Half * 2 / 10f), Hex("#6B7F4EFF"), Layers.Ground);
        // Thick enough that lobbed bullets, which land a unit below the floor, still meet it.
        Nav(ground, Box(ground, new Vector3(10, 3, 10), new Vector3(0, -1.5f, 0), false), true);
        foreach (var (name, pos, scale) in new[]
                 {
                     ("WallL", new Vector3(-Half - 0.5f, 1.5f, 0), new Vector3(1, 3, Half * 2 + 2)),
                     ("WallR", new Vector3(Half + 0.5f, 1.5f, 0), new Vector3(1, 3, Half * 2 + 2)),
                     ("WallBack", new Vector3(0, 1.5f, -Half - 0.5f), new Vector3(Half * 2 + 2, 3, 1)),
                     ("WallFront", new Vector3(0, 1.5f, Half + 0.5f), new Vector3(Half * 2 + 2, 3, 1)),
                 })
        {
            var wall = Shape(name, r, PrimitiveType.Cube, pos, scale, Hex("#7D7F86FF"), Layers.Obtacles);
            Nav(wall, Box(wall, Vector3.One, Vector3.Zero, false), false);
        }
        Node("H1", r, Vector3.Zero);

        Grid(r);
        Containers(r);
        Stations(r);
        Defences(r);
        Props(r);

        var spawns = Node("EnemySpawn", r, Vector3.Zero);
        foreach (var (name, pos) in new[] { ("Born1", new Vector3(-5, 0, 12)), ("Born2", new Vector3(5, 0, 12)) })
        {
            var point = Node(name, spawns.transform, pos, euler: new Vector3(0, 180, 0));
            var spawn = point.AddComponent<EnemySpawnPoint>();
            spawn.X = 2;
            spawn.Z = 1;
        }
        YardHazards.Build(r, spawns.transform);
        return roots;
    }

    static void Grid(Transform r)
    {
        var go = Node("Grid", r, new Vector3(-6f, 0.01f, -11.5f), Layers.Grid);
        Box(go, Vector3.One, Vector3.Zero, false);
        var marker = Shape("GridCell", r, PrimitiveType.Cube, Vector3.Zero, new Vector3(ZGrid.CellSize * 0.92f, 0.02f, ZGrid.CellSize * 0.92f), Hex("#FFFFFF80"), Layers.Grid);
        var cell = marker.AddComponent<GridCell>();
        cell.cellRenderer = marker.GetComponent<MeshRenderer>();
        marker.SetActive(false);
        var grid = go.AddComponent<ZGrid>();
        grid.Dimensions = new IntVector2(8, 6);
        grid.Forbidden = new List<IntVector2> { new(0, 0), new(3, 2), new(7, 5) };
        grid.CellPrefab = cell;
    }

    /// <summary>A zone the hero stands in, with the thing itself (a solid body) and the ring over it.</summary>
    static (GameObject Zone, Transform Model) Zone(Transform r, string name, Vector3 at, float yaw, Vector3 body, string colour)
    {
        var zone = Node(name, r, at, Layers.HeroZone, euler: new Vector3(0, yaw, 0));
        Box(zone, new Vector3(body.X + 2.4f, 2f, body.Z + 2.4f), new Vector3(0, 1f, 0), true);
        var thing = Shape("Model", zone.transform, PrimitiveType.Cube, new Vector3(0, body.Y / 2, 0), body, Hex(colour), Layers.Obtacles);
        var solid = Node("Body", zone.transform, Vector3.Zero, Layers.Obtacles);
        Nav(solid, Box(solid, body, new Vector3(0, body.Y / 2, 0), false), false);
        EffectTemplates.Ring(zone.transform, new Vector3(0, body.Y + 0.7f, 0));
        return (zone, thing.transform);
    }

    static void Containers(Transform r)
    {
        foreach (var (name, type, group, anim, at, yaw, body, colour) in new[]
                 {
                     ("Cupboard", 1, 11, 1, new Vector3(4, 0, 3), 0f, new Vector3(1.2f, 1.8f, 0.6f), "#8C6A45FF"),
                     ("Crate", 2, 11, 1, new Vector3(-4, 0, 3), 0f, new Vector3(0.9f, 0.8f, 0.9f), "#A7844FFF"),
                     ("Trunk", 3, 12, 2, new Vector3(9, 0, -3), 90f, new Vector3(1.3f, 0.7f, 0.8f), "#6D4B32FF"),
                     ("Locker", 4, 12, 1, new Vector3(-9, 0, -3), 90f, new Vector3(0.7f, 2f, 0.6f), "#5F6E7AFF"),
                     ("AlarmBox", 9, 13, 1, new Vector3(0, 0, 6), 0f, new Vector3(0.8f, 1.1f, 0.5f), "#B63A33FF"),
                 })
        {
            var (zone, _) = Zone(r, name, at, yaw, body, colour);
            var box = zone.AddComponent<Searchable>();
            box.m_TypeId = type;
            box.m_DropConId = group;
            box.m_AnimType = anim;
        }
    }

    static void Stations(Transform r)
    {
        var (gate, _) = Zone(r, "Gate", new Vector3(0, 0, -Half + 0.6f), 0f, new Vector3(3f, 2.4f, 0.3f), "#4E5A48FF");
        gate.AddComponent<CanOpenItem>();
        var (bench, _) = Zone(r, "Workbench", new Vector3(10, 0, 7), 0f, new Vector3(1.8f, 0.9f, 0.9f), "#7A5A3AFF");
        bench.AddComponent<UpgradeStation>();

        var board = Node("NoticeBoard", r, new Vector3(-10, 0, 7), Layers.HeroZone);
        Box(board, new Vector3(2.4f, 2f, 2f), new Vector3(0, 1f, 0), true);
        Shape("Model", board.transform, PrimitiveType.Cube, new Vector3(0, 1.3f, 0.3f), new Vector3(1.6f, 1.1f, 0.1f), Hex("#C9B27FFF"));
        Shape("Post", board.transform, PrimitiveType.Cube, new Vector3(0, 0.4f, 0.3f), new Vector3(0.12f, 0.8f, 0.12f), Hex("#5E4026FF"));
        var ring = EffectTemplates.Ring(board.transform, new Vector3(0, 2.4f, 0));
        var stand = board.AddComponent<StandOpenUI>();
        stand.m_FormId = 0;
        stand.m_Progress = ring.GetComponent<ProgressItem>();
    }

    /// <summary>A barricade across the middle of the zombies' way, a mine and a clamp before it, fire behind it.</summary>
    static void Defences(Transform r)
    {
        var barricade = ElementTemplates.Wall();
        barricade.name = "Barricade";
        Place(barricade, r, new Vector3(0, 0, 9));
        var wall = barricade.GetComponent<BreakableObstacle>()!;
        wall.Active = true;
        wall.HP = 600;
        // Wide enough to stand across both spawn points' way to the hero's start.
        barricade.transform.localScale = new Vector3(8f, 1f, 1f);

        foreach (var (make, name, at) in new (Func<GameObject>, string, Vector3)[]
                 {
                     (ElementTemplates.Mine, "Mine", new Vector3(-4, 0, 10.5f)),
                     (ElementTemplates.Clip, "Clamp", new Vector3(4, 0, 10.5f)),
                     (ElementTemplates.FireWall, "FireWall", new Vector3(0, 0, 10.5f)),
                 })
        {
            var go = make();
            go.name = name;
            Place(go, r, at);
            go.GetComponent<Element>()!.Active = true;
        }
    }

    static void Place(GameObject go, Transform parent, Vector3 at)
    {
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
    }

    static void Props(Transform r)
    {
        foreach (var (name, at, size) in new[]
                 {
                     ("Pallet0", new Vector3(-12, 0, -8), new Vector3(1.4f, 0.3f, 1.2f)),
                     ("Pallet1", new Vector3(12, 0, 12.8f), new Vector3(1.4f, 0.3f, 1.2f)),
                 })
        {
            var prop = Shape(name, r, PrimitiveType.Cube, new Vector3(at.X, size.Y / 2, at.Z), size, Hex("#6E6253FF"), Layers.Obtacles);
            prop.tag = "Item";
            Nav(prop, Box(prop, Vector3.One, Vector3.Zero, false), false);
        }
    }
}
