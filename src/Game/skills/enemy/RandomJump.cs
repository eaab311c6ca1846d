using System.Numerics;
using Ashveil.Engine;
using Random = Ashveil.Engine.Core.Random;

namespace Ashveil;

/// <summary>A short hop in a random direction, between the two distances, landed in 0.87 s.</summary>
public class RandomJump : EnemySkillLogic
{
    public const float JumpTime = 0.87f, StartDelay = 0.2f;

    protected int timer;
    public float DistanceMin = 2;
    public float DistanceMax = 3;
    readonly TimerMgr.TimerFunc m_OnStart, m_OnLand;

    // Handlers made with the body: one made at its first use would be made in the middle of a fight.
    public RandomJump()
    {
        m_OnStart = OnStart;
        m_OnLand = OnLand;
    }

    public Vector3 LastGoal { get; private set; }

    public override void Use()
    {
        // The hop changes neither the caster's state nor its finished flag: the cast time ends it.
        PlayEffect(_skill.CastParameter);
        var caster = Caster;
        if (caster == null) return;
        timer = caster.m_Timer.AddTimer(1, StartDelay, m_OnStart);
    }

    void OnStart(float dt, int guid)
    {
        timer = 0;
        var caster = Caster;
        if (caster == null) return;
        var u = Random.insideUnitCircle * DistanceMax;
        var d = u.LengthSquared() > 1e-8f ? Vector2.Normalize(u) : Vector2.UnitX;
        float r = Random.Range(DistanceMin, DistanceMax);
        var from = caster.CachedTransform.position;
        LastGoal = from + new Vector3(d.X * r, 0, d.Y * r);
        caster.m_MoveObject.Angle = AimTools.GetFromToPosAngle(from, LastGoal);
        caster.m_MoveObject.SetSpeedX(r / JumpTime);
        caster.m_Timer.AddTimer(1, JumpTime, m_OnLand);
    }

    void OnLand(float dt, int guid)
    {
        var caster = Caster;
        if (caster != null) caster.m_MoveObject.SetSpeedX(caster.RoleData?.Speed ?? 0);
        LogicFinished = true;
    }

    protected override void OnEnded()
    {
        StopEffect();
        var caster = Caster;
        if (timer != 0 && caster != null) caster.m_Timer.DelTimer(timer);
        timer = 0;
        caster?.PlayUpAnim("Normal", 0, Role.UpBodyLayer);
    }
}
