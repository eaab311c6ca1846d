using System.Collections;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Ashveil.Engine.Scene;

/// <summary>
/// Position, rotation and scale of a <see cref="GameObject"/> in a parent-child hierarchy.
/// World values are derived from the parent chain and cached until something above changes.
/// </summary>
public partial class Transform : Component, IEnumerable<Transform>
{
    internal List<Transform> m_Children => m_Cold.Children;

    // What reads and writes of the pose touch, in one block and in the order it is read: a read of a fresh pose
    // finds the freshness check right after the world position's row, a walk up the parents the link and the
    // versions after it, the rotation and the local pose follow. Left to the runtime, references come first and
    // values last, and these spread over five cache lines of the object.
    [StructLayout(LayoutKind.Explicit)]
    struct Core
    {
        [FieldOffset(0)] public Matrix4x4 LocalToWorld;
        [FieldOffset(64)] public long FreshAt;
        [FieldOffset(72)] public Transform? Parent;
        [FieldOffset(80)] public long ParentVersion;
        [FieldOffset(88)] public long WorldVersion;
        [FieldOffset(96)] public bool Dirty;
        [FieldOffset(97)] public bool Gone;
        [FieldOffset(98)] public bool PhysicsMoved;
        [FieldOffset(99)] public bool Wide;
        [FieldOffset(100)] public Quaternion WorldRotation;
        [FieldOffset(116)] public int CollidersBelow;
        [FieldOffset(120)] public long ChangedAt;
        [FieldOffset(128)] public Vector3 LocalPosition;
        [FieldOffset(140)] public Quaternion LocalRotation;
        [FieldOffset(156)] public Vector3 LocalScale;
        [FieldOffset(168)] public KeptInverse? WorldToLocal;
        // What a move of an object with colliders on or below it reads next.
        [FieldOffset(176)] public Transform[] PhysicsChildren;
        [FieldOffset(184)] public int PhysicsColliders;
        [FieldOffset(188)] public int PhysicsChildCount;
        [FieldOffset(192)] public Ashveil.Engine.Physics.Collider? PhysicsFirst;
        [FieldOffset(200)] public Transform? PhysicsNextMoved;
        [FieldOffset(208)] public int PhysicsLayer;
    }

    // The rest, after the block. The runtime lays out value-type fields after every other field, in the order they
    // are declared: with no field outside these two (a new one goes into one of them), the block comes first, right
    // after the component's own fields, in the line that holds the destroyed flag a null check reads.
    struct Cold
    {
        public List<Transform> Children;
        public long ClearedAt;
        public int PoseLock;
    }

    Core m_Core = new() { LocalRotation = Quaternion.Identity, LocalScale = Vector3.One, Dirty = true, ChangedAt = ++s_ChangeClock, PhysicsChildren = Array.Empty<Transform>() };
    Cold m_Cold = new() { Children = new() };

    /// <summary>
    /// Asks the processor for every line a pose read or write touches (a hint, nothing else), for a caller that
    /// will read or move this transform a little later.
    /// </summary>
    public void AskForPose() => CacheHint.Block(in m_Core);

    internal ref Transform? m_Parent => ref m_Core.Parent;

    public Transform? parent
    {
        get => m_Core.Parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.m_Core.Parent != null) t = t.m_Core.Parent;
            return t;
        }
    }

    public int childCount => m_Children.Count;

    public Transform GetChild(int index) => m_Children[index];

    public Vector3 localPosition { get => m_Core.LocalPosition; set { m_Core.LocalPosition = value; MarkDirty(); } }
    public Quaternion localRotation { get => m_Core.LocalRotation; set { m_Core.LocalRotation = SafeNormalize(value); MarkDirty(); } }

    // A default (all-zero) quaternion from unset data would turn every pose below it into NaN.
    static Quaternion SafeNormalize(Quaternion q) => q.LengthSquared() > 1e-12f ? Quaternion.Normalize(q) : Quaternion.Identity;
    public Vector3 localScale { get => m_Core.LocalScale; set { m_Core.LocalScale = value; MarkDirty(); } }
    public Vector3 localEulerAngles { get => Rotation.ToEuler(m_Core.LocalRotation); set => localRotation = Rotation.Euler(value); }

    public Vector3 position
    {
        get { Refresh(); return m_Core.LocalToWorld.Translation; }
        set => localPosition = m_Core.Parent == null ? value : m_Core.Parent.InverseTransformPoint(value);
    }

    /// <summary>
    /// <see cref="position"/>, read from the nearest transform at or above this one that sits off its parent's origin:
    /// with no offset between, the point is the same to the bit, and the poses in between are left for whoever reads them.
    /// </summary>
    internal Vector3 PlacedPosition()
    {
        var t = this;
        while (t.m_Core.LocalPosition == Vector3.Zero && t.m_Core.Parent is { } p && !p.m_Core.Gone) t = p;
        return t.position;
    }

    public Quaternion rotation
    {
        get { Refresh(); return m_Core.WorldRotation; }
        set => localRotation = m_Core.Parent == null ? value : Quaternion.Inverse(m_Core.Parent.rotation) * value;
    }

    public Vector3 eulerAngles { get => Rotation.ToEuler(rotation); set => rotation = Rotation.Euler(value); }

    /// <summary>World scale, assuming no skew (what the game's hierarchies have).</summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = m_Core.LocalScale;
            for (var p = m_Core.Parent; p != null; p = p.m_Core.Parent) s *= p.m_Core.LocalScale;
            return s;
        }
    }

    public Vector3 forward { get => Vector3.Transform(Vector3.UnitZ, rotation); set => rotation = Rotation.LookRotation(value); }
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Matrix4x4 localToWorldMatrix { get { Refresh(); return m_Core.LocalToWorld; } }
    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            Refresh();
            var kept = m_Core.WorldToLocal ??= new KeptInverse();
            if (!kept.Has)
            {
                Matrix4x4.Invert(m_Core.LocalToWorld, out kept.Matrix);
                kept.Has = true;
            }
            return kept.Matrix;
        }
    }

    // The inverse of the world matrix, kept until the world matrix is next worked out: children placed by world
    // position under a parent that holds still (bars under a canvas) would otherwise invert the same matrix on
    // every write. Held apart so that only transforms asked for it carry the matrix.
    sealed class KeptInverse { public Matrix4x4 Matrix; public bool Has; }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);

    public void SetPositionAndRotation(Vector3 p, Quaternion r) { position = p; rotation = r; }
    public void SetLocalPositionAndRotation(Vector3 p, Quaternion r) { m_Core.LocalPosition = p; m_Core.LocalRotation = SafeNormalize(r); MarkDirty(); }

    /// <summary>A rotation as a local rotation is stored: unit length, identity for a degenerate one.</summary>
    internal static Quaternion NormalizedRotation(Quaternion q) => SafeNormalize(q);

    /// <summary>
    /// Sets many transforms' local poses in one pass (an animator's bones): the parts flagged, invalidating each
    /// transform once and only if a part differs from what is there, so a pose that holds still costs nothing.
    /// The rotations come normalised; destroyed transforms and empty entries are skipped.
    /// </summary>
    internal static void SetLocalPoses(ReadOnlySpan<Transform> transforms, ReadOnlySpan<LocalPose> poses)
    {
        int n = Math.Min(transforms.Length, poses.Length);
        for (int i = 0; i < n; i++)
        {
            ref readonly var p = ref poses[i];
            int parts = p.Parts;
            if (parts == 0) continue;
            var t = transforms[i];
            if (t.m_Core.Gone) continue;
            bool changed = false;
            if ((parts & 1) != 0 && p.Position != t.m_Core.LocalPosition) { t.m_Core.LocalPosition = p.Position; changed = true; }
            if ((parts & 2) != 0 && p.Rotation != t.m_Core.LocalRotation) { t.m_Core.LocalRotation = p.Rotation; changed = true; }
            if ((parts & 4) != 0 && p.Scale != t.m_Core.LocalScale) { t.m_Core.LocalScale = p.Scale; changed = true; }
            if (changed) t.MarkDirty();
        }
    }

    public void Translate(Vector3 delta, bool worldSpace = false) => position += worldSpace ? delta : TransformDirection(delta);
    public void Rotate(Vector3 euler, bool worldSpace = false)
    {
        var q = Rotation.Euler(euler);
        if (worldSpace) rotation = q * rotation;
        else localRotation = m_Core.LocalRotation * q;
    }
    public void Rotate(Vector3 axis, float degrees, bool worldSpace = false)
    {
        var q = Rotation.AngleAxis(degrees, axis);
        if (worldSpace) rotation = q * rotation;
        else localRotation = m_Core.LocalRotation * q;
    }
    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);
    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        var d = worldPoint - position;
        if (d.LengthSquared() > 1e-12f) rotation = Rotation.LookRotation(d, up);
    }
    public void LookAt(Transform target) => LookAt(target.position);

    /// <summary>Re-parents, keeping the world pose when <paramref name="worldPositionStays"/> is true.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent is not null && newParent.IsDestroyed) { Log.Error("Cannot parent '{0}' under a destroyed object.", name); return; }
        if (newParent == m_Core.Parent) return;
        for (var p = newParent; p != null; p = p.m_Core.Parent)
            if (p == this) { Log.Error("Cannot parent '{0}' under its own child.", name); return; }

        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }

        bool wasActive = gameObject.activeInHierarchy;
        var oldScene = gameObject.scene;
        int below = m_Core.CollidersBelow;
        if (m_Core.Parent != null)
        {
            var old = m_Core.Parent;
            old.m_Children.Remove(this);
            old.ChildrenChanged();
            if (below > 0) old.ListPhysicsChildren();
            AdjustCollidersBelow(old, -below);
        }
        else oldScene?.RemoveRoot(gameObject);

        m_Core.Parent = newParent;
        if (newParent != null)
        {
            newParent.m_Children.Add(this);
            newParent.ChildrenChanged();
            if (below > 0) newParent.ListPhysicsChildren();
            AdjustCollidersBelow(newParent, below);
        }
        else (oldScene ?? SceneManager.GetActiveScene()).AddRoot(gameObject);
        gameObject.SetSceneRecursive(newParent != null ? newParent.gameObject.scene : gameObject.scene ?? SceneManager.GetActiveScene());

        if (worldPositionStays)
        {
            if (newParent == null) { m_Core.LocalPosition = wp; m_Core.LocalRotation = wr; m_Core.LocalScale = ws; }
            else
            {
                var ps = newParent.lossyScale;
                m_Core.LocalRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * wr);
                m_Core.LocalScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
                m_Core.LocalPosition = newParent.InverseTransformPoint(wp);
            }
        }
        MarkDirty();
        if (below > 0) PhysicsWorld.HierarchyChanged();   // the bodies its colliders ride on are read again
        OnParentChanged();
        var go = gameObject;
        bool nowActive = go.activeSelf && !go.IsDestroyed && (newParent == null || newParent.gameObject.activeInHierarchy);
        if (wasActive != nowActive) BehaviourLifecycle.ActiveInHierarchyChanged(go, nowActive);
    }

    static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    protected virtual void OnParentChanged() { }

    public int GetSiblingIndex()
    {
        if (m_Core.Parent != null) return m_Core.Parent.m_Children.IndexOf(this);
        return gameObject.scene?.RootIndexOf(gameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        var list = m_Core.Parent?.m_Children;
        if (list != null)
        {
            list.Remove(this);
            list.Insert(Math.Clamp(index, 0, list.Count), this);
            if (m_Core.CollidersBelow > 0) m_Core.Parent!.ListPhysicsChildren();
        }
        else gameObject.scene?.SetRootIndex(gameObject, index);
        OnSiblingOrderChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    protected virtual void OnSiblingOrderChanged() { }

    /// <summary>Direct child by name, or a descendant by a "a/b/c" path.</summary>
    public Transform? Find(string path) => string.IsNullOrEmpty(path) ? null : FindPath(path.AsSpan());

    internal Transform? FindPath(ReadOnlySpan<char> path)
    {
        var t = this;
        while (true)
        {
            int slash = path.IndexOf('/');
            var segment = slash < 0 ? path : path.Slice(0, slash);
            Transform? next = null;
            var children = t.m_Children;
            for (int i = 0; i < children.Count; i++)
                if (segment.SequenceEqual(children[i].gameObject.name)) { next = children[i]; break; }
            if (next == null) return null;
            t = next;
            if (slash < 0) return t;
            path = path.Slice(slash + 1);
        }
    }

    /// <summary>Depth-first search of all descendants for a name.</summary>
    public Transform? FindDeep(string childName)
    {
        foreach (var c in m_Children)
        {
            if (c.gameObject.name == childName) return c;
            var d = c.FindDeep(childName);
            if (d != null) return d;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.m_Core.Parent) if (t == other) return true;
        return false;
    }

    public void DetachChildren()
    {
        for (int i = m_Children.Count - 1; i >= 0; i--) m_Children[i].SetParent(null, true);
    }

    public List<Transform>.Enumerator GetEnumerator() => m_Children.GetEnumerator();
    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => m_Children.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => m_Children.GetEnumerator();

    // Changes are stamped from one clock: a write stamps the written transform only, and a transform has
    // changed when it or an ancestor was stamped after its flag was last cleared. That keeps a write O(1)
    // instead of stamping every descendant.
    static long s_ChangeClock;
    ref long m_ClearedAt => ref m_Cold.ClearedAt;

    /// <summary>Set when this transform or an ancestor moved since the flag was last cleared (renderers, physics).</summary>
    public bool hasChanged
    {
        get
        {
            for (var t = this; t != null; t = t.m_Core.Parent)
                if (t.m_Core.ChangedAt > m_ClearedAt) return true;
            return false;
        }
        set
        {
            if (value) m_Core.ChangedAt = ++s_ChangeClock;
            else m_ClearedAt = ++s_ChangeClock;
        }
    }

    // Stale poses are found by the reader: a write marks only the written transform, and a read checks up the chain
    // that nothing above was worked out again since its own pose was (each transform keeps the version of the
    // parent's world pose it was made from). A move of a role then touches none of its children, and a bone
    // write none of the bones below; a read pays a check per ancestor, all of them read just before anyway.
    internal void MarkDirty()
    {
        m_Core.ChangedAt = ++s_ChangeClock;
        if (m_Core.CollidersBelow > 0) NotifyPhysics();
        if (m_Core.Dirty) return;
        m_Core.Dirty = true;
        s_Invalidations++;
    }

    /// <summary>How many times a world pose went stale: what moves cost the scene graph.</summary>
    internal static long s_Invalidations;

    void Refresh()
    {
        // Nothing was written since this pose was last found fresh (a drawing pass reading every bone of a rig):
        // it still is, and the chain above need not be checked again.
        long now = s_ChangeClock;
        if (m_Core.FreshAt == now) return;
        var parent = m_Core.Parent;
        // A destroyed parent counts as none, as the object's equality has it; the destroyed flag's copy beside the
        // link is read, so the parent's header line is not needed for the check.
        if (parent is not null && parent.m_Core.Gone) parent = null;
        if (parent is null)
        {
            if (m_Core.Dirty) Recompute(null);
        }
        else
        {
            parent.Refresh();
            if (m_Core.Dirty || m_Core.ParentVersion != parent.m_Core.WorldVersion) Recompute(parent);
        }
        // Stamped last, and so seen last: a thread that finds the stamp finds the pose it stands for.
        Volatile.Write(ref m_Core.FreshAt, now);
    }

    /// <summary>
    /// The lowest transform at or above this one whose parent heads groups (has <see cref="WideParent"/> children or
    /// more; the top of the chain when none does), with that parent. Reading the pose of a transform under a fresh
    /// <paramref name="above"/> writes only into transforms from it up to the group: with the transforms above
    /// groups worked out first, reads in different groups share nothing they write and may run on different threads.
    /// </summary>
    internal Transform PoseGroup(out Transform? above)
    {
        var t = this;
        while (true)
        {
            var p = t.m_Core.Parent;
            if (p is null || p.m_Core.Wide) { above = p; return t; }
            t = p;
        }
    }

    /// <summary>A parent with this many children or more heads groups of poses (a crowd's group, a level's root).</summary>
    internal const int WideParent = 8;

    /// <summary>Keeps whether this transform heads groups beside the link its children's walks up read.</summary>
    internal void ChildrenChanged() => m_Core.Wide = m_Children.Count >= WideParent;

    /// <summary>Works out the world pose now if it is stale (and every stale one above it).</summary>
    internal void FreshenPose() => Refresh();

    /// <summary>Nothing was moved since this pose was last worked out or found fresh (what a thread may read unlocked).</summary>
    internal bool PoseFreshNow => Volatile.Read(ref m_Core.FreshAt) == s_ChangeClock;

    /// <summary>Takes this group's lock for working out poses under it (held for the length of one pose's read).</summary>
    internal void LockPose()
    {
        if (Interlocked.CompareExchange(ref m_Cold.PoseLock, 1, 0) == 0) return;
        var spin = new SpinWait();
        while (Interlocked.CompareExchange(ref m_Cold.PoseLock, 1, 0) != 0) spin.SpinOnce(-1);
    }

    internal void UnlockPose() => Volatile.Write(ref m_Cold.PoseLock, 0);

    /// <summary>Works out the world pose from the local one and the parent's (fresh) world pose.</summary>
    void Recompute(Transform? parent)
    {
        // Scale, then rotation, then translation, written out: the rotation's rows scaled and the position
        // as the last row, the same numbers two full products give.
        var local = Matrix4x4.CreateFromQuaternion(m_Core.LocalRotation);
        var sc = m_Core.LocalScale;
        local.M11 *= sc.X; local.M12 *= sc.X; local.M13 *= sc.X;
        local.M21 *= sc.Y; local.M22 *= sc.Y; local.M23 *= sc.Y;
        local.M31 *= sc.Z; local.M32 *= sc.Z; local.M33 *= sc.Z;
        local.M41 = m_Core.LocalPosition.X; local.M42 = m_Core.LocalPosition.Y; local.M43 = m_Core.LocalPosition.Z;
        if (parent is null)
        {
            m_Core.LocalToWorld = local;
            m_Core.WorldRotation = m_Core.LocalRotation;
        }
        else
        {
            m_Core.LocalToWorld = local * parent.m_Core.LocalToWorld;
            m_Core.WorldRotation = Quaternion.Normalize(parent.m_Core.WorldRotation * m_Core.LocalRotation);
            m_Core.ParentVersion = parent.m_Core.WorldVersion;
        }
        // Its own count, not a clock shared by all: a child only compares it with what it was made from, and
        // poses in different groups may then be worked out on different threads.
        m_Core.WorldVersion++;
        m_Core.Dirty = false;
        if (m_Core.WorldToLocal is not null) m_Core.WorldToLocal.Has = false;
    }

    // A transform is destroyed right after this: its flag is copied where a child's walk up reads it.
    internal override void OnRemovedInternal()
    {
        m_Core.Gone = true;
        base.OnRemovedInternal();
    }

    internal override void CopyFrom(Component source)
    {
        var s = (Transform)source;
        m_Core.LocalPosition = s.m_Core.LocalPosition;
        m_Core.LocalRotation = s.m_Core.LocalRotation;
        m_Core.LocalScale = s.m_Core.LocalScale;
        MarkDirty();
    }
}

/// <summary>A local pose to set on a transform: the parts flagged (1 position, 2 rotation, 4 scale), the rotation normalised.</summary>
internal struct LocalPose
{
    public int Parts;
    public Vector3 Position;
    public Quaternion Rotation;
    public Vector3 Scale;
}
