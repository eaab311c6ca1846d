using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// What the thrown kinds ask of a projectile's mover. The bullet's own members of the same names take over
/// once it has them; until then a piece counts as back only when it vanishes and a bomb just goes.
/// </summary>
public static class WeaponPieces
{
    public static bool IsMoveBack(this Bullet b) => b.DataTable is { FlyType: 7 or 8 };
    public static int GetMoveIntPara(this Bullet b) => -1;
    public static float GetMoveFloatPara(this Bullet b) => 0;
    public static void Explode(this Bullet b, BulletActiveType cause) => Game.Entity?.HideEntity(b.Id);

    /// <summary>Distance in the ground plane: the owner's x and z at the piece's height.</summary>
    public static float FlatDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    public static Bullet? Find(int entityId) => Game.Entity?.GetGameEntity(entityId) as Bullet;
}
