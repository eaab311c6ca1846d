/*
 * Plays the bring-out animation when coming from NoTarget, returns the override layer to rest once
 * its time is up, and leaves each step's decision to the kind's HasTargetUpdate.
 */
namespace Ashveil;

/// <summary>The weapon raised at a target, waiting for the kind to act.</summary>
public sealed class NewWeaponIdleHasTarget : NewWeaponState
{
    public readonly WeaponMgr? m_WeaponMgr;

    public NewWeaponIdleHasTarget(Weapon weapon) : base(weapon) { m_WeaponMgr = weapon.m_WeaponMgr; }

    public override void OnEnter()
    {
        base.OnEnter();
        m_SpeedBase = RoleRow?.Speed ?? 0;
        var c = Condition;
        // The machine updates its type only after OnEnter, so this still reads the state being
        // left. Otherwise m_Normal is set at once, as there is no animation to end.
        if (Machine?.GetCurStateType() == eWeaponMachineType.NoTarget && c != null && c.m_AnimTime_BringOut > 0)
            m_Role.PlayOverrideUpAnim(c.m_Anim_BringOut, 0);
        else m_Normal = true;
        m_Role.IdleAnimName = "Idle_T";
        c?.HasTargetOnEnter();
        m_Role.m_TurnDirType = TurnDirType.Target;
        m_Role.WeaponSetTargetCircle(true);
    }

    public override void LogicUpdate(float dt)
    {
        m_CurTime += dt;
        var c = Condition;
        if (c != null && m_CurTime >= c.m_AnimTime_BringOut) PlayOverrideNormal();
        c?.HasTargetUpdate(dt, m_CurTime);
    }

    public override void OnExit()
    {
        base.OnExit();
        Condition?.HasTargetOnExit();
        m_Role.WeaponSetTargetCircle(false);
    }

    public override void PlayNormal() => PlayOverrideNormal();
}
