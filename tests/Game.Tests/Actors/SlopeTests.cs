/*
 * Drops a zombie onto tilted or round ground and checks the height it comes to rest at. Each test
 * puts its own collider on the ground layer of a RoleWorld, shows the zombie above it and steps 90
 * frames, 1.5 s at 1/60 s. The log is checked too, for silence on the ramp and for one warning on
 * the sphere.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.Services;

namespace Ashveil.Tests.Actors;

/// <summary>Landing on tilted ground: a slope keeps the role where it touched down, a plain box puts it on its top corner.</summary>
public class SlopeTests
{
    const float Tilt = 20;
    static readonly Vector3 Centre = new(20, 1, 20);
    const float HalfThickness = 0.5f;

    /// <summary>
    /// World height of the box's local (+x, +y, +z) corner, which after a tilt need not be the
    /// ramp's highest point.
    /// </summary>
    static float CornerTop(GameObject ramp)
    {
        var box = ramp.GetComponent<BoxCollider>()!;
        return ramp.transform.TransformPoint(box.center + box.size / 2).Y;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_role_landing_on_a_ramp_stands_where_it_touched_only_when_the_ramp_is_a_slope(bool slope)
    {
        using var w = new RoleWorld();
        var ramp = new GameObject("Ramp") { layer = Layers.Ground };
        ramp.transform.position = Centre;
        ramp.transform.rotation = Rotation.Euler(Tilt, 0, 0);
        ramp.AddComponent<BoxCollider>().size = new Vector3(8, 2 * HalfThickness, 8);
        if (slope) ramp.AddComponent<Slope>();

        var zombie = w.Show(20001, CampType.Zombie, at: Centre + new Vector3(0, 3, 0));
        w.Frames(90);

        Assert.True(zombie.OnTheGround);
        // Straight up through the tilt, the half thickness becomes 0.5 / cos 20° ≈ 0.532, so the
        // surface is at about 1.53.
        float surface = Centre.Y + HalfThickness / MathF.Cos(Tilt * MathF.PI / 180);
        float expected = slope ? surface : CornerTop(ramp);
        // Over 1 m apart, so no landing within 0.15 m can pass for both cases.
        Assert.InRange(MathF.Abs(surface - CornerTop(ramp)), 1f, 10f);
        Assert.InRange(zombie.CachedTransform.position.Y, expected - 0.15f, expected + 0.15f);
        Assert.DoesNotContain(w.S.LogLines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Ground_without_a_box_holds_the_role_at_its_height_and_says_so_once()
    {
        using var w = new RoleWorld();
        var disc = new GameObject("Disc") { layer = Layers.Ground };
        disc.transform.position = new Vector3(-20, 1, -20);
        var sphere = disc.AddComponent<SphereCollider>();
        sphere.radius = 1;
        var zombie = w.Show(20001, CampType.Zombie, at: new Vector3(-20, 4, -20));
        w.Frames(90);

        Assert.True(zombie.OnTheGround);
        Assert.InRange(zombie.CachedTransform.position.Y, 1.85f, 2.15f);
        // Lifted and marked airborne, it lands a second time, yet the log must still hold one
        // warning.
        zombie.CachedTransform.position = new Vector3(-20, 4, -20);
        zombie.OnTheGround = false;
        w.Frames(90);
        Assert.Single(w.S.LogLines, l => l.Level >= LogLevel.Warning && l.Text.Contains("no box collider"));
    }
}
