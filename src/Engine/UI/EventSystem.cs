using System.Numerics;

namespace Ashveil.Engine.UI;

using Ashveil.Engine.Input;

public enum UIKey { Backspace, Delete, Enter, Escape, Left, Right, Home, End }

/// <summary>Takes typed text and editing keys while selected (an input field).</summary>
public interface IKeyboardHandler : IEventSystemHandler
{
    void OnText(string text);
    void OnKey(UIKey key);
}

/// <summary>
/// Turns pointer states into UI events. Every pointer behaves like a finger on the phone: the mouse (pointer id 0)
/// counts as touching only while its button is held, so hovering sends nothing.
/// <para>Order of events for one touch:</para>
/// <list type="number">
/// <item>press: enter (on the hit and each ancestor newly entered) → down → initialize-potential-drag;</item>
/// <item>moving while held: exit/enter as the pointer crosses objects; once it has moved the drag threshold
/// from the press point, begin drag (and up on the pressed object when that is not the dragged one, which then
/// cannot be clicked) → drag on every further move;</item>
/// <item>release: up → click (when released over the object that took the press) → drop (on the object under the
/// pointer, while dragging) → end drag → exit from everything the pointer was inside.</item>
/// </list>
/// So a release is always seen before the end of its drag.
/// </summary>
public sealed class EventSystem
{
    public static EventSystem current { get; } = new();

    sealed class PointerState
    {
        public readonly PointerEventData data = new();
        public bool held;
    }

    readonly Dictionary<int, PointerState> m_Pointers = new();
    readonly List<GameObject> m_Scratch = new();

    /// <summary>Distance in screen pixels a pressed pointer must move before a drag begins.</summary>
    public int pixelDragThreshold = 10;
    /// <summary>Whether the mouse (read from <see cref="Input"/> each frame) drives pointer 0.</summary>
    public bool mouseEnabled = true;

    Vector2 m_LastMouse;
    bool m_LastMouseHeld;

    public GameObject? currentSelectedGameObject { get; private set; }

    EventSystem() { }

    /// <summary>
    /// The frame's input step: the mouse as pointer 0, applied when it moved or its button changed (so a
    /// simulated pointer 0 is left alone while the mouse is still), and the editing keys.
    /// </summary>
    internal void Process()
    {
        if (mouseEnabled)
        {
            var m = Input.mousePosition;
            var pos = new Vector2(m.X, m.Y);
            bool held = Input.GetMouseButton(0);
            if (pos != m_LastMouse || held != m_LastMouseHeld)
            {
                m_LastMouse = pos; m_LastMouseHeld = held;
                UpdatePointer(PointerEventData.MouseId, pos, held);
            }
        }
        if (currentSelectedGameObject is null) return;
        if (Input.GetKeyDown(KeyCode.Backspace)) SendKey(UIKey.Backspace);
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)) SendKey(UIKey.Enter);
        if (Input.GetKeyDown(KeyCode.Escape)) SendKey(UIKey.Escape);
    }

    internal void ResetState()
    {
        m_Pointers.Clear();
        currentSelectedGameObject = null;
        m_LastMouse = Vector2.Zero; m_LastMouseHeld = false;
    }

    public bool IsPointerOverGameObject(int pointerId = PointerEventData.MouseId)
        => m_Pointers.TryGetValue(pointerId, out var s) && s.data.pointerEnter is not null && s.data.pointerEnter;

    /// <summary>The pointer's data, or none when it has never been seen.</summary>
    public PointerEventData? GetPointer(int pointerId) => m_Pointers.TryGetValue(pointerId, out var s) ? s.data : null;

    public bool IsHeld(int pointerId) => m_Pointers.TryGetValue(pointerId, out var s) && s.held;

    /// <summary>Applies one pointer's new state at once and sends the events it causes.</summary>
    public void UpdatePointer(int pointerId, Vector2 position, bool held, PointerEventData.InputButton button = PointerEventData.InputButton.Left)
    {
        if (!m_Pointers.TryGetValue(pointerId, out var state))
        {
            state = new PointerState();
            state.data.pointerId = pointerId;
            state.data.position = position;
            m_Pointers[pointerId] = state;
        }
        var data = state.data;
        bool pressed = held && !state.held;
        bool released = !held && state.held;
        data.delta = position - data.position;
        data.position = position;
        if (!state.held && !pressed) return; // a pointer that is not touching sends nothing
        data.button = button;
        data.pointerCurrentRaycast = RaycastTop(position);
        var over = data.pointerCurrentRaycast.gameObject;

        if (pressed)
        {
            state.held = true;
            Press(data, over);
            return;
        }
        if (data.delta != Vector2.Zero)
        {
            HandleEnterExit(data, over);
            ProcessDrag(data);
        }
        if (released)
        {
            Release(data, over);
            state.held = false;
        }
    }

    /// <summary>Sends a wheel scroll to the scroll handler under the point.</summary>
    public void Scroll(int pointerId, Vector2 position, Vector2 scroll)
    {
        var hit = RaycastTop(position);
        if (hit.gameObject is null) return;
        if (!m_Pointers.TryGetValue(pointerId, out var state)) { UpdatePointer(pointerId, position, false); state = m_Pointers[pointerId]; }
        state.data.scrollDelta = scroll;
        ExecuteEvents.ExecuteHierarchy(hit.gameObject, state.data, ExecuteEvents.scrollHandler);
        state.data.scrollDelta = Vector2.Zero;
    }

    void Press(PointerEventData data, GameObject? over)
    {
        data.eligibleForClick = true;
        data.delta = Vector2.Zero;
        data.dragging = false;
        data.useDragThreshold = true;
        data.pressPosition = data.position;
        data.pointerPressRaycast = data.pointerCurrentRaycast;

        HandleEnterExit(data, over);
        var selectTarget = ExecuteEvents.GetEventHandler<ISelectHandler>(over);
        if (selectTarget != currentSelectedGameObject) SetSelectedGameObject(null);

        var pressTarget = ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.pointerDownHandler)
                          ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        float now = Time.unscaledTime;
        if (pressTarget == data.pointerPress && now - data.clickTime < 0.3f) data.clickCount++;
        else data.clickCount = 1;
        data.clickTime = now;
        data.pointerPress = pressTarget;
        data.rawPointerPress = over;
        data.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (data.pointerDrag is not null) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.initializePotentialDrag);
    }

    void ProcessDrag(PointerEventData data)
    {
        if (data.pointerDrag is null || !data.pointerDrag) return;
        if (!data.dragging)
        {
            float threshold = data.useDragThreshold ? pixelDragThreshold : 0f;
            if ((data.position - data.pressPosition).LengthSquared() < threshold * threshold) return;
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.beginDragHandler);
            data.dragging = true;
            if (data.pointerPress != data.pointerDrag)
            {
                ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
                data.eligibleForClick = false;
                data.pointerPress = null;
                data.rawPointerPress = null;
            }
        }
        if (data.pointerDrag is not null) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.dragHandler);
    }

    void Release(PointerEventData data, GameObject? over)
    {
        ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
        var clickTarget = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        if (data.pointerPress is not null && data.pointerPress == clickTarget && data.eligibleForClick)
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerClickHandler);
        if (data.pointerDrag is not null && data.dragging)
        {
            ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.dropHandler);
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.endDragHandler);
        }
        data.eligibleForClick = false;
        data.pointerPress = null;
        data.rawPointerPress = null;
        data.dragging = false;
        data.pointerDrag = null;
        HandleEnterExit(data, null);
    }

    void HandleEnterExit(PointerEventData data, GameObject? target)
    {
        if (target is not null && !target) target = null;
        if (target is null || data.pointerEnter is null || !data.pointerEnter)
        {
            // Leave everything first.
            m_Scratch.Clear();
            m_Scratch.AddRange(data.hovered);
            data.hovered.Clear();
            data.pointerEnter = null;
            foreach (var go in m_Scratch) ExecuteEvents.Execute(go, data, ExecuteEvents.pointerExitHandler);
            if (target is null) return;
        }
        if (data.pointerEnter == target) return;
        var common = CommonRoot(data.pointerEnter, target);
        if (data.pointerEnter is not null)
        {
            for (var t = data.pointerEnter.transform; t != null; t = t.parent)
            {
                if (common is not null && t == common.transform) break;
                data.hovered.Remove(t.gameObject);
                ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerExitHandler);
            }
        }
        data.pointerEnter = target;
        for (var t = target.transform; t != null; t = t.parent)
        {
            if (common is not null && t == common.transform) break;
            if (!data.hovered.Contains(t.gameObject)) data.hovered.Add(t.gameObject);
            ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerEnterHandler);
        }
    }

    static GameObject? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a is null || b is null) return null;
        for (var x = a.transform; x != null; x = x.parent)
            for (var y = b.transform; y != null; y = y.parent)
                if (x == y) return x.gameObject;
        return null;
    }

    public void SetSelectedGameObject(GameObject? go)
    {
        if (go == currentSelectedGameObject) return;
        var old = currentSelectedGameObject;
        currentSelectedGameObject = go;
        if (old is not null && old)
            foreach (var h in old.GetComponents<IDeselectHandler>()) h.OnDeselect();
        if (go is not null)
            foreach (var h in go.GetComponents<ISelectHandler>()) h.OnSelect();
    }

    /// <summary>Typed characters for the selected object.</summary>
    public void SendText(string text)
    {
        var go = currentSelectedGameObject;
        if (go is null || !go || string.IsNullOrEmpty(text)) return;
        foreach (var h in go.GetComponents<IKeyboardHandler>()) h.OnText(text);
    }

    public void SendKey(UIKey key)
    {
        var go = currentSelectedGameObject;
        if (go is null || !go) return;
        foreach (var h in go.GetComponents<IKeyboardHandler>()) h.OnKey(key);
    }

    static RaycastResult RaycastTop(Vector2 position)
    {
        var hits = UISystem.RaycastAll(position);
        if (hits.Count == 0) return default;
        var h = hits[0];
        return new RaycastResult { gameObject = h.gameObject, worldPosition = h.worldPosition, canvas = h.canvas, eventCamera = h.eventCamera };
    }
}
