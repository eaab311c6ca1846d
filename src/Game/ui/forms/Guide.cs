/*
 * Update does the drawing each frame while Current is set; SetTarget and StopGuide only change
 * that state. A null Current means idle, and every way of ending goes through StopGuide, which
 * also hides the arrow.
 */
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// An on-screen arrow at the screen's edge toward a world target, drawn from the controlled hero. It goes once
/// the target comes into view, disappears, or its end object becomes active.
/// </summary>
public class Guide : Behaviour
{
    public Canvas? Root;
    public RectTransform? GuideObj;
    public Transform? Arrow;
    public Text? Distance;
    public float m_Width = 80f, m_Height = 80f;
    public Transform? Current;
    /// <summary>
    /// The optional end object. SetTarget clears it when the target changes, so assign it after
    /// that call.
    /// </summary>
    public Transform? Target;
    string m_DistanceText = string.Empty;

    protected override void Start()
    {
        // A target set before Start keeps its arrow.
        if (Current == null) ShowArrow(false);
    }

    public void SetTarget(Transform? target)
    {
        if (!gameObject.activeSelf) gameObject.SetActive(true);
        if (target == null)
        {
            StopGuide();
            return;
        }
        if (ReferenceEquals(target, Current)) return;
        Current = target;
        Target = null;
    }

    public void StopGuide()
    {
        Current = null;
        ShowArrow(false);
    }

    protected override void Update()
    {
        if (Current is null) return;
        // The check above catches an unset reference; this one catches a target destroyed while
        // being followed, before its position is read.
        if (Current == null || (Target != null && Target.gameObject.activeInHierarchy))
        {
            StopGuide();
            return;
        }
        ShowArrow(true);
        var hero = Chaptercontroller.Instance.HeroInCtrl;
        var target = Current.position;
        if (Root != null && GuideObj != null && Arrow != null && hero != null)
            AimTools.SetOthersAt(Root, hero.CachedTransform.position, target, Arrow, GuideObj, m_Width, m_Height);
        if (Distance != null && hero != null)
        {
            string d = System.Numerics.Vector3.Distance(hero.CachedTransform.position, target).ToString("f2", System.Globalization.CultureInfo.InvariantCulture) + "m";
            // The label is rewritten only when the rounded text changes: 5.001 and 5.004 both give
            // "5.00m".
            if (d != m_DistanceText) Distance.text = m_DistanceText = d;
        }
        if (AimTools.IsInView(target)) StopGuide();
    }

    void ShowArrow(bool show)
    {
        if (GuideObj != null && GuideObj.gameObject.activeSelf != show) GuideObj.gameObject.SetActive(show);
    }
}
