namespace Ashveil;

/// <summary>Which shown bullets belong to a weapon of an owner.</summary>
public static class WeaponBullets
{
    public static bool IsBulletOf(Ashveil.Framework.Entity.Entity entity, int weaponRowId, int ownerId)
        => entity.Logic is Bullet { Data: { } d } && d.BoosterId == weaponRowId && d.OwnerId == ownerId;
}
