using System.Numerics;

namespace Ashveil.Engine.Tests.Animation;

/// <summary>The animation system's frame: clocks on the main thread, poses sampled on more cores, bones written once.</summary>
public class PoseSamplingTests
{
    const int Rigs = 40;

    /// <summary>A crowd of rigs in different states, layer weights and clip sets, and a few props of other kinds.</summary>
    static List<Transform> Crowd(bool halfUnderModels = false)
    {
        var ctl = HumanoidClips.CreateController();
        var sets = new[] { HumanoidWeaponSet.Unarmed, HumanoidWeaponSet.Pistol, HumanoidWeaponSet.Rifle, HumanoidWeaponSet.Melee };
        var states = new[] { "Walk", "Move_T_L", "Idle", "Attack", "Lunge", "Sprint", "Behitted" };
        var bones = new List<Transform>();
        for (int i = 0; i < Rigs; i++)
        {
            var go = new GameObject("Role" + i);
            go.transform.position = new Vector3(i % 8, 0, i / 8);
            // Half of them, as the game's roles have it: the skeleton under an unmoved model, the animator on the model.
            var owner = go.transform;
            if (halfUnderModels && i % 2 == 0)
            {
                owner = new GameObject("Model").transform;
                owner.SetParent(go.transform, false);
            }
            HumanoidRig.Build(owner);
            var an = owner.gameObject.AddComponent<Animator>();
            an.runtimeAnimatorController = HumanoidClips.CreateWeaponSet(ctl, sets[i % sets.Length]);
            an.Play(states[i % states.Length], 0, (i % 5) * 0.17f);
            if (i % 3 == 0) { an.Play("Fire", 1, 0); an.SetLayerWeight(1, 0.4f + 0.1f * (i % 4)); }
            an.speed = 0.8f + 0.05f * (i % 7);
            Collect(go.transform, bones);
        }

        // A clip that switches a child on and off as well as moving it is set in order on the main thread.
        var prop = new GameObject("Prop");
        var light = new GameObject("Light");
        light.transform.SetParent(prop.transform, false);
        var blink = new AnimationClip("Blink") { wrapMode = WrapMode.Loop, length = 0.5f };
        blink.SetCurve("Light", "activeSelf", AnimationCurve.Linear((0, 1), (0.25f, 0), (0.5f, 1)));
        blink.SetCurve("Light", "localPosition.y", AnimationCurve.Linear((0, 0), (0.5f, 1)));
        var pc = new AnimatorController("Prop");
        pc.AddLayer("Base").defaultState = "Blink";
        pc.layers[0].AddState("Blink", blink);
        prop.AddComponent<Animator>().runtimeAnimatorController = pc;
        Collect(prop.transform, bones);
        return bones;
    }

    static void Collect(Transform t, List<Transform> into)
    {
        into.Add(t);
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i), into);
    }

    const int Frames = 45;

    static List<(Vector3, Quaternion, Vector3, bool)> Run(bool parallel, int frames = Frames)
    {
        bool wasParallel = AnimationWorkers.s_Parallel;
        int wasMin = AnimationWorkers.s_MinPoses;
        AnimationWorkers.s_Parallel = parallel;
        AnimationWorkers.s_MinPoses = 2;
        try
        {
            var host = new HeadlessHost(0.033f);
            var bones = Crowd();
            var seen = new List<(Vector3, Quaternion, Vector3, bool)>();
            for (int f = 0; f < frames; f++)
            {
                host.Step(1);
                foreach (var t in bones) seen.Add((t.localPosition, t.localRotation, t.localScale, t.gameObject.activeSelf));
            }
            return seen;
        }
        finally
        {
            AnimationWorkers.s_Parallel = wasParallel;
            AnimationWorkers.s_MinPoses = wasMin;
        }
    }

    [Fact]
    public void Poses_sampled_on_more_cores_are_the_ones_sampled_on_one_every_frame()
    {
        var alone = Run(parallel: false);
        var shared = Run(parallel: true);
        var again = Run(parallel: true);

        Assert.Equal(alone.Count, shared.Count);
        // Bit for bit, and the same again: nothing depends on which thread took which rig.
        for (int i = 0; i < alone.Count; i++)
        {
            Assert.Equal(alone[i], shared[i]);
            Assert.Equal(shared[i], again[i]);
        }
        // The crowd did move, and the prop's light blinked.
        int perFrame = alone.Count / Frames;
        Assert.Contains(Enumerable.Range(0, perFrame), k => alone[k].Item2 != alone[alone.Count - perFrame + k].Item2);
        Assert.Contains(alone, s => !s.Item4);
    }

    [Fact]
    public void A_frame_of_the_system_with_poses_on_more_cores_allocates_nothing()
    {
        bool wasParallel = AnimationWorkers.s_Parallel;
        int wasMin = AnimationWorkers.s_MinPoses;
        AnimationWorkers.s_Parallel = true;
        AnimationWorkers.s_MinPoses = 2;
        try
        {
            var host = new HeadlessHost(0.033f);
            Crowd();
            host.Step(60); // warm up: bindings, buffers, the threads
            // Every thread's bytes, the quietest window: a test runner's own work shows in one window only.
            long quietest = long.MaxValue;
            for (int window = 0; window < 4 && quietest > 0; window++)
            {
                long before = GC.GetTotalAllocatedBytes(precise: true);
                host.Step(100);
                quietest = Math.Min(quietest, GC.GetTotalAllocatedBytes(precise: true) - before);
            }
            Assert.Equal(0, quietest);
        }
        finally
        {
            AnimationWorkers.s_Parallel = wasParallel;
            AnimationWorkers.s_MinPoses = wasMin;
        }
    }

    /// <summary>
    /// The crowd (half of it with the animator on an unmoved model over the skeleton, as the game's roles have it) swept out of a camera's view and back, frame by frame, with one of the frame's shortcuts set.
    /// </summary>
    static (List<(Vector3, Quaternion, Vector3, bool)> Poses, int Unseen) Sweep(Action<bool> set, bool on)
    {
        set(on);
        try
        {
            var host = new HeadlessHost(0.033f);
            var cam = new GameObject("Camera").AddComponent<Camera>();
            cam.transform.position = new Vector3(0, 2, -10);
            var bones = Crowd(halfUnderModels: true);
            var roles = new List<(Transform Role, Vector3 Home)>();
            foreach (var t in bones)
            {
                if (t.parent != null) continue;
                t.rotation = Rotation.Euler(new Vector3(0, 20 * roles.Count, 0));
                roles.Add((t, t.position));
            }
            var seen = new List<(Vector3, Quaternion, Vector3, bool)>();
            int unseen = 0;
            for (int f = 0; f < Frames; f++)
            {
                // Out past the view's left edge and back, 0.8 m a frame.
                float shift = -0.8f * (f < Frames / 2 ? f : Frames - 1 - f);
                foreach (var (role, home) in roles) role.position = home + new Vector3(shift, 0, 0);
                host.Step(1);
                unseen += roles.Count - AnimationSystem.s_LastPosed;
                foreach (var t in bones) seen.Add((t.localPosition, t.localRotation, t.localScale, t.gameObject.activeSelf));
            }
            return (seen, unseen);
        }
        finally { set(!on); }
    }

    public static TheoryData<string> Shortcuts => new() { "view read at the first placed object", "root asked for ahead", "unseen rigs list no clips" };

    static Action<bool> SetterOf(string shortcut) => shortcut switch
    {
        "view read at the first placed object" => on => Animator.s_ViewAtPlaced = on,
        "root asked for ahead" => on => Animator.s_AheadRoot = on,
        _ => on => Animator.s_UnseenScalarsOnly = on,
    };

    [Theory]
    [MemberData(nameof(Shortcuts))]
    public void Poses_of_a_crowd_leaving_and_entering_the_view_are_the_same_with_each_shortcut_on_or_off(string shortcut)
    {
        var set = SetterOf(shortcut);
        var (on, unseenOn) = Sweep(set, true);
        var (off, unseenOff) = Sweep(set, false);

        Assert.Equal(off.Count, on.Count);
        for (int i = 0; i < off.Count; i++) Assert.Equal(off[i], on[i]);
        // The sweep did take rigs out of the view, the same ones on both sides.
        Assert.NotEqual(0, unseenOn);
        Assert.Equal(unseenOff, unseenOn);
    }
}
