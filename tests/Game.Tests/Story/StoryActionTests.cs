/*
 * Plays story actions on bare game objects and checks when each is done and what it leaves behind:
 * completion events, pauses, opened forms, switched objects and the clock. StoryFixture supplies
 * the game and steps its frames; two tests replace it to change the frame rate or the source of
 * forms. Listen counts completion events on the event system in place when it is called, so a test
 * that swaps the fixture and reads the count must call it again. Pauses act on the shared
 * StopHolds and Time.timeScale, which is why both are checked.
 */
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil.Tests.Story;

public class StoryActionTests : IDisposable
{
    /// <summary>
    /// Not readonly, since a test may dispose it and put another in its place; Dispose then ends
    /// whichever is current.
    /// </summary>
    StoryFixture m_S = new();
    int m_Completes;
    readonly List<object?> m_Senders = new();

    public StoryActionTests() => Listen();

    /// <summary>
    /// Keeps the senders beside the count, so that a test can check which object reported and not
    /// only how often.
    /// </summary>
    void Listen() => Game.Event.Subscribe(StoryEventArgs.EventId, (s, e) =>
    {
        if (e is StoryEventArgs { Type: StoryEventType.StoryComplete }) { m_Completes++; m_Senders.Add(s); }
    });

    public void Dispose() => m_S.Dispose();

    [Fact]
    public void Each_done_action_reports_once_and_the_object_goes_when_the_last_is_done_or_is_kept_for_a_reset()
    {
        var go = new GameObject("Two");
        var first = go.AddComponent<CountingStory>();
        var second = go.AddComponent<CountingStory>();
        first.FireMsg();
        // A second message from a done action must add nothing: the count below is 1, not 2.
        first.FireMsg();
        m_S.Step(2);
        Assert.Equal(1, m_Completes);
        // The object outlives its first done action because the second is still to come; only the
        // done one is disabled.
        Assert.False(go.IsDestroyed);
        Assert.False(first.enabled);
        second.FireMsg();
        m_S.Step(2);
        Assert.Equal(2, m_Completes);
        Assert.True(go.IsDestroyed);
        // The sender is the game object, not the action component, so both reports carry the same
        // one.
        Assert.All(m_Senders, s => Assert.Same(go, s));

        var kept = new GameObject("Kept");
        var action = kept.AddComponent<CountingStory>();
        // With this flag the finished object is only deactivated, which leaves the action there to
        // be reset.
        action.m_DestoryByOther = true;
        action.FireMsg();
        m_S.Step(1);
        Assert.False(kept.IsDestroyed);
        Assert.False(kept.activeSelf);
        var group = new GameObject("Group").AddComponent<Trigger>();
        // An empty slot counts as done, so the group's answer hangs on the one action: true now,
        // false after its Reset.
        group.m_Events = new BaseStory?[] { action, null };
        Assert.True(group.DoneAll());
        action.Reset();
        Assert.False(group.DoneAll());
        Assert.True(action.enabled);
    }

    /// <summary>A 3 s pause lasts 3 s of real time at any frame rate, holds one stop while it lasts and reports done once.</summary>
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    public void A_timed_pause_lasts_its_seconds_at_any_frame_rate(int fps)
    {
        // The constructor has already made a fixture and listened on it, so the old one goes first
        // and Listen runs again for the new one.
        m_S.Dispose();
        m_S = new StoryFixture(1f / fps);
        Listen();
        var pause = new GameObject("Pause").AddComponent<StoryGamePause>();
        pause.m_Pause = true;
        pause.m_Time = 3f;
        m_S.Step(fps);
        Assert.Equal(1f, Time.timeScale);   // never played: no hold, no countdown
        Assert.Equal(3f, pause.m_Time);
        pause.Play();
        Assert.Equal(StoryGamePause.PausedScale, Time.timeScale);
        Assert.Equal(1, Chaptercontroller.Instance.StopHolds);
        // Brackets the end within two frames either way: at 30 fps not done after 88 frames and
        // done after 92, around 90; at 60 fps 178 and 182, around 180. The countdown must run on
        // real time, as the pause itself lowers the time scale.
        m_S.Step(3 * fps - 2);
        Assert.False(pause.m_Done);
        m_S.Step(4);
        Assert.True(pause.m_Done);
        Assert.Equal(0, Chaptercontroller.Instance.StopHolds);
        Assert.Equal(1f, Time.timeScale);
        m_S.Step(2);
        Assert.Equal(1, m_Completes);
    }

    [Fact]
    public void A_pause_gone_or_aborted_while_holding_gives_its_hold_back_and_a_release_with_none_held_is_logged_and_done()
    {
        var held = new GameObject("Held").AddComponent<StoryGamePause>();
        held.m_Pause = true;
        held.Play();
        var aborted = new GameObject("Aborted").AddComponent<StoryGamePause>();
        aborted.m_Pause = true;
        aborted.Play();
        Assert.Equal(2, Chaptercontroller.Instance.StopHolds);
        aborted.Aborted();
        // Aborting again gives nothing more back: the holds go from 2 to 1, and the other pause
        // keeps its own.
        aborted.Aborted();
        Assert.Equal(1, Chaptercontroller.Instance.StopHolds);
        // Destroying the object is enough to return the hold, with no Aborted or Release call.
        EngineObject.Destroy(held.gameObject);
        m_S.Step(1);
        Assert.Equal(0, Chaptercontroller.Instance.StopHolds);
        Assert.Equal(1f, Time.timeScale);

        // m_Pause left false makes the action a release. With nothing to let go it must still
        // finish, or a story waiting on it would stop, and the hold count must not fall below
        // zero.
        var release = new GameObject("Release").AddComponent<StoryGamePause>();
        release.Play();
        Assert.True(release.m_Done);
        Assert.True(m_S.Logged("no story pause is holding"));
        Assert.Equal(0, Chaptercontroller.Instance.StopHolds);

        // A release lets go of the latest pause still holding, once.
        var a = new GameObject("A").AddComponent<StoryGamePause>();
        var b = new GameObject("B").AddComponent<StoryGamePause>();
        a.m_Pause = b.m_Pause = true;
        a.Play();
        b.Play();
        // Played after a and then b, so the release takes b's hold and leaves a's: 2 holds become
        // 1.
        new GameObject("Let go").AddComponent<StoryGamePause>().Play();
        Assert.True(a.Holding);
        Assert.False(b.Holding);
        Assert.Equal(1, Chaptercontroller.Instance.StopHolds);
        a.Release();
    }

    /// <summary>
    /// While a story pause holds, the game stays at its floor scale whatever other stop and slow holds come and go
    /// ("+s" stop, "+w" slow, "-" gives one back): a trigger counting game time still ends the pause, and then the
    /// holds left decide the scale.
    /// </summary>
    [Theory]
    [InlineData("+s", 0f)]
    [InlineData("+w", 0.2f)]
    [InlineData("+s -s", 1f)]
    [InlineData("+w +s -w", 0f)]
    [InlineData("+s +w -s -w", 1f)]
    public void A_story_pause_keeps_its_floor_through_other_holds_and_a_game_time_trigger_ends_it(string holds, float after)
    {
        m_S.Fight(1001);
        var chapter = Chaptercontroller.Instance;
        var pause = new GameObject("Pause").AddComponent<StoryGamePause>();
        pause.m_Pause = true;
        var endGo = new GameObject("End");
        var end = endGo.AddComponent<DrawnTrigger>();
        // This action has m_Pause false and so plays as a release; setting off the trigger beside
        // it is what ends the pause.
        endGo.AddComponent<StoryGamePause>();
        pause.Play();
        m_S.Step(2);
        foreach (var op in holds.Split(' '))
        {
            switch (op)
            {
                case "+s": chapter.StopTime(); break;
                case "+w": chapter.SlowTime(); break;
                case "-s": chapter.ResumeTime(); break;
                case "-w": chapter.ResumeSlowTime(); break;
            }
            // The scale is checked after each single hold change, so a brief slip from the floor
            // between two of them would show too.
            m_S.Step(1);
            Assert.Equal(StoryGamePause.PausedScale, Time.timeScale);
        }
        end.Trigger();
        m_S.Step(3);
        Assert.True(end.m_Triggered);
        Assert.False(pause.Holding);
        // With the pause gone a stop outranks a slow: "+w +s -w" leaves one stop and gives 0, "+w"
        // alone gives 0.2, and no holds give 1.
        Assert.Equal(after, Time.timeScale);
        // Recounts the stops from the same string: "+s +w -s -w" gives 1 - 1 = 0. Slow holds are
        // left out, as StopHolds does not count them.
        int stops = 0;
        foreach (var op in holds.Split(' ')) stops += op == "+s" ? 1 : op == "-s" ? -1 : 0;
        Assert.Equal(stops, chapter.StopHolds);
    }

    /// <summary>
    /// Returns the action unplayed, so the caller can first set up the form it will meet. The text
    /// number matters to the notice form and the seconds to the black card.
    /// </summary>
    static StoryOpenForm OpenAction(UIFormId id, float seconds = 2f, int text = 2)
    {
        var o = new GameObject("Open").AddComponent<StoryOpenForm>();
        o.m_FormId = id;
        o.m_Float = seconds;
        o.m_Int = text;
        return o;
    }

    /// <summary>
    /// Done once the form has been shown, or once it is neither loading nor open (it closed itself as it opened,
    /// or never could); a form already open is only shown, and the action stays not done.
    /// </summary>
    [Fact]
    public void An_open_form_action_is_done_once_its_form_was_shown_or_is_gone()
    {
        var notice = OpenAction(UIFormId.SystemNoticeForm, text: 601);
        notice.Play();
        m_S.Step(3);
        Assert.True(notice.m_Done);
        var form = Assert.IsType<SystemNoticeForm>(Game.UI.GetUIForm(UIFormId.SystemNoticeForm));
        Assert.Equal("Drag on the left half of the screen to walk. Find the radio.", form.m_Text!.text);

        var again = OpenAction(UIFormId.SystemNoticeForm);
        // Hidden but not closed, the form still counts as open, so the next action takes the path
        // that only shows it.
        form.Visible = false;
        again.Play();
        m_S.Step(3);
        Assert.True(form.Visible);
        Assert.False(again.m_Done);

        var missing = OpenAction((UIFormId)4711);
        missing.Play();
        // Checked with no frame stepped: a form that cannot be opened finishes the action within
        // Play.
        Assert.True(missing.m_Done);

        // The black card with 1.5 s fades for that long and closes; the movie form closes it if it is up.
        var black = OpenAction(UIFormId.GameBlackForm, 1.5f);
        black.Play();
        m_S.Step(3);
        Assert.True(black.m_Done);
        // Fetched while the card is up, because its CurTime is read after it has closed and the
        // form system no longer has it.
        var card = Assert.IsType<GameBlackForm>(Game.UI.GetUIForm(UIFormId.GameBlackForm));
        Assert.True(m_S.F.Host.StepUntil(() => !Game.UI.HasUIForm(UIFormId.GameBlackForm), 120));
        Assert.InRange(card.CurTime, 1.5f, 1.6f);
    }

    /// <summary>
    /// Closes itself inside its own OnOpen, before the form system has finished opening it. The
    /// count is static so the test can read it without holding the opened form, and it has to be
    /// zeroed before use.
    /// </summary>
    sealed class ClosingForm : UGuiForm
    {
        public static int Opens;

        protected override void OnOpen(object? userData)
        {
            base.OnOpen(userData);
            Opens++;
            Close();
        }
    }

    [Fact]
    public void A_form_that_closes_itself_while_opening_is_not_reported_open_and_its_action_is_done()
    {
        m_S.Dispose();
        var backend = new Ashveil.Tests.UI.PrototypeBackend();
        // Forms now come from this backend, so the prototype added below under the NextdayForm
        // path is what opens. Listen is not called again, as no completion count is read here.
        m_S = new StoryFixture(backend, 1f / 60f);
        var proto = new GameObject("NextdayForm", rect: true);
        proto.AddComponent<ClosingForm>();
        backend.Add(AssetUtility.FormPath("NextdayForm"), proto);
        ClosingForm.Opens = 0;
        int opened = 0;
        // Subscribed after the fixture swap and before Play, so the zero at the end means that no
        // success event was fired.
        Game.Event.Subscribe(OpenUIFormSuccessEventArgs.EventId, (_, _) => opened++);
        var open = OpenAction(UIFormId.NextdayForm);
        open.Play();
        m_S.Step(4);
        Assert.True(open.m_Done);
        // The action would also be done if the form had failed to load; one counted open proves
        // that it really got as far as OnOpen.
        Assert.True(ClosingForm.Opens == 1, string.Join(" | ", m_S.F.Logs.Select(l => l.Text)));
        Assert.False(Game.UI.HasUIForm(UIFormId.NextdayForm));
        Assert.Equal(0, opened);
        // The form system goes on as before: the same form opens (and closes) again.
        var again = OpenAction(UIFormId.NextdayForm);
        again.Play();
        m_S.Step(4);
        Assert.True(again.m_Done);
    }

    [Fact]
    public void Waves_and_switches_and_the_first_night()
    {
        var wave = new GameObject("Wave").AddComponent<StoryMonsterWave>();
        wave.m_WaveId = 100105;
        wave.Play();
        // Without a running fight the wave action logs and finishes instead of waiting for waves.
        Assert.True(wave.m_Done);
        Assert.True(m_S.Logged("no fight waves are running"));

        var on = new GameObject("On");
        on.SetActive(false);
        var off = new GameObject("Off");
        var sw = new GameObject("Switch").AddComponent<StoryOnOffGameObject>();
        // The null stands for an empty slot in the list, which the switch must pass over.
        sw.m_Ons = new GameObject?[] { on, null };
        sw.m_Offs = new GameObject?[] { off };
        sw.Play();
        Assert.True(on.activeSelf);
        Assert.False(off.activeSelf);
        // Aborting puts the switch back: both objects return to the state they had before Play.
        sw.Aborted();
        Assert.False(on.activeSelf);
        Assert.True(off.activeSelf);

        GlobalTime.Instance.CurrentTime = 0;
        var night = new GameObject("Night").AddComponent<StoryFirstNight>();
        night.Play();
        // From time 0 the action moves the clock to day 1, hour 8.
        Assert.Equal(1, GlobalTime.Instance.CurentTimeDay);
        Assert.Equal(8, GlobalTime.Instance.CurrentTimeHour);
        // Three days in, the first night is past, so the same action must leave the clock as it
        // is.
        GlobalTime.Instance.CurrentTime = 3 * GlobalTime.SecondsPerDay;
        new GameObject("Later").AddComponent<StoryFirstNight>().Play();
        Assert.Equal(3 * GlobalTime.SecondsPerDay, GlobalTime.Instance.CurrentTime);
    }
}
