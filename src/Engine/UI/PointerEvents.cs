using System.Numerics;

namespace Ashveil.Engine.UI;

public interface IEventSystemHandler { }

/// <summary>A component whose graphic the pointer goes through while it says so: a hit looks at what lies below.</summary>
public interface IPointerGate { bool passesPointer { get; } }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface IDropHandler : IEventSystemHandler { void OnDrop(PointerEventData eventData); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(); }

/// <summary>What an event system hit under a pointer.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    public Vector3 worldPosition;
    public Canvas? canvas;
    public Camera? eventCamera;
    public bool isValid => gameObject is not null;
}

/// <summary>
/// The state of one pointer, handed to every pointer event. Positions are screen pixels from the bottom-left.
/// </summary>
public class PointerEventData
{
    /// <summary>The id meaning "no pointer": pointer id 0 is a real pointer, the mouse.</summary>
    public const int NoPointer = int.MinValue;
    public const int MouseId = 0;

    public enum InputButton { Left = 0, Right = 1, Middle = 2 }

    public int pointerId;
    public Vector2 position;
    public Vector2 pressPosition;
    /// <summary>Movement since the last event of this pointer.</summary>
    public Vector2 delta;
    public Vector2 scrollDelta;
    public InputButton button;
    public bool dragging;
    public bool eligibleForClick;
    public bool useDragThreshold = true;
    public int clickCount;
    public float clickTime;

    /// <summary>The object currently under the pointer (topmost hit), or none.</summary>
    public RaycastResult pointerCurrentRaycast;
    public RaycastResult pointerPressRaycast;
    /// <summary>The object that received the enter event (the topmost hit), or none.</summary>
    public GameObject? pointerEnter;
    /// <summary>The object that took the press (its down or click handler), or none.</summary>
    public GameObject? pointerPress;
    public GameObject? rawPointerPress;
    /// <summary>The object being dragged (its drag handler), or none.</summary>
    public GameObject? pointerDrag;
    /// <summary>Every object the pointer is inside (the hit and its ancestors), deepest first.</summary>
    public readonly List<GameObject> hovered = new();

    public Camera? enterEventCamera => pointerCurrentRaycast.eventCamera;
    public Camera? pressEventCamera => pointerPressRaycast.eventCamera;

    /// <summary>Whether the pointer moved since the last event.</summary>
    public bool IsPointerMoving() => delta.LengthSquared() > 0f;

    public override string ToString() => $"pointer {pointerId} at {position} press {pressPosition} over {pointerCurrentRaycast.gameObject?.name ?? "nothing"}";
}

/// <summary>Sends an event to the handlers of an object, or of the nearest ancestor that has one.</summary>
public static class ExecuteEvents
{
    static readonly List<Component> s_Components = new();

    /// <summary>Calls every enabled handler of type T on the object. Returns whether any ran.</summary>
    public static bool Execute<T>(GameObject? target, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        if (target is null || !target) return false;
        target.GetComponents(s_Components);
        // Copy the handlers first: a handler may add or remove components.
        int n = s_Components.Count;
        var handlers = RentHandlers();
        for (int i = 0; i < n; i++)
            if (s_Components[i] is T && IsLive(s_Components[i])) handlers.Add(s_Components[i]);
        bool any = false;
        foreach (var h in handlers)
        {
            if (!IsLive(h)) continue;
            any = true;
            try { call((T)(object)h, data); }
            catch (Exception e) { Log.Error("{0} on '{1}' threw: {2}", typeof(T).Name, h.name, e); }
        }
        ReturnHandlers(handlers);
        return any;
    }

    public static GameObject? ExecuteHierarchy<T>(GameObject? root, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(root);
        if (target is null) return null;
        Execute(target, data, call);
        return target;
    }

    /// <summary>The object itself or its nearest ancestor with a live handler of type T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        if (root is null || !root) return null;
        for (var t = root.transform; t != null; t = t.parent)
            if (CanHandle<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    public static bool CanHandle<T>(GameObject go) where T : class, IEventSystemHandler
    {
        go.GetComponents(s_Components);
        for (int i = 0; i < s_Components.Count; i++)
            if (s_Components[i] is T && IsLive(s_Components[i])) return true;
        return false;
    }

    static bool IsLive(Component c) => c is Behaviour b ? b.isActiveAndEnabled : c && c.gameObject.activeInHierarchy;

    static readonly Stack<List<Component>> s_Pool = new();
    static List<Component> RentHandlers() => s_Pool.Count > 0 ? s_Pool.Pop() : new List<Component>(4);
    static void ReturnHandlers(List<Component> l) { l.Clear(); s_Pool.Push(l); }

    public static readonly Action<IPointerEnterHandler, PointerEventData> pointerEnterHandler = static (h, e) => h.OnPointerEnter(e);
    public static readonly Action<IPointerExitHandler, PointerEventData> pointerExitHandler = static (h, e) => h.OnPointerExit(e);
    public static readonly Action<IPointerDownHandler, PointerEventData> pointerDownHandler = static (h, e) => h.OnPointerDown(e);
    public static readonly Action<IPointerUpHandler, PointerEventData> pointerUpHandler = static (h, e) => h.OnPointerUp(e);
    public static readonly Action<IPointerClickHandler, PointerEventData> pointerClickHandler = static (h, e) => h.OnPointerClick(e);
    public static readonly Action<IInitializePotentialDragHandler, PointerEventData> initializePotentialDrag = static (h, e) => h.OnInitializePotentialDrag(e);
    public static readonly Action<IBeginDragHandler, PointerEventData> beginDragHandler = static (h, e) => h.OnBeginDrag(e);
    public static readonly Action<IDragHandler, PointerEventData> dragHandler = static (h, e) => h.OnDrag(e);
    public static readonly Action<IEndDragHandler, PointerEventData> endDragHandler = static (h, e) => h.OnEndDrag(e);
    public static readonly Action<IDropHandler, PointerEventData> dropHandler = static (h, e) => h.OnDrop(e);
    public static readonly Action<IScrollHandler, PointerEventData> scrollHandler = static (h, e) => h.OnScroll(e);
}
