/*
 * Furnishes the yard with climbable walls, a crawlable shed, a ramp and rope, deadly spots and
 * props, each at a fixed place. YardScene.Build calls Build last and passes the "Root" transform
 * and the "EnemySpawn" node; the five helpers hang their objects under those two, so the whole set
 * turns with the root. The helpers read nothing from each other and can run in any order. Most
 * pieces follow one pattern: a visible shape, a solid box to block bodies, a trigger box carrying
 * the behaviour component, and a Nav call only where paths should take the piece into account.
 * WarnintArea stands apart: it builds a separate, parentless object and hands it back.
 */
using System.Numerics;
using Ashveil.Engine;
using static Ashveil.WorldBuilder.Parts;

namespace Ashveil.WorldBuilder;

/// <summary>
/// The yard's ways over and round: a 3 m climbable wall and a low wall on either side of the barricade, a shed
/// whose side face zombies crawl over, a ramp up to a roof with a rope back down, and the small hazards and
/// props: a pit, the water edge, a live wire, two barrels, a wreck, a medkit and a survivor.
/// </summary>
public static class YardHazards
{
    /// <summary>
    /// In degrees. It sets both the ramp's length and its rotation, so the two stay in step; a
    /// smaller angle gives a longer ramp that reaches further into the yard.
    /// </summary>
    public const float RampTilt = 20f;
    /// <summary>
    /// Height of the walkable roof. The roof, ramp and rope trigger follow it, but the rope's
    /// points are typed in as absolute heights, so changing this means moving them by hand.
    /// </summary>
    public const float RoofTop = 2.5f;

    public static void Build(Transform r, Transform spawns)
    {
        Walls(r);
        Shed(r, spawns);
        RampRoofRope(r);
        KillZones(r);
        Props(r);
    }

    /// <summary>
    /// Both walls stand at z = 8.5, between the spawn points at z = 12 and the hero's start at the
    /// origin, and fill the sides that the barricade in the middle leaves: x from -10 to -5 and
    /// from 5 to 10.
    /// </summary>
    static void Walls(Transform r)
    {
        // Neither wall feeds the navigation: zombies walk into them and the wall decides who gets over.
        var tall = Shape("ClimbWallBody", r, PrimitiveType.Cube, new Vector3(-7.5f, 1.5f, 8.5f), new Vector3(5, 3, 0.6f), Hex("#8A7F72FF"), Layers.Obtacles);
        // The box is given in the shape's local units, so Vector3.One is stretched by the shape's
        // scale to the full 5 x 3 x 0.6. Boxes on plain nodes below are unscaled and take real
        // sizes.
        Box(tall, Vector3.One, Vector3.Zero, false);
        // The trigger spans z 8.6 to 9.2 while the wall ends at 8.8, so it sticks out 0.4 on the
        // spawn side and is touched before the wall stops the body. Moving one without the other
        // breaks this.
        ClimbTrigger(r, "ClimbWall", new Vector3(-7.5f, 0, 8.9f), 3, "ClimbLanding", new Vector3(-7f, 0, 6f), w =>
        {
            w.m_HasClimb = true;
            w.m_ClimbAnim = new List<int> { 1 };
            w.m_SpeedMin = 1.5f;
            w.m_SpeedMax = 2.5f;
            w.m_HasReady = true;
            w.m_ReadyAnim = new List<int> { 1 };
        });

        var low = Shape("LowWallBody", r, PrimitiveType.Cube, new Vector3(7.5f, 0.6f, 8.5f), new Vector3(5, 1.2f, 0.6f), Hex("#8A7F72FF"), Layers.Obtacles);
        Box(low, Vector3.One, Vector3.Zero, false);
        ClimbTrigger(r, "LowWall", new Vector3(7.5f, 0, 8.9f), 1.2f, "LowWallLanding", new Vector3(6f, 0, 5.5f), w =>
        {
            w.m_UseSlipRate = true;
            w.m_ReadyAnim = new List<int> { 1 };
        });
    }

    /// <summary>A trigger on the zombies' side of a wall, its forward axis into the yard, with its landing area.</summary>
    static void ClimbTrigger(Transform r, string name, Vector3 at, float height, string landing, Vector3 landAt, Action<SceneTriggerWall> set)
    {
        var go = Node(name, r, at, Layers.EnemyTrigger, euler: new Vector3(0, 180, 0));
        // Raising the centre by half the height stands the box on the ground, as the node itself
        // is at y = 0.
        Box(go, new Vector3(5, height, 0.6f), new Vector3(0, height / 2, 0), true);
        var drop = Node(landing, r, landAt).AddComponent<SceneDropPosition>();
        drop.m_X = 4;
        drop.m_Z = 3;
        // These shared values are assigned before the set callback runs, so a wall's own lambda
        // can override them.
        var wall = go.AddComponent<SceneTriggerWall>();
        wall.m_UseClimbAngle = true;
        wall.m_Gravity = 10;
        wall.m_DropTime = 1;
        wall.m_Drop = drop;
        set(wall);
    }

    static void Shed(Transform r, Transform spawns)
    {
        var shed = Shape("Shed", r, PrimitiveType.Cube, new Vector3(12, 1.25f, 1), new Vector3(3, 2.5f, 3), Hex("#6F5A48FF"), Layers.Obtacles);
        // Unlike the two walls, the shed is handed to Nav, with the same false flag as the yard's
        // outer walls.
        Nav(shed, Box(shed, Vector3.One, Vector3.Zero, false), false);
        // A child of the scaled shed, so its numbers are fractions of it: 0.52 of 2.5 puts the
        // slab's centre 1.3 above the shed's, and 1.1 of 3 gives a 3.3 wide roof with a small
        // overhang.
        Shape("ShedRoof", shed.transform, PrimitiveType.Cube, new Vector3(0, 0.52f, 0), new Vector3(1.1f, 0.06f, 1.1f), Hex("#3E3A36FF"));
        // The face's box stands a body's width off the shed's west side: turned a quarter, its width runs along z.
        // Born3 is on the ground inside it, so a zombie born there touches the face as soon as it lands.
        var face = Node("ShedFace", r, new Vector3(10.1f, 0, 1), Layers.EnemyTrigger, euler: new Vector3(0, 90, 0));
        // Its foot is off the ground: a crawler held on it never touches the floor until it lets go and lands.
        Box(face, new Vector3(3, 2f, 0.4f), new Vector3(0, 1.9f, 0), true);
        var walk = face.AddComponent<SceneWalkOnWall>();
        walk.m_RoleId = new List<int> { 20001 };
        walk.m_Dir = eSceneWalkOnWallDir.Left;
        // Shares the face's x and z, so the two must move together. The 270 degree turn points it
        // west, away from the shed and into the yard.
        var born = Node("Born3", spawns, new Vector3(10.1f, 0, 1), euler: new Vector3(0, 270, 0));
        born.AddComponent<EnemySpawnPoint>();
    }

    static void RampRoofRope(Transform r)
    {
        // The block is 2 thick, so a centre 1 below RoofTop puts its upper face exactly at
        // RoofTop.
        var roof = Shape("Roof", r, PrimitiveType.Cube, new Vector3(10.5f, RoofTop - 1, -10.5f), new Vector3(5, 2, 5), Hex("#7C6E64FF"), Layers.Ground);
        Box(roof, Vector3.One, Vector3.Zero, false);

        // The ramp's top edge meets the roof's front edge (z = -8); it runs down toward the yard.
        float t = RampTilt * MathF.PI / 180;
        // The slope's length for this rise, plus 0.6 to sink the foot into the ground and leave no
        // lip: 2.5 / sin 20° is about 7.31, so 7.91 in all, with the end about 0.2 below the
        // floor.
        float length = RoofTop / MathF.Sin(t) + 0.6f;
        var down = new Vector3(0, -MathF.Sin(t), MathF.Cos(t));
        var up = new Vector3(0, MathF.Cos(t), MathF.Sin(t));
        var top = new Vector3(12, RoofTop, -8);
        // Starts at the top edge, goes half the length down the slope, then drops along the
        // surface normal by half the thickness. The normal is a unit vector and the ramp is 2
        // thick, so subtracting it once is exact; another thickness needs it scaled.
        var centre = top + down * (length / 2) - up;
        var ramp = Shape("Ramp", r, PrimitiveType.Cube, centre, new Vector3(3, 2, length), Hex("#9A8B6AFF"), Layers.Ground, new Vector3(RampTilt, 0, 0));
        Box(ramp, Vector3.One, Vector3.Zero, false);
        ramp.AddComponent<Slope>();

        // The trigger covers x 7.8 to 8.6 and so straddles the roof's west edge at x = 8, standing
        // on the roof surface.
        var rope = Node("Rope", r, new Vector3(8.2f, RoofTop, -10.5f), Layers.HeroZone);
        Box(rope, new Vector3(0.8f, 2, 2), new Vector3(0, 1, 0), true);
        var slide = rope.AddComponent<SlideRope>();
        // Listed from the roof down to the yard; this order is the order in which they enter
        // m_Points. They are parented to the yard root, not the rope node, so these are yard
        // coordinates.
        var points = new[] { new Vector3(7.8f, 4.3f, -10.5f), new Vector3(4.5f, 3.3f, -8.5f), new Vector3(1.5f, 2.2f, -6f) };
        for (int i = 0; i < points.Length; i++)
        {
            var p = Node("Point" + i, r, points[i]);
            slide.m_Points.Add(p.transform);
            Shape("Knot", p.transform, PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.15f, 0.15f, 0.15f), Hex("#30302EFF"));
        }
        // Draws one thin bar per pair of neighbouring points, so three points give two bars. They
        // carry no collider added here.
        for (int i = 0; i + 1 < points.Length; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            var mid = (a + b) / 2;
            var d = b - a;
            float yaw = MathF.Atan2(d.X, d.Z) * 180 / MathF.PI;
            // Negated because a positive turn about x tips the forward axis down, as on the ramp.
            // The first bar drops 1 over about 3.86 across, which gives a pitch of about +14.5
            // degrees.
            float pitch = -MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * 180 / MathF.PI;
            Shape("Line" + i, r, PrimitiveType.Cube, mid, new Vector3(0.04f, 0.04f, d.Length()), Hex("#222222FF"), euler: new Vector3(pitch, yaw, 0));
        }
    }

    /// <summary>
    /// The pit and the water have solid boxes, the wire a trigger that bodies can enter. None of
    /// the three is passed to Nav, so they add nothing to the navigation here.
    /// </summary>
    static void KillZones(Transform r)
    {
        // Only a thin dark slab, its top 0.015 above the ground so that it shows over the plane;
        // there is no real hole.
        var pit = Shape("Pit", r, PrimitiveType.Cube, new Vector3(-2.8f, 0.005f, 7.5f), new Vector3(1.6f, 0.02f, 1.6f), Hex("#141210FF"), Layers.Ground);
        Box(pit, Vector3.One, Vector3.Zero, false);
        pit.AddComponent<DropDeath>();

        var water = Shape("WaterEdge", r, PrimitiveType.Cube, new Vector3(-13.2f, 0.1f, 3), new Vector3(1.6f, 0.2f, 3), Hex("#2F6FA8FF"), Layers.Obtacles);
        Box(water, Vector3.One, Vector3.Zero, false);
        water.AddComponent<RoleDeath>();

        var wire = Node("LiveWire", r, new Vector3(-13f, 0, -1), Layers.Default);
        Box(wire, new Vector3(1.6f, 1.2f, 0.4f), new Vector3(0, 0.6f, 0), true);
        Shape("Cable", wire.transform, PrimitiveType.Cube, new Vector3(0, 0.5f, 0), new Vector3(1.6f, 0.05f, 0.05f), Hex("#F2D23AFF"));
        foreach (float x in new[] { -0.8f, 0.8f })
            Shape("Post", wire.transform, PrimitiveType.Cube, new Vector3(x, 0.35f, 0), new Vector3(0.1f, 0.7f, 0.1f), Hex("#3A3A3AFF"));
        var death = wire.AddComponent<SceneRoleDeath>();
        death.m_DeathType = 1;
        death.m_HitEffectId = 50055;
    }

    static void Props(Transform r)
    {
        foreach (var at in new[] { new Vector3(-12, 0, 11), new Vector3(12, 0, 11) })
        {
            var barrel = Node("Barrel", r, at, Layers.Obtacles);
            // The outer box is a trigger slightly wider than the model, which carries the solid
            // box and the navigation entry itself.
            Box(barrel, new Vector3(1, 1.3f, 1), new Vector3(0, 0.65f, 0), true);
            var model = Shape("Model", barrel.transform, PrimitiveType.Cylinder, new Vector3(0, 0.55f, 0), new Vector3(0.8f, 0.55f, 0.8f), Hex("#B5462EFF"), Layers.Obtacles);
            Nav(model, Box(model, Vector3.One, Vector3.Zero, false), false);
            // A sibling of the model rather than its child, so hiding the model does not take the
            // burst with it.
            var burst = Node("Burst", barrel.transform, new Vector3(0, 0.6f, 0));
            var ps = burst.AddComponent<ParticleSystem>();
            ps.loop = false;
            ps.playOnAwake = false;
            ps.duration = 0.6f;
            // No steady emission: the 40 particles come from the single burst at time 0, and with
            // looping and play on awake off, nothing shows until the system is played.
            ps.rateOverTime = 0;
            ps.bursts = new[] { new ParticleBurst(0, 40) };
            ps.startLifetime = 0.6f;
            ps.startSpeed = 5;
            ps.startSize = 0.25f;
            ps.startColor = Hex("#FF9A3AFF");
            ps.endColor = Hex("#40302080");
            ps.gravityModifier = 0.6f;
            ps.shape = ParticleShape.Sphere;
            var d = barrel.AddComponent<Destructible>();
            d.m_HideObject = model;
            d.m_Particle = ps;
        }

        var wreck = Node("Wreck", r, new Vector3(-10.5f, 0, -12), Layers.Obtacles, euler: new Vector3(0, 80, 0));
        // The trigger reaches 0.4 past the solid body on each side and 0.3 at each end, so a body
        // enters it before it is stopped.
        Box(wreck, new Vector3(2.4f, 1.6f, 3.6f), new Vector3(0, 0.8f, 0), true);
        var body = Node("Body", wreck.transform, Vector3.Zero, Layers.Obtacles);
        Nav(body, Box(body, new Vector3(1.6f, 1.1f, 3f), new Vector3(0, 0.55f, 0), false), false);
        var m = Node("Model", wreck.transform, Vector3.Zero).transform;
        Shape("Chassis", m, PrimitiveType.Cube, new Vector3(0, 0.45f, 0), new Vector3(1.6f, 0.6f, 3f), Hex("#5B6B73FF"));
        Shape("Cabin", m, PrimitiveType.Cube, new Vector3(0, 0.95f, -0.2f), new Vector3(1.4f, 0.45f, 1.5f), Hex("#3E4A50FF"));
        foreach (var (x, z) in new[] { (-0.8f, 1f), (0.8f, 1f), (-0.8f, -1f), (0.8f, -1f) })
            Shape("Wheel", m, PrimitiveType.Cylinder, new Vector3(x, 0.25f, z), new Vector3(0.5f, 0.1f, 0.5f), Hex("#1E1E22FF"), euler: new Vector3(0, 0, 90));
        var anim = wreck.AddComponent<Animator>();
        anim.controllerPath = ElementAnimations.Controller;
        var car = wreck.AddComponent<SceneHittedCar>();
        car.m_HittedTime = 3;
        car.m_Animator = anim;

        var kit = Node("Medkit", r, new Vector3(-2, 0, -1.5f), Layers.Pickup);
        Box(kit, new Vector3(0.9f, 1, 0.9f), new Vector3(0, 0.5f, 0), true);
        Shape("Case", kit.transform, PrimitiveType.Cube, new Vector3(0, 0.2f, 0), new Vector3(0.6f, 0.4f, 0.4f), Hex("#EDEDEDFF"));
        // Both bars lie on the case's top face at 0.4, rising 0.02 above it to stay visible.
        Shape("CrossH", kit.transform, PrimitiveType.Cube, new Vector3(0, 0.41f, 0), new Vector3(0.3f, 0.02f, 0.1f), Hex("#D02828FF"));
        Shape("CrossV", kit.transform, PrimitiveType.Cube, new Vector3(0, 0.41f, 0), new Vector3(0.1f, 0.02f, 0.3f), Hex("#D02828FF"));
        kit.AddComponent<HP>();

        var npc = Node("Survivor", r, new Vector3(3, 0, -2), Layers.HeroZone, euler: new Vector3(0, 180, 0));
        var zone = npc.AddComponent<SphereCollider>();
        zone.radius = 2;
        zone.center = new Vector3(0, 1, 0);
        zone.isTrigger = true;
        Shape("Legs", npc.transform, PrimitiveType.Cube, new Vector3(0, 0.45f, 0), new Vector3(0.4f, 0.9f, 0.25f), Hex("#3A4660FF"));
        Shape("Torso", npc.transform, PrimitiveType.Cube, new Vector3(0, 1.2f, 0), new Vector3(0.5f, 0.6f, 0.3f), Hex("#C98A3AFF"));
        Shape("Head", npc.transform, PrimitiveType.Sphere, new Vector3(0, 1.7f, 0), new Vector3(0.3f, 0.3f, 0.3f), Hex("#E3B58FFF"));
        // A cap's peak shows which way the survivor faces.
        Shape("Peak", npc.transform, PrimitiveType.Cube, new Vector3(0, 1.8f, 0.2f), new Vector3(0.26f, 0.04f, 0.18f), Hex("#2C5E3AFF"));
        // The zone above is a trigger and blocks nothing; this child on the obstacle layer makes
        // the survivor solid.
        var body2 = Node("Body", npc.transform, Vector3.Zero, Layers.Obtacles);
        Box(body2, new Vector3(0.6f, 1.9f, 0.4f), new Vector3(0, 0.95f, 0), false);
        npc.AddComponent<BaseNPC>().ActiveTime = 2;
    }

    /// <summary>The camp's warning area: a box the attackers enter, with three alarms of which one sounds at a time.</summary>
    public static GameObject WarnintArea()
    {
        // Build does not call this. The root has no parent, so the caller decides where it goes.
        var root = Node("WarnintArea", null, Vector3.Zero, Layers.EnemyZone);
        Box(root, new Vector3(12, 3, 12), new Vector3(0, 1.5f, 0), true);
        var sound = root.AddComponent<RandomSound>();
        var alarms = new GameObject?[3];
        for (int i = 0; i < 3; i++)
        {
            var child = Node("Alarm" + (i + 1), root.transform, Vector3.Zero);
            var source = child.AddComponent<AudioSource>();
            source.clip = ElementTemplates.Sound("World_Alarm" + (i + 1));
            // Paired with the inactive state below: a child is silent while inactive, and
            // activating it starts its clip.
            source.playOnAwake = true;
            child.SetActive(false);
            alarms[i] = child;
        }
        sound.m_RandomSound = alarms;
        root.AddComponent<WarnintArea>().m_RandomSound = sound;
        return root;
    }
}
