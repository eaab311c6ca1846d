/*
 * Checks that references in the shipped game tables lead to rows or files that exist, without
 * opening a window. Each test first calls ContentRig.Start with the names of its tables, which
 * builds the framework components and loads those tables, and then reads them through Rows, which
 * looks a table up by its row type. Start has to come first, because both work on the static Game
 * components.
 */
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil.Desktop.Tests;

/// <summary>The framework pieces a headless content check needs, with tables read from the build output at once.</summary>
static class ContentRig
{
    public static HeadlessHost Start(params string[] tables)
    {
        var host = new HeadlessHost();
        var framework = new GameObject("Framework");
        framework.AddComponent<EventComponent>();
        framework.AddComponent<DataTableComponent>();
        framework.AddComponent<LocalizationComponent>();
        framework.AddComponent<ResourceComponent>();
        Game.InitBuiltinComponents();
        // The loader is set before the loop because the loads go through it; Rows can then read
        // the tables with no frame run in between.
        Game.DataTable.Manager.AssetLoader = new FileDataTableAssetLoader();
        foreach (var t in tables) Game.DataTable.Manager.LoadDataTable(t, DataTableLoadType.Binary, null);
        return host;
    }

    public static List<T> Rows<T>() where T : DataRowBase
    {
        var table = Game.DataTable.GetDataTable<T>();
        // A missing table fails here under its row type's name instead of as a null reference
        // further on.
        Assert.True(table != null, $"{typeof(T).Name} did not load");
        return table!.ToList();
    }
}

/// <summary>Rows that point at other rows or files point at ones that exist.</summary>
public class TableContentTests
{
    [Fact]
    public void Sound_and_music_rows_name_files_that_ship()
    {
        ContentRig.Start("Sound", "Music");
        foreach (var row in ContentRig.Rows<DataTable_Sound>())
            Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, AssetUtility.SoundPath(row.AssetName))), $"Sound {row.Id}: no {AssetUtility.SoundPath(row.AssetName)}");
        foreach (var row in ContentRig.Rows<DataTable_Music>())
            Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, AssetUtility.GetMusicAsset(row.AssetName))), $"Music {row.Id}: no {AssetUtility.GetMusicAsset(row.AssetName)}");
        Assert.Contains(ContentRig.Rows<DataTable_Music>(), r => r.Id == ProMenu.MenuMusicId);
    }

    [Fact]
    public void Talents_offer_the_always_shown_one_and_their_prerequisites_exist()
    {
        ContentRig.Start("Talent");
        var rows = ContentRig.Rows<DataTable_Talent>();
        // The talent choice always shows talent 10010, used up or not.
        Assert.Contains(rows, r => r.Id == 10010 && r.RepeatCount == -1);
        foreach (var r in rows)
        {
            // Zero means no prerequisite. Otherwise a different row must carry the id: a talent 5
            // that names 5 finds only itself and fails.
            Assert.True(r.PreTalentID == 0 || rows.Exists(p => p.Id == r.PreTalentID && p.Id != r.Id), $"Talent {r.Id}: prerequisite {r.PreTalentID} is not a talent");
            Assert.True(r.RepeatCount == -1 || r.RepeatCount > 0, $"Talent {r.Id} can never be chosen");
            Assert.False(string.IsNullOrWhiteSpace(r.NameShow) || string.IsNullOrWhiteSpace(r.DesShow), $"Talent {r.Id} has no name or description");
        }
    }

    [Fact]
    public void Night_rows_cover_every_camp_and_each_result_leads_to_a_row()
    {
        ContentRig.Start("NightParam", "Camp", "Pass");
        var rows = ContentRig.Rows<DataTable_NightParam>();
        bool Has(int diffId, int diff) => rows.Exists(r => r.DiffID == diffId && r.Diff == diff);
        // The track is the current camp plus one (0 before any camp); a track starts at difficulty 1.
        Assert.True(Has(1, 1), "no first night before any camp");
        // Camp 3, for example, needs a row with DiffID 4 and Diff 1.
        foreach (var camp in ContentRig.Rows<DataTable_Camp>()) Assert.True(Has(camp.Id + 1, 1), $"no first night for camp {camp.Id}");
        var passes = ContentRig.Rows<DataTable_Pass>();
        foreach (var r in rows)
        {
            // A null array counts as length 0, so it fails the comparison instead of throwing.
            Assert.Equal(6, r.ParamCount?.Length ?? 0);
            Assert.Equal(3, r.ParamPoint?.Length ?? 0);
            var pairs = r.ParamPass?.AsSpan().ToArray() ?? Array.Empty<int>();
            Assert.True(pairs.Length >= 2 && pairs.Length % 2 == 0, $"NightParam {r.Id}: ParamPass is not pairs of day and pass");
            // Passes sit at the odd places: for 1, 7, 3, 9 the loop looks up 7 and 9 and skips the
            // days 1 and 3.
            for (int i = 1; i < pairs.Length; i += 2) Assert.True(passes.Exists(p => p.Id == pairs[i]), $"NightParam {r.Id}: no pass {pairs[i]}");
            // Both results stay on the row's own track: DiffID 2 with SuccN 3 and FailN 1 needs
            // the rows (2, 3) and (2, 1).
            Assert.True(Has(r.DiffID, r.SuccN) && Has(r.DiffID, r.FailN), $"NightParam {r.Id}: a result leads to no row");
        }
    }
}
