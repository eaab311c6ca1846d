/*
 * Pins down which boundary GlobalTime reports for a step, how it answers questions about the phase
 * of the day, and when the saved respawn count is renewed. A rig and a lone event component are
 * enough, since the launch scene is never loaded. The constructor subscribes to GlobalTimeChanged
 * and collects what is delivered, which happens only when the host steps a frame.
 * GlobalTime.Instance is shared, so the constructor sets the four phase hours again for each case.
 */
using Ashveil;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil.Tests.Startup;

/// <summary>The day clock's boundaries, with morning 6, noon 12, dusk 18 and night 20 unless a case says otherwise.</summary>
public class GlobalTimeTests : IDisposable
{
    readonly LaunchRig m_Rig = new();
    readonly EventComponent m_Events;
    readonly List<(object? Sender, TimeEvent Reached)> m_Delivered = new();

    public GlobalTimeTests()
    {
        m_Events = new GameObject("Event").AddComponent<EventComponent>();
        m_Events.Subscribe(GlobalTimeChanged.EventId, (s, e) => m_Delivered.Add((s, ((GlobalTimeChanged)e).TimeEvent)));
        GlobalTime.Instance.SetPhaseHours(6, 12, 18, 20);
    }

    public void Dispose() => m_Rig.Dispose();

    /// <summary>
    /// Seconds since day 0 began, the unit of CurrentTime: At(0, 18) is 64800.
    /// </summary>
    static long At(long day, long hour, long minute = 0, long second = 0) => day * 86400 + hour * 3600 + minute * 60 + second;

    /// <summary>
    /// Columns are name, start, s, force and expected event. Unforced, s is added to the start;
    /// forced, it is the new time itself. A boundary at the very start of a step still counts, so
    /// 18:00 to 18:01 gives Dusk again. An unforced whole day from 10:00 to 10:00 gives None
    /// although it passes all four hours, while a forced jump to 13:00 of the next day gives
    /// Morning.
    /// </summary>
    public static TheoryData<string, long, long, bool, TimeEvent> Steps => new()
    {
        { "onto dusk", At(0, 17, 59), 60, false, TimeEvent.Dusk },
        { "off dusk: reported again", At(0, 18), 60, false, TimeEvent.Dusk },
        { "the step after", At(0, 18, 1), 60, false, TimeEvent.None },
        { "over midnight", At(0, 23, 59, 30), 60, false, TimeEvent.None },
        { "past morning and noon", At(0, 5), 13 * 3600, false, TimeEvent.Morning },
        { "one whole day", At(0, 10), 86400, false, TimeEvent.None },
        { "forced to a later day", At(0, 10), At(1, 13), true, TimeEvent.Morning },
        { "forced back within the day", At(0, 13), At(0, 11), true, TimeEvent.None },
        { "forced forward within the day", At(0, 13), At(0, 19), true, TimeEvent.Dusk },
        { "forced past every boundary: the first in order", At(2, 1), At(2, 20), true, TimeEvent.Morning },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Step_ReportsTheFirstBoundaryReached_AndFiresItQueued(string name, long from, long s, bool force, TimeEvent expected)
    {
        var clock = GlobalTime.Instance;
        clock.CurrentTime = from;
        Assert.Equal(expected, clock.ElapseTimeBySecond(s, force));
        Assert.Equal(force ? s : from + s, clock.CurrentTime);

        // The result is returned at once but the event waits for the next frame. It is sent for
        // None as well, so each case expects exactly one delivery.
        Assert.Empty(m_Delivered);
        m_Rig.Host.Step();
        Assert.Equal(new[] { ((object?)clock, expected) }, m_Delivered);
        Assert.NotNull(name);
    }

    [Fact]
    public void NightAtHourZero_IsReportedOverMidnight_AndCountsTheSmallHoursAsNight()
    {
        var clock = GlobalTime.Instance;
        clock.SetPhaseHours(6, 12, 18, 0);
        clock.CurrentTime = At(0, 23, 59, 30);
        Assert.Equal(TimeEvent.Night, clock.ElapseTimeBySecond(60));

        // With night at 0, night runs from midnight up to the morning hour: 03:00 is inside, 06:00
        // is already out.
        clock.CurrentTime = At(3, 3);
        Assert.True(clock.InNight());
        clock.CurrentTime = At(3, 6);
        Assert.False(clock.InNight());
    }

    [Theory]
    [InlineData(5, 30, 0)]  // before the fixed 06:00: today
    [InlineData(6, 0, 1)]   // from 06:00 on: tomorrow
    [InlineData(6, 30, 1)]  // even though the table's morning (7:00) is still to come
    public void NextDayMorning_ChoosesTheDayByAFixedSixOClock(long hour, long minute, long dayAdded)
    {
        var clock = GlobalTime.Instance;
        // Morning moves to 7 so that it differs from the fixed six. From 06:30 on day 4 the clock
        // goes to 07:00 on day 5, not to the 07:00 half an hour ahead.
        clock.SetPhaseHours(7, 12, 18, 20);
        clock.CurrentTime = At(4, hour, minute);
        clock.SetTimeToNextDayMorning();
        Assert.Equal(At(4 + dayAdded, 7), clock.CurrentTime);
    }

    [Fact]
    public void PhaseQuestions_AndDerivedValues()
    {
        var clock = GlobalTime.Instance;
        clock.CurrentTime = At(2, 19, 5, 9);
        Assert.Equal((2L, 19L, 5L, 9L), (clock.CurentTimeDay, clock.CurrentTimeHour, clock.CurrentTimeMinute, clock.CurrentTimeSecond));
        Assert.Equal(At(2, 6), clock.CurrentDayMorningTime);
        // This value follows the dusk hour, 18, not the night hour, 20.
        Assert.Equal(At(2, 18), clock.CurrentDayNightTime);
        Assert.True(clock.InDusk());
        Assert.False(clock.InNight());

        clock.SetTimeToCurrentDayNight();
        Assert.True(clock.InNight());
        Assert.False(clock.InDusk());
        clock.DebugSetTimeToNight();
        // Lands two seconds short of night, at 19:59:58.
        Assert.Equal(At(2, 20) - 2, clock.CurrentTime);
        clock.SetTimeTo(5, 6, 0, 0);
        Assert.Equal(At(5, 6), clock.CurrentTime);
    }

    [Fact]
    public void Morning_ResetsTheSavedRespawnCount_AlsoWhenForced()
    {
        Game.InitCustomComponents();
        Game.DataModule.RegistDataModule<ProcedureDataModule>();
        var procedure = Game.DataModule.GetDataModule<ProcedureDataModule>()!;
        var clock = GlobalTime.Instance;

        // Uses up the one respawn, so a count of 1 below means morning gave it back. No frame is
        // stepped, so the reset happens within the clock call, not on delivery of the event.
        procedure.CostRespawnCnt();
        clock.CurrentTime = At(0, 5, 59);
        clock.ElapseTimeBySecond(60);
        Assert.Equal(1, procedure.GetRespawnCnt());

        procedure.CostRespawnCnt();
        clock.SetTimeToNextDayMorning();
        Assert.Equal(1, procedure.GetRespawnCnt());

        procedure.CostRespawnCnt();
        clock.CurrentTime = At(1, 8);
        // 08:00 to 10:00 passes no morning, so the spent respawn stays spent.
        clock.ElapseTimeByHour(2);
        Assert.Equal(0, procedure.GetRespawnCnt());
    }
}
