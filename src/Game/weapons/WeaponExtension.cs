/*
 * Drives the visuals of a weapon asset: particles that live under the weapon, and lists of effects
 * shown as separate entities at given points. Awake points those lists at this copy's own
 * transforms, then hides the fire, aim and prepare particles, so the weapon starts with them off.
 * Fire and aim particles are stopped by deactivating their objects, so the Play methods must
 * activate them again before playing.
 */
using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// The weapon asset's looks: particles under the weapon, effects shown in the world at its muzzle, its own
/// animator and whether the role's animator is swapped for the weapon family's while it is carried.
/// </summary>
public class WeaponExtension : Behaviour
{
    public ParticleSystem? m_PrepareParticles;
    public bool m_ChangeAnimator;
    public Animator? m_WeaponAnimator;
    public FeedbackPlayer? m_Feedback;
    public List<ParticleSystem> m_FireParticles = new();
    public List<ParticleSystem> m_AimParticles = new();
    public List<stWpnEffect> m_FireParticlesWorld = new();
    public List<stWpnEffect> m_AimParticlesWorld = new();

    protected override void Awake()
    {
        Rebind(m_FireParticlesWorld);
        Rebind(m_AimParticlesWorld);
        StopFireEffect();
        StopAimEffect();
    }

    public void PlayFireEffect(Role role)
    {
        PlayAll(m_FireParticles);
        // The feedback plays just for the role in control; shots of other roles show their
        // particles without it.
        if (m_Feedback != null && ReferenceEquals(Chaptercontroller.Instance.HeroInCtrl, role)) m_Feedback.Play();
        ShowWorld(m_FireParticlesWorld);
    }

    public void PlayAimEffect()
    {
        PlayAll(m_AimParticles);
        ShowWorld(m_AimParticlesWorld);
    }

    public void StopFireEffect()
    {
        StopAll(m_FireParticles);
        // Prepare particles go out with the fire effect too, so an interrupted wind-up leaves
        // nothing showing.
        StopPrepareParticle();
    }

    public void StopAimEffect() => StopAll(m_AimParticles);

    public void PlayPrepareParticle()
    {
        if (m_PrepareParticles == null) return;
        m_PrepareParticles.gameObject.SetActive(true);
        m_PrepareParticles.Play();
    }

    public void StopPrepareParticle()
    {
        if (m_PrepareParticles == null) return;
        m_PrepareParticles.Stop();
        m_PrepareParticles.gameObject.SetActive(false);
    }

    void Rebind(List<stWpnEffect> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            // A null point stays null and is skipped by ShowWorld; a point whose path is not found
            // here becomes the weapon's root.
            e.effectRoot = WeaponPoints.Under(transform, e.effectRoot);
            list[i] = e;
        }
    }

    static void PlayAll(List<ParticleSystem> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i];
            if (p == null) continue;
            p.gameObject.SetActive(true);
            p.Play();
        }
    }

    static void StopAll(List<ParticleSystem> list)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i] != null) list[i].gameObject.SetActive(false);
    }

    static void ShowWorld(List<stWpnEffect> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e.effectId <= 0 || e.effectRoot == null) continue;
            // The returned entity id is dropped, so the Stop methods here do not hide world
            // effects.
            WeaponEffects.Show(e.effectId, 0, e.effectRoot.position, e.effectRoot.rotation);
        }
    }
}
