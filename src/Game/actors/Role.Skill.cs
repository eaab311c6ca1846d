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

    /// <summary>Told when one of the role's skills ends or is broken off.</summary>
    public void StopSkill() { }
}
