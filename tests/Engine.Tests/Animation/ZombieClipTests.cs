/*
 * Checks the zombie's rise, lunge and bite clips by their timing and by the shape of the body they
 * produce. The timing test lets a HeadlessHost step the clock, while the shape tests use Pose to
 * put the rig at an exact point of a clip and then read bone positions through P. Sample builds on
 * Pose to take a snapshot of several body parts, which the last test compares across the whole
 * clip library. A host must exist before Role is called, since Role creates GameObjects.
 */
using System.Numerics;

namespace Ashveil.Engine.Tests.Animation;

public class ZombieClipTests
{
    /// <summary>
    /// Builds a fresh rig with the stock controller; callers create the HeadlessHost first.
    /// </summary>
    static (HumanoidRig rig, Animator an) Role()
    {
        var go = new GameObject("Zombie");
        var rig = HumanoidRig.Build(go.transform);
        var an = go.AddComponent<Animator>();
        an.runtimeAnimatorController = HumanoidClips.CreateController();
        return (rig, an);
    }

    /// <summary>
    /// Starts the state at a fraction of its length (0.5 is halfway) and updates by zero seconds,
    /// so the pose is written to the bones while the clock stays exactly there.
    /// </summary>
    static void Pose(Animator an, string state, float normalizedTime)
    {
        an.Play(state, 0, normalizedTime);
        an.Update(0);
    }

    /// <summary>
    /// World position, so heights are measured from the ground at y = 0, where the rig's object
    /// stands.
    /// </summary>
    static Vector3 P(HumanoidRig rig, string node) => rig[node].position;

    [Theory]
    [InlineData("Birth1", 1.2f, 1.8f)]
    [InlineData("Birth2", 1.2f, 1.8f)]
    [InlineData("Lunge", 0.45f, 0.75f)]
    [InlineData("Attack", 0.35f, 0.65f)]
    public void OneShotPlaysToItsEndAndHolds(string state, float minLength, float maxLength)
    {
        // A step is 0.05 s. One step therefore lands strictly inside even the shortest clip
        // allowed here, 0.35 s, and the range check below can exclude both 0 and 1.
        var host = new HeadlessHost(0.05f);
        var (_, an) = Role();
        Assert.InRange(an.GetClipLength(state), minLength, maxLength);
        an.Play(state);
        host.Step(1);
        var info = an.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName(state));
        Assert.False(info.loop);
        Assert.InRange(info.normalizedTime, 0.001f, 0.999f);

        // Steps past the longest length allowed, with two to spare: 1.8 s gives 36 + 2 = 38 steps.
        // By then the clip has ended, and the state must neither loop nor fall back to another.
        host.Step((int)MathF.Ceiling(maxLength / 0.05f) + 2);
        info = an.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName(state), "a finished one-shot stays put until the role plays something else");
        Assert.True(info.normalizedTime >= 1f, $"{state} at {info.normalizedTime}");
    }

    [Fact]
    public void BirthClipsRiseFromTheGroundToStanding()
    {
        new HeadlessHost();
        var (rig, an) = Role();

        // Birth1 starts as a crouch and ends standing; the end is checked at head and foot, so the
        // body must be upright and also on the ground.
        Pose(an, "Birth1", 0);
        Assert.True(P(rig, "HeadTop").Y < 1.1f, $"crouched low, head top at {P(rig, "HeadTop").Y}");
        Assert.True(P(rig, "HandL").Y < P(rig, "Hips").Y + 0.3f, "hands down by the knees");
        Pose(an, "Birth1", 1);
        Assert.InRange(P(rig, "HeadTop").Y, 1.65f, 1.9f);
        Assert.InRange(P(rig, "FootL").Y, -0.05f, 0.12f);

        // Birth2 starts deeper, with raised arms. The midpoint is sampled as well, because the two
        // ends alone would not show that the hips climb during the first half.
        Pose(an, "Birth2", 0);
        Assert.True(P(rig, "Hips").Y < 0.4f, "starts low in the hole");
        Assert.True(P(rig, "HandL").Y > P(rig, "HeadTop").Y && P(rig, "HandR").Y > P(rig, "HeadTop").Y, "both arms reach up");
        float start = P(rig, "Hips").Y;
        Pose(an, "Birth2", 0.5f);
        float half = P(rig, "Hips").Y;
        Assert.True(half > start + 0.2f, $"the body hauls up: {start} then {half}");
        Pose(an, "Birth2", 1);
        Assert.InRange(P(rig, "HeadTop").Y, 1.65f, 1.9f);
        Assert.True(P(rig, "HandR").Y < P(rig, "Chest").Y, "arms down again once up");
    }

    [Fact]
    public void LungeLeapsWithArmsOutAndAttackSwipesIntoABite()
    {
        new HeadlessHost();
        var (rig, an) = Role();
        Pose(an, "Idle", 0);
        // Idle supplies the reference height and depth, so the leap and the bite are judged as
        // offsets from this rig's own stance.
        float restHips = P(rig, "Hips").Y, restHeadZ = P(rig, "HeadTop").Z;

        Pose(an, "Lunge", 0.5f);
        Assert.True(P(rig, "Hips").Y > restHips + 0.15f, "off the ground mid-leap");
        var chest = P(rig, "Chest");
        foreach (var hand in new[] { P(rig, "HandL"), P(rig, "HandR") })
            Assert.True(hand.Z > chest.Z + 0.35f, $"hand reaches forward, {hand}");
        Assert.True(P(rig, "HandR").X - P(rig, "HandL").X > 0.5f, "arms spread wide to grab");

        Pose(an, "Attack", 0.3f); // raised
        // Stored before the next Pose call moves the same bones, so that the swipe can be measured
        // as a drop of more than 0.5 m from here.
        float raisedL = P(rig, "HandL").Y, raisedR = P(rig, "HandR").Y;
        Assert.True(raisedL > P(rig, "HeadTop").Y && raisedR > P(rig, "HeadTop").Y, "both hands up before the swipe");
        Pose(an, "Attack", 0.6f); // the hit
        Assert.True(P(rig, "HeadTop").Z > restHeadZ + 0.3f, "head pitched in for the bite");
        Assert.True(P(rig, "HandL").Y < raisedL - 0.5f && P(rig, "HandR").Y < raisedR - 0.5f, "both hands come down together");
        // The difference is signed, right minus left, so hands that cross over pass as well as
        // hands that merely close in.
        Assert.True(P(rig, "HandR").X - P(rig, "HandL").X < 0.35f, "hands close in across the body");
    }

    /// <summary>
    /// The order matters only in that all snapshots share it: index i is the same body part in each
    /// array that Sample returns.
    /// </summary>
    static readonly string[] s_Tracked = { "Hips", "Chest", "Head", "HandL", "HandR", "FootL", "FootR" };

    /// <summary>
    /// Copies positions out as values, so a snapshot stays valid after the rig is posed for another
    /// clip.
    /// </summary>
    static Vector3[] Sample(HumanoidRig rig, Animator an, string state, float normalizedTime)
    {
        Pose(an, state, normalizedTime);
        var v = new Vector3[s_Tracked.Length];
        for (int i = 0; i < v.Length; i++) v[i] = P(rig, s_Tracked[i]);
        return v;
    }

    [Theory]
    [InlineData("Birth1")]
    [InlineData("Birth2")]
    [InlineData("Lunge")]
    [InlineData("Attack")]
    public void ReadsApartFromEveryOtherClip(string state)
    {
        new HeadlessHost();
        var (rig, an) = Role();
        // Both snapshots are taken before the loop, because the same rig is then posed through the
        // other clips.
        var mine = new[] { Sample(rig, an, state, 0.25f), Sample(rig, an, state, 0.5f) };
        foreach (var other in HumanoidClips.StateNames)
        {
            if (other == state || other is "Normal") continue;
            // Over the clip's middle, some body part is a hand's length away from where the other clip puts it at any time.
            float best = float.MaxValue;
            // Steps of 0.05 give 21 samples. The bound is slightly above 1 so that rounding in the
            // running sum cannot drop the final pose at t = 1.
            for (float t = 0; t <= 1.001f; t += 0.05f)
            {
                var theirs = Sample(rig, an, other, t);
                // far is the largest gap over both snapshots and all tracked parts at this moment,
                // and best keeps the smallest far over the other clip. If far came out as 0.6, 0.3
                // and 0.4, best would be 0.3 and pass the 0.25 m limit.
                float far = 0;
                foreach (var m in mine)
                    for (int i = 0; i < m.Length; i++) far = MathF.Max(far, Vector3.Distance(m[i], theirs[i]));
                best = MathF.Min(best, far);
            }
            Assert.True(best > 0.25f, $"{state} looks like {other} (closest {best:0.00} m)");
        }
    }
}
