/*
 * Feeds a Jitter box from a serialized centre and size: the setters only mark the shape dirty, and
 * RefreshPose in the base class later calls BuildShape to resize it.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ashveil.Engine.Physics;

/// <summary>A box around <see cref="center"/> of <see cref="size"/> in the object's local space. Level geometry uses these.</summary>
public class BoxCollider : Collider
{
    [SerializeField, WithinWorld] Vector3 m_Center;
    [SerializeField, WithinWorld] Vector3 m_Size = Vector3.One;

    readonly BoxShape m_Shape = new(1f);

    public Vector3 center { get => m_Center; set { if (m_Center == value) return; m_Center = value; ShapeChanged(); } }
    public Vector3 size { get => m_Size; set { if (m_Size == value) return; m_Size = value; ShapeChanged(); } }

    internal override RigidBodyShape Shape => m_Shape;

    internal override void BuildShape(Vector3 scale, out Vector3 localCenter, out Quaternion localAxis)
    {
        var s = m_Size * scale;
        // A flat side is raised to MinExtent: size (2, 0, 3) at scale 1 becomes (2, 0.0001, 3).
        var js = new JVector(Positive(MathF.Abs(s.X)), Positive(MathF.Abs(s.Y)), Positive(MathF.Abs(s.Z)));
        if (m_Shape.Size != js) m_Shape.Size = js;
        // Left unscaled, because RefreshPose puts it through the full local-to-world matrix.
        localCenter = m_Center;
        localAxis = Quaternion.Identity;
    }
}
