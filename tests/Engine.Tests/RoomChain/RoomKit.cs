using System.Numerics;

namespace Ashveil.Engine.Tests.RoomChain;

/// <summary>Room templates built in code: a box with doorways on named sides, each with "Open" and "Closed" children.</summary>
static class RoomKit
{
    public static readonly (Vector3 At, float Yaw) North = (new(0, 0, 1), 0f), East = (new(1, 0, 0), 90f),
        South = (new(0, 0, -1), 180f), West = (new(-1, 0, 0), 270f);

    /// <summary>A template of <paramref name="size"/> (x by z, 4 high) with doorways on the given sides.</summary>
    public static GameObject Room(string name, Vector2 size, string socket, float width, params (Vector3 At, float Yaw)[] sides)
    {
        var go = new GameObject(name);
        var box = go.AddComponent<BoxCollider>();
        box.center = new Vector3(0, 2, 0);
        box.size = new Vector3(size.X, 4, size.Y);
        go.AddComponent<RoomTile>();
        int i = 0;
        foreach (var (at, yaw) in sides)
        {
            var d = new GameObject("Door" + i++);
            d.transform.SetParent(go.transform, false);
            d.transform.localPosition = new Vector3(at.X * size.X / 2, 0, at.Z * size.Y / 2);
            d.transform.localEulerAngles = new Vector3(0, yaw, 0);
            var door = d.AddComponent<RoomDoorway>();
            door.Socket = socket;
            door.Width = width;
            new GameObject(RoomDoorway.OpenChild).transform.SetParent(d.transform, false);
            new GameObject(RoomDoorway.ClosedChild).transform.SetParent(d.transform, false);
        }
        var template = DocumentLoader.LoadTemplate(DocumentWriter.Write(go), "Assets/Res/Rooms/" + name + ".prefab")!;
        EngineObject.DestroyImmediate(go);
        return template.Root;
    }

    public static GameObject Cross(string name = "Cross") => Room(name, new Vector2(10, 10), "door", 2, North, East, South, West);
    // As wide as the cross: a narrower corner between two crosses would always have them overlap behind it.
    public static GameObject Corner(string name = "Corner") => Room(name, new Vector2(10, 10), "door", 2, South, East);

    public static RoomTileSet Set(string instance, params GameObject[] templates)
    {
        var set = new RoomTileSet(instance, new[] { instance.Length });
        foreach (var t in templates) set.Add(t);
        return set;
    }

    /// <summary>A flow of <paramref name="rooms"/> rooms: start, one line per middle room, goal.</summary>
    public static RoomFlow Flow(int rooms, GameObject start, GameObject goal, params GameObject[] middles)
    {
        var flow = new RoomFlow();
        flow.StartNode.TileSets.Add(Set("1", start));
        flow.GoalNode.TileSets.Add(Set(rooms.ToString(), goal));
        for (int i = 0; i < rooms - 2; i++)
        {
            var line = i == 0 ? flow.Lines[0] : flow.AddLine();
            var a = new RoomArchetype();
            a.TileSets.Add(Set((i + 2).ToString(), middles));
            line.Archetypes.Add(a);
        }
        return flow;
    }
}
