/*
 * Chases the caster's target and grabs it. Use starts the wind-up and adds the run buffs, StartRun
 * sets the caster moving, and OnRunStep steers until the target is within reach or unfit. Seize
 * then records the victim in m_TargetId and passes on the handler that stops the skill after the
 * hold. OnEnded takes back the buffs and lets the victim go, once per use, because Use lowers
 * m_Clear and the first end raises it.
 */
using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// Runs at the target and, once within reach, seizes it ("Caught") in front of itself for the hold time,
/// then lets go. A target that is itself biting, hidden, dead or already held ends the run.
/// </summary>
public class SkillChaseBite : EnemySkillLogic
{
    public string m_AnimReady = string.Empty;
    public float m_ReadyTime;
    public string m_AnimRun = string.Empty;
    public int[] m_RunBuff = Array.Empty<int>();
    public int m_HittedPowerBuffId;
    public int m_ChaseLastPosFrame;
    public float m_RunSpeed;
    public float m_RunTime;
    public int m_AngleSpeed;
    public float m_AttackRange;
    public float m_AttackTime;
    public string m_AnimAttack = string.Empty;
    public string m_AnimHitted = string.Empty;
    public Vector3 m_BitPosition;
    public int[] m_HittedBuff = Array.Empty<int>();

    protected float m_CurTime;
    protected int m_TargetId;
    protected bool m_Clear;
    readonly TimerMgr.TimerFunc m_OnRun, m_OnRunStep, m_OnHoldEnd;

    // Handlers made with the body: one made at its first use would be made in the middle of a fight.
    public SkillChaseBite()
    {
        m_OnRun = (_, _) => StartRun();
        m_OnRunStep = OnRunStep;
        m_OnHoldEnd = (_, _) => Stop();
    }

    public int HeldId => m_TargetId;

    public override void Use()
    {
        base.Use();
        m_Clear = false;
        m_TargetId = 0;
        ClearTimer();
        PlayEffect(_skill.CastParameter);
        var caster = Caster;
        if (caster == null) return;
        caster.m_Weapon.SetAngleSpeed(m_AngleSpeed);
        ReadyThen(m_AnimReady, m_ReadyTime, m_OnRun);
        AddRunBuffs(caster, m_RunBuff, m_HittedPowerBuffId);
    }

    void StartRun()
    {
        m_CurTime = 0;
        StartRunAt(m_RunSpeed, m_AnimRun, m_OnRunStep);
    }

    void OnRunStep(float dt, int guid)
    {
        var caster = Caster;
        if (caster == null) return;
        if (RunOut(ref m_CurTime, dt, m_RunTime)) return;
        var target = caster.Target;
        if (target == null || target.IsDeath || !target.Visible || target.PriorTarget || target.m_Invisible)
        {
            Stop();
            return;
        }
        var to = target.CachedTransform.position - caster.CachedTransform.position;
        // Reach is measured on the ground only: a target 3 across and 4 up counts as 3 away, not
        // 5, so a range of 4 catches it.
        to.Y = 0;
        if (to.Length() < m_AttackRange)
        {
            if (target.m_InControl) Stop();
            else Seize(target);
            return;
        }
        // Steering aims at a recorded position while the reach test above uses the current one, so
        // a moving target can come within reach off the caster's heading.
        TurnCasterToward(target.GetRecordPosition(m_ChaseLastPosFrame), m_AngleSpeed, dt);
    }

    void Seize(Role victim)
    {
        // A refused grab returns before the id is recorded, so HeldId stays 0 and the power buff
        // is left for OnEnded.
        if (!SeizeVictim(victim, m_AnimHitted, m_AttackTime, m_BitPosition)) return;
        if (m_HittedPowerBuffId > 0) Caster?.RemoveBuff(m_HittedPowerBuffId);
        m_TargetId = victim.Id;
        BiteVictim(victim, m_AnimAttack, m_HittedBuff, m_AttackTime, m_OnHoldEnd);
    }

    protected override void OnEnded()
    {
        // The flag is raised before the work, so a second end in the same use returns here.
        if (m_Clear) return;
        m_Clear = true;
        EndPhase();
        var caster = Caster;
        if (caster == null) return;
        caster.SetSpeedSizeX(0);
        ReturnCaster(caster);
        caster.PriorTarget = false;
        RemoveRunBuffs(caster, m_RunBuff, m_HittedPowerBuffId);
        ReleaseVictim(ref m_TargetId, m_HittedBuff);
    }
}
