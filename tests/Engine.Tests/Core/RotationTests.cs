/*
 * Pins down the conventions of the engine's rotation and angle helpers by turning the unit axes
 * and comparing where they land. Forward is +Z, right +X and up +Y; angles are in degrees, and
 * Euler turns about z, then x, then y. Two headings are in use: yaw, which starts at +Z, and
 * facing, which starts at +X and grows toward +Z, so yaw is 90 minus facing. The later tests cover
 * wrapping, where results lie from 0 up to but not including 360 and negative zero is not allowed.
 */
using System.Numerics;

namespace Ashveil.Engine.Tests.Core;

public class RotationTests
{
    static Vector3 Fwd(Quaternion q) => Vector3.Transform(Vector3.UnitZ, q);
    static Vector3 Rgt(Quaternion q) => Vector3.Transform(Vector3.UnitX, q);
    static Vector3 Upv(Quaternion q) => Vector3.Transform(Vector3.UnitY, q);

    /// <summary>
    /// Sine and cosine of 30 degrees, for the expected axes of the cases that are not quarter
    /// turns.
    /// </summary>
    const float S30 = 0.5f, C30 = 0.8660254f;

    // x, y, z euler → forward, right, up
    public static TheoryData<float, float, float, Vector3, Vector3, Vector3> EulerCases => new()
    {
        { 0, 0, 0, new(0, 0, 1), new(1, 0, 0), new(0, 1, 0) },
        { 0, 90, 0, new(1, 0, 0), new(0, 0, -1), new(0, 1, 0) },
        { 0, -90, 0, new(-1, 0, 0), new(0, 0, 1), new(0, 1, 0) },
        { 0, 180, 0, new(0, 0, -1), new(-1, 0, 0), new(0, 1, 0) },
        { 0, 30, 0, new(S30, 0, C30), new(C30, 0, -S30), new(0, 1, 0) },
        { 90, 0, 0, new(0, -1, 0), new(1, 0, 0), new(0, 0, 1) },
        { -90, 0, 0, new(0, 1, 0), new(1, 0, 0), new(0, 0, -1) },
        { 0, 0, 90, new(0, 0, 1), new(0, 1, 0), new(-1, 0, 0) },
        // order z, then x, then y
        { 90, 90, 0, new(0, -1, 0), new(0, 0, -1), new(1, 0, 0) },
        { 0, 90, 90, new(1, 0, 0), new(0, 1, 0), new(0, 0, 1) },
        { 90, 0, 90, new(0, -1, 0), new(0, 0, 1), new(-1, 0, 0) },
    };

    /// <summary>
    /// All three axes are compared, because forward alone would not notice a wrong roll: a z turn
    /// of 90 leaves forward at +Z.
    /// </summary>
    [Theory, MemberData(nameof(EulerCases))]
    public void Euler_gives_the_expected_axes(float x, float y, float z, Vector3 f, Vector3 r, Vector3 u)
    {
        var q = Rotation.Euler(x, y, z);
        V.Near(f, Fwd(q));
        V.Near(r, Rgt(q));
        V.Near(u, Upv(q));
    }

    // The body rotations of a role walking on a wall: angle + offset is the heading along the wall.
    public static TheoryData<string, float, float, Vector3, Vector3, Vector3> WallCases => new()
    {
        { "Left", 0, 0, new(0, 0, 1), new(0, -1, 0), new(1, 0, 0) },
        { "Left", 60, 30, new(0, 1, 0), new(0, 0, 1), new(1, 0, 0) },
        { "Left", 30, 0, new(0, S30, C30), new(0, -C30, S30), new(1, 0, 0) },
        { "Down", 0, 0, new(1, 0, 0), new(0, -1, 0), new(0, 0, -1) },
        { "Down", 90, 0, new(0, -1, 0), new(-1, 0, 0), new(0, 0, -1) },
        { "Down", 20, 10, new(C30, -S30, 0), new(-S30, -C30, 0), new(0, 0, -1) },
        { "Plain", 0, 0, new(0, 0, 1), new(1, 0, 0), new(0, 1, 0) },
        { "Plain", 90, 0, new(-1, 0, 0), new(0, 0, 1), new(0, 1, 0) },
        { "Plain", 20, 10, new(-S30, 0, C30), new(C30, 0, S30), new(0, 1, 0) },
    };

    [Theory, MemberData(nameof(WallCases))]
    public void Wall_walking_body_rotations(string wall, float angle, float offset, Vector3 f, Vector3 r, Vector3 u)
    {
        // Angle and offset count only as a sum, so "Down" with 20 and 10 gives Euler(150, 270,
        // 90), whose forward is (0.866, -0.5, 0). The fixed angles lay the body's up on the wall's
        // normal: +X for "Left", -Z for "Down".
        var q = wall switch
        {
            "Left" => Rotation.Euler(-angle - offset, 0, 270),
            "Down" => Rotation.Euler(180 - angle - offset, 270, 90),
            _ => Rotation.Euler(0, -angle - offset, 0),
        };
        V.Near(f, Fwd(q));
        V.Near(r, Rgt(q));
        V.Near(u, Upv(q));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(30)]
    [InlineData(90)]
    [InlineData(180)]
    [InlineData(270)]
    [InlineData(-45)]
    [InlineData(400)]
    public void Facing_angle_is_yaw_ninety_minus_a(float a)
    {
        // For a = 30 this is (0.866, 0, 0.5), the forward of yaw 60. The inputs -45 and 400 must
        // come back as 315 and 40, hence the WrapAngle in the last two checks.
        var dir = new Vector3(MathF.Cos(a * Mathf.Deg2Rad), 0, MathF.Sin(a * Mathf.Deg2Rad));
        V.Near(dir, Fwd(Rotation.Euler(0, 90 - a, 0)));
        V.Near(dir, Fwd(Rotation.Euler(0, Rotation.FacingToYaw(a), 0)));
        V.Near(dir, Rotation.FacingDirection(a));
        V.Near(dir, Rotation.YawForward(Rotation.FacingToYaw(a)));
        Assert.Equal(Mathf.WrapAngle(a), Rotation.FacingOf(dir), 3);
        Assert.Equal(Mathf.WrapAngle(a), Rotation.YawToFacing(Rotation.FacingToYaw(a)), 3);
    }

    /// <summary>
    /// Compares rotations, not angles, since several triples can describe one rotation. At x = 90
    /// only y minus z matters: (90, 30, 25) turns the same way as (90, 5, 0), so ToEuler may split
    /// the two differently from the input.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(10, 200, 350)]
    [InlineData(45, 45, 45)]
    [InlineData(-30, -60, 15)]
    [InlineData(100, 20, 30)]
    [InlineData(89.9f, 30, 40)]
    [InlineData(-89.95f, 120, -70)]
    [InlineData(90, 30, 0)]
    [InlineData(90, 30, 25)]
    [InlineData(-90, 10, 80)]
    [InlineData(270, 45, 45)]
    public void ToEuler_round_trips_the_rotation(float x, float y, float z)
    {
        var q = Rotation.Euler(x, y, z);
        var e = Rotation.ToEuler(q);
        foreach (var c in new[] { e.X, e.Y, e.Z }) Assert.InRange(c, 0f, 359.9999f);
        V.Near(q, Rotation.Euler(e), 0.05f);
    }

    [Fact]
    public void ToEuler_returns_the_same_angles_away_from_gimbal_lock()
    {
        // With x well short of 90 either way, the triple comes back as given, apart from wrapping:
        // -30 and -60 return as 330 and 300.
        var e = Rotation.ToEuler(Rotation.Euler(10, 200, 350));
        V.Near(new Vector3(10, 200, 350), e, 1e-2f);
        e = Rotation.ToEuler(Rotation.Euler(-30, -60, 15));
        V.Near(new Vector3(330, 300, 15), e, 1e-2f);
    }

    /// <summary>
    /// Includes vectors that are not unit length, one almost straight down and one almost along -X,
    /// to try the normalising and the choice of right axis.
    /// </summary>
    public static TheoryData<Vector3> LookDirections => new()
    {
        new(0, 0, 1), new(1, 0, 0), new(0, 0, -1), new(-3, 0, 0.001f), new(1, 1, 1), new(0.2f, -5, 0.3f),
    };

    [Theory, MemberData(nameof(LookDirections))]
    public void LookRotation_points_forward_and_keeps_up_upward(Vector3 dir)
    {
        var q = Rotation.LookRotation(dir);
        V.Near(Vector3.Normalize(dir), Fwd(q));
        // right stays horizontal, up leans up
        Assert.Equal(0, Rgt(q).Y, 4);
        Assert.True(Upv(q).Y > 0);
    }

    [Fact]
    public void LookRotation_special_cases()
    {
        // The length of the direction plays no part: (2, 0, 0) gives a plain yaw of 90.
        V.Near(Rotation.Euler(0, 90, 0), Rotation.LookRotation(new Vector3(2, 0, 0)));
        V.Near(Rotation.Euler(0, 180, 0), Rotation.LookRotation(new Vector3(0, 0, -1)));
        // Straight down or up behaves as a pure pitch.
        V.Near(Rotation.Euler(90, 0, 0), Rotation.LookRotation(new Vector3(0, -1, 0)));
        V.Near(Rotation.Euler(-90, 0, 0), Rotation.LookRotation(new Vector3(0, 2, 0)));
        // A zero vector has no direction, so the answer is the identity rather than NaN.
        Assert.Equal(Quaternion.Identity, Rotation.LookRotation(Vector3.Zero));
        // a custom up
        var q = Rotation.LookRotation(new Vector3(0, 0, 1), new Vector3(1, 0, 0));
        V.Near(new Vector3(1, 0, 0), Upv(q));
    }

    [Fact]
    public void RotateTowards_and_FromToRotation()
    {
        var a = Rotation.Euler(0, 0, 0);
        var b = Rotation.Euler(0, 90, 0);
        // 30 of the 90 degrees between a and b are covered; a step of 200 would overshoot, so the
        // call below must return b itself, compared exactly.
        var step = Rotation.RotateTowards(a, b, 30);
        Assert.Equal(30, Rotation.Angle(a, step), 2);
        Assert.Equal(b, Rotation.RotateTowards(a, b, 200));
        V.Near(new Vector3(0, 1, 0), Vector3.Transform(Vector3.UnitX, Rotation.FromToRotation(Vector3.UnitX, Vector3.UnitY)));
        // Opposite vectors have a zero cross product and so no single turning axis; only the
        // landing point is checked, not the axis chosen.
        V.Near(new Vector3(-1, 0, 0), Vector3.Transform(Vector3.UnitX, Rotation.FromToRotation(Vector3.UnitX, -Vector3.UnitX)));
        Assert.Equal(Quaternion.Identity, Rotation.FromToRotation(Vector3.Zero, Vector3.UnitX));
        V.Near(new Vector3(0, 0, 1), Vector3.Transform(Vector3.UnitX, Rotation.AngleAxis(-90, Vector3.UnitY)));
    }

    /// <summary>
    /// The case -1e-8 matters because adding 360 to it rounds to exactly 360 in a float, which is
    /// outside the range; it must give 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-90, 270)]
    [InlineData(360, 0)]
    [InlineData(720, 0)]
    [InlineData(-360, 0)]
    [InlineData(359.5f, 359.5f)]
    [InlineData(-1e-8f, 0)]
    [InlineData(-720.5f, 359.5f)]
    public void WrapAngle(float input, float expected)
    {
        float w = Mathf.WrapAngle(input);
        Assert.Equal(expected, w, 3);
        // Needed separately, because -0 compares equal to 0 and would pass the check above.
        Assert.False(float.IsNegative(w), "wrapped angle is -0");
    }

    [Fact]
    public void WrapAngle_of_negative_zero_is_positive_zero()
    {
        Assert.False(float.IsNegative(Mathf.WrapAngle(-0f)));
    }

    /// <summary>
    /// The result is the shortest signed turn from a to b, above -180 and up to 180. Half turns
    /// come out positive whichever way they are given: 0 to -180 and 0 to 540 both give 180.
    /// </summary>
    [Theory]
    [InlineData(0, 190, -170)]
    [InlineData(350, 10, 20)]
    [InlineData(10, 350, -20)]
    [InlineData(0, 180, 180)]
    [InlineData(0, -180, 180)]
    [InlineData(0, 540, 180)]
    [InlineData(-0f, 0, 0)]
    [InlineData(720, -720, 0)]
    [InlineData(-170, 170, -20)]
    public void DeltaAngle(float a, float b, float expected) => Assert.Equal(expected, Mathf.DeltaAngle(a, b), 3);

    /// <summary>
    /// Height is ignored, so (2, 7, 2) faces 45, and a zero vector faces 0. The -0 cases guard the
    /// sign of zero: an arc tangent of (-0, -1) is -180, yet the answer has to be 180.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 0)]
    [InlineData(0, 0, 1, 90)]
    [InlineData(-1, 0, 0, 180)]
    [InlineData(-1, 0, -0f, 180)]
    [InlineData(0, 0, -1, 270)]
    [InlineData(1, 0, -0f, 0)]
    [InlineData(0, 0, 0, 0)]
    [InlineData(2, 7, 2, 45)]
    [InlineData(1, 0, -1, 315)]
    public void FacingOf(float x, float y, float z, float expected)
    {
        float f = Rotation.FacingOf(new Vector3(x, y, z));
        Assert.Equal(expected, f, 3);
        Assert.False(float.IsNegative(f));
        Assert.True(f < 360f);
    }
}
