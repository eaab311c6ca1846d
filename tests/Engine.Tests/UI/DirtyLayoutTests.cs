/*
 * Checks that layout and the draw list are updated only where something changed, and that the
 * result equals a full update. The layout test reads LayoutSystem.s_LastRebuilt after a step to
 * see which transforms were laid out. The draw list test compares a kept list with one rebuilt on
 * demand, using text snapshots. The last test checks that showing, hiding or disabling a joystick
 * changes which object a tap reaches. In all of them the scene must settle with a Host step before
 * the change, or the first build would be mistaken for its effect.
 */
using System.Numerics;

namespace Ashveil.Engine.Tests.UI;

/// <summary>The frame's UI step redoes only what a change touched, and what it keeps stays right.</summary>
public class DirtyLayoutTests : UITestBase
{
    /// <summary>
    /// Height of one text line at size 29, which is 34.8; the expected list heights are built from
    /// it.
    /// </summary>
    const float Line = 29 * 1.2f;
    const string TenWide = "一二三四五六七八九十";   // 290 wide at size 29: one line in 300

    // A task list that grows with its rows: text, a 40-high box and a 20-high extra row, 10 apart.
    static UINode List(string canvasName)
    {
        // Every list gets a canvas of its own, so a rebuilt transform can be traced to one list.
        // The height starts at 0 and comes from the rows: 34.8 + 10 + 40 + 10 + 20 = 114.8.
        var list = UINode.Canvas(canvasName).Child("List").Anchor(0.5f, 1).Pivot(0.5f, 1).Size(300, 0)
            .Vertical(spacing: 10, controlHeight: true).Fit(height: true);
        list.Child("Text").Text(TenWide, size: 29, align: TextAnchor.UpperLeft);
        list.Child("Box").With<LayoutElement>(le => le.preferredHeight = 40);
        list.Child("Extra").With<LayoutElement>(le => le.preferredHeight = 20);
        return list;
    }

    /// <summary>
    /// Goes up to the root of the given node, so a list node can be passed to stand for its whole
    /// canvas.
    /// </summary>
    static bool Under(RectTransform t, UINode canvas) => t.IsChildOf(canvas.rect.root);

    /// <summary>
    /// Each height is the sum of the rows and gaps left after the change. A lost row takes its gap
    /// with it: 114.8 - 20 - 10 = 84.8. At width 200 only six of the 29-wide characters fit on a
    /// line, so ten need two lines.
    /// </summary>
    [Theory]
    [InlineData("text", Line * 2 + 10 + 40 + 10 + 20)]        // the text wraps onto a second line
    [InlineData("width", Line * 2 + 10 + 40 + 10 + 20)]       // a narrower list wraps the same text
    [InlineData("settings", Line + 10 + 100 + 10 + 20)]       // a row's preferred height, a plain field
    [InlineData("hidden", Line + 10 + 40)]                    // a row switched off
    [InlineData("removed", Line + 10 + 40)]                   // a row moved out of the list
    public void A_change_lays_out_its_own_canvas_only_and_steady_frames_lay_out_nothing(string change, float height)
    {
        var a = List("A");
        var b = List("B");
        Host.Step();
        AssertNear(Line + 10 + 40 + 10 + 20, a.rect.rect.height, 0.1f);
        // Nothing changed since the last step, so this one must lay out nothing.
        Host.Step();
        Assert.Empty(LayoutSystem.s_LastRebuilt);

        switch (change)
        {
            case "text": a.rect.Find("Text")!.GetComponent<Text>()!.text = TenWide + TenWide[..3]; break;
            case "width": a.Size(200, 0); break;
            case "settings": a.rect.Find("Box")!.GetComponent<LayoutElement>()!.preferredHeight = 100; break;
            case "hidden": a.rect.Find("Extra")!.gameObject.SetActive(false); break;
            // The row moves up beside the list and stays active, so only its change of parent can
            // shrink the list.
            case "removed": a.rect.Find("Extra")!.SetParent(a.rect.parent, false); break;
        }
        Host.Step();

        AssertNear(height, a.rect.rect.height, 0.1f);
        AssertNear(Line + 10 + 40 + 10 + 20, b.rect.rect.height, 0.1f);
        Assert.NotEmpty(LayoutSystem.s_LastRebuilt);
        // Names the transform that broke the rule, since a correct height alone would not reveal
        // needless work on list B.
        Assert.All(LayoutSystem.s_LastRebuilt, t => Assert.True(Under(t, a) && !Under(t, b), $"{t.name} was laid out"));
        // Null when the row was moved out, as the search covers the list's own children.
        var extra = (RectTransform?)a.rect.Find("Extra");
        if (extra is not null && extra.gameObject.activeSelf)   // the last row sits at the bottom of the list
            AssertNear(-height, extra.localPosition.Y + extra.rect.yMin, 0.1f);
    }

    // ---- the kept draw list ----

    static string Snapshot(IReadOnlyList<UIDrawItem> items)
    {
        // Writes one line per item in draw order, so comparing two strings checks the order as
        // well as the fields. The clip rect is written only for clipped items.
        var sb = new System.Text.StringBuilder();
        foreach (var it in items)
            sb.Append($"{it.graphic.name} o{it.sortingOrder} a{it.alpha:0.###} b{it.blocksRaycasts} r{it.raycastable} c{it.clipped}{(it.clipped ? it.clipRect.ToString() : "")}\n");
        return sb.ToString();
    }

    [Theory]
    [InlineData("hide")]
    [InlineData("disable graphic")]
    [InlineData("new child")]
    [InlineData("destroy")]
    [InlineData("sibling order")]
    [InlineData("reparent")]
    [InlineData("sorting order")]
    [InlineData("group alpha")]
    [InlineData("group blocks")]
    [InlineData("mask moved")]
    [InlineData("mask padding")]
    public void The_kept_draw_list_matches_one_built_afresh_after_a_change(string change)
    {
        var hud = NewCanvas("Hud", 5);
        var panel = hud.Child("Panel").Size(400, 400).Image(Color.white).Group();
        var p1 = panel.Child("P1").Pos(-100, 0).Image(Color.red);
        panel.Child("P2").Pos(100, 0).Image(Color.green).Label("two");
        var view = NewCanvas("Bag").Child("View").Size(300, 300).Image(Color.gray);
        view.Add<RectMask2D>();
        var item = view.Child("Item").Pos(0, 100).Image(Color.blue);
        Host.Step();
        var before = Snapshot(UISystem.BuildDrawList());
        int version = UISystem.drawListVersion;
        new PointerSimulator().Tap(Centre());                // neither pointer events nor steady frames rebuild it
        Host.Step();
        UISystem.BuildDrawList();
        Assert.Equal(version, UISystem.drawListVersion);

        switch (change)
        {
            case "hide": p1.Active(false); break;
            case "disable graphic": p1.Get<Image>()!.enabled = false; break;
            case "new child": panel.Child("P3").Image(Color.yellow); break;
            case "destroy": EngineObject.Destroy(p1.gameObject); break;
            case "sibling order": p1.rect.SetAsLastSibling(); break;
            case "reparent": item.rect.SetParent(panel.rect, false); break;
            case "sorting order": hud.Get<Canvas>()!.sortingOrder = -5; break;
            case "group alpha": panel.Get<CanvasGroup>()!.alpha = 0.25f; break;
            case "group blocks": panel.Get<CanvasGroup>()!.blocksRaycasts = false; break;
            case "mask moved": view.Pos(50, -40); break;
            case "mask padding": view.Get<RectMask2D>()!.padding = new Vector4(10, 20, 30, 40); break;
        }
        Host.Step();
        // The kept list has to be captured before MarkStructureChanged forces a rebuild; in the
        // other order both snapshots would come from the fresh list and always agree.
        var kept = Snapshot(UISystem.BuildDrawList());
        UISystem.MarkStructureChanged();
        var fresh = Snapshot(UISystem.BuildDrawList());

        Assert.Equal(fresh, kept);
        // Proves that the change had a visible effect. Without this, a change that did nothing
        // would pass the comparison above.
        Assert.NotEqual(before, kept);
    }

    // ---- the hidden stick ----

    [Theory]
    [InlineData(true, true, false)]    // a shown stick takes the tap
    [InlineData(false, true, true)]    // a hidden one lets it through to the button under it
    [InlineData(true, false, true)]    // so does a switched-off one
    public void A_tap_on_the_stick_area_reaches_the_button_under_it_only_while_the_stick_is_hidden(bool visible, bool enabled, bool clicks)
    {
        var canvas = NewCanvas();
        int clicked = 0;
        canvas.Child("Fire").Size(200, 200).Image(Color.white).Button(() => clicked++);
        // The area is added after the button and covers it fully, so at the centre the stick is in
        // front.
        var stick = canvas.Child("Area").Size(800, 800).Joystick(100);
        int touched = 0;
        stick.onTouchStart.AddListener(() => touched++);
        Host.Step();
        stick.visible = visible;
        stick.enabled = enabled;

        new PointerSimulator().Tap(Centre());
        Host.Step();

        // Exactly one of the two gets the tap, and the raycast below must name the same object.
        Assert.Equal(clicks ? 1 : 0, clicked);
        Assert.Equal(clicks ? 0 : 1, touched);
        Assert.Equal(clicks ? "Fire" : "Area", UISystem.Raycast(Centre())!.name);
    }
}
