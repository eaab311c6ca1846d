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

    static GameObject Body(string asset, float radius, Vector3 size, Color colour)
    {
        var root = new GameObject(asset) { layer = Layers.HeroProjectile };
        var sphere = root.AddComponent<SphereCollider>();
        sphere.radius = radius;
        sphere.isTrigger = true;
        var model = Child(root.transform, "Model");
        model.localScale = size;
        // Named, not embedded: the loader makes the shape and a flat material of the colour.
        model.gameObject.AddComponent<MeshFilter>().primitive = Mesh.GetPrimitive(PrimitiveType.Cube).name;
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
