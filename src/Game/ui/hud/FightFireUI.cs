using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// An action button of the HUD (roll, fire, skills): a press fires its down event unless it is cooling down,
/// a release its up event, a long drag its drag event. The engine sends a press as enter then down and a release
/// as up then exit; only the first of each counts, for the one pointer holding the button, so a tap fires once.
/// A finger sliding onto the button still presses it. Drag distances are in the canvas's reference units, the
/// phone's screen units, so a drag means the same in any window size.
/// </summary>
public class FightFireUI : Behaviour, IPointerDownHandler, IPointerEnterHandler, IPointerUpHandler, IPointerExitHandler, IDragHandler
{
    public const float DragDistance = 100f;

    public JoystickType m_KeyDown;
    public JoystickType m_KeyUp;
    public JoystickType m_KeyDrag;
    public float m_CD;
    public Image? m_Progress;
    public int m_TipsId;

    public int m_PointerId = PointerEventData.NoPointer;
    public Vector2 m_Pos;
    public float m_CurTime;

    public bool IsHeld => m_PointerId != PointerEventData.NoPointer;

    Canvas? m_Canvas;

    float Scale => m_Canvas != null ? m_Canvas.rootCanvas.scaleFactor : 1f;

    protected override void Awake()
    {
        m_PointerId = PointerEventData.NoPointer;
        m_CurTime = 0;
        ReadPos();
    }

    /// <summary>Where the button sits on screen; read again when the window changes size.</summary>
    public void ReadPos()
    {
        m_Canvas = GetComponentInParent<Canvas>();
        if (transform is not RectTransform rt) return;
        // HUD canvases draw over the screen, so no camera takes part.
        m_Pos = RectTransformUtility.WorldToScreenPoint(null, rt.position);
    }

    public void OnPointerDown(PointerEventData eventData) => TouchBegin(eventData.pointerId);
    public void OnPointerEnter(PointerEventData eventData) => TouchBegin(eventData.pointerId);
    public void OnPointerUp(PointerEventData eventData) => TouchEnd(eventData.pointerId);
    public void OnPointerExit(PointerEventData eventData) => TouchEnd(eventData.pointerId);

    public void TouchBegin(int pointerId)
    {
        if (IsHeld) return;
        m_PointerId = pointerId;
        if (m_KeyDown == JoystickType.None) return;
        if (m_CurTime > 0)
        {
            // A cool-down that began in this very frame is this press's own.
            if (MathF.Abs(m_CurTime - m_CD) < 1e-4f) return;
            if (m_TipsId > 0) GameServices.Toasts.Notice(AimTools.GetGameTxt(m_TipsId));
            return;
        }
        m_CurTime = m_CD;
        SetFill(m_CD > 0 ? 1 : 0);
        Fire(m_KeyDown, Vector2.Zero);
    }

    public void TouchEnd(int pointerId)
    {
        if (!IsHeld || pointerId != m_PointerId) return;
        m_PointerId = PointerEventData.NoPointer;
        if (m_KeyUp != JoystickType.None) Fire(m_KeyUp, Vector2.Zero);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (m_KeyDrag == JoystickType.None || eventData.pointerId != m_PointerId) return;
        float scale = Scale;
        if (Vector2.Distance(eventData.pressPosition, eventData.position) < DragDistance * scale - 1e-3f) return;
        Fire(m_KeyDrag, (eventData.position - m_Pos) / scale);
    }

    /// <summary>Cools down in game time, so a stopped game keeps the button cooling.</summary>
    protected override void Update()
    {
        if (m_CurTime <= 0) return;
        m_CurTime -= Time.deltaTime;
        if (m_CurTime <= 0)
        {
            m_CurTime = 0;
            SetFill(0);
            return;
        }
        SetFill(m_CD > 0 ? m_CurTime / m_CD : 0);
    }

    protected override void OnDisable()
    {
        // A button hidden under a finger lets go of it, or its up event would never come.
        if (IsHeld) TouchEnd(m_PointerId);
    }

    void SetFill(float fill)
    {
        if (m_Progress != null && m_Progress.fillAmount != fill) m_Progress.fillAmount = fill;
    }

    void Fire(JoystickType type, Vector2 v)
    {
        var e = JoystickEventArgs.Create(type, v);
        if (Game.Event != null) Game.Event.Fire(this, e);
        else ReferencePool.Release(e);
    }
}
