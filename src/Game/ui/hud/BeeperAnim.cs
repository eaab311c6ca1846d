using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// The beepers' named motions, in real time so they play while the game is stopped: a slide in from the
/// screen's edge, a ring that shakes the beeper, a fade in or out of a group, and a panel's pop in and
/// out. Any other clip it knows is a mark that ends at once.
/// </summary>
public class BeeperAnim : RealTimeClipPlayer
{
    public enum Kind { Mark, SlideIn, Ring, FadeIn, FadeOut, PopIn, PopOut }

    [Serializable]
    public struct Clip
    {
        public string name;
        public Kind kind;
        public float length;
    }

    public Clip[] m_Clips = Array.Empty<Clip>();
    public CanvasGroup? m_Group;
    /// <summary>Where a slide starts, from the node's own place.</summary>
    public Vector2 m_SlideFrom = new(400, 0);

    RectTransform? m_Rect;
    Vector2 m_Home;
    bool m_HomeKnown;
    int m_Playing = -1;

    public string Playing => m_Playing >= 0 ? m_Clips[m_Playing].name : string.Empty;

    public void Play(string clip)
    {
        int index = -1;
        for (int i = 0; i < m_Clips.Length; i++)
            if (m_Clips[i].name == clip) { index = i; break; }
        if (index < 0)
        {
            Log.Warning("Beeper node '{0}' has no motion '{1}'.", gameObject.name, clip);
            return;
        }
        if (!m_HomeKnown && transform is RectTransform rt)
        {
            m_Rect = rt;
            m_Home = rt.anchoredPosition;
            m_HomeKnown = true;
        }
        var kind = m_Clips[index].kind;
        if (kind is Kind.FadeIn or Kind.PopIn or Kind.SlideIn && !gameObject.activeSelf) gameObject.SetActive(true);
        m_Playing = index;
        Restart();
    }

    protected override float Length => m_Clips[m_Playing].length;

    protected override bool Apply(float k)
    {
        switch (m_Clips[m_Playing].kind)
        {
            case Kind.SlideIn:
                if (m_Rect != null) m_Rect.anchoredPosition = m_Home + m_SlideFrom * (1f - k) * (1f - k);
                if (m_Group != null) m_Group.alpha = k;
                break;
            case Kind.Ring:
                if (m_Rect != null) m_Rect.anchoredPosition = m_Home + new Vector2(k < 1f ? MathF.Sin(Elapsed * 60f) * 8f : 0f, 0);
                break;
            case Kind.FadeIn:
                if (m_Group != null) m_Group.alpha = k;
                break;
            case Kind.FadeOut:
                if (m_Group != null) m_Group.alpha = 1f - k;
                if (k >= 1f) gameObject.SetActive(false);
                break;
            case Kind.PopIn:
                transform.localScale = Vector3.One * (0.8f + 0.2f * k);
                if (m_Group != null) m_Group.alpha = k;
                break;
            case Kind.PopOut:
                transform.localScale = Vector3.One * (1f - 0.2f * k);
                if (m_Group != null) m_Group.alpha = 1f - k;
                if (k >= 1f)
                {
                    transform.localScale = Vector3.One;
                    gameObject.SetActive(false);
                }
                break;
            default:
                if (m_Rect != null && m_HomeKnown) m_Rect.anchoredPosition = m_Home;
                if (m_Group != null) m_Group.alpha = 1f;
                return true;
        }
        return k >= 1f;
    }
}
