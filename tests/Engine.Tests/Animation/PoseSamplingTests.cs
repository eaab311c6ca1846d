using System.Numerics;

namespace Ashveil.Engine.Tests.Animation;

/// <summary>The animation system's frame over a crowd: clocks, poses sampled and bones written once, without garbage.</summary>
public class PoseSamplingTests
{
    const int Rigs = 40;

    /// <summary>A crowd of rigs in different states, layer weights and clip sets, and a few props of other kinds.</summary>
    static List<Transform> Crowd()
    {
        var ctl = HumanoidClips.CreateController();
        var sets = new[] { HumanoidWeaponSet.Unarmed, HumanoidWeaponSet.Pistol, HumanoidWeaponSet.Rifle, HumanoidWeaponSet.Melee };
        var states = new[] { "Walk", "Move_T_L", "Idle", "Attack", "Lunge", "Sprint", "Behitted" };
        var bones = new List<Transform>();
        for (int i = 0; i < Rigs; i++)
        {
            var go = new GameObject("Role" + i);
            go.transform.position = new Vector3(i % 8, 0, i / 8);
            HumanoidRig.Build(go.transform);
            var an = go.AddComponent<Animator>();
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

    [Fact]
    public void A_frame_of_the_system_over_a_crowd_allocates_nothing()
    {
        var host = new HeadlessHost(0.033f);
        Crowd();
        host.Step(60); // warm up: bindings, buffers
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
}
