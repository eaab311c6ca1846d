using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>The surface that pans the world map: every drag event passes the pointer's move in pixels.</summary>
public class UIMapDrag : Behaviour, IDragHandler, IPointerDownHandler, IEndDragHandler
{
    [NonSerialized] public Action<Vector2>? OnDragAction;

    public void OnDrag(PointerEventData eventData) => OnDragAction?.Invoke(eventData.delta);
    public void OnPointerDown(PointerEventData eventData) { }
    public void OnEndDrag(PointerEventData eventData) { }
}
