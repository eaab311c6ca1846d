using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>Turns an angle toward a destination at a bounded speed, the short way round.</summary>
public sealed class RotateDirMove
{
    public bool m_Rotation = true;
    float m_Angle;
    float m_DestAngle;
    float m_CurAngle;
    float m_Speed;
    readonly Transform m_Tsf;
    float m_InitSpeed;

    public RotateDirMove(Transform transform) => m_Tsf = transform;

    public void Set(float angle, float speed)
    {
        m_CurAngle = angle;
        m_Angle = angle;
        m_InitSpeed = speed;
        m_Speed = 0;
        m_DestAngle = angle;
    }

    public void SetAngle(float dest)
    {
        if (m_Angle == dest) return;
        m_Angle = m_CurAngle;
        // Angles drift past a full turn over a long chase; bring the difference fully into range.
        float diff = (dest - m_CurAngle) % 360f;
        if (diff > 180) diff -= 360;
        else if (diff < -180) diff += 360;
        m_Speed = diff > 0 ? m_InitSpeed : diff < 0 ? -m_InitSpeed : 0;
        m_DestAngle = m_CurAngle + diff;
    }

    public void LogicUpdate(float dt)
    {
        m_Angle += m_Speed * dt;
        if ((m_Speed > 0 && m_Angle >= m_DestAngle) || (m_Speed < 0 && m_Angle <= m_DestAngle))
        {
            m_Angle = m_DestAngle;
            m_Speed = 0;
        }
        m_CurAngle = m_Angle;
        if (m_Rotation) m_Tsf.localRotation = Rotation.Euler(new Vector3(0, -m_CurAngle, 0));
    }

    public float Angle => AimTools.ClampAngle(m_CurAngle);
    public float Speed => m_Speed;
    public void SetSpeed(float speed) => m_InitSpeed = speed;
}
