/*
 * Checks the order of form callbacks, the reuse of closed forms and closing during a load. Setup
 * registers prototypes A and B that carry a TraceForm; opening one goes through the backend, needs
 * host steps to finish, and leaves its callbacks in the static Trace that the tests compare.
 */
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil.Framework.Tests.Core;

public sealed class TraceForm : UIFormLogic
{
    public static readonly List<string> Trace = new();
    /// <summary>
    /// The asset name prefixes each entry, which tells A's callbacks from B's in the one shared
    /// list.
    /// </summary>
    string N => UIForm.UIFormAssetName;
    protected override void OnInit(object? u) { base.OnInit(u); Trace.Add(N + ".init"); }
    protected override void OnOpen(object? u) { base.OnOpen(u); Trace.Add(N + ".open"); }
    protected override void OnClose(bool s, object? u) { Trace.Add(N + ".close"); base.OnClose(s, u); }
    protected override void OnPause() { Trace.Add(N + ".pause"); base.OnPause(); }
    protected override void OnResume() { Trace.Add(N + ".resume"); base.OnResume(); }
    protected override void OnCover() { Trace.Add(N + ".cover"); }
    protected override void OnReveal() { Trace.Add(N + ".reveal"); }
    /// <summary>
    /// The group's depth comes first, then the form's depth inside it: "A.depth2:1" is the lowest
    /// form in a group of depth 2.
    /// </summary>
    protected override void OnDepthChanged(int g, int d) { Trace.Add($"{N}.depth{g}:{d}"); }
    public int Updates;
    protected override void OnUpdate(float e, float r) => Updates++;
}

public class UITests
{
    static UIComponent Setup(TestBackend backend)
    {
        var ui = new GameObject("UI").AddComponent<UIComponent>();
        ui.AddUIGroup("Default", 2);
        foreach (var n in new[] { "A", "B" })
        {
            var proto = new GameObject(n, true);
            proto.AddComponent<TraceForm>();
            backend.Add(n, proto);
        }
        // Cleared last, so a test starts with an empty trace whatever earlier tests left in the
        // static list.
        TraceForm.Trace.Clear();
        return ui;
    }

    [Fact]
    public void Opening_a_pausing_form_covers_and_pauses_the_one_below_and_closing_it_resumes_it()
    {
        var host = Fx.Host(out _, out var backend);
        var ui = Setup(backend);
        ui.OpenUIForm("A", "Default", 50, false, null);
        host.Step(3);
        Assert.Equal(new[] { "A.init", "A.open", "A.depth2:1", "A.resume", "A.reveal" }, TraceForm.Trace);
        TraceForm.Trace.Clear();
        int b = ui.OpenUIForm("B", "Default", 50, true, null);
        host.Step(3);
        // B completes its own opening at depth 2 before A hears about it. A is then given its
        // depth again, covered, and paused because B was opened with the pausing flag.
        Assert.Equal(new[] { "B.init", "B.open", "B.depth2:2", "B.resume", "B.reveal", "A.depth2:1", "A.cover", "A.pause" }, TraceForm.Trace);
        Assert.False(ui.GetUIForm("A")!.Logic.Visible);
        TraceForm.Trace.Clear();
        ui.CloseUIForm(b);
        // There is no host step after the close, so the whole sequence has to happen inside
        // CloseUIForm. A returns in the reverse order of its going: resume, then reveal.
        Assert.Equal(new[] { "B.cover", "B.pause", "B.close", "A.depth2:1", "A.resume", "A.reveal" }, TraceForm.Trace);
        Assert.True(ui.GetUIForm("A")!.Logic.Visible);
    }

    [Fact]
    public void A_closed_form_is_reused_inside_the_next_open_without_init()
    {
        var host = Fx.Host(out _, out var backend);
        var ui = Setup(backend);
        int s1 = ui.OpenUIForm("A", "Default", 50, false, null);
        Assert.True(ui.IsLoadingUIForm("A"));
        host.Step(3);
        var first = ui.GetUIForm(s1)!;
        ui.CloseUIForm(first);
        Assert.False(ui.HasUIForm("A"));
        TraceForm.Trace.Clear();
        int s2 = ui.OpenUIForm("A", "Default", 50, false, null);
        // No step is needed this time: the closed instance is taken up within the call itself. The
        // form object is the same, but it gets a new serial id.
        Assert.True(ui.HasUIForm(s2));
        Assert.Same(first, ui.GetUIForm(s2));
        Assert.DoesNotContain("A.init", TraceForm.Trace);
        Assert.NotEqual(s1, s2);
    }

    [Fact]
    public void Closing_while_loading_drops_the_form_and_forms_update_at_time_scale_zero()
    {
        var host = Fx.Host(out _, out var backend);
        var ui = Setup(backend);
        int s = ui.OpenUIForm("A", "Default", 50, false, null);
        // The serial id is already valid while the load is pending, so it can be closed before a
        // form exists. The steps that follow let the load complete and show that no form appears
        // from it.
        ui.CloseUIForm(s);
        host.Step(3);
        Assert.False(ui.HasUIForm("A"));
        ui.OpenUIForm("B", "Default", 50, false, null);
        host.Step(3);
        Time.timeScale = 0;
        var logic = (TraceForm)ui.GetUIForm("B")!.Logic;
        int before = logic.Updates;
        host.Step(2);
        // Two steps give two more updates although scaled time stands still, so form updates
        // follow frames and not the scaled clock.
        Assert.Equal(before + 2, logic.Updates);
    }
}
