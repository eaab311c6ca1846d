/*
 * Covers the way from a form id through the Form table to an open form, using both the UIFormId
 * calls and the plain int ones of UIExtension. Opening returns a serial number at once, but the
 * form can be found only after frames have passed and its template is loaded. The last test needs
 * no forms: it builds a small tree and checks the order in which the child search visits it.
 */
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil.Tests.UI;

/// <summary>Opening, finding and closing forms by form id through the Form table, and the child search the HUD uses.</summary>
public class FormAccessTests
{
    [Fact]
    public void A_single_instance_form_is_refused_while_it_loads_or_is_open_and_found_only_once_open()
    {
        using var fx = new FormFixture();
        var info = new ConfirmFormInfo { InfoStr = "?" };
        int? first = fx.UI.OpenUIForm(UIFormId.ConfirmFrom, info);
        int? second = fx.UI.OpenUIForm(UIFormId.ConfirmFrom, info);
        Assert.NotNull(first);
        // The first request is still loading, yet it already blocks a second; null is the refusal,
        // with no serial number given.
        Assert.Null(second);
        Assert.Null(fx.UI.GetUIForm(UIFormId.ConfirmFrom));
        Assert.False(fx.UI.HasUIForm(UIFormId.ConfirmFrom));

        fx.Step(3);
        var form = Assert.IsType<ConfirmForm>(fx.UI.GetUIForm(UIFormId.ConfirmFrom));
        Assert.Equal(first, form.UIForm.SerialId);
        Assert.True(fx.UI.HasUIForm(UIFormId.ConfirmFrom));
        // The int overloads must find the same form: 3 is the id behind ConfirmFrom here, and
        // "Popup" the group it opens in.
        Assert.True(UIExtension.HasUIForm(fx.UI, 3, "Popup"));
        Assert.False(fx.UI.HasUIForm(UIFormId.ConfirmFrom, "Top"));
        Assert.False(fx.UI.HasUIForm(UIFormId.ConfirmFrom, "NoSuchGroup"));
        Assert.Null(fx.UI.GetUIForm(UIFormId.ConfirmFrom, "NoSuchGroup"));
        Assert.Same(form, UIExtension.GetUIForm(fx.UI, 3, "Popup"));
        Assert.Null(fx.UI.OpenUIForm(UIFormId.ConfirmFrom, info));

        fx.UI.CloseUIForm(form);
        Assert.False(fx.UI.HasUIForm(UIFormId.ConfirmFrom));
        // Closing null is accepted and must not log a warning, as the last assertion checks.
        UIExtension.CloseUIForm(fx.UI, null);
        Assert.NotNull(fx.UI.OpenUIForm(UIFormId.ConfirmFrom, info));
        Assert.Empty(fx.Logs.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Text));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(1007)]
    [InlineData(0)]
    public void An_id_without_a_Form_row_is_logged_on_open_and_silently_absent_otherwise(int id)
    {
        using var fx = new FormFixture();
        Assert.Null(UIExtension.OpenUIForm(fx.UI, id, null));
        Assert.Contains((LogLevel.Warning, $"Can not load UI form '{id}' from data table."), fx.Logs);
        // Emptied after the open's warning, so that any later entry would come from the lookups or
        // the frames.
        fx.Logs.Clear();
        Assert.False(UIExtension.HasUIForm(fx.UI, id));
        Assert.Null(UIExtension.GetUIForm(fx.UI, id));
        fx.Step(3);
        Assert.Empty(fx.Logs);
        Assert.Empty(fx.UI.GetAllLoadedUIForms());
    }

    /// <summary>
    /// For "U" the root has no such child, so A's subtree is searched down to B before C is
    /// reached. For "B/U" the lookup fails at the root and succeeds from A.
    /// </summary>
    [Theory]
    [InlineData("T", "Root/T")]             // a direct child before a deeper one in an earlier subtree
    [InlineData("U", "Root/A/B/U")]         // an earlier child's subtree before a later child's
    [InlineData("B/U", "Root/A/B/U")]       // a path, found from the nearest node that holds it
    [InlineData("V", "Root/C/V")]
    [InlineData("Missing", null)]
    public void GetTransformInChildEx_searches_the_direct_lookup_first_then_each_subtree_in_order(string name, string? expected)
    {
        new HeadlessHost();
        var root = new GameObject("Root");
        GameObject Add(string n, GameObject parent) { var g = new GameObject(n); g.transform.SetParent(parent.transform, false); return g; }
        var a = Add("A", root);
        Add("T", Add("X", a));
        Add("U", Add("B", a));
        Add("T", root);
        var c = Add("C", root);
        Add("U", c);
        Add("V", c);

        var hit = root.transform.GetTransformInChildEx(name);
        Assert.Equal(expected, hit == null ? null : PathOf(hit));
    }

    /// <summary>
    /// Full path from the root, needed because several nodes share a name.
    /// </summary>
    static string PathOf(Transform t) => t.parent == null ? t.name : PathOf(t.parent) + "/" + t.name;
}
