using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ashveil.Engine;

// Queries: raycast, raycast-all, sphere cast and overlap over the tree, with layer masks and the trigger
// setting. Each sees the poses of the current frame; results are reused buffers, nearest first, ties by id.
internal static partial class PhysicsWorld
{
    static int[] s_QueryStack = new int[128];

    static bool HitsTriggers(QueryTriggerInteraction q) =>
        q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && s_QueriesHitTriggers);

    static bool Accept(Collider c, int mask, bool triggers) =>
        (mask & (1 << c.Layer)) != 0 && (triggers || !c.isTrigger) && c.IsLive;

    static bool PrepareRay(Vector3 direction, ref float maxDistance, out Vector3 dir)
    {
        float len = direction.Length();
        dir = len > 1e-12f ? direction / len : Vector3.Zero;
        if (len <= 1e-12f || !(maxDistance > 0f)) return false;
        if (maxDistance > FarAway) maxDistance = FarAway;
        return true;
    }

    /// <summary>Nearest hit along the ray. A ray that starts inside a collider does not hit that collider.</summary>
    internal static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction q, out RaycastHit hit)
    {
        hit = default;
        if (!PrepareRay(direction, ref maxDistance, out var dir)) return false;
        EnsureSynced();
        int root = s_Tree.Root;
        if (root < 0) return false;
        bool triggers = HitsTriggers(q);
        JVector o = origin, d = dir;
        float best = maxDistance;
        Collider? bestC = null;
        JVector bestN = default;
        var nodes = s_Tree.Nodes;
        int sp = 0;
        Push(ref s_QueryStack, ref sp, root);
        while (sp > 0)
        {
            ref readonly var node = ref nodes[s_QueryStack[--sp]];
            if (!node.ExpandedBox.RayIntersect(o, d, out float enter) || enter > best) continue;
            if (!node.IsLeaf)
            {
                Push(ref s_QueryStack, ref sp, node.Left);
                Push(ref s_QueryStack, ref sp, node.Right);
                continue;
            }
            var c = ((ColliderProxy)node.Proxy!).Collider;
            if (!Accept(c, mask, triggers)) continue;
            if (CastRay(c, o, d, out float lambda, out var n) && lambda <= best)
            {
                best = lambda;
                bestC = c;
                bestN = n;
            }
        }
        if (bestC is null) return false;
        hit = new RaycastHit { collider = bestC, distance = best, point = origin + dir * best, normal = bestN };
        return true;
    }

    static bool CastRay(Collider c, in JVector o, in JVector d, out float lambda, out JVector normal)
    {
        if (ShapeContacts.RayCast(c, o, d, out lambda, out var n, out bool handled) || handled)
        {
            normal = n;
            return handled && lambda > 0f;
        }
        JQuaternion q = c.m_Orientation;
        JVector p = c.m_Position;
        var s = c.Shape;
        return NarrowPhase.RayCast(s, q, p, o, d, out lambda, out normal) && lambda > 0f;
    }

    static readonly List<RaycastHit> s_Hits = new();

    /// <summary>Every collider along the ray (its first hit each), nearest first, into <see cref="s_Hits"/>.</summary>
    static int CollectRay(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction q)
    {
        s_Hits.Clear();
        if (!PrepareRay(direction, ref maxDistance, out var dir)) return 0;
        EnsureSynced();
        int root = s_Tree.Root;
        if (root < 0) return 0;
        bool triggers = HitsTriggers(q);
        JVector o = origin, d = dir;
        var nodes = s_Tree.Nodes;
        int sp = 0;
        Push(ref s_QueryStack, ref sp, root);
        while (sp > 0)
        {
            ref readonly var node = ref nodes[s_QueryStack[--sp]];
            if (!node.ExpandedBox.RayIntersect(o, d, out float enter) || enter > maxDistance) continue;
            if (!node.IsLeaf)
            {
                Push(ref s_QueryStack, ref sp, node.Left);
                Push(ref s_QueryStack, ref sp, node.Right);
                continue;
            }
            var c = ((ColliderProxy)node.Proxy!).Collider;
            if (!Accept(c, mask, triggers)) continue;
            if (CastRay(c, o, d, out float lambda, out var n) && lambda <= maxDistance)
                s_Hits.Add(new RaycastHit { collider = c, distance = lambda, point = origin + dir * lambda, normal = n });
        }
        SortHits();
        return s_Hits.Count;
    }

    static void SortHits()
    {
        for (int i = 1; i < s_Hits.Count; i++)
        {
            var x = s_Hits[i];
            int j = i - 1;
            while (j >= 0 && Later(s_Hits[j], x)) { s_Hits[j + 1] = s_Hits[j]; j--; }
            s_Hits[j + 1] = x;
        }
    }

    static bool Later(in RaycastHit a, in RaycastHit b) =>
        a.distance > b.distance || (a.distance == b.distance && a.collider.m_Id > b.collider.m_Id);

    internal static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction q)
    {
        int n = CollectRay(origin, direction, maxDistance, mask, q);
        var result = n == 0 ? Array.Empty<RaycastHit>() : new RaycastHit[n];
        for (int i = 0; i < n; i++) result[i] = s_Hits[i];
        return result;
    }

    internal static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int mask, QueryTriggerInteraction q)
    {
        if (results == null) return 0;
        int n = Math.Min(CollectRay(origin, direction, maxDistance, mask, q), results.Length);
        for (int i = 0; i < n; i++) results[i] = s_Hits[i];
        return n;
    }

    static readonly SphereShape s_QuerySphere = new(0.5f);
    static readonly BoxShape s_QueryBox = new(1f);

    /// <summary>First collider a sphere meets when moved along the ray; colliders it overlaps at the start are not hit.</summary>
    internal static bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction q, out RaycastHit hit)
    {
        hit = default;
        if (!PrepareRay(direction, ref maxDistance, out var dir)) return false;
        radius = Collider.Positive(radius);
        EnsureSynced();
        int root = s_Tree.Root;
        if (root < 0) return false;
        if (s_QuerySphere.Radius != radius) s_QuerySphere.Radius = radius;
        bool triggers = HitsTriggers(q);
        JVector o = origin, d = dir, zero = JVector.Zero, grow = new JVector(radius, radius, radius);
        JQuaternion identity = JQuaternion.Identity;
        float best = maxDistance;
        Collider? bestC = null;
        JVector bestN = default, bestP = default;
        var nodes = s_Tree.Nodes;
        int sp = 0;
        Push(ref s_QueryStack, ref sp, root);
        while (sp > 0)
        {
            ref readonly var node = ref nodes[s_QueryStack[--sp]];
            var box = new JBoundingBox(node.ExpandedBox.Min - grow, node.ExpandedBox.Max + grow);
            if (!box.RayIntersect(o, d, out float enter) || enter > best) continue;
            if (!node.IsLeaf)
            {
                Push(ref s_QueryStack, ref sp, node.Left);
                Push(ref s_QueryStack, ref sp, node.Right);
                continue;
            }
            var c = ((ColliderProxy)node.Proxy!).Collider;
            if (!Accept(c, mask, triggers)) continue;
            JQuaternion qc = c.m_Orientation;
            JVector pc = c.m_Position;
            var sc = c.Shape;
            var qs = s_QuerySphere;
            if (NarrowPhase.Sweep(qs, sc, identity, qc, o, pc, d, zero, out _, out var onC, out var n, out float toi)
                && toi > 0f && toi <= best)
            {
                best = toi;
                bestC = c;
                bestN = -n;
                bestP = onC;
            }
        }
        if (bestC is null) return false;
        hit = new RaycastHit { collider = bestC, distance = best, point = bestP, normal = bestN };
        return true;
    }

    static readonly List<Collider> s_Overlaps = new();
    static readonly List<Collider> s_OverlapCandidates = new();

    static void CollectOverlap<T>(T shape, in JQuaternion q, in JVector p, int mask, QueryTriggerInteraction qt) where T : RigidBodyShape
    {
        s_Overlaps.Clear();
        EnsureSynced();
        shape.CalculateBoundingBox(q, p, out var box);
        Candidates(box, s_OverlapCandidates);
        bool triggers = HitsTriggers(qt);
        for (int i = 0; i < s_OverlapCandidates.Count; i++)
        {
            var c = s_OverlapCandidates[i];
            if (!Accept(c, mask, triggers)) continue;
            JQuaternion qc = c.m_Orientation;
            JVector pc = c.m_Position;
            var sc = c.Shape;
            if (NarrowPhase.Overlap(shape, sc, q, qc, p, pc)) s_Overlaps.Add(c);
        }
    }

    internal static List<Collider> OverlapSphere(Vector3 position, float radius, int mask, QueryTriggerInteraction q)
    {
        radius = Collider.Positive(radius);
        if (s_QuerySphere.Radius != radius) s_QuerySphere.Radius = radius;
        JQuaternion qi = JQuaternion.Identity;
        JVector p = position;
        CollectOverlap(s_QuerySphere, qi, p, mask, q);
        return s_Overlaps;
    }

    internal static List<Collider> OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int mask, QueryTriggerInteraction q)
    {
        var size = new JVector(Collider.Positive(MathF.Abs(halfExtents.X) * 2f), Collider.Positive(MathF.Abs(halfExtents.Y) * 2f), Collider.Positive(MathF.Abs(halfExtents.Z) * 2f));
        if (s_QueryBox.Size != size) s_QueryBox.Size = size;
        JQuaternion qo = Quaternion.Normalize(orientation);
        JVector p = center;
        CollectOverlap(s_QueryBox, qo, p, mask, q);
        return s_Overlaps;
    }
}
