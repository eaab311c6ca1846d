/*
 * LogicUpdate only moves by the stored velocity, so each method that changes speed or heading must
 * call RotationSpeedSize afterwards, or the flight would keep its old course.
 */
using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>A projectile flying straight at the first fly parameter's speed.</summary>
public sealed class StraightMove : BaseMove
{
    public StraightMove(Transform transform) : base(transform) { }

    public override void Set(float angle, IReadOnlyList<float>? para)
    {
        base.Set(angle, para);
        m_SpeedSize = Para(0);
        RotationSpeedSize();
    }

    public override void SetTargetId(int targetId, int ownerId, Vector3 targetPos)
    {
        base.SetTargetId(targetId, ownerId, targetPos);
        // The vertical speed is cleared before the velocity is rebuilt.
        m_SpeedY = 0;
        RotationSpeedSize();
    }

    public override void LogicUpdate(float dt) => CalcPositionByWorldSpeed(dt);

    public override void ChangeAngle(float a)
    {
        base.ChangeAngle(a);
        RotationSpeedSize();
    }
}
