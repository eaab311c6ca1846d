namespace Ashveil;

// Commands of the controlled role reach its states.
public sealed partial class Role
{
    public override void Execute(JoystickType type, float value)
    {
        base.Execute(type, value);
        m_StateMachine.Execute(type);
    }

    /// <summary>A press picks the nearest enemy in the weapon's range as the target.</summary>
    public override void FireDown()
    {
        base.FireDown();
        var row = m_Weapon.CurWeapon?.DataTable;
        if (row != null) Target = HeroFindTarget(row.ShootRange);
    }

    public override void FireUp()
    {
        base.FireUp();
        // Through the property, so the target circle goes with the target.
        Target = null;
    }

    public void BlockTouch(bool b)
    {
        if (b)
        {
            ClearTouch();
            m_StateMachine.ChangeState(RoleStateType.Idle);
        }
        m_BlockTouch = b;
    }
}
