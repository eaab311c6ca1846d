using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// A role's weapons and facing: the weapon in use and its per-step work, unarmed mode, the two settings of the
/// role's target search, and turning toward an angle at once or at a turning speed. Zombies use only the turning.
/// </summary>
public sealed class WeaponMgr
{
    List<Weapon?>? m_Weapons;
    public int m_SlotGuid = 1;
    readonly Role m_Role;
    public Weapon? m_CurWeapon;
    public int m_FindTargetMask;
    public Vector3 m_FindTargetOffset;
    float m_Angle = -1;
    float m_DestAngle;
    int m_Speed;
    int m_AngleSpeed = -1;

    public WeaponMgr(Role role) { m_Role = role; }

    /// <summary>Whether the facing turns at a turning speed rather than at once, even while the role moves.</summary>
    public bool UseAngleSpeed { get; private set; }
    public bool TurnBySpeed => UseAngleSpeed;
    public float Angle => m_Angle;
    public float DestAngle => m_DestAngle;
    public int TurnSpeed => m_Speed;
    public int AngleSpeed => m_AngleSpeed;
    public Weapon? CurWeapon => m_CurWeapon;
    public bool NewWeapon() => m_CurWeapon != null && m_CurWeapon.NewWeapon();

    public void Reset()
    {
        m_Weapons = null;
        m_CurWeapon = null;
        m_SlotGuid = 1;
        m_Speed = 0;
        m_Angle = -1;
        ResetAngleSpeed();
    }

    public void ChapterReset()
    {
        m_Speed = 0;
        m_CurWeapon?.m_NewWeaponCondition?.ChapterReset();
    }

    public void OnRoleDeath() => m_Speed = 0;
    public void ClearSpeed() => m_Speed = 0;

    public void SetAngleSpeed(int s)
    {
        m_AngleSpeed = s;
        UseAngleSpeed = s >= 0;
    }

    public void ResetAngleSpeed()
    {
        var row = m_Role.RoleData?.Table;
        if (row == null) m_AngleSpeed = -1;
        else if (row.Turn == 1) m_AngleSpeed = -1;
        else if (m_Role.IsZombie || m_CurWeapon == null) m_AngleSpeed = (int)row.AngleSpeed;
        else m_AngleSpeed = (int)((m_CurWeapon.DataTable?.AngleSpeedpara ?? 1f) * row.Angelpara);
        UseAngleSpeed = m_AngleSpeed >= 0;
    }

    public void SetAngle(float dest) => SetNoTargetAngle(dest);

    public void FaceToAngle(float dest)
    {
        m_Role.SetDir(dest, false);
        m_Angle = dest;
    }

    public void SetNoTargetAngle(float dest)
    {
        if (dest < 0) return;
        if (m_Role.LockFaceDir || MathF.Abs(dest - m_Role.FaceAngle) < 1e-4f) return;
        if (UseAngleSpeed)
        {
            if (m_AngleSpeed == 0) return;
            if (m_AngleSpeed == -1) { Snap(dest); return; }
        }
        else
        {
            if (m_AngleSpeed == -1 || !m_Role.m_MoveObject.IsStop) { Snap(dest); return; }
            if (m_AngleSpeed == 0) return;
        }
        float f = m_Role.FaceAngle;
        m_Angle = f;
        float delta = dest - f;
        if (delta > 180) delta = dest - 360 - f;
        else if (delta < -180) delta = dest + 360 - f;
        m_Speed = delta < 0 ? -m_AngleSpeed : delta > 0 ? m_AngleSpeed : 0;
        m_DestAngle = f + delta;
    }

    void Snap(float dest)
    {
        m_Role.SetDir(dest, false);
        m_Angle = dest;
    }

    /// <summary>
    /// Whether the target lies within ±range of the facing. The difference is wrapped into (−180, 180], so a
    /// target straight ahead across the +x axis (facing 359, target at 1) is 2 degrees off, not 358.
    /// </summary>
    public bool InAngleRange(float range)
    {
        float d = WrapSigned(m_Role.FaceAngle - EnemyAngle);
        return -range <= d && d <= range;
    }

    public static float WrapSigned(float d)
    {
        d %= 360f;
        if (d > 180f) d -= 360f;
        else if (d <= -180f) d += 360f;
        return d;
    }

    /// <summary>The angle toward the role's target; its facing when it has none.</summary>
    public float EnemyAngle
    {
        get
        {
            var t = m_Role.Target;
            if (t == null) return m_Role.FaceAngle;
            return AimTools.GetFromToPosAngle(m_Role.CachedTransform.position, t.CachedTransform.position);
        }
    }

    /// <summary>
    /// The role's weapon target search: the ray fan from the role plus the search offset, on the search layers;
    /// none while the role's or the chapter's search is locked.
    /// </summary>
    public Role? FindTarget(float range)
    {
        if (m_Role.m_LockFindTarget || Chaptercontroller.Instance.LockFindTarget) return null;
        return AimTools.FindTarget<Role>(m_Role.CachedTransform.position + m_FindTargetOffset, range, m_FindTargetMask);
    }

    /// <summary>
    /// Whether one ray from the search origin straight at the target meets it first, within range and in view:
    /// the fan's rays are 12 degrees apart, so a kept target between two of them is still seen this way.
    /// </summary>
    public bool CanSee(Role target, float range)
    {
        var from = m_Role.CachedTransform.position + m_FindTargetOffset;
        var to = target.CachedTransform.position + new Vector3(0, m_FindTargetOffset.Y, 0);
        var d = to - from;
        float len = d.Length();
        if (len < 1e-4f || len > range || !AimTools.IsInView(target.CachedTransform.position)) return false;
        if (!Physics.Raycast(from, d / len, out RaycastHit hit, range, m_FindTargetMask) || hit.collider == null) return false;
        return ReferenceEquals(hit.collider.gameObject, target.gameObject);
    }

    public void PrepareAttack() { }
    public void PrepareEnd() { }
    public void AiSetAngle(float angle) { }
    public void FollowHero(bool flag) { }

    public void LogicUpdate(float dt)
    {
        m_CurWeapon?.m_StateMachine?.LogicUpdate(dt);
        if (m_Speed == 0) return;
        m_Angle += m_Speed * dt;
        if ((m_Speed < 0 && m_Angle < m_DestAngle) || (m_Speed > 0 && m_Angle > m_DestAngle))
        {
            m_Angle = m_DestAngle;
            m_Speed = 0;
        }
        m_Role.SetDir(AimTools.ClampAngle(m_Angle), false);
    }

    public void CheckTarget(float dt) => m_CurWeapon?.CheckTarget(dt);
    public void Fire() => m_CurWeapon?.Fire();
    public void AbortedAll() => m_CurWeapon?.AbortedAll();
    public void StopFire() => m_CurWeapon?.StopFire();
    public void ForceAimFire(Action? callback) => m_CurWeapon?.ForceAimFire(callback);
    public void OnWeaponDataRefresh() => m_CurWeapon?.OnWeaponDataRefresh();

    public void HideWeapon(bool hide, bool aborted)
    {
        var w = m_CurWeapon;
        if (w == null) return;
        if (hide && aborted) w.AbortedAll();
        if (aborted) w.m_FireOn = !hide;
        w.gameObject.SetActive(!hide);
    }

    /// <summary>Shows the weapon of a saved item on the role (through the role, which makes its record).</summary>
    public void AddWeapon(WeaponItemData? item) => m_Role.AddWeapon(item);

    public void AddWeapon(Weapon? weapon)
    {
        if (m_Weapons != null && m_Weapons.Count == 1 && m_CurWeapon != null)
        {
            var old = m_CurWeapon;
            old.AbortedAll();
            old.ChangeWeaponBefore();
            m_CurWeapon = null;
            var listed = m_Weapons[0];
            if (listed != null && !ReferenceEquals(listed, weapon)) AimTools.HideEntity(listed.Id);
            m_Weapons[0] = weapon;
        }
        else
        {
            m_Weapons ??= new List<Weapon?>(1);
            m_Weapons.Clear();
            m_Weapons.Add(weapon);
        }
        ChangeWeapon(weapon);
    }

    public void ChangeWeapon(Weapon? weapon)
    {
        if (m_CurWeapon != null && !ReferenceEquals(m_CurWeapon, weapon))
        {
            m_CurWeapon.ChangeWeaponBefore();
            m_CurWeapon.gameObject.SetActive(false);
            if (weapon != null) weapon.gameObject.SetActive(true);
            else m_Weapons = null;
        }
        m_CurWeapon = weapon;
        var data = m_Role.RoleData;
        if (weapon == null)
        {
            data?.Reset2NoTargetSpeed();
            if (Game.Event != null) Game.Event.Fire(m_Role, HpUiEventArgs.CreateWith2IntValue(m_Role.Id, HpUI.eTips.WeaponChange, 0, 2));
            if (data != null) data.m_UseGun = false;
            SetUnarmedAnimator();
            m_Role.Target = null;
            m_Role.SetRangeActive(false);
            FireNow(HpUiEventArgs.CreateWithIntFloat(m_Role.Id, HpUI.eTips.Power, 0, 1));
            FireNow(HpUiEventArgs.CreateWithIntFloat(m_Role.Id, HpUI.eTips.Endure, 0, 1));
            m_Role.m_Extension?.ActiveWeaponRotate(false);
        }
        else
        {
            var rotate = weapon.DataTable?.Rotate;
            m_Role.m_Extension?.ActiveWeaponRotate(rotate != null && rotate.Count > 0);
            data?.ResetSpeed();
            weapon.ChangeWeaponAfter();
        }
        ResetAngleSpeed();
        if (m_Role.m_Extension != null && m_Role.m_Extension.InNightEffect) return;
        if (m_Role.CurStateType != RoleStateType.Survivor) m_Role.m_StateMachine.ChangeState(RoleStateType.Idle);
    }

    void SetUnarmedAnimator()
    {
        var ext = m_Role.m_Extension;
        var animator = ext?.m_Animator;
        if (ext == null || animator == null || string.IsNullOrEmpty(ext.m_NoWpnAnimator)) return;
        var c = AnimationAssetsFind(ext.m_NoWpnAnimator);
        if (c != null && !ReferenceEquals(animator.runtimeAnimatorController, c)) ext.ChangeAnimator(c);
    }

    static RuntimeAnimatorController? AnimationAssetsFind(string name) => Ashveil.Engine.Animation.AnimationAssets.FindController(name);

    void FireNow(GameEventArgs e)
    {
        if (Game.Event != null) Game.Event.FireNow(m_Role, e);
        ReferencePool.Release(e);
    }
}
