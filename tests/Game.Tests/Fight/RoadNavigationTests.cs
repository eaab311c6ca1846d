using System.Numerics;
using Ashveil;
using Ashveil.Engine;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.Fight;

/// <summary>
/// The road's navigation as the pieces stream in by day, and the night's ring of spawn points however the
/// road was entered.
/// </summary>
public class RoadNavigationTests : IDisposable
{
    readonly LaunchRig m_Rig = new();

    public void Dispose() => m_Rig.Dispose();

    static FightRunGameController Road => Assert.IsType<FightRunGameController>(FightGameController.Instance);
    static Role Hero => Assert.IsType<Role>(Chaptercontroller.Instance.HeroInCtrl);

    /// <summary>The road from the menu at that piece, the clock at that hour of day 1 (the clock stands on day 0).</summary>
    FightRunGameController OpenRoadAt(int piece, int hour, int difficulty = 1)
    {
        Ashveil.Engine.Core.Random.InitState(29);
        SceneLoader.LoadScene("Launch", LoadSceneMode.Single, null, (_, error, _) => Assert.Fail(error));
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null }, 600), m_Rig.AllLogs);
        Game.DataModule.GetDataModule<PlayerDataModule>()!.SetDiff(1, difficulty);
        GlobalTime.Instance.CurrentTime = GlobalTime.SecondsPerDay + hour * 3600L;
        Game.DataModule.GetDataModule<ProcedureDataModule>()!.DebugReset(piece);
        ((ProMenu)Game.Procedure!.CurrentProcedure!).GotoFightRunProcedure();
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure.CurrentProcedure is ProFight { CurrentGame: FightRunGameController { HeroPlaced: true } }, 900), m_Rig.AllLogs);
        return Road;
    }

    /// <summary>Frames until the navigation built on its worker is in.</summary>
    void AwaitNavigation(FightRunGameController road)
        => Assert.True(m_Rig.Host.StepUntil(() => { Thread.Sleep(2); return !road.NavMeshUpdating; }, 4000), "the navigation never finished");

    void Cross(int onto)
    {
        Assert.True(m_Rig.Host.StepUntil(() => Road.Pieces.TryGetValue(onto, out var p) && p.resetPos, 300), m_Rig.AllLogs);
        var at = Hero.CachedTransform.position;
        Hero.CachedTransform.position = new Vector3(at.X, at.Y, Road.Pieces[onto].min + 5f);
        Physics.Teleported(Hero.CachedTransform);
        m_Rig.Host.StepUntil(() => Road.CurId == onto, 2);
        Assert.Equal(onto, Road.CurId);
    }

    /// <summary>By day, piece by piece from where the road was entered to the middle of <paramref name="piece"/>.</summary>
    void WalkTo(int piece)
    {
        for (int id = Road.CurId + 1; id <= piece; id++) Cross(id);
        var p = Road.Pieces[piece];
        var at = Hero.CachedTransform.position;
        Hero.CachedTransform.position = new Vector3(at.X, at.Y, (p.min + p.max) / 2f);
        Physics.Teleported(Hero.CachedTransform);
        m_Rig.Host.Step(2);
    }

    static bool PathBetween(Vector3 from, Vector3 to)
    {
        var path = new NavMeshPath();
        return NavMesh.CalculatePath(from, to, path) && path.status == NavMeshPathStatus.PathComplete;
    }

    /// <summary>
    /// Walked from 201001 to 201004 by day, a zombie born there finds a whole path to the hero though nothing has
    /// sent it at him; one sent at him from behind the houses of the piece beyond walks a path.
    /// </summary>
    [Fact]
    public void Pieces_placed_by_day_have_navigation_before_any_zombie_asks()
    {
        var road = OpenRoadAt(201001, 8);
        AwaitNavigation(road);
        WalkTo(201004);
        var here = road.Pieces[201004];
        var wave = here.wave!;
        wave.EnemyThreshold1 = wave.EnemyThreshold2 = int.MaxValue;
        wave.SpawnWaveByID(200101);
        Role? born = null;
        Assert.True(m_Rig.Host.StepUntil(() => (born = DayZombieOf(wave)) != null, 60 * 30), m_Rig.AllLogs);
        bool found = m_Rig.Host.StepUntil(() =>
        {
            Thread.Sleep(1);
            return PathBetween(born!.CachedTransform.position, Hero.CachedTransform.position);
        }, 60 * 5);
        Assert.True(found, $"no path from the zombie at {born!.CachedTransform.position} to the hero at {Hero.CachedTransform.position}\n" + m_Rig.AllLogs);

        Assert.True(m_Rig.Host.StepUntil(() => road.Pieces.ContainsKey(201005) && road.Pieces[201005].resetPos, 120), m_Rig.AllLogs);
        var far = road.Pieces[201005];
        var farWave = far.wave!;
        farWave.EnemyThreshold1 = farWave.EnemyThreshold2 = int.MaxValue;
        farWave.SpawnWaveByID(200101);
        Role? zombie = null;
        Assert.True(m_Rig.Host.StepUntil(() => (zombie = DayZombieOf(farWave)) != null, 60 * 30), m_Rig.AllLogs);
        // In the alley east of the street, the houses between it and the hero.
        zombie!.CachedTransform.position = new Vector3(20f, 0f, far.min + 31f);
        Physics.Teleported(zombie.CachedTransform);
        zombie.RoleData!.m_FindPath = true;
        zombie.ZombieTargetCollection!.SetActive();
        zombie.ZombieTargetCollection.SetTarget(TargetType.CtrlHero, Hero);

        bool walksPath = m_Rig.Host.StepUntil(() =>
        {
            Thread.Sleep(1);
            return zombie.m_StateMachine.CurState is RoleFollowState { HasPath: true };
        }, 60 * 10);
        Assert.True(walksPath, $"{zombie.CurStateType} at {zombie.CachedTransform.position}\n" + m_Rig.AllLogs);
        Assert.True(NavMesh.IsOnNavMesh(new Vector3(0, 0, far.min + 80f)));
    }

    static Role? DayZombieOf(WaveController wave)
    {
        foreach (var e in Game.Entity.GetEntityGroup(EntityExtension.RoleGroup)!.GetAllEntities())
            if (e.Logic is Role { IsZombie: true, IsDeath: false, Visible: true } r && wave.InDaySet(r.Id)) return r;
        return null;
    }

    static int RingPoints(FightRunGameController road) => road.NightCanUsePoints.Count(p => p.m_NightCircle);

    /// <summary>
    /// At difficulty 3 the night keeps four points of the barrier's ring, and the follow points reach the hero
    /// from its first moment: a night the road is entered in (the navigation still being built round the hero),
    /// one the clock brings, and one the clock brings on a piece walked onto by day.
    /// </summary>
    [Theory]
    [InlineData(201003, 201003, 21)]
    [InlineData(201003, 201003, 19)]
    [InlineData(201001, 201004, 19)]
    public void The_night_has_its_ring_of_spawn_points_whether_entered_reached_or_walked_to(int entered, int walkedTo, int hour)
    {
        var road = OpenRoadAt(entered, hour, difficulty: 3);
        if (hour < 20)
        {
            AwaitNavigation(road);
            if (walkedTo != entered) WalkTo(walkedTo);
            Assert.False(road.ShowFight);
            GlobalTime.Instance.ElapseTimeByHour(1);
        }
        Assert.True(m_Rig.Host.StepUntil(() => { Thread.Sleep(1); return road.ShowFight; }, 2000), m_Rig.AllLogs);
        Assert.Equal(walkedTo, road.CurId);
        Assert.Equal(4, road.NightCircleSpawnPointMax);
        Assert.Equal(4, RingPoints(road));
        Assert.True(m_Rig.Logged("黑圈可用刷怪点共4个"), m_Rig.AllLogs);
        Assert.Contains(road.NightCanUsePoints, p => p.Probe != null && p.Probe.CheckCanUse());
        Assert.True(NavMesh.IsOnNavMesh(Hero.CachedTransform.position), "the hero's ground has no navigation at nightfall");
    }
}
