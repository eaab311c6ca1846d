using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;

namespace Ashveil.Engine.Physics;

/// <summary>
/// Closed-form contact tests for the pairs a fight is made of: capsules and spheres against each other and
/// against boxes (walls, the ground). They are exact where the general narrow phase iterates, and far cheaper;
/// pairs of other kinds (box against box) are left to the general one.
/// </summary>
internal static class ShapeContacts
{
    const float Tiny = 1e-6f;

    /// <summary>A capsule or sphere as the segment its surface keeps a fixed distance from.</summary>
    static bool Round(Collider c, out Vector3 p0, out Vector3 p1, out float radius)
    {
        p0 = c.m_SegA;
        p1 = c.m_SegB;
        radius = c.m_CoreRadius;
        return c.m_Kind == ShapeKind.Round;
    }

    /// <summary>What the closed-form tests read of a collider, copied out so the push-out rounds can move it on their own.</summary>
    internal struct Pose
    {
        public Vector3 SegA, SegB, Position, Half;
        public Quaternion Orientation;
        public float Radius;
        public ShapeKind Kind;

        public Pose(Collider c)
        {
            SegA = c.m_SegA;
            SegB = c.m_SegB;
            Position = c.m_Position;
            Half = c.m_Half;
            Orientation = c.m_Orientation;
            Radius = c.m_CoreRadius;
            Kind = c.m_Kind;
        }

        public void Translate(Vector3 d)
        {
            Position += d;
            SegA += d;
            SegB += d;
        }
    }

    /// <summary>
    /// Surfaces of <paramref name="a"/> and <paramref name="b"/>: the normal from b toward a, their separation
    /// (negative while they overlap) and a point midway between them. False when the pair is not of a kind
    /// handled here.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    internal static bool Test(Collider a, Collider b, out Vector3 normal, out float separation, out Vector3 point)
    {
        // Two round shapes (a crowd's pairs) read straight from the colliders, without copying their poses out.
        if (a.m_Kind == ShapeKind.Round && b.m_Kind == ShapeKind.Round)
        {
            ClosestOnSegments(a.m_SegA, a.m_SegB, b.m_SegA, b.m_SegB, out var ca, out var cb);
            normal = Direction(ca - cb, a.m_SegB - a.m_SegA, out float dist);
            separation = dist - a.m_CoreRadius - b.m_CoreRadius;
            point = (ca - normal * a.m_CoreRadius + cb + normal * b.m_CoreRadius) * 0.5f;
            return true;
        }
        return Test(new Pose(a), new Pose(b), out normal, out separation, out point);
    }

    // Inlined into the push-out rounds, the one hot caller of the pose form; the others go through the collider form.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool Test(in Pose a, in Pose b, out Vector3 normal, out float separation, out Vector3 point)
    {
        if (a.Kind == ShapeKind.Round)
        {
            if (b.Kind == ShapeKind.Round)
            {
                ClosestOnSegments(a.SegA, a.SegB, b.SegA, b.SegB, out var ca, out var cb);
                normal = Direction(ca - cb, a.SegB - a.SegA, out float dist);
                separation = dist - a.Radius - b.Radius;
                point = (ca - normal * a.Radius + cb + normal * b.Radius) * 0.5f;
                return true;
            }
            if (b.Kind == ShapeKind.Box)
            {
                RoundBoxCore(a.SegA, a.SegB, a.Radius, b.Orientation, b.Position, b.Half, out normal, out separation, out point);
                return true;
            }
        }
        else if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Round)
        {
            RoundBoxCore(b.SegA, b.SegB, b.Radius, a.Orientation, a.Position, a.Half, out normal, out separation, out point);
            normal = -normal;
            return true;
        }
        normal = point = default;
        separation = 0;
        return false;
    }

    /// <summary>Unit vector along <paramref name="d"/>; for coincident centres, a fixed side across the axis.</summary>
    static Vector3 Direction(Vector3 d, Vector3 axis, out float length)
    {
        length = d.Length();
        if (length > Tiny) return d / length;
        length = 0;
        // Same centre: push across the capsule's axis, always the same way so reruns agree.
        var side = Vector3.Cross(axis, Vector3.UnitZ);
        if (side.LengthSquared() < Tiny) side = Vector3.Cross(axis, Vector3.UnitX);
        return side.LengthSquared() < Tiny ? Vector3.UnitX : Vector3.Normalize(side);
    }

    /// <summary>The nearest pair of points of two segments (either may be a single point).</summary>
    internal static void ClosestOnSegments(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        if (d1.X == 0f && d1.Z == 0f && d2.X == 0f && d2.Z == 0f)
        {
            Upright(p1.Y, q1.Y, p2.Y, q2.Y, out float y1, out float y2);
            c1 = new Vector3(p1.X, y1, p1.Z);
            c2 = new Vector3(p2.X, y2, p2.Z);
            return;
        }
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Tiny && e <= Tiny) { s = t = 0; }
        else if (a <= Tiny) { s = 0; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Tiny) { t = 0; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Parallel segments: any nearest pair will do; take the one nearest the middle of the overlap.
                if (denom > Tiny * a * e) s = Math.Clamp((b * f - c * e) / denom, 0f, 1f);
                else
                {
                    float lo = Math.Clamp(-c / a, 0f, 1f), hi = Math.Clamp((b - c) / a, 0f, 1f);
                    s = (lo + hi) * 0.5f;
                }
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>
    /// Two upright segments (standing roles), given by the heights of their ends: where their heights overlap,
    /// the middle of the overlap on both; else the facing ends.
    /// </summary>
    static void Upright(float a0, float a1, float b0, float b1, out float ya, out float yb)
    {
        float aLo = MathF.Min(a0, a1), aHi = MathF.Max(a0, a1), bLo = MathF.Min(b0, b1), bHi = MathF.Max(b0, b1);
        float lo = MathF.Max(aLo, bLo), hi = MathF.Min(aHi, bHi);
        if (lo <= hi) { ya = yb = (lo + hi) * 0.5f; return; }
        if (aHi < bLo) { ya = aHi; yb = bLo; }
        else { ya = aLo; yb = bHi; }
    }

    /// <summary>A capsule or sphere against an oriented box; the normal points from the box toward the round shape.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void RoundBox(Vector3 s0, Vector3 s1, float radius, Quaternion q, Vector3 centre, Vector3 h, out Vector3 normal, out float separation, out Vector3 point) =>
        RoundBoxCore(s0, s1, radius, q, centre, h, out normal, out separation, out point);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void RoundBoxCore(Vector3 s0, Vector3 s1, float radius, Quaternion q, Vector3 centre, Vector3 h, out Vector3 normal, out float separation, out Vector3 point)
    {
        var inv = Quaternion.Conjugate(q);
        var l0 = Vector3.Transform(s0 - centre, inv);
        var l1 = Vector3.Transform(s1 - centre, inv);
        var d = l1 - l0;
        float dd = Vector3.Dot(d, d);

        // Nearest points of segment and solid box by alternating projections; exact at once for a segment
        // along a box axis (a standing role against a wall or the ground), a few rounds otherwise.
        float t = 0.5f;
        Vector3 p = l0 + d * t, c = Vector3.Clamp(p, -h, h);
        if (dd > Tiny)
        {
            for (int i = 0; i < 8; i++)
            {
                float nt = Math.Clamp(Vector3.Dot(c - l0, d) / dd, 0f, 1f);
                p = l0 + d * nt;
                c = Vector3.Clamp(p, -h, h);
                if (MathF.Abs(nt - t) < 1e-5f) break;
                t = nt;
            }
            // The middle may be outside while an end is inside: the segment meets the box.
            if (Vector3.DistanceSquared(p, c) > Tiny && (Inside(l0, h) || Inside(l1, h))) c = p = Inside(l0, h) ? l0 : l1;
        }

        var gap = p - c;
        float dist = gap.Length();
        Vector3 n;
        if (dist > Tiny)
        {
            n = gap / dist;
            separation = dist - radius;
            point = Vector3.Transform(c + n * (separation * 0.5f), q) + centre;
        }
        else
        {
            // The segment reaches into the box: leave by the face that needs the shortest move.
            float best = float.MaxValue;
            n = Vector3.UnitY;
            for (int axis = 0; axis < 3; axis++)
            {
                float lo = MathF.Min(Get(l0, axis), Get(l1, axis)), hi = MathF.Max(Get(l0, axis), Get(l1, axis));
                float up = Get(h, axis) - lo, down = hi + Get(h, axis);
                if (up < best) { best = up; n = Unit(axis, 1f); }
                if (down < best) { best = down; n = Unit(axis, -1f); }
            }
            separation = -(best + radius);
            var face = Vector3.Clamp(p, -h, h) * (Vector3.One - Abs(n)) + n * Vector3.Dot(h, Abs(n));
            point = Vector3.Transform(face, q) + centre;
        }
        normal = Vector3.Transform(n, q);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool Inside(Vector3 p, Vector3 h) => MathF.Abs(p.X) <= h.X && MathF.Abs(p.Y) <= h.Y && MathF.Abs(p.Z) <= h.Z;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector3 Unit(int axis, float sign) => axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    /// <summary>
    /// Where a ray from outside first enters a capsule, sphere or box, and the outward normal there. A ray that
    /// starts inside does not hit. False with <paramref name="handled"/> false for shapes not handled here.
    /// </summary>
    internal static bool RayCast(Collider c, Vector3 origin, Vector3 dir, out float distance, out Vector3 normal, out bool handled)
    {
        distance = 0;
        normal = default;
        handled = true;
        if (Round(c, out var p0, out var p1, out float r))
        {
            var axis = p1 - p0;
            float len2 = axis.LengthSquared();
            ClosestOnSegments(origin, origin, p0, p1, out _, out var near);
            if (Vector3.DistanceSquared(origin, near) <= r * r) return false;
            float best = float.PositiveInfinity;
            if (len2 > Tiny)
            {
                // The side of the cylinder between the two end spheres.
                var oa = origin - p0;
                float bard = Vector3.Dot(axis, dir), baoa = Vector3.Dot(axis, oa);
                float a = len2 - bard * bard;
                if (a > Tiny * len2)
                {
                    float b = len2 * Vector3.Dot(dir, oa) - baoa * bard;
                    float cc = len2 * Vector3.Dot(oa, oa) - baoa * baoa - r * r * len2;
                    float h = b * b - a * cc;
                    if (h >= 0f)
                    {
                        float t = (-b - MathF.Sqrt(h)) / a;
                        float y = baoa + t * bard;
                        if (t > 0f && y > 0f && y < len2) best = t;
                    }
                }
            }
            if (float.IsPositiveInfinity(best))
            {
                SphereEnter(origin, dir, p0, r, ref best);
                if (len2 > Tiny) SphereEnter(origin, dir, p1, r, ref best);
            }
            if (float.IsPositiveInfinity(best)) return false;
            distance = best;
            var hit = origin + dir * best;
            ClosestOnSegments(hit, hit, p0, p1, out _, out var onAxis);
            normal = Direction(hit - onAxis, axis, out _);
            return true;
        }
        if (c.m_Kind == ShapeKind.Box)
        {
            var q = c.m_Orientation;
            var inv = Quaternion.Conjugate(q);
            var o = Vector3.Transform(origin - c.m_Position, inv);
            var d = Vector3.Transform(dir, inv);
            var h = c.m_Half;
            if (Inside(o, h)) return false;
            float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
            int enterAxis = 0;
            for (int axis = 0; axis < 3; axis++)
            {
                float oo = Get(o, axis), dd = Get(d, axis), hh = Get(h, axis);
                if (MathF.Abs(dd) < 1e-12f)
                {
                    if (oo < -hh || oo > hh) return false;
                    continue;
                }
                float t1 = (-hh - oo) / dd, t2 = (hh - oo) / dd;
                if (t1 > t2) (t1, t2) = (t2, t1);
                if (t1 > enter) { enter = t1; enterAxis = axis; }
                if (t2 < exit) exit = t2;
                if (enter > exit) return false;
            }
            if (!(enter > 0f)) return false;
            distance = enter;
            normal = Vector3.Transform(Unit(enterAxis, Get(d, enterAxis) > 0f ? -1f : 1f), q);
            return true;
        }
        handled = false;
        return false;
    }

    static void SphereEnter(Vector3 origin, Vector3 dir, Vector3 centre, float r, ref float best)
    {
        var oc = origin - centre;
        float b = Vector3.Dot(oc, dir);
        float c = Vector3.Dot(oc, oc) - r * r;
        float h = b * b - c;
        if (h < 0f) return;
        float t = -b - MathF.Sqrt(h);
        if (t > 0f && t < best) best = t;
    }

    /// <summary>
    /// Whether two shapes that do not overlap now met at some moment of the straight paths they took
    /// (<paramref name="da"/>, <paramref name="db"/>) since the last pass, and did not already overlap where the
    /// paths began. Exact when one side is a sphere (its path is then a segment); <paramref name="handled"/> is
    /// false for other pairs.
    /// </summary>
    internal static bool SweptTouch(Collider a, Vector3 da, Collider b, Vector3 db, out bool handled)
    {
        handled = true;
        if (a.m_Kind == ShapeKind.Round && a.m_SegA == a.m_SegB) return SphereSwept(a.m_Position, a.m_CoreRadius, da - db, b);
        if (b.m_Kind == ShapeKind.Round && b.m_SegA == b.m_SegB) return SphereSwept(b.m_Position, b.m_CoreRadius, db - da, a);
        handled = false;
        return false;
    }

    /// <summary>
    /// Whether a sphere that moved by <paramref name="rel"/> relative to <paramref name="other"/> touches it now
    /// or met it on the way, not having overlapped it where the move began. False with
    /// <paramref name="handled"/> false when the pair is not a sphere against a capsule, sphere or box. The whole
    /// path is measured first: most bullet pairs are near misses and end after that one test.
    /// </summary>
    internal static bool SphereTouch(Collider sphere, Vector3 rel, Collider other, out bool handled)
    {
        handled = sphere.m_Kind == ShapeKind.Round && sphere.m_SegA == sphere.m_SegB && other.m_Kind is ShapeKind.Round or ShapeKind.Box;
        if (!handled) return false;
        var p = sphere.m_Position;
        float r = sphere.m_CoreRadius;
        bool moved = rel.LengthSquared() >= 1e-10f;
        var start = moved ? p - rel : p;
        if (other.m_Kind == ShapeKind.Round)
        {
            var o0 = other.m_SegA;
            var o1 = other.m_SegB;
            float reach = (r + other.m_CoreRadius) * (r + other.m_CoreRadius);
            ClosestOnSegments(start, p, o0, o1, out var onPath, out var onOther);
            if (Vector3.DistanceSquared(onPath, onOther) > reach) return false;
            if (!moved) return true;
            ClosestOnSegments(p, p, o0, o1, out _, out var atEnd);
            if (Vector3.DistanceSquared(p, atEnd) <= reach) return true;
            ClosestOnSegments(start, start, o0, o1, out _, out var atStart);
            return Vector3.DistanceSquared(start, atStart) > reach;   // else they came apart
        }
        RoundBox(start, p, r, other.m_Orientation, other.m_Position, other.m_Half, out _, out float along, out _);
        if (along > 0f) return false;
        if (!moved) return true;
        RoundBox(p, p, r, other.m_Orientation, other.m_Position, other.m_Half, out _, out float end, out _);
        if (end <= 0f) return true;
        RoundBox(start, start, r, other.m_Orientation, other.m_Position, other.m_Half, out _, out float begin, out _);
        return begin > 0f;
    }

    /// <summary>A sphere moved by <paramref name="rel"/> relative to <paramref name="other"/>, which is taken where it stands now.</summary>
    static bool SphereSwept(Vector3 p, float r, Vector3 rel, Collider other)
    {
        var start = p - rel;
        if (Round(other, out var o0, out var o1, out float ro))
        {
            float reach = (r + ro) * (r + ro);
            ClosestOnSegments(start, start, o0, o1, out _, out var atStart);
            if (Vector3.DistanceSquared(start, atStart) <= reach) return false;   // they came apart
            ClosestOnSegments(start, p, o0, o1, out var onPath, out var onOther);
            return Vector3.DistanceSquared(onPath, onOther) <= reach;
        }
        if (other.m_Kind == ShapeKind.Box)
        {
            RoundBox(start, start, r, other.m_Orientation, other.m_Position, other.m_Half, out _, out float begin, out _);
            if (begin <= 0f) return false;
            RoundBox(start, p, r, other.m_Orientation, other.m_Position, other.m_Half, out _, out float along, out _);
            return along <= 0f;
        }
        return false;
    }
}
