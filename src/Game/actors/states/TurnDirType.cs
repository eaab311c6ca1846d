namespace Ashveil;

/// <summary>What a walking role faces: nothing in particular, where it walks, or its target.</summary>
public enum TurnDirType
{
    Null = 0,
    Move = 1,
    Target = 2,
}
