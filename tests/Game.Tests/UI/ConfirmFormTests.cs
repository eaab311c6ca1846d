/*
 * Drives the confirm dialog through a headless FormFixture: Info builds the dialog's data with
 * callbacks that write their names to a list, the fixture opens the form, and Tap presses a button
 * at its screen point. The callbacks assert that the dialog is still open and time stands at 0, so
 * the order of callback, close and release is checked from inside the tap. Afterwards the tests
 * read Chaptercontroller's StopHolds and the global Time.timeScale, which are shared beyond one
 * form, so each test builds and disposes its own fixture.
 */
using Ashveil.Engine;

namespace Ashveil.Tests.UI;

/// <summary>The confirm dialog's three layouts, driven by taps, and the stop hold it keeps while open.</summary>
public class ConfirmFormTests
{
    /// <summary>
    /// Indexed by (int)ConfirmFormType, so the order must follow the enum's values; the strings are
    /// also the names of the form's child nodes.
    /// </summary>
    static readonly string[] Layouts = { "YesNo", "Yes", "Three" };

    /// <summary>
    /// The list comes back empty and fills as buttons are tapped, so read it after the tap. Without
    /// callbacks the texts are still filled in.
    /// </summary>
    static (ConfirmFormInfo info, List<string> calls) Info(ConfirmFormType type, FormFixture fx, bool withCallbacks = true)
    {
        var calls = new List<string>();
        Action Record(string name) => () =>
        {
            // Still open, time still stopped, when the callback runs.
            Assert.True(fx.UI.HasUIForm(UIFormId.ConfirmFrom));
            Assert.Equal(0f, Time.timeScale);
            calls.Add(name);
        };
        var info = new ConfirmFormInfo { Type = type, InfoStr = "Leave the camp?", BtnOneText = "Road", BtnTwoText = "Camp", BtnThreeText = "Stay" };
        if (withCallbacks)
        {
            info.OnYesClick = Record("yes"); info.OnNoClick = Record("no");
            info.OnOneClick = Record("one"); info.OnTwoClick = Record("two"); info.OnThreeClick = Record("three");
        }
        return (info, calls);
    }

    /// <summary>
    /// Fails on a missing node and on one hidden by an inactive parent, because activeInHierarchy
    /// covers the whole chain above it.
    /// </summary>
    static void Tap(UGuiForm form, string path)
    {
        var go = form.transform.Find(path)?.gameObject;
        Assert.True(go != null && go.activeInHierarchy, $"'{path}' is not shown");
        new PointerSimulator().Tap(PointerSimulator.ScreenPointOf(go!));
    }

    static string Caption(UGuiForm form, string path) => form.transform.Find(path)!.gameObject.GetComponent<Text>()!.text;

    [Theory]
    [InlineData(ConfirmFormType.YesNo, "YesNo/Yes", "yes")]
    [InlineData(ConfirmFormType.YesNo, "YesNo/No", "no")]
    [InlineData(ConfirmFormType.Yes, "Yes/Yes", "yes")]
    [InlineData(ConfirmFormType.Three, "Three/One", "one")]
    [InlineData(ConfirmFormType.Three, "Three/Two", "two")]
    [InlineData(ConfirmFormType.Three, "Three/Three", "three")]
    public void Each_layout_shows_alone_and_a_tap_runs_its_callback_then_closes_and_lets_time_run(ConfirmFormType type, string button, string expected)
    {
        using var fx = new FormFixture();
        var (info, calls) = Info(type, fx);
        var form = fx.Open<ConfirmForm>(UIFormId.ConfirmFrom, info);

        string shown = Layouts[(int)type];
        foreach (var layout in Layouts)
            Assert.Equal(layout == shown, form.transform.Find(layout)!.gameObject.activeSelf);
        Assert.Equal("Leave the camp?", Caption(form, shown + "/Info"));
        if (type == ConfirmFormType.Three)
        {
            Assert.Equal("Road", Caption(form, "Three/One/Text"));
            Assert.Equal("Camp", Caption(form, "Three/Two/Text"));
            Assert.Equal("Stay", Caption(form, "Three/Three/Text"));
        }
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(1, Chaptercontroller.Instance.StopHolds);

        Tap(form, button);
        // Comparing the whole list also catches a callback that runs twice or a second button's
        // callback.
        Assert.Equal(new[] { expected }, calls);
        Assert.False(fx.UI.HasUIForm(UIFormId.ConfirmFrom));
        Assert.Equal(0, Chaptercontroller.Instance.StopHolds);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_button_without_a_callback_just_closes_and_a_reused_dialog_shows_the_new_layout()
    {
        using var fx = new FormFixture();
        var (bare, _) = Info(ConfirmFormType.YesNo, fx, withCallbacks: false);
        var form = fx.Open<ConfirmForm>(UIFormId.ConfirmFrom, bare);
        // No callback is set, so the tap itself has to close the form and release its hold.
        Tap(form, "YesNo/No");
        Assert.False(fx.UI.HasUIForm(UIFormId.ConfirmFrom));
        Assert.Equal(1f, Time.timeScale);

        var (yes, calls) = Info(ConfirmFormType.Yes, fx);
        var again = fx.Open<ConfirmForm>(UIFormId.ConfirmFrom, yes);
        // The second open gets the same object, on which the first showing had left YesNo active;
        // opening must switch it off again.
        Assert.Same(form, again);
        Assert.False(form.transform.Find("YesNo")!.gameObject.activeSelf);
        Tap(form, "Yes/Yes");
        Assert.Equal(new[] { "yes" }, calls);
        Assert.Equal(0, Chaptercontroller.Instance.StopHolds);
    }

    [Fact]
    public void The_dialog_stops_time_on_top_of_other_holds_and_gives_back_only_its_own()
    {
        using var fx = new FormFixture();
        Chaptercontroller.Instance.SlowTime();
        var (info, _) = Info(ConfirmFormType.Yes, fx);
        var form = fx.Open<ConfirmForm>(UIFormId.ConfirmFrom, info);
        Assert.Equal(0f, Time.timeScale);
        form.Close(true);
        // Slow time alone gives 0.2 and the dialog's stop pushes that to 0, so closing must return
        // to 0.2, not to 1.
        Assert.Equal(0.2f, Time.timeScale);
        Chaptercontroller.Instance.ResumeSlowTime();
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_core_confirm_helper_opens_the_dialog()
    {
        using var fx = new FormFixture();
        int yes = 0;
        Tools.ShowConfirm("Sleep till morning?", (int)ConfirmFormType.YesNo, () => yes++, null);
        // Nothing is open yet when the helper returns; these frames let the form load before it is
        // looked up.
        fx.Step(3);
        var form = Assert.IsType<ConfirmForm>(fx.UI.GetUIForm(UIFormId.ConfirmFrom));
        Assert.Equal("Sleep till morning?", form.m_InfoYesNo!.text);
        Tap(form, "YesNo/Yes");
        Assert.Equal(1, yes);
    }
}
