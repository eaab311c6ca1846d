/*
 * Owns a weapon's states, building each on first use and keeping it for reuse. The ChangeState
 * overloads store the arguments in the state and end in one method that exits the old state,
 * enters the new one, applies its speed and then tells the owner's state machine. LogicUpdate
 * steps the current state and then the kind. Without a Condition, neither steps nor changes
 * happen.
 */
using System.Numerics;

namespace Ashveil;

/// <summary>
/// What a weapon is doing. The states call the kind's hooks at enter, step and exit; the kind chooses the next
/// state. Weapons take no input: the machine is stepped by the weapon manager in the role's step.
/// </summary>
public sealed class NewWeaponStateMachine
{
    readonly Weapon m_Weapon;
    NewWeaponState? m_CurState;
    /// <summary>
    /// Starts as NoTarget, the zero value, so the first state entered sees NoTarget as the one
    /// before it.
    /// </summary>
    eWeaponMachineType m_CurStateType;
    eWeaponMachineType m_PreStateType;
    readonly NewWeaponState?[] m_States = new NewWeaponState?[(int)eWeaponMachineType.Max];

    public NewWeaponStateMachine(Weapon weapon) { m_Weapon = weapon; }

    public NewWeaponCondition? Condition { get; set; }
    public NewWeaponState? CurState => m_CurState;

    /// <summary>The state if it was ever made.</summary>
    public NewWeaponState? Peek(eWeaponMachineType type) => m_States[(int)type];

    /// <summary>
    /// The type is used as an array index, so Max itself is out of range.
    /// </summary>
    public NewWeaponState Get(eWeaponMachineType type)
    {
        var s = m_States[(int)type];
        if (s != null) return s;
        s = type switch
        {
            eWeaponMachineType.NoTarget => new NewWeaponIdleNoTarget(m_Weapon),
            eWeaponMachineType.HasTarget => new NewWeaponIdleHasTarget(m_Weapon),
            eWeaponMachineType.Fire => new NewWeaponFire(m_Weapon),
            eWeaponMachineType.Reload => new NewWeaponReload(m_Weapon),
            eWeaponMachineType.Sprint => new NewWeaponSprint(m_Weapon),
            eWeaponMachineType.Skill => new NewWeaponSkill(m_Weapon),
            eWeaponMachineType.Flash => new NewWeaponFlash(m_Weapon),
            eWeaponMachineType.Aim => new NewWeaponAim(m_Weapon),
            _ => new NewWeaponChange(m_Weapon),
        };
        m_States[(int)type] = s;
        return s;
    }

    public void ChangeState(eWeaponMachineType type) => ChangeState(type, Get(type));

    public void ChangeState(eWeaponMachineType type, int i)
    {
        var s = Get(type);
        // Stored before the running state exits. A state that re-enters itself therefore already
        // sees the new arguments in its OnExit.
        s.m_UserDataInt = i;
        ChangeState(type, s);
    }

    public void ChangeState(eWeaponMachineType type, int i, float f)
    {
        var s = Get(type);
        s.m_UserDataInt = i;
        s.m_UserDataFloat = f;
        ChangeState(type, s);
    }

    public void ChangeState(eWeaponMachineType type, Vector3 v, int i)
    {
        var s = Get(type);
        s.m_UserDataVec3 = v;
        s.m_UserDataInt = i;
        ChangeState(type, s);
    }

    public void ChangeState(eWeaponMachineType type, NewWeaponState state)
    {
        // A machine whose weapon lost its rules never runs a state.
        if (Condition == null) return;
        m_CurState?.OnExit();
        m_PreStateType = m_CurStateType;
        // m_CurStateType still names the old state here, and several OnEnter methods read it to
        // choose their animation. Setting it earlier would break them, and a ChangeState called
        // inside OnEnter would be overwritten below.
        state.OnEnter();
        state.ChangeSpeed();
        m_CurStateType = type;
        m_CurState = state;
        m_Weapon.Owner?.m_StateMachine.WeaponChangeState();
    }

    public eWeaponMachineType GetCurStateType() => m_CurStateType;
    public eWeaponMachineType GetPreStateType() => m_PreStateType;
    public bool IsMoveT() => m_CurState?.IsMoveT() ?? false;

    public void ChangeToFireCd()
    {
        if (m_Weapon.ForceFirePending)
        {
            // The state is exited but stays in m_CurState, so a later change can exit it again;
            // OnExit has to bear being run twice.
            m_CurState?.OnExit();
            m_Weapon.InvokeForceFire();
            return;
        }
        Condition?.ChangeToFireCd();
    }

    /// <summary>
    /// Exits without clearing m_CurState, so the same rule about a second OnExit holds here.
    /// </summary>
    public void ChangeWeaponBefore() => m_CurState?.OnExit();

    public void Execute(object? inputEvent) { }

    public void LogicUpdate(float dt)
    {
        if (Condition == null) return;
        m_CurState?.LogicUpdate(dt);
        // Runs after the state's own step, so the kind already sees a change made in it.
        Condition.LogicUpdate(dt);
    }
}
