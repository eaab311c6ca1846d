using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// The guide mask's "Mask" motion: shrinks the form's spotlight radii from wide open onto the control in real
/// time, so it also plays while the guide stops the game. The form only reads the radii.
/// </summary>
public class SpotlightMaskAnim : RealTimeClipPlayer
{
    public const string Mask = "Mask";

    public GuideTipsForm? m_Form;
    public float m_Length = 0.5f;
    public float m_MaxFrom = 2f, m_MaxTo = 0.2f, m_MinFrom = 1.8f, m_MinTo = 0.1f;

    public void Play(string clip)
    {
        if (clip != Mask)
        {
            Log.Warning("Guide mask '{0}' has no motion '{1}'.", gameObject.name, clip);
            return;
        }
        Restart();
    }

    protected override float Length => m_Length;

    protected override bool Apply(float k)
    {
        if (m_Form != null)
        {
            m_Form.m_MaxR = m_MaxFrom + (m_MaxTo - m_MaxFrom) * k;
            m_Form.m_MinR = m_MinFrom + (m_MinTo - m_MinFrom) * k;
        }
        return k >= 1f;
    }
}
