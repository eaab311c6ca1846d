using System.Numerics;

namespace Ashveil.Engine.Tests.Animation;

/// <summary>A rig's first play of a clip: its binding ready in advance, the tree and rest values read only then.</summary>
public class FirstPlayTests
{
    [Fact]
    public void A_channel_goes_back_to_the_value_it_had_when_its_clip_first_played_not_when_the_rig_loaded()
    {
        new HeadlessHost();
        var root = new GameObject("Rig");
        var arm = new GameObject("Arm");
        arm.transform.SetParent(root.transform, false);
        var lamp = new GameObject("Lamp");
        lamp.transform.SetParent(root.transform, false);
        var still = new AnimationClip("Still") { length = 1f, wrapMode = WrapMode.Loop };
        still.SetCurve("", "localPosition.y", AnimationCurve.Linear((0, 0), (1, 0)));
        var wave = new AnimationClip("Wave") { length = 1f, wrapMode = WrapMode.Loop };
        wave.SetCurve("Arm", "localPosition.x", AnimationCurve.Linear((0, 9), (1, 9)));
        wave.SetCurve("Lamp", "activeSelf", AnimationCurve.Linear((0, 0), (1, 0)));
        var ctl = new AnimatorController("Rig");
        ctl.AddLayer("Base").defaultState = "Still";
        ctl.layers[0].AddState("Still", still);
        ctl.layers[0].AddState("Wave", wave);
        var an = root.AddComponent<Animator>();
        an.runtimeAnimatorController = ctl;

        an.Update(0.1f); // loaded and playing; "Wave" has not played yet
        arm.transform.localPosition = new Vector3(5, 0, 0);
        lamp.SetActive(false);
        an.Play("Wave", 0, 0);
        an.Update(0.1f);
        Assert.Equal(9f, arm.transform.localPosition.X);
        lamp.SetActive(true); // turned on while the clip holds it off: the clip wins
        an.Update(0.1f);
        Assert.False(lamp.activeSelf);
        an.Play("Still", 0, 0);
        an.Update(0.1f);

        Assert.Equal(5f, arm.transform.localPosition.X);
        Assert.False(lamp.activeSelf);
    }

    [Fact]
    public void A_rig_playing_states_it_has_not_played_before_allocates_nothing()
    {
        new HeadlessHost();
        var ctl = HumanoidClips.CreateController();
        var rigs = new List<Animator>();
        for (int i = 0; i < 4; i++)
        {
            var go = new GameObject("Role" + i);
            HumanoidRig.Build(go.transform);
            var an = go.AddComponent<Animator>();
            an.runtimeAnimatorController = HumanoidClips.CreateWeaponSet(ctl, HumanoidWeaponSet.Rifle);
            an.Play("Idle", 0, 0);
            an.Update(0.05f); // loaded
            rigs.Add(an);
        }
        var plays = new[] { ("Walk", 0), ("Fire", 1), ("Sprint", 0), ("Behitted", 1), ("Attack", 0), ("Reload1", 1) };
        void FirstPlays(Animator an)
        {
            foreach (var (state, layer) in plays)
            {
                an.Play(state, layer, 0);
                an.Update(0.05f);
            }
        }
        FirstPlays(rigs[0]); // the runtime's own first-time work
        // A steady cost shows on every rig, the runtime's one-off work on one only: judge the quietest.
        long quietest = long.MaxValue;
        for (int i = 1; i < rigs.Count && quietest > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            FirstPlays(rigs[i]);
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, quietest);
    }
}
