namespace Ashveil;

/// <summary>Healing over time: every P1 ms the carrier regains P2 of its maximum hit points per stack in effect.</summary>
public sealed class RegenerationBuff : BaseBuffGroup
{
    public RegenerationBuff(BuffManager mgr, DataTable_Buff row) : base(mgr, row) { }
    public override BaseBuff CreateChild(DataTable_Buff row) => ReviveChild(row) ?? new ChildRegenerationBuff(m_Mgr, row, this);
}

public sealed class ChildRegenerationBuff : ChildBaseBuff
{
    float m_CurTime;

    public ChildRegenerationBuff(BuffManager mgr, DataTable_Buff row, BaseBuffGroup parent) : base(mgr, row, parent) { }

    protected override void OnRevive(DataTable_Buff row)
    {
        base.OnRevive(row);
        m_CurTime = 0;
    }

    float Period => m_Cfg.P1 / 1000f;

    public override void Add(DataTable_Buff row)
    {
        base.Add(row);
        if (row.P1 <= 0 || row.P2 <= 0)
            RowWarnings.Once("Buff.Regeneration", row.Id, "Buff {0}: healing over time needs a period (P1 ms) and a share above 0, it has {1}: it heals nothing.", row.Id, $"{row.P1} ms, {row.P2}");
    }

    public override void LogicUpdate(float dt)
    {
        float period = Period;
        if (period <= 0 || m_Cfg.P2 <= 0) return;
        m_CurTime += dt;
        if (m_CurTime < period) return;
        m_CurTime -= period;
        var role = Role;
        var data = role.RoleData;
        // A dead role's buffs are not stepped; one that is whole is not shown a heal of nothing.
        if (data == null || role.IsDeath || data.Hp >= data.MaxHp) return;
        int heal = Math.Max(1, (int)(m_Cfg.P2 * m_UsedRefCnt * data.MaxHp));
        role.AddHp(Math.Min(heal, data.MaxHp - data.Hp), m_Cfg.DeathEffect, null, -1);
    }
}
