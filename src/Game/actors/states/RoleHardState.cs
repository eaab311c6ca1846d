/*
 * Blocks the role's movement and fire until something else changes its state; OnExit undoes both.
 */
namespace Ashveil;

public sealed class RoleHardState : RoleState
{
    public override void OnEnter()
    {
        base.OnEnter();
        m_Role.FireOff();
        m_Role.m_MoveObject.SetBlcokMove(true);
    }

    public override void OnExit()
    {
        m_Role.FireOn();
        m_Role.m_MoveObject.SetBlcokMove(false);
    }
}
