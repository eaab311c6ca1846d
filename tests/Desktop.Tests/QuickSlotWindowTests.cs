using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;
using Xunit.Abstractions;

using static Ashveil.Desktop.Tests.WindowFight;

namespace Ashveil.Desktop.Tests;

/// <summary>The first yard's HUD with the quick slots, the quick bag and the mission panel, then a missile being aimed.</summary>
public class QuickSlotWindowTests
{
    readonly ITestOutputHelper m_Out;

    public QuickSlotWindowTests(ITestOutputHelper output) => m_Out = output;

    [WindowFact]
    public void The_hud_shows_the_quick_slots_and_a_dragged_missile_shows_its_reach()
    {
        using var run = new GameRun();
        using var host = new DesktopHost { FixedDelta = 1f / 30f };
        host.Open(vsync: false);
        GameBoot.Start(host);
        RunUntil(host, () => BootTests.Current is ProMenu { MenuForm: not null }, 300, "main menu", run);
        // The yard's opening story has its own scenario; this fight starts where it leaves off.
        Ashveil.Testing.FirstYardStory.MarkOpeningSeen();
        BootTests.Tap(((ProMenu)BootTests.Current!).MenuForm!.m_FightButton!);
        RunUntil(host, () => BootTests.Current is ProFight { CurrentGame: not null } && Chaptercontroller.Instance.HeroInCtrl != null
                             && Game.UI.GetUIForm(UIFormId.MainFightForm) is MainFightForm, 300, "fight", run);
        var open = Game.DataModule.GetDataModule<OpenUIData>()!;
        foreach (var f in new[] { OpenUIDataEnum.Bag, OpenUIDataEnum.QuickHealth, OpenUIDataEnum.QuickThrow }) open.RefreshOpenUIData(f);
        open.SetMainTaskID(1001);
        var bag = Game.DataModule.GetDataModule<InventoryDataModule>()!;
        bag.AddBagItem(301001, 2);
        bag.AddBagItem(302001, 3);
        bag.AddBagItem(502001, 2);
        var hud = (MainFightForm)Game.UI.GetUIForm(UIFormId.MainFightForm)!;
        hud.RefreshUILock(true);
        hud.TaskShow?.InitStart();
        host.Run(20);
        var shot = Path.Combine(Path.GetTempPath(), "embertide-quickslots.png");
        Assert.True(host.CapturePng(shot));
        m_Out.WriteLine(shot);
        Assert.True(hud.ThrowObj!.transform.Find("Parent")!.gameObject.activeInHierarchy);
        Assert.True(hud.Health!.transform.Find("Parent")!.gameObject.activeInHierarchy);

        // The yard's grid, which a missile's aim can land on, is taken away: whether the drag below would
        // reach it depends on the yard's random turn, and this release is the one that misses.
        foreach (var grid in EngineObject.FindObjectsOfType<ZGrid>()) grid.gameObject.SetActive(false);
        var widget = hud.ThrowObj.transform.Find("Parent")!.GetComponent<BagController>()!.WidgetAt(0)!.gameObject;
        var drag = widget.GetComponent<DragItem>()!;
        var from = PointerSimulator.ScreenPointOf(widget);
        var pointer = new PointerSimulator().Press(from);
        host.Run(3);
        pointer.MoveTo(from + new Vector2(-250, 250), 5);
        host.Run(5);
        var aim = Path.Combine(Path.GetTempPath(), "embertide-missile-aim.png");
        Assert.True(host.CapturePng(aim));
        m_Out.WriteLine(aim);
        Assert.NotNull(drag.Area);
        pointer.Release();
        host.Run(30);
        foreach (var p in run.Problems) m_Out.WriteLine(p);
        // Released off the grid: the area goes and nothing is spent.
        Assert.Null(drag.Area);
        Assert.Equal(3, bag.GetBag1ItemCount(302001));
    }
}
