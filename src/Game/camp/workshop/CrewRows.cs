using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// The strip of a work group's places (the workshop's, the assignment board's): a grid of places inside a
/// scrolled content. A higher workshop has more rows of places than the strip shows; the content grows to hold
/// them all, keeping its margins round the grid, and the strip scrolls through them.
/// </summary>
public static class CrewRows
{
    public static void Fit(RectTransform? places, int count)
    {
        if (places?.parent is not RectTransform content || places.GetComponent<GridLayoutGroup>() is not { } grid) return;
        int columns = grid.constraint == GridLayoutGroup.Constraint.FixedColumnCount ? Math.Max(1, grid.constraintCount) : Math.Max(1, count);
        int rows = Math.Max(1, (count + columns - 1) / columns);
        float margin = content.rect.height - places.rect.height;
        float height = rows * grid.cellSize.Y + (rows - 1) * grid.spacing.Y + margin;
        if (content.parent is RectTransform viewport) height = Math.Max(height, viewport.rect.height);
        content.sizeDelta = new Vector2(content.sizeDelta.X, height);
    }
}
