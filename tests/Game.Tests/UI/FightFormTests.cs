/*
 * Runs the death form and the exit question inside a HudWorld and checks what they do to the count
 * of stop holds. A hold is one request to keep time stopped, and time runs again only when the
 * count is back at 0. The first test mixes the death form with other holders in seeded random
 * order; the rest follow the respawn, home, new story and exit buttons or their methods, and the
 * HUD's reaction. Holds and Time.timeScale are global, so each test must end with its own stops
 * given back.
 */
using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.Services;

namespace Ashveil.Tests.UI;

/// <summary>The death form's stop of the game, its three ways on, and the exit question.</summary>
public class FightFormTests
{
    /// <summary>
    /// Read afresh on each use, since the count changes with every stop and resume.
    /// </summary>
    static int Holds => Chaptercontroller.Instance.StopHolds;

    /// <summary>
    /// The number seeds the random generator, so a failing run repeats with the same sixty steps.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void The_death_form_stops_the_game_only_while_open_and_never_takes_another_forms_stop(int seed)
    {
        using var w = new HudWorld();
        var hero = w.W.Show(Chaptercontroller.MainHeroId, CampType.Hero, inCtrl: true);
        Chaptercontroller.Instance.HeroInCtrl = hero;
        // The first showing loads the template; later ones open at once, either side of the hero's next tick.
        var form = w.Open<FightEndForm>(UIFormId.FightEndForm);
        w.Close(form);
        var rng = new System.Random(seed);
        // The first counts stops made by this test in place of other forms; the second counts
        // frames stepped since the last open with the death form up and no such stop.
        int other = 0, runningFrames = 0;
        for (int op = 0; op < 60; op++)
        {
            // Illegal moves are swapped out beforehand: with nothing to resume, "frame" fills two
            // of the four slots, so a frame is then picked about half the time.
            bool open = HudWorld.IsOpen(UIFormId.FightEndForm);
            // Only the steps that can happen now: open or close, another form's stop or its end, or a frame.
            string[] choices = { open ? "close" : "open", "stop", other > 0 ? "resume" : "frame", "frame" };
            switch (choices[rng.Next(choices.Length)])
            {
                case "open": Game_.UI.OpenUIForm(UIFormId.FightEndForm); runningFrames = 0; break;
                // The reference from the first opening is reused for every close, which relies on
                // later openings showing the same form object.
                case "close": w.Close(form); break;
                case "stop": other++; Chaptercontroller.Instance.StopTime(); break;
                case "resume": other--; Chaptercontroller.Instance.ResumeTime(); break;
                default:
                    // Counted only while no other stop is held, because the form's own hold is
                    // demanded only after a frame in which time could run.
                    if (other == 0 && open) runningFrames++;
                    w.Frames(1);
                    break;
            }
            // With the form closed, the count must equal this test's stops exactly: two stops held
            // means 2, never 1 or 3.
            if (!HudWorld.IsOpen(UIFormId.FightEndForm)) Assert.Equal(other, Holds);
            else
            {
                // Just after opening, the form may or may not hold its stop yet, so 0 and 1 both
                // pass; after one running frame it must, so two other stops then make 3.
                Assert.InRange(Holds - other, 0, 1);
                if (runningFrames >= 1) Assert.Equal(other + 1, Holds);
            }
        }
        if (HudWorld.IsOpen(UIFormId.FightEndForm)) w.Close(form);
        // Gives back the test's leftover stops, so that the final zero speaks for the form alone.
        for (; other > 0; other--) Chaptercontroller.Instance.ResumeTime();
        w.Frames(3);
        Assert.Equal(0, Holds);
        Assert.Equal(1f, Time.timeScale);
        Assert.DoesNotContain(w.Problems, p => p.Contains("time scale"));
        Assert.False(hero.m_Death);
    }

    [Fact]
    public void A_respawn_is_spent_once_and_the_next_death_offers_none()
    {
        using var w = new HudWorld();
        var hero = w.W.Show(Chaptercontroller.MainHeroId, CampType.Hero, inCtrl: true);
        Assert.Equal(1, w.Progress.GetRespawnCnt());
        var form = w.Open<FightEndForm>(UIFormId.FightEndForm);
        w.Frames(2);
        Assert.Equal(1, Holds);
        Assert.True(form.m_DieNode!.activeSelf);
        Assert.Equal("Respawns left: 1", form.m_RespawnCnt!.text);
        Assert.Equal(GameServices.Clock.CurrentDay.ToString(), form.m_Day!.text);

        new PointerSimulator().Tap(PointerSimulator.ScreenPointOf(form.m_DieNode.transform.Find("Respawn")!.gameObject));
        Assert.False(HudWorld.IsOpen(UIFormId.FightEndForm));
        // The tap spends the only respawn and releases the hold with no frame stepped in between
        // by the test.
        Assert.Equal((0, 0), (w.Progress.GetRespawnCnt(), Holds));

        form = w.Open<FightEndForm>(UIFormId.FightEndForm);
        Assert.False(form.m_DieNode!.activeSelf);
        Assert.Equal("Respawns left: 0", form.m_RespawnCnt!.text);
        // The button sits under the hidden node and can't be tapped, so the method is called
        // directly; with 0 respawns left it must leave the form open.
        form.Respawn();
        Assert.True(HudWorld.IsOpen(UIFormId.FightEndForm));
        form.Home();
        Assert.False(HudWorld.IsOpen(UIFormId.FightEndForm));
        w.Frames(2);
        Assert.Equal(0, Holds);
    }

    [Fact]
    public void The_death_form_pauses_the_hud_which_lets_go_of_the_stick_and_stops_the_hero()
    {
        using var w = new HudWorld();
        var hud = w.Open<MainFightForm>(UIFormId.MainFightForm);
        var stops = new List<JoystickType>();
        var senders = new List<object?>();
        EventHandler<GameEventArgs> onStick = (s, e) => { if (e is JoystickEventArgs j) { stops.Add(j.Type); senders.Add(s); } };
        // Subscribed before the death form opens and removed after it closes, so the list holds
        // only the orders sent in that span.
        Game_.Event.Subscribe(JoystickEventArgs.EventId, onStick);
        var form = w.Open<FightEndForm>(UIFormId.FightEndForm);
        w.Frames(1);
        Assert.False(hud.m_MoveJoystick!.visible);
        // Exactly one MoveEnd is expected; a repeated one or any other stick event would fail.
        Assert.Equal(new[] { JoystickType.MoveEnd }, stops);
        // The stick's orders come from the HUD itself.
        Assert.All(senders, s => Assert.Same(hud, s));
        w.Close(form);
        Game_.Event.Unsubscribe(JoystickEventArgs.EventId, onStick);
        Assert.True(hud.m_MoveJoystick.visible);
    }

    [Fact]
    public void A_new_story_without_a_save_starts_the_defaults_and_counts_itself()
    {
        using var w = new HudWorld();
        w.W.Show(Chaptercontroller.MainHeroId, CampType.Hero, inCtrl: true);
        PlayerPrefs.DeleteKey(DataModuleManager.SaveKey);
        // A value far from the default, as are the deleted save and zeroed counter, so that 57600
        // and 1 below can only come from the new story.
        GameServices.Clock.CurrentTime = 200000;
        w.Progress.Data.newStoryCount = 0;
        var form = w.Open<FightEndForm>(UIFormId.FightEndForm);
        w.Frames(2);
        form.NewStory();
        // A count of 0 means that every pooled enemy-clear event taken during the restart was
        // handed back.
        Assert.Equal(0, Ashveil.Framework.ReferencePool.ReferencePool.GetUsingCount(typeof(EnemyClearEventArgs)));
        Assert.False(HudWorld.IsOpen(UIFormId.FightEndForm));
        Assert.Equal(57600, GameServices.Clock.CurrentTime);
        Assert.Equal(1, w.S.Save.GetDataModule<ProcedureDataModule>()!.Data.newStoryCount);
        Assert.Equal(0, Holds);
    }

    [Fact]
    public void The_exit_question_stops_the_game_while_it_asks_and_yes_without_a_fight_only_closes()
    {
        using var w = new HudWorld();
        var ask = w.Open<ExitConfirmForm>(UIFormId.ExitConfirm);
        Assert.Equal((1, 0f), (Holds, Time.timeScale));
        Assert.Contains(ask.GetComponentsInChildren<Text>(), t => t.text == ExitConfirmForm.Question);
        new PointerSimulator().Tap(PointerSimulator.ScreenPointOf(ask.transform.Find("Card/No")!.gameObject));
        Assert.False(HudWorld.IsOpen(UIFormId.ExitConfirm));
        Assert.Equal((0, 1f), (Holds, Time.timeScale));

        ask = w.Open<ExitConfirmForm>(UIFormId.ExitConfirm);
        new PointerSimulator().Tap(PointerSimulator.ScreenPointOf(ask.transform.Find("Card/Yes")!.gameObject));
        Assert.False(HudWorld.IsOpen(UIFormId.ExitConfirm));
        // With no fight to leave, "Yes" ends in the same state as "No", and nothing may be logged
        // as a problem.
        Assert.Equal((0, 1f), (Holds, Time.timeScale));
        Assert.Empty(w.Problems);
    }
}
