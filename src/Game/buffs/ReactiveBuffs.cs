using Ashveil.Framework.Event;

namespace Ashveil;

/// <summary>Life drain: a hit by the carrier may heal it by a share of the damage.</summary>
public sealed class HitRoleAddHpBuff : BaseBuffGroup
{
    public HitRoleAddHpBuff(BuffManager mgr, DataTable_Buff row) : base(mgr, row) { }
    public override BaseBuff CreateChild(DataTable_Buff row) => new ChildHitRoleAddHpBuff(m_Mgr, row, this);
}

/// <summary>Life drain by a share of the carrier's own maximum hit points.</summary>
public sealed class HitRoleAddHpBuffByMaxHp : BaseBuffGroup
{
    public HitRoleAddHpBuffByMaxHp(BuffManager mgr, DataTable_Buff row) : base(mgr, row) { }
    public override BaseBuff CreateChild(DataTable_Buff row) => new ChildHitRoleAddHpBuffByMaxHp(m_Mgr, row, this);
}

public class ChildHitRoleAddHpBuff : ListeningChildBuff
{
    public ChildHitRoleAddHpBuff(BuffManager mgr, DataTable_Buff row, BaseBuffGroup parent)
        : base(mgr, row, parent, RoleOnHittedEventArgs.EventId, false) { }

    protected override void OnEvent(GameEventArgs e)
    {
        if (e is RoleOnHittedEventArgs h && IsCarrier(h.AtkerId) && !Role.IsDeath) OnHitOtherRole(h);
    }

    protected bool Draw() => Ashveil.Engine.Core.Random.Range(0, 100) < m_Cfg.P1 * m_UsedRefCnt;

    protected virtual void OnHitOtherRole(RoleOnHittedEventArgs e)
    {
        if (Draw()) Role.AddHp((int)(m_Cfg.P2 * e.Damage), m_Cfg.DeathEffect, null, -1);
    }
}

public sealed class ChildHitRoleAddHpBuffByMaxHp : ChildHitRoleAddHpBuff
{
    public ChildHitRoleAddHpBuffByMaxHp(BuffManager mgr, DataTable_Buff row, BaseBuffGroup parent) : base(mgr, row, parent) { }

    protected override void OnHitOtherRole(RoleOnHittedEventArgs e)
    {
        if (Draw()) Role.AddHp((int)(m_Cfg.P2 * (Role.RoleData?.MaxHp ?? 0)), m_Cfg.DeathEffect, null, -1);
    }
}

/// <summary>Thorns: a hit on the carrier may put buff P1 on the attacker.</summary>
public sealed class HittedAddEnemyBuff : BaseBuffGroup
{
    public HittedAddEnemyBuff(BuffManager mgr, DataTable_Buff row) : base(mgr, row) { }
    public override BaseBuff CreateChild(DataTable_Buff row) => new ChildHittedAddEnemyBuff(m_Mgr, row, this);
}

public sealed class ChildHittedAddEnemyBuff : ListeningChildBuff
{
    public ChildHittedAddEnemyBuff(BuffManager mgr, DataTable_Buff row, BaseBuffGroup parent)
        : base(mgr, row, parent, RoleOnHittedEventArgs.EventId, false) { }

    protected override void OnEvent(GameEventArgs e)
    {
        if (e is not RoleOnHittedEventArgs h || !IsCarrier(h.HittedId)) return;
        if (Game.Entity?.GetGameEntity(h.AtkerId) is not Role atker) return;
        // "Does not exceed": a chance of 10 with two stacks lands on draws 0 to 20.
        if (Ashveil.Engine.Core.Random.Range(0, 100) > m_Cfg.P3 * m_UsedRefCnt || atker.IsDeath) return;
        atker.AddBuff(m_Cfg.P1)?.SetBulletInfo(m_BoosterId, m_SkillGroup, Role.Id, m_RoleAtk, m_AtkPercent);
    }
}
