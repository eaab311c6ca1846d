/*
 * Casts the skill whose id came as the state's argument and holds the weapon until it is over.
 * OnEnter starts the skill and works out two times: m_LogicTime, after which moving may break it
 * off, and m_SkillAnimTime, after which it ends. LogicUpdate then chains to the next skill the
 * kind names or returns to one of the idle states, and OnExit aborts a skill that is still active.
 */
using Ashveil.Engine;

namespace Ashveil;

/// <summary>A weapon skill of the melee kind; a skill the role does not have sends the weapon back to idle.</summary>
public sealed class NewWeaponSkill : NewWeaponState
{
    public float m_LogicTime = 3f;
    public float m_SkillAnimTime;
    public Skill? m_Skill;
    bool m_Missing;

    public NewWeaponSkill(Weapon weapon) : base(weapon) { }

    public override void OnEnter()
    {
        base.OnEnter();
        m_SpeedBase = 0;
        int id = m_UserDataInt;
        var skills = m_Role.Skills;
        var used = skills?.UseSkill(id);
        if (used != null) used.WeaponDamage = m_Weapon.DataTable?.DamageScale ?? 1;
        m_SkillAnimTime = m_UserDataFloat;
        m_Skill = skills?.GetSkillByID(id);
        m_Missing = m_Skill == null;
        if (m_Missing) Log.Error("skill = {0}, not get", id);
        else m_LogicTime = m_Skill!.DataTable?.LogicTime ?? m_LogicTime;
        // A nonzero float argument makes the logic time the whole length and turns m_MoveT off;
        // with zero the length comes from the cast animation, or is 1 s if that has none.
        if (m_UserDataFloat != 0)
        {
            m_SkillAnimTime = m_LogicTime;
            m_MoveT = false;
        }
        else
        {
            string anim = m_Skill?.CastParameter.anim ?? string.Empty;
            m_SkillAnimTime = m_Role.m_Extension?.GetAnimLength(anim) ?? 0f;
            if (m_SkillAnimTime <= 0)
            {
                if (!m_Missing) Log.Error("skill anim = {0}, get animation time = 0", anim);
                m_SkillAnimTime = 1f;
            }
            m_MoveT = true;
        }
        m_Role.WeaponSetTargetCircle(true);
        Condition?.SkillOnEnter(id, m_LogicTime);
    }

    public override void LogicUpdate(float dt)
    {
        m_CurTime += dt;
        // Left on the first step and not in OnEnter, because the machine stores this state after
        // OnEnter returns and would overwrite a change made there.
        if (m_Missing)
        {
            ChangeTo(HasTarget ? eWeaponMachineType.HasTarget : eWeaponMachineType.NoTarget);
            return;
        }
        var c = Condition;
        // With a logic time of 0.5 s and an animation of 1.2 s, a moving player gets away at 0.5
        // s, a standing one after 1.2 s.
        if (c != null && c.m_UpFingerUseSkill && m_CurTime >= m_LogicTime && PlayerMoves)
        {
            ChangeTo(HasTarget ? eWeaponMachineType.HasTarget : eWeaponMachineType.NoTarget);
            return;
        }
        if (m_CurTime <= m_SkillAnimTime) return;
        int next = c?.GetConditionX_SkillId(dt) ?? 0;
        // This re-enters the same object: OnExit runs first, then OnEnter with the new id.
        if (next > 0) Machine?.ChangeState(eWeaponMachineType.Skill, next, 0);
        else ChangeTo(HasTarget ? eWeaponMachineType.HasTarget : eWeaponMachineType.NoTarget);
    }

    public override void OnExit()
    {
        base.OnExit();
        // A skill that already ended keeps its finish (and its cooling).
        if (m_Skill is { Activated: true }) m_Skill.AbortSkill();
        m_Skill = null;
        m_Role.WeaponSetTargetCircle(false);
    }
}
