/*
 * Puts lasting states on a role: property bonuses, damage over time, freezing, slow motion, forced
 * animations, protection and the like. Most effects come as a pair, a group that only makes or
 * revives children and a child that does the work with the row's values in m_Cfg. A child changes
 * the role or the BuffManager in OnShow or Add, and takes that change back in OnHide, so the two
 * must stay balanced. Damage children instead get their numbers from SetBulletInfo and spend them
 * in LogicUpdate. ClearSkillCDBuff and SlowEnemySpeedBuff have no children and stand directly on
 * BaseBuff.
 */
using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>A property bonus per stack in effect.</summary>
public sealed class RolePropertyBuff : BaseBuffGroup
{
    public RolePropertyBuff(BuffManager mgr, DataTable_Buff row) : base(mgr, row) { }
    /// <summary>
    /// A revived child is preferred and a new one is built only when ReviveChild gives null. State
    /// left in a child therefore has to be cleared by its OnHide or its OnRevive, here and in the
    /// other groups.
    /// </summary>
    public override BaseBuff CreateChild(DataTable_Buff row) => ReviveChild(row) ?? new ChildRolePropertyBuff(m_Mgr, row, this);
}

/// <summary>
/// Keeps one rule: the bonus handed to the manager is that of m_UsedRefCnt stacks. Add gives one
/// stack, RemoveBuffRefCnt takes back the difference, and OnHide takes back whatever is still in
/// effect.
/// </summary>
public sealed class ChildRolePropertyBuff : ChildBaseBuff
{
    public ChildRolePropertyBuff(BuffManager mgr, DataTable_Buff row, BaseBuffGroup parent) : base(mgr, row, parent) { }

    eRolePropertyType Property => (eRolePropertyType)m_Cfg.P3;
    /// <summary>
    /// Crit and Dodge go through AddPropertyIntPercent, which takes no flag for taking hit points
    /// back.
    /// </summary>
    bool IntPercent => Property is eRolePropertyType.Crit or eRolePropertyType.Dodge;
    // Equipment gives its hit points back on every recompute, so only its bonus is taken back.
    bool TakeBackHp => m_Cfg.Source == 1;

    /// <summary>
    /// The count is signed, so the same code gives and takes back: with P1 10, Apply(2) adds 20
    /// percent and Apply(-2) adds -20. The flat P2 part follows the same sign.
    /// </summary>
    void Apply(int stacks)
    {
        if (stacks == 0) return;
        if (IntPercent) m_Mgr.AddPropertyIntPercent(Property, stacks * m_Cfg.P1);
        else m_Mgr.AddPropertyPercent(Property, stacks * m_Cfg.P1, TakeBackHp);
        m_Mgr.AddPropertyValue(Property, m_Cfg.P2 * stacks, TakeBackHp);
    }

    public override void Add(DataTable_Buff row)
    {
        base.Add(row);
        // A reference beyond the stacks in effect brings no bonus: with RefCnt 4 and 3 stacks in
        // effect, nothing is applied.
        if (RefCnt == m_UsedRefCnt) Apply(1);
    }

    public override void RemoveBuffRefCnt(int id)
    {
        // Read before the base call, which may lower it. Going from 3 stacks in effect to 2 gives
        // Apply(-1); dropping a reference that was not in effect leaves both values equal and
        // changes nothing.
        int used = m_UsedRefCnt;
        base.RemoveBuffRefCnt(id);
        // The removal of the last stack hides the buff with no stack left in effect, so it is taken back here.
        if (m_UsedRefCnt < used) Apply(m_UsedRefCnt - used);
    }

    public override void OnHide()
    {
        base.OnHide();
        // Covers a buff hidden with stacks still in effect, 3 of them giving Apply(-3). The count
        // is zeroed afterwards so that a second hide takes nothing more.
        Apply(-m_UsedRefCnt);
        m_UsedRefCnt = 0;
    }
}

/// <summary>Damage over time: the burning look, a tick every P1 ms for the buff's time since its latest renewal.</summary>
public sealed class BurnningBuff : BaseBuffGroup
{
    public BurnningBuff(BuffManager mgr, DataTable_Buff row) : base(mgr, row) { }
    public override BaseBuff CreateChild(DataTable_Buff row) => ReviveChild(row) ?? new ChildBurnningBuff(m_Mgr, row, this);
}

/// <summary>
/// Runs two clocks: m_CurTime since the last tick and m_TotolTime since the latest renewal. The
/// damage of a tick, m_Hp, is worked out in SetBulletInfo and stays 0 until that is called.
/// </summary>
public class ChildBurnningBuff : ChildBaseBuff
{
    public int m_Hp;
    protected float m_CurTime, m_TotolTime;
    protected float m_EachTime;

    public ChildBurnningBuff(BuffManager mgr, DataTable_Buff row, BaseBuffGroup parent) : base(mgr, row, parent)
    {
        m_EachTime = row.P1 / 1000f;
    }

    /// <summary>
    /// Without this a revived child would tick with the damage and the elapsed time of its former
    /// use.
    /// </summary>
    protected override void OnRevive(DataTable_Buff row)
    {
        base.OnRevive(row);
        m_Hp = 0;
        m_CurTime = m_TotolTime = 0;
        m_EachTime = row.P1 / 1000f;
    }

    public override void Add(DataTable_Buff row)
    {
        base.Add(row);
        m_EachTime = row.P1 / 1000f;
        // Renewal restarts the duration but leaves m_CurTime alone, so a burn renewed again and
        // again still reaches its next tick.
        if (m_EndTime > 0) m_TotolTime = 0;
    }

    public override void SetBulletInfo(int boosterId, int skillGroup, int atkerId, int skillAtk, float atkPercent)
    {
        base.SetBulletInfo(boosterId, skillGroup, atkerId, skillAtk, atkPercent);
        // The damage is cut to a whole number before it is multiplied by the stacks: a share of
        // 5.7 becomes 5, and 3 stacks take 15, not 17.
        m_Hp = m_UsedRefCnt * (int)(m_Cfg.P2 * Role.GetDamage(m_AtkPercent, m_RoleAtk));
        // P3 1 asks for a hit on application, but a reference beyond the stacks in effect does not
        // get one. Clearing m_CurTime puts the next tick a full period later.
        if (m_Cfg.P3 == 1 && RefCnt == m_UsedRefCnt)
        {
            Hit();
            m_CurTime = 0;
        }
    }

    public override void LogicUpdate(float dt)
    {
        m_TotolTime += dt;
        // A negative m_EndTime means no end. Once the time is up ticking just stops; the buff is
        // not removed here.
        if (m_EndTime >= 0 && m_TotolTime >= m_EndTime) return;
        m_CurTime += dt;
        if (m_CurTime > m_EachTime)
        {
            // The excess is dropped, not carried over: with a period of 1 s and steps of 0.4 s, a
            // tick comes every 1.2 s.
            m_CurTime = 0;
            Hit();
        }
    }

    protected virtual void Hit()
    {
        var role = Role;
        if (role.IsDeath) return;
        role.AddHp(-m_Hp, m_Cfg.DeathEffect, null, -1);
        var e = RoleOnHittedEventArgs.CreateWithSkillInfo(m_AtkerId, role.Id, m_Hp, m_BoosterId, m_SkillGroup);
        if (Game.Event != null) Game.Event.FireNow(role, e);
        // The event goes back to the pool as soon as FireNow returns, also when there was no event
        // manager to fire it, so a listener must not keep a reference to it.
        Ashveil.Framework.ReferencePool.ReferencePool.Release(e);
    }

    public override void OnDeath() => RemoveFromParent();
}

/// <summary>Damage over time that also shows a bullet of row P3 on the carrier each tick; P3 0 does nothing.</summary>
public sealed class BulletDamageBuff : BaseBuffGroup
{
    public BulletDamageBuff(BuffManager mgr, DataTable_Buff row) : base(mgr, row) { }
    public override BaseBuff CreateChild(DataTable_Buff row) => ReviveChild(row) ?? new ChildBulletDamageBuff(m_Mgr, row, this);
}

/// <summary>
/// Takes its clocks from the burn and differs in how damage is rounded and in the bullet that
/// follows each tick.
/// </summary>
public sealed class ChildBulletDamageBuff : ChildBurnningBuff
{
    public ChildBulletDamageBuff(BuffManager mgr, DataTable_Buff row, BaseBuffGroup parent) : base(mgr, row, parent) { }

    /// <summary>
    /// The base is not called on purpose of meaning: P3 is a bullet row here, and the burn would
    /// read a P3 of 1 as a request for an immediate hit.
    /// </summary>
    public override void SetBulletInfo(int boosterId, int skillGroup, int atkerId, int skillAtk, float atkPercent)
    {
        m_BoosterId = boosterId; m_SkillGroup = skillGroup; m_AtkerId = atkerId; m_RoleAtk = skillAtk; m_AtkPercent = atkPercent;
        // Rounded after the stacks are multiplied in, unlike the burn: a share of 5.7 with 3
        // stacks takes 17.
        m_Hp = (int)(m_Cfg.P2 * Role.GetDamage(m_AtkPercent, m_RoleAtk) * m_UsedRefCnt);
    }

    public override void LogicUpdate(float dt)
    {
        if (m_Cfg.P3 == 0) return;
        base.LogicUpdate(dt);
    }

    protected override void Hit()
    {
        base.Hit();
        var entities = Game.Entity;
        // Death is checked again because the damage just dealt may have killed the carrier.
        if (entities == null || Role.IsDeath) return;
        // The carrier owns the bullet, but its attack value is the one given to SetBulletInfo, not
        // the carrier's own.
        var data = BulletData.ForRole(entities.GenerateSerialId(), m_Cfg.P3, Role, m_RoleAtk, m_BoosterId, m_SkillGroup);
        entities.ShowBullet<Bullet>(data);
    }

    // A dead role no longer ticks its buffs.
    public override void OnDeath() { }
}

/// <summary>Freeze; buff 90013 slows the role down over 2 s first, then holds it in place.</summary>
public sealed class IceBuff : BaseBuffGroup
{
    public IceBuff(BuffManager mgr, DataTable_Buff row) : base(mgr, row) { }
    public override BaseBuff CreateChild(DataTable_Buff row) => ReviveChild(row) ?? new ChildIceBuff(m_Mgr, row, this);
}

/// <summary>
/// An ordinary freeze sets time scale 0 at once; row 90013 gets there through OnSlowing. m_TsGuid
/// is the handle of the one time scale held, 0 for none, and must be stopped before it is replaced
/// or forgotten.
/// </summary>
public class ChildIceBuff : ChildBaseBuff
{
    public const int SlowingFreezeId = 90013;
    const float SlowingTime = 2;
    uint m_TsGuid;
    bool m_FrozenGun;
    int m_FrozenGunId;
    /// <summary>
    /// m_Scale counts down from 2 and half of it is the time scale; m_Elapsed decides when the
    /// slowing is over.
    /// </summary>
    float m_Scale, m_Elapsed;
    readonly TimerMgr.TimerFunc m_OnSlowing;

    public ChildIceBuff(BuffManager mgr, DataTable_Buff row, BaseBuffGroup parent) : base(mgr, row, parent)
    {
        m_FrozenGun = row.Id == SlowingFreezeId;
        m_OnSlowing = OnSlowing;
    }

    /// <summary>
    /// Only forgets the handles; it stops nothing. OnHide must already have released the time scale
    /// and the timer.
    /// </summary>
    protected override void OnRevive(DataTable_Buff row)
    {
        base.OnRevive(row);
        m_FrozenGun = row.Id == SlowingFreezeId;
        m_TsGuid = 0;
        m_FrozenGunId = 0;
        m_Scale = m_Elapsed = 0;
    }

    public uint TimeScaleId => m_TsGuid;

    public override void OnShow()
    {
        base.OnShow();
        // A second show would overwrite the handle, and the first time scale could then no longer
        // be stopped.
        if (m_TsGuid != 0) return;
        if (!m_FrozenGun) m_TsGuid = Role.SetTimeScale(0, -1);
        else
        {
            m_Scale = SlowingTime;
            m_Elapsed = 0;
            m_FrozenGunId = Role.m_FixedTimer.AddTimer(-1, 0, m_OnSlowing);
            // Held at once so the role counts as slowed from the first step.
            m_TsGuid = Role.SetTimeScale(m_Scale / 2, -1);
        }
        Role.PlayHitEffectAnim(HittedEffectType.Ice, 0, 1);
    }

    /// <summary>
    /// Swaps the held time scale for a lower one at each call: after 0.5 s m_Scale is 1.5 and the
    /// role runs at 0.75, after 1.5 s at 0.25. Past 2 s the role is locked, its time scale set to
    /// 0, and the timer removes itself.
    /// </summary>
    void OnSlowing(float dt, int guid)
    {
        var role = Role;
        m_Elapsed += dt;
        if (m_Elapsed <= SlowingTime)
        {
            if (m_TsGuid != 0) role.StopTimeScale(m_TsGuid);
            m_TsGuid = 0;
            m_Scale -= dt;
            if (m_Scale > 0) m_TsGuid = role.SetTimeScale(m_Scale / 2, -1);
            return;
        }
        role.m_MoveObject.SetBlcokMove(true);
        role.m_Extension?.LockRigidBody(true);
        if (m_TsGuid != 0) role.StopTimeScale(m_TsGuid);
        m_TsGuid = role.SetTimeScale(0, -1);
        role.m_FixedTimer.DelTimer(m_FrozenGunId);
        m_FrozenGunId = 0;
    }

    public override void OnHide()
    {
        base.OnHide();
        var role = Role;
        if (m_TsGuid != 0)
        {
            role.StopTimeScale(m_TsGuid);
            role.StopHitEffectAnim(HittedEffectType.Ice);
            m_TsGuid = 0;
        }
        // The buff can end while the role is still slowing. The timer must go then too, or
        // OnSlowing would later lock a role that no longer carries the buff.
        if (m_FrozenGun)
        {
            role.m_MoveObject.SetBlcokMove(false);
            role.m_Extension?.LockRigidBody(false);
            if (m_FrozenGunId != 0) role.m_FixedTimer.DelTimer(m_FrozenGunId);
            m_FrozenGunId = 0;
        }
    }

    public override void OnDeath() => RemoveFromParent();
}

/// <summary>Slow motion at time scale P2.</summary>
public sealed class SlowBuff : BaseBuffGroup
{
    public SlowBuff(BuffManager mgr, DataTable_Buff row) : base(mgr, row) { }
    public override BaseBuff CreateChild(DataTable_Buff row) => ReviveChild(row) ?? new ChildSlowBuff(m_Mgr, row, this);
}

public sealed class ChildSlowBuff : ChildBaseBuff
{
    /// <summary>
    /// Handle of the time scale held, 0 for none. OnHide always leaves it 0, so a revived child
    /// needs no reset of its own.
    /// </summary>
    uint m_TsGuid;
    public ChildSlowBuff(BuffManager mgr, DataTable_Buff row, BaseBuffGroup parent) : base(mgr, row, parent) { }

    public override void OnShow()
    {
        base.OnShow();
        if (m_TsGuid == 0) m_TsGuid = Role.SetTimeScale(m_Cfg.P2, -1);
    }

    public override void OnHide()
    {
        if (m_TsGuid != 0) Role.StopTimeScale(m_TsGuid);
        m_TsGuid = 0;
        base.OnHide();
    }

    public override void OnDeath() => RemoveFromParent();
}

/// <summary>Held in the animation P6.</summary>
public sealed class AnimBuff : BaseBuffGroup
{
    public AnimBuff(BuffManager mgr, DataTable_Buff row) : base(mgr, row) { }
    public override BaseBuff CreateChild(DataTable_Buff row) => ReviveChild(row) ?? new ChildAnimBuff(m_Mgr, row, this, null);
}

/// <summary>Held in "Twitch".</summary>
public sealed class PalsyBuff : BaseBuffGroup
{
    public PalsyBuff(BuffManager mgr, DataTable_Buff row) : base(mgr, row) { }
    public override BaseBuff CreateChild(DataTable_Buff row) => ReviveChild(row) ?? new ChildAnimBuff(m_Mgr, row, this, "Twitch");
}

public sealed class ChildAnimBuff : ChildBaseBuff
{
    /// <summary>
    /// Null means the animation is taken from the row's P6.
    /// </summary>
    readonly string? m_Anim;
    public ChildAnimBuff(BuffManager mgr, DataTable_Buff row, BaseBuffGroup parent, string? anim) : base(mgr, row, parent) => m_Anim = anim;

    public override void OnShow()
    {
        Role.PlayAllAnim(m_Anim ?? m_Cfg.P6);
        Role.m_StateMachine.ChangeState(RoleStateType.Stop);
        base.OnShow();
    }

    public override void OnHide()
    {
        var role = Role;
        // A dead role keeps the state it is in; a living one leaves Stop for Follow when it has a
        // follow target, otherwise for Idle.
        if (!role.IsDeath) role.m_StateMachine.ChangeState(role.FollowTarget != null ? RoleStateType.Follow : RoleStateType.Idle);
        base.OnHide();
    }

    public override void OnDeath() => RemoveFromParent();
}

/// <summary>No effect of its own: it stays until removed.</summary>
public sealed class ClearSkillCDBuff : BaseBuff
{
    public ClearSkillCDBuff(BuffManager mgr, DataTable_Buff row) : base(mgr, row) { }
    public override bool CanRevive => true;
    /// <summary>
    /// Deliberately empty of the base call's work: adding the buff again changes nothing.
    /// </summary>
    public override void Add(DataTable_Buff row) { }
}

/// <summary>Immune to damage while any protection source lasts.</summary>
public sealed class ProtectBuff : BaseBuffGroup
{
    public ProtectBuff(BuffManager mgr, DataTable_Buff row) : base(mgr, row) { }
    public override BaseBuff CreateChild(DataTable_Buff row) => ReviveChild(row) ?? new ChildProtectBuff(m_Mgr, row, this);
    // The counter is kept balanced by each child's own show and hide: other sources (invisibility) share it.
}

public sealed class ChildProtectBuff : ChildBaseBuff
{
    public ChildProtectBuff(BuffManager mgr, DataTable_Buff row, BaseBuffGroup parent) : base(mgr, row, parent) { }

    public override void OnShow()
    {
        if (Role.IsDefaultHero) Role.PlayEffectAnim("Invincible");
        m_Mgr.ChangeProtected(1);
        base.OnShow();
    }

    public override void OnHide()
    {
        // Lowered before the count is read below. With two sources the count falls from 2 to 1 and
        // the look stays; only the last one to end brings "Normal" back.
        m_Mgr.ChangeProtected(-1);
        if (Role.IsDefaultHero && m_Mgr.ProtectedCount == 0) Role.PlayEffectAnim("Normal");
        base.OnHide();
    }

    public override void OnDeath() => RemoveFromParent();
}

/// <summary>Invisible and immune.</summary>
public sealed class InvisibleBuff : BaseBuffGroup
{
    public InvisibleBuff(BuffManager mgr, DataTable_Buff row) : base(mgr, row) { }
    public override BaseBuff CreateChild(DataTable_Buff row) => ReviveChild(row) ?? new ChildInvisibleBuff(m_Mgr, row, this);
}

/// <summary>
/// Calls only SetInvisible, so the immunity rests on what the manager does with it and not on a
/// ChangeProtected call here.
/// </summary>
public sealed class ChildInvisibleBuff : ChildBaseBuff
{
    public ChildInvisibleBuff(BuffManager mgr, DataTable_Buff row, BaseBuffGroup parent) : base(mgr, row, parent) { }
    public override void OnShow() { m_Mgr.SetInvisible(true); base.OnShow(); }
    public override void OnHide() { m_Mgr.SetInvisible(false); base.OnHide(); }
    public override void OnDeath() => RemoveFromParent();
}

/// <summary>Controls reversed.</summary>
public sealed class ReverseBuff : BaseBuffGroup
{
    public ReverseBuff(BuffManager mgr, DataTable_Buff row) : base(mgr, row) { }
    public override BaseBuff CreateChild(DataTable_Buff row) => ReviveChild(row) ?? new ChildReverseBuff(m_Mgr, row, this);
}

public sealed class ChildReverseBuff : ChildBaseBuff
{
    public ChildReverseBuff(BuffManager mgr, DataTable_Buff row, BaseBuffGroup parent) : base(mgr, row, parent) { }
    /// <summary>
    /// Set outright and not added up, so repeated shows leave 180.
    /// </summary>
    public override void OnShow() { Role.m_Reverse = 180; base.OnShow(); }
    public override void OnHide() { Role.m_Reverse = 0; base.OnHide(); }
    public override void OnDeath() => RemoveFromParent();
}

/// <summary>Cannot fire.</summary>
public sealed class ForbidenFireBuff : BaseBuffGroup
{
    public ForbidenFireBuff(BuffManager mgr, DataTable_Buff row) : base(mgr, row) { }
    public override BaseBuff CreateChild(DataTable_Buff row) => ReviveChild(row) ?? new ChildForbidenFireBuff(m_Mgr, row, this);
}

public sealed class ChildForbidenFireBuff : ChildBaseBuff
{
    public ChildForbidenFireBuff(BuffManager mgr, DataTable_Buff row, BaseBuffGroup parent) : base(mgr, row, parent) { }
    /// <summary>
    /// FireOff here is answered by FireOn in OnHide; keep the two paired.
    /// </summary>
    public override void OnShow() { Role.m_Weapon.AbortedAll(); Role.FireOff(); base.OnShow(); }
    public override void OnHide() { Role.FireOn(); base.OnHide(); }
    public override void OnDeath() => RemoveFromParent();
}

/// <summary>
/// Slows the enemies near the carrier: inside the radius each enemy moves at its own buff factor times this
/// one's; leaving the radius, or the buff ending, gives it back its own factor.
/// </summary>
public sealed class SlowEnemySpeedBuff : BaseBuff
{
    float m_Para = 1;
    float m_Distance;
    /// <summary>
    /// Taken at construction and on revival; LogicUpdate compares against this value, not the
    /// carrier's current camp.
    /// </summary>
    CampType m_Camp;
    readonly List<Entity> m_Entities = new();
    // Enemies this buff is slowing now, so they are given back their own factor when it stops.
    readonly HashSet<Role> m_Slowed = new();
    readonly List<Role> m_Leaving = new();

    public SlowEnemySpeedBuff(BuffManager mgr, DataTable_Buff row) : base(mgr, row) => m_Camp = mgr.Role.Camp;

    public override bool CanRevive => true;

    /// <summary>
    /// m_Slowed is not touched here because OnHide has emptied it. Factor 1 and distance 0 slow
    /// nobody until Add sets both.
    /// </summary>
    protected override void OnRevive(DataTable_Buff row)
    {
        m_Camp = m_Mgr.Role.Camp;
        m_Para = 1;
        m_Distance = 0;
    }

    public float Para => m_Para;

    public override void Add(DataTable_Buff row)
    {
        base.Add(row);
        // P1 is the percentage taken off: 30 gives a factor of 0.7. Adding again replaces the
        // factor and does not multiply it.
        m_Para = 1 - row.P1 / 100f;
        m_Distance = row.P2;
    }

    public override void LogicUpdate(float dt)
    {
        var group = Game.Entity?.GetEntityGroup(EntityExtension.RoleGroup);
        if (group == null) return;
        var carrier = Role;
        Vector3 at = carrier.CachedTransform.position;
        // Compared with squared distances, and strictly: with P2 5 the limit is 25, so an enemy
        // exactly 5 away is outside, and P2 0 reaches nobody.
        float d2 = m_Distance * m_Distance;
        m_Entities.Clear();
        group.GetAllEntities(m_Entities);
        for (int i = 0; i < m_Entities.Count; i++)
        {
            if (m_Entities[i].Logic is not Role r || r == carrier || r.Camp == m_Camp || r.Buff == null) continue;
            // A dead enemy counts as outside, so one that dies in range gets its own factor back
            // below.
            bool inside = !r.IsDeath && Vector3.DistanceSquared(r.CachedTransform.position, at) < d2;
            if (inside)
            {
                // Built from the enemy's own factor at each step, so the slowing does not
                // compound: 0.8 times 0.7 stays 0.56, and a change in the enemy's own buffs is
                // picked up.
                r.m_MoveObject.OnBuffSlowSpeed(r.Buff.OwnSpeedFactor() * m_Para);
                m_Slowed.Add(r);
            }
            else if (m_Slowed.Remove(r)) r.Buff.OnBuffSlowSpeed();
        }
        m_Entities.Clear();
        // Those that left the world meanwhile.
        foreach (var r in m_Slowed)
            if (!r.Visible) m_Leaving.Add(r);
        // Removed after the walk so that the set is not changed while it is enumerated. These
        // roles are only forgotten; no factor is given back to them.
        for (int i = 0; i < m_Leaving.Count; i++) m_Slowed.Remove(m_Leaving[i]);
        m_Leaving.Clear();
    }

    public override void OnHide()
    {
        base.OnHide();
        foreach (var r in m_Slowed)
            if (r.Visible && r.Buff != null) r.Buff.OnBuffSlowSpeed();
        m_Slowed.Clear();
    }

    /// <summary>
    /// Losing one reference ends the whole buff, however many were added.
    /// </summary>
    public override void RemoveBuffRefCnt(int id) => RemoveFromParent();
}
