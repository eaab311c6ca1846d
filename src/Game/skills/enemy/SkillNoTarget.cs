/*
 * Rushes the caster toward a sound and grabs a role on contact. Use adds the buffs, faces the
 * sound and waits out the wind-up; PlayRunAnim then plays the move, fires the projectile and sets
 * the timer that stops the rush. OnContact filters hits by m_BulletId and passes a fitting role to
 * PlayHitAnim, which fills m_TargetId. OnEnded reverses all this once per use, guarded by m_Clear.
 */
using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// A rush toward the noise the caster last heard; its projectile grabs the first role it strikes that the
/// player does not steer, holding it in front of the caster for the hold time.
/// </summary>
public class SkillNoTarget : EnemySkillLogic
{
    public string m_AnimReady = string.Empty;
    public float m_ReadyTime;
    public string m_AnimMove = string.Empty;
    public float m_MoveTime;
    public int[] m_MoveBuff = Array.Empty<int>();
    public int m_HittedPowerBuffId;
    public int m_AttackBulletId;
    public Vector3 m_BulletOffset;
    public float m_AttackTime;
    public string m_AnimAttack = string.Empty;
    public string m_AnimHitted = string.Empty;
    public Vector3 m_HittedPosition;
    public int[] m_HittedBuff = Array.Empty<int>();

    protected float m_CurTime;
    protected int m_TargetId;
    protected bool m_Clear;
    protected int m_RoleId;
    protected int m_BulletId;
    protected Vector3 m_SoundPos;
    readonly TimerMgr.TimerFunc m_OnRush, m_OnEnd;

    // Handlers made with the body: one made at its first use would be made in the middle of a fight.
    public SkillNoTarget()
    {
        m_OnRush = (_, _) => PlayRunAnim();
        m_OnEnd = (_, _) => Stop();
    }

    public int HeldId => m_TargetId;
    public int BulletEntityId => m_BulletId;

    public override void Use()
    {
        base.Use();
        var caster = Caster;
        if (caster == null) return;
        m_Clear = false;
        m_TargetId = 0;
        m_RoleId = caster.Id;
        caster.SetSpeedSizeX(0);
        caster.m_Weapon.ClearSpeed();
        ClearTimer();
        PlayEffect(_skill.CastParameter);
        AddRunBuffs(caster, m_MoveBuff, m_HittedPowerBuffId);
        SubscribeHits();
        var sound = caster.ZombieTargetCollection?.GetSoundSource();
        if (sound != null) m_SoundPos = sound.SoundPosition;
        // The heading is set once, at the cast; no later step steers, so a sound that moves
        // afterwards is not followed.
        FaceCasterTo(m_SoundPos);
        ReadyThen(m_AnimReady, m_ReadyTime, m_OnRush);
    }

    void PlayRunAnim()
    {
        var caster = Caster;
        if (caster == null) return;
        m_CurTime = 0;
        caster.PlayAllAnim(m_AnimMove);
        AddTimer(1, m_MoveTime, m_OnEnd);
        m_BulletId = FireContact(m_AttackBulletId, m_BulletOffset);
    }

    protected override void OnContact(RoleOnHittedEventArgs hit, Role struck)
    {
        // Passing over the hero or a controlled role leaves m_TargetId at 0, so a later contact of
        // the same projectile can still seize someone else.
        if (m_BulletId == 0 || hit.BulletId != m_BulletId || m_TargetId != 0 || struck.IsInCtrl || struck.IsHero) return;
        PlayHitAnim(struck);
    }

    void PlayHitAnim(Role victim)
    {
        // Nothing below may run on a refused grab: the rigid body would be locked with no victim
        // recorded to release.
        if (!SeizeVictim(victim, m_AnimHitted, m_AttackTime, m_HittedPosition)) return;
        var caster = Caster!;
        if (m_HittedPowerBuffId > 0) caster.RemoveBuff(m_HittedPowerBuffId);
        caster.m_Extension?.LockRigidBody(true);
        m_TargetId = victim.Id;
        BiteVictim(victim, m_AnimAttack, m_HittedBuff, m_AttackTime, m_OnEnd!);
    }

    protected override void OnEnded()
    {
        if (m_Clear) return;
        m_Clear = true;
        EndPhase();
        var caster = Caster;
        // Only the caster's own clean-up depends on it; the victim is released and the projectile
        // dropped even when the caster is gone.
        if (caster != null)
        {
            ReturnCaster(caster);
            caster.PriorTarget = false;
            RemoveRunBuffs(caster, m_MoveBuff, m_HittedPowerBuffId);
        }
        // The unlock hangs on the release result, pairing it with the lock in PlayHitAnim; a rush
        // that caught nobody never locked the body.
        if (ReleaseVictim(ref m_TargetId, m_HittedBuff)) caster?.m_Extension?.LockRigidBody(false);
        DropContact(ref m_BulletId);
    }
}
