/*
 * Exercises three containers that advance only when told how much time has passed: SafeDictionary
 * and TimerMgr through LogicUpdate, TimerHeap through Tick. Each test adds entries, feeds
 * hand-picked steps and then reads call counts or recorded steps, so no real clock is involved.
 * The recurring subject is what happens when entries are added, removed or reset between updates
 * or from inside a running callback. SafeDictionary and TimerMgr are built anew in each test,
 * while TimerHeap is static and has to be reset before each one.
 */
using Ashveil;

namespace Ashveil.Tests.Core;

public class SafeDictionaryTests
{
    /// <summary>
    /// The step is recorded before the hook runs, so an item that removes itself or resets the
    /// table still shows that it was updated.
    /// </summary>
    sealed class Item : ISafeData
    {
        public readonly List<float> Steps = new();
        public Action? OnUpdate;
        public override void LogicUpdate(float dt) { Steps.Add(dt); OnUpdate?.Invoke(); }
    }

    [Fact]
    public void Pending_items_are_visible_to_lookups_and_become_live_at_the_next_update()
    {
        var d = new SafeDictionary<Item>();
        var a = new Item();
        d.Add(5, a);
        Assert.Same(a, d.Get(5));
        Assert.Equal(1, d.Count);
        // Data holds live items alone, while Get and Count also see those still waiting for an
        // update.
        Assert.Empty(d.Data);
        d.LogicUpdate(0.1f);
        Assert.Equal(new[] { 0.1f }, a.Steps);
    }

    [Fact]
    public void An_item_removing_itself_is_updated_once_and_an_item_removed_by_an_earlier_one_is_skipped()
    {
        var d = new SafeDictionary<Item>();
        var a = new Item();
        var b = new Item();
        d.Add(1, a);
        d.Add(2, b);
        // A zero step makes both items live before the hooks are set. It leaves 0 in Steps, which
        // is why the count below looks for 1 only.
        d.LogicUpdate(0f);
        // Whichever runs first removes both; the other one must not run in the same pass.
        a.OnUpdate = () => { d.Remove(1); d.Remove(2); };
        b.OnUpdate = () => { d.Remove(1); d.Remove(2); };
        d.LogicUpdate(1f);
        // The sum leaves the order of the pass open: either a ran and b was skipped, or the
        // reverse, and both give 1.
        Assert.Equal(1, a.Steps.Count(s => s == 1f) + b.Steps.Count(s => s == 1f));
        d.LogicUpdate(2f);
        Assert.Empty(d.Data);
    }

    [Fact]
    public void An_item_added_during_the_pass_first_runs_in_the_next_update_with_that_step()
    {
        var d = new SafeDictionary<Item>();
        var a = new Item();
        var late = new Item();
        // The guard matters in the second update: a runs again while key 9 is already taken, and
        // without the check it would queue late a second time.
        a.OnUpdate = () => { if (!d.ContainsKey(9)) d.Add(9, late); };
        d.Add(1, a);
        d.LogicUpdate(0.5f);
        Assert.Empty(late.Steps);
        d.LogicUpdate(0.25f);
        Assert.Equal(new[] { 0.25f }, late.Steps);
    }

    [Fact]
    public void Add_then_remove_before_an_update_never_becomes_live()
    {
        var d = new SafeDictionary<Item>();
        var a = new Item();
        d.Add(7, a);
        // Nothing is live under 7 yet, so this Remove has to cancel the waiting add; otherwise the
        // update would bring the item to life.
        d.Remove(7);
        d.LogicUpdate(1f);
        Assert.False(d.ContainsKey(7));
        Assert.Empty(a.Steps);
    }

    [Fact]
    public void Removing_a_live_key_and_adding_it_again_in_one_step_keeps_exactly_the_new_item()
    {
        var d = new SafeDictionary<Item>();
        var old = new Item();
        var fresh = new Item();
        d.Add(3, old);
        d.LogicUpdate(0f);
        // The removal must be applied before the add when the update comes. In the opposite order
        // the removal would take out fresh, or old would survive.
        d.Remove(3);
        d.Add(3, fresh);
        // Until the update the live item answers, and the waiting one is counted beside it.
        Assert.Same(old, d.Get(3));
        Assert.True(d.TryGetValue(3, out var found) && ReferenceEquals(old, found));
        Assert.Equal(2, d.Count);
        d.LogicUpdate(1f);
        Assert.Equal(1, d.Count);
        Assert.Same(fresh, d.Get(3));
        Assert.Single(d.Data);
        Assert.Same(fresh, d.Data[3]);
        Assert.DoesNotContain(1f, old.Steps);
        Assert.Contains(1f, fresh.Steps);
    }

    [Fact]
    public void A_second_pending_add_replaces_the_first_and_reset_drops_pending_work()
    {
        var d = new SafeDictionary<Item>();
        var a = new Item();
        var b = new Item();
        d.Add(4, a);
        d.Add(4, b);
        // Waiting adds are kept by key, so b takes the place of a and the count is 1, unlike a
        // live and a waiting item under one key, which count as 2.
        Assert.Equal(1, d.Count);
        d.LogicUpdate(1f);
        Assert.Empty(a.Steps);
        Assert.Single(b.Steps);
        // At the reset b is live under 4 and this item is waiting under 6; a final count of 0
        // shows that both kinds are dropped.
        d.Add(6, new Item());
        d.Reset();
        d.LogicUpdate(1f);
        Assert.Equal(0, d.Count);
    }

    [Fact]
    public void A_reset_from_inside_the_pass_stops_it_and_a_table_emptied_then_filled_again_runs_its_new_items()
    {
        var d = new SafeDictionary<Item>();
        var items = new[] { new Item(), new Item(), new Item() };
        for (int i = 0; i < items.Length; i++) d.Add(i, items[i]);
        d.LogicUpdate(0f);
        // All three items carry the same hook, so whichever runs first resets the table and the
        // other two must not see the step of 1.
        foreach (var it in items) it.OnUpdate = () => { d.Reset(); d.Add(9, new Item()); };
        d.LogicUpdate(1f);
        Assert.Equal(1, items.Sum(it => it.Steps.Count(s => s == 1f)));
        Assert.Equal(1, d.Count);   // only the one added after the reset, still waiting

        // Key 9 is still waiting here, so the update with 2 runs on a table with nothing live. The
        // add of key 3 then checks that such an empty pass does not stop later items from running.
        d.Remove(9);
        d.LogicUpdate(2f);
        Assert.Equal(0, d.Count);
        var late = new Item();
        d.Add(3, late);
        d.LogicUpdate(3f);
        Assert.Equal(new[] { 3f }, late.Steps);
    }
}

public class TimerMgrTests
{
    [Fact]
    public void A_once_timer_fires_when_the_time_first_exceeds_its_period_and_is_then_gone()
    {
        var m = new TimerMgr();
        var calls = new List<(float, int)>();
        // A count of 0 fires once, like 1. The time reaches 0.5, 1.0 and 1.5, and 1.0 does not
        // exceed the period, so the third update fires. The callback receives the step, not the
        // total time, and the timer's id.
        int id = m.AddTimer(0, 1.0f, (dt, g) => calls.Add((dt, g)));
        Assert.Equal(1, id);
        for (int i = 0; i < 4; i++) m.LogicUpdate(0.5f);
        Assert.Equal(new[] { (0.5f, 1) }, calls);
        Assert.Null(m.Get(1));
    }

    sealed class Holder : ITimerHolder
    {
        public readonly List<bool> Told = new();
        public void TimersHeld(TimerMgr timers, bool held) => Told.Add(held);
    }

    [Theory]
    [InlineData("fired")]
    [InlineData("deleted")]
    [InlineData("reset")]
    public void The_holder_hears_when_the_set_first_holds_a_timer_and_when_the_last_one_has_left(string how)
    {
        var m = new TimerMgr(2);
        var holder = new Holder();
        m.TellHolder(holder);
        // The first update of 0.05 stays under the period of 0.1, so neither timer fires before
        // the first check.
        int id = m.AddTimer(1, 0.1f, (_, _) => { });
        m.AddTimer(1, 0.1f, (_, _) => { });
        if (how == "deleted") m.DelTimer(id);
        m.LogicUpdate(0.05f);
        // The leading false is the answer for the still empty set. Two adds give a single true,
        // because the holder hears changes between empty and not empty rather than each timer.
        Assert.Equal(new[] { false, true }, holder.Told);
        // Ids are handed out in sequence, so the second timer is id + 1.
        if (how == "deleted") m.DelTimer(id + 1);
        if (how == "reset") m.Reset();
        // A fired or deleted timer leaves the set in the update after.
        for (int i = 0; i < 3; i++) m.LogicUpdate(0.1f);
        Assert.Equal(new[] { false, true, false }, holder.Told);
        m.AddTimer(1, 0.1f, (_, _) => { });
        Assert.Equal(new[] { false, true, false, true }, holder.Told);
    }

    /// <summary>
    /// A positive count caps the calls: six steps of 0.25 each pass the period of 0.2, yet only
    /// three calls come. A count of -1 repeats without end, a period of -1 never fires, and a
    /// period of 0 fires in each update.
    /// </summary>
    [Theory]
    [InlineData(3, 0.2f, 0.25f, 6, 3)]
    [InlineData(-1, 0.2f, 0.25f, 10, 10)]
    [InlineData(2, -1f, 1f, 5, 0)]
    [InlineData(-1, 0f, 0.1f, 4, 4)]
    public void Counts_and_periods(int count, float period, float step, int steps, int expectedCalls)
    {
        var m = new TimerMgr();
        int calls = 0;
        m.AddTimer(count, period, (dt, g) => calls++);
        for (int i = 0; i < steps; i++) m.LogicUpdate(step);
        Assert.Equal(expectedCalls, calls);
    }

    [Fact]
    public void A_callback_deleting_its_own_timer_stops_it()
    {
        var m = new TimerMgr();
        int calls = 0;
        // The callback's second argument is the timer's own id. Each step of 0.2 exceeds 0.1, so
        // without the deletion there would be five calls.
        m.AddTimer(-1, 0.1f, (dt, g) => { calls++; m.DelTimer(g); });
        for (int i = 0; i < 5; i++) m.LogicUpdate(0.2f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void ResetTime_can_lengthen_or_disable_but_never_shorten()
    {
        var m = new TimerMgr();
        int id = m.AddTimer(-1, 1f, (dt, g) => { });
        m.LogicUpdate(0f);
        var t = m.Get(id)!;
        // 0.5 is below the present end time of 1 and is ignored, while 2 is above it and is taken.
        t.ResetTime(0.5f);
        Assert.Equal(1f, t.EndTime);
        t.ResetTime(2f);
        Assert.Equal(2f, t.EndTime);
        // A negative value is accepted although it is smaller, and it is final: 3 is larger than
        // -1 and is still refused. The rule is therefore not a plain maximum.
        t.ResetTime(-1f);
        Assert.Equal(-1f, t.EndTime);
        t.ResetTime(3f);
        Assert.Equal(-1f, t.EndTime);
    }

    [Fact]
    public void A_deleted_timer_is_gone_at_once_and_its_reuse_never_revives_it_or_serves_two_timers()
    {
        var m = new TimerMgr();
        int fired = 0, firedB = 0, firedC = 0;
        int a = m.AddTimer(1, 0.5f, (_, _) => fired++);
        m.LogicUpdate(0.1f);
        m.DelTimer(a);
        m.DelTimer(a);   // twice: must not be handed out twice later
        Assert.Null(m.Get(a));
        m.LogicUpdate(1f);
        Assert.Equal(0, fired);

        int b = m.AddTimer(-1, 0.2f, (_, _) => firedB++);
        int c = m.AddTimer(-1, 0.2f, (_, _) => firedC++);
        // Had the double deletion stored the timer for reuse twice, b and c would now be the same
        // object and one id would overwrite the other.
        Assert.NotSame(m.Get(b), m.Get(c));
        Assert.Null(m.Get(a));
        m.LogicUpdate(0.25f);
        Assert.Equal((0, 1, 1), (fired, firedB, firedC));

        // A one-shot that fired comes back for a new timer with a fresh count.
        int d = m.AddTimer(1, 0.1f, (_, _) => fired++);
        m.LogicUpdate(0.15f);
        m.LogicUpdate(0f);
        int e = m.AddTimer(1, 0.1f, (_, _) => fired += 10);
        // If e had kept the 0.15 already run up by d, this step would fire it. Starting from zero
        // it stands at 0.05, and the next 0.1 takes it past its period, raising fired from 1 to
        // 11.
        m.LogicUpdate(0.05f);
        Assert.Equal(1, fired);
        m.LogicUpdate(0.1f);
        Assert.Equal(11, fired);
        Assert.Null(m.Get(d));
        Assert.Null(m.Get(e));
    }

    [Fact]
    public void Timers_dropped_by_a_reset_never_fire_and_serve_new_timers_only_after_the_next_update()
    {
        var m = new TimerMgr();
        int old = 0, fresh = 0;
        TimerMgr.Timer? running = null;
        int a = m.AddTimer(-1, 0.1f, (_, _) => old++);
        int b = 0;
        b = m.AddTimer(-1, 0.05f, (_, _) =>
        {
            // Reset from inside a callback: the timer on the stack must not be handed out again yet.
            m.Reset();
            Assert.NotSame(running, m.Get(m.AddTimer(1, 1f, (_, _) => fresh++)));
        });
        // The callback reads this variable only when it fires, so assigning it after AddTimer but
        // before the update is early enough.
        running = m.Get(b);
        m.LogicUpdate(0.06f);
        Assert.NotNull(running);
        Assert.Null(m.Get(a));
        Assert.Null(m.Get(b));
        // The dropped timer a would stand at 0.06 + 0.2 = 0.26 and fire if it were still held.
        m.LogicUpdate(0.2f);
        Assert.Equal(0, old);

        // Once an update has run, the dropped ones come back for new timers, each with its own id and count.
        var reused = new HashSet<TimerMgr.Timer>();
        // The timer added inside the callback has a period of 1 and only 0.35 passes after it, so
        // fresh gets its 20 from these two alone.
        for (int i = 0; i < 2; i++) reused.Add(m.Get(m.AddTimer(1, 0.1f, (_, _) => fresh += 10))!);
        Assert.Contains(running!, reused);
        m.LogicUpdate(0.15f);
        Assert.Equal(20, fresh);
        Assert.Equal(0, old);
    }
}

public class TimerHeapTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so this clears the static heap, its
    /// clock and its ids every time.
    /// </summary>
    public TimerHeapTests() => TimerHeap.ResetForTests();

    [Fact]
    public void A_one_shot_runs_once_on_the_first_frame_of_at_least_a_millisecond()
    {
        int calls = 0;
        TimerHeap.AddTimer(0, 0, () => calls++);
        TimerHeap.Tick(0.0004f);
        TimerHeap.Tick(0.0004f);
        Assert.Equal(0, calls);
        TimerHeap.Tick(0.0004f); // the carried fractions add up to a millisecond
        Assert.Equal(1, calls);
        TimerHeap.Tick(1f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Fractional_milliseconds_carry_over_at_high_frame_rates()
    {
        int calls = 0;
        TimerHeap.AddTimer(0, 100, () => calls++);
        // 1000 frames of 0.4 ms: 400 ms of game time, so the 100 ms timer runs 4 times.
        for (int i = 0; i < 1000; i++) TimerHeap.Tick(0.0004f);
        // 0.4 ms has no exact float value, so the carried sum may end just short of 400 ms; the
        // ranges allow for one lost tick.
        Assert.InRange(calls, 3, 4);
        Assert.InRange(TimerHeap.CurrentTick, 399u, 400u);
    }

    [Fact]
    public void A_repeating_timer_keeps_its_phase_and_catches_up_after_a_long_frame()
    {
        int calls = 0;
        TimerHeap.AddTimer(0, 1500, () => calls++);
        TimerHeap.Tick(0.016f);
        Assert.Equal(1, calls);
        // The clock goes from 16 to 4616 ms and passes three due times, so this one frame makes
        // three calls and not one.
        TimerHeap.Tick(4.6f); // due at 1501, 3001, 4501
        Assert.Equal(4, calls);
    }

    [Fact]
    public void Deleted_timers_do_not_run_and_the_rest_run_in_due_order()
    {
        var order = new List<int>();
        // Added as 30, 10, 20 so that the order of adding differs from the due order; the frame of
        // 100 ms covers all of them.
        TimerHeap.AddTimer(30, 0, () => order.Add(3));
        uint gone = TimerHeap.AddTimer(10, 0, () => order.Add(1));
        TimerHeap.AddTimer(20, 0, () => order.Add(2));
        TimerHeap.DelTimer(gone);
        Assert.Null(TimerHeap.GetTimer(gone));
        TimerHeap.Tick(0.1f);
        Assert.Equal(new[] { 2, 3 }, order);
    }

    [Fact]
    public void A_timer_deleted_and_added_again_runs_only_from_its_new_place()
    {
        int calls = 0;
        uint id = TimerHeap.AddTimer(0, 0, () => calls++);
        var timer = TimerHeap.GetTimer(id)!;
        TimerHeap.DelTimer(id);
        // The due time is changed while the timer is out of the heap. The 10 ms tick passes the
        // old place at 1 ms and the later 50 ms tick reaches the new one.
        timer.NextTick = TimerHeap.CurrentTick + 50;
        TimerHeap.AddTimer(timer);
        TimerHeap.Tick(0.01f);
        Assert.Equal(0, calls);
        TimerHeap.Tick(0.05f);
        Assert.Equal(1, calls);
        TimerHeap.Tick(1f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Time_scale_zero_stands_the_heap_still()
    {
        int calls = 0;
        TimerHeap.AddTimer(0, 0, () => calls++);
        TimerHeap.Tick(0f);
        Assert.Equal(0, calls);
        // Even with no delay a timer is due one millisecond ahead, and a step of zero leaves that
        // millisecond standing. The id is 1 because the reset restarts the numbering.
        Assert.Equal(1u, TimerHeap.GetLeftTimeById(1));
    }
}
