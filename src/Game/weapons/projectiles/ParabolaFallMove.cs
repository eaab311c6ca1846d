/*
 * Set takes the outward speed, starting vertical speed and gravity from fly parameters 0 to 2;
 * each step lowers the vertical speed first, so the move already includes that step's gravity.
 */
using Ashveil.Engine;

namespace Ashveil;

/// <summary>Thrown out and falling under its own gravity.</summary>
public sealed class ParabolaFallMove : BaseMove
{
    float m_Gravity;

    public ParabolaFallMove(Transform transform) : base(transform) { }

    public override void Set(float angle, IReadOnlyList<float>? para)
    {
        base.Set(angle, para);
        m_SpeedSize = Para(0);
        m_SpeedY = Para(1);
        m_Gravity = Para(2);
        RotationSpeedSize();
    }

    public override void LogicUpdate(float dt)
    {
        m_WorldSpeed.Y -= m_Gravity * dt;
        CalcPositionByWorldSpeed(dt);
    }
}
