/*
 * Times a reload and reports its progress to the HUD for the hero. OnEnter picks the raised or
 * lowered pose from the state being left; once the time has run, LogicUpdate refills the weapon
 * and lets the kind's ReloadComplete choose what follows.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>Reloading, aimed (from fire or aim) or lowered; the kind chooses what follows.</summary>
public sealed class NewWeaponReload : NewWeaponState
{
    public NewWeaponReload(Weapon weapon) : base(weapon) { }

    public override void OnEnter()
    {
        base.OnEnter();
        ReportProgress(0);
        m_Weapon.PlayReloadEffect(0);
        m_Role.m_isReloading = true;
        // Still the state being left, because the machine stores the new type only after OnEnter.
        var from = Machine?.GetCurStateType();
        var c = Condition;
        string anim;
        if (from == eWeaponMachineType.Fire || from == eWeaponMachineType.Aim)
        {
            m_MoveT = true;
            m_Role.IdleAnimName = "Idle_T";
            m_SpeedBase = RoleRow?.Speed ?? 0;
            anim = c?.m_Anim_Reload ?? "Reload1";
            m_Role.m_TurnDirType = TurnDirType.Target;
        }
        else
        {
            m_MoveT = false;
            m_Role.IdleAnimName = "Idle";
            m_SpeedBase = RoleRow?.Speed_NT ?? 0;
            anim = c?.m_Anim_Reload2 ?? "Reload2";
            m_Role.m_TurnDirType = TurnDirType.Move;
        }
        m_Role.PlayUpAnim(anim, 0, Role.UpBodyLayer);
        m_Role.WeaponSetTargetCircle(false);
    }

    public override void LogicUpdate(float dt)
    {
        m_CurTime += dt;
        var c = Condition;
        // A higher factor shortens the reload: 1 s at factor 2 takes 0.5 s, so 0.25 s in the
        // reported progress is 0.5.
        float time = (c?.m_AnimTime_Reload ?? 1f) / m_Role.ReloadSpeedFactor;
        if (m_CurTime < time)
        {
            ReportProgress(time > 0 ? m_CurTime / time : 1f);
            return;
        }
        if (c != null) c.m_ShowNoBullet = false;
        // Reload comes before the hook, so the kind decides with the reload already carried out.
        m_Weapon.Reload();
        c?.ReloadComplete();
    }

    public override void OnExit()
    {
        base.OnExit();
        // Reported on an interrupted reload too, so the HUD does not stay at a partial value.
        ReportProgress(1);
        m_Weapon.StopReload();
        m_Role.PlayUpAnim("Normal", 0, Role.UpBodyLayer);
    }

    void ReportProgress(float p)
    {
        if (!m_Role.IsHero || Game.Event == null) return;
        Game.Event.Fire(m_Role, MainFightFormEventArgs.Create(MainFightFormType.ReloadBullet, p));
    }
}
