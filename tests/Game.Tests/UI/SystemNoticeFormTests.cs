/*
 * Opens the story notice card in a form fixture and counts frames of 1/64 s around its two delays:
 * one before the close button appears, one between closing and the form going away. The second
 * test stops game time to show that both delays run on scaled time.
 */
using Ashveil.Engine;

namespace Ashveil.Tests.UI;

/// <summary>The story notice card's close button delay and its close after the end animation.</summary>
public class SystemNoticeFormTests
{
    [Fact]
    public void The_close_button_waits_a_second_and_the_card_closes_half_a_second_after_it_is_pressed()
    {
        using var fx = new FormFixture();
        var form = fx.Open<SystemNoticeForm>(UIFormId.SystemNoticeForm);
        var button = form.transform.Find("Card/CloseBtn")!.gameObject;
        var tips = form.transform.Find("Card/CloseTips")!.gameObject;
        Assert.False(button.activeSelf);
        Assert.False(tips.activeSelf);

        fx.Step(60);                       // 0.94 s of 1/64 s frames
        Assert.False(button.activeSelf);
        // 65 frames make 1.02 s, just past the one-second wait.
        fx.Step(5);
        Assert.True(button.activeSelf);
        Assert.True(tips.activeSelf);

        new PointerSimulator().Tap(PointerSimulator.ScreenPointOf(button));
        fx.Step(30);                       // 0.47 s
        Assert.True(fx.UI.HasUIForm(UIFormId.SystemNoticeForm));
        // 33 frames since the press make 0.52 s, just past the half second.
        fx.Step(3);
        Assert.False(fx.UI.HasUIForm(UIFormId.SystemNoticeForm));
    }

    [Fact]
    public void Opened_without_a_story_action_the_card_keeps_its_template_text_and_stays_while_time_stands_still()
    {
        using var fx = new FormFixture();
        var form = fx.Open<SystemNoticeForm>(UIFormId.SystemNoticeForm, "not a story action");
        Assert.Equal("Notice", form.m_Text!.text);
        Time.timeScale = 0f;
        fx.Step(200);
        Assert.False(form.m_CloseBtn!.activeSelf);
        // Called directly because the button is still hidden and cannot be tapped. The next 200
        // frames would be over 3 s of running time, yet the card must stay.
        form.CloseNotice();
        fx.Step(200);
        Assert.True(fx.UI.HasUIForm(UIFormId.SystemNoticeForm));
        Time.timeScale = 1f;
        // 40 frames are 0.63 s of game time, enough for the closing delay once time runs again.
        fx.Step(40);
        Assert.False(fx.UI.HasUIForm(UIFormId.SystemNoticeForm));
    }
}
