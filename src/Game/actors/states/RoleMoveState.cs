/*
 * Carries the role along m_MoveAngle, which is read afresh each step, so steering needs no new
 * state change. Entry sets the speed and, for the hero, starts a repeating footstep timer that
 * OnExit must remove. Input ends the walk through Execute.
 */
using Ashveil.Engine;

namespace Ashveil;

/// <summary>Walking along the move angle; the controlled role's footsteps keep the pace it had when it set off.</summary>
public sealed class RoleMoveState : RoleState
{
    public const int Step1Sound = 1;
    public const int Step2Sound = 2;

    int _soundTimerId;
    readonly TimerMgr.TimerFunc m_OnStep;

    /// <summary>
    /// The delegate is made once and reused, so entering the state does not allocate a new one.
    /// </summary>
    public RoleMoveState() { m_OnStep = OnStep; }

    public override void OnEnter()
    {
        base.OnEnter();
        _soundTimerId = 0;
        m_Role.CheckMoveAnim();
        float speed = m_Role.Speed;
        m_Role.SetSpeedSizeX(speed);
        // The interval shrinks as speed grows: at speed 3 a step sounds every 0.8. The speed check
        // also keeps the division from a zero divisor.
        if (m_Role.IsHero && speed > 0) _soundTimerId = m_Role.m_Timer.AddTimer(-1, 2.4f / speed, m_OnStep);
    }

    void OnStep(float dt, int guid)
    {
        // The upper bound is exclusive, hence the + 1: the result is 1 or 2.
        int id = Ashveil.Engine.Core.Random.Range(Step1Sound, Step2Sound + 1);
        m_Role.PlayFootstep(id);
    }

    // The time in the state is not advanced: nothing reads it while walking.
    public override void LogicUpdate(float dt)
    {
        var mover = m_Role.m_MoveObject;
        if (m_Role.m_TurnDirType == TurnDirType.Target && m_Role.Target != null)
        {
            m_Role.TurnToTarget();
            mover.Angle = m_Role.m_MoveAngle;
            m_Role.CheckMoveAnim();
            // Returning here skips SetNoTargetAngle, so the walking direction does not replace the
            // aim at the target.
            return;
        }
        mover.Angle = m_Role.m_MoveAngle;
        m_Role.m_Weapon.SetNoTargetAngle(m_Role.m_MoveAngle);
        m_Role.CheckMoveAnim();
    }

    public override void Execute(JoystickType type)
    {
        switch (type)
        {
            case JoystickType.MoveEnd: m_Role.m_StateMachine.ChangeState(RoleStateType.Idle); break;
            case JoystickType.Roll: m_Role.m_StateMachine.ChangeState(RoleStateType.Roll); break;
            case JoystickType.SearchDown: m_Role.m_StateMachine.ChangeState(RoleStateType.Search); break;
        }
    }

    public override void WeaponChangeState()
    {
        m_Role.CheckMoveAnim();
        m_Role.SetSpeedSizeX(m_Role.Speed);
    }

    public override void OnExit()
    {
        // An id of 0 means no timer was started, as for roles other than the hero.
        if (_soundTimerId != 0) m_Role.m_Timer.DelTimer(_soundTimerId);
        _soundTimerId = 0;
    }
}
