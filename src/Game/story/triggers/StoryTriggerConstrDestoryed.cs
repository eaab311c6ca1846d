using Ashveil.Engine;

namespace Ashveil;

/// <summary>Arms when the structure it watches has been destroyed.</summary>
public class StoryTriggerConstrDestoryed : StoryWatchTrigger
{
    public GameObject? m_Construction;

    protected override StoryEventType Listens => StoryEventType.ConstructionDestoryed;
    protected override object? Watched => m_Construction;
}
