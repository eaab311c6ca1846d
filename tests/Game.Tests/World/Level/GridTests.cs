/*
 * Exercises ZGrid and the grid helpers in Tools on small grids built in code: which footprints
 * fit, how world points map to cells, which markers light up, and how a grid is saved. Most tests
 * start from Grid, which sets the fields of a sleeping object and wakes it last; the sleeping-grid
 * and document tests build their own. Cells lit through Tools.cacheGrid are held in static state,
 * so they would outlast a test if nothing hid them. The ShowGrid test also needs a LevelWorld,
 * because the disc there follows the controlled hero.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Engine.Assets;

namespace Ashveil.Tests.World.Level;

/// <summary>The placement grid: cells, footprints, markers and the disc lit around the hero.</summary>
public class GridTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so a fresh host is in place
    /// before Grid creates its first object.
    /// </summary>
    readonly HeadlessHost m_Host = new(1f / 60f);

    /// <summary>
    /// Runs after each test case and empties the shared lit set, so a disc left on by one test
    /// cannot be counted by the next.
    /// </summary>
    public void Dispose() => Tools.HideGrid();

    /// <summary>An 8 × 6 grid with (0,0), (3,2), (7,5) forbidden and a marker template, woken.</summary>
    internal static ZGrid Grid(Vector3 at = default, float yaw = 0f, int width = 8, int depth = 6, params IntVector2[] forbidden)
    {
        var marker = new GameObject("GridCell");
        var cell = marker.AddComponent<GridCell>();
        cell.cellRenderer = marker.AddComponent<MeshRenderer>();
        cell.emptyMaterial = new Material { color = Color.green };
        cell.filledMaterial = new Material { color = Color.red };
        // The template must sleep: an active one would be counted as a lit cell where a test
        // compares the active GridCells with Tools.cacheGrid.
        marker.SetActive(false);

        var go = new GameObject("Grid") { layer = Layers.Grid };
        // The object sleeps while its components and fields are set, because the grid is laid out
        // from Dimensions, Forbidden and CellPrefab when it wakes. Waking it sooner would lay it
        // out from unset fields.
        go.SetActive(false);
        go.transform.position = at;
        go.transform.eulerAngles = new Vector3(0, yaw, 0);
        go.AddComponent<BoxCollider>();
        var grid = go.AddComponent<ZGrid>();
        grid.Dimensions = new IntVector2(width, depth);
        // Passing no forbidden cells selects the three defaults, so a caller cannot ask for a grid
        // without any; it has to name at least one cell, which may lie outside.
        grid.Forbidden = forbidden.Length > 0 ? forbidden.ToList() : new List<IntVector2> { new(0, 0), new(3, 2), new(7, 5) };
        grid.CellPrefab = cell;
        go.SetActive(true);
        return grid;
    }

    [Theory]
    [InlineData(-1, 0, 1, 1, FitStatus.OutOfBounds)]
    [InlineData(0, -1, 1, 1, FitStatus.OutOfBounds)]
    [InlineData(7, 4, 1, 1, FitStatus.Fits)]
    [InlineData(8, 0, 1, 1, FitStatus.OutOfBounds)]
    [InlineData(0, 6, 1, 1, FitStatus.OutOfBounds)]
    [InlineData(3, 2, 1, 1, FitStatus.OutOfBounds)]  // forbidden start: out of bounds, not an overlap
    [InlineData(2, 2, 2, 1, FitStatus.Fits)]         // only the start cell's forbidden flag counts
    [InlineData(6, 0, 3, 1, FitStatus.OutOfBounds)]
    [InlineData(1, 0, 9, 1, FitStatus.OutOfBounds)]
    [InlineData(4, 4, 1, 1, FitStatus.Overlaps)]     // the cell taken below
    [InlineData(3, 3, 2, 2, FitStatus.Overlaps)]
    public void Fits_follows_bounds_forbidden_start_and_taken_cells(int x, int y, int w, int h, FitStatus expected)
    {
        var grid = Grid();
        // The footprint grows from its start cell towards higher x and y. A 2 × 2 piece at (3, 3)
        // covers up to (4, 4) and so meets this cell, while a width of 3 at x = 6 would need
        // column 8 of a grid whose last column is 7.
        grid.Occupy(new IntVector2(4, 4), IntVector2.one);
        Assert.Equal(expected, grid.Fits(new IntVector2(x, y), new IntVector2(w, h)));
    }

    [Fact]
    public void Occupy_and_Clear_turn_a_cell_and_its_marker_red_and_green_again()
    {
        var grid = Grid();
        var at = new IntVector2(5, 1);
        // The marker is fetched once and read after both calls, so the test sees its material
        // swapped in place, not a new marker made.
        var marker = grid.GetGridCell(at)!;
        grid.Occupy(at, IntVector2.one);
        Assert.Equal(FitStatus.Overlaps, grid.Fits(at, IntVector2.one));
        Assert.Equal(Color.red, marker.cellRenderer!.sharedMaterial!.color);
        grid.Clear(at, IntVector2.one);
        Assert.Equal(FitStatus.Fits, grid.Fits(at, IntVector2.one));
        Assert.Equal(Color.green, marker.cellRenderer.sharedMaterial!.color);
        // Outside the grid both refuse without harm.
        grid.Occupy(new IntVector2(7, 5), new IntVector2(2, 1));
        // GetGridCell gives null for a forbidden cell as well as for one past the edge, so its
        // callers have to allow for both.
        Assert.Null(grid.GetGridCell(new IntVector2(3, 2)));
        Assert.Null(grid.GetGridCell(new IntVector2(8, 0)));
    }

    [Fact]
    public void A_grid_never_shown_takes_a_cell_given_back_without_harm()
    {
        // A piece's grid stays asleep until the player first places something on it; an element of an earlier
        // copy of the piece still gives its cell back to it.
        var go = new GameObject("Grid") { layer = Layers.Grid };
        go.SetActive(false);
        var grid = go.AddComponent<ZGrid>();
        grid.Dimensions = new IntVector2(10, 6);
        grid.Clear(new IntVector2(4, 2), IntVector2.one);
        grid.Occupy(new IntVector2(4, 2), IntVector2.one);
        // Occupy on a sleeping grid is dropped, not stored for later: the cell reads as free now
        // and still fits after waking.
        Assert.False(grid.IsOccupied(new IntVector2(4, 2)));
        go.SetActive(true);
        Assert.Equal(FitStatus.Fits, grid.Fits(new IntVector2(4, 2), IntVector2.one));
    }

    [Fact]
    public void A_forbidden_cell_outside_the_grid_or_a_negative_side_is_skipped_at_wake()
    {
        // Only (1, 1) lies on the 8 × 6 grid. The list replaces the defaults, which is why (0, 0)
        // fits below.
        var grid = Grid(forbidden: new[] { new IntVector2(1, 1), new IntVector2(9, 9), new IntVector2(-1, 0) });
        Assert.Equal(FitStatus.OutOfBounds, grid.Fits(new IntVector2(1, 1), IntVector2.one));
        Assert.Equal(FitStatus.Fits, grid.Fits(new IntVector2(0, 0), IntVector2.one));
        // A width of −2 leaves no cells at all, so even (0, 0) is out of bounds, and waking must
        // not throw on the negative size.
        var flat = Grid(width: -2, depth: 3);
        Assert.Equal(FitStatus.OutOfBounds, flat.Fits(IntVector2.zero, IntVector2.one));
    }

    [Theory]
    // Turned 90° about y: the grid's local x runs along world −z and its local z along world +x.
    [InlineData(0.75f, -0.75f, 0, 0)]   // centre of (0, 0) with offset one
    [InlineData(2.25f, -3.75f, 2, 1)]
    [InlineData(1.5f, -1.5f, 0, 0)]     // 1.0 − 0.5 = 0.5: halves go to the even neighbour
    [InlineData(3.0f, -3.0f, 2, 2)]     // 2.0 − 0.5 = 1.5 → 2
    public void WorldToGrid_on_a_turned_grid_rounds_halves_to_even(float worldX, float worldZ, int cellX, int cellY)
    {
        var grid = Grid(yaw: 90f);
        var p = new Vector3(worldX, 0, worldZ);
        // Checks the turn itself first. A cell is 1.5 wide, so world (2.25, −3.75) is local (3.75,
        // 2.25); divided by 1.5 that is (2.5, 1.5), and less the half-cell offset it is cell (2,
        // 1).
        Assert.Equal(-worldZ, grid.transform.InverseTransformPoint(p).X, 3);
        Assert.Equal(new IntVector2(cellX, cellY), grid.WorldToGrid(p, IntVector2.one));
    }

    [Fact]
    public void GridToWorld_with_offset_one_is_the_cell_centre_and_Snap_keeps_it()
    {
        var grid = Grid(at: new Vector3(10, 0, 4), yaw: 90f);
        var centre = grid.GridToWorld(new IntVector2(2, 1), IntVector2.one);
        Assert.Equal(new IntVector2(2, 1), grid.WorldToGrid(centre, IntVector2.one));
        var local = grid.transform.InverseTransformPoint(centre);
        // The centre lies half a cell in: (2 + 0.5) × 1.5 = 3.75 and (1 + 0.5) × 1.5 = 2.25. Being
        // local, the values do not depend on where the grid stands or how it is turned.
        Assert.Equal(3.75f, local.X, 3);
        Assert.Equal(2.25f, local.Z, 3);
        // The nudge of 0.3 and 0.4 is below half a cell, 0.75, so it must snap back to the same
        // centre.
        Assert.Equal(centre, grid.Snap(centre + new Vector3(0.3f, 0, -0.4f), IntVector2.one));
    }

    [Fact]
    public void The_disc_at_a_corner_lights_only_the_cells_on_the_grid()
    {
        var grid = Grid();
        // Standing on the centre of the free corner cell (7, 0).
        var lit = Tools.FindAvailableGridCells(grid.GridToWorld(new IntVector2(7, 0), IntVector2.one));
        var cells = new HashSet<GridCell>(lit);
        // A cell listed twice would make the set smaller than the list.
        Assert.Equal(lit.Count, cells.Count);
        // Offsets −3..0 along x and 0..+3 along y that the mask keeps: 4 + 4 + 3 + 2 cells.
        Assert.Equal(13, cells.Count);
        Assert.All(cells, c => Assert.True(c.gameObject.activeSelf));
        // (4, 1) is offset (−3, +1), which the mask keeps; (4, 3) is offset (−3, +3), the corner
        // it cuts off. No forbidden cell falls in this quarter, so none lowers the count.
        Assert.Contains(grid.GetGridCell(new IntVector2(4, 1))!, cells);
        Assert.DoesNotContain(grid.GetGridCell(new IntVector2(4, 3))!, cells);
    }

    [Fact]
    public void Lighting_twice_leaves_one_set_lit_and_CheckGridCell_knows_it()
    {
        var grid = Grid();
        // The two centres are six columns apart and the disc reaches three, so neither disc covers
        // the other's centre.
        var first = grid.GetGridCell(new IntVector2(1, 0))!;
        var second = grid.GetGridCell(new IntVector2(7, 4))!;
        Assert.False(Tools.CheckGridCell(first));
        Tools.HideGrid();
        // The cells are gathered into the shared list, so that the next HideGrid can find them and
        // turn them off.
        Tools.FindAvailableGridCells(grid.GridToWorld(new IntVector2(1, 0), IntVector2.one), Tools.cacheGrid);
        Assert.True(Tools.CheckGridCell(first));
        Tools.HideGrid();
        Tools.FindAvailableGridCells(grid.GridToWorld(new IntVector2(7, 4), IntVector2.one), Tools.cacheGrid);
        Assert.False(first.gameObject.activeSelf);
        Assert.False(Tools.CheckGridCell(first));
        Assert.True(Tools.CheckGridCell(second));
        Tools.HideGrid();
        Assert.False(second.gameObject.activeSelf);
        Assert.False(Tools.CheckGridCell(second));
    }

    [Fact]
    public void Showing_the_grid_again_after_the_hero_moved_puts_out_the_first_disc()
    {
        using var w = new LevelWorld();
        // With cells of 1.5 the grid spans x from −6 to 6 and z from −4 to 5, so it lies around
        // the hero's start at the origin.
        var grid = Grid(at: new Vector3(-6, 0.01f, -4));
        var near = grid.GetGridCell(new IntVector2(3, 1))!;
        var far = grid.GetGridCell(new IntVector2(7, 4))!;
        w.Hero!.CachedTransform.position = grid.GridToWorld(new IntVector2(3, 1), IntVector2.one);
        Tools.ShowGrid();
        Assert.True(near.gameObject.activeSelf && Tools.CheckGridCell(near));
        Assert.False(far.gameObject.activeSelf);
        w.Hero.CachedTransform.position = grid.GridToWorld(new IntVector2(7, 4), IntVector2.one);
        Tools.ShowGrid();
        Assert.False(near.gameObject.activeSelf);
        Assert.True(far.gameObject.activeSelf && Tools.CheckGridCell(far));
        Assert.All(Tools.cacheGrid, c => Assert.True(c.gameObject.activeSelf));
        // Counts active markers in the whole scene, which would reveal a cell left lit but dropped
        // from the cache.
        Assert.Equal(Tools.cacheGrid.Count, EngineObject.FindObjectsOfType<GridCell>().Count(c => c.gameObject.activeSelf));
    }

    [Fact]
    public void A_sphere_cast_meets_the_flat_grid()
    {
        var grid = Grid();
        // The layer filter is a bit mask, hence the shift. The point (4, 4) is well inside the 12
        // × 9 area of the cells.
        Assert.True(Physics.SphereCast(new Vector3(4, 5, 4), 0.3f, -Vector3.UnitY, out var hit, 20f, 1 << Layers.Grid));
        Assert.Same(grid, hit.collider.GetComponent<ZGrid>());
    }

    [Fact]
    public void Cells_are_written_and_read_as_pairs_in_documents()
    {
        var go = new GameObject("Grid");
        var grid = go.AddComponent<ZGrid>();
        grid.Dimensions = new IntVector2(8, 6);
        grid.Forbidden = new List<IntVector2> { new(3, 2) };
        string text = DocumentWriter.Write(go);
        using var doc = System.Text.Json.JsonDocument.Parse(text);
        var fields = doc.RootElement.GetProperty("objects")[0].GetProperty("components").EnumerateArray()
            .First(c => c.GetProperty("type").GetString() == typeof(ZGrid).FullName);
        // Whitespace is stripped first, so the check holds however the writer breaks the array
        // over lines.
        Assert.Equal("[8,6]", fields.GetProperty("Dimensions").GetRawText().Replace(" ", "").Replace("\n", "").Replace("\r", ""));
        var template = DocumentLoader.LoadTemplate(text, "test.prefab");
        var read = template!.Root.GetComponent<ZGrid>()!;
        Assert.Equal(new IntVector2(8, 6), read.Dimensions);
        Assert.Equal(new IntVector2(3, 2), Assert.Single(read.Forbidden));
    }
}
