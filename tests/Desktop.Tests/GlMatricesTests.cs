/*
 * Checks GlMatrices.ToNdc against fixed directions, against the camera's own WorldToScreenPoint,
 * and against the winding OpenGL needs for front faces. Each test starts from LookingAlongZ, which
 * resets the engine and sets a 450 by 975 screen, and then moves the camera if it needs another
 * view.
 */
using System.Numerics;
using Ashveil.Engine;

namespace Ashveil.Desktop.Tests;

/// <summary>The renderer's GL matrices, checked without a window.</summary>
public class GlMatricesTests
{
    static Camera LookingAlongZ()
    {
        new HeadlessHost();
        // The size fixes the aspect ratio and must match the 450 and 975 used to turn NDC into
        // pixels below.
        Screen.SetSize(450, 975);
        var go = new GameObject("Cam");
        return go.AddComponent<Camera>();
    }

    [Fact]
    public void Plus_x_is_right_and_plus_y_is_up_when_looking_along_plus_z()
    {
        var cam = LookingAlongZ();
        var right = GlMatrices.ToNdc(cam, new Vector3(1, 0, 5));
        var up = GlMatrices.ToNdc(cam, new Vector3(0, 1, 5));
        Assert.True(right.X > 0.05f, $"+x landed at ndc x {right.X}");
        Assert.True(up.Y > 0.05f, $"+y landed at ndc y {up.Y}");
        // Nearer points have smaller GL depth; the near plane maps to −1.
        Assert.True(GlMatrices.ToNdc(cam, new Vector3(0, 0, 2)).Z < GlMatrices.ToNdc(cam, new Vector3(0, 0, 20)).Z);
        Assert.Equal(-1f, GlMatrices.ToNdc(cam, new Vector3(0, 0, cam.nearClipPlane)).Z, 3);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(35f, 20f)]
    [InlineData(-10f, 200f)]
    public void Gl_picture_matches_the_engines_screen_points(float pitch, float yaw)
    {
        var cam = LookingAlongZ();
        cam.transform.position = new Vector3(1, 4, -3);
        cam.transform.eulerAngles = new Vector3(pitch, yaw, 0);
        var p = cam.transform.position + cam.transform.forward * 8 + cam.transform.right * 1.5f + cam.transform.up * 0.7f;
        var ndc = GlMatrices.ToNdc(cam, p);
        var screen = cam.WorldToScreenPoint(p);
        // NDC runs from -1 to 1, so 0 lands at pixel 225 across and 487.5 up; both sides are
        // compared to one decimal.
        Assert.Equal(screen.X, (ndc.X + 1) * 0.5f * 450, 1);
        Assert.Equal(screen.Y, (ndc.Y + 1) * 0.5f * 975, 1);
    }

    [Fact]
    public void Uploaded_winding_is_counter_clockwise_on_screen_for_faces_toward_the_camera()
    {
        var cam = LookingAlongZ();
        cam.transform.position = new Vector3(0, 0, -3);
        // The quad faces −z, toward the camera; the upload swaps corners 2 and 3 of each triangle.
        var quad = Mesh.CreatePrimitive(PrimitiveType.Quad);
        var t = quad.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var a = GlMatrices.ToNdc(cam, quad.vertices[t[i]]);
            var b = GlMatrices.ToNdc(cam, quad.vertices[t[i + 2]]);
            var c = GlMatrices.ToNdc(cam, quad.vertices[t[i + 1]]);
            // Twice the triangle's signed area, positive when a, b, c run counter-clockwise with y
            // up: (0,0), (1,0), (0,1) gives 1.
            float signedArea = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            Assert.True(signedArea > 0, "front face would be culled by GL");
        }
    }
}
