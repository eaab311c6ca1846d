/*
 * m_Phase drives the flight, and LogicUpdate handles one phase per step. Outbound speed falls by
 * m_Dec per second; from 10 with m_Dec 20 it stops after about 0.5 s. The return gains speed at
 * the same rate up to about m_Top while the turner steers toward the owner. SetTargetId must
 * supply the owner before the return starts, and without an owner the projectile stays in place.
 */
using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>Thrown out, slowing to a stop, then flying back to its owner (0 outbound, 1 stopped, 2 returning).</summary>
public sealed class StraightBackMove : BaseMove
{
    readonly RotateDirMove m_Turner;
    float m_Dec, m_Top, m_StopTime, m_TurnSpeed, m_Catch, m_Time;
    int m_Phase, m_OwnerId;

    /// <summary>
    /// With m_Rotation off the turner only works out the heading and leaves the transform's
    /// rotation alone.
    /// </summary>
    public StraightBackMove(Transform transform) : base(transform) => m_Turner = new RotateDirMove(transform) { m_Rotation = false };

    public override void Set(float angle, IReadOnlyList<float>? para)
    {
        base.Set(angle, para);
        m_SpeedSize = Para(0);
        m_Dec = Para(1);
        m_Top = Para(2);
        m_StopTime = Para(3);
        m_TurnSpeed = Para(4);
        m_Catch = Para(5);
        m_Time = 0;
        m_Phase = 0;
        RotationSpeedSize();
    }

    public override void SetTargetId(int targetId, int ownerId, Vector3 targetPos)
    {
        base.SetTargetId(targetId, ownerId, targetPos);
        m_OwnerId = ownerId;
    }

    public override void LogicUpdate(float dt)
    {
        m_Time += dt;
        switch (m_Phase)
        {
            case 0:
                m_SpeedSize -= m_Dec * dt;
                if (m_SpeedSize <= 0)
                {
                    if (m_StopTime > 0)
                    {
                        m_Time = 0;
                        m_Phase = 1;
                    }
                    else TurnBack();
                    return;
                }
                RotationSpeedSize();
                CalcPositionByWorldSpeed(dt);
                break;
            case 1:
                if (m_Time > m_StopTime) TurnBack();
                break;
            default:
                if (m_SpeedSize < m_Top) m_SpeedSize += m_Dec * dt;
                var owner = EntityTransform(m_OwnerId);
                if (owner == null) return;
                m_Turner.SetAngle(AngleTo(m_Tsf.position, owner.position));
                m_Turner.LogicUpdate(dt);
                m_Angle = m_Turner.Angle;
                RotationSpeedSize();
                CalcPositionByWorldSpeed(dt);
                break;
        }
    }

    void TurnBack()
    {
        m_Phase = 2;
        // Braking can overshoot below zero, while a wall hit arrives with speed left, which is
        // kept for the return.
        if (m_SpeedSize < 0) m_SpeedSize = 0;
        // The turner restarts from the reversed heading, so the way back begins opposite to the
        // way out and then bends to the owner.
        m_Turner.Set(AimTools.ClampAngle(m_Angle + 180), m_TurnSpeed);
        m_Angle = m_Turner.Angle;
    }

    public override void OnHitWall()
    {
        // Contacts in the first 0.1 s are ignored, as are those after the outbound phase.
        if (m_Phase == 0 && m_Time > 0.1f) TurnBack();
    }

    public override int GetInt() => m_Phase;
    public override float GetFloat() => m_Catch;
    public override bool IsMoveBack() => true;
}
