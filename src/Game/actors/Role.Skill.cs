namespace Ashveil;

// The role's side of its skills: equipped at show from its visuals' lists, stepped with the role, let go at hide.
public sealed partial class Role
{
    void ShowSkills()
    {
        if (m_Skills == null) return;
        m_Skills.OnShow();
        if (m_Extension == null) return;
        foreach (int id in m_Extension.InitSkills) m_Skills.EquipSkill(id);
        foreach (int id in m_Extension.InitPassiveSkills) m_Skills.EquipSkill(id);
    }

    // Whether a skill of the role has work in its next step: set by a skill as it starts singing, casting,
    // waiting or cooling, and kept by each walk of the skills from what they hold after it. A role whose skills
    // all rest (most of a crowd, most of the time) steps none of them, and so reads none of their objects.

    /// <summary>One of the role's skills has work in its coming steps.</summary>
    internal void WakeSkills() => m_SkillsAwake = true;

    public void UpdateSkill(float dt)
    {
        // The flag first, and a plain reference test: the engine object's own test would read the part's memory.
        if (!m_SkillsAwake) return;
        var skills = m_Skills;
        if (skills is null) return;
        // Cleared first: a skill woken during the walk sets it again, whether or not it was stepped yet.
        m_SkillsAwake = false;
        if (skills.LogicUpdate(dt)) m_SkillsAwake = true;
    }

    /// <summary>Timer id the road's survivor controller keeps on the role.</summary>
    public int m_guid;
    float _skillCastTime;
    public bool m_CheckSkill = true;

    /// <summary>Told when one of the role's skills ends or is broken off.</summary>
    public void StopSkill() { }

    // Hooks of the cast cycle for the role's own reactions; the role has none yet.
    public void StartSkill(int skillId, int skillGroup) { }
    public void SingingSkill(int skillId, int skillGroup) { }
    public void SingingStop() { }

    public void ResetCastTime() => _skillCastTime = 0;
    public float SkillCastTime => _skillCastTime;
}
