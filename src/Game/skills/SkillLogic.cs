using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// One behaviour of a skill's entity: the cast cycle calls its four steps, and it shares what every kind
/// needs: the presentation, the projectiles, buffs with the skill's attack, and the caster's skill state.
/// </summary>
public partial class SkillLogic : Behaviour
{
    /// <summary>One projectile of a list: which, from where, turned how, after what delay.</summary>
    public struct StLogicBullet
    {
        public int bulletId;
        public Transform? rootPos;
        public Vector3 posOffset;
        public int staticAngle;
        public float beginTime;
        public int randomAngle;
        public int effectId;

        public StLogicBullet(int id, Vector3 offset, int staticAngle, float time, int randomAngle, int effectId, Transform? rootPos)
        {
            bulletId = id;
            posOffset = offset;
            this.staticAngle = staticAngle;
            beginTime = time;
            this.randomAngle = randomAngle;
            this.effectId = effectId;
            this.rootPos = rootPos;
        }
    }

    public bool LogicFinished = true;
    protected HashSet<int> bulletTimerId = null!;
    protected Skill _skill = null!;
    protected Vector3 _bulletPos;
    protected List<int> _effectIds = null!;
    protected int _targetId;
    protected bool _skillInput;
    protected bool _mass;
    protected int? _cacheSoundSerialID;
    protected bool _lockFaceDir;
    // Delayed projectiles wait in slots that outlive their timers, so a list costs nothing once warmed up; sized
    // with the body, so a caster's first volley is not what grows them.
    readonly List<StLogicBullet> m_Delayed = new(4);
    readonly Dictionary<int, int> m_DelayedSlot = new(4);
    readonly TimerMgr.TimerFunc m_OnDelayed;

    // Handlers made with the body: one made at its first use would be made in the middle of a fight.
    public SkillLogic()
    {
        m_OnDelayed = OnDelayedBullet;
    }
    readonly List<int> m_Scratch = new();

    public Skill Skill => _skill;
    public int PendingBullets => bulletTimerId?.Count ?? 0;
    protected Role? Caster => _skill?.Owner;

    public virtual void Initialize(Skill skill)
    {
        _skill = skill;
        bulletTimerId ??= new HashSet<int>(4);
        _effectIds ??= new List<int>(4);
        _mass = false;
        LogicFinished = true;
        _lockFaceDir = false;
    }

    public virtual void Use()
    {
        _skillInput = false;
        LogicFinished = false;
        SetMassAndState(true);
    }

    public virtual void Stop()
    {
        ClearBulletTimer();
        LogicFinished = true;
        SetMassAndState(false);
        OnEnded();
    }

    public virtual void Aborted() => Stop();

    /// <summary>A kind undoes its own work here, after the shared stop; a cast cut short ends through it too.</summary>
    protected virtual void OnEnded() { }

    public void PlayEffect(SkillParameter.StSkillParameter p)
    {
        var caster = Caster;
        if (caster == null) return;
        if (p.fullBody) caster.PlayAllAnim(p.anim);
        else
        {
            if (caster.m_MoveObject.IsStop) caster.PlayAllAnim(Role.DefaultIdleAnim);
            if (p.overrideUpBody) caster.PlayOverrideUpAnim(p.anim, 0);
            else caster.PlayUpAnim(p.anim, 0, Role.UpBodyLayer);
        }
        if (p.soundID != 0) _cacheSoundSerialID = Game.Sound?.PlaySound(p.soundID);
        var effects = p.effect;
        var entities = Game.Entity;
        if (effects == null || entities == null) return;
        ForgetEndedEffects(entities);
        foreach (int id in effects)
        {
            int serial = entities.GenerateSerialId();
            _effectIds.Add(serial);
            var data = EffectData.Take(serial, id, caster.Id);
            data.SkillCreate = true;
            data.Position = caster.CachedTransform.position;
            data.Rotation = caster.CachedTransform.rotation;
            entities.ShowEffect<Effect>(data);
        }
    }

    // A stream of volleys shows its effects again and again before the cast stops them: the ones that have ended
    // by themselves leave the list, so it does not grow with the stream.
    void ForgetEndedEffects(Ashveil.Framework.Entity.EntityComponent entities)
    {
        int kept = 0;
        for (int i = 0; i < _effectIds.Count; i++)
        {
            int id = _effectIds[i];
            if (entities.HasEntity(id) || entities.IsLoadingEntity(id)) _effectIds[kept++] = id;
        }
        _effectIds.RemoveRange(kept, _effectIds.Count - kept);
    }

    public void StopEffect()
    {
        StopSound(default);
        // An id is hidden once; the ones already gone are marked so they hide the moment they appear.
        foreach (int id in _effectIds) AimTools.HideEntity(id);
        _effectIds.Clear();
    }

    public void StopSound(SkillParameter.StSkillParameter p)
    {
        if (_cacheSoundSerialID is int serial) Game.Sound?.StopSound(serial);
    }

    public void CreateBullets(StLogicBullet[]? list)
    {
        var caster = Caster;
        if (list == null || list.Length == 0 || caster == null) return;
        ClearBulletTimer();
        _targetId = caster.Target?.Id ?? 0;
        if (_skill.StartAt == StartAt.Target)
        {
            if (caster.Target == null) return;
            _bulletPos = caster.Target.CachedTransform.position;
        }
        foreach (var entry in list)
        {
            if (entry.beginTime > 0)
            {
                int guid = caster.m_Timer.AddTimer(1, entry.beginTime, m_OnDelayed);
                bulletTimerId.Add(guid);
                m_DelayedSlot[guid] = Slot(entry);
            }
            else CreateBullet(entry);
        }
    }

    int Slot(StLogicBullet entry)
    {
        for (int i = 0; i < m_Delayed.Count; i++)
            if (!m_DelayedSlot.ContainsValue(i))
            {
                m_Delayed[i] = entry;
                return i;
            }
        m_Delayed.Add(entry);
        return m_Delayed.Count - 1;
    }

    void OnDelayedBullet(float dt, int guid)
    {
        if (!m_DelayedSlot.Remove(guid, out int slot)) return;
        bulletTimerId.Remove(guid);
        CreateBullet(m_Delayed[slot]);
    }

    public void CreateBullet(StLogicBullet entry)
    {
        var caster = Caster;
        var entities = Game.Entity;
        if (caster == null || entities == null) return;
        switch (_skill.StartAt)
        {
            case StartAt.Self:
                _bulletPos = caster.CachedTransform.position;
                break;
            case StartAt.Target:
                if (_targetId > 0 && entities.GetGameEntity(_targetId) is EntityLogic target) _bulletPos = target.CachedTransform.position;
                break;
        }
        var e = CreateBulletEventArgs.Create(entry.bulletId, _skill.SkillID, 0, caster.Id);
        Game.Event?.FireNow(this, e);
        int bulletId = e.NewId;
        ReferencePool.Release(e);
        var data = BulletData.ForSkill(entities.GenerateSerialId(), bulletId, caster.Id, entry, _bulletPos, _skill);
        data.SkillCreate = true;
        data.TargetId = _targetId;
        if (_skillInput)
        {
            data.m_DestPos = _skill.InputData.TargetPos;
            data.m_Angle = _skill.InputData.Angle;
        }
        entities.ShowBullet<Bullet>(data);
    }

    public void ClearBulletTimer()
    {
        var caster = Caster;
        if (bulletTimerId == null) return;
        if (caster != null)
            foreach (int guid in bulletTimerId) caster.m_Timer.DelTimer(guid);
        bulletTimerId.Clear();
        m_DelayedSlot.Clear();
    }

    public int GetRoleAtk()
    {
        var row = _skill.DataTable;
        int r = row == null ? 10 : Ashveil.Engine.Core.Random.Range((int)(row.CoefficientMin * 10), (int)(row.CoefficientMax * 10) + 1);
        return (int)(_skill.SkillPara * (Caster?.Atk ?? 0) * r / 10f);
    }

    /// <summary>A skill's buff goes on its caster, carrying the skill's attack.</summary>
    public BaseBuff? AddBuff(int buffId)
    {
        var caster = Caster;
        return caster == null ? null : GiveBuff(caster, buffId);
    }

    /// <summary>A buff of this skill on any role (the caster or one it struck), carrying the skill's attack.</summary>
    public BaseBuff? GiveBuff(Role role, int buffId)
    {
        var caster = Caster;
        if (caster == null) return null;
        var buff = role.AddBuff(buffId);
        buff?.SetBulletInfo(_skill.SkillID, 0, caster.Id, GetRoleAtk(), caster.AtkAddPercent);
        return buff;
    }

    /// <summary>
    /// One of the caster's own projectiles for this skill, fired from a point the kind chose rather than from a
    /// list entry; returns its entity id, 0 when nothing could be shown.
    /// </summary>
    public int ShowSkillBullet(int bulletRowId, Vector3 shootPos)
    {
        var caster = Caster;
        var entities = Game.Entity;
        if (caster == null || entities == null) return 0;
        int serial = entities.GenerateSerialId();
        var data = BulletData.ForRole(serial, bulletRowId, caster, GetRoleAtk(), _skill.SkillID, 0);
        data.ShootPos = shootPos;
        if (data.m_Data == null) return 0;
        data.m_DestPos = shootPos;
        entities.ShowBullet<Bullet>(data);
        return serial;
    }

    /// <summary>Deletes a timer of the caster's and clears the id that held it.</summary>
    protected void DelTimer(ref int guid)
    {
        if (guid != 0) Caster?.m_Timer.DelTimer(guid);
        guid = 0;
    }

    public void SetMassAndState(bool b)
    {
        var caster = Caster;
        if (_mass == b || caster == null) return;
        _mass = b;
        int mass = _skill.DataTable?.Massincrease ?? 0;
        if (b)
        {
            caster.m_StateMachine.ChangeState(RoleStateType.Skill);
            caster.m_Extension?.AddMass(mass);
            return;
        }
        // A skill ended by a hit or a death leaves the caster in the state that ended it.
        var machine = caster.m_StateMachine;
        if (!machine.IsSwitching && machine.GetCurStateType() == RoleStateType.Skill)
            machine.ChangeState(caster.FollowTarget != null ? RoleStateType.Follow : RoleStateType.Idle);
        caster.m_Extension?.AddMass(-mass);
        LockFaceDir(false);
    }

    public void LockFaceDir(bool b)
    {
        var caster = Caster;
        if (_lockFaceDir == b || caster == null) return;
        _lockFaceDir = b;
        caster.LockFaceDir = b;
    }
}
