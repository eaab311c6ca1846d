/*
 * Remembers a grid cell's state and shows it by swapping the renderer's shared material.
 */
using Ashveil.Engine;

namespace Ashveil;

/// <summary>The marker of one grid cell: green while empty, red while filled.</summary>
public class GridCell : Behaviour
{
    public Material? emptyMaterial;
    public Material? filledMaterial;
    public Renderer? cellRenderer;

    public GridCellState State { get; private set; } = GridCellState.Empty;

    public void SetState(GridCellState state)
    {
        // Forbidden is ignored: State and the material keep their last values.
        if (state == GridCellState.Forbidden) return;
        // Stored before the null checks, so State changes even without a renderer or material.
        State = state;
        if (cellRenderer == null) return;
        var material = state == GridCellState.Empty ? emptyMaterial : filledMaterial;
        if (material == null) return;
        cellRenderer.sharedMaterial = material;
    }

    public void SetActive(bool show) => gameObject.SetActive(show);
}
