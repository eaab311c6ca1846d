using System.Numerics;

namespace Ashveil.Engine.Tests.Physics;

using Ashveil.Engine.Physics;

/// <summary>Hears stays and takes itself down, with its object or alone, in its own stay hook at a given step.</summary>
public sealed class StayThenGone : Behaviour
{
    public List<string>? Log;
    public int At = -1;
    public bool WholeObject;
    int m_Heard;

    protected internal override void OnCollisionStay(Collision c)
    {
        Log?.Add($"{name}:CollisionStay:{c.collider.name}");
        if (++m_Heard != At) return;
        if (WholeObject) DestroyImmediate(gameObject);
        else DestroyImmediate(this);
    }
}

public class StayHearerCountTests
{
    /// <summary>
    /// A seeded crowd pressing across a trigger zone, every role hearing enters and exits only, and for a while a
    /// behaviour that hears stays: put on the ground at step 10, then taken down at step 30 (its object destroyed,
    /// the behaviour destroyed, either from inside its own stay hook, or neither). Every hook in order, the poses,
    /// and the count of live stay hearers at the end against the one before. With <paramref name="walked"/> the
    /// world counts one stay hearer more than it made, so every stay is walked.
    /// </summary>
    static (List<string> Log, Vector3[] Poses, int CountAfter) Press(string gone, bool walked)
    {
        int made = PhysicsWorld.s_StayHearersMade;
        int extra = walked ? 1 : 0;
        try
        {
            var s = new Stage();
            // A fresh world: nothing in it hears a stay yet.
            PhysicsWorld.s_StayHearersMade = extra;
            s.Ground();
            var zone = s.Box("Zone", new Vector3(0, 0.5f, 0), new Vector3(3, 1, 3), Layers.Default, trigger: true);
            zone.AddComponent<EnterExitLog>().Log = s.Log;
            var rng = new System.Random(7);
            var roles = new List<GameObject>();
            for (int i = 0; i < 24; i++)
            {
                var go = s.Role("R" + i, new Vector3(rng.NextSingle() * 8f - 4f, 0, rng.NextSingle() * 8f - 4f), Layers.Enemy);
                go.AddComponent<Walk>().Toward = Vector3.Zero;
                go.AddComponent<EnterExitLog>().Log = s.Log;
                roles.Add(go);
            }
            GameObject? stand = null;
            int step = 0;
            new GameObject("Churn").AddComponent<OnFixed>().Action = () =>
            {
                step++;
                s.Log.Add($"step {step}");
                if (step == 10)
                {
                    // A stand under the crowd, its own collider on the ground's top, hearing what stands on it.
                    stand = s.Box("Stand", new Vector3(0, -0.25f, 0), new Vector3(12, 0.5f, 12), Layers.Ground);
                    var ear = stand.AddComponent<StayThenGone>();
                    ear.Log = s.Log;
                    ear.WholeObject = gone == "object in its hook";
                    if (gone.EndsWith("in its hook", StringComparison.Ordinal)) ear.At = 40;
                }
                if (step == 30 && stand != null)
                {
                    if (gone == "object") EngineObject.Destroy(stand);
                    else if (gone == "behaviour") EngineObject.Destroy(stand.GetComponent<StayThenGone>());
                }
            };
            var log = s.During(60);
            return (log, roles.ConvertAll(r => r.transform.position).ToArray(), PhysicsWorld.s_StayHearersMade - extra);
        }
        finally
        {
            // What earlier tests made stays counted, with what this one left.
            PhysicsWorld.s_StayHearersMade = made + PhysicsWorld.s_StayHearersMade - extra;
        }
    }

    [Theory]
    [InlineData("object")]
    [InlineData("behaviour")]
    [InlineData("object in its hook")]
    [InlineData("behaviour in its hook")]
    [InlineData("none")]
    public void A_stay_hearer_taken_down_leaves_the_crowds_stays_alone_and_a_live_one_hears_every_stay(string gone)
    {
        var walked = Press(gone, walked: true);
        var skipped = Press(gone, walked: false);
        Assert.Equal(walked.Poses, skipped.Poses);
        Assert.Equal(walked.Log, skipped.Log);
        Assert.Contains(skipped.Log, l => l.Contains(":CollisionEnter:R", StringComparison.Ordinal));
        Assert.Contains(skipped.Log, l => l.StartsWith("Stand:CollisionStay:R", StringComparison.Ordinal));
        // Stays heard up to the last step only while the stand lives; once it is down none is counted any more.
        int lastStay = skipped.Log.FindLastIndex(l => l.Contains("Stay:", StringComparison.Ordinal));
        int lastStep = skipped.Log.FindLastIndex(l => l.StartsWith("step ", StringComparison.Ordinal));
        Assert.Equal(gone == "none", lastStay > lastStep);
        Assert.Equal(gone == "none" ? 1 : 0, skipped.CountAfter);
    }
}
