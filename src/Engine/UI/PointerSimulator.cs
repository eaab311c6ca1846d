using System.Numerics;

namespace Ashveil.Engine.UI;

/// <summary>
/// Drives the event system without a device, for tests: press, move and release one pointer at a point or over a
/// named object. Each call is applied at once, through the same path as the mouse, so the events come in the
/// same order. Layout is brought up to date before each step.
/// </summary>
public sealed class PointerSimulator
{
    public int pointerId { get; }
    public Vector2 position { get; private set; }
    public bool isPressed { get; private set; }

    public PointerSimulator(int pointerId = PointerEventData.MouseId) { this.pointerId = pointerId; }

    /// <summary>The screen centre of an active object found by name or "a/b" path.</summary>
    public static Vector2 ScreenPointOf(string nameOrPath)
    {
        var go = GameObject.Find(nameOrPath);
        if (go is null) throw new ArgumentException($"No active object '{nameOrPath}'.");
        return ScreenPointOf(go);
    }

    public static Vector2 ScreenPointOf(GameObject go)
    {
        Canvas.ForceUpdateCanvases();
        if (go.transform is not RectTransform rt) throw new ArgumentException($"'{go.name}' has no rect.");
        var r = rt.rect;
        var world = rt.TransformPoint(new Vector3(r.center, 0));
        var canvas = go.GetComponentInParent<Canvas>();
        var cam = canvas?.EventCamera;
        return RectTransformUtility.WorldToScreenPoint(cam, world);
    }

    public PointerSimulator Press(Vector2 at)
    {
        Canvas.ForceUpdateCanvases();
        position = at; isPressed = true;
        EventSystem.current.UpdatePointer(pointerId, at, true);
        return this;
    }

    public PointerSimulator Press(string nameOrPath) => Press(ScreenPointOf(nameOrPath));

    /// <summary>Moves to a point in <paramref name="steps"/> equal moves (each one an event, like mouse frames).</summary>
    public PointerSimulator MoveTo(Vector2 to, int steps = 1)
    {
        var from = position;
        for (int i = 1; i <= Math.Max(1, steps); i++)
        {
            Canvas.ForceUpdateCanvases();
            position = Vector2.Lerp(from, to, i / (float)Math.Max(1, steps));
            EventSystem.current.UpdatePointer(pointerId, position, isPressed);
        }
        return this;
    }

    public PointerSimulator MoveTo(string nameOrPath, int steps = 1) => MoveTo(ScreenPointOf(nameOrPath), steps);

    public PointerSimulator MoveBy(Vector2 delta, int steps = 1) => MoveTo(position + delta, steps);

    public PointerSimulator Release()
    {
        Canvas.ForceUpdateCanvases();
        isPressed = false;
        EventSystem.current.UpdatePointer(pointerId, position, false);
        return this;
    }

    public PointerSimulator Release(Vector2 at) { MoveTo(at); return Release(); }
    public PointerSimulator Release(string nameOrPath) => Release(ScreenPointOf(nameOrPath));

    /// <summary>Press and release at one point.</summary>
    public PointerSimulator Tap(Vector2 at) => Press(at).Release();
    public PointerSimulator Tap(string nameOrPath) => Tap(ScreenPointOf(nameOrPath));

    /// <summary>Press at one point, move to another in steps, release there.</summary>
    public PointerSimulator Drag(Vector2 from, Vector2 to, int steps = 5) => Press(from).MoveTo(to, steps).Release();
}
