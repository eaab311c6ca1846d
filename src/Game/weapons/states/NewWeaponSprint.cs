/*
 * Puts the role into its own Sprint state and leaves each step to the kind's SprintUpdate, until
 * the player moves or the target is lost.
 */
namespace Ashveil;

/// <summary>A weapon sprint at the target; no kind enters it.</summary>
public sealed class NewWeaponSprint : NewWeaponState
{
    public NewWeaponSprint(Weapon weapon) : base(weapon) { }

    public override void OnEnter()
    {
        base.OnEnter();
        m_SpeedBase = 0;
        m_Role.m_StateMachine.ChangeState(RoleStateType.Sprint);
        m_Role.WeaponSetTargetCircle(true);
    }

    public override void LogicUpdate(float dt)
    {
        m_CurTime += dt;
        if (PlayerMoves || !HasTarget)
        {
            ChangeTo(eWeaponMachineType.HasTarget);
            return;
        }
        Condition?.SprintUpdate(dt, m_CurTime);
    }

    public override void OnExit()
    {
        base.OnExit();
        // A role that has already left Sprint for another state keeps that state.
        if (m_Role.CurStateType == RoleStateType.Sprint)
            m_Role.m_StateMachine.ChangeState(PlayerMoves ? RoleStateType.Move : RoleStateType.Idle);
        m_Role.WeaponSetTargetCircle(false);
    }
}
