using System.Numerics;

namespace Ashveil.Engine.Physics;

/// <summary>Axes a rigid body may not move or turn along.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// A body the physics step moves: gravity and velocity move its transform, and the push-out pass moves it out of
/// walls and other bodies by mass. Kinematic bodies are moved only by their transform and push like walls.
/// Bodies never turn by themselves: rotation belongs to the transform.
/// </summary>
public class Rigidbody : Component
{
    internal const float MinMass = 1e-4f;

    [SerializeField] float m_Mass = 1f;
    [SerializeField] float m_Drag;
    [SerializeField] bool m_UseGravity = true;
    [SerializeField] bool m_IsKinematic;
    [SerializeField] RigidbodyConstraints m_Constraints;

    Vector3 m_Velocity;

    internal int m_Id = -1;
    internal long m_PushStep = -1;   // the step m_PushSlot was given in
    internal int m_PushSlot;         // its place among the push-out's bodies that step
    internal long m_FarPushStep = -1; // the last step that pushed it further than the pairs reach
    internal Vector3 m_Pending;      // this step's move, written to its transform once after the push-out
    internal float m_InverseMass;    // as of this step's integration
    internal GameObject? m_Object;   // its object, kept at registration for asking memory ahead
    internal bool m_Moving;          // in the step's list of bodies to move
    internal readonly List<Collider> m_Colliders = new(2);   // live colliders riding on this body, rebuilt each sync

    public Rigidbody() => PhysicsWorld.Enqueue(this);

    /// <summary>Mass in kilograms; only the ratio between two bodies matters when they push each other.</summary>
    public float mass { get => m_Mass; set => m_Mass = value > MinMass ? value : MinMass; }

    /// <summary>Linear damping per second.</summary>
    public float drag { get => m_Drag; set => m_Drag = value > 0 ? value : 0; }

    public bool useGravity { get => m_UseGravity; set => m_UseGravity = value; }

    public bool isKinematic
    {
        get => m_IsKinematic;
        set
        {
            if (m_IsKinematic == value) return;
            m_IsKinematic = value;
            PhysicsWorld.KinematicChanged();
        }
    }

    public RigidbodyConstraints constraints { get => m_Constraints; set => m_Constraints = value; }

    /// <summary>Metres per second in world space.</summary>
    public Vector3 velocity { get => m_Velocity; set => m_Velocity = value; }

    public Vector3 position => transform.position;

    internal bool IsLive => !IsDestroyed && gameObject.activeInHierarchy;

    /// <summary>Moves under velocity and gravity and can be pushed.</summary>
    internal bool IsDynamic => !m_IsKinematic;

    internal float InverseMass =>
        m_IsKinematic || (m_Constraints & RigidbodyConstraints.FreezePosition) == RigidbodyConstraints.FreezePosition
            ? 0f
            : 1f / (m_Mass > MinMass ? m_Mass : MinMass);

    /// <summary>Zeroes the parts of a vector along frozen axes.</summary>
    internal Vector3 Free(Vector3 v)
    {
        var c = m_Constraints;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0;
        return v;
    }

    internal override void OnRemovedInternal() => PhysicsWorld.BodiesChanged();

    internal override void OnActiveInHierarchyChangedInternal(bool active) => PhysicsWorld.MarkDirty();
}
