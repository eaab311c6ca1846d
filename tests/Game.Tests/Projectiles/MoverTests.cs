/*
 * Steps each mover by hand on a transform nothing else moves, so that speed, angle, phase and
 * position can be compared with worked numbers. Set comes first and takes the start angle with a
 * parameter array whose layout differs by mover; movers that need a target point get it next
 * through SetTargetId, and LogicUpdate then advances them. Angles are degrees in the ground plane,
 * 0 along +x and 90 along +z. Where GetInt is checked, it reports the phase of the flight.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Tests.Services;

namespace Ashveil.Tests.Projectiles;

/// <summary>Each trajectory mover on a bare transform, stepped by hand.</summary>
public class MoverTests
{
    /// <summary>
    /// The GameObject exists only to supply a transform; no component drives it.
    /// </summary>
    static Transform Bare(Vector3 at = default)
    {
        var go = new GameObject("Shot");
        go.transform.position = at;
        return go.transform;
    }

    [Theory]
    // A ramp from 10 to 20 over 30 logic frames, which goes on rising after.
    [InlineData(new float[] { 10, 20, 30 }, 15, 15f)]
    [InlineData(new float[] { 10, 20, 30 }, 30, 20f)]
    [InlineData(new float[] { 10, 20, 30 }, 33, 21f)]
    // A jump to 20 at once, then down to 5 over 30 frames, and on down.
    [InlineData(new float[] { 10, 20, 0, 20, 5, 30 }, 1, 20f)]
    [InlineData(new float[] { 10, 20, 0, 20, 5, 30 }, 31, 5f)]
    [InlineData(new float[] { 10, 20, 0, 20, 5, 30 }, 33, 4f)]
    public void Accelerating_stages_ramp_in_turn_and_the_last_keeps_its_rate(float[] para, int steps, float speed)
    {
        using var s = new Services.Services();
        var move = new AccelerateMove(Bare());
        move.Set(0, para);
        // Stages are triples of start speed, end speed and frames, counted in calls. From 10 to 20
        // over 30 gains 1/3 a call: 15 after 15 calls, 21 after 33. In the second array the
        // zero-frame stage uses up the first call at 20; the next loses 0.5 a call, reaching 5 at
        // call 31 and 4 at call 33.
        for (int i = 0; i < steps; i++) move.LogicUpdate(0.033f);
        Assert.Equal(speed, move.SpeedSize, 3);
    }

    [Fact]
    public void An_accelerating_mover_without_a_whole_stage_cannot_fly_and_a_bounce_turns_only_the_current_stage()
    {
        using var s = new Services.Services();
        var t = Bare();
        var broken = new AccelerateMove(t);
        // Two values do not fill a triple, so there is no stage to fly.
        broken.Set(0, new float[] { 10, 20 });
        Assert.False(broken.CanMove);
        Assert.Contains(s.LogLines, l => l.Text == "Bullet no move para");

        var move = new AccelerateMove(t);
        // Two stages of three frames, both steady at 10 and made with angle 0. The turn comes
        // after one frame, inside the first stage.
        move.Set(0, new float[] { 10, 10, 3, 10, 10, 3 });
        move.LogicUpdate(0.033f);
        move.ChangeAngle(90);
        var before = t.position;
        move.LogicUpdate(0.033f);
        Assert.True(t.position.Z > before.Z);
        // The next stage flies the angle it was made with.
        before = t.position;
        // One of these calls finishes the turned stage; the other five or so fly +x at 0.33 each,
        // about 1.65, well past the 0.6 asked for.
        for (int i = 0; i < 6; i++) move.LogicUpdate(0.033f);
        Assert.True(t.position.X > before.X + 0.6f);
    }

    [Theory]
    [InlineData(360f, 0.02f, 0f, 7f)]
    [InlineData(360f, 0.02f, 355f, 2f)]
    [InlineData(40f, 0.02f, 10f, 10f)]
    public void Circling_turns_whole_degrees_per_step(float speed, float dt, float from, float to)
    {
        using var s = new Services.Services();
        var move = new SurroundMove(Bare());
        move.Set(from, new[] { speed });
        // The turn loses its fraction: 360 * 0.02 = 7.2 turns 7, and from 355 that wraps to 2. 40
        // * 0.02 = 0.8 turns nothing, so the angle stays at 10.
        move.LogicUpdate(dt);
        Assert.Equal(to, move.Angle, 3);
    }

    [Theory]
    [InlineData(6f, 0.9f, 6f / 0.9f)]
    [InlineData(1f, 0.6f, 2f / 0.6f)]
    [InlineData(30f, 1.2f, 10f / 1.2f)]
    public void A_lob_takes_longer_the_farther_it_goes_between_its_bounds(float distance, float time, float speed)
    {
        using var s = new Services.Services();
        var move = new ParabolaMove(Bare());
        // Time bounds 0.6 and 1.2, then distance bounds 2 and 10. A distance of 6 is halfway, so
        // 0.9 s. Distances of 1 and 30 are clamped to 2 and 10, and the speed uses the clamped
        // distance too.
        move.Set(0, new[] { 0.6f, 1.2f, 2f, 10f });
        move.SetTargetId(0, 0, new Vector3(0, 0, distance));
        Assert.Equal(time, move.FlyTime, 4);
        Assert.Equal(speed, move.SpeedSize, 3);
        Assert.Equal(90f, move.Angle, 2);
        Assert.Equal(0, move.GetInt());
        // Runs one step beyond the flight time, so the landing phase is reached despite rounding.
        for (int i = 0; i * 0.02f < time + 0.02f; i++) move.LogicUpdate(0.02f);
        Assert.Equal(1, move.GetInt());
    }

    [Theory]
    [InlineData(0.06f, 0)]
    [InlineData(0.12f, 2)]
    public void A_boomerang_flies_on_past_a_wall_met_early_and_turns_back_from_one_met_later(float wallAt, int phase)
    {
        using var s = new Services.Services();
        var move = new StraightBackMove(Bare());
        move.Set(0, new[] { 10f, 1f, 12f, 0.2f, 720f, 1f });
        // The small margin keeps a rounded sum from adding a step: 0.06 gives three steps, 0.12
        // gives six.
        for (float t = 0; t < wallAt - 1e-4f; t += 0.02f) move.LogicUpdate(0.02f);
        move.OnHitWall();
        Assert.Equal(phase, move.GetInt());
        // True in both cases, so it cannot tell whether the turn has begun; the phase above does
        // that.
        Assert.True(move.IsMoveBack());
        Assert.Equal(1f, move.GetFloat());
    }

    [Theory]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    // An angle drifted past whole turns still goes the short way.
    [InlineData(710f, 10f, 20f)]
    [InlineData(-370f, 350f, 0f)]
    public void The_turner_takes_the_short_way_round(float from, float to, float swept)
    {
        using var s = new Services.Services();
        var turner = new RotateDirMove(Bare()) { m_Rotation = false };
        turner.Set(from, 1000);
        turner.SetAngle(to);
        Assert.Equal(MathF.Sign(swept), MathF.Sign(turner.Speed));
        // At 1000 degrees a second, one second is far more than the 20 needed, so this also checks
        // that the turn stops at its target instead of overshooting.
        turner.LogicUpdate(1);
        Assert.Equal(AimTools.ClampAngle(from + swept), turner.Angle, 3);
    }

    [Fact]
    public void A_homing_flight_without_start_angles_flies_out_straight_and_says_so()
    {
        using var s = new Services.Services();
        var t = Bare();
        var move = new FollowMove(t);
        move.Set(90, new[] { 0.5f, 10f, 90f, 180f, 5f });
        // Five values were given where six are needed. The range is 9 degrees either side of the
        // start angle; even at its edge almost 99% of the travel is along +z, so z alone is
        // checked below.
        Assert.InRange(move.Angle, 81f, 99f);
        Assert.Contains(s.LogLines, l => l.Level == LogLevel.Warning && l.Text.Contains("needs 6"));
        move.LogicUpdate(0.1f);
        Assert.True(t.position.Z > 0.9f);
    }

    [Theory]
    // Straight out past the largest radius and back at once, or after a stop.
    [InlineData(0f, 0.4f, 2)]
    [InlineData(0.5f, 0.4f, 1)]
    [InlineData(0.5f, 1.0f, 2)]
    public void An_orbit_widens_to_its_largest_radius_then_stops_or_comes_back(float stopTime, float after, int phase)
    {
        using var s = new Services.Services();
        var move = new SurroundBackMove(Bare(new Vector3(0, 1.5f, 0)));
        move.Set(0, new[] { 10f, 180f, 2f, 0.5f, stopTime });
        move.SetTargetId(0, 0, Vector3.Zero);
        for (float t = 0; t < after; t += 0.02f) move.LogicUpdate(0.02f);
        // Phase 1 is the stop, phase 2 the way back. With a 0.5 s stop the orbit is still halted
        // at 0.4 s and returning by 1.0 s; with no stop it is already returning at 0.4 s.
        Assert.Equal(phase, move.GetInt());
        Assert.Equal(0.5f, move.GetFloat());
    }

    [Theory]
    [InlineData(0.2f, 4f, 0.6f, 0.05f)]
    [InlineData(0.5f, 4f, 0.75f, 0.08f)]
    public void A_falling_throw_arcs_under_its_own_gravity(float time, float up, float height, float tolerance)
    {
        using var s = new Services.Services();
        var t = Bare();
        var move = new ParabolaFallMove(t);
        move.Set(0, new[] { 5f, up, 10f });
        // Expected heights are 4 * 0.2 - 5 * 0.04 = 0.6 and 4 * 0.5 - 5 * 0.25 = 0.75. Falling
        // first in each 0.02 s step gives about 0.58 and 0.70, which is why the tolerance lies
        // only below.
        for (int i = 0; i * 0.02f < time - 1e-4f; i++) move.LogicUpdate(0.02f);
        // Stepped: each step falls first, so a little below up*t - g*t*t/2.
        Assert.InRange(t.position.Y, height - tolerance, height);
        Assert.Equal(5f * time, t.position.X, 2);
    }

    [Fact]
    public void A_wander_stays_within_its_radius_of_where_it_started()
    {
        using var s = new Services.Services();
        var t = Bare(new Vector3(3, 1, 3));
        var move = new RandomMove(t);
        move.Set(0, new[] { 2f, 0.3f, 6f });
        // The target is the origin, yet distance is measured from the start point: the target must
        // not become the centre of the wander.
        move.SetTargetId(0, 0, Vector3.Zero);
        for (int i = 0; i < 300; i++)
        {
            move.LogicUpdate(0.02f);
            // The radius is 2; the extra 0.2 leaves room for a step that crosses the edge before
            // the mover turns back.
            Assert.True(Vector3.Distance(t.position, new Vector3(3, 1, 3)) < 2.2f);
        }
        Assert.Equal(1f, t.position.Y, 4);
    }
}
