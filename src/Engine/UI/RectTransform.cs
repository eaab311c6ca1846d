using System.Numerics;

namespace Ashveil.Engine.UI;

/// <summary>A rectangle in the parent's rectangle, for the UI layer. Units are canvas units, y up.</summary>
public struct Rect : IEquatable<Rect>
{
    public float x, y, width, height;
    public Rect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }
    public Vector2 min => new(x, y);
    public Vector2 max => new(x + width, y + height);
    public Vector2 size => new(width, height);
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    public float xMin => x; public float yMin => y; public float xMax => x + width; public float yMax => y + height;
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
    public bool Overlaps(Rect o) => o.xMax > xMin && o.xMin < xMax && o.yMax > yMin && o.yMin < yMax;
    public static Rect MinMaxRect(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);
    /// <summary>The overlap of two rects; empty (zero size) when they do not meet.</summary>
    public static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
    // Typed equality: the default one boxes both sides, and drawing compares clip rects every frame.
    public bool Equals(Rect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(x, y, width, height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public override string ToString() => $"(x:{x:0.##}, y:{y:0.##}, w:{width:0.##}, h:{height:0.##})";
}

/// <summary>
/// A transform laid out in its parent's rectangle by anchors, pivot, anchored position and size delta.
/// The local position follows from those; a root rect (a canvas) takes its size from <see cref="sizeDelta"/>.
/// </summary>
public class RectTransform : Transform
{
    [SerializeField] Vector2 m_AnchorMin = new(0.5f, 0.5f);
    [SerializeField] Vector2 m_AnchorMax = new(0.5f, 0.5f);
    [SerializeField] Vector2 m_Pivot = new(0.5f, 0.5f);
    [SerializeField] Vector2 m_AnchoredPosition;
    [SerializeField] Vector2 m_SizeDelta = new(100, 100);

    public Vector2 anchorMin { get => m_AnchorMin; set { SyncFromLocal(); if (m_AnchorMin == value) return; m_AnchorMin = value; Relayout(); } }
    public Vector2 anchorMax { get => m_AnchorMax; set { SyncFromLocal(); if (m_AnchorMax == value) return; m_AnchorMax = value; Relayout(); } }
    public Vector2 pivot { get => m_Pivot; set { SyncFromLocal(); if (m_Pivot == value) return; m_Pivot = value; Relayout(); } }
    public Vector2 anchoredPosition { get { SyncFromLocal(); return m_AnchoredPosition; } set { SyncFromLocal(); if (m_AnchoredPosition == value) return; m_AnchoredPosition = value; Relayout(); } }
    public Vector2 sizeDelta { get => m_SizeDelta; set { SyncFromLocal(); if (m_SizeDelta == value) return; m_SizeDelta = value; Relayout(); } }

    // Enabled layout groups and fitters on this object, kept by the components, so a change can tell at once
    // whether layout depends on it; and whether a layout of the subtree from here waits for the next step.
    internal int m_LayoutControllers, m_LayoutGroups;
    internal bool m_LayoutPending;
    RectTransform? m_LayoutParent;

    /// <summary>Raised when this rect's size or position in its parent may have changed.</summary>
    public event Action<RectTransform>? RectChanged;

    public RectTransform? parentRect => parent as RectTransform;

    /// <summary>The rectangle in local space, relative to the pivot.</summary>
    public Rect rect
    {
        get
        {
            var size = Size;
            return new Rect(-m_Pivot.X * size.X, -m_Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    Vector2 Size
    {
        get
        {
            var p = parentRect;
            if (p == null) return m_SizeDelta;
            var ps = p.rect.size;
            return (m_AnchorMax - m_AnchorMin) * ps + m_SizeDelta;
        }
    }

    // The local position last derived from the layout fields. When code moves the transform itself
    // (localPosition, position, a re-parent that keeps the world pose), the anchored position follows.
    Vector2 m_LaidPos;
    bool m_Laid;

    void SyncFromLocal()
    {
        if (!m_Laid) return;
        var p = parentRect;
        if (p == null) return;
        var lp = localPosition;
        var xy = new Vector2(lp.X, lp.Y);
        if (xy == m_LaidPos) return;
        m_AnchoredPosition = xy - AnchorReference(p);
        m_LaidPos = xy;
    }

    Vector2 AnchorReference(RectTransform p)
    {
        var pr = p.rect;
        var aMin = pr.min + pr.size * m_AnchorMin;
        var aMax = pr.min + pr.size * m_AnchorMax;
        return aMin + (aMax - aMin) * m_Pivot;
    }

    public Vector2 offsetMin
    {
        get { SyncFromLocal(); return m_AnchoredPosition - m_SizeDelta * m_Pivot; }
        set
        {
            var d = value - offsetMin;
            m_SizeDelta -= d;
            m_AnchoredPosition += d * (Vector2.One - m_Pivot);
            Relayout();
        }
    }

    public Vector2 offsetMax
    {
        get { SyncFromLocal(); return m_AnchoredPosition + m_SizeDelta * (Vector2.One - m_Pivot); }
        set
        {
            var d = value - offsetMax;
            m_SizeDelta += d;
            m_AnchoredPosition += d * m_Pivot;
            Relayout();
        }
    }

    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var p = parentRect;
        float parentSize = p == null ? 0 : (axis == 0 ? p.rect.width : p.rect.height);
        float anchorSpan = axis == 0 ? (m_AnchorMax.X - m_AnchorMin.X) : (m_AnchorMax.Y - m_AnchorMin.Y);
        var sd = m_SizeDelta;
        if (axis == 0) sd.X = size - anchorSpan * parentSize; else sd.Y = size - anchorSpan * parentSize;
        sizeDelta = sd; // no relayout when unchanged
    }

    /// <summary>Sets several layout fields with one relayout; nothing happens when none changed.</summary>
    internal void SetLayout(Vector2 anchorMin, Vector2 anchorMax, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        SyncFromLocal();
        if (m_AnchorMin == anchorMin && m_AnchorMax == anchorMax && m_AnchoredPosition == anchoredPosition && m_SizeDelta == sizeDelta) return;
        m_AnchorMin = anchorMin; m_AnchorMax = anchorMax; m_AnchoredPosition = anchoredPosition; m_SizeDelta = sizeDelta;
        Relayout();
    }

    /// <summary>Places this rect at a distance from one edge of the parent, with a size along that axis (axis 0 x, 1 y).</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        int axis = edge is Edge.Left or Edge.Right ? 0 : 1;
        bool end = edge is Edge.Right or Edge.Top;
        SyncFromLocal();
        float anchor = end ? 1 : 0;
        var aMin = m_AnchorMin; var aMax = m_AnchorMax; var ap = m_AnchoredPosition; var sd = m_SizeDelta;
        if (axis == 0) { aMin.X = aMax.X = anchor; sd.X = size; ap.X = end ? -inset - size * (1 - m_Pivot.X) : inset + size * m_Pivot.X; }
        else { aMin.Y = aMax.Y = anchor; sd.Y = size; ap.Y = end ? -inset - size * (1 - m_Pivot.Y) : inset + size * m_Pivot.Y; }
        SetLayout(aMin, aMax, ap, sd);
    }

    public enum Edge { Left, Right, Top, Bottom }

    /// <summary>Fills the parent: anchors 0..1, no offsets.</summary>
    public void StretchToParent()
    {
        m_AnchorMin = Vector2.Zero; m_AnchorMax = Vector2.One;
        m_AnchoredPosition = Vector2.Zero; m_SizeDelta = Vector2.Zero;
        Relayout();
    }

    /// <summary>Recomputes the local position from the layout fields and tells the children.</summary>
    public void Relayout()
    {
        SyncFromLocal();
        var p = parentRect;
        m_LayoutParent = p;
        if (p != null)
        {
            var lp = localPosition;
            var xy = AnchorReference(p) + m_AnchoredPosition;
            if (xy.X != lp.X || xy.Y != lp.Y) localPosition = new Vector3(xy, lp.Z);
            m_LaidPos = xy;
            m_Laid = true;
        }
        RectChanged?.Invoke(this);
        LayoutSystem.MarkChanged(this);
        for (int i = 0; i < childCount; i++)
            if (GetChild(i) is RectTransform rt) rt.Relayout();
    }

    /// <summary>World-space corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        var r = rect;
        corners[0] = TransformPoint(new Vector3(r.xMin, r.yMin, 0));
        corners[1] = TransformPoint(new Vector3(r.xMin, r.yMax, 0));
        corners[2] = TransformPoint(new Vector3(r.xMax, r.yMax, 0));
        corners[3] = TransformPoint(new Vector3(r.xMax, r.yMin, 0));
    }

    /// <summary>The axis-aligned bounds of the world corners projected on the x-y plane (screen units on an overlay canvas).</summary>
    public Rect GetWorldRect()
    {
        var r = rect;
        var m = localToWorldMatrix;
        var a = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        var b = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        var c = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        var d = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Rotation about the screen normal, in degrees (counter-clockwise on screen).</summary>
    public float localRotationZ
    {
        get => localEulerAngles.Z;
        set => localRotation = Rotation.AngleAxis(value, Vector3.UnitZ);
    }

    protected override void OnParentChanged()
    {
        // The group this rect left lays out its remaining children again.
        var old = m_LayoutParent;
        m_LayoutParent = parentRect;
        if (old is not null && !old.IsDestroyed && old != m_LayoutParent) LayoutSystem.MarkChanged(old);
        UISystem.MarkStructureChanged();
        Relayout();
    }

    protected override void OnSiblingOrderChanged()
    {
        UISystem.MarkStructureChanged();
        LayoutSystem.MarkChanged(this);
    }

    internal override void OnActiveInHierarchyChangedInternal(bool active)
    {
        UISystem.MarkStructureChanged();
        LayoutSystem.MarkChanged(this);
    }

    internal override void CopyFrom(Component source)
    {
        base.CopyFrom(source);
        // The layout fields were copied with the serialized fields; bring the position in line.
        Relayout();
    }
}
