using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// An entry of the defence panel the player drags out onto the ground: pressed, its drag image follows the
/// pointer; once it has left the panel the panel fades out; released, a ray from the camera finds the ground
/// under the drag image. What is placed, and what it costs, is the kind's own.
/// </summary>
public abstract class DefenseDragItem : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public const float RayLength = 99f, ScreenMin = 0.05f, ScreenMax = 0.95f;
    public const string BackName = "Back";

    public Image? m_Image;
    public Text? m_Number;
    public RectTransform? m_Show;
    public RectTransform? m_ShowParent;
    public CanvasGroup? m_Back;
    public int m_PointerId = NoPointer;
    public Camera? m_Camera;
    public int m_Mask = 1 << Layers.Ground;
    protected readonly List<object> m_Asset = new();
    bool m_Started, m_ShowMoved;

    const int NoPointer = int.MinValue;

    public bool Dragging => m_PointerId != NoPointer;
    public bool PanelHidden => m_Back != null && m_Back.alpha < 1f;

    /// <summary>The entry's own icon path and count text, read when it starts.</summary>
    protected abstract string IconPath { get; }
    protected abstract string CountText { get; }
    protected virtual bool CanPress => true;

    public void Setup(RectTransform? showParent, CanvasGroup? back)
    {
        m_ShowParent = showParent;
        m_Back = back;
    }

    protected override void Start() => EnsureStarted();

    void EnsureStarted()
    {
        if (m_Started) return;
        m_Started = true;
        m_PointerId = NoPointer;
        ItemIcons.Load(m_Image, IconPath, m_Asset, "icon path error, {0}");
        SetNumber(CountText);
        if (m_Show != null) m_Show.gameObject.SetActive(false);
    }

    protected void SetNumber(string s)
    {
        if (m_Number != null && m_Number.text != s) m_Number.text = s;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        EnsureStarted();
        if (Dragging || !CanPress || m_Show == null) return;
        if (!m_ShowMoved)
        {
            if (m_Image != null && m_Show.GetComponent<Image>() is { } img) img.sprite = m_Image.sprite;
            if (m_ShowParent != null) m_Show.SetParent(m_ShowParent, true);
            m_ShowMoved = true;
        }
        m_PointerId = eventData.pointerId;
        m_Show.position = transform.position;
        m_Show.gameObject.SetActive(true);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!Dragging || eventData.pointerId != m_PointerId || m_Show == null) return;
        var p = Clamp(eventData.position);
        MoveShow(p);
        if (ShouldHidePanel(eventData, p) && m_Back != null && m_Back.alpha != 0f) m_Back.alpha = 0f;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!Dragging || eventData.pointerId != m_PointerId) return;
        m_PointerId = NoPointer;
        if (m_Show != null) m_Show.gameObject.SetActive(false);
        if (m_Back == null || m_Back.alpha >= 1f) return;
        m_Back.alpha = 1f;
        Dropped(eventData.position, ShowScreenPoint(eventData.position));
    }

    protected virtual Vector2 Clamp(Vector2 p) => new(
        Math.Clamp(p.X, Screen.width * ScreenMin, Screen.width * ScreenMax),
        Math.Clamp(p.Y, Screen.height * ScreenMin, Screen.height * ScreenMax));

    protected virtual bool ShouldHidePanel(PointerEventData eventData, Vector2 at)
    {
        var over = eventData.pointerCurrentRaycast.gameObject;
        return over != null && over.name == BackName;
    }

    Vector2 m_ShowAt;

    void MoveShow(Vector2 screen)
    {
        m_ShowAt = screen;
        if (m_Show == null) return;
        if (m_Show.parent is RectTransform parent &&
            RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, screen, null, out var local))
            m_Show.localPosition = new Vector3(local, 0);
    }

    Vector2 ShowScreenPoint(Vector2 fallback) => m_ShowAt == Vector2.Zero ? fallback : m_ShowAt;

    /// <summary>Released after the panel was left: the pointer's point and the drag image's.</summary>
    protected abstract void Dropped(Vector2 pointer, Vector2 showPoint);

    /// <summary>The ground under a screen point, or none; a kill zone is reported as such.</summary>
    protected bool RayGround(Vector2 screen, out RaycastHit hit, out bool killZone)
    {
        killZone = false;
        hit = default;
        var cam = m_Camera ?? CameraController.Instance?.m_MainCamera ?? Camera.main;
        if (cam == null)
        {
            Log.Warning("No scene camera: '{0}' cannot be placed.", gameObject.name);
            return false;
        }
        var ray = cam.ScreenPointToRay(new Vector3(screen, 0));
        if (!Physics.Raycast(ray, out hit, RayLength, m_Mask)) return false;
        killZone = hit.collider != null && hit.collider.GetComponentInParent<RoleDeath>() != null;
        return true;
    }

    protected override void OnDestroy()
    {
        if (m_Show != null && m_ShowMoved) EngineObject.Destroy(m_Show.gameObject);
        ItemIcons.Release(m_Asset);
    }
}
