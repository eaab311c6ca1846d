using System.Numerics;

namespace Ashveil.Engine.UI;

/// <summary>Conversions between screen points, world points and points inside UI rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The point of the rect's plane under a screen point, in the rect's local space (relative to its pivot).
    /// With no camera the rect is taken to live in screen space (an overlay canvas, world units = pixels);
    /// with a camera the screen ray is cut with the rect's plane. False when the ray misses the plane.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        localPoint = Vector2.Zero;
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out var world)) return false;
        var l = rect.InverseTransformPoint(world);
        localPoint = new Vector2(l.X, l.Y);
        return true;
    }

    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        worldPoint = Vector3.Zero;
        if (camera is null || !IsWorldSpace(rect))
        {
            // Screen space: the plane is z = the rect's depth, seen straight on.
            var m = rect.localToWorldMatrix;
            var normal = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, m));
            var origin = new Vector3(screenPoint, -1000f);
            return PlaneHit(new Ray(origin, Vector3.UnitZ), rect.position, normal, out worldPoint);
        }
        var ray = camera.ScreenPointToRay(new Vector3(screenPoint, 0));
        var n = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, rect.localToWorldMatrix));
        return PlaneHit(ray, rect.position, n, out worldPoint);
    }

    static bool PlaneHit(Ray ray, Vector3 planePoint, Vector3 normal, out Vector3 hit)
    {
        hit = Vector3.Zero;
        float denom = Vector3.Dot(normal, ray.direction);
        if (MathF.Abs(denom) < 1e-6f) return false;
        float d = Vector3.Dot(planePoint - ray.origin, normal) / denom;
        if (d < 0) return false;
        hit = ray.GetPoint(d);
        return true;
    }

    /// <summary>Whether a screen point falls inside the rect.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera = null)
        => ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var p) && rect.rect.Contains(p);

    /// <summary>Screen point of a world point seen through a camera; with no camera the world point is already on screen.</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 world)
    {
        if (camera is null) return new Vector2(world.X, world.Y);
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    static bool IsWorldSpace(RectTransform rect)
    {
        var canvas = rect.gameObject.GetComponentInParent<Canvas>();
        return canvas != null && canvas.rootCanvas.renderMode == RenderMode.WorldSpace;
    }
}
