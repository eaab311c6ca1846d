/*
 * Stops the role on both axes and waits for input, each handled input being a direct switch to
 * another state. Inputs not listed in Execute are ignored.
 */
namespace Ashveil;

/// <summary>Standing: idle animation, no speed.</summary>
public sealed class RoleIdleState : RoleState
{
    public override void OnEnter()
    {
        base.OnEnter();
        PlayAnim(m_Role.IdleAnimName);
        m_Role.SetSpeedSizeX(0);
        m_Role.SetSpeedSizeY(0);
    }

    public override void LogicUpdate(float dt)
    {
        base.LogicUpdate(dt);
        // Having a target is not enough: the role turns only while its turn mode is Target.
        if (m_Role.Target != null && m_Role.m_TurnDirType == TurnDirType.Target) m_Role.TurnToTarget();
    }

    public override void Execute(JoystickType type)
    {
        switch (type)
        {
            case JoystickType.Move: m_Role.m_StateMachine.ChangeState(RoleStateType.Move); break;
            case JoystickType.Roll: m_Role.m_StateMachine.ChangeState(RoleStateType.Roll); break;
            case JoystickType.SearchDown: m_Role.m_StateMachine.ChangeState(RoleStateType.Search); break;
        }
    }

    /// <summary>
    /// The idle animation name is read again here, since entry played the one that held before the
    /// weapon changed.
    /// </summary>
    public override void WeaponChangeState() => PlayAnim(m_Role.IdleAnimName);
}
