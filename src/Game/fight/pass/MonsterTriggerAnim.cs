using Ashveil.Engine;
using Ashveil.Engine.Animation;

namespace Ashveil;

/// <summary>Plays one animation once, the frame after a chasing zombie runs into it, then goes away.</summary>
public class MonsterTriggerAnim : Behaviour
{
    public Animator? m_Animator;
    public string m_AnimName = string.Empty;

    bool m_Active;

    protected override void Awake() => m_Active = false;

    protected override void OnTriggerEnter(Collider other)
    {
        if (m_Active) return;
        var role = other.GetComponentInParent<Role>();
        if (role == null || role.Camp != CampType.Zombie || role.CurStateType != RoleStateType.Follow) return;
        m_Active = true;
    }

    protected override void Update()
    {
        if (!m_Active) return;
        m_Active = false;
        if (m_Animator != null) m_Animator.Play(m_AnimName);
        Destroy(gameObject);
    }
}
