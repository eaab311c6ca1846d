using System.Collections;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>Hides its object a set time after each time it becomes active.</summary>
public class DelayHide : Behaviour
{
    public float m_DelayTime;

    protected override void OnEnable() => StartCoroutine(HideLater());

    IEnumerator HideLater()
    {
        yield return new WaitForSeconds(m_DelayTime);
        gameObject.SetActive(false);
    }
}
