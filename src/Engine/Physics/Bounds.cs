/*
 * Holds the small value types that physics code passes around: a box, a ray, a trigger option and
 * a hit record. The box stores only its centre and half extents and works out size and corners
 * from them on each read; edits by corner go through SetMinMax, which rewrites both fields. The
 * ray keeps its direction behind a property so that the constructor and the setter both normalise
 * it.
 */
using System.Numerics;

namespace Ashveil.Engine.Physics;

/// <summary>An axis-aligned box in world space (centre and half extents).</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 center;
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        extents = size * 0.5f;
    }

    public Vector3 size { get => extents * 2f; set => extents = value * 0.5f; }
    /// <summary>
    /// Moves this corner while the opposite one stays put, so centre and extents both change.
    /// </summary>
    public Vector3 min { get => center - extents; set => SetMinMax(value, max); }
    public Vector3 max { get => center + extents; set => SetMinMax(min, value); }

    public void SetMinMax(Vector3 min, Vector3 max)
    {
        // Extents come first because the centre is measured from them: 2 to 6 gives extents 2 and
        // centre 4. With min above max the extents turn negative and Contains finds nothing.
        extents = (max - min) * 0.5f;
        center = min + extents;
    }

    public bool Contains(Vector3 p)
    {
        var lo = min; var hi = max;
        return p.X >= lo.X && p.X <= hi.X && p.Y >= lo.Y && p.Y <= hi.Y && p.Z >= lo.Z && p.Z <= hi.Z;
    }

    public bool Intersects(Bounds other)
    {
        var a0 = min; var a1 = max; var b0 = other.min; var b1 = other.max;
        // Boxes that only share a face count as intersecting.
        return a0.X <= b1.X && a1.X >= b0.X && a0.Y <= b1.Y && a1.Y >= b0.Y && a0.Z <= b1.Z && a1.Z >= b0.Z;
    }

    /// <summary>
    /// A default box is a point at the origin, so growing one keeps the origin inside.
    /// </summary>
    public void Encapsulate(Vector3 p) => SetMinMax(Vector3.Min(min, p), Vector3.Max(max, p));

    public void Encapsulate(Bounds b) => SetMinMax(Vector3.Min(min, b.min), Vector3.Max(max, b.max));

    public bool Equals(Bounds other) => center == other.center && extents == other.extents;
    public override bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override int GetHashCode() => HashCode.Combine(center, extents);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public override string ToString() => $"Center: {center}, Extents: {extents}";
}

/// <summary>A half-line: an origin and a unit direction.</summary>
public struct Ray
{
    Vector3 m_Direction;

    public Vector3 origin;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        m_Direction = Normalized(direction);
    }

    public Vector3 direction { get => m_Direction; set => m_Direction = Normalized(value); }

    public Vector3 GetPoint(float distance) => origin + m_Direction * distance;

    static Vector3 Normalized(Vector3 v)
    {
        float l = v.Length();
        // A vector too short to normalise gives a zero direction, and GetPoint then stays at the
        // origin for any finite distance.
        return l > 1e-12f ? v / l : Vector3.Zero;
    }

    public override string ToString() => $"Origin: {origin}, Dir: {m_Direction}";
}

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="Physics.queriesHitTriggers"/> (true unless changed).</summary>
    UseGlobal = 0,
    Ignore = 1,
    Collide = 2,
}

/// <summary>What a ray or shape cast found.</summary>
public struct RaycastHit
{
#pragma warning disable CS8618 // a default hit has no collider; only filled hits are handed out
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider collider;

    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
#pragma warning restore CS8618
}
