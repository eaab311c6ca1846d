/*
 * Drives a virtual joystick with a simulated pointer, and checks the conversions between world,
 * screen and rect coordinates. The joystick tests call Build first, which wires each stick event
 * to a shared log; they then move the pointer, step the host and compare the log as a whole, so
 * the order and the number of events both count. xUnit makes a new instance for each test, so the
 * log starts empty. The conversion tests place cameras and rects at simple positions where the
 * result can be worked out by hand.
 */
using System.Numerics;

namespace Ashveil.Engine.Tests.UI;

public class JoystickTests : UITestBase
{
    readonly List<string> m_Log = new();
    VirtualJoystick m_Stick = null!;

    /// <summary>
    /// Creates the stick that the rest of a test works on, so it must run before any press. It ends
    /// with one frame, before the pointer first touches the stick.
    /// </summary>
    void Build(JoystickMode mode)
    {
        var area = NewCanvas().Child("Area").Size(800, 800);
        m_Stick = area.Joystick(100);
        m_Stick.mode = mode;
        // The two thresholds differ on purpose: moving starts past 0.2 of the radius and ends
        // below 0.1, so a finger resting near one limit does not flicker between states. With a
        // radius of 100 these are 20 and 10 pixels.
        m_Stick.innerToOuterThreshold = 0.2f;
        m_Stick.outerToInnerThreshold = 0.1f;
        m_Stick.onTouchStart.AddListener(() => m_Log.Add("touch-start"));
        m_Stick.onMoveStart.AddListener(() => m_Log.Add("move-start"));
        m_Stick.onMove.AddListener(v => m_Log.Add($"move {v.X:0.##},{v.Y:0.##}"));
        m_Stick.onMoveEnd.AddListener(() => m_Log.Add("move-end"));
        m_Stick.onTouchUp.AddListener(() => m_Log.Add("touch-up"));
        Host.Step();
    }

    [Fact]
    public void A_drag_gives_touch_start_move_start_moves_each_frame_move_end_and_touch_up()
    {
        Build(JoystickMode.Moving);
        var sim = new PointerSimulator().Press(Centre(200, 100));   // the base jumps under the finger
        sim.MoveBy(new Vector2(15, 0));                              // inside the dead zone (0.15 of the radius)
        Host.Step();
        Assert.Equal(new[] { "touch-start" }, m_Log);
        sim.MoveBy(new Vector2(35, 0));                              // 0.5 out
        // The finger lies still in the second frame, yet a second "move 0.5,0" is expected: moves
        // are reported per frame, not per pointer change.
        Host.Step(2);
        sim.MoveBy(new Vector2(100, 0));                             // past the border: the knob stops at 1
        Host.Step();
        // The finger was 150 out, so the base followed by 50 to keep the knob at 1. Now the finger
        // is at 55 and the base at 50, which is 0.05 and under the lower threshold.
        sim.MoveBy(new Vector2(-95, 0));                             // back to 0.05 from the dragged base
        Host.Step();
        // The move already ended when the axis fell below 0.1, so the release adds just
        // "touch-up".
        sim.Release();
        Assert.Equal(new[] { "touch-start", "move-start", "move 0.5,0", "move 0.5,0", "move 1,0", "move-end", "touch-up" }, m_Log);
        Assert.Equal(Vector2.Zero, m_Stick.axis);
        Assert.False(m_Stick.isTouched);
    }

    [Fact]
    public void Static_stick_keeps_its_base_uses_the_press_point_and_hiding_ends_the_touch()
    {
        Build(JoystickMode.Static);
        var basePos = m_Stick.background!.position;
        var sim = new PointerSimulator().Press(Centre(0, 60));      // 0.6 up from the fixed base at once
        Host.Step();
        Assert.Equal(new[] { "touch-start", "move-start", "move 0,0.6" }, m_Log);
        Assert.Equal(basePos, m_Stick.background.position);
        m_Log.Clear();
        // Hiding must close the touch inside the setter: the log is read without stepping a frame.
        m_Stick.visible = false;
        Assert.Equal(new[] { "move-end", "touch-up" }, m_Log);
        Assert.False(m_Stick.background.GetComponent<Image>()!.enabled);
        // The finger lifts after the touch has been closed, and this must not log a second end.
        sim.Release();
        Host.Step();
        Assert.Equal(2, m_Log.Count);
        m_Stick.visible = true;
        // Here the stick itself stays visible and just its pictures are switched off.
        m_Stick.imagesVisible = false;
        Assert.False(m_Stick.thumb!.GetComponent<Image>()!.enabled);
    }
}

public class ConversionTests : UITestBase
{
    /// <summary>
    /// Angles and field of view are in degrees, and the field of view is the vertical one, as the
    /// expected points below show.
    /// </summary>
    static Camera MakeCamera(Vector3 pos, Vector3 euler, float fov = 90f)
    {
        var go = new GameObject("Cam");
        go.tag = "MainCamera";
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = fov;
        go.transform.position = pos;
        go.transform.eulerAngles = euler;
        return cam;
    }

    [Fact]
    public void World_to_screen_maps_known_points_and_mirrors_points_behind_the_camera()
    {
        Screen.SetSize(1000, 2000);
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        AssertNear(new Vector2(500, 1000), Xy(cam.WorldToScreenPoint(new Vector3(0, 0, 10))));
        // fov 90: at depth 10 the top edge is y = 10; the right edge x = 10 × aspect 0.5 = 5.
        AssertNear(new Vector2(500, 2000), Xy(cam.WorldToScreenPoint(new Vector3(0, 10, 10))));
        AssertNear(new Vector2(1000, 1000), Xy(cam.WorldToScreenPoint(new Vector3(5, 0, 10))));
        // Dividing by the negative depth flips the sign: x is 5 / (-10 × 0.5) = -1, which is the
        // left edge of the screen.
        var behind = cam.WorldToScreenPoint(new Vector3(5, 0, -10));
        Assert.True(behind.Z < 0);
        AssertNear(new Vector2(0, 1000), Xy(behind));                 // right of the camera, behind: lands left

        var turned = MakeCamera(new Vector3(0, 10, 0), new Vector3(90, 0, 0));   // looking straight down
        AssertNear(new Vector2(500, 1000), Xy(turned.WorldToScreenPoint(Vector3.Zero)));
        // The top centre pixel lies half the field of view, 45 degrees, above the view axis. With
        // the axis pointing down, that tilts the ray equally down and toward +z.
        var ray = turned.ScreenPointToRay(new Vector3(500, 2000, 0));
        // The top of the screen looks toward +z when looking down with y-up on screen.
        V.Near(Vector3.Normalize(new Vector3(0, -1, 1)), ray.direction, 1e-3f);
    }

    [Fact]
    public void Screen_points_convert_into_rects_on_overlay_and_world_canvases()
    {
        var panel = NewCanvas().Child("Panel").Anchor(0, 0).Pivot(0, 0).Pos(100, 200).Size(400, 300).Rotate(90);
        // Passing null as the camera treats the canvas as a screen overlay. The point is (0, 50)
        // from the panel's pivot at (100, 200), and undoing the quarter turn gives (50, 0).
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(panel.rect, new Vector2(100, 250), null, out var p));
        AssertNear(new Vector2(50, 0), p);                            // rotated a quarter turn: screen up is local +x
        // Turned by 90 degrees, the 400 × 300 panel covers x from -200 to 100 and y from 200 to
        // 600. Without the rotation both answers would be the other way round.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(panel.rect, new Vector2(50, 250)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(panel.rect, new Vector2(150, 250)));

        var cam = MakeCamera(Vector3.Zero, Vector3.Zero, 60);
        var world = new GameObject("World", rect: true);
        world.AddComponent<Canvas>().renderMode = RenderMode.WorldSpace;
        var rt = (RectTransform)world.transform;
        rt.sizeDelta = new Vector2(200, 200);
        rt.localScale = new Vector3(0.01f, 0.01f, 0.01f);
        rt.position = new Vector3(1, 0, 10);
        // The world point is 0.5 right of and above the rect's centre; at scale 0.01 that is 50
        // local units. Projecting it and converting back must return the same place.
        var screen = cam.WorldToScreenPoint(new Vector3(1.5f, 0.5f, 10));
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, Xy(screen), cam, out var lp));
        AssertNear(new Vector2(50, 50), lp, 0.05f);
    }

    static Vector2 Xy(Vector3 v) => new(v.X, v.Y);
}
