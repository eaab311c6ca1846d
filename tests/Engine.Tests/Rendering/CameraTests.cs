using System.Numerics;

namespace Ashveil.Engine.Tests.Rendering;

public class CameraTests
{
    static Camera MakeCamera(Vector3 position, Vector3 euler, bool ortho = false)
    {
        var go = new GameObject("Camera") { tag = "MainCamera" };
        go.transform.position = position;
        go.transform.eulerAngles = euler;
        var cam = go.AddComponent<Camera>();
        cam.orthographic = ortho;
        return cam;
    }

    [Fact]
    public void Perspective_projects_known_points()
    {
        new HeadlessHost();
        Screen.SetSize(450, 975);
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        cam.fieldOfView = 90f;

        // Straight ahead lands on the centre, z the distance.
        V.Near(new Vector3(225, 487.5f, 10), cam.WorldToScreenPoint(new Vector3(0, 0, 10)), 1e-3f);
        // With a 90° vertical view, y = z reaches the top edge; +x goes right, +y goes up.
        V.Near(new Vector3(225, 975, 10), cam.WorldToScreenPoint(new Vector3(0, 10, 10)), 1e-3f);
        float halfWidthAt10 = 10f * 450f / 975f;
        V.Near(new Vector3(450, 487.5f, 10), cam.WorldToScreenPoint(new Vector3(halfWidthAt10, 0, 10)), 1e-3f);
        V.Near(new Vector3(0.5f, 0.5f, 4), cam.WorldToViewportPoint(new Vector3(0, 0, 4)), 1e-3f);
    }

    [Fact]
    public void Camera_turned_and_moved_sees_through_its_transform()
    {
        new HeadlessHost();
        Screen.SetSize(450, 975);
        // Yaw 90 looks along +x; the world's −z is then on the camera's right.
        var cam = MakeCamera(new Vector3(5, 1, 0), new Vector3(0, 90, 0));
        var v = cam.WorldToViewportPoint(new Vector3(15, 1, 0));
        V.Near(new Vector3(0.5f, 0.5f, 10), v, 1e-3f);
        Assert.True(cam.WorldToViewportPoint(new Vector3(15, 1, -2)).X > 0.5f);
        Assert.True(cam.WorldToViewportPoint(new Vector3(15, 3, 0)).Y > 0.5f);
    }

    [Fact]
    public void Point_behind_has_negative_depth_and_mirrored_xy()
    {
        new HeadlessHost();
        Screen.SetSize(450, 975);
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        var front = cam.WorldToViewportPoint(new Vector3(1, 1, 5));
        var behind = cam.WorldToViewportPoint(new Vector3(1, 1, -5));
        Assert.True(behind.Z < 0);
        Assert.Equal(-5f, behind.Z, 3);
        // Mirrored through the centre: the on-screen side comes back by negating around 0.5.
        Assert.Equal(1f - front.X, behind.X, 3);
        Assert.Equal(1f - front.Y, behind.Y, 3);
    }

    [Theory]
    [InlineData(false, 0.1f, 0.2f)]
    [InlineData(false, 0.9f, 0.75f)]
    [InlineData(true, 0.3f, 0.6f)]
    [InlineData(true, 0.5f, 0.5f)]
    public void Screen_to_ray_and_back_round_trips(bool ortho, float vx, float vy)
    {
        new HeadlessHost();
        Screen.SetSize(450, 975);
        var cam = MakeCamera(new Vector3(2, 8, -6), new Vector3(40, 20, 0), ortho);
        var screen = new Vector3(vx * 450, vy * 975, 0);
        var ray = cam.ScreenPointToRay(screen);
        Assert.Equal(1f, ray.direction.Length(), 3);
        foreach (float d in new[] { 3f, 25f })
        {
            var back = cam.WorldToScreenPoint(ray.GetPoint(d));
            Assert.InRange(back.X - screen.X, -0.05f, 0.05f);
            Assert.InRange(back.Y - screen.Y, -0.05f, 0.05f);
            Assert.True(back.Z > 0);
        }
        // ScreenToWorldPoint puts the point at the asked view distance on the same ray.
        var w = cam.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 12f));
        V.Near(new Vector3(screen.X, screen.Y, 12f), cam.WorldToScreenPoint(w), 0.05f);
    }

    [Fact]
    public void Orthographic_maps_size_to_the_edges()
    {
        new HeadlessHost();
        Screen.SetSize(400, 800);
        var cam = MakeCamera(new Vector3(0, 0, -10), Vector3.Zero, ortho: true);
        cam.orthographicSize = 4f;
        V.Near(new Vector3(200, 800, 10), cam.WorldToScreenPoint(new Vector3(0, 4, 0)), 1e-3f);
        V.Near(new Vector3(400, 400, 10), cam.WorldToScreenPoint(new Vector3(2, 0, 0)), 1e-3f);
        // Depth does not change the place on screen.
        V.Near(new Vector3(400, 400, 30), cam.WorldToScreenPoint(new Vector3(2, 0, 20)), 1e-3f);
        Screen.SetSize(450, 975);
    }

    [Fact]
    public void Render_texture_target_sets_pixel_size()
    {
        new HeadlessHost();
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        cam.targetTexture = new RenderTexture(256, 128);
        Assert.Equal(256, cam.pixelWidth);
        Assert.Equal(2f, cam.aspect);
        V.Near(new Vector3(128, 64, 3), cam.WorldToScreenPoint(new Vector3(0, 0, 3)), 1e-3f);
    }

    [Fact]
    public void Main_is_the_enabled_tagged_camera_and_all_cameras_sort_by_depth()
    {
        new HeadlessHost();
        var a = MakeCamera(Vector3.Zero, Vector3.Zero); a.depth = 5; a.tag = "Untagged";
        var b = MakeCamera(Vector3.Zero, Vector3.Zero); b.depth = -1;
        var c = MakeCamera(Vector3.Zero, Vector3.Zero); c.depth = 2;
        Assert.Same(b, Camera.main);
        Assert.Equal(new[] { b, c, a }, Camera.allCameras);
        b.enabled = false;
        Assert.Same(c, Camera.main);
        c.gameObject.SetActive(false);
        Assert.Null(Camera.main);
        Assert.Single(Camera.allCameras);
    }
}
