/*
 * Scrolling here means writing the content's anchoredPosition, which drags, the wheel, the
 * normalized setters and a glide after release all do. Drag, wheel and glide move first and then
 * call Clamp to pull the content back to the view's edges; the setters work out the target from
 * the bounds and do not clamp. Clamp and the normalized positions both rely on GetBounds to bring
 * view and content into one space. While a drag runs, LateUpdate measures the velocity that it
 * later uses for the glide.
 */
using System.Numerics;

namespace Ashveil.Engine.UI;

/// <summary>
/// Scrolls a content rect inside a viewport by dragging or the wheel, kept inside the viewport's bounds.
/// The normalized positions run 0..1: vertical 1 is the top of the content, 0 its bottom.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public bool inertia = true;
    /// <summary>
    /// Share of the velocity left after one second, not an amount lost: at 0.135, a glide of 1000
    /// units per second is down to 135 a second later. Higher values glide longer.
    /// </summary>
    public float decelerationRate = 0.135f;
    public float scrollSensitivity = 20f;
    public readonly UIEvent<Vector2> onValueChanged = new();

    /// <summary>
    /// The two start values stay fixed for a whole drag: the pointer in the viewport's local space
    /// and the content's anchored position. Velocity is in units per second.
    /// </summary>
    Vector2 m_PointerStart, m_ContentStart, m_Velocity, m_PrevPosition;
    bool m_Dragging;

    RectTransform ViewRect => viewport is not null && viewport ? viewport : (RectTransform)transform;

    /// <summary>Content bounds and view bounds in the viewport's local space.</summary>
    void GetBounds(out Rect view, out Rect contentBounds)
    {
        var vr = ViewRect;
        view = vr.rect;
        contentBounds = default;
        if (content is null || !content) return;
        var r = content.rect;
        // Row-vector order: content local to world, then world to viewport local. The min and max
        // below keep the size positive when a scale flips the corners.
        var m = content.localToWorldMatrix * vr.worldToLocalMatrix;
        var a = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        var b = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        contentBounds = Rect.MinMaxRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    public float verticalNormalizedPosition
    {
        get
        {
            GetBounds(out var view, out var cb);
            // Content that fits leaves no range to divide by, so the result is only 0 or 1.
            if (cb.height <= view.height + 1e-3f) return view.yMin > cb.yMin ? 1 : 0;
            // With a view 200 high from -100 and content 500 high from -400, this gives 300 / 300
            // = 1, the top.
            return (view.yMin - cb.yMin) / (cb.height - view.height);
        }
        set => SetNormalized(1, value);
    }

    public float horizontalNormalizedPosition
    {
        get
        {
            GetBounds(out var view, out var cb);
            if (cb.width <= view.width + 1e-3f) return view.xMin > cb.xMin ? 1 : 0;
            return (view.xMin - cb.xMin) / (cb.width - view.width);
        }
        set => SetNormalized(0, value);
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { SetNormalized(0, value.X); SetNormalized(1, value.Y); }
    }

    void SetNormalized(int axis, float value)
    {
        if (content is null || !content) return;
        Canvas.ForceUpdateCanvases();
        GetBounds(out var view, out var cb);
        float hidden = axis == 0 ? cb.width - view.width : cb.height - view.height;
        float viewMin = axis == 0 ? view.xMin : view.yMin;
        float contentMin = axis == 0 ? cb.xMin : cb.yMin;
        // The getter's formula solved for the content's lower edge. The value is not limited to
        // 0..1, so one outside it leaves a gap.
        float newContentMin = viewMin - value * hidden;
        float delta = newContentMin - contentMin;
        if (MathF.Abs(delta) < 1e-4f) return;
        var ap = content.anchoredPosition;
        if (axis == 0) ap.X += delta; else ap.Y += delta;
        content.anchoredPosition = ap;
        // Otherwise a running glide would carry the content away from the position just set.
        m_Velocity = Vector2.Zero;
        onValueChanged.Invoke(normalizedPosition);
    }

    /// <summary>Moves the content so that it does not leave the viewport empty where it could be filled.</summary>
    void Clamp()
    {
        if (content is null || !content) return;
        GetBounds(out var view, out var cb);
        // Content larger than the view can show a gap at one edge per axis at most, so one
        // correction is enough: a top at 70 under a view top of 100 moves up by 30.
        var offset = Vector2.Zero;
        if (cb.width <= view.width) offset.X = view.xMin - cb.xMin; // short content sits at the left
        else if (cb.xMin > view.xMin) offset.X = view.xMin - cb.xMin;
        else if (cb.xMax < view.xMax) offset.X = view.xMax - cb.xMax;
        if (cb.height <= view.height) offset.Y = view.yMax - cb.yMax; // short content sits at the top
        else if (cb.yMin > view.yMin) offset.Y = view.yMin - cb.yMin;
        else if (cb.yMax < view.yMax) offset.Y = view.yMax - cb.yMax;
        if (!horizontal) offset.X = 0;
        if (!vertical) offset.Y = 0;
        if (offset != Vector2.Zero) content.anchoredPosition += offset;
    }

    public void OnInitializePotentialDrag(PointerEventData e) => m_Velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (e.button != PointerEventData.InputButton.Left || content is null || !content) return;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, e.position, e.pressEventCamera, out m_PointerStart);
        m_ContentStart = content.anchoredPosition;
        m_PrevPosition = m_ContentStart;
        m_Dragging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!m_Dragging || content is null || !content) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, e.position, e.pressEventCamera, out var local)) return;
        var d = local - m_PointerStart;
        // Starting from the drag's start rather than the last position means overshoot is not
        // lost: after pulling 50 past an edge, the pointer must come back 50 before the content
        // moves.
        var ap = m_ContentStart;
        if (horizontal) ap.X += d.X;
        if (vertical) ap.Y += d.Y;
        content.anchoredPosition = ap;
        Clamp();
        onValueChanged.Invoke(normalizedPosition);
    }

    /// <summary>
    /// The last measured velocity is kept, and LateUpdate glides on from it.
    /// </summary>
    public void OnEndDrag(PointerEventData e) => m_Dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (content is null || !content) return;
        var d = e.scrollDelta * scrollSensitivity;
        var ap = content.anchoredPosition;
        // A positive wheel delta lowers the content, which shows what lies nearer its top.
        if (vertical) ap.Y -= d.Y;
        if (horizontal) ap.X += d.X;
        content.anchoredPosition = ap;
        Clamp();
        onValueChanged.Invoke(normalizedPosition);
    }

    protected internal override void LateUpdate()
    {
        if (content is null || !content) return;
        // Unscaled time keeps the glide independent of the game's time scale.
        float dt = Time.unscaledDeltaTime;
        if (m_Dragging && dt > 0) { m_Velocity = (content.anchoredPosition - m_PrevPosition) / dt; m_PrevPosition = content.anchoredPosition; return; }
        if (inertia && m_Velocity.LengthSquared() > 1f && dt > 0)
        {
            // Raising to the power of dt makes the decay the same at any frame rate.
            m_Velocity *= MathF.Pow(decelerationRate, dt);
            var before = content.anchoredPosition;
            content.anchoredPosition = before + new Vector2(horizontal ? m_Velocity.X : 0, vertical ? m_Velocity.Y : 0) * dt;
            Clamp();
            // Clamp undid the whole step, so the content is at its edge and the glide ends.
            if (content.anchoredPosition == before) m_Velocity = Vector2.Zero;
            onValueChanged.Invoke(normalizedPosition);
        }
        else m_Velocity = Vector2.Zero;
    }
}
