using Ashveil.Framework;
using Ashveil.Framework.Event;
using Ashveil.Framework.ReferencePool;

namespace Ashveil;

/// <summary>A role used a skill; buffs that count uses or launch on use listen for it.</summary>
public sealed class RoleUseSkillEventArgs : GameEventArgs<RoleUseSkillEventArgs>
{
    public int RoleId { get; set; }
    public int SkillId { get; set; }
    public int SkillGroup { get; set; }
    public int SkillClass { get; set; }

    public static RoleUseSkillEventArgs Create(int roleId, int skillId, int skillGroup, int skillClass)
    {
        var e = ReferencePool.Acquire<RoleUseSkillEventArgs>();
        e.RoleId = roleId;
        e.SkillId = skillId;
        e.SkillGroup = skillGroup;
        e.SkillClass = skillClass;
        return e;
    }

    public override void Clear() { }
}
