using Ashveil.Engine;

namespace Ashveil;

/// <summary>What the level world tells the story: a container opened, its closing sound, a structure destroyed.</summary>
internal static class WorldStory
{
    public static void SearchSucc(GameObject sender) => GameEvents.Fire(sender, StoryEventArgs.Create(StoryEventType.SearchSucc));

    public static void SearchSound(object sender) => GameEvents.Fire(sender, StoryEventArgs.Create(StoryEventType.SearchSound));

    public static void ConstructionDestroyed(GameObject sender) => GameEvents.Fire(sender, StoryEventArgs.Create(StoryEventType.ConstructionDestoryed));
}
