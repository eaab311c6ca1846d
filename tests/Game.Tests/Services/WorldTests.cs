/*
 * Tests the path-check queue and the camera controller on a Services instance whose host is
 * stepped by hand. Each test class has a Setup that builds its scene, runs the first frames and
 * returns the Services, which the test disposes through a using variable. PathRole writes its
 * checks to a static list, so Setup clears that list after its own frames and the test sees only
 * what it causes itself. The queue tests call Update directly, while the camera tests let the host
 * drive the controller.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil.Tests.Services;

using Ashveil.Framework.Entity;

public sealed class PathRole : EntityLogic, IPathCheckTarget
{
    /// <summary>
    /// Static, so one list shows the order of checks across roles; it outlives a test and has to be
    /// cleared before the next one reads it.
    /// </summary>
    public static readonly List<int> Checked = new();
    public bool Dead;
    public bool IsPathCheckAlive => !Dead;
    public void CheckPathFind() => Checked.Add(Entity.Id);
}

public class PathFindingControllerTests
{
    static (Services s, Dictionary<int, PathRole> roles) Setup(params int[] ids)
    {
        var s = new Services(tables: "Entity");
        s.Resources.Add("Assets/Res/Entity/Role/Zombie_Walker.prefab", new GameObject("Walker"));
        foreach (int id in ids) Game_.Entity.ShowRole<PathRole>(new TestEntityData { Id = id, TypeId = 20001 }, CampType.Zombie);
        // The roles are looked up by id below, so they need these frames to be loaded first.
        s.Host.Step(3);
        PathRole.Checked.Clear();
        var roles = ids.ToDictionary(id => id, id => (PathRole)Game_.Entity.GetGameEntity(id)!);
        return (s, roles);
    }

    [Fact]
    public void One_queued_role_is_checked_per_frame_in_request_order_and_a_repeat_once()
    {
        var (s, _) = Setup(5, 7);
        using var _s = s;
        var q = new PathFindingController();
        q.EnterPathFinding(5);
        q.EnterPathFinding(7);
        // Role 5 is still waiting, so this request adds nothing, and the third update below finds
        // an empty queue.
        q.EnterPathFinding(5);

        q.Update(0.016f, 0.016f);
        Assert.Equal(new[] { 5 }, PathRole.Checked);
        q.Update(0.016f, 0.016f);
        Assert.Equal(new[] { 5, 7 }, PathRole.Checked);
        q.Update(0.016f, 0.016f);
        Assert.Equal(new[] { 5, 7 }, PathRole.Checked);
    }

    [Fact]
    public void Dead_and_vanished_roles_are_dropped_on_the_way()
    {
        var (s, roles) = Setup(5, 7);
        using var _s = s;
        var q = new PathFindingController();
        q.EnterPathFinding(99);
        q.EnterPathFinding(5);
        q.EnterPathFinding(7);
        roles[5].Dead = true;

        // One update passes over 99, which has no entity, and 5, which is dead, and still checks
        // 7. Dropped entries do not use up the frame's one check.
        q.Update(0.016f, 0.016f);

        Assert.Equal(new[] { 7 }, PathRole.Checked);
        Assert.Equal(0, q.Count);
        q.EnterPathFinding(5);          // it left the queue, so it may queue again
        Assert.Equal(1, q.Count);
        q.OnRelease();
        Assert.Equal(0, q.Count);
    }

    [Fact]
    public void The_fight_controller_queues_only_when_it_has_a_queue()
    {
        var (s, _) = Setup(5);
        using var _s = s;
        var fight = new FightGameController();
        fight.Initialize(1);
        Assert.Same(fight, FightGameController.Instance);
        fight.EnterPathFinding(5);      // a pass fight has no queue: nothing happens
        fight.Update(0.016f, 0.016f);
        Assert.Empty(PathRole.Checked);
        Assert.NotNull(fight.Timer);
        // Releasing also gives up the static Instance, which would otherwise stay set after this
        // test.
        fight.Release(false);
        Assert.Null(FightGameController.Instance);
    }
}

public class CameraControllerTests
{
    static (Services s, CameraController cc, VirtualCamera[] v, Camera[] c) Setup()
    {
        var s = new Services();
        var v = new[] { Virtual("V0", 40f), Virtual("V1", 50f) };
        var c = new[] { new GameObject("C0").AddComponent<Camera>(), new GameObject("C1").AddComponent<Camera>() };
        var go = new GameObject("Cameras");
        // Inactive while its fields are filled, so the controller does not start up before it has
        // its cameras. The step after activation is its first frame.
        go.SetActive(false);
        var cc = go.AddComponent<CameraController>();
        cc.m_VirtualCameras = v;
        cc.m_MainCameras = c;
        cc.m_StoryMovieTarget = new GameObject("StoryTarget").transform;
        go.SetActive(true);
        s.Host.Step();
        return (s, cc, v, c);
    }

    static VirtualCamera Virtual(string name, float fov)
    {
        var vc = new GameObject(name).AddComponent<VirtualCamera>();
        vc.fieldOfView = fov;
        return vc;
    }

    /// <summary>
    /// The expected values come from the screen height rescaled to a width of 1125 and rounded,
    /// over 2436. 1920 * 1125 / 1080 gives 2000; 975 * 1125 / 450 gives 2437.5, which rounds to
    /// 2438. Five decimals are enough to tell 2438 from the unrounded 2437.5.
    /// </summary>
    [Theory]
    [InlineData(1125, 2436, 1f)]
    [InlineData(1080, 1920, 2000f / 2436f)]
    [InlineData(450, 975, 2438f / 2436f)]
    public void The_field_of_view_scales_with_the_screen_against_the_reference(int w, int h, float expected)
        => Assert.Equal(expected, CameraController.FovScaleFor(w, h), 5);

    [Fact]
    public void The_first_frame_activates_pair_0_with_its_scaled_field_of_view()
    {
        var (s, cc, v, c) = Setup();
        using var _s = s;
        Assert.Same(cc, CameraController.Instance);
        Assert.Same(v[0], cc.m_VirtualCamera);
        Assert.Same(c[0], cc.m_MainCamera);
        Assert.True(v[0].gameObject.activeSelf);
        Assert.False(v[1].gameObject.activeSelf);
        Assert.False(c[1].gameObject.activeSelf);
        Assert.Equal(40f * CameraController.FovScaleFor(Screen.width, Screen.height), v[0].fieldOfView, 4);
        Assert.False(cc.m_StoryMovieTarget!.gameObject.activeSelf);

        cc.SetCamera(1);
        Assert.Same(c[1], cc.m_MainCamera);
        Assert.False(v[0].gameObject.activeSelf);
    }

    [Fact]
    public void A_second_controller_stays_idle()
    {
        var (s, cc, _, _) = Setup();
        using var _s = s;
        // Instance is already taken when this one starts, and a frame later the first controller
        // must still hold it.
        new GameObject("Other").AddComponent<CameraController>();
        s.Host.Step();
        Assert.Same(cc, CameraController.Instance);
    }

    [Fact]
    public void Following_sets_every_virtual_camera()
    {
        var (s, cc, v, _) = Setup();
        using var _s = s;
        var target = new GameObject("Hero").transform;
        cc.SetFollowTarget(target);
        Assert.All(v, x => Assert.Same(target, x.follow));
        // Following no one points the cameras at the story target, not at null.
        cc.FollowNone();
        Assert.All(v, x => Assert.Same(cc.m_StoryMovieTarget, x.follow));
    }

    [Fact]
    public void A_shake_jumps_in_amplitude_glides_in_frequency_and_calms_after_its_duration()
    {
        var (s, cc, v, _) = Setup();
        using var _s = s;
        cc.ShakeCamera(0.5f, 2f, 20f);
        s.Host.Step();
        Assert.Equal(2f, v[0].noise.amplitudeGain);
        // The amplitude is at its full 2 after one frame, but the frequency is still short of 20.
        // The value is kept to show that the next frame brings it closer.
        float f1 = v[0].noise.frequencyGain;
        Assert.InRange(f1, 1f, 19.9f);
        s.Host.Step();
        Assert.True(v[0].noise.frequencyGain > f1);

        s.Host.StepSeconds(0.5f);
        Assert.Equal(0f, cc.TargetAmplitude);
        Assert.Equal(0f, v[0].noise.amplitudeGain);
        // The amplitude drops to 0 as soon as the shake ends; the frequency glides down and needs
        // this extra time.
        s.Host.StepSeconds(2f);
        Assert.True(v[0].noise.frequencyGain < 0.01f);
    }

    [Fact]
    public void A_new_shake_replaces_the_running_one_whose_reset_never_comes()
    {
        var (s, cc, v, _) = Setup();
        using var _s = s;
        cc.ShakeCamera(0.2f, 1f, 10f);
        s.Host.Step();
        cc.ShakeCamera(1f, 3f, 30f, 2);
        // The first shake would have reset the target at 0.2 s, so a target of 3 at 0.5 s shows
        // that its reset was dropped. The second shake runs for 1 s and is over at 0.5 + 0.6 = 1.1
        // s.
        s.Host.StepSeconds(0.5f);
        Assert.Equal(3f, cc.TargetAmplitude);
        Assert.Equal(3f, v[0].noise.amplitudeGain);
        s.Host.StepSeconds(0.6f);
        Assert.Equal(0f, cc.TargetAmplitude);
    }

    [Fact]
    public void A_shake_of_no_duration_still_applies_its_amplitude_for_a_frame()
    {
        var (s, cc, v, _) = Setup();
        using var _s = s;
        cc.ShakeCamera(0f, 2f, 20f);
        Assert.Equal(2f, cc.TargetAmplitude);
        // Within this one step the noise takes the amplitude of 2 before the target goes back to
        // 0, so the two values differ afterwards.
        s.Host.Step();
        Assert.Equal(2f, v[0].noise.amplitudeGain);
        Assert.Equal(0f, cc.TargetAmplitude);
    }

    [Fact]
    public void The_controllers_view_test_takes_the_viewport_of_the_main_camera()
    {
        var (s, cc, _, c) = Setup();
        using var _s = s;
        c[0].transform.position = Vector3.Zero;
        var cam = c[0];
        // This point lies on the right edge of the viewport at depth 10, so a further 0.01 along x
        // is just out of view.
        var border = cam.ViewportToWorldPoint(new Vector3(1f, 0.5f, 10f));
        var inside = cam.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, 10f));
        Assert.True(cc.IsInView(inside));
        Assert.False(cc.IsInView(border + new Vector3(0.01f, 0, 0)));
        Assert.True(AimTools.IsInView(inside));
    }
}
