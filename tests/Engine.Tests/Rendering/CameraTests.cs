/*
 * Pins down how Camera maps between world, viewport and screen, which camera is Camera.main, and
 * the matrices behind the mapping. Most tests set the static Screen size, build a camera through
 * MakeCamera and compare projected points with values worked out by hand. The change test instead
 * recomputes the answer from pose and settings through Fresh, FreshViewport and FreshMatrices, and
 * SameBits demands bit equality with the camera's own. Screen outlives a test, so one whose
 * numbers depend on the size sets it first.
 */
using System.Numerics;

namespace Ashveil.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The object is tagged MainCamera, so a test that wants a camera left out of Camera.main has
    /// to change the tag afterwards.
    /// </summary>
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
        // tan 45° is 1, so at depth z the view reaches z upwards and z × 450 / 975 sideways: 10
        // and about 4.6 at depth 10.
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
        // The point is 15 − 5 = 10 ahead along the turned view axis, hence depth 10 at the centre
        // of the viewport.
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
        // The two points differ only in depth, 5 and −5. Dividing by the signed depth flips the
        // offset from the centre, so 0.5 + k in front becomes 0.5 − k behind.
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
        // Viewport fractions become pixels: (0.1, 0.2) gives (45, 195).
        var screen = new Vector3(vx * 450, vy * 975, 0);
        var ray = cam.ScreenPointToRay(screen);
        Assert.Equal(1f, ray.direction.Length(), 3);
        // Both distances along the ray must land on the same pixel. Depth is only checked for its
        // sign, because d runs along the slanted ray while Z runs along the view axis.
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
        // The size is half the view's height: 4 units up reach the top edge, and at 400 × 800 the
        // half width is 4 × 0.5 = 2.
        cam.orthographicSize = 4f;
        V.Near(new Vector3(200, 800, 10), cam.WorldToScreenPoint(new Vector3(0, 4, 0)), 1e-3f);
        V.Near(new Vector3(400, 400, 10), cam.WorldToScreenPoint(new Vector3(2, 0, 0)), 1e-3f);
        // Depth does not change the place on screen.
        V.Near(new Vector3(400, 400, 30), cam.WorldToScreenPoint(new Vector3(2, 0, 20)), 1e-3f);
        // Screen is static, so the 450 × 975 the other tests use is put back.
        Screen.SetSize(450, 975);
    }

    [Fact]
    public void Render_texture_target_sets_pixel_size()
    {
        new HeadlessHost();
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        // The texture's size takes the place of the screen's: 256 / 128 gives aspect 2 and the
        // centre (128, 64).
        cam.targetTexture = new RenderTexture(256, 128);
        Assert.Equal(256, cam.pixelWidth);
        Assert.Equal(2f, cam.aspect);
        V.Near(new Vector3(128, 64, 3), cam.WorldToScreenPoint(new Vector3(0, 0, 3)), 1e-3f);
    }

    [Fact]
    public void Main_is_the_enabled_tagged_camera_and_all_cameras_sort_by_depth()
    {
        new HeadlessHost();
        // Created first but deepest, so a has to come last in allCameras; without the tag it
        // cannot be main.
        var a = MakeCamera(Vector3.Zero, Vector3.Zero); a.depth = 5; a.tag = "Untagged";
        var b = MakeCamera(Vector3.Zero, Vector3.Zero); b.depth = -1;
        var c = MakeCamera(Vector3.Zero, Vector3.Zero); c.depth = 2;
        Assert.Same(b, Camera.main);
        Assert.Equal(new[] { b, c, a }, Camera.allCameras);
        b.enabled = false;
        Assert.Same(c, Camera.main);
        // The camera a is still enabled but untagged, so main is null while allCameras holds just
        // a.
        c.gameObject.SetActive(false);
        Assert.Null(Camera.main);
        Assert.Single(Camera.allCameras);
    }

    /// <summary>
    /// Screen points are asked for many times a frame: after any change to what the camera sees through, the
    /// next answer is the one a fresh build of the view and projection gives, to the bit.
    /// </summary>
    [Theory]
    [InlineData("move")]
    [InlineData("turn")]
    [InlineData("rig moves")]
    [InlineData("rig turns")]
    [InlineData("field of view")]
    [InlineData("near plane")]
    [InlineData("far plane")]
    [InlineData("screen size")]
    [InlineData("screen aspect")]
    [InlineData("target texture")]
    [InlineData("orthographic")]
    [InlineData("orthographic size")]
    public void Screen_points_after_a_change_match_a_fresh_computation(string change)
    {
        new HeadlessHost();
        Screen.SetSize(450, 975);
        var rig = new GameObject("Rig").transform;
        rig.position = new Vector3(3, 9, -4);
        rig.eulerAngles = new Vector3(0, 25, 0);
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        // Hanging the camera from a moved and turned parent lets the rig cases change its world
        // pose without touching its own transform.
        cam.transform.SetParent(rig, false);
        cam.transform.localPosition = new Vector3(0, 2, -11);
        cam.transform.localEulerAngles = new Vector3(35, 0, 0);
        // Switched before the first answers, so that the later change is to the size alone, and to
        // a size the projection really uses.
        if (change == "orthographic size") cam.orthographic = true;
        // The third point lies behind the camera, so the mirrored case is compared too.
        var points = new[] { new Vector3(1, 0, 2), new Vector3(-7.5f, 1.25f, 13), new Vector3(3, 9, -40), new Vector3(0.1f, -3, 6) };
        // Asking before the change lets the camera keep whatever it keeps; without this pass, a
        // stale matrix could not show up below.
        foreach (var p in points) SameBits(Fresh(cam, p), cam.WorldToScreenPoint(p));

        switch (change)
        {
            case "move": cam.transform.position += new Vector3(0.5f, -0.25f, 2); break;
            case "turn": cam.transform.Rotate(new Vector3(0, 7, 0)); break;
            case "rig moves": rig.localPosition += new Vector3(0, 0, 0.001f); break;
            case "rig turns": rig.Rotate(new Vector3(0, 1, 0), 0.5f); break;
            case "field of view": cam.fieldOfView = 42f; break;
            case "near plane": cam.nearClipPlane = 1.5f; break;
            case "far plane": cam.farClipPlane = 60f; break;
            // The aspect is unchanged, so only the scale to pixels doubles; the next case changes
            // the aspect and with it the projection.
            case "screen size": Screen.SetSize(900, 1950); break;
            case "screen aspect": Screen.SetSize(975, 450); break;
            case "target texture": cam.targetTexture = new RenderTexture(256, 128); break;
            case "orthographic": cam.orthographic = true; break;
            case "orthographic size": cam.orthographicSize = 12f; break;
        }
        foreach (var p in points)
        {
            SameBits(Fresh(cam, p), cam.WorldToScreenPoint(p));
            SameBits(FreshViewport(cam, p), cam.WorldToViewportPoint(p));
        }
        // The clip planes reach only the depth the renderer takes from the matrices.
        var (view, projection) = FreshMatrices(cam);
        SameBits(view, cam.worldToCameraMatrix);
        SameBits(projection, cam.projectionMatrix);
    }

    /// <summary>
    /// Scales the fresh viewport point to pixels of the current target; the depth passes through
    /// unscaled.
    /// </summary>
    static Vector3 Fresh(Camera cam, Vector3 world)
    {
        var v = FreshViewport(cam, world);
        return new Vector3(v.X * cam.pixelWidth, v.Y * cam.pixelHeight, v.Z);
    }

    // The view and projection built from scratch out of the camera's world pose and settings.
    static (Matrix4x4 view, Matrix4x4 projection) FreshMatrices(Camera cam)
    {
        var t = cam.transform;
        // The inverse of the camera's pose. Vectors are rows here, so the move by −position
        // applies first and then the conjugate, which undoes a unit rotation. Results are compared
        // to the bit, so even a mathematically equal rearrangement can fail the test.
        var view = Matrix4x4.CreateTranslation(-t.position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(t.rotation));
        // The cast comes before the division, as 450 / 975 in integers would be 0.
        float aspect = (float)cam.pixelWidth / cam.pixelHeight;
        var projection = cam.orthographic
            ? Camera.Orthographic(cam.orthographicSize, aspect, cam.nearClipPlane, cam.farClipPlane)
            : Camera.Perspective(cam.fieldOfView, aspect, cam.nearClipPlane, cam.farClipPlane);
        return (view, projection);
    }

    static Vector3 FreshViewport(Camera cam, Vector3 world)
    {
        var (view, projection) = FreshMatrices(cam);
        var c = Vector3.Transform(world, view);
        var clip = Vector4.Transform(new Vector4(c, 1f), projection);
        // Maps −1..1 to 0..1, so 0.2 becomes 0.6. Z is the distance along the view axis, taken
        // before the projection.
        return new Vector3((clip.X / clip.W + 1f) * 0.5f, (clip.Y / clip.W + 1f) * 0.5f, c.Z);
    }

    static void SameBits(Matrix4x4 expected, Matrix4x4 actual)
    {
        // Read as sixteen integers, so that 0 and −0 count as different, which a comparison of
        // floats would let through.
        var a = System.Runtime.InteropServices.MemoryMarshal.Cast<Matrix4x4, int>(new[] { expected });
        var b = System.Runtime.InteropServices.MemoryMarshal.Cast<Matrix4x4, int>(new[] { actual });
        Assert.True(a.SequenceEqual(b), $"expected {expected}, got {actual}");
    }

    static void SameBits(Vector3 expected, Vector3 actual)
    {
        int[] Bits(Vector3 v) => new[] { BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z) };
        Assert.True(Bits(expected).AsSpan().SequenceEqual(Bits(actual)), $"expected {expected}, got {actual}");
    }
}
