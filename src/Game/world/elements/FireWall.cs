namespace Ashveil;

/// <summary>A wall of fire: whatever walks through it burns. Its projectile does the damage.</summary>
public class FireWall : TempElement
{
}
