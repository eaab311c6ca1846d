using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// A pick-up zone for the beeper: the hero walking in is given the beeper itself (id 0) or starts that beeper
/// talk; the zone goes at once so it is taken only once, and a beeper the save holds already is not there.
/// </summary>
public class BeeperGuide : Behaviour
{
    public const int BeeperItemId = 901001;

    public int m_BeeperId;

    bool m_Taken;

    protected override void Awake() => gameObject.layer = Layers.HeroZone;

    protected override void Start()
    {
        // A beeper held already (the yard visited again) is not lying here to be found and handed over a second time.
        if (m_BeeperId == 0 && (Game.DataModule?.GetDataModule<ProcedureDataModule>()?.HasBeeper() ?? false)) gameObject.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (m_Taken) return;
        var role = other.GetComponentInParent<Role>();
        if (role == null || !role.IsHero) return;
        m_Taken = true;
        if (m_BeeperId == 0) AimTools.ShowGetItemTips(BeeperItemId, 1, this);
        GameEvents.Fire(this, MainFightFormEventArgs.Create(MainFightFormType.ShowBeeprGuide, m_BeeperId));
        Destroy(gameObject);
    }
}
