using Ashveil.Engine;

namespace Ashveil;

/// <summary>A wreck that gives way after some damaging shots, plays its "Death" and tells the story it is destroyed.</summary>
public class SceneHittedCar : Behaviour
{
    public const string DeathAnim = "Death";

    public int m_HittedTime = 1;
    public Animator? m_Animator;
    public bool m_Death;

    protected override void Awake()
    {
        m_Death = false;
        if (m_Animator == null) Log.Warning("Wreck '{0}' has no animator: it breaks without showing it.", gameObject.name);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var bullet = other.GetComponent<Bullet>();
        if (bullet != null) Hit(bullet.IsHideDamage());
    }

    /// <summary>One shot; a shot outside its damage window does not count.</summary>
    public void Hit(bool hideDamage)
    {
        if (m_Death || hideDamage) return;
        m_HittedTime--;
        if (m_HittedTime > 0) return;
        m_Death = true;
        m_Animator?.Play(DeathAnim);
    }

    protected override void Update()
    {
        if (!m_Death || m_Animator == null) return;
        var info = m_Animator.GetCurrentAnimatorStateInfo(0);
        if (info.IsName(DeathAnim) && info.normalizedTime >= 1) WorldStory.ConstructionDestroyed(gameObject);
    }
}
