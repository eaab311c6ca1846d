/*
 * Turns a centre, radius, height and axis number into a Jitter capsule. The setters store the
 * value and mark the shape dirty; RefreshPose in the base class then calls BuildShape, which sizes
 * the one shape object kept here and hands back the turn for the chosen axis.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Ashveil.Engine.Physics;

/// <summary>
/// A capsule around <see cref="center"/>: <see cref="height"/> end to end along <see cref="direction"/>
/// (0 x, 1 y, 2 z), <see cref="radius"/> around it. Role bodies use these.
/// </summary>
public class CapsuleCollider : Collider
{
    [SerializeField, WithinWorld] Vector3 m_Center;
    [SerializeField, WithinWorld] float m_Radius = 0.5f;
    [SerializeField, WithinWorld] float m_Height = 2f;
    [SerializeField] int m_Direction = 1;

    readonly CapsuleShape m_Shape = new(0.5f, 1f);

    /// <summary>
    /// The shape's own axis is Y, so these turn Y onto X or Z.
    /// </summary>
    static readonly Quaternion s_YToX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);
    static readonly Quaternion s_YToZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);

    public Vector3 center { get => m_Center; set { if (m_Center == value) return; m_Center = value; ShapeChanged(); } }
    public float radius { get => m_Radius; set { if (m_Radius == value) return; m_Radius = value; ShapeChanged(); } }
    public float height { get => m_Height; set { if (m_Height == value) return; m_Height = value; ShapeChanged(); } }

    public int direction
    {
        get => m_Direction;
        set
        {
            if (value < 0 || value > 2) { Log.Error("Capsule direction {0} on '{1}' is not 0, 1 or 2.", value, name); return; }
            if (m_Direction == value) return;
            m_Direction = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape Shape => m_Shape;

    internal override void BuildShape(Vector3 scale, out Vector3 localCenter, out Quaternion localAxis)
    {
        float along, across;
        switch (m_Direction)
        {
            // The cross-section has to stay round, so the larger of the two cross scales sets the
            // radius.
            case 0: along = scale.X; across = MathF.Max(scale.Y, scale.Z); localAxis = s_YToX; break;
            case 2: along = scale.Z; across = MathF.Max(scale.X, scale.Y); localAxis = s_YToZ; break;
            default: along = scale.Y; across = MathF.Max(scale.X, scale.Z); localAxis = Quaternion.Identity; break;
        }
        float r = Positive(MathF.Abs(m_Radius) * across);
        float h = MathF.Abs(m_Height) * along;
        // Height includes both round caps, the shape's length does not. Height 2 and radius 0.5 at
        // scale (1, 2, 3) along Y give r 1.5, h 4 and length 1; a height below the diameter leaves
        // length 0, a sphere.
        float length = MathF.Max(h - 2f * r, 0f);
        if (m_Shape.Radius != r) m_Shape.Radius = r;
        if (m_Shape.Length != length) m_Shape.Length = length;
        localCenter = m_Center;
    }
}
