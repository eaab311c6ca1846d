/*
 * Builds the camp's by-day stations and crew signs under the node it is given, called once the
 * walkers' paths, the plane and the chest are in place. Build pairs each place with a screen id
 * and a look, a delegate that draws the furniture in the station's own space. Station makes the
 * contact zone, runs the look, then hangs a progress ring and wires both into StandOpenUI. Signs
 * take a separate route: a small world-space canvas whose text is handed to SurvivorNum along with
 * its work group.
 */
using System.Numerics;
using Ashveil.Engine;
using static Ashveil.WorldBuilder.Parts;

namespace Ashveil.WorldBuilder;

/// <summary>
/// The camp's stations, each a zone the hero stands in for two seconds to open its screen (the assignment board,
/// the workshop and compose benches, the map post by the gate), and the crew signs over the tents, the workshop
/// and the armoury. The ground north-east of the tents is left free for the night's stations.
/// </summary>
public static class CampStations
{
    /// <summary>
    /// Centres of the contact zones, local to the camp node. Zone, furniture and ring all hang from
    /// this point, so changing it moves the whole station; zones are 2.6 wide, so centres closer
    /// than that on both x and z overlap.
    /// </summary>
    public static readonly Vector3 Board = new(-3.5f, 0, -2.5f);
    public static readonly Vector3 WorkshopBench = new(-5.5f, 0, -5.5f);
    public static readonly Vector3 ComposeBench = new(4.5f, 0, -5.5f);
    public static readonly Vector3 MapPost = new(4.5f, 0, -15f);

    public static void Build(Transform campNode)
    {
        Station("Board_Assign", campNode, Board, UIFormId.SurvivorDistributionFrom, BoardLook);
        Station("Bench_Workshop", campNode, WorkshopBench, UIFormId.WorkshopForm, BenchLook("#7A5A3AFF"));
        Station("Bench_Compose", campNode, ComposeBench, UIFormId.ComposeForm, BenchLook("#5A6A4AFF"));
        Station("Post_Map", campNode, MapPost, UIFormId.MapForm, PostLook);
        Sign("Sign_Tent", campNode, CampScene.TentSign, CampGroup.Tent);
        Sign("Sign_WorkShop", campNode, CampScene.WorkShopSign, CampGroup.WorkShop);
        Sign("Sign_Weapon", campNode, CampScene.WeaponSign, CampGroup.Weapon);
    }

    /// <summary>
    /// Looks put their furniture 0.8 to 0.9 toward +z, inside the zone's 1.3 reach, so the hero has
    /// room on the -z side: a bench's body starts at z 0.4, leaving 1.7 of depth in front of it.
    /// </summary>
    static void Station(string name, Transform parent, Vector3 at, UIFormId form, Action<Transform> look)
    {
        var go = Node(name, parent, at, Layers.HeroZone);
        Box(go, new Vector3(2.6f, 2f, 2.6f), new Vector3(0, 1f, 0), true);
        look(go.transform);
        // At 2.3 the ring clears the tallest look, the map post, whose body ends at 2.2.
        var ring = EffectTemplates.Ring(go.transform, new Vector3(0, 2.3f, 0));
        var stand = go.AddComponent<StandOpenUI>();
        stand.m_FormId = form;
        stand.m_Progress = ring.GetComponent<ProgressItem>();
    }

    /// <summary>The board covers a hero at its far side: it is drawn on its body, which hides while it stands between the camera and him.</summary>
    static void BoardLook(Transform t)
    {
        // The body node stays at the station's origin and only its box is offset, so the shapes
        // under it repeat the same 0.9 in z to line up with the box.
        var body = Body(t, new Vector3(1.6f, 1.8f, 0.2f), new Vector3(0, 0.9f, 0.9f));
        body.tag = CameraController.RoofTag;
        var b = body.transform;
        Shape("Board", b, PrimitiveType.Cube, new Vector3(0, 1.3f, 0.9f), new Vector3(1.6f, 1f, 0.1f), Hex("#C8B48AFF"));
        Shape("PostL", b, PrimitiveType.Cube, new Vector3(-0.7f, 0.7f, 0.9f), new Vector3(0.12f, 1.4f, 0.12f), Hex("#5E4026FF"));
        Shape("PostR", b, PrimitiveType.Cube, new Vector3(0.7f, 0.7f, 0.9f), new Vector3(0.12f, 1.4f, 0.12f), Hex("#5E4026FF"));
    }

    /// <summary>
    /// Returns the look with its colour bound, so both benches share one shape and still fit
    /// Station's one-argument delegate.
    /// </summary>
    static Action<Transform> BenchLook(string colour) => t =>
    {
        Shape("Top", t, PrimitiveType.Cube, new Vector3(0, 0.8f, 0.8f), new Vector3(1.8f, 0.12f, 0.8f), Hex(colour));
        Shape("Legs", t, PrimitiveType.Cube, new Vector3(0, 0.38f, 0.8f), new Vector3(1.6f, 0.76f, 0.6f), Hex("#4A3A2AFF"));
        Body(t, new Vector3(1.8f, 0.9f, 0.8f), new Vector3(0, 0.45f, 0.8f));
    };

    static void PostLook(Transform t)
    {
        Shape("Pole", t, PrimitiveType.Cylinder, new Vector3(0, 1.1f, 0.8f), new Vector3(0.15f, 2.2f, 0.15f), Hex("#5E4026FF"));
        Shape("Map", t, PrimitiveType.Cube, new Vector3(0, 1.8f, 0.72f), new Vector3(1f, 0.7f, 0.05f), Hex("#D8C89AFF"));
        Body(t, new Vector3(0.3f, 2.2f, 0.3f), new Vector3(0, 1.1f, 0.8f));
    }

    /// <summary>
    /// A child of its own because an object has one layer: the zone needs HeroZone, the solid part
    /// Obtacles.
    /// </summary>
    static GameObject Body(Transform t, Vector3 size, Vector3 center)
    {
        var body = Node("Body", t, Vector3.Zero, Layers.Obtacles);
        Box(body, size, center, false);
        return body;
    }

    /// <summary>
    /// World units per canvas unit: the 110 by 110 sign comes out 1.1 wide, its size-80 text about
    /// 0.8 high.
    /// </summary>
    public const float SignScale = 0.01f;

    /// <summary>A world-space sign turned to the camera, its number kept by <see cref="SurvivorNum"/>.</summary>
    static void Sign(string name, Transform parent, Vector3 at, CampGroup group)
    {
        // The true is what the RectTransform casts below rely on.
        var root = new GameObject(name, true);
        root.transform.SetParent(parent, false);
        root.transform.localPosition = at;
        root.transform.localScale = new Vector3(SignScale, SignScale, SignScale);
        ((RectTransform)root.transform).sizeDelta = new Vector2(110, 110);
        var canvas = root.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.sortingOrder = 4;
        root.AddComponent<FaceToCamera>();
        var back = new GameObject("Back", true);
        back.transform.SetParent(root.transform, false);
        Stretch((RectTransform)back.transform);
        back.AddComponent<Image>().color = Hex("#1C1F24C0");
        var label = new GameObject("Num", true);
        label.transform.SetParent(root.transform, false);
        Stretch((RectTransform)label.transform);
        var text = label.AddComponent<Text>();
        text.text = "0";
        text.fontSize = 80;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = Hex("#F2E6C8FF");
        text.fontName = "DroidSansFallbackFull";
        var num = root.AddComponent<SurvivorNum>();
        num.m_Type = group;
        num.m_Text = text;
    }

    /// <summary>
    /// Anchors at the parent's corners with no extra size or offset make the rect match its parent,
    /// so a resized sign carries its backing and number along.
    /// </summary>
    static void Stretch(RectTransform rt)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
    }
}
