using System.Numerics;
using Ashveil.Engine;
using static Ashveil.WorldBuilder.Parts;

namespace Ashveil.WorldBuilder;

/// <summary>What arriving at the camp settles: the task that sent the hero here is done.</summary>
public static class CampArrival
{
    /// <summary>The main task "Take the road to the camp", set when the first yard is won.</summary>
    public const int RoadToCampTask = 2;

    public static void Build(Transform camp)
    {
        var arrived = Node("Story_Arrived", camp, Vector3.Zero);
        var enter = arrived.AddComponent<StoryTriggerEnterScene>();
        enter.m_PassId = MissionDataModule.CampId;
        // A moment after the scene starts, so the camp's HUD and its task panel are up.
        enter.m_DelayTime = 0.5f;
        var done = arrived.AddComponent<TrigerBranchTask>();
        done.TaskID = RoadToCampTask;
        done.IsOverTask = true;
    }
}
