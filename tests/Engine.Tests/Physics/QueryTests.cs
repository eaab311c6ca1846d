/*
 * Checks what the physics queries answer and how colliders come, move and go, using worlds whose
 * distances can be worked out by hand. Most query tests build the same lane through Lane and ask
 * along +x from Eye, so the expected numbers come from the near and far faces of its three
 * objects. The later classes cover cloning, engine reset, loading from a document, NaN input and
 * components that belong to no object. Queries are static and answer for the current world, so a
 * Stage has to be made first, even where the test then ignores the returned object.
 */
using System.Numerics;

namespace Ashveil.Engine.Tests.Physics;

using Ashveil.Engine.Physics;
using Ashveil.Engine.Scene;

public class QueryTests
{
    /// <summary>
    /// At 1 m the ray runs through the middle of the lane's walls and the straight part of the
    /// zombie's capsule, and clears the floor, whose top is at 0.
    /// </summary>
    static readonly Vector3 Eye = new(0, 1, 0);

    /// <summary>Along +x from (0, 1, 0): a low wall at 1.75 m, a climbing trigger at 3.75 m, a zombie at 5.5 m, a floor below.</summary>
    static Stage Lane()
    {
        var s = new Stage();
        s.Ground();
        // Spans x from 1.75 to 2.25 and z from -1 to 1; the tests that look backwards or from
        // beside it rely on the far face and the side.
        s.Box("Low", new Vector3(2, 1, 0), new Vector3(0.5f, 2, 2), Layers.Obtacles);
        s.Box("Climb", new Vector3(4, 1, 0), new Vector3(0.5f, 2, 2), Layers.EnemyTrigger, trigger: true);
        var zombie = s.Role("Zombie", new Vector3(6, 0, 0), Layers.Enemy);
        zombie.tag = "Enemy";
        return s;
    }

    /// <summary>
    /// The lengths are picked around the faces: 3 ends between Low at 1.75 and Climb at 3.75, and
    /// 1.7 stops 0.05 short of Low. The last row has the floor in its mask but the ray runs level
    /// above it, so nothing is hit. UseGlobal includes triggers here because queriesHitTriggers
    /// starts out true.
    /// </summary>
    [Theory]
    [InlineData("Obtacles,EnemyTrigger,Enemy", QueryTriggerInteraction.UseGlobal, 100f, "Low,Climb,Zombie")]
    [InlineData("EnemyTrigger,Enemy", QueryTriggerInteraction.UseGlobal, 100f, "Climb,Zombie")]
    [InlineData("EnemyTrigger,Enemy", QueryTriggerInteraction.Collide, 100f, "Climb,Zombie")]
    [InlineData("EnemyTrigger,Enemy", QueryTriggerInteraction.Ignore, 100f, "Zombie")]
    [InlineData("Obtacles,EnemyTrigger,Enemy", QueryTriggerInteraction.UseGlobal, 3f, "Low")]
    [InlineData("Obtacles,EnemyTrigger,Enemy", QueryTriggerInteraction.UseGlobal, 1.7f, "")]
    [InlineData("Ground,Room", QueryTriggerInteraction.UseGlobal, 100f, "")]
    public void Rays_follow_masks_triggers_and_length(string layers, QueryTriggerInteraction q, float length, string expected)
    {
        Lane();
        int mask = LayerMask.GetMask(layers.Split(','));
        // Splitting an empty string gives one empty name, not zero names, so the no-hit rows need
        // their own empty array.
        var want = expected.Length == 0 ? Array.Empty<string>() : expected.Split(',');

        bool any = Physics.Raycast(Eye, Vector3.UnitX, out var hit, length, mask, q);
        var all = Physics.RaycastAll(Eye, new Vector3(3, 0, 0), length, mask, q);   // direction need not be unit
        // Smaller than the longest expected list, so the first row also checks a full buffer: of
        // Low, Climb and Zombie it must hold the two nearest, in order.
        var few = new RaycastHit[2];
        int n = Physics.RaycastNonAlloc(new Ray(Eye, Vector3.UnitX), few, length, mask, q);

        Assert.Equal(want.Length > 0, any);
        if (any) Assert.Equal(want[0], hit.collider.name);
        Assert.Equal(want, all.Select(h => h.collider.name));
        // Compares each hit with the one after it; with fewer than two hits there are no pairs and
        // the check passes.
        Assert.True(all.Zip(all.Skip(1)).All(p => p.First.distance <= p.Second.distance));
        Assert.Equal(want.Take(2), few.Take(n).Select(h => h.collider.name));
    }

    /// <summary>
    /// The zombie's distance is its position less the capsule radius, 6 - 0.5 = 5.5. The wall's
    /// normal points back at the ray, so its X is -1.
    /// </summary>
    [Fact]
    public void A_hit_reports_point_normal_distance_and_object()
    {
        Lane();

        Assert.True(Physics.Raycast(Eye, Vector3.UnitX, out var wall, 100f, LayerMask.GetMask("Obtacles")));
        Assert.True(Physics.Raycast(Eye, Vector3.UnitX, out var body, 100f, LayerMask.GetMask("Enemy")));

        Assert.Equal(1.75f, wall.distance, 3);
        Assert.Equal(new Vector3(1.75f, 1, 0), wall.point);
        Assert.Equal(-1f, wall.normal.X, 3);
        Assert.Equal("Low", wall.transform.name);
        Assert.Equal(5.5f, body.distance, 3);
        Assert.Equal("Zombie", body.collider.gameObject.name);
        Assert.True(body.collider.CompareTag("Enemy"));
        // The hit must name the same body object as the collider does, not just an equal one.
        Assert.Same(body.collider.attachedRigidbody, body.rigidbody);
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_does_not_hit_it()
    {
        Lane();
        // The middle of the zombie's capsule.
        var inside = new Vector3(6, 1, 0);

        Assert.False(Physics.Raycast(inside, Vector3.UnitX, 100f, LayerMask.GetMask("Enemy")));
        Assert.True(Physics.Raycast(inside, -Vector3.UnitX, out var back, 100f, LayerMask.GetMask("Obtacles")));
        // From x = 6 back to Low's far face at 2.25. Climb lies between them but is not in the
        // mask.
        Assert.Equal(3.75f, back.distance, 3);
    }

    [Fact]
    public void A_sphere_cast_hits_what_the_sphere_first_meets()
    {
        Lane();

        Assert.True(Physics.SphereCast(Eye, 0.3f, Vector3.UnitX, out var hit, 100f, LayerMask.GetMask("Obtacles", "Enemy")));
        Assert.Equal("Low", hit.collider.name);
        // Distance is how far the sphere's centre travels, 1.75 - 0.3, while the point below lies
        // on the wall itself at 1.75.
        Assert.Equal(1.45f, hit.distance, 2);
        Assert.Equal(1.75f, hit.point.X, 2);
        Assert.Equal(-1f, hit.normal.X, 2);

        // Beside the wall (its side is at z = 1) a ray misses but a fat sphere still grazes it.
        var beside = new Vector3(0, 1, 1.2f);
        Assert.False(Physics.Raycast(beside, Vector3.UnitX, 3f, LayerMask.GetMask("Obtacles")));
        // The sphere's edge reaches z = 1.2 - 0.3 = 0.9, which is 0.1 inside the wall's side.
        Assert.True(Physics.SphereCast(new Ray(beside, Vector3.UnitX), 0.3f, out hit, 3f, LayerMask.GetMask("Obtacles")));

        // Triggers only when asked, and nothing the sphere already overlaps at its start.
        Assert.True(Physics.SphereCast(Eye, 0.3f, Vector3.UnitX, out hit, 100f, LayerMask.GetMask("EnemyTrigger", "Enemy")));
        Assert.Equal("Climb", hit.collider.name);
        Assert.True(Physics.SphereCast(Eye, 0.3f, Vector3.UnitX, out hit, 100f, LayerMask.GetMask("EnemyTrigger", "Enemy"), QueryTriggerInteraction.Ignore));
        Assert.Equal("Zombie", hit.collider.name);
        // Starts at the middle of Low, so the one collider in the mask is already overlapped.
        Assert.False(Physics.SphereCast(new Vector3(2, 1, 0), 0.3f, Vector3.UnitX, out _, 1f, LayerMask.GetMask("Obtacles")));
    }

    [Fact]
    public void Overlaps_find_touching_colliders_by_mask()
    {
        Lane();
        var buffer = new Collider[4];

        // The sphere is 0.25 from Climb's far face and 1.0 from the zombie's surface, both within
        // 1.2. The floor is 1.5 below and Low 2.25 away, so both stay out even though no mask is
        // given.
        var near = Physics.OverlapSphere(new Vector3(4.5f, 1.5f, 0), 1.2f);
        int n = Physics.OverlapSphereNonAlloc(new Vector3(4.5f, 1.5f, 0), 1.2f, buffer, Physics.AllLayers, QueryTriggerInteraction.Ignore);
        var box = Physics.OverlapBox(new Vector3(2, 1, 1.6f), new Vector3(0.5f, 0.5f, 0.5f));
        // Turned by 45 degrees the box reaches half its diagonal, about 0.707, towards the wall: z
        // = 1.6 - 0.707 = 0.893, which is past the wall's side at 1.
        var turned = Physics.OverlapBox(new Vector3(2, 1, 1.6f), new Vector3(0.5f, 0.5f, 0.5f), Rotation.Euler(new Vector3(0, 45, 0)));

        Assert.Equal(new[] { "Climb", "Zombie" }, near.Select(c => c.name));
        Assert.Equal(new[] { "Zombie" }, buffer.Take(n).Select(c => c.name));
        Assert.Empty(box);                                      // z 1.1 .. 2.1 clears the wall, whose side is at z = 1
        Assert.Equal(new[] { "Low" }, turned.Select(c => c.name));
    }

    [Fact]
    public void Queries_see_colliders_switched_or_moved_in_the_same_frame()
    {
        var s = Lane();
        var low = GameObject.Find("Low")!;
        int mask = LayerMask.GetMask("Obtacles");
        // Shows the wall is hit before anything changes, so the misses below come from the change
        // and not from the setup.
        Assert.True(Physics.Raycast(Eye, Vector3.UnitX, 100f, mask));

        low.GetComponent<Collider>()!.enabled = false;
        Assert.False(Physics.Raycast(Eye, Vector3.UnitX, 100f, mask));
        low.GetComponent<Collider>()!.enabled = true;
        // The wall now spans y from 9 to 11, well above the ray at 1.
        low.transform.position = new Vector3(2, 10, 0);
        Physics.SyncTransforms();
        Assert.False(Physics.Raycast(Eye, Vector3.UnitX, 100f, mask));

        // Made after the last sync and asked for with neither a sync nor a step between, so the
        // query itself has to take the new collider in. With Low lifted away it is the nearest
        // match.
        var fresh = s.Box("Fresh", new Vector3(8, 1, 0), Vector3.One, Layers.Obtacles);
        Assert.True(Physics.Raycast(Eye, Vector3.UnitX, out var hit, 100f, mask));
        Assert.Same(fresh.GetComponent<Collider>(), hit.collider);
    }

    /// <summary>
    /// A box two levels under a holder that also carries plain children and a second boxed child: moving the
    /// holder (or where the box has been moved to) must reach the box's collider before the next step.
    /// </summary>
    [Theory]
    [InlineData("moved")]
    [InlineData("reparented")]
    [InlineData("reordered")]
    [InlineData("sibling destroyed")]
    [InlineData("collider dropped and added")]
    public void A_collider_deep_under_a_moved_parent_is_found_where_it_went_in_the_same_frame(string change)
    {
        var s = new Stage();
        var holder = new GameObject("Holder").transform;
        var other = new GameObject("Other").transform;
        // These carry no collider and come before Mid among the children, so reaching the box
        // means getting past them.
        for (int i = 0; i < 3; i++) new GameObject("Bone" + i).transform.SetParent(holder, false);
        var mid = new GameObject("Mid").transform;
        mid.SetParent(holder, false);
        var box = s.Box("Box", new Vector3(2, 1, 0), Vector3.One, Layers.Obtacles);
        box.transform.SetParent(mid, true);
        // Spans z from 4.5 to 5.5, off the ray's line, so it can't be hit in place of Box.
        var twin = s.Box("Twin", new Vector3(2, 1, 5), Vector3.One, Layers.Obtacles);
        twin.transform.SetParent(holder, true);
        int mask = LayerMask.GetMask("Obtacles");
        // Brings the colliders into the world before the change, so that the change is made to a
        // hierarchy the physics has already met.
        Assert.True(Physics.Raycast(Eye, Vector3.UnitX, 100f, mask));

        // "moved" has no case below: the holder moves with nothing changed first.
        var moved = holder;
        switch (change)
        {
            // Mid now hangs under Other, so Other is the one to move; moving the holder would
            // leave the box behind.
            case "reparented": mid.SetParent(other, true); moved = other; break;
            // Puts Mid ahead of the bones, so the holder's children change order while the box
            // stays where it is.
            case "reordered": mid.SetSiblingIndex(0); break;
            case "sibling destroyed": EngineObject.DestroyImmediate(twin); break;
            case "collider dropped and added":
                // Removed at once, so the ray on the next line must already miss. The collider
                // added after it keeps its default size and has to be hit at the same place.
                EngineObject.DestroyImmediate(box.GetComponent<Collider>()!);
                Assert.False(Physics.Raycast(Eye, Vector3.UnitX, 100f, mask));
                box.AddComponent<BoxCollider>();
                Assert.True(Physics.Raycast(Eye, Vector3.UnitX, 100f, mask));
                break;
        }
        // Still where it was, and the world brought up to date with the change: only the move is left to hear of.
        Assert.True(Physics.Raycast(Eye, Vector3.UnitX, 100f, mask));
        moved.position += new Vector3(0, 10, 0);
        // No SyncTransforms here: the query has to notice by itself that an ancestor moved.
        Assert.False(Physics.Raycast(Eye, Vector3.UnitX, 100f, mask));
        // The box went from y = 1 to 11, so the ray is raised by the same 10 to meet it.
        Assert.True(Physics.Raycast(Eye + new Vector3(0, 10, 0), Vector3.UnitX, out var hit, 100f, mask));
        Assert.Same(box, hit.collider.gameObject);
    }

    /// <summary>
    /// Counts the bytes this thread allocates over repeated rounds of queries and steps, after
    /// enough rounds for code to be compiled and buffers to reach their size.
    /// </summary>
    [Fact]
    public void Steady_queries_and_steps_do_not_allocate()
    {
        var s = Lane();
        // Keeps one body moving, so the steps and queries have a changed transform to deal with in
        // each round.
        s.Role("Hero", new Vector3(0, 0, 3), Layers.Hero).AddComponent<Translate>().Velocity = new Vector3(0, 0, -1);
        var hits = new RaycastHit[8];
        var found = new Collider[8];
        int mask = LayerMask.GetMask("Obtacles", "Enemy", "EnemyTrigger");
        void Work()
        {
            for (int k = 0; k < 30; k++)
            {
                // Thirty directions 0.2 rad apart go from 0 to 5.8 rad, nearly a full turn, so
                // both hits and misses are measured.
                var dir = new Vector3(MathF.Cos(k * 0.2f), 0, MathF.Sin(k * 0.2f));
                Physics.Raycast(Eye, dir, out _, 20f, mask);
                Physics.RaycastNonAlloc(Eye, dir, hits, 20f, mask);
                Physics.SphereCast(Eye, 0.2f, dir, out _, 20f, mask);
                Physics.OverlapSphereNonAlloc(Eye + dir * 3, 1f, found, mask);
            }
            s.Steps(1);
        }
        for (int i = 0; i < 20; i++) Work();

        // A steady cost shows in every window, the runtime's one-off work in one only: judge the quietest.
        long used = long.MaxValue;
        // Stops early once a window allocates nothing, as the minimum can't go lower.
        for (int window = 0; window < 3 && used > 0; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 20; i++) Work();
            used = Math.Min(used, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, used);
    }

    [Fact]
    public void The_layer_table_maps_names_and_numbers()
    {
        // These numbers are fixed and are checked both ways, name to number and number to name.
        var fixedNumbers = new (string name, int layer)[]
        {
            ("Default", 0), ("Ground", 8), ("Obtacles", 9), ("Hero", 12), ("Enemy", 13), ("Fall", 16),
            ("Dodge", 19), ("EnemyZone", 21), ("Pickup", 22), ("Grid", 26), ("HeroZone", 11),
        };
        foreach (var (name, layer) in fixedNumbers)
        {
            Assert.Equal(layer, LayerMask.NameToLayer(name));
            Assert.Equal(name, LayerMask.LayerToName(layer));
        }
        // For these names the number is left open; it only has to lead back to the same name.
        foreach (var name in new[] { "SpecialWall", "HeroWall", "EnemyWall", "Room", "EnemyTrigger", "HeroProjectile", "EnemyProjectile" })
            Assert.Equal(name, LayerMask.LayerToName(LayerMask.NameToLayer(name)));

        var logged = new List<string>();
        // Held in a variable so that the finally block removes the same delegate. Left attached,
        // it would go on collecting lines from later tests.
        Action<LogLevel, string> listen = (_, m) => logged.Add(m);
        Log.Written += listen;
        try
        {
            Assert.Equal(-1, LayerMask.NameToLayer("Nope"));
            Assert.Equal("", LayerMask.LayerToName(31));
            // An unknown name must add no bit. Shifting 1 by its -1 would set bit 31, since C#
            // uses just the low five bits of the shift count.
            Assert.Equal(1 << 8 | 1 << 13, LayerMask.GetMask("Ground", "Enemy", "Nope"));
            Assert.Contains(logged, m => m.Contains("Nope"));
        }
        finally { Log.Written -= listen; }
    }
}

public class ColliderLifeTests
{
    [Fact]
    public void A_cloned_template_brings_its_own_collider_and_body()
    {
        var s = new Stage();
        var template = s.Box("Crate", new Vector3(0, 0, 5), new Vector3(2, 2, 2), Layers.Obtacles);
        var rb = template.AddComponent<Rigidbody>();
        rb.mass = 5;
        rb.useGravity = false;

        var clone = EngineObject.Instantiate(template);
        // Moves the clone off the template, so that a ray along z meets them one after the other.
        clone.transform.position = new Vector3(0, 0, 10);

        var box = clone.GetComponent<BoxCollider>()!;
        Assert.Equal(new Vector3(2, 2, 2), box.size);
        Assert.Equal(new Vector3(2, 2, 2), box.bounds.size);
        Assert.Equal(5f, clone.GetComponent<Rigidbody>()!.mass);
        // The clone's collider must be tied to the clone's body, not to the template's.
        Assert.Same(clone.GetComponent<Rigidbody>(), box.attachedRigidbody);
        var hits = Physics.RaycastAll(new Vector3(0, 0, -5), Vector3.UnitZ, 100f, LayerMask.GetMask("Obtacles"));
        // From z = -5, with each box reaching 1 towards the ray: 5 - 1 + 5 = 9 for the template
        // and 10 - 1 + 5 = 14 for the clone.
        Assert.Equal(new[] { 9f, 14f }, hits.Select(h => MathF.Round(h.distance, 3)));
        Assert.Same(box, hits[1].collider);
    }

    [Fact]
    public void A_flat_grid_box_still_catches_downward_rays_and_spheres()
    {
        var s = new Stage();
        var grid = new GameObject("Grid") { layer = Layers.Grid };
        var box = grid.AddComponent<BoxCollider>();
        // Four by three cells of 1.5 with no height. The centre set below puts a corner on the
        // origin, so the box covers x from 0 to 6 and z from 0 to 4.5 at y = 0.
        box.size = new Vector3(4 * 1.5f, 0, 3 * 1.5f);
        box.center = box.size * 0.5f;
        int mask = 1 << Layers.Grid;

        Assert.True(Physics.Raycast(new Vector3(1, 10, 1), -Vector3.UnitY, out var hit, 999f, mask));
        Assert.Equal(10f, hit.distance, 2);
        // x = 7 is past the edge at 6.
        Assert.False(Physics.Raycast(new Vector3(7, 10, 1), -Vector3.UnitY, 999f, mask));
        // An infinite length must work too. The sphere stops when its centre is one radius above
        // the plane, at 10 - 1 = 9.
        Assert.True(Physics.SphereCast(new Vector3(1, 10, 1), 1f, -Vector3.UnitY, out hit, float.PositiveInfinity, mask));
        Assert.Equal(9f, hit.distance, 2);
    }

    [Fact]
    public void Contacts_and_colliders_are_dropped_on_engine_reset()
    {
        var s = new Stage();
        var zone = s.Box("Zone", Vector3.Zero, Vector3.One, trigger: true);
        s.Role("Role", Vector3.Zero, Layers.Hero);
        s.Listen(zone);
        s.Steps(2);
        // Both settings are static, so without a reset they would carry over into the next Stage.
        Physics.gravity = Vector3.Zero;
        Physics.queriesHitTriggers = false;

        var fresh = new Stage();
        var after = fresh.During(2);

        Assert.Empty(after);
        Assert.Equal(new Vector3(0, -9.81f, 0), Physics.gravity);
        Assert.True(Physics.queriesHitTriggers);
        // The ray goes straight down through the origin, where the first Stage had its zone and
        // role, and must find neither.
        Assert.False(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 100f));
    }
}

/// <summary>
/// The floor's top is at y = 0, and the crate's collider is raised by half its height, so the crate
/// comes to rest with its position at 0.
/// </summary>
public class ColliderDocumentTests
{
    [Fact]
    public void Colliders_and_bodies_load_from_a_scene_document()
    {
        var s = new Stage();
        const string json = """
        {
          "objects": [
            { "id": 1, "name": "Floor", "layer": 8, "position": [0, -0.5, 0],
              "components": [ { "type": "Ashveil.Engine.Physics.BoxCollider", "size": [20, 1, 20] } ] },
            { "id": 2, "name": "Crate", "position": [0, 4, 0],
              "components": [ { "type": "Ashveil.Engine.Physics.BoxCollider", "center": [0, 0.5, 0], "size": [1, 1, 1] },
                              { "type": "Ashveil.Engine.Physics.Rigidbody", "mass": 3, "constraints": "FreezeRotation" } ] },
            { "id": 3, "name": "Zone", "layer": 11, "position": [5, 0, 0],
              "components": [ { "type": "Ashveil.Engine.Physics.CapsuleCollider", "isTrigger": true, "radius": 1, "height": 4, "direction": 2 } ] }
          ]
        }
        """;
        var scene = SceneManager.CreateScene("PhysicsDoc");
        Assert.True(DocumentLoader.LoadInto(scene, json, "Assets/Scene/PhysicsDoc.scene"));

        // Long enough for the crate to fall its 4 m, which takes about 0.9 s at the default
        // gravity, and settle.
        s.Steps(100);

        var crate = GameObject.Find("Crate")!;
        Assert.InRange(crate.transform.position.Y, -0.01f, 0.01f);
        Assert.Equal(3f, crate.GetComponent<Rigidbody>()!.mass);
        Assert.Equal(RigidbodyConstraints.FreezeRotation, crate.GetComponent<Rigidbody>()!.constraints);
        var zone = GameObject.Find("Zone")!.GetComponent<CapsuleCollider>()!;
        Assert.True(zone.isTrigger);
        // Direction 2 lays the capsule along z, so its height of 4 shows up as the size on that
        // axis.
        Assert.Equal(4f, zone.bounds.size.Z, 3);
        Assert.True(Physics.Raycast(new Vector3(5, 5, 0), -Vector3.UnitY, 10f, 1 << Layers.HeroZone));
    }
}

public class BadInputTests
{
    [Fact]
    public void A_collider_gone_to_nan_sits_out_with_a_log_line_and_the_rest_goes_on()
    {
        var s = new Stage();
        var logged = new List<string>();
        Action<LogLevel, string> listen = (_, m) => logged.Add(m);
        Log.Written += listen;
        try
        {
            s.Ground();
            var bad = s.Sphere("Bad", Vector3.Zero, 0.5f);
            var body = s.Sphere("Body", new Vector3(10, 2, 0), 0.5f);
            var rb = body.AddComponent<Rigidbody>();
            // One step with good values first, so both objects are in the world before they go
            // bad.
            s.Steps(1);
            bad.transform.position = new Vector3(float.NaN, 0, 0);
            rb.velocity = new Vector3(float.NaN, 0, 0);

            s.Steps(100);

            // The NaN velocity must not stay in the body: it still falls and rests with its centre
            // one radius above the ground.
            Assert.InRange(body.transform.position.Y, 0.49f, 0.51f);
            // Exactly one line over 100 steps: a fault that lasts is reported once, not in each
            // step.
            Assert.Single(logged, m => m.Contains("'Bad'"));
            Assert.Single(logged, m => m.Contains("'Body'") && m.Contains("velocity"));
            // Mask 1 is the Default layer, which both spheres are on. The ray ends at x = 5, short
            // of Body near 10, so a hit could come just from Bad.
            Assert.False(Physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, 10f, 1));
            // A finite position brings the collider back; the ray along y = 5 meets it after 4.5
            // m.
            bad.transform.position = new Vector3(0, 5, 0);
            Physics.SyncTransforms();
            Assert.True(Physics.Raycast(new Vector3(-5, 5, 0), Vector3.UnitX, 10f, 1));
        }
        finally { Log.Written -= listen; }
    }
}

public class StrayComponentTests
{
    [Fact]
    public void Components_made_with_new_but_never_added_are_left_out()
    {
        var s = new Stage();
        s.Ground();
        // Neither component has a GameObject. The steps have to run past them while the real body
        // below still falls and lands.
        _ = new Rigidbody();
        _ = new BoxCollider();
        var body = s.Sphere("Body", new Vector3(0, 2, 0), 0.5f);
        body.AddComponent<Rigidbody>();
        s.Steps(100);
        Assert.InRange(body.transform.position.Y, 0.49f, 0.51f);
    }
}
