/*
 * Chains timed charges into one use of the skill. Use resets the count, and StartImpact sets three
 * timers whose handlers lock the aim, launch the run and cut it off; a wall hit can end the run
 * sooner. Both endings meet in StopImpact, which clears the charge's state and then either calls
 * StartImpact again or plays the finish and sets LogicFinished. Update runs apart from the timers
 * and reads _updataAngle and _warning to turn the caster and place the strip.
 */
using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// A charge in a straight line: the caster turns to the hero, stops turning, shows a strip along its path
/// to the first wall, then runs along it until the time is up or it hits a wall (the camera shakes). After
/// each charge another may follow, by the chances of <see cref="NextRate"/>.
/// </summary>
public class Impact : EnemySkillLogic
{
    public GameObject? WarningObj;
    public int m_WarningRayMask;
    public string StartAnimNameFirst = string.Empty;
    public string AttackAnimName = string.Empty;
    public StLogicBullet[] _bullets = Array.Empty<StLogicBullet>();
    public float ImpactSpeed;
    public float MaxImpactTime;
    public float LockTimeFirst;
    public float ImpactStartTimeFirst;
    public float LockTimeOther;
    public float ImpactStartTimeOther;
    public float ResumeAngleSpeedTime;
    public int EffectID;
    /// <summary>
    /// Chances for the third charge onward: entry 0 is rolled while the second charge is being
    /// prepared. The second follows the first without a roll, even when this is empty.
    /// </summary>
    public float[] NextRate = Array.Empty<float>();

    protected Animator? _roleAnimator;
    protected int _impactTimes;
    protected bool _updataAngle;
    protected bool _hasNext;
    /// <summary>
    /// Entity id of the running charge's effect, kept so that StopImpact can hide it; 0 means there
    /// is none.
    /// </summary>
    protected int _effectEid;
    protected bool _warning;
    protected bool _lockCheckDir;
    bool m_Charging;
    Vector3 m_StripScale = Vector3.One;
    bool m_ScaleTaken;
    readonly TimerMgr.TimerFunc m_OnLock, m_OnStart, m_OnEnd, m_OnResume;
    readonly Action<Collision> m_OnCollision;

    // Handlers made with the body: one made at its first use would be made in the middle of a fight.
    public Impact()
    {
        m_OnLock = OnLock;
        m_OnStart = OnStart;
        m_OnEnd = OnEnd;
        m_OnResume = OnResume;
        m_OnCollision = OnCasterCollision;
    }

    public const string ComboTrigger = "Skill3_Combo", FinishTrigger = "Skill3_Finish";
    public const float ShakeDuration = 0.1f, ShakeAmplitude = 0.3f, ShakeFrequency = 100f;

    protected bool _first => _impactTimes == 0;
    public int ImpactTimes => _impactTimes;
    public bool Charging => m_Charging;
    public bool Warning => _warning;

    public override void Initialize(Skill skill)
    {
        base.Initialize(skill);
        _roleAnimator = Caster?.m_Extension?.m_Animator;
        if (WarningObj != null && !m_ScaleTaken)
        {
            m_StripScale = WarningObj.transform.localScale;
            m_ScaleTaken = true;
        }
        ShowStrip(false);
        _lockCheckDir = false;
    }

    public override void Use()
    {
        base.Use();
        // Goes before StartImpact, so that a timer left from an earlier use cannot launch or stop
        // a charge of this one.
        ClearTimer();
        _updataAngle = true;
        _impactTimes = 0;
        StartImpact();
    }

    void StartImpact()
    {
        var caster = Caster;
        if (caster == null) return;
        float lockTime, start;
        if (_first)
        {
            _hasNext = true;
            caster.PlayAllAnim(StartAnimNameFirst);
            lockTime = LockTimeFirst;
            start = ImpactStartTimeFirst;
        }
        else
        {
            _hasNext = HasNext();
            lockTime = LockTimeOther;
            start = ImpactStartTimeOther;
        }
        AddTimer(1, lockTime, m_OnLock);
        AddTimer(1, start, m_OnStart);
        // All three delays count from this moment: with a start of 1 and MaxImpactTime of 2, the
        // run begins at 1 s and is cut off at 3 s unless a wall ends it first.
        AddTimer(1, start + MaxImpactTime, m_OnEnd);
    }

    /// <summary>Whether one more charge follows the ones done; the last chance serves for all later charges.</summary>
    public bool HasNext()
    {
        if (NextRate == null || NextRate.Length == 0) return false;
        // The number of charges done picks the entry, held at the last one: with three rates, 1
        // done gives index 0 and 5 done give min(3, 5) - 1 = 2. With none done the index is -1,
        // which counts as yes.
        int i = Math.Min(NextRate.Length, _impactTimes) - 1;
        if (i < 0) return true;
        return Ashveil.Engine.Core.Random.Range(0f, 1f) <= NextRate[i];
    }

    void OnLock(float dt, int guid)
    {
        // The aim freezes as the strip appears, so the marked path does not swing after the hero.
        _updataAngle = false;
        ShowStrip(true);
    }

    void OnStart(float dt, int guid)
    {
        var caster = Caster;
        if (caster == null) return;
        ShowStrip(false);
        caster.SetSpeedSizeX(ImpactSpeed);
        caster.OnCollision.AddListener(m_OnCollision);
        m_Charging = true;
        CreateBullets(_bullets);
        if (EffectID > 0 && Game.Entity != null)
        {
            _effectEid = Game.Entity.GenerateSerialId();
            var data = EffectData.Take(_effectEid, EffectID, caster.Id);
            data.Position = transform.position;
            data.Rotation = transform.rotation;
            Game.Entity.ShowEffect<Effect>(data);
        }
    }

    void OnEnd(float dt, int guid) => StopImpact();

    /// <summary>
    /// After the last charge LogicFinished is already set, so turning stays off. Between charges
    /// this delay and LockTimeOther both count from the end of the previous run: 0.3 and 0.8 leave
    /// 0.5 s of aiming.
    /// </summary>
    void OnResume(float dt, int guid) => _updataAngle = !LogicFinished;

    void OnCasterCollision(Collision c)
    {
        var go = c.gameObject;
        if (!m_Charging || go == null) return;
        int layer = go.layer;
        // Contact on other layers leaves the charge running until a wall or OnEnd stops it.
        if (layer != Layers.Obtacles && layer != Layers.SpecialWall && layer != Layers.EnemyWall) return;
        CameraController.Instance?.ShakeCamera(ShakeDuration, ShakeAmplitude, ShakeFrequency);
        StopImpact();
    }

    protected void StopImpact()
    {
        var caster = Caster;
        if (caster == null) return;
        if (m_OnCollision != null) caster.OnCollision.RemoveListener(m_OnCollision);
        m_Charging = false;
        // Must rise before StartImpact is called below, which reads it to tell a follow-up from
        // the first charge and to pick the rate.
        _impactTimes++;
        caster.SetSpeedSizeX(0);
        caster.PlayAllAnim(AttackAnimName);
        caster.m_Timer.AddTimer(1, ResumeAngleSpeedTime, m_OnResume);
        // A run stopped by a wall still has its OnEnd pending; left in place, it would cut the
        // next charge short. Clearing has to come before StartImpact adds the new timers.
        ClearTimer();
        HideAttachedBullets(caster);
        if (_effectEid != 0)
        {
            HideShown(_effectEid);
            _effectEid = 0;
        }
        if (_hasNext)
        {
            StartImpact();
            // The opposite trigger is reset in both branches, so one left unconsumed cannot pull
            // the animator the wrong way later.
            _roleAnimator?.ResetTrigger(FinishTrigger);
            _roleAnimator?.SetTrigger(ComboTrigger);
            return;
        }
        _roleAnimator?.ResetTrigger(ComboTrigger);
        _roleAnimator?.SetTrigger(FinishTrigger);
        _updataAngle = false;
        LogicFinished = true;
    }

    static void HideAttachedBullets(Role caster)
    {
        var entities = Game.Entity;
        if (entities == null) return;
        foreach (var child in entities.GetChildEntities(caster.Id))
            if (child.Logic is Bullet) entities.HideEntity(child);
    }

    protected override void Update()
    {
        var caster = Caster;
        if (caster == null || !caster.Available) return;
        var hero = HeroInCtrl;
        if (_updataAngle && !LogicFinished && hero != null) FaceCasterTo(hero.CachedTransform.position);
        if (_warning) PlaceStrip(WarningObj, caster.CachedTransform.position + 0.5f * Vector3.UnitY, caster.FaceAngle, m_WarningRayMask, m_StripScale);
    }

    void ShowStrip(bool b)
    {
        _warning = b;
        if (WarningObj != null) WarningObj.SetActive(b);
    }

    protected override void OnEnded()
    {
        // Cleared before StopImpact can run, which would otherwise start another charge instead of
        // finishing.
        _hasNext = false;
        ShowStrip(false);
        if (LogicFinished && !m_Charging && m_Timers.Count == 0 && _impactTimes > 0)
        {
            // Already finished by its last charge: nothing more to end.
            LogicFinished = true;
            return;
        }
        StopImpact();
        // Set again here because StopImpact returns early, before its own finish, when there is no
        // caster.
        LogicFinished = true;
        ClearTimer();
    }
}
