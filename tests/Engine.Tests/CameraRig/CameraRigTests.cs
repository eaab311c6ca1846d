/*
 * Drives virtual cameras frame by frame through a headless host and checks where the real camera
 * ends up. Rig holds the shared scene: a host with 0.02 s frames, a hero to follow, and a main
 * camera carrying the CameraBrain that picks the virtual camera to show. Tests move the hero or
 * change a setting, call Host.Step and compare the transforms, so a change is visible only after a
 * step. Shake and kick are started through the static CameraShake and end after their own
 * duration.
 */
using System.Numerics;

namespace Ashveil.Engine.Tests.CameraRig;

public class CameraRigTests
{
    sealed class Rig
    {
        /// <summary>
        /// Field initializers run from top to bottom, so the host is in place before the hero and
        /// the camera objects are created. Keep it first.
        /// </summary>
        public readonly HeadlessHost Host = new(0.02f);
        public readonly Transform Hero = new GameObject("hero").transform;
        public readonly CameraBrain Brain;
        public readonly Camera Camera;

        public Rig()
        {
            var go = new GameObject("Main Camera");
            Camera = go.AddComponent<Camera>();
            Brain = go.AddComponent<CameraBrain>();
        }

        /// <summary>
        /// With soft at 0 the camera follows rigidly, and with 1 the damping takes effect. The
        /// settings are made after AddComponent but before the next step, so the first frame
        /// already uses them.
        /// </summary>
        public VirtualCamera Virtual(string name, int priority, float soft = 0f, float fov = 40f)
        {
            var v = new GameObject(name).AddComponent<VirtualCamera>();
            v.priority = priority;
            v.follow = Hero;
            v.fieldOfView = fov;
            v.framing.cameraDistance = 20f;
            v.framing.softZoneWidth = v.framing.softZoneHeight = soft;
            v.framing.damping = 0.3f;
            v.transform.eulerAngles = new Vector3(50, 0, 0);
            return v;
        }
    }

    [Fact]
    public void Rigid_follow_sits_behind_the_target_at_the_distance_every_frame()
    {
        var rig = new Rig();
        var v = rig.Virtual("v", 10);
        rig.Host.Step();
        // Points from the camera to the target, 20 units along the tilted view direction, so the
        // camera belongs at the hero's position minus this vector.
        var back = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(50, 0, 0)) * 20f;
        V.Near(-back, rig.Camera.transform.position, 1e-3f);
        Assert.Equal(40f, rig.Camera.fieldOfView);
        for (int i = 0; i < 5; i++)
        {
            // The hero moves before the step, and the camera has to be in place after that same
            // step, with no frame of lag.
            rig.Hero.position += new Vector3(1.5f, 0, 0.7f);
            rig.Host.Step();
            V.Near(rig.Hero.position - back, rig.Camera.transform.position, 1e-3f);
        }
        // The rig never turns toward the target.
        Assert.True(Rotation.Angle(Rotation.Euler(50, 0, 0), rig.Camera.transform.rotation) < 0.01f);
    }

    [Fact]
    public void Soft_follow_trails_then_converges()
    {
        var rig = new Rig();
        var v = rig.Virtual("v", 10, soft: 1f);
        rig.Host.Step(); // enabling snaps
        var start = rig.Camera.transform.position;
        rig.Hero.position = new Vector3(10, 0, 0);
        rig.Host.Step();
        // The hero stands still from here on, so this goal can be computed once and used for the
        // rest of the test.
        var desired = v.DesiredPosition(rig.Hero.position);
        float first = Vector3.Distance(desired, rig.Camera.transform.position);
        Assert.True(first > 5f, "one frame only starts the move");
        float last = first;
        for (int i = 0; i < 30; i++)
        {
            rig.Host.Step();
            float d = Vector3.Distance(desired, rig.Camera.transform.position);
            // Strictly smaller for 30 frames: the camera neither stalls nor overshoots and swings
            // back.
            Assert.True(d < last);
            last = d;
        }
        // Another 2.4 s, eight times the damping of 0.3, lets the rest of the distance die away.
        rig.Host.Step(120);
        V.Near(desired, rig.Camera.transform.position, 1e-2f);
        Assert.NotEqual(start, desired);
    }

    [Fact]
    public void Warp_and_forced_position_skip_the_damping()
    {
        var rig = new Rig();
        var v = rig.Virtual("v", 10, soft: 1f);
        rig.Host.Step();
        var delta = new Vector3(100, 0, 0);
        rig.Hero.position += delta;
        // The delta must be the same as the jump just made. The camera is then carried along with
        // the hero and has nothing left to catch up, although soft follow is on.
        v.OnTargetObjectWarped(rig.Hero, delta);
        rig.Host.Step();
        V.Near(v.DesiredPosition(rig.Hero.position), rig.Camera.transform.position, 1e-3f);

        // The hero is at X = 100 and the rig has no yaw, so the goal also has X = 100. Starting
        // from zero, one damped frame must cover less than half of that.
        v.ForceCameraPosition(Vector3.Zero, v.transform.rotation);
        rig.Host.Step();
        Assert.True(rig.Camera.transform.position.X < 50f, "a forced position is the start of the soft follow");
    }

    [Fact]
    public void Highest_priority_enabled_camera_is_shown_and_switching_cuts()
    {
        var rig = new Rig();
        var low = rig.Virtual("low", 5, fov: 30f);
        var high = rig.Virtual("high", 20, fov: 50f);
        // Another angle gives the two cameras different positions, so the later position check can
        // tell which one is shown.
        high.transform.eulerAngles = new Vector3(30, 45, 0);
        rig.Host.Step();
        Assert.Same(high, rig.Brain.ActiveVirtualCamera);
        Assert.Equal(50f, rig.Camera.fieldOfView);

        high.enabled = false;
        rig.Host.Step();
        Assert.Same(low, rig.Brain.ActiveVirtualCamera);
        Assert.Equal(30f, rig.Camera.fieldOfView);
        // One step after the switch the camera is already at the new place, so there is no blend
        // between the two.
        V.Near(low.transform.position, rig.Camera.transform.position, 1e-3f);

        // Has the same priority as low; the camera enabled last wins the tie.
        var tie = rig.Virtual("tie", 5, fov: 70f);
        rig.Host.Step();
        Assert.Same(tie, rig.Brain.ActiveVirtualCamera);

        tie.gameObject.SetActive(false);
        high.enabled = true;
        rig.Host.Step();
        Assert.Same(high, rig.Brain.ActiveVirtualCamera);
    }

    [Fact]
    public void Noise_moves_the_shown_camera_only_while_its_gain_is_up()
    {
        var rig = new Rig();
        var v = rig.Virtual("v", 10);
        v.noise.amplitudeGain = 2f;
        v.noise.frequencyGain = 20f;
        float maxOff = 0f;
        for (int i = 0; i < 30; i++)
        {
            rig.Host.Step();
            // Noise is added to the shown camera only, so v.Position stays the undisturbed
            // reference. The largest offset is kept because noise may pass close to zero in a
            // single frame.
            maxOff = MathF.Max(maxOff, Vector3.Distance(v.Position, rig.Camera.transform.position));
            Assert.True(Vector3.Distance(v.Position, rig.Camera.transform.position) <= 0.5f);
        }
        Assert.True(maxOff > 0.01f);
        v.noise.amplitudeGain = 0f;
        // Zero gain has to clear the offset within one frame, with nothing left to fade out.
        rig.Host.Step();
        V.Near(v.Position, rig.Camera.transform.position, 1e-5f);
        Assert.True(Rotation.Angle(v.Orientation, rig.Camera.transform.rotation) < 1e-3f);
    }

    [Fact]
    public void Shake_and_kick_timelines_end_at_rest()
    {
        var rig = new Rig();
        var v = rig.Virtual("v", 10);
        // The shake lasts 0.3 s and the kick 0.1 s. After 14 frames, or 0.28 s, the kick must be
        // over; two more frames take the shake past its end.
        CameraShake.Shake(0.3f, 0.5f, 20f, ShakeCurve.Decay);
        int kick = CameraShake.Kick(new Vector3(0, 0, -0.2f), new Vector3(-2, 0, 0), 0.1f);
        bool moved = false;
        for (int i = 0; i < 14; i++)
        {
            rig.Host.Step();
            if (Vector3.Distance(v.Position, rig.Camera.transform.position) > 0.01f) moved = true;
        }
        Assert.True(moved);
        Assert.False(CameraShake.IsPlaying(kick));
        rig.Host.Step(2); // 0.32 s
        Assert.False(CameraShake.IsShaking);
        Assert.Equal(Vector3.Zero, CameraShake.PositionOffset);
        // The tolerance is tight because the offset must be gone completely at the end, not just
        // be small.
        V.Near(v.Position, rig.Camera.transform.position, 1e-6f);
        Assert.True(Rotation.Angle(v.Orientation, rig.Camera.transform.rotation) < 1e-3f);
    }

    [Fact]
    public void Scaled_shake_holds_while_time_stands_still()
    {
        var rig = new Rig();
        int id = CameraShake.Shake(0.1f, 1f, 10f);
        // Twenty frames are 0.4 s of real time, four times the shake's length, yet none of it
        // counts at time scale 0. Six frames at normal scale then give 0.12 s, enough to finish
        // it.
        Time.timeScale = 0f;
        rig.Host.Step(20);
        Assert.True(CameraShake.IsPlaying(id));
        Time.timeScale = 1f;
        rig.Host.Step(6);
        Assert.False(CameraShake.IsPlaying(id));
    }

    [Fact]
    public void Feedback_player_kicks_the_camera_briefly()
    {
        var rig = new Rig();
        var v = rig.Virtual("v", 10);
        var fb = new GameObject("gun").AddComponent<FeedbackPlayer>();
        rig.Host.Step();
        fb.Play();
        rig.Host.Step();
        Assert.True(fb.IsPlaying);
        // Turns the world offset into the camera's own axes, where negative Z is backwards
        // whatever the camera's tilt.
        var local = Vector3.Transform(rig.Camera.transform.position - v.Position, Quaternion.Inverse(v.Orientation));
        Assert.True(local.Z < -0.01f, $"pulled back: {local}");
        rig.Host.Step(10);
        Assert.False(fb.IsPlaying);
        V.Near(v.Position, rig.Camera.transform.position, 1e-6f);

        // A disabled player ignores Play, so nothing starts.
        fb.enabled = false;
        fb.Play();
        Assert.False(fb.IsPlaying);
    }

    /// <summary>
    /// The expected values scale the screen to a width of 1125, round the height to a whole number
    /// and divide it by 2436. For 1080 x 1920 the height is 1125 * 1920 / 1080 = 2000; for 450 x
    /// 975 it is 2437.5, rounded to 2438. Five decimals are enough to notice if the rounding is
    /// lost.
    /// </summary>
    [Theory]
    [InlineData(1125, 2436, 1f)]
    [InlineData(1080, 1920, 2000f / 2436f)]
    [InlineData(450, 975, 2438f / 2436f)]
    public void Fov_scale_fits_the_reference_screen(int w, int h, float expected)
    {
        Assert.Equal(expected, CameraFit.FovScale(w, h), 5);
    }
}
