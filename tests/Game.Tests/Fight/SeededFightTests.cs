using System.Numerics;
using Ashveil.Engine;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.Fight;

/// <summary>A seeded fight is the same fight every run: benchmarks and replays of a fault lean on it.</summary>
public class SeededFightTests
{
    // Every transform's world pose and active flag, with the count of transforms. Siblings count in any order:
    // a pool stocked from a template already loaded (a second fight in one process) orders its copies
    // otherwise than one that waited for the load, and it is the poses that must repeat.
    static (ulong Hash, int Count) Fingerprint()
    {
        int n = 0;
        var roots = new List<GameObject>();
        var top = new List<ulong>();
        for (int i = 0; i < SceneManager.sceneCount; i++)
        {
            SceneManager.GetSceneAt(i).GetRootGameObjects(roots);
            foreach (var go in roots.ToArray()) top.Add(Node(go.transform));
        }
        return (Combine(0, top), n);

        ulong Node(Transform t)
        {
            n++;
            ulong h = Mix(14695981039346656037UL, t.gameObject.activeInHierarchy ? 1u : 0u);
            var p = t.position;
            var q = t.rotation;
            foreach (float f in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W }) h = Mix(h, BitConverter.SingleToUInt32Bits(f));
            var children = new List<ulong>();
            for (int i = 0; i < t.childCount; i++) children.Add(Node(t.GetChild(i)));
            return Combine(h, children);
        }

        static ulong Combine(ulong h, List<ulong> parts)
        {
            parts.Sort();
            foreach (var x in parts) { h = Mix(h, (uint)x); h = Mix(h, (uint)(x >> 32)); }
            return h;
        }

        static ulong Mix(ulong h, uint x) { h ^= x; return h * 1099511628211UL; }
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
