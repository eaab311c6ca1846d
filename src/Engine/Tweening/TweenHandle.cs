namespace Ashveil.Engine.Tweening;

/// <summary>
/// A reference to one running tween. Settings chain: <c>t.TweenMove(p, 1f).SetEase(Ease.InQuad).OnComplete(done)</c>.
/// Once the tween has finished or was killed the handle goes inert: every call on it does nothing.
/// </summary>
public readonly struct TweenHandle
{
    readonly TweenCore? m_Core;
    readonly int m_Version;

    internal TweenHandle(TweenCore core) { m_Core = core; m_Version = core.Version; }

    internal TweenCore? Core => m_Core != null && m_Core.InUse && !m_Core.Dead && m_Core.Version == m_Version ? m_Core : null;

    /// <summary>False once the tween has completed or been killed.</summary>
    public bool IsActive => Core != null;

    /// <summary>Seconds of one cycle.</summary>
    public float Duration => Core?.Duration ?? 0f;

    public TweenHandle SetEase(Ease ease)
    {
        var c = Core;
        if (c != null && c.Kind != TweenKind.Sequence) c.Ease = ease;
        return this;
    }

    /// <summary>Waits this many seconds before the tween starts (once, not per loop).</summary>
    public TweenHandle SetDelay(float seconds)
    {
        var c = Core;
        if (c == null) return this;
        c.Delay = MathF.Max(0f, seconds);
        if (c.AppliedAtCreation && c.Delay > 0f)
        {
            // A zero-length tween showed its end at once; with a delay it waits like any other.
            c.ShowStart();
            c.Started = false;
            c.AppliedAtCreation = false;
        }
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> cycles; −1 loops for ever.</summary>
    public TweenHandle SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        var c = Core;
        if (c == null) return this;
        c.Loops = loops < 0 ? -1 : Math.Max(loops, 1);
        if (c.Parent != null && c.Loops < 0) c.Loops = 1;
        c.LoopType = type;
        return this;
    }

    /// <summary>With <paramref name="unscaled"/> the tween runs on real time and keeps going while the game's time stands still.</summary>
    public TweenHandle SetUpdate(bool unscaled)
    {
        var c = Core;
        if (c != null) c.Unscaled = unscaled;
        return this;
    }

    /// <summary>The object <see cref="Tweens.Kill(object, bool)"/> finds this tween by; a destroyed scene object stops it.</summary>
    public TweenHandle SetTarget(object? target)
    {
        var c = Core;
        if (c != null) c.Target = target;
        return this;
    }

    public TweenHandle OnComplete(Action? callback)
    {
        var c = Core;
        if (c != null) c.OnComplete = callback;
        return this;
    }

    public TweenHandle OnUpdate(Action? callback)
    {
        var c = Core;
        if (c != null) c.OnUpdate = callback;
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it jumps to the end and runs its completion first.</summary>
    public void Kill(bool complete = false)
    {
        var c = Core;
        if (c == null) return;
        if (c.Parent != null)
        {
            Log.Warning("A tween inside a sequence is stopped with its sequence.");
            return;
        }
        Tweens.Kill(c, complete);
    }

    /// <summary>Jumps to the end, runs the completion and stops.</summary>
    public void Complete() => Kill(true);
}
