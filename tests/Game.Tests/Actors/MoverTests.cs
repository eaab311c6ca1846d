/*
 * Tests MoveObject by itself on a bare transform, without a role or a world. LogicUpdate combines
 * walk, recoil and slow factor into WorldSpeed, and UpdatePosition then moves the transform by it
 * and handles falling and landing. The two calls take separate time steps, so a test must make
 * them in that order for a new speed to be felt.
 */
using System.Numerics;
using Ashveil.Engine;

namespace Ashveil.Tests.Actors;

public class MoverTests
{
    const float Step = 0.033f;

    /// <summary>
    /// Stands in for the role, so that a test decides when the mover counts as grounded.
    /// </summary>
    sealed class Body : IMoverOwner
    {
        public bool OnTheGround { get; set; } = true;
    }

    sealed class Fixture
    {
        public readonly HeadlessHost Host = new();
        public readonly Body Body = new();
        public readonly GameObject Go = new("role");
        public readonly MoveObject Mover;
        public Fixture() { Mover = new MoveObject(Go.transform, Body); Mover.Reset(); }
        public Vector3 Pos => Go.transform.position;
    }

    static void AssertNear(Vector3 expected, Vector3 actual, float tol = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// At 90 degrees a speed of 4 over 0.5 seconds ends at (0, 0, 2). A negative speed means
    /// standing still, not walking backwards.
    /// </summary>
    [Theory]
    [InlineData(0f, 4f, 4f, 0f)]
    [InlineData(90f, 4f, 0f, 4f)]
    [InlineData(180f, 2f, -2f, 0f)]
    [InlineData(90f, 0f, 0f, 0f)]
    [InlineData(90f, -3f, 0f, 0f)]
    public void A_walk_goes_along_the_game_angle_at_its_speed(float angle, float speed, float vx, float vz)
    {
        var f = new Fixture();
        f.Mover.Angle = angle;
        f.Mover.SetSpeedX(speed);
        f.Mover.LogicUpdate(Step);
        f.Mover.UpdatePosition(0.5f);
        AssertNear(new Vector3(vx * 0.5f, 0, vz * 0.5f), f.Pos);
    }

    [Fact]
    public void A_standing_role_in_the_air_still_falls_faster_every_frame_and_lands_on_the_ground_height()
    {
        var f = new Fixture();
        f.Body.OnTheGround = false;
        f.Mover.GroundPosY = 0.25f;
        f.Mover.LogicUpdate(Step);
        f.Mover.UpdatePosition(0.1f);
        f.Mover.LogicUpdate(Step);
        f.Mover.UpdatePosition(0.1f);
        Assert.True(f.Pos.Y < -0.05f, $"fell to {f.Pos.Y}");
        // Gravity adds up over the updates: two of 0.1 seconds give -1.962, although no walk was
        // ever started.
        Assert.Equal(-2f * 9.81f * 0.1f, f.Mover.SpeedY, 3);
        f.Body.OnTheGround = true;
        // Landing sets the height to GroundPosY, even from below it, and clears the falling speed.
        f.Mover.UpdatePosition(0.1f);
        Assert.Equal(0.25f, f.Pos.Y, 4);
        Assert.Equal(0f, f.Mover.SpeedY);
    }

    [Fact]
    public void A_blocked_role_stays_where_it_was_held_whatever_pushes_it()
    {
        var f = new Fixture();
        f.Go.transform.position = new Vector3(3, 0, 3);
        // The spot to hold is recorded here, before the transform is moved to (9, 9, 9), so the
        // block has a place to return to.
        f.Mover.OnWallPos();
        f.Mover.SetBlcokMove(true);
        f.Mover.Angle = 0;
        f.Mover.SetSpeedX(5);
        f.Mover.OnHouZuoLi(10, 0, 1, 90);
        f.Go.transform.position = new Vector3(9, 9, 9);
        f.Mover.LogicUpdate(Step);
        f.Mover.UpdatePosition(0.1f);
        AssertNear(new Vector3(3, 0, 3), f.Pos);
    }

    [Fact]
    public void Recoil_and_walk_add_up_and_the_slow_factor_scales_both()
    {
        var f = new Fixture();
        f.Mover.Angle = 0;
        f.Mover.SetSpeedX(2);
        f.Mover.OnHouZuoLi(3, 3, 1, 90);
        f.Mover.BuffSlowPara = 0.5f;
        f.Mover.LogicUpdate(Step);
        // The walk gives 2 along X and the recoil a steady 3 along Z; halved, that is (1, 0, 1.5).
        AssertNear(new Vector3(1, 0, 1.5f), f.Mover.WorldSpeed);
        f.Mover.OnHittedPullStop();
        f.Mover.LogicUpdate(Step);
        Assert.False(f.Mover.Recoil.IsStop);
    }

    /// <summary>
    /// NaN needs its own case because it fails every comparison, so a test for time &lt;= 0 would
    /// let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    [InlineData(float.NaN)]
    public void A_recoil_without_a_positive_time_starts_no_push(float time)
    {
        var f = new Fixture();
        f.Mover.OnHouZuoLi(5, 0, time, 0);
        f.Mover.LogicUpdate(Step);
        f.Mover.UpdatePosition(0.1f);
        Assert.True(f.Mover.Recoil.IsStop);
        AssertNear(Vector3.Zero, f.Pos);
    }

    [Fact]
    public void A_push_runs_its_duration_then_stops_by_itself()
    {
        var f = new Fixture();
        f.Mover.OnHouZuoLi(4, 0, 0.1f, 0);
        int running = 0;
        for (int i = 0; i < 10; i++)
        {
            f.Mover.LogicUpdate(Step);
            if (!f.Mover.Recoil.IsStop) running++;
        }
        // Three steps add up to 0.099, just short of 0.1; the fourth reaches 0.132 and ends the
        // push.
        Assert.Equal(3, running);
        f.Mover.LogicUpdate(Step);
        AssertNear(Vector3.Zero, f.Mover.WorldSpeed);
    }

    /// <summary>
    /// A push must work the same after one quiet step or many, so nothing may build up or go to
    /// sleep while no push runs.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(40)]
    public void A_push_after_steps_without_one_is_felt_from_the_next_step_and_leaves_the_walk_as_it_was(int restSteps)
    {
        var f = new Fixture();
        f.Mover.Angle = 0;
        f.Mover.SetSpeedX(2);
        for (int i = 0; i < restSteps; i++) f.Mover.LogicUpdate(Step);
        AssertNear(new Vector3(2, 0, 0), f.Mover.WorldSpeed);
        f.Mover.OnHouZuoLi(3, 3, 0.1f, 90);
        f.Mover.LogicUpdate(Step);
        AssertNear(new Vector3(2, 0, 3), f.Mover.WorldSpeed);
        for (int i = 0; i < 4; i++) f.Mover.LogicUpdate(Step);
        Assert.True(f.Mover.Recoil.IsStop);
        AssertNear(new Vector3(2, 0, 0), f.Mover.WorldSpeed);
        // A second push, after the channels went quiet again, is felt the same way.
        f.Mover.OnHouZuoLi(1, 1, 0.1f, 180);
        f.Mover.LogicUpdate(Step);
        // The push now points against the walk, so 2 minus 1 leaves 1 along X.
        AssertNear(new Vector3(1, 0, 0), f.Mover.WorldSpeed);
    }
}
