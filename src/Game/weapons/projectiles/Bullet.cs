using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// The entity logic of every projectile. A show places it from its record, makes its mover on the first
/// show of the pooled object, and each physics step runs its lifetime, its mover and its damage-window
/// toggles. It hides itself by its own rules (lifetime, pierce, hit count, walls).
/// </summary>
public sealed partial class Bullet : BaseEntity
{
    public Dictionary<int, int> Buffs = null!;
    public float HittedAngle;
    float m_CurTime;
    BaseMove? m_Move;
    // One mover per fly type, kept across shows: a pooled projectile may come back as another kind of its asset.
    const int MoveKinds = 10, AccelerateKind = 2;
    readonly BaseMove?[] m_Moves = new BaseMove?[MoveKinds];
    int m_CurCross;
    int m_CurBounce;
    BulletExtension? m_Extension;
    Rigidbody? m_Rigidbody;
    bool m_Hide;
    float m_DamageFrequency;
    const float DamageIntervalCrumb = 1e-4f;
    bool m_HitRole;
    Collider? m_Collider;
    Dictionary<int, int> m_InRoleIds = null!;
    Vector3 m_CachePos;
    bool m_CheckCollider;
    int[]? m_HittedEffect;
    int m_HitTimes;
    TimerMgr m_TimerMgr = null!;
    // Whether this show got as far as flying; a record without row or mover must not be stepped.
    bool m_Flying;
    BulletTail? m_BulletTail;
    int m_VirtualRoleId;
    int m_BoomEffectId;
    float m_ContinueBulletTime;
    bool _needWarning, _warning;
    GameObject? _warningObj;
    Vector3 _warningTargetPosition;
    // A lobbed burst happens once per show, whatever its children are.
    bool m_Boomed;
    float m_TargetTime;
    // The tail fade's timers, by timer id, and their cached handlers, so a fade costs no closure.
    readonly Dictionary<int, Transform> m_FadingTails = new();
    // The children a tail fade switched off: only these come back, so children authored off (a grenade's
    // landing warning, a beam's line) stay off.
    readonly List<Transform> m_FadedOff = new();
    TimerMgr.TimerFunc m_OnTailFaded = null!;
    TimerMgr.TimerFunc m_OnTailsDone = null!;
    static readonly List<Entity> s_Roles = new();

    public BulletData? Data { get; private set; }
    public DataTable_Bullet? DataTable => Data?.m_Data;
    public bool IsHiding => m_Hide;
    public float CurTime => m_CurTime;

    protected override bool NameById => false;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        m_Collider = GetComponent<Collider>();
        m_Rigidbody = GetComponent<Rigidbody>();
        m_Extension = GetComponent<BulletExtension>();
        m_BulletTail = GetComponent<BulletTail>();
        m_OnTailFaded = OnTailFaded;
        m_OnTailsDone = OnTailsDone;
        Buffs = new Dictionary<int, int>();
        m_InRoleIds = new Dictionary<int, int>();
        m_TimerMgr = new TimerMgr();
        MakeReady();
    }

    // What each template is fired as, by asset: filled from the rows a fight stocks and from every show that had
    // to make a mover, so a copy built later (stocked ahead or at a new peak) is made ready when it is built.
    sealed class Expected
    {
        public int FlyTypes;
        public int Stages;
        public int Buffs;
    }

    // Copies make their template's movers, stages and buff room when built, not at their first real shot.
    static readonly Dictionary<string, Expected> s_Expected = new(StringComparer.Ordinal);

    static Bullet()
    {
        EngineLoop.Resetting += () => s_Expected.Clear();
    }

    /// <summary>The template will be fired as this row: copies built from now on are made ready for it.</summary>
    public static void ExpectRow(string assetName, DataTable_Bullet row)
    {
        if (string.IsNullOrEmpty(assetName) || (uint)row.FlyType >= MoveKinds) return;
        if (!s_Expected.TryGetValue(assetName, out var e)) s_Expected[assetName] = e = new Expected();
        e.FlyTypes |= 1 << row.FlyType;
        if (row.FlyType == AccelerateKind) e.Stages = Math.Max(e.Stages, (row.FlyParam?.Count ?? 0) / 3);
        e.Buffs = Math.Max(e.Buffs, PartsOf(row).Buffs.Length);
    }

    void MakeReady()
    {
        if (m_Extension != null && m_Extension.GetAttachOnRole()) m_Moves[0] ??= new NoneMove(CachedTransform);
        if (!s_Expected.TryGetValue(Entity.EntityAssetName, out var e)) return;
        for (int k = 0; k < MoveKinds; k++)
            if ((e.FlyTypes & 1 << k) != 0) m_Moves[k] ??= MakeMove(k);
        (m_Moves[AccelerateKind] as AccelerateMove)?.Reserve(e.Stages);
        Buffs.EnsureCapacity(e.Buffs);
    }

    protected override void OnShow(object? userData)
    {
        base.OnShow(userData);
        m_Flying = false;
        m_Hide = false;
        // The last show's record is done with only now: a hit reads it after the bullet has hidden.
        if (!ReferenceEquals(Data, userData)) BulletData.Release(Data);
        Data = userData as BulletData;
        if (Data == null)
        {
            Log.Error("Bullet data is invalid.");
            HideAtOnce();
            return;
        }
        if (GamePlayManager.Instance.CheckHide(Id)) return;
        var row = Data.m_Data;
        if (row == null)
        {
            Log.Warning("Bullet {0} has no Bullet row {1}: not fired.", Id, Data.TypeId);
            HideAtOnce();
            return;
        }

        m_HittedEffect = null;
        m_InRoleIds.Clear();
        m_DamageFrequency = 0;
        m_ContinueBulletTime = 0;
        m_BoomEffectId = 0;
        m_Boomed = false;
        _needWarning = _warning = false;
        m_HitTimes = 0;
        m_HitRole = false;
        m_CurTime = 0;
        if (m_Collider != null) m_Collider.enabled = true;
        if (m_Rigidbody != null) m_Rigidbody.velocity = Vector3.Zero;
        m_TimerMgr.Reset();
        m_FadingTails.Clear();
        // A fade cut short by another hide left children off; a reused projectile must show all of itself.
        ShowChildren();
        if (m_Extension != null)
        {
            m_Extension.Reset();
            m_Extension.m_TypeId = Data.TypeId;
        }
        m_BulletTail?.ClearAllTail();
        m_Extension?.ClearTrails();
        m_CheckCollider = row.DamageBeginTime > 0;
        SetProjectileLayer();

        float angle;
        if (m_Extension != null && m_Extension.GetAttachOnRole())
        {
            m_Move = m_Moves[0] ??= new NoneMove(CachedTransform);
            var owner = Game.Entity?.GetGameEntity(Data.OwnerId) as Role;
            if (owner == null)
            {
                // Nothing would ever end it: an attached kind usually lives as long as its owner.
                Log.Warning("Bullet {0} ({1}) is held by role {2}, which is gone: not fired.", Id, Data.TypeId, Data.OwnerId);
                HideAtOnce();
                return;
            }
            var node = owner.m_Extension != null ? owner.m_Extension.GetBodyNode(m_Extension.GetBodyNode()) : owner.CachedTransform;
            Game.Entity!.AttachEntity(Id, owner.Id, node);
            if (m_Extension.IsNear()) CachedTransform.position = Data.ShootPos;
            else CachedTransform.localPosition = Vector3.Zero;
            CachedTransform.localRotation = Quaternion.Identity;
            angle = AimTools.ClampAngle(Data.m_Angle);
        }
        else
        {
            angle = Place(row);
            m_Move = (uint)row.FlyType < (uint)m_Moves.Length ? m_Moves[row.FlyType] ?? FirstMove(row) : null;
        }
        if (m_Move == null)
        {
            Log.Warning("not support this flytype = {0}, bullet id = {1}", row.FlyType, Data.TypeId);
            HideAtOnce();
            return;
        }
        m_Move.Set(angle, row.FlyParam);
        if (!m_Move.CanMove)
        {
            HideAtOnce();
            return;
        }
        m_Move.SetTargetId(Data.TargetId, Data.OwnerId, Data.m_DestPos);

        m_CurCross = (int)(Data.m_CrossValuePara * row.CrossValue);
        m_CurBounce = m_Extension?.m_BounceValue ?? 0;
        if (Data.m_EffectId > 0)
        {
            var effect = EffectData.Take(Game.Entity!.GenerateSerialId(), Data.m_EffectId, Data.OwnerId);
            effect.BulletCreate = true;
            effect.Position = CachedTransform.position;
            effect.Rotation = CachedTransform.rotation;
            Game.Entity.ShowEffect<Effect>(effect);
        }
        SetBuffs(row);
        Game.Event?.Fire(this, ShowBulletEventArgs.Create(this));
        m_CachePos = CachedTransform.position;
        m_Flying = true;
        if (row.FlyType == 4 && m_Extension is BulletParabola { m_NeedWarning: true } marked && marked.m_WarningObj != null)
        {
            _needWarning = _warning = true;
            _warningObj = marked.m_WarningObj;
            var at = m_Move.WarningTargetPos;
            _warningTargetPosition = new Vector3(at.X, Chaptercontroller.Instance.HeroPosY + 0.3f, at.Z);
            _warningObj.transform.position = _warningTargetPosition;
            _warningObj.SetActive(true);
        }
        if (m_Extension != null && m_Extension.m_VirtualRoleId != 0) InitVirtualRoleId();
    }

    /// <summary>A stand-in role at the projectile that zombies go for instead of the heroes.</summary>
    void InitVirtualRoleId()
    {
        m_TargetTime = float.MaxValue;
        int id = Game.Entity!.GenerateSerialId();
        var data = new RoleData(id, m_Extension!.m_VirtualRoleId, CampType.Element, false, false, TargetType.Car)
        {
            Name = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}-{1}", "Visual", id),
            Position = CachedTransform.position,
        };
        Game.Entity.ShowRole<Role>(data, CampType.Element);
        m_VirtualRoleId = id;
    }

    void UpdateVirtualRole(float dt)
    {
        if (m_VirtualRoleId == 0 || Game.Entity == null) return;
        if (Game.Entity.GetGameEntity(m_VirtualRoleId) is not Role decoy) return;
        var here = CachedTransform.position;
        decoy.CachedTransform.position = here;
        m_TargetTime += dt;
        if (m_TargetTime <= 1) return;
        m_TargetTime = 0;
        var group = Game.Entity.GetEntityGroup("Role");
        if (group == null) return;
        float range = m_Extension!.m_TargetRange;
        group.GetAllEntities(s_Roles);
        for (int i = 0; i < s_Roles.Count; i++)
        {
            if (s_Roles[i].Logic is not Role zombie || zombie.Camp != CampType.Zombie) continue;
            if (Vector3.Distance(zombie.CachedTransform.position, here) >= range) continue;
            zombie.ZombieTargetCollection?.SetTarget(TargetType.Car, decoy);
        }
        s_Roles.Clear();
    }

    /// <summary>A projectile takes the side of its owner: heroes' bullets hit zombies and zombies' bullets hit heroes.</summary>
    void SetProjectileLayer()
    {
        var owner = Game.Entity?.GetGameEntity(Data!.OwnerId) as Role;
        if (owner == null) return;
        gameObject.layer = owner.Camp == CampType.Zombie ? Layers.EnemyProjectile : Layers.HeroProjectile;
    }

    /// <summary>Puts the projectile at its start, turned along its heading with the spread rolled; returns the heading.</summary>
    float Place(DataTable_Bullet row)
    {
        var data = Data!;
        var start = data.ShootPos;
        float height = m_Extension != null && m_Extension.IsOnTheGround() ? Chaptercontroller.Instance.HeroPosY : start.Y;
        int r = data.m_RandomAngle;
        int spread = r > 0 ? Ashveil.Engine.Core.Random.Range(-r, r + 1) : r;
        float a = AimTools.ClampAngle(data.m_Angle + data.m_StaticAngle + spread);
        CachedTransform.localRotation = Rotation.Euler(new Vector3(0, 90 - a, 0));
        var offset = data.m_Offset;
        if (m_Extension is BulletParabola lob)
        {
            offset += lob.m_InitOffset;
            m_BoomEffectId = lob.m_BoomEffectId;
        }
        CachedTransform.position = new Vector3(start.X, height, start.Z) + AimTools.RotationVector3(offset, a);
        if (data.m_WpnRotate && data.m_BulletPos != null)
        {
            a = AimTools.GetAngleByVec3(data.m_BulletPos.forward);
            CachedTransform.position = data.m_BulletPos.position;
        }
        return a;
    }

    // A fly type this copy has not flown yet: made now, and known for the template's later copies.
    BaseMove? FirstMove(DataTable_Bullet row)
    {
        var move = m_Moves[row.FlyType] = MakeMove(row.FlyType);
        if (move != null) ExpectRow(Entity.EntityAssetName, row);
        return move;
    }

    BaseMove? MakeMove(int flyType)
    {
        var t = CachedTransform;
        switch (flyType)
        {
            case 0: return new NoneMove(t);
            case 1: return new StraightMove(t);
            case 2: return new AccelerateMove(t);
            case 3: return new SurroundMove(t);
            case 4:
                var lob = new ParabolaMove(t);
                // A lob that bursts in the air is the template's: its extension names the burst.
                lob.SetBoom(m_Extension is BulletParabola { m_BoomEffectId: > 0 });
                return lob;
            case 5: return new RandomMove(t);
            case 6: return new FollowMove(t);
            case 7: return new StraightBackMove(t);
            case 8: return new SurroundBackMove(t);
            case 9: return new ParabolaFallMove(t);
            default: return null;
        }
    }

    void SetBuffs(DataTable_Bullet row)
    {
        Buffs.Clear();
        foreach (var (id, chance) in PartsOf(row).Buffs) Buffs[id] = chance;
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        m_TimerMgr.LogicUpdate(elapseSeconds);
        if (!m_Flying) return;
        UpdateVirtualRole(elapseSeconds);
        if (m_BoomEffectId > 0 && !m_Boomed && m_Move != null && m_Move.GetInt() == 1)
        {
            m_Boomed = true;
            var effect = EffectData.Take(Game.Entity!.GenerateSerialId(), m_BoomEffectId, Data!.OwnerId);
            effect.BulletCreate = true;
            effect.Position = CachedTransform.position;
            effect.Rotation = CachedTransform.rotation;
            Game.Entity.ShowEffect<Effect>(effect);
            Explode(BulletActiveType.Control);
            // With no child for the burst nothing else would end it.
            HideThis(false);
        }
    }

    protected override void FixedUpdate()
    {
        if (!m_Flying || m_Extension == null || m_Hide || Data?.m_Data == null || m_Move == null) return;
        var row = Data.m_Data;
        float dt = Time.fixedDeltaTime;
        if (row.AliveTime > 0 && row.AliveTime <= m_CurTime)
        {
            Explode(BulletActiveType.TimeUp);
            HideThis(true);
            return;
        }
        if (m_CurTime > 0) m_Move.LogicUpdate(dt);
        else
        {
            StrikeBehindMuzzle();
            if (m_Hide) return;
        }
        m_CurTime += dt;
        float period = m_Extension.GetContinueBulletTime();
        if (period > 0)
        {
            m_ContinueBulletTime -= dt;
            if (m_ContinueBulletTime <= 0)
            {
                m_ContinueBulletTime = period;
                var entry = m_Extension.GetContinueBullet();
                CreateBullet(BulletData.ForChild(Game.Entity!.GenerateSerialId(), entry.bulletId, Data.OwnerId, entry, this));
            }
        }
        if (m_HitRole && m_DamageFrequency <= 0) m_DamageFrequency = row.DamageFrequency;
        if (m_CheckCollider && m_CurTime > row.DamageBeginTime)
        {
            m_CheckCollider = false;
            ToggleCollider();
        }
        if (m_DamageFrequency > 0)
        {
            m_DamageFrequency -= dt;
            // Steps of 0.02 s leave a rounding crumb of the interval behind; it must not hold the damage off for good.
            if (m_DamageFrequency <= DamageIntervalCrumb)
            {
                m_DamageFrequency = 0;
                ToggleCollider();
            }
        }
        if (_warning && _warningObj != null) _warningObj.transform.position = _warningTargetPosition;
    }

    /// <summary>Off and on again, so that roles already inside are reported once more.</summary>
    void ToggleCollider()
    {
        if (m_Collider == null) return;
        m_Collider.enabled = false;
        m_Collider.enabled = true;
    }

    public void HideThis(bool timeUp)
    {
        if (m_Hide) return;
        m_Hide = true;
        ReleaseRangeBuff();
        if (_warning)
        {
            _warning = false;
            _warningObj?.SetActive(false);
        }
        var tails = m_BulletTail;
        if (timeUp || m_CurCross < 1 || tails == null || tails.m_Tails.Length == 0)
        {
            HideAtOnce();
            return;
        }
        m_Flying = false;
        var t = CachedTransform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.gameObject.activeSelf) continue;
            m_FadedOff.Add(child);
            float wait = tails.RemoveTimeOf(child);
            if (wait > 0) m_FadingTails[m_TimerMgr.AddTimer(1, wait, m_OnTailFaded)] = child;
            else child.gameObject.SetActive(false);
        }
        if (m_Collider != null) m_Collider.enabled = false;
        m_TimerMgr.AddTimer(1, tails.m_RemoveTime, m_OnTailsDone);
    }

    /// <summary>Takes back the range buff from every role still counted inside, once each.</summary>
    void ReleaseRangeBuff()
    {
        int buff = DataTable?.RangeBuff ?? 0;
        if (buff <= 0 || m_InRoleIds.Count == 0) return;
        foreach (var pair in m_InRoleIds)
        {
            if (pair.Value <= 0) continue;
            if (Game.Entity?.GetGameEntity(pair.Value) is Role role && !role.IsDeath) role.RemoveBuffRefCnt(buff);
        }
        m_InRoleIds.Clear();
    }

    void OnTailFaded(float dt, int guid)
    {
        if (m_FadingTails.Remove(guid, out var tail)) tail.gameObject.SetActive(false);
    }

    void OnTailsDone(float dt, int guid)
    {
        ShowChildren();
        if (m_Collider != null) m_Collider.enabled = true;
        AimTools.HideEntity(Id);
    }

    void ShowChildren()
    {
        for (int i = 0; i < m_FadedOff.Count; i++)
            if (m_FadedOff[i] != null) m_FadedOff[i].gameObject.SetActive(true);
        m_FadedOff.Clear();
    }

    void HideAtOnce()
    {
        m_Hide = true;
        m_Flying = false;
        AimTools.HideEntity(Id);
    }

    protected override void OnHide(bool isShutdown, object? userData)
    {
        m_Flying = false;
        m_Hide = true;
        if (m_VirtualRoleId != 0)
        {
            if (Game.Entity?.GetGameEntity(m_VirtualRoleId) is Role decoy) decoy.ForceDeath();
            m_VirtualRoleId = 0;
        }
        base.OnHide(isShutdown, userData);
    }

    public void CreateBullet(BulletData data) => Game.Entity?.ShowBullet<Bullet>(data);

    public float GetSpeed() => m_Move?.SpeedSize ?? 0;
    public float GetAngle() => m_Move?.Angle ?? (Data?.m_Angle ?? 0);
    public void SetMoveAngle(float angle) { if (m_Move != null) m_Move.Angle = angle; }
    public int GetMoveIntPara() => m_Move?.GetInt() ?? -1;
    public float GetMoveFloatPara() => m_Move?.GetFloat() ?? 0;
    public bool IsMoveBack() => m_Move?.IsMoveBack() ?? false;
}
