using System.Numerics;

namespace Ashveil.Engine;

/// <summary>A ray: an origin and a unit direction.</summary>
public readonly struct CameraRay
{
    public readonly Vector3 origin;
    public readonly Vector3 direction;
    public CameraRay(Vector3 origin, Vector3 direction) { this.origin = origin; this.direction = Vector3.Normalize(direction); }
    public Vector3 GetPoint(float distance) => origin + direction * distance;
}

/// <summary>
/// Camera projections in the UI's screen frame (pixels from the bottom-left, y up): the camera looks along its
/// forward (+z) axis, its field of view is vertical, and the viewport covers the whole <see cref="UIScreen"/>.
/// </summary>
public static class CameraProjection
{
    /// <summary>
    /// Screen point of a world point; z is the depth in front of the camera. A point behind the camera
    /// (z below 0) comes out mirrored through the screen centre, as a perspective division by a negative depth gives.
    /// </summary>
    public static Vector3 WorldToScreenPoint(Camera camera, Vector3 world) => WorldToScreenPoint(camera, world, UIScreen.size);

    public static Vector3 WorldToScreenPoint(Camera camera, Vector3 world, Vector2 screen)
    {
        var v = WorldToViewportPoint(camera, world, screen);
        return new Vector3(v.X * screen.X, v.Y * screen.Y, v.Z);
    }

    /// <summary>Viewport point (0..1 on both axes over the visible area) of a world point; z is the depth.</summary>
    public static Vector3 WorldToViewportPoint(Camera camera, Vector3 world) => WorldToViewportPoint(camera, world, UIScreen.size);

    public static Vector3 WorldToViewportPoint(Camera camera, Vector3 world, Vector2 screen)
    {
        var t = camera.transform;
        var local = Vector3.Transform(world - t.position, Quaternion.Inverse(t.rotation));
        float aspect = screen.Y > 0 ? screen.X / screen.Y : 1f;
        float hx, hy;
        if (camera.orthographic)
        {
            hy = camera.orthographicSize;
            hx = hy * aspect;
            return new Vector3(local.X / hx * 0.5f + 0.5f, local.Y / hy * 0.5f + 0.5f, local.Z);
        }
        float tan = MathF.Tan(camera.fieldOfView * 0.5f * Mathf.Deg2Rad);
        float z = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
        hy = tan * z;
        hx = hy * aspect;
        return new Vector3(local.X / hx * 0.5f + 0.5f, local.Y / hy * 0.5f + 0.5f, local.Z);
    }

    /// <summary>The ray from the camera through a screen point.</summary>
    public static CameraRay ScreenPointToRay(Camera camera, Vector2 screenPoint) => ScreenPointToRay(camera, screenPoint, UIScreen.size);

    public static CameraRay ScreenPointToRay(Camera camera, Vector2 screenPoint, Vector2 screen)
    {
        var t = camera.transform;
        float aspect = screen.Y > 0 ? screen.X / screen.Y : 1f;
        float nx = screen.X > 0 ? screenPoint.X / screen.X * 2f - 1f : 0f;
        float ny = screen.Y > 0 ? screenPoint.Y / screen.Y * 2f - 1f : 0f;
        var rot = t.rotation;
        if (camera.orthographic)
        {
            float hy = camera.orthographicSize, hx = hy * aspect;
            var origin = t.position + Vector3.Transform(new Vector3(nx * hx, ny * hy, camera.nearClipPlane), rot);
            return new CameraRay(origin, Vector3.Transform(Vector3.UnitZ, rot));
        }
        float tan = MathF.Tan(camera.fieldOfView * 0.5f * Mathf.Deg2Rad);
        var dir = Vector3.Transform(new Vector3(nx * tan * aspect, ny * tan, 1f), rot);
        return new CameraRay(t.position, dir);
    }
}
