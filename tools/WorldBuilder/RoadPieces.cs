using System.Numerics;
using Ashveil.Engine;
using static Ashveil.WorldBuilder.Parts;

namespace Ashveil.WorldBuilder;

/// <summary>
/// The open road's pieces: each 160 m along +z, its south edge at the origin, a 24 m street between two rows
/// of house blocks on 60 m of ground. Every piece has the hero's marker "H1", day and night spawn points, two
/// item points, a cupboard, a placement grid and a few wrecked cars on the street; the alarm box, the barricade,
/// the closed south end and the river with its rope are the pieces' own. Walkable ground, the blocks and the
/// wrecks feed the run-time navigation through hidden helper boxes. Past the edges the town goes on for the eye
/// only: ground and a row of house blocks without bodies, so the camera never looks past the world's end.
/// </summary>
public static class RoadPieces
{
    public const float Length = 160f, Width = 60f, Street = 24f;
    const float BlockDepth = 14f, BlockLength = 26f, Alley = 6f, BankZ = 132f;
    /// <summary>
    /// Drawn ground past each edge. The camera stands a little east of the hero and sees some 12 m west of him and
    /// 8 m south; a tall window sees further, into the fog. Sixty metres is past the fog's end at every hour.
    /// </summary>
    public const float Verge = 60f;
    /// <summary>How high the edges look: their walls stand to 2 m (3 m at the south end), but a kerb this low hides no hero at its foot from the camera.</summary>
    public const float Kerb = 0.4f;
    // The yards between an edge and the row of blocks beyond it: the camera, up to 2.3 m east of a hero at the
    // east edge, never has one of those blocks between itself and him.
    const float OuterYard = 4f;

    public sealed record Layout(string Name, int Number, bool SouthWall = false, bool Alarm = false, bool Barricade = false, bool River = false, string Ground = "#5F6B55FF");

    public static IEnumerable<Layout> All()
    {
        yield return new Layout("Road_201_1", 1, SouthWall: true);
        yield return new Layout("Road_201_2", 2, Barricade: true);
        yield return new Layout("Road_201_3", 3, Alarm: true);
        yield return new Layout("Road_201_4", 4);
        yield return new Layout("Road_201_5", 5, Alarm: true);
        yield return new Layout("Road_201_6", 6, River: true);
        yield return new Layout("Road_203_1", 1, Ground: "#6B6A4EFF");
        yield return new Layout("Road_203_2", 2, Ground: "#6B6A4EFF");
    }

    public static GameObject Build(Layout layout)
    {
        var root = Node(layout.Name, null, Vector3.Zero);
        var r = root.transform;
        var mgr = root.AddComponent<ScenePrefabMgr>();
        mgr.m_South = Node("South", r, Vector3.Zero).transform;
        mgr.m_North = Node("North", r, new Vector3(0, 0, Length)).transform;

        float floorEnd = layout.River ? BankZ : Length;
        Floor(r, "Ground", 0f, floorEnd, layout.Ground);
        Shape("Street", r, PrimitiveType.Cube, new Vector3(0, 0.005f, floorEnd / 2), new Vector3(Street, 0.01f, floorEnd), Hex("#3E4147FF"));
        for (float z = 6; z < floorEnd - 4; z += 12)
            Shape("Line", r, PrimitiveType.Cube, new Vector3(0, 0.012f, z), new Vector3(0.3f, 0.01f, 5f), Hex("#D9D2B0FF"));
        Blocks(r, floorEnd, layout.Number);
        Edge(r, "EdgeW", new Vector3(-Width / 2 + 0.25f, 1f, floorEnd / 2), new Vector3(0.5f, 2f, floorEnd));
        Edge(r, "EdgeE", new Vector3(Width / 2 - 0.25f, 1f, floorEnd / 2), new Vector3(0.5f, 2f, floorEnd));
        if (layout.SouthWall) Edge(r, "SouthWall", new Vector3(0, 1.5f, -0.5f), new Vector3(Width, 3f, 1f), "#7D7F86FF");
        Outskirts(r, floorEnd, layout);
        RoadEnd(r, layout);

        var heroes = Node(ScenePrefabMgr.HeroPositionName, r, Vector3.Zero);
        Node("H1", heroes.transform, new Vector3(0, 0, 10));

        // The day's walkers find their way round the wrecks and whatever else stands between them and the hero.
        var born = new List<EnemySpawnPoint>
        {
            Spawn(r, "Born1", new Vector3(-6, 0, 70), 180f, 4, 3, findPath: true),
            Spawn(r, "Born2", new Vector3(6, 0, 110), 180f, 4, 3, findPath: true),
        };
        // Night points of the scene: the night takes the ones near the hero.
        born.Add(Spawn(r, "S101", new Vector3(-9, 0, 30), 90f, 2, 2));
        born.Add(Spawn(r, "S102", new Vector3(9, 0, 50), 270f, 2, 2));
        born.Add(Spawn(r, "S103", new Vector3(-9, 0, 90), 90f, 2, 2));
        born.Add(Spawn(r, "S104", new Vector3(9, 0, 120), 270f, 2, 2));
        mgr.m_EnemySpawnPoints = born.ToArray();

        mgr.m_ItemSpawnPoints = new[]
        {
            ItemPoint(r, "Item1", new Vector3(-4, 0, 40)),
            ItemPoint(r, "Item2", new Vector3(4, 0, 100)),
        };

        var boxes = new List<Searchable> { Container(r, "Cupboard", 1, 11, new Vector3(-10.5f, 0, 58), 90f, new Vector3(1.2f, 1.8f, 0.6f), "#8C6A45FF") };
        if (layout.Alarm) boxes.Add(Container(r, "AlarmBox", 9, 13, new Vector3(10.5f, 0, 26), 270f, new Vector3(0.8f, 1.1f, 0.5f), "#B63A33FF"));
        mgr.m_Searchables = boxes.ToArray();
        mgr.m_Grid = Grid(r, new Vector3(-7.5f, 0.01f, 14f));

        var elements = new List<Element>();
        if (layout.Barricade)
        {
            var barricade = ElementTemplates.Wall();
            barricade.name = "Barricade";
            barricade.transform.SetParent(r, false);
            barricade.transform.localPosition = new Vector3(0, 0, 80);
            barricade.transform.localScale = new Vector3(8f, 1f, 1f);
            var wall = barricade.GetComponent<BreakableObstacle>()!;
            wall.Active = true;
            elements.Add(wall);
        }
        mgr.m_Elements = elements.ToArray();
        if (layout.River) River(r);
        RoadWrecks.Place(layout, r);
        RoadExits.Decorate(layout, root);
        return root;
    }

    /// <summary>The visible ground and, apart, the walkable helper box the navigation is built from.</summary>
    static void Floor(Transform r, string name, float from, float to, string colour)
    {
        float len = to - from;
        var ground = Shape(name, r, PrimitiveType.Cube, new Vector3(0, -1f, from + len / 2), new Vector3(Width, 2f, len), Hex(colour), Layers.Ground);
        Box(ground, Vector3.One, Vector3.Zero, false);
        NavHelper(r, name + "Nav", new Vector3(0, -1f, from + len / 2), new Vector3(Width, 2f, len), true);
    }

    static void NavHelper(Transform r, string name, Vector3 at, Vector3 size, bool walkable)
    {
        var helper = Node(name, r, at, scale: size);
        helper.AddComponent<NavMeshSourceTag>().m_Kind = walkable ? Ashveil.Engine.Navigation.NavMeshSourceKind.Walkable : Ashveil.Engine.Navigation.NavMeshSourceKind.Obstacle;
    }

    static void Fence(Transform r, string name, Vector3 at, Vector3 size, string colour = "#6E675CFF")
    {
        var fence = Shape(name, r, PrimitiveType.Cube, at, size, Hex(colour), Layers.Obtacles);
        Box(fence, Vector3.One, Vector3.Zero, false);
        NavHelper(r, name + "Nav", at, size, false);
    }

    /// <summary>An edge of the road: a wall to the roles' height, seen as a low kerb along its foot.</summary>
    static void Edge(Transform r, string name, Vector3 at, Vector3 size, string colour = "#6E675CFF")
    {
        var wall = Node(name, r, at, Layers.Obtacles, scale: size);
        Box(wall, Vector3.One, Vector3.Zero, false);
        NavHelper(r, name + "Nav", at, size, false);
        Shape(name + "Kerb", r, PrimitiveType.Cube, new Vector3(at.X, Kerb / 2, at.Z), new Vector3(size.X, Kerb, size.Z), Hex(colour));
    }

    /// <summary>
    /// The far end of a road, put up by the road when this piece is the last of its road with no branch beyond: the
    /// wall of a closed end with its kerb, and ground past it. Built at the north edge, switched off.
    /// </summary>
    static void RoadEnd(Transform r, Layout layout)
    {
        var end = Node(FightRunGameController.RoadEndName, r, new Vector3(0, 0, Length));
        var wall = Node("EndWall", end.transform, new Vector3(0, 1.5f, 0.5f), Layers.Obtacles, scale: new Vector3(Width, 3f, 1f));
        Box(wall, Vector3.One, Vector3.Zero, false);
        Shape("EndWallKerb", end.transform, PrimitiveType.Cube, new Vector3(0, Kerb / 2, 0.5f), new Vector3(Width, Kerb, 1f), Hex("#7D7F86FF"));
        Shape("VergeN", end.transform, PrimitiveType.Cube, new Vector3(0, -1f, Verge / 2), new Vector3(Width + 2 * Verge, 2f, Verge), Hex(layout.Ground));
        end.SetActive(false);
    }

    /// <summary>
    /// What lies past the edges, drawn only (no body, no navigation): ground on either side, and south of a closed
    /// end, and a row of house blocks beyond each side's yards.
    /// </summary>
    static void Outskirts(Transform r, float floorEnd, Layout layout)
    {
        var ground = Hex(layout.Ground);
        foreach (float side in new[] { -1f, 1f })
            Shape(side < 0 ? "VergeW" : "VergeE", r, PrimitiveType.Cube, new Vector3(side * (Width + Verge) / 2, -1f, floorEnd / 2), new Vector3(Verge, 2f, floorEnd), ground);
        if (layout.SouthWall)
            Shape("VergeS", r, PrimitiveType.Cube, new Vector3(0, -1f, -Verge / 2), new Vector3(Width + 2 * Verge, 2f, Verge), ground);
        string[] walls = { "#8F7E6CFF", "#7E8A92FF", "#A3927AFF", "#8A7062FF", "#72806EFF" };
        string[] roofs = { "#5E3A30FF", "#434B55FF", "#6A4F36FF" };
        int k = layout.Number + 2;
        foreach (float side in new[] { -1f, 1f })
            for (float z = 2f; z + BlockLength <= floorEnd - 2f; z += BlockLength + Alley)
            {
                float height = 4f + (k * 3 % 5);
                var house = Shape("FarHouse", r, PrimitiveType.Cube, new Vector3(side * (Width / 2 + OuterYard + BlockDepth / 2), height / 2, z + BlockLength / 2),
                    new Vector3(BlockDepth, height, BlockLength), Hex(walls[k % walls.Length]));
                float slabY = 0.5f + 0.3f / height, slabHeight = 0.6f / height;
                Shape("Roof", house.transform, PrimitiveType.Cube, new Vector3(0, slabY, 0), new Vector3(1.04f, slabHeight, 1.04f), Hex(roofs[k % roofs.Length]));
                k++;
            }
    }

    /// <summary>House blocks either side of the street, alleys between them; each block hides when it stands between camera and hero.</summary>
    static void Blocks(Transform r, float floorEnd, int seed)
    {
        string[] walls = { "#A58E76FF", "#8D9AA3FF", "#B7A27FFF", "#9C7D6BFF", "#7F8C7AFF" };
        string[] roofs = { "#6D3F33FF", "#4C5660FF", "#7A5A3CFF" };
        int k = seed;
        foreach (float side in new[] { -1f, 1f })
            for (float z = 2f; z + BlockLength <= floorEnd - 2f; z += BlockLength + Alley)
            {
                float height = 4f + (k * 7 % 5);
                float x = side * (Street / 2 + BlockDepth / 2 + 0.5f);
                var at = new Vector3(x, height / 2, z + BlockLength / 2);
                var size = new Vector3(BlockDepth, height, BlockLength);
                // A block is solid to its roof: whatever of it stands between the camera and a hero in an alley or at
                // its foot is the block itself, so the whole block is the roof that hides, its slab with it.
                var house = Shape("House", r, PrimitiveType.Cube, at, size, Hex(walls[k % walls.Length]), Layers.Obtacles);
                house.tag = CameraController.RoofTag;
                Box(house, Vector3.One, Vector3.Zero, false);
                NavHelper(r, "HouseNav", at, size, false);
                float slabY = 0.5f + 0.3f / height, slabHeight = 0.6f / height;
                Shape("Roof", house.transform, PrimitiveType.Cube, new Vector3(0, slabY, 0), new Vector3(1.04f, slabHeight, 1.04f), Hex(roofs[k % roofs.Length]), Layers.Obtacles);
                // The slab above the body is found by these boxes on the block, so it hides with the block rather than
                // on its own. Two halves rather than one 27 m box: the physics meets a box that long with every small
                // body of the world each step, fifty of them on five pieces.
                Box(house, new Vector3(1.04f, slabHeight, 0.52f), new Vector3(0, slabY, -0.26f), true);
                Box(house, new Vector3(1.04f, slabHeight, 0.52f), new Vector3(0, slabY, 0.26f), true);
                k++;
            }
    }

    static EnemySpawnPoint Spawn(Transform r, string name, Vector3 at, float yaw, float x, float z, bool findPath = false)
    {
        var go = Node(name, r, at, euler: new Vector3(0, yaw, 0));
        var p = go.AddComponent<EnemySpawnPoint>();
        p.X = x;
        p.Z = z;
        p.m_FindPath = findPath;
        return p;
    }

    static ItemSpawnPoint ItemPoint(Transform r, string name, Vector3 at)
    {
        var p = Node(name, r, at).AddComponent<ItemSpawnPoint>();
        p.X = 3;
        p.Z = 3;
        return p;
    }

    static Searchable Container(Transform r, string name, int type, int group, Vector3 at, float yaw, Vector3 body, string colour)
    {
        var zone = Node(name, r, at, Layers.HeroZone, euler: new Vector3(0, yaw, 0));
        Box(zone, new Vector3(body.X + 2.4f, 2f, body.Z + 2.4f), new Vector3(0, 1f, 0), true);
        Shape("Model", zone.transform, PrimitiveType.Cube, new Vector3(0, body.Y / 2, 0), body, Hex(colour), Layers.Obtacles);
        var solid = Node("Body", zone.transform, Vector3.Zero, Layers.Obtacles);
        Box(solid, body, new Vector3(0, body.Y / 2, 0), false);
        NavHelper(zone.transform, "BodyNav", new Vector3(0, body.Y / 2, 0), body, false);
        EffectTemplates.Ring(zone.transform, new Vector3(0, body.Y + 0.7f, 0));
        var box = zone.AddComponent<Searchable>();
        box.m_TypeId = type;
        box.m_DropConId = group;
        box.m_AnimType = 1;
        return box;
    }

    static ZGrid Grid(Transform r, Vector3 at)
    {
        var go = Node("Grid", r, at, Layers.Grid);
        Box(go, Vector3.One, Vector3.Zero, false);
        var marker = Shape("GridCell", go.transform, PrimitiveType.Cube, Vector3.Zero, new Vector3(ZGrid.CellSize * 0.92f, 0.02f, ZGrid.CellSize * 0.92f), Hex("#FFFFFF80"), Layers.Grid);
        var cell = marker.AddComponent<GridCell>();
        cell.cellRenderer = marker.GetComponent<MeshRenderer>();
        marker.SetActive(false);
        var grid = go.AddComponent<ZGrid>();
        grid.Dimensions = new IntVector2(10, 6);
        grid.CellPrefab = cell;
        // Hidden until the player takes something to place: the bag and the quick slots show it.
        go.SetActive(false);
        return grid;
    }

    /// <summary>The road ends at a river: a railing along the bank, and a tower whose rope runs over to the next road.</summary>
    static void River(Transform r)
    {
        Shape("Water", r, PrimitiveType.Cube, new Vector3(0, -2.5f, (BankZ + Length) / 2), new Vector3(Width + 2 * Verge, 0.2f, Length - BankZ), Hex("#2F5F7AFF"));
        Fence(r, "RailingW", new Vector3(-Width / 4 - 3f, 0.6f, BankZ - 0.2f), new Vector3(Width / 2 - 6f, 1.2f, 0.3f), "#3B3B3BFF");
        Fence(r, "RailingE", new Vector3(Width / 4 + 3f, 0.6f, BankZ - 0.2f), new Vector3(Width / 2 - 6f, 1.2f, 0.3f), "#3B3B3BFF");
        // The tower stands in the gap of the railing, its ramp climbing from the street.
        var tower = Shape("Tower", r, PrimitiveType.Cube, new Vector3(0, 2.5f, BankZ - 3f), new Vector3(6f, 5f, 5f), Hex("#6B5A48FF"), Layers.Obtacles);
        Box(tower, Vector3.One, Vector3.Zero, false);
        NavHelper(r, "TowerNav", tower.transform.localPosition, new Vector3(6f, 5f, 5f), false);
        // The ramp is the way up as the player sees it; the rope's trigger at its foot lifts the rider to the top.
        Shape("Ramp", r, PrimitiveType.Cube, new Vector3(0, 1.6f, BankZ - 11f), new Vector3(3f, 0.4f, 12f), Hex("#7C6A55FF"), euler: new Vector3(-15f, 0, 0));
        Fence(r, "RailingMid", new Vector3(0, 0.6f, BankZ + 0.3f), new Vector3(12f, 1.2f, 0.3f), "#3B3B3BFF");

        var top = new Vector3(0, 5.8f, BankZ - 3f);
        var landing = new Vector3(0, 1.8f, Length + 14f);
        var rope = Node("SlideRope", r, new Vector3(0, 1f, BankZ - 18f), Layers.HeroZone);
        Box(rope, new Vector3(3f, 2f, 2f), Vector3.Zero, true);
        var slide = rope.AddComponent<SlideRope>();
        slide.m_Points = new List<Transform> { Node("Start", r, top).transform, Node("End", r, landing).transform };
        slide.m_Speed = 6f;
        slide.m_AccSpeed = 4f;
        slide.m_Distance = 3f;
        var span = landing - top;
        Shape("Cable", r, PrimitiveType.Cube, (top + landing) / 2, new Vector3(0.08f, 0.08f, span.Length()), Hex("#222222FF"),
            euler: new Vector3(MathF.Atan2(-span.Y, span.Z) * 180f / MathF.PI, 0, 0));
    }
}
