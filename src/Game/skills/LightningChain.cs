using System.Numerics;
using Ashveil.Engine;
using Ashveil.Engine.Rendering;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// Arcs from the caster to the nearest enemies it can see, one after another, each link searched from the
/// caster. Every chained enemy takes the skill's buffs and an arc projectile that rides on it while the cast
/// lasts; the arcs are drawn from link to link.
/// </summary>
public class LightningChain : SkillLogic
{
    public int m_BulletId;
    public float m_Distance = 10;
    public int m_Max = 3;
    public Vector3 m_StartOffset;
    public int[] m_HittedBuff = Array.Empty<int>();

    protected int m_TimerId;
    protected int m_Mask;
    protected int m_Cnt;
    protected int[] m_RoleIds = Array.Empty<int>();
    protected int[] m_BulletIds = Array.Empty<int>();
    protected Vector3 m_EndOffset;
    readonly TimerMgr.TimerFunc m_OnTick;

    // Handlers made with the body: one made at its first use would be made in the middle of a fight.
    public LightningChain()
    {
        m_OnTick = OnTick;
    }
    static readonly List<Entity> s_Roles = new();

    public int Links => m_Cnt;
    public int RoleAt(int i) => (uint)i < (uint)m_RoleIds.Length ? m_RoleIds[i] : 0;
    public int ArcAt(int i) => (uint)i < (uint)m_BulletIds.Length ? m_BulletIds[i] : 0;

    public override void Initialize(Skill skill)
    {
        base.Initialize(skill);
        DelTimer(ref m_TimerId);
        m_Mask = LayerMask.GetMask("Ground", "Obtacles", "Enemy");
        int n = Math.Max(0, m_Max);
        if (m_RoleIds.Length != n)
        {
            m_RoleIds = new int[n];
            m_BulletIds = new int[n];
        }
        m_EndOffset = new Vector3(0, m_StartOffset.Y, 0);
        m_Cnt = 0;
    }

    public override void Use()
    {
        PlayEffect(_skill.CastParameter);
        m_Cnt = 0;
        Array.Clear(m_RoleIds);
        Array.Clear(m_BulletIds);
        var caster = Caster;
        if (caster == null) return;
        var next = Search(caster);
        if (next == null)
        {
            Aborted();
            return;
        }
        while (next != null)
        {
            for (int i = 0; i < m_HittedBuff.Length; i++) GiveBuff(next, m_HittedBuff[i]);
            m_RoleIds[m_Cnt] = next.Id;
            m_BulletIds[m_Cnt] = ShowSkillBullet(m_BulletId, next.CachedTransform.position);
            m_Cnt++;
            if (m_Cnt >= m_RoleIds.Length) break;
            next = Search(caster);
        }
        DelTimer(ref m_TimerId);
        m_TimerId = caster.m_Timer.AddTimer(-1, 0, m_OnTick);
    }

    /// <summary>The nearest living enemy of the caster not yet chained that a ray from <paramref name="from"/> reaches.</summary>
    protected Role? Search(Role from)
    {
        var caster = Caster;
        var group = Game.Entity?.GetEntityGroup(EntityExtension.RoleGroup);
        if (caster == null || group == null) return null;
        group.GetAllEntities(s_Roles);
        Role? best = null;
        float bestDistance = 65535;
        var origin = from.CachedTransform.position;
        for (int i = 0; i < s_Roles.Count; i++)
        {
            if (s_Roles[i].Logic is not Role r || r.IsDeath || r.Camp == caster.Camp || ReferenceEquals(r, from) || Chained(r.Id)) continue;
            var to = r.CachedTransform.position - origin;
            float d = to.Length();
            if (d >= bestDistance || d < 1e-4f) continue;
            if (!Physics.Raycast(origin + Vector3.UnitY, to / d, out var hit, m_Distance, m_Mask) || hit.collider.GetComponentInParent<Role>() == null) continue;
            best = r;
            bestDistance = d;
        }
        s_Roles.Clear();
        return best;
    }

    bool Chained(int id)
    {
        for (int i = 0; i < m_Cnt; i++)
            if (m_RoleIds[i] == id) return true;
        return false;
    }

    void OnTick(float dt, int guid)
    {
        var caster = Caster;
        var entities = Game.Entity;
        if (caster == null || entities == null) return;
        for (int i = 0; i < m_RoleIds.Length; i++)
        {
            if (m_RoleIds[i] == 0) continue;
            // An arc gone by its own lifetime counts as a broken link, so the chain never freezes on it.
            bool alive = entities.GetGameEntity(m_RoleIds[i]) is Role r && !r.IsDeath && WeaponPieces.Find(m_BulletIds[i]) != null;
            if (alive) continue;
            if (i >= 1) HideFrom(i);
            break;
        }
        if (m_Cnt <= 0) return;
        var start = caster.CachedTransform.position + AimTools.RotationVector3(m_StartOffset, caster.FaceAngle);
        for (int i = 0; i < m_BulletIds.Length; i++)
        {
            var arc = WeaponPieces.Find(m_BulletIds[i]);
            if (arc == null) continue;
            var line = Mid(arc);
            if (line != null)
            {
                if (line.positionCount < 2) line.positionCount = 2;
                line.SetPosition(0, start);
                line.SetPosition(1, arc.CachedTransform.position + m_EndOffset);
            }
            if (entities.GetGameEntity(m_RoleIds[i]) is Role chained) arc.CachedTransform.position = chained.CachedTransform.position;
            // The next arc leaves from this body at the height it was struck.
            start = arc.CachedTransform.position + m_EndOffset;
        }
    }

    static LineRenderer? Mid(Bullet arc)
    {
        var mid = arc.CachedTransform.Find("mid");
        return mid != null ? mid.GetComponent<LineRenderer>() : null;
    }

    void HideFrom(int first)
    {
        for (int k = first; k < m_BulletIds.Length; k++)
        {
            if (m_BulletIds[k] != 0) AimTools.HideEntity(m_BulletIds[k]);
            m_BulletIds[k] = 0;
            m_RoleIds[k] = 0;
        }
    }

    protected override void OnEnded()
    {
        StopEffect();
        DelTimer(ref m_TimerId);
        var entities = Game.Entity;
        for (int i = 0; i < m_BulletIds.Length; i++)
        {
            if (m_BulletIds[i] != 0) AimTools.HideEntity(m_BulletIds[i]);
            m_BulletIds[i] = 0;
            if (m_RoleIds[i] != 0 && entities?.GetGameEntity(m_RoleIds[i]) is Role r)
                for (int k = 0; k < m_HittedBuff.Length; k++) r.RemoveBuffRefCnt(m_HittedBuff[k]);
            m_RoleIds[i] = 0;
        }
        m_Cnt = 0;
    }
}
