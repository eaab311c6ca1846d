/*
 * Builds the room templates and flows that the generator and controller tests lay, without reading
 * any asset. Room assembles a box with doorways and spawn points as a live object, then turns it
 * into a template by writing it out and loading it back. Flow uses one such template for each
 * place in a chain and tells the places apart by the name of their tile set.
 */
using System.Numerics;
using Ashveil.Engine;

namespace Ashveil.Tests.Rooms;

/// <summary>Room templates built in code: 10 × 10 boxes with doorways on the named sides and spawn points "Born1", "Born2".</summary>
static class RoomKit
{
    public const string North = "N", East = "E", South = "S", West = "W";

    public static Template Room(string name, string socket = "door", params string[] sides)
    {
        // Without named sides a room is a straight passage. Naming sides means passing the socket
        // too, as it comes before them.
        if (sides.Length == 0) sides = new[] { North, South };
        var go = new GameObject(name);
        var box = go.AddComponent<BoxCollider>();
        box.center = new Vector3(0, 2, 0);
        box.size = new Vector3(10, 4, 10);
        go.AddComponent<RoomTile>();
        go.AddComponent<Ashveil.Room>();
        foreach (var side in sides)
        {
            // Doorways sit on the edge of the box, half of 10 from the centre, and are turned to
            // face outward. Any side other than the first three counts as west.
            var (at, yaw) = side switch
            {
                North => (new Vector3(0, 0, 5), 0f),
                East => (new Vector3(5, 0, 0), 90f),
                South => (new Vector3(0, 0, -5), 180f),
                _ => (new Vector3(-5, 0, 0), 270f),
            };
            var d = new GameObject("Door" + side);
            d.transform.SetParent(go.transform, false);
            d.transform.localPosition = at;
            d.transform.localEulerAngles = new Vector3(0, yaw, 0);
            d.AddComponent<RoomDoorway>().Socket = socket;
            new GameObject(RoomDoorway.ClosedChild).transform.SetParent(d.transform, false);
        }
        foreach (var born in new[] { "Born1", "Born2" })
        {
            var p = new GameObject(born);
            p.transform.SetParent(go.transform, false);
            var sp = p.AddComponent<EnemySpawnPoint>();
            sp.X = sp.Z = 2;
        }
        var template = DocumentLoader.LoadTemplate(DocumentWriter.Write(go), "Assets/Res/Rooms/" + name + ".prefab")!;
        // The live object must go, or tests that count the RoomTiles in the world would count it
        // along with the laid rooms.
        EngineObject.DestroyImmediate(go);
        return template;
    }

    /// <summary>A flow of straight rooms: start, one line per middle room, goal; instance names "1" to n.</summary>
    public static RoomFlow Flow(int rooms)
    {
        var room = Room("Straight").Root;
        var flow = new RoomFlow();
        flow.StartNode.TileSets.Add(new RoomTileSet("1").Add(room));
        flow.GoalNode.TileSets.Add(new RoomTileSet(rooms.ToString()).Add(room));
        for (int i = 0; i < rooms - 2; i++)
        {
            // The first middle room uses the line a new flow already has. With 2 rooms the loop
            // does not run, and that line stays without an archetype and adds no room.
            var line = i == 0 ? flow.Lines[0] : flow.AddLine();
            var a = new RoomArchetype();
            a.TileSets.Add(new RoomTileSet((i + 2).ToString()).Add(room));
            line.Archetypes.Add(a);
        }
        return flow;
    }
}
