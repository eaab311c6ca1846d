using Ashveil.Engine;
using Xunit.Abstractions;

namespace Ashveil.Desktop.Tests;

/// <summary>
/// The world map in the real window, open and still, then with the arrow walking: its frames allocate nothing,
/// but for the window's drawing of the running clock, whose text is new every frame of a walk and is laid out
/// again by the window each time.
/// </summary>
public class MapWindowAllocationTests
{
    const int WarmUpFrames = 60, MeasuredFrames = 120;
    readonly ITestOutputHelper m_Out;
    public MapWindowAllocationTests(ITestOutputHelper output) => m_Out = output;

    static long Quietest(DesktopHost host, Func<long> counter)
    {
        host.Run(WarmUpFrames);
        long best = long.MaxValue;
        for (int window = 0; window < 3 && best > 0; window++)
        {
            long start = counter();
            host.Run(MeasuredFrames);
            best = Math.Min(best, counter() - start);
        }
        return best;
    }

    [WindowFact]
    public void The_open_map_allocates_nothing_still_or_walking()
    {
        using var run = new GameRun();
        using var host = new DesktopHost { FixedDelta = 1f / 60f };
        host.Open(vsync: false);
        GameBoot.Start(host);
        for (int i = 0; i < 300 && Game.Procedure?.CurrentProcedure is not ProMenu { MenuForm: not null }; i++) host.Frame();
        Assert.IsType<ProMenu>(Game.Procedure!.CurrentProcedure).GotoCampProcedure(-1);
        for (int i = 0; i < 600 && Game.Procedure.CurrentProcedure is not ProCamp { CurrentGame: not null }; i++) host.Frame();
        Assert.IsType<ProCamp>(Game.Procedure.CurrentProcedure);
        Game.UI.OpenUIForm(UIFormId.MapForm, new MapForm.OpenData { SelfIndex = 1, HasBack = true });
        for (int i = 0; i < 120 && Game.UI.GetUIForm(UIFormId.MapForm) is not MapForm { Built: true }; i++) host.Frame();
        var map = Assert.IsType<MapForm>(Game.UI.GetUIForm(UIFormId.MapForm));

        long stillEngine = Quietest(host, () => host.AllocatedByInputAndEngine);
        long stillDrawing = Quietest(host, () => host.AllocatedByDrawing);

        // The far corner: a walk long enough to outlast the measuring; engine and drawing are read in the same
        // windows, so the walk need only last one warm-up and three windows.
        var mission = new MissionData { ID = 99, QuestID = 1 };
        mission.Passes.Add(new MissionPassData(1002, 9, "1,1,1,1,1,1"));
        map.OnMissionItemClick(9, mission);
        map.OnWalkClick();
        Assert.True(map.Self is { Walking: true }, "the walk did not start");
        host.Run(WarmUpFrames);
        long walkEngine = long.MaxValue, walkDrawing = long.MaxValue;
        for (int window = 0; window < 3 && walkEngine > 0; window++)
        {
            long engine0 = host.AllocatedByInputAndEngine, drawing0 = host.AllocatedByDrawing;
            host.Run(MeasuredFrames);
            walkEngine = Math.Min(walkEngine, host.AllocatedByInputAndEngine - engine0);
            walkDrawing = Math.Min(walkDrawing, host.AllocatedByDrawing - drawing0);
        }
        Assert.True(map.Self is { Walking: true }, "the walk ended before the frames were measured");

        m_Out.WriteLine($"over {MeasuredFrames} frames: still {stillEngine} B engine, {stillDrawing} B drawing; walking {walkEngine} B engine, {walkDrawing} B drawing");
        Assert.True(stillEngine == 0, $"the still map's input and engine allocated {stillEngine} B");
        Assert.True(stillDrawing == 0, $"drawing the still map allocated {stillDrawing} B");
        Assert.True(walkEngine == 0, $"the walking map's input and engine allocated {walkEngine} B");
        Assert.DoesNotContain(run.Problems, p => p.StartsWith("[Error]", StringComparison.Ordinal));
    }
}
