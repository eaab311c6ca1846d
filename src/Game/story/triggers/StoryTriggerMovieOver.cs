namespace Ashveil;

/// <summary>Arms when the story movie has ended.</summary>
public class StoryTriggerMovieOver : StoryEventTrigger
{
    protected override StoryEventType Listens => StoryEventType.MovieComplete;
}
