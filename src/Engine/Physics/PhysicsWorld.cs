using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ashveil.Engine.Physics;

/// <summary>
/// The one physics world. Each fixed step, after every FixedUpdate: pick up new, moved and switched colliders,
/// move rigid bodies by velocity and gravity, push bodies out of what they overlap, find contacts, then call
/// the contact hooks. Jitter2 gives the shapes, the broad-phase tree and the narrow-phase tests; integration
/// and push-out are ours, so a step depends only on the scene and the order things were made in.
/// </summary>
internal static class PhysicsWorld
{
    /// <summary>Solid pairs this close still count as touching, so a body resting on the ground keeps its contact.</summary>
    internal const float Skin = 0.01f;
    /// <summary>Slack around a tree box so slow movers are not re-inserted every step.</summary>
    const float TreeMargin = 0.1f;
    /// <summary>A jump longer than this between two steps is a teleport, not a flight: it is not swept.</summary>
    const float MaxSweep = 50f;
    const float PushSlop = 1e-4f;
    const int PushIterations = 4;
    const float EpaThreshold = 0.01f;
    const float FarAway = 1e6f;

    static readonly List<Collider> s_PendingColliders = new();
    static readonly List<Rigidbody> s_PendingBodies = new();
    static readonly List<Collider> s_Colliders = new();   // registered, in id order
    static readonly List<Rigidbody> s_Bodies = new();     // registered, in id order
    static DynamicTree s_Tree = NewTree();
    static int s_NextColliderId, s_NextBodyId;
    static int s_BodyVersion;
    static bool s_Dirty = true;
    static int s_SyncFrame = -1;
    static long s_SyncStep = -1;
    static long s_StepCount;

    static uint[] s_Matrix = Layers.BuildMatrix();
    static readonly HashSet<long> s_Ignored = new();
    static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);
    internal static Vector3 s_Gravity = DefaultGravity;
    internal static bool s_QueriesHitTriggers = true;

    static PhysicsWorld()
    {
        EngineLoop.AddFixedSystem(100, "Physics", Step);
        EngineLoop.Resetting += Reset;
    }

    // We find pairs ourselves; the tree need not keep its own list of overlapping pairs.
    static DynamicTree NewTree() => new(static (_, _) => false);

    static void Reset()
    {
        s_PendingColliders.Clear();
        s_PendingBodies.Clear();
        s_Colliders.Clear();
        s_Bodies.Clear();
        s_Tree = NewTree();
        s_NextColliderId = s_NextBodyId = 0;
        s_BodyVersion++;
        s_Dirty = true;
        s_Matrix = Layers.BuildMatrix();
        s_Ignored.Clear();
        s_Gravity = DefaultGravity;
        s_QueriesHitTriggers = true;
        s_Contacts.Clear();
        s_ContactList.Clear();
        s_Exits.Clear();
        s_Enters.Clear();
        s_Stays.Clear();
    }

    // ---- registration ----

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

    static bool IsDynamic(Rigidbody? b) => b is not null && !b.isKinematic && b.IsLive;

    /// <summary>Triggers and colliders without a moving body are translated by code; they are tested along their path.</summary>
    static bool Sweeps(Collider c) => c.isTrigger || !IsDynamic(BodyOf(c));

    /// <summary>Colliders that look for their own contacts: triggers, and solids on a moving body.</summary>
    static bool Seeks(Collider c) => c.isTrigger || IsDynamic(BodyOf(c));

    /// <summary>Queries run against the poses of this frame: sync at most once per frame or step unless something was switched.</summary>
    internal static void EnsureSynced()
    {
        if (s_Dirty || s_SyncFrame != Time.frameCount || s_SyncStep != s_StepCount) Sync();
    }

    internal static void Sync()
    {
        s_Dirty = false;
        s_SyncFrame = Time.frameCount;
        s_SyncStep = s_StepCount;

        if (s_PendingColliders.Count > 0)
        {
            foreach (var c in s_PendingColliders)
            {
                if (c.IsDestroyed || c.m_Id >= 0 || !c.HasObject) continue;
                c.m_Id = s_NextColliderId++;
                s_Colliders.Add(c);
            }
            s_PendingColliders.Clear();
        }
        if (s_PendingBodies.Count > 0)
        {
            foreach (var b in s_PendingBodies)
            {
                if (b.IsDestroyed || b.m_Id >= 0 || !Attached(b)) continue;
                b.m_Id = s_NextBodyId++;
                s_Bodies.Add(b);
            }
            s_PendingBodies.Clear();
        }

        int w = 0;
        for (int r = 0; r < s_Bodies.Count; r++)
        {
            var b = s_Bodies[r];
            if (b.IsDestroyed) continue;
            b.m_Colliders.Clear();
            s_Bodies[w++] = b;
        }
        if (w < s_Bodies.Count) s_Bodies.RemoveRange(w, s_Bodies.Count - w);

        w = 0;
        for (int r = 0; r < s_Colliders.Count; r++)
        {
            var c = s_Colliders[r];
            if (c.IsDestroyed)
            {
                if (c.m_InTree) RemoveFromTree(c);
                continue;
            }
            s_Colliders[w++] = c;
            if (!c.IsLive)
            {
                if (c.m_InTree) RemoveFromTree(c);
                continue;
            }
            bool moved = c.RefreshPose(false);
            if (!Finite(c.m_Box))
            {
                // A transform that went to NaN or infinity must not poison the tree; the collider sits out until it is sane.
                if (!c.m_BadPose) Log.Warning("Collider on '{0}' has a position or size that is not a number; it takes no part in physics.", c.name);
                c.m_BadPose = true;
                if (c.m_InTree) RemoveFromTree(c);
                continue;
            }
            c.m_BadPose = false;
            if (!c.m_InTree)
            {
                c.m_HasPrev = false;
                AddToTree(c);
            }
            else if (moved) UpdateTree(c);
            var body = BodyOf(c);
            if (body is not null && body.IsLive) body.m_Colliders.Add(c);
        }
        if (w < s_Colliders.Count) s_Colliders.RemoveRange(w, s_Colliders.Count - w);
    }

    // ---- broad phase ----

    static bool Finite(in JBoundingBox b) =>
        float.IsFinite(b.Min.X) && float.IsFinite(b.Min.Y) && float.IsFinite(b.Min.Z) &&
        float.IsFinite(b.Max.X) && float.IsFinite(b.Max.Y) && float.IsFinite(b.Max.Z);

    static JBoundingBox NeededBox(Collider c)
    {
        var box = c.m_Box;
        if (c.m_HasPrev && Sweeps(c))
        {
            var d = c.m_PrevPosition - c.m_Position;
            float l2 = d.LengthSquared();
            if (l2 > 0 && l2 <= MaxSweep * MaxSweep)
            {
                JVector jd = d;
                var moved = new JBoundingBox(box.Min + jd, box.Max + jd);
                box = JBoundingBox.CreateMerged(box, moved);
            }
        }
        return box;
    }

    static JBoundingBox Grow(in JBoundingBox b, float by)
    {
        var e = new JVector(by, by, by);
        return new JBoundingBox(b.Min - e, b.Max + e);
    }

    static void AddToTree(Collider c)
    {
        c.m_Proxy.WorldBoundingBox = Grow(NeededBox(c), TreeMargin);
        s_Tree.AddProxy(c.m_Proxy, false);
        c.m_InTree = true;
    }

    static void RemoveFromTree(Collider c)
    {
        s_Tree.RemoveProxy(c.m_Proxy);
        c.m_InTree = false;
    }

    static void UpdateTree(Collider c)
    {
        var need = NeededBox(c);
        if (!Finite(need))
        {
            if (!c.m_BadPose) Log.Warning("Collider on '{0}' has a position or size that is not a number; it takes no part in physics.", c.name);
            c.m_BadPose = true;
            RemoveFromTree(c);
            return;
        }
        var have = c.m_Proxy.WorldBoundingBox;
        if (JBoundingBox.Contains(have, need)) return;
        c.m_Proxy.WorldBoundingBox = Grow(need, TreeMargin);
        s_Tree.Update(c.m_Proxy);
    }

    static int[] s_Stack = new int[128];

    static void Push(ref int sp, int node)
    {
        if (sp == s_Stack.Length) Array.Resize(ref s_Stack, sp * 2);
        s_Stack[sp++] = node;
    }

    /// <summary>Colliders whose tree boxes meet the box, in id order.</summary>
    static void Candidates(in JBoundingBox box, List<Collider> into)
    {
        into.Clear();
        int root = s_Tree.Root;
        if (root < 0) return;
        var nodes = s_Tree.Nodes;
        int sp = 0;
        Push(ref sp, root);
        while (sp > 0)
        {
            ref readonly var node = ref nodes[s_Stack[--sp]];
            if (node.ExpandedBox.Disjoint(box)) continue;
            if (node.IsLeaf)
            {
                var p = (ColliderProxy)node.Proxy!;
                if (!JBoundingBox.Disjoint(p.WorldBoundingBox, box)) into.Add(p.Collider);
                continue;
            }
            Push(ref sp, node.Left);
            Push(ref sp, node.Right);
        }
        for (int i = 1; i < into.Count; i++)
        {
            var x = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].m_Id > x.m_Id) { into[j + 1] = into[j]; j--; }
            into[j + 1] = x;
        }
    }

    // ---- layers and ignored pairs ----

    internal static bool LayersTouch(int a, int b) => (s_Matrix[a & 31] & (1u << (b & 31))) != 0;

    internal static void SetLayersTouch(int a, int b, bool touch)
    {
        if (touch) { s_Matrix[a] |= 1u << b; s_Matrix[b] |= 1u << a; }
        else { s_Matrix[a] &= ~(1u << b); s_Matrix[b] &= ~(1u << a); }
        s_Dirty = true;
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

    // ---- the step ----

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

    static readonly List<Collider> s_Scratch = new();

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
                    Candidates(a.m_Box, s_Scratch);
                    for (int j = 0; j < s_Scratch.Count; j++)
                    {
                        var b = s_Scratch[j];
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

    // ---- contacts ----

    sealed class Contact
    {
        public Collider A = null!, B = null!;   // A has the lower id
        public long Key;
        public int GenA, GenB;
        public bool Trigger;
        public bool Fresh;
        public long Stamp;
        public Vector3 Point, Normal;           // normal from B toward A
        public float Separation;
        public readonly Collision ForA = new(), ForB = new();
    }

    struct Ended
    {
        public Collider A, B;
        public bool Trigger;
    }

    static readonly Dictionary<long, Contact> s_Contacts = new();
    static readonly List<Contact> s_ContactList = new();
    static readonly Stack<Contact> s_ContactPool = new();
    static readonly List<Ended> s_Exits = new();
    static readonly List<Contact> s_Enters = new();
    static readonly List<Contact> s_Stays = new();
    static readonly List<Contact> s_Released = new();
    static readonly Collision s_ExitA = new(), s_ExitB = new();

    static void FindContacts()
    {
        long stamp = s_StepCount;
        for (int i = 0; i < s_Colliders.Count; i++)
        {
            var a = s_Colliders[i];
            if (!a.m_InTree || !a.IsLive || !Seeks(a)) continue;
            Candidates(Grow(a.m_Proxy.WorldBoundingBox, Skin), s_Scratch);
            var bodyA = BodyOf(a);
            for (int j = 0; j < s_Scratch.Count; j++)
            {
                var b = s_Scratch[j];
                if (ReferenceEquals(a, b) || !b.m_InTree || !b.IsLive) continue;
                if (!MayTouch(a, b)) continue;
                if (b.m_Id < a.m_Id && Seeks(b)) continue;   // that one already looked at this pair
                var bodyB = BodyOf(b);
                if (bodyA is not null && ReferenceEquals(bodyA, bodyB)) continue;
                bool trigger = a.isTrigger || b.isTrigger;
                if (!trigger && (!IsDynamic(bodyA) && !IsDynamic(bodyB) || JBoundingBox.Disjoint(Grow(a.m_Box, Skin), b.m_Box))) continue;
                var lo = a.m_Id < b.m_Id ? a : b;
                var hi = ReferenceEquals(lo, a) ? b : a;
                if (trigger)
                {
                    if (TriggerTouch(lo, hi)) Record(lo, hi, true, stamp, default, default, 0f);
                }
                else if (SolidTouch(lo, hi, out var point, out var normal, out float sep))
                    Record(lo, hi, false, stamp, point, normal, sep);
            }
        }

        int w = 0;
        for (int r = 0; r < s_ContactList.Count; r++)
        {
            var c = s_ContactList[r];
            if (c.Stamp != stamp)
            {
                s_Exits.Add(new Ended { A = c.A, B = c.B, Trigger = c.Trigger });
                s_Contacts.Remove(c.Key);
                s_Released.Add(c);
                continue;
            }
            s_ContactList[w++] = c;
            if (c.Fresh) s_Enters.Add(c); else s_Stays.Add(c);
        }
        if (w < s_ContactList.Count) s_ContactList.RemoveRange(w, s_ContactList.Count - w);
    }

    static void Record(Collider lo, Collider hi, bool trigger, long stamp, Vector3 point, Vector3 normal, float sep)
    {
        long key = ((long)lo.m_Id << 32) | (uint)hi.m_Id;
        if (s_Contacts.TryGetValue(key, out var c))
        {
            if (c.GenA != lo.m_Generation || c.GenB != hi.m_Generation || c.Trigger != trigger)
            {
                // Switched off and on, or turned between trigger and solid, since the last pass: a new contact.
                s_Exits.Add(new Ended { A = c.A, B = c.B, Trigger = c.Trigger });
                c.GenA = lo.m_Generation;
                c.GenB = hi.m_Generation;
                c.Trigger = trigger;
                c.Fresh = true;
            }
            else c.Fresh = false;
        }
        else
        {
            c = s_ContactPool.Count > 0 ? s_ContactPool.Pop() : new Contact();
            c.A = lo; c.B = hi; c.Key = key;
            c.GenA = lo.m_Generation; c.GenB = hi.m_Generation;
            c.Trigger = trigger;
            c.Fresh = true;
            s_Contacts.Add(key, c);
            s_ContactList.Add(c);
        }
        c.Stamp = stamp;
        c.Point = point;
        c.Normal = normal;
        c.Separation = sep;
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
        JQuaternion qa = a.m_Orientation, qb = b.m_Orientation;
        JVector pa = a.m_Position, pb = b.m_Position;
        var sa = a.Shape;
        var sb = b.Shape;
        if (NarrowPhase.Overlap(sa, sb, qa, qb, pa, pb)) return true;
        var da = StepMotion(a);
        var db = StepMotion(b);
        if ((da - db).LengthSquared() < 1e-10f) return false;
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

    // ---- callbacks ----

    enum Phase { Enter, Stay, Exit }

    static void Deliver()
    {
        // Exits first, so that a contact that ended and began again in one pass reads exit, then enter.
        for (int i = 0; i < s_Exits.Count; i++)
        {
            var e = s_Exits[i];
            if (e.Trigger)
            {
                SendTrigger(e.A, e.B, Phase.Exit);
                SendTrigger(e.B, e.A, Phase.Exit);
            }
            else
            {
                Fill(s_ExitA, e.A, e.B, default, default, 0f, false);
                SendCollision(e.A, s_ExitA, Phase.Exit);
                Fill(s_ExitB, e.B, e.A, default, default, 0f, false);
                SendCollision(e.B, s_ExitB, Phase.Exit);
            }
        }
        for (int i = 0; i < s_Enters.Count; i++) Send(s_Enters[i], Phase.Enter);
        for (int i = 0; i < s_Stays.Count; i++) Send(s_Stays[i], Phase.Stay);
        s_Exits.Clear();
        s_Enters.Clear();
        s_Stays.Clear();
        for (int i = 0; i < s_Released.Count; i++)
        {
            var c = s_Released[i];
            c.A = c.B = null!;
            s_ContactPool.Push(c);
        }
        s_Released.Clear();
    }

    static void Send(Contact c, Phase phase)
    {
        if (c.Trigger)
        {
            SendTrigger(c.A, c.B, phase);
            SendTrigger(c.B, c.A, phase);
            return;
        }
        Fill(c.ForA, c.A, c.B, c.Point, c.Normal, c.Separation, true);
        SendCollision(c.A, c.ForA, phase);
        Fill(c.ForB, c.B, c.A, c.Point, -c.Normal, c.Separation, true);
        SendCollision(c.B, c.ForB, phase);
    }

    static void Fill(Collision col, Collider self, Collider other, Vector3 point, Vector3 normal, float sep, bool withPoint)
    {
        col.collider = other;
        col.contacts.Clear();
        var vs = BodyOf(self)?.velocity ?? Vector3.Zero;
        var vo = BodyOf(other)?.velocity ?? Vector3.Zero;
        col.relativeVelocity = vo - vs;
        if (withPoint)
            col.contacts.Add(new ContactPoint { point = point, normal = normal, separation = sep, thisCollider = self, otherCollider = other });
    }

    static void SendTrigger(Collider self, Collider other, Phase phase)
    {
        if (self.IsDestroyed) return;
        var go = self.gameObject;
        TriggerTo(go, other, phase);
        var body = BodyOf(self);
        if (body is not null && !ReferenceEquals(body.gameObject, go)) TriggerTo(body.gameObject, other, phase);
    }

    static void SendCollision(Collider self, Collision col, Phase phase)
    {
        if (self.IsDestroyed) return;
        var go = self.gameObject;
        CollisionTo(go, col, phase);
        var body = BodyOf(self);
        if (body is not null && !ReferenceEquals(body.gameObject, go)) CollisionTo(body.gameObject, col, phase);
    }

    // Disabled behaviours hear contacts too, so a script can wake itself on one.
    static void TriggerTo(GameObject go, Collider other, Phase phase)
    {
        if (go.IsDestroyed || !go.activeInHierarchy) return;
        var comps = go.m_Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.IsDestroyed) continue;
            try
            {
                switch (phase)
                {
                    case Phase.Enter: b.OnTriggerEnter(other); break;
                    case Phase.Stay: b.OnTriggerStay(other); break;
                    default: b.OnTriggerExit(other); break;
                }
            }
            catch (Exception e) { Log.Error("{0}.OnTrigger{1} on '{2}' threw: {3}", b.GetType().Name, phase, b.name, e); }
            if (go.IsDestroyed || !go.activeInHierarchy) return;
        }
    }

    static void CollisionTo(GameObject go, Collision col, Phase phase)
    {
        if (go.IsDestroyed || !go.activeInHierarchy) return;
        var comps = go.m_Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.IsDestroyed) continue;
            try
            {
                switch (phase)
                {
                    case Phase.Enter: b.OnCollisionEnter(col); break;
                    case Phase.Stay: b.OnCollisionStay(col); break;
                    default: b.OnCollisionExit(col); break;
                }
            }
            catch (Exception e) { Log.Error("{0}.OnCollision{1} on '{2}' threw: {3}", b.GetType().Name, phase, b.name, e); }
            if (go.IsDestroyed || !go.activeInHierarchy) return;
        }
    }

    // ---- queries ----

    static bool HitsTriggers(QueryTriggerInteraction q) =>
        q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && s_QueriesHitTriggers);

    static bool Accept(Collider c, int mask, bool triggers) =>
        c.IsLive && (mask & (1 << c.Layer)) != 0 && (triggers || !c.isTrigger);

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
        Push(ref sp, root);
        while (sp > 0)
        {
            ref readonly var node = ref nodes[s_Stack[--sp]];
            if (!node.ExpandedBox.RayIntersect(o, d, out float enter) || enter > best) continue;
            if (!node.IsLeaf)
            {
                Push(ref sp, node.Left);
                Push(ref sp, node.Right);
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
        Push(ref sp, root);
        while (sp > 0)
        {
            ref readonly var node = ref nodes[s_Stack[--sp]];
            if (!node.ExpandedBox.RayIntersect(o, d, out float enter) || enter > maxDistance) continue;
            if (!node.IsLeaf)
            {
                Push(ref sp, node.Left);
                Push(ref sp, node.Right);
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
        Push(ref sp, root);
        while (sp > 0)
        {
            ref readonly var node = ref nodes[s_Stack[--sp]];
            var box = new JBoundingBox(node.ExpandedBox.Min - grow, node.ExpandedBox.Max + grow);
            if (!box.RayIntersect(o, d, out float enter) || enter > best) continue;
            if (!node.IsLeaf)
            {
                Push(ref sp, node.Left);
                Push(ref sp, node.Right);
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

    static void CollectOverlap<T>(T shape, in JQuaternion q, in JVector p, int mask, QueryTriggerInteraction qt) where T : RigidBodyShape
    {
        s_Overlaps.Clear();
        EnsureSynced();
        shape.CalculateBoundingBox(q, p, out var box);
        Candidates(box, s_Scratch);
        bool triggers = HitsTriggers(qt);
        for (int i = 0; i < s_Scratch.Count; i++)
        {
            var c = s_Scratch[i];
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
