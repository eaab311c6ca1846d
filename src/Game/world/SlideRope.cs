using Ashveil.Engine;

namespace Ashveil;

/// <summary>A zip line: its points in order, the speed a rider starts with, its acceleration, and how far the rider runs out after landing.</summary>
public class SlideRope : Behaviour
{
    public List<Transform> m_Points = new();
    public float m_Speed;
    public float m_AccSpeed;
    public float m_Distance;
}
