using Ashveil.Framework;

namespace Ashveil;

/// <summary>Arms at night: at once when it starts in the night, or when night falls. It skips the passed check.</summary>
public class StoryTriggerNight : StoryEventTrigger
{
    protected override int EventId => GlobalTimeChanged.EventId;

    protected override void Start()
    {
        if (GlobalTime.Instance.InNight()) Trigger();
    }

    protected override void OnStoryEvent(object? sender, GameEventArgs e)
    {
        if (e is GlobalTimeChanged { TimeEvent: TimeEvent.Night }) Trigger();
    }
}
