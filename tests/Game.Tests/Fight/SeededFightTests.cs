using System.Numerics;
using Ashveil.Engine;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.Fight;

/// <summary>A seeded fight is the same fight every run: benchmarks and replays of a fault lean on it.</summary>
public class SeededFightTests
{
    // Every transform's world pose and active flag, in hierarchy order, with the count of transforms.
    static (ulong Hash, int Count) Fingerprint()
    {
        ulong h = 14695981039346656037UL;
        int n = 0;
        var roots = new List<GameObject>();
        for (int i = 0; i < SceneManager.sceneCount; i++)
        {
            SceneManager.GetSceneAt(i).GetRootGameObjects(roots);
            foreach (var go in roots.ToArray()) Node(go.transform);
        }
        return (h, n);

        void Node(Transform t)
        {
            n++;
            Mix(t.gameObject.activeInHierarchy ? 1u : 0u);
            var p = t.position;
            var q = t.rotation;
            foreach (float f in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W }) Mix(BitConverter.SingleToUInt32Bits(f));
            for (int i = 0; i < t.childCount; i++) Node(t.GetChild(i));
        }

        void Mix(uint x) { h ^= x; h *= 1099511628211UL; }
    }

    static (ulong Hash, int Count, int Zombies) RunCrowd()
    {
        using var rig = new LaunchRig();
        rig.EnterFirstFight();
        Assert.True(rig.Host.StepUntil(LaunchRig.OpeningCrowdIn, 60 * 60), rig.AllLogs);
        // Long enough for the crowd to pick its ways and close in on the hero.
        rig.Host.Step(240);
        int zombies = Game.Entity.GetAllLoadedEntities().Count(e => e.Logic is Role { IsZombie: true, Visible: true });
        var (hash, count) = Fingerprint();
        return (hash, count, zombies);
    }

    [Fact]
    public void The_same_seeded_first_fight_twice_ends_in_the_same_poses()
    {
        var first = RunCrowd();
        var second = RunCrowd();
        Assert.True(first.Zombies > 0);
        Assert.Equal(first, second);
    }
}
