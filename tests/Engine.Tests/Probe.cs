/*
 * Helpers that make engine behaviour visible to assertions. Probe turns its lifecycle hooks into
 * text in one static journal, so the order of calls across several probes can be checked; entries
 * outlive the probe that wrote them, so a test that reads the journal needs it cleared first.
 * LogCapture listens to the log from construction to Dispose, and V compares vectors and rotations
 * within a tolerance.
 */
using System.Numerics;

namespace Ashveil.Engine.Tests;

/// <summary>Records every hook it receives as "name:Hook" into a shared journal.</summary>
public class Probe : Behaviour
{
    public static readonly List<string> Journal = new();
    public static void Clear() => Journal.Clear();

    public Action<Probe>? OnUpdate;
    public Action<Probe>? OnDisabled;
    public string? ThrowIn;

    void Note(string hook)
    {
        // Recorded before the throw, so a hook that fails still leaves its entry; in Update and
        // OnDisable the callback after Note is then skipped.
        Journal.Add(name + ":" + hook);
        if (ThrowIn == hook) throw new InvalidOperationException("probe " + hook);
    }

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void Update() { Note("Update"); OnUpdate?.Invoke(this); }
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() { Note("OnDisable"); OnDisabled?.Invoke(this); }
    protected internal override void OnDestroy() => Note("OnDestroy");
}

/// <summary>A behaviour with no frame hooks, for routines.</summary>
public class Host : Behaviour { }

/// <summary>Collects log lines at warning level and above while alive.</summary>
public sealed class LogCapture : IDisposable
{
    public readonly List<string> Lines = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the setting from before it
    /// is switched off, and Dispose can put it back.
    /// </summary>
    readonly bool m_Console = Log.ToConsole;

    public LogCapture()
    {
        Log.ToConsole = false;
        Log.Written += OnWritten;
    }

    void OnWritten(LogLevel level, string text) { if (level >= LogLevel.Warning) Lines.Add(text); }

    public void Dispose()
    {
        Log.Written -= OnWritten;
        Log.ToConsole = m_Console;
    }
}

static class V
{
    public static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
    {
        // A NaN distance fails as well, since comparing with NaN gives false.
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
    }

    public static void Near(Quaternion expected, Quaternion actual, float degrees = 0.01f)
    {
        float angle = Rotation.Angle(expected, actual);
        Assert.True(angle <= degrees, $"expected {expected}, got {actual} ({angle}° apart)");
    }
}
