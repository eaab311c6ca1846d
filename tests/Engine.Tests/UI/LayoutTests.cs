/*
 * Checks where rects end up: anchors and pivots, stretching, moving to another parent, canvas
 * scaling, and the grid, vertical and horizontal layout groups. Each test builds a small tree of
 * nodes and compares the resulting rects with positions worked out by hand. Rects that depend on a
 * layout group are read after Canvas.ForceUpdateCanvases, while plain anchored rects are read
 * straight away. Y grows upwards, so rows below a top edge have negative positions.
 */
using System.Numerics;

namespace Ashveil.Engine.Tests.UI;

public class LayoutTests : UITestBase
{
    // Parent 400 × 200 centred on the canvas. Child rect (in parent space, origin at parent centre) for anchors,
    // pivot, anchored position and size delta.
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50, -50, -25, 100, 50)]   // centred
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10, 20, 100, 50, -190, -80, 100, 50)]            // bottom-left corner, pivot bottom-left
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10, -20, 100, 50, 90, 30, 100, 50)]             // top-right corner, pivot top-right
    [InlineData(0f, 1f, 0f, 1f, 0.5f, 0.5f, 60, -30, 100, 40, -190, 50, 100, 40)]        // top-left anchor, centre pivot
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0, 0, -20, -40, -190, -80, 380, 160)]        // stretched with margins
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0, 5, 0, 30, -200, -95, 400, 30)]              // stretched along the bottom
    public void Anchors_and_pivot_place_the_rect(float aminX, float aminY, float amaxX, float amaxY, float px, float py,
        float posX, float posY, float sdX, float sdY, float xMin, float yMin, float w, float h)
    {
        var parent = NewCanvas().Child("Parent").Size(400, 200);
        // The size delta is added to the span between the anchors: stretched over 400 × 200 with
        // (-20, -40) it gives 380 × 160. For the top-left row, the anchor is (-200, 100), the
        // pivot lands at (-140, 70), and taking off half of 100 × 40 gives (-190, 50).
        var child = parent.Child("C").Anchors(aminX, aminY, amaxX, amaxY).Pivot(px, py).Pos(posX, posY).Size(sdX, sdY);
        // This rect is measured from the child's own pivot, so its minimum alone says nothing
        // about the place in the parent.
        var r = child.rect.rect;
        var lp = child.rect.localPosition;
        // The rect in the parent's space is the local rect moved by the local position.
        AssertNear(xMin, lp.X + r.xMin); AssertNear(yMin, lp.Y + r.yMin);
        AssertNear(w, r.width); AssertNear(h, r.height);
    }

    [Fact]
    public void Stretched_child_follows_a_resized_parent_and_moved_transform_keeps_its_anchored_position()
    {
        var parent = NewCanvas().Child("Parent").Size(400, 200);
        var child = parent.Child("C").Stretch(10, 10, 10, 10);
        // No layout pass is forced: the child's rect must follow as soon as it is read, 600 - 20
        // by 300 - 20.
        parent.Size(600, 300);
        Assert.Equal(new Vector2(580, 280), child.rect.rect.size);

        var item = parent.Child("Item").Anchor(0, 1).Pos(50, -50);
        // The top-left anchor of the 600 × 300 parent lies at (-300, 150), so moving the item to
        // the centre must rewrite its anchored position to (300, -150).
        item.rect.localPosition = new Vector3(0, 0, 0);   // moved by code, as a drag does
        Assert.Equal(new Vector2(300, -150), item.rect.anchoredPosition);
        // Widening to 800 moves the anchor to (-400, 150). Had the setter above changed just the
        // local position, this relayout would throw the item back to its old place.
        parent.Size(800, 300);                            // a relayout keeps the moved place relative to the anchor
        AssertNear(new Vector2(-400 + 300, 150 - 150), new Vector2(item.rect.localPosition.X, item.rect.localPosition.Y));
    }

    [Fact]
    public void Reparenting_keeps_the_world_position_and_canvas_scales_to_the_screen()
    {
        // Replaces the screen size set by the base class. Scaled against 1125 × 2436, the width
        // gives 0.4 and the height about 0.4002, hence the tolerance.
        Screen.SetSize(450, 975);
        var canvas = NewCanvas();
        Canvas.ForceUpdateCanvases();
        var c = canvas.Get<Canvas>()!;
        AssertNear(0.4f, c.scaleFactor, 0.001f);
        AssertNear(1125f, canvas.rect.rect.width, 1f);
        var a = canvas.Child("A").Anchor(0, 0).Pos(100, 100);
        var b = canvas.Child("B").Anchor(1, 1).Pos(-200, -200);
        var world = a.rect.position;
        // The two parents have different anchors and positions, so keeping the world place needs
        // new local values.
        a.rect.SetParent(b.rect, true);
        AssertNear(world.X, a.rect.position.X); AssertNear(world.Y, a.rect.position.Y);
        // A second look after a layout pass shows that the anchored position was recomputed too,
        // since layout would otherwise move the node.
        Canvas.ForceUpdateCanvases();
        AssertNear(world.X, a.rect.position.X); AssertNear(world.Y, a.rect.position.Y);
        // Screen point of the bottom-left anchored child: (100, 100) canvas units = (40, 40) pixels.
        AssertNear(new Vector2(40, 40), PointerSimulator.ScreenPointOf(canvas.Child("D").Anchor(0, 0).Pos(100, 100).gameObject), 0.05f);
    }

    [Fact]
    public void Grid_lays_out_the_bag_and_the_depository_row_by_row_from_the_top_left()
    {
        // The width is exactly three cells of 100 and two gaps of 10, so a step from one cell to
        // the next is 110 in both directions.
        var bag = NewCanvas().Child("Slots").Size(3 * 100 + 2 * 10, 600).Pivot(0, 1).Grid(100, 100, 10, 10, columns: 3);
        for (int i = 1; i <= 15; i++) bag.Child(i.ToString());
        // Ten cells of 90 with nine gaps of 5 take 945 of the 1000, so the column count decides
        // the wrap, not the width.
        var depot = NewCanvas("C2").Child("Depot").Size(1000, 2000).Pivot(0, 1).Grid(90, 90, 5, 5, columns: 10);
        for (int i = 1; i <= 150; i++) depot.Child(i.ToString());
        Canvas.ForceUpdateCanvases();

        // Works because both parents have their pivot at the top left, which makes local positions
        // count from that corner.
        Vector2 TopLeft(UINode parent, string n)
        {
            var t = (RectTransform)parent.rect.Find(n)!;
            var r = t.rect;
            var lp = t.localPosition;
            return new Vector2(lp.X + r.xMin, lp.Y + r.yMax); // relative to the parent's pivot (its top-left)
        }
        AssertNear(new Vector2(0, 0), TopLeft(bag, "1"));
        AssertNear(new Vector2(110, 0), TopLeft(bag, "2"));
        AssertNear(new Vector2(0, -110), TopLeft(bag, "4"));
        // Item 15 has index 14: row 14 / 3 = 4 and column 2, so (2 × 110, -4 × 110).
        AssertNear(new Vector2(220, -440), TopLeft(bag, "15"));
        // Index 149 falls in row 14, column 9, at a step of 90 + 5.
        AssertNear(new Vector2(9 * 95, -14 * 95), TopLeft(depot, "150"));
        AssertNear(new Vector2(0, -95), TopLeft(depot, "11"));
        // The children were given no size, so this one comes from the grid's cell.
        Assert.Equal(new Vector2(90, 90), ((RectTransform)depot.rect.Find("77")!).rect.size);
    }

    [Fact]
    public void Vertical_group_with_fitter_stacks_children_and_grows_to_fit_them()
    {
        // The height starts at 0 and has to come wholly from the fitter.
        var list = NewCanvas().Child("List").Anchor(0.5f, 1).Pivot(0.5f, 1).Size(300, 0).Vertical(spacing: 10, padding: 5, controlHeight: true).Fit(height: true);
        list.Child("A").Size(50, 40).With<LayoutElement>(le => le.preferredHeight = 40);
        // The set height of 60 differs from the preferred 80 so that the total below reveals which
        // one the group uses.
        list.Child("B").Size(50, 60).With<LayoutElement>(le => le.preferredHeight = 80);
        // An inactive child must add neither its 500 nor another gap.
        list.Child("Hidden").Size(50, 500).Active(false);
        list.Child("Text").Text("一二三四五六七八九十", size: 29, align: TextAnchor.UpperLeft);
        Canvas.ForceUpdateCanvases();

        var a = (RectTransform)list.rect.Find("A")!;
        var b = (RectTransform)list.rect.Find("B")!;
        var t = (RectTransform)list.rect.Find("Text")!;
        Assert.Equal(290, a.rect.width);                                   // width controlled: 300 minus padding
        AssertNear(-5, a.localPosition.Y + a.rect.yMax);                    // top padding
        AssertNear(40, a.rect.height);
        AssertNear(-5 - 40 - 10, b.localPosition.Y + b.rect.yMax);
        // The text wraps at 290: 10 characters of 29 take 290, so one line of 1.2 × 29.
        AssertNear(29 * 1.2f, t.rect.height, 0.1f);
        // Adds up to 184.8: two paddings, three children and the two gaps between them.
        AssertNear(5 + 40 + 10 + 80 + 10 + 29 * 1.2f + 5, list.rect.rect.height, 0.1f);
    }

    [Fact]
    public void Horizontal_group_shares_flexible_space_when_it_controls_widths()
    {
        var row = NewCanvas().Child("Row").Size(400, 50);
        var g = row.Add<HorizontalLayoutGroup>();
        // Forced expansion is off, so a child without a flexible width gets no share of the spare
        // room.
        g.childControlWidth = true; g.childControlHeight = true; g.childForceExpandWidth = false; g.spacing = 0;
        row.Child("Fixed").With<LayoutElement>(le => { le.preferredWidth = 100; });
        row.Child("Flex1").With<LayoutElement>(le => { le.preferredWidth = 50; le.flexibleWidth = 1; });
        row.Child("Flex3").With<LayoutElement>(le => { le.preferredWidth = 50; le.flexibleWidth = 3; });
        Canvas.ForceUpdateCanvases();
        Assert.Equal(100, ((RectTransform)row.rect.Find("Fixed")!).rect.width);
        // The preferred widths take 100 + 50 + 50 of 400. The remaining 200 is split 1 to 3,
        // giving 50 and 150 on top of the preferred 50.
        Assert.Equal(50 + 50, ((RectTransform)row.rect.Find("Flex1")!).rect.width);
        Assert.Equal(50 + 150, ((RectTransform)row.rect.Find("Flex3")!).rect.width);
        Assert.Equal(50, ((RectTransform)row.rect.Find("Flex3")!).rect.height);
    }
}
