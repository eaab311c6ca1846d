using System.Numerics;
using Ashveil.Engine;
using Ashveil.Engine.Rendering;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.World;

/// <summary>The hero in the alleys between the open road's house blocks, as the player sees it through the road's camera.</summary>
public class RoadAlleyTests : IDisposable
{
    readonly LaunchRig m_Rig = new();

    public void Dispose() => m_Rig.Dispose();

    void EnterRoad(string piece) => m_Rig.EnterRoadFromMenu(piece);

    /// <summary>Where the segment from a to b enters the box of a drawn mesh, as a fraction of the way (none: it misses).</summary>
    static float? Crosses(in MeshDraw draw, Vector3 a, Vector3 b)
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

    [Theory]
    [InlineData(-19.5f, 31f)]
    [InlineData(19.5f, 63f)]
    [InlineData(-24f, 95f)]
    [InlineData(16f, 127f)]
    public void The_hero_in_an_alley_between_the_blocks_is_in_sight(float x, float z)
    {
        EnterRoad("201001");
        var hero = Assert.IsType<Role>(Chaptercontroller.Instance.HeroInCtrl);
        hero.CachedTransform.position = new Vector3(x, 0, z);
        Physics.Teleported(hero.CachedTransform);
        m_Rig.Host.StepSeconds(3f);
        var snapshot = RenderSnapshot.Current;
        var camera = CameraController.Instance!.m_MainCamera!;
        var eye = camera.transform.position;
        var chest = hero.CachedTransform.position + new Vector3(0, 1f, 0);
        // Up to a little short of the hero, so his own parts and the ground at his feet are not in the way.
        var end = chest + Vector3.Normalize(eye - chest) * 0.8f;
        var inTheWay = new List<string>();
        foreach (ref readonly var draw in snapshot.Meshes)
        {
            if (draw.Transparent || (camera.cullingMask & (1 << draw.Layer)) == 0) continue;
            if (Crosses(draw, eye, end) is float t) inTheWay.Add($"{draw.Mesh.name} at {draw.Center} ({t:F2} of the way)");
        }
        Assert.True(inTheWay.Count == 0, $"between the camera at {eye} and the hero at {hero.CachedTransform.position}: {string.Join("; ", inTheWay)}");
    }
}
