using Ashveil.Engine;

namespace Ashveil;

/// <summary>Keeps its object at the controlled hero's feet.</summary>
public sealed class FollowHero : Behaviour
{
    protected override void Update()
    {
        var hero = Chaptercontroller.Instance.HeroInCtrl;
        if (hero != null) transform.position = hero.CachedTransform.position;
    }
}
