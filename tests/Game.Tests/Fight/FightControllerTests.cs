/*
 * Drives a fight controller against a wave table of one row and checks its clock, its evening
 * wave, its count of enemies left and the events that end a pass. The clock tests step a small
 * subclass directly and never initialize a fight. The others call Initialize on a real controller
 * and release it in a finally block, so a failed assertion does not leave the fight running. Where
 * events matter, Listen records them in order of arrival.
 */
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil.Tests.Fight;

public class FightControllerTests
{
    /// <summary>
    /// Start times are whole days plus seconds into the day, so Day + 10 * 3600 is 10:00 on day 1.
    /// </summary>
    const long Day = GlobalTime.SecondsPerDay;

    /// <summary>
    /// Takes its rate and progress data straight from the test, so the clock can be stepped without
    /// a pass, a wave or a call to Initialize.
    /// </summary>
    sealed class ClockFight : FightGameController
    {
        public ClockFight(long timeK, ProcedureDataModule progress)
        {
            TimeK = timeK;
            m_ProcedureData = progress;
        }

        public void Step(float dt) => StepClock(dt);
    }

    /// <summary>From day 1 the clock takes one step of TimeK game seconds per second of play, at most one a frame.</summary>
    [Theory]
    [InlineData(16 * 3600L, 1f, 10, 0L)]              // day 0 never moves
    [InlineData(Day + 10 * 3600, 0.5f, 4, 120L)]      // a step every second frame
    [InlineData(Day + 10 * 3600, 2f, 3, 180L)]        // one step a frame however long the frame
    [InlineData(3 * Day, 0.25f, 9, 120L)]
    public void The_clock_runs_from_day_one_at_its_rate(long start, float frame, int frames, long advanced)
    {
        // At 60 game seconds a step, four frames of 0.5 s make two steps, 120. Three frames of 2 s
        // hold six seconds of play but give one step each, 180. Nine frames of 0.25 s make 2.25 s,
        // so two steps, 120, with the rest still waiting.
        using var w = new WaveWorld(new[] { WaveWorld.Row(700001, 2, "P1", "20001", "1", 1f, 0f) });
        var fight = NewClockFight(w, out _);
        GlobalTime.Instance.CurrentTime = start;
        for (int i = 0; i < frames; i++) fight.Step(frame);
        Assert.Equal(start + advanced, GlobalTime.Instance.CurrentTime);
    }

    /// <summary>
    /// Four frames of 1 s pass while one switch or the other is off, so four steps are owed. With
    /// both on, four frames of no length pay back 4 * 60 = 240 game seconds, and a fifth finds
    /// nothing left to pay.
    /// </summary>
    [Fact]
    public void Time_held_while_the_clock_is_switched_off_is_worked_off_a_step_a_frame()
    {
        using var w = new WaveWorld(new[] { WaveWorld.Row(700001, 2, "P1", "20001", "1", 1f, 0f) });
        var fight = NewClockFight(w, out var progress);
        long start = Day + 8 * 3600;
        GlobalTime.Instance.CurrentTime = start;
        Chaptercontroller.Instance.FlushTime = false;
        for (int i = 0; i < 3; i++) fight.Step(1f);
        // The two switches are swapped here to show that either one alone holds the clock.
        progress.Data.FlushTime = false;
        Chaptercontroller.Instance.FlushTime = true;
        fight.Step(1f);
        Assert.Equal(start, GlobalTime.Instance.CurrentTime);
        progress.Data.FlushTime = true;
        for (int i = 0; i < 4; i++) fight.Step(0f);
        Assert.Equal(start + 4 * 60, GlobalTime.Instance.CurrentTime);
        fight.Step(0f);
        Assert.Equal(start + 4 * 60, GlobalTime.Instance.CurrentTime);
    }

    /// <summary>
    /// Turns on both switches the clock depends on, the saved one and the one on the shared
    /// Chaptercontroller, so a test starts with the clock free to run whatever was set before.
    /// </summary>
    static ClockFight NewClockFight(WaveWorld w, out ProcedureDataModule progress)
    {
        w.S.Save.RegistDataModule<ProcedureDataModule>();
        progress = w.S.Save.GetDataModule<ProcedureDataModule>()!;
        progress.Data.FlushTime = true;
        Chaptercontroller.Instance.FlushTime = true;
        return new ClockFight(60, progress);
    }

    /// <summary>
    /// Entered at 18:00 or later a pass from 1000 on gets the evening wave at once; entered by night it no
    /// longer listens for dusk and night.
    /// </summary>
    [Theory]
    [InlineData(17, false, true)]
    [InlineData(19, true, true)]
    [InlineData(21, true, false)]
    public void Entering_in_the_evening_brings_wave_999(int hour, bool nightWave, bool listens)
    {
        using var w = new WaveWorld(new[] { WaveWorld.Row(700001, 2, "P1", "20001", "1", 1f, 0f) });
        GlobalTime.Instance.SetPhaseHours(6, 12, 17, 20);
        // The hour must be set before Initialize, which settles both results at once. 17 gets no
        // wave although it equals the third phase hour, 19 gets the wave and still listens, and
        // 21, past the last phase hour of 20, gets the wave only.
        GlobalTime.Instance.CurrentTime = Day + hour * 3600;
        var fight = new FightGameController();
        try
        {
            fight.Initialize(WaveWorld.PassId);
            Assert.Equal(nightWave, fight.Wave!.GetWaveData(FightGameController.NightWaveId) != null);
            Assert.Equal(listens, fight.ListensToClock);
        }
        finally { fight.Release(false); }
    }

    /// <summary>None left: WinType 0 wins the pass and opens the exit, 1 only opens it, 4 counts nothing at all.</summary>
    [Theory]
    [InlineData(0, "LeftEnemy 0, MissionSuccess, EnemyClear")]
    [InlineData(1, "LeftEnemy 0, EnemyClear")]
    [InlineData(4, "")]
    public void The_last_enemy_down_ends_the_pass_by_its_win_type(int winType, string expected)
    {
        using var w = new WaveWorld(new[] { WaveWorld.Row(700001, 2, "P1", "20001", "1", 1f, 0f) }, winType: winType);
        var heard = Listen();
        var fight = new FightGameController();
        try
        {
            fight.Initialize(WaveWorld.PassId);
            // Stepping and then clearing drops what the start of the fight sent, so the comparison
            // holds only what CheckIsSucc causes. No enemy dies here; the check is called
            // directly.
            w.S.Host.Step();
            heard.Clear();
            fight.CheckIsSucc();
            w.S.Host.Step();
            Assert.Equal(expected, string.Join(", ", heard.Select(h => h.What)));
        }
        finally { fight.Release(false); }
    }

    /// <summary>
    /// A death that empties the count has the fight check first (its own LeftEnemy), then the wave's LeftEnemy
    /// follows; with enemies still counted only the wave's is sent.
    /// </summary>
    [Theory]
    [InlineData(1, "fight, wave")]
    [InlineData(5, "wave")]
    public void Each_death_tells_the_hud_how_many_are_left(int allCount, string senders)
    {
        using var w = new WaveWorld(new[] { WaveWorld.Row(700001, 2, "P1", "20001", "1", 1f, 0f) });
        var heard = Listen();
        var fight = new FightGameController();
        try
        {
            fight.Initialize(WaveWorld.PassId);
            w.S.Host.Step();
            // The death takes one off this count: 1 falls to 0 and triggers the fight's own check,
            // while 5 falls to 4 and only the wave reports.
            fight.Wave!.AllCount = allCount;
            heard.Clear();
            // The death is only announced, with no role killed; 700001 matches the id of the wave
            // row.
            Game.Event!.FireNow(null, EnemyDeadEventArgs.Create(4242, 700001, CampType.Zombie));
            w.S.Host.Step();
            // Both messages read alike, so they are told apart by sender; a third sender would
            // show as "?" and fail the comparison.
            var left = heard.Where(h => h.What.StartsWith("LeftEnemy", StringComparison.Ordinal))
                .Select(h => ReferenceEquals(h.Sender, fight) ? "fight" : ReferenceEquals(h.Sender, fight.Wave) ? "wave" : "?");
            Assert.Equal(senders, string.Join(", ", left));
        }
        finally { fight.Release(false); }
    }

    /// <summary>Zombies whose body cannot be shown leave the count, so the pass still ends and its exit opens.</summary>
    [Fact]
    public void Zombies_that_fail_to_show_leave_the_count_and_the_exit_opens()
    {
        // One row asks for two zombies of a role whose asset does not exist, so the count starts
        // at 2 with no body able to appear.
        using var w = new WaveWorld(new[] { WaveWorld.Row(700001, 2, "P1,P2", "29999", "2", 1f, 0f) },
            extraRoles: new[] { (29999, 0) }, extraAsset: "Zombie_Nowhere");
        var heard = Listen();
        var fight = new FightGameController();
        try
        {
            fight.Initialize(WaveWorld.PassId);
            Assert.Equal(2, fight.Wave!.AllCount);
            // Runs 240 frames of 1/60 s, four seconds in all, ticking the timers and the fight by
            // hand before each host step.
            for (int f = 0; f < 60 * 4; f++)
            {
                TimerHeap.Tick(1f / 60f);
                fight.Update(1f / 60f, 1f / 60f);
                w.S.Host.Step();
            }
            Assert.True(0 == fight.Wave.AllCount, $"pending {fight.Wave.PendingCount} shown {fight.Wave.Shown}\n" + string.Join("\n", w.S.LogLines));
            Assert.Contains(heard, h => h.What == "EnemyClear");
        }
        finally { fight.Release(false); }
    }

    /// <summary>
    /// Story and pass events are recorded unfiltered, so an unexpected one breaks an exact
    /// comparison; of the HUD's events only LeftEnemy is kept, with its number.
    /// </summary>
    static List<(object? Sender, string What)> Listen()
    {
        var heard = new List<(object?, string)>();
        Game.Event!.Subscribe(MainFightFormEventArgs.EventId, (s, e) =>
        {
            if (e is MainFightFormEventArgs { Type: MainFightFormType.LeftEnemy } m) heard.Add((s, "LeftEnemy " + m.IntValue1));
        });
        Game.Event.Subscribe(StoryEventArgs.EventId, (s, e) => heard.Add((s, ((StoryEventArgs)e).Type.ToString())));
        Game.Event.Subscribe(PassEventArgs.EventId, (s, e) => heard.Add((s, ((PassEventArgs)e).EventType.ToString())));
        return heard;
    }
}
