using System.Globalization;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// A buff object: a stack counter with a cap, an expiry timer on the role's fixed-step timer, a looping effect,
/// companion buffs, its bad-effect types and the attack context of whoever applied it.
/// </summary>
public class BaseBuff : ISafeData
{
    public int RefCnt;
    public int m_UsedRefCnt;
    protected BuffManager m_Mgr;
    public float m_EndTime;
    public DataTable_Buff m_Cfg;
    public int m_BoosterId, m_SkillGroup, m_RoleAtk, m_AtkerId;
    public float m_AtkPercent;
    protected int m_Timer;
    protected int m_Effectid;
    protected bool m_BesideBuff;
    protected readonly HashSet<int> m_BadEffects = new(2);
    int m_BesideTimer;
    TimerMgr.TimerFunc? m_OnExpire, m_OnBeside;
    // Parsed once per row: rows never change.
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<DataTable_Buff, int[]> s_Beside = new();

    /// <summary>False once the object has ended; a pending removal is not live for adds and look-ups.</summary>
    public bool IsLive = true;

    public BaseBuff(BuffManager mgr, DataTable_Buff row)
    {
        m_Mgr = mgr;
        m_Cfg = row;
        TakeBadEffects(row);
    }

    void TakeBadEffects(DataTable_Buff row)
    {
        var types = row.BadEffectType;
        if (types == null) return;
        for (int i = 0; i < types.Count; i++)
        {
            m_BadEffects.Add(types[i]);
            // Burning and freezing put each other out.
            if (types[i] == 2) m_Mgr.RemoveConfict(1);
            else if (types[i] == 1) m_Mgr.RemoveConfict(2);
        }
    }

    /// <summary>
    /// Whether an ended object of this kind may be set up again for a later buff of its type instead of a new
    /// one: only kinds whose whole state <see cref="Revive"/> puts back say so.
    /// </summary>
    public virtual bool CanRevive => false;

    /// <summary>
    /// The ended object made as new for the row on the role of <paramref name="mgr"/> (a free object may come
    /// from another role): what the constructor leaves, then the kind's own part.
    /// </summary>
    public void Revive(BuffManager mgr, DataTable_Buff row)
    {
        m_Mgr = mgr;
        RefCnt = 0;
        m_UsedRefCnt = 0;
        m_EndTime = 0;
        m_Cfg = row;
        m_BoosterId = m_SkillGroup = m_RoleAtk = m_AtkerId = 0;
        m_AtkPercent = 0;
        m_Timer = 0;
        m_Effectid = 0;
        m_BesideBuff = false;
        m_BesideTimer = 0;
        IsLive = true;
        m_BadEffects.Clear();
        TakeBadEffects(row);
        OnRevive(row);
    }

    protected virtual void OnRevive(DataTable_Buff row) { }

    /// <summary>Free and off every role: it keeps no role (or its scene) alive while it waits.</summary>
    internal virtual void Unbind() => m_Mgr = null!;

    protected Role Role => m_Mgr.Role;
    public BuffManager Manager => m_Mgr;
    public int TimerId => m_Timer;

    public override void LogicUpdate(float dt) { }

    public virtual void OnShow()
    {
        PlayLoopEffect();
        m_OnBeside ??= OnBesideTimer;
        if (!string.IsNullOrEmpty(m_Cfg.BesideBuff)) m_BesideTimer = Role.m_RenderTimer.AddTimer(1, 0, m_OnBeside);
    }

    void OnBesideTimer(float dt, int guid)
    {
        m_BesideTimer = 0;
        if (m_BesideBuff || string.IsNullOrEmpty(m_Cfg.BesideBuff)) return;
        m_BesideBuff = true;
        foreach (var id in BesideIds(m_Cfg)) AddBuff(id);
    }

    /// <summary>The companion ids of a row; pieces that are not ids are skipped with one error naming the row.</summary>
    public static int[] BesideIds(DataTable_Buff row)
    {
        if (s_Beside.TryGetValue(row, out var ids)) return ids;
        var list = new List<int>();
        bool bad = false;
        foreach (var piece in row.BesideBuff.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)) list.Add(id);
            else bad = true;
        }
        if (bad) Log.Error("Buff {0}: companion list '{1}' has pieces that are not buff ids: they are skipped.", row.Id, row.BesideBuff);
        ids = list.ToArray();
        s_Beside.AddOrUpdate(row, ids);
        return ids;
    }

    public virtual void OnHide()
    {
        // A companion timer still waiting must not add companions to an ended buff.
        if (m_BesideTimer != 0)
        {
            Role.m_RenderTimer.DelTimer(m_BesideTimer);
            m_BesideTimer = 0;
        }
        if (m_BesideBuff)
        {
            m_BesideBuff = false;
            foreach (var id in BesideIds(m_Cfg)) Role.RemoveBuff(id);
        }
        StopLoopEffect();
        if (m_Timer != 0)
        {
            Role.m_FixedTimer.DelTimer(m_Timer);
            m_Timer = 0;
        }
    }

    public virtual void Add(DataTable_Buff row)
    {
        m_Cfg = row;
        float duration = row.Time;
        if (row.Effect == 2 && row.Time > 0)
        {
            var r = m_Mgr.FukangTime(m_BadEffects);
            if (r != null) duration = MathF.Max(0, 1 - r.Value) * row.Time;
        }
        m_EndTime = duration;
        if (row.Repeat < 1 || m_UsedRefCnt < row.Repeat) m_UsedRefCnt++;
        RefCnt++;
        if (row.Time < 0) return;
        var timer = m_Timer != 0 ? Role.m_FixedTimer.Get(m_Timer) : null;
        if (timer != null) timer.ResetTime(duration);
        else
        {
            m_OnExpire ??= OnExpire;
            m_Timer = Role.m_FixedTimer.AddTimer(1, duration, m_OnExpire);
        }
    }

    void OnExpire(float dt, int guid)
    {
        if (guid != m_Timer) return;
        m_Timer = 0;
        RemoveFromParent();
    }

    public virtual void SetBulletInfo(int boosterId, int skillGroup, int atkerId, int skillAtk, float atkPercent)
    {
        m_BoosterId = boosterId;
        m_SkillGroup = skillGroup;
        m_AtkerId = atkerId;
        m_RoleAtk = skillAtk;
        m_AtkPercent = atkPercent;
    }

    public virtual void OnDeath() { }

    public virtual void ChapterReset()
    {
        if (m_Cfg.Effect == 2) RemoveFromParent();
    }

    public virtual void RemoveBuffRefCnt(int id)
    {
        // Removing more than was added must not leave the buff unable to end by references.
        if (RefCnt <= 0) return;
        RefCnt--;
        if (RefCnt < m_UsedRefCnt) m_UsedRefCnt = RefCnt;
        if (RefCnt == 0) RemoveFromParent();
    }

    public virtual void RemoveById(int id)
    {
        RefCnt = 0;
        RemoveFromParent();
    }

    public virtual void RemoveFromParent() => m_Mgr.RemoveBuff(this);

    public virtual bool HasBuff(int id) => m_Cfg.Id == id;
    /// <summary>The carrier came into or went out of sight: what the buff shows apart from it follows.</summary>
    public virtual void OnCarrierSight(bool seen) { }
    public virtual void StartSkill(int skillId, int skillGroup) { }
    public virtual void StopSkill() { }
    public virtual bool HasBadEffect(int badType) => m_BadEffects.Contains(badType);

    public void AddBuff(int buffId)
    {
        var buff = m_Mgr.Add(buffId);
        buff?.SetBulletInfo(m_BoosterId, m_SkillGroup, m_AtkerId, m_RoleAtk, m_AtkPercent);
    }

    public void PlayLoopEffect()
    {
        if (m_Cfg.LoopEffectID <= 0 || m_Effectid != 0) return;
        var entities = Game.Entity;
        if (entities == null) return;
        m_Effectid = entities.GenerateSerialId();
        var data = EffectData.Take(m_Effectid, m_Cfg.LoopEffectID, Role.Id);
        data.Position = Role.CachedTransform.position;
        data.Rotation = Role.CachedTransform.rotation;
        entities.ShowEffect<Effect>(data);
    }

    public void StopLoopEffect()
    {
        if (m_Effectid == 0) return;
        if (AimTools.HideEntity(m_Effectid)) m_Effectid = 0;
    }

    public int GetBuffType() => m_Cfg.BuffType;
    public virtual int GetSource() => m_Cfg.Source;
    public int LoopEffectId => m_Effectid;
}

/// <summary>One buff type holding one child per buff id, each stacking and expiring on its own.</summary>
public class BaseBuffGroup : BaseBuff
{
    protected readonly SafeDictionary<BaseBuff> m_chids = new(4);
    // The child each id answers with now; an ended child waits in the table for the next update.
    readonly Dictionary<int, BaseBuff> m_Live = new(4);
    protected BaseBuff? m_newBuff;
    int m_Source;
    readonly List<BaseBuff> m_Scratch = new(4);
    // Ended children of kinds that can be revived: first waiting to leave the table, then free for the next child.
    readonly List<BaseBuff> m_EndedChildren = new(4);
    readonly Stack<BaseBuff> m_SpareChildren = new(4);

    public BaseBuffGroup(BuffManager mgr, DataTable_Buff row) : base(mgr, row) { m_Source = row.Source; }

    // A group's own state is its tables, put back below; kinds with more put theirs back in their own revive.
    public override bool CanRevive => true;

    protected override void OnRevive(DataTable_Buff row)
    {
        m_Source = row.Source;
        m_chids.Reset();
        m_Live.Clear();
        m_newBuff = null;
        SpareEndedChildren(m_EndedChildren.Count);
    }

    /// <summary>A free ended child set up as new for the row, or null: for groups whose children can be revived.</summary>
    protected BaseBuff? ReviveChild(DataTable_Buff row)
    {
        if (m_SpareChildren.Count == 0) return null;
        var child = m_SpareChildren.Pop();
        child.Revive(m_Mgr, row);
        return child;
    }

    /// <summary>A free ended child of the kind set up as new for the row, or null when there is none.</summary>
    protected T? ReviveChild<T>(DataTable_Buff row) where T : BaseBuff => ReviveChild(row) as T;

    internal override void Unbind()
    {
        base.Unbind();
        foreach (var child in m_SpareChildren) child.Unbind();
    }

    void ChildEnded(BaseBuff child)
    {
        if (child.CanRevive) m_EndedChildren.Add(child);
    }

    // The first n ended children have left the table (an update applied their removal, or it was emptied).
    void SpareEndedChildren(int n)
    {
        for (int i = 0; i < n; i++) m_SpareChildren.Push(m_EndedChildren[i]);
        m_EndedChildren.RemoveRange(0, n);
    }

    public BaseBuff? GetChild(int id) => m_Live.TryGetValue(id, out var c) ? c : null;
    protected Dictionary<int, BaseBuff> LiveChildMap => m_Live;
    public int LiveChildren => m_Live.Count;

    public override void LogicUpdate(float dt)
    {
        int ended = m_EndedChildren.Count;
        m_chids.LogicUpdate(dt);
        if (ended > 0) SpareEndedChildren(ended);
        if (m_Live.Count == 0 && m_chids.Data.Count == 0) RemoveFromParent();
    }

    /// <summary>Shows a child under its own key, for kinds whose every application is a child of its own.</summary>
    protected void AddKeyed(int key, ChildBaseBuff child, DataTable_Buff row)
    {
        child.Key = key;
        m_chids.Add(key, child);
        m_Live[key] = child;
        child.OnShow();
        child.Add(row);
        m_newBuff = child;
    }

    public override void Add(DataTable_Buff row)
    {
        var child = GetChild(row.Id);
        if (child == null)
        {
            child = CreateChild(row);
            if (child == null) return;
            m_chids.Add(row.Id, child);
            m_Live[row.Id] = child;
            child.OnShow();
        }
        child.Add(row);
        m_newBuff = child;
    }

    public override void SetBulletInfo(int boosterId, int skillGroup, int atkerId, int skillAtk, float atkPercent)
    {
        base.SetBulletInfo(boosterId, skillGroup, atkerId, skillAtk, atkPercent);
        m_newBuff?.SetBulletInfo(boosterId, skillGroup, atkerId, skillAtk, atkPercent);
    }

    public void Remove(int id)
    {
        var child = GetChild(id);
        if (child == null) return;
        m_Live.Remove(id);
        m_chids.Remove(id);
        child.IsLive = false;
        if (m_newBuff == child) m_newBuff = null;
        child.OnHide();
        ChildEnded(child);
    }

    public override void RemoveById(int id) => GetChild(id)?.RemoveById(id);
    public override void RemoveBuffRefCnt(int id) => GetChild(id)?.RemoveBuffRefCnt(id);

    List<BaseBuff> Children()
    {
        m_Scratch.Clear();
        foreach (var kv in m_Live) m_Scratch.Add(kv.Value);
        return m_Scratch;
    }

    public override void OnShow() { var l = Children(); for (int i = 0; i < l.Count; i++) l[i].OnShow(); l.Clear(); }
    public override void OnHide()
    {
        var l = Children();
        m_Live.Clear();
        m_chids.Reset();
        m_newBuff = null;
        // The table is empty: children that ended earlier are out of it too.
        SpareEndedChildren(m_EndedChildren.Count);
        for (int i = 0; i < l.Count; i++)
        {
            l[i].IsLive = false;
            l[i].OnHide();
            ChildEnded(l[i]);
        }
        l.Clear();
        SpareEndedChildren(m_EndedChildren.Count);
    }
    public override void OnDeath() { var l = Children(); for (int i = 0; i < l.Count; i++) l[i].OnDeath(); l.Clear(); }
    public override void ChapterReset() { var l = Children(); for (int i = 0; i < l.Count; i++) l[i].ChapterReset(); l.Clear(); }
    public override void StartSkill(int skillId, int skillGroup) { var l = Children(); for (int i = 0; i < l.Count; i++) l[i].StartSkill(skillId, skillGroup); l.Clear(); }
    public override void StopSkill() { var l = Children(); for (int i = 0; i < l.Count; i++) l[i].StopSkill(); l.Clear(); }

    public override bool HasBuff(int id) => m_Live.ContainsKey(id);

    public override bool HasBadEffect(int badType)
    {
        foreach (var kv in m_Live)
            if (kv.Value.HasBadEffect(badType)) return true;
        return false;
    }

    public override int GetSource() => m_Source;

    public virtual BaseBuff? CreateChild(DataTable_Buff row) => null;
}

/// <summary>A child of a group: it ends alone, and the group ends at its next update once it is empty.</summary>
public class ChildBaseBuff : BaseBuff
{
    protected readonly BaseBuffGroup m_Parent;

    /// <summary>The child's key in its group: its buff id unless the group keys each application apart.</summary>
    public int Key;

    public ChildBaseBuff(BuffManager mgr, DataTable_Buff row, BaseBuffGroup parent) : base(mgr, row)
    {
        m_Parent = parent;
        Key = row.Id;
    }

    // A child's state is the base's and its key; kinds with more put theirs back in their own revive.
    public override bool CanRevive => true;

    protected override void OnRevive(DataTable_Buff row) => Key = row.Id;

    public override void RemoveFromParent() => m_Parent.Remove(Key);
}
