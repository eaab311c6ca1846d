using System.Numerics;

namespace Ashveil;

/// <summary>One timed push on a role (knock-back, pull or recoil): a speed that changes linearly over its duration.</summary>
public sealed class HittedMove
{
    Vector3 m_Speed;
    float m_A;
    float m_CurT;
    float m_EndT;
    float m_SpeedSize;
    bool m_IsStop = true;
    float m_Angle;
    float m_Para = 1;
    readonly MoveObject m_Mover;

    /// <summary>A channel of a mover, which steps its channels only while one of them runs.</summary>
    public HittedMove(MoveObject mover) => m_Mover = mover;

    public Vector3 Speed => m_Speed;
    public bool IsStop => m_IsStop;

    /// <summary>
    /// A push by a hit. <paramref name="diff"/> is the role's resistance minus the hit's power in percent: the
    /// remaining share multiplies the speed on every step, so a resisted push fades fast. A row without a
    /// positive duration starts nothing.
    /// </summary>
    public bool OnHitted(DataTable_HitEffect row, float angle, float diff)
        => Start(row.HittedS, row.HittedSVt, row.HittedT, angle, 1 - diff / 100);

    /// <summary>A weapon's recoil; a duration of zero or less starts nothing.</summary>
    public bool OnHouZuoLi(float speed, float endSpeed, float time, float angle)
        => Start(speed, endSpeed, time, angle, 1);

    bool Start(float speed, float endSpeed, float time, float angle, float para)
    {
        if (!(time > 0) || !float.IsFinite(speed) || !float.IsFinite(endSpeed)) return false;
        m_Para = para;
        m_SpeedSize = speed;
        m_EndT = time;
        m_A = (endSpeed - speed) / time;
        m_Angle = angle;
        m_CurT = 0;
        m_IsStop = false;
        m_Mover.PushStarted();
        return true;
    }

    public void Stop() => m_IsStop = true;

    public void Reset()
    {
        m_CurT = 0;
        m_IsStop = true;
    }

    public void LogicUpdate(float dt)
    {
        m_CurT += dt;
        if (m_EndT < m_CurT)
        {
            m_SpeedSize = 0;
            m_IsStop = true;
            return;
        }
        m_SpeedSize = (m_SpeedSize + m_A * dt) * m_Para;
        float rad = m_Angle * MathF.PI / 180f;
        m_Speed = new Vector3(m_SpeedSize * MathF.Cos(rad), 0, m_SpeedSize * MathF.Sin(rad));
    }
}
