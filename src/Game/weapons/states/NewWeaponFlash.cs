namespace Ashveil;

/// <summary>The melee kind's dash strike; its rules live in the kind's flash hook.</summary>
public sealed class NewWeaponFlash : NewWeaponState
{
    public NewWeaponFlash(Weapon weapon) : base(weapon) { }

    public override void OnEnter()
    {
        base.OnEnter();
        m_SpeedBase = 0;
    }

    public override void LogicUpdate(float dt)
    {
        m_CurTime += dt;
        Condition?.FlashUpdate(dt, m_CurTime);
    }
}
