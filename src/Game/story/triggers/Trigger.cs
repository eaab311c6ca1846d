/*
 * Forwards reset and abort to one trigger and its actions, skipping actions that are null or
 * destroyed, and reports whether the group has finished.
 */
using Ashveil.Engine;

namespace Ashveil;

/// <summary>One story group: a trigger and its actions, re-armed or aborted together.</summary>
public class Trigger : Behaviour
{
    public StoryTrigger? m_Trigger;
    public BaseStory?[] m_Events = Array.Empty<BaseStory?>();

    public void Reset()
    {
        m_Trigger?.Reset();
        foreach (var e in m_Events) if (e is not null && !e.IsDestroyed) e.Reset();
        gameObject.SetActive(true);
    }

    public void Aborted()
    {
        m_Trigger?.Aborted();
        foreach (var e in m_Events) if (e is not null && !e.IsDestroyed) e.Aborted();
        Destroy(gameObject);
    }

    public bool DoneAll()
    {
        // Null and destroyed entries count as done, so an empty group is done at once.
        foreach (var e in m_Events) if (e is not null && !e.IsDestroyed && !e.m_Done) return false;
        return true;
    }
}
