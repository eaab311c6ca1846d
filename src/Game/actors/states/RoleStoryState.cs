/*
 * Halts the role on entry, then leaves it alone: the empty LogicUpdate keeps even m_CurTime at 0.
 */
namespace Ashveil;

public sealed class RoleStoryState : RoleState
{
    public override void OnEnter()
    {
        base.OnEnter();
        m_Role.SetSpeedSizeX(0);
        m_Role.SetSpeedSizeY(0);
        m_Role.AbortedAllAttack();
        m_Role.m_Weapon.ClearSpeed();
    }

    public override void LogicUpdate(float dt) { }
}
