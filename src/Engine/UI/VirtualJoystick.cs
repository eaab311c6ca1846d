using System.Numerics;

namespace Ashveil.Engine.UI;

public enum JoystickMode
{
    /// <summary>The base stays where it was placed; the knob stops at the border.</summary>
    Static,
    /// <summary>The base jumps to where the finger lands and is dragged along when the knob passes the border.</summary>
    Moving,
}

/// <summary>
/// The on-screen stick. Its own rect is the touch area (give it a graphic, a clear one will do); the base
/// (<see cref="background"/>) and the knob (<see cref="thumb"/>) are images inside it.
/// <para>Callbacks, for one touch: touch-start on the press; move-start once the knob leaves the dead zone
/// (<see cref="innerToOuterThreshold"/> of the radius); move with the stick vector every frame while it is out;
/// move-end when it comes back within <see cref="outerToInnerThreshold"/> or the finger lifts; touch-up on the
/// release. The vector is the knob's offset over the radius: length 0..<see cref="borderThreshold"/>, y up.</para>
/// </summary>
public class VirtualJoystick : Behaviour, IPointerDownHandler, IInitializePotentialDragHandler, IDragHandler, IPointerUpHandler, IPointerGate
{
    public RectTransform? background;
    public RectTransform? thumb;
    public JoystickMode mode = JoystickMode.Moving;
    /// <summary>The stick's radius in canvas units; half the base's width when 0.</summary>
    public float radius;
    /// <summary>Fraction of the radius where the knob stops (and, when moving, starts dragging the base).</summary>
    public float borderThreshold = 1f;
    /// <summary>Fraction of the radius the knob must pass for a move to start.</summary>
    public float innerToOuterThreshold = 0.2f;
    /// <summary>Fraction of the radius under which a running move ends.</summary>
    public float outerToInnerThreshold = 0.1f;
    [SerializeField] bool m_Visible = true;
    [SerializeField] bool m_ImagesVisible = true;

    public readonly UIEvent onTouchStart = new();
    public readonly UIEvent onMoveStart = new();
    public readonly UIEvent<Vector2> onMove = new();
    public readonly UIEvent onMoveEnd = new();
    public readonly UIEvent onTouchUp = new();

    int m_PointerId = PointerEventData.NoPointer;
    Vector2 m_RestBase;   // base centre in the touch area's space when untouched
    Vector2 m_Base;       // current base centre
    Vector2 m_Offset;     // knob offset from the base
    bool m_RestTaken;

    public bool isTouched => m_PointerId != PointerEventData.NoPointer;
    public bool isMoving { get; private set; }
    /// <summary>The stick vector (see the class notes); zero while untouched.</summary>
    public Vector2 axis { get; private set; }
    public int pointerId => m_PointerId;

    /// <summary>Drawn and taking touches. Hiding ends a running touch as a release would.</summary>
    public bool visible
    {
        get => m_Visible;
        set
        {
            if (m_Visible == value) return;
            m_Visible = value;
            if (!value) EndTouch();
            RefreshImages();
        }
    }

    /// <summary>A hidden or switched-off stick lets taps through its area to the buttons under it.</summary>
    public bool passesPointer => !m_Visible || !isActiveAndEnabled;

    /// <summary>Whether the base and knob images show (the stick works either way while visible).</summary>
    public bool imagesVisible
    {
        get => m_ImagesVisible;
        set { m_ImagesVisible = value; RefreshImages(); }
    }

    RectTransform Area => (RectTransform)transform;
    float Radius => radius > 0 ? radius : background is not null && background ? MathF.Max(1f, background.rect.width * 0.5f) : 100f;

    protected internal override void Start() { TakeRest(); RefreshImages(); }

    void TakeRest()
    {
        if (m_RestTaken) return;
        m_RestTaken = true;
        m_RestBase = background is not null && background ? ToArea(background.position) : Vector2.Zero;
        m_Base = m_RestBase;
    }

    Vector2 ToArea(Vector3 world) { var l = Area.InverseTransformPoint(world); return new Vector2(l.X, l.Y); }
    Vector3 FromArea(Vector2 p) => Area.TransformPoint(new Vector3(p, 0));

    void RefreshImages()
    {
        bool show = m_Visible && m_ImagesVisible;
        SetGraphics(background, show);
        SetGraphics(thumb, show);
    }

    static readonly List<Graphic> s_Graphics = new();
    static void SetGraphics(RectTransform? t, bool on)
    {
        if (t is null || !t) return;
        t.gameObject.GetComponents(s_Graphics);
        foreach (var g in s_Graphics) g.enabled = on;
    }

    public void OnInitializePotentialDrag(PointerEventData e)
    {
        if (e.pointerId == m_PointerId) e.useDragThreshold = false;
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!m_Visible || isTouched || !isActiveAndEnabled) return;
        TakeRest();
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(Area, e.position, e.pressEventCamera, out var p)) return;
        m_PointerId = e.pointerId;
        m_Base = mode == JoystickMode.Moving ? p : m_RestBase;
        m_Offset = Vector2.Zero;
        axis = Vector2.Zero;
        Place();
        onTouchStart.Invoke();
        if (mode == JoystickMode.Static) Follow(p);
    }

    public void OnDrag(PointerEventData e)
    {
        if (e.pointerId != m_PointerId) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(Area, e.position, e.pressEventCamera, out var p)) return;
        Follow(p);
    }

    void Follow(Vector2 p)
    {
        float r = Radius;
        float border = MathF.Max(0.01f, borderThreshold) * r;
        var offset = p - m_Base;
        float len = offset.Length();
        if (len > border)
        {
            var dir = offset / len;
            if (mode == JoystickMode.Moving) m_Base += dir * (len - border);
            offset = dir * border;
            len = border;
        }
        m_Offset = offset;
        axis = offset / r;
        float k = len / r;
        if (!isMoving && k >= innerToOuterThreshold) { isMoving = true; onMoveStart.Invoke(); }
        else if (isMoving && k < outerToInnerThreshold) { isMoving = false; onMoveEnd.Invoke(); }
        Place();
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (e.pointerId != m_PointerId) return;
        EndTouch();
    }

    void EndTouch()
    {
        if (!isTouched) return;
        m_PointerId = PointerEventData.NoPointer;
        if (isMoving) { isMoving = false; onMoveEnd.Invoke(); }
        axis = Vector2.Zero;
        m_Offset = Vector2.Zero;
        m_Base = m_RestBase;
        Place();
        onTouchUp.Invoke();
    }

    void Place()
    {
        if (background is not null && background) background.position = FromArea(m_Base);
        if (thumb is not null && thumb) thumb.position = FromArea(m_Base + m_Offset);
    }

    protected internal override void Update()
    {
        if (isMoving && m_Visible) onMove.Invoke(axis);
    }

    protected internal override void OnDisable() => EndTouch();
}
