using System.Numerics;
using Ashveil.Engine;
using BenchmarkDotNet.Attributes;

namespace Ashveil.Benchmarks;

/// <summary>
/// The camp with a crowd of loop walkers, headless: the real launch scene booted to the menu and on into the camp
/// by plane, with as many tent NPCs as asked, all walking one bench loop of 200 baked points with two stops.
/// <see cref="WalkersFrame"/> is what the walkers cost a frame: the camp controller's step (clock, timers,
/// reassignment queue) and every walker's role steps; <see cref="WholeFrame"/> a whole 60 Hz camp frame beside it.
/// </summary>
[MemoryDiagnoser]
public class CampBenchmarks
{
    [Params(20, 40)]
    public int Walkers;

    public const int RoutePoints = 200;
    readonly RoadBench m_Boot = new();
    readonly List<Role> m_Roles = new();
    CampGameController m_Camp = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_Boot.LaunchToMenu();
        var crew = Game.DataModule.GetDataModule<CampDataModule>() ?? throw new InvalidOperationException("no camp module");
        for (int i = crew.GetAllNpcInCamp().Count; i < Walkers; i++)
        {
            int role = 10021 + i % 3;
            crew.SetNpcInCamp(role, crew.GetAbility(role));
        }
        var baked = BakedRoute();
        ((ProMenu)Game.Procedure!.CurrentProcedure!).GotoCampProcedure(1);
        if (!m_Boot.StepUntil(() => CampGameController.Instance?.Survivors != null, 600)) throw new InvalidOperationException("the camp never started");
        m_Camp = CampGameController.Instance!;
        // Landing takes ten seconds: the bench loop is the tents' loop before the walkers start on it.
        m_Camp.Survivors!.m_ShowCampCfg[CampGroup.Tent] = BenchLoop(baked);
        if (!m_Boot.StepUntil(() => CountWalkers() == Walkers, 60 * 15)) throw new InvalidOperationException($"{CountWalkers()} of {Walkers} walkers");
        m_Boot.StepUntil(() => false, 600);
        m_Roles.Clear();
        foreach (var e in Game.Entity.GetAllLoadedEntities())
            if (e.Logic is Role { Available: true, CurStateType: RoleStateType.Survivor } r && r.Camp == CampType.Survivor) m_Roles.Add(r);
        Console.WriteLine($"// camp bench: {m_Roles.Count} loop walkers, {RoutePoints} points, {m_Camp.Survivors.m_ShowCampCfg[CampGroup.Tent].m_Points[0].m_Position.Count} baked");
    }

    [GlobalCleanup]
    public void Cleanup() => m_Boot.Cleanup();

    static int CountWalkers()
    {
        int n = 0;
        foreach (var e in Game.Entity.GetAllLoadedEntities())
            if (e.Logic is Role { Available: true, CurStateType: RoleStateType.Survivor } r && r.Camp == CampType.Survivor) n++;
        return n;
    }

    /// <summary>A square loop by the fire, baked to 200 points (while no camp runs, as baking asks), with a two-second stop at two corners.</summary>
    static SurvivorMovePathChild BakedRoute()
    {
        var child = new GameObject("BenchRoute").AddComponent<SurvivorMovePathChild>();
        child.m_AngleSpeed = 3600;
        float side = RoutePoints * child.m_Speed * SurvivorMovePathChild.BakeStep / 4f;
        var o = new Vector3(-2, 0, 1);
        child.m_Points.AddRange(new[] { o, o + new Vector3(side, 0, 0), o + new Vector3(side, 0, side), o + new Vector3(0, 0, side), o });
        foreach (int point in new[] { 2, 4 })
            child.m_Events.Add(new SurvivorMovePathChild.SurvivorMovePathChildEvent { m_Id = point, m_ActiveType = SurvivorMovePathChild.SurvivorMovePathChildType.Stop, m_Time = 2f, m_RandomValue = 100 });
        child.Bake();
        return child;
    }

    /// <summary>The baked route on a loop path of the camp scene (the menu's objects go with the menu).</summary>
    static SurvivorMovePath BenchLoop(SurvivorMovePathChild baked)
    {
        var go = new GameObject("BenchLoop");
        var path = go.AddComponent<SurvivorMovePath>();
        path.m_Loop = true;
        path.m_LoopType = CampGroup.Tent;
        var route = new GameObject("Route0");
        route.transform.SetParent(go.transform, false);
        var child = route.AddComponent<SurvivorMovePathChild>();
        child.m_AngleSpeed = baked.m_AngleSpeed;
        child.m_Points.AddRange(baked.m_Points);
        child.m_Position.AddRange(baked.m_Position);
        child.m_PosIndex.AddRange(baked.m_PosIndex);
        child.m_Events.AddRange(baked.m_Events);
        path.m_Points.Add(child);
        return path;
    }

    [Benchmark]
    public void WalkersFrame()
    {
        m_Camp.Update(RoadBench.FrameDelta, RoadBench.FrameDelta);
        for (int i = 0; i < m_Roles.Count; i++) m_Roles[i].CheckUpdate(RoadBench.FrameDelta);
    }

    [Benchmark]
    public void WholeFrame() => m_Boot.Frame();
}
