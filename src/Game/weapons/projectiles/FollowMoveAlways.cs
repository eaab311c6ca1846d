namespace Ashveil;

/// <summary>
/// Homing that never settles: after its delay it keeps turning onto its target, the turn quickening by the
/// flight's acceleration. No fly type picks it; it is kept for projectiles that want it.
/// </summary>
public sealed class FollowMoveAlways : FollowMove
{
    public FollowMoveAlways(Transform transform) : base(transform) { }

    public override void LogicUpdate(float dt)
    {
        m_Time += dt;
        if (m_Time <= m_Delay) return;
        var target = EntityTransform(m_TargetId);
        if (target != null)
        {
            m_TurnSpeed += m_Acc * dt;
            m_Turner.SetSpeed(m_TurnSpeed);
            m_Turner.SetAngle(AngleTo(m_Tsf.position, target.position));
            m_Turner.LogicUpdate(dt);
            m_Angle = m_Turner.Angle;
            RotationSpeedSize();
        }
        CalcPositionByWorldSpeed(dt);
    }
}
