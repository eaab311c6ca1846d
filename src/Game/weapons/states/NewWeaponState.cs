/*
 * Holds what the weapon states share and the defaults they build on. The machine fills the
 * m_UserData fields, then calls OnEnter, ChangeSpeed and, on each step, LogicUpdate; OnExit puts
 * the animation layer and the role's speed back.
 */
using System.Numerics;

namespace Ashveil;

/// <summary>The base of the weapon states: time in the state, the arguments it was entered with, speed and look.</summary>
public abstract class NewWeaponState
{
    public int m_UserDataInt;
    public float m_UserDataFloat;
    public Vector3 m_UserDataVec3;
    public float m_CurTime;
    protected readonly Weapon m_Weapon;
    protected readonly Role m_Role;
    public bool m_Normal;
    public bool m_MoveT;
    public float m_SpeedPara;
    public float m_SpeedBase;

    protected NewWeaponState(Weapon weapon)
    {
        m_Weapon = weapon;
        // Taken once, so the weapon needs its owner before its first state is made.
        m_Role = weapon.Owner!;
        m_SpeedPara = weapon.DataTable?.Speedpara ?? 1f;
    }

    protected NewWeaponCondition? Condition => m_Weapon.m_NewWeaponCondition;
    protected NewWeaponStateMachine? Machine => m_Weapon.m_StateMachine;
    protected DataTable_Role? RoleRow => m_Role.RoleData?.Table;
    public float CurTime => m_CurTime;

    /// <summary>
    /// An override that adds dt itself must not call this as well, or its time would run double.
    /// </summary>
    public virtual void LogicUpdate(float dt) => m_CurTime += dt;

    public virtual void OnExit()
    {
        PlayNormal();
        m_Role.RoleData?.WeaponResetSpeed();
    }

    /// <summary>
    /// Leaves the m_UserData fields alone, since the machine has already filled them for this
    /// entry.
    /// </summary>
    public virtual void OnEnter()
    {
        m_CurTime = 0;
        m_Normal = false;
        m_MoveT = true;
    }

    public virtual bool IsMoveT() => m_MoveT;

    public virtual void PlayNormal()
    {
        // m_Normal means the layer is already at rest, so the rest animation is not started again
        // on later steps or at exit.
        if (m_Normal) return;
        m_Normal = true;
        m_Role.PlayUpAnim("Normal", 0, Role.UpBodyLayer);
    }

    /// <summary>The override layer goes back to rest once.</summary>
    protected void PlayOverrideNormal()
    {
        if (m_Normal) return;
        m_Normal = true;
        m_Role.PlayOverrideUpAnim("Normal", 0);
    }

    public virtual void Execute(object? inputEvent) { }

    public void ChangeSpeed()
    {
        // A base of 0 sets no speed and leaves the role with what the last exit's reset gave it.
        if (m_SpeedBase > 0) m_Role.RoleData?.WeaponSetSpeed(m_SpeedPara, m_SpeedBase);
    }

    protected void ChangeTo(eWeaponMachineType type) => Machine?.ChangeState(type);

    protected bool HasTarget => m_Role.Target != null;
    /// <summary>
    /// Angle 0 is a real direction; only a negative angle means standing still.
    /// </summary>
    protected bool PlayerMoves => m_Role.m_MoveAngle >= 0;
}
