/*
 * OnEnter either plays the raising clip or skips it, and LogicUpdate does nothing but count until
 * the bring-out time has passed. After that m_TickTime runs and the weapon's condition gets
 * AimUpdate on each step inside the window. With a bring-out of 0.3 s, the weapon is lowered about
 * 1.8 s after entry at the earliest.
 */
namespace Ashveil;

/// <summary>Aiming a throw; after 1.5 s without the fire button held the weapon is lowered.</summary>
public sealed class NewWeaponAim : NewWeaponState
{
    public const float TickLimit = 1.5f;
    public float m_TickTime;

    public NewWeaponAim(Weapon weapon) : base(weapon) { }

    public override void OnEnter()
    {
        base.OnEnter();
        m_SpeedBase = RoleRow?.Speed ?? 0;
        var c = Condition;
        float bringOut = c?.m_AnimTime_BringOut ?? 0;
        if (bringOut > 0 && Machine?.GetCurStateType() == eWeaponMachineType.NoTarget)
        {
            m_Role.PlayOverrideUpAnim(c!.m_Anim_BringOut, 0);
            m_Normal = false;
        }
        else
        {
            // Starting the clock at the bring-out time lets the first LogicUpdate pass its wait.
            m_CurTime = bringOut;
            m_Normal = true;
        }
        m_Role.IdleAnimName = "Idle_T";
        m_Role.WeaponSetTargetCircle(true);
        m_MoveT = true;
        m_TickTime = 0;
        m_Role.m_TurnDirType = TurnDirType.Target;
        c?.AimOnEnter();
    }

    public override void LogicUpdate(float dt)
    {
        m_CurTime += dt;
        var c = Condition;
        if (m_CurTime < (c?.m_AnimTime_BringOut ?? 0)) return;
        PlayOverrideNormal();
        m_TickTime += dt;
        if (m_TickTime <= TickLimit)
        {
            c?.AimUpdate(dt, m_TickTime);
            return;
        }
        // The button is looked at only when the window ends; if it is held, a new 1.5 s window
        // begins.
        if (!m_Role.m_FireOn) ChangeTo(eWeaponMachineType.NoTarget);
        else m_TickTime = 0;
    }

    public override void OnExit()
    {
        base.OnExit();
        m_Role.WeaponSetTargetCircle(false);
    }

    public override void PlayNormal() => PlayOverrideNormal();
}
