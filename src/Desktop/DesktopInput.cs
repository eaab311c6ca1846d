using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Ashveil.Engine;
using Raylib_cs;
using RlKey = Raylib_cs.KeyboardKey;

namespace Ashveil.Desktop;

/// <summary>
/// Reads Raylib's keyboard and mouse each frame and writes them into the engine's input feed. Mouse presses
/// and releases come from a queue filled by the window's own button events, not from the state at the
/// frame's start: a click whose press and release both fall between two frames (a touchpad tap) would
/// otherwise be lost. One queued change is applied a frame, so a press shows in one frame and its release
/// in the next.
/// </summary>
internal static unsafe class DesktopInput
{
    static readonly (KeyCode key, RlKey rl)[] s_Map = BuildMap();

    static (KeyCode, RlKey)[] BuildMap()
    {
        var list = new List<(KeyCode, RlKey)>
        {
            (KeyCode.Backspace, RlKey.Backspace), (KeyCode.Tab, RlKey.Tab), (KeyCode.Return, RlKey.Enter),
            (KeyCode.Escape, RlKey.Escape), (KeyCode.Space, RlKey.Space), (KeyCode.Delete, RlKey.Delete),
            (KeyCode.UpArrow, RlKey.Up), (KeyCode.DownArrow, RlKey.Down), (KeyCode.LeftArrow, RlKey.Left), (KeyCode.RightArrow, RlKey.Right),
            (KeyCode.Insert, RlKey.Insert), (KeyCode.Home, RlKey.Home), (KeyCode.End, RlKey.End),
            (KeyCode.PageUp, RlKey.PageUp), (KeyCode.PageDown, RlKey.PageDown),
            (KeyCode.KeypadEnter, RlKey.KpEnter), (KeyCode.KeypadPlus, RlKey.KpAdd), (KeyCode.KeypadMinus, RlKey.KpSubtract),
            (KeyCode.Minus, RlKey.Minus), (KeyCode.Equals, RlKey.Equal), (KeyCode.Comma, RlKey.Comma), (KeyCode.Period, RlKey.Period),
            (KeyCode.Slash, RlKey.Slash), (KeyCode.Semicolon, RlKey.Semicolon), (KeyCode.Quote, RlKey.Apostrophe),
            (KeyCode.LeftBracket, RlKey.LeftBracket), (KeyCode.RightBracket, RlKey.RightBracket), (KeyCode.Backslash, RlKey.Backslash),
            (KeyCode.BackQuote, RlKey.Grave),
            (KeyCode.LeftShift, RlKey.LeftShift), (KeyCode.RightShift, RlKey.RightShift),
            (KeyCode.LeftControl, RlKey.LeftControl), (KeyCode.RightControl, RlKey.RightControl),
            (KeyCode.LeftAlt, RlKey.LeftAlt), (KeyCode.RightAlt, RlKey.RightAlt),
        };
        for (int i = 0; i < 10; i++)
        {
            list.Add((KeyCode.Alpha0 + i, RlKey.Zero + i));
            list.Add((KeyCode.Keypad0 + i, RlKey.Kp0 + i));
        }
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, RlKey.A + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, RlKey.F1 + i));
        return list.ToArray();
    }

    const int ButtonCount = 3;

    struct PointerEvent
    {
        public int Button;
        public bool Down;
        public Vector2 Position; // window pixels, y down
    }

    // A ring of pending button events; far more than a frame can hold, the oldest are dropped when full.
    static readonly PointerEvent[] s_Queue = new PointerEvent[64];
    static int s_Head, s_Count;
    static readonly bool[] s_Buttons = new bool[ButtonCount];

    /// <summary>True while the window's button events feed the queue; false falls back to reading the state each frame.</summary>
    public static bool EventsHooked => s_Hooked;

    /// <summary>Queues a press or release at a window position (pixels, y down), as the window's event does.</summary>
    public static void QueuePointer(int button, bool down, Vector2 position)
    {
        if ((uint)button >= ButtonCount) return;
        if (s_Count == s_Queue.Length) { s_Head = (s_Head + 1) % s_Queue.Length; s_Count--; }
        s_Queue[(s_Head + s_Count) % s_Queue.Length] = new PointerEvent { Button = button, Down = down, Position = position };
        s_Count++;
    }

    public static void Poll()
    {
        if (!Raylib.IsWindowFocused())
        {
            InputFeed.ReleaseAll();
            ClearPointer();
            return;
        }
        var map = s_Map;
        for (int i = 0; i < map.Length; i++) InputFeed.SetKey(map[i].key, Raylib.IsKeyDown(map[i].rl));
        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed()) InputFeed.TypeCodepoint(cp);
        int height = Raylib.GetScreenHeight();
        var m = Raylib.GetMousePosition();
        if (!s_Hooked)
        {
            InputFeed.SetMouseButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
            InputFeed.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
            InputFeed.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        }
        if (!DrainQueue(height))
            // Raylib counts y down from the top; the engine counts up from the bottom.
            InputFeed.SetMousePosition(new Vector2(m.X, height - m.Y));
    }

    /// <summary>
    /// Applies the oldest queued event that changes a button, one a frame, so a press and its release never
    /// meet in one frame. Returns true when it did: the pointer then sits where that event happened.
    /// </summary>
    static bool DrainQueue(int height)
    {
        while (s_Count > 0)
        {
            var e = s_Queue[s_Head];
            Pop();
            if (s_Buttons[e.Button] == e.Down) continue; // a repeat of the state already shown
            s_Buttons[e.Button] = e.Down;
            InputFeed.SetMousePosition(new Vector2(e.Position.X, height - e.Position.Y));
            InputFeed.SetMouseButton(e.Button, e.Down);
            return true;
        }
        return false;
    }

    static void Pop()
    {
        s_Head = (s_Head + 1) % s_Queue.Length;
        s_Count--;
    }

    static void ClearPointer()
    {
        s_Head = s_Count = 0;
        Array.Clear(s_Buttons);
    }

    // ---- the window's button events ----

    static bool s_Hooked;
    static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> s_RaylibCallback;
    static delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>> s_SetCallback;

    /// <summary>Starts queueing the window's button events (after the window opened).</summary>
    public static void Attach()
    {
        ClearPointer();
        if (s_Hooked) return;
        if (s_SetCallback == null)
        {
            var address = NativeSymbols.FindInRaylib("glfwSetMouseButtonCallback", out string? why);
            if (address == IntPtr.Zero)
            {
                Log.Warning("Mouse clicks are read once a frame ({0}); a click shorter than a frame may be missed.", why);
                return;
            }
            s_SetCallback = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>>)address;
        }
        var window = (IntPtr)Raylib.GetWindowHandle();
        if (window == IntPtr.Zero) return;
        s_RaylibCallback = s_SetCallback(window, &OnMouseButton);
        s_Hooked = true;
    }

    /// <summary>Hands the button events back to the window library (before the window closes).</summary>
    public static void Detach()
    {
        if (!s_Hooked) return;
        var window = (IntPtr)Raylib.GetWindowHandle();
        if (window != IntPtr.Zero) s_SetCallback(window, s_RaylibCallback);
        s_RaylibCallback = null;
        s_Hooked = false;
        ClearPointer();
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        // Raylib keeps its own state from the same event.
        if (s_RaylibCallback != null) s_RaylibCallback(window, button, action, mods);
        try
        {
            // 1 is a press, 0 a release; nothing else is reported for buttons.
            if (action is 0 or 1) QueuePointer(button, action == 1, Raylib.GetMousePosition());
        }
        catch (Exception e) { Log.Error("Mouse button event failed: {0}", e.Message); }
    }
}
