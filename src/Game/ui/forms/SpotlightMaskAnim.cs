using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// The guide mask's "Mask" motion: shrinks the form's spotlight radii from wide open onto the control in real
/// time, so it also plays while the guide stops the game. The form only reads the radii.
/// </summary>
public class SpotlightMaskAnim : Behaviour
{
    public const string Mask = "Mask";

    public GuideTipsForm? m_Form;
    public float m_Length = 0.5f;
    public float m_MaxFrom = 2f, m_MaxTo = 0.2f, m_MinFrom = 1.8f, m_MinTo = 0.1f;

    float m_Time = -1;

    public bool IsPlaying => m_Time >= 0;

    public void Play(string clip)
    {
        if (clip != Mask)
        {
            Log.Warning("Guide mask '{0}' has no motion '{1}'.", gameObject.name, clip);
            return;
        }
        m_Time = 0;
        Apply();
    }

    protected override void Update()
    {
        if (m_Time < 0) return;
        m_Time += Time.unscaledDeltaTime;
        Apply();
    }

    void Apply()
    {
        float k = m_Length > 0 ? Math.Clamp(m_Time / m_Length, 0f, 1f) : 1f;
        if (m_Form != null)
        {
            m_Form.m_MaxR = m_MaxFrom + (m_MaxTo - m_MaxFrom) * k;
            m_Form.m_MinR = m_MinFrom + (m_MinTo - m_MinFrom) * k;
        }
        if (k >= 1f) m_Time = -1;
    }
}
