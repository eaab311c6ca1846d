using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

// The markers lit around the hero while an element is dragged from the bag.
public static partial class Tools
{
    /// <summary>The disc of cells within reach, rows by x offset −3..+3, columns by z offset −3..+3.</summary>
    public static readonly int[,] GridRayRule =
    {
        { 0, 0, 1, 1, 1, 0, 0 },
        { 0, 1, 1, 1, 1, 1, 0 },
        { 1, 1, 1, 1, 1, 1, 1 },
        { 1, 1, 1, 1, 1, 1, 1 },
        { 1, 1, 1, 1, 1, 1, 1 },
        { 0, 1, 1, 1, 1, 1, 0 },
        { 0, 0, 1, 1, 1, 0, 0 },
    };

    /// <summary>The markers lit now.</summary>
    public static List<GridCell> cacheGrid = new(64);

    const float GridRayHeight = 10f;
    const float GridRayLength = 999f;
    static readonly int s_GridMask = 1 << Layers.Grid;

    /// <summary>
    /// Shows and lists the marker under each ray of the disc around the point, free or taken; a cell two rays
    /// meet is listed twice. The list is the one given, cleared first.
    /// </summary>
    public static List<GridCell> FindAvailableGridCells(Vector3 point, List<GridCell> result)
    {
        result.Clear();
        for (int dx = -3; dx <= 3; dx++)
            for (int dz = -3; dz <= 3; dz++)
            {
                if (GridRayRule[dx + 3, dz + 3] == 0) continue;
                var origin = new Vector3(point.X + dx * ZGrid.CellSize, point.Y + GridRayHeight, point.Z + dz * ZGrid.CellSize);
                if (!Physics.Raycast(origin, -Vector3.UnitY, out var hit, GridRayLength, s_GridMask)) continue;
                var grid = hit.collider != null ? hit.collider.GetComponent<ZGrid>() : null;
                if (grid == null) continue;
                var cell = grid.GetGridCell(grid.WorldToGrid(hit.point, IntVector2.one));
                if (cell == null) continue;
                cell.SetActive(true);
                result.Add(cell);
            }
        return result;
    }

    public static List<GridCell> FindAvailableGridCells(Vector3 point) => FindAvailableGridCells(point, new List<GridCell>());

    /// <summary>Lights the disc around the controlled hero, putting out what was lit before.</summary>
    public static void ShowGrid()
    {
        HideGrid();
        var hero = Chaptercontroller.Instance.HeroInCtrl;
        if (hero == null) return;
        FindAvailableGridCells(hero.transform.position, cacheGrid);
    }

    public static void HideGrid()
    {
        foreach (var cell in cacheGrid)
            if (cell != null) cell.SetActive(false);
        cacheGrid.Clear();
    }

    public static bool CheckGridCell(GridCell? cell)
    {
        if (cacheGrid.Count == 0 || cell == null) return false;
        foreach (var c in cacheGrid)
            if (ReferenceEquals(c, cell)) return true;
        return false;
    }
}
