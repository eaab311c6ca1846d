using System.Runtime.InteropServices;
using Ashveil.Engine;
using Raylib_cs;

namespace Ashveil.Desktop;

/// <summary>
/// The window: opens it, feeds input, runs the engine's frame loop and draws. One frame is
/// poll input → EngineLoop.Frame(frame time) → 3D per camera → UI → present. Tests run a few frames
/// and read the picture back.
/// </summary>
public sealed unsafe class DesktopHost : IDisposable
{
    public const string Title = "EmberTide";
    /// <summary>The built-in text faces: Latin and symbols, and CJK.</summary>
    public const string LatinFontAsset = "Builtin/DejaVuSans.ttf";
    public const string CjkFontAsset = "Builtin/DroidSansFallbackFull.ttf";

    RaylibAudioBackend? m_Audio;
    TextFont? m_Font;
    bool m_Open;

    /// <summary>Fixed frame delta for tests; null uses the real frame time.</summary>
    public float? FixedDelta { get; set; }

    public bool IsOpen => m_Open;

    /// <summary>
    /// False only on Linux with no X display set (DISPLAY unset); the window opens on X11 (XWayland in a
    /// Wayland session).
    /// </summary>
    public static bool DisplayAvailable =>
        !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>The folder the run-time content sits in (next to the executable).</summary>
    public static string AssetsRoot => Path.Combine(AppContext.BaseDirectory, "Assets");

    /// <param name="antialias">4× multisampling; software GL spends more on it than on the whole scene.</param>
    public void Open(int width = Screen.DefaultWidth, int height = Screen.DefaultHeight, bool vsync = true, bool antialias = true)
    {
        if (m_Open) return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (antialias) flags |= ConfigFlags.Msaa4xHint;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened.");
        Raylib.SetTargetFPS(vsync ? 60 : 0);
        Raylib.SetExitKey(KeyboardKey.Null);
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady())
        {
            m_Audio = new RaylibAudioBackend();
            Audio.Backend = m_Audio;
        }
        else
        {
            Log.Info("No audio device; sound is silent.");
            Audio.Backend = new SilentAudioBackend();
        }

        m_Font = TextFont.FromFiles(Path.Combine(AssetsRoot, LatinFontAsset), Path.Combine(AssetsRoot, CjkFontAsset));
        DesktopRenderer.Init(m_Font);
        m_Open = true;
    }

    bool m_Focused = true;

    /// <summary>Off lets a test feed the engine's input itself in drawn frames (the real mouse is then ignored).</summary>
    public bool PollInput { get; set; } = true;

    /// <summary>Set to leave <see cref="RunUntilClosed"/> after the current frame (the game asked to quit).</summary>
    public bool CloseRequested { get; set; }

    /// <summary>Runs frames until the window is closed.</summary>
    public void RunUntilClosed()
    {
        while (m_Open && !CloseRequested && !Raylib.WindowShouldClose()) Frame();
        EngineLoop.Quit();
    }

    /// <summary>Runs a number of frames.</summary>
    public void Run(int frames)
    {
        for (int i = 0; i < frames && m_Open; i++) Frame();
    }

    /// <summary>One frame; with <paramref name="capture"/> the finished picture is read back before it is shown.</summary>
    public void Frame(Action? capture = null)
    {
        if (Raylib.IsWindowResized()) Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        bool focused = Raylib.IsWindowFocused();
        if (focused != m_Focused)
        {
            m_Focused = focused;
            EngineLoop.Focus(focused);
        }
        if (PollInput) DesktopInput.Poll();
        EngineLoop.Frame(FixedDelta ?? Raylib.GetFrameTime());
        Raylib.BeginDrawing();
        DesktopRenderer.RenderFrame();
        capture?.Invoke();
        Raylib.EndDrawing();
    }

    /// <summary>Runs one frame and returns its picture as RGBA bytes, rows top first.</summary>
    public (byte[] rgba, int width, int height) CaptureFrame()
    {
        byte[] data = Array.Empty<byte>();
        int w = 0, h = 0;
        Frame(() =>
        {
            var img = Raylib.LoadImageFromScreen();
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            w = img.Width; h = img.Height;
            data = new byte[w * h * 4];
            Marshal.Copy((IntPtr)img.Data, data, 0, data.Length);
            Raylib.UnloadImage(img);
        });
        return (data, w, h);
    }

    /// <summary>Runs one frame and writes its picture to a PNG file.</summary>
    public bool CapturePng(string path)
    {
        bool ok = false;
        Frame(() =>
        {
            var img = Raylib.LoadImageFromScreen();
            ok = Raylib.ExportImage(img, path);
            Raylib.UnloadImage(img);
        });
        return ok;
    }

    public void Dispose()
    {
        if (!m_Open) return;
        DesktopRenderer.Shutdown();
        m_Font?.Dispose();
        if (m_Audio != null)
        {
            Audio.Backend = new SilentAudioBackend();
            m_Audio.Dispose();
            m_Audio = null;
        }
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
        Raylib.CloseWindow();
        m_Open = false;
    }
}
