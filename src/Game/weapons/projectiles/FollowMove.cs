/*
 * Set rolls the start heading and turn speed, and LogicUpdate then runs three stages: straight
 * flight until the delay has passed, a turn driven by the shared RotateDirMove, and accelerating
 * straight flight once m_Focus is set. m_Focus stays set until the next Set, so a settled flight
 * never looks for its target again. A lost target or a hit leads to the same last stage.
 */
using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>Flies out at a jittered angle, then turns onto its target faster and faster and speeds up once on it.</summary>
public class FollowMove : BaseMove
{
    /// <summary>
    /// Added to the turn speed per second: at 100 degrees per second, a 0.02 s step raises it to
    /// 110 and turns up to 2.2 degrees.
    /// </summary>
    const float TurnGrowth = 500;
    protected readonly RotateDirMove m_Turner;
    protected float m_Time, m_Delay, m_TurnSpeed, m_Acc;
    protected bool m_Focus;

    public FollowMove(Transform transform) : base(transform) => m_Turner = new RotateDirMove(transform);

    public override void Set(float angle, IReadOnlyList<float>? para)
    {
        base.Set(angle, para);
        int n = para?.Count ?? 0;
        float extra = 0;
        if (n > 5) extra = para![Ashveil.Engine.Core.Random.Range(5, n)];
        else Log.Warning("Homing flight has {0} parameters, needs 6 (the last are start angles): flies straight out.", n);
        int jitter = Ashveil.Engine.Core.Random.Range(1, 20) - 10;
        m_Angle = AimTools.ClampAngle(angle + jitter + extra);
        m_Delay = Para(0);
        m_Time = 0;
        m_Focus = false;
        m_SpeedSize = Para(1);
        m_TurnSpeed = Ashveil.Engine.Core.Random.Range(Para(2), Para(3));
        m_Acc = Para(4);
        m_Turner.Set(m_Angle, m_TurnSpeed);
        m_Tsf.localRotation = Rotation.Euler(new Vector3(0, -m_Angle, 0));
        RotationSpeedSize();
    }

    public override void LogicUpdate(float dt)
    {
        m_Time += dt;
        if (m_Time <= m_Delay)
        {
            CalcPositionByWorldSpeed(dt);
            return;
        }
        var target = m_Focus ? null : EntityTransform(m_TargetId);
        if (target == null) m_Focus = true;
        else
        {
            m_TurnSpeed += TurnGrowth * dt;
            // The speed goes in before SetAngle, which copies it with the sign of the shorter way
            // round.
            m_Turner.SetSpeed(m_TurnSpeed);
            float d = AngleTo(m_Tsf.position, target.position);
            if (MathF.Abs(d - m_Turner.Angle) < 5)
            {
                m_Angle = (int)d;
                // Within 5 degrees the heading snaps to the target, and this same step falls
                // through to the acceleration below.
                m_Focus = true;
                m_Tsf.localRotation = Rotation.Euler(new Vector3(0, -d, 0));
            }
            else
            {
                m_Turner.SetAngle(d);
                m_Turner.LogicUpdate(dt);
                m_Angle = m_Turner.Angle;
                RotationSpeedSize();
            }
            if (!m_Focus)
            {
                CalcPositionByWorldSpeed(dt);
                return;
            }
        }
        m_SpeedSize += m_Acc * dt;
        RotationSpeedSize();
        CalcPositionByWorldSpeed(dt);
    }

    public override void OnHitRole(int roleId)
    {
        m_TargetId = 0;
        m_Focus = true;
    }
}
