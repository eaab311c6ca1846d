/*
 * Plays hand-made controllers on small object trees and compares state clocks and bone poses with
 * values worked out by hand. A HeadlessHost moves time on by a fixed step per frame, so the number
 * of frames stepped gives the expected numbers. The first class covers playback: restarts, speeds,
 * triggers, controller swaps and layers. The other two add a camera and check that a rig out of
 * view keeps its clock and state running while its bones are left alone. Each test creates its
 * host before its objects and steps it before reading a pose that playback should have changed.
 */
using System.Numerics;

namespace Ashveil.Engine.Tests.Animation;

public class AnimatorTests
{
    // 0.1 s frames keep the arithmetic exact enough to read.
    const float Dt = 0.1f;

    /// <summary>An object with a child "Body/ArmL", and a controller whose clips slide the arm along x.</summary>
    sealed class Rig
    {
        public readonly GameObject Go = new("Role");
        public readonly Transform Arm;
        public readonly Animator Animator;
        public readonly AnimatorController Controller = new("Test");

        public Rig()
        {
            var body = new GameObject("Body");
            body.transform.SetParent(Go.transform, false);
            var arm = new GameObject("ArmL");
            arm.transform.SetParent(body.transform, false);
            // No clip drives y, so the 5 shows whether the animator leaves undriven channels
            // alone.
            arm.transform.localPosition = new Vector3(0, 5, 0);
            Arm = arm.transform;

            var baseLayer = Controller.AddLayer("Base");
            baseLayer.defaultState = "Idle";
            baseLayer.AddState("Idle", Slide("Idle", 0, 0, 1f, WrapMode.Loop));
            baseLayer.AddState("Attack", Slide("Attack", 0, 1, 1f, WrapMode.Once));     // x goes 0 → 1 over 1 s
            baseLayer.AddState("Run", Slide("Run", 0, 2, 2f, WrapMode.Loop));            // x goes 0 → 2 over 2 s, again and again
            // The clip lasts 1 s and the state runs at speed 2, so it is through after 0.5 s.
            baseLayer.AddState("Fast", Slide("Fast", 0, 1, 1f, WrapMode.Once), speed: 2f);
            // The three Skill3 clips hold x still at 5, 6 and 7, so the arm's position alone tells
            // which of them posed it.
            baseLayer.AddState("Skill3_Start", Slide("Skill3_Start", 5, 5, 1f, WrapMode.Loop));
            baseLayer.AddState("Skill3_Loop", Slide("Skill3_Loop", 6, 6, 1f, WrapMode.Loop));
            baseLayer.AddState("Skill3_End", Slide("Skill3_End", 7, 7, 1f, WrapMode.Once));
            // Skill3_Start goes on to the loop by Skill3_Combo, or straight to the end by
            // Skill3_Finish, and the loop leaves by Skill3_Finish too. The loop has no transition
            // for Skill3_Combo, which the trigger test relies on.
            baseLayer.AddTransition("Skill3_Start", "Skill3_Loop", "Skill3_Combo");
            baseLayer.AddTransition("Skill3_Start", "Skill3_End", "Skill3_Finish");
            baseLayer.AddTransition("Skill3_Loop", "Skill3_End", "Skill3_Finish");
            // With no trigger, the exit time alone moves the state on: 1 means one full pass of
            // the clip.
            baseLayer.AddTransition("Skill3_End", "Idle", null, exitTime: 1f);

            Animator = Go.AddComponent<Animator>();
            Animator.runtimeAnimatorController = Controller;
        }

        public static AnimationClip Slide(string name, float from, float to, float length, WrapMode mode)
        {
            var c = new AnimationClip(name) { wrapMode = mode };
            // The clip's length is not set here; it follows from the last key, which sits at the
            // given length.
            c.SetCurve("Body/ArmL", "localPosition.x", AnimationCurve.Linear((0, from), (length, to)));
            return c;
        }

        public float X => Arm.localPosition.X;
        public AnimatorStateInfo Info => Animator.GetCurrentAnimatorStateInfo(0);
    }

    [Fact]
    public void ACopyKeepsTheControllerGivenInCodeAndPlaysItsStates()
    {
        var host = new HeadlessHost(Dt);
        var r = new Rig();
        // The copy is made before any frame has run, and its controller exists only in code, so it
        // has to be carried over from the original component.
        var copy = EngineObject.Instantiate(r.Go).GetComponent<Animator>()!;
        Assert.Same(r.Controller, copy.runtimeAnimatorController);
        copy.Play("Attack", 0, 0f);
        host.Step(5);
        // Five frames of 0.1 s are half of the 1 s slide. The value is read from the copy's own
        // arm, so the copied animator must drive its own children and not the original's.
        Assert.Equal(0.5f, copy.transform.Find("Body/ArmL")!.localPosition.X, 3);
    }

    [Fact]
    public void NonLoopingStateReachesOneAndHoldsItsLastPose()
    {
        var host = new HeadlessHost(Dt);
        var r = new Rig();
        r.Animator.Play("Attack", 0, 0f);
        Assert.True(r.Info.IsName("Attack"));
        // The state's name also matches with its layer's name in front.
        Assert.True(r.Info.IsName("Base.Attack"));
        Assert.False(r.Info.loop);
        Assert.Equal(1f, r.Info.length);

        host.Step(5);
        Assert.Equal(0.5f, r.Info.normalizedTime, 3);
        Assert.Equal(0.5f, r.X, 3);
        Assert.Equal(5f, r.Arm.localPosition.Y); // channels no clip drives stay put
        Assert.False(r.Info.normalizedTime >= 1f);

        // Eleven frames make 1.1 s of a 1 s clip. The frame to spare keeps the check for 1 clear
        // of rounding in the summed time.
        host.Step(6);
        Assert.True(r.Info.normalizedTime >= 1f, "complete");
        Assert.True(r.Info.IsName("Attack"), "a finished state stays current without a transition");
        Assert.Equal(1f, r.X, 3);
    }

    [Fact]
    public void LoopingStateWrapsItsPoseWhileNormalizedTimeCountsLoops()
    {
        var host = new HeadlessHost(Dt);
        var r = new Rig();
        r.Animator.Play("Run", 0, 0f);
        Assert.True(r.Info.loop);
        host.Step(25); // 2.5 s of a 2 s loop
        // 2.5 s over a length of 2 s gives 1.25 loops. The pose uses only the 0.5 s left after the
        // wrap, and x rises by 1 each second, so x is 0.5.
        Assert.Equal(1.25f, r.Info.normalizedTime, 3);
        Assert.Equal(0.5f, r.X, 3);
    }

    [Fact]
    public void NegativeTimeDoesNotRestartTheCurrentState()
    {
        var host = new HeadlessHost(Dt);
        var r = new Rig();
        r.Animator.Play("Attack", 0, 0f);
        host.Step(4);
        // A negative start time means "keep going if already in this state": the clock stays at
        // 0.4 where a time of 0 would set it back.
        r.Animator.Play("Attack", 0, -1f);
        Assert.Equal(0.4f, r.Info.normalizedTime, 3);
        r.Animator.Play("Attack");            // default time: the same
        Assert.Equal(0.4f, r.Info.normalizedTime, 3);
        r.Animator.Play("Attack", 0, 0f);     // explicit start: restarts
        Assert.Equal(0f, r.Info.normalizedTime, 3);
        r.Animator.Play("Attack", 0, 0.75f);
        host.Step(1);
        // The start time is a share of the clip: 0.75 of 1 s plus one frame of 0.1 s gives 0.85.
        Assert.Equal(0.85f, r.Info.normalizedTime, 3);

        r.Animator.Play("Run", 0, -1f);       // another state: from its start
        Assert.True(r.Info.IsName("Run"));
        Assert.Equal(0f, r.Info.normalizedTime, 3);
    }

    [Fact]
    public void AnimatorAndStateSpeedsMultiply()
    {
        var host = new HeadlessHost(Dt);
        var r = new Rig();
        r.Animator.Play("Fast", 0, 0f);     // state speed 2
        host.Step(2);
        // Two frames of 0.1 s at state speed 2 give 0.4.
        Assert.Equal(0.4f, r.Info.normalizedTime, 3);
        r.Animator.speed = 0.5f;
        host.Step(2);
        // The speeds multiply to 2 × 0.5 = 1, so two more frames add 0.2 to the 0.4.
        Assert.Equal(0.6f, r.Info.normalizedTime, 3);
        r.Animator.speed = 0;
        host.Step(3);
        Assert.Equal(0.6f, r.Info.normalizedTime, 3);
        Assert.Equal(0.6f, r.X, 3);

        // Time scale 0 stops normal animators; unscaled ones keep going.
        r.Animator.speed = 1;
        r.Animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        Time.timeScale = 0;
        host.Step(1);
        // Although the time scale is 0, the unscaled animator still gets the 0.1 s frame, and at
        // state speed 2 it goes from 0.6 to 0.8.
        Assert.Equal(0.8f, r.Info.normalizedTime, 3);
        r.Animator.updateMode = AnimatorUpdateMode.Normal;
        host.Step(1);
        Assert.Equal(0.8f, r.Info.normalizedTime, 3);
    }

    [Fact]
    public void TriggersMoveAlongTransitionsAndExitTimeReturns()
    {
        var host = new HeadlessHost(Dt);
        var r = new Rig();
        // Nothing has been played yet, so the state found after this frame is the layer's default.
        host.Step();
        Assert.True(r.Info.IsName("Idle"), "default state");

        r.Animator.Play("Skill3_Start", 0, 0f);
        r.Animator.SetTrigger("Skill3_Combo");
        // One frame takes the trigger, changes the state and poses the arm from the new state; the
        // checks below rely on all three.
        host.Step();
        Assert.True(r.Info.IsName("Skill3_Loop"));
        Assert.False(r.Animator.IsTriggerSet("Skill3_Combo"), "consumed");
        Assert.Equal(6f, r.X, 3);

        // A trigger with no transition from the current state waits until one applies.
        r.Animator.SetTrigger("Skill3_Combo");
        host.Step(3);
        Assert.True(r.Info.IsName("Skill3_Loop"));
        Assert.True(r.Animator.IsTriggerSet("Skill3_Combo"));
        // Left set, the trigger would stay pending and fire as soon as Skill3_Start was entered
        // again.
        r.Animator.ResetTrigger("Skill3_Combo");
        Assert.False(r.Animator.IsTriggerSet("Skill3_Combo"));

        r.Animator.SetTrigger("Skill3_Finish");
        host.Step();
        Assert.True(r.Info.IsName("Skill3_End"));
        Assert.Equal(7f, r.X, 3);
        // Skill3_End lasts 1 s, so ten frames bring it to its exit time.
        host.Step(10);
        Assert.True(r.Info.IsName("Idle"), "exit time 1 goes back to Idle");
    }

    [Fact]
    public void OverrideControllerSwapsClipsByNameAndKeepsTheState()
    {
        var host = new HeadlessHost(Dt);
        var r = new Rig();
        r.Animator.Play("Attack", 0, 0f);
        host.Step(5);
        Assert.Equal(0.5f, r.X, 3);

        var rifle = new AnimatorOverrideController(r.Controller, "Rifle");
        // The replacement differs in length and in range, so both the clock and the arm show which
        // clip is playing.
        rifle["Attack"] = Rig.Slide("Rifle_Attack", 10, 20, 2f, WrapMode.Once);
        r.Animator.runtimeAnimatorController = rifle;
        Assert.True(r.Info.IsName("Attack"), "same structure: the state carries on");
        // The elapsed seconds carry over, not the normalized time: 0.5 s plus this frame is 0.6 s,
        // and 0.6 of 2 s is 0.3. The arm then stands at 10 + 10 × 0.3 = 13.
        host.Step(1);
        Assert.Equal(0.3f, r.Info.normalizedTime, 3);   // 0.6 s of the 2 s replacement
        Assert.Equal(13f, r.X, 3);
        Assert.Equal(2f, r.Animator.GetClipLength("Attack"));       // by the original name
        Assert.Equal(2f, r.Animator.GetClipLength("Rifle_Attack")); // and by its own
        Assert.Equal(2f, r.Animator.GetClipLength("Run"));          // untouched clips stay
        // A name that no clip bears gives 0, not an error.
        Assert.Equal(0f, r.Animator.GetClipLength("Reload1"));
        // The replacement belongs to the override controller alone; the base it wraps does not
        // learn of it.
        Assert.Equal(0f, r.Controller.GetClipLength("Rifle_Attack"));

        // Back to the plain set.
        r.Animator.runtimeAnimatorController = r.Controller;
        host.Step(1);
        // The seconds carry over in this direction as well: 0.6 s plus one frame is 0.7 of the 1 s
        // clip.
        Assert.Equal(0.7f, r.X, 3);
    }

    [Fact]
    public void SwappingToAnotherControllerEntersItsDefaultState()
    {
        var host = new HeadlessHost(Dt);
        var r = new Rig();
        r.Animator.Play("Run", 0, 0f);
        host.Step(2);
        // This controller has a different set of states and none called Run, so the current state
        // cannot carry on as it does with an override.
        var other = new AnimatorController("Other");
        var l = other.AddLayer("Base");
        l.defaultState = "Rest";
        l.AddState("Rest", Rig.Slide("Rest", 3, 3, 1, WrapMode.Loop));
        r.Animator.runtimeAnimatorController = other;
        // Checked before any frame is stepped: the assignment itself enters the default state.
        Assert.True(r.Info.IsName("Rest"));
        host.Step();
        Assert.Equal(3f, r.X, 3);

        r.Animator.runtimeAnimatorController = null;
        Assert.Equal(0, r.Animator.layerCount);
        Assert.Equal(0f, r.Animator.GetClipLength("Rest"));
        r.Animator.Play("Rest");  // no controller: nothing, no crash
        host.Step();
    }

    [Fact]
    public void MissingStatesAndClipLengthsAreHarmless()
    {
        var host = new HeadlessHost(Dt);
        var r = new Rig();
        int warnings = 0;
        void OnLog(LogLevel lv, string _) { if (lv == LogLevel.Warning) warnings++; }
        Log.Written += OnLog;
        try
        {
            // The same name on the same layer warns once for all five calls. The call with layer 7
            // is a new pair of name and layer and gives the second warning.
            for (int i = 0; i < 5; i++) r.Animator.Play("Nope", 0, 0f);
            r.Animator.Play("Nope", 7, 0f);
        }
        finally { Log.Written -= OnLog; }
        Assert.Equal(2, warnings); // once per name and layer, not every call
        // A Play that finds nothing leaves the current state as it was.
        Assert.True(r.Info.IsName("Idle"));
        Assert.Equal(0f, r.Animator.GetClipLength("Nope"));
        Assert.Equal(0f, r.Animator.GetClipLength(""));
        // The controller has a single layer, so 9 is out of range; the answer is an info with time
        // 0, not an exception.
        Assert.Equal(default, r.Animator.GetCurrentAnimatorStateInfo(9).normalizedTime);
        Assert.False(r.Animator.GetCurrentAnimatorStateInfo(9).IsName(""));
    }

    [Fact]
    public void DisabledAnimatorLeavesThePoseAlone()
    {
        var host = new HeadlessHost(Dt);
        var r = new Rig();
        r.Animator.Play("Attack", 0, 0f);
        host.Step(2);
        r.Animator.enabled = false;
        // A disabled animator stops its clock as well as its pose. The three frames are not caught
        // up afterwards, so one frame after enabling gives 0.3 and not 0.6. A rig that is merely
        // out of view behaves differently: its clock goes on.
        host.Step(3);
        Assert.Equal(0.2f, r.X, 3);
        Assert.Equal(0.2f, r.Info.normalizedTime, 3);
        r.Animator.enabled = true;
        host.Step(1);
        Assert.Equal(0.3f, r.X, 3);
    }

    [Fact]
    public void UpperLayerOverridesOnlyItsMaskAndPassesThroughWhenEmpty()
    {
        var host = new HeadlessHost(Dt);
        var go = new GameObject("Role");
        var hips = new GameObject("Hips"); hips.transform.SetParent(go.transform, false);
        var leg = new GameObject("Leg"); leg.transform.SetParent(hips.transform, false);
        var spine = new GameObject("Spine"); spine.transform.SetParent(hips.transform, false);
        var arm = new GameObject("Arm"); arm.transform.SetParent(spine.transform, false);

        // Each clip turns the leg and the arm by the same angle, so where the two differ, the mask
        // has decided it.
        AnimationClip Pose(string name, float v)
        {
            var c = new AnimationClip(name) { wrapMode = WrapMode.Loop, length = 1 };
            c.SetCurve("Hips/Leg", "localEulerAngles.x", AnimationCurve.Constant(v));
            c.SetCurve("Hips/Spine/Arm", "localEulerAngles.x", AnimationCurve.Constant(v));
            return c;
        }
        var ctl = new AnimatorController();
        var body = ctl.AddLayer("Base");
        body.defaultState = "Walk";
        body.AddState("Walk", Pose("Walk", 30));
        var up = ctl.AddLayer("UpBody");
        // The mask entry covers the spine and what hangs below it. The arm is under the spine; the
        // leg hangs from the hips and stays with the base layer.
        up.mask.Add("Hips/Spine");
        up.defaultState = "Fire";
        up.AddState("Fire", Pose("Fire", -80));
        // This clip has no curves, so the upper layer drives nothing while it plays and the base
        // pose shows through, even at full weight.
        up.AddState("Normal", new AnimationClip("Normal") { length = 1, wrapMode = WrapMode.Loop });
        var an = go.AddComponent<Animator>();
        an.runtimeAnimatorController = ctl;

        host.Step();
        Assert.Equal(30f, Signed(leg.transform.localEulerAngles.X), 2);
        Assert.Equal(-80f, Signed(arm.transform.localEulerAngles.X), 2);

        an.SetLayerWeight(1, 0.5f);
        host.Step();
        // Half way from the base's 30 to the upper layer's -80: 30 + (-80 - 30) × 0.5 = -25.
        Assert.Equal(-25f, Signed(arm.transform.localEulerAngles.X), 2);

        // The weight goes back to 1 first, so the 30 below can come only from the empty clip and
        // not from a reduced weight.
        an.SetLayerWeight(1, 1);
        an.Play("Normal", 1);
        host.Step();
        Assert.Equal(30f, Signed(arm.transform.localEulerAngles.X), 2);
    }

    /// <summary>
    /// The expected yaw is the lower angle plus the weight's share of the shorter turn. From 170 to
    /// -170 is a turn of +20, so a weight of 0.75 gives 185, which is -175. From -170 to 170 is
    /// -20, so 0.25 gives -175 too.
    /// </summary>
    [Theory]
    [InlineData(170f, -170f, 0.5f, 180f)]  // across ±180: the short way round, not through 0
    [InlineData(-170f, 170f, 0.25f, -175f)]
    [InlineData(170f, -170f, 0.75f, -175f)]
    [InlineData(30f, 90f, 0.5f, 60f)]      // away from the seam the blend is the plain middle
    [InlineData(0f, 350f, 0.5f, -5f)]      // 350° is −10°
    public void Weighted_layers_blend_rotations_the_short_way(float below, float above, float weight, float expectedYaw)
    {
        var host = new HeadlessHost(Dt);
        var go = new GameObject("Role");
        var head = new GameObject("Head"); head.transform.SetParent(go.transform, false);
        AnimationClip Turn(string name, float yaw, float pitch)
        {
            var c = new AnimationClip(name) { wrapMode = WrapMode.Loop, length = 1 };
            c.SetCurve("Head", "localEulerAngles.y", AnimationCurve.Constant(yaw));
            // The pitch is the same in both layers, so blending must leave it at 20 while the yaw
            // moves.
            c.SetCurve("Head", "localEulerAngles.x", AnimationCurve.Constant(pitch));
            return c;
        }
        var ctl = new AnimatorController();
        var lower = ctl.AddLayer("Base");
        lower.defaultState = "Look";
        lower.AddState("Look", Turn("Look", below, 20));
        var upper = ctl.AddLayer("Aim");
        upper.defaultState = "Aim";
        upper.AddState("Aim", Turn("Aim", above, 20));
        var an = go.AddComponent<Animator>();
        an.runtimeAnimatorController = ctl;
        an.SetLayerWeight(1, weight);
        host.Step();

        var expected = Rotation.Euler(20, expectedYaw, 0);
        // The poses are compared as rotations, because one pose can be written with different
        // Euler angles, such as a yaw of 180 or -180.
        float angle = Rotation.Angle(expected, head.transform.localRotation);
        Assert.True(angle < 0.05f, $"{angle}° off the expected pose, at {head.transform.localEulerAngles}");
    }

    /// <summary>
    /// Maps 0 to 360 onto -180 to 180, so that a negative angle that reads back as 280 compares as
    /// -80. Exactly 180 stays as it is.
    /// </summary>
    static float Signed(float deg) => deg > 180 ? deg - 360 : deg;
}

/// <summary>
/// Out of view, an animator still advances its clock, follows transitions and switches objects on
/// and off, but does not write its bones. These tests place the rig by its x position: near 0 the
/// camera sees it, at 200 it does not.
/// </summary>
public class OffViewAnimatorTests
{
    const float Dt = 0.1f;

    /// <summary>
    /// Swing is the default state, so the rig plays without a Play call. Its arm moves 1 unit in 1
    /// s, so x equals the elapsed seconds, and an arm that was never posed still reads 0.
    /// </summary>
    static (GameObject Role, Transform Arm, Animator Animator) Rig()
    {
        var role = new GameObject("Role");
        var arm = new GameObject("ArmL");
        arm.transform.SetParent(role.transform, false);
        var controller = new AnimatorController("Test");
        var layer = controller.AddLayer("Base");
        layer.defaultState = "Swing";
        var clip = new AnimationClip("Swing") { wrapMode = WrapMode.Once };
        clip.SetCurve("ArmL", "localPosition.x", AnimationCurve.Linear((0, 0), (1, 1)));
        layer.AddState("Swing", clip);
        var animator = role.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        return (role, arm.transform, animator);
    }

    [Theory]
    [InlineData(0f, true)]       // in the middle of the view
    [InlineData(200f, false)]    // far off to the side
    public void A_rig_out_of_every_view_keeps_its_clock_and_is_posed_right_once_seen(float side, bool seenAtFirst)
    {
        var host = new HeadlessHost(Dt);
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 2, -10);
        var (role, arm, animator) = Rig();
        role.transform.position = new Vector3(side, 0, 0);
        host.Step(3);

        Assert.Equal(0.3f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        // The clock reads 0.3 in both cases, but the unseen arm still has its starting position.
        Assert.Equal(seenAtFirst ? 0.3f : 0f, arm.localPosition.X, 3);

        // Into the view: the pose it has there is the one its clock says, at once.
        role.transform.position = Vector3.Zero;
        host.Step(1);
        Assert.Equal(0.4f, arm.localPosition.X, 3);
    }

    [Fact]
    public void A_rig_that_changes_state_out_of_view_shows_the_new_states_pose_once_seen()
    {
        var host = new HeadlessHost(Dt);
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 2, -10);
        var (role, arm, animator) = Rig();
        // Structure gives access to the layers behind the assigned controller. What is added to
        // them after the assignment still counts for the animator.
        var layer = animator.runtimeAnimatorController!.Structure!.layers[0];
        // A state first played out of view, reached by the end of the swing.
        var hold = new AnimationClip("Hold") { wrapMode = WrapMode.Loop };
        // Swing never takes the arm past 1, so a 7 can come only from Hold.
        hold.SetCurve("ArmL", "localPosition.x", AnimationCurve.Linear((0, 7), (1, 7)));
        layer.AddState("Hold", hold);
        layer.AddTransition("Swing", "Hold", null, exitTime: 1f);
        role.transform.position = new Vector3(200, 0, 0);
        // 1.5 s is well past Swing's end at 1 s, so the exit-time transition happens while the rig
        // is out of view.
        host.Step(15);

        Assert.Equal("Hold", animator.GetCurrentAnimatorStateInfo(0).name);
        // Neither state wrote the arm, not even Swing on its way to the change.
        Assert.Equal(0f, arm.localPosition.X, 3);

        role.transform.position = Vector3.Zero;
        host.Step(1);
        Assert.Equal(7f, arm.localPosition.X, 3);
    }

    [Theory]
    [InlineData(0f)]     // seen
    [InlineData(200f)]   // out of view: the flag is logic, not a bone, and is set all the same
    public void A_clip_that_switches_a_part_on_and_off_does_so_in_view_or_out(float side)
    {
        var host = new HeadlessHost(Dt);
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 2, -10);
        var (role, _, animator) = Rig();
        var flash = new GameObject("Flash");
        flash.transform.SetParent(role.transform, false);
        var layer = animator.runtimeAnimatorController!.Structure!.layers[0];
        var blink = new AnimationClip("Blink") { wrapMode = WrapMode.Once };
        // Constant interpolation holds each key's value until the next: on from 0 s, off from 0.5
        // s, with nothing in between.
        blink.SetCurve("Flash", "m_IsActive", new AnimationCurve(CurveInterpolation.Constant, new Keyframe(0, 1), new Keyframe(0.5f, 0)));
        layer.AddState("Blink", blink);
        role.transform.position = new Vector3(side, 0, 0);
        host.Step(1);

        animator.Play("Blink");
        // Two frames reach 0.2 s, before the key at 0.5 that switches the part off. The five after
        // them reach 0.7 s, past it.
        host.Step(2);
        Assert.True(flash.activeSelf);
        host.Step(5);
        Assert.False(flash.activeSelf);
    }

    [Fact]
    public void Rigs_in_one_state_follow_their_own_triggers_and_a_transition_added_later()
    {
        var host = new HeadlessHost(Dt);
        var (a, armA, animA) = Rig();
        var (b, armB, animB) = Rig();
        // One controller for both, as a crowd of one kind has.
        animB.runtimeAnimatorController = animA.runtimeAnimatorController;
        // Both animators now use this layer, so what is added below holds for the two of them.
        var layer = animA.runtimeAnimatorController!.Structure!.layers[0];
        var rest = new AnimationClip("Rest") { wrapMode = WrapMode.Loop };
        rest.SetCurve("ArmL", "localPosition.x", AnimationCurve.Linear((0, 3), (1, 3)));
        layer.AddState("Rest", rest);
        layer.AddTransition("Swing", "Rest", "Stop");
        host.Step(2);

        // Triggers belong to the animator, not to the shared controller: B has the same transition
        // open to it and must stay in Swing.
        animA.SetTrigger("Stop");
        host.Step(1);
        Assert.Equal("Rest", animA.GetCurrentAnimatorStateInfo(0).name);
        Assert.Equal("Swing", animB.GetCurrentAnimatorStateInfo(0).name);
        Assert.Equal(3f, armA.localPosition.X, 3);

        // A transition added while the other already stands in the state is followed from then on.
        layer.AddTransition("Swing", "Rest", "Halt");
        // B has been in Swing since before this transition existed. A list of transitions kept
        // from the time the state was entered would miss it.
        animB.SetTrigger("Halt");
        host.Step(1);
        Assert.Equal("Rest", animB.GetCurrentAnimatorStateInfo(0).name);
        Assert.Equal(3f, armB.localPosition.X, 3);
        _ = (a, b);
    }

    [Fact]
    public void Without_a_camera_every_rig_is_posed()
    {
        var host = new HeadlessHost(Dt);
        var (role, arm, _) = Rig();
        // Far from the origin, yet posed: with no camera there is no view to be out of, so the rig
        // is treated as seen.
        role.transform.position = new Vector3(5000, 0, 0);
        host.Step(2);
        Assert.Equal(0.2f, arm.localPosition.X, 3);
    }
}

/// <summary>
/// The view test may take its point from an object above the skeleton when nothing in between is
/// offset. These tests hold that to one rule: a rig is posed on exactly the frames on which the
/// skeleton's own position is in view, wherever the offset sits.
/// </summary>
public class ViewPointTests
{
    const float Dt = 0.05f;

    /// <summary>A role turned and scaled, a model and a skeleton root under it (placed where the case says), an arm bone under that.</summary>
    static (Transform Role, Transform Skeleton, Transform Arm) Rig(Vector3 model, Vector3 skeleton)
    {
        var role = new GameObject("Role").transform;
        // The role's turn and scale and the model's quarter turn make an offset cost something to
        // ignore. A skeleton offset of 0.9 is 1.17 units in the world after the scale of 1.3, in a
        // direction that depends on both turns.
        role.rotation = Rotation.Euler(new Vector3(0, 37, 0));
        role.localScale = new Vector3(1.3f, 1.3f, 1.3f);
        var m = new GameObject("Model").transform;
        m.SetParent(role, false);
        m.localPosition = model;
        m.localRotation = Rotation.Euler(new Vector3(0, -90, 0));
        var s = new GameObject("Bip").transform;
        s.SetParent(m, false);
        s.localPosition = skeleton;
        var arm = new GameObject("Arm").transform;
        arm.SetParent(s, false);
        var controller = new AnimatorController("Test");
        var layer = controller.AddLayer("Base");
        layer.defaultState = "Swing";
        var clip = new AnimationClip("Swing") { wrapMode = WrapMode.Loop };
        // Both curves keep changing through the whole clip, so a posed frame shows as a changed
        // arm. A constant clip here would make posed frames look skipped.
        clip.SetCurve("Arm", "localPosition.x", AnimationCurve.Linear((0, 0), (1, 1)));
        clip.SetCurve("Arm", "localEulerAngles.z", AnimationCurve.Linear((0, -40), (1, 60)));
        layer.AddState("Swing", clip);
        s.gameObject.AddComponent<Animator>().runtimeAnimatorController = controller;
        return (role, s, arm);
    }

    /// <summary>
    /// The rig walked across the view's left edge and back: each frame, whether its bones were posed and whether the
    /// view takes in the skeleton's own pose (what the view test would read without the short cut).
    /// </summary>
    static (List<bool> Posed, List<bool> SeenAtOwnPose) Walk(Vector3 model, Vector3 skeleton)
    {
        var host = new HeadlessHost(Dt);
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 2, -10);
        var (role, skeleton_, arm) = Rig(model, skeleton);
        var posed = new List<bool>();
        var seen = new List<bool>();
        // In steps small enough to stand near the view's margin on some frames.
        for (int f = 0; f < 120; f++)
        {
            // Starts at -4, moves out by 0.37 a frame to about -25.8 at frame 59, stands there for
            // frame 60 as well, and comes back to -4 at frame 119.
            float x = f < 60 ? -4f - f * 0.37f : -4f - (119 - f) * 0.37f;
            role.position = new Vector3(x, 0, 3);
            // These are local values, so moving the role does not touch them; a difference after
            // the step comes from the animator writing the bone.
            var before = (arm.localPosition, arm.localRotation);
            host.Step(1);
            // The position taken by way of the placed objects must agree with the skeleton's real
            // world position on each frame, whichever level holds the offset.
            Assert.Equal(skeleton_.position, skeleton_.PlacedPosition());
            posed.Add((arm.localPosition, arm.localRotation) != before);
            // Asked after the step, with the role still where it stood during it, so the answer
            // and the posing refer to the same place.
            seen.Add(AnimationView.Sees(skeleton_.position));
        }
        return (posed, seen);
    }

    [Theory]
    [InlineData(0f, 0f)]      // the crowd's rigs: model and skeleton root on the role's origin, the point read at the role
    [InlineData(0.4f, 0f)]    // the model placed off the role: read there
    [InlineData(0f, 0.9f)]    // the skeleton placed off the model: read at the skeleton itself
    public void A_rig_read_at_the_first_placed_object_above_it_is_posed_on_the_frames_its_own_pose_is_in_view(float modelUp, float skeletonSide)
    {
        var (posed, seen) = Walk(new Vector3(0, modelUp, 0), new Vector3(skeletonSide, 0, 0));

        // Compared frame by frame, so a rig posed one frame early or late at the edge fails. The
        // two checks after it rule out lists that agree only because the rig was in view, or out
        // of it, the whole time.
        Assert.Equal(seen, posed);
        // The walk took the rig out of the view and back in.
        Assert.Contains(true, posed);
        Assert.Contains(false, posed);
    }
}
