using Ashveil.Engine;

namespace Ashveil;

/// <summary>Turns in place at a speed in whole degrees per step; the projectile does not travel.</summary>
public sealed class SurroundMove : BaseMove
{
    public SurroundMove(Transform transform) : base(transform) { }

    public override void Set(float angle, IReadOnlyList<float>? para)
    {
        base.Set(angle, para);
        m_SpeedSize = Para(0);
    }

    public override void LogicUpdate(float dt)
    {
        m_Angle = AimTools.ClampAngle(m_Angle + (int)(m_SpeedSize * dt));
        TurnTo(m_Angle);
    }
}
