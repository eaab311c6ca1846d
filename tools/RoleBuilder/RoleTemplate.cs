using System.Numerics;
using Ashveil.Engine;

namespace Ashveil.RoleBuilder;

/// <summary>One role template to write: its asset name, whether it is a zombie, a hero, and its colours.</summary>
public readonly record struct RoleAsset(string Asset, int Camp)
{
    public bool IsZombie => Camp == 3;
    public bool IsHero => Camp == 1;
}

/// <summary>
/// A role template: the body capsule, rigid body and visuals on the root, which the role turns so that its
/// +x faces where it looks; "FBX" turns the rig a quarter so the rig's front (+z) lines up with that;
/// "Bip001" carries the animator over the primitive humanoid. Head point, blob shadow and, for heroes,
/// the aim range ring hang from the root.
/// </summary>
public static class RoleTemplate
{
    public const float Radius = 0.35f, Height = 1.8f, HeadHeight = 2.1f;
    public const float BlobHeight = 0.03f, BlobDiameter = 0.9f;
    public const string Controller = RoleAnimations.ControllerName;
    public const int BiteSkillId = 200011;
    public static readonly int[] HeroSkillIds = { 71002, 71003, 71004, 71005, 71007, 71008, 71009, 71011, 99201, 90001 };

    public static GameObject Build(RoleAsset role)
    {
        int layer = role.IsZombie ? Layers.Enemy : Layers.Hero;
        var root = new GameObject(role.Asset) { layer = layer };
        if (role.IsZombie) root.tag = "Enemy";
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.radius = Radius;
        capsule.height = Height;
        capsule.center = new Vector3(0, Height / 2, 0);
        var body = root.AddComponent<Rigidbody>();
        body.mass = 1;
        var ext = root.AddComponent<RoleExtension>();
        // Heroes keep their bar up; a zombie's shows for two seconds after each change.
        ext.HpCfg = role.IsZombie ? stHpCfg.Zombie : stHpCfg.Hero;
        var head = Child(root.transform, "HeadPos", layer);
        head.localPosition = new Vector3(0, HeadHeight, 0);
        // The proxy of a placed structure is never seen: it has no body to draw.
        if (role.Camp == 4) return root;

        // Trees steer every role the player does not; paths are asked of the navigation agent only on demand.
        root.AddComponent<BaseEnemyAgent>();
        root.AddComponent<NavMeshAgent>().enabled = false;
        if (role.IsZombie)
        {
            root.AddComponent<RoleSkillExtension>();
            ext.InitSkills = EnemySkillRoles.SkillsOf(role.Asset) ?? new List<int> { BiteSkillId };
        }
        if (role.IsHero)
        {
            // The skills its melee weapons cast, and for the main hero its standing passive.
            root.AddComponent<RoleSkillExtension>();
            ext.InitSkills = new List<int>(HeroSkillIds);
            if (role.Asset == "Hero") ext.InitPassiveSkills = new List<int> { 71010 };
        }

        root.AddComponent<FbxMove>();
        var fbx = Child(root.transform, "FBX", layer);
        fbx.localRotation = Rotation.Euler(new Vector3(0, 90, 0));
        var bip = Child(fbx, "Bip001", layer);
        var animator = bip.gameObject.AddComponent<Animator>();
        animator.controllerPath = Controller;
        var rig = HumanoidRig.Build(bip, LookOf(role));
        ext.m_Animator = animator;
        ext.m_BodyNodes = new List<Transform>(rig.bodyNodes);
        ext.m_WeaponRoot = bip.Find(HumanoidRig.PathOf(HumanoidRig.WeaponR));
        ext.m_NoWpnAnimator = HumanoidWeaponSet.Unarmed.ToString();

        // Not named "shadow": the visuals remove a child of that name from every role.
        var blob = Child(root.transform, "BlobShadow", layer);
        // Only its top is ever seen from the camera: a flat disc where a thin cylinder's top would be.
        blob.localPosition = new Vector3(0, BlobHeight, 0);
        blob.localScale = new Vector3(BlobDiameter, 1f, BlobDiameter);
        Shape(blob, PrimitiveType.Disc, new Color(0, 0, 0, 0.35f));
        ext.m_Shadow = blob.gameObject;

        if (role.IsHero)
        {
            var ring = Child(root.transform, "Range", layer);
            ring.localPosition = new Vector3(0, 0.03f, 0);
            ring.localRotation = Rotation.Euler(new Vector3(90, 0, 0));
            ring.localScale = new Vector3(1, 1, 1);
            var disc = Child(ring, "Ring", layer);
            disc.localRotation = Rotation.Euler(new Vector3(-90, 0, 0));
            disc.localScale = new Vector3(2, 0.005f, 2);
            Shape(disc, PrimitiveType.Cylinder, new Color(1f, 0.85f, 0.4f, 0.18f));
        }
        return root;
    }

    /// <summary>The red ring the controlled hero puts under its target; flat on the ground, drawn over it.</summary>
    public static GameObject BuildTargetCircle()
    {
        var root = new GameObject(Ashveil.Role.TargetCircleAsset);
        var ring = Child(root.transform, "Ring", 0);
        ring.localPosition = new Vector3(0, 0.04f, 0);
        ring.localScale = new Vector3(1.3f, 0.006f, 1.3f);
        Shape(ring, PrimitiveType.Cylinder, new Color(0.9f, 0.12f, 0.1f, 0.55f));
        return root;
    }

    /// <summary>Documents name their shapes and colours; meshes and materials built in code are not written.</summary>
    public static void NameShapes(GameObject root)
    {
        foreach (var filter in root.GetComponentsInChildren<MeshFilter>(true))
        {
            if (filter.sharedMesh == null) continue;
            filter.primitive = filter.sharedMesh.name;
            filter.sharedMesh = null;
        }
        foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>(true)) renderer.sharedMaterials = Array.Empty<Material?>();
    }

    static HumanoidLook LookOf(RoleAsset role) => RoleTints.Apply(role.Asset, BaseLookOf(role));

    static HumanoidLook BaseLookOf(RoleAsset role) => role.Camp switch
    {
        3 => HumanoidLook.Zombie,
        1 => new HumanoidLook(new Color(0.93f, 0.76f, 0.62f), new Color(0.72f, 0.32f, 0.22f), new Color(0.22f, 0.25f, 0.32f), new Color(0.15f, 0.12f, 0.1f)),
        _ => HumanoidLook.Survivor,
    };

    static Transform Child(Transform parent, string name, int layer)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.SetParent(parent, false);
        return go.transform;
    }

    static void Shape(Transform t, PrimitiveType shape, Color colour)
    {
        t.gameObject.AddComponent<MeshFilter>().sharedMesh = Mesh.GetPrimitive(shape);
        t.gameObject.AddComponent<MeshRenderer>().color = colour;
    }
}
