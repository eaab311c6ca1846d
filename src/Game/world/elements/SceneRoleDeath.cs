using Ashveil.Engine;

namespace Ashveil;

/// <summary>A kill zone with its own death: a living role touching it dies with that death type and hit effect.</summary>
public class SceneRoleDeath : Behaviour
{
    public int m_DeathType;
    public int m_HitEffectId = 50055;

    protected override void OnTriggerEnter(Collider other)
    {
        var role = other.GetComponent<Role>();
        if (role != null) Touch(role);
    }

    public void Touch(Role role)
    {
        if (role.IsDeath) return;
        var row = m_HitEffectId > 0 ? DataRows.Get<DataTable_HitEffect>(m_HitEffectId) : null;
        role.SetHp(0, m_DeathType, row, -1);
    }
}
