using System.Numerics;
using Ashveil.Engine;

namespace Ashveil.Desktop;

/// <summary>
/// What a pass can see, for skipping meshes whose bounding sphere lies wholly outside it: a camera's frustum,
/// or the box the light's shadow map covers.
/// </summary>
internal readonly struct ViewVolume
{
    readonly Matrix4x4 m_ToSpace;
    readonly bool m_Light, m_Orthographic;
    readonly float m_Near, m_Far, m_HalfW, m_HalfH;
    // Inward plane normals of a perspective frustum's sides, in camera space.
    readonly Vector3 m_Left, m_Right, m_Top, m_Bottom;
    readonly float m_ClipPerMetre, m_DepthPerMetre;

    ViewVolume(in CameraView cam)
    {
        m_ToSpace = cam.View;
        m_Light = false;
        m_Orthographic = cam.Orthographic;
        m_Near = cam.NearClip;
        m_Far = cam.FarClip;
        float ty = cam.Orthographic ? 0 : MathF.Tan(cam.FieldOfView * Mathf.Deg2Rad * 0.5f), tx = ty * cam.Aspect;
        m_HalfH = cam.OrthographicSize;
        m_HalfW = cam.OrthographicSize * cam.Aspect;
        m_Right = Vector3.Normalize(new Vector3(-1, 0, tx));
        m_Left = Vector3.Normalize(new Vector3(1, 0, tx));
        m_Top = Vector3.Normalize(new Vector3(0, -1, ty));
        m_Bottom = Vector3.Normalize(new Vector3(0, 1, ty));
        m_ClipPerMetre = m_DepthPerMetre = 0;
    }

    ViewVolume(in Matrix4x4 lightViewProjection, float radius, float depthScale)
    {
        this = default;
        m_ToSpace = lightViewProjection;
        m_Light = true;
        m_ClipPerMetre = 1f / radius;
        m_DepthPerMetre = depthScale;
    }

    public static ViewVolume Of(in CameraView cam) => new(cam);

    /// <summary>The shadow map's box as last fitted.</summary>
    public static ViewVolume OfLight() => new(DesktopRenderer.ShadowLightViewProjection, DesktopRenderer.ShadowRadius, DesktopRenderer.ShadowDepthScale);

    /// <summary>The light's view of a fit not yet made the map's own.</summary>
    internal static ViewVolume OfLight(in DesktopRenderer.ShadowFit fit) => new(fit.LightViewProjection, fit.Radius, fit.DepthScale);

    /// <summary>
    /// Clips the segment <paramref name="a"/> → <paramref name="a"/> + <paramref name="sweep"/> (world space) to this
    /// camera's view widened by <paramref name="radius"/>, narrowing [<paramref name="t0"/>, <paramref name="t1"/>]; false when nothing is left.
    /// </summary>
    public bool Clip(Vector3 a, Vector3 sweep, float radius, ref float t0, ref float t1)
    {
        var p = Vector3.Transform(a, m_ToSpace);
        var q = Vector3.Transform(a + sweep, m_ToSpace);
        if (!ClipPlane(p.Z - m_Near + radius, q.Z - m_Near + radius, ref t0, ref t1)) return false;
        if (!ClipPlane(m_Far + radius - p.Z, m_Far + radius - q.Z, ref t0, ref t1)) return false;
        if (m_Orthographic)
            return ClipPlane(m_HalfW + radius - p.X, m_HalfW + radius - q.X, ref t0, ref t1) && ClipPlane(m_HalfW + radius + p.X, m_HalfW + radius + q.X, ref t0, ref t1)
                && ClipPlane(m_HalfH + radius - p.Y, m_HalfH + radius - q.Y, ref t0, ref t1) && ClipPlane(m_HalfH + radius + p.Y, m_HalfH + radius + q.Y, ref t0, ref t1);
        return ClipPlane(Vector3.Dot(m_Right, p) + radius, Vector3.Dot(m_Right, q) + radius, ref t0, ref t1)
            && ClipPlane(Vector3.Dot(m_Left, p) + radius, Vector3.Dot(m_Left, q) + radius, ref t0, ref t1)
            && ClipPlane(Vector3.Dot(m_Top, p) + radius, Vector3.Dot(m_Top, q) + radius, ref t0, ref t1)
            && ClipPlane(Vector3.Dot(m_Bottom, p) + radius, Vector3.Dot(m_Bottom, q) + radius, ref t0, ref t1);
    }

    /// <summary>Keeps the part of [t0, t1] where the distance, going linearly from <paramref name="d0"/> to <paramref name="d1"/>, is not negative.</summary>
    internal static bool ClipPlane(float d0, float d1, ref float t0, ref float t1)
    {
        if (d0 < 0 && d1 < 0) return false;
        if (d0 < 0) t0 = MathF.Max(t0, d0 / (d0 - d1));
        else if (d1 < 0) t1 = MathF.Min(t1, d0 / (d0 - d1));
        return t0 <= t1;
    }

    public bool Sees(Vector3 center, float radius)
    {
        var p = Vector3.Transform(center, m_ToSpace);
        if (m_Light)
        {
            float rc = radius * m_ClipPerMetre, rz = radius * m_DepthPerMetre;
            return MathF.Abs(p.X) <= 1f + rc && MathF.Abs(p.Y) <= 1f + rc && MathF.Abs(p.Z) <= 1f + rz;
        }
        if (p.Z < m_Near - radius || p.Z > m_Far + radius) return false;
        if (m_Orthographic) return MathF.Abs(p.X) <= m_HalfW + radius && MathF.Abs(p.Y) <= m_HalfH + radius;
        return Vector3.Dot(m_Right, p) >= -radius && Vector3.Dot(m_Left, p) >= -radius
            && Vector3.Dot(m_Top, p) >= -radius && Vector3.Dot(m_Bottom, p) >= -radius;
    }
}

/// <summary>
/// Which shadow casters can shade something the camera shows: a shadow falls from its caster along the light, so a
/// caster counts only if its sphere, swept along the light through the map's depth, meets the box around the
/// receivers in view inside the view itself. Everything is widened by a margin, so a map drawn ahead for the
/// next frame still holds what that frame's small move of camera or crowd brings in.
/// </summary>
internal readonly struct ShadowReach
{
    readonly ViewVolume m_View;
    readonly Vector3 m_Min, m_Max, m_Sweep, m_Eye;
    readonly float m_Margin, m_Moved, m_Turn;
    public readonly bool Any;

    /// <param name="margin">Room for every move at the map's far edge (the receivers' box and the loosest test).</param>
    /// <param name="eye">The camera's position; with <paramref name="moved"/> (what it and the crowd may move) and
    /// <paramref name="turn"/> (the angle it may turn, in radians) the view test of each caster is widened by what that
    /// turn moves at the caster's own distance rather than at the far edge.</param>
    public ShadowReach(in ViewVolume view, Vector3 min, Vector3 max, Vector3 sweep, float margin, Vector3 eye = default, float moved = 0, float turn = 0)
    {
        m_View = view;
        m_Min = min;
        m_Max = max;
        m_Sweep = sweep;
        m_Margin = margin;
        m_Eye = eye;
        m_Moved = moved;
        m_Turn = turn;
        Any = min.X <= max.X;
    }

    public bool Reaches(Vector3 center, float radius)
    {
        if (!Any) return false;
        float r = radius + m_Margin, t0 = 0, t1 = 1;
        var e = center + m_Sweep;
        if (!ViewVolume.ClipPlane(center.X - m_Min.X + r, e.X - m_Min.X + r, ref t0, ref t1) || !ViewVolume.ClipPlane(m_Max.X + r - center.X, m_Max.X + r - e.X, ref t0, ref t1)) return false;
        if (!ViewVolume.ClipPlane(center.Y - m_Min.Y + r, e.Y - m_Min.Y + r, ref t0, ref t1) || !ViewVolume.ClipPlane(m_Max.Y + r - center.Y, m_Max.Y + r - e.Y, ref t0, ref t1)) return false;
        if (!ViewVolume.ClipPlane(center.Z - m_Min.Z + r, e.Z - m_Min.Z + r, ref t0, ref t1) || !ViewVolume.ClipPlane(m_Max.Z + r - center.Z, m_Max.Z + r - e.Z, ref t0, ref t1)) return false;
        if (m_Turn > 0)
        {
            // A turn about the eye moves a point against the view's planes by at most the angle times its distance from
            // the eye: the part of the sweep left after the box is the farthest the shadow can land.
            float far = MathF.Max(Vector3.Distance(center + m_Sweep * t0, m_Eye), Vector3.Distance(center + m_Sweep * t1, m_Eye)) + radius + m_Moved;
            r = MathF.Min(r, radius + m_Moved + m_Turn * far);
        }
        return m_View.Clip(center, m_Sweep, r, ref t0, ref t1);
    }
}
