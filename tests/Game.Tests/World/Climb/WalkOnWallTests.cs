/*
 * Tests the face through TryCling, which admits a crawler, and Advance, which each time holds it
 * to the plane, turns it, lets it go or strikes it off. The crawler is placed by hand and its
 * m_ClimbCheckTime is set relative to the current time, so every age is reached without waiting.
 * No frames run between the calls, so changes come from the calls themselves.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Tests.Actors;

namespace Ashveil.Tests.World.Climb;

/// <summary>Crawling over a face: who clings, how the face holds and turns a crawler, and when it lets go.</summary>
public class WalkOnWallTests
{
    const int Walker = 20001;

    /// <summary>A face 6 m wide (along z) and 4 m high whose plane is x = 10, turned a quarter round as a side face is.</summary>
    static SceneWalkOnWall Face(params int[] types)
    {
        var go = new GameObject("ShedFace");
        // Kept inactive until the collider and the listed types are in place, so the face starts
        // with both.
        go.SetActive(false);
        go.transform.position = new Vector3(10, 0, 0);
        go.transform.localEulerAngles = new Vector3(0, 90, 0);
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(6, 4, 0.5f);
        // Height 4 around a centre of 3 gives bounds from 1 to 5.
        box.center = new Vector3(0, 3, 0);
        var face = go.AddComponent<SceneWalkOnWall>();
        face.m_RoleId.AddRange(types);
        go.SetActive(true);
        return face;
    }

    static Role Crawler(RoleWorld w, float checkedAgo)
    {
        // Shown far from the face, then moved onto it, so that only the test's own call can make
        // it cling.
        var z = w.Show(Walker, CampType.Zombie, at: new Vector3(-20, 0, -20));
        z.CachedTransform.position = new Vector3(10, 2, 0);
        z.m_ClimbCheckTime = Time.time - checkedAgo;
        return z;
    }

    [Theory]
    [InlineData(new[] { Walker }, 0.05f, true)]
    [InlineData(new[] { Walker }, 0.2f, false)]
    [InlineData(new[] { 20002 }, 0.05f, false)]
    [InlineData(new int[0], 0.05f, false)]
    public void A_crawler_clings_only_when_its_type_is_listed_and_it_was_just_shown(int[] types, float checkedAgo, bool clings)
    {
        using var w = new RoleWorld();
        var face = Face(types);
        var z = Crawler(w, checkedAgo);
        Assert.Equal(clings, face.TryCling(z));
        Assert.Equal(clings, face.m_RoleIds.Contains(z.Id));
        Assert.Equal(clings ? eSceneWalkOnWallDir.Left : eSceneWalkOnWallDir.None, z.m_MoveObject.OnWall);
        if (clings) Assert.Equal((90f, RoleStateType.Move, 0f), (z.m_MoveObject.WallAngle, z.CurStateType, z.m_DropTime));
    }

    [Fact]
    public void The_face_holds_a_crawler_inside_its_bounds_and_turns_it_at_most_every_tenth_of_a_second()
    {
        using var w = new RoleWorld();
        var face = Face(Walker);
        var z = Crawler(w, 0);
        Assert.True(face.TryCling(z));
        Assert.Equal((-3f, 3f, 1f, 5f, 10f), (face.m_MinZ, face.m_MaxZ, face.m_MinY, face.m_MaxY, face.m_Pos));

        // Outside on all three axes: x goes back to the plane at 10, y from 7 to 5, z from 4 to 3.
        z.CachedTransform.position = new Vector3(11, 7, 4);
        float before = z.m_MoveObject.Angle;
        face.Advance();
        Assert.Equal(new Vector3(10, 5, 3), z.CachedTransform.position);
        float turned = z.m_MoveObject.Angle;
        Assert.NotEqual(before, turned);
        Assert.InRange(turned, 0f, 360f);
        // No time has passed since the last turn, so the position is clamped again but the angle
        // must stay.
        z.CachedTransform.position = new Vector3(10, 0, -9);
        face.Advance();
        Assert.Equal((new Vector3(10, 1, -3), turned), (z.CachedTransform.position, z.m_MoveObject.Angle));
    }

    [Fact]
    public void A_crawler_lets_go_after_two_seconds_and_leaves_the_list_once_off_the_face()
    {
        using var w = new RoleWorld();
        var face = Face(Walker);
        var z = Crawler(w, 0);
        Assert.True(face.TryCling(z));
        // Backdates the cling past the two-second limit.
        z.m_ClimbCheckTime = Time.time - 2.1f;
        face.Advance();
        Assert.Equal(MoveObject.TouchAngleOffset + 270, z.m_MoveObject.Angle);
        Assert.Equal(Time.time, z.m_DropTime);
        Assert.True(z.m_Rigidbody!.useGravity);
        // Letting go only starts the fall; the id stays listed until the crawler is off the wall.
        Assert.Contains(z.Id, face.m_RoleIds);
        z.m_MoveObject.OnWall = eSceneWalkOnWallDir.None;
        face.Advance();
        Assert.Empty(face.m_RoleIds);
    }

    [Fact]
    public void A_face_that_moved_holds_crawlers_to_where_it_is_now()
    {
        using var w = new RoleWorld();
        var face = Face(Walker);
        var z = Crawler(w, 0);
        Assert.True(face.TryCling(z));
        // The face moved by (2, 1, 2), so z bounds -3 to 3 become -1 to 5, y bounds 1 to 5 become
        // 2 to 6, and the plane goes from 10 to 12. The crawler's y and z fit both sets of bounds,
        // so only its x changes.
        face.transform.position = new Vector3(12, 1, 2);
        z.CachedTransform.position = new Vector3(10, 3, 0);
        face.Advance();
        Assert.Equal((-1f, 5f, 2f, 6f, 12f), (face.m_MinZ, face.m_MaxZ, face.m_MinY, face.m_MaxY, face.m_Pos));
        Assert.Equal(new Vector3(12, 3, 0), z.CachedTransform.position);
    }
}
