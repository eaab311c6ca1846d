/*
 * Moves a gun between the NoTarget, Fire and Reload states. NoTarget serves as the waiting state:
 * it leads to Fire when there are rounds and fire is not locked, even without a target, while
 * CanFire separately decides whether a shot is allowed. An empty clip leads to Reload, or to the
 * tip when reloading is impossible.
 */
namespace Ashveil;

/// <summary>Guns: ready to fire whenever the clip holds rounds; shoot a target inside the cone with a clear line.</summary>
public sealed class NewWeaponConditionAk : NewWeaponCondition
{
    public readonly float m_AngleRange;
    readonly WeaponMgr? m_WeaponMgr;

    public NewWeaponConditionAk(Weapon weapon) : base(weapon)
    {
        m_AngleRange = weapon.DataTable?.AngleRange ?? 0;
        m_WeaponMgr = weapon.m_WeaponMgr;
    }

    bool LockFire => m_Role.m_LockFire;

    void ReloadOrGiveUp()
    {
        if (m_Weapon.CanReloadBullet()) ChangeTo(eWeaponMachineType.Reload);
        else
        {
            ShowNoBullet();
            ChangeTo(eWeaponMachineType.NoTarget);
        }
    }

    public override void NoTargetUpdate(float dt, float stateTime)
    {
        // Tested before the rounds, so a locked gun uses the pause to reload even a partly used
        // clip.
        if (LockFire && m_Weapon.CanReloadBullet())
        {
            ChangeTo(eWeaponMachineType.Reload);
            return;
        }
        if (!m_Weapon.NoBullet())
        {
            if (!LockFire) ChangeTo(eWeaponMachineType.Fire);
            return;
        }
        if (m_Weapon.CanReloadBullet()) ChangeTo(eWeaponMachineType.Reload);
        else ShowNoBullet();
    }

    public override void FireUpdate(float dt, float stateTime)
    {
        if (m_Weapon.NoBullet())
        {
            ReloadOrGiveUp();
            return;
        }
        // Reached with rounds left: the lock alone sends the gun back to wait.
        if (LockFire) ChangeTo(eWeaponMachineType.NoTarget);
    }

    public override bool CanFire()
    {
        if (m_Role.Target == null) return false;
        // In a car a target is enough; cone, line of sight, rounds and m_FireOn are not tested.
        if (m_Role.m_Car != null) return true;
        return m_WeaponMgr != null && m_WeaponMgr.InAngleRange(m_AngleRange) && !m_Weapon.HasObtacles() && BaseCanFire();
    }

    public override void ReloadComplete()
    {
        // Looks for a new target within the row's shooting range just when the role has none;
        // without a row the range is 0.
        if (m_Role.Target == null && m_WeaponMgr != null) m_Role.Target = m_WeaponMgr.FindTarget(Row?.ShootRange ?? 0);
        // Waiting here is brief if rounds are in and fire is unlocked, as NoTargetUpdate then
        // moves on to Fire.
        if (m_Role.Target == null || m_Weapon.HasObtacles() || LockFire) ChangeTo(eWeaponMachineType.NoTarget);
        else ChangeTo(eWeaponMachineType.Fire);
    }

    /// <summary>
    /// Runs however Fire is left, so a reload or a lock also stops the weapon's shooting.
    /// </summary>
    public override void FireOnExit() => m_Weapon.StopFire();

    public override void ChangeToFireCd() => ChangeTo(eWeaponMachineType.NoTarget);
}
