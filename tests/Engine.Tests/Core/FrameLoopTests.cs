/*
 * Checks the engine's frame loop: how many fixed steps a frame makes, how the clocks react to
 * scale and long frames, the order of phases, and what happens on exceptions and on reset. Tests
 * create a HeadlessHost, register systems or behaviours that count or log, and advance with
 * host.Step, or with EngineLoop.Frame for a chosen delta. Registered systems outlive a test unless
 * they are removed, so they go through the Systems helper or a finally block.
 */
using System.Collections;

namespace Ashveil.Engine.Tests.Core;

using Ashveil.Engine.Animation;
using Ashveil.Engine.Input;
using Ashveil.Engine.Scene;

public class FrameLoopTests
{
    /// <summary>
    /// Registers systems under generated names and removes them on Dispose. Numbering starts at 0
    /// in each instance, so two live at the same time would use the same names.
    /// </summary>
    sealed class Systems : IDisposable
    {
        readonly List<string> m_Names = new();
        int m_Next;

        public void Add(FramePhase phase, int order, Action a)
        {
            string n = "Test.System" + m_Next++;
            m_Names.Add(n);
            EngineLoop.AddSystem(phase, order, n, a);
        }

        public void AddFixed(int order, Action<float> a)
        {
            string n = "Test.System" + m_Next++;
            m_Names.Add(n);
            EngineLoop.AddFixedSystem(order, n, a);
        }

        public void Dispose() { foreach (var n in m_Names) EngineLoop.RemoveSystem(n); }
    }

    /// <summary>
    /// Expected steps are frames * delta * scale / 0.02: one second at scale 0.2 gives 10, and at
    /// scale 2 gives 100. The single frame of 1 s is cut to 0.333 s first, which holds 16 whole
    /// steps and not 50.
    /// </summary>
    [Theory]
    [InlineData(1f, 60, 1f / 60f, 50)]
    [InlineData(0.2f, 60, 1f / 60f, 10)]
    [InlineData(0f, 60, 1f / 60f, 0)]
    [InlineData(1f, 1, 1f, 16)]
    [InlineData(2f, 30, 1f / 30f, 100)]
    public void Fixed_steps_follow_scaled_time(float scale, int frames, float delta, int expected)
    {
        var host = new HeadlessHost(delta);
        Time.timeScale = scale;
        int steps = 0, fixedUpdates = 0;
        var counter = new GameObject("c").AddComponent<Probe>();
        counter.OnUpdate = null;
        using var sys = new Systems();
        sys.AddFixed(0, dt => { steps++; Assert.Equal(0.02f, dt); });
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            // Counts over the whole journal, so the value after the last frame is the total.
            fixedUpdates = Probe.Journal.Count(x => x == "c:FixedUpdate");
        }
        // The journal is static. It is emptied before the assertions, so a failing one leaves no
        // entries behind.
        Probe.Clear();
        // Adding up many float deltas may land just beside a step boundary, hence one step either
        // way. A single frame has no such drift and is checked exactly.
        Assert.InRange(steps, expected - 1, expected + 1);
        Assert.Equal(steps, fixedUpdates);
        if (frames == 1) Assert.Equal(expected, steps);
    }

    [Fact]
    public void Clocks_at_time_scale_zero_and_after_a_long_frame()
    {
        var host = new HeadlessHost(0.1f);
        Time.timeScale = 0;
        host.Step(10);
        Assert.Equal(0f, Time.time);
        Assert.Equal(0f, Time.deltaTime);
        Assert.Equal(0.1f, Time.unscaledDeltaTime, 5);
        Assert.Equal(1f, Time.unscaledTime, 4);
        Assert.Equal(1f, Time.realtimeSinceStartup, 4);
        Assert.Equal(10, Time.frameCount);

        Time.timeScale = 0.5f;
        // A frame of 1 s is cut to 0.333 s for the game clocks, then halved by the scale to 0.1665
        // s, which holds 8 fixed steps of 0.02 s. The real-time clock takes the full second and
        // goes from 1 to 2.
        EngineLoop.Frame(1f);
        Assert.Equal(0.333f * 0.5f, Time.deltaTime, 5);
        Assert.Equal(0.333f, Time.unscaledDeltaTime, 5);
        Assert.Equal(0.1665f, Time.time, 4);
        Assert.Equal(2f, Time.realtimeSinceStartup, 4);
        Assert.Equal(8, EngineLoop.LastFixedSteps);

        Time.timeScale = -3;
        Assert.Equal(0f, Time.timeScale);
        Time.timeScale = float.NaN;
        Assert.Equal(0f, Time.timeScale);
        // Negative and NaN deltas still count as frames, 10 + 1 + 2 = 13, but move no clock.
        EngineLoop.Frame(-1f);
        EngineLoop.Frame(float.NaN);
        Assert.Equal(13, Time.frameCount);
        Assert.Equal(2f, Time.realtimeSinceStartup, 4);
    }

    [Fact]
    public void Time_since_level_load_restarts_on_a_load()
    {
        var host = new HeadlessHost(0.25f);
        host.Step(4);
        Assert.Equal(1f, Time.timeSinceLevelLoad, 4);
        Scene? loaded = null;
        SceneManager.sceneLoaded += s => loaded = s;
        var scene = SceneManager.CreateScene("Level");
        // Raises sceneLoaded and restarts only the level clock. Time.time runs on: 1 s before the
        // load and 0.5 s after it make 1.5.
        SceneManager.NotifyLoaded(scene);
        Assert.Same(scene, loaded);
        Assert.Equal(0f, Time.timeSinceLevelLoad);
        host.Step(2);
        Assert.Equal(0.5f, Time.timeSinceLevelLoad, 4);
        Assert.Equal(1.5f, Time.time, 4);
        // A new host sets the clocks and the frame count back to zero.
        new HeadlessHost();
        Assert.Equal(0f, Time.timeSinceLevelLoad);
        Assert.Equal(0, Time.frameCount);
    }

    sealed class PhaseProbe : Behaviour
    {
        /// <summary>
        /// Has to be assigned before the first step, because the callbacks write to it without a
        /// check.
        /// </summary>
        public List<string> Log = null!;
        protected internal override void FixedUpdate() => Log.Add("FixedUpdate");
        protected internal override void Update() => Log.Add("Update");
        protected internal override void LateUpdate() => Log.Add("LateUpdate");
    }

    /// <summary>
    /// Logs after the yield, so nothing appears in the frame that starts it. That is why the test
    /// drops the first frame's log.
    /// </summary>
    static IEnumerator EveryFrame(List<string> log)
    {
        while (true) { yield return null; log.Add("routine"); }
    }

    static IEnumerator EveryEndOfFrame(List<string> log)
    {
        while (true) { yield return WaitForEndOfFrame.Instance; log.Add("endOfFrame"); }
    }

    [Fact]
    public void Phases_run_in_frame_order()
    {
        var host = new HeadlessHost(0.02f);
        var log = new List<string>();
        var probe = new GameObject("p").AddComponent<PhaseProbe>();
        probe.Log = log;
        using var sys = new Systems();
        // The systems are added out of order, so the sequence in the log can come only from phase
        // and order number.
        sys.Add(FramePhase.EndOfFrame, 0, () => log.Add("EndOfFrame"));
        sys.Add(FramePhase.LateUpdate, 0, () => log.Add("sys.LateUpdate"));
        sys.Add(FramePhase.Animation, 0, () => log.Add("Animation"));
        sys.Add(FramePhase.Update, 5, () => log.Add("sys.Update.5"));
        sys.Add(FramePhase.Update, -5, () => log.Add("sys.Update.-5"));
        sys.AddFixed(0, _ => log.Add("FixedStep"));
        sys.Add(FramePhase.Input, 0, () => log.Add("Input"));
        // Fixed steps need the step length, so this phase is refused here and served by
        // AddFixedSystem.
        Assert.Throws<ArgumentException>(() => EngineLoop.AddSystem(FramePhase.FixedStep, 0, "Test.Bad", () => { }));
        probe.StartCoroutine(EveryFrame(log));
        probe.StartCoroutine(EveryEndOfFrame(log));
        host.Step(); // first frame: everything but the routine that waits a frame
        log.Clear();
        host.Step();
        // Within a phase the behaviours' callbacks come before the systems, and lower order
        // numbers run first. Coroutines resume after the Update systems, and those waiting for the
        // end of the frame run before the EndOfFrame systems. One 0.02 s frame holds exactly one
        // fixed step.
        Assert.Equal(new[]
        {
            "Input", "FixedUpdate", "FixedStep", "Update", "sys.Update.-5", "sys.Update.5", "routine",
            "Animation", "LateUpdate", "sys.LateUpdate", "endOfFrame", "EndOfFrame",
        }, log);
    }

    [Fact]
    public void Systems_that_throw_are_logged_and_a_name_registers_once()
    {
        var host = new HeadlessHost();
        using var log = new LogCapture();
        int runs = 0;
        try
        {
            // Both registrations raise the same counter, so two frames giving 2 and not 4 proves
            // that the name was taken once. It also shows that the exception in frame one did not
            // stop frame two.
            EngineLoop.AddSystem(FramePhase.Update, 0, "Test.Once", () => runs++);
            EngineLoop.AddSystem(FramePhase.Update, 0, "Test.Once", () => runs++);
            EngineLoop.AddSystem(FramePhase.Update, 1, "Test.Throws", () => throw new InvalidOperationException("boom"));
            host.Step(2);
        }
        finally
        {
            EngineLoop.RemoveSystem("Test.Once");
            EngineLoop.RemoveSystem("Test.Throws");
        }
        Assert.Equal(2, runs);
        Assert.Equal(2, log.Lines.Count);
        Assert.False(EngineLoop.HasSystem("Test.Once"));
    }

    [Fact]
    public void Reset_raises_Resetting_after_the_objects_are_gone()
    {
        new HeadlessHost();
        var go = new GameObject("x");
        // Stays null if the event is not raised, and Assert.True fails on null as well as on
        // false.
        bool? goneWhenRaised = null;
        // The variable still holds its reference, so this relies on GameObject comparing equal to
        // null once it is destroyed.
        Action handler = () => goneWhenRaised = go == null;
        EngineLoop.Resetting += handler;
        try { EngineLoop.Reset(); }
        finally { EngineLoop.Resetting -= handler; }
        Assert.True(goneWhenRaised);
    }
}
