/*
 * Throws bombs straight from the no-target state, without an aim state, and follows each one by
 * entity id until it is gone. NoTargetUpdate fires and sets m_Fired, which locks the role's body;
 * ThrowStep, on the role's m_Timer, ends that throw after the table's fire time. The show-bullet
 * event then lists the bomb and starts the cooldown, while CheckBullet, on the render timer, sets
 * off bombs left behind. Reset restores the starting state on show, on chapter reset and on
 * entering the no-target state.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// Remote bombs: thrown from idle while the role stands still, at least two seconds apart; each lies until the
/// role walks more than `m_BoomDistance` away, then goes off. Bombs are counted, not rounds.
/// </summary>
public sealed class NewWeaponConditionBoom : NewWeaponCondition
{
    public readonly List<int> m_BulletId = new();
    int m_TimerId;
    public readonly int m_Count;
    public readonly int m_BoomBulletId;
    public readonly float m_BoomDistance;
    /// <summary>
    /// MaxValue means no cooldown is running: it passes the `m_FireTime &lt; m_FireCD` test in
    /// CanFire, so the first throw need not wait.
    /// </summary>
    public float m_FireTime = float.MaxValue;
    public bool m_Fired;
    public readonly float m_FireTotalTime;
    public float m_FiringTime;
    public float m_FireCD = 2;
    int m_FireTimerId;
    readonly EventHandler<GameEventArgs> m_OnShowBullet;
    readonly TimerMgr.TimerFunc m_OnCheck, m_OnThrowStep;

    public NewWeaponConditionBoom(Weapon weapon) : base(weapon)
    {
        var row = weapon.DataTable;
        m_Count = row?.TotalBullet ?? 0;
        m_FireTotalTime = row?.FireTime ?? 0;
        var p = row?.Aimpara;
        // Both values are needed together; with fewer, the bomb id and the distance stay 0.
        if (p != null && p.Count >= 2)
        {
            m_BoomBulletId = (int)p[0];
            m_BoomDistance = p[1];
        }
        else if (row != null)
            RowWarnings.Once("Aimpara", row.Id, "Weapon {0} has {1} Aimpara values, two are needed: it throws no bomb.", row.Id, p?.Count ?? 0);
        m_OnShowBullet = OnShowBullet;
        m_OnCheck = (_, _) => CheckBullet();
        m_OnThrowStep = (dt, _) => ThrowStep(dt);
    }

    public override void OnShow()
    {
        base.OnShow();
        Game.Event?.Subscribe(ShowBulletEventArgs.EventId, m_OnShowBullet);
        m_TimerId = m_Role.m_RenderTimer.AddTimer(-1, 0, m_OnCheck);
        Reset();
        m_FireTimerId = m_Role.m_Timer.AddTimer(-1, 0, m_OnThrowStep);
    }

    public override void OnHide()
    {
        base.OnHide();
        AimTools.SafeUnsubscribe(ShowBulletEventArgs.EventId, m_OnShowBullet);
        if (m_TimerId != 0) m_Role.m_RenderTimer.DelTimer(m_TimerId);
        if (m_FireTimerId != 0) m_Role.m_Timer.DelTimer(m_FireTimerId);
        m_TimerId = m_FireTimerId = 0;
        // Frees the role's body if the weapon is put away in the middle of a throw.
        SetFired(false);
    }

    public void Reset()
    {
        SetFired(false);
        m_FireTime = float.MaxValue;
        m_BulletId.Clear();
    }

    public void SetFired(bool b)
    {
        // Lock and UI event go out on a real change alone, so callers may clear the flag
        // repeatedly: 0 empties the bar at the start, 1 fills it at the end.
        if (m_Fired == b) return;
        m_Fired = b;
        m_Role.m_Extension?.LockRigidBody(b);
        Game.Event?.Fire(m_Role, MainFightFormEventArgs.Create(MainFightFormType.ReloadBullet, b ? 0f : 1f));
    }

    public override void ChapterReset() => Reset();
    public override void NoTargetOnEnter() => Reset();

    public override void NoTargetOnExit()
    {
        if (!m_Fired) return;
        Stop();
        // Stop returns early while the role is idle or in Hard, or while a bomb is listed; this
        // clears the flag in those cases.
        SetFired(false);
    }

    void OnShowBullet(object? sender, GameEventArgs e)
    {
        if (e is not ShowBulletEventArgs { BulletEntity: Bullet b } || b.Data == null) return;
        if (b.Data.OwnerId != m_Role.Id || b.Data.TypeId != m_BoomBulletId) return;
        m_BulletId.Add(b.Id);
        ShowBullet();
        // The cooldown counts from the moment the bomb appears, not from the Fire call.
        m_FireTime = 0;
        Game.Event?.Fire(m_Role, MainFightFormEventArgs.Create(MainFightFormType.ReloadBullet, 1f));
    }

    void ShowBullet()
    {
        m_Weapon.FireHpUi(HpUI.eTips.BulletChange, m_Count - m_BulletId.Count);
        // The model is switched back on by NoTargetUpdate, not here.
        if (m_BulletId.Count >= m_Count) m_Weapon.gameObject.SetActive(false);
    }

    /// <summary>At most one bomb per frame: a vanished one is forgotten, one left too far behind goes off.</summary>
    public void CheckBullet()
    {
        var owner = m_Role.CachedTransform.position;
        for (int i = 0; i < m_BulletId.Count; i++)
        {
            var b = WeaponPieces.Find(m_BulletId[i]);
            if (b != null && !b.IsHiding)
            {
                // A bomb exactly at the limit stays: with a distance of 5, one at 5.0 lies on and
                // one at 5.1 goes off.
                if (WeaponPieces.FlatDistance(owner, b.CachedTransform.position) <= m_BoomDistance) continue;
                b.Explode(BulletActiveType.Control);
            }
            // Forgotten in the same step as the explosion, so the next call cannot set it off
            // again.
            m_BulletId.RemoveAt(i);
            ShowBullet();
            return;
        }
    }

    bool RoleIdle => m_Role.CurStateType == RoleStateType.Idle;

    public override bool CanFire()
    {
        // With the default cooldown of 2, a clock at 1.9 refuses and 2.0 passes. m_Fired covers
        // the gap between the Fire call and the bomb's appearance, when the clock has not
        // restarted yet.
        if (m_Fired || m_FireTime < m_FireCD || m_BulletId.Count >= m_Count || !RoleIdle) return false;
        return BaseCanFire();
    }

    public override bool CanEnterAim() => false;

    public override void NoTargetUpdate(float dt, float stateTime)
    {
        if (m_FireTime < float.MaxValue) m_FireTime += dt;
        if (m_Role.m_MoveAngle < 0 && CanFire())
        {
            m_Weapon.Fire();
            m_FiringTime = 0;
            SetFired(true);
        }
        if (m_Fired) Stop();
        // MaxValue passes this test as well, so a hidden model also returns after a Reset.
        if (m_FireTime > m_FireCD && !m_Weapon.gameObject.activeSelf) m_Weapon.gameObject.SetActive(true);
    }

    void ThrowStep(float dt)
    {
        if (!m_Fired) return;
        m_FiringTime += dt;
        if (m_FiringTime > m_FireTotalTime)
        {
            SetFired(false);
            var t = m_Role.CurStateType;
            // A role that has gone into some other state meanwhile keeps it; these two are
            // released to Move or Idle by whether the player is steering.
            if (t == RoleStateType.Hard || t == RoleStateType.Idle)
            {
                m_Role.ClearHardTimer();
                m_Role.m_StateMachine.ChangeState(m_Role.m_MoveAngle >= 0 ? RoleStateType.Move : RoleStateType.Idle);
            }
            return;
        }
        // The bar fills over 0.8 whatever the fire time is: 0.4 sends 0.5, and from 0.8 on nothing
        // is sent until SetFired(false) sends 1.
        if (m_FiringTime / 0.8f < 1) Game.Event?.Fire(m_Role, MainFightFormEventArgs.Create(MainFightFormType.ReloadBullet, m_FiringTime / 0.8f));
    }

    /// <summary>Walking off before the bomb is out calls the throw off.</summary>
    void Stop()
    {
        var t = m_Role.CurStateType;
        // An idle or Hard role is still throwing, and once a bomb is listed there is nothing left
        // to call off.
        if (t == RoleStateType.Idle || t == RoleStateType.Hard || m_BulletId.Count > 0) return;
        m_Weapon.StopFire();
        // No bomb came out, so the next throw may start without a cooldown.
        m_FireTime = float.MaxValue;
        m_Role.ClearHardTimer();
        SetFired(false);
    }

    public override void ChangeToFireCd() => ChangeTo(eWeaponMachineType.NoTarget);
    public override bool NoNeedBullet() => true;
}
