using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Ashveil.Engine.Physics;

// The push-out: movable bodies pushed out of what they overlap by mass, in bounded rounds (kinematic bodies and
// static colliders never move), each pair starting from the push it ended the last step with.
internal static partial class PhysicsWorld
{
    /// <summary>A pair that may need pushing apart this step: A rides on the movable body, B on another one or on none.</summary>
    struct PushPair
    {
        public int A, B;           // places in the pushed shapes
        public int BodyA;          // place in the pushed bodies
        public int BodyB;          // -1 when B cannot be moved (static, kinematic or frozen)
        public float ShareA, ShareB;   // each side's part of a push, by inverse mass
        public int ClearAt;        // shift count when it was last found apart; -1 before its first test
        public bool Upright;       // both sides upright capsules or spheres: the short test in the ground plane
        public float Gap;          // how far apart it was found then, at least (negative: that shallow an overlap)
        public Vector3 Across;     // the size of each axis's part in the direction of that gap
        public Vector3 TravelAt;   // both bodies' push travel then
        public long Key;           // the two colliders' ids, lower first
        public float Held;         // how far it has been pushed apart this step, the last step's push included
        public Vector3 Normal;     // the direction of its last push, from B toward A
        public bool Carries;       // its gap is known when apart (capsules, spheres, boxes against those), so its push is carried
    }

    /// <summary>A pair's push at the end of a step, the next step's first move.</summary>
    struct HeldPush
    {
        public long Key;
        public float Held;
        public Vector3 Normal;
    }

    // Last step's pushes of the pairs still pushed apart at its end, in key order, body pairs and wall pairs apart.
    // A crowd pressing on the same spot needs nearly the same pushes step after step: each step starts from the
    // last step's, and a pair pushed apart further than it needs is drawn back, never closer than touching.
    static HeldPush[] s_HeldBody = new HeldPush[256], s_HeldWall = new HeldPush[256];
    static int s_HeldBodyCount, s_HeldWallCount;

    /// <summary>A movable body during the push-out: its moves so far and its velocity, kept here and written back once.</summary>
    struct PushBody
    {
        public Rigidbody Body;
        public Vector3 Offset;     // how far the rounds have moved it
        public Vector3 Travel;     // its moves added up axis by axis as lengths
        public Vector3 Velocity;
        public Vector3 Free;       // 1 on the axes it may move along, 0 on frozen ones
        public int ShiftedAt;      // the shift count at its last move
    }

    /// <summary>A collider in a push pair: its pose and box where the step found it; its body's offset moves it.</summary>
    struct PushShape
    {
        public ShapeContacts.Pose Pose;
        public JBoundingBox Box;
        public Collider Collider;
        public int Body;           // place in the pushed bodies, -1 for one that is not moved
    }

    /// <summary>The shape where the rounds have moved it so far.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static PushShape Moved(in PushShape s)
    {
        if (s.Body < 0) return s;
        var d = s_PushBodies[s.Body].Offset;
        return d == Vector3.Zero ? s : Shifted(in s, d);
    }

    /// <summary>The shape moved by <paramref name="d"/>, its box with it.</summary>
    static PushShape Shifted(in PushShape s, Vector3 d)
    {
        var m = s;
        m.Pose.Translate(d);
        JVector jd = d;
        m.Box = new JBoundingBox(m.Box.Min + jd, m.Box.Max + jd);
        return m;
    }

    static int s_Shifts;

    /// <summary>An upright capsule or a sphere in the push-out, as the rounds read it: its axis's ground point, the axis's heights and its radius.</summary>
    struct UprightShape
    {
        public float X, Z, Y0, Y1, Radius;
    }

    static UprightShape[] s_Uprights = new UprightShape[64];
    static bool[] s_IsUpright = new bool[64];

    /// <summary>Two bodies each pushed less than this cannot have closed a gap wider than the pairs reach, less the skin.</summary>
    const float FarPush = (PushReach - Skin) * 0.5f;

    static readonly List<PushPair> s_BodyPairs = new();
    static readonly List<PushPair> s_WallPairs = new();
    static PushBody[] s_PushBodies = new PushBody[64];
    static PushShape[] s_PushShapes = new PushShape[64];
    static int s_PushBodyCount, s_PushShapeCount;

    /// <summary>
    /// Moves overlapping bodies apart by mass, in rounds until the deepest overlap left is below the tolerance
    /// (or the rounds run out). Pairs of bodies go first in each round and pairs with walls last, so a crowd
    /// pressing on a wall ends every round outside it. Each pair first gets the push it ended the last step with,
    /// and a pair found apart gives back what it does not need. The rounds move copies of the poses, side by side
    /// in arrays; the velocities are written at the end and the transforms with the step's other moves.
    /// </summary>
    static bool PushApart()
    {
        s_Shifts = 0;
        if (s_BodyPairs.Count == 0 && s_WallPairs.Count == 0)
        {
            s_HeldBodyCount = s_HeldWallCount = 0;
            return false;
        }
        StartHeld(CollectionsMarshal.AsSpan(s_BodyPairs));
        StartHeld(CollectionsMarshal.AsSpan(s_WallPairs));
        int rounds = 0;
        for (int round = 0; round < MaxPushRounds; round++)
        {
            float worst = 0f;
            rounds++;
            PushRound(CollectionsMarshal.AsSpan(s_BodyPairs), ref worst);
            PushRound(CollectionsMarshal.AsSpan(s_WallPairs), ref worst);
            if (worst <= PushTolerance) break;
        }
        KeepSides();
        if (MeasurePush) MeasurePushOut(rounds);
        KeepHeld(s_BodyPairs, ref s_HeldBody, out s_HeldBodyCount);
        KeepHeld(s_WallPairs, ref s_HeldWall, out s_HeldWallCount);
        bool far = false;
        for (int i = 0; i < s_PushBodyCount; i++)
        {
            ref var pb = ref s_PushBodies[i];
            var b = pb.Body;
            pb.Body = null!;
            var offset = pb.Offset;
            if (pb.ShiftedAt == 0) continue;
            b.velocity = pb.Velocity;
            if (offset.LengthSquared() > FarPush * FarPush) { far = true; b.m_FarPushStep = s_StepCount; }
            if (offset != Vector3.Zero) Pend(b, offset);
        }
        for (int i = 0; i < s_PushShapeCount; i++) s_PushShapes[i].Collider = null!;
        return far;
    }

    /// <summary>
    /// A setting the benches turn on: the push-out keeps its figures (steps, rounds, pairs and the deepest overlap
    /// left between two bodies and between a body and a wall, and overlaps left deeper than 1 cm).
    /// </summary>
    internal static bool MeasurePush { get; set; }
    internal static long s_PushSteps, s_PushRoundsRun, s_PushPairsSeen, s_PushDeepLeft;
    internal static double s_PushDeepestBody, s_PushDeepestWall, s_PushDepthSum;

    static void MeasurePushOut(int rounds)
    {
        s_PushSteps++;
        s_PushRoundsRun += rounds;
        s_PushPairsSeen += s_BodyPairs.Count + s_WallPairs.Count;
        for (int k = 0; k < 2; k++)
        {
            var list = k == 0 ? s_BodyPairs : s_WallPairs;
            for (int i = 0; i < list.Count; i++)
            {
                var p = list[i];
                if (!Penetration(Moved(in s_PushShapes[p.B]), Moved(in s_PushShapes[p.A]), out _, out float depth)) continue;
                s_PushDepthSum += depth;
                if (depth > 0.01f) s_PushDeepLeft++;
                if (k == 0) s_PushDeepestBody = Math.Max(s_PushDeepestBody, depth);
                else s_PushDeepestWall = Math.Max(s_PushDeepestWall, depth);
            }
        }
    }

    /// <summary>The step's solid pairs with a movable body on at least one side, body pairs and wall pairs apart.</summary>
    static void GatherPushPairs()
    {
        s_BodyPairs.Clear();
        s_WallPairs.Clear();
        s_PushBodyCount = s_PushShapeCount = 0;
        for (int i = 0; i < s_StepPairs.Count; i++)
        {
            var pair = s_StepPairs[i];
            var lo = pair.Lo;
            var hi = pair.Hi;
            if (lo.isTrigger || hi.isTrigger) continue;
            var bl = lo.m_LiveBody;
            var bh = hi.m_LiveBody;
            // Read once a body by the integration rather than up to four times a pair.
            float il = bl is null ? 0f : bl.m_InverseMass;
            float ih = bh is null ? 0f : bh.m_InverseMass;
            bool ml = il > 0f;
            bool mh = ih > 0f;
            if (ml && mh)
            {
                int a = PushShapeOf(lo, bl!), b = PushShapeOf(hi, bh!);
                s_BodyPairs.Add(new PushPair { A = a, B = b, BodyA = bl!.m_PushSlot, BodyB = bh!.m_PushSlot, ShareA = il / (il + ih), ShareB = ih / (il + ih), ClearAt = -1, Upright = s_IsUpright[a] && s_IsUpright[b], Key = PairKey(lo, hi) });
            }
            else if (ml) s_WallPairs.Add(new PushPair { A = PushShapeOf(lo, bl!), B = PushShapeOf(hi, null), BodyA = bl!.m_PushSlot, BodyB = -1, ShareA = 1f, ClearAt = -1, Key = PairKey(lo, hi) });
            else if (mh) s_WallPairs.Add(new PushPair { A = PushShapeOf(hi, bh!), B = PushShapeOf(lo, null), BodyA = bh!.m_PushSlot, BodyB = -1, ShareA = 1f, ClearAt = -1, Key = PairKey(lo, hi) });
        }
        MarkCarried(CollectionsMarshal.AsSpan(s_BodyPairs));
        MarkCarried(CollectionsMarshal.AsSpan(s_WallPairs));
        TakeHeld(CollectionsMarshal.AsSpan(s_BodyPairs), s_HeldBody, s_HeldBodyCount);
        TakeHeld(CollectionsMarshal.AsSpan(s_WallPairs), s_HeldWall, s_HeldWallCount);
    }

    /// <summary>
    /// Only a pair whose gap the closed-form tests tell can be drawn back once apart; others (two boxes) start
    /// each step afresh.
    /// </summary>
    static void MarkCarried(Span<PushPair> pairs)
    {
        var shapes = s_PushShapes;
        for (int i = 0; i < pairs.Length; i++)
        {
            ref var p = ref pairs[i];
            var ka = shapes[p.A].Pose.Kind;
            var kb = shapes[p.B].Pose.Kind;
            p.Carries = ka != ShapeKind.Other && kb != ShapeKind.Other && (ka == ShapeKind.Round || kb == ShapeKind.Round);
        }
    }

    /// <summary>Last step's push of each pair that had one: both lists are in key order, so one walk joins them.</summary>
    static void TakeHeld(Span<PushPair> pairs, HeldPush[] held, int count)
    {
        int j = 0;
        for (int i = 0; i < pairs.Length && j < count; i++)
        {
            ref var p = ref pairs[i];
            while (j < count && held[j].Key < p.Key) j++;
            if (j < count && held[j].Key == p.Key && p.Carries)
            {
                p.Held = held[j].Held;
                p.Normal = held[j].Normal;
            }
        }
    }

    /// <summary>
    /// The pushes carried into the next step. A pair in a jam is pushed apart round after round while its
    /// neighbours press it back, so what it was given adds up step after step with no end; it carries no more
    /// than its bodies actually ended apart along its line, the push the step's other moves let stand.
    /// </summary>
    static void KeepHeld(List<PushPair> pairs, ref HeldPush[] held, out int count)
    {
        count = 0;
        if (held.Length < pairs.Count) held = new HeldPush[Math.Max(pairs.Count, held.Length * 2)];
        var bodies = s_PushBodies;
        for (int i = 0; i < pairs.Count; i++)
        {
            var p = pairs[i];
            float keep = p.Held;
            if (keep <= 0f) continue;
            var apart = bodies[p.BodyA].Offset;
            if (p.BodyB >= 0) apart -= bodies[p.BodyB].Offset;
            keep = MathF.Min(keep, Vector3.Dot(apart, p.Normal));
            if (keep <= 0f) continue;
            held[count++] = new HeldPush { Key = p.Key, Held = keep, Normal = p.Normal };
        }
    }

    /// <summary>Each pair starts where the last step left it: pushed apart as far as it was then, along the same line.</summary>
    static void StartHeld(Span<PushPair> span)
    {
        var bodies = s_PushBodies;
        for (int i = 0; i < span.Length; i++)
        {
            ref var p = ref span[i];
            if (p.Held <= 0f) continue;
            ref var body = ref bodies[p.BodyA];
            bool two = p.BodyB >= 0;
            ref var other = ref two ? ref bodies[p.BodyB] : ref body;
            var n = p.Normal;
            var da = n * (p.Held * p.ShareA) * body.Free;
            if (da != Vector3.Zero) { Shift(ref body, da); StopInto(ref body.Velocity, n); }
            if (!two) continue;
            var db = -n * (p.Held * p.ShareB) * other.Free;
            if (db != Vector3.Zero) { Shift(ref other, db); StopInto(ref other.Velocity, -n); }
        }
    }

    /// <summary>
    /// Moves a pair's bodies apart along <paramref name="n"/> by <paramref name="by"/> shared by mass, or together
    /// when it is negative (a pair pushed further than it needs), and notes where that leaves the pair.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void MovePair(ref PushPair p, ref PushBody body, ref PushBody other, bool two, Vector3 n, float by, float depth)
    {
        var da = n * (by * p.ShareA) * body.Free;
        if (da != Vector3.Zero) { Shift(ref body, da); if (by > 0f) StopInto(ref body.Velocity, n); }
        var db = Vector3.Zero;
        if (two)
        {
            db = -n * (by * p.ShareB) * other.Free;
            if (db != Vector3.Zero) { Shift(ref other, db); if (by > 0f) StopInto(ref other.Velocity, -n); }
        }
        if (p.Carries) p.Held = MathF.Max(0f, p.Held + by);
        p.Normal = n;
        // What is left of the overlap (or the gap) once both moves are made.
        p.Gap = Vector3.Dot(da - db, n) - depth;
        p.Across = Vector3.Abs(n);
        p.TravelAt = two ? body.Travel + other.Travel : body.Travel;
        p.ClearAt = s_Shifts;
    }

    /// <summary>The collider's place in the pushed shapes, made on first use this step, and its movable body's if it has one.</summary>
    static int PushShapeOf(Collider c, Rigidbody? movable)
    {
        if (c.m_PushStep == s_StepCount) return c.m_PushSlot;
        if (s_PushShapeCount == s_PushShapes.Length)
        {
            Array.Resize(ref s_PushShapes, s_PushShapeCount * 2);
            Array.Resize(ref s_Uprights, s_PushShapeCount * 2);
            Array.Resize(ref s_IsUpright, s_PushShapeCount * 2);
        }
        int slot = s_PushShapeCount++;
        c.m_PushStep = s_StepCount;
        c.m_PushSlot = slot;
        ref var ps = ref s_PushShapes[slot];
        ps.Pose = new ShapeContacts.Pose(c);
        ps.Box = c.m_Box;
        ps.Collider = c;
        ps.Body = -1;
        // Roles stand upright: their axis is a vertical segment, and a pair of them meets as circles in the ground plane.
        bool upright = c.m_Kind == ShapeKind.Round && c.m_SegA.X == c.m_SegB.X && c.m_SegA.Z == c.m_SegB.Z;
        s_IsUpright[slot] = upright;
        if (upright)
            s_Uprights[slot] = new UprightShape
            {
                X = c.m_SegA.X, Z = c.m_SegA.Z,
                Y0 = MathF.Min(c.m_SegA.Y, c.m_SegB.Y), Y1 = MathF.Max(c.m_SegA.Y, c.m_SegB.Y),
                Radius = c.m_CoreRadius,
            };
        if (movable is null) return slot;
        if (movable.m_PushStep != s_StepCount)
        {
            if (s_PushBodyCount == s_PushBodies.Length) Array.Resize(ref s_PushBodies, s_PushBodyCount * 2);
            movable.m_PushStep = s_StepCount;
            movable.m_PushSlot = s_PushBodyCount;
            var k = movable.constraints;
            s_PushBodies[s_PushBodyCount++] = new PushBody
            {
                Body = movable,
                Velocity = movable.velocity,
                Free = new Vector3((k & RigidbodyConstraints.FreezePositionX) != 0 ? 0f : 1f,
                    (k & RigidbodyConstraints.FreezePositionY) != 0 ? 0f : 1f, (k & RigidbodyConstraints.FreezePositionZ) != 0 ? 0f : 1f),
            };
        }
        ps.Body = movable.m_PushSlot;
        return slot;
    }

    // Kept out of its caller so the vector arithmetic inside is inlined rather than called.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void PushRound(Span<PushPair> span, ref float worst)
    {
        var bodies = s_PushBodies;
        var shapes = s_PushShapes;
        for (int i = 0; i < span.Length; i++)
        {
            ref var p = ref span[i];
            ref var body = ref bodies[p.BodyA];
            bool two = p.BodyB >= 0;
            ref var other = ref two ? ref bodies[p.BodyB] : ref body;
            // Found apart, and neither side has moved since: still apart.
            if (p.ClearAt >= 0 && body.ShiftedAt <= p.ClearAt && other.ShiftedAt <= p.ClearAt) continue;
            if (p.Upright)
            {
                UprightPair(ref p, ref body, ref other, ref worst);
                continue;
            }
            // A pair held apart by this step's pushes is tested even while its boxes are apart: apart, it is drawn back.
            bool held = p.Held > 0f;
            // Moves only translate, so a gap closes (or opens) by no more than both sides have travelled along its
            // direction since it was seen: a crowd's sideways shoving never retests its feet on the ground. A pair
            // held apart is looked at again once it may have opened at all, to be drawn back.
            var travel = two ? body.Travel + other.Travel : body.Travel;
            if (p.ClearAt >= 0 && Vector3.Dot(travel - p.TravelAt, p.Across) <= (held ? 0f : p.Gap) + PushSlop) continue;
            var a = Moved(in shapes[p.A]);
            var b = Moved(in shapes[p.B]);
            p.TravelAt = travel;
            if (!held && Apart(a.Box, b.Box))
            {
                p.Gap = BoxGap(a.Box, b.Box, out p.Across);
                p.ClearAt = s_Shifts;
                continue;
            }
            if (!Penetration(in b, in a, out var n, out float depth) || depth <= PushSlop)
            {
                bool known = n != Vector3.Zero;
                if (held && known && depth < 0f)
                {
                    MovePair(ref p, ref body, ref other, two, n, MathF.Max(depth, -p.Held), depth);
                    continue;
                }
                // The general test says only "apart": as good as touching, in any direction.
                p.Gap = known ? -depth : 0f;
                p.Across = known ? Vector3.Abs(n) : Vector3.One;
                p.ClearAt = s_Shifts;
                continue;
            }
            if (depth > worst) worst = depth;
            MovePair(ref p, ref body, ref other, two, n, depth, depth);
        }
    }

    /// <summary>
    /// The round's test and push of two upright shapes on two bodies: the nearest points of two vertical axes lie at
    /// one height where the axes' heights overlap, so the pair is two circles in the ground plane, and a pair
    /// farther apart than its radii is left with one product and no root.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void UprightPair(ref PushPair p, ref PushBody body, ref PushBody other, ref float worst)
    {
        ref readonly var a = ref s_Uprights[p.A];
        ref readonly var b = ref s_Uprights[p.B];
        // Where the step found them, moved by their bodies' offsets so far.
        var rel = body.Offset - other.Offset;
        float dx = a.X - b.X + rel.X, dz = a.Z - b.Z + rel.Z, dy = 0f;
        float ay0 = a.Y0 + body.Offset.Y, ay1 = a.Y1 + body.Offset.Y, by0 = b.Y0 + other.Offset.Y, by1 = b.Y1 + other.Offset.Y;
        if (ay1 < by0) dy = ay1 - by0;
        else if (by1 < ay0) dy = ay0 - by1;
        float reach = a.Radius + b.Radius - PushSlop;
        float d2 = dx * dx + dy * dy + dz * dz;
        bool held = p.Held > 0f;
        if (!held && d2 >= reach * reach)
        {
            p.ClearAt = s_Shifts;
            return;
        }
        float dist = MathF.Sqrt(d2);
        float depth = a.Radius + b.Radius - dist;
        // Same axis: apart along x, always the same way so reruns agree.
        var n = dist > 1e-6f ? new Vector3(dx, dy, dz) / dist : Vector3.UnitX;
        if (depth > PushSlop)
        {
            if (depth > worst) worst = depth;
            MoveUpright(ref p, ref body, ref other, n, depth);
        }
        else if (held && depth < 0f) MoveUpright(ref p, ref body, ref other, n, MathF.Max(depth, -p.Held));
        else p.ClearAt = s_Shifts;
    }

    /// <summary>
    /// <see cref="MovePair"/> for two upright shapes on two bodies: the same moves, without the gap and travel
    /// notes, since an upright pair is tested afresh whenever a side has moved.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void MoveUpright(ref PushPair p, ref PushBody body, ref PushBody other, Vector3 n, float by)
    {
        var da = n * (by * p.ShareA) * body.Free;
        if (da != Vector3.Zero) { Shift(ref body, da); if (by > 0f) StopInto(ref body.Velocity, n); }
        var db = -n * (by * p.ShareB) * other.Free;
        if (db != Vector3.Zero) { Shift(ref other, db); if (by > 0f) StopInto(ref other.Velocity, -n); }
        if (p.Carries) p.Held = MathF.Max(0f, p.Held + by);
        p.Normal = n;
        p.ClearAt = s_Shifts;
    }

    /// <summary>Moves a body (its shapes follow its offset; its transform waits) during the push-out rounds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Shift(ref PushBody b, Vector3 d)
    {
        b.ShiftedAt = ++s_Shifts;
        b.Offset += d;
        b.Travel += Vector3.Abs(d);
    }

    /// <summary>Takes away the part of the velocity that drives the body into the surface it was pushed out of.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void StopInto(ref Vector3 v, Vector3 outward)
    {
        float vn = Vector3.Dot(v, outward);
        if (vn < 0f) v -= outward * vn;
    }

    /// <summary>The widest gap between two boxes along one axis (that axis into <paramref name="axis"/>): the shapes in them are at least this far apart.</summary>
    static float BoxGap(in JBoundingBox a, in JBoundingBox b, out Vector3 axis)
    {
        var lo = (Vector3)a.Min - (Vector3)b.Max;
        var hi = (Vector3)b.Min - (Vector3)a.Max;
        var m = Vector3.Max(lo, hi);
        if (m.X >= m.Y && m.X >= m.Z) { axis = Vector3.UnitX; return m.X; }
        if (m.Y >= m.Z) { axis = Vector3.UnitY; return m.Y; }
        axis = Vector3.UnitZ;
        return m.Z;
    }

    /// <summary>
    /// How deep <paramref name="moving"/> sits in <paramref name="fixedOne"/>, and the direction that frees it.
    /// When it is apart, a negative depth (where known) is how far.
    /// </summary>
    static bool Penetration(in PushShape fixedOne, in PushShape moving, out Vector3 normal, out float depth)
    {
        if (ShapeContacts.Test(moving.Pose, fixedOne.Pose, out normal, out float separation, out _))
        {
            depth = -separation;
            return depth > 0f;
        }
        return GeneralPenetration(fixedOne, moving, out normal, out depth);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static bool GeneralPenetration(in PushShape fixedOne, in PushShape moving, out Vector3 normal, out float depth)
    {
        JQuaternion qa = fixedOne.Pose.Orientation, qb = moving.Pose.Orientation;
        JVector pa = fixedOne.Pose.Position, pb = moving.Pose.Position;
        var sa = fixedOne.Collider.Shape;
        var sb = moving.Collider.Shape;
        if (NarrowPhase.MprEpa(sa, sb, qa, qb, pa, pb, out _, out _, out var n, out depth, EpaThreshold))
        {
            normal = n;
            return true;
        }
        normal = default;
        depth = 0;
        return false;
    }
}
