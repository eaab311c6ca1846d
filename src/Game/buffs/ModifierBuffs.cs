/*
 * Turns rows of buff data into changes to the carrier's skills and bullets. A group gets a child
 * for a row by reviving an old one or, failing that, building a new one; the child holds the row's
 * settings and its stack count, m_UsedRefCnt. Effects then flow two ways. The bullet children
 * subscribe to a game event while shown and write their change into the event or the bullet it
 * carries, while SkillParaBuff and ModifySkillBuff are asked for a sum over their live children.
 * Reviving does not run the constructor again, so settings copied from the row there are copied
 * again in OnRevive.
 */
using System.Globalization;
using Ashveil.Engine;
using Ashveil.Framework.Event;

namespace Ashveil;

/// <summary>A child that listens to one game event while it is shown.</summary>
public abstract class ListeningChildBuff : ChildBaseBuff
{
    readonly int m_EventId;
    /// <summary>
    /// Decides whether OnHide drops the subscription before or after the base class does its own
    /// hiding, and so whether events raised during base.OnHide can still reach OnEvent.
    /// </summary>
    readonly bool m_UnsubscribeFirst;
    /// <summary>
    /// Kept in a field because unsubscribing needs the same delegate that was subscribed; a fresh
    /// lambda would not compare equal to it.
    /// </summary>
    EventHandler<GameEventArgs>? m_Handler;
    bool m_Subscribed;

    protected ListeningChildBuff(BuffManager mgr, DataTable_Buff row, BaseBuffGroup parent, int eventId, bool unsubscribeFirst)
        : base(mgr, row, parent)
    {
        m_EventId = eventId;
        m_UnsubscribeFirst = unsubscribeFirst;
    }

    protected abstract void OnEvent(GameEventArgs e);

    public override void OnShow()
    {
        base.OnShow();
        // A second OnShow without a hide between must not subscribe twice, or one event would be
        // handled twice. With no event system, m_Subscribed stays false, so a later OnShow can try
        // again.
        if (m_Subscribed || Game.Event == null) return;
        m_Handler ??= (_, e) => OnEvent(e);
        Game.Event.Subscribe(m_EventId, m_Handler);
        m_Subscribed = true;
    }

    /// <summary>
    /// Can be called at any time: without a live subscription it only leaves the flag false, which
    /// lets the next OnShow subscribe again.
    /// </summary>
    void Unsubscribe()
    {
        if (m_Subscribed && m_Handler != null) AimTools.SafeUnsubscribe(m_EventId, m_Handler);
        m_Subscribed = false;
    }

    public override void OnHide()
    {
        if (m_UnsubscribeFirst) Unsubscribe();
        base.OnHide();
        if (!m_UnsubscribeFirst) Unsubscribe();
    }

    protected bool IsCarrier(int roleId) => roleId == Role.Id;
}

/// <summary>Scales the carrier's skill damage; each child ends after P1 skill uses.</summary>
public sealed class SkillParaBuff : BaseBuffGroup
{
    public SkillParaBuff(BuffManager mgr, DataTable_Buff row) : base(mgr, row) { }
    public override BaseBuff CreateChild(DataTable_Buff row) => ReviveChild(row) ?? new ChildSkillParaBuff(m_Mgr, row, this);

    /// <summary>
    /// Sums P2 times stacks over the live children. A child with P2 0.2 at three stacks and one
    /// with P2 0.1 at one stack give 0.7; no live child gives 0.
    /// </summary>
    public float GetSkillPara()
    {
        float sum = 0;
        foreach (var kv in LiveChildMap) sum += kv.Value.m_Cfg.P2 * kv.Value.m_UsedRefCnt;
        return sum;
    }
}

public sealed class ChildSkillParaBuff : ListeningChildBuff
{
    /// <summary>Uses of this skill do not count down the buff.</summary>
    public const int UncountedSkillId = 71003;
    /// <summary>
    /// Counted skill uses left before the child ends. It belongs to the whole child, not to a
    /// stack.
    /// </summary>
    int m_Cnt;

    public ChildSkillParaBuff(BuffManager mgr, DataTable_Buff row, BaseBuffGroup parent)
        : base(mgr, row, parent, RoleUseSkillEventArgs.EventId, true) { }

    /// <summary>
    /// Every application, even on a child already running, sets the count back to the new row's P1
    /// and restarts the loop effect. With P1 3 and one use left, another Add allows three uses
    /// again.
    /// </summary>
    public override void Add(DataTable_Buff row)
    {
        base.Add(row);
        m_Cnt = row.P1;
        StopLoopEffect();
        PlayLoopEffect();
    }

    protected override void OnEvent(GameEventArgs e)
    {
        if (e is not RoleUseSkillEventArgs u || !IsCarrier(u.RoleId) || u.SkillId == UncountedSkillId || !IsLive) return;
        // The use that brings the count to zero removes the child with all its stacks. With P1 3
        // that is the third counted use; a P1 of 0 or less ends it at the first.
        if (--m_Cnt <= 0) RemoveFromParent();
    }
}

/// <summary>Gives the carrier's matching bullets an extra on-hit buff, P4 percent per stack.</summary>
public sealed class ModifyBulletBuffInfoBuff : BaseBuffGroup
{
    public ModifyBulletBuffInfoBuff(BuffManager mgr, DataTable_Buff row) : base(mgr, row) { }
    public override BaseBuff CreateChild(DataTable_Buff row) => ReviveChild(row) ?? new ChildModifyBulletBuffInfoBuff(m_Mgr, row, this);
}

public sealed class ChildModifyBulletBuffInfoBuff : ListeningChildBuff
{
    /// <summary>
    /// One of the two skill filters holds P2 and the other -1, as Read chooses from P1.
    /// </summary>
    int m_BuffId, m_MySkillId, m_MySkillGroup;

    public ChildModifyBulletBuffInfoBuff(BuffManager mgr, DataTable_Buff row, BaseBuffGroup parent)
        : base(mgr, row, parent, ShowBulletEventArgs.EventId, false) => Read(row);

    /// <summary>
    /// P1 1 makes P2 a skill group, and any other P1 makes it a skill id: P1 1 with P2 40 gives
    /// group 40 and skill -1, P1 2 gives group -1 and skill 40.
    /// </summary>
    void Read(DataTable_Buff row)
    {
        m_BuffId = row.P3;
        (m_MySkillGroup, m_MySkillId) = row.P1 == 1 ? ((int)row.P2, -1) : (-1, (int)row.P2);
    }

    /// <summary>
    /// Without this a revived child would go on using the buff id and skill filter of its former
    /// row.
    /// </summary>
    protected override void OnRevive(DataTable_Buff row)
    {
        base.OnRevive(row);
        Read(row);
    }

    protected override void OnEvent(GameEventArgs e)
    {
        if (e is not ShowBulletEventArgs s || s.BulletEntity is not Bullet b || b.Data == null || !IsCarrier(b.Data.OwnerId)) return;
        // The skill filter is handed to the bullet along with the buff rather than tested here. P4
        // loses its fraction before the stacks multiply it: 15 at two stacks passes 30.
        b.AddBuff(m_MySkillGroup, m_MySkillId, m_BuffId, m_UsedRefCnt * (int)m_Cfg.P4);
    }
}

/// <summary>Swaps the bullet row of the carrier's matching shots.</summary>
public sealed class ModifyBulletIdBuff : BaseBuffGroup
{
    public ModifyBulletIdBuff(BuffManager mgr, DataTable_Buff row) : base(mgr, row) { }
    public override BaseBuff CreateChild(DataTable_Buff row) => ReviveChild(row) ?? new ChildModifyBulletIdBuff(m_Mgr, row, this);
}

public sealed class ChildModifyBulletIdBuff : ListeningChildBuff
{
    /// <summary>
    /// The swap applies to shots whose bullet row is m_OldId and whose group or skill fits; Read
    /// fills one filter from P2 and sets the other to -1.
    /// </summary>
    int m_OldId, m_MySkillId, m_MySkillGroup, m_NewId;

    public ChildModifyBulletIdBuff(BuffManager mgr, DataTable_Buff row, BaseBuffGroup parent)
        : base(mgr, row, parent, CreateBulletEventArgs.EventId, false) => Read(row);

    void Read(DataTable_Buff row)
    {
        m_OldId = row.P3;
        m_NewId = (int)row.P4;
        (m_MySkillGroup, m_MySkillId) = row.P1 == 1 ? ((int)row.P2, -1) : (-1, (int)row.P2);
    }

    protected override void OnRevive(DataTable_Buff row)
    {
        base.OnRevive(row);
        Read(row);
    }

    protected override void OnEvent(GameEventArgs e)
    {
        if (e is not CreateBulletEventArgs c || !IsCarrier(c.RoleId)) return;
        // The test reads OldId and the result goes to NewId, so swaps do not chain: with children
        // for 5 to 6 and 6 to 7, a shot of 5 becomes 6. If two children match the same shot, the
        // one handled last decides.
        if ((AimTools.EqualSkillGroup(c.SkillGroup, m_MySkillGroup) || c.SkillId == m_MySkillId) && c.OldId == m_OldId) c.NewId = m_NewId;
    }
}

/// <summary>Adds P2 bullets per stack to the listed bullet-count skills.</summary>
public sealed class BulletNumBuff : BaseBuffGroup
{
    public BulletNumBuff(BuffManager mgr, DataTable_Buff row) : base(mgr, row) { }
    public override BaseBuff CreateChild(DataTable_Buff row) => ReviveChild(row) ?? new ChildBulletNumBuff(m_Mgr, row, this);
}

public sealed class ChildBulletNumBuff : ListeningChildBuff
{
    readonly HashSet<int> m_HasId = new();

    public ChildBulletNumBuff(BuffManager mgr, DataTable_Buff row, BaseBuffGroup parent)
        : base(mgr, row, parent, CreateBulletCountEventArgs.EventId, true) => Read(row);

    protected override void OnRevive(DataTable_Buff row)
    {
        base.OnRevive(row);
        // Read only adds to the set, so the ids of the former row must go first.
        m_HasId.Clear();
        Read(row);
    }

    /// <summary>
    /// Takes the skill ids from the comma-separated P6. Empty pieces are dropped silently and other
    /// unreadable ones are skipped, with one error for the whole list: '12, x,,15' keeps 12 and 15
    /// and logs once. A child left with no ids matches no skill.
    /// </summary>
    void Read(DataTable_Buff row)
    {
        bool bad = string.IsNullOrWhiteSpace(row.P6);
        foreach (var piece in row.P6.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)) m_HasId.Add(id);
            else bad = true;
        }
        if (bad) Log.Error("Buff {0}: skill list '{1}' is empty or has pieces that are not skill ids: they are skipped.", row.Id, row.P6);
    }

    protected override void OnEvent(GameEventArgs e)
    {
        if (e is not CreateBulletCountEventArgs c || !IsCarrier(c.RoleId) || !m_HasId.Contains(c.SkillId)) return;
        // Adds to the count instead of setting it, so several children can raise the same shot. P2
        // 2 at three stacks adds 6.
        c.AddCount += m_UsedRefCnt * (int)m_Cfg.P2;
    }
}

/// <summary>Shortens or lengthens the carrier's skill times; kind 4 speeds its casts.</summary>
public sealed class ModifySkillBuff : BaseBuffGroup
{
    /// <summary>
    /// Handle of the time scale this group has put on the role; 0 means it holds none.
    /// </summary>
    uint m_TsGuid;
    public ModifySkillBuff(BuffManager mgr, DataTable_Buff row) : base(mgr, row) { }
    public override BaseBuff CreateChild(DataTable_Buff row) => ReviveChild(row) ?? new ChildModifySkillBuff(m_Mgr, row, this);

    /// <summary>
    /// Sums the shares of live children whose kind (P5) is pType and whose filter fits. The cast
    /// relies on each child being a ChildModifySkillBuff, the type CreateChild builds.
    /// </summary>
    public float GetPercnt(int skillId, int skillGroup, int pType)
    {
        float sum = 0;
        foreach (var kv in LiveChildMap) sum += ((ChildModifySkillBuff)kv.Value).GetPercnt(skillId, skillGroup, pType);
        return sum;
    }

    public float GetValue(int skillId, int skillGroup, int pType)
    {
        float sum = 0;
        foreach (var kv in LiveChildMap) sum += ((ChildModifySkillBuff)kv.Value).GetValue(skillId, skillGroup, pType);
        return sum;
    }

    /// <summary>
    /// Drops the scale of the previous skill first, so that two never add up and no handle is lost.
    /// Children of kind 4 with P3 25 at two stacks give 0.5, hence a scale of 1.5; a sum of zero or
    /// below sets no scale.
    /// </summary>
    public override void StartSkill(int skillId, int skillGroup)
    {
        StopSkill();
        float p = GetPercnt(skillId, skillGroup, 4);
        if (p > 0) m_TsGuid = Role.SetTimeScale(1 + p, -1);
    }

    public override void StopSkill()
    {
        if (m_TsGuid != 0) Role.StopTimeScale(m_TsGuid);
        m_TsGuid = 0;
    }

    public override void OnHide()
    {
        // Hiding in the middle of a skill must not leave the scale on the role, since this group
        // holds its handle.
        StopSkill();
        base.OnHide();
    }
}

public sealed class ChildModifySkillBuff : ChildBaseBuff
{
    int m_Id;
    public ChildModifySkillBuff(BuffManager mgr, DataTable_Buff row, BaseBuffGroup parent) : base(mgr, row, parent) => m_Id = (int)row.P2;

    protected override void OnRevive(DataTable_Buff row)
    {
        base.OnRevive(row);
        m_Id = (int)row.P2;
    }

    /// <summary>Whether the child applies to a skill; the skill's group is the configured value, which may pack two.</summary>
    public bool Check(int skillId, int skillGroup) => m_Cfg.P1 switch
    {
        1 => AimTools.EqualSkillGroup(m_Id, skillGroup),
        2 => skillId == m_Id,
        _ => true,
    };

    /// <summary>
    /// P3 is in percent and comes back as a fraction: 20 at three stacks gives 0.6. A child of
    /// another kind or for another skill gives 0, so the group can sum without filtering.
    /// </summary>
    public float GetPercnt(int skillId, int skillGroup, int pType) =>
        pType == m_Cfg.P5 && Check(skillId, skillGroup) ? m_UsedRefCnt * m_Cfg.P3 / 100f : 0;

    /// <summary>
    /// Same filter as GetPercnt, but P4 is a plain amount with no division: 5 at two stacks gives
    /// 10.
    /// </summary>
    public float GetValue(int skillId, int skillGroup, int pType) =>
        pType == m_Cfg.P5 && Check(skillId, skillGroup) ? m_Cfg.P4 * m_UsedRefCnt : 0;
}

/// <summary>More pierce (P4 1) or bounce (P4 2) on the carrier's matching bullets, P3 per stack.</summary>
public sealed class BulletInfoBuff : BaseBuffGroup
{
    public BulletInfoBuff(BuffManager mgr, DataTable_Buff row) : base(mgr, row) { }
    public override BaseBuff CreateChild(DataTable_Buff row) => ReviveChild(row) ?? new ChildBulletInfoBuff(m_Mgr, row, this);
}

public sealed class ChildBulletInfoBuff : ListeningChildBuff
{
    public ChildBulletInfoBuff(BuffManager mgr, DataTable_Buff row, BaseBuffGroup parent)
        : base(mgr, row, parent, ShowBulletEventArgs.EventId, false) { }

    /// <summary>Whether the child applies to a bullet; the bullet's group is the configured value, which may pack two.</summary>
    public bool Check(int boosterId, int skillGroup) => m_Cfg.P1 switch
    {
        1 => AimTools.EqualSkillGroup((int)m_Cfg.P2, skillGroup),
        2 => boosterId == m_Cfg.P2,
        _ => true,
    };

    protected override void OnEvent(GameEventArgs e)
    {
        if (e is not ShowBulletEventArgs s || s.BulletEntity is not Bullet b || b.Data == null || !IsCarrier(b.Data.OwnerId)) return;
        // P4 picks what to change and P3 times the stacks is the amount: P4 1 with P3 2 at three
        // stacks passes 6 more pierce.
        if (Check(b.Data.BoosterId, b.Data.SkillGroup)) b.ChangeInfo((int)m_Cfg.P4, m_UsedRefCnt * m_Cfg.P3);
    }
}
