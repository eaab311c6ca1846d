namespace Ashveil.Engine.Core;

using Ashveil.Engine.Animation;
using Ashveil.Engine.Input;

/// <summary>Points in a frame where engine systems (physics, animation, tweens, UI …) hook in.</summary>
public enum FramePhase
{
    /// <summary>Before anything else: input devices and the UI event system.</summary>
    Input,
    /// <summary>After every FixedUpdate of a fixed step, with the step length: integration, contacts, callbacks.</summary>
    FixedStep,
    /// <summary>After the behaviours' Update (tweens, timers of systems).</summary>
    Update,
    /// <summary>After the regular routines: animators.</summary>
    Animation,
    /// <summary>After the behaviours' LateUpdate (camera rig, UI layout).</summary>
    LateUpdate,
    /// <summary>After end-of-frame routines and destruction, just before drawing.</summary>
    EndOfFrame,
}

/// <summary>
/// The frame loop shared by the window and the headless host:
/// input → fixed steps → Update → routines → animation → LateUpdate → end-of-frame routines → draw.
/// </summary>
public static class EngineLoop
{
    sealed class SystemEntry
    {
        public required FramePhase Phase;
        public required int Order;
        public required string Name;
        public Action? Frame;
        public Action<float>? Step;
    }

    static readonly List<SystemEntry> s_Systems = new();
    static SystemEntry[][] s_ByPhase = BuildPhases();
    static float s_FixedAccumulator;

    /// <summary>
    /// Registers a per-frame system. Lower order runs first within a phase. Registering a name again
    /// replaces the earlier entry, so a system set up twice never runs twice a frame.
    /// </summary>
    public static void AddSystem(FramePhase phase, int order, string name, Action frame)
    {
        if (phase == FramePhase.FixedStep) throw new ArgumentException("Fixed-step systems take the step length; use AddFixedSystem.");
        s_Systems.RemoveAll(s => s.Name == name);
        s_Systems.Add(new SystemEntry { Phase = phase, Order = order, Name = name, Frame = frame });
        s_ByPhase = BuildPhases();
    }

    /// <summary>Registers a system that runs in every fixed step after FixedUpdate (a name again replaces it).</summary>
    public static void AddFixedSystem(int order, string name, Action<float> step)
    {
        s_Systems.RemoveAll(s => s.Name == name);
        s_Systems.Add(new SystemEntry { Phase = FramePhase.FixedStep, Order = order, Name = name, Step = step });
        s_ByPhase = BuildPhases();
    }

    public static void RemoveSystem(string name)
    {
        s_Systems.RemoveAll(s => s.Name == name);
        s_ByPhase = BuildPhases();
    }

    public static bool HasSystem(string name) => s_Systems.Exists(s => s.Name == name);

    static SystemEntry[][] BuildPhases()
    {
        var phases = new SystemEntry[Enum.GetValues<FramePhase>().Length][];
        for (int p = 0; p < phases.Length; p++)
        {
            var list = s_Systems.Where(s => (int)s.Phase == p).OrderBy(s => s.Order).ToArray();
            phases[p] = list;
        }
        return phases;
    }

    /// <summary>Number of fixed steps run in the last frame.</summary>
    public static int LastFixedSteps { get; private set; }

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds of wall time.</summary>
    public static void Frame(float realDelta)
    {
        if (!(realDelta > 0)) realDelta = 0; // negative or NaN from a broken clock
        float unscaled = MathF.Min(realDelta, Time.MaxFrameDelta);
        float scaled = unscaled * Time.timeScale;

        Time.AdvanceFrame(realDelta, unscaled);

        Run(FramePhase.Input);

        // Fixed steps on scaled time; none while time stands still.
        int steps = 0;
        if (scaled > 0)
        {
            s_FixedAccumulator += scaled;
            float fdt = Time.fixedDeltaTime;
            double frameStartTime = Time.timeAsDouble;
            Time.inFixedTimeStep = true;
            Time.deltaTime = fdt;
            while (s_FixedAccumulator >= fdt - 1e-6f)
            {
                s_FixedAccumulator -= fdt;
                Time.AdvanceFixedStep(fdt);
                BehaviourLifecycle.RunFixedUpdate();
                RunStep(fdt);
                steps++;
            }
            Time.inFixedTimeStep = false;
            Time.timeAsDouble = frameStartTime;
        }
        LastFixedSteps = steps;

        Time.AdvanceScaled(scaled);

        BehaviourLifecycle.RunUpdate();
        Run(FramePhase.Update);
        Routines.ResumeRegular();
        Run(FramePhase.Animation);
        BehaviourLifecycle.RunLateUpdate();
        Run(FramePhase.LateUpdate);
        Routines.ResumeEndOfFrame();
        BehaviourLifecycle.FlushDestroyed();
        Run(FramePhase.EndOfFrame);
    }

    static void Run(FramePhase phase)
    {
        var list = s_ByPhase[(int)phase];
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i].Frame!(); }
            catch (Exception e) { Log.Error("System '{0}' failed in {1}: {2}", list[i].Name, phase, e); }
        }
    }

    static void RunStep(float dt)
    {
        var list = s_ByPhase[(int)FramePhase.FixedStep];
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i].Step!(dt); }
            catch (Exception e) { Log.Error("System '{0}' failed in a fixed step: {1}", list[i].Name, e); }
        }
    }

    /// <summary>Raised by <see cref="Reset"/> so systems can drop their state.</summary>
    public static event Action? Resetting;

    /// <summary>Destroys every scene and object, stops routines and rewinds the clock. Systems stay registered.</summary>
    public static void Reset()
    {
        // Objects go first, so their OnDisable/OnDestroy still find the systems' state to unhook from;
        // the systems then drop whatever is left.
        SceneManager.ResetAll();
        Routines.StopAll();
        BehaviourLifecycle.ResetAll();
        Resetting?.Invoke();
        Time.Reset();
        s_FixedAccumulator = 0;
        LastFixedSteps = 0;
    }

    /// <summary>Tells every live behaviour that the application is quitting.</summary>
    public static void Quit()
    {
        foreach (var s in SceneManager.AllScenes().ToArray())
            foreach (var root in s.RootList.ToArray())
                foreach (var b in root.GetComponentsInChildren<Behaviour>(true))
                    BehaviourLifecycle.Invoke(b, static x => x.OnApplicationQuit(), "OnApplicationQuit");
    }

    public static void Pause(bool paused)
    {
        foreach (var s in SceneManager.AllScenes().ToArray())
            foreach (var root in s.RootList.ToArray())
                foreach (var b in root.GetComponentsInChildren<Behaviour>(false))
                    if (paused) BehaviourLifecycle.Invoke(b, static x => x.OnApplicationPause(true), "OnApplicationPause");
                    else BehaviourLifecycle.Invoke(b, static x => x.OnApplicationPause(false), "OnApplicationPause");
    }

    public static void Focus(bool focused)
    {
        foreach (var s in SceneManager.AllScenes().ToArray())
            foreach (var root in s.RootList.ToArray())
                foreach (var b in root.GetComponentsInChildren<Behaviour>(false))
                    if (focused) BehaviourLifecycle.Invoke(b, static x => x.OnApplicationFocus(true), "OnApplicationFocus");
                    else BehaviourLifecycle.Invoke(b, static x => x.OnApplicationFocus(false), "OnApplicationFocus");
    }
}

/// <summary>Runs frames at a fixed delta with no window and no device; time is advanced per frame, not read from a clock.</summary>
public sealed class HeadlessHost
{
    public float FrameDelta { get; set; }

    public HeadlessHost(float frameDelta = 1f / 60f, bool reset = true)
    {
        FrameDelta = frameDelta;
        if (reset) EngineLoop.Reset();
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) EngineLoop.Frame(FrameDelta);
    }

    public void StepSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameDelta - 1e-4f);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Steps until the condition holds or <paramref name="maxFrames"/> have run. Returns whether it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            EngineLoop.Frame(FrameDelta);
        }
        return condition();
    }
}
