using System.Numerics;
using Ashveil.Engine;
using static Ashveil.WorldBuilder.Parts;
using static Ashveil.SurvivorMovePathChild;

namespace Ashveil.WorldBuilder;

/// <summary>
/// What makes the camp live: the loop each work group walks, the paths between the groups' places, the arrival,
/// patrol and stranger paths, the plane over the pad (<see cref="CampFlight"/>), the storage chest and the stations of <see cref="CampStations"/>. Routes are baked here with the
/// game's own baking so the walkers step exactly as the game would have sampled them.
/// </summary>
public static class CampLife
{
    public static readonly Vector3 TentPlace = new(-2, 0, 4);
    public static readonly Vector3 WorkShopPlace = new(-7, 0, -2);
    public static readonly Vector3 WeaponPlace = new(7, 0, -3);

    public const int GuardRole = 10024;
    public const int GuardGun = 101001;
    public const int StrangerRole = 30001;
    public const float StrangerDelay = 30f;
    public static readonly int[] TentLines = { 9801, 9802 };

    public static void Build(Transform campNode)
    {
        var tent = Route(new Vector3[] { new(-6, 0, 4), new(-3, 0, 6.5f), new(2, 0, 6), new(6, 0, 3), new(2, 0, 2), new(-4, 0, 2), new(-6, 0, 4) },
            Stop(3, 2f, 100), Anim(5, "Sit_01", 4f, 50));
        // Both tent routes begin and end on the same spot: a walk on either follows a walk on the other without a gap.
        var talk = Route(new Vector3[] { new(-6, 0, 4), new(-2, 0, 2), new(3, 0, 4), new(-1, 0, 7), new(-5, 0, 5), new(-6, 0, 4) }, Stop(3, 2f, 100));
        var tentLoop = Loop("Loop_Tent", campNode, CampGroup.Tent, tent, talk);
        // One of the two tent routes talks: a walk picks its route at random, so a line comes now and then.
        tentLoop.m_Points[1].m_Dialogs.AddRange(TentLines);
        tentLoop.m_Points[1].m_DialogTime = 3f;
        Loop("Loop_WorkShop", campNode, CampGroup.WorkShop,
            Route(new Vector3[] { new(-6, 0, -1), new(-7, 0, -6.5f), new(-11, 0, -7), new(-12, 0, -2), new(-6, 0, -1) },
                Stop(2, 1f, 100), Anim(3, "Work_01", 4f, 100)));
        Loop("Loop_Weapon", campNode, CampGroup.Weapon,
            Route(new Vector3[] { new(6, 0, -2), new(11, 0, -2), new(11, 0, -7), new(6, 0, -7), new(6, 0, -2) },
                Stop(2, 1f, 100), Anim(3, "Work_02", 4f, 100)));
        Transfer("Move_WorkShop_Tent", campNode, CampGroup.WorkShop, CampGroup.Tent, WorkShopPlace, TentPlace);
        Transfer("Move_Tent_Weapon", campNode, CampGroup.Tent, CampGroup.Weapon, TentPlace, WeaponPlace);
        Transfer("Move_Weapon_WorkShop", campNode, CampGroup.Weapon, CampGroup.WorkShop, WeaponPlace, WorkShopPlace);
        PlainPaths(campNode);

        CampFlight.Build(campNode);
        Chest(campNode);
        CampStations.Build(campNode);
    }

    /// <summary>
    /// Paths without a group. The two arrival paths lie over "H1" and "H12": the hero landing in one sets where
    /// rescued teammates walk in from, and a teammate shown there walks it to the tents. The guard patrols the
    /// fence for good; a stranger comes in by the gate every half minute and leaves by it.
    /// </summary>
    static void PlainPaths(Transform campNode)
    {
        Plain("Path_ArriveGate", campNode, false,
            Route(new Vector3[] { CampScene.Entrance, new(0, 0, -4), new(-2, 0, 1.5f) }));
        Plain("Path_ArrivePad", campNode, false,
            Route(new Vector3[] { CampScene.Landing, new(-1, 0, -1), new(-3, 0, 2.5f) }));
        var patrol = Plain("Path_Patrol", campNode, true,
            Route(new Vector3[] { new(-16, 0, -15), new(16, 0, -15), new(16, 0, 14), new(-16, 0, 14), new(-16, 0, -15) },
                Stop(3, 2f, 100), Stop(4, 2f, 100)));
        patrol.m_RoleId = GuardRole;
        patrol.m_GunId = GuardGun;
        var wanderer = Plain("Path_Wanderer", campNode, false,
            Route(new Vector3[] { new(0.8f, 0, -24), new(0.8f, 0, -16), new(7, 0, -11), new(-8, 0, -11), new(-0.8f, 0, -16), new(-0.8f, 0, -24) },
                Stop(3, 1.5f, 100)));
        wanderer.m_RandomIds.Add(StrangerRole);
        wanderer.m_DelayTime = StrangerDelay;
    }

    /// <summary>A plain path with its contact zone over its first point, where its own walkers appear.</summary>
    static SurvivorMovePath Plain(string name, Transform parent, bool loop, (Vector3[] Points, SurvivorMovePathChildEvent[] Events) route)
    {
        var path = Path(name, parent, loop, route);
        path.gameObject.layer = Layers.HeroZone;
        Box(path.gameObject, new Vector3(3f, 2f, 3f), new Vector3(0, 1f, 0), true);
        return path;
    }

    static SurvivorMovePathChildEvent Stop(int point, float seconds, int chance)
        => new() { m_Id = point, m_ActiveType = SurvivorMovePathChildType.Stop, m_Time = seconds, m_RandomValue = chance };

    static SurvivorMovePathChildEvent Anim(int point, string clip, float seconds, int chance)
        => new() { m_Id = point, m_ActiveType = SurvivorMovePathChildType.Anim, m_Name = clip, m_Time = seconds, m_RandomValue = chance };

    static (Vector3[] Points, SurvivorMovePathChildEvent[] Events) Route(Vector3[] points, params SurvivorMovePathChildEvent[] events) => (points, events);

    static SurvivorMovePath Path(string name, Transform parent, bool loop, params (Vector3[] Points, SurvivorMovePathChildEvent[] Events)[] routes)
    {
        var go = Node(name, parent, routes[0].Points[0]);
        var path = go.AddComponent<SurvivorMovePath>();
        path.m_Loop = loop;
        for (int i = 0; i < routes.Length; i++)
        {
            var child = Node("Route" + i, go.transform, Vector3.Zero).AddComponent<SurvivorMovePathChild>();
            child.m_Points.AddRange(routes[i].Points);
            child.m_Events.AddRange(routes[i].Events);
            child.Bake();
            path.m_Points.Add(child);
        }
        return path;
    }

    static SurvivorMovePath Loop(string name, Transform parent, CampGroup group, params (Vector3[] Points, SurvivorMovePathChildEvent[] Events)[] routes)
    {
        var path = Path(name, parent, true, routes);
        path.m_LoopType = group;
        return path;
    }

    static void Transfer(string name, Transform parent, CampGroup from, CampGroup to, Vector3 a, Vector3 b)
    {
        var mid = (a + b) * 0.5f + new Vector3(0, 0, -1.5f);
        var path = Path(name, parent, false, Route(new[] { a, mid, b }));
        path.m_From = from;
        path.m_To = to;
    }

    static void Chest(Transform parent)
    {
        var chest = Node("Chest_Storage", parent, new Vector3(-13, 0, 1), Layers.HeroZone);
        Box(chest, new Vector3(3f, 2f, 3f), new Vector3(0, 1f, 0), true);
        Shape("Lid", chest.transform, PrimitiveType.Cube, new Vector3(0, 0.4f, 0), new Vector3(1.2f, 0.8f, 0.8f), Hex("#6A4A2AFF"));
        var body = Node("Body", chest.transform, Vector3.Zero, Layers.Obtacles);
        Box(body, new Vector3(1.2f, 0.8f, 0.8f), new Vector3(0, 0.4f, 0), false);
        var ring = EffectTemplates.Ring(chest.transform, new Vector3(0, 1.6f, 0));
        var stand = chest.AddComponent<StandOpenUI>();
        stand.m_FormId = UIFormId.InventoryForm_Camp;
        stand.m_Progress = ring.GetComponent<ProgressItem>();
    }
}
