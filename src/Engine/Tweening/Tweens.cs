namespace Ashveil.Engine.Tweening;

/// <summary>
/// Runs every live tween once a frame after the behaviours' Update. Tweens are pooled; a frame in
/// steady play allocates nothing. A tween started during a frame's Update first advances in the next
/// frame, so a one-second tween takes exactly one second of frames.
/// </summary>
public static class Tweens
{
    const string SystemName = "Tweens";

    static readonly List<TweenCore> s_Active = new();
    static readonly Stack<TweenCore> s_Pool = new();
    static bool s_Updating;
    static bool s_Hooked;

    /// <summary>Ease given to new tweens (sequences always start linear).</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Number of live top-level tweens and sequences.</summary>
    public static int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < s_Active.Count; i++) if (!s_Active[i].Dead && s_Active[i].Parent == null) n++;
            return n;
        }
    }

    internal static TweenCore Create(TweenKind kind, object? target, float duration)
    {
        EnsureSystem();
        var c = s_Pool.Count > 0 ? s_Pool.Pop() : new TweenCore();
        c.InUse = true;
        c.Kind = kind;
        c.Target = target;
        c.Transform = target as Transform;
        c.Duration = MathF.Max(0f, duration);
        c.Ease = kind == TweenKind.Sequence ? Ease.Linear : DefaultEase;
        c.CreatedFrame = Time.frameCount;
        s_Active.Add(c);
        return c;
    }

    /// <summary>A zero-length tween shows its end value before the starting call returns.</summary>
    internal static void ApplyIfInstant(TweenCore c)
    {
        if (c.Duration > 0f) return;
        try { c.Render(0f); c.AppliedAtCreation = true; }
        catch (Exception e) { Log.Error("Tween failed when started: {0}", e); Kill(c, false); }
    }

    static void EnsureSystem()
    {
        if (!s_Hooked)
        {
            s_Hooked = true;
            EngineLoop.Resetting += KillAllSilently;
        }
        if (!EngineLoop.HasSystem(SystemName)) EngineLoop.AddSystem(FramePhase.Update, 100, SystemName, Run);
    }

    static void Run()
    {
        s_Updating = true;
        int frame = Time.frameCount;
        float scaled = Time.deltaTime, unscaled = Time.unscaledDeltaTime;
        int count = s_Active.Count;
        for (int i = 0; i < count; i++)
        {
            var c = s_Active[i];
            if (c.Dead || c.Parent != null || c.CreatedFrame == frame) continue;
            try { Advance(c, c.Unscaled ? unscaled : scaled); }
            catch (Exception e)
            {
                Log.Error("Tween on '{0}' failed and was stopped: {1}", c.Target, e);
                Kill(c, false);
            }
        }
        s_Updating = false;
        Compact();
    }

    static void Advance(TweenCore c, float dt)
    {
        if (c.TargetGone) { Kill(c, false); return; }
        c.Elapsed += dt;
        float t = c.Elapsed - c.Delay;
        if (t < 0f) return;
        bool finished = c.Loops > 0 && t >= c.Duration * c.Loops;
        c.Render(finished ? c.Duration * c.Loops : t);
        if (c.Dead) return;
        c.OnUpdate?.Invoke();
        if (finished && !c.Dead) Finish(c);
    }

    static void Finish(TweenCore c)
    {
        var done = c.OnComplete;
        Kill(c, false);
        done?.Invoke();
    }

    /// <summary>Stops a tween; with <paramref name="complete"/> it first jumps to its end and reports completion.</summary>
    internal static void Kill(TweenCore c, bool complete)
    {
        if (c.Dead || !c.InUse) return;
        if (complete && !c.TargetGone)
        {
            c.RenderEnd();
            if (c.Dead) return;
            var done = c.OnComplete;
            MarkDead(c);
            done?.Invoke();
        }
        else MarkDead(c);
        if (!s_Updating) Compact();
    }

    static void MarkDead(TweenCore c)
    {
        c.Dead = true;
        c.Version++;
        if (c.Children != null)
            foreach (var child in c.Children) MarkDead(child);
    }

    static void Compact()
    {
        int w = 0;
        for (int r = 0; r < s_Active.Count; r++)
        {
            var c = s_Active[r];
            // Recycled in this pass with its sequence: it is back in the pool and must not stay listed too.
            if (!c.InUse) continue;
            // Children of a sequence live in their sequence, not here.
            if (c.Parent != null && !c.Dead) continue;
            if (c.Dead) { if (c.Parent == null) Recycle(c); continue; }
            s_Active[w++] = c;
        }
        s_Active.RemoveRange(w, s_Active.Count - w);
    }

    static void Recycle(TweenCore c)
    {
        if (c.Children != null)
            foreach (var child in c.Children) Recycle(child);
        c.Reset();
        s_Pool.Push(c);
    }

    static bool Matches(TweenCore c, object target)
    {
        if (ReferenceEquals(c.Target, target)) return true;
        // Asking for a scene object also stops the tweens on its transform.
        return target is GameObject go && c.Target is Component comp && !comp.IsDestroyed && ReferenceEquals(comp.gameObject, go);
    }

    /// <summary>Stops every top-level tween whose target is <paramref name="target"/>. Returns how many stopped.</summary>
    public static int Kill(object? target, bool complete = false)
    {
        if (target is null) return 0;
        int n = 0;
        bool was = s_Updating;
        s_Updating = true;
        int count = s_Active.Count;
        for (int i = 0; i < count; i++)
        {
            var c = s_Active[i];
            if (c.Dead || c.Parent != null || !Matches(c, target)) continue;
            Kill(c, complete);
            n++;
        }
        s_Updating = was;
        if (!was) Compact();
        return n;
    }

    /// <summary>True while some top-level tween runs on <paramref name="target"/>.</summary>
    public static bool IsTweening(object? target)
    {
        if (target is null) return false;
        foreach (var c in s_Active)
            if (!c.Dead && c.Parent == null && Matches(c, target)) return true;
        return false;
    }

    /// <summary>Stops every tween without completing it.</summary>
    public static void KillAll()
    {
        bool was = s_Updating;
        s_Updating = true;
        foreach (var c in s_Active) if (!c.Dead && c.Parent == null) MarkDead(c);
        s_Updating = was;
        if (!was) Compact();
    }

    static void KillAllSilently() => KillAll();

    /// <summary>Moves a fresh top-level tween into a sequence.</summary>
    internal static bool Adopt(TweenCore sequence, TweenCore child)
    {
        if (child.Dead || child.Parent != null || ReferenceEquals(child, sequence) || child.Started && !child.AppliedAtCreation)
        {
            Log.Warning("A tween can join a sequence only before it has started.");
            return false;
        }
        if (child.AppliedAtCreation)
        {
            // It showed its end value when it was made; in the sequence it waits for its turn.
            child.ShowStart();
            child.Started = false;
            child.AppliedAtCreation = false;
        }
        child.Parent = sequence;
        if (child.Loops < 0) child.Loops = 1;
        child.Elapsed = 0;
        return true;
    }
}
