/*
 * Checks screens driven by time, by stepping a FormFixture in frames of a known length and reading
 * the text or the open forms after a set number of them. The frame length differs by test (1/64 s,
 * 0.033 s and 0.05 s), and the expected figures are worked out for that length. The next-day
 * card's test also puts a HeapTicker in the scene, which ticks the timer heap once a frame.
 */
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil.Tests.UI;

/// <summary>The countdown text and the cards that close themselves, in frames of 0.033 s.</summary>
public class CardTests
{
    /// <summary>
    /// The seconds stay on the value begun while the sixtieths run down: one frame into 65 s it
    /// reads 01:05:59, and after 64 frames 01:04:00. At 0 the minutes and seconds stay at zero.
    /// </summary>
    [Theory]
    [InlineData(65, "01:05:00", "01:05:59", "01:04:00")]
    [InlineData(600, "10:00:00", "10:00:59", "09:59:00")]
    [InlineData(599, "09:59:00", "09:59:59", "09:58:00")]
    [InlineData(0, "00:00:00", "00:00:59", "00:00:00")]
    public void A_countdown_shows_minutes_seconds_and_the_sixtieths_left(int seconds, string first, string next, string afterOneSecond)
    {
        using var fx = new FormFixture();   // frames of 1/64 s: a second is exactly 64 of them
        var go = new GameObject("Clock", rect: true);
        // Kept inactive until text and MyTime are set, so the component's start-up code finds
        // both.
        go.SetActive(false);
        var timer = go.AddComponent<UICutDownTimer>();
        timer.text = go.AddComponent<Text>();
        timer.MyTime = seconds;
        go.SetActive(true);
        Assert.Equal(first, timer.text.text);
        fx.Step();
        Assert.Equal(next, timer.text.text);
        fx.Step(63);
        Assert.Equal(afterOneSecond, timer.text.text);
    }

    sealed class Opener : IFormDuration
    {
        public float Duration { get; init; }
    }

    /// <summary>Updates the card has had when it closes, counted from the frame it opened in.</summary>
    static int UpdatesUntilClosed(FormFixture fx, UIFormId id, object? data)
    {
        var card = fx.Open<TimedCardForm>(id, data);
        // Opening may already have run updates on the card, so they are worked back from its
        // clock; 0.033 must match the fixture's frame.
        int updates = (int)MathF.Round(card.m_CurTime / 0.033f);
        while (fx.UI.GetUIForm(id) != null && updates < 400)
        {
            fx.Step();
            updates++;
        }
        return updates;
    }

    /// <summary>
    /// 46 * 0.033 = 1.518 is the first step past 1.5 s. Without a duration the card closes at 91 *
    /// 0.033 = 3.003, where 90 steps reach only 2.97.
    /// </summary>
    [Theory]
    [InlineData(UIFormId.FightStartForm, 1.5f, 46)]
    [InlineData(UIFormId.FightStartForm, 0f, 91)]
    [InlineData(UIFormId.FightFinishForm, 0f, 91)]
    [InlineData(UIFormId.BeginningForm, 0f, 91)]
    [InlineData(UIFormId.NightIsComing, 0f, 91)]
    public void A_timed_card_closes_once_its_time_is_past(UIFormId id, float duration, int updates)
    {
        using var fx = new FormFixture(frameDelta: 0.033f);
        Assert.Equal(updates, UpdatesUntilClosed(fx, id, duration > 0 ? new Opener { Duration = duration } : null));
        // Opened again it counts from nothing.
        Assert.Equal(updates, UpdatesUntilClosed(fx, id, duration > 0 ? new Opener { Duration = duration } : null));
    }

    sealed class HeapTicker : Behaviour
    {
        protected override void Update() => TimerHeap.Tick();
    }

    static void DayIs(long day) => GlobalTime.Instance.CurrentTime = day * GlobalTime.SecondsPerDay + 8 * 3600;

    [Fact]
    public void The_next_day_card_turns_its_page_after_five_seconds_and_a_closed_cards_wait_never_closes_a_later_one()
    {
        using var fx = new FormFixture(frameDelta: 0.05f);
        GameEntry.GetComponent<DataTableComponent>()!.Manager.LoadDataTable("Day", DataTableLoadType.Binary, null);
        new GameObject("Heap").AddComponent<HeapTicker>();
        DayIs(0);   // day 0 has two tips
        var card = fx.Open<NextdayForm>(UIFormId.NextdayForm);
        Assert.Equal(("-1", "0"), (card.m_Yesterday!.text, card.m_Today!.text));
        Assert.False(card.SecondPageShown);
        fx.Host.StepSeconds(5.1f);
        Assert.True(card.SecondPageShown);
        Assert.Equal(GameEntry.GetComponent<DataTableComponent>()!.GetDataTable<DataTable_Day>()!.GetDataRow(0)!.StrongTips2, card.m_SecondInof2!.text);
        fx.Host.StepSeconds(0.5f);
        fx.UI.CloseUIForm(card);

        // Opened again half a second later: the last showing's close is due 4.5 s from now and must not land.
        card = fx.Open<NextdayForm>(UIFormId.NextdayForm);
        // 4.8 s passes the old close, due at 4.5 s, but stops short of this showing's own page
        // turn at 5 s, so the card must still be open.
        fx.Host.StepSeconds(4.8f);
        Assert.NotNull(fx.UI.GetUIForm(UIFormId.NextdayForm));
        fx.Host.StepSeconds(0.5f);
        Assert.True(card.SecondPageShown);
        fx.Host.StepSeconds(5.1f);
        Assert.Null(fx.UI.GetUIForm(UIFormId.NextdayForm));

        DayIs(999);   // no row, no tips: one page
        card = fx.Open<NextdayForm>(UIFormId.NextdayForm);
        fx.Host.StepSeconds(5.1f);
        Assert.Null(fx.UI.GetUIForm(UIFormId.NextdayForm));
        Assert.False(card.SecondPageShown);
    }
}
