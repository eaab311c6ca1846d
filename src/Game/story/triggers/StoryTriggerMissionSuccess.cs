namespace Ashveil;

/// <summary>Arms when the pass is won.</summary>
public class StoryTriggerMissionSuccess : StoryEventTrigger
{
    protected override StoryEventType Listens => StoryEventType.MissionSuccess;
}
