namespace Ashveil;

/// <summary>
/// A role's weapons and facing. Until roles carry weapons this holds none and turns the body at once to
/// the angle it is given; adding or changing a weapon item is logged and ignored.
/// </summary>
public sealed class WeaponMgr
{
    readonly Role m_Role;
    float m_Angle = -1;

    public WeaponMgr(Role role) { m_Role = role; }

    /// <summary>Whether the facing turns at a turning speed rather than at once.</summary>
    public bool TurnBySpeed => false;
    public float Angle => m_Angle;

    public void Reset() => m_Angle = -1;
    public void ChapterReset() => m_Angle = -1;

    public void SetAngle(float angle)
    {
        if (angle < 0) return;
        m_Angle = angle;
        m_Role.SetDir(angle, false);
    }

    public void SetNoTargetAngle(float angle) => SetAngle(angle);
    public void FaceToAngle(float angle) => SetAngle(angle);
    public void ClearSpeed() { }
    public void AbortedAll() { }
    public void LogicUpdate(float dt) { }
    public void CheckTarget(float dt) { }
    public void HideWeapon(bool hide, bool all) { }

    /// <summary>With no weapon the role moves at its no-target speed.</summary>
    public void AddWeapon(object? weaponItem)
    {
        if (weaponItem != null) Ashveil.Engine.Core.Log.Info("Role {0}: weapons are not carried yet; item ignored.", m_Role.Id);
        m_Role.RoleData?.Reset2NoTargetSpeed();
    }
}
