using Ashveil.Engine;

namespace Ashveil;

/// <summary>Arms when the container it watches has been searched open.</summary>
public class StoryTriggerSearch : StoryWatchTrigger
{
    public GameObject? m_SearchGameObject;

    protected override StoryEventType Listens => StoryEventType.SearchSucc;
    protected override object? Watched => m_SearchGameObject;
}
