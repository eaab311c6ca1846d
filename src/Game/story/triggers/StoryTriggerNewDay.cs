namespace Ashveil;

/// <summary>Arms when a new day begins (<see cref="m_Begin"/>) or ends.</summary>
public class StoryTriggerNewDay : StoryEventTrigger
{
    public bool m_Begin;

    protected override StoryEventType Listens => m_Begin ? StoryEventType.NewDayBegin : StoryEventType.NewDayEnd;
}
