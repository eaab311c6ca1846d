using System.Numerics;

namespace Ashveil.Engine.Tests.Physics;

using Ashveil.Engine.Physics;

public class FarPushTests
{
    /// <summary>
    /// A role put deep inside a wall is pushed out by 0.9 m in its first step, past the reach its pairs were
    /// gathered with, onto a trigger pad and against another role: it hears both in that same step.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_body_pushed_far_meets_what_it_lands_on_in_the_same_step(bool partial)
    {
        bool was = PhysicsWorld.s_PartialRegather;
        PhysicsWorld.s_PartialRegather = partial;
        try
        {
            var s = new Stage();
            s.Box("Wall", new Vector3(0, 1, 0), new Vector3(2, 4, 6), Layers.Obtacles);
            s.Box("Pad", new Vector3(1.95f, 1, 0), new Vector3(0.1f, 2, 1), Layers.EnemyZone, trigger: true);
            var other = s.Role("Other", new Vector3(2.505f, 0, 0), Layers.Enemy);
            var pushed = s.Role("Pushed", new Vector3(0.6f, 0, 0), Layers.Enemy);
            s.Listen(pushed);

            var first = s.During(1);

            Assert.InRange(pushed.transform.position.X, 1.49f, 1.51f);
            Assert.Contains("Pushed:TriggerEnter:Pad", first);
            Assert.Contains("Pushed:CollisionEnter:Other", first);
            Assert.Contains("Pushed:CollisionEnter:Wall", first);
            Assert.Equal(new Vector3(2.505f, 0, 0), other.transform.position);
        }
        finally { PhysicsWorld.s_PartialRegather = was; }
    }

    /// <summary>
    /// A seeded crowd dropped on top of itself and fed a body into its middle every few steps (so many steps push
    /// someone far), with sensors on every body, a wide trigger zone, a pillar and a bullet jumping across it each
    /// step: every pose and every hook heard.
    /// </summary>
    static (Vector3[] Poses, List<string> Log) Crowd(int seed, bool partial, bool threaded = false)
    {
        bool was = PhysicsWorld.s_PartialRegather, wasThreaded = PhysicsWorld.s_ThreadedTests;
        int wasPairs = PhysicsWorld.s_ThreadedPairs;
        PhysicsWorld.s_PartialRegather = partial;
        PhysicsWorld.s_ThreadedTests = threaded;
        if (threaded) PhysicsWorld.s_ThreadedPairs = 1;
        try
        {
            var s = new Stage();
            s.Ground();
            s.Box("Pillar", new Vector3(1, 1, 1), new Vector3(1, 2, 1), Layers.Obtacles);
            s.Listen(s.Box("Zone", new Vector3(4, 1, 0), new Vector3(20, 2, 20), Layers.EnemyZone, trigger: true));
            var rng = new System.Random(seed);
            var all = new List<Transform>();
            for (int i = 0; i < 40; i++)
            {
                var z = s.Role("Z" + i, new Vector3(rng.NextSingle() * 4 - 2, 0, rng.NextSingle() * 4 - 2), Layers.Enemy, 1 + i % 3);
                z.GetComponent<CapsuleCollider>()!.radius = 0.4f;
                z.AddComponent<Walk>().Toward = Vector3.Zero;
                var sensor = new GameObject("Sense" + i) { layer = Layers.EnemyZone };
                sensor.transform.SetParent(z.transform, false);
                sensor.transform.localPosition = new Vector3(0, 1, 0.5f);
                var c = sensor.AddComponent<SphereCollider>();
                c.radius = 0.3f;
                c.isTrigger = true;
                s.Listen(z);
                all.Add(z.transform);
            }
            var bullet = s.Sphere("Bullet", new Vector3(-6, 1, 0.3f), 0.1f, Layers.Enemy, trigger: true);
            s.Listen(bullet);
            int step = 0;
            new GameObject("Feeder").AddComponent<OnFixed>().Action = () =>
            {
                step++;
                bullet.transform.position = new Vector3(step % 2 == 0 ? -6 : 6, 1, rng.NextSingle() - 0.5f);
                if (step % 7 == 0) all[step % all.Count].position = new Vector3(rng.NextSingle() * 0.4f, 0, rng.NextSingle() * 0.4f);
            };
            var log = s.During(80);
            return (all.ConvertAll(t => t.position).ToArray(), log);
        }
        finally
        {
            PhysicsWorld.s_PartialRegather = was;
            PhysicsWorld.s_ThreadedTests = wasThreaded;
            PhysicsWorld.s_ThreadedPairs = wasPairs;
        }
    }

    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    public void Asking_only_the_pairs_a_far_push_changed_gives_the_steps_a_fresh_gather_gives(int seed)
    {
        var partial = Crowd(seed, true);
        var full = Crowd(seed, false);
        Assert.Equal(full.Poses, partial.Poses);
        Assert.Equal(full.Log, partial.Log);
        // What the crowd met: sensors, the zone, the bullet's jumps and each other.
        Assert.Contains(partial.Log, l => l.Contains(":TriggerEnter:Sense", StringComparison.Ordinal));
        Assert.Contains(partial.Log, l => l.StartsWith("Zone:TriggerEnter:Z", StringComparison.Ordinal));
        Assert.Contains(partial.Log, l => l.StartsWith("Bullet:TriggerEnter:Z", StringComparison.Ordinal));
        Assert.Contains(partial.Log, l => l.Contains(":CollisionEnter:Z", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    public void Contact_tests_shared_with_workers_give_the_steps_one_thread_gives(int seed)
    {
        var one = Crowd(seed, true);
        var shared = Crowd(seed, true, threaded: true);
        Assert.Equal(one.Poses, shared.Poses);
        Assert.Equal(one.Log, shared.Log);
    }
}
