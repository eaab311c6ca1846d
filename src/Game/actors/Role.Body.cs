/*
 * Plays the role's clips on the body layers and turns the body and weapon to face. A clip whose
 * animation row is found goes to SetAnimHard, which may wait, then locks facing for a hard time
 * and sometimes enters the Hard state. Two timers drive this: one for the wait and one for the
 * end, and at the end the lock is released. The lock is a count, so each hold needs its own
 * release, and ClearHardTimer keeps that balance when a clip is cut short.
 */
using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

// Animations on the body layers, hard time, facing.
public sealed partial class Role
{
    public const int BaseLayer = 0, UpBodyLayer = 1, EffectLayer = 2, UpBodyOverrideLayer = 3;

    public string m_Anim = string.Empty;
    /// <summary>
    /// Zero means no timer. The first id is the wait before a hard time, when no lock is held yet;
    /// the second is the hard time itself.
    /// </summary>
    int m_HardTimerId1;
    int m_HardTimerId2;
    DataTable_Animation? m_PendingHard;
    readonly TimerMgr.TimerFunc m_OnHardDelay, m_OnHardEnd;

    bool IsFullBody => m_RoleData?.Table?.FullBody == 1;

    public void PlayBodyAnim(string name, float normalizedTime)
    {
        // An empty name leaves the current clip and its hard time alone. So does a clip without a
        // base row, except that the clip itself changes.
        if (string.IsNullOrEmpty(name)) return;
        m_Anim = name;
        m_Extension?.PlayAnim(name, BaseLayer, normalizedTime);
        m_FbxMove?.Check(name);
        var row = m_Extension?.GetBaseAnim(name);
        if (row != null) SetAnimHard(row);
    }

    public void PlayAnim(string name) => PlayBodyAnim(name, -1);
    public void PlayAllAnim(string name) => PlayBodyAnim(name, 0);

    public void PlayUpAnim(string name, float normalizedTime, int layer)
    {
        if (IsFullBody || string.IsNullOrEmpty(name)) return;
        m_Extension?.PlayAnim(name, layer, normalizedTime);
        var row = m_Extension?.GetUpBodyAnim(name);
        if (row != null) SetAnimHard(row);
    }

    public void PlayOverrideUpAnim(string name, float normalizedTime)
    {
        if (IsFullBody) return;
        // PlayUpAnim may already start a hard time from the upper body row; an override row found
        // below replaces it, since SetAnimHard clears first.
        PlayUpAnim(name, normalizedTime, UpBodyOverrideLayer);
        var row = m_Extension?.GetUpBodyOverAnim(name);
        if (row != null) SetAnimHard(row);
    }

    public void PlayEffectAnim(string name)
    {
        if (!string.IsNullOrEmpty(name)) m_Extension?.PlayAnim(name, EffectLayer, 0);
    }

    /// <summary>The walk animation for the angle between walking and facing.</summary>
    public string MoveAnimName()
    {
        // Checked first, so a reversed body walks backward whatever its weapon or direction;
        // SetDir adds the same m_Reverse to the yaw.
        if (m_Reverse != 0) return "Move_T_B";
        if (IsFullBody) return ForwardAnimName;
        // Aiming while walking strafes: the clip by the angle between walking and facing.
        return WeaponIsMoveT ? AimedMoveAnimName(m_MoveObject.Angle, FaceAngle) : "Walk";
    }

    /// <summary>With a target, the weapon turns toward it at its turning speed.</summary>
    public void FaceToTarget()
    {
        var t = m_Target;
        if (t == null) return;
        m_Weapon.FaceToAngle(AimTools.GetFromToPosAngle(CachedTransform.position, t.CachedTransform.position));
    }

    public void HideWeapon(bool b) => m_Weapon.HideWeapon(b, true);

    /// <summary>The inventory save module.</summary>
    public static InventoryDataModule? Inventory => Game.DataModule?.GetDataModule<InventoryDataModule>();

    /// <summary>The aiming walk by the angle between walking and facing; the back band reaches 215°.</summary>
    public static string AimedMoveAnimName(float moveAngle, float faceAngle)
    {
        // Walking at 100 while facing 0 gives 100, the left clip; walking at 220 gives the right
        // one.
        float d = WrapAngle(moveAngle - faceAngle);
        if (d <= 45 || d >= 315) return "Move_T_F";
        if (d <= 135) return "Move_T_L";
        if (d <= 215) return "Move_T_B";
        return "Move_T_R";
    }

    public void CheckMoveAnim() => PlayAnim(MoveAnimName());

    /// <summary>
    /// Reads as a flag but counts holds: two locks need two releases before facing is free. A
    /// surplus release warns and leaves the count at zero.
    /// </summary>
    public bool LockFaceDir
    {
        get => m_LockFaceDir != 0;
        set
        {
            if (value)
            {
                m_Weapon.ClearSpeed();
                m_LockFaceDir++;
                return;
            }
            if (m_LockFaceDir <= 0)
            {
                Log.Warning("Role {0}: facing released more often than locked.", Id);
                m_LockFaceDir = 0;
                return;
            }
            m_LockFaceDir--;
        }
    }

    /// <summary>
    /// HardTime holds the wait, then the length: {0.2, 0.5} leaves facing free for 0.2 and locks it
    /// for 0.5, while {0, 0.5} locks at once.
    /// </summary>
    public void SetAnimHard(DataTable_Animation row)
    {
        // Done before the row is checked, so even a row without usable times ends the previous
        // clip's hard time.
        ClearHardTimer();
        var t = row.HardTime;
        if (t == null || t.Count < 2)
        {
            RowWarnings.Once("HardTime", row.Id, "Animation {0} has {1} HardTime values, two are needed: no hard time.", row.Id, t?.Count ?? 0);
            return;
        }
        if (t[0] <= 0)
        {
            BeginHard(row);
            return;
        }
        m_PendingHard = row;
        m_HardTimerId1 = m_Timer.AddTimer(1, t[0], m_OnHardDelay);
    }

    void OnHardDelay(float dt, int guid)
    {
        // Cleared first, or a later ClearHardTimer would take the hard time for a wait still
        // running and return without releasing the lock.
        m_HardTimerId1 = 0;
        if (m_PendingHard != null) BeginHard(m_PendingHard);
    }

    void BeginHard(DataTable_Animation row)
    {
        LockFaceDir = true;
        // Other types only lock facing; the role keeps its state.
        if (row.HardType == 2) m_StateMachine.ChangeState(RoleStateType.Hard);
        AddHardTime2(row.HardTime![1]);
    }

    /// <summary>
    /// When the time is up one facing lock is released, so the caller must already hold one, as
    /// BeginHard does.
    /// </summary>
    public void AddHardTime2(float time)
    {
        m_HardTimerId2 = m_Timer.AddTimer(1, time, m_OnHardEnd);
    }

    void OnHardEnd(float dt, int guid)
    {
        m_HardTimerId2 = 0;
        EndHard();
    }

    void EndHard()
    {
        LockFaceDir = false;
        // A state entered during the hard time is kept; only Hard itself falls back to Idle.
        if (m_StateMachine.GetCurStateType() == RoleStateType.Hard) m_StateMachine.ChangeState(RoleStateType.Idle);
    }

    public void ClearHardTimer()
    {
        if (m_HardTimerId1 != 0)
        {
            m_Timer.DelTimer(m_HardTimerId1);
            m_HardTimerId1 = 0;
            // BeginHard has not run during the wait, so there is no lock to give back.
            return;
        }
        if (m_HardTimerId2 != 0)
        {
            m_Timer.DelTimer(m_HardTimerId2);
            m_HardTimerId2 = 0;
            EndHard();
        }
    }

    /// <summary>
    /// Turns the body to a game angle (0 along +x, 90 along +z). The body's +x is its front, so the yaw is the
    /// negated angle; a frozen role does not turn.
    /// </summary>
    public void SetDir(float angle, bool force)
    {
        if ((!force && MathF.Abs(angle - FaceAngle) <= 1e-4f) || m_TimeLine.TimeScale <= 0) return;
        // A moving role whose weapon does not turn by speed faces where it walks, and the
        // requested angle is dropped. A negative move angle does not count as a direction.
        if (!m_Weapon.TurnBySpeed && !m_MoveObject.IsStop && m_MoveObject.Angle >= 0) angle = m_MoveObject.Angle;
        CachedTransform.localRotation = m_MoveObject.OnWall switch
        {
            eSceneWalkOnWallDir.Left => Rotation.Euler(new Vector3(-angle - TouchAngleOffset, 0, 270)),
            eSceneWalkOnWallDir.Down => Rotation.Euler(new Vector3(180 - angle - TouchAngleOffset, 270, 90)),
            _ => FacingRotation(angle + m_Reverse),
        };
        // Stored without m_Reverse, so a reversed role's FaceAngle differs from its visible yaw.
        FaceAngle = angle;
    }

    /// <summary>The rotation that points a role's front (+x) along a game angle.</summary>
    public static Quaternion FacingRotation(float angle) => Rotation.Euler(new Vector3(0, -angle, 0));

    /// <summary>
    /// Sets walking and weapon directions together and, unlike TurnToTarget, does not check the
    /// facing lock.
    /// </summary>
    public void FaceTo(Vector3 position)
    {
        float a = AimTools.GetFromToPosAngle(CachedTransform.position, position);
        m_MoveObject.Angle = a;
        m_Weapon.SetAngle(a);
        m_MoveAngle = -1;
    }

    public void TurnToTarget()
    {
        if (LockFaceDir || m_Target == null) return;
        m_Weapon.SetAngle(AimTools.GetFromToPosAngle(CachedTransform.position, m_Target.CachedTransform.position));
    }

    public void SetSpeedSizeX(float x) => m_MoveObject.SetSpeedX(x);
    public void SetSpeedSizeY(float y) => m_MoveObject.SetSpeedY(y);
    public void FbxUseSpeedX(bool b) => m_FbxMove?.UseSpeedX(b);
    public void Stop2Idle() => m_StateMachine.ChangeState(RoleStateType.Idle);
    public void InStory(bool b) => m_StateMachine.ChangeState(b ? RoleStateType.Story : RoleStateType.Idle);
}
