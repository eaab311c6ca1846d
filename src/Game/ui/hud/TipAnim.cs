using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// The motion of one floating tip: it rises over the head, grows a little for a critical hit, and when done
/// deactivates its copy so the bar's pool can take it again.
/// </summary>
public class TipAnim : Behaviour
{
    public float m_Length = 0.8f;
    public float m_Rise = 90f;
    public List<string> m_Clips = new() { "fight_healtxt", "fight_maxhptxt", "fight_damagetxt", "fight_misstxt", "fight_crittxt" };

    float m_Time = -1;
    float m_Pop = 1;

    public bool IsPlaying => m_Time >= 0;
    public string Playing { get; private set; } = string.Empty;

    public void Play(string clip)
    {
        if (!m_Clips.Contains(clip))
        {
            Log.Warning("Tip '{0}' has no motion '{1}'.", gameObject.name, clip);
            return;
        }
        Playing = clip;
        m_Time = 0;
        m_Pop = clip == "fight_crittxt" ? 1.4f : 1f;
        Apply();
    }

    protected override void Update()
    {
        if (m_Time < 0) return;
        m_Time += Time.deltaTime;
        if (m_Time >= m_Length)
        {
            m_Time = -1;
            var owner = transform.parent != null ? transform.parent.gameObject : gameObject;
            owner.SetActive(false);
            return;
        }
        Apply();
    }

    void Apply()
    {
        float k = m_Length > 0 ? Math.Clamp(m_Time / m_Length, 0, 1) : 1;
        transform.localPosition = new Vector3(0, m_Rise * k, 0);
        float s = 1 + (m_Pop - 1) * (1 - k);
        transform.localScale = new Vector3(s, s, 1);
    }
}
