using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ashveil.Engine.Physics;

// Step and integration: one fixed step syncs, moves bodies by velocity and gravity, pushes movable bodies out
// of what they overlap by mass, in bounded rounds (kinematic bodies and static colliders never move), then
// finds and reports contacts.
internal static partial class PhysicsWorld
{
    static void Step(float dt)
    {
        s_StepCount++;
        Sync();
        Integrate(dt);
        GatherPairs();
        GatherPushPairs();
        bool far = PushApart();
        if (far) GatherPairs();   // someone was pushed further than the pairs reach
        ForgetMoves();   // every pose is current now
        FindContacts();
        for (int i = 0; i < s_Colliders.Count; i++)
        {
            var c = s_Colliders[i];
            if (!c.m_InTree) continue;
            c.m_Pace = c.m_HasPrev ? Vector3.Distance(c.m_Position, c.m_PrevPosition) : 0f;
            c.m_PrevPosition = c.m_Position;
            c.m_HasPrev = true;
        }
        Deliver();
    }

    static void Integrate(float dt)
    {
        var g = s_Gravity;
        for (int i = 0; i < s_Bodies.Count; i++)
        {
            var b = s_Bodies[i];
            if (b.isKinematic || !b.IsLive) continue;
            var v = b.velocity;
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            {
                Log.Warning("Rigid body on '{0}' had a velocity that is not a number; it was stopped.", b.name);
                v = Vector3.Zero;
            }
            if (b.useGravity) v += g * dt;
            if (b.drag > 0) v *= MathF.Max(0f, 1f - b.drag * dt);
            v = b.Free(v);
            b.velocity = v;
            if (v != Vector3.Zero) MoveBody(b, v * dt);
        }
    }

    static void MoveBody(Rigidbody b, Vector3 delta)
    {
        var t = b.transform;
        t.position += delta;
        var cs = b.m_Colliders;
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            if (!c.m_InTree) continue;
            c.RefreshPose(false);
            UpdateTree(c);
        }
    }

    /// <summary>A pair that may need pushing apart this step: A rides on the movable body, B on another one or on none.</summary>
    struct PushPair
    {
        public Collider A, B;
        public Rigidbody BodyA;
        public Rigidbody? BodyB;   // null when B cannot be moved (static, kinematic or frozen)
        public float ShareA, ShareB;   // each side's part of a push, by inverse mass
        public int ClearAt;        // shift count when it was last found apart; -1 before its first test
        public float Gap;          // how far apart it was found then, at least (negative: that shallow an overlap)
        public Vector3 Across;     // the size of each axis's part in the direction of that gap
        public Vector3 TravelAt;   // both bodies' push travel then
    }

    static int s_Shifts;

    /// <summary>Two bodies each pushed less than this cannot have closed a gap wider than the pairs reach, less the skin.</summary>
    const float FarPush = (PushReach - Skin) * 0.5f;

    static readonly List<PushPair> s_BodyPairs = new();
    static readonly List<PushPair> s_WallPairs = new();
    static readonly List<Rigidbody> s_PushedBodies = new();

    /// <summary>
    /// Moves overlapping bodies apart by mass, in rounds until the deepest overlap left is below the tolerance
    /// (or the rounds run out). Pairs of bodies go first in each round and pairs with walls last, so a crowd
    /// pressing on a wall ends every round outside it. Moves are kept on the colliders during the rounds and
    /// written to the transforms once at the end.
    /// </summary>
    static bool PushApart()
    {
        s_Shifts = 0;
        for (int i = 0; i < s_Bodies.Count; i++)
        {
            s_Bodies[i].m_ShiftedAt = 0;
            s_Bodies[i].m_PushTravel = Vector3.Zero;
        }
        if (s_BodyPairs.Count == 0 && s_WallPairs.Count == 0) return false;
        for (int round = 0; round < MaxPushRounds; round++)
        {
            float worst = 0f;
            PushRound(s_BodyPairs, ref worst);
            PushRound(s_WallPairs, ref worst);
            if (worst <= PushTolerance) break;
        }
        bool far = false;
        for (int i = 0; i < s_PushedBodies.Count; i++)
        {
            var b = s_PushedBodies[i];
            var offset = b.m_PushOffset;
            if (offset.LengthSquared() > FarPush * FarPush) far = true;
            b.m_PushOffset = Vector3.Zero;
            b.m_InPushList = false;
            if (offset == Vector3.Zero) continue;
            b.transform.position += offset;
            var cs = b.m_Colliders;
            for (int k = 0; k < cs.Count; k++)
            {
                var c = cs[k];
                if (!c.m_InTree) continue;
                c.RefreshPose(false);
                UpdateTree(c);
            }
        }
        s_PushedBodies.Clear();
        return far;
    }

    /// <summary>The step's solid pairs with a movable body on at least one side, body pairs and wall pairs apart.</summary>
    static void GatherPushPairs()
    {
        s_BodyPairs.Clear();
        s_WallPairs.Clear();
        for (int i = 0; i < s_StepPairs.Count; i++)
        {
            var pair = s_StepPairs[i];
            var lo = pair.Lo;
            var hi = pair.Hi;
            if (lo.isTrigger || hi.isTrigger) continue;
            var bl = lo.m_LiveBody;
            var bh = hi.m_LiveBody;
            bool ml = bl is not null && bl.InverseMass > 0f;
            bool mh = bh is not null && bh.InverseMass > 0f;
            if (ml && mh)
            {
                float il = bl!.InverseMass, ih = bh!.InverseMass;
                s_BodyPairs.Add(new PushPair { A = lo, B = hi, BodyA = bl, BodyB = bh, ShareA = il / (il + ih), ShareB = ih / (il + ih), ClearAt = -1 });
            }
            else if (ml) s_WallPairs.Add(new PushPair { A = lo, B = hi, BodyA = bl!, ShareA = 1f, ClearAt = -1 });
            else if (mh) s_WallPairs.Add(new PushPair { A = hi, B = lo, BodyA = bh!, ShareA = 1f, ClearAt = -1 });
        }
    }

    static void PushRound(List<PushPair> pairs, ref float worst)
    {
        var span = CollectionsMarshal.AsSpan(pairs);
        for (int i = 0; i < span.Length; i++)
        {
            ref var p = ref span[i];
            var body = p.BodyA;
            var other = p.BodyB;
            // Found apart, and neither side has moved since: still apart.
            if (p.ClearAt >= 0 && body.m_ShiftedAt <= p.ClearAt && (other is null || other.m_ShiftedAt <= p.ClearAt)) continue;
            // Moves only translate, so a gap closes by no more than both sides have travelled along its direction
            // since it was seen: a crowd's sideways shoving never retests its feet on the ground.
            var travel = other is not null ? body.m_PushTravel + other.m_PushTravel : body.m_PushTravel;
            if (p.ClearAt >= 0 && Vector3.Dot(travel - p.TravelAt, p.Across) <= p.Gap + PushSlop) continue;
            var a = p.A;
            var b = p.B;
            p.TravelAt = travel;
            if (JBoundingBox.Disjoint(a.m_Box, b.m_Box))
            {
                p.Gap = BoxGap(a.m_Box, b.m_Box, out p.Across);
                p.ClearAt = s_Shifts;
                continue;
            }
            if (!Penetration(b, a, out var n, out float depth) || depth <= PushSlop)
            {
                // The general test says only "apart": as good as touching, in any direction.
                bool known = n != Vector3.Zero;
                p.Gap = known ? -depth : 0f;
                p.Across = known ? Vector3.Abs(n) : Vector3.One;
                p.ClearAt = s_Shifts;
                continue;
            }
            if (depth > worst) worst = depth;
            var da = body.Free(n * (depth * p.ShareA));
            if (da != Vector3.Zero) { Shift(body, da); StopInto(body, n); }
            var db = Vector3.Zero;
            if (other is not null)
            {
                db = other.Free(-n * (depth * p.ShareB));
                if (db != Vector3.Zero) { Shift(other, db); StopInto(other, -n); }
            }
            // What is left of the overlap once both moves are made (nothing, unless a frozen axis held one back).
            p.Gap = Vector3.Dot(da - db, n) - depth;
            p.Across = Vector3.Abs(n);
            p.TravelAt = other is not null ? body.m_PushTravel + other.m_PushTravel : body.m_PushTravel;
            p.ClearAt = s_Shifts;
        }
    }

    /// <summary>Moves a body's colliders (not yet its transform) during the push-out rounds.</summary>
    static void Shift(Rigidbody b, Vector3 d)
    {
        b.m_ShiftedAt = ++s_Shifts;
        b.m_PushOffset += d;
        b.m_PushTravel += Vector3.Abs(d);
        if (!b.m_InPushList)
        {
            b.m_InPushList = true;
            s_PushedBodies.Add(b);
        }
        var cs = b.m_Colliders;
        for (int i = 0; i < cs.Count; i++) cs[i].Translate(d);
    }

    /// <summary>Takes away the part of the velocity that drives the body into the surface it was pushed out of.</summary>
    static void StopInto(Rigidbody b, Vector3 outward)
    {
        var v = b.velocity;
        float vn = Vector3.Dot(v, outward);
        if (vn < 0f) b.velocity = v - outward * vn;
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
    static bool Penetration(Collider fixedOne, Collider moving, out Vector3 normal, out float depth)
    {
        if (ShapeContacts.Test(moving, fixedOne, out normal, out float separation, out _))
        {
            depth = -separation;
            return depth > 0f;
        }
        JQuaternion qa = fixedOne.m_Orientation, qb = moving.m_Orientation;
        JVector pa = fixedOne.m_Position, pb = moving.m_Position;
        var sa = fixedOne.Shape;
        var sb = moving.Shape;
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
