using System.Numerics;
using Ashveil.Engine;
using Random = Ashveil.Engine.Core.Random;

namespace Ashveil;

/// <summary>
/// Projectiles dropped at random points around the target (around the caster when it has none), each on
/// its own delay. At the end the caster plays its stop animation, then leaves the skill state once that
/// has played, unless a new use began.
/// </summary>
public class ProjectileBoosterArea : EnemySkillLogic
{
    public float BoostAreaRadius;
    public float StartY;
    public string StopAnimName = string.Empty;
    public StLogicBullet[] _bullets = Array.Empty<StLogicBullet>();

    // Entries wait in slots that outlive their timers, so a volley costs nothing once warmed up.
    readonly List<StLogicBullet> m_Slots = new();
    readonly Dictionary<int, int> m_SlotOf = new();
    readonly TimerMgr.TimerFunc m_OnDrop, m_OnStopped;

    // Handlers made with the body: one made at its first use would be made in the middle of a fight.
    public ProjectileBoosterArea()
    {
        m_OnDrop = OnDrop;
        m_OnStopped = OnStopped;
    }
    int m_LeaveTimer;

    public int PendingDrops => m_SlotOf.Count;

    public override void Initialize(Skill skill)
    {
        base.Initialize(skill);
        // A volley's tables are sized with the skill, not at each caster's first cast in the fight.
        int n = _bullets?.Length ?? 0;
        if (m_Slots.Capacity < n) m_Slots.Capacity = n;
        m_SlotOf.EnsureCapacity(n);
        bulletTimerId.EnsureCapacity(n);
    }

    public override void Use()
    {
        CancelLeave();
        base.Use();
        PlayEffect(_skill.CastParameter);
        var caster = Caster;
        if (caster == null || _bullets == null || _bullets.Length == 0) return;
        ClearDrops();
        _targetId = caster.Target?.Id ?? 0;
        m_Slots.Clear();
        foreach (var entry in _bullets)
        {
            int guid = caster.m_Timer.AddTimer(1, Math.Max(0, entry.beginTime), m_OnDrop);
            bulletTimerId.Add(guid);
            m_SlotOf[guid] = m_Slots.Count;
            m_Slots.Add(entry);
        }
    }

    void OnDrop(float dt, int guid)
    {
        bulletTimerId.Remove(guid);
        if (!m_SlotOf.Remove(guid, out int slot)) return;
        var caster = Caster;
        if (caster == null) return;
        var centre = caster.Target != null ? caster.Target.CachedTransform.position : caster.CachedTransform.position;
        var u = Random.insideUnitCircle;
        _bulletPos = new Vector3(centre.X + u.X * BoostAreaRadius, StartY, centre.Z + u.Y * BoostAreaRadius);
        CreateBullet(m_Slots[slot]);
    }

    void ClearDrops()
    {
        ClearBulletTimer();
        m_SlotOf.Clear();
    }

    public override void Stop() => EndVolley();

    public override void Aborted() => EndVolley();

    void EndVolley()
    {
        var caster = Caster;
        ClearDrops();
        LogicFinished = true;
        if (caster == null || !_mass) return;
        caster.PlayBodyAnim(StopAnimName, 0);
        // The stop animation keeps the skill state; once it has played the caster is free again.
        float length = caster.m_Extension?.m_Animator?.GetClipLength(StopAnimName) ?? 0;
        CancelLeave();
        m_LeaveTimer = caster.m_Timer.AddTimer(1, Math.Max(length, Role.LogicStep), m_OnStopped);
    }

    void OnStopped(float dt, int guid)
    {
        m_LeaveTimer = 0;
        if (LogicFinished) SetMassAndState(false);
    }

    void CancelLeave()
    {
        var caster = Caster;
        if (m_LeaveTimer != 0 && caster != null) caster.m_Timer.DelTimer(m_LeaveTimer);
        m_LeaveTimer = 0;
    }
}
