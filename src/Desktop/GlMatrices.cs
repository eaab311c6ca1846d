using System.Numerics;
using Ashveil.Engine;

namespace Ashveil.Desktop;

/// <summary>
/// The camera's matrices in GL's right-handed frame. Our world is left-handed, so the view mirrors z:
/// GL view = engine view × diag(1, 1, −1) and GL projection = diag(1, 1, −1) × engine projection; their
/// product is the engine's own, so the picture matches <see cref="Camera.WorldToScreenPoint"/> exactly.
/// The mirror reverses the on-screen winding, which the mesh upload undoes by swapping two corners.
/// Matrices here act on row vectors (System.Numerics); Raylib wants them transposed.
/// </summary>
internal static class GlMatrices
{
    static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1, 1, -1);

    public static Matrix4x4 View(Camera cam) => View(cam.worldToCameraMatrix);
    public static Matrix4x4 View(in Matrix4x4 worldToCamera) => worldToCamera * MirrorZ;

    public static Matrix4x4 Projection(Camera cam) => Projection(cam.projectionMatrix);
    public static Matrix4x4 Projection(in Matrix4x4 cameraToClip) => MirrorZ * cameraToClip;

    /// <summary>Normalised device coordinates of a world point, as GL computes them.</summary>
    public static Vector3 ToNdc(Camera cam, Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), View(cam) * Projection(cam));
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    /// <summary>Raylib's matrix layout of a System.Numerics matrix.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);
}
