/*
 * Opens the toast form and steps it in 1/64 s frames, reading the result from the children of its
 * two roots, one for tip lines and one for notice banners. Toasts reach it by direct calls in most
 * tests and through fired events in one, where nothing appears until the events are delivered.
 * Lines reads the tip root afresh at each call, so a list taken earlier does not include lines
 * added since. The last test sets the form beside the workshop screen to compare positions.
 */
using Ashveil.Engine;

namespace Ashveil.Tests.UI;

/// <summary>Toast lines and notice banners of the always-open toast form: queueing, stagger, stay and the bag-full limit.</summary>
public class ToastTests
{
    const int FramesPerHalfSecond = 32;       // at 1/64 s per frame

    static CommonToast OpenToast(FormFixture fx) => fx.Open<CommonToast>(UIFormId.CommonToast);

    /// <summary>
    /// Returns the lines in child order, including hidden ones kept for reuse, so callers filter by
    /// activeSelf when they want those on screen.
    /// </summary>
    static List<(GameObject go, FightTips tips, Text text)> Lines(CommonToast toast)
    {
        var lines = new List<(GameObject, FightTips, Text)>();
        foreach (var t in toast.m_TipsRoot!)
            lines.Add((t.gameObject, t.gameObject.GetComponent<FightTips>()!, t.Find("Text")!.gameObject.GetComponent<Text>()!));
        return lines;
    }

    [Fact]
    public void Ten_toasts_in_one_frame_wait_for_the_template_then_show_half_a_second_apart_for_three_seconds_each()
    {
        using var fx = new FormFixture();
        var toast = OpenToast(fx);
        for (int i = 0; i < 10; i++) toast.ShowToast("line " + i);
        Assert.Equal(0, toast.m_TipsRoot!.childCount);     // the line template is still loading

        // The template arrives some frames later; the loop gives up after about ten, and the
        // comparison of texts then fails instead of the test hanging.
        int frame = 0;
        while (toast.m_TipsRoot.childCount == 0 && frame++ < 10) fx.Step();
        var lines = Lines(toast);
        Assert.Equal(Enumerable.Range(0, 10).Select(i => "line " + i), lines.Select(l => l.text.text));

        var shownAt = new int?[10];
        var goneAt = new int?[10];
        // Long enough for the last line: it starts by frame 1 + 9 × 32 = 289 and goes 192 frames
        // later at 481, while the loop runs for 560.
        for (int f = 0; f < 10 * FramesPerHalfSecond + 240; f++)
        {
            for (int i = 0; i < 10; i++)
            {
                var (go, tips, text) = lines[i];
                // Being active is not enough, since a waiting line is active too with its text
                // disabled; Shown marks the real start.
                if (shownAt[i] == null && go.activeSelf && tips.Shown)
                {
                    shownAt[i] = f;
                    Assert.True(text.enabled);
                }
                if (shownAt[i] == null) Assert.False(text.enabled);
                // Records the first frame at which the line is inactive. This works because
                // waiting lines stay active; one hidden while queued would be logged as gone too
                // early.
                if (goneAt[i] == null && !go.activeSelf) goneAt[i] = f;
            }
            fx.Step();
        }
        Assert.True(shownAt[0] <= 1);
        for (int i = 0; i < 10; i++)
        {
            Assert.Equal(shownAt[0] + i * FramesPerHalfSecond, shownAt[i]);
            Assert.Equal(6 * FramesPerHalfSecond, goneAt[i] - shownAt[i]);
        }

        // Lines that have gone are reused for the next toasts.
        toast.ShowToast("again");
        // Still ten children, so the new text went into a line that had finished and no eleventh
        // was made.
        Assert.Equal(10, toast.m_TipsRoot.childCount);
        Assert.Equal("again", Lines(toast).Single(l => l.go.activeSelf).text.text);
    }

    [Fact]
    public void Lines_wait_while_game_time_stands_still()
    {
        using var fx = new FormFixture();
        var toast = OpenToast(fx);
        toast.ShowToast("a");
        toast.ShowToast("b");
        fx.Step(3);
        var lines = Lines(toast);
        Assert.True(lines[0].tips.Shown);
        Assert.False(lines[1].tips.Shown);
        Time.timeScale = 0f;
        // 400 frames would be 6.25 s of running time, past both the second line's turn and the
        // first line's three-second stay, so both timers are seen to wait.
        fx.Step(400);
        Assert.False(lines[1].tips.Shown);
        Assert.True(lines[0].go.activeSelf);
        Time.timeScale = 1f;
        fx.Step(FramesPerHalfSecond + 1);
        Assert.True(lines[1].tips.Shown);
    }

    [Fact]
    public void Bag_full_tips_show_at_most_once_in_three_seconds_of_game_time_and_other_tips_always()
    {
        using var fx = new FormFixture();
        var toast = OpenToast(fx);
        toast.ShowToastById(CommonToast.BagFullTipsId);
        fx.Step(3);
        toast.ShowToastById(CommonToast.BagFullTipsId);
        fx.Step(60);
        // Only 63 frames, about 1 s, after the first one, so it is dropped like the one before it,
        // while the different tip right after it gets through.
        toast.ShowToastById(CommonToast.BagFullTipsId);
        toast.ShowToastById(108);
        fx.Step();
        var lines = Lines(toast);
        Assert.Equal(new[] { "The bag is full.", "No rounds left." }, lines.Select(l => l.text.text));

        // Together with the 64 frames already stepped this makes 256, or 4 s since the first tip.
        fx.Step(3 * 64);                  // more than 3 s after the first bag-full tip
        toast.ShowToastById(CommonToast.BagFullTipsId);
        Assert.Equal("The bag is full.", Lines(toast).Where(l => l.go.activeSelf).Select(l => l.text.text).Last());
    }

    [Fact]
    public void A_tip_without_a_Language_row_shows_null()
    {
        using var fx = new FormFixture();
        var toast = OpenToast(fx);
        toast.ShowToastById(4242);
        fx.Step(3);
        // The line shows the word null as its text; an unknown id neither throws nor leaves the
        // line out.
        Assert.Equal("null", Lines(toast).Single().text.text);
    }

    [Fact]
    public void A_notice_shows_its_text_in_its_banner_for_a_while_and_the_banner_is_reused()
    {
        using var fx = new FormFixture();
        var toast = OpenToast(fx);
        toast.ShowNotice("Weapon broken");
        fx.Step(3);
        var banner = Assert.Single(toast.m_NoticeRoot!).gameObject;
        Assert.True(banner.activeSelf);
        // Reached by child position here and by the path Bg/Text further down, so the banner's
        // layout has to satisfy both.
        Assert.Equal("Weapon broken", banner.transform.GetChild(0).GetChild(1).gameObject.GetComponent<Text>()!.text);
        fx.Step(4 * 64);
        Assert.False(banner.activeSelf);
        toast.ShowNotice("Saved");
        // Assert.Single also proves that no second banner was added beside the reused one.
        Assert.Same(banner, Assert.Single(toast.m_NoticeRoot!).gameObject);
        Assert.True(banner.activeSelf);
        Assert.Equal("Saved", banner.transform.Find("Bg/Text")!.gameObject.GetComponent<Text>()!.text);
    }

    [Fact]
    public void Toast_records_fired_from_anywhere_reach_the_open_form_and_stop_when_it_closes()
    {
        using var fx = new FormFixture();
        var toast = OpenToast(fx);
        AimTools.ShowFightTips(CommonToast.BagFullTipsId);
        AimTools.ShowFightTips(CommonToast.BagFullTipsId);       // within 3 s: dropped
        GameServices.Toasts.Tip(null, "Found a radio");
        GameServices.Toasts.Notice("Camp saved");
        fx.Events.Fire(this, ToastEventArgs.CreateNoticeById(108));
        Assert.Equal(0, toast.m_TipsRoot!.childCount);            // queued until the event component's update
        fx.Step(4);
        Assert.Equal(new[] { "The bag is full.", "Found a radio" }, Lines(toast).Select(l => l.text.text));
        // Notices go to their own root in the order they were raised, whether given as text or by
        // id, and do not mix with the tips checked above.
        Assert.Equal(new[] { "Camp saved", "No rounds left." },
            toast.m_NoticeRoot!.Cast<Transform>().Select(t => t.Find("Bg/Text")!.gameObject.GetComponent<Text>()!.text));

        fx.Step(3 * 64);
        AimTools.ShowFightTips(CommonToast.BagFullTipsId);       // more than 3 s later: shown again
        fx.Step(2);
        Assert.Equal("The bag is full.", Lines(toast).Last(l => l.go.activeSelf).text.text);

        toast.Close();
        // This id appeared earlier only as a notice, so finding its text among the tip lines would
        // mean the closed form still listens.
        AimTools.ShowFightTips(108);
        fx.Step(3);
        Assert.DoesNotContain("No rounds left.", Lines(toast).Select(l => l.text.text));
    }

    /// <summary>A notice raised while a camp screen is open stands clear of its title and tabs, and under the HUD's top row again once it closes.</summary>
    [Fact]
    public void A_notice_over_the_workshop_keeps_clear_of_its_tabs()
    {
        using var w = new Ashveil.Tests.Camp.BenchWorld();
        var toast = w.H.Open<CommonToast>(UIFormId.CommonToast);
        var form = w.OpenWorkshop();
        var tabs = ((RectTransform)form.m_TabGroup!.transform).GetWorldRect();

        // Waits up to 20 frames for an active banner, then one more so that its position is
        // settled before it is measured. If none appears, Last throws.
        Rect Shown()
        {
            for (int i = 0; i < 20 && !toast.m_NoticeRoot!.Cast<Transform>().Any(t => t.gameObject.activeSelf); i++) w.Frames(1);
            w.Frames(1);
            return ((RectTransform)toast.m_NoticeRoot!.Cast<Transform>().Last(t => t.gameObject.activeSelf)).GetWorldRect();
        }

        toast.ShowNotice("Equipment made.");
        var over = Shown();
        Assert.True(over.yMax < tabs.yMin, $"notice {over} over the tabs {tabs}");

        w.H.Close(form);
        // Lets the first banner run out, so that the next call to Shown measures the new notice
        // and not the old one.
        w.Frames(200);
        toast.ShowNotice("Later.");
        var later = Shown();
        // The later notice must sit higher by more than the height of the tabs: with the first
        // ending at 300 and tabs 80 high, it has to start above 380.
        Assert.True(later.yMin > over.yMax + tabs.height, $"notice {later}, at the foot {over}");
    }
}
