/*
 * Checks that fed input reaches the Input queries only at a frame's input step, and that edges and
 * typed text last one frame. The tests queue events through InputFeed, advance with host.Step and
 * then read Input, so the order of feeding and stepping decides what is seen. The left-hand path
 * from mouse button to touch is followed through a whole press.
 */
using System.Numerics;

namespace Ashveil.Engine.Tests.Rendering;

using Ashveil.Engine.Input;

public class InputTests
{
    [Fact]
    public void Keys_and_mouse_latch_per_frame_with_one_frame_edges()
    {
        var host = new HeadlessHost();
        InputFeed.SetKey(KeyCode.Space, true);
        Assert.False(Input.GetKey(KeyCode.Space)); // not before the frame's input step
        host.Step();
        Assert.True(Input.GetKeyDown(KeyCode.Space));
        Assert.True(Input.GetKey(KeyCode.Space));
        // Nothing new is fed, so the key stays held while its down edge is gone.
        host.Step();
        Assert.False(Input.GetKeyDown(KeyCode.Space));
        Assert.True(Input.GetKey(KeyCode.Space));
        InputFeed.SetKey(KeyCode.Space, false);
        host.Step();
        Assert.True(Input.GetKeyUp(KeyCode.Space));
        host.Step();
        Assert.False(Input.GetKeyUp(KeyCode.Space));
    }

    [Fact]
    public void Typed_text_shows_for_one_frame()
    {
        var host = new HeadlessHost();
        InputFeed.TypeText("a余");
        // A code point above U+FFFF takes two chars in a string, so it has to arrive as a
        // surrogate pair.
        InputFeed.TypeCodepoint(0x1F600);
        InputFeed.TypeCodepoint(8); // control characters are keys, not text
        host.Step();
        Assert.Equal("a余\U0001F600", Input.inputString);
        host.Step();
        Assert.Equal("", Input.inputString);
    }

    [Fact]
    public void Mouse_is_the_single_touch()
    {
        var host = new HeadlessHost();
        InputFeed.SetMousePosition(new Vector2(100, 200));
        host.Step();
        Assert.Equal(0, Input.touchCount);
        Assert.Equal(new Vector3(100, 200, 0), Input.mousePosition);

        // Moving the mouse made no touch; pressing button 0 does.
        InputFeed.SetMouseButton(0, true);
        host.Step();
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.Equal(1, Input.touchCount);
        var t = Input.GetTouch(0);
        Assert.Equal(0, t.fingerId);
        Assert.Equal(TouchPhase.Began, t.phase);

        InputFeed.SetMousePosition(new Vector2(110, 190));
        host.Step();
        t = Input.GetTouch(0);
        Assert.Equal(TouchPhase.Moved, t.phase);
        // The change since the previous frame: (110 − 100, 190 − 200).
        Assert.Equal(new Vector2(10, -10), t.deltaPosition);
        host.Step();
        Assert.Equal(TouchPhase.Stationary, Input.GetTouch(0).phase);

        InputFeed.SetMouseButton(0, false);
        host.Step();
        // The frame of the release still counts one touch, so that Ended can be read; the count
        // drops a frame later.
        Assert.Equal(1, Input.touchCount);
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).phase);
        Assert.True(Input.GetMouseButtonUp(0));
        host.Step();
        Assert.Equal(0, Input.touchCount);
    }
}
