/*
 * Tests how missions are generated, advanced and saved, using small quest and day tables written
 * in the test. Make builds a ModuleWorld from Quest and Pass rows and registers the module;
 * GenerateMissions then fills the mission list, and CheckMission reports one finished pass at a
 * time. Finishing a mission can move its series to another step, which decides what the next
 * generation offers. The parsing and condition helpers are static and are tested without a
 * registered module.
 */
using System.Text.Json;
using Ashveil.Engine;

namespace Ashveil.Tests.Modules;

public class MissionModuleTests
{
    /// <summary>
    /// A next value of 0 ends the chain.
    /// </summary>
    static string Pass(int id, int next) => ModuleWorld.Row("Pass", ("Id", id.ToString()), ("PassType", "0"), ("NextPass", next.ToString()));

    /// <summary>
    /// Make names the Pass table without "!", so these rows are added to the shipped ones and do
    /// not replace them.
    /// </summary>
    static readonly string[] Passes =
    {
        Pass(11, 0), Pass(12, 0), Pass(13, 0),
        Pass(3001, 3002), Pass(3002, 0),
        Pass(3101, 3102), Pass(3102, 3101),   // a route that comes back on itself
        Pass(3201, 3999),                     // names a pass that does not exist
    };

    /// <summary>
    /// The defaults describe a quest that nothing holds back: camp 1, no condition, rate 100 and
    /// one possible point, 7. The succ value is the step its series moves to after a success.
    /// </summary>
    static string Quest(int id, int series, int step, string passes, int type = 0, int rate = 100, string condition = "", string location = "7", int succ = 2, int camp = 1)
        => ModuleWorld.Row("RandomQuest", ("Id", id.ToString()), ("CampID", camp.ToString()), ("SeriesID", series.ToString()), ("Location", location),
            ("Passes", passes), ("EnemyParam", "1.5,1,1"), ("Condition", condition), ("SeriesN", step.ToString()), ("SuccN", succ.ToString()),
            ("FailN", "1"), ("QuestType", type.ToString()), ("Rate", rate.ToString()));

    /// <summary>
    /// The shipped quests and days are replaced, so only the quests passed in can be offered.
    /// </summary>
    static (ModuleWorld, MissionDataModule) Make(params string[] quests)
    {
        // Days of its own: day 0 offers two, day 5 one, day 3 has no row.
        var w = new ModuleWorld(("Pass", Passes), ("RandomQuest!", quests), ("Day!", new[] { ModuleWorld.Row("Day", ("Id", "0"), ("QuestNUM", "2")), ModuleWorld.Row("Day", ("Id", "5"), ("QuestNUM", "1")) }));
        return (w, w.Register<MissionDataModule>());
    }

    /// <summary>
    /// In these cases operator 3 sets a lower bound and operator 4 an upper one, both inclusive:
    /// with 5 and 9, days 5 to 9 hold while 4 and 10 do not. An empty condition always holds, and a
    /// damaged one never does.
    /// </summary>
    [Theory]
    [InlineData("", 0, true)]
    [InlineData("{1,3,5}", 4, false)]
    [InlineData("{1,3,5}", 5, true)]
    [InlineData("{1,3,5}&{1,4,9}", 9, true)]
    [InlineData("{1,3,5}&{1,4,9}", 10, false)]
    [InlineData("{1,3,5}|{1,4,9}", 4, false)]        // every group must hold
    [InlineData("{1,3,5}|{1,4,9}", 7, true)]
    [InlineData("{1,3,5}|{1,4,9}", 10, false)]
    [InlineData("{1,0,3}", 3, true)]
    [InlineData("{1,1,3}", 3, false)]
    [InlineData("{1,2,3}", 2, true)]
    [InlineData("{2,0,0}", 0, false)]                // an unknown kind never holds
    [InlineData("{1,7,0}", 0, false)]                // an unknown operator never holds
    [InlineData("{1,3}", 9, false)]                  // damaged
    public void DayConditions(string condition, long day, bool holds)
    {
        using var w = new ModuleWorld();
        Assert.Equal(holds, MissionDataModule.ConditionHolds(condition, day));
    }

    /// <summary>
    /// Thresholds run 100, 60, 30. A draw of 20 is within all three, so the last, 13, wins; 50 is
    /// within 100 and 60, giving 12; 80 is only within 100, giving 11.
    /// </summary>
    [Theory]
    [InlineData(20, 13)]
    [InlineData(50, 12)]
    [InlineData(80, 11)]
    [InlineData(100, 11)]
    public void PassChoice_TakesTheLastThresholdAtOrAboveTheDraw(int draw, int pass)
        => Assert.Equal(pass, MissionDataModule.ChoosePass(MissionDataModule.ParsePasses("11,100;12,60;13,30"), draw));

    /// <summary>
    /// Spaces and a trailing separator do no harm. An entry without a threshold or with a
    /// non-numeric id is dropped, and the entries after it are still read.
    /// </summary>
    [Theory]
    [InlineData("11,100;12,60", "11:100 12:60")]
    [InlineData(" 11 , 100 ; ", "11:100")]
    [InlineData("11;12,60;x,1", "12:60")]
    [InlineData("", "")]
    public void PassLists_Parse(string text, string expected)
        => Assert.Equal(expected, string.Join(" ", MissionDataModule.ParsePasses(text).Select(e => $"{e.PassId}:{e.Threshold}")));

    [Fact]
    public void Generation_OffersTheDaysCountOfRegularMissions_PlusEverySpecialSeries()
    {
        // Quests 1 to 5 can be offered on day 0. Quest 7 is at step 2 of a series still at step 1,
        // quest 8 belongs to another camp, and the condition of quest 9 holds only from day 3.
        var (w, m) = Make(
            Quest(1, 1, 1, "11,100"), Quest(2, 2, 1, "11,100"), Quest(3, 3, 1, "11,100"), Quest(4, 4, 1, "11,100"), Quest(5, 5, 1, "11,100"),
            Quest(6, 10001, 1, "12,100"), Quest(7, 6, 2, "11,100"), Quest(8, 7, 1, "11,100", camp: 2), Quest(9, 8, 1, "11,100", condition: "{1,3,3}"));
        using var _ = w;
        Ashveil.Engine.Core.Random.InitState(5);
        w.Day = 0; // Day 0 offers 2
        m.GenerateMissions();

        Assert.Equal(3, m.Missions.Datas.Count);
        Assert.Equal(new[] { 0, 1, 2 }, m.Missions.Datas.Select(d => d.ID));
        Assert.Equal(6, m.Missions.Datas[0].QuestID);                       // the special series first, at once
        // Which two are offered depends on the draw, so only the range is checked; it shuts out 7,
        // 8 and 9.
        Assert.All(m.Missions.Datas.Skip(1), d => Assert.InRange(d.QuestID, 1, 5));
        var special = m.Missions.Datas[0];
        Assert.Equal(new MissionPassData(12, 7, "1.5,1,1"), Assert.Single(special.Passes));

        w.Day = 5; // Day 5 offers 1
        m.GenerateMissions();
        // The list is rebuilt, not added to: one regular mission and the special one. Quest 9 may
        // now be the regular one, so only the count is checked.
        Assert.Equal(2, m.Missions.Datas.Count);

        w.Day = 3; // no Day row: only the special series, and a log line
        m.GenerateMissions();
        Assert.Equal(6, Assert.Single(m.Missions.Datas).QuestID);
        Assert.True(w.Logged(LogLevel.Warning, "No Day row for day 3"));
    }

    [Fact]
    public void SinglePassMission_EndsAfterItsPass_AndMovesItsSeriesOn()
    {
        // Both quests belong to series 1, so quest 2 has to wait until the success of quest 1
        // moves the series to step 2. Day 0 has room for two, yet only one is offered.
        var (w, m) = Make(Quest(1, 1, 1, "11,100", succ: 2), Quest(2, 1, 2, "12,100", succ: 3));
        using var _ = w;
        m.GenerateMissions();
        var mission = Assert.Single(m.Missions.Datas);
        Assert.Equal(1, mission.QuestID);

        Assert.True(m.CheckMission(mission, true));
        Assert.Empty(m.Missions.Datas);
        Assert.Equal(2, m.GetSeriesDatas(1)!.GetSeriesData(1)!.SeriesN);
        // A mission that has left the list is refused, so a repeated report cannot move the series
        // again.
        Assert.False(m.CheckMission(mission, true));                        // no longer listed

        m.GenerateMissions();
        Assert.Equal(2, Assert.Single(m.Missions.Datas).QuestID);
    }

    [Fact]
    public void QueueMission_FollowsNextPass_AndEndsAfterItsLastPass()
    {
        var (w, m) = Make(Quest(1, 1, 1, "3001,100", type: 1));
        using var _ = w;
        m.GenerateMissions();
        var mission = m.Missions.Datas[0];
        Assert.Equal(new[] { 3001, 3002 }, mission.Passes.Select(p => p.PassID));
        // False means that passes remain; true means that the mission or trip is over.
        Assert.False(m.CheckMission(mission, true));
        // A failure on the last pass ends the mission just as a success does.
        Assert.True(m.CheckMission(mission, false));
        Assert.Empty(m.Missions.Datas);
    }

    [Fact]
    public void GatherMission_PlaysItsRouteBack_WithoutGrowing()
    {
        var (w, m) = Make(Quest(1, 1, 1, "3001,100", type: 2));
        using var _ = w;
        m.GenerateMissions();
        var mission = m.Missions.Datas[0];
        var routes = new List<string>();
        // A trip has two passes, so the first check of each returns false and the second true. The
        // route is then reversed and the mission stays listed for the next trip.
        for (int trip = 0; trip < 3; trip++)
        {
            Assert.False(m.CheckMission(mission, true));
            Assert.True(m.CheckMission(mission, true));
            routes.Add(string.Join(",", mission.Passes.Select(p => p.PassID)));
            // Passes already played wait here during a trip. If any were left after it, the next
            // route would grow.
            Assert.Empty(mission.Passes_bak);
        }
        Assert.Equal(new[] { "3002,3001", "3001,3002", "3002,3001" }, routes);
        Assert.Single(m.Missions.Datas);
    }

    [Fact]
    public void PassChains_ThatLoopOrBreak_DoNotHang()
    {
        var (w, m) = Make(Quest(1, 1, 1, "3101,100"), Quest(2, 2, 1, "3201,100"));
        using var _ = w;
        w.Day = 5;
        m.GenerateMission(DataRows_Quest(1));
        // The walk stops before adding 3101 a second time, and the mission is kept with the two
        // passes found.
        Assert.Equal(new[] { 3101, 3102 }, Assert.Single(m.Missions.Datas).Passes.Select(p => p.PassID));
        Assert.True(w.Logged(LogLevel.Warning, "leads back to pass 3101"));

        // A chain that names a missing pass makes the whole mission fail, so no shortened route is
        // added.
        Assert.False(m.GenerateMission(DataRows_Quest(2)));
        Assert.Single(m.Missions.Datas);
        Assert.True(w.Logged(LogLevel.Error, "Pass 表中没有 : 3999"));
    }

    /// <summary>
    /// Reads the table of the world that is currently set up, so call it only after Make; an
    /// unknown id gives null despite the return type.
    /// </summary>
    static DataTable_RandomQuest DataRows_Quest(int id)
        => Ashveil.Framework.Base.GameEntry.GetComponent<Ashveil.Framework.DataTable.DataTableComponent>()!.GetDataTable<DataTable_RandomQuest>()!.GetDataRow(id)!;

    [Fact]
    public void Rate_AndPointChoice_StayInRange()
    {
        // A series of 10001 counts as special, so the day's number of offers does not limit it and
        // only the rate decides.
        var (w, m) = Make(Quest(1, 10001, 1, "11,100", rate: 0, location: "4,5,6"));
        using var _ = w;
        Ashveil.Engine.Core.Random.InitState(1);
        int kept = 0;
        var points = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            m.GenerateMissions();
            // Each round lists either no mission or this one, so the sum is the number of rounds
            // in which it was kept.
            kept += m.Missions.Datas.Count;
            foreach (var d in m.Missions.Datas) points.Add(d.Passes[0].PointID);
        }
        Assert.InRange(kept, 1, 60);                                        // a rate of 0 stays on a draw of 0 only
        Assert.Subset(new HashSet<int> { 4, 5, 6 }, points);
    }

    [Fact]
    public void SaveText_RoundTrips()
    {
        var (w, m) = Make(Quest(1, 1, 1, "3001,100", type: 2));
        using var _ = w;
        m.GenerateMissions();
        // Plays the first of two passes, so that the text is saved in mid-trip with Passes_bak
        // filled.
        m.CheckMission(m.Missions.Datas[0], true);
        m.SetSeriesN(4, 9);
        string json = m.GetDataJson();
        using (var doc = JsonDocument.Parse(json))
        {
            Assert.Equal(new[] { "CampSeriesData", "Datas" }, doc.RootElement.EnumerateObject().Select(p => p.Name));
            Assert.Equal(new[] { "ID", "QuestID", "SeriesID", "MissionType", "SuccN", "FailN", "Passes", "Passes_bak" },
                doc.RootElement.GetProperty("Datas")[0].EnumerateObject().Select(p => p.Name));
            Assert.Equal(2, doc.RootElement.GetProperty("Datas")[0].GetProperty("MissionType").GetInt32());
        }
        var back = new MissionDataModule();
        back.SetDataJson(json);
        Assert.Equal(json, back.GetDataJson());
        // Both names must refer to one object; otherwise series steps set after loading would be
        // missing from the next save.
        Assert.Same(back.Missions.CampSeriesData, back.m_CampSeriesDatas);
        Assert.Equal(9, back.GetSeriesDatas(1)!.GetSeriesData(4)!.SeriesN);
        Assert.Equal(3001, back.Missions.Datas[0].Passes_bak[0].PassID);

        // The series data is absent and the passes are null. Both must load as empty, and setting
        // a step must still work afterwards.
        back.SetDataJson("{\"Datas\":[{\"ID\":0,\"QuestID\":1,\"Passes\":null}]}");
        Assert.Empty(back.Missions.Datas[0].Passes);
        back.SetSeriesN(1, 2);
        Assert.Equal(2, back.GetSeriesDatas(1)!.GetSeriesData(1)!.SeriesN);
    }
}
