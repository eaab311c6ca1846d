using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// Riding a zip line from point to point, hanging below it, speeding up as it goes; off the last point the rider
/// drops, rolls on landing and runs out over the rope's distance.
/// </summary>
public sealed class RoleSlideRopeState : RoleState
{
    public const float HangDepth = 1.8f;
    const float NoAcceleration = 1e-4f;

    public SlideRope? m_Cfg;
    public int m_Index;
    public float m_EndTime;
    public float m_Speed;
    public bool m_Move;
    public bool m_PlayRoll;
    public float m_SpeedAcc;

    public override void OnEnter()
    {
        base.OnEnter();
        m_Role.m_Extension?.ShowWallShadow(false);
        m_Role.SetSpeedSizeX(0);
        m_Role.SetSpeedSizeY(0);
        m_Role.AbortedAllAttack();
        m_Role.m_Weapon.ClearSpeed();
        m_PlayRoll = false;
        m_Move = true;
        m_Cfg = m_UserData as SlideRope;
        m_Index = 0;
        if (m_Cfg == null || m_Cfg.m_Points.Count == 0)
        {
            Log.Warning("Role {0} was put on a rope without points.", m_Role.Id);
            m_Move = false;
            m_Speed = 0;
        }
        else
        {
            m_Speed = m_Cfg.m_Speed;
            Next();
        }
        m_Role.OnTheGround = false;
        m_Role.UseGravity(false);
        m_Role.UseFallLayer(false);
        m_Role.m_MoveObject.SetGravity(0);
        m_Role.ChangeClimbType(RoleClimbType.Climb, "Slide_Jump");
        Chaptercontroller.Instance.FlushTime = false;
        // The ride is watched, not fought: the HUD comes back at its end.
        if (Game.UI?.GetUIForm(UIFormId.MainFightForm) is MainFightForm hud) hud.Visible = false;
        // A rope over to the next road takes its branch as the ride begins.
        if (m_Move && FightGameController.Instance is FightRunGameController road) road.ChangeRoadId();
    }

    void Next()
    {
        var cfg = m_Cfg!;
        var p = cfg.m_Points[m_Index] != null ? cfg.m_Points[m_Index].position : m_Role.CachedTransform.position;
        m_Role.CachedTransform.position = new Vector3(p.X, p.Y - HangDepth, p.Z);
        m_Role.m_MoveObject.OnWallPos();
        m_Index++;
        if (m_Index >= cfg.m_Points.Count || cfg.m_Points[m_Index] == null)
        {
            m_Move = false;
            m_Role.m_ClimbType = RoleClimbType.None;
            return;
        }
        var q = cfg.m_Points[m_Index].position;
        m_Role.OnTheGround = false;
        m_CurTime = 0;
        float d = new Vector2(q.X - p.X, q.Z - p.Z).Length();
        m_EndTime = SegmentTime(d, m_Speed, cfg.m_AccSpeed);
        m_Role.SetSpeedSizeY((q.Y - p.Y) / m_EndTime);
        float angle = AimTools.GetFromToPosAngle(p, q);
        m_Role.m_MoveObject.Angle = angle;
        m_Role.SetDir(angle, false);
    }

    /// <summary>
    /// The time to cover d from speed v at acceleration a: finite and at least one step, whatever the rope says
    /// (no acceleration, no speed, or a deceleration that would stop short).
    /// </summary>
    public static float SegmentTime(float d, float v, float a)
    {
        float t;
        if (MathF.Abs(a) < NoAcceleration) t = v > 0 ? d / v : float.PositiveInfinity;
        else t = (MathF.Sqrt(MathF.Max(0, 2 * a * d + v * v)) - v) / a;
        if (!float.IsFinite(t) || t < Role.LogicStep) t = Role.LogicStep;
        return t;
    }

    public override void LogicUpdate(float dt)
    {
        if (m_Move)
        {
            m_CurTime += dt;
            if (m_CurTime < m_EndTime) m_Speed += (m_Cfg?.m_AccSpeed ?? 0) * dt;
            else
            {
                Next();
                return;
            }
        }
        else
        {
            if (!m_Role.OnTheGround) return;
            if (!m_PlayRoll)
            {
                m_Role.SetSpeedSizeY(0);
                m_PlayRoll = true;
                PlayAnim("Slide_Roll");
                float distance = m_Cfg?.m_Distance ?? 0;
                // A rider that lands without speed stops where it lands.
                if (distance > 0 && m_Speed > 0) m_SpeedAcc = 2 * distance / m_Speed;
                else
                {
                    m_Speed = 0;
                    m_SpeedAcc = 0;
                    m_Role.SetSpeedSizeX(0);
                }
                return;
            }
            if (m_Role.m_Extension == null || m_Role.m_Extension.AnimComplete("Slide_Roll", 1))
            {
                m_Role.m_StateMachine.ChangeState(RoleStateType.Idle);
                return;
            }
            m_Speed -= m_SpeedAcc * dt;
        }
        m_Role.SetSpeedSizeX(m_Speed);
    }

    public override void OnExit()
    {
        base.OnExit();
        m_Role.m_MoveObject.ResetGravity();
        m_Role.UseGravity(true);
        m_Role.m_Extension?.ShowWallShadow(true);
        if (Game.UI?.GetUIForm(UIFormId.MainFightForm) is MainFightForm hud) hud.ReShow();
        Chaptercontroller.Instance.FlushTime = true;
        if (FightGameController.Instance is FightRunGameController road) road.UpdateNavMesh(false);
    }
}
