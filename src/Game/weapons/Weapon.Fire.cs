using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

// One shot, the owner's target keeping and switching, the presentation calls of the states, and forced fire.
public sealed partial class Weapon
{
    public const float LoseTargetTime = 1f;
    public const float SwitchNearerTime = 0.4f;
    public const float CrossbowSwitchTime = 2f;
    public const int TargetRuleEvery = 3;

    static readonly int s_ObstacleMask = LayerMask.GetMask("Obtacles");

    public void Fire()
    {
        m_CheckEndure = true;
        var row = DataTable;
        var owner = m_Role;
        if (row == null || owner == null) return;
        var recoil = row.HouZuoLi;
        if (recoil != null && recoil.Count > 0)
        {
            if (recoil.Count >= 3) owner.m_MoveObject.OnHouZuoLi(recoil[0], recoil[1], recoil[2], AimTools.ClampAngle(owner.FaceAngle + 180));
            else RowWarnings.Once("HouZuoLi", row.Id, "Weapon {0} has {1} HouZuoLi values, three are needed: no recoil.", row.Id, recoil.Count);
        }
        if (row.Rotate != null && row.Rotate.Count > 0) owner.m_Extension?.WeaponRotate(row.Rotate, owner.Target?.Id ?? 0);
        m_Logic?.Use();
        m_Extension?.PlayFireEffect(owner);
        if (owner.Camp == CampType.Hero && Game.Event != null)
        {
            // Each shot its own noise: a zombie remembers this one where it rang out.
            var noise = FireNoisePool.Take(owner.Id, SoundSourceType.Fire, row.FireSound, row.FireSoundDuration, owner.CachedTransform.position);
            Game.Event.Fire(owner, HeroEventArgs.Create(noise));
        }
        PlayAnim("Fire", 0);
    }

    public void PlayAimEffect()
    {
        if (m_Parameter != null && m_Parameter.HasAim) m_Logic?.PlayStep(WeaponStep.Aim, 0);
        m_Extension?.PlayAimEffect();
    }

    public void PlayReloadEffect(float percent)
    {
        if (m_Parameter != null && m_Parameter.HasReload) m_Logic?.PlayStep(WeaponStep.Reload, percent);
    }

    public void StopAim()
    {
        if (m_Parameter != null && m_Parameter.HasAim) m_Logic?.StopEffect();
        m_Extension?.StopAimEffect();
    }

    public void StopReload()
    {
        if (m_Parameter != null && m_Parameter.HasReload) m_Logic?.StopEffect();
    }

    public void StopSound() => m_Logic?.StopSound();

    public void StopFire()
    {
        m_Logic?.Aborted();
        m_Extension?.StopFireEffect();
        EndForceFire();
    }

    public void AbortedAll()
    {
        if (m_StateMachine == null) return;
        m_StateMachine.ChangeToFireCd();
        EndForceFire();
    }

    public void InvokeForceFire() => EndForceFire();

    /// <summary>Fires on the weapon's own rules, rounds unlimited, until its fire ends; then the callback runs once.</summary>
    public void ForceAimFire(Action? callback)
    {
        InitStateMachine();
        m_ClipBulletCnt = m_CurBulletCnt = m_MaxBulletCnt = -1;
        // Unlimited counts were never the item's: nothing of them is written back.
        m_ReadItemCounts = false;
        m_StateMachine?.ChangeToFireCd();
        m_FireEndFunc = callback;
        m_FireOn = true;
    }

    public bool ForceFirePending => m_FireEndFunc != null;

    void EndForceFire()
    {
        var f = m_FireEndFunc;
        if (f == null) return;
        m_FireEndFunc = null;
        m_FireOn = false;
        f();
    }

    public void CheckTarget(float dt)
    {
        var owner = m_Role;
        var mgr = m_WeaponMgr;
        if (owner == null || mgr == null) return;
        var target = owner.Target;
        if (target == null || target.m_Death || !target.CanBeAimed)
        {
            owner.Target = mgr.FindTarget(m_ShootRange);
            if (owner.Target != null) m_Frame = 0;
            if (owner.Target != null) m_ConditionTime = m_ConditionTime3 = 0;
            return;
        }
        var sP = owner.CachedTransform.position;
        var tP = target.CachedTransform.position;
        if (InCondition3(dt, sP, tP))
        {
            owner.Target = mgr.FindTarget(m_ShootRange);
            return;
        }
        if (++m_Frame < TargetRuleEvery) return;
        m_Frame = 0;
        float range = DataTable?.ShootRange ?? m_ShootRange;
        var n = mgr.FindTarget(range);
        if (n == null)
        {
            // The fan may pass either side of a thin target; only one no ray can see is let go.
            if (!mgr.CanSee(target, range)) owner.Target = null;
            return;
        }
        bool crossbow = DataTable?.Type == 3 && !m_Condition2;
        bool yes = crossbow ? InCondition1(dt, sP, tP, n) : InCondition2(dt, sP, tP, n);
        if (yes) owner.Target = n;
    }

    /// <summary>The target is out of view or out of range: lost after a second of it.</summary>
    public bool InCondition3(float dt, Vector3 sP, Vector3 tP)
    {
        if (!AimTools.IsInView(tP) || Vector3.Distance(sP, tP) > m_ShootRange)
        {
            m_ConditionTime3 += dt;
            if (m_ConditionTime3 >= LoseTargetTime)
            {
                m_ConditionTime3 = 0;
                return true;
            }
            return false;
        }
        m_ConditionTime3 = 0;
        return false;
    }

    /// <summary>A nearer role: switched to after 0.4 s of rule calls that found it nearer.</summary>
    public bool InCondition2(float dt, Vector3 sP, Vector3 tP, Role n)
    {
        if (Vector3.Distance(sP, n.CachedTransform.position) < Vector3.Distance(sP, tP))
        {
            m_ConditionTime += dt;
            if (m_ConditionTime > SwitchNearerTime)
            {
                m_ConditionTime = 0;
                return true;
            }
            return false;
        }
        m_ConditionTime = 0;
        return false;
    }

    /// <summary>Crossbows: a role at the shooter's feet while the target is far or unseen, after 2 s of it.</summary>
    public bool InCondition1(float dt, Vector3 sP, Vector3 tP, Role n)
    {
        if (Vector3.Distance(sP, n.CachedTransform.position) <= 0.5f && (Vector3.Distance(sP, tP) >= 4f || !AimTools.IsInView(tP)))
        {
            m_ConditionTime += dt;
            if (m_ConditionTime > CrossbowSwitchTime)
            {
                m_ConditionTime = 0;
                return true;
            }
            return false;
        }
        m_ConditionTime = 0;
        return false;
    }

    /// <summary>How thick a round is taken to be when its way is looked along (the shipped rounds' size).</summary>
    public const float RoundRadius = 0.15f;

    // How far above its owner's feet this weapon's last round left; NaN before its first. The round leaves the
    // muzzle as the arm is posed at that moment, which need not be how the gun is held when its way is looked at.
    float m_ShotHeight = float.NaN;

    /// <summary>Told where a round of this weapon has just left from.</summary>
    public void NoteShotStart(Vector3 start)
    {
        if (m_Role != null) m_ShotHeight = start.Y - m_Role.CachedTransform.position.Y;
    }

    /// <summary>
    /// An obstacle on the way a round would fly toward the target, as far as the target: from the muzzle, at the
    /// height the rounds leave from, as thick as a round. A thinner or higher line would see over a low crate
    /// that every round then strikes.
    /// </summary>
    public bool HasObtacles()
    {
        var target = m_Role?.Target;
        if (target == null) return false;
        var from = (m_Logic as WeaponProjectileBooster)?.ShotPoint?.position ?? CachedTransform.position;
        if (m_Role != null && !float.IsNaN(m_ShotHeight)) from.Y = m_Role.CachedTransform.position.Y + m_ShotHeight;
        var to = target.CachedTransform.position;
        float dis = Vector2.Distance(new Vector2(from.X, from.Z), new Vector2(to.X, to.Z));
        var forward = CachedTransform.forward;
        if (m_Role != null)
        {
            // The rounds leave along the role's facing on the ground plane.
            float a = m_Role.FaceAngle * MathF.PI / 180f;
            forward = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
        }
        return Physics.SphereCast(from, RoundRadius, forward, out _, dis, s_ObstacleMask);
    }
}
