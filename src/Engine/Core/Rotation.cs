using System.Numerics;

namespace Ashveil.Engine.Core;

/// <summary>
/// Rotation helpers on the engine's left-handed axes (y up, +x right, +z forward).
/// A yaw of θ turns +z toward +x; Euler angles apply z, then x, then y.
/// The game's facing angle a (0 along +x, 90 along +z) is the yaw 90 − a.
/// </summary>
public static class Rotation
{
    public static readonly Vector3 Forward = new(0, 0, 1);
    public static readonly Vector3 Right = new(1, 0, 0);
    public static readonly Vector3 Up = new(0, 1, 0);

    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        if (axis.LengthSquared() < 1e-12f) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Mathf.Deg2Rad);
    }

    /// <summary>Rotation from Euler angles in degrees, applied z, then x, then y.</summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Mathf.Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Mathf.Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Mathf.Deg2Rad);
        return qy * qx * qz;
    }

    public static Quaternion Euler(Vector3 e) => Euler(e.X, e.Y, e.Z);

    /// <summary>Euler angles in degrees (each in [0, 360)) of a rotation, z-x-y order.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        var m = Matrix4x4.CreateFromQuaternion(q);
        // System.Numerics matrices act on row vectors, so R[i][j] = M[j][i].
        float r12 = m.M32, r02 = m.M31, r22 = m.M33, r10 = m.M12, r11 = m.M22;
        // atan2 keeps the pitch precise near ±90, where asin loses most of its digits.
        float cx = MathF.Sqrt(r10 * r10 + r11 * r11);
        float x = MathF.Atan2(-r12, cx);
        float y, z;
        if (cx > 1e-4f)
        {
            y = MathF.Atan2(r02, r22);
            z = MathF.Atan2(r10, r11);
        }
        else
        {
            // Gimbal lock: y and z turn about the same axis; put the whole turn into y.
            float r00 = m.M11, r20 = m.M13;
            z = 0f;
            y = MathF.Atan2(-r20, r00);
        }
        return new Vector3(Mathf.WrapAngle(x * Mathf.Rad2Deg), Mathf.WrapAngle(y * Mathf.Rad2Deg), Mathf.WrapAngle(z * Mathf.Rad2Deg));
    }

    public static Vector3 Rotate(Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    /// <summary>Rotation whose forward is <paramref name="forward"/> and whose up is as close to <paramref name="up"/> as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Forward is parallel to up: keep right on +x where possible, so looking straight
            // down or up is a pure pitch.
            var axis = MathF.Abs(f.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ;
            r = axis - f * Vector3.Dot(axis, f);
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // Rows of a row-vector matrix are the images of the basis vectors.
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    public static float Angle(Quaternion a, Quaternion b)
    {
        float d = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return 2f * MathF.Acos(d) * Mathf.Rad2Deg;
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        if (angle <= 1e-4f || maxDegrees >= angle) return to;
        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < 1e-12f || to.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var a = Vector3.Normalize(from);
        var b = Vector3.Normalize(to);
        float d = Vector3.Dot(a, b);
        if (d > 0.999999f) return Quaternion.Identity;
        if (d < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, a);
            return AngleAxis(180f, axis);
        }
        return AngleAxis(MathF.Acos(d) * Mathf.Rad2Deg, Vector3.Cross(a, b));
    }

    /// <summary>Forward vector of a pure yaw: (sin θ, 0, cos θ).</summary>
    public static Vector3 YawForward(float yawDegrees)
    {
        float r = yawDegrees * Mathf.Deg2Rad;
        return new Vector3(MathF.Sin(r), 0, MathF.Cos(r));
    }

    /// <summary>The game's facing angle a → engine yaw 90 − a.</summary>
    public static float FacingToYaw(float facingDegrees) => 90f - facingDegrees;

    /// <summary>Engine yaw θ → the game's facing angle 90 − θ, wrapped into [0, 360).</summary>
    public static float YawToFacing(float yawDegrees) => Mathf.WrapAngle(90f - yawDegrees);

    /// <summary>Direction of a facing angle: (cos a, 0, sin a).</summary>
    public static Vector3 FacingDirection(float facingDegrees)
    {
        float r = facingDegrees * Mathf.Deg2Rad;
        return new Vector3(MathF.Cos(r), 0, MathF.Sin(r));
    }

    /// <summary>Facing angle of a horizontal direction, in [0, 360).</summary>
    public static float FacingOf(Vector3 dir) => Mathf.WrapAngle(MathF.Atan2(dir.Z, dir.X) * Mathf.Rad2Deg);
}
