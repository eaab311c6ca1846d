/*
 * Follows the ids in the shipped tables from row to row and fails where one leads nowhere. Each
 * test builds a ModuleWorld without extra rows, which loads the tables that Rows and Get then read
 * through the shared game entry. Quest locations are checked against the waypoints of the map
 * template, which is read from the repository.
 */
using Ashveil.Engine;

namespace Ashveil.Tests.Modules;

/// <summary>The shipped drop, mission and task rows name rows that exist and read without damage.</summary>
public class ModuleContentTests
{
    /// <summary>
    /// Works only while a ModuleWorld has set up the table component.
    /// </summary>
    static Ashveil.Framework.DataTable.DataTable<T> Rows<T>() where T : Ashveil.Framework.DataTable.DataRowBase
        => Ashveil.Framework.Base.GameEntry.GetComponent<Ashveil.Framework.DataTable.DataTableComponent>()!.GetDataTable<T>()!;

    /// <summary>
    /// Gives null for an id without a row, which is what the existence checks below test for.
    /// </summary>
    static T? Get<T>(int id) where T : Ashveil.Framework.DataTable.DataRowBase => Rows<T>().GetDataRow(id);

    /// <summary>The point ids of the world map template.</summary>
    static readonly Lazy<HashSet<int>> MapPointIds = new(() =>
    {
        // The template is JSON text despite its extension. It is parsed once, on first use, and
        // the ids are kept for later checks.
        var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(Ashveil.Tests.DataTables.RepoPaths.Root, "Assets", "Res", "Maps", "MapData_01.prefab")));
        var ids = new HashSet<int>();
        foreach (var o in doc.RootElement.GetProperty("objects").EnumerateArray())
            foreach (var c in o.GetProperty("components").EnumerateArray())
                if (c.GetProperty("type").GetString() == "Ashveil.Waypoint") ids.Add(c.GetProperty("WayPointId").GetInt32());
        return ids;
    });

    [Fact]
    public void Drops_NameExistingItems_AndTheirGroupsCanDrop()
    {
        using var w = new ModuleWorld();
        var entries = new List<DropEntry>();
        foreach (var drop in Rows<DataTable_Drop>())
            foreach (var text in drop.GroupDrop.Prepend(drop.SingleDrop))
            {
                Assert.True(Tools.ParseDropEntries(text, entries), $"drop {drop.Id}: {text}");
                // An ItemId of 0 is allowed without an item row.
                Assert.All(entries.Where(e => e.ItemId != 0), e => Assert.NotNull(Get<DataTable_Item>(e.ItemId)));
                Assert.All(entries, e => Assert.True(e.Min <= e.Max, $"drop {drop.Id}"));
                // A group whose weights add up to 0 could never yield anything. A single drop is
                // not held to this unless the same text is also a group.
                if (!string.IsNullOrEmpty(text) && drop.GroupDrop.Contains(text)) Assert.True(entries.Sum(e => e.Value) > 0);
            }
        foreach (var con in Rows<DataTable_DropCon>())
            foreach (var ids in new[] { con.DropID1, con.DropID2, con.DropID3 })
                if (ids != null) Assert.NotNull(Get<DataTable_Drop>(ids[0]));
        // The world records the log from before the tables load, so errors raised during loading
        // count here too.
        Assert.DoesNotContain(w.Logs, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Missions_AndTasks_NameExistingRows()
    {
        using var w = new ModuleWorld();
        foreach (var quest in Rows<DataTable_RandomQuest>())
        {
            var passes = MissionDataModule.ParsePasses(quest.Passes);
            Assert.NotEmpty(passes);
            Assert.All(passes, p => Assert.NotNull(Get<DataTable_Pass>(p.PassId)));
            Assert.NotEmpty(MissionDataModule.ParseIntList(quest.Location));
            // A mission sent to a point that the map lacks would have no place to appear, so each
            // listed location is checked, not just the one drawn.
            Assert.All(MissionDataModule.ParseIntList(quest.Location), id => Assert.Contains(id, MapPointIds.Value));
            Assert.Equal(6, quest.EnemyParam!.Split(',').Length);
            Assert.True(Enum.IsDefined((MissionType)quest.QuestType));
        }
        foreach (var task in Rows<DataTable_Mission>())
        {
            Assert.InRange(task.Tasktype, 1, 2);
            // Zero or less means that no task follows, so there is no row to look for.
            if (task.Nexttask > 0) Assert.NotNull(Get<DataTable_Mission>(task.Nexttask));
            Assert.NotNull(Get<DataTable_Language>(task.Taskdesshow));
        }

        var missions = w.Register<MissionDataModule>();
        missions.GenerateMissions();
        // Day 0: the special patrol at once, then the day's two regular offers.
        Assert.Equal(new[] { 5, 1, 3 }, missions.Missions.Datas.Select(m => m.QuestID));
        // Stricter than the drop test: a warning fails it too, such as the one logged when a day
        // has no Day row.
        Assert.DoesNotContain(w.Logs, l => l.Level >= LogLevel.Warning);
    }
}
