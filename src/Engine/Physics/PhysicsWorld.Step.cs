using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ashveil.Engine;

// Step and integration: one fixed step syncs, moves bodies by velocity and gravity, pushes movable bodies out
// of what they overlap (by mass; kinematic bodies and static colliders never move), then finds and reports
// contacts.
internal static partial class PhysicsWorld
{
    static void Step(float dt)
    {
        s_StepCount++;
        Sync();
        Integrate(dt);
        PushApart();
        FindContacts();
        for (int i = 0; i < s_Colliders.Count; i++)
        {
            var c = s_Colliders[i];
            if (!c.m_InTree) continue;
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

    static readonly List<Collider> s_PushCandidates = new();

    static void PushApart()
    {
        // Later rounds only revisit bodies that moved in the round before: other pairs are as they were.
        for (int i = 0; i < s_Bodies.Count; i++) s_Bodies[i].m_Pushed = true;
        for (int iter = 0; iter < PushIterations; iter++)
        {
            bool any = false;
            for (int i = 0; i < s_Bodies.Count; i++)
            {
                var body = s_Bodies[i];
                bool visit = body.m_Pushed;
                body.m_Pushed = false;
                if (!visit || !body.IsLive || body.InverseMass == 0f) continue;
                var cs = body.m_Colliders;
                for (int k = 0; k < cs.Count; k++)
                {
                    var a = cs[k];
                    if (a.isTrigger || !a.m_InTree) continue;
                    Candidates(a.m_Box, s_PushCandidates);
                    for (int j = 0; j < s_PushCandidates.Count; j++)
                    {
                        var b = s_PushCandidates[j];
                        if (ReferenceEquals(a, b) || b.isTrigger || !b.m_InTree) continue;
                        if (!MayTouch(a, b) || JBoundingBox.Disjoint(a.m_Box, b.m_Box)) continue;
                        var other = BodyOf(b);
                        if (ReferenceEquals(other, body)) continue;
                        if (!Penetration(b, a, out var n, out float depth) || depth <= PushSlop) continue;
                        float ia = body.InverseMass;
                        float ib = other is not null && other.IsLive ? other.InverseMass : 0f;
                        float sum = ia + ib;
                        var da = body.Free(n * (depth * ia / sum));
                        var db = ib > 0f ? other!.Free(-n * (depth * ib / sum)) : Vector3.Zero;
                        if (da == Vector3.Zero && db == Vector3.Zero) continue;
                        if (da != Vector3.Zero) { MoveBody(body, da); StopInto(body, n); body.m_Pushed = true; }
                        if (db != Vector3.Zero) { MoveBody(other!, db); StopInto(other!, -n); other!.m_Pushed = true; }
                        any = true;
                    }
                }
            }
            if (!any) break;
        }
    }

    /// <summary>Takes away the part of the velocity that drives the body into the surface it was pushed out of.</summary>
    static void StopInto(Rigidbody b, Vector3 outward)
    {
        var v = b.velocity;
        float vn = Vector3.Dot(v, outward);
        if (vn < 0f) b.velocity = v - outward * vn;
    }

    /// <summary>How deep <paramref name="moving"/> sits in <paramref name="fixedOne"/>, and the direction that frees it.</summary>
    static bool Penetration(Collider fixedOne, Collider moving, out Vector3 normal, out float depth)
    {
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
