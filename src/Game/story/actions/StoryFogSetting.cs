/*
 * Play turns fog on at the From distances and works out a speed for each; Update moves both by
 * frame time and reports done once m_Time has passed. The From fields double as the running
 * values, so a blend changes them.
 */
using Ashveil.Engine;
using Ashveil.Engine.Rendering;

namespace Ashveil;

/// <summary>Blends the scene's linear fog from one pair of distances to another over <see cref="m_Time"/> seconds.</summary>
public class StoryFogSetting : BaseStory
{
    public float m_Time;
    public float m_StartDistanceFrom, m_EndDistanceFrom, m_StartDistanceTo, m_EndDistanceTo;

    float m_SpeedStart, m_SpeedEnd, m_CurTime;
    bool m_Play;

    public override void Play()
    {
        RenderSettings.fog = true;
        RenderSettings.fogStartDistance = m_StartDistanceFrom;
        RenderSettings.fogEndDistance = m_EndDistanceFrom;
        // Going from 10 to 30 over 4 seconds gives 5 per second. A time of 0 or less skips the
        // division, and the next Update goes straight to the end distances.
        m_SpeedStart = m_Time > 0f ? (m_StartDistanceTo - m_StartDistanceFrom) / m_Time : 0f;
        m_SpeedEnd = m_Time > 0f ? (m_EndDistanceTo - m_EndDistanceFrom) / m_Time : 0f;
        m_CurTime = 0f;
        m_Play = true;
    }

    protected override void Update()
    {
        if (!m_Play) return;
        float dt = Time.deltaTime;
        m_CurTime += dt;
        if (m_CurTime < m_Time)
        {
            m_StartDistanceFrom += m_SpeedStart * dt;
            m_EndDistanceFrom += m_SpeedEnd * dt;
            RenderSettings.fogStartDistance = m_StartDistanceFrom;
            RenderSettings.fogEndDistance = m_EndDistanceFrom;
            return;
        }
        // Sets the exact end values, which the summed steps need not hit.
        RenderSettings.fogStartDistance = m_StartDistanceTo;
        RenderSettings.fogEndDistance = m_EndDistanceTo;
        m_Play = false;
        OnComplete();
    }
}
