using System.Numerics;
using Ashveil.Engine;

namespace Ashveil.CombatBuilder;

/// <summary>The projectiles and marks that buffs make for their carrier: the blade ring and what it launches, sparks, bolts.</summary>
public static class RingTemplates
{
    /// <summary>Blade radius of the ring around its carrier, in metres.</summary>
    public const float RingRadius = 1.5f;

    public static readonly CombatTemplates.Puff[] Effects =
    {
        // A pale ring of motes at the feet: the counter-attack is ready.
        new("Effect_ReadyMark", "#9FE8FFCC", "#3FA8FF00", 0, 20, 0.8f, 0.3f, 0.2f, 0.1f, -0.1f, ParticleShape.Sphere, 0, 1f),
        // A silver flash as a new blade ring forms.
        new("Effect_RingFlash", "#E8F4FFFF", "#A0C8FF00", 30, 0, 0.4f, 4f, 0.15f, 0.4f, 0, ParticleShape.Sphere, 0, 0.4f),
    };

    /// <summary>(Entity asset, template) of every bullet the buffs make.</summary>
    public static IEnumerable<(string Name, Func<GameObject> Make)> Bullets()
    {
        yield return ("Bullet_320101", () => RingBlade("Bullet_320101"));
        yield return ("Bullet_320102", () => Flier("Bullet_320102", 0.2f, new Vector3(0.2f, 0.2f, 0.4f), new Color(1f, 0.45f, 0.15f)));
        yield return ("Bullet_320103", () => Flier("Bullet_320103", 0.3f, new Vector3(0.25f, 0.25f, 0.25f), new Color(0.7f, 0.9f, 1f)));
        yield return ("Bullet_320104", () => Flier("Bullet_320104", 0.25f, new Vector3(0.2f, 0.2f, 0.5f), new Color(0.6f, 1f, 0.8f)));
        yield return ("Bullet_320105", () => Flier("Bullet_320105", 0.2f, new Vector3(0.12f, 0.12f, 0.6f), new Color(1f, 0.95f, 0.6f)));
        yield return ("Bullet_320106", () => Flier("Bullet_320106", 0.2f, new Vector3(0.15f, 0.15f, 0.15f), new Color(1f, 0.9f, 0.3f)));
        yield return ("Bullet_320107", () => Flier("Bullet_320107", 0.3f, new Vector3(0.08f, 0.08f, 0.7f), new Color(0.85f, 0.9f, 1f)));
        yield return ("Bullet_320201", () => Flier("Bullet_320201", 0.6f, new Vector3(0.5f, 0.3f, 0.5f), new Color(0.5f, 0.8f, 0.2f)));
    }

    /// <summary>A blade held out from the turning centre, so the centre's turn swings it round the carrier.</summary>
    public static GameObject RingBlade(string asset)
    {
        var root = Flier(asset, 0.45f, new Vector3(0.1f, 0.1f, 0.8f), new Color(0.85f, 0.9f, 1f));
        root.GetComponent<SphereCollider>()!.center = new Vector3(RingRadius, 0.8f, 0);
        var model = root.transform.GetChild(0);
        model.localPosition = new Vector3(RingRadius, 0.8f, 0);
        return root;
    }

    static GameObject Flier(string asset, float radius, Vector3 size, Color colour)
    {
        var root = new GameObject(asset) { layer = Layers.HeroProjectile };
        var sphere = root.AddComponent<SphereCollider>();
        sphere.radius = radius;
        sphere.isTrigger = true;
        var go = new GameObject("Model") { layer = root.layer };
        go.transform.SetParent(root.transform, false);
        go.transform.localScale = size;
        // Named, not embedded: the loader makes the shape and a flat material of the colour.
        go.AddComponent<MeshFilter>().primitive = Mesh.GetPrimitive(PrimitiveType.Cube).name;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.color = colour;
        renderer.sharedMaterials = Array.Empty<Material?>();
        var kind = root.AddComponent<BulletFar>();
        kind.m_OnTheGround = false;
        kind.m_DestoryOnHitWall = false;
        return root;
    }
}
