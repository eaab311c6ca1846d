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

    public void UpdateSkill(float dt) => m_Skills?.LogicUpdate(dt);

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
