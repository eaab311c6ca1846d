/*
 * Halts the role, aborts its attacks and locks AI and movement; it handles no input and no
 * timeout, so other code must end it.
 */
namespace Ashveil;

public sealed class RoleStopState : RoleState
{
    public override void OnEnter()
    {
        base.OnEnter();
        m_Role.SetSpeedSizeX(0);
        m_Role.SetSpeedSizeY(0);
        m_Role.AbortedAllAttack();
        m_Role.LockAi = true;
        m_Role.m_MoveObject.SetBlcokMove(true);
    }

    public override void OnExit()
    {
        m_Role.LockAi = false;
        m_Role.m_MoveObject.SetBlcokMove(false);
    }
}
