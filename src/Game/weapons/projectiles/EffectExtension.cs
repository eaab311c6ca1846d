using Ashveil.Engine;

namespace Ashveil;

/// <summary>The particle systems and animators of an effect template that follow their owner's clock.</summary>
public sealed class EffectExtension : Behaviour
{
    public ParticleSystem[] m_ParticleSystems = Array.Empty<ParticleSystem>();
    public Animator[] m_Animators = Array.Empty<Animator>();

    public void SetTimeScale(float ts)
    {
        foreach (var p in m_ParticleSystems) if (p != null) p.simulationSpeed = ts;
        foreach (var a in m_Animators) if (a != null) a.speed = ts;
    }
}
