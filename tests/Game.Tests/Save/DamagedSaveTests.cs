/*
 * Puts broken or odd records into the preference store, lets the data module manager load them,
 * and checks both the loaded modules and what reached the disk. Each test writes under the save
 * key, or straight into the store's file, before it loads, because the load reads whatever the
 * store then holds. Modules are reached through the shared game manager, except where a second
 * manager is built to load afresh. Expected copies sit under the damaged-save key, with a suffix
 * for a second copy or a single module. Log lines gathered by the launch rig show whether the
 * player's loss was reported.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ashveil;
using Ashveil.Engine;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.Save;

/// <summary>A damaged save never silently replaces progress: what cannot be read is kept aside and said so.</summary>
public class DamagedSaveTests : IDisposable
{
    readonly LaunchRig m_Rig = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so every case gets its own rig, bound here
    /// and released in Dispose.
    /// </summary>
    public DamagedSaveTests() => m_Rig.BindWithTables();

    public void Dispose() => m_Rig.Dispose();

    static DataModuleManager Modules => Game.DataModule;
    static ProcedureDataModule Procedure => Modules.GetDataModule<ProcedureDataModule>()!;
    static PlayerDataModule Player => Modules.GetDataModule<PlayerDataModule>()!;
    /// <summary>
    /// Each use opens a new store on the same file, so the assertions see what was really written
    /// and not what the live store holds in memory.
    /// </summary>
    static PreferenceStore OnDisk => new(PlayerPrefs.Store.FilePath);

    static void Start()
    {
        Modules.LoadAndRegisterGameModules();
    }

    /// <summary>
    /// The module is filled apart from the manager, so the text can go into a record without
    /// touching the registered modules.
    /// </summary>
    static string ProcedureText(int story)
    {
        var proc = new ProcedureDataModule();
        proc.InitDefault();
        proc.SetStoryPassed(story);
        return proc.GetDataJson();
    }

    int Errors(string part) => m_Rig.Logs.Count(l => l.Level == LogLevel.Error && l.Text.Contains(part, StringComparison.Ordinal));

    /// <summary>
    /// The cases cover a record with no modules, a section of the wrong kind, misspelt section and
    /// member names, a number where module text belongs, and an escape for half a surrogate pair,
    /// which is no valid text.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("{\"DataNormal\":{}}")]
    [InlineData("{\"DataNormal\":5}")]
    [InlineData("{\"DataNorml\":{\"Time\":90000,\"PlayerData\":\"{}\"}}")]
    [InlineData("{\"DataNormal\":{\"Tmie\":90000,\"PlayerDta\":\"{}\"}}")]
    [InlineData("{\"DataNormal\":{\"Time\":90000,\"PlayerData\":7}}")]
    [InlineData("{\"DataNormal\":{\"Time\":90000,\"OpenUIData\":\"\\uD800\"}}")]
    public void RecordThatIsNotASave_IsKeptAside_TakenOutOfSaved_AndNotMetAgain(string damaged)
    {
        PlayerPrefs.SetString(DataModuleManager.SaveKey, damaged);
        Start();

        // 57600 is the time a new game reads here; several of the records say 90000, so getting it
        // back would mean part of the refused record was used.
        Assert.Equal(57600, Modules.GetTime());
        Assert.Equal(damaged, OnDisk.GetString(DataModuleManager.DamagedSaveKey));
        Assert.False(OnDisk.HasKey(DataModuleManager.SaveKey));
        Assert.Equal(1, Errors(DataModuleManager.DamagedSaveKey));

        Modules.LoadGameData(); // the next start reads no damage, and reports none
        Assert.Equal(1, Errors(DataModuleManager.DamagedSaveKey));
        Assert.True(Modules.Save());
        // The new save fills the save key again but must leave the copy alone, since that copy is
        // all that remains of the damaged text.
        Assert.Equal(damaged, OnDisk.GetString(DataModuleManager.DamagedSaveKey));
        Assert.True(OnDisk.HasKey(DataModuleManager.SaveKey));
    }

    /// <summary>
    /// The save key holds a number or an object instead of a text. What is kept is the value as
    /// written in the file, so the object keeps even its inner spaces.
    /// </summary>
    [Theory]
    [InlineData("""{ "ints": { "Saved": 5 } }""", "5")]
    [InlineData("""{ "strings": { "Saved": 5 } }""", "5")]
    [InlineData("""{ "strings": { "Saved": { "DataNormal": {} } } }""", """{ "DataNormal": {} }""")]
    public void SavedOfAnotherKind_IsKeptAsItsText(string file, string kept)
    {
        File.WriteAllText(PlayerPrefs.Store.FilePath, file);
        // The live store has already been read, so without a reload it would go on with its old
        // content and the file written above would not be seen.
        PlayerPrefs.Store.Reload();
        Start();

        Assert.Equal(57600, Modules.GetTime());
        Assert.Equal(kept, OnDisk.GetString(DataModuleManager.DamagedSaveKey));
        Assert.False(OnDisk.HasKey(DataModuleManager.SaveKey));
    }

    [Fact]
    public void ASecondDamage_DoesNotOverwriteTheFirstCopy()
    {
        // Two damaged texts are loaded in turn with no save between them; the first keeps the
        // plain key and the second goes under the same key with ".2" added.
        PlayerPrefs.SetString(DataModuleManager.SaveKey, "first");
        Modules.LoadGameData();
        PlayerPrefs.SetString(DataModuleManager.SaveKey, "second");
        Modules.LoadGameData();

        Assert.Equal("first", OnDisk.GetString(DataModuleManager.DamagedSaveKey));
        Assert.Equal("second", OnDisk.GetString(DataModuleManager.DamagedSaveKey + ".2"));
    }

    [Fact]
    public void RecordMissingSomeModules_LoadsTheRest_AndKeepsTheWholeText()
    {
        // A module is stored as a JSON text inside the record, so its JSON is serialized once more
        // to become a quoted string. Only the time and one module are present; the other five must
        // be reported missing.
        string text = "{\"DataNormal\":{\"Time\":90000,\"ProcedureData\":" + JsonSerializer.Serialize(ProcedureText(42)) + "}}";
        PlayerPrefs.SetString(DataModuleManager.SaveKey, text);
        Start();

        Assert.Equal(90000, Modules.GetTime());
        Assert.True(Procedure.GetStoryPassed(42));
        Assert.Equal(text, OnDisk.GetString(DataModuleManager.DamagedSaveKey));
        Assert.True(m_Rig.Logs.Exists(l => l.Level == LogLevel.Error && l.Text.Contains("PlayerData, InventoryData, CampData, MissionData, OpenUIData")), m_Rig.AllLogs);
    }

    /// <summary>
    /// A record says by its version which members it holds; one without a version is of the builds before, whose camp
    /// had no tower members. A member a later build added may be absent from an earlier record: it reads its default
    /// with no word. A member the record's version holds, or one every build wrote, missing is damage, kept aside.
    /// </summary>
    [Theory]
    [InlineData(null, "CampData", "SignTowerParts SignTowerLevel", false)]
    [InlineData("2", "CampData", "SignTowerParts", true)]
    [InlineData("2", "CampData", "SignTowerLevel", true)]
    [InlineData(null, "CampData", "WorkShopLevel", true)]
    [InlineData(null, "CampData", "NpcInCamp[1].Group", true)]
    [InlineData(null, "ProcedureData", "StoryPassed", true)]
    [InlineData(null, "PlayerData", "Datas[0].Weapon1.BulletCount", true)]
    [InlineData("0", "CampData", "SignTowerLevel", true)]
    public void AMemberMissing_IsDamageOnlyWhenTheRecordsVersionHoldsIt(string? version, string module, string missing, bool damage)
    {
        // The starting point is a complete save made by the manager itself, so the version and the
        // removed members are the only differences the load can react to.
        Start();
        Assert.True(Modules.Save());
        var root = JsonNode.Parse(PlayerPrefs.GetString(DataModuleManager.SaveKey))!;
        var normal = root["DataNormal"]!.AsObject();
        Assert.Equal(DataModuleManager.RecordVersion, (int)normal["Version"]!);
        normal.Remove("Version");
        if (version != null) normal["Version"] = JsonNode.Parse(version);
        var text = JsonNode.Parse((string)normal[module]!)!;
        foreach (var path in missing.Split(' '))
        {
            // For "NpcInCamp[1].Group" the steps are "NpcInCamp[1]" and "Group": the loop goes to
            // the list and then its entry 1, and the last step is removed from that entry.
            JsonNode at = text;
            var steps = path.Split('.');
            foreach (var step in steps[..^1])
                at = step.EndsWith(']') ? at[step[..step.IndexOf('[')]]![int.Parse(step[(step.IndexOf('[') + 1)..^1])]! : at[step]!;
            // Remove returns false when the member is not there, so a path that no longer matches
            // the save's layout fails here instead of testing an undamaged record.
            Assert.True(at.AsObject().Remove(steps[^1]), path);
        }
        normal[module] = text.ToJsonString();
        // Clearing the store also drops the checksum written by the save above; left in place, it
        // would not match the edited record and would add an error of its own.
        PlayerPrefs.DeleteAll();
        PlayerPrefs.SetString(DataModuleManager.SaveKey, root.ToJsonString());
        m_Rig.Logs.Clear();
        // A second manager loads the record, so no value can linger from the modules that made the
        // save.
        var again = new DataModuleManager();
        again.LoadAndRegisterGameModules();

        var warnings = m_Rig.Logs.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Text).ToList();
        var kept = OnDisk.Keys.Where(k => k.StartsWith(DataModuleManager.DamagedSaveKey, StringComparison.Ordinal)).ToList();
        if (!damage)
        {
            Assert.Empty(warnings);
            Assert.Empty(kept);
            // The level reads its default of 1, and the three camp members show that the rest of
            // the module still loaded.
            Assert.Equal(1, again.GetDataModule<CampDataModule>()!.GetSignTowerLevel());
            Assert.Equal(3, again.GetDataModule<CampDataModule>()!.GetAllNpcInCamp().Count);
            return;
        }
        Assert.Contains(DataModuleManager.DamagedSaveKey + "." + module, kept);
        // Only the module's own text is kept, under the damaged-save key followed by a dot and the
        // module's name, not the whole record.
        Assert.Equal(text.ToJsonString(), OnDisk.GetString(DataModuleManager.DamagedSaveKey + "." + module));
        Assert.Contains(warnings, l => l.Contains("are missing") && l.Contains(missing.Split('.')[^1]));
    }

    [Fact]
    public void ModuleTextThatCannotBeRead_IsKeptUnderItsOwnKey_AcrossTheNextSave()
    {
        // The player text breaks off after a colon and cannot be parsed, while the procedure text
        // beside it is whole and has to load.
        var record = new DataModuleManager.SaveData { DataNormal = { Time = 70000, ProcedureData = ProcedureText(5), PlayerData = "{\"CtrlHero\":" } };
        PlayerPrefs.SetString(DataModuleManager.SaveKey, SaveJson.Serialize(record));
        Start();
        Assert.True(Modules.Save());

        Assert.True(Procedure.GetStoryPassed(5));
        Assert.Equal("{\"CtrlHero\":", OnDisk.GetString(DataModuleManager.DamagedSaveKey + ".PlayerData"));
        Assert.True(m_Rig.LoggedContaining("Save module PlayerDataModule could not be read"), m_Rig.AllLogs);
    }

    [Fact]
    public void UnknownMembers_AreNamedInOneLinePerModule_AndTheRestLoads()
    {
        // Renaming a member has two effects: the new name is unknown, and the real one is absent.
        // That is why story 9 no longer counts as passed below although its number is still in the
        // text.
        var text = ProcedureText(9).Replace("\"StoryPassed\"", "\"StoryPasssed\"").Replace("\"RespawnCnt\"", "\"RespawnCount\"");
        var record = new DataModuleManager.SaveData { DataNormal = { Time = 70000, ProcedureData = text } };
        PlayerPrefs.SetString(DataModuleManager.SaveKey, SaveJson.Serialize(record));
        Start();

        var lines = m_Rig.Logs.FindAll(l => l.Level == LogLevel.Warning && l.Text.Contains("unknown members"));
        var line = Assert.Single(lines).Text;
        Assert.Contains("ProcedureData", line);
        Assert.Contains("StoryPasssed", line);
        Assert.Contains("RespawnCount", line);
        Assert.False(Procedure.GetStoryPassed(9));
        Assert.Equal(70000, Modules.GetTime());
    }

    [Fact]
    public void NonFiniteModuleValues_AreWrittenAsDefaults_AndTheSaveSucceeds()
    {
        Start();
        // Only one part of the vector is not finite. That part alone becomes 0 and the other two
        // keep 1 and 2, as the reload shows.
        Procedure.Data.heroPos = new Vector3(1f, float.NegativeInfinity, 2f);
        Procedure.Data.mapPosX = float.NaN;

        Assert.True(Modules.Save());
        Assert.True(m_Rig.LoggedContaining("ProcedureData.heroPos"), m_Rig.AllLogs);
        Assert.True(m_Rig.LoggedContaining("ProcedureData.mapPosX"), m_Rig.AllLogs);
        // Reading the record again replaces the live values, which still hold the infinity and NaN
        // set above, so the checks see what was saved.
        Modules.LoadDateFormTime(-1);
        Assert.Equal(new Vector3(1f, 0f, 2f), Procedure.Data.heroPos); // the saved copies of the position, each checked
        Assert.Equal(0f, Procedure.Data.mapPosX);
    }

    [Theory]
    [InlineData("\"mapPosX\":1e39")]
    [InlineData("\"mapPosX\":\"NaN\"")]
    [InlineData("\"mapPosX\":\"-Infinity\"")]
    public void NonFiniteSavedValues_ReadAsTheirDefault(string member)
    {
        var text = ProcedureText(3).Replace("\"mapPosX\":0", member);
        // The replacement relies on a default position written as 0. If that text changed, nothing
        // would be replaced and the test would pass on a sound record, so the member is looked for
        // first. 1e39 is a valid JSON number but beyond the float range, which ends near 3.4e38.
        Assert.Contains(member, text);
        var record = new DataModuleManager.SaveData { DataNormal = { Time = 70000, ProcedureData = text } };
        PlayerPrefs.SetString(DataModuleManager.SaveKey, SaveJson.Serialize(record));
        Start();

        Assert.Equal(0f, Procedure.Data.mapPosX);
        Assert.True(Procedure.GetStoryPassed(3));
        Assert.True(m_Rig.LoggedContaining("ProcedureData.mapPosX"), m_Rig.AllLogs);
    }
}
