/*
 * Forms the base of the per-kind firing rules that a weapon's state machine consults. Its hooks
 * mostly do nothing, so a kind overrides just those of the states it cares about and moves on by
 * calling ChangeTo. It also keeps animation lengths, read from two animators: the role's for
 * bringing in, bringing out and reloading, the weapon's for heating and cooling. The default
 * firing check, the empty-weapon tip and the hiding of leftover bullets are shared by the kinds.
 */
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// The firing rules of a kind of weapon: the hooks its states call at enter, step and exit, which choose the next
/// state, and the lengths of the animations the states wait for.
/// </summary>
public abstract class NewWeaponCondition
{
    public const int NoBulletTip = 108;

    /// <summary>
    /// The three role animation times stay at 1 until UpdateAnimTime finds a controller; the
    /// heating and cooling times start at 0.
    /// </summary>
    public float m_AnimTime_BringIn = 1;
    public string m_Anim_BringIn = "Bringin";
    public float m_AnimTime_BringOut = 1;
    public string m_Anim_BringOut = "Bringout";
    public float m_AnimTime_Reload = 1;
    public string m_Anim_Reload = "Reload1";
    public string m_Anim_Reload2 = "Reload2";
    public string m_Anim_Heating = "Heating";
    public float m_Anim_Time_Heating;
    public string m_Anim_Cooling = "Cooling";
    public float m_Anim_Time_Cooling;
    /// <summary>
    /// Set once the tip was shown; while it is true ShowNoBullet does nothing.
    /// </summary>
    public bool m_ShowNoBullet;
    public bool m_UpFingerUseSkill;
    public float m_PowerTime;
    protected readonly Weapon m_Weapon;
    protected readonly Role m_Role;
    /// <summary>
    /// Reused by OnHide so that hiding needs no new list each time.
    /// </summary>
    readonly List<Entity> m_Scratch = new();

    protected NewWeaponCondition(Weapon weapon)
    {
        m_Weapon = weapon;
        // The owner is read once and not checked, so the weapon must have its owner before its
        // condition is built.
        m_Role = weapon.Owner!;
    }

    /// <summary>
    /// Looked up at each use, so the condition can exist before the machine does; ChangeTo does
    /// nothing while there is none.
    /// </summary>
    protected NewWeaponStateMachine? Machine => m_Weapon.m_StateMachine;
    protected DataTable_Weapon? Row => m_Weapon.DataTable;
    protected void ChangeTo(eWeaponMachineType type) => Machine?.ChangeState(type);

    public virtual void OnShow() { }

    /// <summary>Hides this weapon's bullets of this owner.</summary>
    public virtual void OnHide()
    {
        var group = Game.Entity?.GetEntityGroup(EntityExtension.BulletGroup);
        if (group == null) return;
        // The group is copied to a list first, so hiding entities does not disturb the collection
        // being walked.
        group.GetAllEntities(m_Scratch);
        int rowId = Row?.Id ?? 0;
        for (int i = 0; i < m_Scratch.Count; i++)
            if (WeaponBullets.IsBulletOf(m_Scratch[i], rowId, m_Role.Id)) Game.Entity!.HideEntity(m_Scratch[i]);
        // Emptied so the list does not keep hidden entities alive.
        m_Scratch.Clear();
    }

    public virtual void ChapterReset() { }
    public virtual void LogicUpdate(float dt) { }
    public virtual void ReloadComplete() { }
    public virtual void HasTargetOnEnter() { }
    public virtual void HasTargetOnExit() { }
    public virtual void HasTargetUpdate(float dt, float stateTime) { }
    public virtual void FireOnEnter() { }
    public virtual void FireOnExit() { }
    public virtual void FireUpdate(float dt, float stateTime) { }
    public virtual void NoTargetOnEnter() { }
    public virtual void NoTargetOnExit() { }
    public virtual void NoTargetUpdate(float dt, float stateTime) { }
    public virtual void BeforeFire() { }
    public virtual void StopFire() { }
    public virtual void ChangeToFireCd() { }
    /// <summary>
    /// Returns 0 unless a kind overrides it.
    /// </summary>
    public virtual int GetConditionX_SkillId(float dt) => 0;
    public virtual void SprintUpdate(float dt, float stateTime) { }
    public virtual void SprintOnEnter() { }
    // Input hooks of the kinds; no weapon state forwards input to them.
    public virtual void FireExecute(JoystickType type) { }
    public virtual void AimExecute(JoystickType type) { }
    public virtual void FlashUpdate(float dt, float stateTime) { }
    public virtual bool CanEnterAim() => true;
    public virtual void AimOnEnter() { }
    public virtual void AimUpdate(float dt, float tickTime) { }
    public virtual bool NoNeedBullet() => false;
    public virtual void SkillOnEnter(int skillId, float skillTime) { }

    /// <summary>Rounds in the clip and the weapon allowed to fire.</summary>
    public virtual bool CanFire() => BaseCanFire();
    /// <summary>
    /// Kept apart from the virtual CanFire so that an override can add its own tests and still end
    /// with this one, as the guns do.
    /// </summary>
    protected bool BaseCanFire() => !m_Weapon.NoBullet() && m_Weapon.m_FireOn;

    /// <summary>
    /// Without an extension, animator or controller on the role, the earlier times are kept rather
    /// than set to 0.
    /// </summary>
    public void UpdateAnimTime()
    {
        var animator = m_Role.m_Extension?.m_Animator;
        var c = animator?.runtimeAnimatorController;
        if (c == null) return;
        m_AnimTime_BringIn = c.GetClipLength(m_Anim_BringIn);
        m_AnimTime_BringOut = c.GetClipLength(m_Anim_BringOut);
        m_AnimTime_Reload = c.GetClipLength(m_Anim_Reload);
    }

    /// <summary>
    /// Unlike UpdateAnimTime, this overwrites the times even when the animator has no controller:
    /// both become 0. With the rifle's controller the clips are 0.15 s for heating and 0.5 s for
    /// cooling.
    /// </summary>
    public void UpdateWeaponAnimTime(Animator animator)
    {
        m_Anim_Time_Heating = GetAnimLength(animator, m_Anim_Heating);
        m_Anim_Time_Cooling = GetAnimLength(animator, m_Anim_Cooling);
    }

    public static float GetAnimLength(Animator? animator, string name)
        => animator?.runtimeAnimatorController?.GetClipLength(name) ?? 0f;

    /// <summary>The empty-weapon tip, once between reloads, for the role in control.</summary>
    public void ShowNoBullet()
    {
        // A role that is not the hero leaves the flag untouched, so the tip can still appear if
        // that role becomes the hero.
        if (m_ShowNoBullet || !m_Role.IsHero) return;
        AimTools.ShowFightTips(NoBulletTip);
        m_ShowNoBullet = true;
    }
}
