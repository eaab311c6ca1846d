using System.Collections;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>Keeps a canvas group clear for a set time after each time its object becomes active.</summary>
public class DelayShow : Behaviour
{
    public float m_DelayTime;
    public CanvasGroup? m_CanvasGroup;

    protected override void OnEnable()
    {
        if (m_CanvasGroup != null) m_CanvasGroup.alpha = 0f;
        StartCoroutine(ShowLater());
    }

    IEnumerator ShowLater()
    {
        yield return new WaitForSeconds(m_DelayTime);
        if (m_CanvasGroup != null) m_CanvasGroup.alpha = 1f;
    }
}
