/*
 * Answers ray, sphere-sweep and overlap queries against the per-layer trees in s_Trees. A cast
 * normalises its direction, brings the mask's colliders and trees up to date, walks the trees with
 * box tests, then runs an exact shape test on each leaf collider that Accept lets through.
 * Nearest-hit casts carry a shrinking best distance from tree to tree, while the collecting cast
 * gathers into s_Hits and sorts. Overlaps take their candidates by bounding box instead. The
 * stack, the result lists and the two query shapes are static and shared, so one query must finish
 * before another starts.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ashveil.Engine.Physics;

// Queries: raycast, raycast-all, sphere cast and overlap over the trees of the mask's layers, with the trigger
// setting. Each sees the poses of the current frame; results are reused buffers, nearest first, ties by id.
internal static partial class PhysicsWorld
{
    /// <summary>
    /// Node indices still to visit. Each walk starts at sp = 0 and overwrites what the last one
    /// left, so the array needs no clearing.
    /// </summary>
    static int[] s_QueryStack = new int[128];
    /// <summary>
    /// Used by RayTree alone: slot i holds the distance at which the ray enters the box of the node
    /// in slot i of s_QueryStack.
    /// </summary>
    static float[] s_QueryEnter = new float[128];

    static void PushNear(ref int sp, int node, float enter)
    {
        if (sp == s_QueryStack.Length)
        {
            Array.Resize(ref s_QueryStack, sp * 2);
            Array.Resize(ref s_QueryEnter, sp * 2);
        }
        s_QueryStack[sp] = node;
        s_QueryEnter[sp++] = enter;
    }

    /// <summary>
    /// UseGlobal defers to QueriesHitTriggers; a value other than Collide or UseGlobal leaves
    /// triggers out.
    /// </summary>
    static bool HitsTriggers(QueryTriggerInteraction q) =>
        q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);

    /// <summary>
    /// The layer is tested on the collider itself, though the walk has already picked trees by
    /// mask. Casts run this before the exact shape test, which costs more.
    /// </summary>
    static bool Accept(Collider c, int mask, bool triggers) =>
        (mask & (1 << c.Layer)) != 0 && (triggers || !c.isTrigger) && c.IsLive;

    static bool PrepareRay(Vector3 direction, ref float maxDistance, out Vector3 dir)
    {
        // The unit direction makes the distances along the ray plain world units: (0, 0, 2)
        // becomes (0, 0, 1), and a hit at 5 is 5 units away whatever length the caller passed.
        float len = direction.Length();
        dir = len > 1e-12f ? direction / len : Vector3.Zero;
        // Written as a negated comparison so that a NaN distance is refused along with zero and
        // negative ones.
        if (len <= 1e-12f || !(maxDistance > 0f)) return false;
        if (maxDistance > FarAway) maxDistance = FarAway;
        return true;
    }

    /// <summary>Nearest hit along the ray. A ray that starts inside a collider does not hit that collider.</summary>
    internal static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction q, out RaycastHit hit)
    {
        hit = default;
        if (!PrepareRay(direction, ref maxDistance, out var dir)) return false;
        // The sync and flush come before any tree is read, since SmallestFirst measures the root
        // boxes and the walk relies on their nodes.
        EnsureSynced(mask);
        FlushTrees(mask);
        bool triggers = HitsTriggers(q);
        JVector o = origin, d = dir;
        // Starting at the limit makes the range check and the nearest-hit check one comparison.
        // With bestC still null, a hit at exactly maxDistance is accepted.
        float best = maxDistance;
        Collider? bestC = null;
        JVector bestN = default;
        Span<int> order = stackalloc int[32];
        int trees = SmallestFirst(mask, order);
        // best, bestC and bestN pass by reference through the trees, so a hit in one tree prunes
        // the next. SmallestFirst lists only trees with a root, which is what makes the
        // null-forgiving index valid.
        for (int k = 0; k < trees; k++) RayTree(s_Trees[order[k]]!, o, d, mask, triggers, ref best, ref bestC, ref bestN);
        if (bestC is null) return false;
        hit = new RaycastHit { collider = bestC, distance = best, point = origin + dir * best, normal = bestN };
        return true;
    }

    static void RayTree(QueryTree tree, in JVector o, in JVector d, int mask, bool triggers, ref float best, ref Collider? bestC, ref JVector bestN)
    {
        var nodes = tree.Nodes;
        int root = tree.Root;
        // A box entered at exactly best is still walked, because it may hold a collider at the
        // same distance with a lower id.
        if (!nodes[root].ExpandedBox.RayIntersect(o, d, out float rootEnter) || rootEnter > best) return;
        // Nearer child first, each with the distance it is entered at, so far boxes drop once a hit is closer.
        int sp = 0;
        PushNear(ref sp, root, rootEnter);
        while (sp > 0)
        {
            sp--;
            // best may have shrunk since this node was pushed, so the stored distance is checked
            // again before its children or shape are touched.
            if (s_QueryEnter[sp] > best) continue;
            ref readonly var node = ref nodes[s_QueryStack[sp]];
            if (!node.IsLeaf)
            {
                bool hl = nodes[node.Left].ExpandedBox.RayIntersect(o, d, out float el) && el <= best;
                bool hr = nodes[node.Right].ExpandedBox.RayIntersect(o, d, out float er) && er <= best;
                if (hl && hr)
                {
                    // The stack is last in, first out, so the nearer child is pushed last. With el
                    // = 2 and er = 5 the left child is popped first; if it yields a hit at 3, the
                    // right one is dropped at its pop because 5 > 3.
                    if (el <= er) { PushNear(ref sp, node.Right, er); PushNear(ref sp, node.Left, el); }
                    else { PushNear(ref sp, node.Left, el); PushNear(ref sp, node.Right, er); }
                }
                else if (hl) PushNear(ref sp, node.Left, el);
                else if (hr) PushNear(ref sp, node.Right, er);
                continue;
            }
            var c = node.Proxy!.Collider;
            if (!Accept(c, mask, triggers)) continue;
            // Equal distances go to the lower id, which keeps the answer independent of tree
            // layout and visiting order.
            if (CastRay(c, o, d, out float lambda, out var n) && (lambda < best || lambda == best && (bestC is null || c.m_Id < bestC.m_Id)))
            {
                best = lambda;
                bestC = c;
                bestN = n;
            }
        }
    }

    static bool CastRay(Collider c, in JVector o, in JVector d, out float lambda, out JVector normal)
    {
        // The general narrow phase below runs only when this cast neither returns a hit nor
        // reports the shape as handled.
        if (ShapeContacts.RayCast(c, o, d, out lambda, out var n, out bool handled) || handled)
        {
            normal = n;
            return handled && lambda > 0f;
        }
        JQuaternion q = c.m_Orientation;
        JVector p = c.m_Position;
        var s = c.Shape;
        // Requiring lambda above zero refuses a hit at the ray's own origin, which is how a
        // collider around the start point is passed over.
        return NarrowPhase.RayCast(s, q, p, o, d, out lambda, out normal) && lambda > 0f;
    }

    /// <summary>
    /// Refilled by each CollectRay call. RaycastAll and RaycastNonAlloc copy out of it, so their
    /// callers never hold this list.
    /// </summary>
    static readonly List<RaycastHit> s_Hits = new();

    /// <summary>Every collider along the ray (its first hit each), nearest first, into <see cref="s_Hits"/>.</summary>
    static int CollectRay(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction q)
    {
        // Cleared before the ray is checked, so a refused ray leaves no hits from the previous
        // query.
        s_Hits.Clear();
        if (!PrepareRay(direction, ref maxDistance, out var dir)) return 0;
        EnsureSynced(mask);
        FlushTrees(mask);
        bool triggers = HitsTriggers(q);
        JVector o = origin, d = dir;
        // Plain layer order is enough here: the limit never shrinks, so no tree can prune another,
        // and the sort below settles the order.
        for (int layer = 0; layer < 32; layer++)
        {
            if ((mask & (1 << layer)) == 0 || s_Trees[layer] is not { Root: >= 0 } tree) continue;
            RayAllTree(tree, origin, dir, o, d, maxDistance, mask, triggers);
        }
        if (s_Hits.Count > 1) s_Hits.Sort(s_Nearest);
        return s_Hits.Count;
    }

    /// <summary>
    /// List.Sort is not stable, so without the id tie-break hits at equal distance could come out
    /// in varying order.
    /// </summary>
    static readonly Comparison<RaycastHit> s_Nearest = static (a, b) =>
        a.distance != b.distance ? a.distance.CompareTo(b.distance) : a.collider.m_Id.CompareTo(b.collider.m_Id);

    static void RayAllTree(QueryTree tree, Vector3 origin, Vector3 dir, in JVector o, in JVector d, float maxDistance, int mask, bool triggers)
    {
        int root = tree.Root;
        var nodes = tree.Nodes;
        int sp = 0;
        Push(ref s_QueryStack, ref sp, root);
        while (sp > 0)
        {
            ref readonly var node = ref nodes[s_QueryStack[--sp]];
            // The box is tested when popped and against the fixed range, so children are pushed
            // untested and no entry distance has to be stored.
            if (!node.ExpandedBox.RayIntersect(o, d, out float enter) || enter > maxDistance) continue;
            if (!node.IsLeaf)
            {
                Push(ref s_QueryStack, ref sp, node.Left);
                Push(ref s_QueryStack, ref sp, node.Right);
                continue;
            }
            var c = node.Proxy!.Collider;
            if (!Accept(c, mask, triggers)) continue;
            if (CastRay(c, o, d, out float lambda, out var n) && lambda <= maxDistance)
                s_Hits.Add(new RaycastHit { collider = c, distance = lambda, point = origin + dir * lambda, normal = n });
        }
    }

    internal static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction q)
    {
        int n = CollectRay(origin, direction, maxDistance, mask, q);
        // A fresh array of exact length, which later queries do not overwrite; a miss allocates
        // nothing.
        var result = n == 0 ? Array.Empty<RaycastHit>() : new RaycastHit[n];
        for (int i = 0; i < n; i++) result[i] = s_Hits[i];
        return result;
    }

    internal static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int mask, QueryTriggerInteraction q)
    {
        if (results == null) return 0;
        // Collecting and sorting finish before the cut, so a short array gets the nearest hits: 5
        // hits into 3 slots writes the nearest three and returns 3. Slots past the returned count
        // keep their old contents.
        int n = Math.Min(CollectRay(origin, direction, maxDistance, mask, q), results.Length);
        for (int i = 0; i < n; i++) results[i] = s_Hits[i];
        return n;
    }

    /// <summary>
    /// Shared by SphereCast and OverlapSphere, each of which sets the radius it needs before use.
    /// </summary>
    static readonly SphereShape s_QuerySphere = new(0.5f);
    /// <summary>
    /// The mask's non-empty layer trees, the one with the smallest root box first. A nearest-hit query that
    /// finds the crowd close by first then drops the spread-out walls' tree almost at its root; the hit chosen
    /// does not depend on the order (ties go by id).
    /// </summary>
    static int SmallestFirst(int mask, Span<int> order)
    {
        Span<float> size = stackalloc float[32];
        int n = 0;
        for (int layer = 0; layer < 32; layer++)
        {
            if ((mask & (1 << layer)) == 0 || s_Trees[layer] is not { Root: >= 0 } tree) continue;
            var box = tree.Nodes[tree.Root].ExpandedBox;
            var e = (Vector3)box.Max - (Vector3)box.Min;
            float v = e.X * e.Y * e.Z;
            int k = n++;
            // Insertion sort by root box volume, moving size and order together. Volumes 8, 1 and
            // 4 on layers 0, 3 and 5 give 0, then 3 0, then 3 5 0. The strict comparison keeps
            // equal volumes in layer order.
            while (k > 0 && size[k - 1] > v) { size[k] = size[k - 1]; order[k] = order[k - 1]; k--; }
            size[k] = v;
            order[k] = layer;
        }
        return n;
    }

    /// <summary>
    /// Resized by OverlapBox before each use; its size is the full edge length, not the half
    /// extent.
    /// </summary>
    static readonly BoxShape s_QueryBox = new(1f);

    /// <summary>First collider a sphere meets when moved along the ray; colliders it overlaps at the start are not hit.</summary>
    internal static bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction q, out RaycastHit hit)
    {
        hit = default;
        if (!PrepareRay(direction, ref maxDistance, out var dir)) return false;
        radius = Collider.Positive(radius);
        EnsureSynced(mask);
        FlushTrees(mask);
        // The sweep reads the radius from this shape, while the radius passed to SphereTree only
        // widens boxes, so both must hold the same value.
        if (s_QuerySphere.Radius != radius) s_QuerySphere.Radius = radius;
        bool triggers = HitsTriggers(q);
        JVector o = origin, d = dir;
        float best = maxDistance;
        Collider? bestC = null;
        JVector bestN = default, bestP = default;
        Span<int> order = stackalloc int[32];
        int trees = SmallestFirst(mask, order);
        for (int k = 0; k < trees; k++) SphereTree(s_Trees[order[k]]!, o, d, radius, mask, triggers, ref best, ref bestC, ref bestN, ref bestP);
        if (bestC is null) return false;
        // distance is how far the sphere's centre travels, while point lies on the collider. A
        // sphere of radius 0.5 sent straight at a wall 5 away reports distance 4.5 with its point
        // on the wall at 5.
        hit = new RaycastHit { collider = bestC, distance = best, point = bestP, normal = bestN };
        return true;
    }

    static void SphereTree(QueryTree tree, in JVector o, in JVector d, float radius, int mask, bool triggers,
        ref float best, ref Collider? bestC, ref JVector bestN, ref JVector bestP)
    {
        JVector zero = JVector.Zero, grow = new JVector(radius, radius, radius);
        JQuaternion identity = JQuaternion.Identity;
        int root = tree.Root;
        var nodes = tree.Nodes;
        int sp = 0;
        Push(ref s_QueryStack, ref sp, root);
        while (sp > 0)
        {
            ref readonly var node = ref nodes[s_QueryStack[--sp]];
            // Growing the box by the radius lets the centre's ray stand in for the whole sphere.
            // At corners this admits slightly too much, which the exact sweep then rejects.
            var box = new JBoundingBox(node.ExpandedBox.Min - grow, node.ExpandedBox.Max + grow);
            if (!box.RayIntersect(o, d, out float enter) || enter > best) continue;
            if (!node.IsLeaf)
            {
                Push(ref s_QueryStack, ref sp, node.Left);
                Push(ref s_QueryStack, ref sp, node.Right);
                continue;
            }
            var c = node.Proxy!.Collider;
            if (!Accept(c, mask, triggers)) continue;
            JQuaternion qc = c.m_Orientation;
            JVector pc = c.m_Position;
            var sc = c.Shape;
            var qs = s_QuerySphere;
            // The sphere moves by the unit direction and the collider by zero, so toi is a
            // distance and compares directly with best. A toi of zero, an overlap at the start, is
            // refused.
            if (NarrowPhase.Sweep(qs, sc, identity, qc, o, pc, d, zero, out _, out var onC, out var n, out float toi)
                && toi > 0f && (toi < best || toi == best && (bestC is null || c.m_Id < bestC.m_Id)))
            {
                best = toi;
                bestC = c;
                bestN = -n;
                bestP = onC;
            }
        }
    }

    static readonly List<Collider> s_Overlaps = new();
    /// <summary>
    /// Kept apart from s_Overlaps so that candidates can be read by index while accepted ones are
    /// added to the other list.
    /// </summary>
    static readonly List<Collider> s_OverlapCandidates = new();

    static void CollectOverlap<T>(T shape, in JQuaternion q, in JVector p, int mask, QueryTriggerInteraction qt) where T : RigidBodyShape
    {
        s_Overlaps.Clear();
        // Must run before the candidates are gathered and before the poses below are read.
        EnsureSynced(mask);
        shape.CalculateBoundingBox(q, p, out var box);
        Candidates(box, mask, s_OverlapCandidates);
        bool triggers = HitsTriggers(qt);
        for (int i = 0; i < s_OverlapCandidates.Count; i++)
        {
            var c = s_OverlapCandidates[i];
            if (!Accept(c, mask, triggers)) continue;
            JQuaternion qc = c.m_Orientation;
            JVector pc = c.m_Position;
            var sc = c.Shape;
            // Candidates come from a bounding box, so this exact test decides. Accepted colliders
            // keep the candidates' order; no sort follows.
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
        // This is the shared list itself: the next overlap query clears it, so a caller that needs
        // the result longer must copy it.
        return s_Overlaps;
    }

    internal static List<Collider> OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int mask, QueryTriggerInteraction q)
    {
        // Half extents become full edges and their sign is dropped: (1, -2, 0.5) goes into
        // Positive as 2, 4 and 1.
        var size = new JVector(Collider.Positive(MathF.Abs(halfExtents.X) * 2f), Collider.Positive(MathF.Abs(halfExtents.Y) * 2f), Collider.Positive(MathF.Abs(halfExtents.Z) * 2f));
        if (s_QueryBox.Size != size) s_QueryBox.Size = size;
        // The shape tests take a rotation as a unit quaternion, so one that has drifted in length
        // is normalised first.
        JQuaternion qo = Quaternion.Normalize(orientation);
        JVector p = center;
        CollectOverlap(s_QueryBox, qo, p, mask, q);
        return s_Overlaps;
    }
}
