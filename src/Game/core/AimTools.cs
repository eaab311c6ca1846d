using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>What the heroes' target search asks of a role hit by one of its rays.</summary>
public interface IAimTarget
{
    /// <summary>False while the role is invisible or dead: such roles are never chosen.</summary>
    bool CanBeAimed { get; }
}

/// <summary>
/// Helpers shared by all gameplay code: the heroes' target search by a fan of rays, the in-view test,
/// headings in degrees (0 along +x, 90 along +z, wrapped into [0, 360)), offsets turned by a heading,
/// random picks, comma lists, tips and scene-bound forms.
/// </summary>
public static partial class AimTools
{
    public const string EnemyTag = "Enemy";
    public const int FanRays = 30;
    public const float FanStep = 12f;

    /// <summary>The starting yaw of the next fan; each search starts one degree further on, coming back after 12.</summary>
    public static float AimTools_Cur_Angle;
    public static readonly int constructionMask = LayerMask.GetMask("Ground", "Obtacles", "Hero");
    static readonly Vector3 m_TargetDir = new(-1f, 0f, 0f);

    /// <summary>The last ray of <see cref="CanHitHero{T}"/>: its start and its direction.</summary>
    public static Vector3 hitPosVec3 = Vector3.UnitY;
    public static Vector3 hitDirVec3 = Vector3.UnitY;

    static AimTools()
    {
        EngineLoop.Resetting += () =>
        {
            AimTools_Cur_Angle = 0f;
            hitPosVec3 = Vector3.UnitY;
            hitDirVec3 = Vector3.UnitY;
        };
    }

    /// <summary>
    /// The nearest role of type <typeparamref name="T"/> that one of 30 rays from <paramref name="o"/> (every
    /// 12° of engine yaw, starting at <see cref="AimTools_Cur_Angle"/>) hits first among colliders tagged
    /// "Enemy", that can be aimed at and stands in view; null when no ray counts.
    /// </summary>
    public static T? FindTarget<T>(Vector3 o, float r, int mask) where T : Component, IAimTarget
    {
        AimTools_Cur_Angle += 1f;
        if (AimTools_Cur_Angle >= FanStep) AimTools_Cur_Angle = 0f;
        T? best = null;
        float bestDis = float.MaxValue;
        for (int k = 0; k < FanRays; k++)
        {
            var euler = new Vector3(0f, AimTools_Cur_Angle + FanStep * k, 0f);
            if (!HitTest(o, euler, r, out var obj, out float dis, mask) || obj == null) continue;
            if (!(dis < bestDis)) continue;
            var role = obj.GetComponent<T>();
            if (role == null || !role.CanBeAimed) continue;
            if (!IsInView(obj.transform.position)) continue;
            best = role;
            bestDis = dis;
        }
        return best;
    }

    /// <summary>One ray along the rotation <paramref name="eulerAnger"/> applied to forward; true when it hits an "Enemy" collider first.</summary>
    public static bool HitTest(Vector3 origin, Vector3 eulerAnger, float range, out GameObject? obj, out float dis, int mask)
    {
        var dir = Rotation.Rotate(Rotation.Euler(eulerAnger), Rotation.Forward);
        if (Physics.Raycast(origin, dir, out RaycastHit hit, range, mask) && hit.collider != null && hit.collider.gameObject.tag == EnemyTag)
        {
            obj = hit.collider.gameObject;
            dis = hit.distance;
            return true;
        }
        obj = null;
        dis = float.MaxValue;
        return false;
    }

    /// <summary>
    /// Whether a level ray at <paramref name="height"/> from (px, pz) toward (dx, dz) first meets a role of type
    /// <typeparamref name="T"/> within <paramref name="maxDistance"/>, through the ground, obstacles and heroes.
    /// </summary>
    public static bool CanHitHero<T>(float px, float pz, float dx, float dz, float height, float maxDistance) where T : Component
    {
        hitPosVec3 = new Vector3(px, height, pz);
        var flat = new Vector3(dx - px, 0f, dz - pz);
        hitDirVec3 = flat.LengthSquared() > 0f ? Vector3.Normalize(flat) : Vector3.Zero;
        if (hitDirVec3 == Vector3.Zero) return false;
        return Physics.Raycast(hitPosVec3, hitDirVec3, out RaycastHit hit, maxDistance, constructionMask)
            && hit.collider != null && hit.collider.gameObject.GetComponent<T>() != null;
    }

    /// <summary>In front of the scene's main camera and inside its viewport, borders included.</summary>
    public static bool IsInView(Vector3 worldPos)
    {
        var cam = MainCamera;
        if (cam == null) return false;
        var t = cam.transform;
        if (Vector3.Dot(worldPos - t.position, t.forward) <= 0f) return false;
        var v = cam.WorldToViewportPoint(worldPos);
        return v.X >= 0f && v.X <= 1f && v.Y >= 0f && v.Y <= 1f;
    }

    static Camera? MainCamera
    {
        get
        {
            var cc = CameraController.Instance;
            return cc != null && cc.m_MainCamera != null ? cc.m_MainCamera : null;
        }
    }

    /// <summary>The heading of a direction on the ground plane; a vertical or zero vector gives 180.</summary>
    public static float GetAngleByVec3(Vector3 dir)
    {
        var flat = new Vector3(dir.X, 0f, dir.Z);
        float a = UnsignedAngle(m_TargetDir, flat);
        if (dir.Z < 0f) a = 360f - a;
        return ClampAngle(180f - a);
    }

    static float UnsignedAngle(Vector3 from, Vector3 to)
    {
        float d = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (d < 1e-15f) return 0f;
        float c = Math.Clamp(Vector3.Dot(from, to) / d, -1f, 1f);
        return MathF.Acos(c) * Mathf.Rad2Deg;
    }

    public static float GetFromToPosAngle(Vector3 from, Vector3 to) => GetAngleByVec3(to - from);

    /// <summary>Wraps into [0, 360): the whole degrees are reduced modulo 360, the fraction stays.</summary>
    public static float ClampAngle(float a)
    {
        float whole = MathF.Truncate(a);
        float frac = a - whole;
        float r = whole % 360f + frac;
        if (r < 0f) r += 360f;
        return r >= 360f ? r - 360f : r;
    }

    /// <summary>Turns a vector about the vertical axis by a heading angle, from +x toward +z.</summary>
    public static Vector3 RotationVector3(Vector3 vec, float angle)
    {
        if (vec.X == 0f && vec.Z == 0f) return vec;
        float rad = angle * Mathf.Deg2Rad;
        float c = MathF.Cos(rad), s = MathF.Sin(rad);
        return new Vector3(vec.X * c - vec.Z * s, vec.Y, vec.X * s + vec.Z * c);
    }

    /// <summary>A world point as a local point of the canvas's rectangle, through the main camera and the canvas's camera.</summary>
    public static Vector2 WorldToUGUIPosition(Canvas canvas, Vector3 worldPosition)
    {
        var cam = MainCamera;
        if (cam == null || canvas == null) return Vector2.Zero;
        var screen = cam.WorldToScreenPoint(worldPosition);
        // A point behind the camera projects mirrored; negating keeps off-screen pointers on the right side.
        if (screen.Z < 0f) screen = new Vector3(-screen.X, -screen.Y, screen.Z);
        var rect = canvas.transform as RectTransform;
        if (rect == null) return new Vector2(screen.X, screen.Y);
        RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, new Vector2(screen.X, screen.Y), canvas.worldCamera, out var local);
        return local;
    }

    /// <summary>
    /// The tutorial's off-screen pointer: the arrow <paramref name="r"/> turns toward the other point, the marker
    /// <paramref name="p"/> sits at the other point clamped inside the canvas by the given margins.
    /// </summary>
    public static void SetOthersAt(Canvas canvas, Vector3 playerPosition, Vector3 otherPosition, Transform r, Transform p, float width, float height)
    {
        var player = WorldToUGUIPosition(canvas, playerPosition);
        var other = WorldToUGUIPosition(canvas, otherPosition);
        var d = other - player;
        float angle = UnsignedAngle(new Vector3(0f, 1f, 0f), new Vector3(d.X, d.Y, 0f));
        if (d.X > 0f) angle = -angle;
        r.localRotation = Rotation.AngleAxis(angle, new Vector3(0f, 0f, 1f));
        var size = (canvas.transform as RectTransform)?.rect.size ?? Vector2.Zero;
        float hw = size.X * 0.5f, hh = size.Y * 0.5f;
        float x = Math.Clamp(other.X, MathF.Min(width - hw, hw - width), MathF.Max(width - hw, hw - width));
        float y = Math.Clamp(other.Y, MathF.Min(height - hh, hh - height), MathF.Max(height - hh, hh - height));
        p.localPosition = new Vector3(x, y, 0f);
    }
}
