/*
 * Carries game announcements as pooled records, one class for each kind, so that firing an event
 * can reuse an object. A sender calls a static Create and passes the record to GameEvents.Fire or
 * FireNow. A queued record is released after delivery, or at once when there is no event
 * component, so a handler copies out what it needs and does not keep the record. After FireNow the
 * caller still owns the record, which lets it read back what handlers wrote before releasing it. A
 * field must be set by each Create or reset by Clear, or a value from an earlier use shows
 * through.
 */
using System.Numerics;
using Ashveil.Framework;

namespace Ashveil;

// The pooled game events of the core. Create takes a record from the reference pool and fills it; fields a
// Create variant leaves alone keep what Clear left, which is why the records with optional fields reset them.
// Role and bullet fields are typed by the framework's entity logic until the role and bullet entities exist.

public sealed class HeroEventArgs : GameEventArgs<HeroEventArgs>
{
    /// <summary>
    /// Filled only by the role variant; a sound record has null here, because Clear empties it
    /// before reuse.
    /// </summary>
    public EntityLogic? Hero { get; set; }
    public SoundSource? Sound { get; set; }
    /// <summary>
    /// Tells a handler which of the two references to read: true means Sound, false means Hero.
    /// Both Create variants set it.
    /// </summary>
    public bool IsSound { get; set; }

    public HeroEventArgs() { }

    public static HeroEventArgs Create(EntityLogic role)
    {
        var e = ReferencePool.Acquire<HeroEventArgs>();
        e.Hero = role;
        e.IsSound = false;
        return e;
    }

    public static HeroEventArgs Create(SoundSource sound)
    {
        var e = ReferencePool.Acquire<HeroEventArgs>();
        e.Sound = sound;
        e.IsSound = true;
        return e;
    }

    public override void Clear()
    {
        // Runs for both variants, so the pool call below is passed null when the record announced
        // a role. Sound must be handed back before it is set to null, or the reference needed for
        // the release is lost.
        Hero = null;
        // The announcement's hold on a shot's noise ends with it.
        FireNoisePool.Release(Sound);
        Sound = null;
        IsSound = false;
    }
}

public sealed class JoystickEventArgs : GameEventArgs<JoystickEventArgs>
{
    public JoystickType Type { get; set; }
    public Vector2 Vector { get; set; }

    public JoystickEventArgs() { Vector = Vector2.Zero; }

    public static JoystickEventArgs Create(JoystickType type, Vector2 vector)
    {
        var e = ReferencePool.Acquire<JoystickEventArgs>();
        e.Type = type;
        e.Vector = vector;
        return e;
    }

    /// <summary>
    /// For signals without a direction. Vector is not written here, so the zero a handler reads
    /// comes from the constructor on a new record and from Clear on a reused one.
    /// </summary>
    public static JoystickEventArgs Create(JoystickType type)
    {
        var e = ReferencePool.Acquire<JoystickEventArgs>();
        e.Type = type;
        return e;
    }

    /// <summary>
    /// Without this reset, a Move sent with (1, 0) could leave that vector in a later record made
    /// from the type alone. Type needs no reset, since both Create variants write it.
    /// </summary>
    public override void Clear() => Vector = Vector2.Zero;
}

public sealed class OrderEventArgs : GameEventArgs<OrderEventArgs>
{
    public JoystickType Type { get; set; }
    /// <summary>Degrees.</summary>
    public float Angle { get; set; }

    public static OrderEventArgs Create(JoystickType type, float angle)
    {
        var e = ReferencePool.Acquire<OrderEventArgs>();
        e.Type = type;
        e.Angle = angle;
        return e;
    }

    /// <summary>
    /// Nothing to reset, because the one Create overwrites both fields. A variant that skips a
    /// field would need a reset here.
    /// </summary>
    public override void Clear() { }
}

/// <summary>Fired at once before a bullet is made; a handler may swap <see cref="NewId"/>.</summary>
public sealed class CreateBulletEventArgs : GameEventArgs<CreateBulletEventArgs>
{
    /// <summary>
    /// Starts equal to OldId and is the value to read back after FireNow. If bullet 101 is swapped
    /// for 205, NewId is 205 while OldId still says 101; with no handler or no event component it
    /// stays 101.
    /// </summary>
    public int NewId { get; set; }
    public int OldId { get; set; }
    public int SkillId { get; set; }
    public int SkillGroup { get; set; }
    public int RoleId { get; set; }

    public static CreateBulletEventArgs Create(int bulletId, int skillId, int skillGroup, int roleId)
    {
        var e = ReferencePool.Acquire<CreateBulletEventArgs>();
        e.NewId = bulletId;
        e.OldId = bulletId;
        e.SkillId = skillId;
        e.SkillGroup = skillGroup;
        e.RoleId = roleId;
        return e;
    }

    public override void Clear() { }
}

/// <summary>Fired at once when a bullet-count skill is used; handlers add to <see cref="AddCount"/>.</summary>
public sealed class CreateBulletCountEventArgs : GameEventArgs<CreateBulletCountEventArgs>
{
    /// <summary>
    /// A running sum shared by the handlers: one adding 2 and another adding 1 leave 3 for the
    /// caller. Handlers should add to it, since an assignment discards what earlier ones
    /// contributed.
    /// </summary>
    public int AddCount { get; set; }
    public int RoleId { get; set; }
    public int SkillId { get; set; }

    public static CreateBulletCountEventArgs Create(int skillId, int roleId)
    {
        var e = ReferencePool.Acquire<CreateBulletCountEventArgs>();
        // Clear leaves the sum alone, so this line is what starts each use from zero. Without it,
        // a record that ended at 3 would carry those 3 into the next skill.
        e.AddCount = 0;
        e.SkillId = skillId;
        e.RoleId = roleId;
        return e;
    }

    public override void Clear() { }
}

public sealed class ShowBulletEventArgs : GameEventArgs<ShowBulletEventArgs>
{
    public EntityLogic? BulletEntity { get; set; }

    public static ShowBulletEventArgs Create(EntityLogic bullet)
    {
        var e = ReferencePool.Acquire<ShowBulletEventArgs>();
        e.BulletEntity = bullet;
        return e;
    }

    public override void Clear() { }
}

public sealed class ShowRoleEventArgs : GameEventArgs<ShowRoleEventArgs>
{
    public EntityLogic? RoleEntity { get; set; }

    public static ShowRoleEventArgs Create(EntityLogic role)
    {
        var e = ReferencePool.Acquire<ShowRoleEventArgs>();
        e.RoleEntity = role;
        return e;
    }

    public override void Clear() { }
}

public sealed class ShowSignTowerEventArgs : GameEventArgs<ShowSignTowerEventArgs>
{
    public EntityLogic? Role { get; set; }

    public static ShowSignTowerEventArgs Create(EntityLogic role)
    {
        var e = ReferencePool.Acquire<ShowSignTowerEventArgs>();
        e.Role = role;
        return e;
    }

    public override void Clear() { }
}

public sealed class EnemyDeadEventArgs : GameEventArgs<EnemyDeadEventArgs>
{
    /// <summary>Entity id of the dead role.</summary>
    public int EID { get; set; }
    public int WaveID { get; set; }
    public CampType Camp { get; set; }

    public static EnemyDeadEventArgs Create(int eid, int waveId, CampType camp)
    {
        var e = ReferencePool.Acquire<EnemyDeadEventArgs>();
        e.EID = eid;
        e.WaveID = waveId;
        e.Camp = camp;
        return e;
    }

    /// <summary>
    /// All three values are plain data that Create always overwrites, so stale ones never reach a
    /// handler.
    /// </summary>
    public override void Clear() { }
}

public sealed class EnemyClearEventArgs : GameEventArgs<EnemyClearEventArgs>
{
    /// <summary>
    /// There is no data to fill in, so the acquired record is ready to fire; its type alone is the
    /// message.
    /// </summary>
    public static EnemyClearEventArgs Create() => ReferencePool.Acquire<EnemyClearEventArgs>();
    public override void Clear() { }
}

public sealed class HeroDeathEventArgs : GameEventArgs<HeroDeathEventArgs>
{
    public static HeroDeathEventArgs Create() => ReferencePool.Acquire<HeroDeathEventArgs>();
    public override void Clear() { }
}

public sealed class PassEventArgs : GameEventArgs<PassEventArgs>
{
    public PassEventType EventType { get; set; }

    public static PassEventArgs Create(PassEventType type)
    {
        var e = ReferencePool.Acquire<PassEventArgs>();
        e.EventType = type;
        return e;
    }

    public override void Clear() { }
}

public sealed class OnBagDataChangedEventArgs : GameEventArgs<OnBagDataChangedEventArgs>
{
    public static OnBagDataChangedEventArgs Create() => ReferencePool.Acquire<OnBagDataChangedEventArgs>();
    public override void Clear() { }
}

public sealed class OnItemWithSkillChangeEventArgs : GameEventArgs<OnItemWithSkillChangeEventArgs>
{
    public int SkillId { get; set; }

    public static OnItemWithSkillChangeEventArgs Create(int skillId)
    {
        var e = ReferencePool.Acquire<OnItemWithSkillChangeEventArgs>();
        e.SkillId = skillId;
        return e;
    }

    public override void Clear() { }
}

public sealed class EquipsChangeEvent : GameEventArgs<EquipsChangeEvent>
{
    public EquipsEvnetState EventState { get; set; }

    public static EquipsChangeEvent Create(EquipsEvnetState state)
    {
        var e = ReferencePool.Acquire<EquipsChangeEvent>();
        e.EventState = state;
        return e;
    }

    /// <summary>
    /// Puts a released record back to the state of a new one, as Undefined is the enum's zero
    /// value.
    /// </summary>
    public override void Clear() => EventState = EquipsEvnetState.Undefined;
}

public sealed class EquipMakingFinishEventArgs : GameEventArgs<EquipMakingFinishEventArgs>
{
    /// <summary>Item row id of the finished piece.</summary>
    public int ItemID { get; set; }
    /// <summary>The stored record made for it, so that a listener lists that very piece; none when nothing was stored.</summary>
    public EquipData? Equip { get; set; }

    /// <summary>
    /// Leaving out the second argument still writes null to Equip, so a handler must check it
    /// before use and can fall back on ItemID.
    /// </summary>
    public static EquipMakingFinishEventArgs Create(int id, EquipData? equip = null)
    {
        var e = ReferencePool.Acquire<EquipMakingFinishEventArgs>();
        e.ItemID = id;
        e.Equip = equip;
        return e;
    }

    /// <summary>
    /// Drops the reference so that a record waiting in the pool does not keep the equipment data
    /// alive. ItemID may stay, as Create rewrites it.
    /// </summary>
    public override void Clear() => Equip = null;
}

public sealed class RefreshArrowEventArgs : GameEventArgs<RefreshArrowEventArgs>
{
    public int Index { get; set; }

    public static RefreshArrowEventArgs Create(int index)
    {
        var e = ReferencePool.Acquire<RefreshArrowEventArgs>();
        e.Index = index;
        return e;
    }

    /// <summary>
    /// Index may keep its old value here, because the only Create sets it before the record is
    /// handed out.
    /// </summary>
    public override void Clear() { }
}

public sealed class CreateSoundSourceEventArgs : GameEventArgs<CreateSoundSourceEventArgs>
{
    public SoundSource? Source { get; set; }

    public override void Clear() { }
}
