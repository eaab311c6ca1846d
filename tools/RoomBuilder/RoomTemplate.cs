using System.Numerics;
using Ashveil.Engine;

namespace Ashveil.RoomBuilder;

/// <summary>
/// Builds a room template: the root carries the room, its chain tile and its bounds box (off: only the chain
/// reads it); a 2 m thick floor on the ground layer; walls with a gap at every doorway, each doorway holding a
/// "Closed" plug; a thin "RoomArea" box on the room layer for the camera ray; two spawn points; navigation
/// boxes for the floor and every wall.
/// </summary>
public static class RoomTemplate
{
    public const float WallHeight = 1.4f, WallThickness = 0.5f, DoorGap = 3f, DoorWidth = 2f;
    public const string DoorSocket = "door";

    /// <summary>The search ring shown over a container while the hero searches it; set by the builder before it builds the store.</summary>
    public static Ashveil.Engine.Assets.Template? SearchRing;

    public static GameObject Build(RoomLayout layout)
    {
        float w = layout.Width, d = layout.Depth;
        var root = new GameObject(layout.Name);
        var bounds = root.AddComponent<BoxCollider>();
        bounds.center = new Vector3(0, 2, 0);
        bounds.size = new Vector3(w, 4, d);
        bounds.isTrigger = true;
        bounds.enabled = false;
        root.AddComponent<RoomTile>();
        var room = root.AddComponent<Room>();

        var floor = Box(root.transform, "Floor", Layers.Ground, new Vector3(0, -1, 0), new Vector3(w, 2, d), layout.Floor);
        floor.AddComponent<NavMeshSource>().m_Kind = NavMeshSourceKind.Walkable;

        var area = new GameObject("RoomArea") { layer = Layers.Room };
        area.transform.SetParent(root.transform, false);
        area.transform.localPosition = new Vector3(0, 0.05f, 0);
        area.transform.localScale = new Vector3(w, 0.1f, d);
        area.AddComponent<BoxCollider>();

        Side(root.transform, layout, 'N', new Vector3(0, 0, d / 2), 0f, w);
        Side(root.transform, layout, 'E', new Vector3(w / 2, 0, 0), 90f, d);
        Side(root.transform, layout, 'S', new Vector3(0, 0, -d / 2), 180f, w);
        Side(root.transform, layout, 'W', new Vector3(-w / 2, 0, 0), 270f, d);

        Born(root.transform, "Born1", new Vector3(-w / 4, 0, d / 4));
        Born(root.transform, "Born2", new Vector3(w / 4, 0, -d / 4));

        var boxes = new List<Transform>();
        if (layout.Store)
        {
            // Clear of the doorways' lines through the middle of each side.
            boxes.Add(Prop(root.transform, "Shelf1", new Vector3(w / 2 - 1.2f, 1f, 0), new Vector3(1.2f, 2f, d * 0.4f), "#6B5641FF"));
            boxes.Add(Prop(root.transform, "Shelf2", new Vector3(-w / 4, 1f, -d / 4), new Vector3(1.2f, 2f, d * 0.25f), "#6B5641FF"));
        }
        if (layout.Store) Cupboard(root.transform, new Vector3(w / 4 + 0.5f, 0, d / 2 - 1.5f));
        else Prop(root.transform, "Crate", new Vector3(w / 4, 0.5f, d / 4 + 1), new Vector3(1f, 1f, 1f), "#8B6B43FF");
        room.BoxTrans = boxes.ToArray();
        if (layout.Goal) Exit(root.transform, new Vector3(0, 0, d / 2 - 3));
        return root;
    }

    /// <summary>One side's wall: whole, or two pieces either side of a doorway at its middle.</summary>
    static void Side(Transform root, RoomLayout layout, char side, Vector3 edge, float yaw, float length)
    {
        var frame = Rotation.Euler(0, yaw, 0);
        var inward = Vector3.Transform(-Vector3.UnitZ, frame) * (WallThickness / 2);
        var along = Vector3.Transform(Vector3.UnitX, frame);
        var centre = edge + inward + new Vector3(0, WallHeight / 2, 0);
        if (!layout.Doors.Contains(side))
        {
            Wall(root, "Wall" + side, centre, yaw, length, layout.Wall);
            return;
        }
        float piece = (length - DoorGap) / 2;
        Wall(root, "Wall" + side + "1", centre - along * (DoorGap / 2 + piece / 2), yaw, piece, layout.Wall);
        Wall(root, "Wall" + side + "2", centre + along * (DoorGap / 2 + piece / 2), yaw, piece, layout.Wall);

        var door = new GameObject("Door" + side);
        door.transform.SetParent(root, false);
        door.transform.localPosition = edge;
        door.transform.localEulerAngles = new Vector3(0, yaw, 0);
        var doorway = door.AddComponent<RoomDoorway>();
        doorway.Socket = DoorSocket;
        doorway.Width = DoorWidth;
        var plug = Box(door.transform, RoomDoorway.ClosedChild, Layers.Obtacles, new Vector3(0, WallHeight / 2, -WallThickness / 2),
            new Vector3(DoorGap, WallHeight, WallThickness), layout.Wall);
        plug.AddComponent<NavMeshSource>().m_Kind = NavMeshSourceKind.Obstacle;
    }

    static void Wall(Transform root, string name, Vector3 at, float yaw, float length, string colour)
    {
        var wall = Box(root, name, Layers.Obtacles, at, new Vector3(length, WallHeight, WallThickness), colour);
        wall.transform.localEulerAngles = new Vector3(0, yaw, 0);
        wall.AddComponent<NavMeshSource>().m_Kind = NavMeshSourceKind.Obstacle;
    }

    static Transform Prop(Transform root, string name, Vector3 at, Vector3 size, string colour)
    {
        var prop = Box(root, name, Layers.Obtacles, at, size, colour);
        prop.AddComponent<NavMeshSource>().m_Kind = NavMeshSourceKind.Obstacle;
        return prop.transform;
    }

    static void Born(Transform root, string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root, false);
        go.transform.localPosition = at;
        var point = go.AddComponent<EnemySpawnPoint>();
        point.X = 3;
        point.Z = 3;
    }

    /// <summary>A cupboard to search: standing in its zone fills the ring over it, then it drops its loot.</summary>
    static void Cupboard(Transform root, Vector3 at)
    {
        var body = new Vector3(1.2f, 1.8f, 0.6f);
        var zone = new GameObject("Cupboard") { layer = Layers.HeroZone };
        zone.transform.SetParent(root, false);
        zone.transform.localPosition = at;
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.size = new Vector3(body.X + 1.6f, 2f, body.Z + 1.6f);
        trigger.center = new Vector3(0, 1f, 0);
        trigger.isTrigger = true;
        var model = Box(zone.transform, "Model", Layers.Obtacles, new Vector3(0, body.Y / 2, 0), body, "#8C6A45FF");
        model.AddComponent<NavMeshSource>().m_Kind = NavMeshSourceKind.Obstacle;
        if (SearchRing != null)
        {
            var ring = SearchRing.Instantiate(zone.transform);
            ring.transform.localPosition = new Vector3(0, body.Y + 0.7f, 0);
        }
        var searchable = zone.AddComponent<Searchable>();
        searchable.m_TypeId = 1;
        searchable.m_DropConId = 11;
        searchable.m_AnimType = 1;
    }

    /// <summary>The way out of the pass, on the hero-zone layer, tagged as the pass exits are.</summary>
    static void Exit(Transform root, Vector3 at)
    {
        var exit = new GameObject("Exit") { layer = Layers.HeroZone, tag = "Exit" };
        exit.transform.SetParent(root, false);
        exit.transform.localPosition = at + new Vector3(0, 1, 0);
        var trigger = exit.AddComponent<BoxCollider>();
        trigger.size = new Vector3(3, 2, 3);
        trigger.isTrigger = true;
        var open = Box(exit.transform, "OpenNode", Layers.Default, new Vector3(0, -0.95f, 0), new Vector3(3, 0.1f, 3), "#3FD16BFF", collider: false);
        open.SetActive(false);
        var closed = Box(exit.transform, "CloseNode", Layers.Default, new Vector3(0, -0.95f, 0), new Vector3(3, 0.1f, 3), "#B8453CFF", collider: false);
        var passExit = exit.AddComponent<PassExit>();
        passExit.OpenNode = open;
        passExit.CloseNode = closed;
        // Closed until the last zombie of the pass falls.
        passExit.m_InitOnStart = true;
        passExit.m_InitOpen = false;
    }

    static GameObject Box(Transform parent, string name, int layer, Vector3 at, Vector3 size, string colour, bool collider = true)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        go.transform.localScale = size;
        go.AddComponent<MeshFilter>().primitive = "Cube";
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.color = Color.TryParseHtml(colour, out var c) ? c : Color.white;
        if (collider) go.AddComponent<BoxCollider>();
        return go;
    }
}
