/*
 * Keeps the role standing with its weapon hidden and its rigid body locked while it searches;
 * OnExit reverses the last two, whichever input ended the search.
 */
namespace Ashveil;

public sealed class RoleSearchState : RoleState
{
    public override void OnEnter()
    {
        base.OnEnter();
        m_Role.SetSpeedSizeX(0);
        m_Role.SetSpeedSizeY(0);
        m_Role.AbortedAllAttack();
        m_Role.HideWeapon(true);
        m_Role.m_Extension?.LockRigidBody(true);
    }

    public override void Execute(JoystickType type)
    {
        var machine = m_Role.m_StateMachine;
        switch (type)
        {
            case JoystickType.Roll: machine.ChangeState(RoleStateType.Roll); break;
            // A move angle of 0 or more means the role still has a direction, so it walks on
            // instead of standing.
            case JoystickType.SearchUp: machine.ChangeState(m_Role.m_MoveAngle >= 0 ? RoleStateType.Move : RoleStateType.Idle); break;
            // Outside portrait, a move input does not break off the search.
            case JoystickType.Move when m_Role.Resolution == ResolutionType.Portrait: machine.ChangeState(RoleStateType.Move); break;
        }
    }

    public override void OnExit()
    {
        m_Role.HideWeapon(false);
        m_Role.m_Extension?.LockRigidBody(false);
    }
}
