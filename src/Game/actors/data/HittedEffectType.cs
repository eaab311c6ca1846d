namespace Ashveil;

/// <summary>The look of a role's effect layer: its normal self, the hit flash, burning or frozen.</summary>
public enum HittedEffectType
{
    Normal = 0,
    Hitted = 1,
    Fire = 2,
    Ice = 3,
}
