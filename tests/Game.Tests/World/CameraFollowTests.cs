/*
 * Checks how the camera controller follows its target, hides roofs that block the view and judges
 * whether a point is in view. Setup builds the services, one virtual camera, one real camera and
 * the controller, and runs the first frame. The follow and roof tests then move the target, step
 * the host and read the virtual camera or the roofs' renderers. Positions are chosen so that the
 * line from camera to hero can be worked out by hand.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Tests.Services;

namespace Ashveil.Tests.World;

/// <summary>The camera after the hero: its soft follow, roofs between them, and the edge of the view.</summary>
public class CameraFollowTests
{
    static (Services.Services s, CameraController cc, Transform target) Setup(Action<CameraController>? beforeFirstFrame = null)
    {
        var s = new Services.Services();
        var v = new GameObject("V0").AddComponent<VirtualCamera>();
        v.framing.damping = 0.3f;
        var cam = new GameObject("C0").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 10, -10);
        var go = new GameObject("Cameras");
        // The object stays inactive until its camera arrays are filled, so the controller does not
        // wake up without them.
        go.SetActive(false);
        var cc = go.AddComponent<CameraController>();
        cc.m_VirtualCameras = new[] { v };
        cc.m_MainCameras = new[] { cam };
        go.SetActive(true);
        var target = new GameObject("Hero").transform;
        cc.SetFollowTarget(target);
        // Runs after the target is set but before any frame, the moment at which the soft follow
        // test makes its request.
        beforeFirstFrame?.Invoke(cc);
        s.Host.Step();
        return (s, cc, target);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_soft_follow_asked_for_before_the_first_frame_outlasts_the_first_pairs_reset(bool askSoft, bool soft)
    {
        var (s, cc, target) = Setup(askSoft ? c => c.CameraSetSoft(true) : null);
        // A deconstructed variable cannot be declared with using, so this second name is what
        // disposes the services when the test ends.
        using var _s = s;
        s.Host.Step(2);
        var v = cc.m_VirtualCamera!;
        Assert.Equal(soft, v.framing.IsSoft);

        var before = v.transform.position;
        target.position += new Vector3(5, 0, 0);
        s.Host.Step();
        float moved = v.transform.position.X - before.X;
        // The target jumps 5 m along x. A soft follow covers just part of that in one frame, while
        // a hard one covers it all.
        if (soft) Assert.InRange(moved, 0.1f, 4.9f);   // it glides after the hero
        else Assert.Equal(5f, moved, 3);
    }

    /// <summary>A flat roof tagged "Roof" with its look on a child.</summary>
    static Renderer Roof(string name, Vector3 at, float side)
    {
        // The tag and collider sit on the parent and the renderer on a child, so a roof hides only
        // if the controller looks below the object it hit.
        var roof = new GameObject(name) { tag = CameraController.RoofTag };
        roof.transform.position = at;
        roof.AddComponent<BoxCollider>().size = new Vector3(side, 0.2f, side);
        var tiles = new GameObject(name + "Tiles");
        tiles.transform.SetParent(roof.transform, false);
        return tiles.AddComponent<MeshRenderer>();
    }

    [Fact]
    public void Roofs_on_the_view_line_hide_and_each_shows_again_once_the_line_leaves_it()
    {
        var (s, cc, target) = Setup();
        using var _s = s;
        // The camera looks down from (0, 10, -10) at the hero: the line crosses y 3 at z -3 and y 6 at z -6.
        var low = Roof("Low", new Vector3(0, 3, -3), 4f);
        var high = Roof("High", new Vector3(0, 6, -6), 6f);
        // The shed lies on the same view line, which crosses y 4.5 at z -4.5, so its tag alone
        // keeps it visible.
        var beside = new GameObject("Shed") { tag = "Untagged" };
        beside.transform.position = new Vector3(0, 4.5f, -4.5f);
        beside.AddComponent<BoxCollider>().size = new Vector3(4, 0.2f, 4);
        var shed = beside.AddComponent<MeshRenderer>();
        s.Host.Step(2);
        Assert.False(low.enabled);
        Assert.False(high.enabled);
        Assert.True(shed.enabled, "only tagged roofs hide");
        Assert.True(cc.UnderRoof);

        // Out to x 6 the line passes the low roof at x 4.2 (outside) and the high one at x 2.4 (inside).
        target.position = new Vector3(6, 0, 0);
        s.Host.Step(2);
        Assert.True(low.enabled);
        Assert.False(high.enabled);

        // At x 20 the line passes the low roof at x 14 and the high one at x 8, beyond their half
        // widths of 2 and 3, so both show again.
        target.position = new Vector3(20, 0, 0);
        s.Host.Step(2);
        Assert.True(low.enabled);
        Assert.True(high.enabled);
        Assert.False(cc.UnderRoof);

        // Back at the start, both roofs must hide again within a single frame.
        target.position = Vector3.Zero;
        s.Host.Step();
        Assert.False(low.enabled);
        Assert.False(high.enabled);
    }

    [Fact]
    public void A_destroyed_roof_is_forgotten_without_fault()
    {
        var (s, cc, target) = Setup();
        using var _s = s;
        var roof = Roof("Low", new Vector3(0, 3, -3), 4f);
        s.Host.Step(2);
        Assert.True(cc.UnderRoof);
        // Roof returns the child's renderer, so the parent is destroyed to take the collider and
        // the tiles together, while the controller still has the roof hidden.
        EngineObject.Destroy(roof.transform.parent!.gameObject);
        target.position = new Vector3(20, 0, 0);
        s.Host.Step(3);
        Assert.False(cc.UnderRoof);
        Assert.DoesNotContain(s.LogLines, l => l.Level >= LogLevel.Error);
    }

    [Theory]
    [InlineData(0f, 3.99f, true)]
    [InlineData(0f, 4f, false)]      // the top edge of the view
    [InlineData(0f, -4f, false)]     // the bottom edge
    [InlineData(0f, 0f, true)]
    public void A_point_on_the_edge_of_the_view_is_out_of_it(float x, float y, bool inView)
    {
        var (s, cc, _) = Setup();
        using var _s = s;
        var cam = cc.m_MainCamera!;
        cam.transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        cam.orthographic = true;
        // The orthographic size is half the view's height, so from a camera at the origin the
        // edges lie at y 4 and -4. The edge itself counts as outside: 3.99 is in view and 4 is
        // not.
        cam.orthographicSize = 4f;
        Assert.Equal(inView, cc.IsInView(new Vector3(x, y, 10f)));
    }
}
