using System.Numerics;
using Ashveil.Engine;

namespace Ashveil.CombatBuilder;

/// <summary>The weapons' projectiles, each a trigger sphere with its kind component and a drawn body.</summary>
public static class ProjectileTemplates
{
    /// <summary>The pistol's round: level at the muzzle's height, gone at the first wall.</summary>
    public static GameObject Round(string asset)
    {
        var root = Body(asset, 0.15f, new Vector3(0.14f, 0.14f, 0.6f), new Color(1f, 0.85f, 0.35f));
        var kind = root.AddComponent<BulletFar>();
        kind.m_OnTheGround = false;
        kind.m_DestoryOnHitWall = true;
        return root;
    }

    /// <summary>The rifle's round: a smoke trail behind it that lingers a moment after the round is gone.</summary>
    public static GameObject SmokeRound(string asset)
    {
        var root = Round(asset);
        var smoke = Child(root.transform, "Smoke");
        var trail = smoke.gameObject.AddComponent<TrailRenderer>();
        trail.time = 0.25f;
        trail.startWidth = 0.08f;
        trail.startColor = new Color(0.75f, 0.75f, 0.72f, 0.7f);
        trail.endColor = new Color(0.75f, 0.75f, 0.72f, 0f);
        root.GetComponent<BulletFar>()!.trailRenders = new[] { trail };
        var tails = root.AddComponent<BulletTail>();
        tails.m_RemoveTime = 0.3f;
        tails.m_Tails = new[] { new BulletTail.stBulletTail { tail = smoke, removeTime = 0.25f } };
        return root;
    }

    /// <summary>The crossbow's bolt: pierces and glances off walls while its bounce budget lasts.</summary>
    public static GameObject Bolt(string asset)
    {
        var root = Round(asset);
        root.GetComponent<BulletFar>()!.m_BounceValue = 100;
        root.transform.GetChild(0).localScale = new Vector3(0.06f, 0.06f, 0.8f);
        return root;
    }

    /// <summary>The seeker's dart: curls toward its target and leaves stinging sparks behind it.</summary>
    public static GameObject Dart(string asset)
    {
        var root = Body(asset, 0.15f, new Vector3(0.08f, 0.08f, 0.45f), new Color(0.45f, 0.95f, 1f));
        var kind = root.AddComponent<BulletFarContinue>();
        kind.m_OnTheGround = false;
        kind.m_DestoryOnHitWall = true;
        kind.m_Frequency = 0.1f;
        kind.m_ContinueBullet = new BulletExtension.stHittedBullet { bulletId = 300104 };
        kind.trailRenders = new[] { Trail(root.transform, new Color(0.45f, 0.95f, 1f, 0.8f), 0.2f, 0.05f) };
        return root;
    }

    /// <summary>A spark a dart dropped: a small sting where it hangs for a moment.</summary>
    public static GameObject Spark(string asset)
    {
        var root = Body(asset, 0.4f, new Vector3(0.12f, 0.12f, 0.12f), new Color(0.6f, 1f, 1f), PrimitiveType.Sphere);
        root.AddComponent<BulletFar>().m_OnTheGround = false;
        return root;
    }

    /// <summary>The strike marker: a ring that settles under the target, then calls three blasts on it.</summary>
    public static GameObject Marker(string asset)
    {
        var root = Body(asset, 0.3f, new Vector3(1.6f, 0.02f, 1.6f), new Color(1f, 0.25f, 0.2f, 0.6f), PrimitiveType.Cylinder);
        var kind = root.AddComponent<BulletChase>();
        kind.m_EndTime = 0.25f;
        kind.m_Bullets = new[]
        {
            new BulletChase.stChaseBullet { beginTime = 0.3f, bulletId = 300502 },
            new BulletChase.stChaseBullet { beginTime = 0.6f, bulletId = 300502 },
            new BulletChase.stChaseBullet { beginTime = 0.9f, bulletId = 300502 },
        };
        return root;
    }

    /// <summary>The boomerang: a flat spinning blade, going out and coming back to the thrower.</summary>
    public static GameObject Boomerang(string asset)
    {
        var root = Body(asset, 0.5f, new Vector3(0.7f, 0.06f, 0.2f), new Color(0.85f, 0.6f, 0.3f));
        root.AddComponent<BulletFar>().m_OnTheGround = false;
        return root;
    }

    /// <summary>The disc: circles out round the thrower and back.</summary>
    public static GameObject Disc(string asset)
    {
        var root = Body(asset, 0.5f, new Vector3(0.6f, 0.05f, 0.6f), new Color(0.75f, 0.8f, 0.9f), PrimitiveType.Cylinder);
        root.AddComponent<BulletFar>().m_OnTheGround = false;
        return root;
    }

    /// <summary>
    /// The grenade: lobbed under gravity with a warning disc where it will land; on the ground it bursts into a blast,
    /// a fire ring and four shrapnel pieces, two of them a moment later.
    /// </summary>
    public static GameObject Grenade(string asset)
    {
        var root = Body(asset, 0.2f, new Vector3(0.22f, 0.22f, 0.22f), new Color(0.3f, 0.45f, 0.25f), PrimitiveType.Sphere);
        var body = root.AddComponent<Rigidbody>();
        body.constraints = RigidbodyConstraints.FreezeRotation;
        var warning = Child(root.transform, "Warning");
        warning.localScale = new Vector3(3f, 0.02f, 3f);
        warning.gameObject.AddComponent<MeshFilter>().primitive = Mesh.GetPrimitive(PrimitiveType.Cylinder).name;
        var disc = warning.gameObject.AddComponent<MeshRenderer>();
        disc.color = new Color(1f, 0.2f, 0.1f, 0.35f);
        disc.sharedMaterials = Array.Empty<Material?>();
        warning.gameObject.SetActive(false);
        var kind = root.AddComponent<BulletParabola>();
        kind.m_NeedWarning = true;
        kind.m_WarningObj = warning.gameObject;
        // It comes down on its target: striking the zombie just before the ground bursts it all the same.
        const BulletActiveType on = BulletActiveType.OnGround | BulletActiveType.HitRole;
        kind.m_HittedBullets = new[]
        {
            Burst(300502, 0, 0, on),
            Burst(300402, 0, 0, on),
            Burst(300404, 0, 0, on),
            Burst(300404, 90, 0.1f, on),
            Burst(300404, 180, 0, on),
            Burst(300404, 270, 0.1f, on),
        };
        return root;
    }

    /// <summary>The fire ring a grenade leaves: a low burning hoop sweeping round where it fell.</summary>
    public static GameObject FireRing(string asset)
    {
        var root = Body(asset, 1.5f, new Vector3(3f, 0.1f, 3f), new Color(1f, 0.45f, 0.1f, 0.5f), PrimitiveType.Cylinder);
        root.AddComponent<BulletFar>();
        return root;
    }

    /// <summary>
    /// A shrapnel piece: thrown up and out from the floor, falling back. It starts at the ground's height, as the
    /// grenade it comes from has sunk below the floor to land.
    /// </summary>
    public static GameObject Shrapnel(string asset)
    {
        var root = Body(asset, 0.2f, new Vector3(0.12f, 0.12f, 0.2f), new Color(0.4f, 0.4f, 0.42f));
        root.AddComponent<BulletFar>();
        return root;
    }

    /// <summary>
    /// The bomb: harmless where it lies, a decoy luring zombies in; set off, it becomes a blast and three embers.
    /// </summary>
    public static GameObject Bomb(string asset)
    {
        var root = Body(asset, 0.3f, new Vector3(0.45f, 0.45f, 0.45f), new Color(0.15f, 0.15f, 0.15f), PrimitiveType.Sphere);
        var kind = root.AddComponent<BulletFar>();
        kind.m_VirtualRoleId = 10000;
        kind.m_TargetRange = 10;
        kind.m_HittedBullets = new[]
        {
            Burst(300502, 0, 0, BulletActiveType.Control),
            Burst(300503, 0, 0, BulletActiveType.Control, 180),
            Burst(300503, 120, 0, BulletActiveType.Control, 180),
            Burst(300503, 240, 0, BulletActiveType.Control, 180),
        };
        return root;
    }

    /// <summary>A blast: a sphere of 3 m that hurts everything inside for an instant.</summary>
    public static GameObject Blast(string asset)
    {
        var root = Body(asset, 3f, new Vector3(5f, 5f, 5f), new Color(1f, 0.6f, 0.15f, 0.35f), PrimitiveType.Sphere);
        root.AddComponent<BulletFar>();
        return root;
    }

    /// <summary>An ember: a burning scrap wandering on the ground.</summary>
    public static GameObject Ember(string asset)
    {
        var root = Body(asset, 0.8f, new Vector3(0.3f, 0.3f, 0.3f), new Color(1f, 0.35f, 0.05f), PrimitiveType.Sphere);
        root.AddComponent<BulletFar>();
        return root;
    }

    /// <summary>The dash blade's probe: unseen, it flies ahead to find where the dash may land.</summary>
    public static GameObject Probe(string asset)
    {
        var root = new GameObject(asset) { layer = Layers.HeroProjectile };
        var sphere = root.AddComponent<SphereCollider>();
        sphere.radius = 0.5f;
        sphere.isTrigger = true;
        var kind = root.AddComponent<BulletFar>();
        kind.m_OnTheGround = false;
        kind.m_DestoryOnHitWall = true;
        return root;
    }

    /// <summary>The dash's trail: a long box along the dash (its z axis, as every projectile's heading) that cuts what it passes through.</summary>
    public static GameObject DashTrail(string asset)
    {
        var root = new GameObject(asset) { layer = Layers.HeroProjectile };
        var box = root.AddComponent<BoxCollider>();
        box.size = new Vector3(1.5f, 2f, 12f);
        box.isTrigger = true;
        var model = Child(root.transform, "Model");
        model.localScale = new Vector3(0.4f, 0.05f, 12f);
        model.gameObject.AddComponent<MeshFilter>().primitive = Mesh.GetPrimitive(PrimitiveType.Cube).name;
        var renderer = model.gameObject.AddComponent<MeshRenderer>();
        renderer.color = new Color(0.8f, 0.9f, 1f, 0.4f);
        renderer.sharedMaterials = Array.Empty<Material?>();
        root.AddComponent<BulletFar>().m_OnTheGround = false;
        return root;
    }

    static BulletExtension.stHittedBullet Burst(int id, int angle, float delay,
        BulletActiveType on = BulletActiveType.OnGround, int spread = 0) =>
        new() { bulletId = id, staticAngle = angle, beginTime = delay, randomAngle = spread, activeType = on };

    static TrailRenderer Trail(Transform parent, Color colour, float time, float width)
    {
        var go = Child(parent, "Trail");
        var trail = go.gameObject.AddComponent<TrailRenderer>();
        trail.time = time;
        trail.startWidth = width;
        trail.startColor = colour;
        trail.endColor = new Color(colour.r, colour.g, colour.b, 0f);
        return trail;
    }

    static GameObject Body(string asset, float radius, Vector3 size, Color colour, PrimitiveType shape = PrimitiveType.Cube)
    {
        var root = new GameObject(asset) { layer = Layers.HeroProjectile };
        var sphere = root.AddComponent<SphereCollider>();
        sphere.radius = radius;
        sphere.isTrigger = true;
        var model = Child(root.transform, "Model");
        model.localScale = size;
        // Named, not embedded: the loader makes the shape and a flat material of the colour.
        model.gameObject.AddComponent<MeshFilter>().primitive = Mesh.GetPrimitive(shape).name;
        var renderer = model.gameObject.AddComponent<MeshRenderer>();
        renderer.color = colour;
        renderer.sharedMaterials = Array.Empty<Material?>();
        return root;
    }

    static Transform Child(Transform parent, string name)
    {
        var go = new GameObject(name) { layer = parent.gameObject.layer };
        go.transform.SetParent(parent, false);
        return go.transform;
    }
}
