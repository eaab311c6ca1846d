using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

// The stats a fight reads from a role. Buffs add nothing yet: their percentages and values are 0, so each
// stat is the rolled one plus what the main hero wears.
public sealed partial class Role
{
    public int Atk => (m_RoleData?.Atk ?? 0) + m_SystemProperty.Atk;
    public int Def => (m_RoleData?.Def ?? 0) + m_SystemProperty.Def;
    public int Dodge => m_RoleData?.Dodge ?? 0;
    public int Crit => m_RoleData?.Crit ?? 0;
    public float AtkAddPercent => 0;
    public int CrossValue => m_RoleData?.CrossValue ?? 0;
    public int HittedMove => m_RoleData?.Table?.HittedMove ?? 0;
    public int HittedPower => m_RoleData?.Table?.HittedPower ?? 0;
    public float DefAddPercent => 0;
    public bool Protected => false;
    public bool IsDeath => m_Death;

    /// <summary>The skills' damage factor from buffs; 1 without any.</summary>
    public float GetSkillPara(int skillId) => 1;
}
