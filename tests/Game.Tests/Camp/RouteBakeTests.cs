/*
 * Checks how a survivor's route is turned into a list of walked positions. Route builds a
 * component from bare way points, Bake fills m_Position with the samples, and m_PosIndex gets, for
 * each leg, the sample count at which that leg ends. Three tests bake small routes and check leg
 * length, height and the step cap. The last bakes the routes stored in the camp scene again and
 * compares them sample by sample, so a change to the baking needs the scene baked anew.
 */
using System.Numerics;
using Ashveil;
using Ashveil.Engine;

namespace Ashveil.Tests.Camp;

/// <summary>Routes baked the way a walker steps them.</summary>
public class RouteBakeTests
{
    // A bake is left alone while a camp runs; one left over by an earlier test must not turn these into no-ops.
    public RouteBakeTests() => CampGameController.Instance?.Release(true);

    static SurvivorMovePathChild Route(params Vector3[] points)
    {
        var c = new GameObject("Route").AddComponent<SurvivorMovePathChild>();
        c.m_Points.AddRange(points);
        return c;
    }

    [Fact]
    public void A_leg_of_ten_at_speed_three_ends_within_a_step_and_a_half_of_its_way_point()
    {
        var c = Route(Vector3.Zero, new Vector3(0, 0, 10));
        c.Bake();
        Assert.Single(c.m_PosIndex);
        Assert.Equal(c.m_Position.Count, c.m_PosIndex[0]);
        var end = c.m_Position[^1];
        // At speed 3 a step is about 0.1, so a step and a half is 0.15; the 1e-4 is slack for
        // float rounding.
        Assert.True(Vector2.Distance(new Vector2(end.X, end.Z), new Vector2(0, 10)) <= 0.15f + 1e-4f);
        Assert.InRange(c.m_Position.Count, 95, 101);
    }

    [Fact]
    public void A_climbing_leg_rises_as_a_straight_ramp_to_the_next_points_height()
    {
        var c = Route(Vector3.Zero, new Vector3(0, 2, 6), new Vector3(0, 2, 12));
        c.Bake();
        int n = c.m_PosIndex[0];
        // Sample i stands at 2(i + 1)/n: the first is already one part in n up, and the leg's last
        // sample is exactly 2.
        for (int i = 0; i < n; i++) Assert.Equal(2f - 2f * (n - 1 - i) / n, c.m_Position[i].Y, 4);
        for (int i = n; i < c.m_Position.Count; i++) Assert.Equal(2f, c.m_Position[i].Y, 4);
    }

    [Fact]
    public void A_way_point_that_cannot_be_reached_ends_its_leg_after_the_step_cap()
    {
        // Turning too slowly to ever face it, the walker circles: the leg stops at the cap.
        var c = Route(Vector3.Zero, new Vector3(0, 0, 0.5f), new Vector3(0.3f, 0, 0.5f));
        c.m_AngleSpeed = 1;
        c.Bake();
        Assert.Equal(2, c.m_PosIndex.Count);
        // Each index is a running total, so the difference is the length of the second leg alone.
        Assert.Equal(SurvivorMovePathChild.BakeStepCap, c.m_PosIndex[1] - c.m_PosIndex[0]);
    }

    [Fact]
    public void The_scene_routes_equal_a_fresh_bake()
    {
        var doc = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Assets", "Scene", "Zombie_CampScene.scene")))!;
        int routes = 0;
        foreach (var o in doc["objects"]!.AsArray())
            foreach (var comp in o!["components"]?.AsArray() ?? new())
            {
                if ((string?)comp!["type"] != typeof(SurvivorMovePathChild).FullName) continue;
                var c = new GameObject("Route").AddComponent<SurvivorMovePathChild>();
                c.m_Speed = (float)comp["m_Speed"]!;
                c.m_AngleSpeed = (int)comp["m_AngleSpeed"]!;
                foreach (var p in comp["m_Points"]!.AsArray()) c.m_Points.Add(V(p!));
                var stored = comp["m_Position"]!.AsArray().Select(p => V(p!)).ToList();
                c.Bake();
                Assert.Equal(c.m_Position.Count, stored.Count);
                for (int i = 0; i < stored.Count; i++) Assert.True(Vector3.Distance(c.m_Position[i], stored[i]) < 1e-3f);
                Assert.Equal(c.m_PosIndex, comp["m_PosIndex"]!.AsArray().Select(x => (int)x!).ToList());
                routes++;
            }
        // Without this floor the test would pass on a scene where no component matched the type
        // name.
        Assert.True(routes >= 7);
    }

    /// <summary>
    /// Reads a vector written either as an array of three numbers or as an object with x, y and z.
    /// </summary>
    static Vector3 V(System.Text.Json.Nodes.JsonNode n)
    {
        if (n is System.Text.Json.Nodes.JsonArray a) return new Vector3((float)a[0]!, (float)a[1]!, (float)a[2]!);
        return new Vector3((float)n["x"]!, (float)n["y"]!, (float)n["z"]!);
    }
}
