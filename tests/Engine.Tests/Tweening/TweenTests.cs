/*
 * Checks the tween engine by running it frame by frame without a window: values, callbacks,
 * handles, sequences, paths and pooling. A test makes a HeadlessHost with a fixed frame length,
 * starts tweens on a transform or on a local variable through a getter and a setter, calls Step to
 * advance that many frames, and compares the result with hand-worked numbers. Running tweens sit
 * in a registry shared through the static Tweens class, which is why some tests count ActiveCount.
 * Linear easing is set wherever a value in mid-flight has to be predictable.
 */
using System.Numerics;

namespace Ashveil.Engine.Tests.Tweening;

public class TweenTests
{
    static Transform NewObject(string name = "t") => new GameObject(name).transform;

    /// <summary>
    /// Five frames of 0.1 s are half of the 1 s duration, hence x = 5. The three extra frames at
    /// the end would expose a completion callback that fires again.
    /// </summary>
    [Fact]
    public void Move_reaches_end_after_its_duration_and_reports_once()
    {
        var host = new HeadlessHost(0.1f);
        var t = NewObject();
        int done = 0;
        var h = t.TweenMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => done++);
        host.Step(5);
        V.Near(new Vector3(5, 0, 0), t.position, 1e-3f);
        Assert.Equal(0, done);
        host.Step(5);
        V.Near(new Vector3(10, 0, 0), t.position, 1e-3f);
        Assert.Equal(1, done);
        Assert.False(h.IsActive);
        host.Step(3);
        Assert.Equal(1, done);
    }

    /// <summary>
    /// All three run for 0.2 s, then four frames pass at time scale zero. Only the tween with
    /// SetUpdate(true) moves on, to 0.6; the tween inside the sequence freezes with its sequence.
    /// </summary>
    [Fact]
    public void Scaled_tweens_freeze_at_time_scale_zero_but_unscaled_ones_run()
    {
        var host = new HeadlessHost(0.1f);
        float scaled = 0, real = 0;
        Tween.To(() => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);
        Tween.To(() => real, v => real = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        var seq = Tween.Sequence();
        float seqValue = 0;
        seq.Append(Tween.To(() => seqValue, v => seqValue = v, 1f, 1f).SetEase(Ease.Linear));
        host.Step(2);
        Time.timeScale = 0f;
        host.Step(4);
        Assert.Equal(0.2f, scaled, 3);
        Assert.Equal(0.2f, seqValue, 3);
        Assert.Equal(0.6f, real, 3);
        Time.timeScale = 1f;
        host.Step(1);
        // One more frame adds just 0.1, so the time spent frozen is not made up afterwards.
        Assert.Equal(0.3f, scaled, 3);
    }

    [Fact]
    public void Unscaled_sequence_runs_while_time_stands_still()
    {
        var host = new HeadlessHost(0.1f);
        Time.timeScale = 0f;
        bool called = false;
        // SetUpdate comes last in the chain and must still cover the interval and callback added
        // before it. Six frames give 0.6 s, past the callback at 0.5 s.
        Tween.Sequence().AppendInterval(0.5f).AppendCallback(() => called = true).SetUpdate(true);
        host.Step(6);
        Assert.True(called);
    }

    /// <summary>
    /// No Step is called here: a tween of zero length must write its end value during the call that
    /// creates it.
    /// </summary>
    [Fact]
    public void Zero_duration_applies_before_the_call_returns()
    {
        new HeadlessHost(0.1f);
        var t = NewObject();
        float f = 0;
        t.TweenMove(new Vector3(1, 2, 3), 0f);
        Tween.To(() => f, v => f = v, 7f, 0f);
        t.TweenScale(2f, 0f);
        V.Near(new Vector3(1, 2, 3), t.position, 1e-3f);
        Assert.Equal(7f, f);
        V.Near(new Vector3(2, 2, 2), t.localScale, 1e-3f);
    }

    [Fact]
    public void Zero_duration_inside_a_sequence_waits_for_its_turn()
    {
        var host = new HeadlessHost(0.1f);
        var t = NewObject();
        // TweenScale runs before Append receives its tween, so the check on the next line guards
        // against the immediate write of a zero-length tween showing early. The scale must stay 1
        // at 0.3 s and be 3 by 0.6 s, after the 0.5 s interval.
        Tween.Sequence().AppendInterval(0.5f).Append(t.TweenScale(3f, 0f));
        V.Near(Vector3.One, t.localScale, 1e-3f);
        host.Step(3);
        V.Near(Vector3.One, t.localScale, 1e-3f);
        host.Step(3);
        V.Near(new Vector3(3), t.localScale, 1e-3f);
    }

    [Fact]
    public void Kill_by_handle_and_by_target()
    {
        var host = new HeadlessHost(0.1f);
        var a = NewObject("a");
        var b = NewObject("b");
        int completes = 0;
        var ha = a.TweenMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completes++);
        b.TweenMove(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completes++);
        b.TweenScale(5f, 1f).SetEase(Ease.Linear);
        object owner = new();
        float f = 0;
        Tween.To(() => f, v => f = v, 1f, 1f).SetTarget(owner);
        host.Step(2);

        ha.Kill();
        // The move and the scale both have transform b as their target without SetTarget, so the
        // call returns 2. The value tween has no object of its own and is found through the owner
        // set on it.
        Assert.Equal(2, Tweens.Kill(b));
        Assert.Equal(1, Tweens.Kill(owner));
        // The values are captured after the kill and compared exactly, so even one late write
        // would fail.
        var pa = a.position; var pb = b.position; float pf = f;
        host.Step(10);
        Assert.Equal(pa, a.position);
        Assert.Equal(pb, b.position);
        Assert.Equal(pf, f);
        Assert.Equal(0, completes);
        Assert.Equal(0, Tweens.ActiveCount);
        ha.Kill(); // an inert handle is harmless
    }

    /// <summary>
    /// After a single frame the move is far from its end; completing it has to write the end
    /// position and fire OnComplete, not merely stop.
    /// </summary>
    [Fact]
    public void Kill_with_complete_jumps_to_end_and_reports()
    {
        var host = new HeadlessHost(0.1f);
        var t = NewObject();
        int done = 0;
        t.TweenMove(new Vector3(4, 0, 0), 1f).OnComplete(() => done++);
        host.Step(1);
        t.KillTweens(complete: true);
        V.Near(new Vector3(4, 0, 0), t.position, 1e-3f);
        Assert.Equal(1, done);
    }

    /// <summary>
    /// The first tween ends after 0.1 s and its object may be reused for the second. The old handle
    /// must then count as expired, or its Kill would stop a tween it never started.
    /// </summary>
    [Fact]
    public void A_killed_handle_cannot_touch_a_recycled_tween()
    {
        var host = new HeadlessHost(0.1f);
        float x = 0, y = 0;
        var old = Tween.To(() => x, v => x = v, 1f, 0.1f);
        host.Step(2);
        Assert.False(old.IsActive);
        var fresh = Tween.To(() => y, v => y = v, 1f, 1f);
        old.Kill();
        Assert.True(fresh.IsActive);
    }

    /// <summary>
    /// KillAll comes before any frame has run, when the sequence and its two tweens have not yet
    /// been played. Each must go back to the pool exactly once.
    /// </summary>
    [Fact]
    public void A_sequence_stopped_before_its_first_frame_gives_its_tweens_back_once()
    {
        var host = new HeadlessHost(0.1f);
        var a = new GameObject("a").transform;
        Tween.Sequence().Append(a.TweenScale(2f, 0.5f)).Append(a.TweenScale(1f, 0.5f)).SetTarget(a);
        Tweens.KillAll();
        host.Step();
        Assert.Equal(0, Tweens.ActiveCount);
        // Each pooled tween serves one tween only: two sequences made afterwards run side by side.
        var b = new GameObject("b").transform;
        var c = new GameObject("c").transform;
        // If a tween had been returned twice, these sequences could share one object and overwrite
        // each other's target. Each lasts 1 s, so twelve frames finish both, and the last scales,
        // 3 and 5, must land on their own transforms.
        Tween.Sequence().Append(b.TweenScale(2f, 0.5f)).Append(b.TweenScale(3f, 0.5f));
        Tween.Sequence().Append(c.TweenScale(4f, 0.5f)).Append(c.TweenScale(5f, 0.5f));
        host.Step(12);
        Assert.Equal((3f, 5f), (b.localScale.X, c.localScale.X));
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Destroyed_target_stops_silently()
    {
        var host = new HeadlessHost(0.1f);
        var t = NewObject();
        int done = 0, updates = 0;
        t.TweenMove(new Vector3(10, 0, 0), 1f).OnComplete(() => done++).OnUpdate(() => updates++);
        host.Step(2);
        EngineObject.Destroy(t.gameObject);
        // One frame is allowed for the destruction to take effect before the update count is read;
        // from then on it must not grow.
        host.Step(1);
        int seen = updates;
        host.Step(10);
        Assert.Equal(seen, updates);
        Assert.Equal(0, done);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    /// <summary>
    /// A cycle lasts 0.1 s, or two frames. At 0.25 s two cycles are over and the third is half
    /// done, giving 0.5 for both loop types, since a third yoyo cycle runs forward. At 0.15 s the
    /// second yoyo cycle is half way back, also 0.5.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, 0.25f, 0.5f)]   // mid third cycle: half way again
    [InlineData(LoopType.Yoyo, 3, 0.25f, 0.5f)]
    [InlineData(LoopType.Yoyo, 2, 0.15f, 0.5f)]      // second cycle runs backward
    public void Loops_replay_or_reverse(LoopType type, int loops, float checkAt, float expected)
    {
        var host = new HeadlessHost(0.05f);
        float v = 0;
        int done = 0;
        Tween.To(() => v, x => v = x, 1f, 0.1f).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => done++);
        // Rounding matters because a float quotient such as 0.25 / 0.05 may fall just below 5, and
        // a bare cast would then drop a frame.
        host.Step((int)MathF.Round(checkAt / 0.05f));
        Assert.Equal(expected, v, 3);
        // Twenty frames are 1 s, well past the longest case of three cycles, so OnComplete must
        // have fired once for the whole run and not once per cycle.
        host.Step(20);
        Assert.Equal(1, done);
        // An even yoyo ends where it began; everything else ends at the end value.
        Assert.Equal(type == LoopType.Yoyo && loops % 2 == 0 ? 0f : 1f, v, 3);
    }

    [Fact]
    public void Endless_loop_runs_until_killed()
    {
        var host = new HeadlessHost(0.05f);
        float v = 0;
        var h = Tween.To(() => v, x => v = x, 1f, 0.1f).SetLoops(-1, LoopType.Yoyo);
        host.Step(100);
        Assert.True(h.IsActive);
        // An endless loop has no last cycle, so Complete ends it at the end value, 1, whichever
        // way the yoyo was running.
        h.Complete();
        Assert.False(h.IsActive);
        Assert.Equal(1f, v);
    }

    /// <summary>
    /// The first five frames use up the 0.5 s delay without moving the object; the next five play
    /// the full 0.5 s move.
    /// </summary>
    [Fact]
    public void Delay_holds_the_start()
    {
        var host = new HeadlessHost(0.1f);
        var t = NewObject();
        t.TweenMove(new Vector3(1, 0, 0), 0.5f).SetDelay(0.5f).SetEase(Ease.Linear);
        host.Step(5);
        V.Near(Vector3.Zero, t.position, 1e-3f);
        host.Step(5);
        V.Near(new Vector3(1, 0, 0), t.position, 1e-3f);
    }

    /// <summary>
    /// The timeline is: move and scale from 0 to 0.5 s, callback at 0.5, interval to 0.7, second
    /// move to 1.0. The inserted tween runs from 0.1 to 0.3 s beside them and adds no length, so
    /// the duration is 1.0.
    /// </summary>
    [Fact]
    public void Sequence_orders_append_join_insert_and_callbacks()
    {
        var host = new HeadlessHost(0.1f);
        var t = NewObject();
        var log = new List<string>();
        float f = 0;
        var seq = Tween.Sequence()
            .Append(t.TweenMove(new Vector3(1, 0, 0), 0.5f).SetEase(Ease.Linear).OnComplete(() => log.Add("move1")))
            .Join(t.TweenScale(2f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add("cb"))
            .AppendInterval(0.2f)
            .Append(t.TweenMove(new Vector3(1, 1, 0), 0.3f).SetEase(Ease.Linear))
            .Insert(0.1f, Tween.To(() => f, v => f = v, 1f, 0.2f).SetEase(Ease.Linear))
            .OnComplete(() => log.Add("seq"));
        Assert.Equal(1.0f, seq.Duration, 4);

        host.Step(3); // 0.3 s
        // At 0.3 s the first move is 0.3 / 0.5 = 0.6 done, and the scale from 1 to 2 stands at
        // 1.6.
        V.Near(new Vector3(0.6f, 0, 0), t.position, 1e-3f);
        V.Near(new Vector3(1.6f), t.localScale, 1e-3f);
        Assert.Equal(1f, f, 3);
        host.Step(3); // 0.6 s: first move done, waiting in the interval
        V.Near(new Vector3(1, 0, 0), t.position, 1e-3f);
        // Both fall at 0.5 s, so this also fixes the order: a tween reports its end before a
        // callback appended after it.
        Assert.Equal(new[] { "move1", "cb" }, log);
        host.Step(4); // 1.0 s
        V.Near(new Vector3(1, 1, 0), t.position, 1e-3f);
        Assert.Equal(new[] { "move1", "cb", "seq" }, log);
    }

    /// <summary>
    /// A cycle lasts 0.4 s, so 0.5 s is half way through the first move of the second cycle. That
    /// move must start again from the origin, giving (0.5, 0, 0); starting from where the first
    /// cycle ended would give (1, 0.5, 0).
    /// </summary>
    [Fact]
    public void Restarting_sequence_replays_from_the_first_start()
    {
        var host = new HeadlessHost(0.1f);
        var t = NewObject();
        int cb = 0;
        Tween.Sequence()
            .Append(t.TweenMove(new Vector3(1, 0, 0), 0.2f).SetEase(Ease.Linear))
            .Append(t.TweenMove(new Vector3(1, 1, 0), 0.2f).SetEase(Ease.Linear))
            .AppendCallback(() => cb++)
            .SetLoops(2);
        host.Step(5); // second cycle, 0.1 s in
        V.Near(new Vector3(0.5f, 0, 0), t.position, 1e-3f);
        host.Step(5);
        V.Near(new Vector3(1, 1, 0), t.position, 1e-3f);
        // The callback belongs to the cycle, so two loops call it twice.
        Assert.Equal(2, cb);
    }

    /// <summary>
    /// Forward takes 0.4 s. At 0.5 s the second move is half undone, giving (2, 1, 0); at 0.7 s it
    /// is fully undone and the first is half undone, giving (1, 0, 0); at 0.8 s the object is back
    /// at its start.
    /// </summary>
    [Fact]
    public void Yoyo_sequence_plays_back_to_its_start()
    {
        var host = new HeadlessHost(0.1f);
        var t = NewObject();
        int done = 0;
        Tween.Sequence()
            .Append(t.TweenMove(new Vector3(2, 0, 0), 0.2f).SetEase(Ease.Linear))
            .Append(t.TweenMove(new Vector3(2, 2, 0), 0.2f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo)
            .OnComplete(() => done++);
        host.Step(5); // 0.1 s into the backward run
        V.Near(new Vector3(2, 1, 0), t.position, 1e-3f);
        host.Step(2);
        V.Near(new Vector3(1, 0, 0), t.position, 1e-3f);
        host.Step(1);
        V.Near(Vector3.Zero, t.position, 1e-3f);
        Assert.Equal(1, done);
    }

    /// <summary>
    /// The owner is set on the sequence alone, while the move inside targets the transform, so
    /// killing by owner must stop the children too.
    /// </summary>
    [Fact]
    public void Killing_a_sequence_by_target_stops_its_tweens()
    {
        var host = new HeadlessHost(0.1f);
        var t = NewObject();
        var owner = new object();
        Tween.Sequence().Append(t.TweenMove(new Vector3(5, 0, 0), 1f)).SetTarget(owner);
        host.Step(2);
        var p = t.position;
        Tweens.Kill(owner);
        host.Step(5);
        Assert.Equal(p, t.position);
    }

    [Fact]
    public void Path_passes_through_every_point_and_ends_on_the_last()
    {
        // The short frame matters: the distance to the middle point is sampled once per frame, and
        // long frames could jump past it without coming within 0.1.
        var host = new HeadlessHost(1f / 200f);
        var t = NewObject();
        var start = new Vector3(0, 0, 0);
        var points = new[] { start, new Vector3(0.5f, -3, 0), new Vector3(0.5f, -13, 0) };
        float minToMiddle = float.MaxValue;
        int done = 0;
        t.TweenPath(points, 1f, 10).SetEase(Ease.InQuart).OnComplete(() => done++)
            .OnUpdate(() => minToMiddle = MathF.Min(minToMiddle, Vector3.Distance(t.position, points[1])));
        // Half the time is up here, but a quartic ease-in has covered only 0.5^4 = 0.0625 of the
        // way.
        host.Step(100);
        Assert.True(t.position.Y > -1.5f, "a quartic ease-in starts slowly");
        // One frame more than the 200 that make up 1 s, so rounding in the summed frame times
        // cannot leave the tween just short of its end.
        host.Step(101);
        Assert.Equal(1, done);
        V.Near(points[2], t.position, 1e-3f);
        Assert.True(minToMiddle < 0.1f, $"closest approach to the middle point {minToMiddle}");
    }

    /// <summary>
    /// Where the inner points fall between 0 and 1 is not assumed, so the curve is searched for
    /// them; only the first and last have known places. The straight distances add up to about 6.9
    /// units, so evenly spaced samples lie about 0.0035 apart, within the 0.01 allowed.
    /// </summary>
    [Fact]
    public void Path_evaluates_exactly_on_its_points()
    {
        var path = new CatmullRomPath();
        var pts = new[] { Vector3.Zero, new Vector3(1, 2, 0), new Vector3(3, 2, 1), new Vector3(4, 0, 0) };
        foreach (var p in pts) path.AddPoint(p);
        path.Build(10);
        // Sample finely and check each point is met.
        foreach (var p in pts)
        {
            float best = float.MaxValue;
            for (int i = 0; i <= 2000; i++) best = MathF.Min(best, Vector3.Distance(path.Evaluate(i / 2000f), p));
            Assert.True(best < 0.01f, $"{p}: {best}");
        }
        V.Near(pts[0], path.Evaluate(0), 1e-3f);
        V.Near(pts[3], path.Evaluate(1), 1e-3f);
    }

    /// <summary>
    /// The 0.8 s covers all the hops together. With one jump, 40 frames reach the middle at 0.4 s;
    /// with three, a hop lasts about 0.267 s and 13 frames come close to its middle. Either way the
    /// height is the ground at 1 plus the jump of 2, so 3.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Jump_rises_and_lands_on_ground_height(int jumps)
    {
        var host = new HeadlessHost(0.01f);
        var t = NewObject();
        t.position = new Vector3(0, 1, 0);
        float peak = float.MinValue;
        t.TweenJump(new Vector3(4, 1, 2), 2f, jumps, 0.8f).SetEase(Ease.Linear)
            .OnUpdate(() => peak = MathF.Max(peak, t.position.Y));
        host.Step(40 / jumps); // half way through the first hop
        Assert.Equal(3f, t.position.Y, 1);
        host.Step(100);
        V.Near(new Vector3(4, 1, 2), t.position, 1e-3f);
        // Frames may miss the exact top, so the lower bound is loose, while the upper one does not
        // let hops add height to one another.
        Assert.InRange(peak, 2.9f, 3.0001f);
    }

    [Fact]
    public void Rotate_and_colour_reach_their_ends()
    {
        var host = new HeadlessHost(0.1f);
        var t = NewObject();
        var c = Color.black;
        t.TweenRotate(new Vector3(0, 90, 0), 0.5f);
        Tween.To(() => c, v => c = v, Color.white, 0.5f).SetEase(Ease.Linear);
        host.Step(3);
        // At 0.3 of 0.5 s a linear blend from black to white stands near 0.6.
        Assert.InRange(c.r, 0.55f, 0.65f);
        host.Step(3);
        // The rotation is compared by the direction it faces, as the same rotation can be written
        // with different angles.
        V.Near(Rotation.YawForward(90), t.forward, 1e-3f);
        Assert.Equal(Color.white, c);
    }

    [Fact]
    public void A_restarted_blend_kills_the_old_one_through_its_owner()
    {
        var host = new HeadlessHost(0.1f);
        var env = new object();
        float v = 0;
        Tween.To(() => v, x => v = x, 10f, 1f).SetTarget(env);
        host.Step(2);
        // Without the kill the older, longer tween would take the value back to 10 after this one ends.
        Tweens.Kill(env);
        Tween.To(() => v, x => v = x, -1f, 0.3f).SetTarget(env);
        // The new blend needs 0.3 s, but twelve frames also run past the moment the old one would
        // have ended, so a surviving old tween would show here.
        host.Step(12);
        Assert.Equal(-1f, v, 3);
        Assert.False(Tweens.IsTweening(env));
    }

    /// <summary>
    /// The first setter throws when it is called, yet six frames log a single error: the failing
    /// tween must not be run and logged again each frame, and the second must still reach its end.
    /// </summary>
    [Fact]
    public void A_throwing_callback_is_logged_and_does_not_stop_other_tweens()
    {
        var host = new HeadlessHost(0.1f);
        var errors = new List<string>();
        void OnLog(LogLevel l, string m) { if (l == LogLevel.Error) errors.Add(m); }
        // Log.Written is static, so the handler is removed in the finally block; otherwise the
        // list would go on collecting errors from later tests.
        Log.Written += OnLog;
        try
        {
            float a = 0, b = 0;
            Tween.To(() => a, x => throw new InvalidOperationException("boom"), 1f, 1f);
            Tween.To(() => b, x => b = x, 1f, 0.5f);
            host.Step(6);
            Assert.Equal(1f, b);
            Assert.Single(errors);
        }
        finally { Log.Written -= OnLog; }
    }

    /// <summary>
    /// Looping over the enum means a newly added ease is checked without editing this test. The
    /// ends are compared exactly because tweens must land on their end value.
    /// </summary>
    [Fact]
    public void Ease_ends_are_fixed()
    {
        foreach (var e in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(e, 0f));
            Assert.Equal(1f, Easing.Evaluate(e, 1f));
        }
        Assert.True(Easing.Evaluate(Ease.InQuart, 0.5f) < 0.1f);
        // A back ease overshoots, so code using an eased value must not assume it stays between 0
        // and 1.
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.8f) > 1f);
    }

    /// <summary>
    /// The tweens last 50 s or more, so none starts, ends or loops during the measured 100 frames,
    /// which cover 1 s.
    /// </summary>
    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        var host = new HeadlessHost(0.01f);
        var t = NewObject();
        float v = 0;
        t.TweenMove(new Vector3(10, 0, 0), 100f);
        t.TweenPath(new[] { new Vector3(1, 1, 1), new Vector3(2, 0, 3) }, 100f);
        Tween.To(() => v, x => v = x, 1f, 100f).SetLoops(-1, LoopType.Yoyo);
        Tween.Sequence().Append(Tween.To(() => v, x => v = x, 2f, 50f)).SetLoops(-1);
        // Work done only on the first frames, such as JIT compilation and recording start values,
        // is over before the count begins.
        host.Step(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(100);
        long after = GC.GetAllocatedBytesForCurrentThread();
        // The limit of 1024 bytes leaves room for a stray allocation but not for one per frame:
        // even 24 bytes a frame would come to 2400. The counter covers the current thread only, so
        // the frames have to run on it.
        Assert.True(after - before < 1024, $"allocated {after - before} bytes");
    }
}
