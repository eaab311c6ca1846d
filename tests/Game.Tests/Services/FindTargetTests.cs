/*
 * Checks target search, line-of-sight casts and the in-view test of AimTools against colliders
 * placed by hand. OverheadCamera, Zombie and Wall build the scene inside a live Services, and
 * AimDummy stands in as the aimed-at component. FindTarget sends a fan of rays from the hero,
 * turned a little further on each search, and picks the nearest target that is tagged, aimable and
 * in view. The fan angle and the last hit ray are static in AimTools, so they outlive a single
 * call.
 */
using System.Numerics;
using Ashveil.Engine;

namespace Ashveil.Tests.Services;

/// <summary>
/// Starts out aimable; setting either flag takes it out of the search while its collider stays in
/// place.
/// </summary>
public sealed class AimDummy : Behaviour, IAimTarget
{
    public bool Dead, Invisible;
    public bool CanBeAimed => !Dead && !Invisible;
}

/// <summary>
/// A hero at the origin under a camera looking straight down at x ∈ [−5.3, 5.3], z ∈ [−1.5, 21.5] (450 × 975 screen,
/// 60° field of view, 20 m up over z = 10). Zombies are 3 m wide boxes so every one is crossed by the 12° fan.
/// </summary>
public class FindTargetTests
{
    /// <summary>
    /// Half a metre up is the height of the targets' centres, so level rays cross the one metre
    /// high boxes in the middle.
    /// </summary>
    static readonly Vector3 Hero = new(0, 0.5f, 0);
    /// <summary>
    /// Walls are part of the mask so that rays stop at them; a mask without their layer sees
    /// through them.
    /// </summary>
    static readonly int Mask = LayerMask.GetMask("Obtacles", "Enemy");

    /// <summary>
    /// The view limits come from the lens: 20 × tan 30° is about 11.5 m either side of z = 10, and
    /// 11.5 × 450 / 975 is about 5.3 m in x. The camera has to be set on a CameraController, as
    /// that is the scene camera IsInView works with.
    /// </summary>
    static Camera OverheadCamera()
    {
        var camGo = new GameObject("Main Camera");
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        camGo.transform.position = new Vector3(0, 20, 10);
        camGo.transform.rotation = Rotation.Euler(90, 0, 0);
        var cc = new GameObject("Cameras").AddComponent<CameraController>();
        cc.m_MainCamera = cam;
        return cam;
    }

    static AimDummy Zombie(string name, Vector3 at, string tag = "Enemy")
    {
        var go = new GameObject(name) { layer = Layers.Enemy, tag = tag };
        go.transform.position = at;
        // At 13 m, the distance of the farthest target used here, neighbouring rays 12° apart are
        // about 2.8 m from each other, so a 3 m box can't slip between them.
        go.AddComponent<BoxCollider>().size = new Vector3(3, 1, 3);
        return go.AddComponent<AimDummy>();
    }

    static void Wall(Vector3 at, Vector3 size)
    {
        var go = new GameObject("Wall") { layer = Layers.Obtacles };
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = size;
    }

    [Fact]
    public void The_nearest_visible_living_enemy_in_view_is_chosen()
    {
        using var s = new Services();
        OverheadCamera();
        // At (-3, -4) it is 5 m away against 6 m for the near one, so distance alone would choose
        // it.
        var offScreen = Zombie("OffScreen", new Vector3(-3, 0.5f, -4));   // nearest, but below the screen's edge
        var near = Zombie("Near", new Vector3(0, 0.5f, 6));
        var far = Zombie("Far", new Vector3(-5, 0.5f, 12));   // clear of the near one's shadow

        Assert.False(AimTools.IsInView(offScreen.transform.position));
        Assert.Same(near, AimTools.FindTarget<AimDummy>(Hero, 30f, Mask));

        near.Dead = true;
        Assert.Same(far, AimTools.FindTarget<AimDummy>(Hero, 30f, Mask));

        near.Dead = false;
        near.Invisible = true;
        Assert.Same(far, AimTools.FindTarget<AimDummy>(Hero, 30f, Mask));

        far.Dead = true;
        Assert.Null(AimTools.FindTarget<AimDummy>(Hero, 30f, Mask));
    }

    [Fact]
    public void Range_walls_and_tags_limit_what_the_fan_sees()
    {
        using var s = new Services();
        OverheadCamera();
        Zombie("Far", new Vector3(0, 0.5f, 12));
        Zombie("Crate", new Vector3(3, 0.5f, 5), tag: "Untagged");

        // The far zombie's front face is at z = 10.5, out of an 8 m reach. The crate is within
        // reach and has an AimDummy, but its tag is not Enemy, so the result is null.
        Assert.Null(AimTools.FindTarget<AimDummy>(Hero, 8f, Mask));
        Assert.NotNull(AimTools.FindTarget<AimDummy>(Hero, 20f, Mask));

        // The wall crosses the line to the far zombie at z = 8. The same search with a mask of
        // Enemy alone finds the zombie again, which shows that the wall was the cause.
        Wall(new Vector3(0, 0.5f, 8), new Vector3(20, 2, 0.5f));
        Assert.Null(AimTools.FindTarget<AimDummy>(Hero, 20f, Mask));
        Assert.NotNull(AimTools.FindTarget<AimDummy>(Hero, 20f, LayerMask.GetMask("Enemy")));
    }

    [Fact]
    public void Each_search_starts_one_degree_further_and_twelve_bring_the_fan_back()
    {
        using var s = new Services();
        OverheadCamera();
        // The angle is static and may have been moved by earlier searches, so the test measures
        // from its present value.
        float start = AimTools.AimTools_Cur_Angle;
        var seen = new List<float>();
        for (int i = 0; i < 12; i++)
        {
            AimTools.FindTarget<AimDummy>(Hero, 5f, Mask);
            seen.Add(AimTools.AimTools_Cur_Angle);
        }
        // Rays are 12° apart, so twelve one-degree turns cover the gap and the angle must return
        // to its start, with twelve different values on the way.
        Assert.Equal(start, AimTools.AimTools_Cur_Angle);
        Assert.Equal(12, seen.Distinct().Count());
    }

    [Fact]
    public void A_search_allocates_nothing_once_warm()
    {
        using var s = new Services();
        OverheadCamera();
        Zombie("Near", new Vector3(0, 0.5f, 6));
        Zombie("Far", new Vector3(-5, 0.5f, 12));
        // Warm-up: one-time costs such as compiling the methods and growing reused buffers should
        // fall here, outside the measured rounds.
        for (int i = 0; i < 200; i++) AimTools.FindTarget<AimDummy>(Hero, 30f, Mask);

        // A steady allocation shows in every round; the runtime's own one-off work (tiering) in at most one.
        long least = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            // Counts this thread's allocations, so work on other threads doesn't disturb the
            // result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) AimTools.FindTarget<AimDummy>(Hero, 30f, Mask);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }

    [Fact]
    public void HitTest_casts_along_the_engine_yaw()
    {
        using var s = new Services();
        var z = Zombie("East", new Vector3(6, 0.5f, 0));

        // The engine's yaw of 90 points along +X, unlike GetAngleByVec3, where +X is 0. The box is
        // centred at x = 6 and 3 m wide, so its face is met at 6 - 1.5 = 4.5.
        Assert.True(AimTools.HitTest(Hero, new Vector3(0, 90, 0), 10f, out var obj, out float dis, Mask));
        Assert.Same(z.gameObject, obj);
        Assert.Equal(4.5f, dis, 3);

        // Yaw 0 looks along +Z and meets nothing. A miss resets both out values: null for the
        // object and float.MaxValue for the distance, so it loses any nearest-distance comparison.
        Assert.False(AimTools.HitTest(Hero, new Vector3(0, 0, 0), 10f, out obj, out dis, Mask));
        Assert.Null(obj);
        Assert.Equal(float.MaxValue, dis);
    }

    /// <summary>
    /// At a height of 0.5 the view is slightly narrower than on the ground, about 5.2 m each side
    /// in x, so x = 5 is just inside and x = 7 is out.
    /// </summary>
    [Theory]
    [InlineData(0, 0.5f, 10, true)]
    [InlineData(5, 0.5f, 20, true)]
    [InlineData(7, 0.5f, 10, false)]
    [InlineData(0, 0.5f, -3, false)]
    [InlineData(0, 30, 10, false)]          // above the camera: behind it
    public void IsInView_needs_the_point_in_front_and_inside_the_viewport(float x, float y, float z, bool expected)
    {
        using var s = new Services();
        OverheadCamera();
        Assert.Equal(expected, AimTools.IsInView(new Vector3(x, y, z)));
    }

    [Fact]
    public void Without_a_scene_camera_nothing_is_in_view()
    {
        using var s = new Services();
        // No CameraController is created here; the answer must be false and not an exception.
        Assert.False(AimTools.IsInView(Vector3.Zero));
    }

    [Theory]
    [InlineData(false, 10f, true)]
    [InlineData(false, 3f, false)]
    [InlineData(true, 10f, false)]
    public void CanHitHero_is_true_when_the_level_ray_meets_a_role_first(bool wallBetween, float maxDistance, bool expected)
    {
        // The ray starts at (0, 0.5, 0) and runs along +Z to a teammate at z = 5. A reach of 3 m
        // ends short of it, and in the last row the wall at z = 2 is met first.
        using var s = new Services();
        var hero = new GameObject("Teammate") { layer = Layers.Hero };
        hero.transform.position = new Vector3(0, 0.5f, 5);
        hero.AddComponent<BoxCollider>();
        hero.AddComponent<AimDummy>();
        if (wallBetween) Wall(new Vector3(0, 0.5f, 2), new Vector3(4, 2, 0.5f));

        Assert.Equal(expected, AimTools.CanHitHero<AimDummy>(0, 0, 0, 10, 0.5f, maxDistance));
        // Start and direction of the ray are left in static fields, and they must be set on a miss
        // as well as on a hit.
        Assert.Equal(new Vector3(0, 0.5f, 0), AimTools.hitPosVec3);
        Assert.Equal(Vector3.UnitZ, AimTools.hitDirVec3);
    }
}
