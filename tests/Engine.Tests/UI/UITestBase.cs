using System.Numerics;

namespace Ashveil.Engine.Tests.UI;

/// <summary>A fresh engine with a screen the size of the reference phone, so one canvas unit is one pixel.</summary>
public abstract class UITestBase
{
    protected readonly HeadlessHost Host;

    protected UITestBase()
    {
        Host = new HeadlessHost();
        Screen.SetSize(1125, 2436);
        TextMeasure.current = new ApproximateTextMeasurer();
    }

    protected static UINode NewCanvas(string name = "Canvas", int order = 0) => UINode.Canvas(name, order);

    /// <summary>Screen point of a canvas point measured from the screen centre.</summary>
    protected static Vector2 Centre(float dx = 0, float dy = 0) => new(1125 / 2f + dx, 2436 / 2f + dy);

    protected static void AssertNear(float expected, float actual, float tol = 0.01f)
        => Assert.True(MathF.Abs(expected - actual) <= tol, $"expected {expected}, got {actual}");

    protected static void AssertNear(Vector2 expected, Vector2 actual, float tol = 0.01f)
        => Assert.True(Vector2.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
}

/// <summary>Writes every pointer event it receives into a shared log, as "name:event".</summary>
public sealed class EventRecorder : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    public List<string> log = new();
    public PointerEventData? last;
    void Add(string e, PointerEventData d) { log.Add(name + ":" + e); last = d; }
    public void OnPointerEnter(PointerEventData d) => Add("enter", d);
    public void OnPointerExit(PointerEventData d) => Add("exit", d);
    public void OnPointerDown(PointerEventData d) => Add("down", d);
    public void OnPointerUp(PointerEventData d) => Add("up", d);
    public void OnPointerClick(PointerEventData d) => Add("click", d);
    public void OnBeginDrag(PointerEventData d) => Add("begindrag", d);
    public void OnDrag(PointerEventData d) { if (log.Count == 0 || log[^1] != name + ":drag") Add("drag", d); else last = d; }
    public void OnEndDrag(PointerEventData d) => Add("enddrag", d);
    public void OnDrop(PointerEventData d) => Add("drop", d);
}
