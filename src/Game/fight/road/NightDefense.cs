using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// The night barrier: a fence ring, the spawn points on and beyond it and a dark cover, raised round the
/// controlled hero at night; a noise by day raises only its points.
/// </summary>
public class NightDefense : Behaviour
{
    public const string ObjectName = "Night_Denfence";

    public GameObject? m_Wall;
    public GameObject? m_Dynamic;
    public GameObject? m_Static;
    public GameObject? m_Black;

    public void ShowNight()
    {
        MoveToHero();
        gameObject.SetActive(true);
        SetParts(true, true);
    }

    /// <summary>The points only, and only when the barrier is not already up.</summary>
    public void ShowPoint()
    {
        if (gameObject.activeSelf) return;
        MoveToHero();
        gameObject.SetActive(true);
        SetParts(false, true);
    }

    public void Hide() => gameObject.SetActive(false);

    void SetParts(bool wall, bool points)
    {
        if (m_Wall != null) m_Wall.SetActive(wall);
        if (m_Black != null) m_Black.SetActive(wall);
        if (m_Dynamic != null) m_Dynamic.SetActive(points);
        if (m_Static != null) m_Static.SetActive(points);
    }

    void MoveToHero()
    {
        var hero = Chaptercontroller.Instance.HeroInCtrl;
        if (hero != null) transform.position = hero.CachedTransform.position;
    }
}
