using System.Numerics;
using Ashveil;
using Ashveil.Engine;
using Ashveil.Tests.DataTables;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.Fight;

/// <summary>
/// The wrecked cars on the road's street: each piece's template with its navigation built as the road builds it,
/// and the day's walkers of a piece finding their way round a wreck to the hero.
/// </summary>
public class RoadWreckTests : IDisposable
{
    readonly LaunchRig m_Rig = new();

    public void Dispose() => m_Rig.Dispose();

    static FightRunGameController Road => Assert.IsType<FightRunGameController>(FightGameController.Instance);
    static Role Hero => Assert.IsType<Role>(Chaptercontroller.Instance.HeroInCtrl);

    /// <summary>
    /// Every wreck is solid and a hole in the navigation, and round them the hero's marker still reaches the north
    /// end of the piece (the rope on the river's piece) and every place a player or a zombie uses: spawn and item
    /// points, the survivor's point, every zone the hero steps into; the truck's way is clear from side to side.
    /// </summary>
    [Theory]
    [InlineData("Road_201_1")]
    [InlineData("Road_201_2")]
    [InlineData("Road_201_3")]
    [InlineData("Road_201_4")]
    [InlineData("Road_201_5")]
    [InlineData("Road_201_6")]
    [InlineData("Road_203_1")]
    [InlineData("Road_203_2")]
    public void A_piece_s_wrecks_block_the_navigation_and_leave_every_way_open(string name)
    {
        string asset = "Assets/Res/Entity/Scene/" + name + ".prefab";
        var piece = DocumentLoader.LoadTemplate(File.ReadAllText(Path.Combine(RepoPaths.Root, asset)), asset)!.Instantiate();
        var sources = new List<NavMeshBuildSource>();
        NavMeshSourceTag.Collect(sources);
        var box = LocalNavMeshBuilder.ClipToWalkable(new Bounds(new Vector3(0, 0, 80), new Vector3(400, 3, 400)), sources);
        NavMesh.AddNavMeshData(NavMeshBuilder.BuildNavMeshData(NavMesh.GetSettingsByIndex(0), sources, box));

        var wrecks = new List<Transform>();
        foreach (Transform child in piece.transform)
            if (child.name.StartsWith("Wreck", StringComparison.Ordinal)) wrecks.Add(child);
        Assert.NotEmpty(wrecks);
        foreach (var wreck in wrecks)
        {
            var body = wreck.GetComponent<BoxCollider>();
            Assert.True(body is { isTrigger: false } && wreck.gameObject.layer == Layers.Obtacles, $"{wreck.name} is not solid");
            Assert.False(NavMesh.IsOnNavMesh(wreck.position), $"{wreck.name} at {wreck.localPosition} is walked through");
        }

        var mgr = piece.GetComponent<ScenePrefabMgr>()!;
        var from = mgr.GetHeroPosition("H1").position;
        var places = new List<(string What, Vector3 At)>();
        var rope = piece.GetComponentInChildren<SlideRope>(true);
        places.Add(("the north end", rope != null ? rope.transform.position : mgr.m_North!.position - new Vector3(0, 0, 3f)));
        foreach (var p in piece.GetComponentsInChildren<EnemySpawnPoint>(true)) places.Add((p.name, p.transform.position));
        foreach (var p in piece.GetComponentsInChildren<ItemSpawnPoint>(true)) places.Add((p.name, p.transform.position));
        foreach (var p in piece.GetComponentsInChildren<SurvivorSpawnPoint>(true)) places.Add((p.name, p.transform.position));
        foreach (var c in piece.GetComponentsInChildren<Collider>(true))
            if (c.isTrigger && c.gameObject.layer == Layers.HeroZone) places.Add((c.name, c.transform.TransformPoint(c is BoxCollider b ? b.center : Vector3.Zero)));
        var path = new NavMeshPath();
        foreach (var (what, at) in places)
        {
            Assert.True(NavMesh.SamplePosition(at, out var hit, 3f), $"{what} at {at} has no walkable ground near");
            Assert.True(NavMesh.CalculatePath(from, hit.position, path) && path.status == NavMeshPathStatus.PathComplete, $"{what} at {at} cannot be reached from the hero's marker");
        }

        var truck = piece.transform.Find("Truck");
        if (truck != null)
            foreach (float side in new[] { -0.7f, 0f, 0.7f })
            {
                var aside = new Vector3(side, 0, 0);
                var end = piece.transform.Find("Route4")!.position;
                Assert.True(NavMesh.LineClear(truck.position + aside, end + aside), $"the truck's way is blocked {side} m aside");
            }
    }

    /// <summary>The road from the menu at 201001, at 8 in the morning of day 1, its navigation built.</summary>
    FightRunGameController OpenRoadByDay()
    {
        Ashveil.Engine.Core.Random.InitState(31);
        SceneLoader.LoadScene("Launch", LoadSceneMode.Single, null, (_, error, _) => Assert.Fail(error));
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null }, 600), m_Rig.AllLogs);
        GlobalTime.Instance.CurrentTime = GlobalTime.SecondsPerDay + 8 * 3600L;
        Game.DataModule.GetDataModule<ProcedureDataModule>()!.DebugReset(201001);
        ((ProMenu)Game.Procedure!.CurrentProcedure!).GotoFightRunProcedure();
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure.CurrentProcedure is ProFight { CurrentGame: FightRunGameController { HeroPlaced: true } }, 900), m_Rig.AllLogs);
        var road = Road;
        Assert.True(m_Rig.Host.StepUntil(() => { Thread.Sleep(2); return !road.NavMeshUpdating; }, 4000), "the navigation never finished");
        // Unarmed, without the blades' ring and unhurt: the walker is to arrive, not to fall on the way or end the walk.
        m_Rig.UnarmMainHero();
        Hero.Buff.RemoveByType((int)BuffManager.eBuffType.Surround);
        Hero.AddBuff(MainFightForm.DebugProtectBuffId);
        return road;
    }

    void Place(Role role, Vector3 at)
    {
        role.CachedTransform.position = at;
        Physics.Teleported(role.CachedTransform);
    }

    /// <summary>
    /// By day, on the piece the road starts on and on one streamed in as the hero walks north: a walker of a day
    /// point, with the wreck lying across between it and the hero, walks a path round the wreck and reaches him.
    /// </summary>
    [Theory]
    [InlineData(201001, "Born1", "WreckBorn1")]
    [InlineData(201003, "Born2", "WreckBorn2")]
    public void A_day_walker_behind_a_wreck_walks_round_it_to_the_hero(int pieceId, string pointName, string wreckName)
    {
        var road = OpenRoadByDay();
        for (int on = 201002; on <= pieceId; on++)
        {
            Place(Hero, new Vector3(0, 0, road.Pieces[on].min + 5f));
            Assert.True(m_Rig.Host.StepUntil(() => road.CurId == on && road.Pieces.TryGetValue(on + 1, out var next) && next.resetPos, 120), m_Rig.AllLogs);
        }
        var piece = road.Pieces[pieceId];
        var point = piece.m_EnemySpawnPoints.Single(p => p.name == pointName);
        Role? walker = null;
        Assert.True(m_Rig.Host.StepUntil(() => (walker = WalkerOf(point)) != null, 60 * 20), m_Rig.AllLogs);
        Assert.True(walker!.RoleData!.m_FindPath, $"a walker of {pointName} does not look for paths");

        // The hero 8 m south of the wreck, the walker 5 m north of it, both on the line through its middle.
        var wreck = piece.transform.Find(wreckName)!.position;
        Place(Hero, wreck - new Vector3(0, 0, 8f));
        Place(walker, wreck + new Vector3(0, 0, 5f));
        walker.ZombieTargetCollection!.SetActive();
        walker.ZombieTargetCollection.SetTarget(TargetType.CtrlHero, Hero);

        bool pathed = false;
        bool reached = m_Rig.Host.StepUntil(() =>
        {
            Thread.Sleep(1);
            pathed |= walker.m_StateMachine.CurState is RoleFollowState { HasPath: true };
            var d = walker.CachedTransform.position - Hero.CachedTransform.position;
            return d.X * d.X + d.Z * d.Z < 1.6f * 1.6f;
        }, 60 * 20);
        Assert.True(reached, $"the walker stands at {walker.CachedTransform.position} ({walker.CurStateType}), the hero at {Hero.CachedTransform.position}, the wreck at {wreck}");
        Assert.True(pathed, "the walker came without a path");
    }

    static Role? WalkerOf(EnemySpawnPoint point)
    {
        foreach (var e in Game.Entity.GetEntityGroup(EntityExtension.RoleGroup)!.GetAllEntities())
            if (e.Logic is Role { IsZombie: true, IsDeath: false, Visible: true, RoleData: { } data } r && ReferenceEquals(data.SpawnPoint, point)) return r;
        return null;
    }
}
