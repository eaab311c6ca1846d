using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ashveil.Engine.Physics;

// Contacts and events: after the push-out, pairs that overlap (triggers, also along their path) or touch within
// the skin (solids) become contacts; contact records carry them from step to step, and the hooks hear exits, then
// enters, then stays.
internal static partial class PhysicsWorld
{
    struct Ended
    {
        public Collider A, B;
        public bool Trigger;
    }

    static readonly List<Ended> s_Exits = new();
    static readonly Collision s_ExitA = new(), s_ExitB = new();

    static void ResetContacts()
    {
        s_Exits.Clear();
        ResetRecords();
    }

    static void FindContacts()
    {
        long stamp = s_StepCount;
        // The pairs are tested first, each writing only its own results; contacts are recorded after, in pair order.
        int n = s_StepPairs.Count;
        if (s_Touch.Length < n)
        {
            int size = Math.Max(n, s_Touch.Length * 2);
            s_Touch = new byte[size];
            s_TouchPoint = new Vector3[size];
            s_TouchNormal = new Vector3[size];
            s_TouchSep = new float[size];
        }
        long t0 = MeasureSteps ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        TestPairs(n);
        if (MeasureSteps) { s_StepTicks[(int)StepPhase.Tests] += System.Diagnostics.Stopwatch.GetTimestamp() - t0; s_TestedPairs += n; }
        RecordContacts(stamp, n);
    }

    const byte NoTouch = 0, TriggerTouched = 1, SolidTouched = 2;
    static byte[] s_Touch = new byte[256];
    static Vector3[] s_TouchPoint = new Vector3[256], s_TouchNormal = new Vector3[256];
    static float[] s_TouchSep = new float[256];

    static void TestPairs(int n)
    {
        for (int i = 0; i < n; i++)
        {
            var pair = s_StepPairs[i];
            var lo = pair.Lo;
            var hi = pair.Hi;
            byte touch = NoTouch;
            if (lo.isTrigger || hi.isTrigger)
            {
                // Boxes first: most bullet pairs end there, before any overlap or sweep.
                if (!Apart(Grow(NeededBox(lo), Skin), NeededBox(hi)) && TriggerTouch(lo, hi)) touch = TriggerTouched;
            }
            else if ((lo.m_OnDynamic || hi.m_OnDynamic) && !Apart(Grow(lo.m_Box, Skin), hi.m_Box)
                     && SolidTouch(lo, hi, out s_TouchPoint[i], out s_TouchNormal[i], out s_TouchSep[i]))
                touch = SolidTouched;
            s_Touch[i] = touch;
        }
    }

    static Vector3 StepMotion(Collider c)
    {
        if (!c.m_HasPrev || !Sweeps(c)) return Vector3.Zero;
        var d = c.m_Position - c.m_PrevPosition;
        return d.LengthSquared() <= MaxSweep * MaxSweep ? d : Vector3.Zero;
    }

    /// <summary>Overlap now, or at any moment of the straight path each side took since the last pass.</summary>
    static bool TriggerTouch(Collider a, Collider b)
    {
        var da = StepMotion(a);
        var db = StepMotion(b);
        bool touched = ShapeContacts.SphereTouch(a, da - db, b, out bool sphere);
        if (!sphere) touched = ShapeContacts.SphereTouch(b, db - da, a, out sphere);
        if (sphere) return touched;
        return GeneralTriggerTouch(a, da, b, db);
    }

    // Apart from the sphere tests above so those stay small enough to be inlined where they are used.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static bool GeneralTriggerTouch(Collider a, Vector3 da, Collider b, Vector3 db)
    {
        bool closed = ShapeContacts.Test(a, b, out _, out float separation, out _);
        if (closed && separation <= 0f) return true;
        JQuaternion qa = a.m_Orientation, qb = b.m_Orientation;
        JVector pa = a.m_Position, pb = b.m_Position;
        var sa = a.Shape;
        var sb = b.Shape;
        if (!closed && NarrowPhase.Overlap(sa, sb, qa, qb, pa, pb)) return true;
        if ((da - db).LengthSquared() < 1e-10f) return false;
        bool met = ShapeContacts.SweptTouch(a, da, b, db, out bool handled);
        if (handled) return met;
        JVector pa0 = a.m_Position - da, pb0 = b.m_Position - db;
        JVector va = da, vb = db;
        // A pair that already overlapped where the step began and does not now has come apart.
        return NarrowPhase.Sweep(sa, sb, qa, qb, pa0, pb0, va, vb, out _, out _, out _, out float toi)
               && toi > 1e-5f && toi <= 1f;
    }

    /// <summary>A shape grown by a margin on every side (the shape swept by a small sphere).</summary>
    readonly struct Inflated : ISupportMappable
    {
        readonly RigidBodyShape m_Shape;
        readonly float m_By;

        public Inflated(RigidBodyShape shape, float by) { m_Shape = shape; m_By = by; }

        public void SupportMap(in JVector direction, out JVector result)
        {
            m_Shape.SupportMap(direction, out result);
            float l = direction.Length();
            if (l > 1e-12f) result += direction * (m_By / l);
        }

        public void GetCenter(out JVector point) => m_Shape.GetCenter(out point);
    }

    /// <summary>Touching or overlapping within <see cref="Skin"/>; the normal points from <paramref name="hi"/> toward <paramref name="lo"/>.</summary>
    static bool SolidTouch(Collider lo, Collider hi, out Vector3 point, out Vector3 normal, out float separation)
    {
        if (ShapeContacts.Test(lo, hi, out normal, out separation, out point)) return separation <= Skin;
        return GeneralSolidTouch(lo, hi, out point, out normal, out separation);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static bool GeneralSolidTouch(Collider lo, Collider hi, out Vector3 point, out Vector3 normal, out float separation)
    {
        JQuaternion ql = lo.m_Orientation, qh = hi.m_Orientation;
        JVector pl = lo.m_Position, ph = hi.m_Position;
        var sh = hi.Shape;
        var grown = new Inflated(lo.Shape, Skin);
        if (NarrowPhase.MprEpa(sh, grown, qh, ql, ph, pl, out var onHi, out var onLo, out var n, out float depth, EpaThreshold))
        {
            normal = n;
            // The grown shape reaches Skin further along -normal than the real one.
            point = ((Vector3)onHi + (Vector3)onLo + normal * Skin) * 0.5f;
            separation = Skin - depth;
            return true;
        }
        point = normal = default;
        separation = 0;
        return false;
    }

    enum Phase { Enter, Stay, Exit }

    // One bit per hook: trigger enter, stay, exit, then collision enter, stay, exit.
    const byte TriggerBits = 0x7, CollisionBits = 0x38;
    static byte TriggerBit(Phase phase) => (byte)(1 << (int)phase);
    static byte CollisionBit(Phase phase) => (byte)(8 << (int)phase);
    static readonly Dictionary<Type, byte> s_HookKinds = new();
    static readonly Type[] s_TriggerArgs = { typeof(Collider) }, s_CollisionArgs = { typeof(Collision) };

    /// <summary>
    /// Which contact hooks the collider's object and its body's object have scripts for, read once a step:
    /// most colliders in a crowd have none, and their contacts then cost no dispatch at all.
    /// </summary>
    static byte Hears(Collider c)
    {
        if (c.m_HearsStep == s_StepCount) return c.m_Hears;
        byte kinds = 0;
        Rigidbody? body = null;
        GameObject? go = null, bodyGo = null;
        if (!c.IsDestroyed && c.HasObject)
        {
            go = c.gameObject;
            kinds = KindsOn(go);
            body = BodyOf(c);
            if (body is not null && !ReferenceEquals(body.gameObject, go))
            {
                bodyGo = body.gameObject;
                kinds |= KindsOn(bodyGo);
            }
        }
        c.m_HearsStep = s_StepCount;
        c.m_Hears = kinds;
        c.m_HearBody = body;
        c.m_HearObject = go;
        c.m_HearBodyObject = bodyGo;
        return kinds;
    }

    /// <summary>The collider's rigid body as read for this step's contacts, or none once either is gone.</summary>
    static Rigidbody? StepBody(Collider c)
    {
        Hears(c);
        return c.IsDestroyed || c.m_HearBody is not { IsDestroyed: false } b ? null : b;
    }

    internal static void PrepareHearers(GameObject go)
    {
        if (go.m_ContactVersion != go.m_ComponentsVersion) ReadHearers(go);
    }

    static byte KindsOn(GameObject go)
    {
        if (go.m_ContactVersion != go.m_ComponentsVersion) ReadHearers(go);
        return go.m_ContactKinds;
    }

    /// <summary>Finds the object's behaviours with contact hooks again: its components changed since the last look.</summary>
    static void ReadHearers(GameObject go)
    {
        byte kinds = 0;
        int n = 0;
        var comps = go.m_Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && KindsOf(b) != 0) n++;
        var hearers = n == 0 ? Array.Empty<Behaviour>() : new Behaviour[n];
        var at = n == 0 ? Array.Empty<int>() : new int[n];
        n = 0;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b) continue;
            byte k = KindsOf(b);
            if (k == 0) continue;
            kinds |= k;
            hearers[n] = b;
            at[n++] = i;
        }
        go.m_ContactHearers = hearers;
        go.m_ContactHearerAt = at;
        go.m_ContactKinds = kinds;
        go.m_ContactVersion = go.m_ComponentsVersion;
    }

    static byte KindsOf(Behaviour b)
    {
        if (b.m_ContactHooks < 0) b.m_ContactHooks = KindsOf(b.GetType());
        return (byte)b.m_ContactHooks;
    }

    /// <summary>
    /// Heard when a behaviour is added to an object (built, loaded or copied): its type's hooks are read then,
    /// by reflection the first time for a type, so no contact in a fight pays that.
    /// </summary>
    internal static void ReadContactHooks(Behaviour b)
    {
        if ((KindsOf(b) & (TriggerBit(Phase.Stay) | CollisionBit(Phase.Stay))) == 0 || b.m_StayCounted) return;
        b.m_StayCounted = true;
        Interlocked.Increment(ref s_StayHearersMade);
    }

    /// <summary>Heard when a behaviour is destroyed (on its own or with its object): one that heard stays is counted out.</summary>
    internal static void ForgetContactHooks(Behaviour b)
    {
        if (!b.m_StayCounted) return;
        b.m_StayCounted = false;
        Interlocked.Decrement(ref s_StayHearersMade);
    }

    /// <summary>
    /// Behaviours with a stay hook added to an object and not destroyed since. While there are none, no object can
    /// hear a stay, and a step's stays need no delivery at all: a fight after a camp's stands or an NPC's zone
    /// were taken down leaves its crowd's stays alone again.
    /// </summary>
    internal static int s_StayHearersMade;

    static byte KindsOf(Type t)
    {
        // Documents may be built off the main thread.
        lock (s_HookKinds) return KindsOfLocked(t);
    }

    static byte KindsOfLocked(Type t)
    {
        if (s_HookKinds.TryGetValue(t, out byte kinds)) return kinds;
        if (Overrides(t, nameof(Behaviour.OnTriggerEnter), s_TriggerArgs)) kinds |= TriggerBit(Phase.Enter);
        if (Overrides(t, nameof(Behaviour.OnTriggerStay), s_TriggerArgs)) kinds |= TriggerBit(Phase.Stay);
        if (Overrides(t, nameof(Behaviour.OnTriggerExit), s_TriggerArgs)) kinds |= TriggerBit(Phase.Exit);
        if (Overrides(t, nameof(Behaviour.OnCollisionEnter), s_CollisionArgs)) kinds |= CollisionBit(Phase.Enter);
        if (Overrides(t, nameof(Behaviour.OnCollisionStay), s_CollisionArgs)) kinds |= CollisionBit(Phase.Stay);
        if (Overrides(t, nameof(Behaviour.OnCollisionExit), s_CollisionArgs)) kinds |= CollisionBit(Phase.Exit);
        s_HookKinds[t] = kinds;
        return kinds;
    }

    static bool Overrides(Type t, string name, Type[] args)
    {
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        var m = t.GetMethod(name, flags, null, args, null);
        // Unknown means listening: a missed hook is worse than an empty call.
        return m is null || m.DeclaringType != typeof(Behaviour);
    }

    static void Deliver()
    {
        // Exits first, so that a contact that ended and began again in one pass reads exit, then enter.
        for (int i = 0; i < s_Exits.Count; i++)
        {
            var e = s_Exits[i];
            if (e.Trigger)
            {
                if ((Hears(e.A) & TriggerBit(Phase.Exit)) != 0) SendTrigger(e.A, e.B, Phase.Exit);
                if ((Hears(e.B) & TriggerBit(Phase.Exit)) != 0) SendTrigger(e.B, e.A, Phase.Exit);
            }
            else
            {
                if ((Hears(e.A) & CollisionBit(Phase.Exit)) != 0)
                {
                    Fill(s_ExitA, e.A, e.B, default, default, 0f, false);
                    SendCollision(e.A, s_ExitA, Phase.Exit);
                }
                if ((Hears(e.B) & CollisionBit(Phase.Exit)) != 0)
                {
                    Fill(s_ExitB, e.B, e.A, default, default, 0f, false);
                    SendCollision(e.B, s_ExitB, Phase.Exit);
                }
            }
        }
        s_Exits.Clear();
        DeliverRecords();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Hint(object? o) => CacheHint.Object(o, 128);

    static void Fill(Collision col, Collider self, Collider other, Vector3 point, Vector3 normal, float sep, bool withPoint)
    {
        col.collider = other;
        var vs = StepBody(self)?.velocity ?? Vector3.Zero;
        var vo = StepBody(other)?.velocity ?? Vector3.Zero;
        col.relativeVelocity = vo - vs;
        col.SetPoint(new ContactPoint { point = point, normal = normal, separation = sep, thisCollider = self, otherCollider = other }, withPoint);
    }

    static void SendTrigger(Collider self, Collider other, Phase phase) => SendTo(self, other, null, phase);

    static void SendCollision(Collider self, Collision col, Phase phase) => SendTo(self, col.collider, col, phase);

    /// <summary>The hooks of the collider's object and, if it is another, of its rigid body's object.</summary>
    static void SendTo(Collider self, Collider other, Collision? col, Phase phase)
    {
        if (self.IsDestroyed) return;
        Hears(self);
        if (self.m_HearObject is { } go) HooksTo(go, other, col, phase);
        // Its body's object, as read for this step's contacts, unless the body has gone since.
        if (self.m_HearBodyObject is { } bodyGo && self.m_HearBody is { IsDestroyed: false }) HooksTo(bodyGo, other, col, phase);
    }

    // Disabled behaviours hear contacts too, so a script can wake itself on one. No collision record means a trigger.
    static void HooksTo(GameObject go, Collider other, Collision? col, Phase phase)
    {
        if (go.IsDestroyed || !go.activeInHierarchy) return;
        byte bit = col is null ? TriggerBit(phase) : CollisionBit(phase);
        if ((KindsOn(go) & bit) == 0) return;
        var hearers = go.m_ContactHearers;
        var at = go.m_ContactHearerAt;
        int version = go.m_ComponentsVersion;
        for (int h = 0; h < hearers.Length; h++)
        {
            var b = hearers[h];
            if (b.IsDestroyed || (KindsOf(b) & bit) == 0) continue;
            Call(b, other, col, phase);
            if (go.IsDestroyed || !go.activeInHierarchy) return;
            // A hook added or removed components: the rest of the list is read as it is now.
            if (go.m_ComponentsVersion != version) { HooksFrom(go, at[h] + 1, other, col, phase, bit); return; }
        }
    }

    static void HooksFrom(GameObject go, int from, Collider other, Collision? col, Phase phase, byte bit)
    {
        var comps = go.m_Components;
        for (int i = from; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.IsDestroyed) continue;
            // Behaviours without this hook of their own would only run the empty one.
            if ((KindsOf(b) & bit) == 0) continue;
            Call(b, other, col, phase);
            if (go.IsDestroyed || !go.activeInHierarchy) return;
        }
    }

    static void Call(Behaviour b, Collider other, Collision? col, Phase phase)
    {
        try
        {
            if (col is null)
            {
                if (phase == Phase.Enter) b.OnTriggerEnter(other);
                else if (phase == Phase.Stay) b.OnTriggerStay(other);
                else b.OnTriggerExit(other);
            }
            else if (phase == Phase.Enter) b.OnCollisionEnter(col);
            else if (phase == Phase.Stay) b.OnCollisionStay(col);
            else b.OnCollisionExit(col);
        }
        catch (Exception e) { Log.Error("{0}.On{1}{2} on '{3}' threw: {4}", b.GetType().Name, col is null ? "Trigger" : "Collision", phase, b.name, e); }
    }
}
