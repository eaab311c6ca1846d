using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil.Framework.Tests.Core;

using Ashveil.Framework.ReferencePool;

public sealed class SampleEventArgs : GameEventArgs<SampleEventArgs>
{
    public int Value;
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
        ReferencePool.Add<BurstEventArgs>(8);
        var burst = new BurstEventArgs[8];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < burst.Length; i++) burst[i] = ReferencePool.Acquire<BurstEventArgs>();
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        foreach (var e in burst) events.Fire(this, e);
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
        Assert.Equal(40, rec.Value);
    }

    [Fact]
    public void Subscribing_and_unsubscribing_inside_a_handler_does_not_disturb_delivery()
    {
        Fx.Host(out var events, out _);
        int a = 0, b = 0;
        EventHandler<GameEventArgs>? second = null;
        EventHandler<GameEventArgs> first = null!;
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

    [Fact]
    public void A_throwing_handler_is_logged_and_the_others_still_run()
    {
        Fx.Host(out var events, out _);
        int ran = 0;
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
        Assert.NotSame(a, b);
    }
}
