/*
 * Compares ShapeContacts with Jitter's NarrowPhase on overlaps and rays, and checks moving spheres
 * against a table of expected answers. Place builds a collider and refreshes its pose; the tests
 * then hand that same stored position and orientation to NarrowPhase, so both sides judge
 * identical geometry. Results are compared within tolerances, as the two reach them by different
 * arithmetic.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Ashveil.Engine.Tests.Physics;

/// <summary>The closed-form contact and ray tests agree with the general narrow phase on the shapes a fight is made of.</summary>
public class ShapeContactTests
{
    static Collider Place(Stage s, string kind, Vector3 at, Vector3 euler)
    {
        var go = new GameObject(kind);
        go.transform.position = at;
        go.transform.rotation = Rotation.Euler(euler);
        Collider c = kind switch
        {
            "capsule" => go.AddComponent<CapsuleCollider>(),
            "sphere" => go.AddComponent<SphereCollider>(),
            _ => go.AddComponent<BoxCollider>(),
        };
        // Three unequal sides, so mixed-up axes change the result.
        if (c is BoxCollider box) box.size = new Vector3(2, 1, 0.4f);
        if (c is CapsuleCollider cap) cap.radius = 0.4f;
        // The tests read m_Position and m_Orientation without running a step, so the pose has to
        // be brought up to date here, after the transform and sizes are set.
        c.RefreshPose(true);
        return c;
    }

    [Theory]
    [InlineData("capsule", 0.5f, 0f, 0f, 0f, "capsule", 0f, 0f, 0f)]       // side by side, deep
    [InlineData("capsule", 0.3f, 1.6f, 0f, 0f, "capsule", 0f, 0f, 0f)]     // upright, one's foot on the other's head
    [InlineData("sphere", 0.2f, 1.2f, 0f, 0f, "capsule", 0f, 0f, 0f)]      // a ball on a standing role's head
    [InlineData("capsule", 0.3f, 1.2f, 0.2f, 40f, "capsule", 0f, 0f, 90f)] // tilted across a lying one
    [InlineData("sphere", 0.2f, 0.6f, 0.1f, 0f, "capsule", 30f, 0f, 0f)]
    [InlineData("capsule", 0.6f, 0.3f, 0f, 0f, "box", 0f, 35f, 0f)]        // a role against a turned wall
    [InlineData("capsule", 0.2f, 1.1f, 0.3f, 25f, "box", 10f, 60f, 0f)]    // leaning over a wall's edge
    [InlineData("sphere", 0.1f, 0.1f, 0.05f, 0f, "box", 0f, 15f, 0f)]      // a sphere sunk into a box
    public void Overlaps_match_the_general_test(string a, float ax, float ay, float az, float tilt, string b, float bx, float by, float bz)
    {
        var s = new Stage();
        var ca = Place(s, a, new Vector3(ax, ay, az), new Vector3(0, 0, tilt));
        var cb = Place(s, b, Vector3.Zero, new Vector3(bx, by, bz));

        // Every row has to overlap, otherwise there is no depth or normal to compare.
        Assert.True(ShapeContacts.Test(ca, cb, out var normal, out float sep, out _));
        JQuaternion qa = ca.m_Orientation, qb = cb.m_Orientation;
        JVector pa = ca.m_Position, pb = cb.m_Position;
        // The shapes go in as b then a, the reverse of the call above, so that both normals point
        // the same way. Swapping them would turn the dot product below towards -1.
        Assert.True(NarrowPhase.MprEpa(cb.Shape, ca.Shape, qb, qa, pb, pa, out _, out _, out var n, out float depth, 1e-4f));

        // Separation is negative while overlapping. In the first row two capsules of radius 0.4
        // stand 0.5 apart, so the depth is 0.8 - 0.5 = 0.3 and the separation -0.3.
        Assert.Equal(-depth, sep, 2);
        // A dot above 0.99 allows about 8 degrees between the normals.
        Assert.True(Vector3.Dot(normal, (Vector3)n) > 0.99f, $"normal {normal} against {(Vector3)n}");
    }

    [Theory]
    [InlineData("capsule", 0f, 0f)]
    [InlineData("capsule", 50f, 20f)]
    [InlineData("sphere", 0f, 0f)]
    [InlineData("box", 0f, 0f)]
    [InlineData("box", 30f, 45f)]
    public void Rays_match_the_general_test(string kind, float pitch, float yaw)
    {
        var s = new Stage();
        var c = Place(s, kind, new Vector3(0.1f, 0.2f, 0), new Vector3(pitch, yaw, 0));
        var rng = new System.Random(3);
        for (int i = 0; i < 50; i++)
        {
            var origin = new Vector3((float)rng.NextDouble() * 8 - 4, (float)rng.NextDouble() * 8 - 4, -5f);
            // Rays start on the plane z = -5 and aim near the shape, with up to half a unit of
            // sideways scatter. Unit length makes the ray parameter a distance.
            var dir = Vector3.Normalize(new Vector3(0.2f, 0.5f, 0.5f) - origin + new Vector3((float)rng.NextDouble() - 0.5f, 0, 0));

            bool ours = ShapeContacts.RayCast(c, origin, dir, out float t, out var normal, out bool handled);
            JQuaternion q = c.m_Orientation;
            JVector p = c.m_Position, o = origin, d = dir;
            // The reference counts as a hit only between 0 and 100 units along the ray.
            bool theirs = NarrowPhase.RayCast(c.Shape, q, p, o, d, out float lambda, out var n) && lambda > 0f && lambda < 100f;

            Assert.True(handled);
            Assert.True(theirs == ours, $"ray {origin} {dir}: ours {ours} {t}, theirs {theirs} {lambda}");
            // Both sides agree by now, so a miss here is a miss for both and leaves no distance or
            // normal to compare.
            if (!ours) continue;
            Assert.InRange(t, lambda - 1e-3f, lambda + 1e-3f);
            // The reference normal is scaled to unit length so that the dot is a cosine.
            Assert.True(Vector3.Dot(normal, Vector3.Normalize((Vector3)n)) > 0.99f, $"normal {normal} against {(Vector3)n}");
        }
    }

    /// <summary>
    /// x and z give where the sphere ends, and moved is how far it came along z. With z 3 and moved
    /// 6 it ran from -3 to 3 and overlaps at neither end, yet touches; with moved 3 it started at
    /// the centre and left, which does not count.
    /// </summary>
    [Theory]
    [InlineData("capsule", 0f, 3f, 6f, true)]    // straight through in one step
    [InlineData("box", 0f, 3f, 6f, true)]
    [InlineData("capsule", 3f, 3f, 6f, false)]   // past it, wide
    [InlineData("box", 3f, 3f, 6f, false)]
    [InlineData("capsule", 0f, 0f, 0f, true)]    // inside and still
    [InlineData("box", 0f, 0.1f, 0f, true)]
    [InlineData("capsule", 0f, 3f, 3f, false)]   // was inside, came out: apart
    [InlineData("box", 0f, 3f, 3f, false)]
    [InlineData("capsule", 0f, 3f, 0f, false)]   // still, apart
    [InlineData("box", 0.5f, 0.1f, 0.2f, true)]  // moved a little inside
    public void A_moving_sphere_touches_when_it_overlaps_now_or_met_on_the_way_from_outside(string kind, float x, float z, float moved, bool touches)
    {
        var s = new Stage();
        var other = Place(s, kind, Vector3.Zero, Vector3.Zero);
        var sphere = Place(s, "sphere", new Vector3(x, 0, z), Vector3.Zero);

        Assert.Equal(touches, ShapeContacts.SphereTouch(sphere, new Vector3(0, 0, moved), other, out bool handled));
        Assert.True(handled);
        // With the capsule or box passed as the moving sphere, the call must report no touch and
        // decline the pair. The left operand runs first and writes handled before the right one
        // reads it.
        Assert.False(ShapeContacts.SphereTouch(other, Vector3.UnitZ, sphere, out handled) || handled);
    }
}
