/*
 * Checks the sleep question against the game clock. World ships the form and the black fade and
 * fixes the hours of the day's phases, with night at 20. Each test sets the clock before opening
 * the form, because the face shown depends on the hour at that moment, then answers by tap or by
 * call and reads clock, open forms and HUD.
 */
using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.Services;
using Ashveil.Tests.UI;

namespace Ashveil.Tests.Camp;

/// <summary>The bed's sleep question: its two faces, the clock it moves (forward only) and the HUD it hands back.</summary>
public class SleepFormTests
{
    static HudWorld World()
    {
        var w = new HudWorld();
        foreach (var name in new[] { "SleepComfimForm", "GameBlackForm" })
            w.S.Resources.Add(AssetUtility.FormPath(name), HudWorld.Shipped(name));
        GlobalTime.Instance.SetPhaseHours(6, 12, 17, 20);
        return w;
    }

    static void Tap(UGuiForm form, string path)
    {
        // A hidden button fails here by its path, rather than as a tap that silently hits
        // something else.
        var go = form.transform.Find(path)?.gameObject;
        Assert.True(go != null && go.activeInHierarchy, $"'{path}' is not shown");
        new PointerSimulator().Tap(PointerSimulator.ScreenPointOf(go!));
    }

    /// <summary>
    /// Names the wrong states too, so a form showing both faces or neither fails with a readable
    /// word.
    /// </summary>
    static string Face(SleepComfimForm form) => form.m_Day!.activeSelf ? form.m_Night!.activeSelf ? "both" : "Day" : form.m_Night!.activeSelf ? "Night" : "none";

    [Theory]
    // clock day and hour → face on opening, clock after sleeping, black fade
    [InlineData(3, 10, "Day", 3, 20, true)]
    [InlineData(0, 19, "Day", 0, 20, true)]
    [InlineData(4, 2, "Night", 4, 20, true)]     // after midnight: that day's night
    [InlineData(3, 20, "Night", 3, 20, false)]
    [InlineData(3, 22, "Night", 3, 22, false)]    // never back to 20:00
    public void Sleeping_moves_the_clock_forward_to_the_night_hour_of_today_only_and_turns_the_form_to_its_night_face(
        int day, int hour, string face, int dayAfter, int hourAfter, bool fade)
    {
        using var w = World();
        var clock = GlobalTime.Instance;
        // The extra 125 seconds show whether the clock was set: day 3 at 10:00 goes from 295325 to
        // exactly 331200, while a clock left alone keeps its odd seconds.
        clock.CurrentTime = day * GlobalTime.SecondsPerDay + hour * 3600 + 125;
        var phases = new List<TimeEvent>();
        Game_.Event.Subscribe(GlobalTimeChanged.EventId, (_, e) => phases.Add(((GlobalTimeChanged)e).TimeEvent));
        var form = w.Open<SleepComfimForm>(UIFormId.SleepComfimForm);
        Assert.Equal(face, Face(form));

        // The night face is answered by calling ToNight directly: at 02:00 it still moves on to
        // 20:00, at 20:00 or later it changes nothing.
        if (face == "Day") Tap(form, "Card/Day/SleepBtn");
        else form.ToNight();
        w.Frames(2);

        Assert.Equal(dayAfter * GlobalTime.SecondsPerDay + hourAfter * 3600 + (fade ? 0 : 125), clock.CurrentTime);
        Assert.Equal(fade, HudWorld.IsOpen(UIFormId.GameBlackForm));
        // One clock event tells the camp (its due tasks, its light) that the hour moved.
        Assert.Equal(fade ? 1 : 0, phases.Count);
        Assert.True(HudWorld.IsOpen(UIFormId.SleepComfimForm));
        Assert.Equal("Night", Face(form));
    }

    [Fact]
    public void The_form_hides_the_hud_and_cancel_closes_it_and_brings_the_hud_back()
    {
        using var w = World();
        GlobalTime.Instance.CurrentTime = 3 * GlobalTime.SecondsPerDay + 10 * 3600;
        // The HUD is opened first, so that the form has one to hide and later to give back.
        var hud = w.Open<MainFightForm>(UIFormId.MainFightForm);
        var form = w.Open<SleepComfimForm>(UIFormId.SleepComfimForm);
        Assert.False(hud.Visible);

        Tap(form, "Card/Day/CancelBtn");
        w.Frames(1);
        Assert.False(HudWorld.IsOpen(UIFormId.SleepComfimForm));
        Assert.True(hud.Visible);
        Assert.Equal(3 * GlobalTime.SecondsPerDay + 10 * 3600, GlobalTime.Instance.CurrentTime);
    }
}
