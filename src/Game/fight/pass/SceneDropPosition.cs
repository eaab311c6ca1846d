using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>A rectangle of m_X by m_Z local units on the object's ground plane that yields landing points.</summary>
public class SceneDropPosition : Behaviour
{
    public float m_X = 10;
    public float m_Z = 10;

    public Vector3 RandomPosition()
    {
        float u = Ashveil.Engine.Core.Random.Range(0f, m_X), w = Ashveil.Engine.Core.Random.Range(0f, m_Z);
        return transform.TransformPoint(new Vector3(u - m_X / 2, 0, w - m_Z / 2));
    }
}
