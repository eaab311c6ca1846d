using System.Globalization;
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework.Event;

namespace Ashveil;

/// <summary>Bullet making shared by the buffs that shoot for their carrier.</summary>
static class BuffBullets
{
    /// <summary>Shows a bullet of the row owned by the role; returns its entity id, 0 when nothing was shown.</summary>
    public static int Show(Role role, int bulletId, int atk, int boosterId, int skillGroup, float angle, Vector3? at = null, int targetId = 0, int entityId = 0)
    {
        var entities = Game.Entity;
        if (entities == null || bulletId <= 0) return 0;
        if (entityId == 0) entityId = entities.GenerateSerialId();
        var data = BulletData.ForRole(entityId, bulletId, role, atk, boosterId, skillGroup);
        if (data.m_Data == null) return 0;
        data.m_Angle = angle;
        if (at != null)
        {
            data.ShootPos = at.Value;
            data.m_DestPos = at.Value;
        }
        if (targetId != 0) data.TargetId = targetId;
        entities.ShowBullet<Bullet>(data);
        return entityId;
    }

    public static int ShowEffect(Role role, int effectId)
    {
        var entities = Game.Entity;
        if (entities == null || effectId <= 0) return 0;
        int id = entities.GenerateSerialId();
        var data = EffectData.Take(id, effectId, role.Id);
        data.Position = role.CachedTransform.position;
        data.Rotation = role.CachedTransform.rotation;
        entities.ShowEffect<Effect>(data);
        return id;
    }

    // Parsed once per row: rows never change.
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<DataTable_Buff, int[]> s_Ids = new();

    /// <summary>The P6 list of ids of a row; pieces that are not ids are skipped with one error naming the row.</summary>
    public static int[] Ids(DataTable_Buff row)
    {
        if (s_Ids.TryGetValue(row, out var ids)) return ids;
        var list = new List<int>();
        bool bad = false;
        foreach (var piece in (row.P6 ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)) list.Add(id);
            else bad = true;
        }
        if (bad) Log.Error("Buff {0}: list '{1}' has pieces that are not ids: they are skipped.", row.Id, row.P6 ?? "");
        ids = list.ToArray();
        s_Ids.AddOrUpdate(row, ids);
        return ids;
    }

    /// <summary>A configured skill group matches a hit's group; a value above 10 packs two groups as tens and units.</summary>
    public static bool GroupMatches(int configured, int group)
    {
        if (configured > 10) return configured / 10 == group || configured % 10 == group;
        return configured == group;
    }
}

/// <summary>A ring of blades circling the carrier; it comes back a while after enough of it is spent.</summary>
public class SurroundBuff : BaseBuff
{
    protected float m_CurTime, m_ResetTime;
    protected readonly Dictionary<int, bool> m_Bullets = new();
    protected Bullet? m_Last;
    protected bool m_HasContext;
    bool m_WantRing;
    EventHandler<GameEventArgs>? m_OnShowBullet;
    bool m_Subscribed;

    public SurroundBuff(BuffManager mgr, DataTable_Buff row) : base(mgr, row) { }

    protected int Count => Math.Max(0, m_Cfg.P3);
    /// <summary>The ring's entity ids, each with whether it has come up yet.</summary>
    public IReadOnlyDictionary<int, bool> RingBullets => m_Bullets;
    public float ResetTime => m_ResetTime;

    public override void OnShow()
    {
        base.OnShow();
        if (m_Subscribed || Game.Event == null) return;
        m_OnShowBullet ??= (_, e) => OnShowBullet(e);
        Game.Event.Subscribe(ShowBulletEventArgs.EventId, m_OnShowBullet);
        m_Subscribed = true;
        SubscribeMore(true);
    }

    protected virtual void SubscribeMore(bool on) { }

    public override void OnHide()
    {
        base.OnHide();
        HideBullets();
        if (m_Subscribed && m_OnShowBullet != null) AimTools.SafeUnsubscribe(ShowBulletEventArgs.EventId, m_OnShowBullet);
        if (m_Subscribed) SubscribeMore(false);
        m_Subscribed = false;
    }

    protected virtual void OnShowBullet(GameEventArgs e)
    {
        if (e is not ShowBulletEventArgs s || s.BulletEntity is not Bullet b) return;
        if (!m_Bullets.TryGetValue(b.Id, out bool shown) || shown) return;
        m_Bullets[b.Id] = true;
        // Made just before its carrier went out of sight: it waits unseen with the others.
        if (!Role.InSight) b.Visible = false;
        int n = Count;
        b.SetMoveAngle(m_Last == null ? 0 : AimTools.ClampAngle(m_Last.GetAngle() + (n > 0 ? 360 / n : 0)));
        m_Last = b;
    }

    public override void SetBulletInfo(int boosterId, int skillGroup, int atkerId, int skillAtk, float atkPercent)
    {
        base.SetBulletInfo(boosterId, skillGroup, atkerId, skillAtk, atkPercent);
        m_HasContext = true;
        m_CurTime = 0;
        m_ResetTime = 0;
        HideBullets();
        m_WantRing = true;
    }

    // Made at the next step, and only once the carrier is seen: a hero is shown and at once put off stage while
    // the menu is up, and a ring turning there would keep the still menu drawing.
    void ShowWhenSeen()
    {
        if (!m_WantRing || !Role.InSight) return;
        m_WantRing = false;
        ShowBullets();
    }

    protected void ShowBullets()
    {
        m_Last = null;
        var entities = Game.Entity;
        if (entities == null) return;
        int n = Count;
        for (int i = 0; i < n; i++)
        {
            int id = entities.GenerateSerialId();
            m_Bullets[id] = false;
            BuffBullets.Show(Role, m_Cfg.P1, Role.Atk, m_BoosterId, m_SkillGroup, i * (360 / n), entityId: id);
        }
        BuffBullets.ShowEffect(Role, m_Cfg.P5);
    }

    protected void HideBullets()
    {
        foreach (var kv in m_Bullets) AimTools.HideEntity(kv.Key);
        m_Bullets.Clear();
        m_Last = null;
    }

    public override void LogicUpdate(float dt)
    {
        m_CurTime += Time.deltaTime;
        if (m_Cfg.Time >= 0 && m_CurTime >= m_Cfg.Time) return;
        if (!m_HasContext) return;
        ShowWhenSeen();
        var entities = Game.Entity;
        if (m_Bullets.Count > 0 && entities != null)
        {
            int spent = 0;
            var pos = Role.CachedTransform.position;
            foreach (var kv in m_Bullets)
            {
                if (!kv.Value) continue;
                if (entities.GetGameEntity(kv.Key) is Bullet b) b.CachedTransform.position = pos;
                else spent++;
            }
            int remaining = Count - spent;
            if (remaining <= m_Cfg.P4) { if (m_ResetTime <= 0) m_ResetTime = m_Cfg.P2; }
            else m_ResetTime = 0;
        }
        // With no ring up (launched away) a countdown already set runs out and brings the ring back.
        if (m_ResetTime > 0)
        {
            m_ResetTime -= dt;
            if (m_ResetTime <= 0)
            {
                m_ResetTime = 0;
                HideBullets();
                ShowBullets();
            }
        }
    }

    public override void OnCarrierSight(bool seen)
    {
        var entities = Game.Entity;
        if (entities == null) return;
        var at = Role.CachedTransform.position;
        foreach (var kv in m_Bullets)
        {
            if (!kv.Value || entities.GetGameEntity(kv.Key) is not Bullet b) continue;
            // The carrier may have moved while out of sight: the blades come back around where it is now.
            if (seen) b.CachedTransform.position = at;
            b.Visible = seen;
        }
    }

    public override void ChapterReset()
    {
        if (!m_HasContext) return;
        HideBullets();
        m_WantRing = true;
    }

    public override void OnDeath() => RemoveFromParent();
}

/// <summary>The ring that a skill of class above 1 launches outward as blades, coming back after the delay.</summary>
public sealed class SurroundBuffPlus : SurroundBuff
{
    EventHandler<GameEventArgs>? m_OnUse;
    readonly List<int> m_Scratch = new();

    public SurroundBuffPlus(BuffManager mgr, DataTable_Buff row) : base(mgr, row) { }

    protected override void SubscribeMore(bool on)
    {
        m_OnUse ??= (_, e) => OnRoleUseSkill(e);
        if (on) Game.Event?.Subscribe(RoleUseSkillEventArgs.EventId, m_OnUse);
        else AimTools.SafeUnsubscribe(RoleUseSkillEventArgs.EventId, m_OnUse);
    }

    int LaunchedId
    {
        get
        {
            var ids = BuffBullets.Ids(m_Cfg);
            return ids.Length > 0 ? ids[0] : 0;
        }
    }

    void OnRoleUseSkill(GameEventArgs e)
    {
        if (e is not RoleUseSkillEventArgs u || u.RoleId != Role.Id || u.SkillClass <= 1) return;
        if (m_Bullets.Count == 0) return;
        foreach (var kv in m_Bullets)
            if (!kv.Value) return;
        var entities = Game.Entity;
        if (entities == null) return;
        int launched = LaunchedId;
        m_Scratch.Clear();
        foreach (var kv in m_Bullets) m_Scratch.Add(kv.Key);
        for (int i = 0; i < m_Scratch.Count; i++)
            if (entities.GetGameEntity(m_Scratch[i]) is Bullet b)
                BuffBullets.Show(Role, launched, Role.Atk, u.SkillId, u.SkillGroup, b.GetAngle());
        m_Scratch.Clear();
        HideBullets();
        m_ResetTime = m_Cfg.P2;
    }
}

/// <summary>A bullet at a fixed rhythm for the buff's time.</summary>
public sealed class CreateBulletBuff : BaseBuffGroup
{
    public CreateBulletBuff(BuffManager mgr, DataTable_Buff row) : base(mgr, row) { }
    public override BaseBuff CreateChild(DataTable_Buff row) => ReviveChild(row) ?? new ChildCreateBulletBuff(m_Mgr, row, this);
}

public sealed class ChildCreateBulletBuff : ChildBaseBuff
{
    float m_CurTime, m_EachTime, m_TotolTime;

    public ChildCreateBulletBuff(BuffManager mgr, DataTable_Buff row, BaseBuffGroup parent) : base(mgr, row, parent) => m_EachTime = row.P2;

    protected override void OnRevive(DataTable_Buff row)
    {
        base.OnRevive(row);
        m_CurTime = m_TotolTime = 0;
        m_EachTime = row.P2;
    }

    public override void Add(DataTable_Buff row)
    {
        base.Add(row);
        m_EachTime = row.P2;
        if (m_EndTime > 0) m_TotolTime = 0;
        StopLoopEffect();
        PlayLoopEffect();
    }

    public override void LogicUpdate(float dt)
    {
        m_TotolTime += dt;
        if (m_EndTime >= 0 && m_TotolTime >= m_EndTime) return;
        m_CurTime += dt;
        if (m_CurTime <= m_EachTime) return;
        m_CurTime = 0;
        BuffBullets.Show(Role, m_Cfg.P1, m_RoleAtk, m_BoosterId, m_SkillGroup, 0);
    }
}

/// <summary>Bullets toward the target when the carrier uses a skill.</summary>
public sealed class UseSkillCreateBulletBuff : BaseBuffGroup
{
    public UseSkillCreateBulletBuff(BuffManager mgr, DataTable_Buff row) : base(mgr, row) { }
    public override BaseBuff CreateChild(DataTable_Buff row) => ReviveChild(row) ?? new ChildUseSkillCreateBulletBuff(m_Mgr, row, this);
}

public sealed class ChildUseSkillCreateBulletBuff : ListeningChildBuff
{
    public ChildUseSkillCreateBulletBuff(BuffManager mgr, DataTable_Buff row, BaseBuffGroup parent)
        : base(mgr, row, parent, RoleUseSkillEventArgs.EventId, false) { }

    protected override void OnEvent(GameEventArgs e)
    {
        if (e is not RoleUseSkillEventArgs u || !IsCarrier(u.RoleId) || Role.Target == null || u.SkillClass == 0) return;
        int n = u.SkillClass == 1 ? 1 : (int)m_Cfg.P2;
        float angle = Role.EnemyAngle();
        for (int i = 0; i < n; i++) BuffBullets.Show(Role, m_Cfg.P1, Role.Atk, u.SkillId, u.SkillGroup, angle);
    }
}

/// <summary>Bullets on the nearest enemies in range when the carrier uses a skill.</summary>
public sealed class UseSkillCreateBullet2Buff : BaseBuffGroup
{
    public UseSkillCreateBullet2Buff(BuffManager mgr, DataTable_Buff row) : base(mgr, row) { }
    public override BaseBuff CreateChild(DataTable_Buff row) => ReviveChild(row) ?? new ChildUseSkillCreateBullet2Buff(m_Mgr, row, this);
}

public sealed class ChildUseSkillCreateBullet2Buff : ListeningChildBuff
{
    readonly List<Ashveil.Framework.Entity.Entity> m_Scratch = new();

    public ChildUseSkillCreateBullet2Buff(BuffManager mgr, DataTable_Buff row, BaseBuffGroup parent)
        : base(mgr, row, parent, RoleUseSkillEventArgs.EventId, false) { }

    protected override void OnEvent(GameEventArgs e)
    {
        if (e is not RoleUseSkillEventArgs u || !IsCarrier(u.RoleId) || Role.Target == null || u.SkillClass == 0) return;
        var ids = BuffBullets.Ids(m_Cfg);
        var group = Game.Entity?.GetEntityGroup(EntityExtension.RoleGroup);
        if (ids.Length == 0 || group == null) return;
        int n = u.SkillClass > 1 ? m_Cfg.P1 : 1;
        var me = Role.CachedTransform.position;
        m_Scratch.Clear();
        group.GetAllEntities(m_Scratch);
        for (int i = 0; i < m_Scratch.Count && n > 0; i++)
        {
            if (m_Scratch[i].Logic is not Role r || r.IsDeath || r.Camp == Role.Camp) continue;
            var at = r.CachedTransform.position;
            if (Vector3.Distance(at, me) >= m_Cfg.P2) continue;
            int row = ids[Ashveil.Engine.Core.Random.Range(0, ids.Length)];
            BuffBullets.Show(Role, row, Role.Atk, u.SkillId, u.SkillGroup, 0, at, r.Id);
            n--;
        }
        m_Scratch.Clear();
    }
}

/// <summary>Bullets and a buff for the carrier when a matching skill is used.</summary>
public sealed class UseSkillCreateBullet3Buff : BaseBuffGroup
{
    public UseSkillCreateBullet3Buff(BuffManager mgr, DataTable_Buff row) : base(mgr, row) { }
    public override BaseBuff CreateChild(DataTable_Buff row) => ReviveChild(row) ?? new ChildUseSkillCreateBullet3Buff(m_Mgr, row, this);
}

public sealed class ChildUseSkillCreateBullet3Buff : ListeningChildBuff
{
    int m_Id;

    public ChildUseSkillCreateBullet3Buff(BuffManager mgr, DataTable_Buff row, BaseBuffGroup parent)
        : base(mgr, row, parent, RoleUseSkillEventArgs.EventId, false) => m_Id = (int)row.P2;

    protected override void OnRevive(DataTable_Buff row)
    {
        base.OnRevive(row);
        m_Id = (int)row.P2;
    }

    /// <summary>Whether a use of a skill sets the child off; the skill's group is the configured value, which may pack two.</summary>
    public bool Check(RoleUseSkillEventArgs u) => m_Cfg.P1 switch
    {
        1 => BuffBullets.GroupMatches(u.SkillGroup, m_Id),
        2 => u.SkillId == m_Id,
        3 => u.SkillClass <= 1,
        4 => u.SkillClass >= 2,
        _ => true,
    };

    protected override void OnEvent(GameEventArgs e)
    {
        if (e is not RoleUseSkillEventArgs u || !IsCarrier(u.RoleId) || !Check(u)) return;
        var ids = BuffBullets.Ids(m_Cfg);
        if (ids.Length > 0)
        {
            float angle = Role.EnemyAngle();
            for (int i = 0; i < ids.Length; i++) BuffBullets.Show(Role, ids[i], Role.Atk, u.SkillId, u.SkillGroup, angle);
        }
        if (m_Cfg.P3 > 0) Role.AddBuff(m_Cfg.P3)?.SetBulletInfo(u.SkillId, u.SkillGroup, Role.Id, Role.Atk, Role.AtkAddPercent);
    }
}
