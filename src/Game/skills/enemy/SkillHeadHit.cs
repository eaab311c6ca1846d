/*
 * Carries out a leap attack as a chain of timers. Use starts the aiming step, LockDest fixes
 * m_DestPos, StartLeap launches the caster with a contact projectile, and OnLand settles it if
 * nobody was seized. A hit passes through OnContact to Seize, which attaches the caster to the
 * victim and starts the hold. OnEnded restores the caster at once when m_TargetId is 0; otherwise
 * it detaches, jumps off and leaves the restoring to FinishAttackReset on a later timer.
 */
using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// A leap onto the target: the caster winds up while aiming, marks where the target stood at the lock,
/// leaps there, and on contact rides the victim's body node for the hold time; then it jumps off and
/// recovers before the skill ends.
/// </summary>
public class SkillHeadHit : EnemySkillLogic
{
    public string m_AnimReady = string.Empty;
    public float m_ReadyTime;
    public string m_AnimMove = string.Empty;
    public string m_AnimStandUp = string.Empty;
    /// <summary>
    /// Time from the cast to the lock, used only when below m_ReadyTime. With 0.6 against a ready
    /// time of 1.0 the caster aims for 0.6, keeps its heading for 0.4 and leaps; with 1.2 the lock
    /// happens as the leap begins.
    /// </summary>
    public float m_TargetLockTime;
    /// <summary>
    /// Flight time, from which the leap's speed is also worked out. m_MoveTime counts from the same
    /// take-off and stops the skill, so 1.0 here and 1.5 there leave 0.5 for standing up.
    /// </summary>
    public float m_MoveEndTime;
    public float m_MoveTime;
    public int[] m_MoveBuff = Array.Empty<int>();
    public int m_HittedPowerBuffId;
    public int m_ChaseLastPosFrame;
    public int m_AttackBulletId;
    public Vector3 m_BulletOffset;
    public float m_AttackTime;
    public int m_BodyNode;
    public string m_AnimAttack = string.Empty;
    public string m_AnimHitted = string.Empty;
    public int[] m_HittedBuff = Array.Empty<int>();
    public string m_AnimAttackEnd = string.Empty;
    public float m_AttackEndTime;
    public float m_JumpSpeedX;
    public float m_JumpTime;
    public float m_ShowColliderTime;
    public GameObject? m_Warning;

    protected float m_CurTime;
    protected int m_TargetId;
    protected bool m_Clear;
    protected int m_RoleId;
    protected int m_BulletId;
    protected Vector3 m_DestPos;
    /// <summary>
    /// Freezes the aim in OnReadyStep and tells StartLeap that the landing point is already chosen.
    /// </summary>
    bool m_Locked;
    bool m_Leaping;
    readonly TimerMgr.TimerFunc m_OnReadyStep, m_OnLock, m_OnMoveEnd, m_OnLand, m_OnHoldStep, m_OnHoldEnd, m_OnReset, m_OnShowCollider;

    // Handlers made with the body: one made at its first use would be made in the middle of a fight.
    public SkillHeadHit()
    {
        m_OnReadyStep = OnReadyStep;
        m_OnLock = (_, _) => LockDest();
        m_OnMoveEnd = (_, _) => Stop();
        m_OnLand = OnLand;
        m_OnHoldStep = OnHoldStep;
        m_OnHoldEnd = (_, _) => Stop();
        m_OnReset = (_, _) => FinishAttackReset();
        m_OnShowCollider = OnShowCollider;
    }

    public int HeldId => m_TargetId;
    public Vector3 DestPos => m_DestPos;
    public bool Leaping => m_Leaping;

    public override void Initialize(Skill skill)
    {
        base.Initialize(skill);
        m_Warning?.SetActive(false);
    }

    public override void Use()
    {
        base.Use();
        var caster = Caster;
        if (caster == null) return;
        m_Clear = false;
        m_CurTime = 0;
        m_TargetId = 0;
        m_RoleId = caster.Id;
        m_Locked = false;
        m_Leaping = false;
        caster.SetSpeedSizeX(0);
        ClearTimer();
        PlayEffect(_skill.CastParameter);
        AddRunBuffs(caster, m_MoveBuff, m_HittedPowerBuffId);
        SubscribeHits();
        caster.PlayAllAnim(m_AnimReady);
        AddTimer(-1, 0, m_OnReadyStep);
        // The landing point is taken from the living target at the lock, and at the latest when the leap begins.
        if (m_TargetLockTime < m_ReadyTime) AddTimer(1, Math.Max(0, m_TargetLockTime), m_OnLock);
        // Without a wind-up the leap begins inside the cast; StartLeap clears the timers added
        // above, so the aiming step cannot launch it a second time.
        if (m_ReadyTime <= 0) StartLeap();
    }

    void OnReadyStep(float dt, int guid)
    {
        var caster = Caster;
        if (caster == null) return;
        m_CurTime += dt;
        if (m_CurTime >= m_ReadyTime)
        {
            StartLeap();
            return;
        }
        var target = caster.Target;
        if (!m_Locked && target != null) TurnCasterToward(target.GetRecordPosition(m_ChaseLastPosFrame), -1, dt);
    }

    /// <summary>
    /// Fixes the landing point, or stops the skill and returns false when the target is missing,
    /// dead or not visible. StartLeap must leave on false, since the skill has been stopped.
    /// </summary>
    bool LockDest()
    {
        var target = Caster?.Target;
        if (target == null || target.IsDeath || !target.Visible)
        {
            Stop();
            return false;
        }
        m_Locked = true;
        m_DestPos = target.CachedTransform.position;
        if (m_Warning != null)
        {
            m_Warning.transform.position = m_DestPos + new Vector3(0, 0.05f, 0);
            m_Warning.SetActive(true);
        }
        return true;
    }

    void StartLeap()
    {
        var caster = Caster;
        if (caster == null) return;
        // Removes the aiming step and a pending lock. It has to come before the leap's own timers
        // are added, or it would remove those too.
        ClearTimer();
        if (!m_Locked && !LockDest()) return;
        m_CurTime = 0;
        m_Leaping = true;
        // SkillChaseBite gives up on a target with this flag, so it does not grab a caster in
        // flight. Landing, seizing and the final reset each lower it.
        caster.m_Invisible = true;
        caster.m_Weapon.ClearSpeed();
        caster.m_Extension?.ShadowSetActive(false);
        caster.FbxUseSpeedX(false);
        caster.PlayAllAnim(m_AnimMove);
        caster.m_MoveObject.SetGravity(0);
        FaceCasterTo(m_DestPos);
        var d = m_DestPos - caster.CachedTransform.position;
        d.Y = 0;
        // Speed is ground distance over flight time: 6 away with 0.5 to fly gives 12, which brings
        // the caster there as the landing timer fires. A flight time of 0 gives speed 0 instead of
        // a division by zero, and OnLand does the placing.
        caster.SetSpeedSizeX(m_MoveEndTime > 0 ? d.Length() / m_MoveEndTime : 0);
        AddTimer(1, m_MoveTime, m_OnMoveEnd);
        AddTimer(1, m_MoveEndTime, m_OnLand);
        m_BulletId = FireContact(m_AttackBulletId, m_BulletOffset);
    }

    /// <summary>
    /// Reached only when no one was seized in flight, because Seize clears this timer. The
    /// projectile id is kept, so a contact while standing up can still lead to a seizure.
    /// </summary>
    void OnLand(float dt, int guid)
    {
        var caster = Caster;
        if (caster == null) return;
        m_Leaping = false;
        caster.CachedTransform.position = m_DestPos;
        caster.SetSpeedSizeX(0);
        caster.m_Extension?.ShadowSetActive(true);
        caster.m_Weapon.ResetAngleSpeed();
        m_Warning?.SetActive(false);
        caster.PlayAllAnim(m_AnimStandUp);
        caster.m_Invisible = false;
        caster.m_MoveObject.GroundPosY = m_DestPos.Y;
    }

    protected override void OnContact(RoleOnHittedEventArgs hit, Role struck)
    {
        // One victim per use: if the projectile strikes two roles, the second finds m_TargetId
        // set. A dead or already controlled role is passed over without using up the chance.
        if (m_BulletId == 0 || hit.BulletId != m_BulletId || m_TargetId != 0 || struck.m_InControl || struck.IsDeath) return;
        Seize(struck);
    }

    void Seize(Role v)
    {
        var caster = Caster;
        var entities = Game.Entity;
        if (caster == null || entities == null) return;
        // Cancels the landing and the move-end stop; left running, the first would pull the caster
        // off the victim and the second would cut the hold short.
        ClearTimer();
        m_Leaping = false;
        caster.SetSpeedSizeX(0);
        if (m_HittedPowerBuffId > 0) caster.RemoveBuff(m_HittedPowerBuffId);
        caster.PlayAllAnim(m_AnimAttack);
        caster.m_Weapon.ClearSpeed();
        caster.m_InControl = true;
        caster.Target = null;
        caster.UseCollider(false);
        caster.ResetGravityVelocity();
        caster.m_Invisible = false;
        var node = v.m_Extension != null ? v.m_Extension.GetBodyNode(m_BodyNode) : v.CachedTransform;
        entities.AttachEntity(caster.Id, v.Id, node);
        v.PlayOverrideUpAnim(m_AnimHitted, 0);
        v.m_InControl = true;
        v.m_Weapon.ClearSpeed();
        v.ResetGravityVelocity();
        v.Target = null;
        v.m_Weapon.HideWeapon(true, false);
        AddBuffsWithAttack(v, m_HittedBuff);
        // From here the id marks the hold: further contacts are refused, LateUpdate pins the
        // caster, and OnEnded takes the jump-off path.
        m_TargetId = v.Id;
        AddTimer(-1, 0, m_OnHoldStep);
        AddTimer(1, m_AttackTime, m_OnHoldEnd);
        m_Warning?.SetActive(false);
    }

    void OnHoldStep(float dt, int guid)
    {
        // Ends the hold early once the victim is no longer found living, rather than waiting out
        // m_AttackTime.
        if (LivingRole(m_TargetId) == null)
        {
            Stop();
            return;
        }
        Caster?.m_Extension?.HideHpUi(true);
    }

    protected override void LateUpdate()
    {
        if (m_TargetId == 0 || LivingRole(m_TargetId) == null) return;
        var caster = Caster;
        if (caster == null) return;
        // The caster is attached to the victim's node, so zero offset and no rotation keep it
        // there whatever moved it earlier in the frame.
        caster.CachedTransform.localPosition = Vector3.Zero;
        caster.CachedTransform.localRotation = Quaternion.Identity;
    }

    protected override void OnEnded()
    {
        // A repeated end must stop here: m_TargetId is already 0 by then, so it would take the
        // other branch and reset the caster in the middle of its jump off.
        if (m_Clear) return;
        m_Clear = true;
        ClearTimer();
        var caster = Caster;
        if (caster == null) return;
        if (m_TargetId == 0) FinishAttackReset();
        else
        {
            Game.Entity?.DetachEntity(caster.Id);
            caster.PlayAllAnim(m_AnimAttackEnd);
            var v = ShownRole(m_TargetId);
            if (v != null)
            {
                // If control was already lifted elsewhere, the victim's animation and weapon are
                // left alone; the buffs are removed either way.
                if (v.m_InControl)
                {
                    v.m_InControl = false;
                    v.PlayOverrideUpAnim("Normal", 0);
                    v.m_Weapon.HideWeapon(false, false);
                }
                RemoveBuffs(v, m_HittedBuff);
                float yaw = v.FaceAngle;
                caster.m_MoveObject.Angle = Role.WrapAngle(yaw);
                caster.SetDir(Role.WrapAngle(yaw), true);
            }
            m_TargetId = 0;
            // The skill waits for the jump off and the recovery.
            LogicFinished = false;
            // Added after the ClearTimer at the top of this method, which would otherwise delete
            // the recovery.
            AddTimer(1, m_AttackEndTime, m_OnReset);
            caster.SetSpeedSizeX(m_JumpSpeedX);
            if (m_JumpTime > 0)
            {
                caster.m_MoveObject.ResetGravity();
                float heroY = Chaptercontroller.Instance.HeroPosY;
                // Solves h + v*t - 4.905*t*t = 0 for v, with h the height above the hero and t the
                // jump time, so the caster is level with the hero after t under a gravity of 9.81.
                // For h 1 and t 0.5, v is 2.4525 - 2 = 0.4525. The check above keeps t from being
                // 0.
                caster.SetSpeedSizeY(m_JumpTime * 4.905f - (caster.CachedTransform.position.Y - heroY) / m_JumpTime);
            }
            AddTimer(1, m_ShowColliderTime, m_OnShowCollider);
        }
        DropContact(ref m_BulletId);
        m_Warning?.SetActive(false);
    }

    /// <summary>
    /// Gives back the collider that Seize switched off, ahead of the full reset when
    /// m_ShowColliderTime is shorter than m_AttackEndTime.
    /// </summary>
    void OnShowCollider(float dt, int guid)
    {
        var caster = Caster;
        if (caster == null) return;
        caster.UseCollider(true);
        caster.UseGravity(true);
        caster.ResetGravityVelocity();
    }

    /// <summary>
    /// Common last step for a leap without a victim and for the recovery after a jump off. It sets
    /// the normal state outright instead of undoing single steps, so it fits whichever stage the
    /// skill had reached.
    /// </summary>
    void FinishAttackReset()
    {
        var caster = Caster;
        EndPhase();
        m_Leaping = false;
        if (caster == null) return;
        ReturnCaster(caster);
        RemoveRunBuffs(caster, m_MoveBuff, m_HittedPowerBuffId);
        caster.m_InControl = false;
        caster.FbxUseSpeedX(true);
        caster.UseGravity(true);
        caster.UseCollider(true);
        caster.m_Extension?.HideHpUi(true);
        caster.m_Extension?.ShadowSetActive(true);
        caster.SetSpeedSizeX(0);
        caster.SetSpeedSizeY(0);
        caster.ResetGravityVelocity();
        caster.m_Invisible = false;
        // StartLeap set gravity to 0 for a level flight; without this the caster would keep it
        // after the skill.
        caster.m_MoveObject.SetGravity(MoveObject.DefaultGravity);
    }
}
