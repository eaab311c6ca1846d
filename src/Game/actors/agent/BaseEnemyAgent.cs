using System.Numerics;
using Ashveil.Engine;
using Ashveil.Engine.BehaviourTree;

using Random = Ashveil.Engine.Core.Random;

namespace Ashveil;

public enum CoefficientType
{
    Unknown = 0,
    Speed = 1,
}

/// <summary>
/// The behaviour-tree agent of enemies and teammates: owns the role's tree, ticks it about every 0.1 s of
/// the role's own time, and offers the trees the role's AI operations. Timed moves (wandering, walking to
/// a noise, running away) run one at a time on the role's logic timer.
/// </summary>
public class BaseEnemyAgent : BTAgent
{
    public const float TickInterval = 0.1f;
    public const float MoveToHeroReach = 1.5f;
    public const string MissingSkillsMessage = "Ai 缺少RoleSkillExtension";

    [BTProperty] public TargetType CurTarget = TargetType.None;
    [BTProperty] public float DistanceToSS = -1;
    [BTProperty] public bool IsCD = true;
    [BTProperty] public bool IsHavingBadEffect;
    [BTProperty] public bool IsRunAwayable;

    // Run-time state: never written into templates.
    [NonSerialized] public string m_BTName = string.Empty;
    [NonSerialized] public Role? m_RoleScript;
    [NonSerialized] public bool _Move;
    [NonSerialized] public bool _MoveFinish;
    [NonSerialized] public bool _updateAi = true;
    [NonSerialized] public float _curTime;
    [NonSerialized] public Skill? _cacheSkill;
    [NonSerialized] public bool _skillRunning;
    [NonSerialized] public bool _moveToHero;
    [NonSerialized] public bool _attacking;
    [NonSerialized] public bool _attackFinish;
    [NonSerialized] public Vector3 _targetPos;
    [NonSerialized] public int _cacheTimer;
    [NonSerialized] public BTStatus _status = BTStatus.Running;

    // Timed moves run on one clock timer per show on the role's logic timer, so starting a move allocates
    // nothing. Each countdown is off below 0; the delayed start of a walk to a noise can be cancelled.
    float m_MoveLeft = -1;
    float m_SoundDelayLeft = -1;
    float m_SoundAngle;
    float m_SoundTime;
    readonly TimerMgr.TimerFunc m_OnClock;
    readonly List<int> m_MissingSkills = new();
    float m_LiveTime;
    const float SkillsSettleTime = 1f;

    /// <summary>The role hands itself over when it is made, so the first tick never waits for a frame.</summary>
    public void Bind(Role role)
    {
        m_RoleScript = role;
        _Move = false;
    }

    protected override void Start()
    {
        m_RoleScript ??= GetComponent<Role>();
    }

    protected override void OnEnable() => _updateAi = true;
    protected override void OnDisable() => _updateAi = false;

    TimerMgr? Timer => m_RoleScript?.m_Timer;

    // ---- life cycle ----

    public virtual void ResetBT()
    {
        InitPlayer();
        _status = BTStatus.Running;
        CancelMoveTimers();
        _Move = _MoveFinish = _moveToHero = _attacking = _attackFinish = false;
        _skillRunning = false;
        _cacheSkill = null;
        m_MissingSkills.Clear();
        m_LiveTime = 0;
        _updateAi = true;
        IsRunAwayable = true;
    }

    /// <summary>Makes the named tree current from its root; a tree that cannot be loaded leaves the last one.</summary>
    public bool InitPlayer()
    {
        // A row without a tree name has no tree: not a fault, and the agent then never ticks.
        if (string.IsNullOrEmpty(m_BTName) || !SetCurrentTree(m_BTName)) return false;
        ResetTree();
        _status = BTStatus.Running;
        return true;
    }

    public void LogicUpdate(float dt)
    {
        if (string.IsNullOrEmpty(m_BTName)) return;
        m_LiveTime += dt;
        _curTime += dt;
        if (!(_curTime > TickInterval)) return;
        _curTime -= TickInterval;
        var role = m_RoleScript;
        if (Time.timeScale == 0 || role == null || !_updateAi || _status != BTStatus.Running || role.m_Death) return;
        _status = TickTree();
    }

    // ---- moves ----

    void SetMoveAngle(float angle)
    {
        var role = m_RoleScript!;
        role.m_MoveAngle = angle;
        role.m_StateMachine.Execute(JoystickType.Move);
    }

    /// <summary>The timed move ends after <paramref name="t"/> seconds; a time that is not finite ends it at once.</summary>
    void FinishRandomMove(float t)
    {
        if (!float.IsFinite(t) || !StartClock())
        {
            _MoveFinish = true;
            return;
        }
        m_MoveLeft = MathF.Max(t, 0);
    }

    void CancelMoveTimers()
    {
        m_MoveLeft = -1;
        m_SoundDelayLeft = -1;
    }

    /// <summary>Makes sure this show's clock timer runs; false without a role timer.</summary>
    bool StartClock()
    {
        var timer = Timer;
        if (timer == null) return false;
        if (_cacheTimer != 0 && timer.Get(_cacheTimer) != null) return true;
        _cacheTimer = timer.AddTimer(-1, 0, m_OnClock);
        return true;
    }

    // A countdown ends in the first step past its time, as a one-shot timer of that time would.
    void OnClock(float dt, int guid)
    {
        if (m_SoundDelayLeft >= 0)
        {
            m_SoundDelayLeft -= dt;
            if (m_SoundDelayLeft < 0)
            {
                SetMoveAngle(m_SoundAngle);
                FinishRandomMove(m_SoundTime);
                return;
            }
        }
        if (m_MoveLeft < 0) return;
        m_MoveLeft -= dt;
        if (m_MoveLeft < 0) _MoveFinish = true;
    }

    BTStatus EndTimedMove()
    {
        m_RoleScript!.AI_RandomMoveEnd();
        _Move = _MoveFinish = false;
        return BTStatus.Success;
    }

    static float FlatDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    // ---- what the trees call ----

    [BTMethod]
    public BTStatus AttackOnce()
    {
        var role = m_RoleScript;
        if (role == null) return BTStatus.Failure;
        if (!_attacking)
        {
            // Without a weapon no shot can be ordered and no completion would ever come.
            if (!OrderAimedShot(role)) return BTStatus.Failure;
            _attacking = true;
            _attackFinish = false;
        }
        if (!_attackFinish) return BTStatus.Running;
        _attacking = _attackFinish = false;
        return BTStatus.Success;
    }

    readonly Action m_OnAttackFinish;

    // Handlers made with the body: one made at its first use would be made in the middle of a fight.
    public BaseEnemyAgent()
    {
        m_OnClock = OnClock;
        m_OnAttackFinish = OnAttackFinish;
    }

    /// <summary>Hands the weapon one aimed shot; false when the role carries no weapon.</summary>
    bool OrderAimedShot(Role role)
    {
        if (role.m_Weapon.CurWeapon == null) return false;
        role.m_Weapon.ForceAimFire(m_OnAttackFinish);
        return true;
    }

    /// <summary>The weapon reports the ordered shot done.</summary>
    public void OnAttackFinish() => _attackFinish = true;

    [BTMethod]
    public bool CheckBadEffect(List<int> effectID)
    {
        var role = m_RoleScript;
        if (role == null || effectID == null) return false;
        foreach (int id in effectID) if (role.HasBadEffect(id)) return true;
        return false;
    }

    [BTMethod]
    public BTStatus CheckSkill()
    {
        var skill = _cacheSkill;
        if (skill == null || skill.State == SkillState.Aborted)
        {
            _skillRunning = false;
            return BTStatus.Failure;
        }
        if (skill.State == SkillState.Finish)
        {
            _skillRunning = false;
            return BTStatus.Success;
        }
        return BTStatus.Running;
    }

    [BTMethod]
    public bool CheckTarget()
    {
        var t = m_RoleScript?.Target;
        return t != null && t.gameObject.activeInHierarchy && !t.m_Death;
    }

    [BTMethod]
    public void CleanTarget()
    {
        var role = m_RoleScript;
        if (role == null) return;
        if (role.Target != null && role.Target.IsHero) role.Target = null;
        if (role.FollowTarget != null && role.FollowTarget.IsHero) role.FollowTarget = null;
        role.AI_AbandonAttackIfNeed();
    }

    [BTMethod]
    public float DistanceToHero() => m_RoleScript?.DistanceToHero() ?? float.MaxValue;

    [BTMethod]
    public float DistanceToTarget() => m_RoleScript?.DistanceToTarget() ?? float.MaxValue;

    [BTMethod]
    public void FindTarget(float dis)
    {
        var role = m_RoleScript;
        if (role == null || role.Camp != CampType.NPC) return;
        role.Target = role.HeroFindTarget(dis);
    }

    [BTMethod]
    public void FireOff() => m_RoleScript?.FireOff();

    [BTMethod]
    public void FireOn() => m_RoleScript?.FireOn();

    [BTMethod]
    public int GetHpPercentage() => m_RoleScript?.RoleData?.GetHpPercent() ?? 0;

    /// <summary>True without a weapon; else whether its item has rounds in the clip or in reserve.</summary>
    [BTMethod]
    public bool HasBullet()
    {
        var weapon = m_RoleScript?.m_Weapon.CurWeapon;
        if (weapon == null) return true;
        var item = weapon.GetWeaponData();
        return item != null && (item.BulletCountAll > 0 || item.BulletCount > 0);
    }

    [BTMethod]
    public bool HasTarget(TargetType type) => m_RoleScript?.HasTarget(type) ?? false;

    [BTMethod]
    public bool IsPriorTarget() => m_RoleScript?.Target?.PriorTarget ?? false;

    [BTMethod]
    public void MoveEnd() { }

    [BTMethod]
    public BTStatus MoveToHero(string anim)
    {
        var role = m_RoleScript;
        if (role == null) return BTStatus.Failure;
        var hero = Chaptercontroller.Instance.HeroInCtrl;
        if (hero == null || hero.m_Death)
        {
            _moveToHero = false;
            role.AI_FollowHero(false);
            return BTStatus.Failure;
        }
        if (!_moveToHero)
        {
            role.RoleData?.AiResetSpeed();
            role.ForwardAnimName = anim;
            var u = Random.insideUnitCircle;
            role.FollowOffset = new Vector3(2 * u.X, 0, 2 * u.Y);
            role.AI_FollowHero(true);
            _moveToHero = true;
        }
        if (FlatDistance(transform.position, hero.CachedTransform.position + role.FollowOffset) < MoveToHeroReach)
        {
            _moveToHero = false;
            role.AI_FollowHero(false);
            return BTStatus.Success;
        }
        return BTStatus.Running;
    }

    [BTMethod]
    public BTStatus MoveToSoundSource(string Anim, float delay, float smin, float smax)
    {
        var role = m_RoleScript;
        if (role == null) return BTStatus.Failure;
        if (!_Move)
        {
            var sound = role.ZombieTargetCollection?.GetSoundSource();
            if (sound == null) return BTStatus.Failure;
            float k = Random.Range(smin, smax);
            if (k != 0) role.RoleData?.AiSetSpeedPara(k);
            else role.RoleData?.AiResetSpeed();
            _targetPos = sound.SoundPosition;
            var pos = role.CachedTransform.position;
            m_SoundTime = Vector3.Distance(pos, _targetPos) / role.Speed;
            m_SoundAngle = AimTools.GetFromToPosAngle(pos, _targetPos);
            _Move = true;
            _MoveFinish = false;
            if (!string.IsNullOrEmpty(Anim)) role.ForwardAnimName = Anim;
            if (StartClock()) m_SoundDelayLeft = MathF.Max(delay / 1000f, 0);
        }
        return _MoveFinish ? EndTimedMove() : BTStatus.Running;
    }

    [BTMethod]
    public void MoveToTarget(string Anim, float smin, float smax)
    {
        var role = m_RoleScript;
        if (role == null) return;
        if (!string.IsNullOrEmpty(Anim)) role.ForwardAnimName = Anim;
        role.RoleData?.AiSetSpeedPara(Random.Range(smin, smax));
        role.AI_MoveToTarget(true);
        _Move = false;
        _MoveFinish = true;
        CancelMoveTimers();
    }

    [BTMethod]
    public void PlayAnim(string anim, int layer, float normalizedTime) => m_RoleScript?.PlayAnim(anim);

    [BTMethod]
    public void PrepareAttack() => m_RoleScript?.PrepareAttack();

    [BTMethod]
    public void PrepareEnd() => m_RoleScript?.PrepareEnd();

    [BTMethod]
    public BTStatus RandomMove(int tmin, int tmax, string anim, float smin, float smax)
    {
        var role = m_RoleScript;
        if (role == null) return BTStatus.Failure;
        if (!_Move)
        {
            role.ForwardAnimName = anim;
            var data = role.RoleData;
            var point = data?.SpawnPoint;
            var pos = role.CachedTransform.position;
            float t, angle;
            if (data != null && data.BackToBorn && point != null && !point.IsInArea(pos))
            {
                var p = point.RandomPosition();
                t = FlatDistance(pos, p) / role.Speed;
                angle = AimTools.GetFromToPosAngle(pos, p);
            }
            else
            {
                t = Random.Range(tmin, tmax) / 1000f;
                float k = Random.Range(smin, smax);
                if (k != 0) data?.AiSetSpeedPara(k);
                else data?.AiResetSpeed();
                angle = Random.Range(1, 360);
            }
            SetMoveAngle(angle);
            _Move = true;
            _MoveFinish = false;
            FinishRandomMove(t);
        }
        return _MoveFinish ? EndTimedMove() : BTStatus.Success;
    }

    [BTMethod]
    public BTStatus RandomMoveFBX(float time, string anim)
    {
        var role = m_RoleScript;
        if (role == null) return BTStatus.Failure;
        if (!_Move)
        {
            role.RandomMoveFBX(anim);
            _Move = true;
            _MoveFinish = false;
            FinishRandomMove(time / 1000f);
        }
        return _MoveFinish ? EndTimedMove() : BTStatus.Success;
    }

    [BTMethod]
    public BTStatus RandomMoveInSpawnArea()
    {
        var role = m_RoleScript;
        if (role == null) return BTStatus.Failure;
        if (!_Move)
        {
            var point = role.RoleData?.SpawnPoint;
            // Without a spawn area there is nowhere to walk back to.
            if (point == null) return _MoveFinish ? EndTimedMove() : BTStatus.Failure;
            var pos = role.CachedTransform.position;
            var p = point.RandomPosition();
            SetMoveAngle(AimTools.GetFromToPosAngle(pos, p));
            _Move = true;
            _MoveFinish = false;
            role.RoleData?.AiResetSpeed();
            FinishRandomMove(FlatDistance(pos, p) / role.Speed);
        }
        return _MoveFinish ? EndTimedMove() : BTStatus.Running;
    }

    [BTMethod]
    public float RandomRange(int min, int max) => Random.Range(min, max);

    [BTMethod]
    public BTStatus RunAway(int tmin, int tmax, int angle)
    {
        var role = m_RoleScript;
        if (role == null) return BTStatus.Failure;
        if (!_Move)
        {
            int t = Random.Range(tmin, tmax);
            if (!CheckTarget()) return BTStatus.Success;
            var from = role.Target!.CachedTransform.position;
            float dir = Role.WrapAngle(AimTools.GetFromToPosAngle(from, role.CachedTransform.position) + Random.Range(-angle, angle));
            SetMoveAngle(dir);
            _Move = true;
            _MoveFinish = false;
            FinishRandomMove(t / 1000f);
        }
        return _MoveFinish ? EndTimedMove() : BTStatus.Running;
    }

    [BTMethod]
    public void SetCoefficient(CoefficientType type, float value) { }

    [BTMethod]
    public void SetUpdateWeaponAngle(bool isActive) => m_RoleScript?.SetUpdateWeaponAngle(isActive);

    [BTMethod]
    public void StateToRun(string Anim, bool FindPath)
    {
        var role = m_RoleScript;
        if (role == null) return;
        if (!string.IsNullOrEmpty(Anim)) role.ForwardAnimName = Anim;
        role.RoleData?.AiResetSpeed();
        role.AI_StateToRun(true, FindPath);
    }

    [BTMethod]
    public void StopMoveToTarget()
    {
        var role = m_RoleScript;
        if (role == null) return;
        role.AI_MoveToTarget(false);
        role.AI_StateToRun(false, false);
        role.ForwardAnimName = Role.DefaultForwardAnim;
        role.RoleData?.AiResetSpeed();
    }

    [BTMethod]
    public void StopRandomMove()
    {
        var role = m_RoleScript;
        if (role == null) return;
        role.AI_RandomMoveEnd();
        role.RoleData?.AiResetSpeed();
        _Move = _MoveFinish = false;
        CancelMoveTimers();
    }

    [BTMethod]
    public void SwitchTarget(TargetType type) => m_RoleScript?.SwitchTarget(type);

    /// <summary>
    /// For a zombie sent for a standing sign tower: the tower is its target unless a hero or teammate stands
    /// within <paramref name="turnAt"/> metres of its way (let go past <paramref name="letGoAt"/>) or hit it lately.
    /// False, changing nothing, for any other zombie.
    /// </summary>
    [BTMethod]
    public bool TowerWayTarget(float turnAt, float letGoAt)
    {
        var role = m_RoleScript;
        if (role == null) return false;
        var slot = role.ChooseTowerWayTarget(turnAt, letGoAt);
        if (slot == TargetType.None) return false;
        CurTarget = slot;
        return true;
    }

    [BTMethod]
    public bool TargetIsHero() => m_RoleScript?.Target?.IsHero ?? false;

    [BTMethod]
    public void UseCollider(bool use) => m_RoleScript?.UseCollider(use);

    [BTMethod]
    public void UseSkill(int id, float angle)
    {
        var role = m_RoleScript;
        if (role == null) return;
        var skills = role.Skills;
        if (skills == null)
        {
            Log.Error(MissingSkillsMessage);
            return;
        }
        if (_skillRunning) return;
        // A skill still missing once the role's skills have had time to come is missing for the show: it is
        // not asked for again, so its warning is not repeated at every bite. Earlier misses are asked again.
        _cacheSkill = m_MissingSkills.Contains(id) ? null : skills.UseSkill(id);
        if (_cacheSkill == null && m_LiveTime > SkillsSettleTime && !m_MissingSkills.Contains(id)) m_MissingSkills.Add(id);
        _skillRunning = true;
    }
}
