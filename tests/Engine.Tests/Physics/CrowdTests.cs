/*
 * Puts crowds and moved colliders through the physics engine: equal runs must end in equal poses,
 * pressed bodies must stay out of walls and come to rest, and colliders moved by their transform
 * must be found at their new place. Walk supplies the motion for the crowds by setting a velocity
 * in each FixedUpdate, which the physics step then resolves against neighbours and walls. The
 * crowd helpers build a fresh Stage and a freshly seeded Random per run, so two calls with one
 * seed share no stage or generator. MovedColliderTests sets positions directly and then either
 * steps once or queries without stepping.
 */
using System.Numerics;

namespace Ashveil.Engine.Tests.Physics;

using Ashveil.Engine.Physics;

/// <summary>Sets its body's horizontal velocity toward a point (or along a heading) in every FixedUpdate.</summary>
public sealed class Walk : Behaviour
{
    public Vector3 Heading;
    public Vector3? Toward;
    public float Speed = 3f;

    protected internal override void FixedUpdate()
    {
        var rb = GetComponent<Rigidbody>()!;
        // A set Toward wins over Heading. Neither one's length affects the pace, as the vector is
        // scaled to Speed below.
        var d = Toward is { } p ? p - transform.position : Heading;
        d.Y = 0;
        float len = d.Length();
        // Within 5 cm of the goal the body stops, which avoids both a division by zero and
        // jittering across the point. Farther out, d of length 6 at Speed 3 is halved to 3 m/s.
        var flat = len > 0.05f ? d * (Speed / len) : Vector3.Zero;
        // The vertical part is carried over, so walking does not cancel a fall.
        rb.velocity = new Vector3(flat.X, rb.velocity.Y, flat.Z);
    }
}

public class CrowdTests
{
    static GameObject Zombie(Stage s, string name, Vector3 at, float radius = 0.4f)
    {
        var go = s.Role(name, at, Layers.Enemy);
        go.GetComponent<CapsuleCollider>()!.radius = radius;
        return go;
    }

    /// <summary>A seeded crowd of 120 pressing round a heavy body for three seconds; every pose at the end.</summary>
    static Vector3[] PressRound(int seed)
    {
        var s = new Stage();
        s.Ground();
        var hero = Zombie(s, "Hero", Vector3.Zero);
        hero.GetComponent<Rigidbody>()!.mass = 50f;
        var rng = new System.Random(seed);
        var crowd = new List<Transform> { hero.transform };
        for (int i = 0; i < 120; i++)
        {
            // Each position draws x first and then z from the one generator; changing the draws or
            // their order changes the whole crowd of a seed.
            var at = new Vector3(rng.NextSingle() * 16f - 8f, 0, rng.NextSingle() * 16f - 8f);
            var z = Zombie(s, "Z" + i, at);
            z.AddComponent<Walk>().Toward = Vector3.Zero;
            crowd.Add(z.transform);
        }
        // At 3 m/s this is up to 9 m of walking, more than the 8 m from the middle of an edge to
        // the centre.
        s.Steps(150);
        return crowd.ConvertAll(t => t.position).ToArray();
    }

    [Fact]
    public void The_same_seeded_crowd_twice_ends_in_identical_poses()
    {
        var first = PressRound(5);
        var again = PressRound(5);
        Assert.Equal(first, again);
        // And the crowd did press in: the check is not of bodies standing where they were put.
        Assert.NotEqual(first, PressRound(6));
        // The hero at index 0 stands at the centre anyway and is skipped. Evenly scattered over 16
        // by 16 m, about 13 of 120 would lie within 3 m (28 of 256 m²), so more than 20 means they
        // gathered.
        Assert.True(first.Skip(1).Count(p => p.Length() < 3f) > 20);
    }

    [Fact]
    public void A_crowd_pressing_on_a_thin_wall_stays_outside_it()
    {
        var s = new Stage();
        s.Ground();
        s.Box("Wall", new Vector3(0, 1.5f, 0), new Vector3(0.2f, 3, 30), Layers.Obtacles);
        var crowd = new List<Transform>();
        for (int col = 0; col < 10; col++)
            for (int row = 0; row < 20; row++)
            {
                // Spacings of 0.85 and 0.9 m just exceed the 0.8 m diameter, so all 200 start
                // without overlap, and the rows lie well within the wall's 30 m length.
                var z = Zombie(s, $"Z{col}_{row}", new Vector3(-1f - col * 0.85f, 0, -9f + row * 0.9f));
                z.AddComponent<Walk>().Heading = Vector3.UnitX;
                crowd.Add(z.transform);
            }

        const float face = -0.1f, radius = 0.4f;
        float deepest = 0f, furthest = float.NegativeInfinity;
        for (int step = 0; step < 250; step++)
        {
            s.Steps(1);
            foreach (var t in crowd)
            {
                // Depth of the body's front past the near face: a centre at x = -0.49 gives 0.01
                // m. It is taken after every step, so a body that dips in and is pushed back out
                // still counts.
                deepest = MathF.Max(deepest, t.position.X + radius - face);
                furthest = MathF.Max(furthest, t.position.X);
            }
        }

        Assert.InRange(deepest, 0f, 0.02f);
        Assert.True(furthest < 0f, $"a body got to x = {furthest}");
    }

    [Theory]
    [InlineData(0.6f, 1f, 1f)]     // overlapping pair of equals
    [InlineData(0.8f, 1f, 1f)]     // resting exactly side by side
    [InlineData(0.5f, 1f, 4f)]     // a heavy one and a light one
    public void Capsules_at_rest_together_hold_still(float apart, float massA, float massB)
    {
        var s = new Stage();
        s.Ground();
        var a = Zombie(s, "A", new Vector3(0, 0, 0));
        var b = Zombie(s, "B", new Vector3(apart, 0, 0.1f));
        // C overlaps B in all three cases, for example at 0.72 m where 0.8 m is needed when apart
        // is 0.8, so there is a push to settle even where A and B barely miss each other.
        var c = Zombie(s, "C", new Vector3(apart * 0.5f, 0, 0.7f));
        a.GetComponent<Rigidbody>()!.mass = massA;
        b.GetComponent<Rigidbody>()!.mass = massB;
        s.Listen(a);
        s.Steps(10);
        var settled = new[] { a.transform.position, b.transform.position, c.transform.position };

        var later = s.During(100);

        // The comparison is exact: after ten steps of settling, not even a tiny drift is allowed
        // over the next hundred.
        Assert.Equal(settled, new[] { a.transform.position, b.transform.position, c.transform.position });
        Assert.DoesNotContain(later, l => l.Contains("Exit") || l.Contains("Enter"));
        Assert.True(Vector3.Distance(a.transform.position, b.transform.position) >= 0.8f - 0.005f);
    }

    /// <summary>
    /// A step starts from the pushes of the last one; a walker that stops pressing must come to rest touching what
    /// it pressed on, neither carried away by the last push nor drawn into it.
    /// </summary>
    [Theory]
    [InlineData("role")]
    [InlineData("wall")]
    public void A_walker_that_stops_pressing_comes_to_rest_touching(string against)
    {
        var s = new Stage();
        var walker = s.Role("Walker", new Vector3(-2f, 0, 0), Layers.Enemy);
        float face;
        GameObject pressed;
        // Against a role, face is the distance between centres at touch, 0.5 + 0.5. Against the
        // wall the gap is measured from its near face, x = 0.6 - 0.1 = 0.5, to the walker's front
        // instead.
        if (against == "role") { pressed = s.Role("Standing", Vector3.Zero, Layers.Enemy); face = 1f; }
        else { pressed = s.Box("Wall", new Vector3(0.6f, 1f, 0), new Vector3(0.2f, 2f, 4f), Layers.Obtacles); face = 0f; }
        var walk = walker.AddComponent<Translate>();
        walk.Velocity = new Vector3(3f, 0, 0);
        // Sixty steps of 0.06 m make 3.6 m, while contact comes after 1 m with the role or 2 m
        // with the wall, so the walker presses for many steps before it stops.
        s.Steps(60);
        walk.Velocity = Vector3.Zero;
        s.Steps(30);
        var rested = (walker.transform.position, pressed.transform.position);
        s.Steps(10);

        float gap = against == "role" ? pressed.transform.position.X - walker.transform.position.X - face : 0.5f - (walker.transform.position.X + 0.5f);
        Assert.InRange(gap, -0.005f, 0.005f);
        Assert.Equal(rested, (walker.transform.position, pressed.transform.position));
    }

    static Vector3[] RunCrowd()
    {
        var s = new Stage();
        s.Ground();
        // Stands beside the goal and fills 0.5 to 1.5 in x and z, so the runs also cover contacts
        // with a fixed corner.
        s.Box("Pillar", new Vector3(1, 1, 1), new Vector3(1, 2, 1), Layers.Obtacles);
        var rng = new System.Random(5);
        var all = new List<Transform>();
        for (int i = 0; i < 60; i++)
        {
            var z = Zombie(s, "Z" + i, new Vector3((float)rng.NextDouble() * 12 - 6, 0, (float)rng.NextDouble() * 12 - 6));
            z.GetComponent<Rigidbody>()!.mass = 1 + i % 3;
            z.AddComponent<Walk>().Toward = Vector3.Zero;
            all.Add(z.transform);
        }
        s.Steps(150);
        return all.Select(t => t.position).ToArray();
    }

    [Fact]
    public void The_same_crowd_run_twice_ends_in_the_same_poses()
    {
        var first = RunCrowd();
        // Runs in the same process as the first, so state left behind by an earlier stage would
        // show as a difference too.
        var second = RunCrowd();

        Assert.Equal(first, second);
    }
}

public class MovedColliderTests
{
    [Fact]
    public void A_teleported_trigger_gets_a_tight_box_and_reports_exit_and_enter()
    {
        var s = new Stage();
        s.Box("ZoneA", new Vector3(-10, 1, 0), new Vector3(2, 2, 2), Layers.EnemyZone, trigger: true);
        s.Box("ZoneB", new Vector3(0, 1, 6), new Vector3(2, 2, 2), Layers.EnemyZone, trigger: true);
        var bullet = s.Sphere("Bullet", new Vector3(-10, 1, 0), 0.1f, Layers.Enemy, trigger: true);
        var sphere = bullet.GetComponent<Collider>()!;
        s.Listen(bullet);
        s.Steps(2);

        bullet.transform.position = new Vector3(10, 1, 0);   // a long jump: its box covers the path for one step
        var left = s.During(1);
        bullet.transform.position = new Vector3(0, 1, 6);    // back inside that box
        var entered = s.During(1);
        var resting = s.During(2);

        Assert.Contains("Bullet:TriggerExit:ZoneA", left);
        Assert.Contains("Bullet:TriggerEnter:ZoneB", entered);
        Assert.All(resting, l => Assert.Equal("Bullet:TriggerStay:ZoneB", l));
        Assert.Contains(sphere, Physics.OverlapSphere(new Vector3(0, 1, 6), 0.5f, 1 << Layers.Enemy));
        // This is the midpoint of the second jump, from (10, 0) to (0, 6) in x and z, which a box
        // still stretched over that path would cover.
        Assert.Empty(Physics.OverlapSphere(new Vector3(5, 1, 3), 0.5f, 1 << Layers.Enemy));   // where the old box reached
        var box = sphere.m_Proxy.WorldBoundingBox;
        var size = (Vector3)box.Max - (Vector3)box.Min;
        // A box left over from the jump would measure about 10 by 6 m.
        Assert.True(size.X < 1f && size.Z < 1f, $"tree box is {size} round a 0.2 m sphere");
    }

    [Theory]
    [InlineData("ray")]
    [InlineData("sphere")]
    [InlineData("overlap")]
    public void A_query_finds_a_collider_moved_earlier_in_the_same_frame(string query)
    {
        var s = new Stage();
        var wall = s.Box("Wall", new Vector3(0, 1, 20), new Vector3(2, 2, 0.5f), Layers.Obtacles);
        int mask = 1 << Layers.Obtacles;
        var eye = new Vector3(0, 1, 0);
        bool Finds() => query switch
        {
            "ray" => Physics.Raycast(eye, Vector3.UnitX, 10f, mask),
            "sphere" => Physics.SphereCast(eye, 0.2f, Vector3.UnitX, out _, 10f, mask),
            _ => Physics.OverlapSphere(eye + new Vector3(5, 0, 0), 1f, mask).Length > 0,
        };
        // The wall is stepped once at its first place, and no step follows, so each later answer
        // depends on the query itself noticing the change.
        s.Steps(1);
        Assert.False(Finds());

        // The wall now fills x = 4 to 6 across the line of sight, within the 10 m reach of the
        // casts and around the centre of the overlap sphere.
        wall.transform.position = new Vector3(5, 1, 0);

        Assert.True(Finds());
        wall.transform.position = new Vector3(5, 1, 20);
        Assert.False(Finds());
        wall.transform.position = new Vector3(5, 1, 0);
        wall.layer = Layers.Ground;   // and a change of layer is seen at once too
        Assert.False(Finds());
        Assert.True(Physics.Raycast(eye, Vector3.UnitX, 10f, 1 << Layers.Ground));
    }

    [Theory]
    [InlineData(-9f, -9f, 9f, 9f)]      // a long diagonal jump across the whole field
    [InlineData(-9.5f, 0.55f, 9.5f, 0.55f)] // along a row, passing outside the roles' boxes but within reach
    [InlineData(9f, -9f, -8f, 6f)]      // back across, ending near the edge
    [InlineData(1f, 1f, 3.2f, 2.1f)]    // short enough to be binned like any mover
    [InlineData(-12f, 11f, 11f, 11f)]   // past the field's edge, just grazing its last row
    public void A_bullet_fired_anew_touches_just_the_roles_along_its_jump(float x0, float z0, float x1, float z1)
    {
        var s = new Stage();
        var roles = new List<Transform>();
        for (int i = -6; i <= 6; i++)
            for (int k = -6; k <= 6; k++) roles.Add(s.Role($"R{i}_{k}", new Vector3(i * 1.7f, 0, k * 1.7f), Layers.Enemy).transform);
        var bullet = s.Sphere("Bullet", new Vector3(x0, 1, z0), 0.1f, Layers.HeroProjectile, trigger: true);
        s.Listen(bullet);
        s.Steps(2);
        // A role touched at the starting point would have its Enter wiped here and then be missed
        // below, so start points must lie over 0.6 m from every role. For (-9, -9) the nearest, at
        // (-8.5, -8.5), is 0.71 m away.
        s.Log.Clear();

        bullet.transform.position = new Vector3(x1, 1, z1);
        var jumped = s.During(1);

        // Upright roles of radius 0.5 and a ball of 0.1 at their middle height: met where the path passes within 0.6.
        var from = new Vector2(x0, z0);
        var path = new Vector2(x1, z1) - from;
        foreach (var r in roles)
        {
            var c = new Vector2(r.position.X, r.position.Z);
            // Finds the nearest point of the jump to the role; clamping t keeps it between the two
            // ends, and the ends must differ or this divides by zero. In the second case the role
            // at (0, 0) is 0.55 m off the path and is hit, while the one at (0, 1.7) is 1.15 m off
            // and is not.
            float t = Math.Clamp(Vector2.Dot(c - from, path) / path.LengthSquared(), 0f, 1f);
            float d = Vector2.Distance(c, from + path * t);
            if (MathF.Abs(d - 0.6f) < 0.01f) continue;   // too close to call
            Assert.Equal(d < 0.6f, jumped.Contains($"Bullet:TriggerEnter:{r.name}"));
        }
    }
}
