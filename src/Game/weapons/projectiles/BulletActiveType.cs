namespace Ashveil;

/// <summary>Why a projectile bursts into its child projectiles; an entry of 0 bursts on every cause.</summary>
[Flags]
public enum BulletActiveType
{
    CollisionWall = 1,
    OnGround = 2,
    HitRole = 4,
    Control = 8,
    TimeUp = 16,
}
