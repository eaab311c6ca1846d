using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>A charge at the target with a projectile that hits it; on the hit the caster stops and strikes.</summary>
public class SkillChase : EnemySkillLogic
{
    public string m_AnimReady = string.Empty;
    public float m_ReadyTime;
    public string m_AnimRun = string.Empty;
    public int m_ChaseLastPosFrame;
    public float m_RunSpeed;
    public float m_RunTime;
    public int m_AngleSpeed;
    public Vector3 m_AttackOffset;
    public string m_AnimAttack = string.Empty;
    public float m_AnimTime;
    public int m_AttackBulletId;

    protected float m_CurTime;
    protected int m_BulletId;
    protected int m_RoleId;
    readonly TimerMgr.TimerFunc m_OnRun, m_OnRunStep, m_OnEnd;

    // Handlers made with the body: one made at its first use would be made in the middle of a fight.
    public SkillChase()
    {
        m_OnRun = (_, _) => StartRun();
        m_OnRunStep = OnRunStep;
        m_OnEnd = (_, _) => Stop();
    }

    public override void Use()
    {
        base.Use();
        var caster = Caster;
        if (caster == null) return;
        m_RoleId = caster.Id;
        ClearTimer();
        PlayEffect(_skill.CastParameter);
        caster.m_Weapon.SetAngleSpeed(m_AngleSpeed);
        ReadyThen(m_AnimReady, m_ReadyTime, m_OnRun);
        SubscribeHits();
    }

    void StartRun()
    {
        if (Caster == null) return;
        m_CurTime = 0;
        StartRunAt(m_RunSpeed, m_AnimRun, m_OnRunStep);
        m_BulletId = FireContact(m_AttackBulletId, m_AttackOffset);
    }

    void OnRunStep(float dt, int guid)
    {
        var caster = Caster;
        if (caster == null) return;
        if (RunOut(ref m_CurTime, dt, m_RunTime)) return;
        var target = caster.Target;
        if (target != null) TurnCasterToward(target.GetRecordPosition(m_ChaseLastPosFrame), m_AngleSpeed, dt);
    }

    protected override void OnContact(RoleOnHittedEventArgs hit, Role struck)
    {
        var caster = Caster;
        if (caster == null || m_BulletId == 0 || hit.BulletId != m_BulletId) return;
        caster.SetSpeedSizeX(0);
        if (!string.IsNullOrEmpty(m_AnimAttack)) caster.PlayAllAnim(m_AnimAttack);
        AddTimer(1, m_AnimTime, m_OnEnd);
    }

    // Runs at every end: each step is harmless when repeated.
    protected override void OnEnded()
    {
        EndPhase();
        var caster = Caster;
        if (caster != null)
        {
            caster.SetSpeedSizeX(0);
            ReturnCaster(caster);
        }
        DropContact(ref m_BulletId);
    }
}
