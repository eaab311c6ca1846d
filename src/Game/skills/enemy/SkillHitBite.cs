using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>A short lunge whose projectile seizes the first role it strikes and holds it in front of the caster.</summary>
public class SkillHitBite : EnemySkillLogic
{
    public float m_AnimTime;
    public int m_AttackBulletId;
    public Vector3 m_AttackOffset;
    public string m_AnimAttack = string.Empty;
    public float m_AnimAttackTime;
    public int[] m_HittedBuff = Array.Empty<int>();
    public string m_AnimHitted = string.Empty;
    public Vector3 m_BitPosition;

    protected int m_BulletId;
    protected int m_RoleId;
    protected int m_TargetId;
    protected bool m_Clear;
    readonly TimerMgr.TimerFunc m_OnEnd;

    // Handlers made with the body: one made at its first use would be made in the middle of a fight.
    public SkillHitBite()
    {
        m_OnEnd = (_, _) => Stop();
    }

    public int HeldId => m_TargetId;
    public int BulletEntityId => m_BulletId;

    public override void Initialize(Skill skill)
    {
        base.Initialize(skill);
        m_Clear = false;
    }

    public override void Use()
    {
        base.Use();
        var caster = Caster;
        if (caster == null) return;
        m_RoleId = caster.Id;
        m_Clear = false;
        m_TargetId = 0;
        ClearTimer();
        PlayEffect(_skill.CastParameter);
        SubscribeHits();
        m_BulletId = FireContact(m_AttackBulletId, m_AttackOffset);
        AddTimer(1, m_AnimTime, m_OnEnd);
    }

    protected override void OnContact(RoleOnHittedEventArgs hit, Role struck)
    {
        if (m_BulletId == 0 || hit.BulletId != m_BulletId || m_TargetId != 0 || !struck.Available) return;
        m_BulletId = 0;
        HideShown(hit.BulletId);
        Seize(struck);
    }

    void Seize(Role victim)
    {
        if (!SeizeVictim(victim, m_AnimHitted, m_AnimAttackTime, m_BitPosition)) return;
        m_TargetId = victim.Id;
        BiteVictim(victim, m_AnimAttack, m_HittedBuff, m_AnimAttackTime, m_OnEnd!);
    }

    protected override void OnEnded()
    {
        if (m_Clear) return;
        m_Clear = true;
        EndPhase();
        if (ReleaseVictim(ref m_TargetId, m_HittedBuff))
        {
            var caster = Caster;
            if (caster != null) caster.PriorTarget = false;
        }
        // A projectile that struck nothing runs out by itself.
        UnsubscribeHits();
    }
}
