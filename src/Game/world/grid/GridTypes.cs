using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

public enum FitStatus
{
    Fits = 0,
    Overlaps = 1,
    OutOfBounds = 2,
}

public enum GridCellState
{
    Filled = 0,
    Empty = 1,
    Forbidden = 2,
}

/// <summary>A placement grid as placing code sees it.</summary>
public interface IGrid
{
    Transform transform { get; }
    IntVector2 WorldToGrid(Vector3 worldPoint, IntVector2 sizeOffset);
    Vector3 GridToWorld(IntVector2 cell, IntVector2 sizeOffset);
    FitStatus Fits(IntVector2 start, IntVector2 size);
    void Occupy(IntVector2 start, IntVector2 size);
    void Clear(IntVector2 start, IntVector2 size);
}

public static class GridExtensions
{
    /// <summary>The point moved to the centre of its cell.</summary>
    public static Vector3 Snap(this IGrid grid, Vector3 worldPoint, IntVector2 sizeOffset)
        => grid.GridToWorld(grid.WorldToGrid(worldPoint, sizeOffset), sizeOffset);
}
