using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// The dialog form: black bars, a panel that takes touches while the story holds the fight, and the bubble
/// that follows its speaker on the screen, kept inside the screen (between the bars when they show), a bubble
/// staying on its target too: one over a survivor by the window's edge would be cut off. A bubble over the play
/// (no bars, the HUD kept) lies under every other screen of its group, so a screen opened in the camp hides the
/// survivors' chatter; a story dialogue with its bars stays on top. Positions are in canvas units (1125 wide on
/// the reference), origin bottom left.
/// </summary>
public class DialogForm : UGuiForm
{
    public const float TailTurnX = 500f;

    public RectTransform? m_UpBlack;
    public RectTransform? m_DownBlack;
    public Image? m_Panel;
    public CanvasScaler? m_Scaler;
    public DialogText? m_Text;
    public Transform? m_Tsf;
    public Vector3 m_Offset;
    public float screenMinY;
    public float screenMaxY;
    public float m_CornerHeight;
    public bool m_OnTarget;

    bool m_ShowBars;
    bool m_KeepsFight;

    /// <summary>A bubble over the play: no bars, the HUD and the hero kept.</summary>
    public bool IsBubble => m_KeepsFight && !m_ShowBars;

    /// <summary>Where the bubble stands, in canvas units.</summary>
    public Vector2 BubblePosition => m_Text != null && m_Text.transform is RectTransform r ? r.anchoredPosition : Vector2.Zero;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        m_Scaler = GetComponentInParent<CanvasScaler>();
        m_KeepsFight = false;
        if (userData is DialogFormCustomData data)
        {
            if (m_Panel != null) m_Panel.raycastTarget = !data.m_ShowFightUI;
            m_KeepsFight = data.m_ShowFightUI;
            m_OnTarget = data.m_OnTarget;
            ShowBlack(data.m_ShowBlack);
            SetTextCustom(data.Speaker, data.vec, data.showText);
        }
        Measure();
        Place();
    }

    /// <summary>A bubble takes the lowest place in its group, whenever it opened; any other dialogue its own.</summary>
    protected override void OnDepthChanged(int uiGroupDepth, int depthInUIGroup)
        => base.OnDepthChanged(uiGroupDepth, IsBubble ? 0 : depthInUIGroup);

    void Measure()
    {
        m_CornerHeight = m_Text?.m_Corner != null ? m_Text.m_Corner.rect.height : 0f;
        float height = CanvasSize.Y;
        screenMinY = m_CornerHeight;
        screenMaxY = height;
        if (m_DownBlack != null) screenMinY = m_CornerHeight + m_DownBlack.anchoredPosition.Y + (1f - m_DownBlack.pivot.Y) * m_DownBlack.rect.height;
        if (m_UpBlack != null) screenMaxY = height + m_UpBlack.anchoredPosition.Y - m_UpBlack.pivot.Y * m_UpBlack.rect.height;
    }

    /// <summary>The canvas's size in its own units: the reference on a phone-shaped window.</summary>
    Vector2 CanvasSize => transform is RectTransform r && r.rect.width > 0 ? new Vector2(r.rect.width, r.rect.height) : CanvasScaler.ReferenceResolution;

    public void ShowBlack(bool show)
    {
        m_ShowBars = show;
        if (m_UpBlack != null) m_UpBlack.gameObject.SetActive(show);
        if (m_DownBlack != null) m_DownBlack.gameObject.SetActive(show);
    }

    public void SetTextCustom(Transform? speaker, Vector3 offset, string text)
    {
        m_Tsf = speaker;
        m_Offset = offset;
        m_Text?.SetText(text);
        Place();
    }

    public void SetText(StoryDialog dialog) => SetTextCustom(dialog.GetSpeaker(), dialog.GetSpeakerOffset(), dialog.GetDialogText());

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        Place();
    }

    void Place()
    {
        // A speaker gone or hidden mid-line: the bubble stays where it last stood.
        if (m_Tsf == null || m_Tsf.IsDestroyed || !m_Tsf.gameObject.activeInHierarchy || m_Text == null || m_Text.transform is not RectTransform bubble) return;
        var camera = CameraController.Instance?.m_MainCamera ?? Camera.main;
        if (camera == null) return;
        var screen = camera.WorldToScreenPoint(m_Tsf.position);
        float scale = m_Scaler != null && m_Scaler.GetComponent<Canvas>() is { } c ? c.scaleFactor : 1f;
        var p = new Vector3(screen.X / scale + m_Offset.X, screen.Y / scale + m_Offset.Y, screen.Z + m_Offset.Z);
        if (m_Text.m_BgRect != null)
        {
            var bg = m_Text.m_BgRect;
            var size = CanvasSize;
            float w = bg.rect.width, h = bg.rect.height;
            float left = p.X - w * bg.pivot.X;
            if (left < 0) p.X -= left;
            else if (left + w > size.X) p.X -= left + w - size.X;
            float bottom = p.Y - h * bg.pivot.Y;
            float low = m_ShowBars ? screenMinY : m_CornerHeight;
            float high = m_ShowBars ? screenMaxY : size.Y;
            if (bottom < low) p.Y += low - bottom;
            else if (bottom + h > high) p.Y -= bottom + h - high;
        }
        bubble.anchoredPosition = new Vector2(p.X, p.Y);
        if (m_Text.m_Corner != null) m_Text.m_Corner.localRotation = Rotation.Euler(0f, p.X < TailTurnX ? 180f : 0f, 0f);
    }
}
