using Ashveil.Engine;

namespace Ashveil;

/// <summary>A one-time medkit: the first touch heals the controlled hero and the kit is gone.</summary>
public class HP : Behaviour
{
    public const int HealBuffId = 90001;

    public bool _triggered;

    protected override void OnTriggerEnter(Collider other) => Take();

    public void Take()
    {
        if (_triggered) return;
        _triggered = true;
        var hero = Chaptercontroller.Instance.HeroInCtrl;
        if (hero != null) hero.AddBuff(HealBuffId);
        else Log.Warning("Medkit '{0}' was touched with no controlled hero.", gameObject.name);
        gameObject.SetActive(false);
    }
}
