/*
 * SetTargetId takes the current position as the centre, so the projectile must be placed before it
 * is called. Pick then chooses a point and a level velocity toward it. LogicUpdate flies there,
 * waits within 0.1 of it, and picks again when the period runs out, whether or not the point was
 * reached.
 */
using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>Wanders between random points around where it was placed.</summary>
public sealed class RandomMove : BaseMove
{
    float m_Radius, m_Period, m_Left;
    Vector3 m_Centre, m_Point;

    public RandomMove(Transform transform) : base(transform) { }

    public override void SetTargetId(int targetId, int ownerId, Vector3 targetPos)
    {
        base.SetTargetId(targetId, ownerId, targetPos);
        m_Radius = Para(0);
        m_Period = Para(1);
        m_SpeedSize = Para(2);
        m_Centre = m_Tsf.position;
        Pick();
        m_Left = m_Period;
    }

    void Pick()
    {
        var c = Ashveil.Engine.Core.Random.insideUnitCircle * m_Radius;
        m_Point = new Vector3(m_Centre.X + c.X, m_Centre.Y, m_Centre.Z + c.Y);
        var to = m_Point - m_Tsf.position;
        to.Y = 0;
        // Normalizing a zero vector gives NaN, so a point right underfoot means standing still.
        m_WorldSpeed = to.LengthSquared() > 1e-12f ? Vector3.Normalize(to) * m_SpeedSize : Vector3.Zero;
    }

    public override void LogicUpdate(float dt)
    {
        if (Vector3.Distance(m_Tsf.position, m_Point) > 0.1f) CalcPositionByWorldSpeed(dt);
        if (m_Left <= 0)
        {
            Pick();
            m_Left = m_Period;
        }
        m_Left -= dt;
    }
}
