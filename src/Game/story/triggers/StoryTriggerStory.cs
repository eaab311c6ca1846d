using Ashveil.Engine;

namespace Ashveil;

/// <summary>Arms when the first story action on the object it watches reports done.</summary>
public class StoryTriggerStory : StoryWatchTrigger
{
    public GameObject? m_StoryGameObject;

    protected override StoryEventType Listens => StoryEventType.StoryComplete;
    protected override object? Watched => m_StoryGameObject;
}
