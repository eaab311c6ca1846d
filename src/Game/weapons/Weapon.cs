/*
 * Takes a weapon entity through its pooled life and joins its parts together. OnInit finds the
 * components once for the instance; OnShow resets the state of the last show, attaches the weapon
 * to its owner and, when the owner's data has m_UseGun set, calls InitStateMachine to build the
 * machine and the rules for the row's Type. LogicUpdate then drives that machine, while firing,
 * rounds and wear work on the same fields. OnHide drops the machine and the rules, so the next
 * show can build its own.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Engine.Animation;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// The weapon a role carries: its rounds, its wear, its state machine with the firing rules of its kind, and the
/// parts of its asset. Pooled by the entity framework; the machine and the rules are made anew at every show.
/// </summary>
public sealed partial class Weapon : BaseEntity
{
    public const string AnimatorPathFormat = "Assets/Res/Entity/Animator/{0}/{1}.overrideController";
    public const int AnimatorPriority = 32;
    public const int OpaqueQueue = 2020;

    public WeaponExtension? m_Extension;
    public WeaponMgr? m_WeaponMgr;
    public NewWeaponCondition? m_NewWeaponCondition;
    public WeaponParameter? m_Parameter;
    public Role? m_Role;
    public int m_RandomAngle = -1;
    public float m_CrossValuePara = 1;
    public bool m_UseDestPos;
    public Vector3 m_DestPos;
    public bool m_CheckEndure;
    public int m_CheckEndureId;
    public WeaponLogic? m_Logic;
    WeaponData? m_WeaponData;
    public bool m_FireOn;
    /// <summary>
    /// The reserve, without the rounds in the clip: 60 here and 12 in m_CurBulletCnt make a
    /// MaxBullet of 72. In the three counts -1 means unlimited.
    /// </summary>
    public int m_MaxBulletCnt;
    public int m_CurBulletCnt;
    public int m_ClipBulletCnt;
    public NewWeaponStateMachine? m_StateMachine;
    public Action? m_FireEndFunc;
    public bool m_UseCost = true;
    public bool m_Condition2;
    public float m_ConditionTime, m_ConditionTime3;
    public float m_ShootRange;
    public int m_Frame;
    RuntimeAnimatorController? m_Asset;
    public float m_EndureCost;
    public WeaponItemData? m_WeaponItemData;
    // What the show read from the item, so a hide writes back only counts that came from it.
    bool m_ReadItemCounts;
    /// <summary>
    /// Raised at every show and every hide, so an async load can tell that its show is over. A load
    /// begun at 5 finds 7 after a hide and a new show, and its result is dropped.
    /// </summary>
    int m_ShowSerial;
    bool m_HitSubscribed;
    EventHandler<GameEventArgs>? m_OnHitOtherRole;
    bool m_TypeLogged;

    public DataTable_Weapon? DataTable => m_WeaponData?.data;
    public WeaponData? Data { get => m_WeaponData; set => m_WeaponData = value; }
    public bool FireOn { get => m_FireOn; set => m_FireOn = value; }
    public int MaxBullet => m_MaxBulletCnt + m_CurBulletCnt;
    public Role? Owner => m_Role;
    public float EnemyAngle => m_WeaponMgr?.EnemyAngle ?? 0;
    public RuntimeAnimatorController? LoadedAnimator => m_Asset;

    protected override void OnInit(object? userData)
    {
        WeaponAnimations.EnsureRegistered();
        base.OnInit(userData);
        m_Logic = GetComponent<WeaponLogic>();
        if (m_Logic != null)
        {
            m_Logic.Initialize(this);
            m_Parameter = GetComponent<WeaponParameter>();
        }
        m_Extension = GetComponent<WeaponExtension>();
    }

    protected override void OnAttachTo(EntityLogic parentEntity, Transform parentTransform, object? userData)
    {
        // The base call attaches first; position and scale are then reset relative to the new
        // parent. OnShow resets the rotation after AttachEntity.
        base.OnAttachTo(parentEntity, parentTransform, userData);
        Name = string.Format("Weapon of {0}", parentEntity.Name);
        CachedTransform.localPosition = Vector3.Zero;
        CachedTransform.localScale = Vector3.One;
    }

    protected override void OnShow(object? userData)
    {
        base.OnShow(userData);
        m_ShowSerial++;
        m_WeaponData = userData as WeaponData;
        if (m_WeaponData == null)
        {
            Log.Error("Weapon data is invalid.");
            return;
        }
        // The owner may be gone by the time the weapon shows; the weapon then hides itself before
        // any of its state is set.
        var owner = Game.Entity?.GetGameEntity(m_WeaponData.OwnerId) as Role;
        if (owner == null)
        {
            Game.Entity?.HideEntity(Entity);
            return;
        }
        Game.Entity!.AttachEntity(Entity.Id, owner.Entity.Id, m_WeaponData.m_Root);
        CachedTransform.localRotation = Quaternion.Identity;

        // A pooled instance still holds the values of its last show. This reset has to stay ahead
        // of InitStateMachine, which returns early without m_WeaponMgr and m_Role, and whose
        // InitBullet fills the counts and m_ReadItemCounts that are zeroed here.
        m_RandomAngle = -1;
        m_ShotHeight = float.NaN;
        m_WeaponMgr = m_WeaponData.m_Mgr;
        m_Role = owner;
        m_CrossValuePara = 1;
        m_UseDestPos = false;
        m_UseCost = true;
        m_WeaponItemData = m_WeaponData.m_WeaponItemData;
        m_EndureCost = 0;
        m_ReadItemCounts = false;
        m_CheckEndure = false;
        m_FireEndFunc = null;
        m_FireOn = false;
        m_MaxBulletCnt = m_CurBulletCnt = m_ClipBulletCnt = 0;
        if (owner.Camp == CampType.Hero) m_FireOn = true;
        // For other owners the machine is not built here; ForceAimFire builds it when it is first
        // needed.
        if (owner.RoleData != null && owner.RoleData.m_UseGun) InitStateMachine();
        m_WeaponMgr?.AddWeapon(this);
        if (m_Extension != null && m_Extension.m_ChangeAnimator) LoadAnimator(owner);
        SetMaterials(owner);

        var row = DataTable;
        if (row == null) return;
        // Kinds that do not wear send Endure with 0 and stop here, without subscribing to hits.
        if (row.WeaponTypeB != 3)
        {
            FireHpUiNow(HpUI.eTips.Endure, 0, 0);
            return;
        }
        // The first value is the number of wearing hits that take 10 off the item: 40 gives a cost
        // of 0.25 a hit. A missing, zero or negative value is logged and costs 0.1, the same as a
        // value of 100.
        var endure = row.Endure;
        if (endure == null || endure.Count == 0 || endure[0] <= 0)
        {
            Log.Error("weapon id = {0}, no endure", row.Id);
            m_EndureCost = 0.1f;
        }
        else m_EndureCost = 10f / endure[0];
        // The delegate is made once and kept across shows. m_HitSubscribed records that this show
        // subscribed it, so OnHide unsubscribes only then.
        m_OnHitOtherRole ??= OnHitOtherRole;
        Game.Event?.Subscribe(RoleOnHittedEventArgs.EventId, m_OnHitOtherRole);
        m_HitSubscribed = true;
        FireHpUiNow(HpUI.eTips.Endure, 1, m_WeaponItemData?.Endure ?? 0);
    }

    void LoadAnimator(Role owner)
    {
        var row = DataTable;
        if (row == null || owner.RoleData == null) return;
        string path = string.Format(AnimatorPathFormat, owner.RoleData.TypeId, row.WeaponType);
        // Copied to a local because the callback must carry the serial of the request; reading the
        // field when the load ends would match every time.
        int serial = m_ShowSerial;
        AnimationAssets.LoadControllerAsync(path, AnimatorPriority,
            (p, controller) => OnAnimatorLoaded(serial, controller),
            (p, error) => Log.Error("Weapon animator '{0}' failed to load: {1}", p, error));
    }

    void OnAnimatorLoaded(int serial, RuntimeAnimatorController controller)
    {
        // The weapon hid, or shows again as another weapon, while the override loaded: it belongs to nobody.
        if (serial != m_ShowSerial || !Visible || m_Role == null) return;
        m_Asset = controller;
        // A plain controller is kept in m_Asset, but the role's visuals are changed for an
        // override controller alone.
        if (controller is not AnimatorOverrideController) return;
        // Through the visuals, so the upper-body twist plays with the weapon's clips too.
        m_Role.m_Extension?.ChangeAnimator(controller);
        m_NewWeaponCondition?.UpdateAnimTime();
    }

    /// <summary>The weapon's model draws with the opaque roles; the roles' visuals carry no wall-shadow material to add.</summary>
    void SetMaterials(Role owner)
    {
        // These are shared materials, so other renderers drawing with them get the queue too. A
        // model without an "FBX" child or a renderer is left alone.
        var renderer = CachedTransform.Find("FBX")?.GetComponent<Renderer>();
        var mats = renderer?.sharedMaterials;
        if (mats == null) return;
        foreach (var m in mats) if (m != null) m.renderQueue = OpaqueQueue;
    }

    protected override void OnHide(bool isShutdown, object? userData)
    {
        base.OnHide(isShutdown, userData);
        // From here on, an animator still loading for this show is ignored when it arrives.
        m_ShowSerial++;
        m_NewWeaponCondition?.OnHide();
        m_NewWeaponCondition = null;
        // Must be cleared, since InitStateMachine returns at once while a machine exists and the
        // next show would keep the old rules.
        m_StateMachine = null;
        m_Asset = null;
        if (m_HitSubscribed && m_OnHitOtherRole != null) AimTools.SafeUnsubscribe(RoleOnHittedEventArgs.EventId, m_OnHitOtherRole);
        m_HitSubscribed = false;
        // A forced fire still pending is dropped without its callback; AbortedAll or StopFire,
        // called before the hide, would run it.
        m_FireEndFunc = null;
    }

    /// <summary>Makes the state machine and the kind's rules; a row of an unknown kind gets neither.</summary>
    public void InitStateMachine()
    {
        // Repeated calls within a show do nothing, so ForceAimFire can call this without checking
        // first.
        if (m_StateMachine != null) return;
        var row = DataTable;
        if (row == null || m_WeaponMgr == null || m_Role == null) return;
        NewWeaponCondition? condition = row.Type switch
        {
            1 => new NewWeaponConditionAk(this),
            3 => new NewWeaponConditionNu(this),
            4 => new NewWeaponConditionBiao(this),
            5 => new NewWeaponConditionBoom(this),
            6 => new NewWeaponConditionParabola(this),
            2 => new NewWeaponConditionKnife(this),
            _ => null,
        };
        if (condition == null)
        {
            // Logged once for the instance, as OnShow does not reset m_TypeLogged.
            if (!m_TypeLogged) Log.Error("Weapon {0} has Type {1}, which no kind of weapon answers: it does not fire.", row.Id, row.Type);
            m_TypeLogged = true;
            return;
        }
        m_StateMachine = new NewWeaponStateMachine(this);
        // The target search settings belong to the manager, so the weapon initialised last decides
        // them. Type 2 looks from 0.5 up and also includes EnemyTrigger; the other kinds look from
        // 1.2.
        m_WeaponMgr.m_FindTargetMask = LayerMask.GetMask("Obtacles", "HeroWall", "Enemy", "Fall");
        if (row.Type == 2)
        {
            m_WeaponMgr.m_FindTargetOffset = new Vector3(0, 0.5f, 0);
            m_WeaponMgr.m_FindTargetMask |= LayerMask.GetMask("EnemyTrigger");
        }
        else
        {
            FireHpUiNow(HpUI.eTips.Power, 0, 1);
            m_WeaponMgr.m_FindTargetOffset = new Vector3(0, 1.2f, 0);
        }
        // Has to be set before InitBullet, because NoNeedBullet asks the condition whether the
        // kind counts rounds. ChangeToFireCd comes last, when the machine has its rules, range and
        // rounds.
        m_NewWeaponCondition = condition;
        m_StateMachine.Condition = condition;
        if (m_Extension?.m_WeaponAnimator != null) condition.UpdateWeaponAnimTime(m_Extension.m_WeaponAnimator);
        condition.OnShow();
        // False for Type 3 alone, which makes CheckTarget use the crossbow's InCondition1; other
        // kinds switch targets by InCondition2.
        m_Condition2 = row.Type != 3;
        m_ShootRange = row.ShootRange;
        InitBullet();
        m_StateMachine.ChangeToFireCd();
    }

    public bool NewWeapon() => m_NewWeaponCondition != null;

    public void ChapterReset() => m_NewWeaponCondition?.ChapterReset();

    /// <summary>
    /// The two are swapped together: the aim and reload calls ask m_Parameter whether the step
    /// exists and then have m_Logic play it.
    /// </summary>
    public void ChangeCombo(WeaponLogic? logic, WeaponParameter? parameter)
    {
        m_Logic = logic;
        m_Parameter = parameter;
    }

    public void ChangeWeaponBefore()
    {
        // The clip goes back to the item before the machine is told of the change.
        OnChangeBullet();
        m_StateMachine?.ChangeWeaponBefore();
    }

    public void ChangeWeaponAfter()
    {
        // WeaponChange is sent at once with the clip size, while the counts go out through Fire.
        // OnChangeBullet adds BulletChange for a hero only.
        m_StateMachine?.ChangeState(eWeaponMachineType.Changing);
        if (m_Role != null)
            FireHpUiNow(HpUI.eTips.WeaponChange, m_ClipBulletCnt, DataTable?.BulletUI ?? 0);
        FireHpUi(HpUI.eTips.BulletReload, m_MaxBulletCnt + m_CurBulletCnt);
        OnChangeBullet();
    }

    public void LogicUpdate(float dt) => m_StateMachine?.LogicUpdate(dt);

    public void ShowWallShadow(int queue)
    {
        var renderer = CachedTransform.Find("FBX")?.GetComponent<Renderer>();
        var mats = renderer?.sharedMaterials;
        // Only a renderer with exactly two materials is changed, and only its second one.
        if (mats != null && mats.Length == 2 && mats[1] is Material second) second.renderQueue = queue;
    }

    public WeaponItemData? GetWeaponData() => m_WeaponItemData;

    /// <summary>The weapon's own animator plays a clip on its first layer.</summary>
    public void PlayAnim(string anim, float normalizedTime)
    {
        var animator = m_Extension?.m_WeaponAnimator;
        // A weapon whose animator lacks the clip plays nothing, so Fire can ask for its clip on
        // any weapon.
        if (animator != null && animator.HasState(0, anim)) animator.Play(anim, 0, normalizedTime);
    }

    internal void FireHpUi(HpUI.eTips tips, int value)
    {
        if (m_Role == null || Game.Event == null) return;
        Game.Event.Fire(m_Role, HpUiEventArgs.CreateWithIntValue(m_Role.Id, tips, value));
    }

    /// <summary>
    /// The type of the last argument picks the overload. Endure with a literal 0 therefore carries
    /// two ints, while the wear calls carry an int and a float.
    /// </summary>
    void FireHpUiNow(HpUI.eTips tips, int value, float f)
    {
        if (m_Role == null || Game.Event == null) return;
        var e = HpUiEventArgs.CreateWithIntFloat(m_Role.Id, tips, value, f);
        Game.Event.FireNow(m_Role, e);
        // The event goes back to the pool as soon as FireNow returns, so a listener must copy what
        // it needs and not keep the event.
        ReferencePool.Release(e);
    }

    void FireHpUiNow(HpUI.eTips tips, int value, int value1)
    {
        if (m_Role == null || Game.Event == null) return;
        var e = HpUiEventArgs.CreateWith2IntValue(m_Role.Id, tips, value, value1);
        Game.Event.FireNow(m_Role, e);
        ReferencePool.Release(e);
    }
}
