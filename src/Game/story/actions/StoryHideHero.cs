using System.Numerics;

namespace Ashveil;

/// <summary>Hides the hero's look (scaled to nothing) or shows it again, at the first frame a hero is there.</summary>
public class StoryHideHero : BaseStory
{
    public bool m_ShowHero;

    bool m_Active;

    public override void Play() => m_Active = true;

    protected override void Update()
    {
        if (!m_Active || Chaptercontroller.Instance.HeroInCtrl is not { } hero) return;
        m_Active = false;
        var look = hero.m_Extension != null ? hero.m_Extension.transform : hero.CachedTransform;
        look.localScale = m_ShowHero ? Vector3.One : Vector3.Zero;
        hero.SightChanged();
        // Shown again, the hero goes on with what it was doing, from the start of that animation.
        if (m_ShowHero) hero.PlayAllAnim(hero.m_Anim);
        OnComplete();
    }
}
