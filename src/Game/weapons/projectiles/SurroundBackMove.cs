/*
 * Each step places the projectile afresh from the owner's position, the radius m_R and the angle
 * m_Angle, so the ring moves along with the owner. The height is the one it had at SetTargetId.
 * m_V is the radius's speed: positive outbound, zero while stopped and negative on return, with
 * the circling going on throughout.
 */
using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>Circles its owner on a widening ring, then narrows back in (0 outbound, 1 stopped, 2 returning).</summary>
public sealed class SurroundBackMove : BaseMove
{
    float m_V, m_W, m_Max, m_Catch, m_StopTime, m_Time, m_R, m_Y;
    int m_Phase, m_OwnerId;

    public SurroundBackMove(Transform transform) : base(transform) { }

    public override void Set(float angle, IReadOnlyList<float>? para)
    {
        base.Set(angle, para);
        m_V = Para(0);
        m_W = Para(1);
        m_Max = Para(2);
        m_Catch = Para(3);
        m_StopTime = Para(4);
        m_Time = 0;
        m_Phase = 0;
        m_R = 0;
    }

    public override void SetTargetId(int targetId, int ownerId, Vector3 targetPos)
    {
        base.SetTargetId(targetId, ownerId, targetPos);
        m_OwnerId = ownerId;
        m_Y = m_Tsf.position.Y;
    }

    public override void LogicUpdate(float dt)
    {
        m_Time += dt;
        // The test sees the radius of the step before, so the ring can pass m_Max by one step's
        // growth.
        if (m_Phase == 0 && m_R > m_Max)
        {
            if (m_StopTime > 0)
            {
                m_Phase = 1;
                m_Time = 0;
                m_V = 0;
            }
            else TurnBack();
        }
        else if (m_Phase == 1 && m_Time > m_StopTime)
        {
            TurnBack();
            return;
        }
        m_Angle += m_W * dt;
        if (m_Angle > 360) m_Angle -= 360;
        // Once the radius has shrunk below zero the return is over and the projectile is no longer
        // moved.
        if (m_Phase == 2 && m_R < 0) return;
        m_R += m_V * dt;
        var owner = EntityTransform(m_OwnerId);
        if (owner == null) return;
        var p = owner.position + AimTools.RotationVector3(new Vector3(m_R, 0, 0), m_Angle);
        m_Tsf.position = new Vector3(p.X, m_Y, p.Z);
    }

    void TurnBack()
    {
        m_Phase = 2;
        // The speed is read again from the parameter because the stop phase has zeroed m_V.
        m_V = -Para(0);
    }

    public override int GetInt() => m_Phase;
    public override float GetFloat() => m_Catch;
    public override bool IsMoveBack() => true;
}
