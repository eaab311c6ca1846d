/*
 * Runs the whole launch over a table with one damaged row, or with a saved id that has no row, and
 * checks where the player ends up. ToMenu compiles the edited table, hands it to the loader and
 * steps the host to the menu. The road is then entered from there, so ToMenu has to come first:
 * entering casts the current procedure to ProMenu. The tests then step until a log line or a state
 * appears, and a step limit turns a hang into a failure that prints the logs. xUnit builds a new
 * instance for each case, so no rig is shared.
 */
using Ashveil;
using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.Fight;

/// <summary>A road whose rows or piece templates are damaged: the player gets as far as the data allows, never a hung loading card.</summary>
public class RoadLoadFailureTests : IDisposable
{
    readonly LaunchRig m_Rig = new();

    public void Dispose() => m_Rig.Dispose();

    /// <summary>The launch run to the menu over the real tables, the Road table's source edited first.</summary>
    void ToMenu(Func<string, string> editRoad, string table = "Road")
    {
        m_Rig.BuildLaunchScene();
        var loader = new HeldTableLoader();
        // The damage is made in the source text and must still compile; an edit the compiler
        // rejects stops here with its errors, before anything launches.
        var compiled = Ashveil.TableCompiler.Compiler.Compile(table, editRoad(LaunchRig.Source(table)));
        Assert.True(compiled.Ok, string.Join("; ", compiled.Errors));
        loader.Replacements[DataTableExtension.GetDataTableAssetName(table)] = compiled.Bytes!;
        // Set after the scene is built, which the component lookup relies on, and before the first
        // step, so the launch reads the replaced table.
        LaunchRig.Component<DataTableComponent>().Manager.AssetLoader = loader;
        Assert.True(m_Rig.Host.StepUntil(() =>
        {
            // Called at every poll and not once, so tables asked for on later frames are completed
            // too.
            loader.CompleteAll();
            return Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null };
        }, 600), m_Rig.AllLogs);
    }

    /// <summary>
    /// Changes one row only: the tab after the id keeps a longer id with the same beginning from
    /// matching. In row 201002 a cell Road_201_2 becomes NoSuch_201_2, the name the log is later
    /// searched for.
    /// </summary>
    static string Broken(string source, int id) => string.Join("\n", source.Split('\n').Select(l =>
        l.StartsWith(id.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\t", StringComparison.Ordinal) ? l.Replace("\tRoad_", "\tNoSuch_", StringComparison.Ordinal) : l));

    void Enter(int id)
    {
        Game.DataModule.GetDataModule<ProcedureDataModule>()!.DebugReset(id);
        ((ProMenu)Game.Procedure.CurrentProcedure!).GotoFightRunProcedure();
    }

    [Fact]
    public void A_neighbour_that_fails_to_load_is_left_out_and_the_road_goes_on()
    {
        ToMenu(s => Broken(s, 201002));
        Enter(201001);
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure.CurrentProcedure is ProFight { CurrentGame: FightRunGameController { HeroPlaced: true } }, 900), m_Rig.AllLogs);
        var road = (FightRunGameController)FightGameController.Instance!;
        Assert.True(m_Rig.Logged("path error, NoSuch_201_2"), m_Rig.AllLogs);
        // 201003 is there although 201002 before it failed, so one failure does not stop the other
        // neighbours from loading. The keys are sorted because a dictionary promises no order.
        Assert.Equal(new[] { 201001, 201003 }, road.Pieces.Keys.Order());
        // Asked again, it is an end of the road, not a load that never finishes.
        Assert.Equal(2, road.LoadSceneAsset(201002));
        // A loading form that does not exist counts as not visible.
        Assert.False(Game.UI.GetUIForm(UIFormId.LoadingForm)?.Visible ?? false);
        // The piece beyond the gap was never placed and never becomes current.
        Assert.False(road.Pieces[201003].resetPos);
        Assert.False(road.Pieces[201003].gameObject.activeSelf);
    }

    [Fact]
    public void The_current_piece_failing_goes_back_to_the_menu_with_a_notice_and_the_save_kept()
    {
        ToMenu(s => Broken(s, 201001));
        string notice = string.Empty;
        using var scope = GameServices.Override(toasts: new Toasts(t => notice = t));
        Enter(201001);
        // The log line is awaited before the menu: right after Enter the menu may still be the
        // current procedure, and the next wait could pass before the road was even tried.
        Assert.True(m_Rig.Host.StepUntil(() => m_Rig.Logged("cur id 201001 is not load"), 900), m_Rig.AllLogs);
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure.CurrentProcedure is ProMenu { MenuForm: not null }, 900), m_Rig.AllLogs);
        Assert.Equal(GameServices.Texts.GetText(FightRunGameController.RoadFailedText), notice);
        Assert.Equal(201001, Game.DataModule.GetDataModule<ProcedureDataModule>()!.Data.id);
    }

    [Fact]
    public void A_saved_piece_without_a_row_goes_back_to_the_menu_and_keeps_the_save()
    {
        // The table stays as it is; here the save is what is wrong, with an id that no row has.
        ToMenu(s => s);
        var saved = Game.DataModule.GetDataModule<ProcedureDataModule>()!.Data;
        saved.id = 209999;
        ((ProMenu)Game.Procedure.CurrentProcedure!).GotoFightRunProcedure();
        Assert.True(m_Rig.Host.StepUntil(() => m_Rig.LoggedContaining("209999 has no Road row"), 900), m_Rig.AllLogs);
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure.CurrentProcedure is ProMenu { MenuForm: not null }, 900), m_Rig.AllLogs);
        Assert.Equal(209999, saved.id);
    }

    [Fact]
    public void A_damaged_groan_rule_means_no_groans_said_once()
    {
        // Row 34 loses the last of its three numbers; the tabs in the pattern tie the edit to the
        // whole cell.
        ToMenu(s => s.Replace("34\t3,5,10\t", "34\t3,5\t", StringComparison.Ordinal), "GameParam");
        Enter(201001);
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure.CurrentProcedure is ProFight { CurrentGame: FightRunGameController { HeroPlaced: true } }, 900), m_Rig.AllLogs);
        // Seven seconds of play give the rule time to be needed again, so a message repeated on
        // each use would break the Single below.
        m_Rig.Host.StepSeconds(7f);
        Assert.Single(m_Rig.Logs, l => l.Text.StartsWith("GameParam 34 '3,5' needs three numbers", StringComparison.Ordinal));
        Assert.True(((FightRunGameController)FightGameController.Instance!).CanPlayZombieSound);
    }

    /// <summary>A damaged dusk hour: the light and the clock strip both take the hour the clock keeps, so all three turn to dusk together.</summary>
    [Theory]
    [InlineData("x")]
    [InlineData("25")]
    public void A_damaged_dusk_hour_gives_the_light_and_the_clock_strip_the_clocks_own(string damaged)
    {
        // Only the value cell changes: "x" is no number, while "25" is one but lies outside the
        // day. Both must end at 17.
        ToMenu(s => s.Replace("27\t17\t[17]", "27\t" + damaged + "\t[17]", StringComparison.Ordinal), "GameParam");
        Enter(201001);
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure.CurrentProcedure is ProFight { CurrentGame: FightRunGameController { HeroPlaced: true } }, 900), m_Rig.AllLogs);
        int dusk = (int)GlobalTime.Instance.GetPhaseHour(TimeEvent.Dusk);
        Assert.Equal(17, dusk);
        Assert.Equal(new[] { 6, dusk, 20 }, ((FightRunGameController)FightGameController.Instance!).Env!.TimeList);
        var strip = GameObject.Find("Normal/TimeBG2")!.GetComponent<GlobalTimeUI>()!;
        float day = strip.m_Day!.sizeDelta.X, evening = strip.m_Dusk!.sizeDelta.X, night = strip.m_Night!.sizeDelta.X;
        // The strip starts at 6:00 and its three widths share 24 hours. Dusk at 17 gives the day
        // part 11/24 of the whole, and 6 + 24 * 11/24 is 17 again.
        Assert.Equal(dusk, 6f + 24f * day / (day + evening + night), 3);
    }

    /// <summary>
    /// Tip and Notice feed the same callback, so a test sees the text whichever way it was shown;
    /// FightTip carries only an id and is dropped.
    /// </summary>
    sealed class Toasts : IToasts
    {
        readonly Action<string> m_Seen;
        public Toasts(Action<string> seen) => m_Seen = seen;
        public void FightTip(int tipsId) { }
        public void Tip(object? sender, string text) => m_Seen(text);
        public void Notice(string text) => m_Seen(text);
    }
}
