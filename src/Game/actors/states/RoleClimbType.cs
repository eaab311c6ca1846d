namespace Ashveil;

/// <summary>Where a role is on a climbable wall or a rope.</summary>
public enum RoleClimbType
{
    None = 0,
    Climb = 1,
    Ready = 2,
    Drop = 3,
    StandUp = 4,
}
