/*
 * Interrupts a role's attacks and halts it along X for m_MaxTime, then picks the state to go on
 * to; a roll input can cut the wait short.
 */
namespace Ashveil;

public sealed class RoleHittedState : RoleState
{
    public override void OnEnter()
    {
        base.OnEnter();
        m_Role.AbortedAllAttack();
        m_Role.SetSpeedSizeX(0);
    }

    public override void LogicUpdate(float dt)
    {
        m_CurTime += dt;
        // OnEnter zeroes m_CurTime but not m_MaxTime, so the duration has to be set from outside;
        // at 0, the first step with a positive dt already leaves.
        if (m_CurTime <= m_MaxTime) return;
        var role = m_Role;
        // Missing RoleData counts as -1 and falls through, while a birth angle of 0 is a valid
        // direction.
        if ((role.RoleData?.m_BirthAngle ?? -1) >= 0)
        {
            role.m_StateToRun = true;
            role.m_StateMachine.ChangeState(RoleStateType.Follow);
        }
        else if (role.m_FollowTarget != null) role.m_StateMachine.ChangeState(RoleStateType.Follow);
        else if (role.m_MoveAngle >= 0) role.m_StateMachine.ChangeState(RoleStateType.Move);
        else role.m_StateMachine.ChangeState(RoleStateType.Idle);
    }

    public override void Execute(JoystickType type)
    {
        if (type == JoystickType.Roll) m_Role.m_StateMachine.ChangeState(RoleStateType.Roll);
    }

    public override void OnExit() => m_Role.SetSpeedSizeX(0);
}
