using Ashveil.Engine;
using System.Numerics;
using Ashveil.Engine.Rendering;

namespace Ashveil.Tests.World;

/// <summary>What stands between the camera and the hero, read from the drawn meshes.</summary>
static class SightLine
{
    /// <summary>Where the segment from a to b enters the box of a drawn mesh, as a fraction of the way (none: it misses).</summary>
    public static float? Crosses(in MeshDraw draw, Vector3 a, Vector3 b)
    {
        if (!Matrix4x4.Invert(draw.World, out var toLocal)) return null;
        var p = Vector3.Transform(a, toLocal);
        var d = Vector3.Transform(b, toLocal) - p;
        var box = draw.Mesh.bounds;
        float t0 = 0f, t1 = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = axis == 0 ? p.X : axis == 1 ? p.Y : p.Z;
            float v = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float lo = axis == 0 ? box.min.X : axis == 1 ? box.min.Y : box.min.Z;
            float hi = axis == 0 ? box.max.X : axis == 1 ? box.max.Y : box.max.Z;
            if (MathF.Abs(v) < 1e-6f)
            {
                if (o < lo || o > hi) return null;
                continue;
            }
            float ta = (lo - o) / v, tb = (hi - o) / v;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1) return null;
        }
        return t0;
    }

    /// <summary>
    /// The drawn meshes the camera looks through to see the hero's chest (or the point at another height on him),
    /// described; up to a little short of him, so his own parts and the ground at his feet are not counted.
    /// </summary>
    public static List<string> InTheWay(Role hero, float height = 1f, float shortBy = 0.8f)
    {
        var snapshot = RenderSnapshot.Current;
        var camera = CameraController.Instance!.m_MainCamera!;
        var eye = camera.transform.position;
        var chest = hero.CachedTransform.position + new Vector3(0, height, 0);
        var end = chest + Vector3.Normalize(eye - chest) * shortBy;
        var inTheWay = new List<string>();
        foreach (ref readonly var draw in snapshot.Meshes)
        {
            if (draw.Transparent || (camera.cullingMask & (1 << draw.Layer)) == 0) continue;
            if (Crosses(draw, eye, end) is float t) inTheWay.Add($"{draw.Mesh.name} at {draw.Center} ({t:F2} of the way)");
        }
        return inTheWay;
    }
}
