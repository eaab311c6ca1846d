namespace Ashveil;

/// <summary>Arms as soon as it starts; it skips the passed check (a guide flag keeps it to once).</summary>
public class StoryTriggerEnterScene : StoryTrigger
{
    protected override void Start() => Trigger();
}
