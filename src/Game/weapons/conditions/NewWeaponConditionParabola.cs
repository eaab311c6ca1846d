/*
 * Aims a throw by distance alone: m_Distance grows in AimUpdate while the player moves, and
 * stopping enters the fire state. MarkerPosition turns that distance into a place ahead of the
 * role, which serves both the drawn marker and the destination set in BeforeFire, so the two
 * agree. A render timer, alive between OnShow and OnHide, keeps the marker in place. Reset hides
 * the marker and returns to the minimum distance whenever the weapon or the no-target state starts
 * or ends.
 */
using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// Lobbed throws: a landing marker ahead of the role moves out while the player moves the role, and the
/// throw goes at it when the player stops. A throw needs rounds, not a target.
/// </summary>
public sealed class NewWeaponConditionParabola : NewWeaponCondition
{
    public readonly float m_DestDistanceMin, m_DestDistanceMax;
    public Vector3 m_Distance;
    public readonly float m_Speed;
    public readonly GameObject? m_Target;
    public readonly Vector3 m_Offset;
    readonly Quaternion m_Rotation = Quaternion.Identity;
    int m_TimerId;
    readonly TimerMgr.TimerFunc m_OnFrame;

    public NewWeaponConditionParabola(Weapon weapon) : base(weapon)
    {
        var row = weapon.DataTable;
        var p = row?.Aimpara;
        // In table order: minimum distance, maximum distance, speed, and the height added to the
        // destination. With fewer than four all stay 0, so the destination is the role's own
        // position.
        if (p != null && p.Count >= 4)
        {
            m_DestDistanceMin = p[0];
            m_DestDistanceMax = p[1];
            m_Speed = p[2];
            m_Offset = new Vector3(0, p[3], 0);
        }
        else if (row != null)
            RowWarnings.Once("Aimpara", row.Id, "Weapon {0} has {1} Aimpara values, four are needed: it throws at its feet.", row.Id, p?.Count ?? 0);
        m_Target = weapon.CachedTransform.Find("Target")?.gameObject;
        if (m_Target == null) Log.Warning("Weapon '{0}' has no \"Target\": its landing marker is not drawn.", weapon.Name);
        m_OnFrame = (_, _) => UpdatePosition();
        // Comes after the table values, because it starts the distance at the minimum.
        Reset();
    }

    public float Distance => m_Distance.X;
    public bool MarkerShown => m_Target != null && m_Target.activeSelf;

    public void Reset()
    {
        m_Target?.SetActive(false);
        // The distance lies along X; MarkerPosition turns it by the role's facing.
        m_Distance = new Vector3(m_DestDistanceMin, 0, 0);
    }

    public override void OnShow()
    {
        base.OnShow();
        Reset();
        m_TimerId = m_Role.m_RenderTimer.AddTimer(-1, 0, m_OnFrame);
    }

    public override void OnHide()
    {
        base.OnHide();
        Reset();
        if (m_TimerId != 0) m_Role.m_RenderTimer.DelTimer(m_TimerId);
        m_TimerId = 0;
    }

    public override void ChapterReset() => Reset();
    public override void NoTargetOnEnter() => Reset();
    public override void NoTargetOnExit() => Reset();

    /// <summary>Where the marker lies: straight ahead of the role by the current distance.</summary>
    public Vector3 MarkerPosition => m_Role.CachedTransform.position + AimTools.RotationVector3(m_Distance, m_Role.FaceAngle);

    public void UpdatePosition()
    {
        // A hidden marker is left where it is; AimOnEnter shows it before calling this, so it does
        // not appear at its old place.
        if (m_Target == null || !m_Target.activeSelf) return;
        m_Target.transform.position = MarkerPosition;
        m_Target.transform.rotation = m_Rotation;
    }

    public override void NoTargetUpdate(float dt, float stateTime)
    {
        if (!m_Weapon.NoBullet()) ChangeTo(eWeaponMachineType.Aim);
        else if (m_Weapon.CanReloadBullet()) ChangeTo(eWeaponMachineType.Reload);
    }

    public override bool CanEnterAim() => !m_Weapon.NoBullet();

    public override void AimOnEnter()
    {
        base.AimOnEnter();
        m_Target?.SetActive(true);
        m_Distance = new Vector3(m_DestDistanceMin, 0, 0);
        UpdatePosition();
    }

    public override void AimUpdate(float dt, float tickTime)
    {
        // A role already standing still when aiming begins throws on the first update, at the
        // minimum distance.
        if (m_Role.m_MoveAngle < 0)
        {
            ChangeTo(eWeaponMachineType.Fire);
            return;
        }
        // From 2 at speed 4, one second gives 6. The step that crosses the maximum may end a
        // little past it, and the next one sets it to the maximum.
        m_Distance.X = m_Distance.X < m_DestDistanceMax ? m_Distance.X + m_Speed * dt : m_DestDistanceMax;
    }

    public override void FireOnEnter()
    {
        base.FireOnEnter();
        // Hides the marker but keeps m_Distance, which BeforeFire still needs.
        m_Target?.SetActive(false);
    }

    public override void BeforeFire()
    {
        base.BeforeFire();
        m_Weapon.m_UseDestPos = true;
        // Worked out at the moment of the shot, from the role's position and facing then.
        m_Weapon.m_DestPos = MarkerPosition + m_Offset;
    }

    public override void FireUpdate(float dt, float stateTime)
    {
        base.FireUpdate(dt, stateTime);
        // Leaves the fire state after 2 if StopFire has not done so.
        if (stateTime > 2) ChangeTo(eWeaponMachineType.NoTarget);
    }

    public override void StopFire()
    {
        base.StopFire();
        // Cleared with the end of the shot, so the destination is not in force for what follows.
        m_Weapon.m_UseDestPos = false;
        ChangeTo(eWeaponMachineType.NoTarget);
    }

    public override void ReloadComplete() => ChangeTo(eWeaponMachineType.NoTarget);
    public override void ChangeToFireCd() => ChangeTo(eWeaponMachineType.NoTarget);
}
