using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>Small helpers the thrown kinds share.</summary>
public static class WeaponPieces
{
    /// <summary>Distance in the ground plane: the owner's x and z at the piece's height.</summary>
    public static float FlatDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    public static Bullet? Find(int entityId) => Game.Entity?.GetGameEntity(entityId) as Bullet;
}
