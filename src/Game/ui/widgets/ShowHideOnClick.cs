using Ashveil.Engine;

namespace Ashveil;

/// <summary>Shows its target when hidden and hides it when shown, on each click (a menu's opener).</summary>
public class ShowHideOnClick : Behaviour, IPointerClickHandler
{
    public GameObject? m_Target;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (m_Target != null) m_Target.SetActive(!m_Target.activeSelf);
    }
}
