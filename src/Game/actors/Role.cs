/*
 * Runs a pooled character from creation through each show and hide. OnInit fetches the components
 * and builds the timers, state machine, timeline and weapon manager; OnShow then stores the new
 * record and calls Init, which resets those same parts and starts the AI and the first state.
 * OnHide ends in Release, which drops targets, subscriptions and the current state so that they do
 * not reach into the next life. ChapterReset is the lighter restart for a role that stays shown.
 * The short methods at the end switch physics, layer and firing.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// The one entity logic of every fighting character; the camp of its record decides what it is. Parts made
/// in <see cref="OnInit"/> live as long as the pooled object; everything else is set up again on each show.
/// </summary>
public sealed partial class Role : BaseRole, ITimeLineOwner, IMoverOwner
{
    public const string DefaultIdleAnim = "Idle";
    public const string DefaultForwardAnim = "Move_Forward";
    public const int MainHeroTypeId = 999;

    int m_InitLayer;
    public RoleExtension? m_Extension;
    HitStop m_HitStop = null!;
    /// <summary>
    /// The body's mass as first made. ResetMass scales from this value, so repeated resets do not
    /// build on each other or on the pinned mass.
    /// </summary>
    float m_InitMass = 1;
    public FbxMove? m_FbxMove;
    public OnRoleCollision OnCollision = null!;

    public string IdleAnimName = DefaultIdleAnim;
    public string ForwardAnimName = DefaultForwardAnim;
    public bool m_DropItem;
    public TurnDirType m_TurnDirType = TurnDirType.Null;
    public bool m_StateToRun;
    public RoleClimbType m_ClimbType;
    public string m_ClimbAnim = string.Empty;
    public int m_ClimbAnimIndex;
    public float m_ClimbCheckTime;
    public float m_DropTime;

    public RoleData? RoleData => m_RoleData;
    public Role? FollowTarget { get => m_FollowTarget; set => m_FollowTarget = value; }
    /// <summary>
    /// Follows the record's IsHero, not who is steered right now; that one is
    /// Chaptercontroller.Instance.HeroInCtrl.
    /// </summary>
    public override bool IsInCtrl => m_RoleData?.IsHero ?? false;
    public bool IsHero => IsInCtrl;
    public CampType Camp => m_RoleData?.Camp ?? CampType.None;
    public bool IsZombie => Camp == CampType.Zombie;
    public bool IsDefaultHero => m_RoleData?.TypeId == MainHeroTypeId;
    /// <summary>
    /// Reads 0 without a record. The agent divides distances by it, and FinishRandomMove ends a
    /// move at once when the resulting time is not finite.
    /// </summary>
    public float Speed => m_RoleData?.Speed ?? 0;
    public RoleStateType CurStateType => m_StateMachine.GetCurStateType();

    protected override void OnInit(object? userData)
    {
        // Read before anything can move the body to Layers.Fall, since UseFallLayer(false) returns
        // to this value.
        m_InitLayer = gameObject.layer;
        RoleAnimations.EnsureRegistered();
        base.OnInit(userData);
        var data = userData as RoleData;
        m_Extension = GetComponent<RoleExtension>();
        if (m_Extension != null && data != null) m_Extension.ResetAnim(data.TypeId);
        m_MoveObject = new MoveObject(CachedTransform, this);
        m_Timer = new TimerMgr(TimersReserved);
        m_RenderTimer = new TimerMgr(TimersReserved);
        m_FixedTimer = new TimerMgr(TimersReserved);
        m_Timer.TellHolder(this);
        m_RenderTimer.TellHolder(this);
        m_FixedTimer.TellHolder(this);
        m_StateMachine = new RoleStateMachine(this);
        m_AI = GetComponent<BaseEnemyAgent>();
        m_AI?.Bind(this);
        m_TimeLine = new TimeLine(this);
        // Takes the timeline and the fixed timer, so both must be built above.
        m_HitStop = new HitStop(m_TimeLine, m_FixedTimer);
        m_Collider = GetComponent<Collider>();
        m_Rigidbody = GetComponent<Rigidbody>();
        if (m_Rigidbody != null)
        {
            m_InitMass = m_Rigidbody.mass;
            // Gravity stays off until Init turns it on, after the role's parts have been reset.
            m_Rigidbody.useGravity = false;
        }
        m_FbxMove = GetComponent<FbxMove>();
        m_FbxMove?.Initialize(this, data?.TypeId ?? 0);
        OnCollision = new OnRoleCollision();
        m_Weapon = new WeaponMgr(this);
        m_Skills = GetComponent<RoleSkillExtension>();
        m_Skills?.Initialize(this);
    }

    protected override void OnShow(object? userData)
    {
        base.OnShow(userData);
        var last = m_RoleData;
        m_RoleData = userData as RoleData;
        // A record replaced by another is told that its life is over; showing the same record
        // again must not end it.
        if (last != null && !ReferenceEquals(last, m_RoleData)) last.LifeOver();
        Init();
    }

    void Init()
    {
        // Without a record or its table row the show stops here, before any part is reset or any
        // state entered.
        if (m_RoleData == null || m_RoleData.Table == null)
        {
            Log.Error("Role data is invalid.");
            return;
        }
        if (m_RoleData.Name.Length > 0) Name = m_RoleData.Name;
        IdleAnimName = DefaultIdleAnim;
        ForwardAnimName = DefaultForwardAnim;
        m_DropItem = true;
        m_UpdateMove = true;
        if (Camp == CampType.Survivor) SetLockAi(true);
        OnTheGround = false;
        m_CurTime = 0;
        m_RoleData.RefreshData();
        m_Extension?.Reset(this);
        m_TimeLine.Reset();
        m_Timer.Reset();
        m_RenderTimer.Reset();
        m_FixedTimer.Reset();
        m_HitStop.RemoveStopTimer();
        m_HittedEffectType = HittedEffectType.Normal;
        m_Weapon.Reset();
        m_StateMachine.Reset();
        m_LockFindTarget = false;
        m_StateToRun = false;
        m_ClimbType = RoleClimbType.None;
        m_ClimbCheckTime = Time.time;
        m_Target = null;
        m_FollowTarget = null;
        m_WpnShowTarget = true;
        m_RangeRadius = DefaultRangeRadius;
        m_isReloading = false;
        m_Car = null;
        // Goes up on each show that gets this far, so two lives of one pooled object carry
        // different numbers.
        m_ShowSerial = ++m_ShowCount;
        m_TurnDirType = TurnDirType.Null;
        // Also undoes the mass PinInPlace may have left from an earlier life.
        ResetMass();
        m_FbxMove?.Reset();
        Resolution = ResolutionType.Portrait;
        if (Camp == CampType.Hero)
        {
            // The ring must be found before AddWeapon, which sizes it only when m_Range is set: a
            // ShootRange of 5 gives 5 * 2.4 = 12 in place of the default radius.
            m_Range = CachedTransform.Find("Range");
            AddWeapon(Game.DataModule?.GetDataModule<PlayerDataModule>()?.GetWeaponData(m_RoleData.TypeId));
            m_Extension?.SubscribeMsg();
        }
        else if (Camp == CampType.NPC || Camp == CampType.Survivor) AddRowWeapon();
        m_MoveObject.Reset();
        ShowBuffs();
        // A night walk cut short by hiding leaves a zombie's collider and gravity off, so both are
        // turned on for each show.
        UseCollider(true);
        UseGravity(true);
        m_LockFaceDir = 0;
        m_Death = false;
        m_Invisible = false;
        m_RescueDelete = false;
        m_HardTimerId1 = m_HardTimerId2 = 0;
        InitTargets();
        FaceAngle = 0;
        AnnounceShowToHud();
        // A role that starts in fake death gets no AI reset, run-in or pinning here; it enters
        // FakeDeath with the record's value instead.
        if (m_RoleData.m_FakeDeath <= 0)
        {
            ResetAi();
            m_StateMachine.ChangeState(RoleStateType.Idle);
            // Must follow the Idle change and the clearing of m_Invisible above, because the
            // run-in sets its own angle, speed and invisibility on top of them.
            StartNightRunIn();
            if (GetComponent<LockRolePosition>() != null) PinInPlace();
        }
        else m_StateMachine.ChangeState(RoleStateType.FakeDeath, m_RoleData.m_FakeDeath);
        InitHeroBuff();
        ShowHpUi();
        if (IsHero)
        {
            ShowSingUi();
            ShowTargetCircle();
        }
        ShowSkills();
        ResetCastTime();
        m_CheckSkill = true;
        m_Dialog = null;
        // Comes last, so listeners meet a role whose state, HP display and skills are already set
        // up.
        AnnounceShown();
    }

    /// <summary>A night spawn walks in from its birth angle, a little off so a group does not march in step.</summary>
    void StartNightRunIn()
    {
        var anims = m_RoleData?.Table?.NightBirthAnim;
        // A negative birth angle means no run-in, as does a table row without night animations.
        if (m_RoleData == null || m_RoleData.m_BirthAngle < 0 || anims == null || anims.Count == 0) return;
        // The offset can push the angle below 0, which WeaponMgr.SetAngle would ignore, hence the
        // wrap: a birth angle of 5 with an offset of -15 gives -10, stored as 350.
        int offset = Ashveil.Engine.Core.Random.Range(-20, 20);
        m_NightRunIn = new NightRunIn
        {
            Angle = WrapAngle(m_RoleData.m_BirthAngle + offset),
            Speed = Ashveil.Engine.Core.Random.Range(2f, 3f),
            Time = Ashveil.Engine.Core.Random.Range(0.8f, 1f),
            Anim = anims[Ashveil.Engine.Core.Random.Range(0, anims.Count)],
        };
        ForwardAnimName = m_NightRunIn.Value.Anim;
        m_Extension?.ShowNightEffect(m_NightRunIn.Value.Angle, m_NightRunIn.Value.Speed, m_NightRunIn.Value.Time, m_NightRunIn.Value.Anim, 0.3f, 0.6f);
    }

    public struct NightRunIn
    {
        public float Angle, Speed, Time;
        public string Anim;
    }

    /// <summary>The run-in the last show started, if it was a night spawn with a birth angle.</summary>
    public NightRunIn? m_NightRunIn;

    public static float WrapAngle(float a)
    {
        // The remainder keeps the sign of its left side, so negatives need one more turn: 370
        // gives 10, while -370 gives -10 and then 350.
        a %= 360f;
        return a < 0 ? a + 360f : a;
    }

    const float PinnedMass = 10000;

    void PinInPlace()
    {
        m_MoveObject.OnWallPos();
        m_MoveObject.SetBlcokMove(true);
        if (m_Rigidbody != null)
        {
            m_Rigidbody.mass = PinnedMass;
            m_Rigidbody.useGravity = false;
        }
        // Only the body is held; the AI goes on running, so a pinned role can still act from its
        // place.
        LockAi = false;
    }

    /// <summary>
    /// Scales the first mass by the record's MovePara, or restores it when there is none. With
    /// m_InitMass 2, para 3 and mass 0.5 the result is 2 * (1 + 2 * 0.5) = 4; a para of 1 changes
    /// nothing. The floor of 0.1 keeps the mass above zero, as when para 0 and mass 1 would give 0.
    /// </summary>
    public void ResetMass()
    {
        if (m_Rigidbody == null) return;
        var para = m_RoleData?.MovePara;
        m_Rigidbody.mass = para == null ? m_InitMass : Math.Max(0.1f, m_InitMass * (1 + (para.para - 1) * para.mass));
    }

    protected override void OnHide(bool isShutdown, object? userData)
    {
        base.OnHide(isShutdown, userData);
        Release();
    }

    void Release()
    {
        m_Grounds.Clear();
        m_Buff?.OnHide();
        m_Target = null;
        ReleaseTargets();
        UnsubEvents();
        m_Extension?.HideHpUi(true);
        m_NightRunIn = null;
        // ResetNightEffect would not do here: it gives a zombie a target and sends it into Follow,
        // undoing the clearing above.
        m_Extension?.ForgetNightEffect();
        ReleaseTargetCircle();
        m_Skills?.OnHide();
        UnsubEquipsChange();
        // Every hero listened to bag changes, controlled or not.
        m_Extension?.UnSubscribeMsg();
        m_SystemProperty = default;
        // The next show must not run this life's exit: leave the state now and forget it.
        m_StateMachine.ExitAndForget();
        m_HitStop.RemoveStopTimer();
        ReleaseDeath();
    }

    /// <summary>
    /// Restarts a role without hiding it. Unlike Init it does not refresh the record, reset the
    /// timers or reset the AI, and it sends the state machine to Idle instead of resetting it, so
    /// the current state is left in the normal way.
    /// </summary>
    public void ChapterReset()
    {
        m_Buff?.ChapterReset();
        m_MoveAngle = -1;
        m_MoveObject.Reset();
        m_Weapon.ChapterReset();
        m_FollowTarget = null;
        Target = null;
        OnTheGround = false;
        ShowHpUi();
        if (IsHero)
        {
            ShowSingUi();
            ShowTargetCircle();
            // A restarted chapter puts its hero back where the chapter first placed it.
            CachedTransform.position = Chaptercontroller.Instance.m_HeroCachePos;
            // Called after the position is written, so physics learns of the place where the hero
            // now stands.
            Physics.Teleported(CachedTransform);
            Game.Event?.Fire(this, MainFightFormEventArgs.Create(MainFightFormType.ChangeRole));
            ResetSystemProperty();
        }
        m_Skills?.ResetSkill();
        m_StateMachine.ChangeState(RoleStateType.Idle);
    }

    public void ChangeClimbType(RoleClimbType type, string anim)
    {
        m_ClimbType = type;
        m_ClimbAnim = anim;
        PlayBodyAnim(anim, 0);
    }

    public void SetBodyLayer(int layer) => gameObject.layer = layer;

    public void UseCollider(bool b)
    {
        if (m_Collider != null) m_Collider.enabled = b;
    }

    public void UseGravity(bool b)
    {
        if (m_Rigidbody != null) m_Rigidbody.useGravity = b;
    }

    /// <summary>
    /// Clears the whole velocity, sideways motion included, not just the falling part.
    /// </summary>
    public void ResetGravityVelocity()
    {
        if (m_Rigidbody != null) m_Rigidbody.velocity = Vector3.Zero;
    }

    /// <summary>
    /// Passing false returns to the layer read in OnInit, which also overrides a layer given
    /// through SetBodyLayer. Elements keep their layer either way.
    /// </summary>
    public void UseFallLayer(bool b)
    {
        if (Camp == CampType.Element) return;
        gameObject.layer = b ? Layers.Fall : m_InitLayer;
    }

    public void PlayFootstep(int soundId)
    {
        Game.Sound?.PlaySound(soundId, CachedTransform.position);
    }

    public RoleSkillExtension? Skills => m_Skills;

    /// <summary>
    /// Skills and weapon run their attacks separately, so both must be told to stop.
    /// </summary>
    public void AbortedAllAttack()
    {
        m_Skills?.AbortedAll();
        m_Weapon.AbortedAll();
    }

    /// <summary>
    /// The flag sits on the current weapon, not on the role: with no weapon the call does nothing,
    /// and a weapon taken up later has its own flag.
    /// </summary>
    public void FireOff()
    {
        if (m_Weapon.CurWeapon != null) m_Weapon.CurWeapon.m_FireOn = false;
    }

    public void FireOn()
    {
        if (m_Weapon.CurWeapon != null) m_Weapon.CurWeapon.m_FireOn = true;
    }
}
