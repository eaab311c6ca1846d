/*
 * Counts this role's returning bullets by id and derives aiming, firing and model visibility from
 * that count against the table's piece count. Ids enter through the show-bullet event that OnShow
 * subscribes to, and leave through CheckBullet, which a render timer runs. The states go from no
 * target to aim to fire, and back to no target when the shot ends or the target is lost. OnHide
 * undoes both registrations and empties the list, so the two calls must stay paired.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// Returning throwing weapons: pieces fly out and come back; at most `TotalBullet` are out, and the model is
/// hidden while every piece is out. Pieces are counted, not rounds.
/// </summary>
public sealed class NewWeaponConditionBiao : NewWeaponCondition
{
    public float m_StateTime_NoTarget = 1;
    public readonly float m_AngleRange;
    readonly WeaponMgr? m_WeaponMgr;
    public readonly List<int> m_BulletId = new();
    int m_TimerId;
    public readonly int m_Count;
    public float m_AimHoldTime;
    readonly EventHandler<GameEventArgs> m_OnShowBullet;
    readonly TimerMgr.TimerFunc m_OnCheck;

    public NewWeaponConditionBiao(Weapon weapon) : base(weapon)
    {
        m_AngleRange = weapon.DataTable?.AngleRange ?? 0;
        m_WeaponMgr = weapon.m_WeaponMgr;
        m_Count = weapon.DataTable?.TotalBullet ?? 0;
        m_OnShowBullet = OnShowBullet;
        m_OnCheck = (_, _) => CheckBullet();
    }

    public int PiecesOut => m_BulletId.Count;

    public override void OnShow()
    {
        base.OnShow();
        Game.Event?.Subscribe(ShowBulletEventArgs.EventId, m_OnShowBullet);
        m_TimerId = m_Role.m_RenderTimer.AddTimer(-1, 0, m_OnCheck);
    }

    public override void OnHide()
    {
        base.OnHide();
        AimTools.SafeUnsubscribe(ShowBulletEventArgs.EventId, m_OnShowBullet);
        // Zero stands for no timer, so a second OnHide deletes nothing.
        if (m_TimerId != 0) m_Role.m_RenderTimer.DelTimer(m_TimerId);
        m_TimerId = 0;
        m_BulletId.Clear();
    }

    public override void ChapterReset() => m_BulletId.Clear();

    void OnShowBullet(object? sender, GameEventArgs e)
    {
        // A bullet without Data gives a null owner, which differs from the role's id, so it is
        // dropped here too.
        if (e is not ShowBulletEventArgs { BulletEntity: Bullet b } || b.Data?.OwnerId != m_Role.Id || !b.IsMoveBack()) return;
        m_BulletId.Add(b.Id);
        ShowBullet();
    }

    void ShowBullet()
    {
        // With three pieces and two out, the UI gets 1 and the model stays; the third sends 0 and
        // hides it.
        m_Weapon.FireHpUi(HpUI.eTips.BulletChange, m_Count - m_BulletId.Count);
        m_WeaponMgr?.HideWeapon(m_BulletId.Count >= m_Count, false);
    }

    /// <summary>At most one piece is taken back per frame: a vanished one, or one come back within its catch distance.</summary>
    public void CheckBullet()
    {
        var owner = m_Role.CachedTransform.position;
        for (int i = 0; i < m_BulletId.Count; i++)
        {
            var b = WeaponPieces.Find(m_BulletId[i]);
            bool back = b == null || b.IsHiding;
            if (!back && b!.GetMoveIntPara() == 2 && WeaponPieces.FlatDistance(owner, b.CachedTransform.position) < b.GetMoveFloatPara())
            {
                back = true;
                Game.Entity?.HideEntity(b.Id);
            }
            if (!back) continue;
            // Removing shifts the later ids down by one; returning at once keeps the loop from
            // skipping one, and the rest wait for the next call.
            m_BulletId.RemoveAt(i);
            ShowBullet();
            return;
        }
    }

    public override void NoTargetUpdate(float dt, float stateTime)
    {
        if (stateTime >= m_StateTime_NoTarget && m_Role.Target != null && CanEnterAim()) ChangeTo(eWeaponMachineType.Aim);
    }

    /// <summary>
    /// Without a table row the count is 0, and 0 &lt; 0 is false, so such a weapon neither aims nor
    /// fires.
    /// </summary>
    public override bool CanEnterAim() => m_BulletId.Count < m_Count;
    public override void AimOnEnter() => m_AimHoldTime = 0;

    public override void AimUpdate(float dt, float tickTime)
    {
        m_AimHoldTime += dt;
        // The hold time grows even while there is no target; a negative move angle means the role
        // stands still.
        if (m_Role.Target != null && m_AimHoldTime > 0.5f && m_Role.m_MoveAngle < 0) ChangeTo(eWeaponMachineType.Fire);
    }

    public override bool CanFire()
        => m_BulletId.Count < m_Count && m_WeaponMgr != null && m_Role.Target != null && m_WeaponMgr.InAngleRange(m_AngleRange);

    public override void FireUpdate(float dt, float stateTime)
    {
        if (m_Role.Target == null) ChangeTo(eWeaponMachineType.NoTarget);
    }

    public override void StopFire() => ChangeTo(eWeaponMachineType.NoTarget);
    public override void ChangeToFireCd() => ChangeTo(eWeaponMachineType.NoTarget);
    public override bool NoNeedBullet() => true;
}
