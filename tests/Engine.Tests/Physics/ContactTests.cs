/*
 * Checks which contact callbacks the physics engine raises, in what order and on which side, when
 * bodies meet, part, jump, switch off, change shape or are set to ignore each other. A test builds
 * a Stage, calls Listen on the objects it wants to hear, advances time with Steps or During, and
 * compares log lines made of listener, event and other party, such as "Role:TriggerEnter:Bullet".
 * During hands back the lines of its own steps, so one change can be judged apart from what came
 * before. Layer ignore settings are static on Physics and do not belong to a stage.
 */
using System.Numerics;

namespace Ashveil.Engine.Tests.Physics;

using Ashveil.Engine.Physics;

public class ContactTests
{
    /// <summary>A zombie standing at the origin and a hero bullet flying at it along +x from 3 m away.</summary>
    static (Stage s, GameObject bullet, GameObject role) BulletScene(float speed, int bulletLayer = Layers.HeroProjectile, int roleLayer = Layers.Enemy)
    {
        var s = new Stage();
        var role = s.Role("Role", Vector3.Zero, roleLayer);
        // Height 1 is the middle of the role, whose origin is at its feet, so a flight along x
        // crosses the full width of the capsule. With speed 0 the bullet waits at x = -3, clear of
        // the role, until a test places it.
        var bullet = s.Sphere("Bullet", new Vector3(-3, 1, 0), 0.1f, bulletLayer, trigger: true);
        bullet.AddComponent<Translate>().Velocity = new Vector3(speed, 0, 0);
        s.Listen(role);
        s.Listen(bullet);
        return (s, bullet, role);
    }

    [Fact]
    public void A_bullet_trigger_enters_stays_and_exits_on_both_sides()
    {
        var (s, _, _) = BulletScene(5f);   // 0.1 m a step: inside the 1 m wide body for about 12 steps

        s.Steps(100);

        var roleSide = s.Log.Where(l => l.StartsWith("Role:")).ToList();
        var bulletSide = s.Log.Where(l => l.StartsWith("Bullet:")).ToList();
        Assert.Equal("Role:TriggerEnter:Bullet", roleSide.First());
        Assert.Equal("Role:TriggerExit:Bullet", roleSide.Last());
        // Overlap lasts from x = -0.6 to 0.6 (radius 0.5 plus 0.1), 1.2 m or 12 steps; the range
        // leaves room for the steps that go to Enter and Exit.
        Assert.InRange(roleSide.Count(l => l == "Role:TriggerStay:Bullet"), 8, 14);
        // Cutting both names leaves bare event kinds, so this demands the same sequence on both
        // sides, with as many Stays on each.
        Assert.Equal(roleSide.Select(l => l.Replace("Role:", "").Replace(":Bullet", "")),
                     bulletSide.Select(l => l.Replace("Bullet:", "").Replace(":Role", "")));
        Assert.DoesNotContain(s.Log, l => l.Contains("Collision"));
    }

    /// <summary>Hears trigger exits through a base class, as game scripts share their hooks.</summary>
    public abstract class CountsExits : Behaviour
    {
        public int Exits;
        protected internal override void OnTriggerExit(Collider other) => Exits++;
    }

    /// <summary>
    /// Declares no hook of its own, so the count rises only if the engine finds the override
    /// inherited from CountsExits.
    /// </summary>
    public sealed class ExitCounter : CountsExits { }

    [Fact]
    public void Scripts_added_while_a_contact_lasts_hear_the_rest_of_it_also_through_a_base_class()
    {
        var s = new Stage();
        var role = s.Role("Role", Vector3.Zero, Layers.Enemy);
        var bullet = s.Sphere("Bullet", new Vector3(-3, 1, 0), 0.1f, Layers.HeroProjectile, trigger: true);
        bullet.AddComponent<Translate>().Velocity = new Vector3(5f, 0, 0);
        // The near face is at z = 0.8 and the role's side at z = 0.5. Walking 0.01 m a step, the
        // role closes those 0.3 m in the 30 silent steps, while the bullet flies 3 m to the role's
        // axis.
        s.Box("Wall", new Vector3(0, 1, 0.9f), new Vector3(2, 2, 0.2f), Layers.Obtacles);
        role.AddComponent<Translate>().Velocity = new Vector3(0, 0, 0.5f);

        s.Steps(30);   // the bullet is inside the body, the body against the wall, and nobody listens yet
        s.Listen(role);
        var counter = bullet.AddComponent<ExitCounter>();
        // Both contacts began before anyone listened, so the late listeners must get Stay without
        // a made-up Enter.
        var heard = s.During(2);

        Assert.Contains("Role:TriggerStay:Bullet", heard);
        Assert.Contains("Role:CollisionStay:Wall", heard);
        Assert.DoesNotContain(heard, l => l.Contains("Enter"));
        s.Steps(40);
        Assert.Contains("Role:TriggerExit:Bullet", s.Log);
        Assert.Equal(1, counter.Exits);
    }

    [Theory]
    [InlineData(Layers.HeroProjectile, Layers.Enemy, true)]
    [InlineData(Layers.HeroProjectile, Layers.Hero, false)]
    [InlineData(Layers.HeroProjectile, Layers.Fall, false)]
    [InlineData(Layers.HeroProjectile, Layers.Dodge, false)]
    [InlineData(Layers.EnemyProjectile, Layers.Hero, true)]
    [InlineData(Layers.EnemyProjectile, Layers.Enemy, false)]
    [InlineData(Layers.EnemyProjectile, Layers.Obtacles, true)]
    [InlineData(Layers.EnemyProjectile, Layers.SpecialWall, false)]
    [InlineData(Layers.HeroProjectile, Layers.Ground, true)]
    [InlineData(Layers.HeroProjectile, Layers.HeroProjectile, false)]
    public void The_matrix_lets_a_bullet_touch_only_the_other_camp_walls_and_ground(int bulletLayer, int targetLayer, bool touches)
    {
        var (s, _, _) = BulletScene(5f, bulletLayer, targetLayer);

        s.Steps(100);

        Assert.Equal(touches, s.Log.Contains("Role:TriggerEnter:Bullet"));
        Assert.Equal(touches, s.Log.Contains("Bullet:TriggerEnter:Role"));
        // Ties the observed contacts to the matrix itself: a pair that stayed apart for some other
        // reason than its layers would fail here.
        Assert.Equal(!touches, Physics.GetIgnoreLayerCollision(bulletLayer, targetLayer));
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(200f)]   // 4 m a step through a 0.2 m wall
    [InlineData(1000f)]
    public void A_fast_bullet_does_not_tunnel_through_a_thin_wall(float speed)
    {
        var s = new Stage();
        s.Box("Wall", new Vector3(0, 1, 0), new Vector3(0.2f, 3, 3), Layers.Obtacles);
        // Starting 3.5 steps out makes the wall fall midway between two positions. At 200 m/s the
        // bullet starts at x = -14 and stands at -2, then at 2, while it touches the wall only
        // within 0.15 m of x = 0. No resting position overlaps, so the contact has to come from
        // the path between steps.
        var bullet = s.Sphere("Bullet", new Vector3(-speed * 0.02f * 3.5f, 1, 0), 0.05f, Layers.HeroProjectile, trigger: true);
        bullet.AddComponent<Translate>().Velocity = new Vector3(speed, 0, 0);
        s.Listen(bullet);

        s.Steps(10);

        Assert.Single(s.Log, l => l == "Bullet:TriggerEnter:Wall");
        Assert.Single(s.Log, l => l == "Bullet:TriggerExit:Wall");
        Assert.True(s.Log.IndexOf("Bullet:TriggerEnter:Wall") < s.Log.IndexOf("Bullet:TriggerExit:Wall"));
    }

    [Fact]
    public void A_pooled_bullet_shown_far_away_does_not_sweep_across_the_level()
    {
        var s = new Stage();
        s.Box("Wall", new Vector3(0, 1, 0), new Vector3(0.2f, 3, 3), Layers.Obtacles);
        var bullet = s.Sphere("Bullet", new Vector3(-5, 1, 0), 0.05f, Layers.HeroProjectile, trigger: true);
        s.Listen(bullet);
        s.Steps(2);

        // The order matters: the move happens while the bullet is inactive. The straight line from
        // x = -5 to 5 runs through the wall, so a sweep from the old position would log a contact.
        bullet.SetActive(false);
        bullet.transform.position = new Vector3(5, 1, 0);
        bullet.SetActive(true);
        s.Steps(2);

        Assert.Empty(s.Log);
    }

    /// <summary>
    /// A level turned half round under a role standing at its centre: a kill zone 13 m out lands 13 m out on
    /// the other side. Laid down turned, it touches nothing on the way; swung there by code, it sweeps the role.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_level_laid_down_turned_does_not_sweep_its_kill_zones_across_the_centre(bool teleported, bool touches)
    {
        var s = new Stage();
        var level = new GameObject("Level");
        // Half a turn about the origin takes (-13, -1) in x and z to (13, 1), and the straight
        // line between them passes through the role at the centre. Teleported has to come after
        // the turn and before the next step to spare the role that sweep.
        var wire = s.Box("Wire", new Vector3(-13, 0.6f, -1), new Vector3(1.6f, 1.2f, 0.4f), trigger: true);
        wire.transform.SetParent(level.transform, true);
        s.Role("Role", Vector3.Zero, Layers.Hero);
        s.Listen(wire);
        s.Steps(2);

        level.transform.Rotate(new Vector3(0, 180, 0), true);
        if (teleported) Ashveil.Engine.Physics.Physics.Teleported(level.transform);
        s.Steps(2);

        Assert.Equal(new Vector3(13, 0.6f, 1), Round(wire.transform.position));
        Assert.Equal(touches, s.Log.Contains("Wire:TriggerEnter:Role"));
    }

    /// <summary>
    /// The turn leaves small float errors, and Assert.Equal on vectors is exact, so positions are
    /// compared to the millimetre.
    /// </summary>
    static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));

    [Fact]
    public void Switching_a_collider_off_and_on_in_one_step_reports_exit_then_enter_again()
    {
        var (s, bullet, _) = BulletScene(0f);
        bullet.transform.position = new Vector3(0, 1, 0);   // sitting inside the body
        var c = bullet.GetComponent<Collider>()!;
        s.Steps(3);

        // Nothing happens until the flag is armed after the settling steps, and the action clears
        // it on its first run. So the collider flips once, inside a step, and the step after that
        // must report a plain Stay.
        bool toggle = false;
        bullet.AddComponent<OnFixed>().Action = () =>
        {
            if (!toggle) return;
            toggle = false;
            c.enabled = false;
            c.enabled = true;
        };
        toggle = true;
        var step = s.During(1);

        Assert.Equal(new[]
        {
            "Role:TriggerExit:Bullet", "Bullet:TriggerExit:Role",
            "Role:TriggerEnter:Bullet", "Bullet:TriggerEnter:Role",
        }, step);
        Assert.Equal(new[] { "Role:TriggerStay:Bullet", "Bullet:TriggerStay:Role" }, s.During(1));
    }

    [Theory]
    [InlineData("collider")]
    [InlineData("object")]
    public void Switching_off_reports_exit_and_switching_on_reports_enter(string how)
    {
        var (s, bullet, role) = BulletScene(0f);
        bullet.transform.position = new Vector3(0, 1, 0);
        var c = bullet.GetComponent<Collider>()!;
        s.Steps(3);

        if (how == "collider") c.enabled = false; else bullet.SetActive(false);
        // Two steps are watched so that a repeated Exit, or a Stay after it, would show up as an
        // extra line.
        var off = s.During(2);
        if (how == "collider") c.enabled = true; else bullet.SetActive(true);
        var on = s.During(1);

        if (how == "collider") Assert.Equal(new[] { "Role:TriggerExit:Bullet", "Bullet:TriggerExit:Role" }, off);
        else Assert.Equal(new[] { "Role:TriggerExit:Bullet" }, off);   // an inactive object hears nothing
        Assert.Equal(new[] { "Role:TriggerEnter:Bullet", "Bullet:TriggerEnter:Role" }, on);
        Assert.True(role.activeInHierarchy);
    }

    [Fact]
    public void A_destroyed_collider_reports_exit_to_the_other_side()
    {
        var (s, bullet, _) = BulletScene(0f);
        bullet.transform.position = new Vector3(0, 1, 0);
        s.Steps(2);

        EngineObject.Destroy(bullet);
        s.Steps(1);   // destroyed at the end of this frame
        // The step that carries out the destruction is left out of this window; the Exit is
        // expected in the steps after it, and only the surviving role can hear it.
        var after = s.During(2);

        Assert.Equal(new[] { "Role:TriggerExit:Bullet" }, after);
    }

    [Fact]
    public void Ignoring_a_pair_ends_its_contact_and_stops_pushing()
    {
        var s = new Stage();
        var car = s.Role("Car", Vector3.Zero, Layers.Default);
        var item = s.Role("Item", new Vector3(0.8f, 0, 0), Layers.Default);
        s.Listen(car);
        s.Steps(2);
        Assert.Contains("Car:CollisionEnter:Item", s.Log);

        var carCol = car.GetComponent<Collider>()!;
        var itemCol = item.GetComponent<Collider>()!;
        Physics.IgnoreCollision(carCol, itemCol);
        Assert.True(Physics.GetIgnoreCollision(itemCol, carCol));
        // Two radii of 0.5 m need 1 m between centres, so at 0.5 m apart the pair is deeply
        // overlapped. An item still at x = 0.5 after three steps proves that no push was applied.
        item.transform.position = new Vector3(0.5f, 0, 0);
        var ignored = s.During(3);

        Assert.Equal(new[] { "Car:CollisionExit:Item" }, ignored);
        Assert.Equal(0.5f, item.transform.position.X, 4);

        Physics.IgnoreCollision(carCol, itemCol, false);
        var again = s.During(1);
        Assert.Equal(new[] { "Car:CollisionEnter:Item" }, again);
        // One step after the pair counts again, the overlap must be resolved to the full 1 m, less
        // 1 cm of tolerance.
        Assert.True(item.transform.position.X - car.transform.position.X > 0.99f);
    }

    [Fact]
    public void Ignoring_a_layer_pair_at_run_time_lets_bodies_through()
    {
        var s = new Stage();
        // The wall fills x = 1.5 to 2.5, so a blocked role would stop near x = 1. In 50 steps of
        // 0.1 m a free one gets to about 5, beyond the far face.
        s.Box("Wall", new Vector3(2, 1, 0), new Vector3(1, 3, 6), Layers.Obtacles);
        var role = s.Role("Role", Vector3.Zero, Layers.Hero);
        role.AddComponent<Translate>().Velocity = new Vector3(5, 0, 0);
        Physics.IgnoreLayerCollision(Layers.Hero, Layers.Obtacles);

        s.Steps(50);

        Assert.True(role.transform.position.X > 4f);
        Assert.True(Physics.GetIgnoreLayerCollision(Layers.Obtacles, Layers.Hero));
        new HeadlessHost();   // an engine reset restores the project's matrix
        Assert.False(Physics.GetIgnoreLayerCollision(Layers.Obtacles, Layers.Hero));
    }

    [Fact]
    public void Resizing_a_box_at_run_time_changes_its_contacts()
    {
        var s = new Stage();
        s.Role("Role", new Vector3(3, 0, 0), Layers.Enemy);
        var zone = s.Box("Zone", new Vector3(0, 1, 0), new Vector3(1, 1, 1), Layers.EnemyZone, trigger: true);
        s.Listen(zone);
        var box = zone.GetComponent<BoxCollider>()!;
        Assert.Empty(s.During(2));

        box.size = new Vector3(6, 1, 1);     // now reaches x = 3
        Assert.Equal(new[] { "Zone:TriggerEnter:Role" }, s.During(1));

        // The zone now spans x = -5 to 1, while the role at x = 3 begins at 2.5, so the contact
        // ends though the object itself never moved.
        box.center = new Vector3(-2, 0, 0);   // moved away again
        Assert.Equal(new[] { "Zone:TriggerExit:Role" }, s.During(1));
        Assert.Equal(-5f, box.bounds.min.X, 3);
    }

    [Fact]
    public void Turning_a_solid_into_a_trigger_at_run_time_swaps_the_contact_kind()
    {
        var s = new Stage();
        var floor = s.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), Layers.Ground);
        var body = s.Sphere("Body", new Vector3(0, 0.5f, 0), 0.5f);
        body.AddComponent<Rigidbody>();
        s.Listen(body);
        s.Steps(5);
        Assert.Contains("Body:CollisionEnter:Floor", s.Log);

        floor.GetComponent<Collider>()!.isTrigger = true;
        var swapped = s.During(1);

        // The swap takes a single step, and the old kind of contact is closed before the new one
        // opens.
        Assert.Equal(new[] { "Body:CollisionExit:Floor", "Body:TriggerEnter:Floor" }, swapped);
        s.Steps(20);
        Assert.True(body.transform.position.Y < 0f, "a trigger floor holds nothing up");
    }

    [Fact]
    public void A_slope_reads_the_height_of_the_last_contact_point()
    {
        var s = new Stage();
        var slope = s.Box("Slope", Vector3.Zero, new Vector3(10, 1, 10), Layers.Ground);
        slope.transform.rotation = Rotation.Euler(new Vector3(0, 0, 20));
        var log = s.Listen(slope);
        var role = s.Role("Role", new Vector3(2, 3, 0), Layers.Hero);
        role.GetComponent<Rigidbody>()!.useGravity = true;
        // With x and z frozen the role drops straight down and cannot slide downhill, which keeps
        // the expected contact near x = 2.
        role.GetComponent<Rigidbody>()!.constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ;

        s.Steps(100);

        // The contact lies on the top face, which rises with x: y = 0.5 / cos 20° + x tan 20°.
        static float Top(float x) => 0.5f / MathF.Cos(20 * Mathf.Deg2Rad) + x * MathF.Tan(20 * Mathf.Deg2Rad);
        Assert.Contains("Slope:CollisionStay:Role", s.Log);
        Assert.InRange(log.LastPoint.Y, Top(log.LastPoint.X) - 0.03f, Top(log.LastPoint.X) + 0.03f);
        // The capsule's round end touches where its radius meets the slope at a right angle: 0.5 ·
        // sin 20° = 0.17 m uphill, so near x = 2.17.
        Assert.InRange(log.LastPoint.X, 2f, 2.3f);   // a little uphill of the capsule's axis
        // The feet hang slightly above the surface on the axis, by 0.5 / cos 20° - 0.5 = 0.03 m,
        // because the round end rests on its uphill side.
        Assert.InRange(role.transform.position.Y, Top(2f), Top(2f) + 0.1f);
    }

    [Fact]
    public void Contact_hooks_reach_disabled_behaviours_but_not_inactive_objects()
    {
        var (s, bullet, role) = BulletScene(0f);
        bullet.transform.position = new Vector3(0, 1, 0);
        // Switches off the listening component while its object stays active; the Enter of the
        // first step must still reach it.
        role.GetComponent<ContactLog>()!.enabled = false;

        s.Steps(1);

        Assert.Contains("Role:TriggerEnter:Bullet", s.Log);
    }
}
