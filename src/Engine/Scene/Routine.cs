using System.Collections;

namespace Ashveil.Engine.Scene;

/// <summary>Waits in scaled seconds.</summary>
public sealed class WaitForSeconds
{
    public readonly float Seconds;
    public WaitForSeconds(float seconds) => Seconds = seconds;
}

/// <summary>Waits in real seconds: unaffected by the time scale and by the frame-delta cap.</summary>
public sealed class WaitForSecondsRealtime
{
    public readonly float Seconds;
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
}

/// <summary>Resumes after LateUpdate, before the frame is drawn.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes in the first frame whose routine phase finds the condition true.</summary>
public sealed class WaitUntil
{
    public readonly Func<bool> Condition;
    public WaitUntil(Func<bool> condition) => Condition = condition;
}

/// <summary>A running routine: a handle for StopCoroutine and something another routine can wait on.</summary>
public sealed class Routine
{
    enum WaitKind { NextFrame, Scaled, Real, EndOfFrame, Until, Routine }

    // Float clocks drift by a few ulps over a second of frames; a wait that is due within this
    // margin resumes now rather than one frame late.
    const float WakeSlack = 1e-4f;

    internal readonly Behaviour? Owner;
    IEnumerator? m_Top;
    Stack<IEnumerator>? m_Outer;     // only for nested enumerators
    WaitKind m_Wait;
    float m_WakeAt;
    Func<bool>? m_Until;
    Routine? m_WaitOn;
    int m_StartFrame;

    public bool IsDone { get; private set; }

    internal Routine(Behaviour? owner, IEnumerator body)
    {
        Owner = owner;
        m_Top = body;
    }

    public void Stop()
    {
        if (IsDone) return;
        Finish();
    }

    void Finish()
    {
        IsDone = true;
        m_Top = null;
        m_Outer?.Clear();
        m_Until = null;
        m_WaitOn = null;
        Owner?.ForgetRoutine(this);
    }

    internal bool WaitsForEndOfFrame => m_Wait == WaitKind.EndOfFrame;

    /// <summary>True when this routine may resume in the regular routine phase of the current frame.</summary>
    internal bool ReadyRegular()
    {
        switch (m_Wait)
        {
            case WaitKind.NextFrame: return Time.frameCount > m_StartFrame;
            case WaitKind.Scaled: return Time.time + WakeSlack >= m_WakeAt;
            case WaitKind.Real: return Time.realtimeSinceStartup + WakeSlack >= m_WakeAt;
            case WaitKind.Until:
                try { return m_Until!(); }
                catch (Exception e)
                {
                    Log.Error("Routine on '{0}' failed in its wait condition: {1}", OwnerName, e);
                    Finish();
                    return false;
                }
            case WaitKind.Routine: return m_WaitOn!.IsDone;
            default: return false;
        }
    }

    string OwnerName => Owner is null ? "(none)" : Owner.IsDestroyed ? "(destroyed)" : Owner.name;

    /// <summary>Advances to the next wait. Returns false when finished.</summary>
    internal bool Step()
    {
        while (!IsDone && m_Top != null)
        {
            var top = m_Top;
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error("Routine on '{0}' failed: {1}", OwnerName, e);
                Finish();
                return false;
            }
            if (IsDone) return false;
            if (!moved)
            {
                m_Top = m_Outer != null && m_Outer.Count > 0 ? m_Outer.Pop() : null;
                continue;
            }
            if (SetWait(top.Current)) return true;
        }
        if (!IsDone) Finish();
        return false;
    }

    bool SetWait(object? current)
    {
        m_StartFrame = Time.frameCount;
        switch (current)
        {
            case null: m_Wait = WaitKind.NextFrame; return true;
            case WaitForSeconds w: m_Wait = WaitKind.Scaled; m_WakeAt = Time.time + w.Seconds; return true;
            // wall time, so a long stalled frame counts in full
            case WaitForSecondsRealtime r: m_Wait = WaitKind.Real; m_WakeAt = Time.realtimeSinceStartup + r.Seconds; return true;
            case WaitForEndOfFrame: m_Wait = WaitKind.EndOfFrame; return true;
            case WaitUntil u: m_Wait = WaitKind.Until; m_Until = u.Condition; return true;
            case Routine other: m_Wait = WaitKind.Routine; m_WaitOn = other; return true;
            case IEnumerator nested:
                (m_Outer ??= new Stack<IEnumerator>()).Push(m_Top!);
                m_Top = nested;
                return false;
            default: m_Wait = WaitKind.NextFrame; return true;
        }
    }
}

/// <summary>The scheduler of all running routines.</summary>
public static class Routines
{
    static readonly List<Routine> s_Running = new();

    internal static void Start(Routine r)
    {
        if (r.Step()) s_Running.Add(r);
    }

    /// <summary>Starts a routine owned by no object (stopped only by its handle or <see cref="StopAll"/>).</summary>
    public static Routine Run(IEnumerator body)
    {
        var r = new Routine(null, body);
        Start(r);
        return r;
    }

    internal static void ResumeRegular() => Resume(false);
    internal static void ResumeEndOfFrame() => Resume(true);

    static void Resume(bool endOfFrame)
    {
        // Routines started during this pass are appended and wait for the next one; they already ran
        // up to their first wait.
        int n = s_Running.Count;
        for (int i = 0; i < n && i < s_Running.Count; i++)
        {
            var r = s_Running[i];
            if (r.IsDone) continue;
            if (r.WaitsForEndOfFrame != endOfFrame) continue;
            if (!endOfFrame && !r.ReadyRegular()) continue;
            r.Step();
        }
        // Compact in place, keeping start order.
        int w = 0;
        for (int i = 0; i < s_Running.Count; i++)
        {
            var r = s_Running[i];
            if (!r.IsDone) s_Running[w++] = r;
        }
        s_Running.RemoveRange(w, s_Running.Count - w);
    }

    public static void StopAll()
    {
        for (int i = 0; i < s_Running.Count; i++) s_Running[i].Stop();
        s_Running.Clear();
    }

    public static int Count => s_Running.Count;
}
