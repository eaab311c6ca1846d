namespace Ashveil;

/// <summary>An electrified wall: zombies touching it are stunned by the shock. Its projectile does the damage.</summary>
public class ElectrifiedWall : TempElement
{
}
