using System.Numerics;
using Ashveil.Engine;
using static Ashveil.WorldBuilder.Parts;

namespace Ashveil.WorldBuilder;

/// <summary>
/// Wrecked cars left on the road pieces' street: solid to roles and shots, and holes in the run-time navigation,
/// so the day's walkers path round them. Two lie across the lane south of the day spawn points, the rest askew at
/// the kerbs; the middle of the street stays open for the hero, and none stands on the truck's route, the
/// helicopter's pad, a landing marker, the placement grid, a spawn, item or survivor point or in front of a door.
/// </summary>
public static class RoadWrecks
{
    /// <summary>A wreck's solid box: width, height, length.</summary>
    public static readonly Vector3 Body = new(2f, 1.6f, 4.4f);

    /// <summary>Flat paints a player tells apart from the street, the ground and the houses.</summary>
    static readonly (string Paint, string Trim)[] s_Paints =
    {
        ("#A4402FFF", "#6E2A20FF"),   // rust red
        ("#3D74A8FF", "#27496BFF"),   // faded blue
        ("#D9D3BEFF", "#9E9987FF"),   // cream
        ("#D8A531FF", "#94701FFF"),   // taxi yellow
        ("#5E7D3CFF", "#3E5427FF"),   // olive
    };

    readonly record struct Spot(string Name, float X, float Z, float Yaw);

    /// <summary>The wrecks of a piece, by its name.</summary>
    static IEnumerable<Spot> Spots(RoadPieces.Layout layout)
    {
        string name = layout.Name;
        // Across the lane south of "Born1"; the truck's route runs there on 201003, the radio mast stands near on 201005.
        if (name == "Road_201_5") yield return new Spot("WreckBorn1", -5.5f, 62f, 95f);
        else if (name != "Road_201_3") yield return new Spot("WreckBorn1", -6.5f, 63f, 95f);
        // Across the lane south of "Born2"; on 201002 the way round the barricade comes back over it.
        if (name != "Road_201_2") yield return new Spot("WreckBorn2", 5.5f, 104.5f, 85f);
        // At the west kerb, clear of the helicopter's pad on 201002 and short of the pier's gap on 201006.
        if (name == "Road_201_6") yield return new Spot("WreckWest", -10f, 100f, 10f);
        else if (name != "Road_201_2") yield return new Spot("WreckWest", -9.5f, 120f, 10f);
        yield return new Spot("WreckSouthWest", -9.5f, 38f, 190f);
        // At the east kerb, far enough in that the way along the houses to the clinic's door stays open.
        yield return new Spot("WreckEast", 8f, 44f, 165f);
    }

    public static void Place(RoadPieces.Layout layout, Transform r)
    {
        int paint = layout.Number;
        foreach (var spot in Spots(layout)) Wreck(r, spot, s_Paints[paint++ % s_Paints.Length]);
    }

    /// <summary>A burnt-out car: the body and its collider on the obstacle layer, a navigation helper of the same box, the model sagging on a flat tyre.</summary>
    static void Wreck(Transform r, Spot spot, (string Paint, string Trim) colours)
    {
        var wreck = Node(spot.Name, r, new Vector3(spot.X, 0, spot.Z), Layers.Obtacles, euler: new Vector3(0, spot.Yaw, 0));
        Box(wreck, Body, new Vector3(0, Body.Y / 2, 0), false);
        var nav = Node("WreckNav", wreck.transform, new Vector3(0, Body.Y / 2, 0), scale: Body);
        nav.AddComponent<NavMeshSourceTag>().m_Kind = Ashveil.Engine.Navigation.NavMeshSourceKind.Obstacle;

        // Down on its front left tyre, a little turned on the axle it lost.
        var m = Node("Model", wreck.transform, Vector3.Zero, euler: new Vector3(-2.5f, 0, 3.5f)).transform;
        var paint = Hex(colours.Paint);
        var trim = Hex(colours.Trim);
        Shape("Chassis", m, PrimitiveType.Cube, new Vector3(0, 0.62f, 0), new Vector3(1.9f, 0.62f, 4.3f), paint);
        Shape("Cabin", m, PrimitiveType.Cube, new Vector3(0, 1.22f, -0.25f), new Vector3(1.7f, 0.58f, 2.1f), trim);
        Shape("Windscreen", m, PrimitiveType.Cube, new Vector3(0, 1.22f, 0.81f), new Vector3(1.56f, 0.44f, 0.04f), Hex("#2A3138FF"));
        Shape("RearWindow", m, PrimitiveType.Cube, new Vector3(0, 1.22f, -1.31f), new Vector3(1.56f, 0.44f, 0.04f), Hex("#2A3138FF"));
        // The bonnet sprung open, the rust showing under it.
        Shape("Bonnet", m, PrimitiveType.Cube, new Vector3(0, 1.05f, 1.55f), new Vector3(1.8f, 0.06f, 1.1f), paint, euler: new Vector3(-18f, 0, 0));
        Shape("Rust", m, PrimitiveType.Cube, new Vector3(0.35f, 0.94f, 1.5f), new Vector3(0.8f, 0.02f, 0.7f), Hex("#6B4426FF"));
        Shape("Bumper", m, PrimitiveType.Cube, new Vector3(0, 0.42f, 2.17f), new Vector3(1.95f, 0.22f, 0.1f), Hex("#5A5A5AFF"));
        Shape("BumperBack", m, PrimitiveType.Cube, new Vector3(0, 0.42f, -2.17f), new Vector3(1.95f, 0.22f, 0.1f), Hex("#5A5A5AFF"));
        foreach (var (x, z, y) in new[] { (-0.92f, 1.35f, 0.18f), (0.92f, 1.35f, 0.34f), (-0.92f, -1.35f, 0.34f), (0.92f, -1.35f, 0.34f) })
            Shape("Wheel", m, PrimitiveType.Cylinder, new Vector3(x, y, z), new Vector3(0.68f, 0.12f, 0.68f), Hex("#1E1E22FF"), euler: new Vector3(0, 0, 90));
    }
}
