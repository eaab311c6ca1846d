namespace Ashveil;

/// <summary>Arms on the kill-all story event.</summary>
public class StoryTriggerSkillAllMonster : StoryEventTrigger
{
    protected override StoryEventType Listens => StoryEventType.killAllMonster;
}
