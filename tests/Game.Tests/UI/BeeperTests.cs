/*
 * Runs the small beeper and the radio panel on an open HUD and checks their talks against a
 * frame-counted clock. The constructor compiles the fixture rows into the shipped tables, opens
 * the HUD, puts a hero in control and hands over the beeper, so each test starts with both beepers
 * ready and an empty log. Tests start a talk on a beeper or through the HUD, step time with
 * Seconds, and press the panel's buttons by calling the HUD's handlers. Time scale, stop holds and
 * the day clock are global state, so tests that change the scale or the clock depend on the resets
 * at their end.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Tests.DataTables;
using Ashveil.Tests.Services;

namespace Ashveil.Tests.UI;

/// <summary>
/// The two beepers on the shipped HUD, with fixture talks beside the shipped ones: how lines follow one another
/// in real time, the hero's bubble, bad and missing rows, the radio panel's choices, its stop hold and its
/// call, and the bag's talk leading to the bag's guide.
/// </summary>
public sealed class BeeperTests : IDisposable
{
    /// <summary>
    /// Talk ids used by the fixture rows below. NoRow has no row among them, which is what its test
    /// needs.
    /// </summary>
    const int Timed = 91, Looping = 92, Quiet = 93, BadSpeaker = 94, NoLines = 95, Choices = 96, NoRow = 97;

    /// <summary>
    /// The second column is the dialog the small beeper plays, the third makes the talk loop, and
    /// the fourth is the dialog of the radio panel. Choices therefore has lines only for the panel,
    /// and NoLines names dialog 9999, which no fixture line belongs to.
    /// </summary>
    static readonly string[] s_Beepers =
    {
        $"{Timed}\t9901\tfalse\t0\tfalse",
        $"{Looping}\t9902\ttrue\t0\tfalse",
        $"{Quiet}\t9903\tfalse\t0\tfalse",
        $"{BadSpeaker}\t9904\tfalse\t0\tfalse",
        $"{NoLines}\t9999\tfalse\t9999\tfalse",
        $"{Choices}\t0\tfalse\t9906\tfalse",
    };

    // Id Dialogid Speaker LanguageID Time NoNeedTouch Nextid1 NextTitle1LanguageID Nextid2 NextTitle2LanguageID SoundId
    static readonly string[] s_Lines =
    {
        "990103\t9901\t1\t8100203\t1\t\t\t0\t\t0\t0",
        "990101\t9901\t1\t8100201\t1\t\t\t0\t\t0\t0",
        "990102\t9901\t1\t8100202\t1\t\t\t0\t\t0\t0",
        "990201\t9902\t1\t8100201\t1\t\t\t0\t\t0\t0",
        "990301\t9903\t1\t0\t1\t\t\t0\t\t0\t0",
        "990302\t9903\t2\t8100205\t1\t\t\t0\t\t0\t0",
        "990401\t9904\t7\t8100201\t1\t\t\t0\t\t0\t0",
        "990601\t9906\t1\t8100201\t1\t\t\t0\t\t0\t0",
        "990602\t9906\t1\t8100202\t1\t\t[3]\t9000653\t\t9000654\t0",
        "990603\t9906\t1\t8100203\t1\t[1]\t\t0\t\t0\t0",
    };

    readonly HudWorld m_W = new();
    readonly MainFightForm m_Hud;
    readonly BeeperSmall m_Small;
    readonly BeeperBig m_Big;

    /// <summary>
    /// Runs before each test, as xUnit creates a new instance for every case. The tables and form
    /// templates go in before the HUD opens. ShowBeeperGuide(0) gives the player the beeper,
    /// without which the small one stays hidden. The log is cleared last, so that Problems holds
    /// only what the test itself causes.
    /// </summary>
    public BeeperTests()
    {
        Put("Beeper", s_Beepers);
        Put("Dialog", s_Lines);
        m_W.S.LoadTable("Item");
        foreach (var name in new[] { "DialogForm", "GuideTipsForm", "InventoryForm" })
            m_W.S.Resources.Add(AssetUtility.FormPath(name), HudWorld.Shipped(name));
        m_Hud = m_W.Open<MainFightForm>(UIFormId.MainFightForm);
        var hero = m_W.W.Show(Chaptercontroller.MainHeroId, CampType.Hero, inCtrl: true);
        Chaptercontroller.Instance.HeroInCtrl = hero;
        m_Hud.ShowBeeperGuide(0);
        m_Small = m_Hud.m_SmallBeeper!;
        m_Big = m_Hud.m_BigBeeper!;
        m_W.Frames(2);
        m_W.S.LogLines.Clear();
    }

    /// <summary>
    /// Appends the fixture rows to the shipped source of the table and compiles both together, so
    /// fixtures pass through the same compiler as real rows. Blank lines are dropped first, and a
    /// row that does not compile fails the test here with the compiler's errors.
    /// </summary>
    void Put(string table, string[] rows)
    {
        var shipped = File.ReadAllLines(Path.Combine(RepoPaths.TableSources, table + ".tsv")).Where(l => l.Length > 0);
        var compiled = Ashveil.TableCompiler.Compiler.Compile(table, string.Join("\n", shipped.Concat(rows)) + "\n");
        Assert.True(compiled.Ok, string.Join("; ", compiled.Errors));
        m_W.S.PutTable(table, compiled.Bytes!);
    }

    public void Dispose()
    {
        // The time scale is static and would carry over into the next test after a case that ran
        // at 0 or 0.2.
        Time.timeScale = 1f;
        m_W.Dispose();
    }

    /// <summary>
    /// Steps whole frames at 60 to the second, so 0.4 becomes 24 frames. Rounding comes before the
    /// cast because a product just under a whole number would otherwise lose a frame.
    /// </summary>
    void Seconds(float s) => m_W.Frames((int)MathF.Round(s * 60));

    static bool DialogOpen => HudWorld.IsOpen(UIFormId.DialogForm);

    /// <summary>
    /// The talk waits 0.5 s, says three lines of 1 s each and takes 0.5 s to stop, 4 s in all. The
    /// checks fall at 0.4 s (nothing yet), 0.6 s (first line), 2.6 s (third line), 3.9 s (stopping)
    /// and 4.1 s (over). The frame counts are the same for each scale, so a talk running on scaled
    /// time would fail at 0 and 0.2.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.2f)]
    [InlineData(1f)]
    public void Three_timed_lines_end_after_the_delay_their_times_and_the_stop_in_real_seconds_at_any_time_scale(float scale)
    {
        Time.timeScale = scale;
        m_Small.Talk(Timed);
        Seconds(0.4f);
        Assert.False(m_Small.m_TalkNode!.activeSelf);
        Seconds(0.2f);
        // Lines in row order, whatever the table's order.
        Assert.Equal(990101, m_Small.CurrentLine!.Id);
        Assert.Equal(Game_.Localization.GetInfoById(8100201), m_Small.m_TalkText!.text);
        Seconds(2f);
        Assert.Equal(990103, m_Small.CurrentLine!.Id);
        Seconds(1.3f);                               // 0.5 + 3 + 0.5 less a little
        Assert.True(m_Small.m_Talking);
        Assert.Equal("Beeper_UI_Out", m_Small.m_BeeperAnimtor!.Playing);
        Seconds(0.2f);
        Assert.False(m_Small.m_Talking);
        Assert.False(m_Small.m_TalkNode.activeSelf);
    }

    /// <summary>
    /// The only line lasts 1 s, so ten seconds take it through several rounds. StopTalk(0) clears
    /// m_Talking at once, while the talk node is only required to be gone some time later.
    /// </summary>
    [Fact]
    public void A_looping_talk_goes_round_until_stopped()
    {
        m_Small.Talk(Looping);
        Seconds(10f);
        Assert.True(m_Small.m_Talking);
        Assert.True(m_Small.m_TalkNode!.activeSelf);
        m_Small.StopTalk(0);
        Assert.False(m_Small.m_Talking);
        Seconds(3f);
        Assert.False(m_Small.m_TalkNode.activeSelf);
    }

    /// <summary>
    /// The first line has language id 0 and so no text, yet it still uses up its second: it is
    /// current at 0.6 s and the hero's line follows at 1.6 s. The hero's line, speaker 2, goes to
    /// the DialogForm instead of the beeper's own node, and at 2.6 s that form must be closed
    /// again.
    /// </summary>
    [Fact]
    public void A_line_without_text_shows_nothing_for_its_time_and_the_hero_speaks_in_a_bubble_closed_at_its_end()
    {
        m_Small.Talk(Quiet);
        Seconds(0.6f);
        Assert.Equal(990301, m_Small.CurrentLine!.Id);
        Assert.False(m_Small.m_TalkNode!.activeSelf);
        Seconds(1f);
        Assert.Equal(990302, m_Small.CurrentLine!.Id);
        Assert.True(DialogOpen);
        var bubble = (DialogForm)Game_.UI.GetUIForm(UIFormId.DialogForm)!;
        Assert.Equal(Game_.Localization.GetInfoById(8100205), bubble.m_Text!.Shown);
        // The bubble hangs on the hero's HeadPos child, or on the hero itself if the model has
        // none.
        Assert.Same(Chaptercontroller.Instance.HeroInCtrl!.CachedTransform.GetTransformInChildEx("HeadPos") ?? Chaptercontroller.Instance.HeroInCtrl.CachedTransform, bubble.m_Tsf);
        Assert.False(bubble.m_UpBlack!.gameObject.activeSelf);
        Seconds(1f);
        Assert.False(DialogOpen);
    }

    [Theory]
    [InlineData(BadSpeaker, "speaker 7")]
    [InlineData(NoLines, "no lines")]
    [InlineData(NoRow, "no Beeper row")]
    public void A_bad_speaker_no_lines_or_no_row_is_logged_and_the_talk_still_ends(int talk, string logged)
    {
        m_Small.Talk(talk);
        // Longer than the delay, one line and the stop together, about 2 s, so a talk that hangs
        // on bad data is caught.
        Seconds(3f);
        Assert.False(m_Small.m_Talking);
        Assert.False(m_Small.m_TalkNode!.activeSelf);
        Assert.Contains(m_W.Problems, l => l.Contains(logged));
    }

    [Fact]
    public void A_jump_inside_the_talk_shows_that_line_and_one_outside_it_is_logged_and_changes_nothing()
    {
        m_Small.Talk(Timed);
        Seconds(0.6f);
        m_Small.TalkNext(3);
        Assert.Equal(990103, m_Small.CurrentLine!.Id);
        m_Small.TalkNext(4);
        m_Small.TalkNext(0);
        Assert.Equal(990103, m_Small.CurrentLine!.Id);
        Assert.Contains(m_W.Problems, l => l == $"beeper id = {Timed}, no such sequence = 4");
    }

    /// <summary>
    /// Show(-1) means no talk and must not ring. With a talk, the ring comes first and the talk
    /// starts between 0.6 s and 0.8 s later. Showing a talk while the beeper is hidden leaves the
    /// ring count at 1.
    /// </summary>
    [Fact]
    public void The_small_beeper_rings_before_its_talk_and_neither_rings_for_no_talk_nor_while_hidden()
    {
        m_Small.Show(-1);
        Assert.Equal(0, m_Small.Vibrations);
        m_Small.Show(Timed);
        Assert.Equal(1, m_Small.Vibrations);
        Assert.Equal("Beeper_UI_Call", m_Small.m_BeeperAnimtor!.Playing);
        Seconds(0.6f);
        Assert.False(m_Small.m_Talking);
        Seconds(0.2f);
        Assert.True(m_Small.m_Talking);

        m_Hud.ShowBeeper(false);
        m_Small.Show(Timed);
        Assert.Equal(1, m_Small.Vibrations);
        m_Hud.ShowBeeper(true);
        Assert.True(m_Small.gameObject.activeSelf);
    }

    /// <summary>
    /// The backpack button starts hidden and appears by the end of the bag talk, together with the
    /// bag guide. Once that guide has been touched, playing the same talk again must not bring it
    /// back.
    /// </summary>
    [Fact]
    public void The_bag_talk_ends_on_the_bag_button_and_the_bag_guide_once_the_guide_is_pending()
    {
        Assert.False(m_Hud.BtnBackpack!.activeSelf);
        m_Hud.ShowBeeperGuide(BeeperSmall.BagTalk);
        Seconds(8f);
        Assert.False(m_Small.m_Talking);
        Assert.True(m_Hud.BtnBackpack.activeSelf);
        Assert.Equal(GuideType.Bag, Assert.IsType<GuideTipsForm>(Game_.UI.GetUIForm(UIFormId.GuideTipsForm)).Id);

        ((GuideTipsForm)Game_.UI.GetUIForm(UIFormId.GuideTipsForm)!).TouchGuide();
        m_W.Frames(2);
        m_Small.Talk(BeeperSmall.BagTalk);
        Seconds(8f);
        Assert.False(HudWorld.IsOpen(UIFormId.GuideTipsForm));
    }

    /// <summary>
    /// The first answer is given through BeeperGoCamp and the second through BeeperCloseUserTalk.
    /// </summary>
    GameObject Choice1 => m_Big.m_UserTalkBtn1!;
    GameObject Choice2 => m_Big.m_UserTalkBtn2!;

    /// <summary>
    /// Plays dialog 9906. The first line has an empty NoNeedTouch, so the talk stops at it until
    /// BeeperShowNextTalk. The second carries [3] and a blank as its next ids, read as 3 and -1,
    /// and pauses the talk on two choices. Taking the first jumps to the third line, 990603, whose
    /// NoNeedTouch is [1], so it ends by itself.
    /// </summary>
    [Fact]
    public void The_radio_panel_waits_for_a_touch_offers_its_choices_and_jumps_to_the_answer()
    {
        m_Big.Show(Choices, null);
        Assert.True(m_Big.IsOpen);
        Assert.True(m_Big.m_Mask!.activeSelf);
        Seconds(1.6f);
        Assert.Equal(990601, m_Big.CurrentLine!.Id);
        Assert.True(m_Big.m_NpcTalkBtn!.activeSelf);
        m_Hud.BeeperShowNextTalk();
        Assert.False(m_Big.m_NpcTalkBtn.activeSelf);
        Seconds(1.1f);
        // Two answers, their titles from the row, the mask gone and the talk waiting.
        Assert.True(Choice1.activeSelf && Choice2.activeSelf && m_Big.m_UserTalk!.activeSelf);
        Assert.Equal(Game_.Localization.GetInfoById(9000653), m_Big.m_UserTalkText1!.text);
        Assert.Equal(Game_.Localization.GetInfoById(9000654), m_Big.m_UserTalkText2!.text);
        Assert.Equal(3, m_Big._nextId1);
        Assert.Equal(-1, m_Big._nextId2);
        Assert.False(m_Big.m_Mask.activeSelf);
        Assert.False(m_Big.m_Talking);
        Assert.False(m_Big.m_NpcTalkBtn.activeSelf);

        m_Hud.BeeperGoCamp();
        Assert.Equal(990603, m_Big.CurrentLine!.Id);
        Assert.False(Choice1.activeSelf || Choice2.activeSelf);
        // A line being said keeps the panel up.
        m_Hud.BeeperClose();
        Assert.True(m_Big.IsOpen);
        Seconds(2f);
        Assert.False(m_Big.m_Talking);
        m_Hud.BeeperClose();
        Seconds(1f);
        Assert.False(m_Big.IsOpen);
        Assert.Equal(0, Chaptercontroller.Instance.StopHolds);
    }

    /// <summary>
    /// The hold taken first brings the count to 1, so a close that gave back too much would show as
    /// 0. Call adds one hold, and calling again on an open panel adds none. Closing returns it
    /// once, even when closed twice, and closing the whole HUD with the panel still up returns it
    /// too.
    /// </summary>
    [Fact]
    public void The_call_opens_the_panel_with_one_stop_hold_that_its_close_and_the_hud_closing_give_back()
    {
        Chaptercontroller.Instance.StopTime();                     // another holder, kept throughout
        m_Big.Call();
        Assert.True(m_Big.IsOpen);
        Assert.Equal(BeeperBig.CallTalk, m_Big.m_BeeperId);
        Assert.Equal(2, Chaptercontroller.Instance.StopHolds);
        m_Big.Call();
        Assert.Equal(2, Chaptercontroller.Instance.StopHolds);
        Seconds(3.5f);
        m_Hud.BeeperShowNextTalk();
        Seconds(3f);
        m_Hud.BeeperCloseUserTalk();                               // "Not now"
        Seconds(3.5f);
        Assert.False(m_Big.m_Talking);
        m_Hud.BeeperClose();
        Assert.Equal(1, Chaptercontroller.Instance.StopHolds);
        m_Hud.BeeperClose();
        Assert.Equal(1, Chaptercontroller.Instance.StopHolds);

        m_Big.Call();
        Assert.Equal(2, Chaptercontroller.Instance.StopHolds);
        m_W.Close(m_Hud);
        Assert.Equal(1, Chaptercontroller.Instance.StopHolds);
        Assert.False(m_Big.IsOpen);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_helicopter_button_is_offered_only_while_there_is_a_helicopter(bool plane)
    {
        m_W.Progress.SetPlane(plane);
        m_Big.Call();
        Assert.Equal(plane, m_Big.m_PlaneBtn!.gameObject.activeInHierarchy);
        Assert.Equal(plane, m_Big.m_PlaneBtn.interactable);
    }

    /// <summary>
    /// Both cases go through the shipped call talk: wait for its first line, touch, wait for the
    /// choices, take the first. The panel then stays open and switches to another talk, whose id
    /// depends only on the time of day.
    /// </summary>
    [Theory]
    [InlineData(false, BeeperBig.NoRoadTalk)]
    [InlineData(true, BeeperBig.NightTalk)]
    public void Asked_for_the_helicopter_in_a_pass_the_camp_answers_no_road_by_day_and_no_flights_at_night(bool night, int answer)
    {
        GlobalTime.Instance.Init();
        if (night) GlobalTime.Instance.SetTimeToCurrentDayNight();
        try
        {
            m_Big.Call();
            Seconds(3.5f);
            m_Hud.BeeperShowNextTalk();
            Seconds(3f);
            Assert.True(Choice1.activeSelf);
            m_Hud.BeeperGoCamp();
            Assert.Equal(answer, m_Big.m_BeeperId);
            Assert.True(m_Big.IsOpen);
            // The clock is a singleton, so it goes back to morning even if an assertion fails; a
            // night left behind would reach later tests.
            Assert.True(m_Big.m_Mask!.activeSelf);
        }
        finally { GlobalTime.Instance.SetTimeToNextDayMorning(); }
    }

    /// <summary>
    /// FlushTime stays false through the whole talk and turns true only after the panel is closed.
    /// </summary>
    [Fact]
    public void Closing_the_first_talk_starts_the_clock_and_opens_the_new_day()
    {
        m_Big.Show(BeeperBig.FirstTalk, null);
        Assert.True(m_Big.IsOpen);
        Seconds(12f);
        Assert.False(m_Big.m_Talking);
        Assert.False(m_W.Progress.Data.FlushTime);
        // Opening a form can take more than one step, so the card counts whether it is still
        // loading or already open.
        m_Hud.BeeperClose();
        // The new-day card is asked for; it closes as it opens.
        Assert.True(Game_.UI.IsLoadingUIForm(AssetUtility.FormPath("NewdayForm")) || HudWorld.IsOpen(UIFormId.NewdayForm));
        m_W.Frames(3);
        Assert.True(m_W.Progress.Data.FlushTime);
        Assert.Equal(-1, m_Big.m_BeeperId);
    }

    /// <summary>
    /// Clearing HasBeeper undoes what the constructor did; without it even ShowBeeper(true) leaves
    /// the small beeper hidden. An argument of 0 hands the beeper over, and -2 asks for the
    /// helicopter guide.
    /// </summary>
    [Fact]
    public void Taking_the_beeper_keeps_it_and_slides_the_small_beeper_in_and_the_helicopter_guide_points_at_it()
    {
        m_W.Progress.Data.HasBeeper = false;
        m_Hud.ShowBeeper(true);
        Assert.False(m_Small.gameObject.activeSelf);
        m_Hud.ShowBeeperGuide(0);
        Assert.True(m_W.Progress.Data.HasBeeper);
        Assert.True(m_Small.gameObject.activeSelf);
        Assert.Equal("Beeper_UI_In", m_Small.m_BeeperAnimtor!.Playing);

        m_Hud.ShowBeeperGuide(-2);
        m_W.Frames(40);
        var guide = Assert.IsType<GuideTipsForm>(Game_.UI.GetUIForm(UIFormId.GuideTipsForm));
        Assert.Equal(GuideType.CallPlane, guide.Id);
        var a = PointerSimulator.ScreenPointOf(guide.Current!.gameObject);
        var b = PointerSimulator.ScreenPointOf(m_Small.gameObject);
        // Both points are in screen pixels, and the guide may be off by less than two. The tap
        // goes to the guide's point and must still open the panel, with its one stop hold.
        Assert.True(Vector2.Distance(a, b) < 2f, $"guide at {a}, beeper at {b}");
        new PointerSimulator().Tap(a);
        m_W.Frames(3);
        Assert.True(m_Big.IsOpen);
        Assert.Equal(1, Chaptercontroller.Instance.StopHolds);
    }
}
