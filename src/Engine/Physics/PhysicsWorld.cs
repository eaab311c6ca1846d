using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ashveil.Engine.Physics;

// State and registration: the one physics world's colliders and bodies in id order, the layer matrix and
// ignored pairs, and what each collider is (trigger, on a moving body). Each fixed step, after every
// FixedUpdate, it syncs, integrates, pushes bodies apart, finds contacts and calls the contact hooks.
/// <summary>
/// The one physics world. Jitter2 gives the shapes and the general narrow-phase tests; the queries' trees
/// (<see cref="QueryTree"/>), the step's pair grid, the closed-form tests of capsules, spheres and boxes,
/// integration and push-out are ours, so a step depends only on the scene and the order things were made in.
/// </summary>
internal static partial class PhysicsWorld
{
    /// <summary>Solid pairs this close still count as touching, so a body resting on the ground keeps its contact.</summary>
    internal const float Skin = 0.01f;
    /// <summary>Slack around a tree box so slow movers are not re-inserted every step.</summary>
    const float TreeMargin = 0.1f;
    /// <summary>A jump longer than this between two steps is a teleport, not a flight: it is not swept.</summary>
    const float MaxSweep = 50f;
    const float PushSlop = 1e-4f;
    /// <summary>Push-out rounds stop once no overlap left is deeper than this, or after the last round.</summary>
    const float PushTolerance = 0.01f;
    /// <summary>
    /// A setting (the benches try other caps): push-out rounds a step at most. Starting from the last step's
    /// pushes, a pressed crowd is left shallower in six than it was in eight from nothing.
    /// </summary>
    internal static int MaxPushRounds { get; set; } = 6;
    /// <summary>Pairs this far apart at the start of the push-out may still meet during it.</summary>
    const float PushReach = 0.3f;
    const float EpaThreshold = 0.01f;
    const float FarAway = 1e6f;

    static readonly List<Collider> s_PendingColliders = new();
    static readonly List<Rigidbody> s_PendingBodies = new();
    static readonly List<Collider> s_Colliders = new();   // registered, in id order
    static readonly List<Rigidbody> s_Bodies = new();     // registered, in id order
    // One tree per layer: a query walks only the layers in its mask, so bullets and the ground cost a wall ray nothing.
    static readonly QueryTree?[] s_Trees = new QueryTree?[32];
    static int s_NextColliderId, s_NextBodyId;
    static int s_BodyVersion;
    static bool s_Dirty = true;
    static long s_StepCount;

    static uint[] s_Matrix = Layers.BuildMatrix();
    static readonly HashSet<long> s_Ignored = new();
    static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);
    /// <summary>A setting: the acceleration of bodies that use gravity (<see cref="Physics.gravity"/>); reset with the engine.</summary>
    internal static Vector3 Gravity { get; set; } = DefaultGravity;
    /// <summary>A setting: whether queries asked with <see cref="QueryTriggerInteraction.UseGlobal"/> hit triggers (<see cref="Physics.queriesHitTriggers"/>); reset with the engine.</summary>
    internal static bool QueriesHitTriggers { get; set; } = true;

    static PhysicsWorld()
    {
        EngineLoop.AddFixedSystem(100, "Physics", Step);
        EngineLoop.Resetting += Reset;
    }

    static QueryTree TreeOf(int layer) => s_Trees[layer & 31] ??= new QueryTree();

    static void Reset()
    {
        s_PendingColliders.Clear();
        s_PendingBodies.Clear();
        s_Colliders.Clear();
        s_Bodies.Clear();
        Array.Clear(s_Trees);
        s_Stale.Clear();
        s_StaleLayers = 0;
        s_NextColliderId = s_NextBodyId = 0;
        s_BodyVersion++;
        s_Dirty = true;
        s_Matrix = Layers.BuildMatrix();
        s_Ignored.Clear();
        ForgetStill();
        Gravity = DefaultGravity;
        QueriesHitTriggers = true;
        ResetContacts();
        ForgetMoves();
        ForgetOff();
        ForgetOn();
        ForgetOnSinceStep();
        s_SweptAtPass.Clear();
        s_StepSyncNeeded = false;
        foreach (var b in s_Moving) b.m_Moving = false;
        s_HeldBodyCount = s_HeldWallCount = 0;
        s_Moving.Clear();
    }

    internal static void Enqueue(Collider c)
    {
        s_PendingColliders.Add(c);
        s_Dirty = true;
    }

    internal static void Enqueue(Rigidbody b)
    {
        s_PendingBodies.Add(b);
        BodiesChanged();
    }

    internal static void BodiesChanged()
    {
        s_BodyVersion++;
        s_Dirty = true;
    }

    internal static void MarkDirty() => s_Dirty = true;

    /// <summary>The collider's last contact pass forgotten: the next one sees it where it is, as if just added.</summary>
    internal static void ForgetPath(Collider c)
    {
        if (c.IsDestroyed) return;
        c.m_HasPrev = false;
        s_Dirty = true;
    }

    internal static Rigidbody? BodyOf(Collider c)
    {
        if (c.IsDestroyed || !c.HasObject) return null;
        var t = c.transform;
        var parent = t.parent;
        if (c.m_BodyVersion == s_BodyVersion && c.m_BodyParentKnown && ReferenceEquals(c.m_BodyParent, parent))
            return c.m_Body is { IsDestroyed: false } b ? b : null;
        Rigidbody? found = null;
        for (var p = t; p != null; p = p.parent)
        {
            var rb = p.gameObject.GetComponent<Rigidbody>();
            if (rb is not null) { found = rb; break; }
        }
        c.m_Body = found;
        c.m_BodyVersion = s_BodyVersion;
        c.m_BodyParent = parent;
        c.m_BodyParentKnown = true;
        return found;
    }

    /// <summary>A component made with new but never added to an object has no place in the world.</summary>
    static bool Attached(Component c)
    {
        try { _ = c.gameObject; return true; }
        catch (InvalidOperationException) { return false; }
    }

    /// <summary>Triggers and colliders without a moving body are translated by code; they are tested along their path.</summary>
    static bool Sweeps(Collider c) => c.isTrigger || !c.m_OnDynamic;

    /// <summary>Colliders that look for their own contacts: triggers, and solids on a moving body.</summary>
    static bool Seeks(Collider c) => c.isTrigger || c.m_OnDynamic;

    internal static bool LayersTouch(int a, int b) => (s_Matrix[a & 31] & (1u << (b & 31))) != 0;

    internal static void SetLayersTouch(int a, int b, bool touch)
    {
        if (touch) { s_Matrix[a] |= 1u << b; s_Matrix[b] |= 1u << a; }
        else { s_Matrix[a] &= ~(1u << b); s_Matrix[b] &= ~(1u << a); }
        s_Dirty = true;
        s_StillDirty = true;   // the still ones keep the layers they meet
    }

    static long PairKey(Collider a, Collider b)
    {
        int lo = Math.Min(a.m_Id, b.m_Id), hi = Math.Max(a.m_Id, b.m_Id);
        return ((long)lo << 32) | (uint)hi;
    }

    internal static void SetIgnored(Collider a, Collider b, bool ignore)
    {
        Sync();
        if (a.m_Id < 0 || b.m_Id < 0) return;
        if (ignore) s_Ignored.Add(PairKey(a, b));
        else s_Ignored.Remove(PairKey(a, b));
    }

    internal static bool IsIgnored(Collider a, Collider b)
    {
        if (s_Ignored.Count == 0) return false;
        if (a.m_Id < 0 || b.m_Id < 0) Sync();
        return s_Ignored.Contains(PairKey(a, b));
    }

    static bool MayTouch(Collider a, Collider b) => LayersTouch(a.Layer, b.Layer) && !IsIgnored(a, b);

}
