/*
 * Tests the scalable role clock and the hit stops built on it, which freeze the clock by
 * requesting scale zero. Fixture joins one TimeLine, one TimerMgr and one HitStop, and its Run
 * advances them by a fixed step. Frozen turns a run of steps into text, with F for a frozen step
 * and a dot for any other, so expected timings can be read as patterns.
 */
using Ashveil.Framework;

namespace Ashveil.Tests.Actors;

public class ClockTests
{
    const float Step = 0.033f;

    sealed class Owner : ITimeLineOwner
    {
        /// <summary>
        /// Counts the notices of a changed scale, so tests can tell one notice per change from one
        /// per step.
        /// </summary>
        public int ScaleChanges;
        public float DeltaTime => Step;
        public void OnRoleAnimatorTimeScale() => ScaleChanges++;
    }

    sealed class Fixture
    {
        public readonly Owner Owner = new();
        public readonly TimeLine Line;
        public readonly TimerMgr Timers = new();
        public readonly HitStop Stop;
        public Fixture() { Line = new TimeLine(Owner); Stop = new HitStop(Line, Timers); }

        /// <summary>One role step in the order the role runs it: the clock first, then its step timer.</summary>
        public float Run()
        {
            // The order decides on which step a freeze becomes visible: work done by the timers
            // after the clock has updated shows in the next step's scale.
            Line.LogicUpdate(Step);
            Timers.LogicUpdate(Step);
            return Line.TimeScale;
        }

        public string Frozen(int steps)
        {
            var s = new char[steps];
            for (int i = 0; i < steps; i++) s[i] = Run() == 0 ? 'F' : '.';
            return new string(s);
        }
    }

    [Fact]
    public void Without_requests_the_step_is_the_role_step_at_scale_one()
    {
        var f = new Fixture();
        f.Run();
        Assert.Equal(1f, f.Line.TimeScale);
        Assert.Equal(Step, f.Line.CurDt);
        Assert.Equal(0, f.Owner.ScaleChanges);
    }

    [Fact]
    public void Requests_multiply_and_a_timed_one_ends_on_the_unscaled_step_firing_once_per_change()
    {
        var f = new Fixture();
        f.Line.SetTimeScale(0.5f, -1);
        f.Line.SetTimeScale(0.5f, 0.1f);
        var scales = new[] { f.Run(), f.Run(), f.Run(), f.Run(), f.Run() };
        // The scales multiply: 0.5 * 0.5 = 0.25. Three steps of 0.033 make 0.099, still under 0.1,
        // and the fourth passes it, leaving 0.5. Counted in scaled time, the request would last
        // about four times as long.
        Assert.Equal(new[] { 0.25f, 0.25f, 0.25f, 0.5f, 0.5f }, scales);
        Assert.Equal(0.5f * Step, f.Line.CurDt, 6);
        // The two changes are 1 to 0.25 and 0.25 to 0.5; steps that keep their scale send no
        // notice.
        Assert.Equal(2, f.Owner.ScaleChanges);
    }

    [Fact]
    public void A_zero_duration_request_is_held_without_effect_until_stopped_and_ids_survive_a_reset()
    {
        var f = new Fixture();
        uint a = f.Line.SetTimeScale(0.2f, 0);
        for (int i = 0; i < 10; i++) f.Run();
        Assert.Equal(1f, f.Line.TimeScale);
        Assert.Equal(1, f.Line.RequestCount);
        f.Line.StopTimeScale(a);
        // Stopping an id that was never handed out does nothing.
        f.Line.StopTimeScale(99);
        Assert.Equal(0, f.Line.RequestCount);
        uint b = f.Line.SetTimeScale(0, -1);
        f.Run();
        Assert.Equal(0f, f.Line.CurDt);
        f.Line.Reset();
        Assert.Equal(1f, f.Line.TimeScale);
        // Reset drops the requests but not the counter, so an old id cannot match a new request.
        Assert.Equal(new uint[] { 1, 2, 3 }, new[] { a, b, f.Line.SetTimeScale(1, 1) });
    }

    /// <summary>
    /// A delay counts from the end of the previous freeze: "0,3;5,2" freezes steps 0 to 2, waits
    /// five and freezes 8 and 9. Entries that are skipped add no delay, so "1;1,2,3;x,2;1,1"
    /// freezes only step 1. A delay of 0.5 takes effect at step 1.
    /// </summary>
    [Theory]
    [InlineData("0,3;5,2", "FFF.....FF......")]
    [InlineData("2,1", "..F.............")]
    [InlineData("0,0;1,2", ".FF.............")]
    [InlineData("0,-2;0,1", "F...............")]
    [InlineData("1;1,2,3;x,2;1,1", ".F..............")]
    [InlineData("0.5,2;", ".FF.............")]
    [InlineData("", "................")]
    public void Hit_stop_lays_out_freezes_in_steps_and_skips_what_is_not_a_delay_and_a_length(string stopTime, string expected)
    {
        var f = new Fixture();
        f.Stop.AddStopTimeScale(stopTime);
        Assert.Equal(expected, f.Frozen(expected.Length));
    }

    /// <summary>Hits as "step@stop cell" separated by "|", each laid out before that step runs; "slow" holds a half scale throughout.</summary>
    [Theory]
    [InlineData("0@0,3|0@0,1|0@0,5|0@0,2|0@0,4", false, "FFFFF.....")]
    [InlineData("0@0,3|2@0,2", false, "FFFF......")]
    [InlineData("0@0,4|1@0,1|2@0,1", false, "FFFF......")]
    [InlineData("0@0,2|4@0,2", false, "FF..FF....")]
    [InlineData("0@0,2|1@0,1;2,2", false, "FF..FF....")]
    [InlineData("0@0,2|0@0,3", true, "FFFhhhhhhh")]
    public void Hit_stops_landing_together_hold_the_clock_until_the_last_of_them_ends(string hits, bool slow, string expected)
    {
        // Overlapping freezes merge instead of adding up: lengths 3, 1, 5, 2 and 4 laid at step 0
        // freeze five steps, not fifteen. In "0@0,2|1@0,1;2,2" the second hit freezes step 1,
        // waits two steps and freezes 4 and 5.
        var f = new Fixture();
        if (slow) f.Line.SetTimeScale(0.5f, -1);
        var at = hits.Split('|').Select(h => (Step: int.Parse(h[..h.IndexOf('@')]), Cell: h[(h.IndexOf('@') + 1)..])).ToArray();
        var seen = new char[expected.Length];
        for (int i = 0; i < seen.Length; i++)
        {
            foreach (var hit in at) if (hit.Step == i) f.Stop.AddStopTimeScale(hit.Cell);
            float scale = f.Run();
            seen[i] = scale == 0 ? 'F' : scale == 1 ? '.' : 'h';
        }
        Assert.Equal(expected, new string(seen));
        // Every freeze has given its request back by now; only the half scale, which has no end,
        // may remain.
        Assert.Equal(slow ? 1 : 0, f.Line.RequestCount);
    }

    [Fact]
    public void A_crowd_of_hit_stops_at_once_makes_nothing_and_leaves_later_ids_as_they_were()
    {
        var f = new Fixture();
        var cell = new[] { "0,2" };
        f.Stop.AddStopTimeScale(cell);
        // Runs one freeze to its end first, so whatever a first use allocates falls before the
        // measurement.
        f.Frozen(4);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 12; i++) f.Stop.AddStopTimeScale(cell);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, made);
        Assert.Equal("FF..", f.Frozen(4));
        // Thirteen hits took ids 1 to 13, one each even when they landed together, so the next
        // request gets 14.
        Assert.Equal(14u, f.Line.SetTimeScale(0.5f, -1));
    }

    [Fact]
    public void A_second_hit_cancels_the_freezes_the_first_had_not_started()
    {
        var f = new Fixture();
        f.Stop.AddStopTimeScale("0,2;3,2");
        string first = f.Frozen(3);
        f.Stop.AddStopTimeScale("4,1");
        Assert.Equal("FF.", first);
        // The first hit's second freeze was due at step 5, index 2 here, and is gone. The new one
        // waits four steps and freezes index 4.
        Assert.Equal("....F.......", f.Frozen(12));
        Assert.Equal(0, f.Stop.PendingCount);
    }
}
