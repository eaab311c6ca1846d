using System.Numerics;

namespace Ashveil.Engine.UI;

/// <summary>Triangles in a graphic's local space (relative to its pivot), with texture coordinates (v down) and colours.</summary>
public sealed class UIMesh
{
    public readonly List<Vector2> positions = new();
    public readonly List<Vector2> uvs = new();
    public readonly List<Color> colors = new();
    public readonly List<int> indices = new();

    public void Clear() { positions.Clear(); uvs.Clear(); colors.Clear(); indices.Clear(); }

    public int AddVertex(Vector2 p, Vector2 uv, Color c) { positions.Add(p); uvs.Add(uv); colors.Add(c); return positions.Count - 1; }

    public void AddTriangle(int a, int b, int c) { indices.Add(a); indices.Add(b); indices.Add(c); }

    /// <summary>An axis-aligned quad: local corners and the texture-coordinate rect (uMin, vTop) .. (uMax, vBottom).</summary>
    public void AddQuad(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color c)
    {
        // uvMin is the texture's top-left of the quad (v grows downward), uvMax its bottom-right.
        int i0 = AddVertex(new Vector2(min.X, min.Y), new Vector2(uvMin.X, uvMax.Y), c);
        int i1 = AddVertex(new Vector2(min.X, max.Y), new Vector2(uvMin.X, uvMin.Y), c);
        int i2 = AddVertex(new Vector2(max.X, max.Y), new Vector2(uvMax.X, uvMin.Y), c);
        int i3 = AddVertex(new Vector2(max.X, min.Y), new Vector2(uvMax.X, uvMax.Y), c);
        AddTriangle(i0, i1, i2); AddTriangle(i0, i2, i3);
    }
}

/// <summary>
/// Base of everything drawn on a canvas: a colour with alpha, an optional effect material, and whether the
/// pointer can hit it. It draws and takes input in the order of its canvas and its place in the hierarchy.
/// </summary>
public abstract class Graphic : Behaviour
{
    [SerializeField] protected Color m_Color = Color.white;
    [SerializeField] bool m_RaycastTarget = true;
    protected UIMaterial? m_Material;

    public virtual Color color { get => m_Color; set => m_Color = value; }
    public bool raycastTarget { get => m_RaycastTarget; set => m_RaycastTarget = value; }

    /// <summary>The effect material; none draws plainly.</summary>
    public virtual UIMaterial? material { get => m_Material; set => m_Material = value; }

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>The state colour a control puts on its target graphic; multiplies <see cref="color"/> when drawn.</summary>
    public Color tint { get; internal set; } = Color.white;

    /// <summary>The nearest enabled canvas at or above this graphic.</summary>
    public Canvas? canvas => gameObject.GetComponentInParent<Canvas>();

    /// <summary>The texture the mesh samples, or none for a flat colour.</summary>
    public virtual object? mainTexture => null;

    /// <summary>Fills the mesh in local space; the default is the rect in the graphic's colour.</summary>
    public virtual void PopulateMesh(UIMesh mesh)
    {
        mesh.Clear();
        var r = rectTransform.rect;
        mesh.AddQuad(r.min, r.max, Vector2.Zero, Vector2.One, m_Color);
    }

    // Overrides of these in derived graphics call the base, so the draw list and layout hear of the change.
    protected internal override void OnEnable()
    {
        UISystem.MarkStructureChanged();
        LayoutInputChanged();
    }

    protected internal override void OnDisable()
    {
        UISystem.MarkStructureChanged();
        LayoutInputChanged();
    }

    /// <summary>Something layout reads from this graphic (its preferred size) changed.</summary>
    protected void LayoutInputChanged()
    {
        if (transform is RectTransform rt) LayoutSystem.MarkChanged(rt);
    }

    /// <summary>Whether a local point counts as a hit; the rect by default.</summary>
    public virtual bool Raycast(Vector2 localPoint) => rectTransform.rect.Contains(localPoint);
}
