/*
 * Checks how rigid bodies and colliders behave by running small scenes step by step and reading
 * back positions, velocities and logged contact hooks. Each test makes its own Stage, adds objects
 * to it, advances it with Steps or During, then asserts. The expected numbers rest on a step of
 * 0.02 s, so 50 steps are one second, and on ground whose top face is at y = 0. Solver results are
 * compared within small ranges, while values that must not change at all are compared exactly.
 */
using System.Numerics;

namespace Ashveil.Engine.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// The variable bottom is the distance from the body's centre to its lowest point, so it is
    /// also the height at which the centre rests: 0.5 for the sphere and box, 1 for a capsule left
    /// at its default size.
    /// </summary>
    [Theory]
    [InlineData("sphere")]
    [InlineData("box")]
    [InlineData("capsule")]
    public void A_falling_body_lands_on_the_ground_and_rests(string shape)
    {
        var s = new Stage();
        s.Ground();
        var body = new GameObject("Body");
        body.transform.position = new Vector3(0, 3, 0);
        float bottom;
        switch (shape)
        {
            case "sphere": body.AddComponent<SphereCollider>().radius = 0.5f; bottom = 0.5f; break;
            case "box": body.AddComponent<BoxCollider>().size = new Vector3(1, 1, 1); bottom = 0.5f; break;
            default: body.AddComponent<CapsuleCollider>(); bottom = 1f; break;
        }
        var rb = body.AddComponent<Rigidbody>();
        var log = s.Listen(body);

        // The 2.5 m drop of the sphere takes about 0.7 s, or some 36 steps, so 150 steps leave
        // ample time to settle.
        s.Steps(150);

        Assert.InRange(body.transform.position.Y, bottom - 0.01f, bottom + 0.01f);
        // One step of gravity adds about 0.196 m/s downward, so the lower bound lets a resting
        // body still carry a single step's worth.
        Assert.InRange(rb.velocity.Y, -0.25f, 0.01f);
        // Exactly one enter and no exit shows that the body did not bounce or flicker off the
        // ground while settling.
        Assert.Single(s.Log, l => l == "Body:CollisionEnter:Ground");
        Assert.DoesNotContain(s.Log, l => l.Contains("Exit"));
        Assert.InRange(log.LastPoint.Y, -0.02f, 0.02f);   // the contact sits on the ground's top face
        Assert.InRange(log.LastNormal.Y, 0.99f, 1.01f);   // and points from the ground toward the body

        var resting = s.During(50);
        // A resting contact must report one stay per step and nothing else, hence 50 lines for 50
        // steps.
        Assert.All(resting, l => Assert.Equal("Body:CollisionStay:Ground", l));
        Assert.Equal(50, resting.Count);
        Assert.InRange(body.transform.position.Y, bottom - 0.01f, bottom + 0.01f);
    }

    /// <summary>
    /// Covers free fall, gravity switched off, a kinematic body and a frozen axis side by side;
    /// none has a collider, so they cannot affect each other.
    /// </summary>
    [Fact]
    public void Gravity_and_velocity_follow_the_body_settings()
    {
        var s = new Stage();
        var free = new GameObject("Free").AddComponent<Rigidbody>();
        var still = new GameObject("Still").AddComponent<Rigidbody>();
        still.useGravity = false;
        var kinematic = new GameObject("Kinematic").AddComponent<Rigidbody>();
        kinematic.isKinematic = true;
        var frozen = new GameObject("Frozen").AddComponent<Rigidbody>();
        frozen.constraints = RigidbodyConstraints.FreezePositionY;
        frozen.velocity = new Vector3(1, 0, 0);

        s.Steps(50); // one second

        Assert.InRange(free.velocity.Y, -9.82f, -9.80f);
        // The exact fall is 4.905 m, but adding up velocity per step gives about 5.0 m, so the
        // range admits the integration error.
        Assert.InRange(free.transform.position.Y, -5.1f, -4.8f);
        Assert.Equal(Vector3.Zero, still.transform.position);
        Assert.Equal(Vector3.Zero, kinematic.transform.position);
        // Freezing Y cancels gravity's effect on position but leaves X free, so 1 m/s for one
        // second moves the body 1 m.
        Assert.Equal(0f, frozen.transform.position.Y);
        Assert.InRange(frozen.transform.position.X, 0.99f, 1.01f);

        // With no velocity and no gravity nothing may drift, so the position has to stay exactly
        // equal over ten steps.
        free.velocity = Vector3.Zero;
        free.useGravity = false;
        var at = free.transform.position;
        s.Steps(10);
        Assert.Equal(at, free.transform.position);
    }

    /// <summary>
    /// The layer pair decides whether the wall holds. Unhindered, 5 m/s for one second carries the
    /// role to x = 5, well past the wall's far side at 2.5; held, it stops at 1.5 - 0.5 = 1.
    /// </summary>
    [Theory]
    [InlineData(Layers.Hero, Layers.Obtacles, true)]
    [InlineData(Layers.Hero, Layers.SpecialWall, true)]
    [InlineData(Layers.Hero, Layers.HeroWall, true)]
    [InlineData(Layers.Hero, Layers.EnemyWall, false)]
    [InlineData(Layers.Enemy, Layers.EnemyWall, true)]
    [InlineData(Layers.Enemy, Layers.HeroWall, false)]
    [InlineData(Layers.Fall, Layers.Obtacles, true)]
    [InlineData(Layers.Dodge, Layers.Obtacles, true)]
    [InlineData(Layers.Hero, Layers.Room, false)]
    public void A_role_walked_into_a_wall_is_held_at_its_face(int roleLayer, int wallLayer, bool holds)
    {
        var s = new Stage();
        s.Box("Wall", new Vector3(2, 1, 0), new Vector3(1, 3, 6), wallLayer);   // face at x = 1.5
        var role = s.Role("Role", Vector3.Zero, roleLayer);
        role.AddComponent<Translate>().Velocity = new Vector3(5, 0, 0);

        s.Steps(50);

        float x = role.transform.position.X;
        if (holds)
        {
            Assert.InRange(x, 0.95f, 1.01f);                   // capsule radius 0.5 against the face
            Assert.InRange(role.transform.position.Z, -0.01f, 0.01f);
            Assert.Equal(0f, role.transform.position.Y, 3);
        }
        else Assert.True(x > 4.5f, $"the role should pass, x = {x}");
    }

    /// <summary>
    /// The wall faces are at x = 1.5 and z = 1.5, so a role of radius 0.5 must end near (1, 1).
    /// Resolving one wall must not push it into the other, though it keeps walking diagonally into
    /// both.
    /// </summary>
    [Fact]
    public void A_wall_cornered_from_two_sides_holds_both_ways()
    {
        var s = new Stage();
        s.Box("WallX", new Vector3(2, 1, 0), new Vector3(1, 3, 10), Layers.Obtacles);
        s.Box("WallZ", new Vector3(0, 1, 2), new Vector3(10, 3, 1), Layers.Obtacles);
        var role = s.Role("Role", Vector3.Zero, Layers.Hero);
        role.AddComponent<Translate>().Velocity = new Vector3(4, 0, 4);

        s.Steps(60);

        var p = role.transform.position;
        Assert.InRange(p.X, 0.9f, 1.01f);
        Assert.InRange(p.Z, 0.9f, 1.01f);
    }

    /// <summary>
    /// Each role moves by the other's share of the total mass. For masses 1 and 3 the lighter takes
    /// 3 / 4 of the 0.4 m overlap, 0.3 m, and the heavier 0.1 m.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.5f)]       // equal masses share the push
    [InlineData(1f, 3f, 0.75f)]      // the lighter one moves three quarters of it
    [InlineData(1f, 10001f, 1f)]     // a pinned role (mass + 10000) is not pushed
    public void Overlapping_roles_are_pushed_apart_by_mass(float movingMass, float standingMass, float movingShare)
    {
        var s = new Stage();
        var moving = s.Role("Moving", new Vector3(0, 0, 0), Layers.Enemy, movingMass);
        var standing = s.Role("Standing", new Vector3(0.6f, 0, 0), Layers.Enemy, standingMass);  // 0.4 m too close

        s.Steps(1);

        // The moving role is pushed toward negative x, so the sign is flipped to get a distance.
        float dm = -moving.transform.position.X;
        float ds = standing.transform.position.X - 0.6f;
        // The two shares together must clear the whole overlap within a single step.
        Assert.InRange(dm + ds, 0.39f, 0.41f);
        Assert.InRange(dm, 0.4f * movingShare - 0.01f, 0.4f * movingShare + 0.01f);
        Assert.Equal(0f, moving.transform.position.Z, 3);
    }

    [Fact]
    public void A_heavy_role_is_not_pushed_by_a_light_one_walking_into_it()
    {
        var s = new Stage();
        var heavy = s.Role("Heavy", new Vector3(2, 0, 0), Layers.Enemy, 1f + 10000f);
        var light = s.Role("Light", Vector3.Zero, Layers.Hero, 1f);
        light.AddComponent<Translate>().Velocity = new Vector3(3, 0, 0);

        s.Steps(100);

        Assert.InRange(heavy.transform.position.X, 1.99f, 2.02f);
        Assert.InRange(light.transform.position.X, 0.95f, 1.02f);
    }

    /// <summary>
    /// The two pairs stand 3 m apart in z, so they don't touch each other. In each, the immovable
    /// body keeps its place and the free one takes the full 0.4 m, away from it.
    /// </summary>
    [Fact]
    public void Frozen_and_kinematic_bodies_hold_like_walls()
    {
        var s = new Stage();
        var locked = s.Role("Locked", new Vector3(0.6f, 0, 0), Layers.Enemy);
        locked.GetComponent<Rigidbody>()!.constraints = RigidbodyConstraints.FreezeAll;
        var kinematic = s.Role("Kinematic", new Vector3(-0.6f, 0, 3), Layers.Enemy);
        kinematic.GetComponent<Rigidbody>()!.isKinematic = true;
        var a = s.Role("A", Vector3.Zero, Layers.Enemy);
        var b = s.Role("B", new Vector3(0, 0, 3), Layers.Enemy);

        s.Steps(1);

        Assert.Equal(0.6f, locked.transform.position.X, 4);
        Assert.Equal(-0.6f, kinematic.transform.position.X, 4);
        Assert.InRange(a.transform.position.X, -0.41f, -0.39f);
        Assert.InRange(b.transform.position.X, 0.39f, 0.41f);
    }

    /// <summary>
    /// No step is run, so bounds must follow a scale set after the collider was made.
    /// </summary>
    [Fact]
    public void Scale_of_the_transform_sizes_the_shape()
    {
        var s = new Stage();
        var box = s.Box("Box", new Vector3(1, 2, 3), Vector3.One);
        box.transform.localScale = new Vector3(4, 2, 1);
        var capsule = new GameObject("Capsule");
        var cc = capsule.AddComponent<CapsuleCollider>();
        cc.direction = 0;
        cc.height = 3;
        cc.radius = 0.5f;
        capsule.transform.localScale = new Vector3(2, 1, 1);
        var sphere = s.Sphere("Sphere", Vector3.Zero, 0.5f);
        sphere.transform.localScale = new Vector3(1, 3, 1);

        Assert.Equal(new Vector3(4, 2, 1), box.GetComponent<Collider>()!.bounds.size);
        Assert.Equal(new Vector3(1, 2, 3), box.GetComponent<Collider>()!.bounds.center);
        var cb = cc.bounds.size;
        Assert.Equal(6f, cb.X, 3);    // height 3 along x, doubled
        Assert.Equal(1f, cb.Y, 3);
        // The radius grows with the scale: 0.5 * 3 = 1.5, a diameter of 3.
        Assert.Equal(3f, sphere.GetComponent<Collider>()!.bounds.size.Y, 3);
    }

    /// <summary>
    /// The root has the rigidbody but no collider of its own; the child's sphere collides for it.
    /// Both objects must hear the enter, and since they share a position the root rests at the
    /// sphere's radius, 0.5.
    /// </summary>
    [Fact]
    public void Contacts_on_a_child_collider_reach_the_body_object_too()
    {
        var s = new Stage();
        s.Ground();
        var root = new GameObject("Root");
        root.transform.position = new Vector3(0, 2, 0);
        root.AddComponent<Rigidbody>();
        var child = s.Sphere("Child", new Vector3(0, 2, 0), 0.5f);
        child.transform.SetParent(root.transform, true);
        s.Listen(root);
        s.Listen(child);

        s.Steps(100);

        Assert.Same(root.GetComponent<Rigidbody>(), child.GetComponent<Collider>()!.attachedRigidbody);
        Assert.Contains("Root:CollisionEnter:Ground", s.Log);
        Assert.Contains("Child:CollisionEnter:Ground", s.Log);
        Assert.InRange(root.transform.position.Y, 0.49f, 0.51f);
    }
}
