using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// A timed dash with a warning strip: the caster turns to the hero until the lock, shows its path, dashes
/// for a fixed time after the delay, stops with "Skill_End" and finishes after a short recovery.
/// </summary>
public class Dash : EnemySkillLogic
{
    public float DashSpeed;
    public float Delay;
    public float DashTime;
    public float FinishTime;
    public float LockTime;
    public GameObject? WarningObj;
    public int m_WarningRayMask;
    public StLogicBullet[] m_Bullets = Array.Empty<StLogicBullet>();

    protected bool _updataAngle;
    protected bool _warning;
    Vector3 m_StripScale = Vector3.One;
    bool m_ScaleTaken;
    readonly TimerMgr.TimerFunc m_OnLock, m_OnGo, m_OnHalt, m_OnFinish;

    // Handlers made with the body: one made at its first use would be made in the middle of a fight.
    public Dash()
    {
        m_OnLock = (_, _) => _updataAngle = false;
        m_OnGo = OnGo;
        m_OnHalt = OnHalt;
        m_OnFinish = OnFinish;
    }

    public bool Warning => _warning;

    public override void Initialize(Skill skill)
    {
        base.Initialize(skill);
        if (WarningObj != null && !m_ScaleTaken)
        {
            m_StripScale = WarningObj.transform.localScale;
            m_ScaleTaken = true;
        }
        ShowStrip(false);
    }

    public override void Use()
    {
        base.Use();
        _updataAngle = true;
        ShowStrip(true);
        PlayEffect(_skill.CastParameter);
        CreateBullets(m_Bullets);
        ClearTimer();
        AddTimer(1, LockTime, m_OnLock);
        AddTimer(1, Delay, m_OnGo);
        AddTimer(1, Delay + DashTime, m_OnHalt);
        AddTimer(1, Delay + DashTime + FinishTime, m_OnFinish);
    }

    void OnGo(float dt, int guid)
    {
        ShowStrip(false);
        Caster?.SetSpeedSizeX(DashSpeed);
    }

    void OnHalt(float dt, int guid)
    {
        var caster = Caster;
        if (caster == null) return;
        caster.SetSpeedSizeX(0);
        caster.PlayAnim("Skill_End");
    }

    void OnFinish(float dt, int guid)
    {
        var caster = Caster;
        if (caster != null) caster.SetSpeedSizeX(caster.RoleData?.Speed ?? 0);
        _updataAngle = false;
        LogicFinished = true;
        ClearTimer();
    }

    protected override void Update()
    {
        var caster = Caster;
        if (caster == null || !caster.Available) return;
        var hero = HeroInCtrl;
        if (_updataAngle && hero != null) FaceCasterTo(hero.CachedTransform.position);
        if (_warning) PlaceStrip(WarningObj, caster.CachedTransform.position + Vector3.UnitY, caster.FaceAngle, m_WarningRayMask, m_StripScale);
    }

    void ShowStrip(bool b)
    {
        _warning = b;
        if (WarningObj != null) WarningObj.SetActive(b);
    }

    protected override void OnEnded()
    {
        StopEffect();
        ClearTimer();
        Caster?.PlayAnim(Role.DefaultIdleAnim);
        ShowStrip(false);
        _updataAngle = false;
    }
}
