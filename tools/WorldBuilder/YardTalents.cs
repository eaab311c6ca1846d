using Ashveil.ContentTools;
using Ashveil.Engine;

namespace Ashveil.WorldBuilder;

/// <summary>
/// The yard's talent choice: its five zombies come in three waves (two, two and one, a wave at most one at each of
/// its points), and once the first wave's worth has fallen a talent is offered.
/// </summary>
public static class YardTalents
{
    public const int ZombiesLeft = 3;

    public static void Build(Transform root) => TalentStory.Build(root, ZombiesLeft);
}
