/*
 * Checks the conversion of world points to HUD canvas positions and the pointer that shows where
 * an off-screen point lies. Canvas positions are measured from the centre of the screen, so the
 * visible range is ±225 by ±487.5. Setup creates the camera, registers it with a CameraController
 * and returns a canvas; the helpers take the camera from that controller.
 */
using System.Numerics;
using Ashveil.Engine;

namespace Ashveil.Tests.Services;

/// <summary>World points onto the HUD canvas through a camera at the origin looking along +z (60°, 450 × 975).</summary>
public class ScreenTests
{
    static Canvas Setup()
    {
        var camGo = new GameObject("Main Camera");
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        new GameObject("Cameras").AddComponent<CameraController>().m_MainCamera = cam;
        var canvasGo = new GameObject("HUD", rect: true);
        return canvasGo.AddComponent<Canvas>();
    }

    // 1 m at 10 m spans tan(30°) · 10 = 5.7735 m of the half screen height of 487.5 px: 84.44 px.
    const float PxPerMetreAt10 = 487.5f / 5.7735027f;

    /// <summary>
    /// Distance scales the result: (2, 2) at 20 m lands on the same spot as (1, 1) at 10 m, because
    /// both lie at the same angle from the view axis.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 0f, 0f)]
    [InlineData(1f, 1f, 10f, PxPerMetreAt10, PxPerMetreAt10)]
    [InlineData(-2f, 0.5f, 10f, -2 * PxPerMetreAt10, 0.5f * PxPerMetreAt10)]
    [InlineData(2f, 2f, 20f, PxPerMetreAt10, PxPerMetreAt10)]
    public void Points_in_front_land_where_the_camera_sees_them(float x, float y, float z, float ex, float ey)
    {
        using var s = new Services();
        var canvas = Setup();
        s.Host.Step();
        var p = AimTools.WorldToUGUIPosition(canvas, new Vector3(x, y, z));
        Assert.Equal(ex, p.X, 2);
        Assert.Equal(ey, p.Y, 2);
    }

    [Fact]
    public void A_point_behind_the_camera_is_mirrored_so_pointers_aim_away_from_it()
    {
        using var s = new Services();
        var canvas = Setup();
        s.Host.Step();
        var cam = CameraController.Instance!.m_MainCamera!;
        var raw = cam.WorldToScreenPoint(new Vector3(1, 1, -10));
        // A negative Z is how the camera reports a point behind it.
        Assert.True(raw.Z < 0f);

        var p = AimTools.WorldToUGUIPosition(canvas, new Vector3(1, 1, -10));

        // Both screen coordinates are negated before half the screen size is taken off. A raw X
        // above zero therefore ends to the left of -225, outside the visible range.
        Assert.Equal(-raw.X - 225f, p.X, 2);
        Assert.Equal(-raw.Y - 487.5f, p.Y, 2);
        Assert.True(p.X < -225f && p.Y < -487.5f);
    }

    /// <summary>
    /// The marker is the point's canvas position limited to the half size less the margin. 10 m to
    /// the right is 844 px, cut to 225 - 50 = 175; 20 m down is cut to 487.5 - 50 = 437.5; half a
    /// metre gives 42.22 and is kept. Angles run counterclockwise from straight up.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, -90f, 175f, 0f)]      // far to the right: the arrow turns clockwise, the marker stops at the margin
    [InlineData(-0.5f, 0.5f, 45f, -42.22f, 42.22f)]
    [InlineData(0f, -20f, 180f, 0f, -437.5f)]
    public void The_offscreen_pointer_turns_toward_the_other_point_and_stays_inside_the_margins(float ox, float oy, float angle, float px, float py)
    {
        using var s = new Services();
        var canvas = Setup();
        s.Host.Step();
        var arrow = new GameObject("Arrow").transform;
        var marker = new GameObject("Marker").transform;

        AimTools.SetOthersAt(canvas, new Vector3(0, 0, 10), new Vector3(ox, oy, 10), arrow, marker, 50f, 50f);

        // Compares the directions the two rotations give and not the rotations themselves, since
        // 180 and -180 degrees are the same turn.
        var up = Vector3.Transform(Vector3.UnitY, arrow.localRotation);
        var expectedUp = Vector3.Transform(Vector3.UnitY, Rotation.AngleAxis(angle, Vector3.UnitZ));
        Assert.True(Vector3.Distance(expectedUp, up) < 1e-3f, $"{up} vs {expectedUp}");
        Assert.Equal(px, marker.localPosition.X, 1);
        Assert.Equal(py, marker.localPosition.Y, 1);
        Assert.Equal(0f, marker.localPosition.Z);
    }

    [Fact]
    public void Without_a_scene_camera_the_point_is_the_canvas_origin()
    {
        using var s = new Services();
        var canvas = new GameObject("HUD", rect: true).AddComponent<Canvas>();
        // No CameraController exists here, so the helper has to answer zero and not throw.
        Assert.Equal(Vector2.Zero, AimTools.WorldToUGUIPosition(canvas, new Vector3(3, 3, 3)));
    }
}
