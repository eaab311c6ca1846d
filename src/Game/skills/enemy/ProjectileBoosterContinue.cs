using Ashveil.Engine;

namespace Ashveil;

/// <summary>A volley repeated at the period in the row's parameter, from one period after the cast until it ends.</summary>
public class ProjectileBoosterContinue : EnemySkillLogic
{
    public StLogicBullet[] _bullets = Array.Empty<StLogicBullet>();
    protected int _atkTimerId;
    readonly TimerMgr.TimerFunc m_OnVolley;

    // Handlers made with the body: one made at its first use would be made in the middle of a fight.
    public ProjectileBoosterContinue()
    {
        m_OnVolley = OnVolley;
    }

    public bool Firing => _atkTimerId != 0;

    public override void Initialize(Skill skill)
    {
        base.Initialize(skill);
        CancelVolley();
    }

    public override void Use()
    {
        base.Use();
        var caster = Caster;
        if (caster == null || !ParamFloat(_skill.DataTable?.SkillParam, out float period)) return;
        if (period <= 0)
        {
            // A period of nothing would fire at every step.
            BadParam(_skill.DataTable?.SkillParam);
            return;
        }
        CancelVolley();
        _atkTimerId = caster.m_Timer.AddTimer(-1, period, m_OnVolley);
    }

    void OnVolley(float dt, int guid)
    {
        PlayEffect(_skill.CastParameter);
        CreateBullets(_bullets);
    }

    void CancelVolley()
    {
        var caster = Caster;
        if (_atkTimerId != 0 && caster != null) caster.m_Timer.DelTimer(_atkTimerId);
        _atkTimerId = 0;
    }

    protected override void OnEnded()
    {
        StopEffect();
        CancelVolley();
        Caster?.PlayUpAnim("Normal", 0, Role.UpBodyLayer);
    }
}
