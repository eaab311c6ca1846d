/*
 * Filters story events down to SearchSound and arms only when the sender is the very Searchable
 * held in m_Object.
 */
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>Arms when the container it watches opens with its end sound.</summary>
public class StoryTriggerSearchSound : StoryEventTrigger
{
    public Searchable? m_Object;

    protected override void OnStoryEvent(object? sender, GameEventArgs e)
    {
        if (e is not StoryEventArgs { Type: StoryEventType.SearchSound }) return;
        if (m_Object is null)
        {
            var parent = transform.parent;
            // The indices put the parent first: object A under B logs as B/A.
            Log.Error("Trigger SearchSound object is nil = {1}/{0}", gameObject.name, parent != null ? parent.name : string.Empty);
            return;
        }
        if (IsSender(m_Object, sender)) Trigger();
    }
}
