namespace Ashveil.Engine.Tweening;

/// <summary>
/// A timeline of tweens and callbacks played as one tween. Tweens put into a sequence must be fresh
/// (not yet started) and set up already: a tween's delay, duration and loops are read when it is placed.
/// From then on it is driven by the sequence and stopped with it. An endless tween plays once inside a sequence.
/// </summary>
public readonly struct Sequence
{
    readonly TweenHandle m_Handle;

    internal Sequence(TweenCore core) { m_Handle = new TweenHandle(core); }

    public TweenHandle Handle => m_Handle;
    public bool IsActive => m_Handle.IsActive;
    public float Duration => m_Handle.Duration;

    public static implicit operator TweenHandle(Sequence s) => s.m_Handle;

    /// <summary>Adds the tween after everything appended so far.</summary>
    public Sequence Append(TweenHandle tween)
    {
        var s = m_Handle.Core;
        if (s == null) return this;
        Place(s, tween, s.AppendCursor, true);
        return this;
    }

    /// <summary>Adds the tween at the start of the last appended one, so both play together.</summary>
    public Sequence Join(TweenHandle tween)
    {
        var s = m_Handle.Core;
        if (s == null) return this;
        Place(s, tween, s.LastAppendStart, false);
        return this;
    }

    /// <summary>Adds the tween at <paramref name="at"/> seconds from the sequence start.</summary>
    public Sequence Insert(float at, TweenHandle tween)
    {
        var s = m_Handle.Core;
        if (s == null) return this;
        Place(s, tween, MathF.Max(0f, at), false);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        var s = m_Handle.Core;
        if (s == null) return this;
        s.AppendCursor += MathF.Max(0f, seconds);
        s.Duration = MathF.Max(s.Duration, s.AppendCursor);
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        var s = m_Handle.Core;
        if (s == null) return this;
        AddCallback(s, s.AppendCursor, callback);
        return this;
    }

    public Sequence InsertCallback(float at, Action callback)
    {
        var s = m_Handle.Core;
        if (s == null) return this;
        AddCallback(s, MathF.Max(0f, at), callback);
        return this;
    }

    public Sequence SetDelay(float seconds) { m_Handle.SetDelay(seconds); return this; }
    public Sequence SetLoops(int loops, LoopType type = LoopType.Restart) { m_Handle.SetLoops(loops, type); return this; }
    public Sequence SetUpdate(bool unscaled) { m_Handle.SetUpdate(unscaled); return this; }
    public Sequence SetTarget(object? target) { m_Handle.SetTarget(target); return this; }
    public Sequence OnComplete(Action? callback) { m_Handle.OnComplete(callback); return this; }
    public Sequence OnUpdate(Action? callback) { m_Handle.OnUpdate(callback); return this; }
    public void Kill(bool complete = false) => m_Handle.Kill(complete);
    public void Complete() => m_Handle.Kill(true);

    static void Place(TweenCore s, TweenHandle tween, float at, bool append)
    {
        var c = tween.Core;
        if (c == null) { Log.Warning("A finished or killed tween cannot join a sequence."); return; }
        if (s.Started) { Log.Warning("A sequence cannot take new tweens once it has started."); return; }
        if (!Tweens.Adopt(s, c)) return;
        c.SeqStart = at;
        (s.Children ??= new List<TweenCore>()).Add(c);
        float end = at + c.SpanInParent;
        if (append) { s.LastAppendStart = at; s.AppendCursor = end; }
        s.Duration = MathF.Max(s.Duration, end);
    }

    static void AddCallback(TweenCore s, float at, Action callback)
    {
        if (s.Started) { Log.Warning("A sequence cannot take new callbacks once it has started."); return; }
        var c = Tweens.Create(TweenKind.Callback, null, 0f);
        c.OnComplete = callback;
        Tweens.Adopt(s, c);
        c.SeqStart = at;
        (s.Children ??= new List<TweenCore>()).Add(c);
        s.Duration = MathF.Max(s.Duration, at);
    }
}
