using System.Numerics;
using Ashveil;
using Ashveil.Engine;
using Ashveil.Framework.Resource;
using Ashveil.Tests.Startup;
using Quellen;

namespace Ashveil.Tests.Fight;

/// <summary>The road's pieces going behind the hero with their day zombies, and the night points' path probe.</summary>
public class RoadStreamingTests : IDisposable
{
    readonly LaunchRig m_Rig = new();

    public void Dispose() => m_Rig.Dispose();

    static FightRunGameController Road => Assert.IsType<FightRunGameController>(FightGameController.Instance);
    static Role Hero => Assert.IsType<Role>(Chaptercontroller.Instance.HeroInCtrl);

    void OpenRoadAt(int piece, int pieces = 5)
    {
        Ashveil.Engine.Core.Random.InitState(29);
        SceneLoader.LoadScene("Launch", LoadSceneMode.Single, null, (_, error, _) => Assert.Fail(error));
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null }, 600), m_Rig.AllLogs);
        Game.DataModule.GetDataModule<ProcedureDataModule>()!.DebugReset(piece);
        ((ProMenu)Game.Procedure!.CurrentProcedure!).GotoFightRunProcedure();
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure.CurrentProcedure is ProFight { CurrentGame: FightRunGameController { HeroPlaced: true } road } && road.Pieces.Count == pieces, 900), m_Rig.AllLogs);
        // A night waits for the navigation round the hero: the arrival's build is in first.
        var road = (FightRunGameController)FightGameController.Instance!;
        Assert.True(m_Rig.Host.StepUntil(() => { Thread.Sleep(2); return !road.NavMeshUpdating; }, 4000), "the navigation never finished");
    }

    static List<Role> DayZombiesOf(WaveController wave)
    {
        var list = new List<Role>();
        foreach (var e in Game.Entity.GetEntityGroup(EntityExtension.RoleGroup)!.GetAllEntities())
            if (e.Logic is Role { IsZombie: true, IsDeath: false } r && wave.InDaySet(r.Id)) list.Add(r);
        return list;
    }

    void Cross(int onto)
    {
        var at = Hero.CachedTransform.position;
        Hero.CachedTransform.position = new Vector3(at.X, at.Y, Road.Pieces[onto].min + 5f);
        m_Rig.Host.StepUntil(() => Road.CurId == onto, 2);
        Assert.Equal(onto, Road.CurId);
    }

    /// <summary>
    /// A piece three behind goes with its day zombies: an idle one at once, one chasing the hero from afar too,
    /// one chasing close by only later; an id whose zombie has gone meanwhile is dropped at the next release.
    /// </summary>
    [Fact]
    public void A_released_piece_takes_its_day_zombies_but_spares_those_chasing_close_by()
    {
        OpenRoadAt(201003);
        var road = Road;
        var first = road.Pieces[201001].wave!;
        first.EnemyThreshold1 = first.EnemyThreshold2 = int.MaxValue;
        first.SpawnWaveByID(200101);
        Assert.True(m_Rig.Host.StepUntil(() => DayZombiesOf(first).Count >= 3, 60 * 30), $"{DayZombiesOf(first).Count} day zombies on 201001\n" + m_Rig.AllLogs);
        var zombies = DayZombiesOf(first);
        Role idle = zombies[0], far = zombies[1], near = zombies[2];

        Cross(201004);
        Assert.True(road.Pieces.ContainsKey(201001), "the piece went in the crossing frame, not the one after");
        var hero = Hero.CachedTransform.position;
        far.CachedTransform.position = hero + new Vector3(0, 0, -61f);
        near.CachedTransform.position = hero + new Vector3(3f, 0, -30f);
        idle.FollowTarget = null;
        far.FollowTarget = near.FollowTarget = Hero;
        m_Rig.Host.Step();

        Assert.False(road.Pieces.ContainsKey(201001));
        Assert.True(idle.IsDeath, "the idle zombie of the released piece stays");
        Assert.True(far.IsDeath, "a chaser 61 m away stays");
        Assert.False(near.IsDeath, "a chaser 30 m away falls");
        Assert.Equal(new[] { near.Id }, road.KillMonsterIds);

        // The chaser is gone before the next piece goes: its id goes with it.
        Game.Entity.HideEntity(near.Entity);
        Cross(201005);
        m_Rig.Host.Step();
        Assert.False(road.Pieces.ContainsKey(201002));
        Assert.Empty(road.KillMonsterIds);
    }

    static List<(int Area, float Distance)> Arrivals() => TGAnalytics.Sdk!.Lines
        .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement)
        .Where(e => e.GetProperty("type").GetString() == "track" && e.GetProperty("event").GetString() == "ArriveArea")
        .Select(e => e.GetProperty("properties"))
        .Select(p => (p.GetProperty("AreaID").GetInt32(), p.GetProperty("Distance").GetSingle())).ToList();

    /// <summary>
    /// Each piece crossed onto by day keeps, as the least distance left and in its arrival, the miles left from
    /// where the hero stands on it: those of the piece ahead of him included.
    /// </summary>
    [Fact]
    public void A_crossing_records_the_miles_left_from_the_new_piece()
    {
        OpenRoadAt(201001, pieces: 3);
        var road = Road;
        var record = Game.DataModule.GetDataModule<PlayerDataModule>()!.heros;
        foreach (int onto in new[] { 201002, 201003 })
        {
            // Up to the edge as a walk comes, then over it.
            var at = Hero.CachedTransform.position;
            Hero.CachedTransform.position = new Vector3(at.X, at.Y, road.Pieces[onto].min - 0.5f);
            m_Rig.Host.Step();
            Cross(onto);
            float left = road.LeftDistance;
            Assert.Equal(left, record.MaxDistance, 3);
            Assert.Equal((onto, left), Arrivals()[^1]);
            // Five metres into a piece of 1.5 miles over 160 m: nearly all of it is still ahead.
            Assert.Equal(1.5f * (201006 - onto) + 1.5f * 155f / 160f, left, 2);
        }
    }

    /// <summary>A piece released with a survivor still decided for it gives that survivor back to be drawn elsewhere.</summary>
    [Fact]
    public void A_released_piece_gives_its_undrawn_survivor_back()
    {
        OpenRoadAt(201003);
        var road = Road;
        var behind = road.Pieces[201001];
        behind.survivorId = 12003;
        road.Survivors!.GetSurvivorsSet().Add(12003);
        Cross(201004);
        m_Rig.Host.Step();
        Assert.False(road.Pieces.ContainsKey(201001));
        Assert.Equal(0, behind.survivorId);
        Assert.DoesNotContain(12003, road.Survivors.GetSurvivorsSet());
    }

    /// <summary>A piece load that holds the hero's placement up: the road's preload hides the loading card once every template is in.</summary>
    [Fact]
    public void The_whole_roads_preload_takes_the_loading_card_away_once_every_template_is_in()
    {
        var held = new HeldPiece(201005);
        ResourceComponent.Backend = held;
        Ashveil.Engine.Core.Random.InitState(29);
        SceneLoader.LoadScene("Launch", LoadSceneMode.Single, null, (_, error, _) => Assert.Fail(error));
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null }, 600), m_Rig.AllLogs);
        Game.DataModule.GetDataModule<ProcedureDataModule>()!.DebugReset(201003);
        ((ProMenu)Game.Procedure!.CurrentProcedure!).GotoFightRunProcedure();
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure.CurrentProcedure is ProFight { CurrentGame: FightRunGameController { Pieces.Count: 4 } }, 900), m_Rig.AllLogs);
        var road = Road;
        var loading = Game.UI.GetUIForm(UIFormId.LoadingForm);
        Assert.True(m_Rig.Host.StepUntil(() => loading is not { Visible: true }, 120), "the card stayed while every template was in");
        Assert.False(road.HeroPlaced);

        held.Let();
        Assert.True(m_Rig.Host.StepUntil(() => road.HeroPlaced, 60), m_Rig.AllLogs);
    }

    /// <summary>The game's own loads, but the one of the given piece waits until it is let through.</summary>
    sealed class HeldPiece : IResourceBackend
    {
        readonly EngineResourceBackend m_Real = new();
        readonly int m_Id;
        Action? m_Waiting;

        public HeldPiece(int id) => m_Id = id;

        public void LoadAsset(string assetName, Type? assetType, int priority, Ashveil.Framework.Resource.LoadAssetSuccessCallback success, Ashveil.Framework.Resource.LoadAssetFailureCallback failure, object? userData)
        {
            if (userData is int id && id == m_Id) m_Waiting = () => m_Real.LoadAsset(assetName, assetType, priority, success, failure, userData);
            else m_Real.LoadAsset(assetName, assetType, priority, success, failure, userData);
        }

        public void Let() => m_Waiting?.Invoke();
        public void UnloadAsset(object asset) => m_Real.UnloadAsset(asset);
        public GameObject? Instantiate(object asset, Transform? parent) => m_Real.Instantiate(asset, parent);
    }

    /// <summary>
    /// A released piece's many day zombies fall over the next few frames, not in one, until none is left; one
    /// hidden before its turn (its role gone back to the pool) is left alone.
    /// </summary>
    [Fact]
    public void A_released_crowd_falls_over_a_few_frames_and_a_role_gone_meanwhile_is_spared()
    {
        OpenRoadAt(201003);
        var road = Road;
        var first = road.Pieces[201001].wave!;
        first.EnemyThreshold1 = first.EnemyThreshold2 = int.MaxValue;
        Assert.True(m_Rig.Host.StepUntil(() =>
        {
            if (Time.frameCount % 90 == 0) { first.SpawnWaveByID(200101); first.SpawnWaveByID(200102); }
            return DayZombiesOf(first).Count >= 12;
        }, 60 * 60), $"{DayZombiesOf(first).Count} day zombies on 201001\n" + m_Rig.AllLogs);
        var zombies = DayZombiesOf(first);
        foreach (var z in zombies) z.FollowTarget = z.Target = null;

        Cross(201004);
        m_Rig.Host.Step();
        Assert.False(road.Pieces.ContainsKey(201001));
        Assert.True(road.DoomedCount > 0, "the whole crowd fell in the release frame");
        var spared = zombies.Last(z => !z.IsDeath);
        Game.Entity.HideEntity(spared.Entity);

        Assert.True(m_Rig.Host.StepUntil(() => road.DoomedCount == 0, 30), $"{road.DoomedCount} still doomed");
        Assert.All(zombies.Where(z => !ReferenceEquals(z, spared)), z => Assert.True(z.IsDeath, "a zombie of the released piece stays"));
        Assert.False(spared.IsDeath, "a role gone back to the pool was killed");
        Assert.Empty(DayZombiesOf(first));
    }

    /// <summary>
    /// At night the ring round the hero gives at most the row's number of points, each checking its path through
    /// its own probe; a probe that cannot reach says no; the morning drops every probe.
    /// </summary>
    /// <summary>
    /// On the road a new piece is copied over several frames, unwoken and out of every system's sight, then placed
    /// against its neighbour; a road that goes while a copy is under way leaves no half piece behind.
    /// </summary>
    [Fact]
    public void A_piece_is_copied_over_frames_out_of_sight_and_a_road_gone_mid_copy_leaves_no_half_piece()
    {
        OpenRoadAt(201003);
        var road = Road;
        var scene = SceneManager.GetActiveScene();
        Cross(201004);
        Assert.True(m_Rig.Host.StepUntil(() => road.Copying, 10), m_Rig.AllLogs);
        int frames = 0;
        while (road.Copying)
        {
            Assert.False(road.Pieces.ContainsKey(201006));
            var half = scene.GetRootGameObjects()[^1];
            Assert.False(half.activeInHierarchy, half.name);
            m_Rig.Host.Step();
            Assert.True(++frames < 60, "the copy never ended");
        }
        Assert.True(frames >= 2, $"copied in {frames} frames");
        var piece = road.Pieces[201006];
        Assert.True(piece.resetPos && piece.gameObject.activeInHierarchy);
        Assert.Equal(road.Pieces[201005].max, piece.min, 3);
        Assert.Single(scene.GetRootGameObjects(), g => g.name == piece.gameObject.name);

        // Back and on again, and the road goes while the next copy is under way.
        Cross(201005);
        Assert.True(m_Rig.Host.StepUntil(() => road.Copying, 10), m_Rig.AllLogs);
        var halfPiece = scene.GetRootGameObjects()[^1];
        road.Release(false);
        Assert.True(halfPiece.IsDestroyed);
        Assert.False(road.Copying);
    }

    [Fact]
    public void Night_ring_points_answer_through_their_probe_until_the_morning()
    {
        OpenRoadAt(201003);
        var road = Road;
        // The navigation is built on a worker: frames go on until it is in.
        Assert.True(m_Rig.Host.StepUntil(() => { Thread.Sleep(5); return !road.NavMeshUpdating; }, 4000), "the navigation never finished");
        for (int h = 0; h < 24 && !road.ShowFight; h++)
        {
            GlobalTime.Instance.ElapseTimeByHour(1);
            m_Rig.Host.Step(5);
        }
        Assert.True(road.ShowFight, m_Rig.AllLogs);

        var probed = road.NightCanUsePoints.Where(p => p.Probe != null).ToList();
        Assert.Equal(Math.Min(16, road.NightFollowHeroPointMax), probed.Count);
        Assert.All(probed, p => Assert.Same(p, p.Probe!.Point));
        Assert.Contains(probed, p => p.DynamicCheck);

        // A probe without its agent cannot find a path: the point is not used.
        var blind = new GameObject("Blind").AddComponent<PointAgent>();
        probed[0].SetDynamicCheck(blind);
        Assert.False(probed[0].DynamicCheck);
        Assert.False(probed[0].LastDynamicCheck);

        GlobalTime.Instance.SetTimeToNextDayMorning();
        Assert.True(m_Rig.Host.StepUntil(() => !road.ShowFight, 30), m_Rig.AllLogs);
        Assert.All(probed, p => Assert.Null(p.Probe));
        Assert.True(probed[0].DynamicCheck);
    }

    /// <summary>Only the controlled hero's hits at night count towards the night's judge; the morning starts afresh.</summary>
    [Fact]
    public void The_night_counts_the_damage_the_hero_takes_and_nothing_else()
    {
        OpenRoadAt(201003);
        var road = Road;
        var hero = Hero;
        var wave = road.Pieces[201003].wave!;
        wave.EnemyThreshold1 = wave.EnemyThreshold2 = int.MaxValue;
        wave.SpawnWaveByID(200101);
        Assert.True(m_Rig.Host.StepUntil(() => DayZombiesOf(wave).Count > 0, 60 * 30), m_Rig.AllLogs);
        var zombie = DayZombiesOf(wave)[0];

        Game.Event!.FireNow(zombie, RoleOnHittedEventArgs.CreateWithSkillInfo(zombie.Id, hero.Id, 30, 101001, 1));
        Assert.Equal(0f, road.DamageInNight);

        for (int h = 0; h < 24 && !road.ShowFight; h++)
        {
            GlobalTime.Instance.ElapseTimeByHour(1);
            m_Rig.Host.Step(5);
        }
        Assert.True(road.ShowFight, m_Rig.AllLogs);
        float before = road.DamageInNight;
        Game.Event.FireNow(zombie, RoleOnHittedEventArgs.CreateWithSkillInfo(zombie.Id, hero.Id, 30, 101001, 1));
        Assert.Equal(before + 30f, road.DamageInNight);
        Game.Event.FireNow(hero, RoleOnHittedEventArgs.CreateWithSkillInfo(hero.Id, zombie.Id, 55, 101001, 1));
        Assert.Equal(before + 30f, road.DamageInNight);

        GlobalTime.Instance.SetTimeToNextDayMorning();
        Assert.True(m_Rig.Host.StepUntil(() => !road.ShowFight, 30), m_Rig.AllLogs);
        Assert.Equal(0f, road.DamageInNight);
    }
}
