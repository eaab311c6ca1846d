/*
 * Builds what lets the player leave or change places: trigger zones, markers and vehicles on the
 * road pieces, three clinic floors and two free-standing helicopters. RoadPieces.Build calls
 * Decorate last, once the ground, the hero markers' node and, on the river piece, the railings
 * exist; Decorate then picks the additions by the piece's name. The private builders mostly follow
 * one pattern: a node, drawn shapes under it, a trigger box on the hero zone layer, then a
 * component whose fields are wired to the nodes just made. Shapes are for the eye only unless a
 * Box and a navigation helper go with them. Floor, RescuePlane and ArrivalPlane each return a root
 * of their own without a parent.
 */
using System.Numerics;
using Ashveil.Engine;
using static Ashveil.WorldBuilder.Parts;

namespace Ashveil.WorldBuilder;

/// <summary>
/// The ways off the road and what is met on it: the helicopter's landing markers on every piece, the survivor
/// points, the bus stop to camp 1 and the ridden truck on 201003, the clinic door and the transport signpost on
/// 201004, the helicopter prop on 201002, the radio mast on 201005 and the pier on 201006; the clinic's three
/// floors; the rescue and arrival helicopters.
/// </summary>
public static class RoadExits
{
    /// <summary>
    /// Metres the truck drives north. Truck cuts it into four equal legs, and from the start at z =
    /// 18 the last point falls at z = 138, still inside the 160 m piece; a longer route or a later
    /// start must keep that sum below RoadPieces.Length.
    /// </summary>
    public const float TruckRoute = 120f;

    /// <summary>Survivor points by piece name (local z along the piece, x across the street).</summary>
    static readonly Dictionary<string, Vector3> s_Survivors = new(StringComparer.Ordinal)
    {
        ["Road_201_1"] = new(4, 0, 140), ["Road_201_3"] = new(4, 0, 140), ["Road_201_4"] = new(-4, 0, 135),
        ["Road_201_5"] = new(4, 0, 140), ["Road_201_6"] = new(-8, 0, 150),
    };

    /// <summary>
    /// Every piece gets landing markers; the rest depends on layout.Name, matched exactly against
    /// the survivor table and the switch. A name found in neither, such as Road_203_1, gets the
    /// markers alone, so renaming a piece in RoadPieces.All without changing it here drops its
    /// additions without an error.
    /// </summary>
    public static void Decorate(RoadPieces.Layout layout, GameObject root)
    {
        var r = root.transform;
        // RoadPieces.Build has already made this node and put "H1" under it, so it is reused; a
        // second node of the same name would split the markers between two parents.
        var heroes = r.Find(ScenePrefabMgr.HeroPositionName) ?? Node(ScenePrefabMgr.HeroPositionName, r, Vector3.Zero).transform;
        LandingMarkers(heroes, new Vector3(-6, 0, 24));
        if (s_Survivors.TryGetValue(layout.Name, out var at))
        {
            // The river piece's ground stops at z = 132 and its survivor stands at z = 150, so
            // without the pier there would be nothing under him. The pier is placed from the
            // survivor's own position, and moving the table entry moves both.
            if (layout.River) Pier(r, at);
            Node("SurvivorSpawnPoint", r, at).AddComponent<SurvivorSpawnPoint>();
        }
        switch (layout.Name)
        {
            case "Road_201_2": PlaneProp(r, new Vector3(-6, 0, 122)); break;
            case "Road_201_3":
                BusStop(r, new Vector3(10.5f, 0, 96));
                Truck(r, new Vector3(-6, 0, 18));
                break;
            case "Road_201_4":
                ClinicDoor(r, heroes, new Vector3(11.6f, 0, 79));
                Signpost(r, new Vector3(-10.5f, 0, 48));
                break;
            case "Road_201_5": RadioMast(r, new Vector3(-10.5f, 0, 64)); break;
        }
    }

    /// <summary>"H11" where the arrival helicopter lands, "H12" by its door where the hero steps out.</summary>
    static void LandingMarkers(Transform heroes, Vector3 at)
    {
        Node("H11", heroes, at);
        // The step-out point is 3 m to the +x side, where Helicopter puts the cabin door, and the
        // yaw of 90 turns the hero away from the machine.
        Node("H12", heroes, at + new Vector3(3, 0, 0), euler: new Vector3(0, 90, 0));
    }

    /// <summary>
    /// Makes a trigger standing on the ground at the given point: the box is raised by half its
    /// height, so a 2 m high zone reaches from y = 0 to y = 2. It does nothing by itself until the
    /// caller adds a component to the returned node.
    /// </summary>
    static GameObject Zone(Transform r, string name, Vector3 at, Vector3 size)
    {
        var zone = Node(name, r, at, Layers.HeroZone);
        Box(zone, size, new Vector3(0, size.Y / 2, 0), true);
        return zone;
    }

    /// <summary>
    /// A visible block that stops bodies and also cuts a hole in the navigation. The position is
    /// the block's centre, so its y must be half the height for it to stand on the ground.
    /// </summary>
    static void Solid(Transform r, string name, Vector3 at, Vector3 size, string colour)
    {
        var go = Shape(name, r, PrimitiveType.Cube, at, size, Hex(colour), Layers.Obtacles);
        // The node is already scaled to the block's size, so a unit box fits it exactly; passing
        // the size here would apply it twice.
        Box(go, Vector3.One, Vector3.Zero, false);
        // The helper is a sibling with its own scale, not a child, which would inherit the block's
        // scale on top. Its name is the block's plus "Nav", the same convention by which Pier
        // finds the railing's helper.
        var nav = Node(name + "Nav", r, at, scale: size);
        nav.AddComponent<NavMeshSourceTag>().m_Kind = Ashveil.Engine.Navigation.NavMeshSourceKind.Obstacle;
    }

    /// <summary>
    /// The back panel is on the +x side, so the shelter opens towards the middle of the street.
    /// None of its parts has a body, and walkers pass through them.
    /// </summary>
    static void BusStop(Transform r, Vector3 at)
    {
        var stop = Node("BusStop", r, at);
        Shape("Roof", stop.transform, PrimitiveType.Cube, new Vector3(0, 2.6f, 0), new Vector3(1.6f, 0.12f, 4f), Hex("#2F6E9EFF"));
        Shape("Back", stop.transform, PrimitiveType.Cube, new Vector3(0.7f, 1.3f, 0), new Vector3(0.1f, 2.5f, 4f), Hex("#A8C8DCB0"));
        Shape("Sign", stop.transform, PrimitiveType.Cube, new Vector3(-0.6f, 2.2f, 2.2f), new Vector3(0.08f, 0.6f, 0.6f), Hex("#F2C230FF"));
        Shape("Pole", stop.transform, PrimitiveType.Cube, new Vector3(-0.6f, 1.1f, 2.2f), new Vector3(0.08f, 2.2f, 0.08f), Hex("#555555FF"));
        // On the street side of the shelter: with the stop at x = 10.5 the zone covers x from 8.5
        // to 10.1, clear of the back panel at x = 11.2.
        var zone = Zone(stop.transform, "ToCamp", new Vector3(-1.2f, 0, 0), new Vector3(1.6f, 2f, 3.6f));
        var trans = zone.AddComponent<TransType>();
        trans.m_TransType = eTransType.Camp;
        trans.ToCampID = 1;
    }

    /// <summary>
    /// The house blocks' fronts are at x = 12.5, and the one from z = 66 to 92 has its middle at z
    /// = 79, so the door stands just before the centre of that front. Changing the street width or
    /// block lengths in RoadPieces means moving this point too.
    /// </summary>
    static void ClinicDoor(Transform r, Transform heroes, Vector3 at)
    {
        var door = Node("ClinicDoor", r, at);
        Shape("Door", door.transform, PrimitiveType.Cube, new Vector3(0.45f, 1.2f, 0), new Vector3(0.1f, 2.4f, 2f), Hex("#E8E8E0FF"));
        Shape("Cross", door.transform, PrimitiveType.Cube, new Vector3(0.4f, 3.1f, 0), new Vector3(0.1f, 0.9f, 0.3f), Hex("#C8302CFF"));
        Shape("CrossBar", door.transform, PrimitiveType.Cube, new Vector3(0.4f, 3.1f, 0), new Vector3(0.1f, 0.3f, 0.9f), Hex("#C8302CFF"));
        var zone = Zone(door.transform, "ToClinic", new Vector3(-0.4f, 0, 0), new Vector3(1.2f, 2f, 2f));
        zone.AddComponent<TransType>().m_TransType = eTransType.Tp;
        // Back from the clinic the hero stands in the street, facing away from the door.
        Node("Tp_Clinic", heroes, at + new Vector3(-4f, 0, 0), euler: new Vector3(0, -90, 0));
    }

    /// <summary>
    /// The post's own node carries both the trigger and the component, so the zone is a 2.4 m
    /// square around the pole, and no separate child is needed.
    /// </summary>
    static void Signpost(Transform r, Vector3 at)
    {
        var post = Node("Signpost", r, at, Layers.HeroZone);
        Box(post, new Vector3(2.4f, 2f, 2.4f), new Vector3(0, 1f, 0), true);
        Shape("Pole", post.transform, PrimitiveType.Cube, new Vector3(0, 1.2f, 0), new Vector3(0.12f, 2.4f, 0.12f), Hex("#6B4E2EFF"));
        Shape("Board", post.transform, PrimitiveType.Cube, new Vector3(0.5f, 2.1f, 0), new Vector3(1.1f, 0.4f, 0.08f), Hex("#3C7A3CFF"));
        var unlock = post.AddComponent<ActivatePlaneTransport>();
        unlock.Type = LocationType.Plane;
        unlock.ID = 1;
    }

    /// <summary>
    /// Built like the signpost, with trigger and component on one node. The zone is centred on the
    /// mast and reaches 1.3 m each way, which takes in the radio set at its foot.
    /// </summary>
    static void RadioMast(Transform r, Vector3 at)
    {
        var mast = Node("RadioMast", r, at, Layers.HeroZone);
        Box(mast, new Vector3(2.6f, 2f, 2.6f), new Vector3(0, 1f, 0), true);
        Shape("Mast", mast.transform, PrimitiveType.Cube, new Vector3(0, 3f, 0), new Vector3(0.2f, 6f, 0.2f), Hex("#9A9A9AFF"));
        Shape("Dish", mast.transform, PrimitiveType.Cylinder, new Vector3(0.3f, 4.5f, 0), new Vector3(0.8f, 0.05f, 0.8f), Hex("#D0D0D0FF"), euler: new Vector3(0, 0, 70));
        Shape("Light", mast.transform, PrimitiveType.Sphere, new Vector3(0, 6.1f, 0), new Vector3(0.25f, 0.25f, 0.25f), Hex("#E03030FF"));
        Shape("Radio", mast.transform, PrimitiveType.Cube, new Vector3(0, 0.4f, 0.5f), new Vector3(0.6f, 0.8f, 0.4f), Hex("#3A4A3AFF"));
        mast.AddComponent<ActivatePlane>();
    }

    /// <summary>A pier out over the river from a gap in the railing, for the survivor waiting at its end.</summary>
    static void Pier(Transform r, Vector3 at)
    {
        // Must equal RoadPieces.BankZ, which is private there: the deck starts on this line, where
        // the walkable ground ends.
        const float bank = 132f;
        var railing = r.Find("RailingW");
        var railingNav = r.Find("RailingWNav");
        // The opening is as wide as the deck, 2 m either side of the survivor. For x = -8 it runs
        // from -10 to -6, and west is the piece's edge at -30.
        float gapEast = at.X + 2f, west = -RoadPieces.Width / 2;
        // The drawn railing and its navigation helper have to shrink together: with only the first
        // changed the way would look open, yet paths would still be blocked. Pieces without these
        // nodes are passed over.
        foreach (var t in new[] { railing, railingNav })
            if (t != null)
            {
                // The west railing, first from x = -30 to -6, now ends where the opening begins.
                // For x = -8 the centre becomes (-30 - 10) / 2 = -20 and the width 20, which is
                // -30 to -10.
                t.localPosition = new Vector3((west + at.X - 2f) / 2, t.localPosition.Y, t.localPosition.Z);
                t.localScale = new Vector3(at.X - 2f - west, t.localScale.Y, t.localScale.Z);
            }
        // Closes whatever is left between the opening and the old railing's east end at x = -6. A
        // survivor at x = -8 leaves a width of 0; one at x = -12 would leave 4 m.
        Solid(r, "RailingGapE", new Vector3((gapEast + -6f) / 2, 0.6f, bank - 0.2f), new Vector3(-6f - gapEast, 1.2f, 0.3f), "#3B3B3BFF");
        // The deck goes 4 m past the survivor: for z = 150 it ends at 154 and is 22 m long.
        float end = at.Z + 4f, len = end - bank;
        // A 1 m thick deck centred at y = -0.5 has its top at y = 0, level with the road, so there
        // is no step at the bank.
        var deck = Shape("Pier", r, PrimitiveType.Cube, new Vector3(at.X, -0.5f, bank + len / 2), new Vector3(4f, 1f, len), Hex("#7A6248FF"), Layers.Ground);
        Box(deck, Vector3.One, Vector3.Zero, false);
        var nav = Node("PierNav", r, deck.transform.localPosition, scale: new Vector3(4f, 1f, len));
        nav.AddComponent<NavMeshSourceTag>().m_Kind = Ashveil.Engine.Navigation.NavMeshSourceKind.Walkable;
        // The side rails' inner faces lie exactly on the deck's edges, at 2 m from its middle, and
        // the end rail is 4.4 m wide to cover both of their ends.
        Solid(r, "PierW", new Vector3(at.X - 2.1f, 0.5f, bank + len / 2), new Vector3(0.2f, 1f, len), "#5A4632FF");
        Solid(r, "PierE", new Vector3(at.X + 2.1f, 0.5f, bank + len / 2), new Vector3(0.2f, 1f, len), "#5A4632FF");
        Solid(r, "PierEnd", new Vector3(at.X, 0.5f, end + 0.1f), new Vector3(4.4f, 1f, 0.2f), "#5A4632FF");
    }

    // ---- the truck ----

    static void Truck(Transform r, Vector3 at)
    {
        var truck = Node("Truck", r, at);
        var t = truck.transform;
        // Holds only the drawn hull. Seat, turret, aim and boarding zone hang on the truck's root
        // beside it, so they travel with the root.
        var model = Node("Model", t, Vector3.Zero).transform;
        Shape("Cab", model, PrimitiveType.Cube, new Vector3(0, 1.3f, 2.2f), new Vector3(2.4f, 1.8f, 1.8f), Hex("#4F6B3AFF"));
        Shape("Window", model, PrimitiveType.Cube, new Vector3(0, 1.7f, 3.11f), new Vector3(2f, 0.7f, 0.02f), Hex("#9CC0D0FF"));
        Shape("Bed", model, PrimitiveType.Cube, new Vector3(0, 0.9f, -1f), new Vector3(2.4f, 0.6f, 4.4f), Hex("#5E7A46FF"));
        foreach (var (x, z) in new[] { (-1.25f, 2.2f), (1.25f, 2.2f), (-1.25f, -2f), (1.25f, -2f), (-1.25f, -0.4f), (1.25f, -0.4f) })
            Shape("Wheel", model, PrimitiveType.Cylinder, new Vector3(x, 0.45f, z), new Vector3(0.9f, 0.15f, 0.9f), Hex("#1E1E22FF"), euler: new Vector3(0, 0, 90));
        var seat = Node("Seat", t, new Vector3(0, 1.2f, -1.2f));
        var turret = Node("Turret", t, new Vector3(0, 2.2f, -1.2f));
        var animator = turret.AddComponent<Animator>();
        animator.controllerPath = TurretAnimations.Controller;
        var gun = Node("Gun", turret.transform, Vector3.Zero);
        Shape("Mount", gun.transform, PrimitiveType.Cube, new Vector3(0, 0, 0), new Vector3(0.4f, 0.4f, 0.5f), Hex("#2A2A2AFF"));
        Shape("Barrel", gun.transform, PrimitiveType.Cylinder, new Vector3(0, 0, 0.9f), new Vector3(0.14f, 0.7f, 0.14f), Hex("#1A1A1AFF"), euler: new Vector3(90, 0, 0));
        var gunPos = Node("GunPos", gun.transform, new Vector3(0, 0, 1.7f));
        // The aim ring starts 12 m ahead and 5 cm above the ground, and is switched off below
        // until it is wanted.
        var aim = Node("Aim", t, new Vector3(0, 0.05f, 12f));
        Shape("Ring", aim.transform, PrimitiveType.Cylinder, Vector3.Zero, new Vector3(1.6f, 0.02f, 1.6f), Hex("#E02020C0"));
        Shape("Dot", aim.transform, PrimitiveType.Cylinder, new Vector3(0, 0.01f, 0), new Vector3(0.3f, 0.02f, 0.3f), Hex("#FF4040FF"));
        aim.SetActive(false);
        var car = truck.AddComponent<SceneCar>();
        car.m_CarShow = seat.transform;
        car.Gun = gun.transform;
        car.GunPos = gunPos.transform;
        car.m_Target = aim.transform;
        car.m_RoleAnimator = animator;
        // A layer mask, one bit per layer: shifting 1 by the layer's number selects the ground and
        // nothing else.
        car.m_Mask = 1 << Layers.Ground;
        // The car component starts disabled; the ride on the boarding zone is given a reference to
        // it.
        car.enabled = false;

        // Along the truck's west side, a child of the root, so it stays beside the truck after a
        // drive. It spans x from -2.7 to -1.3, just outside the hull's side at -1.2.
        var door = Node("BoardZone", t, new Vector3(-2f, 0, 0.5f), Layers.HeroZone);
        Box(door, new Vector3(1.4f, 2f, 2.4f), new Vector3(0, 1f, 0), true);
        Shape("Step", door.transform, PrimitiveType.Cube, new Vector3(0.6f, 0.3f, 0), new Vector3(0.4f, 0.1f, 1f), Hex("#888888FF"));
        var ride = door.AddComponent<SceneCarRide>();
        ride.m_Car = car;
        // The root, not "Model": moving this transform carries the seat, gun and exit along with
        // the hull.
        ride.m_Body = t;
        var route = new Transform[4];
        // The points belong to the piece, because as children of the truck they would run ahead of
        // it. They lie 30 m apart, at z = 48, 78, 108 and 138 for a start at 18; TruckRoute is a
        // float, so the division keeps fractions.
        for (int i = 0; i < 4; i++) route[i] = Node("Route" + (i + 1), r, at + new Vector3(0, 0, TruckRoute * (i + 1) / 4)).transform;
        ride.m_Route = route;
        // Moves with the truck and lies 0.3 m beyond the boarding zone's west edge, so the hero
        // gets off outside the trigger.
        ride.m_Exit = Node("Exit", t, new Vector3(-3f, 0, 0)).transform;
    }

    // ---- the helicopters ----

    /// <summary>A helicopter's body under "Model", its rotor spinning; the animator moves "Model" up and down.</summary>
    static Transform Helicopter(Transform root, string colour)
    {
        // The name comes from PlaneAnimations because the animator, which each caller adds to the
        // root, has to find this node by that path. The parts must hang under it, or they would
        // stay behind when it rises.
        var model = Node(PlaneAnimations.ModelPath, root, Vector3.Zero).transform;
        Shape("Body", model, PrimitiveType.Cube, new Vector3(0, 1.6f, 0), new Vector3(2.4f, 2f, 4.4f), Hex(colour));
        Shape("Glass", model, PrimitiveType.Cube, new Vector3(0, 1.9f, 2.21f), new Vector3(2f, 1f, 0.05f), Hex("#9CC0D0FF"));
        Shape("Tail", model, PrimitiveType.Cube, new Vector3(0, 2f, -4.2f), new Vector3(0.4f, 0.4f, 4.2f), Hex(colour));
        Shape("Fin", model, PrimitiveType.Cube, new Vector3(0, 2.6f, -6.1f), new Vector3(0.1f, 1.2f, 0.6f), Hex(colour));
        Shape("SkidL", model, PrimitiveType.Cube, new Vector3(-1.1f, 0.1f, 0), new Vector3(0.12f, 0.12f, 4f), Hex("#333333FF"));
        Shape("SkidR", model, PrimitiveType.Cube, new Vector3(1.1f, 0.1f, 0), new Vector3(0.12f, 0.12f, 4f), Hex("#333333FF"));
        Shape("Door", model, PrimitiveType.Cube, new Vector3(1.21f, 1.4f, 0.3f), new Vector3(0.04f, 1.4f, 1.2f), Hex("#2A2A2AFF"));
        // Both blades are children of the one node that carries the Rotor component, so they turn
        // together as a cross.
        var rotor = Node("Rotor", model, new Vector3(0, 2.75f, 0));
        rotor.AddComponent<Rotor>();
        Shape("BladeA", rotor.transform, PrimitiveType.Cube, Vector3.Zero, new Vector3(9f, 0.06f, 0.35f), Hex("#222222FF"));
        Shape("BladeB", rotor.transform, PrimitiveType.Cube, Vector3.Zero, new Vector3(0.35f, 0.06f, 9f), Hex("#222222FF"));
        // The sound sits on the root and loops from the moment the helicopter is active, with no
        // call to start it. Full spatial blend makes it depend on the listener's distance.
        var sound = root.gameObject.AddComponent<AudioSource>();
        sound.clip = ElementTemplates.Sound("Rotor_Loop");
        sound.loop = true;
        sound.playOnAwake = true;
        sound.spatialBlend = 1f;
        sound.maxDistance = 80f;
        return model;
    }

    /// <summary>
    /// The rescue helicopter: it lands where it was called, on the hero who called it as often as not, so its
    /// boarding zone is the whole cabin and a metre round it, reaching further out on the door's side (the right)
    /// to where a hero stepping up to the door stands.
    /// </summary>
    public static GameObject RescuePlane()
    {
        var root = Node("Zhishengji", null, Vector3.Zero, Layers.HeroZone);
        Helicopter(root.transform, "#C8C4B8FF");
        // The cabin is 2.4 by 4.4 m, so one metre round it gives 2.2 and 3.2; the east side goes
        // to 4 for the door at x = 1.21. The box comes out 6.2 by 6.4 m, centred at x = 0.9.
        const float west = -2.2f, east = 4f, south = -3.2f, north = 3.2f;
        Box(root, new Vector3(east - west, 3f, north - south), new Vector3((east + west) / 2, 1.5f, (north + south) / 2), true);
        var animator = root.AddComponent<Animator>();
        animator.controllerPath = PlaneAnimations.Controller;
        var plane = root.AddComponent<OnPlane>();
        plane.DelayTime = 3f;
        plane.Anim = animator;
        return root;
    }

    /// <summary>The arrival helicopter: it comes down, waits and climbs away on its own.</summary>
    public static GameObject ArrivalPlane()
    {
        // No hero zone layer, box or OnPlane here, unlike the rescue helicopter: this one cannot
        // be boarded, and its own controller does all the moving.
        var root = Node("Zhishengji_3", null, Vector3.Zero);
        Helicopter(root.transform, "#C8C4B8FF");
        root.AddComponent<Animator>().controllerPath = PlaneAnimations.Controller + "_3";
        return root;
    }

    /// <summary>The helicopter on a pad on the road, until the plane is had.</summary>
    static void PlaneProp(Transform r, Vector3 at)
    {
        // The pad and its mark belong to the piece, not to the prop, so they stay when the
        // helicopter goes. The mark is set 2 cm higher, or the disc would cover it.
        Shape("Pad", r, PrimitiveType.Cylinder, at + new Vector3(0, 0.02f, 0), new Vector3(9f, 0.02f, 9f), Hex("#4A4A4AFF"));
        Shape("PadH", r, PrimitiveType.Cube, at + new Vector3(0, 0.04f, 0), new Vector3(0.6f, 0.02f, 3f), Hex("#E8E8E8FF"));
        var prop = Node("FightPlane", r, at, Layers.HeroZone);
        Helicopter(prop.transform, "#6E7B5AFF");
        Box(prop, new Vector3(4f, 3f, 6f), new Vector3(0, 1.5f, 0), true);
        var animator = prop.AddComponent<Animator>();
        animator.controllerPath = PlaneAnimations.Controller + "_Prop";
        prop.AddComponent<FightPlane>().Anim = animator;
    }

    // ---- the clinic ----

    public const float FloorSize = 30f;

    /// <summary>
    /// Gives the name and number pairs that Floor takes, from Building_202_1 to Building_202_3. The
    /// number decides the stairs, the exit and the ground colour, so a fourth floor would need the
    /// conditions in Floor changed as well.
    /// </summary>
    public static IEnumerable<(string Name, int Number)> Floors()
    {
        for (int n = 1; n <= 3; n++) yield return ("Building_202_" + n, n);
    }

    /// <summary>
    /// A floor of the clinic: 30 × 30 m from the origin northwards, walled, with stairs up in the north-east (floor
    /// 1), up in the north-west and down in the north-east (floor 2), down in the north-west (floor 3), and the way
    /// out on floor 1 at the south wall.
    /// </summary>
    public static GameObject Floor(string name, int number)
    {
        var root = Node(name, null, Vector3.Zero);
        var r = root.transform;
        var mgr = root.AddComponent<ScenePrefabMgr>();
        mgr.m_South = Node("South", r, Vector3.Zero).transform;
        mgr.m_North = Node("North", r, new Vector3(0, 0, FloorSize)).transform;
        const float half = FloorSize / 2;
        // The slab is 2 m thick and centred at y = -1, which puts the walking surface at y = 0,
        // where all markers and zones are set.
        var ground = Shape("Ground", r, PrimitiveType.Cube, new Vector3(0, -1f, half), new Vector3(FloorSize, 2f, FloorSize), Hex(number switch { 1 => "#B8B4A8FF", 2 => "#A8B4B8FF", _ => "#B4A8B8FF" }), Layers.Ground);
        Box(ground, Vector3.One, Vector3.Zero, false);
        Node("GroundNav", r, new Vector3(0, -1f, half), scale: new Vector3(FloorSize, 2f, FloorSize))
            .AddComponent<NavMeshSourceTag>().m_Kind = Ashveil.Engine.Navigation.NavMeshSourceKind.Walkable;
        const string wall = "#D8D4CCFF";
        // Each wall is moved in by half its 0.5 m thickness and so stands wholly on the floor,
        // leaving an inner room from -14.5 to 14.5 across and from 0.5 to 29.5 along.
        Solid(r, "WallS", new Vector3(0, 1.5f, 0.25f), new Vector3(FloorSize, 3f, 0.5f), wall);
        Solid(r, "WallN", new Vector3(0, 1.5f, FloorSize - 0.25f), new Vector3(FloorSize, 3f, 0.5f), wall);
        Solid(r, "WallW", new Vector3(-half + 0.25f, 1.5f, half), new Vector3(0.5f, 3f, FloorSize), wall);
        Solid(r, "WallE", new Vector3(half - 0.25f, 1.5f, half), new Vector3(0.5f, 3f, FloorSize), wall);
        // Rooms along the sides: beds and cabinets to walk round.
        for (int i = 0; i < 3; i++)
        {
            // Three rows at z = 8, 14 and 20, against the two sides, which keeps the middle free
            // for the way from the hero's marker to the stairs. The three beds share one name, as
            // do the cabinets, so a search by name cannot tell them apart.
            Solid(r, "Bed", new Vector3(-10f, 0.4f, 8f + i * 6f), new Vector3(2f, 0.8f, 1f), "#E8E8F0FF");
            Solid(r, "Cabinet", new Vector3(10f, 0.9f, 8f + i * 6f), new Vector3(1f, 1.8f, 2f), "#8AA0A8FF");
        }
        var heroes = Node(ScenePrefabMgr.HeroPositionName, r, Vector3.Zero).transform;
        Node("H1", heroes, new Vector3(0, 0, 5f));
        if (number == 1) LandingMarkers(heroes, new Vector3(-5, 0, 15));
        var born = new List<EnemySpawnPoint>();
        foreach (var (n, x) in new[] { ("Born1", -6f), ("Born2", 6f) })
        {
            // The enemies' points are 15 m north of "H1" and turned south, towards the arriving
            // hero.
            var p = Node(n, r, new Vector3(x, 0, 20f), euler: new Vector3(0, 180, 0)).AddComponent<EnemySpawnPoint>();
            p.X = 2;
            p.Z = 2;
            born.Add(p);
        }
        mgr.m_EnemySpawnPoints = born.ToArray();
        // A flight keeps its corner on both floors it joins: up from 1 and down from 2 are both
        // east, up from 2 and down from 3 both west. The two conditions below must change as a
        // pair to keep that.
        Vector3 east = new(11f, 0, 26f), west = new(-11f, 0, 26f);
        if (number < 3) Stairs(r, heroes, "Up", number == 1 ? east : west, eTransType.UpStairs);
        if (number > 1) Stairs(r, heroes, "Down", number == 2 ? east : west, eTransType.DownStairs);
        if (number == 1)
        {
            // The zone begins at the south wall's inner face and ends at z = 1.9, about 3 m short
            // of "H1" at z = 5, so a hero starting there is not in it.
            var door = Zone(r, "ExitDoor", new Vector3(0, 0, 1.2f), new Vector3(2.4f, 2f, 1.4f));
            door.AddComponent<TransType>().m_TransType = eTransType.Tp;
            Shape("Door", r, PrimitiveType.Cube, new Vector3(0, 1.2f, 0.52f), new Vector3(2.4f, 2.4f, 0.06f), Hex("#6A8A6AFF"));
        }
        return root;
    }

    /// <summary>Stairs: the zone on the steps, and the marker of the same name 4 m in front, where one arrives.</summary>
    static void Stairs(Transform r, Transform heroes, string name, Vector3 at, eTransType kind)
    {
        float up = kind == eTransType.UpStairs ? 1f : -1f;
        // Four blocks, each standing on the floor because its centre is at half its height. Going
        // up, the heights run 0.2, 0.6, 1.0 and 1.4 m northwards; going down, the index is
        // reversed and they run from 1.4 to 0.2. They have no bodies, so the hero walks into the
        // zone on flat ground.
        for (int i = 0; i < 4; i++)
            Shape(name + "Step", r, PrimitiveType.Cube, at + new Vector3(0, 0.1f + (up > 0 ? i : 3 - i) * 0.2f, -1.2f + i * 0.8f), new Vector3(2.6f, 0.2f + (up > 0 ? i : 3 - i) * 0.4f, 0.8f), Hex(up > 0 ? "#C9A86AFF" : "#7A6A9AFF"));
        var zone = Zone(r, name + "Stairs", at, new Vector3(2.6f, 2f, 3f));
        zone.AddComponent<TransType>().m_TransType = kind;
        // Five metres south of the stairs' centre, and so 3.5 m clear of the zone's edge; nearer
        // than 1.5 m, the arriving hero would stand in the trigger. The yaw of 180 turns him into
        // the room.
        Node(name, heroes, at + new Vector3(0, 0, -5f), euler: new Vector3(0, 180, 0));
    }
}
