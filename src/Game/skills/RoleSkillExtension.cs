using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// The skills a role carries. No skill can be equipped yet, so every use is refused with the warning a
/// missing skill gives.
/// </summary>
public class RoleSkillExtension : Behaviour
{
    Role? _Role;

    public void Initialize(Role role) => _Role = role;

    public Skill? UseSkill(int skillId)
    {
        Log.Warning("{0} 缺少 {1} 技能", _Role?.Name ?? "?", skillId);
        return null;
    }

    public void AbortedAll() { }
}
