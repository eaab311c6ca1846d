using Ashveil.Engine;

namespace Ashveil;

/// <summary>Plays a state once on a scene animator (done when it has run through), or on the hero (never done).</summary>
public class StoryPlayAnimator : BaseStory
{
    public Animator? m_Animator;
    public string m_AnimName = string.Empty;

    bool m_Play;

    protected override void Awake()
    {
        if (m_Animator != null) m_Animator.enabled = false;
    }

    public override void Play()
    {
        if (m_Animator == null)
        {
            Chaptercontroller.Instance.HeroInCtrl?.PlayAllAnim(m_AnimName);
            return;
        }
        m_Animator.enabled = true;
        if (!m_Animator.HasState(0, m_AnimName))
        {
            // A state the animator lacks would never run through: the story goes on without it.
            Log.Warning("Story {0}: the animator has no state '{1}'; it counts as played.", gameObject.name, m_AnimName);
            OnComplete();
            return;
        }
        m_Animator.Play(m_AnimName, 0, 0f);
        m_Play = true;
    }

    protected override void Update()
    {
        if (!m_Play || m_Animator == null) return;
        if (m_Animator.GetCurrentAnimatorStateInfo(0).normalizedTime < 1f) return;
        m_Play = false;
        OnComplete();
    }
}
