/*
 * Checks where spawn, item and drop points put things: in a rectangle centred on their object,
 * which moves, turns and scales with it. Enemy points are built by one helper, then asked either
 * whether a world position is inside or for random positions, which are carried back into the
 * object's own space and held against half the side lengths. The ground test adds a collider,
 * because grounded points depend on what lies beneath them. Item points also keep a place between
 * calls, so the order of calls matters there.
 */
using System.Numerics;
using Ashveil.Engine;

namespace Ashveil.Tests.Fight;

public class SpawnPointTests : IDisposable
{
    /// <summary>
    /// Treats positions less than a millimetre apart as equal, since a rotated position carries
    /// rounding error. Near values cannot be told apart by hash, so all share one.
    /// </summary>
    sealed class Vec3Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
        public int GetHashCode(Vector3 v) => 0;
    }

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case gets its own
    /// services and disposes them.
    /// </summary>
    readonly Services.Services m_S = new();

    public void Dispose() => m_S.Dispose();

    /// <summary>
    /// The yaw is in degrees; x and z are full side lengths before scaling, so the defaults reach 2
    /// and 1 from the centre.
    /// </summary>
    static EnemySpawnPoint Point(float yaw, float scale, float x = 4, float z = 2)
    {
        var go = new GameObject("Born");
        go.transform.position = new Vector3(5, 0, -3);
        go.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180);
        go.transform.localScale = new Vector3(scale, 1, scale);
        var p = go.AddComponent<EnemySpawnPoint>();
        p.X = x;
        p.Z = z;
        return p;
    }

    /// <summary>The rectangle turns and scales with its object; its edges and corners count as inside.</summary>
    [Theory]
    [InlineData(0f, 1f, 2f, 1f, true)]      // a corner
    [InlineData(0f, 1f, 2.01f, 0f, false)]
    [InlineData(0f, 1f, 0f, -1f, true)]     // an edge
    [InlineData(90f, 1f, -2f, 1f, true)]    // turned a quarter: the 4 m side lies along world z
    [InlineData(90f, 1f, -2f, 1.01f, false)]
    [InlineData(30f, 2f, 3.9f, 0f, true)]   // scaled by 2: 8 x 4
    [InlineData(0f, 2f, 4.1f, 0f, false)]
    public void A_spawn_rectangle_holds_what_lies_on_or_within_it(float yaw, float scale, float localX, float localZ, bool inside)
    {
        var p = Point(yaw, scale);
        // Dividing by the scale cancels the object's own, so the case's offsets are in world
        // metres along the turned axes: 3.9 at scale 2 becomes 1.95, within the half side of 2.
        var world = p.transform.TransformPoint(new Vector3(localX / scale, 0, localZ / scale));
        if (yaw == 90f) Assert.Equal(new Vector3(5 + localZ, 0, -3 - localX), world, new Vec3Near());
        Assert.Equal(inside, p.IsInArea(world));
    }

    /// <summary>A rectangle hanging over the ground's edge never gives a point with nothing under it.</summary>
    [Fact]
    public void A_rectangle_over_the_grounds_edge_gives_grounded_points_only()
    {
        _ = new HeadlessHost();
        var ground = new GameObject("Ground") { layer = Layers.Ground };
        ground.AddComponent<BoxCollider>().size = new Vector3(10, 1, 40);
        // The box is 1 high, so this puts its top at y = 0, with x running from -5 to 5.
        ground.transform.position = new Vector3(0, -0.5f, 0);
        // Centred 1 m inside the west edge, 6 m wide: half of it hangs over nothing.
        var p = Point(0f, 1f, x: 6, z: 2);
        // The rectangle now covers x from -7 to -1, and its part below -5 has no ground.
        p.transform.position = new Vector3(-4, 0, 0);
        int over = 0;
        for (int i = 0; i < 200; i++)
        {
            if (p.RandomPosition().X < -5) over++;
            Assert.InRange(p.RandomGroundedPosition().X, -5f, 5f);
        }
        // Without a plain point past the edge, the range check above would prove nothing.
        Assert.True(over > 0);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(45f, 1.5f)]
    [InlineData(200f, 0.5f)]
    public void Random_points_lie_in_the_rectangle_and_on_its_far_edge(float yaw, float scale)
    {
        var p = Point(yaw, scale);
        Ashveil.Engine.Core.Random.InitState(3);
        for (int i = 0; i < 50; i++)
        {
            Assert.True(p.IsInArea(p.RandomPosition()));
            var edge = p.GetSurvivorPos();
            Assert.True(p.IsInArea(edge));
            // Measured in the object's space, the far edge stays at half of Z whatever the yaw and
            // scale.
            Assert.Equal(p.Z / 2, p.transform.InverseTransformPoint(edge).Z, 3);
        }
        var zero = Point(yaw, scale, 0, 0);
        Assert.Equal(zero.transform.position, zero.RandomPosition());
    }

    [Fact]
    public void An_item_point_gives_its_children_in_order_then_its_rectangle()
    {
        var go = new GameObject("Items");
        go.transform.position = new Vector3(-4, 0, 6);
        var a = new GameObject("a");
        a.transform.SetParent(go.transform);
        a.transform.localPosition = new Vector3(1, 0, 0);
        var b = new GameObject("b");
        b.transform.SetParent(go.transform);
        b.transform.localPosition = new Vector3(0, 0, 2);
        var item = go.AddComponent<ItemSpawnPoint>();
        item.X = 2;
        item.Z = 2;
        // The first two calls use up the children; later ones draw from the 2 by 2 rectangle round
        // (-4, 6).
        Assert.Equal(a.transform.position, item.RandomPosition());
        Assert.Equal(b.transform.position, item.RandomPosition());
        for (int i = 0; i < 10; i++)
        {
            var at = item.RandomPosition();
            Assert.InRange(at.X, -5f, -3f);
            Assert.InRange(at.Z, 5f, 7f);
        }
    }

    [Fact]
    public void A_drop_area_follows_its_object()
    {
        var go = new GameObject("Drop");
        go.transform.position = new Vector3(10, 0, 10);
        go.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var drop = go.AddComponent<SceneDropPosition>();
        drop.m_X = 6;
        drop.m_Z = 2;
        for (int i = 0; i < 20; i++)
        {
            // In local space the quarter turn drops out; an area that ignored it would reach 3
            // along local z and break the limit of 1.
            var local = go.transform.InverseTransformPoint(drop.RandomPosition());
            Assert.InRange(local.X, -3.001f, 3.001f);
            Assert.InRange(local.Z, -1.001f, 1.001f);
        }
    }
}
