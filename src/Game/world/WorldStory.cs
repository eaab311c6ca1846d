using Ashveil.Engine;

namespace Ashveil;

/// <summary>What the level world tells the story: a container opened, its closing sound, a structure destroyed.</summary>
internal static class WorldStory
{
    public static void SearchSucc(GameObject sender) => Log.Debug("Story: {0} opened.", sender.name);

    public static void SearchSound(object sender) => Log.Debug("Story: {0} made its closing sound.", sender);

    public static void ConstructionDestroyed(GameObject sender) => Log.Debug("Story: {0} destroyed.", sender.name);
}
