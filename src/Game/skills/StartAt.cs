namespace Ashveil;

/// <summary>Where a skill's projectiles start.</summary>
public enum StartAt
{
    Self = 0,
    Target = 1,
    Position = 2,
    CarPos = 3,
}
