using Ashveil.Engine;

namespace Ashveil;

/// <summary>A prop that breaks when a shot hits it: its model goes, its body goes, its burst plays.</summary>
public class Destructible : Behaviour
{
    public GameObject? m_HideObject;
    public ParticleSystem? m_Particle;
    public Collider? collider;

    protected override void Start() => collider = GetComponent<Collider>();

    protected override void OnTriggerEnter(Collider other) => Hit(other.gameObject.layer);

    public void Hit(int layer)
    {
        if (layer != Layers.HeroProjectile && layer != Layers.EnemyProjectile) return;
        if (m_HideObject != null)
        {
            m_HideObject.SetActive(false);
            if (collider != null) collider.enabled = false;
        }
        if (m_Particle != null) m_Particle.Play();
    }
}
