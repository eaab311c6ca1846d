/*
 * Opens the guide form on its shipped template, steps frames and then reads the results from the
 * hold counters of Chaptercontroller, the saved progress and the spotlight material. A guide that
 * is touched is saved and raises its event, while one closed in another way stays outstanding.
 * HasGuide answers true as long as the guide is still outstanding, so a false from it means saved.
 * Most cases run in a HudWorld; those about frame rate and allocation use a bare FormFixture.
 */
using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.Services;

namespace Ashveil.Tests.UI;

/// <summary>
/// The guide spotlight form on its shipped template: the time holds it takes and gives back, the guide it saves,
/// and the spotlight and finger it lays over the control.
/// </summary>
public class GuideTipsFormTests
{
    /// <summary>
    /// Builds a world whose guide template has the same timeScale on all its roots. As the cases
    /// below show, 0 makes a root take a stop hold, 0.5 a slow hold and -1 neither.
    /// </summary>
    static HudWorld World(float rootScale = 0f)
    {
        var h = new HudWorld();
        var template = HudWorld.Shipped("GuideTipsForm");
        var roots = template.GetComponent<GuideTipsForm>()!.m_Roots;
        // Written before the template is registered, so the form opened from it later already
        // carries the scale.
        for (int i = 0; i < roots.Length; i++) roots[i].timeScale = rootScale;
        h.S.Resources.Add(AssetUtility.FormPath("GuideTipsForm"), template);
        return h;
    }

    public enum End { Touch, Close, SceneChange }

    /// <summary>
    /// Counts whole-line matches, which lets the tests tell a hold given back once from one given
    /// back twice.
    /// </summary>
    static int Said(HudWorld h, string line) => h.S.LogLines.Count(l => l.Text == line);

    /// <summary>
    /// Ends the guide in one of three ways, then steps two frames so that the closing has run
    /// before the caller reads the counters.
    /// </summary>
    static void Finish(HudWorld h, GuideTipsForm form, End end)
    {
        switch (end)
        {
            case End.Touch: form.TouchGuide(); break;
            case End.Close: h.Close(form); break;
            case End.SceneChange: AimTools.CloseLastSceneForm(); break;
        }
        h.Frames(2);
    }

    /// <summary>
    /// The last two numbers are the holds the guide itself adds. Melee takes one stop of its own on
    /// top of its root's: with scale 0 that makes 2 stops, with 0.5 it makes 1 stop and 1 slow, and
    /// with -1 only its own stop is left.
    /// </summary>
    [Theory]
    [InlineData(GuideType.Bag, 0f, 1, 0)]
    [InlineData(GuideType.Bag, 0.5f, 0, 1)]
    [InlineData(GuideType.Bag, -1f, 0, 0)]
    [InlineData(GuideType.Melee, 0f, 2, 0)]
    [InlineData(GuideType.Melee, 0.5f, 1, 1)]
    [InlineData(GuideType.Melee, -1f, 1, 0)]
    [InlineData(GuideType.CallPlane, 0f, 1, 0)]
    [InlineData(GuideType.CallPlane, -1f, 0, 0)]
    public void Holds_taken_at_open_are_given_back_once_however_the_guide_ends(GuideType guide, float rootScale, int stops, int slows)
    {
        foreach (End end in Enum.GetValues<End>())
        {
            // Every way of ending gets a new world, because the touched guide is saved and would
            // not be outstanding for the next round.
            using var h = World(rootScale);
            // Another holder (the pause form, the radio panel) keeps its own hold through the guide.
            Chaptercontroller.Instance.StopTime();
            int seen = 0;
            EventHandler<GameEventArgs> onGuide = (_, e) => { if (((GuideEventArgs)e).GuideId == guide) seen++; };
            Game_.Event.Subscribe(GuideEventArgs.EventId, onGuide);
            var form = h.Open<GuideTipsForm>(UIFormId.GuideTipsForm, guide);

            // The 1 is the hold taken above by the other holder, so a melee guide with scale 0
            // reads 3 here.
            Assert.Equal(1 + stops, Chaptercontroller.Instance.StopHolds);
            Assert.Equal(slows, Chaptercontroller.Instance.SlowHolds);
            // The root's own stop is said at open, and given back at the touch or at the close, once.
            bool rootStop = rootScale == 0f;
            Assert.Equal(rootStop ? 1 : 0, Said(h, "OnOpen StopTime 1"));
            Finish(h, form, end);
            // The two log lines exclude each other: a touch gives the hold back at once, and the
            // close that follows must not give it back again.
            Assert.Equal(rootStop && end == End.Touch ? 1 : 0, Said(h, "TouchGuide ResumeTime 1"));
            Assert.Equal(rootStop && end != End.Touch ? 1 : 0, Said(h, "onClose ResumeTime 1"));

            // Exactly the other holder's stop remains. A hold released twice would eat into it,
            // and a forgotten one would leave the count above 1.
            Assert.Equal(1, Chaptercontroller.Instance.StopHolds);
            Assert.Equal(0, Chaptercontroller.Instance.SlowHolds);
            Assert.False(HudWorld.IsOpen(UIFormId.GuideTipsForm));
            // Only the touch counts as finishing: a close or a scene change raises no event and
            // leaves the guide to be shown again.
            Assert.Equal(end == End.Touch ? 1 : 0, seen);
            Assert.Equal(end == End.Touch, !h.Progress.HasGuide(guide));
            Game_.Event.Unsubscribe(GuideEventArgs.EventId, onGuide);
        }
    }

    [Fact]
    public void A_guide_with_no_place_on_the_form_closes_at_once_with_no_hold_and_is_not_saved()
    {
        using var h = World();
        // Opening succeeds and hands back a result even though the form then closes itself, so the
        // closing is checked some frames later.
        Assert.NotNull(Game_.UI.OpenUIForm(UIFormId.GuideTipsForm, GuideType.FirstRoof));
        h.Frames(3);
        Assert.False(HudWorld.IsOpen(UIFormId.GuideTipsForm));
        Assert.Equal(0, Chaptercontroller.Instance.StopHolds);
        Assert.Equal(0, Chaptercontroller.Instance.SlowHolds);
        Assert.True(h.Progress.HasGuide(GuideType.FirstRoof));
        // The problem line has to name the guide, so that a guide without a root can be found from
        // the log.
        Assert.Contains(h.Problems, l => l.Contains("FirstRoof"));
    }

    [Fact]
    public void The_beeper_guide_runs_the_clock_and_closes_within_its_open_with_no_hold()
    {
        using var h = World();
        Assert.NotNull(Game_.UI.OpenUIForm(UIFormId.GuideTipsForm, GuideType.Beeper));
        h.Frames(3);
        Assert.False(HudWorld.IsOpen(UIFormId.GuideTipsForm));
        // The effect of this guide is the flag that sets the clock going; the guide itself stays
        // outstanding, as the last check shows.
        Assert.True(h.Progress.Data.FlushTime);
        Assert.Equal(0, Chaptercontroller.Instance.StopHolds);
        Assert.True(h.Progress.HasGuide(GuideType.Beeper));
    }

    [Theory]
    [InlineData(1125, 2436)]
    [InlineData(1280, 1024)]
    public void The_spotlight_opens_on_the_bag_button_and_shrinks_onto_it_after_the_finger_shows(int width, int height)
    {
        // The screen size is shared by all tests, so it is set before the world is built and put
        // back in the finally block even when a check fails.
        Screen.SetSize(width, height);
        try
        {
            using var h = World();
            var form = h.Open<GuideTipsForm>(UIFormId.GuideTipsForm, GuideType.Bag);
            var bag = (RectTransform)form.transform.Find("Bag")!;
            var finger = form.m_Finger!;
            h.Frames(20);                           // 0.33 s of the 0.5 s delay
            Assert.False(finger.gameObject.activeSelf);
            Assert.Equal(0f, form.Material!.GetFloat("_R"));
            // 35 frames in all, about 0.58 s, which is past the delay.
            h.Frames(15);
            Assert.True(finger.gameObject.activeSelf);
            Assert.Same(bag, finger.parent);
            Assert.Equal("Tap", form.m_FingerAnim!.Playing);

            var at = PointerSimulator.ScreenPointOf(bag.gameObject);
            var mat = form.Material!;
            // Turns pixels into the -1 to 1 range of the material: x = 0 gives -1, the middle of
            // the screen 0 and the right edge 1.
            Assert.Equal(at.X / width * 2 - 1, mat.GetFloat("_X"), 2);
            Assert.Equal(at.Y / height * 2 - 1, mat.GetFloat("_Y"), 2);
            // The squared aspect ratio. For 1280 by 1024 it is 1.25 * 1.25 = 1.5625.
            Assert.Equal((float)width / height * ((float)width / height), mat.GetFloat("_F"), 3);
            Assert.Equal(0.5f, mat.GetColor("_Color").a, 3);

            // The material takes the radii the mask's motion left on the form, until the outer one reaches 0.25.
            float last = float.MaxValue;
            while (form.SpotlightShown)
            {
                // Read before the step, because the material shows in this frame the radii the
                // form held at the end of the one before.
                float max = form.m_MaxR, min = form.m_MinR;
                h.Frames(1);
                Assert.Equal(max, mat.GetFloat("_R"), 4);
                Assert.Equal(min, mat.GetFloat("_FR"), 4);
                Assert.True(max <= last);
                last = max;
            }
            // The motion goes in whole frames and need not land on 0.25 exactly, hence the margin
            // on both sides.
            Assert.InRange(mat.GetFloat("_R"), 0.2f, 0.25f + 0.05f);
            h.Frames(30);
            Assert.Equal(last, mat.GetFloat("_R"), 3);   // frozen once it reached the control
        }
        finally { Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight); }
    }

    [Fact]
    public void Touching_the_bag_root_opens_the_bag_and_moves_the_finger_onto_the_slide_button_which_ends_the_guide()
    {
        using var h = World();
        // The tap below opens the real bag form, so its template has to be registered first.
        h.S.Resources.Add(AssetUtility.FormPath("InventoryForm"), HudWorld.Shipped("InventoryForm"));
        var hero = h.W.Show(Chaptercontroller.MainHeroId, CampType.Hero, inCtrl: true);
        Chaptercontroller.Instance.HeroInCtrl = hero;
        var form = h.Open<GuideTipsForm>(UIFormId.GuideTipsForm, GuideType.Bag);
        h.Frames(40);
        Assert.Equal(RoleStateType.Story, hero.CurStateType);
        var bag = form.transform.Find("Bag")!.gameObject;
        // A simulated finger goes through the hit test, so this also proves that nothing covers
        // the bag root.
        new PointerSimulator().Tap(PointerSimulator.ScreenPointOf(bag));
        h.Frames(3);
        Assert.True(HudWorld.IsOpen(UIFormId.InventoryForm));
        Assert.False(bag.activeSelf);
        var slide = form.transform.Find("m_Mask/BagSlideButton")!;
        Assert.True(slide.gameObject.activeSelf);
        Assert.Same(slide, form.m_Finger!.parent);
        Assert.Equal("Slide", form.m_FingerAnim!.Playing);
        // The dimming, 0.5 while the bag button was lit, is gone in the second step, so the opened
        // bag can be seen.
        Assert.Equal(0f, form.Material!.GetColor("_Color").a);

        form.TouchGuide();
        h.Frames(2);
        Assert.False(HudWorld.IsOpen(UIFormId.GuideTipsForm));
        Assert.False(h.Progress.HasGuide(GuideType.Bag));
        // The hero was put into Story while the guide ran; ending the guide must hand control
        // back.
        Assert.Equal(RoleStateType.Idle, hero.CurStateType);
    }

    /// <summary>
    /// The wait is checked from both sides at either rate. At 30 fps it steps 27 frames and then 6,
    /// at 60 fps 54 and then 12, so the button is hidden at 0.9 s and back by 1.1 s.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    public void The_melee_button_comes_back_after_a_real_second_at_any_frame_rate(int fps)
    {
        using var fx = new FormFixture(frameDelta: 1f / fps);
        var form = fx.Open<GuideTipsForm>(UIFormId.GuideTipsForm, GuideType.Melee);
        var button = form.transform.Find("Melee/Button")!.gameObject;
        // Game time stands still here, so a wait counted in scaled time would never end.
        Assert.Equal(0f, Time.timeScale);
        Assert.False(button.activeSelf);
        fx.Step(fps * 9 / 10);
        Assert.False(button.activeSelf);
        fx.Step(fps / 5);
        Assert.True(button.activeSelf);
        form.TouchGuide();
        fx.Step(2);
        Assert.Equal(0, Chaptercontroller.Instance.StopHolds);
    }

    [Fact]
    public void The_spotlight_animates_without_allocating()
    {
        using var fx = new FormFixture();
        var form = fx.Open<GuideTipsForm>(UIFormId.GuideTipsForm, GuideType.Bag);
        fx.Step(34);                                // the finger shows and the mask starts to shrink
        Assert.True(form.SpotlightShown);
        long quietest = long.MaxValue;
        // Takes the quietest of up to three windows of six frames. A one-off allocation spoils one
        // window only, whereas an allocation in every frame shows in all of them; the loop stops
        // at the first window with none.
        for (int window = 0; window < 3 && quietest > 0; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            fx.Step(6);
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        // Shows that the spotlight was still up during the measurement, so the zero does not come
        // from an animation that had ended.
        Assert.True(form.SpotlightShown);
        Assert.Equal(0, quietest);
    }
}
