using System.Numerics;

namespace Ashveil.Engine.Tests.Physics;

using Ashveil.Engine.Physics;

/// <summary>Hears contacts beginning and ending, never lasting.</summary>
public sealed class EnterExitLog : Behaviour
{
    public List<string>? Log;
    public Action<EnterExitLog>? OnFirstEnter;   // on its first contact with another role

    protected internal override void OnCollisionEnter(Collision c)
    {
        Log?.Add($"{name}:CollisionEnter:{c.collider.name}");
        if (!c.collider.name.StartsWith('R')) return;
        var first = OnFirstEnter;
        OnFirstEnter = null;
        first?.Invoke(this);
    }

    protected internal override void OnCollisionExit(Collision c) => Log?.Add($"{name}:CollisionExit:{c.collider.name}");
    protected internal override void OnTriggerEnter(Collider other) => Log?.Add($"{name}:TriggerEnter:{other.name}");
}

public class DeafStayTests
{
    /// <summary>
    /// A seeded crowd pressing together across a trigger zone, every role hearing only enters and exits; with
    /// <paramref name="hearer"/> "enter" the first role's first meeting with another adds a behaviour that hears
    /// stays to the ground, with "between" one is added to a role between two steps. Every hook in order, and the poses.
    /// With <paramref name="walked"/> the world counts one stay hearer more than it made, so every stay is walked.
    /// </summary>
    static (List<string> Log, Vector3[] Poses) Press(int seed, string hearer, bool walked)
    {
        int made = PhysicsWorld.s_StayHearersMade;
        int extra = walked ? 1 : 0;
        try
        {
            var s = new Stage();
            // A fresh world: nothing in it hears a stay yet.
            PhysicsWorld.s_StayHearersMade = extra;
            var ground = s.Ground();
            var zone = s.Box("Zone", new Vector3(0, 0.5f, 0), new Vector3(3, 1, 3), Layers.Default, trigger: true);
            var rng = new System.Random(seed);
            var roles = new List<GameObject>();
            for (int i = 0; i < 24; i++)
            {
                var go = s.Role("R" + i, new Vector3(rng.NextSingle() * 8f - 4f, 0, rng.NextSingle() * 8f - 4f), Layers.Enemy);
                go.AddComponent<Walk>().Toward = Vector3.Zero;
                go.AddComponent<EnterExitLog>().Log = s.Log;
                roles.Add(go);
            }
            zone.AddComponent<EnterExitLog>().Log = s.Log;
            // The ground, under every role since the first step, then has stays and nothing else in that step.
            if (hearer == "enter") roles[0].GetComponent<EnterExitLog>()!.OnFirstEnter = _ => s.Listen(ground);
            int step = 0;
            new GameObject("Churn").AddComponent<OnFixed>().Action = () =>
            {
                if (++step == 20 && hearer == "between") s.Listen(roles[5]);
            };
            var log = s.During(60);
            return (log, roles.ConvertAll(r => r.transform.position).ToArray());
        }
        finally
        {
            // What earlier tests made stays counted, with what this one made.
            PhysicsWorld.s_StayHearersMade = made + PhysicsWorld.s_StayHearersMade - extra;
        }
    }

    [Theory]
    [InlineData(5, "none")]
    [InlineData(5, "enter")]
    [InlineData(11, "between")]
    public void Stays_left_out_while_nothing_hears_them_change_no_hook_and_no_pose(int seed, string hearer)
    {
        var walked = Press(seed, hearer, walked: true);
        var skipped = Press(seed, hearer, walked: false);
        Assert.Equal(walked.Poses, skipped.Poses);
        Assert.Equal(walked.Log, skipped.Log);
        Assert.Contains(skipped.Log, l => l.Contains(":CollisionEnter:R", StringComparison.Ordinal));
        Assert.Contains(skipped.Log, l => l.StartsWith("Zone:TriggerEnter:R", StringComparison.Ordinal));
        bool stays = skipped.Log.Exists(l => l.Contains("Stay:", StringComparison.Ordinal));
        // A hearer made during a step's enters or between steps hears its stays from then on.
        Assert.Equal(hearer != "none", stays);
    }
}
