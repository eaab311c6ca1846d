namespace Ashveil;

/// <summary>Where a skill's cast cycle stands.</summary>
public enum SkillState
{
    Active = 0,
    Execute = 1,
    Finish = 2,
    Aborted = 3,
}
