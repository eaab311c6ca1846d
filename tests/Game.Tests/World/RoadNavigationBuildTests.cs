using Ashveil.Engine;
using Ashveil.Engine.Navigation;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.World;

/// <summary>
/// The road's navigation, built from the shipped pieces as a rebuild gathers them, is cell for cell the grid the
/// plain build (every point of every cell, one thread) gives: houses, walls and props by day and at night, the
/// river's railings and rope tower at the end of the road.
/// </summary>
public class RoadNavigationBuildTests : IDisposable
{
    readonly LaunchRig m_Rig = new();

    public void Dispose() => m_Rig.Dispose();

    [Theory]
    [InlineData(201003, false)]
    [InlineData(201003, true)]
    [InlineData(201006, false)]
    public void The_fast_build_of_the_shipped_pieces_equals_the_plain_one(int piece, bool night)
    {
        SceneLoader.LoadScene("Launch", LoadSceneMode.Single, null, (_, error, _) => Assert.Fail(error));
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null }, 600), m_Rig.AllLogs);
        Game.DataModule.GetDataModule<ProcedureDataModule>()!.DebugReset(piece);
        ((ProMenu)Game.Procedure!.CurrentProcedure!).GotoFightRunProcedure();
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure.CurrentProcedure is ProFight { CurrentGame: FightRunGameController { HeroPlaced: true } }, 900), m_Rig.AllLogs);
        var road = Assert.IsType<FightRunGameController>(FightGameController.Instance);
        Assert.True(m_Rig.Host.StepUntil(() => { Thread.Sleep(5); return !road.NavMeshUpdating; }, 4000), "the navigation never finished");
        for (int h = 0; night && h < 24 && !road.ShowFight; h++)
        {
            GlobalTime.Instance.ElapseTimeByHour(1);
            m_Rig.Host.Step(5);
        }
        Assert.Equal(night, road.ShowFight);

        var sources = new List<NavMeshBuildSource>();
        var box = road.NavMeshBuilder!.CollectSources(sources);
        Assert.True(sources.Count > 20, $"{sources.Count} sources");
        Assert.Null(NavMeshBuilder.CompareWithPlainBuild(NavMesh.GetSettingsByIndex(0), sources, box));
    }
}
