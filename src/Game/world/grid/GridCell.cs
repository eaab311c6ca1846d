using Ashveil.Engine;

namespace Ashveil;

/// <summary>The marker of one grid cell: green while empty, red while filled.</summary>
public class GridCell : Behaviour
{
    public Material? emptyMaterial;
    public Material? filledMaterial;
    public Renderer? cellRenderer;
    /// <summary>The colours of the two materials when a document, which cannot carry materials, leaves them unset.</summary>
    public Color emptyColor = new(0.25f, 0.85f, 0.35f, 0.55f);
    public Color filledColor = new(0.9f, 0.2f, 0.2f, 0.55f);

    void EnsureMaterials()
    {
        emptyMaterial ??= new Material(emptyColor) { name = "GridCellEmpty" };
        filledMaterial ??= new Material(filledColor) { name = "GridCellFilled" };
    }

    public GridCellState State { get; private set; } = GridCellState.Empty;

    public void SetState(GridCellState state)
    {
        if (state == GridCellState.Forbidden) return;
        State = state;
        if (cellRenderer == null) return;
        EnsureMaterials();
        var material = state == GridCellState.Empty ? emptyMaterial : filledMaterial;
        if (material == null) return;
        cellRenderer.sharedMaterial = material;
    }

    public void SetActive(bool show) => gameObject.SetActive(show);
}
