namespace Ashveil;

/// <summary>A wire mesh: zombies caught in it slow down. Its projectile does the damage.</summary>
public class WireMesh : TempElement
{
}
