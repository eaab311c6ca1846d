using System.Numerics;

namespace Ashveil.Engine.Animation;

/// <summary>
/// The primitive humanoid every role is made of: named body nodes as child transforms (about 1.8 m tall,
/// feet at the root), with attach points for weapons and effects. Clips address the nodes by the paths in
/// <see cref="Paths"/>, relative to the object that carries the animator.
/// </summary>
public sealed class HumanoidRig
{
    public const string Root = "Root", Hips = "Hips", Spine = "Spine", Chest = "Chest", Neck = "Neck", Head = "Head", HeadTop = "HeadTop",
        Back = "Back",
        ArmL = "ArmL", ForearmL = "ForearmL", HandL = "HandL", WeaponL = "WeaponL",
        ArmR = "ArmR", ForearmR = "ForearmR", HandR = "HandR", WeaponR = "WeaponR",
        LegL = "LegL", ShinL = "ShinL", FootL = "FootL",
        LegR = "LegR", ShinR = "ShinR", FootR = "FootR";

    /// <summary>Node, parent (null for the root) and rest position in the parent.</summary>
    static readonly (string node, string? parent, Vector3 pos)[] s_Layout =
    {
        (Root, null, Vector3.Zero),
        (Hips, Root, new(0, 0.95f, 0)),
        (Spine, Hips, new(0, 0.1f, 0)),
        (Chest, Spine, new(0, 0.25f, 0)),
        (Neck, Chest, new(0, 0.22f, 0)),
        (Head, Neck, new(0, 0.08f, 0)),
        (HeadTop, Head, new(0, 0.28f, 0)),
        (Back, Chest, new(0, 0.08f, -0.14f)),
        (ArmL, Chest, new(-0.22f, 0.17f, 0)),
        (ForearmL, ArmL, new(0, -0.28f, 0)),
        (HandL, ForearmL, new(0, -0.26f, 0)),
        (WeaponL, HandL, new(0, -0.08f, 0.03f)),
        (ArmR, Chest, new(0.22f, 0.17f, 0)),
        (ForearmR, ArmR, new(0, -0.28f, 0)),
        (HandR, ForearmR, new(0, -0.26f, 0)),
        (WeaponR, HandR, new(0, -0.08f, 0.03f)),
        (LegL, Hips, new(-0.1f, -0.02f, 0)),
        (ShinL, LegL, new(0, -0.44f, 0)),
        (FootL, ShinL, new(0, -0.45f, 0)),
        (LegR, Hips, new(0.1f, -0.02f, 0)),
        (ShinR, LegR, new(0, -0.44f, 0)),
        (FootR, ShinR, new(0, -0.45f, 0)),
    };

    /// <summary>Visible pieces: the node they hang on, the piece's name, its centre in the node and its size.</summary>
    static readonly (string node, string part, Vector3 center, Vector3 size)[] s_Parts =
    {
        (Hips, "Pelvis", new(0, 0.02f, 0), new(0.32f, 0.18f, 0.2f)),
        (Spine, "Belly", new(0, 0.12f, 0), new(0.33f, 0.25f, 0.19f)),
        (Chest, "Chest", new(0, 0.1f, 0), new(0.4f, 0.3f, 0.22f)),
        (Head, "Head", new(0, 0.13f, 0), new(0.22f, 0.26f, 0.24f)),
        (ArmL, "UpperArmL", new(0, -0.14f, 0), new(0.11f, 0.3f, 0.11f)),
        (ForearmL, "ForearmL", new(0, -0.13f, 0), new(0.09f, 0.28f, 0.09f)),
        (HandL, "HandL", new(0, -0.05f, 0), new(0.08f, 0.1f, 0.08f)),
        (ArmR, "UpperArmR", new(0, -0.14f, 0), new(0.11f, 0.3f, 0.11f)),
        (ForearmR, "ForearmR", new(0, -0.13f, 0), new(0.09f, 0.28f, 0.09f)),
        (HandR, "HandR", new(0, -0.05f, 0), new(0.08f, 0.1f, 0.08f)),
        (LegL, "ThighL", new(0, -0.22f, 0), new(0.15f, 0.46f, 0.15f)),
        (ShinL, "ShinL", new(0, -0.22f, 0), new(0.12f, 0.45f, 0.12f)),
        (FootL, "FootL", new(0, -0.03f, 0.06f), new(0.12f, 0.07f, 0.26f)),
        (LegR, "ThighR", new(0, -0.22f, 0), new(0.15f, 0.46f, 0.15f)),
        (ShinR, "ShinR", new(0, -0.22f, 0), new(0.12f, 0.45f, 0.12f)),
        (FootR, "FootR", new(0, -0.03f, 0.06f), new(0.12f, 0.07f, 0.26f)),
    };

    /// <summary>Order of <see cref="bodyNodes"/>, the list roles index into (attach points first used by effects).</summary>
    public static readonly string[] BodyNodeOrder = { Root, Hips, Chest, Head, HeadTop, WeaponR, HandL, HandR, FootL, FootR, Back, WeaponL };

    static readonly Dictionary<string, string> s_Paths = BuildPaths();

    static Dictionary<string, string> BuildPaths()
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (node, parent, _) in s_Layout) d[node] = parent == null ? node : d[parent] + "/" + node;
        return d;
    }

    /// <summary>Path of a node from the animated object, e.g. "Root/Hips/LegL".</summary>
    public static string PathOf(string node) => s_Paths.TryGetValue(node, out var p) ? p : node;

    public static IReadOnlyDictionary<string, string> Paths => s_Paths;

    readonly Dictionary<string, Transform> m_Nodes = new(StringComparer.Ordinal);

    public Transform root => m_Nodes[Root];
    /// <summary>The nodes in <see cref="BodyNodeOrder"/>.</summary>
    public readonly List<Transform> bodyNodes = new();

    public Transform this[string node] => m_Nodes[node];
    public bool TryGetNode(string node, out Transform t) => m_Nodes.TryGetValue(node, out t!);

    /// <summary>Builds the rig with a flat-coloured box on every piece (see <see cref="PrimitiveVisual"/>).</summary>
    public static HumanoidRig Build(Transform owner, HumanoidLook look) => Build(owner, PrimitiveVisual(look));

    /// <summary>A visual that puts a box of the piece's size, in the look's colour for that piece, on each piece.</summary>
    public static Action<Transform, string, Vector3> PrimitiveVisual(HumanoidLook look)
    {
        var skin = new Material(look.skin) { name = "Skin" };
        var shirt = new Material(look.shirt) { name = "Shirt" };
        var trousers = new Material(look.trousers) { name = "Trousers" };
        var shoes = new Material(look.shoes) { name = "Shoes" };
        return (t, part, size) =>
        {
            var m = part switch
            {
                "Head" or "HandL" or "HandR" => skin,
                "Chest" or "Belly" or "UpperArmL" or "UpperArmR" or "ForearmL" or "ForearmR" => shirt,
                "FootL" or "FootR" => shoes,
                _ => trousers,
            };
            t.localScale = size;
            t.gameObject.AddComponent<MeshFilter>().sharedMesh = Mesh.GetPrimitive(PrimitiveType.Cube);
            var r = t.gameObject.AddComponent<MeshRenderer>();
            r.color = m.color;
            r.sharedMaterial = m;
        };
    }

    /// <summary>
    /// Builds the rig under <paramref name="owner"/>. For every visible piece, <paramref name="visual"/> gets a child
    /// transform placed at the piece's centre, the piece's name ("Chest", "UpperArmL" …) and its size; it attaches
    /// whatever draws it. Without it the rig has no visible parts (headless use).
    /// </summary>
    public static HumanoidRig Build(Transform owner, Action<Transform, string, Vector3>? visual = null)
    {
        var rig = new HumanoidRig();
        foreach (var (node, parent, pos) in s_Layout)
        {
            var go = new GameObject(node);
            go.layer = owner.gameObject.layer;
            go.transform.SetParent(parent == null ? owner : rig.m_Nodes[parent], false);
            go.transform.localPosition = pos;
            rig.m_Nodes[node] = go.transform;
        }
        foreach (var n in BodyNodeOrder) rig.bodyNodes.Add(rig.m_Nodes[n]);
        if (visual != null)
        {
            foreach (var (node, part, center, size) in s_Parts)
            {
                var go = new GameObject(part + "_Mesh");
                go.layer = owner.gameObject.layer;
                go.transform.SetParent(rig.m_Nodes[node], false);
                go.transform.localPosition = center;
                try { visual(go.transform, part, size); }
                catch (Exception e) { Log.Error("Rig visual for '{0}' failed: {1}", part, e); }
            }
        }
        return rig;
    }
}

/// <summary>Flat colours of a primitive role: skin (head, hands), shirt (body, arms), trousers (hips, legs), shoes.</summary>
public struct HumanoidLook
{
    public Color skin, shirt, trousers, shoes;

    public HumanoidLook(Color skin, Color shirt, Color trousers, Color shoes)
    { this.skin = skin; this.shirt = shirt; this.trousers = trousers; this.shoes = shoes; }

    public static HumanoidLook Survivor => new(new Color(0.93f, 0.76f, 0.62f), new Color(0.25f, 0.42f, 0.62f), new Color(0.3f, 0.3f, 0.28f), new Color(0.2f, 0.15f, 0.1f));
    public static HumanoidLook Zombie => new(new Color(0.55f, 0.68f, 0.45f), new Color(0.45f, 0.35f, 0.3f), new Color(0.3f, 0.28f, 0.35f), new Color(0.2f, 0.2f, 0.18f));
}
