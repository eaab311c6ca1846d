using System.Numerics;

namespace Ashveil.Engine.Physics;

/// <summary>
/// World settings and queries. Queries take a layer mask (the collision matrix does not apply to them) and hit
/// triggers unless told <see cref="QueryTriggerInteraction.Ignore"/>. They see the poses of the current frame.
/// </summary>
public static class Physics
{
    public const int AllLayers = ~0;
    public const int DefaultRaycastLayers = ~0;

    /// <summary>Acceleration of bodies that use gravity; (0, -9.81, 0) after every engine reset.</summary>
    public static Vector3 gravity { get => PhysicsWorld.Gravity; set => PhysicsWorld.Gravity = value; }

    /// <summary>What <see cref="QueryTriggerInteraction.UseGlobal"/> means; true after every engine reset.</summary>
    public static bool queriesHitTriggers { get => PhysicsWorld.QueriesHitTriggers; set => PhysicsWorld.QueriesHitTriggers = value; }

    // ---- collision set-up ----

    /// <summary>Makes two layers pass through each other (or touch again). Contacts and pushing follow it at the next step.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if (!ValidLayer(layer1) || !ValidLayer(layer2)) return;
        PhysicsWorld.SetLayersTouch(layer1, layer2, !ignore);
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        if (!ValidLayer(layer1) || !ValidLayer(layer2)) return false;
        return !PhysicsWorld.LayersTouch(layer1, layer2);
    }

    /// <summary>Makes two colliders pass through each other (or touch again); a current contact between them ends.</summary>
    public static void IgnoreCollision(Collider collider1, Collider collider2, bool ignore = true)
    {
        if (collider1 is null || collider2 is null || collider1.IsDestroyed || collider2.IsDestroyed)
        {
            Log.Warning("IgnoreCollision needs two live colliders.");
            return;
        }
        PhysicsWorld.SetIgnored(collider1, collider2, ignore);
    }

    public static bool GetIgnoreCollision(Collider collider1, Collider collider2)
    {
        if (collider1 is null || collider2 is null) return false;
        return PhysicsWorld.IsIgnored(collider1, collider2);
    }

    /// <summary>
    /// The colliders on and under the transform were put somewhere, not moved there: their next contact pass
    /// takes no path from where they were (a trigger swept along a jump would touch all it jumped over).
    /// </summary>
    public static void Teleported(Transform root)
    {
        if (root is null || root.IsDestroyed) return;
        s_Placed.Clear();
        root.gameObject.GetComponentsInChildren(true, s_Placed);
        foreach (var c in s_Placed) PhysicsWorld.ForgetPath(c);
        s_Placed.Clear();
    }

    static readonly List<Collider> s_Placed = new();

    /// <summary>
    /// Finds the contact hooks of the objects with colliders on and under the transform now rather than at their
    /// first contact: a copy built ahead (at a level's load) then makes nothing when it first touches something.
    /// </summary>
    public static void PrepareContacts(Transform root)
    {
        if (root is null || root.IsDestroyed) return;
        s_Placed.Clear();
        root.gameObject.GetComponentsInChildren(true, s_Placed);
        foreach (var c in s_Placed) PhysicsWorld.PrepareHearers(c.gameObject);
        s_Placed.Clear();
    }

    /// <summary>Makes queries see transform changes made since the last query in this frame.</summary>
    public static void SyncTransforms() => PhysicsWorld.Sync();

    static bool ValidLayer(int l)
    {
        if ((uint)l < 32) return true;
        Log.Error("Physics layer {0} is out of range 0..31.", l);
        return false;
    }

    // ---- rays ----

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => PhysicsWorld.Raycast(origin, direction, maxDistance, layerMask, queryTriggerInteraction, out _);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => PhysicsWorld.Raycast(origin, direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => PhysicsWorld.Raycast(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction, out _);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => PhysicsWorld.Raycast(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    /// <summary>Every collider on the ray, nearest first. Allocates; steady paths use <see cref="RaycastNonAlloc(Vector3, Vector3, RaycastHit[], float, int, QueryTriggerInteraction)"/>.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => PhysicsWorld.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction);

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => PhysicsWorld.RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>The nearest hits on the ray that fit in <paramref name="results"/>, nearest first; returns how many.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => PhysicsWorld.RaycastNonAlloc(origin, direction, results, maxDistance, layerMask, queryTriggerInteraction);

    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => PhysicsWorld.RaycastNonAlloc(ray.origin, ray.direction, results, maxDistance, layerMask, queryTriggerInteraction);

    // ---- sphere casts ----

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => PhysicsWorld.SphereCast(origin, radius, direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => PhysicsWorld.SphereCast(ray.origin, radius, ray.direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    public static bool SphereCast(Ray ray, float radius, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => PhysicsWorld.SphereCast(ray.origin, radius, ray.direction, maxDistance, layerMask, queryTriggerInteraction, out _);

    // ---- overlaps ----

    /// <summary>Colliders touching the sphere, in creation order. Allocates; steady paths use the NonAlloc form.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => PhysicsWorld.OverlapSphere(position, radius, layerMask, queryTriggerInteraction).ToArray();

    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => CopyOut(PhysicsWorld.OverlapSphere(position, radius, layerMask, queryTriggerInteraction), results);

    /// <summary>Colliders touching the box (centre, half extents, orientation), in creation order.</summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation = default,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => PhysicsWorld.OverlapBox(center, halfExtents, Orientation(orientation), layerMask, queryTriggerInteraction).ToArray();

    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation = default,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => CopyOut(PhysicsWorld.OverlapBox(center, halfExtents, Orientation(orientation), layerMask, queryTriggerInteraction), results);

    static Quaternion Orientation(Quaternion q) => q == default ? Quaternion.Identity : q;

    static int CopyOut(List<Collider> found, Collider[] results)
    {
        if (results == null) return 0;
        int n = Math.Min(found.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = found[i];
        return n;
    }
}
