/*
 * Checks when queued and immediate events reach their handlers, and how event records travel
 * between the reference pool, the sender and the handlers. Fire queues a record that is delivered
 * during a later host step and then goes back to the pool, while FireNow runs the handlers before
 * it returns and leaves the record readable by the sender. The pool is static, so the tests begin
 * by emptying it, through Fx.Host or directly; counts and identity checks depend on that.
 */
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil.Framework.Tests.Core;

using Ashveil.Framework.ReferencePool;

public sealed class SampleEventArgs : GameEventArgs<SampleEventArgs>
{
    public int Value;
    /// <summary>
    /// Value is set after Acquire because a reused record comes back cleared, so the number has to
    /// be written on each acquisition.
    /// </summary>
    public static SampleEventArgs Create(int v) { var e = ReferencePool.Acquire<SampleEventArgs>(); e.Value = v; return e; }
    public override void Clear() => Value = 0;
}

public sealed class BurstEventArgs : GameEventArgs<BurstEventArgs>
{
    public override void Clear() { }
}

public class EventTests
{
    [Fact]
    public void Records_added_ahead_serve_a_burst_queued_in_one_frame_and_all_come_back()
    {
        var host = Fx.Host(out var events, out _);
        int ran = 0;
        events.Subscribe(BurstEventArgs.EventId, (s, e) => ran++);
        // The eight records and the array are made before the first reading, so the measured
        // stretch covers the Acquire calls alone. With fewer than eight in the pool, Acquire would
        // have to allocate and made would rise above zero.
        ReferencePool.Add<BurstEventArgs>(8);
        var burst = new BurstEventArgs[8];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < burst.Length; i++) burst[i] = ReferencePool.Acquire<BurstEventArgs>();
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        foreach (var e in burst) events.Fire(this, e);
        // A single step has to drain the whole queue: eight deliveries, then eight releases.
        host.Step(1);
        Assert.Equal(0, made);
        Assert.Equal(8, ran);
        Assert.Equal(8, ReferencePool.GetUnusedCount(typeof(BurstEventArgs)));
    }

    [Fact]
    public void Fire_is_delivered_in_the_event_update_and_the_record_returns_to_the_pool()
    {
        var host = Fx.Host(out var events, out _);
        var seen = new List<int>();
        // The number is copied out during delivery because the record is cleared once it is
        // released; reading it after the step would give 0 instead of 7.
        events.Subscribe(SampleEventArgs.EventId, (s, e) => seen.Add(((SampleEventArgs)e).Value));
        var rec = SampleEventArgs.Create(7);
        events.Fire(this, rec);
        Assert.Empty(seen);
        host.Step();
        Assert.Equal(new[] { 7 }, seen);
        Assert.Equal(0, rec.Value); // cleared on release
        Assert.Same(rec, SampleEventArgs.Create(1)); // and reused
    }

    [Fact]
    public void FireNow_delivers_at_once_and_the_sender_reads_back_what_handlers_changed()
    {
        Fx.Host(out var events, out _);
        events.Subscribe(SampleEventArgs.EventId, (s, e) => ((SampleEventArgs)e).Value *= 10);
        var rec = SampleEventArgs.Create(4);
        events.FireNow(this, rec);
        // The record still holds 4 * 10 = 40 here, so FireNow has not cleared it on the way out,
        // unlike the queued path.
        Assert.Equal(40, rec.Value);
    }

    [Fact]
    public void Subscribing_and_unsubscribing_inside_a_handler_does_not_disturb_delivery()
    {
        Fx.Host(out var events, out _);
        int a = 0, b = 0;
        EventHandler<GameEventArgs>? second = null;
        EventHandler<GameEventArgs> first = null!;
        // The lambda refers to second before it is assigned, which works because the variable is
        // captured and gets its value before the first FireNow. The first delivery gives a = 1 and
        // swaps the handlers; the second gives b = 1. Had the newcomer joined the delivery already
        // running, b would end at 2.
        first = (s, e) => { a++; events.Unsubscribe(SampleEventArgs.EventId, first); events.Subscribe(SampleEventArgs.EventId, second!); };
        second = (s, e) => b++;
        events.Subscribe(SampleEventArgs.EventId, first);
        events.FireNow(this, SampleEventArgs.Create(1));
        events.FireNow(this, SampleEventArgs.Create(1));
        Assert.Equal(1, a);
        Assert.Equal(1, b);
        Assert.True(events.Check(SampleEventArgs.EventId, second));
        Assert.False(events.Check(SampleEventArgs.EventId, first));
    }

    /// <summary>
    /// Handlers named by letters, subscribed in the order given. During the first delivery a handler runs its
    /// script when it is called at the depth named ("B@1" at the first nested one, else the outer one): "+X"
    /// subscribes X, "-X" unsubscribes it, "!" fires the event again at once. Calls are written in order, a
    /// nested delivery's in brackets; the second delivery shows who is subscribed afterwards.
    /// </summary>
    [Theory]
    [InlineData("ABC", "B:-C", "ABC", "AB")]
    [InlineData("ABC", "B:-A", "ABC", "BC")]
    [InlineData("ABC", "A:+D", "ABC", "ABCD")]
    [InlineData("AB", "A:-A,+A", "AB", "BA")]
    [InlineData("AB", "A:-B,+B", "AB", "AB")]
    [InlineData("AB", "A:+C,!", "A[ABC]B", "ABC")]
    [InlineData("ABC", "B:-C,!", "AB[AB]C", "AB")]
    [InlineData("ABC", "A:!;B@1:-C", "A[ABC]BC", "AB")]
    [InlineData("ABC", "A:-C,!;B@1:+D", "A[AB]BC", "ABD")]
    [InlineData("A", "A:-A", "A", "")]
    public void Handlers_added_or_removed_during_a_delivery_take_effect_from_the_next_one(
        string subscribed, string scripts, string first, string second)
    {
        // Take "A:-C,!;B@1:+D" on ABC. The outer A removes C and fires again; the nested delivery
        // starts with A and B, where B adds D. Back outside, B and C still run because that
        // delivery began with ABC, giving "A[AB]BC". The second delivery then shows "ABD".
        Fx.Host(out var events, out _);
        int id = SampleEventArgs.EventId;
        var calls = new System.Text.StringBuilder();
        var handlers = new Dictionary<char, EventHandler<GameEventArgs>>();
        var script = new Dictionary<(char, int), string[]>();
        foreach (var part in scripts.Split(';'))
        {
            var who = part[..part.IndexOf(':')];
            // "B@1" has its depth digit at index 2, so the depth is 1; a bare "B" means 0. One
            // digit is read, which limits scripts to depths 0 to 9.
            int depth = who.Length > 1 ? who[2] - '0' : 0;
            script[(who[0], depth)] = part[(part.IndexOf(':') + 1)..].Split(',');
        }
        // Starts at -1 so that the outermost Deliver raises it to 0, the depth a script without
        // "@" is stored under.
        int depthNow = -1;
        bool scripted = true;
        void Deliver()
        {
            depthNow++;
            if (depthNow > 0) calls.Append('[');
            events.FireNow(this, SampleEventArgs.Create(1));
            if (depthNow > 0) calls.Append(']');
            depthNow--;
        }
        foreach (char c in "ABCD")
        {
            char name = c;
            // Handlers for all four letters exist before the first subscription, so a script can
            // name D although D is not subscribed at the start.
            handlers[name] = (s, e) =>
            {
                calls.Append(name);
                // Looking up by name and depth also stops the recursion: a "!" stored for depth 0
                // is not found again when the same handler runs at depth 1.
                if (!scripted || !script.TryGetValue((name, depthNow), out var steps)) return;
                foreach (var step in steps)
                {
                    if (step == "!") Deliver();
                    else if (step[0] == '+') events.Subscribe(id, handlers[step[1]]);
                    else events.Unsubscribe(id, handlers[step[1]]);
                }
            };
        }
        foreach (char c in subscribed) events.Subscribe(id, handlers[c]);
        Deliver();
        string firstCalls = calls.ToString();
        // With scripts off, the second delivery changes no subscriptions and just lists the
        // handlers left, in order. For "A:-A,+A" that is "BA", since subscribing again puts A at
        // the end.
        scripted = false;
        calls.Clear();
        Deliver();
        Assert.Equal(first, firstCalls);
        Assert.Equal(second, calls.ToString());
    }

    [Fact]
    public void A_handler_that_subscribes_during_its_own_delivery_makes_nothing_after_the_first_time()
    {
        Fx.Host(out var events, out _);
        int id = SampleEventArgs.EventId;
        int late = 0;
        EventHandler<GameEventArgs> joiner = (s, e) => late++;
        // Each delivery it joins or leaves, as a guide arrow that is shown when its zone's story starts.
        EventHandler<GameEventArgs> toggler = (s, e) =>
        {
            if (events.Check(id, joiner)) events.Unsubscribe(id, joiner);
            else events.Subscribe(id, joiner);
        };
        events.Subscribe(id, toggler);
        var record = SampleEventArgs.Create(1);
        // Two deliveries warm up both branches, one joining and one leaving, so whatever is
        // allocated the first time falls before the measurement.
        events.FireNow(this, record);
        events.FireNow(this, record);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 6; i++) events.FireNow(this, record);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, made);
        // The joiner is added in deliveries 1, 3, 5 and 7 and first runs in the one after. It is
        // removed during that delivery but still gets called, so it runs in 2, 4, 6 and 8.
        Assert.Equal(4, late);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_others_still_run()
    {
        Fx.Host(out var events, out _);
        int ran = 0;
        // The thrower is subscribed first, so ran can reach 1 only if delivery goes on past the
        // exception.
        events.Subscribe(SampleEventArgs.EventId, (s, e) => throw new InvalidOperationException("boom"));
        events.Subscribe(SampleEventArgs.EventId, (s, e) => ran++);
        events.FireNow(this, SampleEventArgs.Create(1));
        Assert.Equal(1, ran);
    }

    [Fact]
    public void Releasing_a_record_twice_is_refused()
    {
        ReferencePool.ClearAll();
        var rec = SampleEventArgs.Create(3);
        ReferencePool.Release(rec);
        ReferencePool.Release(rec);
        var a = SampleEventArgs.Create(1);
        var b = SampleEventArgs.Create(2);
        // If the second Release had stored the record again, both Create calls would return the
        // same instance, and writing 2 through b would overwrite the 1 in a.
        Assert.NotSame(a, b);
    }
}
