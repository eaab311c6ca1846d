/*
 * Turns pointer events into a pair of joystick events, SearchDown and SearchUp. Press and enter
 * both lead to TouchBegin, lift and exit both to TouchEnd. m_PointerId records which pointer holds
 * the button, and NoPointer means it is free.
 */
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>The search button: search is held from its press to its release, for one pointer at a time.</summary>
public class SearchUI : Behaviour, IPointerDownHandler, IPointerEnterHandler, IPointerUpHandler, IPointerExitHandler
{
    public int m_PointerId = PointerEventData.NoPointer;

    public void OnPointerDown(PointerEventData eventData) => TouchBegin(eventData.pointerId);
    public void OnPointerEnter(PointerEventData eventData) => TouchBegin(eventData.pointerId);
    public void OnPointerUp(PointerEventData eventData) => TouchEnd(eventData.pointerId);
    public void OnPointerExit(PointerEventData eventData) => TouchEnd(eventData.pointerId);

    public void TouchBegin(int pointerId)
    {
        // While pointer 0 holds the button, a touch by pointer 1 is dropped here and its lift
        // fails the id test in TouchEnd, so the search goes on.
        if (m_PointerId != PointerEventData.NoPointer) return;
        m_PointerId = pointerId;
        Fire(JoystickType.SearchDown);
    }

    public void TouchEnd(int pointerId)
    {
        if (m_PointerId == PointerEventData.NoPointer || pointerId != m_PointerId) return;
        // Cleared before the event goes out, so code reacting to SearchUp already finds the button
        // free.
        m_PointerId = PointerEventData.NoPointer;
        Fire(JoystickType.SearchUp);
    }

    protected override void OnDisable()
    {
        // A button disabled while held still sends its SearchUp, so the search does not stay on.
        if (m_PointerId != PointerEventData.NoPointer) TouchEnd(m_PointerId);
    }

    void Fire(JoystickType type)
    {
        var e = JoystickEventArgs.Create(type);
        // Without an event component nothing takes the arguments over, so they go back to the pool
        // here.
        if (Game.Event != null) Game.Event.Fire(this, e);
        else ReferencePool.Release(e);
    }
}
