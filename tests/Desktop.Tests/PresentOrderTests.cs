using System.Numerics;
using Ashveil.Engine;

namespace Ashveil.Desktop.Tests;

using Ashveil.Engine.Input;

/// <summary>
/// The window hands each picture to GL at once and shows it at the next frame's drawing. A frame's capture is still
/// that frame's own picture, input polled around the moved swap arrives once, and a picture left waiting is shown
/// by a frame left undrawn, by the loop before it sleeps, and when the host closes.
/// </summary>
public unsafe class PresentOrderTests
{
    const string MoveSystem = "PresentOrderTests.Move", WatchSystem = "PresentOrderTests.Watch";

    /// <summary>The first scene built in code; with <paramref name="moving"/> its camera drifts each frame, so no two pictures match.</summary>
    static void Scene(bool moving)
    {
        FirstScene.Build();
        if (moving)
            EngineLoop.AddSystem(FramePhase.Update, 0, MoveSystem, static () =>
            {
                if (Camera.main is { } cam) cam.transform.position += new Vector3(0.08f, 0.02f, 0.1f);
            });
    }

    static DesktopHost OpenHost()
    {
        new HeadlessHost();
        var host = new DesktopHost { FixedDelta = 1f / 60f };
        host.Open(vsync: false);
        return host;
    }

    /// <summary>Captures of a few frames of the moving scene; <paramref name="late"/> null flips the order every frame.</summary>
    static List<byte[]> Captures(bool? late)
    {
        var pictures = new List<byte[]>();
        try
        {
            using var host = OpenHost();
            Scene(moving: true);
            host.Run(3);
            for (int i = 0; i < 4; i++)
            {
                DesktopHost.PresentLate = late ?? i % 2 == 0;
                host.Run(1);
                pictures.Add(host.CaptureFrame().rgba);
                Assert.Equal(DesktopHost.PresentLate, host.PicturePending);
            }
        }
        finally
        {
            EngineLoop.RemoveSystem(MoveSystem);
            DesktopHost.PresentLate = true;
        }
        return pictures;
    }

    [WindowFact]
    public void A_captured_frame_reads_its_own_picture_whenever_the_picture_is_shown()
    {
        var shownAtItsEnd = Captures(false);
        for (int i = 1; i < shownAtItsEnd.Count; i++)
            Assert.False(shownAtItsEnd[i].AsSpan().SequenceEqual(shownAtItsEnd[i - 1]), $"frames {i - 1} and {i} drew the same picture: the scene does not move");
        foreach (var (order, pictures) in new[] { ("shown at the next frame", Captures(true)), ("flipped every frame", Captures(null)) })
            for (int i = 0; i < pictures.Count; i++)
                Assert.True(pictures[i].AsSpan().SequenceEqual(shownAtItsEnd[i]), $"capture {i} differs, {order}, from the one shown at its own frame's end");
    }

    /// <summary>A key, a typed letter and a wheel turn arriving between frames, as the window's events do.</summary>
    static class Events
    {
        static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void> s_Key;
        static delegate* unmanaged[Cdecl]<IntPtr, uint, void> s_Char;
        static delegate* unmanaged[Cdecl]<IntPtr, double, double, void> s_Scroll;

        static IntPtr Find(string name)
        {
            var at = NativeSymbols.FindInRaylib(name, out var why);
            Assert.True(at != IntPtr.Zero, $"{name}: {why}");
            return at;
        }

        /// <summary>The window library's own handlers, read by setting them and putting them straight back.</summary>
        public static void Find()
        {
            var window = (IntPtr)Raylib_cs.Raylib.GetWindowHandle();
            var setKey = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>>)Find("glfwSetKeyCallback");
            s_Key = setKey(window, null);
            setKey(window, s_Key);
            var setChar = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, uint, void>, delegate* unmanaged[Cdecl]<IntPtr, uint, void>>)Find("glfwSetCharCallback");
            s_Char = setChar(window, null);
            setChar(window, s_Char);
            var setScroll = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, double, double, void>, delegate* unmanaged[Cdecl]<IntPtr, double, double, void>>)Find("glfwSetScrollCallback");
            s_Scroll = setScroll(window, null);
            setScroll(window, s_Scroll);
            Assert.True(s_Key != null && s_Char != null && s_Scroll != null, "the window library has no input handlers");
        }

        // GLFW's key number for W, and its press and release.
        const int KeyW = 87, Press = 1, Release = 0;

        public static void PressW(bool down) => s_Key((IntPtr)Raylib_cs.Raylib.GetWindowHandle(), KeyW, 0, down ? Press : Release, 0);
        public static void Type(char c) => s_Char((IntPtr)Raylib_cs.Raylib.GetWindowHandle(), c);
        public static void Wheel(double y) => s_Scroll((IntPtr)Raylib_cs.Raylib.GetWindowHandle(), 0, y);
    }

    [WindowTheory]
    // Whether the picture waits for the next frame, and whether unchanged frames are left undrawn (a still scene).
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void A_key_a_letter_and_a_wheel_turn_between_frames_each_arrive_once(bool late, bool skipUnchanged)
    {
        var seen = new List<string>();
        try
        {
            DesktopHost.PresentLate = late;
            using var host = OpenHost();
            host.SkipUnchangedFrames = skipUnchanged;
            host.RedrawInterval = TimeSpan.FromHours(1);
            Scene(moving: !skipUnchanged);
            Events.Find();
            EngineLoop.AddSystem(FramePhase.Update, 0, WatchSystem, () =>
            {
                var s = (Input.GetKeyDown(KeyCode.W) ? "pressed " : "") + (Input.GetKey(KeyCode.W) ? "held " : "") + (Input.GetKeyUp(KeyCode.W) ? "released " : "")
                    + Input.inputString + (Raylib_cs.Raylib.GetMouseWheelMove() != 0 ? " wheel" : "");
                seen.Add(s.Trim());
            });
            host.Run(3);
            seen.Clear();
            Events.PressW(true);
            Events.Type('q');
            Events.Wheel(1);
            host.Run(3);
            Events.PressW(false);
            host.Run(2);
            if (skipUnchanged) Assert.True(host.SkippedFrames > 0, "the still scene was drawn every frame");
        }
        finally
        {
            EngineLoop.RemoveSystem(WatchSystem);
            EngineLoop.RemoveSystem(MoveSystem);
            DesktopHost.PresentLate = true;
        }
        Assert.Equal(new[] { "pressed held q wheel", "held", "held", "released", "" }, seen);
    }

    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_frame_left_undrawn_shows_the_picture_drawn_before_it(bool late)
    {
        try
        {
            DesktopHost.PresentLate = late;
            var host = OpenHost();
            try
            {
                Scene(moving: false);
                host.Run(3);
                var before = host.CaptureFrame().rgba;
                host.SkipUnchangedFrames = true;
                host.RedrawInterval = TimeSpan.FromHours(1);
                // The frame after a capture draws; the one after that finds the same picture and leaves it standing.
                host.Frame();
                Assert.Equal(late, host.PicturePending);
                long drawn = host.DrawnFrames, shown = host.ShownFrames;
                host.Frame();
                Assert.Equal(drawn, host.DrawnFrames);
                Assert.False(host.PicturePending);
                Assert.Equal(late ? shown + 1 : shown, host.ShownFrames);
                Assert.Equal(host.DrawnFrames, host.ShownFrames);
                Assert.True(host.CaptureFrame().rgba.AsSpan().SequenceEqual(before), "the still scene's picture changed");

                // Closing with a picture waiting shows it and leaves nothing behind.
                Assert.Equal(late, host.PicturePending);
            }
            finally { host.Dispose(); }
            Assert.False(host.PicturePending);
            Assert.Equal(host.DrawnFrames, host.ShownFrames);
        }
        finally { DesktopHost.PresentLate = true; }
    }

    [WindowFact]
    public void The_loop_shows_each_picture_before_it_sleeps_and_the_last_when_it_stops()
    {
        var waiting = new List<bool>();
        try
        {
            using var host = OpenHost();
            Scene(moving: true);
            host.Run(3);
            EngineLoop.AddSystem(FramePhase.Update, 0, WatchSystem, () =>
            {
                waiting.Add(host.PicturePending);
                // A loaded machine can leave no spare time for many frames in a row: watch until a light frame comes.
                if (waiting.Count >= 20 && (waiting.Skip(1).Contains(false) || waiting.Count >= 600)) host.CloseRequested = true;
            });
            host.RunUntilClosed();
            // Every frame draws (the camera moves); a light frame's spare time shows its picture before the sleep.
            Assert.Contains(false, waiting.Skip(1));
            Assert.False(host.PicturePending);
            Assert.Equal(host.DrawnFrames, host.ShownFrames);
        }
        finally
        {
            EngineLoop.RemoveSystem(WatchSystem);
            EngineLoop.RemoveSystem(MoveSystem);
        }
    }
}
