using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// A placement grid laid on the ground: cells 1.5 wide from the object's origin along its local x and z, the
/// authored forbidden cells, which cells hold an element, and one marker per allowed cell.
/// </summary>
public class ZGrid : Behaviour, IGrid
{
    public const float CellSize = 1.5f;
    /// <summary>A grid lies flat, but its collider needs some depth for rays and sphere casts to meet it.</summary>
    public const float ColliderThickness = 0.02f;
    const float MarkerLift = 0.2f;

    public GridCell? CellPrefab;
    public List<IntVector2> Forbidden = new();
    public int RoadId;
    public IntVector2 Dimensions;

    [NonSerialized] public bool[,] ForbiddenCell = new bool[0, 0];
    [NonSerialized] public bool[,] m_AvailableCells = new bool[0, 0];
    [NonSerialized] public GridCell?[,] m_Cells = new GridCell?[0, 0];

    int Width => Math.Max(0, Dimensions.x);
    int Depth => Math.Max(0, Dimensions.y);

    protected override void Awake()
    {
        if (Dimensions.x < 0 || Dimensions.y < 0)
            Log.Error("Grid '{0}' has a negative side {1}; it has no cells.", name, Dimensions);
        var box = GetComponent<BoxCollider>();
        if (box != null)
        {
            box.size = new Vector3(Width * CellSize, ColliderThickness, Depth * CellSize);
            box.center = new Vector3(Width * CellSize * 0.5f, -ColliderThickness * 0.5f, Depth * CellSize * 0.5f);
        }
        m_AvailableCells = new bool[Width, Depth];

        ForbiddenCell = new bool[Width, Depth];
        foreach (var cell in Forbidden)
        {
            if (!Inside(cell))
            {
                Log.Warning("Grid '{0}' forbids {1}, outside its {2} cells; skipped.", name, cell, Dimensions);
                continue;
            }
            ForbiddenCell[cell.x, cell.y] = true;
        }

        m_Cells = new GridCell?[Width, Depth];
        if (CellPrefab == null) return;
        var container = new GameObject("Container");
        container.layer = gameObject.layer;
        container.transform.SetParent(transform, false);
        container.transform.localPosition = Vector3.Zero;
        container.transform.localRotation = Quaternion.Identity;
        for (int y = 0; y < Depth; y++)
            for (int x = 0; x < Width; x++)
            {
                if (ForbiddenCell[x, y]) continue;
                var marker = Instantiate(CellPrefab, container.transform);
                marker.transform.position = GridToWorld(new IntVector2(x, y), IntVector2.one) + transform.up * MarkerLift;
                marker.transform.localRotation = Quaternion.Identity;
                marker.SetState(GridCellState.Empty);
                marker.SetActive(false);
                m_Cells[x, y] = marker;
            }
    }

    public bool Inside(IntVector2 cell) => cell.x >= 0 && cell.y >= 0 && cell.x < m_AvailableCells.GetLength(0) && cell.y < m_AvailableCells.GetLength(1);

    public bool IsOccupied(IntVector2 cell) => Inside(cell) && m_AvailableCells[cell.x, cell.y];

    public IntVector2 WorldToGrid(Vector3 worldPoint, IntVector2 sizeOffset)
    {
        var p = transform.InverseTransformPoint(worldPoint);
        return new IntVector2(NearestCell(p.X, sizeOffset.x), NearestCell(p.Z, sizeOffset.y));
    }

    /// <summary>
    /// The nearest integer, halves to the even neighbour. The turn of a grid leaves a point on a cell edge a hair
    /// off the half, so the value is first brought to four places.
    /// </summary>
    static int NearestCell(float local, int offset) => (int)MathF.Round(MathF.Round(local / CellSize - offset * 0.5f, 4));

    public Vector3 GridToWorld(IntVector2 cell, IntVector2 sizeOffset)
        => transform.TransformPoint(new Vector3((cell.x + sizeOffset.x * 0.5f) * CellSize, 0f, (cell.y + sizeOffset.y * 0.5f) * CellSize));

    public FitStatus Fits(IntVector2 start, IntVector2 size)
    {
        if (start.x < 0 || start.y < 0) return FitStatus.OutOfBounds;
        if (!Inside(start) || ForbiddenCell[start.x, start.y]) return FitStatus.OutOfBounds;
        if (size.x > Width || size.y > Depth) return FitStatus.OutOfBounds;
        var end = start + size;
        if (end.x > Width || end.y > Depth) return FitStatus.OutOfBounds;
        for (int x = start.x; x < end.x; x++)
            for (int y = start.y; y < end.y; y++)
                if (m_AvailableCells[x, y]) return FitStatus.Overlaps;
        return FitStatus.Fits;
    }

    public void Occupy(IntVector2 start, IntVector2 size) => Set(start, size, true);

    public void Clear(IntVector2 start, IntVector2 size) => Set(start, size, false);

    void Set(IntVector2 start, IntVector2 size, bool occupied)
    {
        // Bounded by the cells the grid holds, not its authored size: a grid never shown has not woken and holds
        // none, and a cell given back to it (an element of an earlier copy of its piece) is nothing to clear.
        int width = m_AvailableCells.GetLength(0), depth = m_AvailableCells.GetLength(1);
        if (start.x < 0 || start.y < 0 || size.x > width || size.y > depth) return;
        var end = start + size;
        if (end.x > width || end.y > depth) return;
        for (int x = start.x; x < end.x; x++)
            for (int y = start.y; y < end.y; y++)
            {
                m_AvailableCells[x, y] = occupied;
                var marker = m_Cells[x, y];
                if (marker != null) marker.SetState(occupied ? GridCellState.Filled : GridCellState.Empty);
            }
    }

    public GridCell? GetGridCell(IntVector2 cell) => Inside(cell) ? m_Cells[cell.x, cell.y] : null;
}
