using Ashveil.Engine;

namespace Ashveil;

/// <summary>Spins its object about the vertical: a helicopter's rotor.</summary>
public class Rotor : Behaviour
{
    public float m_Speed = 900f;
    float m_Angle;

    protected override void Update()
    {
        m_Angle = (m_Angle + m_Speed * Time.deltaTime) % 360f;
        transform.localRotation = Rotation.Euler(0f, m_Angle, 0f);
    }
}
