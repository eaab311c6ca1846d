/*
 * Holds the state of one tween and turns a time into a value written to its target. Render,
 * RenderEnd and ShowStart capture the start on first use, then hand a weight to Apply, which
 * writes through a setter or transform. For a sequence, Apply calls RenderChildren instead, which
 * renders each child at its own local time, so nested sequences recurse. Reset returns the
 * instance to its defaults for reuse.
 */
using System.Numerics;

namespace Ashveil.Engine.Tweening;

/// <summary>
/// Selects which TweenCore fields are meaningful. A new value-writing kind needs a case in both
/// CaptureStart and Apply; neither switch has a default, so a missing case silently does nothing.
/// </summary>
internal enum TweenKind
{
    Float, Vector3, Color,
    Position, LocalPosition, Rotation, LocalRotation, Scale,
    Path, LocalPath, Jump, LocalJump,
    Sequence, Callback,
}

/// <summary>
/// One pooled tween or sequence. Handles refer to it by (instance, version); the version moves on
/// whenever the tween dies, so an old handle can never touch a recycled instance.
/// </summary>
internal sealed class TweenCore
{
    public int Version;
    public bool InUse;
    public bool Dead;
    public TweenKind Kind;
    public object? Target;
    public Transform? Transform;

    public Func<float>? GetFloat; public Action<float>? SetFloat;
    public Func<Vector3>? GetVector; public Action<Vector3>? SetVector;
    public Func<Color>? GetColor; public Action<Color>? SetColor;

    /// <summary>
    /// A float uses X, a vector XYZ and a colour all four components; rotations use the quaternions
    /// below instead.
    /// </summary>
    public Vector4 Start, End;
    public Quaternion StartRotation, EndRotation;
    public float JumpHeight; public int Jumps;
    public CatmullRomPath? Path;
    public List<Vector3>? PathPoints;
    public int PathResolution;

    /// <summary>
    /// Duration covers one cycle, without the delay or the other loops.
    /// </summary>
    public float Duration, Delay;
    public Ease Ease;
    /// <summary>
    /// Zero or less means endless, since Render caps the cycle only when this is positive.
    /// </summary>
    public int Loops = 1;
    public LoopType LoopType;
    public bool Unscaled;
    public Action? OnComplete, OnUpdate;

    public float Elapsed;
    public bool Started;
    /// <summary>
    /// Inside a sequence this limits a child's completion callback to once per cycle;
    /// BeginSequenceLoop clears it.
    /// </summary>
    public bool Completed;
    public bool AppliedAtCreation;
    /// <summary>
    /// Set by ShowStart and cleared by rendering, so a waiting child is put back once and not on
    /// every frame.
    /// </summary>
    public bool AtStart;
    public int CreatedFrame;

    // Sequence bookkeeping.
    public TweenCore? Parent;
    /// <summary>
    /// Seconds from the sequence start to where the child's own delay begins.
    /// </summary>
    public float SeqStart;
    public List<TweenCore>? Children;
    public float AppendCursor, LastAppendStart;
    /// <summary>
    /// The cycle a sequence last showed; a different one in Render triggers the cycle change.
    /// </summary>
    public int LastLoop;

    public bool TargetGone => Target is EngineObject eo && eo.IsDestroyed;

    /// <summary>Length of one run including its delay; an endless loop counts once inside a sequence.</summary>
    public float SpanInParent => Delay + Duration * Math.Max(Loops, 1);

    /// <summary>
    /// Runs at first render rather than at creation, so a tween placed after another starts from
    /// the value that one left behind. A sequence has nothing to read but still becomes Started,
    /// which closes it to new children.
    /// </summary>
    public void CaptureStart()
    {
        Started = true;
        var t = Transform;
        switch (Kind)
        {
            case TweenKind.Float: Start = new Vector4(GetFloat!(), 0, 0, 0); break;
            case TweenKind.Vector3: Start = new Vector4(GetVector!(), 0); break;
            case TweenKind.Color: Start = GetColor!().ToVector4(); break;
            case TweenKind.Position: case TweenKind.Jump: Start = new Vector4(t!.position, 0); break;
            case TweenKind.LocalPosition: case TweenKind.LocalJump: Start = new Vector4(t!.localPosition, 0); break;
            case TweenKind.Rotation: StartRotation = t!.rotation; break;
            case TweenKind.LocalRotation: StartRotation = t!.localRotation; break;
            case TweenKind.Scale: Start = new Vector4(t!.localScale, 0); break;
            case TweenKind.Path:
            case TweenKind.LocalPath:
                Path ??= new CatmullRomPath();
                // The path is reused, so old points must go first. Build comes last because it
                // measures the points added so far.
                Path.Clear();
                Path.AddPoint(Kind == TweenKind.Path ? t!.position : t!.localPosition);
                foreach (var p in PathPoints!) Path.AddPoint(p);
                Path.Build(PathResolution);
                break;
        }
    }

    /// <summary>Shows the tween at <paramref name="t"/> seconds after its delay.</summary>
    public void Render(float t)
    {
        if (!Started) CaptureStart();
        float p;
        // Avoids dividing by zero: a zero-length tween goes straight to its end.
        if (Duration <= 0f) p = 1f;
        else
        {
            // With Duration 2 and Loops 3, t = 5 gives loop 2, lt 1 and so p = 0.5.
            int loop = (int)(t / Duration);
            float lt = t - loop * Duration;
            // At t = 6 in that example the division gives loop 3; without this cap the tween would
            // snap back to the start of a fourth cycle instead of resting at the end of the third.
            if (Loops > 0 && loop >= Loops) { loop = Loops - 1; lt = Duration; }
            if (Kind == TweenKind.Sequence && loop != LastLoop)
            {
                // Close the cycle being left first, so its last tweens and callbacks are not skipped.
                Apply(LoopType == LoopType.Yoyo && (LastLoop & 1) == 1 ? 0f : 1f);
                // Must follow the closing Apply, because it clears the Completed flags that the
                // closing pass relies on to avoid repeating callbacks.
                BeginSequenceLoop(loop);
            }
            p = lt / Duration;
            if (LoopType == LoopType.Yoyo && (loop & 1) == 1) p = 1f - p;
        }
        Apply(Kind == TweenKind.Sequence ? p : Easing.Evaluate(Ease, p));
        AtStart = false;
    }

    /// <summary>Shows the end of the last cycle; an endless tween shows its end value.</summary>
    public void RenderEnd()
    {
        // Going through Render respects yoyo: with Duration 1 and Loops 2, Render(2) lands on
        // cycle 1 reversed, so the tween ends at its start value.
        if (Loops > 0) { Render(Duration * Loops); return; }
        if (!Started) CaptureStart();
        Apply(1f);
        AtStart = false;
    }

    /// <summary>Shows the start value (a zero-length tween included).</summary>
    public void ShowStart()
    {
        // Calls Apply directly because Render would treat a zero duration as finished.
        if (!Started) CaptureStart();
        Apply(0f);
        AtStart = true;
    }

    /// <summary>
    /// The weight can leave [0, 1] with back eases. Lerp3 and the colour blend extrapolate then,
    /// while a path clamps to its ends.
    /// </summary>
    void Apply(float e)
    {
        var t = Transform;
        switch (Kind)
        {
            case TweenKind.Float: SetFloat!(Start.X + (End.X - Start.X) * e); break;
            case TweenKind.Vector3: SetVector!(Lerp3(e)); break;
            case TweenKind.Color:
            {
                var v = Start + (End - Start) * e;
                SetColor!(new Color(v.X, v.Y, v.Z, v.W));
                break;
            }
            case TweenKind.Position: t!.position = Lerp3(e); break;
            case TweenKind.LocalPosition: t!.localPosition = Lerp3(e); break;
            case TweenKind.Scale: t!.localScale = Lerp3(e); break;
            case TweenKind.Rotation: t!.rotation = Quaternion.Slerp(StartRotation, EndRotation, e); break;
            case TweenKind.LocalRotation: t!.localRotation = Quaternion.Slerp(StartRotation, EndRotation, e); break;
            case TweenKind.Path: t!.position = Path!.Evaluate(e); break;
            case TweenKind.LocalPath: t!.localPosition = Path!.Evaluate(e); break;
            case TweenKind.Jump: t!.position = JumpAt(e); break;
            case TweenKind.LocalJump: t!.localPosition = JumpAt(e); break;
            case TweenKind.Sequence: RenderChildren(e * Duration); break;
        }
    }

    Vector3 Lerp3(float e) => new(Start.X + (End.X - Start.X) * e, Start.Y + (End.Y - Start.Y) * e, Start.Z + (End.Z - Start.Z) * e);

    /// <summary>
    /// The term 4f(1 - f) is 0 at both ends of a hop and 1 in its middle. With Jumps 2, e = 0.25
    /// gives f = 0.5 and the full height, and e = 0.5 gives f = 0, back on the line.
    /// </summary>
    Vector3 JumpAt(float e)
    {
        var p = Lerp3(e);
        if (e <= 0f || e >= 1f || Jumps <= 0) return p;
        float hops = e * Jumps;
        float f = hops - MathF.Floor(hops);
        p.Y += JumpHeight * 4f * f * (1f - f);
        return p;
    }

    // ---- sequences ----

    void BeginSequenceLoop(int loop)
    {
        LastLoop = loop;
        var list = Children!;
        for (int i = 0; i < list.Count; i++) list[i].Completed = false;
        // Rewinds last to first so that, when several children drive one value, the earliest one's
        // start is written last and wins. Moves A to B and then B to C thus leave A. Yoyo needs no
        // rewind, as its next cycle begins where this one ended.
        if (LoopType == LoopType.Restart)
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var c = list[i];
                if (c.Started && c.Kind != TweenKind.Callback && !c.TargetGone) c.ShowStart();
            }
    }

    /// <summary>
    /// Takes seconds on the sequence timeline. Children run in the order they were placed, not by
    /// start time, so a later one overwrites an earlier one on the same value.
    /// </summary>
    void RenderChildren(float s)
    {
        var list = Children!;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Dead || c.TargetGone) continue;
            float ct = s - c.SeqStart;
            if (c.Kind == TweenKind.Callback)
            {
                // The flag is set before the call, so a callback that causes another render does
                // not fire again.
                if (ct >= 0f && !c.Completed) { c.Completed = true; c.OnComplete?.Invoke(); }
                continue;
            }
            if (ct < c.Delay)
            {
                // Only a child that had moved goes back; one still waiting must not cover earlier ones.
                if (c.Started && !c.AtStart) c.ShowStart();
                continue;
            }
            float span = c.Duration * Math.Max(c.Loops, 1);
            // Past its end a child keeps rendering its final state. With SeqStart 1, Delay 0.5 and
            // Duration 2, s = 4 gives ct = 3 and lt = min(2.5, 2) = 2.
            float lt = MathF.Min(ct - c.Delay, span);
            c.Render(lt);
            c.OnUpdate?.Invoke();
            // Checked after Render, so the callback sees the final value already applied.
            if (ct >= c.Delay + span && !c.Completed)
            {
                c.Completed = true;
                c.OnComplete?.Invoke();
            }
        }
    }

    /// <summary>
    /// Raising Version makes existing handles stale. References are dropped so an idle instance
    /// keeps no target or closure alive, while the path and lists are only emptied to reuse their
    /// storage. A new field must be reset here too, or its value leaks into the next tween.
    /// </summary>
    public void Reset()
    {
        Version++;
        InUse = false;
        Dead = false;
        Target = null; Transform = null;
        GetFloat = null; SetFloat = null; GetVector = null; SetVector = null; GetColor = null; SetColor = null;
        Start = End = default;
        StartRotation = EndRotation = Quaternion.Identity;
        JumpHeight = 0; Jumps = 0;
        Path?.Clear();
        PathPoints?.Clear();
        PathResolution = 10;
        Duration = Delay = 0;
        Ease = Ease.Linear;
        Loops = 1;
        LoopType = LoopType.Restart;
        Unscaled = false;
        OnComplete = OnUpdate = null;
        Elapsed = 0;
        Started = Completed = AppliedAtCreation = AtStart = false;
        CreatedFrame = 0;
        Parent = null;
        SeqStart = 0;
        Children?.Clear();
        AppendCursor = LastAppendStart = 0;
        LastLoop = 0;
    }
}
