using System.Numerics;
using Ashveil.Engine;
using static Ashveil.WorldBuilder.Parts;

namespace Ashveil.WorldBuilder;

/// <summary>
/// The camp's night corner, in the north-east away from the tents, the workshop and the armoury: the sign tower
/// the camp defends (its zone opens the tower screen), the bed that sleeps until night and the upgrade board.
/// Each station opens its screen once the hero has stood in it two seconds.
/// </summary>
public static class CampNightStations
{
    /// <summary>Where the camp's tower stands; the defence puts its own tower on the same spot.</summary>
    public static readonly Vector3 TowerPlace = new(14, 0, 12);
    public static readonly Vector3 TowerZonePlace = new(11, 0, 10);
    public static readonly Vector3 BedPlace = new(8, 0, 15);
    public static readonly Vector3 BoardPlace = new(16, 0, 6);

    public static void Build(Transform campNode)
    {
        Tower(campNode);
        Bed(campNode);
        Board(campNode);
    }

    /// <summary>A lattice tower: four legs, a cabin and a lamp on a mast.</summary>
    static void Tower(Transform parent)
    {
        // Taller than the hero and next to where he stands to open it: the whole tower hides while it stands
        // between the camera and him.
        var tower = Node("SignTowerProp", parent, TowerPlace, Layers.Obtacles);
        tower.tag = CameraController.RoofTag;
        var t = tower.transform;
        Box(tower, new Vector3(2.4f, 6f, 2.4f), new Vector3(0, 3f, 0), false);
        // The roof's rim, the mast and the lamp above the body are found by this box, so they hide with the tower.
        Box(tower, new Vector3(2.8f, 2.8f, 2.8f), new Vector3(0, 6.9f, 0), true);
        foreach (var (x, z) in new[] { (-0.9f, -0.9f), (0.9f, -0.9f), (-0.9f, 0.9f), (0.9f, 0.9f) })
            Shape("Leg", t, PrimitiveType.Cube, new Vector3(x, 2.2f, z), new Vector3(0.25f, 4.4f, 0.25f), Hex("#5E5E64FF"));
        Shape("Cabin", t, PrimitiveType.Cube, new Vector3(0, 4.9f, 0), new Vector3(2.4f, 1.2f, 2.4f), Hex("#6C6C70FF"));
        Shape("Roof", t, PrimitiveType.Cone, new Vector3(0, 5.9f, 0), new Vector3(2.8f, 0.8f, 2.8f), Hex("#7A3A2AFF"));
        Shape("Mast", t, PrimitiveType.Cylinder, new Vector3(0, 7.1f, 0), new Vector3(0.15f, 1.6f, 0.15f), Hex("#8A8A90FF"));
        Shape("Lamp", t, PrimitiveType.Sphere, new Vector3(0, 8f, 0), new Vector3(0.5f, 0.5f, 0.5f), Hex("#F4C850FF"));

        Station("TowerZone", parent, TowerZonePlace, new Vector3(3f, 2f, 3f), UIFormId.SignTowerForm, 0.4f);
    }

    static void Bed(Transform parent)
    {
        var bed = Station("Bed_Sleep", parent, BedPlace, new Vector3(3.4f, 2f, 3.4f), UIFormId.SleepComfimForm, 1.4f);
        var b = bed.transform;
        Shape("Frame", b, PrimitiveType.Cube, new Vector3(0, 0.25f, 0), new Vector3(1.1f, 0.5f, 2.1f), Hex("#6A4A2AFF"));
        Shape("Mattress", b, PrimitiveType.Cube, new Vector3(0, 0.58f, 0), new Vector3(1f, 0.16f, 2f), Hex("#C8C0A8FF"));
        Shape("Pillow", b, PrimitiveType.Cube, new Vector3(0, 0.72f, 0.72f), new Vector3(0.7f, 0.12f, 0.4f), Hex("#E8E4D8FF"));
        Shape("Blanket", b, PrimitiveType.Cube, new Vector3(0, 0.68f, -0.3f), new Vector3(1.04f, 0.08f, 1.3f), Hex("#3E5A7AFF"));
        var body = Node("Body", b, Vector3.Zero, Layers.Obtacles);
        Box(body, new Vector3(1.1f, 0.8f, 2.1f), new Vector3(0, 0.4f, 0), false);
    }

    static void Board(Transform parent)
    {
        var board = Station("Board_Upgrade", parent, BoardPlace, new Vector3(3.4f, 2f, 3.4f), UIFormId.CampUpgradeForm, 2.6f);
        // Drawn on its body, which hides while it stands between the camera and the hero behind it.
        var body = Node("Body", board.transform, Vector3.Zero, Layers.Obtacles);
        body.tag = CameraController.RoofTag;
        Box(body, new Vector3(1.8f, 1.8f, 0.3f), new Vector3(0, 0.9f, 0), false);
        var b = body.transform;
        Shape("PostL", b, PrimitiveType.Cube, new Vector3(-0.8f, 0.9f, 0), new Vector3(0.15f, 1.8f, 0.15f), Hex("#5E4026FF"));
        Shape("PostR", b, PrimitiveType.Cube, new Vector3(0.8f, 0.9f, 0), new Vector3(0.15f, 1.8f, 0.15f), Hex("#5E4026FF"));
        Shape("Panel", b, PrimitiveType.Cube, new Vector3(0, 1.4f, 0), new Vector3(1.8f, 0.9f, 0.08f), Hex("#8A6A42FF"));
        Shape("Sheet", b, PrimitiveType.Cube, new Vector3(-0.3f, 1.45f, -0.05f), new Vector3(0.6f, 0.5f, 0.02f), Hex("#E0D8C0FF"));
    }

    /// <summary>A stand-to-open zone with its progress ring at the height given.</summary>
    static GameObject Station(string name, Transform parent, Vector3 at, Vector3 size, UIFormId form, float ringHeight)
    {
        var zone = Node(name, parent, at, Layers.HeroZone);
        Box(zone, size, new Vector3(0, size.Y / 2, 0), true);
        var ring = EffectTemplates.Ring(zone.transform, new Vector3(0, ringHeight, 0));
        var stand = zone.AddComponent<StandOpenUI>();
        stand.m_FormId = form;
        stand.m_Progress = ring.GetComponent<ProgressItem>();
        return zone;
    }
}
