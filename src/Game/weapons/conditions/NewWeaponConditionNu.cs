/*
 * Narrows m_CurAngle from m_A0 toward the floor m_A3 and permits a shot once it is at or below
 * m_A2. HasTargetUpdate does the narrowing and moves on to the fire state at that threshold, where
 * FireUpdate narrows further while the shot waits. BeforeFire turns the angle into spread and
 * pierce and widens the cone again, so the next FireUpdate sends an aiming role back to
 * has-target. The two line objects mirror the angle for the player and decide nothing. An empty
 * magazine or a lost target leads to reload or to no target.
 */
using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// Crossbows: an aiming cone of two lines narrows while the target stays inside the firing cone; a shot needs the
/// cone narrowed and the role standing still, and gets half the cone as spread and a raised pierce value.
/// </summary>
public sealed class NewWeaponConditionNu : NewWeaponCondition
{
    public static readonly Color NotReady = new(0.9f, 0.15f, 0.1f, 0.8f);
    public static readonly Color Ready = new(0.2f, 0.85f, 0.25f, 0.8f);

    public float m_StateTime_NoTarget = 1;
    public readonly GameObject? m_Line;
    public readonly float m_A0, m_S1, m_A2, m_A3, m_CrossValuePara = 1;
    public float m_CurAngle;
    public readonly float m_AngleRange;
    readonly WeaponMgr? m_WeaponMgr;
    readonly Transform? m_LineLeft, m_LineRight;
    readonly MeshRenderer? m_LineImageLeft, m_LineImageRight;
    Role? m_LastTarget;
    Color m_Color;

    public NewWeaponConditionNu(Weapon weapon) : base(weapon)
    {
        var row = weapon.DataTable;
        var p = row?.Aimpara;
        // In table order: narrowing speed, starting angle, firing threshold, smallest angle,
        // pierce value. With fewer than five, the angles stay 0 and the pierce value 1.
        if (p != null && p.Count >= 5)
        {
            m_S1 = p[0];
            m_A0 = p[1];
            m_A2 = p[2];
            m_A3 = p[3];
            m_CrossValuePara = p[4];
        }
        else if (row != null)
            RowWarnings.Once("Aimpara", row.Id, "Weapon {0} has {1} Aimpara values, five are needed: its cone does not narrow.", row.Id, p?.Count ?? 0);
        m_CurAngle = m_A0;
        m_AngleRange = row?.AngleRange ?? 0;
        m_WeaponMgr = weapon.m_WeaponMgr;
        m_Line = weapon.CachedTransform.Find("Line")?.gameObject;
        if (m_Line == null)
        {
            Log.Error("Weapon '{0}' has no \"Line\": it shows no aiming cone.", weapon.Name);
            // The line fields stay null and the methods that draw them check for it, so aiming
            // works without the picture.
            return;
        }
        m_LineLeft = m_Line.transform.Find("right");
        m_LineRight = m_Line.transform.Find("left");
        // Each line's quad hangs under its pivot, so it turns about the role's centre.
        m_LineImageLeft = m_LineLeft?.GetComponentInChildren<MeshRenderer>(true);
        m_LineImageRight = m_LineRight?.GetComponentInChildren<MeshRenderer>(true);
        m_Line.SetActive(false);
    }

    bool LockFire => m_Role.m_LockFire;
    bool PlayerMoves => m_Role.m_MoveAngle >= 0;
    /// <summary>
    /// The player narrows the cone by walking; a role in its tree's hands has no stick to walk with, so it aims
    /// as a walking one does and, its move angle never set, shoots as one standing still.
    /// </summary>
    bool Aims => PlayerMoves || !ReferenceEquals(Chaptercontroller.Instance.HeroInCtrl, m_Role);
    bool InCone => m_WeaponMgr != null && m_WeaponMgr.InAngleRange(m_AngleRange);
    public Color LineColor => m_Color;
    public bool LineShown => m_Line != null && m_Line.activeSelf;

    public void SetLineVisible(bool v)
    {
        if (m_Line != null && m_Line.activeSelf != v) m_Line.SetActive(v);
    }

    public void UpdateAngle()
    {
        // Each line turns by half the cone: an angle of 30 puts them at -15 and 15.
        if (m_LineLeft != null) m_LineLeft.localRotation = Rotation.Euler(new Vector3(0, -m_CurAngle / 2, 0));
        if (m_LineRight != null) m_LineRight.localRotation = Rotation.Euler(new Vector3(0, m_CurAngle / 2, 0));
        SetColor(m_CurAngle > m_A2 ? NotReady : Ready);
    }

    void SetColor(Color c)
    {
        // UpdateAngle asks for a colour on each step; the renderers are touched when it changes.
        if (m_Color == c) return;
        m_Color = c;
        Paint(m_LineImageLeft, c);
        Paint(m_LineImageRight, c);
    }

    static void Paint(MeshRenderer? r, Color c)
    {
        if (r == null) return;
        r.color = c;
        var m = r.material;
        if (m != null) m.color = c;
    }

    public void CheckAngle(float dt)
    {
        // Shows the lines on the first narrowing step, while the angle is still within 0.001 of
        // its start. This asks for a moving player, so a role in its tree's hands draws none here.
        if (PlayerMoves && MathF.Abs(m_CurAngle - m_A0) < 1e-3f) SetLineVisible(true);
        // From 40 at speed 20, half a second leaves 30; the floor m_A3 stops it there.
        m_CurAngle = MathF.Max(m_A3, m_CurAngle - m_S1 * dt);
        UpdateAngle();
    }

    // The cone follows the role, not the weapon in its hand.
    public override void OnShow()
    {
        if (m_Line != null) m_Line.transform.SetParent(m_Role.CachedTransform, false);
    }

    public override void OnHide()
    {
        // Handed back to the weapon, so the role does not keep the lines of one it has put away.
        if (m_Line != null) m_Line.transform.SetParent(m_Weapon.CachedTransform, false);
    }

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
        if (stateTime < m_StateTime_NoTarget) return;
        // With rounds left but no target, the wait is used to top up the magazine; if that is not
        // possible either, the state simply stays.
        if (m_Weapon.NoBullet() || m_Role.Target == null)
        {
            if (m_Weapon.CanReloadBullet()) ChangeTo(eWeaponMachineType.Reload);
            else if (m_Weapon.NoBullet()) ShowNoBullet();
            return;
        }
        if (LockFire)
        {
            if (m_Weapon.CanReloadBullet()) ChangeTo(eWeaponMachineType.Reload);
            else ChangeTo(eWeaponMachineType.NoTarget);
            return;
        }
        // A player standing still goes to the fire state directly and waits there, since
        // FireUpdate sends him on to narrow the cone once he walks.
        ChangeTo(Aims ? eWeaponMachineType.HasTarget : eWeaponMachineType.Fire);
    }

    public override void HasTargetOnEnter() => m_CurAngle = m_A0;

    public override void HasTargetUpdate(float dt, float stateTime)
    {
        // The order matters: a fire lock beats an empty magazine, which beats a missing target,
        // and the cone is looked at last.
        if (LockFire) { ChangeTo(eWeaponMachineType.NoTarget); return; }
        if (m_Weapon.NoBullet()) { ReloadOrGiveUp(); return; }
        if (m_Role.Target == null)
        {
            if (m_Weapon.CanReloadBullet()) ChangeTo(eWeaponMachineType.Reload);
            else ChangeTo(eWeaponMachineType.NoTarget);
            return;
        }
        if (InCone)
        {
            CheckAngle(dt);
            if (m_CurAngle <= m_A2) ChangeTo(eWeaponMachineType.Fire);
            return;
        }
        // A target leaving the firing cone costs all the narrowing gained; it starts over from
        // m_A0.
        m_CurAngle = m_A0;
        SetLineVisible(false);
    }

    public override void HasTargetOnExit() => SetLineVisible(false);

    public override void FireOnEnter()
    {
        if (PlayerMoves)
        {
            SetLineVisible(true);
            UpdateAngle();
        }
        // Kept so that FireUpdate notices a change of target.
        m_LastTarget = m_Role.Target;
    }

    public override void FireUpdate(float dt, float stateTime)
    {
        if (LockFire) { ChangeTo(eWeaponMachineType.NoTarget); return; }
        if (m_Weapon.NoBullet()) { ReloadOrGiveUp(); return; }
        var target = m_Role.Target;
        if (target == null) { ChangeTo(eWeaponMachineType.NoTarget); return; }
        // The narrowing belonged to the old target. An aiming role starts over in has-target; one
        // standing still takes the new target and goes on with the next step.
        if (!ReferenceEquals(target, m_LastTarget))
        {
            m_LastTarget = target;
            if (Aims) ChangeTo(eWeaponMachineType.HasTarget);
            return;
        }
        // True again right after a shot, because BeforeFire has widened the cone.
        if (m_CurAngle > m_A2)
        {
            if (Aims) ChangeTo(eWeaponMachineType.HasTarget);
            return;
        }
        // Waiting past the threshold still pays: the angle shrinks on toward m_A3 and the spread
        // with it.
        CheckAngle(dt);
    }

    public override bool CanFire()
    {
        // A walking player narrows the cone but cannot shoot; stopping releases the shot.
        if (PlayerMoves || m_CurAngle > m_A2 || m_Role.Target == null || !InCone) return false;
        return BaseCanFire();
    }

    public override void BeforeFire()
    {
        // A cone still at its start gets the neutral values, -1 and 1. Otherwise half the angle
        // becomes the spread, cut to a whole number: 21 gives 10.
        if (MathF.Abs(m_CurAngle - m_A0) < 1e-3f)
        {
            m_Weapon.m_RandomAngle = -1;
            m_Weapon.m_CrossValuePara = 1;
        }
        else
        {
            m_Weapon.m_RandomAngle = (int)(m_CurAngle * 0.5f);
            m_Weapon.m_CrossValuePara = m_CrossValuePara;
        }
        // Widened after the spread is taken from it, so every shot has to earn its own narrowing.
        m_CurAngle = m_A0;
        UpdateAngle();
        SetLineVisible(false);
    }

    public override void StopFire() => m_CurAngle = m_A0;

    public override void FireOnExit()
    {
        SetLineVisible(false);
        // Takes back the spread set for the shot, so it does not outlast the fire state.
        m_Weapon.m_RandomAngle = -1;
    }

    public override void ReloadComplete()
    {
        // Looks for a target within shooting range at once, so a reload can lead straight back to
        // aiming without the wait in no-target.
        if (m_Role.Target == null && m_WeaponMgr != null) m_Role.Target = m_WeaponMgr.FindTarget(Row?.ShootRange ?? 0);
        if (m_Role.Target == null || LockFire) ChangeTo(eWeaponMachineType.NoTarget);
        else ChangeTo(Aims ? eWeaponMachineType.HasTarget : eWeaponMachineType.Fire);
    }

    public override void ChangeToFireCd() => ChangeTo(eWeaponMachineType.NoTarget);
}
