/*
 * Drives drags out of an open bag screen against a small placement grid and checks what the
 * release leaves in the bag, the world and the hero's counters. PlacingWorld supplies the bag
 * world, the recorded toasts and the grid, and must be disposed after each test. No ray is cast by
 * these tests: HitAt builds the hit by hand and the test passes it to the DragItem between the
 * pointer's press and its release. Drag performs that sequence for the table of outcomes, while
 * the two later tests hold the drag open to inspect the preview and the aiming area.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Engine.Assets;
using Ashveil.Framework;
using Ashveil.Tests.DataTables;
using Ashveil.Tests.Services;
using Ashveil.Tests.UI.Bag;
using Ashveil.Tests.World.Level;

namespace Ashveil.Tests.UI.Placing;

/// <summary>
/// Using bag items in the world by dragging them out of the bag screen: a trap built on a free lit cell, the decoy
/// car sent off, a missile cast, a medicine pack given; anything invalid, cancelled or only tapped spends nothing.
/// </summary>
public partial class PlacingTests
{
    /// <summary>
    /// The bag world is made by its field initializer, before the constructor body puts the toast
    /// recorder in place and adds the prefabs and grid to it.
    /// </summary>
    sealed class PlacingWorld : IDisposable
    {
        public readonly BagWorld B = new();
        public readonly ToastRecorder Toasts = new();
        public readonly ZGrid Grid;
        readonly GameServices.Scope m_Scope;

        public PlacingWorld()
        {
            // The scope is kept because the override lasts until it is disposed; toasts raised in
            // between land in Toasts, where the tests count notices.
            m_Scope = GameServices.Override(toasts: Toasts);
            foreach (var name in new[] { "Element_Clip", "Element_Car" })
                B.H.S.Resources.Add($"Assets/Res/Entity/{name}.prefab", Shipped($"Assets/Res/Entity/{name}.prefab"));
            foreach (var name in new[] { "Line", "Point", "Arrow" })
                B.H.S.Resources.Add($"Assets/Res/Entity/Area/{name}.prefab", Shipped($"Assets/Res/Entity/Area/{name}.prefab"));
            // A 6 × 6 grid with the hero at the origin in the middle of cell (2, 2), one far corner forbidden.
            Grid = GridTests.Grid(new Vector3(-3.75f, 0, -3.75f), 0f, 6, 6, new IntVector2(5, 5));
            B.Frames(1);
        }

        /// <summary>
        /// Reads the real prefab from the repository and returns a new instance on each call. A
        /// missing file or a template that fails to load stops the test here, before any drag
        /// starts.
        /// </summary>
        static GameObject Shipped(string rel)
        {
            string path = Path.Combine(RepoPaths.Root, rel);
            return DocumentLoader.LoadTemplate(File.ReadAllText(path), path)!.Instantiate();
        }

        /// <summary>
        /// The point is where the grid puts a one-cell footprint and the collider is the grid's
        /// own. By the layout above a cell is 1.5 wide, so cell (4, 3) lies at x = -3.75 + 4.5 ×
        /// 1.5 = 3 and z = 1.5.
        /// </summary>
        public RaycastHit HitAt(IntVector2 cell) => new()
        {
            point = Grid.GridToWorld(cell, IntVector2.one),
            collider = Grid.GetComponent<BoxCollider>()!,
        };

        /// <summary>
        /// Goes in reverse order of setup: the grid display is hidden while its world still exists,
        /// then the toast override ends, and the bag world goes last.
        /// </summary>
        public void Dispose()
        {
            Tools.HideGrid();
            m_Scope.Dispose();
            B.Dispose();
        }
    }

    static readonly IntVector2 Cell = new(4, 3);

    /// <summary>
    /// Entries with an empty InstanceId do not count as built. The query is lazy, so each use reads
    /// the shared element list as it is at that moment.
    /// </summary>
    static IEnumerable<Element> Built(int itemId) => Element.m_All.Where(e => e.ItemID == itemId && e.InstanceId.Length > 0);

    /// <summary>
    /// Each row gives the item, the way it is let go, the bag text afterwards, whether an element
    /// stands in the world and whether the target cell is taken. In the "occupied" row the cell is
    /// taken by the test itself, so true there does not mean a trap was built.
    /// </summary>
    [Theory]
    [InlineData(502001, "free", "", true, true)]
    [InlineData(502001, "occupied", "502001:1", false, true)]
    [InlineData(502001, "no grid", "502001:1", false, false)]
    [InlineData(502001, "cancel", "502001:1", false, false)]
    [InlineData(502001, "tap", "502001:1", false, false)]
    [InlineData(501002, "free", "", true, false)]
    [InlineData(501002, "cancel", "501002:1", false, false)]
    [InlineData(302001, "free", "", false, false)]
    [InlineData(302001, "no grid", "302001:1", false, false)]
    [InlineData(302001, "cancel", "302001:1", false, false)]
    [InlineData(302001, "cancel, then no grid", "302001:1", false, false)]
    [InlineData(301001, "free", "", false, false)]
    [InlineData(301001, "tap", "301001:1", false, false)]
    public void A_drag_from_the_bag_builds_casts_or_heals_only_on_a_valid_release(int itemId, string how, string bagAfter, bool built, bool cellFilled)
    {
        using var w = new PlacingWorld();
        w.B.H.S.LoadTable("Buff");
        w.B.Bag.AddBagItem(itemId, 1);
        if (how == "occupied") w.Grid.Occupy(Cell, IntVector2.one);
        var form = w.B.OpenBag();
        var widget = form.m_Bag1!.WidgetAt(0)!.gameObject;
        var drag = widget.GetComponent<DragItem>()!;
        var heros = w.B.H.Player.heros;
        // The three counters are added up, so the later check proves that exactly one use was
        // counted but not which of the three counted it.
        int counters = heros.BlockCount + heros.CastCount + heros.BandageCount;
        var pointer = new PointerSimulator();
        var from = PointerSimulator.ScreenPointOf(widget);

        if (how == "tap")
        {
            pointer.Press(from);
            w.B.Frames(1);
            pointer.Release();
        }
        else
        {
            // The first drag aims at a valid point and is cancelled; the second gets no hit at
            // all. The missile must stay in the bag, which would fail if the aim of the first drag
            // were still in force for the second.
            if (how == "cancel, then no grid") Drag(w, drag, pointer, from, aim: true, onCancel: true);
            Drag(w, drag, pointer, from, aim: how is "free" or "occupied" or "cancel", onCancel: how == "cancel");
        }
        w.B.Frames(2);

        Assert.Equal(bagAfter, BagWorld.Show(w.B.Bag.ItemsInBag1));
        Assert.Equal(built, Built(itemId).Any());
        Assert.Equal(cellFilled, w.Grid.IsOccupied(Cell));
        // An empty bag text means the single item was used. A trap on a free cell gives "" and the
        // counters rise by 1; a tap leaves "502001:1" and they stay as they were.
        bool spent = bagAfter.Length == 0;
        Assert.Equal(counters + (spent ? 1 : 0), heros.BlockCount + heros.CastCount + heros.BandageCount);
        Assert.Equal(spent && itemId == 301001, w.Toasts.Notices.Count > 0);
        // The widget can be gone once its item is spent, so the drag is tested for being alive
        // before its preview and area are read.
        Assert.Null(drag ? drag.Preview : null);
        Assert.Null(drag ? drag.Area : null);
        Assert.False(form.transform.Find("cancel")!.gameObject.activeSelf);
        if (built)
        {
            var element = Built(itemId).Single();
            // The car is sent off, not stood on a cell.
            Assert.Equal(itemId != DragItem.CarItemId, element.HoldsCell);
            if (element.HoldsCell) Assert.Equal(Cell, element.GridPos);
            // An element without one of these markers passes, since a child that is not found
            // counts as hidden.
            Assert.All(new[] { "Red", "Green" }, m => Assert.False(element.transform.Find(m)?.gameObject.activeSelf ?? false));
        }
    }

    /// <summary>
    /// Leaves the pointer released, so it can be called again with the same pointer and widget.
    /// Without aim no hit is handed over, which stands for a finger that met no grid.
    /// </summary>
    static void Drag(PlacingWorld w, DragItem drag, PointerSimulator pointer, Vector2 from, bool aim, bool onCancel)
    {
        pointer.Press(from);
        w.B.Frames(1);
        pointer.MoveBy(new Vector2(0, 200), 3);
        if (aim)
        {
            var hit = w.HitAt(Cell);
            // A previewed element other than the car is moved by grid cell; the car, missile and
            // medicine follow the finger. A null table row fails the pattern, so the item is read
            // only after Row has proved it present.
            if (drag.Preview != null && Row(drag) is { ItemType: 5 } && drag.itemObject!.item!.ItemID != DragItem.CarItemId)
                drag.MoveElementWithGrid(hit);
            else drag.MoveElementWithFinger(hit);
        }
        // The cancel target is looked up while the drag is still running, because it is expected
        // to be inactive again once the drag ends.
        var cancel = PointerSimulator.ScreenPointOf("cancel");
        pointer.Release(onCancel ? cancel : new Vector2(600, 900));
    }

    static DataTable_Item? Row(DragItem d) => d.itemObject?.item?.Table;

    [Fact]
    public void A_trap_over_a_taken_cell_shows_red_and_over_a_free_lit_cell_green()
    {
        using var w = new PlacingWorld();
        // Two traps are put in so that one successful release leaves a countable "502001:1" and
        // not an empty bag.
        w.B.Bag.AddBagItem(502001, 2);
        w.Grid.Occupy(new IntVector2(1, 1), IntVector2.one);
        var form = w.B.OpenBag();
        var widget = form.m_Bag1!.WidgetAt(0)!.gameObject;
        var drag = widget.GetComponent<DragItem>()!;
        var pointer = new PointerSimulator().Press(PointerSimulator.ScreenPointOf(widget));
        w.B.Frames(1);
        pointer.MoveBy(new Vector2(0, 200), 2);
        var preview = drag.Preview!;

        drag.MoveElementWithGrid(w.HitAt(new IntVector2(1, 1)));
        Assert.True(preview.transform.Find("Red")!.gameObject.activeSelf);
        Assert.False(preview.transform.Find("Green")!.gameObject.activeSelf);
        Assert.False(drag.Possible);

        // The same preview moves from the taken cell to the free one, so this also proves that the
        // red marker is switched off again.
        drag.MoveElementWithGrid(w.HitAt(Cell));
        Assert.True(preview.transform.Find("Green")!.gameObject.activeSelf);
        Assert.False(preview.transform.Find("Red")!.gameObject.activeSelf);
        Assert.True(drag.Possible);
        Assert.Equal(w.Grid.GridToWorld(Cell, IntVector2.one), preview.transform.position);
        pointer.Release(new Vector2(600, 900));
        w.B.Frames(1);
        Assert.Equal("502001:1", BagWorld.Show(w.B.Bag.ItemsInBag1));
    }

    [Theory]
    [InlineData(12f, 7f)]
    [InlineData(3f, 3f)]
    public void A_missile_aims_at_most_seven_metres_from_the_hero(float away, float reach)
    {
        using var w = new PlacingWorld();
        w.B.Bag.AddBagItem(302001, 1);
        var form = w.B.OpenBag();
        var widget = form.m_Bag1!.WidgetAt(0)!.gameObject;
        var drag = widget.GetComponent<DragItem>()!;
        var pointer = new PointerSimulator().Press(PointerSimulator.ScreenPointOf(widget));
        w.B.Frames(1);
        pointer.MoveBy(new Vector2(0, 200), 2);
        // Distances are measured from 0.2 above the hero. A hit 12 away must be pulled in to 7,
        // while one 3 away stays at 3; the check covers the length, not the direction.
        var o = w.B.Hero.transform.position + Vector3.UnitY * 0.2f;
        var point = o + new Vector3(away, 0, 0);
        drag.MoveElementWithFinger(new RaycastHit { point = point, collider = w.Grid.GetComponent<BoxCollider>()! });

        Assert.Equal(reach, Vector3.Distance(o, drag.TargetPos), 3);
        Assert.Equal(drag.TargetPos + Vector3.UnitY * 0.2f, drag.Area!.transform.Find("InnerCircle")!.position);
        // Letting go on the cancel target ends the drag without casting the missile.
        pointer.Release(PointerSimulator.ScreenPointOf("cancel"));
    }
}
