using Ashveil.Engine;

namespace Ashveil;

/// <summary>A helicopter standing on the road until the plane is had: touched by the controlled hero, it lifts off.</summary>
public class FightPlane : Behaviour
{
    public Animator? Anim;
    BoxCollider? m_Box;

    protected override void Awake() => PlaneAnimations.EnsureRegistered();

    protected override void Start()
    {
        m_Box = GetComponent<BoxCollider>();
        bool has = Game.DataModule?.GetDataModule<ProcedureDataModule>()?.HasPlane() ?? false;
        gameObject.SetActive(!has);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var role = other.GetComponentInParent<Role>();
        if (role == null || !ReferenceEquals(role, Chaptercontroller.Instance.HeroInCtrl)) return;
        FlyOut();
    }

    public void FlyOut()
    {
        Anim?.Play(PlaneAnimations.PropOut);
        if (m_Box != null) m_Box.enabled = false;
    }

    public void FlyIn() => Anim?.Play(PlaneAnimations.PropIn);
}
