/*
 * Checks which pointer events reach which objects, in what order, and which object lies under a
 * point. EventTests puts recorders on images that write to one shared log, then compares that log
 * with the expected sequence. SortingAndHitTests builds overlapping canvases, groups and masks and
 * asks UISystem directly for the draw list or the hit at a point. Points are given as offsets from
 * Centre(), so the expected hits follow from the sizes and positions set in each test.
 */
using System.Numerics;

namespace Ashveil.Engine.Tests.UI;

public class EventTests : UITestBase
{
    /// <summary>
    /// Shared by the recorders of a test, so the order of events across objects can be checked.
    /// xUnit creates a new instance for each test, so every test starts with an empty log.
    /// </summary>
    readonly List<string> m_Log = new();

    UINode Recorded(UINode parent, string name, float x, float y, float w = 200, float h = 200)
    {
        // The image gives the node something for the pointer to hit; without it the recorder would
        // hear nothing.
        var n = parent.Child(name).Pos(x, y).Size(w, h).Image(Color.white);
        n.Add<EventRecorder>().log = m_Log;
        return n;
    }

    [Fact]
    public void Tap_sends_enter_down_up_click_exit_and_hovering_sends_nothing()
    {
        var canvas = NewCanvas();
        Recorded(canvas, "A", 0, 0);
        // A is 200 wide, so x -50 already lies on it. The mouse really moves and rests over A, and
        // the log must still stay empty.
        InputFeed.SetMousePosition(Centre(-50, 0));
        Host.Step();
        InputFeed.SetMousePosition(Centre());
        Host.Step(2);                                         // the mouse hovers: a finger that is not touching
        Assert.Empty(m_Log);
        InputFeed.SetMouseButton(0, true);
        Host.Step();
        InputFeed.SetMouseButton(0, false);
        Host.Step();
        // Enter arrives only with the press, and exit follows the click, because the pointer
        // counts as gone once it is released.
        Assert.Equal(new[] { "A:enter", "A:down", "A:up", "A:click", "A:exit" }, m_Log);
    }

    [Fact]
    public void Drag_orders_release_before_end_of_drag_and_drops_on_the_object_under_the_pointer()
    {
        var canvas = NewCanvas();
        Recorded(canvas, "A", 0, 0);
        Recorded(canvas, "B", 400, 0);
        var sim = new PointerSimulator();
        sim.Press(Centre()).MoveBy(new Vector2(5, 0));       // under the drag threshold
        Assert.Equal(new[] { "A:enter", "A:down" }, m_Log);
        sim.MoveTo(Centre(400, 0), steps: 8).Release();
        Assert.Equal(new[]
        {
            "A:enter", "A:down", "A:begindrag", "A:drag", "A:exit", "A:drag", "B:enter", "A:drag",
            "A:up", "B:drop", "A:enddrag", "B:exit",
        }, m_Log);
        // A comes first in the hierarchy, so this is A's recorder. Its last event must still hold
        // the point of the press along with the object now under the pointer.
        var data = m_Log.Count > 0 ? canvas.gameObject.GetComponentInChildren<EventRecorder>()!.last! : null;
        Assert.Equal(Centre(), data!.pressPosition);
        Assert.Equal("B", data.pointerCurrentRaycast.gameObject!.name);
    }

    [Fact]
    public void Dragging_out_and_back_still_clicks_and_a_press_elsewhere_does_not()
    {
        var canvas = NewCanvas();
        Recorded(canvas, "A", 0, 0);
        Recorded(canvas, "B", 400, 0);
        // The click depends on where the pointer is released, not on the path: leaving A and
        // coming back still counts. Here A handles the drag itself, so the drag does not cancel
        // its click.
        new PointerSimulator().Press(Centre()).MoveTo(Centre(400, 0), 3).MoveTo(Centre(), 3).Release();
        Assert.Contains("A:click", m_Log);
        m_Log.Clear();
        // Pressed on B and released on A, so neither object has both halves of a click.
        new PointerSimulator().Press(Centre(400, 0)).MoveTo(Centre(), 3).Release();
        Assert.DoesNotContain("A:click", m_Log);
        Assert.DoesNotContain("B:click", m_Log);
        Assert.Equal("B:up", m_Log[m_Log.IndexOf("B:up")]);
    }

    [Fact]
    public void Events_bubble_to_the_nearest_handler_and_a_drag_handler_on_a_parent_cancels_the_child_click()
    {
        var canvas = NewCanvas();
        var list = canvas.Child("List").Size(600, 600).Image(Color.white);
        var scroll = list.Add<ScrollRect>();
        var content = list.Child("Content").Size(600, 1200);
        // Only the list handles drags. A drag that starts on the row therefore goes up to the
        // ScrollRect, while a plain tap stays with the row's button.
        scroll.content = content.rect; scroll.horizontal = false;
        int clicks = 0;
        content.Child("Row").Size(600, 100).Image(Color.white).Button(() => clicks++);
        new PointerSimulator().Tap(Centre());
        Assert.Equal(1, clicks);
        new PointerSimulator().Drag(Centre(), Centre(0, 100));
        Assert.Equal(1, clicks);                              // the scroll took the drag, the row lost the click
        // The content follows the pointer from where the drag began (one step past the threshold).
        AssertNear(80f, content.rect.anchoredPosition.Y);
    }

    [Fact]
    public void Pointer_ids_are_separate_and_zero_is_a_real_pointer()
    {
        var canvas = NewCanvas();
        Recorded(canvas, "A", 0, 0);
        Recorded(canvas, "B", 400, 0);
        // Both fingers are held down at once, so each recorder must keep the id of its own
        // pointer.
        var finger0 = new PointerSimulator(0).Press(Centre());
        var finger1 = new PointerSimulator(1).Press(Centre(400, 0));
        var rec = canvas.gameObject.GetComponentsInChildren<EventRecorder>();
        Assert.Equal(0, rec[0].last!.pointerId);
        Assert.Equal(1, rec[1].last!.pointerId);
        Assert.NotEqual(0, PointerEventData.NoPointer);
        // The second finger lifts first, so B's closing events come before A's in the log.
        finger1.Release(); finger0.Release();
        Assert.Equal(new[] { "A:enter", "A:down", "B:enter", "B:down", "B:up", "B:click", "B:exit", "A:up", "A:click", "A:exit" }, m_Log);
    }
}

public class SortingAndHitTests : UITestBase
{
    [Fact]
    public void Nested_canvases_draw_and_hit_by_sorting_order_not_hierarchy()
    {
        var low = NewCanvas("Low", 0);
        var high = NewCanvas("High", 10);
        high.Child("HighImage").Size(300, 300).Image(Color.red);
        // The nested canvas belongs to Low but has order 20, so its image must come after
        // HighImage at 10, although LowImage is added later in the same parent.
        var overlay = low.Child("Nested").Size(300, 300).NestedCanvas(20);
        overlay.Child("NestedImage").Size(200, 200).Image(Color.green);
        low.Child("LowImage").Size(400, 400).Image(Color.blue);

        var order = new List<string>();
        foreach (var it in UISystem.BuildDrawList()) order.Add(it.graphic.name);
        Assert.Equal(new[] { "LowImage", "HighImage", "NestedImage" }, order);
        Assert.Equal("NestedImage", UISystem.Raycast(Centre())!.name);
        // At x 120 the point is outside NestedImage, which reaches 100, but inside HighImage,
        // which reaches 150. At 180 only LowImage, reaching 200, is left.
        Assert.Equal("HighImage", UISystem.Raycast(Centre(120, 0))!.name);
        Assert.Equal("LowImage", UISystem.Raycast(Centre(180, 0))!.name);
        // Order 5 puts the nested canvas below High at 10, and the next raycast must see this
        // without a step in between.
        overlay.Get<Canvas>()!.sortingOrder = 5;
        Assert.Equal("HighImage", UISystem.Raycast(Centre())!.name);
    }

    [Fact]
    public void Canvas_groups_fade_and_block_and_masks_clip_hits()
    {
        var canvas = NewCanvas();
        var back = canvas.Child("Back").Size(800, 800).Image(Color.white);
        var panel = canvas.Child("Panel").Size(600, 600).Group(alpha: 0.5f);
        var inner = panel.Child("Inner").Size(400, 400).Group(alpha: 0.5f);
        inner.Child("Button").Size(200, 200).Image(Color.white);
        var items = UISystem.BuildDrawList();
        // Alphas of nested groups multiply: 0.5 × 0.5 = 0.25.
        AssertNear(0.25f, items.Find(i => i.graphic.name == "Button").alpha);
        Assert.Equal("Button", UISystem.Raycast(Centre())!.name);

        // Blocking is switched off on the outer group, yet it reaches the button through the inner
        // one, so the hit falls through to Back.
        panel.Get<CanvasGroup>()!.blocksRaycasts = false;
        Assert.Equal("Back", UISystem.Raycast(Centre())!.name);
        // Cuts the inner group off from the outer one in both respects: the button is hit again
        // and its alpha is only the inner 0.5.
        inner.Get<CanvasGroup>()!.ignoreParentGroups = true;
        Assert.Equal("Button", UISystem.Raycast(Centre())!.name);
        AssertNear(0.5f, UISystem.BuildDrawList().Find(i => i.graphic.name == "Button").alpha);

        // Clipping: the mask's rect cuts hits on what spills out of it.
        var masked = canvas.Child("Mask").Pos(0, 600).Size(100, 100);
        masked.Add<RectMask2D>();
        // Big reaches 200 to each side but the mask only 50, so x 150 is on the image and still
        // misses. Back ends at y 400 and cannot take the hit instead.
        masked.Child("Big").Size(400, 100).Image(Color.white);
        Assert.Equal("Big", UISystem.Raycast(Centre(0, 600))!.name);
        Assert.Null(UISystem.Raycast(Centre(150, 600)));

        // Graphics that opt out, and canvases with no raycaster, are not hit.
        back.Get<Image>()!.raycastTarget = false;
        Assert.Null(UISystem.Raycast(Centre(350, 0)));
        // Built by hand so that it has a Canvas and no GraphicRaycaster. Its image lies at y -700,
        // clear of everything else, so a hit there could only come from this canvas.
        var silent = new GameObject("Silent", rect: true);
        silent.AddComponent<Canvas>();
        UINode.Wrap(silent).Child("X").Pos(0, -700).Size(100, 100).Image(Color.white);
        Assert.Null(UISystem.Raycast(Centre(0, -700)));
    }

    [Fact]
    public void World_space_canvas_is_hit_through_its_camera()
    {
        var camGo = new GameObject("Cam");
        var cam = camGo.AddComponent<Camera>();
        camGo.tag = "MainCamera";
        var world = new GameObject("Ring", rect: true);
        var c = world.AddComponent<Canvas>();
        c.renderMode = RenderMode.WorldSpace;
        world.AddComponent<GraphicRaycaster>();
        var rt = (RectTransform)world.transform;
        rt.sizeDelta = new Vector2(100, 100);
        rt.localScale = new Vector3(0.01f, 0.01f, 0.01f);      // 1 m wide
        rt.position = new Vector3(0, 0, 10);
        world.AddComponent<Image>();
        Assert.Equal("Ring", UISystem.Raycast(Centre())!.name);
        // The ring is 1 m wide and ends at x 0.5, so 0.6 is just past its edge. The camera turns
        // that world point into the screen point to test.
        var edge = cam.WorldToScreenPoint(new Vector3(0.6f, 0, 10));
        Assert.Null(UISystem.Raycast(new Vector2(edge.X, edge.Y)));
        rt.rotation = Rotation.Euler(0, 180, 0);                // turned away from the camera
        Assert.Null(UISystem.Raycast(Centre()));
        c.faceCamera = true;                                     // a ring that turns to the camera each late step
        // The camera now views the ring from the side, along x. The step is needed for the canvas
        // to turn before the ray is cast.
        camGo.transform.position = new Vector3(5, 0, 10);
        camGo.transform.rotation = Rotation.LookRotation(new Vector3(-1, 0, 0), Vector3.UnitY);
        Host.Step();
        Assert.Equal("Ring", UISystem.Raycast(Centre())!.name);
    }
}
