/*
 * Answers hits, deaths and expiry with healing, buffs or bullets. Groups build or revive the
 * children, and the children do the work. Those that listen to RoleOnHittedEventArgs compare the
 * carrier with the attacker or the target to tell which side of the hit it was on, then act.
 * HittedBulletBuff and the ice buff use no hit event here: they act from RemoveFromParent and
 * OnDeath. Bullets go out through BuffBullets.Show, and the ice buff and the counter-attack also
 * keep timers on the role, whose callbacks run after the method that started them has returned.
 */
using System.Globalization;
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework.Event;

namespace Ashveil;

/// <summary>Life drain: a hit by the carrier may heal it by a share of the damage.</summary>
public sealed class HitRoleAddHpBuff : BaseBuffGroup
{
    public HitRoleAddHpBuff(BuffManager mgr, DataTable_Buff row) : base(mgr, row) { }
    public override BaseBuff CreateChild(DataTable_Buff row) => ReviveChild(row) ?? new ChildHitRoleAddHpBuff(m_Mgr, row, this);
}

/// <summary>Life drain by a share of the carrier's own maximum hit points.</summary>
public sealed class HitRoleAddHpBuffByMaxHp : BaseBuffGroup
{
    public HitRoleAddHpBuffByMaxHp(BuffManager mgr, DataTable_Buff row) : base(mgr, row) { }
    public override BaseBuff CreateChild(DataTable_Buff row) => ReviveChild(row) ?? new ChildHitRoleAddHpBuffByMaxHp(m_Mgr, row, this);
}

public class ChildHitRoleAddHpBuff : ListeningChildBuff
{
    public ChildHitRoleAddHpBuff(BuffManager mgr, DataTable_Buff row, BaseBuffGroup parent)
        : base(mgr, row, parent, RoleOnHittedEventArgs.EventId, false) { }

    protected override void OnEvent(GameEventArgs e)
    {
        // A hit can land after its attacker has died, and a dead carrier must not be healed by it.
        if (e is RoleOnHittedEventArgs h && IsCarrier(h.AtkerId) && !Role.IsDeath) OnHitOtherRole(h);
    }

    /// <summary>
    /// Stacks raise the chance: P1 15 at two stacks succeeds on draws below 30. The comparison is
    /// strict, so a chance of 0 fails even on a draw of 0.
    /// </summary>
    protected bool Draw() => m_Mgr.ChanceDraw() < m_Cfg.P1 * m_UsedRefCnt;

    protected virtual void OnHitOtherRole(RoleOnHittedEventArgs e)
    {
        // The cast drops the fraction: P2 0.1 with a damage of 57 heals 5. Stacks change only the
        // chance, not the amount.
        if (Draw()) Role.AddHp((int)(m_Cfg.P2 * e.Damage), m_Cfg.DeathEffect, null, -1);
    }
}

/// <summary>
/// Keeps the parent's event, carrier test and draw, and replaces only the amount, which no longer
/// depends on the damage.
/// </summary>
public sealed class ChildHitRoleAddHpBuffByMaxHp : ChildHitRoleAddHpBuff
{
    public ChildHitRoleAddHpBuffByMaxHp(BuffManager mgr, DataTable_Buff row, BaseBuffGroup parent) : base(mgr, row, parent) { }

    protected override void OnHitOtherRole(RoleOnHittedEventArgs e)
    {
        // Without role data the maximum counts as 0, and the heal is still called, with 0.
        if (Draw()) Role.AddHp((int)(m_Cfg.P2 * (Role.RoleData?.MaxHp ?? 0)), m_Cfg.DeathEffect, null, -1);
    }
}

/// <summary>Thorns: a hit on the carrier may put buff P1 on the attacker.</summary>
public sealed class HittedAddEnemyBuff : BaseBuffGroup
{
    public HittedAddEnemyBuff(BuffManager mgr, DataTable_Buff row) : base(mgr, row) { }
    public override BaseBuff CreateChild(DataTable_Buff row) => ReviveChild(row) ?? new ChildHittedAddEnemyBuff(m_Mgr, row, this);
}

public sealed class ChildHittedAddEnemyBuff : ListeningChildBuff
{
    public ChildHittedAddEnemyBuff(BuffManager mgr, DataTable_Buff row, BaseBuffGroup parent)
        : base(mgr, row, parent, RoleOnHittedEventArgs.EventId, false) { }

    protected override void OnEvent(GameEventArgs e)
    {
        if (e is not RoleOnHittedEventArgs h || !IsCarrier(h.HittedId)) return;
        // The attacker is looked up by id because it may be gone by now or not be a role; then
        // nothing is drawn.
        if (Game.Entity?.GetGameEntity(h.AtkerId) is not Role atker) return;
        // "Does not exceed": a chance of 10 with two stacks lands on draws 0 to 20.
        if (m_Mgr.ChanceDraw() > m_Cfg.P3 * m_UsedRefCnt || atker.IsDeath) return;
        // The new buff is credited to this carrier, with the booster, group and attack values held
        // by this child, so that its effects count as the carrier's. AddBuff may give no buff,
        // hence the null check.
        atker.AddBuff(m_Cfg.P1)?.SetBulletInfo(m_BoosterId, m_SkillGroup, Role.Id, m_RoleAtk, m_AtkPercent);
    }
}

/// <summary>A delayed bullet per application: each fires when its own application runs out, all at the carrier's death.</summary>
public sealed class HittedBulletBuff : BaseBuffGroup
{
    // Keys below every buff id, so look-ups by id never find these children.
    int m_NextKey;

    public HittedBulletBuff(BuffManager mgr, DataTable_Buff row) : base(mgr, row) { }

    /// <summary>
    /// The key steps down before use, so applications get -1, -2 and so on. Two applications of one
    /// row therefore stand side by side, each with its own time, instead of stacking in one child.
    /// </summary>
    public override void Add(DataTable_Buff row) =>
        AddKeyed(--m_NextKey, ReviveChild<ChildHittedBulletBuff>(row) ?? new ChildHittedBulletBuff(m_Mgr, row, this), row);
}

public sealed class ChildHittedBulletBuff : ChildBaseBuff
{
    public ChildHittedBulletBuff(BuffManager mgr, DataTable_Buff row, BaseBuffGroup parent) : base(mgr, row, parent) { }

    /// <summary>
    /// Reads P6 as the start point relative to the carrier and turns it by the way the carrier
    /// faces when the bullet fires. Blank text means no offset. Anything but three numbers is
    /// logged and treated the same.
    /// </summary>
    Vector3? Offset()
    {
        if (string.IsNullOrWhiteSpace(m_Cfg.P6)) return null;
        // Empty pieces are kept here, so '1,,2' still has three pieces and fails on the second
        // instead of shifting the values.
        var f = m_Cfg.P6.Split(',', StringSplitOptions.TrimEntries);
        if (f.Length != 3
            || !float.TryParse(f[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
            || !float.TryParse(f[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y)
            || !float.TryParse(f[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float z))
        {
            Log.Error("Buff {0}: offset '{1}' is not 'x,y,z': the bullet starts at the carrier.", m_Cfg.Id, m_Cfg.P6);
            return null;
        }
        return AimTools.RotationVector3(new Vector3(x, y, z), Role.FaceAngle);
    }

    /// <summary>
    /// Removal is the trigger: any call on a live child fires the bullet, whether its time ran out
    /// or its carrier died. A caller cannot use this method to drop the child quietly.
    /// </summary>
    public override void RemoveFromParent()
    {
        // Stops a second bullet when removal is asked for again after the child has already gone.
        if (!IsLive) return;
        var off = Offset();
        Vector3? at = off == null ? null : Role.CachedTransform.position + off.Value;
        // Fired before the base call, while the child still holds its role, row and attack values.
        BuffBullets.Show(Role, m_Cfg.P1, m_RoleAtk, m_BoosterId, m_SkillGroup, 0, at);
        base.RemoveFromParent();
    }

    public override void OnDeath() => RemoveFromParent();
}

/// <summary>A freeze that shatters into a bullet when its carrier dies frozen.</summary>
public sealed class IceDeathCreateBulletBuff : BaseBuffGroup
{
    public IceDeathCreateBulletBuff(BuffManager mgr, DataTable_Buff row) : base(mgr, row) { }
    public override BaseBuff CreateChild(DataTable_Buff row) => ReviveChild(row) ?? new ChildIceDeathCreateBulletBuff(m_Mgr, row, this);
}

public sealed class ChildIceDeathCreateBulletBuff : ChildIceBuff
{
    /// <summary>
    /// Made once in the constructor, so each shatter hands the timer the same delegate.
    /// </summary>
    readonly TimerMgr.TimerFunc m_OnShattered;
    // The body that shattered: by the next frame this object may be set up again for another.
    Role? m_Shattered;

    public ChildIceDeathCreateBulletBuff(BuffManager mgr, DataTable_Buff row, BaseBuffGroup parent) : base(mgr, row, parent) => m_OnShattered = OnShattered;

    /// <summary>
    /// Takes the freeze off, shows the bullet with the dying role's own current attack, then leaves
    /// the hiding of the body to a timer on that role.
    /// </summary>
    public override void OnDeath()
    {
        RemoveFromParent();
        var role = Role;
        BuffBullets.Show(role, m_Cfg.P1, role.Atk, m_BoosterId, m_SkillGroup, 0);
        // Shattered, it does not lie there: it goes on the next frame.
        m_Shattered = role;
        role.m_RenderTimer.AddTimer(1, 0, m_OnShattered);
    }

    void OnShattered(float dt, int guid)
    {
        var role = m_Shattered;
        // Cleared before the call, so that this child does not hold on to a role it has finished
        // with.
        m_Shattered = null;
        role?.OnHideRole(true);
    }
}

/// <summary>Bullets from the enemies the carrier kills.</summary>
public sealed class EnemyDeathCreateBullet : BaseBuffGroup
{
    public EnemyDeathCreateBullet(BuffManager mgr, DataTable_Buff row) : base(mgr, row) { }
    public override BaseBuff CreateChild(DataTable_Buff row) => ReviveChild(row) ?? new ChildEnemyDeathCreateBullet(m_Mgr, row, this);
}

public class ChildEnemyDeathCreateBullet : ListeningChildBuff
{
    /// <summary>
    /// P2 of the row: a skill group or an id to compare with, depending on P1 in Check.
    /// </summary>
    protected int m_Id;

    public ChildEnemyDeathCreateBullet(BuffManager mgr, DataTable_Buff row, BaseBuffGroup parent)
        : base(mgr, row, parent, RoleOnHittedEventArgs.EventId, false) => m_Id = (int)row.P2;

    protected override void OnRevive(DataTable_Buff row)
    {
        base.OnRevive(row);
        m_Id = (int)row.P2;
    }

    /// <summary>
    /// With P1 1 the group of the hit must match, with P1 2 the id must be equal, and any other P1
    /// accepts every kill. The caller passes the hit's BoosterId as skillId.
    /// </summary>
    public bool Check(int skillId, int skillGroup) => m_Cfg.P1 switch
    {
        // The hit's group is the configured value, which may pack two.
        1 => BuffBullets.GroupMatches(skillGroup, m_Id),
        2 => skillId == m_Id,
        _ => true,
    };

    protected override void OnEvent(GameEventArgs e)
    {
        if (e is RoleOnHittedEventArgs h && IsCarrier(h.AtkerId)) OnHitOtherRole(h);
    }

    protected virtual void OnHitOtherRole(RoleOnHittedEventArgs e)
    {
        // There is no death event here: a kill is a hit by the carrier whose target is found dead
        // when the event arrives. A target that can no longer be found yields no bullet.
        if (Game.Entity?.GetGameEntity(e.HittedId) is not Role dead || !dead.IsDeath || !Check(e.BoosterId, e.SkillGroup)) return;
        var at = dead.CachedTransform.position;
        var ids = BuffBullets.Ids(m_Cfg);
        // One bullet for each configured id, all from the spot where the victim lies but with the
        // carrier as shooter and its current attack.
        for (int i = 0; i < ids.Length; i++) BuffBullets.Show(Role, ids[i], Role.Atk, e.BoosterId, e.SkillGroup, 0, at);
    }
}

/// <summary>Counter-attack: a hit on the carrier answers with bullets and a buff, then cools down.</summary>
public sealed class HittedCreateBulletBuff : BaseBuffGroup
{
    public HittedCreateBulletBuff(BuffManager mgr, DataTable_Buff row) : base(mgr, row) { }
    public override BaseBuff CreateChild(DataTable_Buff row) => ReviveChild(row) ?? new ChildHittedCreateBulletBuff(m_Mgr, row, this);
}

public sealed class ChildHittedCreateBulletBuff : ListeningChildBuff
{
    public const int StacksPerCounter = 10;
    /// <summary>
    /// Id of the running cooldown timer; 0 means ready to counter.
    /// </summary>
    int m_CdTimerId;
    /// <summary>
    /// Id of the effect that marks the buff as ready; 0 means none is shown.
    /// </summary>
    int m_CdEffectId;
    TimerMgr.TimerFunc? m_OnCooled;

    public ChildHittedCreateBulletBuff(BuffManager mgr, DataTable_Buff row, BaseBuffGroup parent)
        : base(mgr, row, parent, RoleOnHittedEventArgs.EventId, false) { }

    public bool CoolingDown => m_CdTimerId != 0;
    public int MarkerId => m_CdEffectId;

    /// <summary>
    /// Puts the buff back to ready, at first show and after a cooldown. The marker needs a P5 above
    /// 0 and is not shown twice.
    /// </summary>
    void PlayEffect()
    {
        m_CdTimerId = 0;
        if (m_Cfg.P5 > 0 && m_CdEffectId == 0) m_CdEffectId = BuffBullets.ShowEffect(Role, m_Cfg.P5);
    }

    void HideMarker()
    {
        if (m_CdEffectId == 0) return;
        AimTools.HideEntity(m_CdEffectId);
        // Must be zeroed, or PlayEffect would take the marker as still shown and never bring it
        // back.
        m_CdEffectId = 0;
    }

    public override void OnShow()
    {
        base.OnShow();
        PlayEffect();
    }

    /// <summary>
    /// The first hit while ready hides the marker, fires the bullets, may add the buff and starts
    /// the cooldown; hits until OnCooled are ignored. With a P2 of 0 or less there is no cooldown,
    /// so the marker stays and every hit is answered.
    /// </summary>
    protected override void OnEvent(GameEventArgs e)
    {
        if (e is not RoleOnHittedEventArgs h || !IsCarrier(h.HittedId) || m_CdTimerId != 0) return;
        if (m_Cfg.P2 > 0) HideMarker();
        var ids = BuffBullets.Ids(m_Cfg);
        if (ids.Length > 0)
        {
            // Taken once, so all bullets of one counter share a direction.
            float angle = Role.EnemyAngle();
            for (int i = 0; i < ids.Length; i++) BuffBullets.Show(Role, ids[i], Role.Atk, h.BoosterId, h.SkillGroup, angle);
        }
        // Ten adds, not one: the buff's own cap decides how many stacks stay.
        if (m_Cfg.P3 > 0 && m_Mgr.ChanceDraw() <= m_Cfg.P1)
            for (int i = 0; i < StacksPerCounter; i++) AddBuff(m_Cfg.P3);
        // The draw above governs only the buff: bullets and cooldown come even when it fails.
        if (m_Cfg.P2 > 0)
        {
            m_OnCooled ??= OnCooled;
            m_CdTimerId = Role.m_Timer.AddTimer(1, m_Cfg.P2, m_OnCooled);
        }
    }

    void OnCooled(float dt, int guid)
    {
        // Only the timer now on record may end the cooldown; a late call from an older one is
        // ignored.
        if (guid == m_CdTimerId) PlayEffect();
    }

    public override void OnHide()
    {
        base.OnHide();
        HideMarker();
        // A timer left running would bring the marker back on a buff that is no longer shown.
        if (m_CdTimerId != 0) Role.m_Timer.DelTimer(m_CdTimerId);
        m_CdTimerId = 0;
    }

    /// <summary>
    /// Ends a running cooldown at once, so the carrier is ready again with its marker. When nothing
    /// is cooling there is nothing to restore.
    /// </summary>
    public override void ChapterReset()
    {
        if (m_CdTimerId == 0) return;
        Role.m_Timer.DelTimer(m_CdTimerId);
        PlayEffect();
    }
}
