using System.Numerics;

namespace Ashveil.Engine.Input;

/// <summary>
/// The keyboard, the mouse and the single touch as of the current frame. The host writes the raw device
/// state through <see cref="InputFeed"/> at any time; the engine's input step at the start of each frame
/// (FramePhase.Input, before the UI) latches it, so Down/Up hold for exactly one frame.
/// </summary>
public static class Input
{
    const int KeyCount = (int)KeyCode.Mouse2 + 1;
    internal const string SystemName = "Input";

    // Raw state written by the host, latched into current each frame.
    static readonly bool[] s_RawKeys = new bool[KeyCount];
    static Vector2 s_RawMouse;
    static readonly bool[] s_Keys = new bool[KeyCount];
    static readonly bool[] s_PrevKeys = new bool[KeyCount];
    static Vector2 s_Mouse, s_PrevMouse;
    static bool s_TouchActive;
    static Touch s_Touch;
    static readonly System.Text.StringBuilder s_RawText = new();
    static string s_Text = string.Empty;

    static Input()
    {
        EngineLoop.Resetting += Clear;
        EnsureSystem();
    }

    internal static void EnsureSystem()
    {
        if (!EngineLoop.HasSystem(SystemName)) EngineLoop.AddSystem(FramePhase.Input, -1000, SystemName, Latch);
    }

    /// <summary>Only one touch is ever reported; kept for the game's start-up setting.</summary>
    public static bool multiTouchEnabled { get; set; }

    /// <summary>Characters typed since the last frame (empty when none).</summary>
    public static string inputString => s_Text;

    /// <summary>Mouse position in screen pixels, y from the bottom (z is 0).</summary>
    public static Vector3 mousePosition => new(s_Mouse.X, s_Mouse.Y, 0);

    public static bool GetKey(KeyCode key) => Has(key) && s_Keys[(int)key];
    public static bool GetKeyDown(KeyCode key) => Has(key) && s_Keys[(int)key] && !s_PrevKeys[(int)key];
    public static bool GetKeyUp(KeyCode key) => Has(key) && !s_Keys[(int)key] && s_PrevKeys[(int)key];

    public static bool GetMouseButton(int button) => GetKey(MouseKey(button));
    public static bool GetMouseButtonDown(int button) => GetKeyDown(MouseKey(button));
    public static bool GetMouseButtonUp(int button) => GetKeyUp(MouseKey(button));

    public static bool anyKey
    {
        get { for (int i = 1; i < KeyCount; i++) if (s_Keys[i]) return true; return false; }
    }

    public static bool anyKeyDown
    {
        get { for (int i = 1; i < KeyCount; i++) if (s_Keys[i] && !s_PrevKeys[i]) return true; return false; }
    }

    /// <summary>1 while the left mouse button is held and in the frame it is released, else 0.</summary>
    public static int touchCount => s_TouchActive ? 1 : 0;

    public static Touch GetTouch(int index)
    {
        if (index != 0 || !s_TouchActive)
        {
            Log.Error("GetTouch({0}) with {1} touches.", index, touchCount);
            return default;
        }
        return s_Touch;
    }

    static bool Has(KeyCode key) => key > KeyCode.None && (int)key < KeyCount;

    static KeyCode MouseKey(int button) => button switch { 0 => KeyCode.Mouse0, 1 => KeyCode.Mouse1, 2 => KeyCode.Mouse2, _ => KeyCode.None };

    static void Latch()
    {
        Array.Copy(s_Keys, s_PrevKeys, KeyCount);
        Array.Copy(s_RawKeys, s_Keys, KeyCount);
        s_PrevMouse = s_Mouse;
        s_Mouse = s_RawMouse;
        if (s_RawText.Length > 0) { s_Text = s_RawText.ToString(); s_RawText.Clear(); }
        else s_Text = string.Empty;

        bool down = s_Keys[(int)KeyCode.Mouse0], was = s_PrevKeys[(int)KeyCode.Mouse0];
        s_TouchActive = down || was;
        if (!s_TouchActive) return;
        var delta = s_Mouse - s_PrevMouse;
        s_Touch.fingerId = 0;
        s_Touch.position = s_Mouse;
        s_Touch.deltaPosition = was ? delta : Vector2.Zero;
        s_Touch.tapCount = 1;
        s_Touch.phase = !was ? TouchPhase.Began
            : !down ? TouchPhase.Ended
            : delta.LengthSquared() > 0 ? TouchPhase.Moved : TouchPhase.Stationary;
    }

    internal static void SetRawKey(KeyCode key, bool down) { if (Has(key)) s_RawKeys[(int)key] = down; }
    internal static void SetRawMouse(Vector2 p) => s_RawMouse = p;

    internal static void ReleaseAllRaw() => Array.Clear(s_RawKeys);
    internal static void AddRawText(int codepoint)
    {
        if (codepoint < 32 || codepoint > 0x10FFFF || (codepoint >= 0xD800 && codepoint <= 0xDFFF)) return;
        s_RawText.Append(char.ConvertFromUtf32(codepoint));
    }

    static void Clear()
    {
        Array.Clear(s_RawKeys);
        Array.Clear(s_Keys);
        Array.Clear(s_PrevKeys);
        s_RawMouse = s_Mouse = s_PrevMouse = Vector2.Zero;
        s_TouchActive = false;
        s_Touch = default;
        s_RawText.Clear();
        s_Text = string.Empty;
    }
}

/// <summary>
/// Where the host (the window) and tests write the device state. Values take effect at the next frame's
/// input step.
/// </summary>
public static class InputFeed
{
    /// <summary>Mouse position in screen pixels, y from the bottom.</summary>
    public static void SetMousePosition(Vector2 screen) { Input.EnsureSystem(); Input.SetRawMouse(screen); }

    public static void SetMouseButton(int button, bool down)
    {
        Input.EnsureSystem();
        var key = button switch { 0 => KeyCode.Mouse0, 1 => KeyCode.Mouse1, 2 => KeyCode.Mouse2, _ => KeyCode.None };
        Input.SetRawKey(key, down);
    }

    public static void SetKey(KeyCode key, bool down) { Input.EnsureSystem(); Input.SetRawKey(key, down); }

    /// <summary>Characters typed (text entry); they show in <see cref="Input.inputString"/> next frame.</summary>
    public static void TypeText(string text)
    {
        Input.EnsureSystem();
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(text[i], text[++i]);
            Input.AddRawText(cp);
        }
    }

    public static void TypeCodepoint(int codepoint) { Input.EnsureSystem(); Input.AddRawText(codepoint); }

    /// <summary>Everything up (the window lost focus).</summary>
    public static void ReleaseAll() => Input.ReleaseAllRaw();
}
