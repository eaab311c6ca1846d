using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// A toast line that staggers with the others: lines enabled within half a second of the last one's start
/// wait their turn, 0.5 s apart; each shows for 3 s from its own start and then switches itself off.
/// Times are scaled game time, so lines wait while the game is stopped.
/// </summary>
public class FightTips : Behaviour
{
    public const float Interval = 0.5f;
    public const float StayTime = 3f;

    public Animator? m_Animator;
    public Text? m_Text;
    public string m_AnimName = string.Empty;
    /// <summary>Optional: kept transparent until the line's turn, so a waiting line does not show its plate.</summary>
    public CanvasGroup? m_Group;

    float m_CurTime, m_ShowTime, m_RemoveTime;
    bool m_Show;

    // The game time at which the last line was scheduled to show; shared by every line.
    static float m_LastTime = float.NegativeInfinity;

    static FightTips() => EngineLoop.Resetting += () => m_LastTime = float.NegativeInfinity;

    protected override void OnEnable()
    {
        m_Show = false;
        if (m_Animator != null)
        {
            m_Animator.enabled = false;
            m_Animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        }
        if (m_Text != null) m_Text.enabled = false;
        if (m_Group != null) m_Group.alpha = 0f;

        float t = Time.time, delay;
        if (t - m_LastTime < Interval)
        {
            m_LastTime += Interval;
            delay = m_LastTime - t;
        }
        else
        {
            m_LastTime = t;
            delay = 0f;
        }
        m_ShowTime = delay;
        m_RemoveTime = delay + StayTime;
        m_CurTime = 0f;
    }

    protected override void Update()
    {
        m_CurTime += Time.deltaTime;
        if (m_CurTime > m_RemoveTime)
        {
            gameObject.SetActive(false);
            return;
        }
        if (!m_Show && m_CurTime > m_ShowTime)
        {
            m_Show = true;
            if (m_Animator != null)
            {
                m_Animator.enabled = true;
                m_Animator.Play(m_AnimName, 0, 0f);
            }
            if (m_Text != null) m_Text.enabled = true;
            if (m_Group != null) m_Group.alpha = 1f;
        }
    }

    /// <summary>Whether the line has reached its turn and shows its text.</summary>
    public bool Shown => m_Show;
}
