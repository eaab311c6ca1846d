using System.Numerics;
using Ashveil.Engine;
using Raylib_cs;
using RlKey = Raylib_cs.KeyboardKey;

namespace Ashveil.Desktop;

/// <summary>Reads Raylib's keyboard and mouse each frame and writes them into the engine's input feed.</summary>
internal static class DesktopInput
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

    public static void Poll()
    {
        if (!Raylib.IsWindowFocused()) { InputFeed.ReleaseAll(); return; }
        foreach (var (key, rl) in s_Map) InputFeed.SetKey(key, Raylib.IsKeyDown(rl));
        InputFeed.SetMouseButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        InputFeed.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        InputFeed.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed()) InputFeed.TypeCodepoint(cp);
        var m = Raylib.GetMousePosition();
        // Raylib counts y down from the top; the engine counts up from the bottom.
        InputFeed.SetMousePosition(new Vector2(m.X, Raylib.GetScreenHeight() - m.Y));
    }
}
