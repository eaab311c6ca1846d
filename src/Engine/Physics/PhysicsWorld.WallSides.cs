using System.Numerics;
using System.Runtime.InteropServices;

namespace Ashveil.Engine.Physics;

// A body pushed far is kept on its side of each wall: shoved past a wall's middle, the wall's own push would drive
// it out at the far side. Tested after the push-out's rounds, and after a far push once the pairs are gathered again.
internal static partial class PhysicsWorld
{
    /// <summary>
    /// A body the rounds moved further than a quarter of its thickness may have been shoved into a wall past its middle,
    /// where the wall's own push drives it out at the far side, or clean through it. Each of its wall pairs is
    /// tested where the step found it and where it ends: ending on the other side of the wall (or under the
    /// ground) it is brought back to the side it started on, as near as touching; ending inside on its
    /// own side, it is pushed out. Bodies that moved less are left to the rounds, which end with the walls; those
    /// pushed beyond the pairs' reach meet the walls they had no pair with once the pairs are gathered again.
    /// </summary>
    static void KeepSides()
    {
        var pairs = CollectionsMarshal.AsSpan(s_WallPairs);
        var shapes = s_PushShapes;
        var bodies = s_PushBodies;
        for (int i = 0; i < pairs.Length; i++)
        {
            ref var p = ref pairs[i];
            ref var body = ref bodies[p.BodyA];
            ref readonly var start = ref shapes[p.A];
            float thick = Thickness(in start.Pose);
            if (thick <= 0f || body.Offset.LengthSquared() <= thick * thick * 0.25f) continue;
            if (KeepSide(ref body, in shapes[p.B], in start, out var n)) p.Normal = n;
        }
    }

    /// <summary>
    /// After a far push, with the pairs gathered again where the bodies went: a body pushed beyond the reach its
    /// first pairs were gathered with may have met walls it had no pair with during the rounds. Each such pair is
    /// tested as the rounds' wall pairs are, from where the step found the body. True when one was moved back
    /// (its pairs are then gathered once more).
    /// </summary>
    static bool KeepFarSides()
    {
        bool moved = false;
        for (int i = 0; i < s_StepPairs.Count; i++)
        {
            var pair = s_StepPairs[i];
            var lo = pair.Lo;
            var hi = pair.Hi;
            if (lo.isTrigger || hi.isTrigger) continue;
            if (FarPushed(lo) && Unmoved(hi, lo)) moved |= KeepFarSide(lo, hi);
            else if (FarPushed(hi) && Unmoved(lo, hi)) moved |= KeepFarSide(hi, lo);
        }
        if (moved) WriteMoves();
        return moved;
    }

    static bool FarPushed(Collider c) =>
        c.m_LiveBody is { } b && b.m_FarPushStep == s_StepCount && b.m_PushStep == s_StepCount && b.m_InverseMass > 0f;

    static bool Unmoved(Collider wall, Collider by) =>
        wall.m_LiveBody is not { } b || b.m_InverseMass <= 0f && !ReferenceEquals(b, by.m_LiveBody);

    static bool KeepFarSide(Collider c, Collider wallCollider)
    {
        var b = c.m_LiveBody!;
        ref var body = ref s_PushBodies[b.m_PushSlot];
        var here = new PushShape { Pose = new ShapeContacts.Pose(c), Box = c.m_Box, Collider = c, Body = b.m_PushSlot };
        if (Thickness(in here.Pose) <= 0f) return false;
        // Where the step found it: its push-out undone.
        var start = Shifted(in here, -body.Offset);
        var wall = new PushShape { Pose = new ShapeContacts.Pose(wallCollider), Box = wallCollider.m_Box, Collider = wallCollider, Body = -1 };
        body.Body = b;
        body.Velocity = b.velocity;
        var before = body.Offset;
        bool moved = KeepSide(ref body, in wall, in start, out _);
        body.Body = null!;
        if (!moved) return false;
        b.velocity = body.Velocity;
        Pend(b, body.Offset - before);
        return true;
    }

    /// <summary>Half the thinnest extent of a shape the side test can read (0 for the general shapes).</summary>
    static float Thickness(in ShapeContacts.Pose pose) =>
        pose.Kind == ShapeKind.Round ? pose.Radius
        : pose.Kind == ShapeKind.Box ? MathF.Min(pose.Half.X, MathF.Min(pose.Half.Y, pose.Half.Z)) : 0f;

    /// <summary>
    /// One wall against one pushed body's shape, where the step found it (<paramref name="start"/>) and where the
    /// rounds left it: on the far side, it goes back as near as touching on its own side; inside on its own side,
    /// out. True with the push's direction when it moved.
    /// </summary>
    static bool KeepSide(ref PushBody body, in PushShape wall, in PushShape start, out Vector3 outward)
    {
        outward = default;
        Penetration(in wall, in start, out var was, out float depthWas);
        if (was == Vector3.Zero) return false;   // the general test tells no side while apart
        var now = Moved(in start);
        bool inside = Penetration(in wall, in now, out var n, out float depth);
        Vector3 by;
        float along = Vector3.Dot(body.Offset, was);
        if (n != Vector3.Zero && Vector3.Dot(n, was) < 0f && along < depthWas)
        {
            // On the far side: back along the side it came from, as far as touching (or out, if it started inside).
            by = was * (depthWas - along);
            outward = was;
        }
        else if (inside && depth > PushSlop)
        {
            by = n * depth;
            outward = n;
        }
        else return false;
        by *= body.Free;
        if (by == Vector3.Zero) return false;
        Shift(ref body, by);
        StopInto(ref body.Velocity, outward);
        return true;
    }
}
