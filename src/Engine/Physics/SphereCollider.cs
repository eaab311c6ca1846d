/*
 * Keeps one Jitter sphere shape for the collider's life; BuildShape resizes it from the serialized
 * radius and the given scale.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Ashveil.Engine.Physics;

/// <summary>A sphere around <see cref="center"/>; the largest axis of the object's scale scales the radius.</summary>
public class SphereCollider : Collider
{
    [SerializeField, WithinWorld] Vector3 m_Center;
    [SerializeField, WithinWorld] float m_Radius = 0.5f;

    readonly SphereShape m_Shape = new(0.5f);

    public Vector3 center { get => m_Center; set { if (m_Center == value) return; m_Center = value; ShapeChanged(); } }
    public float radius { get => m_Radius; set { if (m_Radius == value) return; m_Radius = value; ShapeChanged(); } }

    internal override RigidBodyShape Shape => m_Shape;

    internal override void BuildShape(Vector3 scale, out Vector3 localCenter, out Quaternion localAxis)
    {
        // Radius -0.5 under scale (1, 3, 2) gives 0.5 * 3 = 1.5 before Positive.
        float r = Positive(MathF.Abs(m_Radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
        if (m_Shape.Radius != r) m_Shape.Radius = r;
        // Handed out unscaled; here scale affects only the radius.
        localCenter = m_Center;
        // A sphere is the same however it is turned.
        localAxis = Quaternion.Identity;
    }
}
