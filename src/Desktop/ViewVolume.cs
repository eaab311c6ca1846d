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
