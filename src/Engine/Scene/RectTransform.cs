using System.Numerics;

namespace Ashveil.Engine;

/// <summary>A rectangle in the parent's rectangle, for the UI layer. Units are canvas units, y up.</summary>
public struct Rect
{
    public float x, y, width, height;
    public Rect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }
    public Vector2 min => new(x, y);
    public Vector2 max => new(x + width, y + height);
    public Vector2 size => new(width, height);
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    public float xMin => x; public float yMin => y; public float xMax => x + width; public float yMax => y + height;
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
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

    public Vector2 anchorMin { get => m_AnchorMin; set { m_AnchorMin = value; Relayout(); } }
    public Vector2 anchorMax { get => m_AnchorMax; set { m_AnchorMax = value; Relayout(); } }
    public Vector2 pivot { get => m_Pivot; set { m_Pivot = value; Relayout(); } }
    public Vector2 anchoredPosition { get => m_AnchoredPosition; set { m_AnchoredPosition = value; Relayout(); } }
    public Vector2 sizeDelta { get => m_SizeDelta; set { m_SizeDelta = value; Relayout(); } }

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

    public Vector2 offsetMin
    {
        get => m_AnchoredPosition - m_SizeDelta * m_Pivot;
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
        get => m_AnchoredPosition + m_SizeDelta * (Vector2.One - m_Pivot);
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
        sizeDelta = sd;
    }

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
        var p = parentRect;
        if (p != null)
        {
            var pr = p.rect;
            var aMin = pr.min + pr.size * m_AnchorMin;
            var aMax = pr.min + pr.size * m_AnchorMax;
            var reference = aMin + (aMax - aMin) * m_Pivot;
            var lp = localPosition;
            localPosition = new Vector3(reference + m_AnchoredPosition, lp.Z);
        }
        RectChanged?.Invoke(this);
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

    protected override void OnParentChanged() => Relayout();

    internal override void CopyFrom(Component source)
    {
        base.CopyFrom(source);
        // The layout fields were copied with the serialized fields; bring the position in line.
        Relayout();
    }
}
