/*
 * Keeps the animator disabled from Awake until the delay has passed, when a coroutine enables it
 * and plays m_AnimName.
 */
using System.Collections;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>Starts an animation a set time after its object first wakes.</summary>
public class DelayPlayAnimator : Behaviour
{
    public float m_DelayTime;
    public Animator? m_Animator;
    public string m_AnimName = string.Empty;

    protected override void Awake()
    {
        if (m_Animator != null) m_Animator.enabled = false;
        StartCoroutine(PlayLater());
    }

    IEnumerator PlayLater()
    {
        yield return new WaitForSeconds(m_DelayTime);
        // The animator may be unset, or gone by the end of the wait.
        if (m_Animator == null) yield break;
        m_Animator.enabled = true;
        m_Animator.Play(m_AnimName);
    }
}
