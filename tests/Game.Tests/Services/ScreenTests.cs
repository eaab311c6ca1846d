using System.Numerics;
using Ashveil.Engine;

namespace Ashveil.Game.Tests.Services;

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
        Assert.True(raw.Z < 0f);

        var p = AimTools.WorldToUGUIPosition(canvas, new Vector3(1, 1, -10));

        Assert.Equal(-raw.X - 225f, p.X, 2);
        Assert.Equal(-raw.Y - 487.5f, p.Y, 2);
        Assert.True(p.X < -225f && p.Y < -487.5f);
    }

    [Fact]
    public void Without_a_scene_camera_the_point_is_the_canvas_origin()
    {
        using var s = new Services();
        var canvas = new GameObject("HUD", rect: true).AddComponent<Canvas>();
        Assert.Equal(Vector2.Zero, AimTools.WorldToUGUIPosition(canvas, new Vector3(3, 3, 3)));
    }
}
