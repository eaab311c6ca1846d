using System.Globalization;
using Ashveil.Engine;
using State = Ashveil.EquipMakeItem.ItemState;

namespace Ashveil.Tests.Camp;

/// <summary>The workshop's making page: entry states, timed and instant makes by pointer, shared materials.</summary>
public class WorkshopFormTests
{
    const int Helmet = 703006, Vest = 703007, Boots = 703008, Cloth = 501003, Scrap = 501005, Parts = 501004;

    static EquipMakeItem Entry(WorkshopForm form, int equipId) => form.m_EquipsMaker!.Items.Single(i => i.Table!.Id == equipId);

    static GameObject MakeButton(EquipMakeItem entry) => entry.m_MakeBtn!.gameObject;

    public static TheoryData<int, int, int[], bool, State> States => new()
    {
        { Helmet, 1, new int[0], false, State.NoArt },
        { Helmet, 1, new[] { 10, 15 }, false, State.NoArt },        // a crew as skilled as the row asks is not enough
        { Helmet, 1, new[] { 10, 16 }, false, State.CanMake },
        { Helmet, 1, new[] { 26 }, true, State.Making },
        { Helmet, 1, new int[0], true, State.NoArt },                // crew moved away: the task still runs, unseen
        { Vest, 1, new[] { 99 }, false, State.NoLevel },
        { Vest, 2, new[] { 1 }, false, State.CanMake },
        { Boots, 1, new[] { 60 }, false, State.NoArt },
        { Boots, 1, new[] { 61 }, true, State.Making },
    };

    [Theory, MemberData(nameof(States))]
    public void Each_entry_shows_the_first_state_that_holds_and_only_that_states_object(int equipId, int level, int[] crew, bool task, State expected)
    {
        using var w = new BenchWorld();
        w.Camp.Data.WorkShopLevel = level;
        w.Crew(crew);
        if (task) w.Camp.AddEquipMakeTask(90000, 190000, equipId);
        var form = w.OpenWorkshop();
        var entry = Entry(form, equipId);
        Assert.Equal(expected, entry.CurrentState);
        Assert.Equal(Enumerable.Range(0, 4).Select(k => k == (int)expected), entry.StateNode.Select(o => o.activeSelf));
        Assert.Equal(expected is State.CanMake or State.NoArt, entry.m_RawNode!.gameObject.activeSelf);
        Assert.Equal(crew.Sum().ToString(CultureInfo.InvariantCulture), form.m_ArtNum!.text);
        Assert.Equal(crew.Length, form.Crew.Count);
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, BenchWorld.Text(CampTexts.LevelFormat), level), form.m_WorkShopLevel!.text);
    }

    /// <summary>
    /// An entry whose crew is not skilled enough says what it needs: more than the row's figure (an empty crew of
    /// skill 0 does not make a row that asks 0), and who to send to the workshop.
    /// </summary>
    [Theory]
    [InlineData(703001, new int[0], "More than 0", "Assign a survivor to the workshop on the board")]
    [InlineData(Helmet, new int[0], "More than 25", "Assign a survivor to the workshop on the board")]
    [InlineData(Helmet, new[] { 10, 15 }, "More than 25", "Assign more survivors to the workshop on the board")]
    public void An_entry_short_of_crew_skill_asks_for_more_than_its_figure_and_for_survivors_at_the_workshop(int equipId, int[] crew, string art, string hint)
    {
        using var w = new BenchWorld();
        w.Crew(crew);
        var entry = Entry(w.OpenWorkshop(), equipId);
        Assert.Equal(State.NoArt, entry.CurrentState);
        Assert.Equal(art, entry.m_Art!.text);
        Assert.Equal(hint, entry.m_ArtHint!.text);
        Assert.True(entry.m_ArtHint.gameObject.activeInHierarchy);
    }

    /// <summary>
    /// The upgrade board near the top: level 4 lists level 5's four materials and, with them at hand, raises the
    /// workshop; at level 5 nothing is listed, the board says so and both buttons are done. A level the table has
    /// no row for is logged and offers nothing.
    /// </summary>
    [Theory]
    [InlineData(4, true, "501001:40 501005:32 501004:20 501003:12", true)]
    [InlineData(4, false, "501001:40 501005:32 501004:20 501003:12", false)]
    [InlineData(5, true, "", false)]
    [InlineData(2, true, "", false)]   // the table lacks row 3
    public void The_upgrade_board_lists_the_next_levels_materials_and_has_none_past_the_top(int level, bool held, string costs, bool raises)
    {
        using var w = new BenchWorld();
        w.H.S.Resources.Add(AssetUtility.FormPath("CampUpgradeForm"), UI.HudWorld.Shipped("CampUpgradeForm"));
        var rows = File.ReadAllLines(Path.Combine(Ashveil.Tests.DataTables.RepoPaths.TableSources, "WorkShopUpgrade.tsv")).Where(l => l.Length > 0 && !l.StartsWith("3\t"));
        var compiled = Ashveil.TableCompiler.Compiler.Compile("WorkShopUpgrade", string.Join("\n", rows) + "\n");
        w.H.S.PutTable("WorkShopUpgrade", compiled.Bytes!);
        w.Camp.Data.WorkShopLevel = level;
        if (held) w.Hold("", "501001:40 501005:32 501004:20 501003:12");
        var workshop = w.OpenWorkshop();
        Assert.Equal(level < CampDataModule.WorkShopLevelMax, workshop.m_UpgradeBtn!.activeSelf);
        // At the top the workshop offers no upgrade; the camp's board still opens.
        if (workshop.m_UpgradeBtn.activeSelf) w.Tap(workshop.m_UpgradeBtn);
        else w.H.Open<CampUpgradeForm>(UIFormId.CampUpgradeForm);
        var board = (CampUpgradeForm)Game.UI.GetUIForm(UIFormId.CampUpgradeForm)!;
        Assert.Equal(costs, string.Join(" ", board.CurrentRaws.Select(r => $"{r.Item!.ItemID}:{r.Need}")));
        Assert.Equal(raises, board.UpgradeButton!.interactable);
        Assert.Equal(level == 2, w.Logged("WorkShopUpgrade has no row 3"));

        w.Tap(board.UpgradeButton.gameObject);
        int now = raises ? 5 : level;
        Assert.Equal(now, w.Camp.GetWorkShopLevel());
        Assert.Equal(raises ? (0, 0) : (0, held ? 40 : 0), w.Count(501001));
        Assert.Equal(now < CampDataModule.WorkShopLevelMax, workshop.m_UpgradeBtn!.activeSelf);
        if (now == CampDataModule.WorkShopLevelMax)
        {
            Assert.Empty(board.CurrentRaws);
            Assert.Equal(BenchWorld.Text(CampUpgradeForm.TopLevelText), board.Info!.text);
            Assert.False(board.UpgradeButton.interactable);
        }
    }

    /// <summary>A raised workshop's places fill rows of five; the strip scrolls through them, its first row in view.</summary>
    [Theory]
    [InlineData(1, 5, 1)]
    [InlineData(2, 8, 2)]
    [InlineData(5, 17, 4)]
    public void Every_place_of_the_workshops_level_lies_in_the_crew_strips_scrolled_rows(int level, int places, int rows)
    {
        using var w = new BenchWorld();
        w.Camp.Data.WorkShopLevel = level;
        w.Crew(places);
        var form = w.OpenWorkshop();
        w.Frames(2);
        var empties = form.m_NpcEmptyNode!;
        var content = (RectTransform)empties.parent!;
        var strip = (RectTransform)content.parent!;
        Assert.Equal(places, empties.childCount);
        Assert.Single(form.Crew);
        Assert.Equal(rows, Enumerable.Range(0, places).Select(i => MathF.Round(empties.GetChild(i).position.Y)).Distinct().Count());
        var inside = content.GetWorldRect();
        Assert.All(Enumerable.Range(0, places), i => Assert.True(inside.Contains(new System.Numerics.Vector2(empties.GetChild(i).position.X, empties.GetChild(i).position.Y)), $"place {i} outside the rows"));
        Assert.True(strip.GetWorldRect().Contains(new System.Numerics.Vector2(form.Crew[0].transform.position.X, form.Crew[0].transform.position.Y)));
    }

    [Theory]
    [InlineData(1.5f, 129600)]
    [InlineData(0.25f, 21600)]
    [InlineData(0.1f, 8640)]
    [InlineData(0f, 0)]
    public void Making_days_turn_into_whole_game_seconds(float days, long seconds) => Assert.Equal(seconds, EquipMakeItem.NeedSeconds(days));

    [Theory]
    [InlineData(186400, 100000, 272800, 0.5f)]   // half-way through two days
    [InlineData(90000, 100000, 272800, 0f)]      // a clock behind the start
    [InlineData(300000, 100000, 272800, 1f)]     // past the end, before the camp finishes it
    [InlineData(100000, 100000, 100000, 1f)]     // a making time under a second
    [InlineData(100000, 100000, 90000, 1f)]      // a negative making time
    public void The_making_bar_stays_between_empty_and_full(long now, long start, long finish, float expected)
        => Assert.Equal(expected, EquipMakeItem.Progress(now, start, finish), 4);

    [Fact]
    public void A_timed_make_spends_bag_then_depository_runs_its_days_and_lists_the_stored_piece_when_done()
    {
        using var w = new BenchWorld();
        w.Crew(61);
        w.Hold($"{Scrap}:3", $"{Scrap}:10 {Parts}:2");
        var form = w.OpenWorkshop();
        var boots = Entry(form, Boots);
        Assert.Equal(State.CanMake, boots.CurrentState);
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, BenchWorld.Text(CampTexts.NeedDaysFormat), "1.5"), boots.m_NeedTime!.text);

        w.ScrollToEnd(form.m_EquipsMaker!);
        w.Tap(MakeButton(boots));
        Assert.Equal(State.Making, boots.CurrentState);
        var task = Assert.Single(w.Camp.Data.TimeTasks);
        Assert.Equal((100000L, 229600L, Boots), (task.Start, task.Finish, task.Item));
        Assert.Equal((0, 9), w.Count(Scrap));
        Assert.Equal((0, 0), w.Count(Parts));

        GlobalTime.Instance.ElapseTimeBySecond(64800);
        w.Frames(1);
        Assert.Equal(0.5f, boots.m_Progress!.fillAmount, 3);
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, BenchWorld.Text(CampTexts.DaysLeftFormat), "0.75"), boots.m_LeftTime!.text);

        // The camp finishes it: the event names the stored record, which the equipment page lists.
        GlobalTime.Instance.CurrentTime = task.Finish;
        new CampGameController().EquipMakingFinish(task);
        w.Camp.DelTask(task);
        w.Frames(1);
        var stored = Assert.Single(w.Bag.EquipItems);
        Assert.Equal(Boots, stored.EquipID);
        Assert.Same(stored, Assert.Single(form.m_EquipItems!.Entries()).Data);
        Assert.Equal(new[] { BenchWorld.Text(CampTexts.EquipmentMade) }, w.Toasts.Notices);
        Assert.Equal(State.CanMake, boots.CurrentState);
    }

    [Fact]
    public void An_instant_make_stores_lists_and_announces_at_once_and_a_stale_button_of_a_shared_material_makes_nothing()
    {
        using var w = new BenchWorld();
        w.Crew(1);
        // One helmet's worth of cloth and scrap; every instant piece needs 2 cloth and 1 scrap.
        w.Hold($"{Cloth}:1 {Scrap}:1", $"{Cloth}:1");
        var form = w.OpenWorkshop();
        var first = Entry(form, 703001);
        var second = Entry(form, 703002);
        Assert.True(first.m_MakeBtn!.interactable);
        Assert.True(second.m_MakeBtn!.interactable);

        w.Tap(MakeButton(first));
        var stored = Assert.Single(w.Bag.EquipItems);
        Assert.Equal(703001, stored.EquipID);
        Assert.Empty(w.Camp.Data.TimeTasks);
        Assert.Same(stored, Assert.Single(form.m_EquipItems!.Entries()).Data);
        Assert.Equal(new[] { BenchWorld.Text(CampTexts.EquipmentMade) }, w.Toasts.Notices);
        Assert.Equal((0, 0), w.Count(Cloth));
        // The make drew every entry again: the second's button went off with the shared materials.
        Assert.False(second.m_MakeBtn.interactable);

        second.MakeOnClick();   // a click that was already on its way
        Assert.Single(w.Bag.EquipItems);
        Assert.Single(w.Toasts.Notices);
    }

    [Fact]
    public void An_equip_row_without_its_equipment_item_row_is_not_offered_and_is_logged()
    {
        using var w = new BenchWorld(extraEquip: new[] { "703099\t1\t2\t[100]\t[1]\t0\t0\t1\t1\t0\t\t[501003,1]\t0\t1\t0\t1" });
        var form = w.OpenWorkshop();
        Assert.DoesNotContain(form.m_EquipsMaker!.Items, i => i.Table!.Id == 703099);
        Assert.Contains(form.m_EquipsMaker.Items, i => i.Table!.Id == Helmet);
        Assert.True(w.Logged("Equip 703099 has no Item row"));
    }
}
