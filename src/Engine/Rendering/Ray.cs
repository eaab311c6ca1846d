/*
 * Scales the direction to unit length in both constructor and setter, so GetPoint's distance is a
 * true length along the ray.
 */
using System.Numerics;

namespace Ashveil.Engine;

/// <summary>A half-line: an origin and a unit direction.</summary>
public struct Ray
{
    public Vector3 origin;
    Vector3 m_Direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        m_Direction = Normalize(direction);
    }

    public Vector3 direction { get => m_Direction; set => m_Direction = Normalize(value); }

    public Vector3 GetPoint(float distance) => origin + m_Direction * distance;

    /// <summary>
    /// A length of 1e-10 or less, or NaN, gives +Z.
    /// </summary>
    static Vector3 Normalize(Vector3 d) => d.LengthSquared() > 1e-20f ? Vector3.Normalize(d) : Vector3.UnitZ;

    public override string ToString() => $"Ray({origin}, {m_Direction})";
}
