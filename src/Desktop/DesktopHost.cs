using System.Diagnostics;
using System.Runtime.InteropServices;
using Ashveil.Engine;
using Raylib_cs;

namespace Ashveil.Desktop;

/// <summary>
/// The window: opens it, feeds input, runs the engine's frame loop and draws. One frame is
/// input → EngineLoop.Frame(frame time) → render snapshot → show the last frame's picture → 3D per camera → UI →
/// hand the picture to GL → poll the window's events. The picture is shown at the next frame's drawing (or
/// before the loop sleeps), so software GL rasterises it while the next frame's engine work runs instead of
/// the swap waiting for it. Tests run a few frames and read the picture back.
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

    /// <summary>True when a window can open here (see <see cref="DisplayProblem"/>).</summary>
    public static bool DisplayAvailable => DisplayProblem() == null;

    static string? s_DisplayProblem;
    static bool s_DisplayChecked;

    /// <summary>
    /// Null when a window can open, else what is missing, in words for the player. Asked before the window
    /// library starts: on Linux it crashes the process when it finds no display, instead of failing.
    /// </summary>
    public static string? DisplayProblem()
    {
        if (!s_DisplayChecked)
        {
            s_DisplayProblem = OperatingSystem.IsLinux() ? X11Problem() : null;
            s_DisplayChecked = true;
        }
        return s_DisplayProblem;
    }

    /// <summary>The command line that runs the game on a virtual display.</summary>
    public const string XvfbHint = "xvfb-run -a -s \"-screen 0 1280x1024x24\" dotnet run --project src/Desktop";

    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);

    // The window opens on X11 (XWayland in a Wayland session).
    static string? X11Problem()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "no X display is set (DISPLAY is empty)";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return "the X11 client library (libX11.so.6) is not installed";
        NativeLibrary.Free(x11);
        // The GL library is not probed here: loading and unloading it before the window library does left
        // later windows crashing on stale GL entry points, and keeping it loaded made some windows fail to open.
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return $"the X display '{display}' cannot be reached";
            XCloseDisplay(d);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 client library (libX11.so.6) cannot be used: " + e.Message;
        }
        return null;
    }

    /// <summary>The folder the run-time content sits in (next to the executable unless a test moves it).</summary>
    public static string AssetsRoot { get; set; } = DefaultAssetsRoot;

    public static string DefaultAssetsRoot => Path.Combine(AppContext.BaseDirectory, "Assets");

    /// <summary>Why no text face could be loaded (texts then draw with the window library's own), or null.</summary>
    public string? FontProblem { get; private set; }

    /// <param name="antialias">4× multisampling; off by default, since software GL spends more on it than on the whole scene.</param>
    public void Open(int width = Screen.DefaultWidth, int height = Screen.DefaultHeight, bool vsync = true, bool antialias = false)
    {
        if (m_Open) return;
        var problem = DisplayProblem();
        if (problem != null) throw new InvalidOperationException(problem);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling by default: on software GL it more than doubles the cost of a frame, and the
        // flat-shaded, fogged shapes look the same without it.
        var flags = ConfigFlags.ResizableWindow;
        if (antialias) flags |= ConfigFlags.Msaa4xHint;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        if (s_WindowKept) ResizeKeptWindow(width, height);
        else
        {
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(width, height, Title);
            if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window library could not start");
        }
        // The host paces frames itself (see Pace) and keeps its own clock.
        Raylib.SetTargetFPS(0);
        Raylib.SetExitKey(KeyboardKey.Null);
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        m_FramePeriod = Stopwatch.Frequency / (refresh is >= 30 and <= 360 ? refresh : 60);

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

        m_Font = TextFont.FromFiles(Path.Combine(AssetsRoot, LatinFontAsset), Path.Combine(AssetsRoot, CjkFontAsset), out var fontProblem);
        FontProblem = fontProblem;
        DesktopRenderer.Init(m_Font);
        DesktopInput.Attach();
        m_LastFrame = Stopwatch.GetTimestamp();
        m_Open = true;
    }

    long m_FramePeriod, m_NextFrame, m_LastFrame;

    bool m_Focused = true;

    /// <summary>Off lets a test feed the engine's input itself in drawn frames (the real mouse is then ignored).</summary>
    public bool PollInput { get; set; } = true;

    /// <summary>Set to leave <see cref="RunUntilClosed"/> after the current frame (the game asked to quit).</summary>
    public bool CloseRequested { get; set; }

    /// <summary>Runs frames until the window is closed.</summary>
    public void RunUntilClosed()
    {
        m_NextFrame = Stopwatch.GetTimestamp();
        SkipUnchangedFrames = true;
        while (m_Open && !CloseRequested && !Raylib.WindowShouldClose())
        {
            Frame();
            Pace();
        }
        PresentPending();
        EngineLoop.Quit();
        // A save still being written off the main thread lands before the window goes.
        Ashveil.Engine.Storage.PreferenceStore.FlushAll();
    }

    /// <summary>Runs a number of frames.</summary>
    public void Run(int frames)
    {
        for (int i = 0; i < frames && m_Open; i++) Frame();
    }

    /// <summary>
    /// Sleeps until the next frame is due at the display's rate. Deadlines advance by whole periods, so a
    /// millisecond-grained sleep keeps the average rate exact; a frame that ran late starts the count afresh.
    /// </summary>
    void Pace()
    {
        m_NextFrame += m_FramePeriod;
        long now = Stopwatch.GetTimestamp();
        if (now - m_NextFrame > m_FramePeriod) { m_NextFrame = now; return; }
        // A frame with time to spare shows its picture now rather than holding it back through the sleep.
        if (m_Pending && m_NextFrame > now)
        {
            PresentPending();
            now = Stopwatch.GetTimestamp();
        }
        long wait = m_NextFrame - now;
        if (wait > 0) Thread.Sleep((int)(wait * 1000 / Stopwatch.Frequency));
    }

    /// <summary>One frame; with <paramref name="capture"/> the finished picture is read back before it is shown.</summary>
    public void Frame(Action? capture = null)
    {
        long start = Stopwatch.GetTimestamp();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        float realDelta = (float)((start - m_LastFrame) / (double)Stopwatch.Frequency);
        m_LastFrame = start;
        bool mustDraw = false;
        if (Raylib.IsWindowResized())
        {
            Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            mustDraw = true;
        }
        bool focused = Raylib.IsWindowFocused();
        if (focused != m_Focused)
        {
            m_Focused = focused;
            EngineLoop.Focus(focused);
            mustDraw = true;
        }
        bool minimized = Raylib.IsWindowMinimized();
        if (minimized != m_Minimized) { m_Minimized = minimized; mustDraw = true; }
        if (PollInput) DesktopInput.Poll();
        EngineLoop.Frame(FixedDelta ?? realDelta);
        long allocatedByEngine = GC.GetAllocatedBytesForCurrentThread();
        AllocatedByInputAndEngine += allocatedByEngine - allocated;
        if (capture == null && SkipUnchangedFrames)
        {
            ulong print = DesktopRenderer.PictureFingerprint();
            // Once a second regardless: nothing tells the window that a cover over it went away.
            bool stale = start - m_LastDrawn >= (long)(RedrawInterval.TotalSeconds * Stopwatch.Frequency);
            if (!mustDraw && !stale && m_HaveDrawn && print == m_LastPrint)
            {
                // The picture on screen stands (the last one drawn is shown if it still waits); input still
                // arrives as it would with a swap.
                PresentPending(counted: true);
                DesktopRenderer.FeedTextAndWheel();
                Raylib.PollInputEvents();
                SkippedFrames++;
                FrameFigures.LeftStanding();
                AllocatedByDrawing += GC.GetAllocatedBytesForCurrentThread() - allocatedByEngine;
                return;
            }
            m_LastPrint = print;
        }
        else m_LastPrint = 0;
        m_HaveDrawn = capture == null && SkipUnchangedFrames;
        m_LastDrawn = start;
        bool late = PresentLate && GlFlushReady();
        if (late)
        {
            // The snapshot is built before the wait for the last picture, so software GL rasterises through it.
            long build = Stopwatch.GetTimestamp();
            _ = Ashveil.Engine.Rendering.RenderSnapshot.Current;
            FrameFigures.AddSubmission(Stopwatch.GetTimestamp() - build);
        }
        PresentPending(counted: true);
        Raylib.BeginDrawing();
        DesktopRenderer.RenderFrame();
        capture?.Invoke();
        if (late)
        {
            // What Raylib's end of drawing does, but for the swap: the picture goes to the rasteriser at once
            // and is shown at the next frame's drawing.
            Rlgl.DrawRenderBatchActive();
            s_GlFlush();
            m_Pending = true;
            Raylib.PollInputEvents();
        }
        else
        {
            Raylib.EndDrawing();
            ShownFrames++;
        }
        DrawnFrames++;
        AllocatedByDrawing += GC.GetAllocatedBytesForCurrentThread() - allocatedByEngine;
    }

    /// <summary>
    /// A setting: a drawn picture is handed to GL at once and shown at the next frame's drawing, so its rasterising
    /// runs beside the next frame's engine work. Off, each frame shows its own picture at its end (the swap waits for
    /// it), as it does where GL has no flush to call; tests run both orders.
    /// </summary>
    internal static bool PresentLate = true;

    /// <summary>
    /// Called by the renderer once a picture's opaque draws are submitted: software GL starts rasterising them while
    /// the calling thread submits the rest. Only GL's queue is flushed, so nothing is drawn in another order.
    /// </summary>
    internal static void OpaqueSubmitted()
    {
        if (PresentLate && s_GlFlush != null) s_GlFlush();
    }

    bool m_Pending;

    /// <summary>True while the last drawn picture is handed to GL but not yet shown.</summary>
    public bool PicturePending => m_Pending;

    /// <summary>Shows the picture drawn last if it still waits; <paramref name="counted"/> adds the wait to the frame figures.</summary>
    void PresentPending(bool counted = false)
    {
        if (!m_Pending) return;
        m_Pending = false;
        long start = Stopwatch.GetTimestamp();
        Raylib.SwapScreenBuffer();
        if (counted) FrameFigures.AddWait(Stopwatch.GetTimestamp() - start);
        ShownFrames++;
    }

    static delegate* unmanaged<void> s_GlFlush;
    static bool s_GlFlushLooked;

    /// <summary>GL's flush from the loaded GL library; without it every picture is shown in its own frame.</summary>
    static bool GlFlushReady()
    {
        if (s_GlFlush != null) return true;
        if (s_GlFlushLooked) return false;
        s_GlFlushLooked = true;
        if (NativeLibrary.TryLoad("libGL.so.1", out var gl) && NativeLibrary.TryGetExport(gl, "glFlush", out var flush))
        {
            s_GlFlush = (delegate* unmanaged<void>)flush;
            return true;
        }
        Log.Warning("GL's flush was not found in libGL.so.1; each picture is shown at the end of its own frame.");
        return false;
    }

    bool m_Minimized, m_HaveDrawn;
    ulong m_LastPrint;
    long m_LastDrawn;

    /// <summary>
    /// Leaves the last picture on screen when a frame would draw the same one (the window's own loop turns it
    /// on); a frame with a capture always draws.
    /// </summary>
    public bool SkipUnchangedFrames { get; set; }

    /// <summary>The longest an unchanged picture stands before it is drawn again anyway.</summary>
    public TimeSpan RedrawInterval { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>Frames drawn, and frames whose unchanged picture was left standing, since the window opened.</summary>
    public long DrawnFrames { get; private set; }
    public long SkippedFrames { get; private set; }
    /// <summary>Drawn pictures shown on the window since it opened (one may wait for the next frame: <see cref="PicturePending"/>).</summary>
    public long ShownFrames { get; private set; }

    /// <summary>Bytes the main thread allocated in input and the engine's frame, and in drawing, since the window opened.</summary>
    public long AllocatedByInputAndEngine { get; private set; }
    public long AllocatedByDrawing { get; private set; }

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

    /// <summary>
    /// When set (by the window tests), disposing a host leaves the native window open for the next host:
    /// opening and closing the window library's window many times in one process is not reliable on software
    /// GL, and a player's game opens it once.
    /// </summary>
    public static bool KeepWindowBetweenHosts { get; set; }

    static bool s_WindowKept;

    static void ResizeKeptWindow(int width, int height)
    {
        // The framebuffer's size, not the one Raylib notes when asked: the new size arrives with the window's events.
        if (Raylib.GetRenderWidth() == width && Raylib.GetRenderHeight() == height) return;
        Raylib.SetWindowSize(width, height);
        for (int i = 0; i < 200 && (Raylib.GetRenderWidth() != width || Raylib.GetRenderHeight() != height); i++)
        {
            Thread.Sleep(1);
            Raylib.PollInputEvents();
        }
    }

    public void Dispose()
    {
        if (!m_Open) return;
        // The last picture is shown before the GL objects it reads go.
        PresentPending();
        DesktopInput.Detach();
        DesktopRenderer.Shutdown();
        m_Font?.Dispose();
        if (m_Audio != null)
        {
            Audio.Backend = new SilentAudioBackend();
            m_Audio.Dispose();
            m_Audio = null;
        }
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
        s_WindowKept = KeepWindowBetweenHosts;
        if (!s_WindowKept) Raylib.CloseWindow();
        m_Open = false;
    }
}
