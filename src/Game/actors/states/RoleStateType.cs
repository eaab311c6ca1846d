namespace Ashveil;

/// <summary>A role's states. Above Survivor the role's step only runs the mover; up to it weapons, agent and skills run too.</summary>
public enum RoleStateType
{
    Idle = 0,
    Move = 1,
    Fbx = 2,
    Follow = 3,
    Skill = 4,
    Death = 5,
    Sprint = 6,
    Flash = 7,
    Survivor = 8,
    Normal = 9,
    Hard = 10,
    Hitted = 11,
    Search = 12,
    FakeDeath = 13,
    Roll = 14,
    Caught = 15,
    Stop = 16,
    Climb = 17,
    Story = 18,
    SlideRope = 19,
}
