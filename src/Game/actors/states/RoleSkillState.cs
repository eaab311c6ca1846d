/*
 * Holds the role for a skill with its AI locked, facing its target and stepping m_FbxMove if there
 * is one.
 */
namespace Ashveil;

public sealed class RoleSkillState : RoleState
{
    public override void OnEnter()
    {
        base.OnEnter();
        // With -1 here, a roll out of the skill does not reuse the old walking direction.
        m_Role.m_MoveAngle = -1;
        m_Role.SetSpeedSizeX(0);
        m_Role.SetSpeedSizeY(0);
        m_Role.m_Weapon.ClearSpeed();
        m_Role.LockAi = true;
    }

    public override void LogicUpdate(float dt)
    {
        base.LogicUpdate(dt);
        if (m_Role.Target != null) m_Role.TurnToTarget();
        m_Role.m_FbxMove?.LogicUpdate(dt);
    }

    public override void Execute(JoystickType type)
    {
        if (type == JoystickType.Roll) m_Role.m_StateMachine.ChangeState(RoleStateType.Roll);
    }

    public override void OnExit() => m_Role.LockAi = false;
}
