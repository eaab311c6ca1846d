using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// Keeps the main camera's clear colour on the fog colour. Past the level's ground the camera sees only its
/// clear colour; held on the fog, it darkens with the hours' fog and meets the fogged ground without a seam.
/// </summary>
public sealed class FogSky : Behaviour
{
    Camera? m_Camera;

    protected override void LateUpdate()
    {
        if (!RenderSettings.fog) return;
        if (m_Camera == null || !m_Camera.isActiveAndEnabled) m_Camera = Camera.main;
        if (m_Camera == null) return;
        var fog = RenderSettings.fogColor;
        m_Camera.backgroundColor = new Color(fog.r, fog.g, fog.b, 1f);
    }
}
