/*
 * Tests the form base class with templates built in code, which PrototypeBackend serves a frame
 * after they are requested. TracedForm logs its life-cycle calls to a shared static list, and the
 * depth tests read canvas orders that follow one sum: group depth × 1000, plus place in the group
 * × 100, plus the template's own offset. Setup makes the fixture and both templates and clears the
 * list; OpenNow opens one by asset name and steps until it is loaded. The last class checks
 * buttons that find their form's method by name.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil.Tests.UI;

public sealed class TracedForm : UGuiForm
{
    /// <summary>
    /// Shared by all instances, so the order of calls across several forms can be read; clear it
    /// before the part under test.
    /// </summary>
    public static readonly List<string> Trace = new();
    string N => gameObject.name;
    public int RoutineSteps;
    protected override void OnOpen(object? u) { base.OnOpen(u); Trace.Add(N + ".open"); }
    /// <summary>
    /// Traced before the base call, unlike opening, so the entry precedes whatever the base does on
    /// closing.
    /// </summary>
    protected override void OnClose(bool s, object? u) { Trace.Add(N + ".close"); base.OnClose(s, u); }
    protected override void OnPause() { Trace.Add(N + ".pause"); base.OnPause(); }
    protected override void OnResume() { Trace.Add(N + ".resume"); base.OnResume(); }
    protected override void OnCover() { Trace.Add(N + ".cover"); base.OnCover(); }
    protected override void OnReveal() { Trace.Add(N + ".reveal"); base.OnReveal(); }

    public void StartCounting() => StartCoroutine(Count());
    /// <summary>
    /// Endless on purpose: one step a frame until something stops it, so a counter that stands
    /// still proves the routine is gone.
    /// </summary>
    System.Collections.IEnumerator Count() { while (true) { RoutineSteps++; yield return null; } }
}

/// <summary>The form base: canvases, sorting by group and place, pause and cover, closing.</summary>
public class FormBaseTests
{
    /// <summary>A form template built in code: a small centred rect whose canvas starts at <paramref name="own"/>, with nested canvases.</summary>
    static GameObject Prototype(string name, int own, params (string path, int order, bool active)[] nested)
    {
        var root = UINode.Wrap(new GameObject(name, rect: true)).Size(300, 200);
        root.Add<Canvas>().sortingOrder = own;
        root.Add<TracedForm>();
        foreach (var (path, order, active) in nested)
        {
            // Builds the path node by node; only the last one gets the canvas and the active flag.
            // For "Off/Deep", Off stays active while Deep is switched off.
            var n = root;
            foreach (var part in path.Split('/')) n = n.Child(part);
            n.NestedCanvas(order, raycaster: false);
            n.Active(active);
        }
        return root.gameObject;
    }

    /// <summary>
    /// The caller owns the fixture and must dispose it; the tests do so through a second using
    /// variable, because a deconstructed tuple can't be declared with using.
    /// </summary>
    static (FormFixture fx, PrototypeBackend backend) Setup()
    {
        var backend = new PrototypeBackend();
        var fx = new FormFixture(backend);
        backend.Add("Plain", Prototype("Plain", 0));
        backend.Add("Nested", Prototype("Nested", 0, ("Inner", 5, true), ("Off/Deep", 7, false)));
        TracedForm.Trace.Clear();
        return (fx, backend);
    }

    /// <summary>
    /// The cast to UGuiForm and the lookup by serial both need the load to be over, hence the three
    /// frames.
    /// </summary>
    static UGuiForm OpenNow(FormFixture fx, string asset, string group = "Popup", bool pauseCovered = false)
    {
        int serial = fx.UI.OpenUIForm(asset, group, 50, pauseCovered, null);
        fx.Step(3);
        return (UGuiForm)fx.UI.GetUIForm(serial)!.Logic;
    }

    static int Order(UGuiForm form, string path) => form.transform.Find(path)!.gameObject.GetComponent<Canvas>()!.sortingOrder;

    [Fact]
    public void Init_gives_the_form_its_canvas_group_and_raycaster_and_stretches_it_over_its_group()
    {
        var (fx, _) = Setup();
        using var _fx = fx;
        var form = OpenNow(fx, "Plain");
        var go = form.gameObject;
        Assert.True(go.GetComponent<Canvas>()!.overrideSorting);
        Assert.NotNull(go.GetComponent<CanvasGroup>());
        Assert.NotNull(go.GetComponent<GraphicRaycaster>());
        var rt = (RectTransform)go.transform;
        Assert.Equal(Vector2.Zero, rt.anchorMin);
        Assert.Equal(Vector2.One, rt.anchorMax);
        Assert.Equal(Vector2.Zero, rt.sizeDelta);
        // With anchors at the corners and no size offset, the form takes its parent's size in
        // place of the template's 300 by 200.
        Assert.Equal(((RectTransform)rt.parent!).rect.size, rt.rect.size);

        // The group's own canvas sorts at its depth × 1000.
        var groupCanvas = rt.parent!.gameObject.GetComponent<Canvas>()!;
        Assert.True(groupCanvas.overrideSorting);
        Assert.Equal(2000, groupCanvas.sortingOrder);
    }

    [Fact]
    public void Nested_canvases_follow_the_form_through_depth_changes_pause_and_cover()
    {
        var (fx, _) = Setup();
        using var _fx = fx;
        OpenNow(fx, "Plain");
        OpenNow(fx, "Plain");
        var nested = OpenNow(fx, "Nested");
        // Group depth 2, third in the group.
        Assert.Equal(2300, nested.Depth);
        // 2 × 1000 + 3 × 100 + 5 for Inner, and + 7 for Deep, which must be kept up to date
        // although it is inactive.
        Assert.Equal(2305, Order(nested, "Inner"));
        Assert.Equal(2307, Order(nested, "Off/Deep"));
        Assert.Equal(0, nested.OriginalDepth);

        // A pausing form on top covers and pauses everything below; the nested form keeps its place.
        TracedForm.Trace.Clear();
        var top = OpenNow(fx, "Plain", pauseCovered: true);
        Assert.Equal(2400, top.Depth);
        // The new form opens and is reported first, then the walk goes down. Nested was on top, so
        // it is covered and paused; the two Plain forms were already covered and only get the
        // pause.
        Assert.Equal(new[] { "Plain.open", "Plain.resume", "Plain.reveal", "Nested.cover", "Nested.pause", "Plain.pause", "Plain.pause" },
            TracedForm.Trace.Select(t => t.Replace("(Clone)", "")));
        Assert.False(nested.gameObject.activeSelf);
        Assert.Equal(2300, nested.Depth);
        Assert.Equal(2305, Order(nested, "Inner"));

        // Brought to the top while paused: it moves to depth 4 in the group, inactive canvases included.
        fx.UI.RefocusUIForm(nested.UIForm);
        // Fourth place gives 2000 + 400, and the form that was on top drops to third, 2300.
        // Leaving the paused area also makes the object active again.
        Assert.Equal(2400, nested.Depth);
        Assert.Equal(2405, Order(nested, "Inner"));
        Assert.Equal(2407, Order(nested, "Off/Deep"));
        Assert.True(nested.gameObject.activeSelf);
        Assert.Equal(2300, top.Depth);

        // Closing the others brings it down to the bottom place without losing the nested offsets.
        foreach (var f in fx.UI.GetAllLoadedUIForms())
            if (f.Logic != nested) fx.UI.CloseUIForm(f);
        // Alone in the group, it takes first place: 2000 + 100, with the offsets 5 and 7 added to
        // that and not to an earlier depth.
        Assert.Equal(2100, nested.Depth);
        Assert.Equal(2105, Order(nested, "Inner"));
        Assert.Equal(2107, Order(nested, "Off/Deep"));
    }

    [Fact]
    public void A_template_canvas_offset_stays_on_top_of_the_form_place()
    {
        var backend = new PrototypeBackend();
        using var fx = new FormFixture(backend);
        backend.Add("Raised", Prototype("Raised", 40, ("Inner", 45, true)));
        var form = OpenNow(fx, "Raised", "Top");
        Assert.Equal(40, form.OriginalDepth);
        Assert.Equal(3140, form.Depth);
        // Top is group 3, so the place is 3100. Inner's 45 is counted from there, not from the
        // form's 3140, and so stays 5 above it as in the template.
        Assert.Equal(3145, Order(form, "Inner"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Close_is_at_once_with_or_without_the_fade_flag_and_stops_the_form_routines(bool ignoreFade)
    {
        var (fx, _) = Setup();
        using var _fx = fx;
        var form = (TracedForm)OpenNow(fx, "Plain");
        form.StartCounting();
        fx.Step(2);
        // Taken before the close and compared after the reopening; the counter is never reset, so
        // equality means not one more step ran.
        int steps = form.RoutineSteps;
        Assert.True(steps > 0);
        form.Close(ignoreFade);
        Assert.False(fx.UI.HasUIForm("Plain"));
        Assert.False(form.gameObject.activeSelf);

        // Reopened from the pool: the routine of the last showing does not come back.
        int again = fx.UI.OpenUIForm("Plain", "Popup", 50, false, null);
        Assert.Same(form, fx.UI.GetUIForm(again)!.Logic);
        fx.Step(3);
        Assert.Equal(steps, form.RoutineSteps);
    }

    [Fact]
    public void Reopening_from_the_pool_drops_a_routine_started_before_the_close()
    {
        var (fx, _) = Setup();
        using var _fx = fx;
        var form = (TracedForm)OpenNow(fx, "Plain");
        // Closed by the framework (not through the form), with a routine running.
        form.StartCounting();
        fx.UI.CloseUIForm(form.UIForm);
        // Read after the close, so steps made up to that point don't count; only the reopened
        // showing is judged.
        int steps = form.RoutineSteps;
        fx.UI.OpenUIForm("Plain", "Popup", 50, false, null);
        fx.Step(3);
        Assert.Equal(steps, form.RoutineSteps);
    }
}

public sealed class ButtonForm : UGuiForm
{
    public int Presses;
    /// <summary>
    /// Private, and reached only through the name stored in ButtonCall.
    /// </summary>
    void Press() => Presses++;
}

/// <summary>Buttons bound to form methods by name in the template.</summary>
public class ButtonCallTests
{
    [Fact]
    public void Buttons_bind_to_their_own_form_and_a_wrong_name_is_logged_not_thrown()
    {
        var backend = new PrototypeBackend();
        using var fx = new FormFixture(backend);
        var root = UINode.Wrap(new GameObject("Buttons", rect: true));
        root.Add<ButtonForm>();
        root.Child("Good").Image(Color.white).Button().Add<ButtonCall>().m_Method = "Press";
        root.Child("Bad").Image(Color.white).Button().Add<ButtonCall>().m_Method = "Nope";
        // A second form nested in the first, whose button must call the inner form and not the
        // outer one.
        var inner = root.Child("Inner");
        inner.Add<ButtonForm>();
        inner.Child("InnerGood").Image(Color.white).Button().Add<ButtonCall>().m_Method = "Press";
        backend.Add("Buttons", root.gameObject);

        int serial = fx.UI.OpenUIForm("Buttons", "Default", 50, false, null);
        fx.Step(3);
        var form = (ButtonForm)fx.UI.GetUIForm(serial)!.Logic;
        Button B(string path) => form.transform.Find(path)!.gameObject.GetComponent<Button>()!;
        B("Good").Press();
        B("Bad").Press();
        B("Inner/InnerGood").Press();
        // Only "Good" counts here: a press of InnerGood that reached the outer form would make it
        // 2. "Bad" calls nothing and leaves just the warning.
        Assert.Equal(1, form.Presses);
        Assert.Contains(fx.Logs, l => l.Level == LogLevel.Warning && l.Text.Contains("'Nope'"));
    }
}
