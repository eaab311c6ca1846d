using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ashveil.Engine.Physics;

/// <summary>
/// Base of all colliders. A collider takes part in contacts and queries while it is enabled and its object is
/// active; the transform's position, rotation and scale place and size its shape.
/// <para>Contacts, found after every fixed step from overlap, for pairs whose layers touch in the matrix and
/// that were not ignored, and never between two colliders of one rigid body:</para>
/// <list type="bullet">
/// <item>If either side is a trigger the pair reports OnTrigger* when the shapes overlap. No rigid body is needed on
/// either side: bullets are moved by translation. A trigger, or a collider without a moving body, is also tested
/// along the straight path it took since the last step, so a fast bullet cannot pass a thin wall unseen.</item>
/// <item>Otherwise the pair reports OnCollision* (with one contact point) when at least one side has a non-kinematic
/// rigid body and the shapes are within <see cref="PhysicsWorld.Skin"/> of each other, so resting stays touching.</item>
/// <item>Both sides hear every hook, on every behaviour of the collider's object and of its rigid body's object,
/// disabled behaviours included; inactive or destroyed objects hear nothing. Exits come first, then enters,
/// then stays. A collider switched off (or deactivated, or destroyed) ends its contacts with an exit; switched
/// on again, even within the same step, it reports enter anew for everything it overlaps.</item>
/// </list>
/// </summary>
public abstract partial class Collider : Component
{
    [SerializeField] bool m_Enabled = true;
    [SerializeField] bool m_IsTrigger;

    protected Collider()
    {
        m_Proxy = new ColliderProxy(this);
        PhysicsWorld.Enqueue(this);
    }

    public bool enabled
    {
        get => m_Enabled;
        set
        {
            if (m_Enabled == value) return;
            m_Enabled = value;
            if (!value) WentOff();
            OnEnabledChanged();
            if (value) PhysicsWorld.SwitchedOn(this);
            else PhysicsWorld.SwitchedOff(this);
        }
    }

    public bool isTrigger
    {
        get => m_IsTrigger;
        set
        {
            if (m_IsTrigger == value) return;
            m_IsTrigger = value;
            OnTriggerFlagChanged();
            PhysicsWorld.MarkDirty();
        }
    }

    /// <summary>The rigid body on this object or the nearest parent that has one.</summary>
    public Rigidbody? attachedRigidbody => PhysicsWorld.BodyOf(this);

    /// <summary>World-space box around the shape as it stands now.</summary>
    public Bounds bounds
    {
        get
        {
            if (IsDestroyed || !HasObject) return default;
            RefreshPose(false);
            var b = new Bounds();
            b.SetMinMax(m_Box.Min, m_Box.Max);
            return b;
        }
    }

    protected virtual void OnEnabledChanged() { }
    protected virtual void OnTriggerFlagChanged() { }

    /// <summary>Marks the shape for a rebuild (a size, centre or axis changed).</summary>
    protected void ShapeChanged()
    {
        m_ShapeDirty = true;
        PhysicsWorld.MarkDirty();
    }

    // ---- world state kept by the physics world ----

    internal readonly ColliderProxy m_Proxy;
    internal int m_Id = -1;                 // registration order; pairs and events follow it
    internal int m_Generation;              // grows whenever the collider stops taking part
    internal bool m_InTree;
    internal bool m_ShapeDirty = true;
    internal Matrix4x4 m_LastMatrix;
    internal Vector3 m_Position;            // shape centre in world space
    internal Quaternion m_Orientation;      // shape orientation in world space
    internal JBoundingBox m_Box;            // tight world box
    internal Vector3 m_PrevPosition;        // shape centre at the last contact pass
    internal bool m_HasPrev;
    internal bool m_SweptBox;
    internal float m_TreeMargin;
    internal float m_Pace;                  // how far it moved between the last two contact passes
    internal int m_TreeLayer;
    internal int m_Index;
    internal int m_StillSlot = -1;          // its place among the still ones, -1 when it is binned as moving
    internal int m_QuietSteps;              // steps it has kept its box without a moving body
    internal Jitter2.LinearMath.JBoundingBox m_QuietBox;
    internal int m_Entry;                   // its place among the step's grid entries, -1 when it meets others by box alone
    internal bool m_TreeStale;              // its tree box waits for the next query on its layer
    internal int m_StaleKept;               // the waiting list's last pruning that kept an entry of it
    // Read at each full sync: the live body it rides on, whether that body is non-kinematic, its layer.
    internal Rigidbody? m_LiveBody;
    internal bool m_OnDynamic;
    internal int m_Layer;                   // its layer as of the last sync
    internal Rigidbody? m_Body;
    internal int m_BodyVersion = -1;
    internal Transform? m_BodyParent;
    internal bool m_BodyParentKnown;
    internal bool m_BadPose;                // its pose is not finite; kept out of the world until it is
    internal long m_HearsStep = -1;         // the step m_Hears was read in
    internal byte m_Hears;                  // which contact hooks its objects override
    internal Rigidbody? m_HearBody;         // its body, its object and its body's object (when another) as of that step
    internal GameObject? m_HearObject, m_HearBodyObject;
    internal Collider? m_NextOnObject;      // the next registered collider of its object (from its transform's first)
    internal long m_PushStep = -1;          // the step m_PushSlot was given in
    internal int m_PushSlot;                // its place among the push-out's shapes that step
    internal bool m_OffWaiting;             // switched off since the last full sync, still in its tree
    internal bool m_OnWaiting;              // switched on or moved to another layer since the last full sync
    internal bool m_OnSinceStep;            // the same, until the next step lists it on its body

    internal abstract RigidBodyShape Shape { get; }

    /// <summary>Sizes the shape for the given absolute world scale and says where its centre and axis sit locally.</summary>
    internal abstract void BuildShape(Vector3 scale, out Vector3 localCenter, out Quaternion localAxis);

    // A template prototype lives outside every scene: it is copied, never collided with.
    internal bool IsLive => m_Enabled && !IsDestroyed && HasObject && gameObject.activeInHierarchy && gameObject.scene != null;

    internal bool HasObject
    {
        get
        {
            if (m_HasObject) return true;
            try { _ = gameObject; m_HasObject = true; }
            catch (InvalidOperationException) { }
            return m_HasObject;
        }
    }
    bool m_HasObject;

    internal int Layer => gameObject.layer;

    void WentOff()
    {
        m_Generation++;
        m_HasPrev = false;
    }

    internal override void OnActiveInHierarchyChangedInternal(bool active)
    {
        if (active) PhysicsWorld.SwitchedOn(this);
        else
        {
            WentOff();
            PhysicsWorld.SwitchedOff(this);
        }
    }

    internal override void OnRemovedInternal()
    {
        WentOff();
        PhysicsWorld.MarkDirty();
    }

    /// <summary>Brings the world pose and shape in line with the transform. Returns whether anything changed.</summary>
    internal bool RefreshPose(bool force)
    {
        var t = transform;
        var m = t.localToWorldMatrix;
        if (!force && !m_ShapeDirty && m == m_LastMatrix) return false;
        m_LastMatrix = m;
        m_ShapeDirty = false;
        var s = t.lossyScale;
        BuildShape(new Vector3(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z)), out var localCenter, out var axis);
        m_Position = Vector3.Transform(localCenter, m);
        m_Orientation = Quaternion.Normalize(t.rotation * axis);
        JQuaternion q = m_Orientation;
        JVector p = m_Position;
        Shape.CalculateBoundingBox(q, p, out m_Box);
        CacheGeometry();
        return true;
    }

    // What the closed-form contact tests read, kept with the pose so they need no shape lookups or turns.
    internal ShapeKind m_Kind;
    internal Vector3 m_SegA, m_SegB;         // a capsule's or sphere's core segment
    internal float m_CoreRadius;
    internal Vector3 m_Half;                 // a box's half size

    void CacheGeometry()
    {
        switch (Shape)
        {
            case CapsuleShape cap:
                var half = Vector3.Transform(new Vector3(0, cap.Length * 0.5f, 0), m_Orientation);
                m_Kind = ShapeKind.Round;
                m_SegA = m_Position - half;
                m_SegB = m_Position + half;
                m_CoreRadius = cap.Radius;
                break;
            case SphereShape sph:
                m_Kind = ShapeKind.Round;
                m_SegA = m_SegB = m_Position;
                m_CoreRadius = sph.Radius;
                break;
            case BoxShape box:
                m_Kind = ShapeKind.Box;
                m_Half = (Vector3)box.Size * 0.5f;
                break;
            default:
                m_Kind = ShapeKind.Other;
                break;
        }
    }

    /// <summary>Moves the cached pose without a transform round trip (the push-out rounds).</summary>
    internal void Translate(Vector3 d)
    {
        m_Position += d;
        m_SegA += d;
        m_SegB += d;
        JVector jd = d;
        m_Box = new JBoundingBox(m_Box.Min + jd, m_Box.Max + jd);
    }

    internal const float MinExtent = 1e-4f;

    internal static float Positive(float v) => v > MinExtent ? v : MinExtent;
}

internal enum ShapeKind : byte { Other, Round, Box }

/// <summary>The collider's entry in the broad phase. Its box covers the shape and the path swept since the last step.</summary>
internal sealed class ColliderProxy
{
    public readonly Collider Collider;
    public ColliderProxy(Collider c) => Collider = c;
    /// <summary>Its leaf in its layer's tree, while it is in one.</summary>
    public int NodePtr = QueryTree.NullNode;
    public JBoundingBox WorldBoundingBox;
}

/// <summary>One point of a collision contact.</summary>
public struct ContactPoint
{
    public Vector3 point;
    /// <summary>Points from the other collider toward this one.</summary>
    public Vector3 normal;
    /// <summary>Negative while the shapes overlap.</summary>
    public float separation;
    public Collider? thisCollider;
    public Collider? otherCollider;
}

/// <summary>What a collision callback receives: the other side and the contact points.</summary>
public class Collision
{
    public Collider collider = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    public Vector3 relativeVelocity;
    // Space for the one point a contact reports, made with the record: a new contact's first report allocates nothing.
    readonly List<ContactPoint> m_Contacts = new(1);
    // A crowd's contacts are heard every step and their points seldom read: the point is kept here as it was
    // found and written into the list only when someone looks.
    ContactPoint m_Point;
    bool m_PointWaiting;

    public List<ContactPoint> contacts
    {
        get
        {
            if (m_PointWaiting) TakePoint();
            return m_Contacts;
        }
    }

    public int contactCount => contacts.Count;
    public ContactPoint GetContact(int i) => contacts[i];

    void TakePoint()
    {
        m_PointWaiting = false;
        if (m_Contacts.Count == 1) m_Contacts[0] = m_Point;
        else { m_Contacts.Clear(); m_Contacts.Add(m_Point); }
    }

    /// <summary>This step's one point, or none.</summary>
    internal void SetPoint(in ContactPoint point, bool any)
    {
        if (any) { m_Point = point; m_PointWaiting = true; return; }
        m_PointWaiting = false;
        m_Contacts.Clear();
    }
}
