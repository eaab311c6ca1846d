namespace Ashveil;

/// <summary>
/// One equipped active skill of a role, shown as its own entity. Only its cycle state exists so far.
/// </summary>
public class Skill : BaseEntity
{
    public SkillState State { get; protected set; } = SkillState.Finish;
}
