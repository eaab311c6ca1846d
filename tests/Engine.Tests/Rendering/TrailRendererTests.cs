/*
 * Moves an object a step at a time under a headless host and reads back the points its trail
 * recorded. The position is set before the step, so the trail samples the new place.
 */
using System.Numerics;

namespace Ashveil.Engine.Tests.Rendering;

public class TrailRendererTests
{
    [Fact]
    public void Trail_records_moving_points_and_drops_old_ones()
    {
        var host = new HeadlessHost(0.1f);
        var go = new GameObject("Bullet");
        var trail = go.AddComponent<TrailRenderer>();
        // With steps of 0.1 s, four points span about 0.3 s and outlast the test's first loop.
        trail.time = 0.45f;
        trail.minVertexDistance = 0.5f;

        for (int i = 0; i < 4; i++)
        {
            go.transform.position = new Vector3(i, 0, 0);
            host.Step();
        }
        Assert.Equal(4, trail.positionCount);
        Assert.Equal(new Vector3(0, 0, 0), trail.GetPosition(0));
        Assert.Equal(new Vector3(3, 0, 0), trail.GetPosition(3));
        Assert.True(trail.GetAge(0) > trail.GetAge(3));

        // Small steps move the head instead of adding points.
        go.transform.position = new Vector3(3.1f, 0, 0);
        // 0.1 from the last point is under the minimum of 0.5.
        host.Step();
        Assert.Equal(new Vector3(3.1f, 0, 0), trail.GetPosition(trail.positionCount - 1));

        // Standing still, the tail runs out after the trail's time.
        host.Step(6);
        Assert.True(trail.positionCount <= 1);
    }

    [Fact]
    public void Long_trails_grow_past_the_initial_buffer_in_order()
    {
        var host = new HeadlessHost(0.01f);
        var go = new GameObject("Comet");
        var trail = go.AddComponent<TrailRenderer>();
        // 100 steps of 0.01 s last about 1 s, so no point expires.
        trail.time = 10f;
        trail.minVertexDistance = 0.1f;
        for (int i = 0; i < 100; i++)
        {
            go.transform.position = new Vector3(0, 0, i);
            host.Step();
        }
        Assert.Equal(100, trail.positionCount);
        for (int i = 0; i < 100; i++) Assert.Equal(i, trail.GetPosition(i).Z);
    }
}
