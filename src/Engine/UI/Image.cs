/*
 * Describes sprites as pixel rects within a texture and turns them, or a raw texture, into canvas
 * triangles. PopulateMesh reads the layout rect and the sprite's texture coordinates, then emits
 * one quad, a nine-slice grid or a partial fill. Straight fills crop a quad, while radial fills
 * build a triangle fan inside a unit square (y up) that is mapped onto the rect and the texture
 * only when vertices are added. Radial building works in one static scratch array, so two such
 * meshes must not be built at the same time. Changing the sprite or type tells layout, whereas
 * fill settings only alter the next mesh.
 */
using System.Numerics;

namespace Ashveil.Engine.UI;

/// <summary>
/// A region of a texture: its rect in texture pixels (from the top-left), pivot (0..1 of the rect, y up),
/// and an optional nine-slice border (left, bottom, right, top in pixels).
/// </summary>
[Serializable]
public sealed class Sprite
{
    public string name = "";
    public Texture2D? texture;
    public Rect rect;
    public Vector2 pivot = new(0.5f, 0.5f);
    public float pixelsPerUnit = 100f;
    public Vector4 border;

    internal int textureWidth => texture?.width ?? 0;
    internal int textureHeight => texture?.height ?? 0;

    /// <summary>A sprite over part of a texture (rect in texture pixels from the top-left).</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        // A null texture is logged but a sprite is still returned; its name is empty and its
        // texture size reads as 0.
        if (texture is null) Log.Error("A sprite was made without a texture.");
        return new() { texture = texture, rect = rect, pivot = pivot, pixelsPerUnit = pixelsPerUnit, border = border, name = texture?.name ?? "" };
    }

    /// <summary>A sprite of the whole texture, with the given pivot (centre (0.5, 0.5), top-left (0, 1)).</summary>
    public static Sprite Create(Texture2D texture, Vector2 pivot)
        => Create(texture, new Rect(0, 0, texture?.width ?? 0, texture?.height ?? 0), pivot);

    /// <summary>Texture coordinates of the sprite's top-left and bottom-right corners.</summary>
    public void GetUV(out Vector2 topLeft, out Vector2 bottomRight)
    {
        // Without a usable size the division below is impossible, so the full 0..1 range is
        // returned.
        if (textureWidth <= 0 || textureHeight <= 0) { topLeft = Vector2.Zero; bottomRight = Vector2.One; return; }
        // No vertical flip is needed because both the rect and v run downward. A 32x32 rect at
        // (64, 0) in a 256x128 texture gives (0.25, 0) and (0.375, 0.25).
        topLeft = new Vector2(rect.x / textureWidth, rect.y / textureHeight);
        bottomRight = new Vector2(rect.xMax / textureWidth, rect.yMax / textureHeight);
    }
}

/// <summary>A sprite (or a flat colour) drawn over the rect: whole, nine-sliced, or filled by an amount.</summary>
public class Image : Graphic
{
    public enum Type { Simple, Sliced, Tiled, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }
    public enum OriginHorizontal { Left, Right }
    public enum OriginVertical { Bottom, Top }
    public enum Origin90 { BottomLeft, TopLeft, TopRight, BottomRight }
    public enum Origin180 { Bottom, Left, Top, Right }
    public enum Origin360 { Bottom, Right, Top, Left }

    [SerializeField] Sprite? m_Sprite;
    [SerializeField] Type m_Type = Type.Simple;
    [SerializeField] FillMethod m_FillMethod = FillMethod.Radial360;
    /// <summary>
    /// Kept as an int because its meaning depends on the fill method: 1 is Right for Horizontal,
    /// Top for Vertical and TopLeft for Radial90.
    /// </summary>
    [SerializeField] int m_FillOrigin;
    [SerializeField] float m_FillAmount = 1f;
    [SerializeField] bool m_FillClockwise = true;
    [SerializeField] bool m_FillCenter = true;

    // The sprite and the type decide the preferred size layout reads.
    public Sprite? sprite { get => m_Sprite; set { if (ReferenceEquals(m_Sprite, value)) return; m_Sprite = value; LayoutInputChanged(); } }
    /// <summary>
    /// An alias, not a second slot: assigning it replaces the sprite itself.
    /// </summary>
    public Sprite? overrideSprite { get => sprite; set => sprite = value; }
    public Type type { get => m_Type; set { if (m_Type == value) return; m_Type = value; LayoutInputChanged(); } }
    public FillMethod fillMethod { get => m_FillMethod; set => m_FillMethod = value; }
    /// <summary>The side or corner the fill starts from (values of the Origin enums for the fill method).</summary>
    public int fillOrigin { get => m_FillOrigin; set => m_FillOrigin = value; }
    /// <summary>
    /// BuildFilled does not clamp again, so this keeps an assigned amount from pushing the crop or
    /// sweep past the whole image.
    /// </summary>
    public float fillAmount { get => m_FillAmount; set => m_FillAmount = Mathf.Clamp01(value); }
    public bool fillClockwise { get => m_FillClockwise; set => m_FillClockwise = value; }
    public bool fillCenter { get => m_FillCenter; set => m_FillCenter = value; }

    public override object? mainTexture => m_Sprite?.texture;

    /// <summary>Sizes the rect to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (m_Sprite is null) return;
        var rt = rectTransform;
        // Axis 0 is width and 1 is height. One sprite pixel becomes one rect unit; pixelsPerUnit
        // plays no part.
        rt.SetSizeWithCurrentAnchors(0, m_Sprite.rect.width);
        rt.SetSizeWithCurrentAnchors(1, m_Sprite.rect.height);
    }

    public float preferredWidth => m_Sprite?.rect.width ?? 0f;
    public float preferredHeight => m_Sprite?.rect.height ?? 0f;

    public override void PopulateMesh(UIMesh mesh)
    {
        mesh.Clear();
        var r = rectTransform.rect;
        // These defaults survive when there is no sprite, since the conditional call below is then
        // skipped.
        Vector2 uvTL = Vector2.Zero, uvBR = Vector2.One;
        m_Sprite?.GetUV(out uvTL, out uvBR);
        var c = m_Color;
        switch (m_Type)
        {
            case Type.Filled:
                // The mesh is already cleared, so an empty fill draws nothing and the builders can
                // count on an amount above zero.
                if (m_FillAmount <= 0f) return;
                BuildFilled(mesh, r, uvTL, uvBR, c);
                return;
            // This guard is what lets BuildSliced use the sprite without a null check. With no
            // sprite or a zero border there is nothing to slice, and the default quad is drawn.
            case Type.Sliced when m_Sprite is not null && m_Sprite.border != Vector4.Zero:
                BuildSliced(mesh, r, uvTL, uvBR, c);
                return;
            default:
                mesh.AddQuad(r.min, r.max, uvTL, uvBR, c);
                return;
        }
    }

    void BuildSliced(UIMesh mesh, Rect r, Vector2 uvTL, Vector2 uvBR, Color c)
    {
        var s = m_Sprite!;
        var b = s.border; // left, bottom, right, top in pixels
        float l = b.X, bo = b.Y, ri = b.Z, t = b.W;
        // Shrink the borders when the rect is smaller than both borders together.
        float kx = l + ri > r.width && l + ri > 0 ? r.width / (l + ri) : 1f;
        // Borders of 20 and 20 in a rect 30 high give 0.75, so each is drawn 15 high and the
        // middle row vanishes.
        float ky = bo + t > r.height && bo + t > 0 ? r.height / (bo + t) : 1f;
        // Four grid lines per axis bound three columns and three rows. Unshrunk borders keep their
        // pixel size while the middle takes up the remaining space.
        float[] xs = { r.xMin, r.xMin + l * kx, r.xMax - ri * kx, r.xMax };
        float[] ys = { r.yMin, r.yMin + bo * ky, r.yMax - t * ky, r.yMax };
        float tw = s.textureWidth > 0 ? s.textureWidth : 1, th = s.textureHeight > 0 ? s.textureHeight : 1;
        // Texture borders are not scaled by kx or ky, so a shrunk corner still shows its whole
        // artwork, only squeezed. A whole 64-pixel texture with side borders of 16 gives 0, 0.25,
        // 0.75, 1.
        float[] us = { uvTL.X, uvTL.X + l / tw, uvBR.X - ri / tw, uvBR.X };
        float[] vs = { uvBR.Y, uvBR.Y - bo / th, uvTL.Y + t / th, uvTL.Y }; // bottom to top
        for (int iy = 0; iy < 3; iy++)
            for (int ix = 0; ix < 3; ix++)
            {
                if (ix == 1 && iy == 1 && !m_FillCenter) continue;
                // Zero-width borders and middles squeezed away would add empty quads.
                if (xs[ix + 1] - xs[ix] <= 0 || ys[iy + 1] - ys[iy] <= 0) continue;
                mesh.AddQuad(new Vector2(xs[ix], ys[iy]), new Vector2(xs[ix + 1], ys[iy + 1]),
                    new Vector2(us[ix], vs[iy + 1]), new Vector2(us[ix + 1], vs[iy]), c);
            }
    }

    void BuildFilled(UIMesh mesh, Rect r, Vector2 uvTL, Vector2 uvBR, Color c)
    {
        float f = m_FillAmount;
        if (m_FillMethod == FillMethod.Horizontal || m_FillMethod == FillMethod.Vertical)
        {
            // The kept part of the rect as fractions, with y measured from the bottom.
            float x0 = 0, x1 = 1, y0 = 0, y1 = 1;
            if (m_FillMethod == FillMethod.Horizontal)
            {
                // An amount of 0.25 from the right keeps x from 0.75 to 1. Any origin other than
                // Right fills from the left.
                if (m_FillOrigin == (int)OriginHorizontal.Right) x0 = 1 - f; else x1 = f;
            }
            else
            {
                if (m_FillOrigin == (int)OriginVertical.Top) y0 = 1 - f; else y1 = f;
            }
            AddNormalizedQuad(mesh, r, uvTL, uvBR, c, x0, y0, x1, y1);
            return;
        }
        // Angles are in degrees, counterclockwise from the +x axis. The start is where the fill
        // begins and the sweep then runs in the chosen direction, so reversing the direction must
        // also swap the start to the other end of the span.
        Vector2 centre; float start, span;
        switch (m_FillMethod)
        {
            case FillMethod.Radial90:
                span = 90f;
                // The mask keeps any stored origin within the four enum values; 5, for example,
                // acts as 1.
                switch ((Origin90)(m_FillOrigin & 3))
                {
                    // From the bottom-left corner a clockwise fill starts pointing up the left
                    // side (90) and ends along the bottom (0); counterclockwise runs the other
                    // way.
                    case Origin90.BottomLeft: centre = new(0, 0); start = m_FillClockwise ? 90 : 0; break;
                    case Origin90.TopLeft: centre = new(0, 1); start = m_FillClockwise ? 0 : -90; break;
                    case Origin90.TopRight: centre = new(1, 1); start = m_FillClockwise ? -90 : -180; break;
                    default: centre = new(1, 0); start = m_FillClockwise ? 180 : 90; break;
                }
                break;
            case FillMethod.Radial180:
                span = 180f;
                switch ((Origin180)(m_FillOrigin & 3))
                {
                    case Origin180.Bottom: centre = new(0.5f, 0); start = m_FillClockwise ? 180 : 0; break;
                    case Origin180.Left: centre = new(0, 0.5f); start = m_FillClockwise ? 90 : -90; break;
                    case Origin180.Top: centre = new(0.5f, 1); start = m_FillClockwise ? 0 : 180; break;
                    default: centre = new(1, 0.5f); start = m_FillClockwise ? -90 : 90; break;
                }
                break;
            default:
                span = 360f;
                centre = new(0.5f, 0.5f);
                // A full turn covers everything either way, so one start angle serves both
                // directions.
                start = (Origin360)(m_FillOrigin & 3) switch { Origin360.Bottom => -90, Origin360.Right => 0, Origin360.Top => 90, _ => 180 };
                break;
        }
        if (f >= 1f && span >= 360f) { mesh.AddQuad(r.min, r.max, uvTL, uvBR, c); return; }
        BuildRadial(mesh, r, uvTL, uvBR, c, centre, start, span * f, m_FillClockwise);
    }

    static void AddNormalizedQuad(UIMesh mesh, Rect r, Vector2 uvTL, Vector2 uvBR, Color c, float x0, float y0, float x1, float y1)
    {
        var min = new Vector2(r.x + r.width * x0, r.y + r.height * y0);
        var max = new Vector2(r.x + r.width * x1, r.y + r.height * y1);
        // Texture coordinates are cut by the same fractions as the rect, so the picture is cropped
        // rather than squeezed. Local y goes up while v goes down, hence y1 gives the top v and y0
        // the bottom one.
        var uvMin = new Vector2(Mathf.LerpUnclamped(uvTL.X, uvBR.X, x0), Mathf.LerpUnclamped(uvBR.Y, uvTL.Y, y1));
        var uvMax = new Vector2(Mathf.LerpUnclamped(uvTL.X, uvBR.X, x1), Mathf.LerpUnclamped(uvBR.Y, uvTL.Y, y0));
        mesh.AddQuad(min, max, uvMin, uvMax, c);
    }

    // A fan from the centre over the unit square, swept from the start angle; the square's corners inside the
    // sweep become fan points, so each triangle has its outer edge on one side of the square.
    static readonly float[] s_Angles = new float[8];

    /// <summary>
    /// Example: Radial360 from the top, clockwise, amount 0.25 gives start 90 and sweep 90. Only
    /// the corner (1, 1) lies inside, at progress 45, so the edge points are (0.5, 1), (1, 1) and
    /// (1, 0.5): two triangles covering the top-right quarter.
    /// </summary>
    static void BuildRadial(UIMesh mesh, Rect r, Vector2 uvTL, Vector2 uvBR, Color c, Vector2 centre, float start, float sweep, bool clockwise)
    {
        int n = 0;
        s_Angles[n++] = 0f;
        Span<Vector2> corners = stackalloc Vector2[] { new(0, 0), new(1, 0), new(1, 1), new(0, 1) };
        for (int i = 0; i < 4; i++)
        {
            var d = corners[i] - centre;
            // With Radial90 the centre is itself a corner, which has no direction from there.
            if (d.LengthSquared() < 1e-8f) continue;
            float a = MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg;
            float off = clockwise ? start - a : a - start; // progress along the sweep
            // The remainder keeps the sign of a negative value, so a turn is added before the
            // second one: -45 becomes 315.
            off = ((off % 360f) + 360f) % 360f;
            // Corners lying on the start or end ray are left out, as they would repeat those
            // points and add empty triangles.
            if (off > 1e-3f && off < sweep - 1e-3f) s_Angles[n++] = off;
        }
        s_Angles[n++] = sweep;
        // Corners were found in square order, not sweep order. Only the first n entries, at most
        // six, belong to this call; the rest may be left from an earlier one.
        Array.Sort(s_Angles, 0, n);
        int ci = AddNormalized(mesh, r, uvTL, uvBR, c, centre);
        int prev = -1;
        for (int i = 0; i < n; i++)
        {
            float a = (clockwise ? start - s_Angles[i] : start + s_Angles[i]) * Mathf.Deg2Rad;
            var p = EdgePoint(centre, new Vector2(MathF.Cos(a), MathF.Sin(a)));
            int vi = AddNormalized(mesh, r, uvTL, uvBR, c, p);
            if (prev >= 0) mesh.AddTriangle(ci, prev, vi);
            prev = vi;
        }
    }

    /// <summary>
    /// Follows a ray to the nearest side of the unit square. From (0.5, 0.5) at 45 degrees both
    /// sides are reached at about 0.707, giving the corner (1, 1).
    /// </summary>
    static Vector2 EdgePoint(Vector2 from, Vector2 dir)
    {
        float t = float.MaxValue;
        if (dir.X > 1e-6f) t = MathF.Min(t, (1 - from.X) / dir.X);
        else if (dir.X < -1e-6f) t = MathF.Min(t, -from.X / dir.X);
        // The small cutoff also absorbs rounding in the sine and cosine. A ray running along the
        // bottom side from (0.5, 0) could otherwise seem to leave through that side at distance 0
        // and collapse onto the centre.
        if (dir.Y > 1e-6f) t = MathF.Min(t, (1 - from.Y) / dir.Y);
        else if (dir.Y < -1e-6f) t = MathF.Min(t, -from.Y / dir.Y);
        if (t == float.MaxValue || t < 0) t = 0;
        var p = from + dir * t;
        return new Vector2(Mathf.Clamp01(p.X), Mathf.Clamp01(p.Y));
    }

    static int AddNormalized(UIMesh mesh, Rect r, Vector2 uvTL, Vector2 uvBR, Color c, Vector2 n)
        => mesh.AddVertex(new Vector2(r.x + r.width * n.X, r.y + r.height * n.Y),
            new Vector2(Mathf.LerpUnclamped(uvTL.X, uvBR.X, n.X), Mathf.LerpUnclamped(uvBR.Y, uvTL.Y, n.Y)), c);
}

/// <summary>A texture (<see cref="Texture2D"/>) or a camera's <see cref="RenderTexture"/> over the rect, with a texture-coordinate rect.</summary>
public class RawImage : Graphic
{
    object? m_Texture;
    public Rect uvRect = new(0, 0, 1, 1);

    public object? texture
    {
        get => m_Texture;
        set
        {
            // Null passes and clears the texture; a value of another type is logged and the
            // previous texture stays.
            if (value is not null and not Texture2D and not RenderTexture)
            {
                Log.Error("RawImage '{0}' cannot show a {1}.", name, value.GetType().Name);
                return;
            }
            m_Texture = value;
        }
    }
    public override object? mainTexture => m_Texture;

    public override void PopulateMesh(UIMesh mesh)
    {
        mesh.Clear();
        var r = rectTransform.rect;
        // uvRect is measured from the bottom-left; texture coordinates here run from the top.
        var tl = new Vector2(uvRect.x, 1f - uvRect.yMax);
        // A uvRect of (0, 0, 1, 0.25), the bottom quarter, gives v from 0.75 at the top to 1 at
        // the bottom.
        var br = new Vector2(uvRect.xMax, 1f - uvRect.y);
        mesh.AddQuad(r.min, r.max, tl, br, m_Color);
    }
}
