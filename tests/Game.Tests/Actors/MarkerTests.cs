/*
 * Tests two components that place themselves every frame from something else in the scene:
 * FollowHero copies the controlled hero's position, FaceToCamera turns by the main camera. Each
 * test sets up the source, runs one frame and reads the mark's transform.
 */
using System.Numerics;
using Ashveil.Engine;

namespace Ashveil.Tests.Actors;

/// <summary>The small marks that sit around roles: one stays at the controlled hero, one reads from the camera.</summary>
public class MarkerTests
{
    [Fact]
    public void A_hero_follower_stays_at_the_controlled_hero_and_waits_without_one()
    {
        using var w = new RoleWorld();
        var mark = new GameObject("Mark").AddComponent<FollowHero>();
        // A start away from the origin shows that the mark really stays put without a hero, and is
        // not reset to zero.
        mark.transform.position = new Vector3(1, 2, 3);
        w.Frames(1);
        Assert.Equal(new Vector3(1, 2, 3), mark.transform.position);

        var hero = w.Show(999, CampType.Hero, inCtrl: true, at: new Vector3(4, 0, -2));
        Chaptercontroller.Instance.HeroInCtrl = hero;
        w.Frames(1);
        Assert.True(Vector3.Distance(hero.CachedTransform.position, mark.transform.position) < 1e-4f);
        Chaptercontroller.Instance.HeroInCtrl = null;
    }

    [Fact]
    public void A_camera_facing_mark_points_its_front_away_from_the_scene_camera()
    {
        using var w = new RoleWorld();
        var rig = new GameObject("Cameras").AddComponent<CameraController>();
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        rig.m_MainCamera = cam;
        cam.transform.position = new Vector3(0, 10, -10);
        var mark = new GameObject("Mark").AddComponent<FaceToCamera>();
        mark.transform.position = new Vector3(0, 0, 0);
        w.Frames(1);
        var f = mark.transform.forward;
        // The direction runs from the camera to the mark: (0, 0, 0) minus (0, 10, -10) is (0, -10,
        // 10), about (0, -0.71, 0.71) once normalized.
        var expected = Vector3.Normalize(new Vector3(0, -10, 10));
        Assert.True(Vector3.Distance(expected, f) < 1e-3f, $"forward {f}");
    }
}
