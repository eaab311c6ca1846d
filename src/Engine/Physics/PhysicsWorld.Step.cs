using System.Diagnostics;
using System.Numerics;

namespace Ashveil.Engine.Physics;

// Step and integration: one fixed step syncs, moves bodies by velocity and gravity, pushes movable bodies out of
// what they overlap (the push-out), then finds and reports contacts.
internal static partial class PhysicsWorld
{
    static void Step(float dt)
    {
        s_StepCount++;
        bool time = MeasureSteps;
        long t = time ? Stopwatch.GetTimestamp() : 0;
        if (time && (s_Dirty || s_StepSyncNeeded)) s_DirtySteps++;
        StepSync();
        if (time) Lap(StepPhase.Sync, ref t);
        Integrate(dt);
        if (time) Lap(StepPhase.Integrate, ref t);
        GatherPairs();
        if (time) Lap(StepPhase.Pairs, ref t);
        GatherPushPairs();
        bool far = PushApart();
        if (time) Lap(StepPhase.PushOut, ref t);
        WriteMoves(far);
        if (time) Lap(StepPhase.Writes, ref t);
        // Someone was pushed further than the pairs reach.
        if (far && !RegatherFar()) { GatherPairs(); if (time) s_FullRegathers++; }
        // One moved back from a wall it met beyond its pairs: its pairs where it stands now.
        if (far && KeepFarSides()) GatherPairs();
        s_Written.Clear();
        if (time) { Lap(StepPhase.Regather, ref t); if (far) s_FarSteps++; }
        ForgetWrittenMoves();   // the poses the step wrote are current now
        FindContacts();
        s_SweptAtPass.Clear();
        for (int i = 0; i < s_Colliders.Count; i++)
        {
            var c = s_Colliders[i];
            if (!c.m_InTree) continue;
            c.m_Pace = c.m_HasPrev ? Vector3.Distance(c.m_Position, c.m_PrevPosition) : 0f;
            c.m_PrevPosition = c.m_Position;
            c.m_HasPrev = true;
            if (c.m_SweptBox) s_SweptAtPass.Add(c);
        }
        if (time) Lap(StepPhase.Contacts, ref t);
        Deliver();
        if (time) { Lap(StepPhase.Deliver, ref t); s_TimedSteps++; }
    }

    /// <summary>The step's timed phases in order, each a place in <see cref="s_StepTicks"/>.</summary>
    internal enum StepPhase
    {
        Sync, Integrate, Pairs, PushOut,
        Writes,     // the step's moves written to the transforms
        Regather,   // the pairs again after a far push
        Contacts,   // contact tests and records, and each collider's pace
        Deliver,
        Tests,      // the contact tests alone, within Contacts
    }

    /// <summary>A setting the benches turn on: the step's phases are timed into <see cref="s_StepTicks"/>.</summary>
    internal static bool MeasureSteps { get; set; }
    // Kept while the steps are measured (the benches read and clear them): ticks by phase, the steps timed, those
    // with a far push, those of them that gathered every pair again, pairs tested, and steps marked for a full sync.
    internal static readonly long[] s_StepTicks = new long[(int)StepPhase.Tests + 1];
    internal static long s_TimedSteps, s_FarSteps, s_FullRegathers, s_TestedPairs, s_DirtySteps;

    static void Lap(StepPhase phase, ref long t)
    {
        long now = Stopwatch.GetTimestamp();
        s_StepTicks[(int)phase] += now - t;
        t = now;
    }

    static void Integrate(float dt)
    {
        var g = Gravity;
        for (int i = 0; i < s_Bodies.Count; i++)
        {
            // A step that syncs only what moved reaches the bodies cold: ask for them and their objects ahead.
            if (i + 8 < s_Bodies.Count) CacheHint.Object(s_Bodies[i + 8], 128);
            if (i + 4 < s_Bodies.Count) CacheHint.Object(s_Bodies[i + 4].m_Object);
            var b = s_Bodies[i];
            b.m_InverseMass = b.InverseMass;   // for the push-out's pairs, read once a body rather than twice a pair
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

    static readonly List<Rigidbody> s_Moving = new();

    /// <summary>
    /// Moves a body's colliders now and keeps the move for its transform, which is written once after the
    /// push-out: a role resting on the ground sinks by its fall and is pushed back up in the same step, and a
    /// transform write walks the role's whole rig.
    /// </summary>
    static void MoveBody(Rigidbody b, Vector3 delta)
    {
        Pend(b, delta);
        var cs = b.m_Colliders;
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            if (!c.m_InTree) continue;
            c.Translate(delta);
            UpdateTree(c);
        }
    }

    static void Pend(Rigidbody b, Vector3 delta)
    {
        if (b.m_Moving) { b.m_Pending += delta; return; }
        b.m_Moving = true;
        b.m_Pending = delta;
        s_Moving.Add(b);
    }

    /// <summary>The step's moves written to the transforms, in the order the bodies first moved, and the colliders read back from them.</summary>
    static void WriteMoves(bool keep = false)
    {
        for (int i = 0; i < s_Moving.Count; i++)
        {
            var b = s_Moving[i];
            b.m_Moving = false;
            var d = b.m_Pending;
            b.m_Pending = Vector3.Zero;
            if (b.IsDestroyed) continue;
            // Moves that cancel out leave the transform alone. The colliders are read from it again all the same:
            // a move too small to change the transform's float must not leave them where the step moved them.
            if (d != Vector3.Zero) b.transform.position += d;
            var cs = b.m_Colliders;
            for (int k = 0; k < cs.Count; k++)
            {
                var c = cs[k];
                if (!c.m_InTree) continue;
                c.RefreshPose(true);
                UpdateTree(c);
                if (keep) s_Written.Add(c);
            }
        }
        s_Moving.Clear();
    }
}
