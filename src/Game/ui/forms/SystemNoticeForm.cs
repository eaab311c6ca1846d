using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// A story notice card: shows the game text the opening story action names, offers its close button after
/// a second, and closes half a second after that button is pressed (the end animation's time).
/// </summary>
public class SystemNoticeForm : UGuiForm
{
    public const float CloseButtonDelay = 1f;
    public const float CloseDelay = 0.5f;

    public Animator? m_Animator;
    public Text? m_Text;
    public string m_BeginAnim = "Begin";
    public string m_EndAnim = "End";
    public GameObject? m_CloseBtn;
    public GameObject? m_CloseTips;

    float m_CurTime;
    float m_DelayTime;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        int? textId = NoticeTextId(userData);
        if (textId.HasValue && m_Text != null) m_Text.text = AimTools.GetGameTxt(textId.Value);
        m_CurTime = 0f;
        if (m_Animator != null) m_Animator.Play(m_BeginAnim, 0, 0f);
        m_DelayTime = CloseButtonDelay;
        SetActive(m_CloseBtn, false);
        SetActive(m_CloseTips, false);
    }

    /// <summary>The notice's game-text id: the integer parameter of the story open-form action that opened the card.</summary>
    static int? NoticeTextId(object? userData) => userData is StoryOpenForm story ? story.m_Int : null;

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        if (m_CurTime > 0f)
        {
            m_CurTime -= elapseSeconds;
            // At or past zero: a countdown that lands exactly on 0 must still close the card.
            if (m_CurTime <= 0f) { Close(); return; }
        }
        if (m_DelayTime > 0f)
        {
            m_DelayTime -= elapseSeconds;
            if (m_DelayTime <= 0f)
            {
                SetActive(m_CloseBtn, true);
                SetActive(m_CloseTips, true);
            }
        }
    }

    public void CloseNotice()
    {
        if (m_Animator != null) m_Animator.Play(m_EndAnim, 0, 0f);
        m_CurTime = CloseDelay;
    }

    static void SetActive(GameObject? go, bool on)
    {
        if (go != null) go.SetActive(on);
    }
}
