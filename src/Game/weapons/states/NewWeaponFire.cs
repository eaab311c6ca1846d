/*
 * LogicUpdate runs in a fixed order: raising the weapon, then heating with a target or cooling
 * without one, then ending the last shot, then either recovery or the next shot. Raising and a
 * running heat or cool clip end the step early, so nothing is fired meanwhile. m_Fire marks a shot
 * still being shown and m_FireLogic its recovery; the two end separately. m_LogicTime times both
 * the recovery and the interval after it, so it is set to zero at each change between them.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// The weapon shooting: raised, warmed up, then a shot whenever the rolled interval after the last recovery has
/// passed and the kind agrees; reloads on its own; family 3 keeps firing a moment after losing its target.
/// </summary>
public sealed class NewWeaponFire : NewWeaponState
{
    public const int HeatSoundId = 1013;
    public const int CoolSoundId = 1015;
    public const float TrailingFireTime = 1f;
    public const float FirstTrailingInterval = 0.02f;

    public float m_MaxTime;
    public float m_FireTime;
    public float m_AutoReloadTime;
    public float m_MaxAutoReloadTime;
    public bool m_Fire;
    public bool m_FireLogic;
    public float m_AnimTime;
    public float m_LogicTime;
    public bool m_Cool, m_HasCool;
    public bool m_Heat, m_HasHeat;
    public float m_HeatTime, m_CoolTime;
    public bool m_Break;
    public int? m_SoundId;
    public float m_ClearFireTime;
    public float m_EndMaxTime;

    public NewWeaponFire(Weapon weapon) : base(weapon)
    {
        var row = weapon.DataTable;
        m_SpeedBase = RoleRow?.Speed ?? 0;
        m_SpeedPara = row?.Speedpara ?? 1f;
        var c = weapon.m_NewWeaponCondition;
        m_HasCool = c != null && c.m_Anim_Time_Cooling > 0;
        m_HasHeat = c != null && c.m_Anim_Time_Heating > 0;
        m_MaxAutoReloadTime = row?.AutoReload ?? 0;
        // Families 3 and 9 are not stopped by FireTime or before each new shot; their fire runs on
        // until another StopFire call.
        m_Break = row == null || (row.WeaponType != 3 && row.WeaponType != 9);
    }

    DataTable_Weapon? Row => m_Weapon.DataTable;
    float HeatLength => Condition?.m_Anim_Time_Heating ?? 0;
    float CoolLength => Condition?.m_Anim_Time_Cooling ?? 0;

    public void ResetShotSpeed()
    {
        var row = Row;
        if (row == null) { m_MaxTime = 0; return; }
        if (row.ShootSpeedMax > row.ShootSpeedMin)
            m_MaxTime = Ashveil.Engine.Core.Random.Range((int)(row.ShootSpeedMin * 100), (int)(row.ShootSpeedMax * 100) + 1) / 100f;
        else m_MaxTime = row.ShootSpeedMin;
    }

    public override void OnEnter()
    {
        base.OnEnter();
        // Clip lengths may have been read after this state was made.
        var c = Condition;
        m_HasCool = CoolLength > 0;
        m_HasHeat = HeatLength > 0;
        m_Role.IdleAnimName = "Idle_T";
        m_Fire = m_FireLogic = false;
        ResetShotSpeed();
        m_AutoReloadTime = 0;
        // Starting with a full interval lets the first shot go as soon as raising and heating are
        // done.
        m_LogicTime = m_MaxTime;
        // No shot has been fired in this stay yet, so DoEndFire must not see a trailing period to
        // continue.
        m_ClearFireTime = float.MaxValue;
        m_EndMaxTime = FirstTrailingInterval;
        c?.FireOnEnter();
        m_Role.RoleData?.SetFireSoundRange(Row?.FireSound ?? 0);
        if (Machine?.GetCurStateType() == eWeaponMachineType.NoTarget && c != null && c.m_AnimTime_BringOut > 0)
        {
            m_AnimTime = 0;
            m_Role.PlayOverrideUpAnim(c.m_Anim_BringOut, 0);
        }
        else m_Normal = true;
        m_Role.m_TurnDirType = TurnDirType.Target;
        m_Heat = m_Cool = false;
        m_HeatTime = 0;
        // Counts as fully cooled, so the first heating clip plays from its start.
        m_CoolTime = CoolLength;
        m_Role.WeaponSetTargetCircle(true);
    }

    public override void LogicUpdate(float dt)
    {
        m_CurTime += dt;
        if (!m_Normal)
        {
            m_AnimTime += dt;
            if (m_AnimTime >= (Condition?.m_AnimTime_BringOut ?? 0)) PlayOverrideNormal();
            return;
        }
        if (!HasTarget)
        {
            if (DoCool(dt)) return;
            DoEndFire(dt);
        }
        else if (DoHeat(dt)) return;
        // Reached only when no heating or cooling is running, which is what ends their sound.
        StopHeatCoolSound();
        if (m_Fire && m_Break)
        {
            m_FireTime += dt;
            if (m_FireTime > (Row?.FireTime ?? 0)) StopFire();
        }
        m_LogicTime += dt;
        if (m_FireLogic) DoStopFire();
        else DoFire(dt);
    }

    /// <summary>
    /// Returns true while heating holds back fire. Clearing m_Cool lets cooling start anew when the
    /// target is lost.
    /// </summary>
    bool DoHeat(float dt)
    {
        m_Cool = false;
        float len = HeatLength;
        if (m_Heat && m_HeatTime < len)
        {
            m_HeatTime += dt;
            if (m_HeatTime <= len) return true;
            m_HeatTime = len;
            return false;
        }
        if (!m_Heat && m_HasHeat)
        {
            m_Heat = true;
            // A weapon without a cooling clip warms up from the start.
            float cool = CoolLength;
            // Heating picks up where cooling was broken off: 0.5 s into a 2 s cooling gives t =
            // 0.75, so a 1 s heating clip has 0.25 s left.
            float t = cool > 0 ? 1 - m_CoolTime / cool : 0;
            if (t < 0) t = 0;
            m_HeatTime = len * t;
            m_Weapon.PlayAnim(Condition!.m_Anim_Heating, t);
            PlayHeatCoolSound(HeatSoundId);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Mirror of DoHeat: heating broken off at 0.4 of 1 s gives t = 0.6, so a 2 s cooling clip
    /// starts at 1.2 s. Without a heating clip it plays in full.
    /// </summary>
    bool DoCool(float dt)
    {
        m_Heat = false;
        float len = CoolLength;
        if (m_Cool && m_CoolTime < len)
        {
            m_CoolTime += dt;
            if (m_CoolTime <= len) return true;
            m_CoolTime = len;
            return false;
        }
        if (!m_Cool && m_HasCool)
        {
            m_Cool = true;
            float heat = HeatLength;
            float t = heat > 0 ? 1 - m_HeatTime / heat : 0;
            if (t < 0) t = 0;
            m_CoolTime = len * t;
            m_Weapon.PlayAnim(Condition!.m_Anim_Cooling, t);
            PlayHeatCoolSound(CoolSoundId);
            return true;
        }
        return false;
    }

    void DoEndFire(float dt)
    {
        if (Row?.WeaponType != 3) return;
        // DoFire zeroes this clock at each shot and it advances only here, so it measures time
        // without a target, not time since the shot.
        if (m_ClearFireTime >= TrailingFireTime)
        {
            StopFire();
            return;
        }
        m_ClearFireTime += dt;
        m_LogicTime += dt;
        if (m_LogicTime > m_EndMaxTime && !m_Weapon.NoBullet())
        {
            // The gap doubles after each trailing shot, 0.02, 0.04, 0.08 and so on, so the fire
            // thins out.
            m_EndMaxTime *= 2;
            // Set before Fire for trailing shots only; DoFire and OnExit turn it on again.
            m_Weapon.m_UseCost = false;
            m_LogicTime = 0;
            Condition?.BeforeFire();
            m_Weapon.Fire();
        }
    }

    void DoFire(float dt)
    {
        var c = Condition;
        // The interval alone is not enough: while CanFire refuses, the clock keeps running and the
        // shot goes once it agrees.
        if (m_LogicTime > m_MaxTime && c != null && c.CanFire())
        {
            if (m_Break) StopFire();
            m_LogicTime = 0;
            m_FireTime = 0;
            c.BeforeFire();
            m_Weapon.m_UseCost = true;
            m_Weapon.Fire();
            m_Fire = m_FireLogic = true;
            m_ClearFireTime = 0;
            return;
        }
        // Only steps without a shot count toward the automatic reload, and the end of each
        // recovery restarts the count.
        if (m_Weapon.CanReloadBullet())
        {
            m_AutoReloadTime += dt;
            if (m_AutoReloadTime > m_MaxAutoReloadTime)
            {
                ChangeTo(eWeaponMachineType.Reload);
                return;
            }
        }
        c?.FireUpdate(dt, m_CurTime);
    }

    void DoStopFire()
    {
        // The interval starts after recovery, so a LogicTime of 0.1 s and a rolled 0.3 s put shots
        // a little over 0.4 s apart.
        if (m_LogicTime < (Row?.LogicTime ?? 0)) return;
        m_FireLogic = false;
        m_AutoReloadTime = 0;
        Condition?.StopFire();
        ResetShotSpeed();
        m_LogicTime = 0;
    }

    public void StopFire()
    {
        // Several paths call this, OnExit among them, so it does nothing unless a shot is still
        // being shown.
        if (!m_Fire) return;
        m_Weapon.StopFire();
        m_Role.PlayUpAnim("Normal", 0, Role.UpBodyLayer);
        m_Fire = false;
    }

    void PlayHeatCoolSound(int id)
    {
        // m_SoundId holds a single sound, so the old one is stopped before its id is overwritten
        // and can no longer be reached.
        StopHeatCoolSound();
        if (Game.Sound != null) m_SoundId = Game.Sound.PlaySound(id, m_Weapon.Entity);
    }

    void StopHeatCoolSound()
    {
        if (m_SoundId is not int s) return;
        Game.Sound?.StopSound(s);
        m_SoundId = null;
    }

    public override void OnExit()
    {
        base.OnExit();
        Condition?.FireOnExit();
        m_Role.RoleData?.ReSetSoundRange();
        // Leaving can cut a shot, a heating or a cooling short, so the shot and its sound are
        // ended here.
        StopFire();
        StopHeatCoolSound();
        m_Role.WeaponSetTargetCircle(false);
        m_Weapon.m_UseCost = true;
    }

    public override void PlayNormal() => PlayOverrideNormal();
}
