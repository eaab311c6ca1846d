/*
 * Carries news about a role to event handlers in pooled records. Each static Create takes a record
 * from ReferencePool, writes the fields of its variant and returns it for the caller to raise. A
 * released record can be taken again for another event, so a handler that needs a value later must
 * copy the value and not keep the record.
 */
using Ashveil.Framework;

namespace Ashveil;

// The role's pooled events. Clear leaves the fields alone: a Create variant that sets fewer fields hands on
// what the record's previous use left, so handlers of skill hits read only what that variant fills.

public sealed class RoleOnHittedEventArgs : GameEventArgs<RoleOnHittedEventArgs>
{
    public int HittedId { get; set; }
    public int AtkerId { get; set; }
    public int Damage { get; set; }
    public int BulletId { get; set; }
    public int BoosterId { get; set; }
    public int SkillGroup { get; set; }
    public int BulletTypeId { get; set; }
    public int TargetId { get; set; }

    /// <summary>A bullet's hit: who fired it, what made it and at whom it was aimed.</summary>
    public static RoleOnHittedEventArgs Create(int atkerId, int hittedId, int damage, Bullet bullet) => Create(atkerId, hittedId, damage, bullet, bullet.Id);

    /// <summary>
    /// Takes the bullet id apart from the bullet, so the recorded id can differ from bullet.Id. The
    /// bullet must not be null, but its Data may be: the four ids read from it are then written as
    /// 0, which also overwrites what an earlier use left.
    /// </summary>
    public static RoleOnHittedEventArgs Create(int atkerId, int hittedId, int damage, Bullet bullet, int bulletId)
    {
        var e = ReferencePool.Acquire<RoleOnHittedEventArgs>();
        e.HittedId = hittedId;
        e.AtkerId = atkerId;
        e.Damage = damage;
        e.BulletId = bulletId;
        var data = bullet.Data;
        e.BulletTypeId = data?.TypeId ?? 0;
        e.BoosterId = data?.BoosterId ?? 0;
        e.SkillGroup = data?.SkillGroup ?? 0;
        e.TargetId = data?.TargetId ?? 0;
        return e;
    }

    /// <summary>
    /// A hit without a bullet: BulletId becomes -1 and the skill id travels in BoosterId.
    /// BulletTypeId and TargetId are not written, so after a reused record's bullet hit with
    /// TargetId 7 it still reads 7 here.
    /// </summary>
    public static RoleOnHittedEventArgs CreateWithSkillInfo(int atkerId, int hittedId, int damage, int skillId, int skillGroup)
    {
        var e = ReferencePool.Acquire<RoleOnHittedEventArgs>();
        e.HittedId = hittedId;
        e.AtkerId = atkerId;
        e.Damage = damage;
        e.BulletId = -1;
        e.BoosterId = skillId;
        e.SkillGroup = skillGroup;
        return e;
    }

    public override void Clear() { }
}

/// <summary>
/// Holds the attacker only; the role that died is not in the record, so a listener must learn it
/// another way.
/// </summary>
public sealed class RoleDeathEventArgs : GameEventArgs<RoleDeathEventArgs>
{
    public int AtkerId { get; set; }

    public static RoleDeathEventArgs Create(int atkerId)
    {
        var e = ReferencePool.Acquire<RoleDeathEventArgs>();
        e.AtkerId = atkerId;
        return e;
    }

    public override void Clear() { }
}

public sealed class RoleTimeScaleEventArgs : GameEventArgs<RoleTimeScaleEventArgs>
{
    public int RoleId { get; set; }
    public float TimeScale { get; set; }

    public static RoleTimeScaleEventArgs Create(int roleId, float timeScale)
    {
        var e = ReferencePool.Acquire<RoleTimeScaleEventArgs>();
        e.RoleId = roleId;
        e.TimeScale = timeScale;
        return e;
    }

    public override void Clear() { }
}

public sealed class RoleAbortedSkillEventArgs : GameEventArgs<RoleAbortedSkillEventArgs>
{
    public int RoleId { get; set; }

    public static RoleAbortedSkillEventArgs Create(int roleId)
    {
        var e = ReferencePool.Acquire<RoleAbortedSkillEventArgs>();
        e.RoleId = roleId;
        return e;
    }

    public override void Clear() { }
}

public sealed class RoleHitColliderEventArgs : GameEventArgs<RoleHitColliderEventArgs>
{
    public bool IsIn { get; set; }

    public static RoleHitColliderEventArgs Create(bool isIn)
    {
        var e = ReferencePool.Acquire<RoleHitColliderEventArgs>();
        e.IsIn = isIn;
        return e;
    }

    public override void Clear() { }
}

/// <summary>
/// Same single flag as RoleHitColliderEventArgs, but a type of its own, so listeners can tell the
/// two apart.
/// </summary>
public sealed class RoleHitGroundEventArgs : GameEventArgs<RoleHitGroundEventArgs>
{
    public bool IsIn { get; set; }

    public static RoleHitGroundEventArgs Create(bool isIn)
    {
        var e = ReferencePool.Acquire<RoleHitGroundEventArgs>();
        e.IsIn = isIn;
        return e;
    }

    public override void Clear() { }
}
