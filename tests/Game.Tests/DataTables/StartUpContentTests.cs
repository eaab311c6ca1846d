/*
 * Loads the shipped tables once and checks the rows and cross-references that start-up, the menu
 * and a new game depend on. s_Tables fills one manager on first use, and the tests only read from
 * it, through Table or through Param for GameParam rows, which hold their values as text. The
 * checks follow ids from one table into another, parse those texts, or look for template files
 * beside the test program. A table that failed to load surfaces as an exception from Table in the
 * tests that need it.
 */
using System.Globalization;
using Ashveil.Framework;

namespace Ashveil.Tests.DataTables;

using Ashveil.Framework.DataTable;

/// <summary>The rows that start-up, the menu and a new game read are present and consistent.</summary>
public class StartUpContentTests
{
    static readonly Lazy<DataTableManager> s_Tables = new(() =>
    {
        // The factory runs once even when several tests ask at the same time. Nothing here waits
        // for the loads, so it needs a loader that answers within LoadDataTable.
        var manager = new DataTableManager(new FileDataTableAssetLoader());
        foreach (string name in DataTableExtension.DataTableNames) manager.LoadDataTable(name, DataTableLoadType.Binary, null);
        return manager;
    });

    static DataTable<T> Table<T>() where T : DataRowBase
        => s_Tables.Value.GetDataTable<T>() ?? throw new InvalidOperationException($"{typeof(T).Name} did not load");

    static string Param(int id) => Table<DataTable_GameParam>().GetDataRow(id)?.Param ?? throw new InvalidOperationException($"no GameParam {id}");

    [Theory]
    [InlineData(1)] [InlineData(2)] [InlineData(5)] [InlineData(6)] [InlineData(7)] [InlineData(27)] [InlineData(28)]
    public void IntegerGameParams_ParseAsIntegers(int id)
        => Assert.True(long.TryParse(Param(id), NumberStyles.Integer, CultureInfo.InvariantCulture, out _));

    /// <summary>
    /// Parsing is culture-invariant and allows no thousands separators, so a decimal comma such as
    /// 1,5 fails on any machine.
    /// </summary>
    [Theory]
    [InlineData(4)] [InlineData(10)] [InlineData(12)] [InlineData(13)] [InlineData(31)] [InlineData(32)]
    public void DecimalGameParams_ParseAsFloats(int id)
        => Assert.True(float.TryParse(Param(id), NumberStyles.Float, CultureInfo.InvariantCulture, out _));

    [Fact]
    public void DayHours_RunMorningNoonDuskNight_AndListsParse()
    {
        // The ids are not in time order: 5 is morning, 28 noon, 27 dusk and 6 night. Equal hours
        // fail because the comparisons are strict, but night may be 24.
        int morning = int.Parse(Param(5)), noon = int.Parse(Param(28)), dusk = int.Parse(Param(27)), night = int.Parse(Param(6));
        Assert.True(morning < noon && noon < dusk && dusk < night && night <= 24);

        var tips = Param(30).Split(',').Select(int.Parse).ToArray();
        Assert.NotEmpty(tips);
        Assert.All(tips, id => Assert.NotNull(Table<DataTable_Language>().GetDataRow(id)));
        Assert.All(Param(33).Split(',').Select(int.Parse), id => Assert.NotNull(Table<DataTable_Sound>().GetDataRow(id)));
        Assert.Equal(3, Param(34).Split(',').Select(s => float.Parse(s, CultureInfo.InvariantCulture)).Count());
    }

    /// <summary>
    /// The base directory is the folder the tests run from, so a template counts as shipped only if
    /// it has been copied there.
    /// </summary>
    static bool TemplateShips(DataTable_Form row)
        => File.Exists(Path.Combine(AppContext.BaseDirectory, AssetUtility.FormPath(row.AssetName)));

    /// <summary>The forms the code opens by id.</summary>
    [Theory]
    [InlineData(UIFormId.CommonToast)]
    [InlineData(UIFormId.ConfirmFrom)]
    [InlineData(UIFormId.MainMenuForm)]
    [InlineData(UIFormId.MainFightForm)]
    [InlineData(UIFormId.LoadingForm)]
    [InlineData(UIFormId.GameBlackForm)]
    [InlineData(UIFormId.MainCampForm)]
    [InlineData(UIFormId.ChangeRoleForm)]
    [InlineData(UIFormId.SystemNoticeForm)]
    public void FormsTheCodeOpens_HaveARowWhoseTemplateShips(UIFormId id)
    {
        var row = Table<DataTable_Form>().GetDataRow((int)id);
        Assert.NotNull(row);
        Assert.NotEmpty(row.UIGroupName);
        Assert.True(TemplateShips(row), $"form {id}: no {AssetUtility.FormPath(row.AssetName)}");
    }

    [Fact]
    public void EveryFormRow_NamesATemplateThatShips()
    {
        var missing = Table<DataTable_Form>().Where(r => !TemplateShips(r)).Select(r => $"{r.Id} {r.AssetName}");
        Assert.Empty(missing);
    }

    /// <summary>Teammates and survivors are set up from their row's weapon list ([0] for none); a row without one logs an error at every show.</summary>
    [Fact]
    public void NpcAndSurvivorRows_ListTheirWeapons()
    {
        // A zero count in the file reads as null, hence the null test. A list of [0] passes
        // because it has an element.
        var missing = Table<DataTable_Role>().Where(r => (r.Camp == 2 || r.Camp == 5) && (r.WeaponId == null || r.WeaponId.Count == 0)).Select(r => r.Id);
        Assert.Empty(missing);
    }

    /// <summary>A hero the defence panel lists comes out as a teammate with its row's gun unless its save holds one: the row needs a real gun.</summary>
    [Fact]
    public void HeroesTheDefenceLists_CarryAGunInTheirRow()
    {
        // For Type 1 rows PrefabPath holds a Role Id as text. The null and count tests must stay
        // ahead of WeaponId[0], which would otherwise have no element to read. A list of [0]
        // passes only if Weapon has a row 0. A role that does not exist is reported as 0.
        var unarmed = Table<DataTable_CampDefense>().Where(r => r.Type == 1)
            .Select(r => Table<DataTable_Role>().GetDataRow(int.Parse(r.PrefabPath, System.Globalization.CultureInfo.InvariantCulture)))
            .Where(role => role == null || role.WeaponId == null || role.WeaponId.Count == 0 || Table<DataTable_Weapon>().GetDataRow(role.WeaponId[0]) == null)
            .Select(role => role?.Id ?? 0);
        Assert.Empty(unarmed);
    }

    [Fact]
    public void MenuFightAndCampScenes_Exist()
    {
        var scenes = Table<DataTable_Scene>();
        Assert.NotNull(scenes.GetDataRow(1));
        // Pass 1001 and Camp 1 are fixed starting points whose ids are followed into Scene, Wave
        // and EnvParam. A null TempWaveId fails the test too, because Assert.All does not accept
        // null.
        var pass = Table<DataTable_Pass>().GetDataRow(1001)!;
        Assert.NotNull(scenes.GetDataRow(pass.SceneID));
        Assert.All(pass.TempWaveId!, id => Assert.NotNull(Table<DataTable_Wave>().GetDataRow(id)));
        var camp = Table<DataTable_Camp>().GetDataRow(1)!;
        Assert.NotNull(scenes.GetDataRow(camp.SceneID));
        Assert.NotNull(Table<DataTable_EnvParam>().GetDataRow(camp.EnvId));
    }

    [Fact]
    public void NewGame_FindsItsRoadPieceNumber3_AndDay0()
    {
        var location = Table<DataTable_Location>().GetDataRow(1)!;
        Assert.NotNull(Table<DataTable_EnvParam>().GetDataRow(location.EnvId));
        Assert.Contains(Table<DataTable_Road>(), r => r.RoadID == location.RoadId && r.Number == 3);
        Assert.NotNull(Table<DataTable_Day>().GetDataRow(0));
    }

    [Theory]
    [InlineData(999)] [InlineData(10021)] [InlineData(10022)] [InlineData(10023)]
    public void StartingRoles_HaveEntities_AndNames(int id)
    {
        var role = Table<DataTable_Role>().GetDataRow(id)!;
        Assert.NotNull(Table<DataTable_Entity>().GetDataRow(id));
        // NameID 1 is not followed into Language; a role with it needs at least two Rolename rows
        // instead.
        if (role.NameID == 1) Assert.True(Table<DataTable_Rolename>().Count >= 2);
        else Assert.NotNull(Table<DataTable_Language>().GetDataRow(role.NameID));
        if (id != 999) Assert.Equal(8, role.Ability!.Length);
    }

    [Theory]
    [InlineData(501001)] [InlineData(501005)] [InlineData(501003)] [InlineData(501004)] [InlineData(401003)] [InlineData(401005)]
    [InlineData(703001)] [InlineData(703002)] [InlineData(703003)] [InlineData(703004)] [InlineData(703005)]
    public void StartingItems_Exist_AndEquipmentNamesItsEquipRow(int id)
    {
        var item = Table<DataTable_Item>().GetDataRow(id)!;
        Assert.True(item.MaxStack > 0);
        // What ItemValue means depends on ItemType: for type 7 it is parsed as an Equip Id, and
        // text that is not a number throws.
        if (item.ItemType == 7) Assert.NotNull(Table<DataTable_Equip>().GetDataRow(int.Parse(item.ItemValue)));
    }

    [Fact]
    public void EveryTextIdTheTablesName_HasEnglishAndBothChineseTexts()
    {
        var ids = new List<int>();
        foreach (var item in Table<DataTable_Item>()) { ids.Add(item.ItemName); ids.Add(item.ItemDesc); }
        // NameID 1 is left out because it is not looked up as a text id; the ids held by the
        // Rolename rows are added on the next line.
        foreach (var role in Table<DataTable_Role>()) if (role.NameID != 1) ids.Add(role.NameID);
        foreach (var name in Table<DataTable_Rolename>()) ids.Add(name.NameID);
        ids.AddRange(Param(30).Split(',').Select(int.Parse));

        var language = Table<DataTable_Language>();
        foreach (int id in ids)
        {
            var text = language.GetDataRow(id);
            Assert.True(text != null, $"no Language row {id}");
            Assert.NotEmpty(text.English);
            Assert.NotEmpty(text.ChineseTraditional);
            Assert.NotEmpty(text.ChineseSimplified);
        }
    }
    // A wave that takes its point names one by one stops when they run out, so a count past them is a zombie
    // that never comes (night waves name no points: the night's points are drawn when they are shown).
    [Fact]
    public void WavesPlacedNameByName_NameAPointForEveryZombie()
    {
        var short_ = new List<string>();
        foreach (var wave in Table<DataTable_Wave>().GetAllDataRows())
        {
            int names = wave.RefreshNode?.Count ?? 0;
            // Only waves that name points and have RefreshType 2 or 3 are checked. Counts of 3 and
            // 2 give 5 zombies, so four names are reported while five or more pass; a null
            // EnemyCount adds up to 0.
            if (names == 0 || wave.RefreshType is not (2 or 3)) continue;
            int zombies = 0;
            if (wave.EnemyCount != null) foreach (int n in wave.EnemyCount) zombies += n;
            if (zombies > names) short_.Add($"{wave.Id}: {zombies} zombies, {names} points");
        }
        Assert.Empty(short_);
    }
}
