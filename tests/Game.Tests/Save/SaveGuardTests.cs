/*
 * Edits saved records and preference files by hand, loads them with a fresh manager, and compares
 * the modules, log lines and copies kept aside with what is expected. Most tests start from a
 * record that a played game saved, change one thing in its JSON, put it back in the store and load
 * again. Small path helpers reach into that JSON, where each module is a text nested in the
 * record. The last test works the other way round, building by reflection the largest record the
 * field attributes allow. The store and the game clock are shared state, so tests clear the logs,
 * and where needed the store, before the load they examine.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Ashveil;
using Ashveil.Engine;
using Ashveil.Tests.Startup;
using Xunit.Abstractions;

namespace Ashveil.Tests.Save;

/// <summary>
/// What the save does with a record it cannot find, values play never makes, a record changed outside a save and
/// a text too long to be a save: each ends in a line and a copy kept aside, and the progress that can load, loads.
/// </summary>
public class SaveGuardTests : IDisposable
{
    readonly LaunchRig m_Rig = new();
    readonly ITestOutputHelper m_Output;

    public SaveGuardTests(ITestOutputHelper output)
    {
        m_Output = output;
        m_Rig.BindWithTables();
    }

    public void Dispose() => m_Rig.Dispose();

    static string PrefsFile => PlayerPrefs.Store.FilePath;
    static PreferenceStore OnDisk => new(PrefsFile);

    /// <summary>
    /// Every call makes a new manager, so what its modules hold comes from the store and not from
    /// an earlier load in the same test.
    /// </summary>
    static DataModuleManager Start()
    {
        var m = new DataModuleManager();
        m.LoadAndRegisterGameModules();
        return m;
    }

    /// <summary>A game played for a while, saved by the game: its record with the checksum beside it.</summary>
    static string PlayedRecord()
    {
        // The store is emptied first so the game starts new, with no record, checksum or kept copy
        // left to influence the save.
        PlayerPrefs.DeleteAll();
        var m = Start();
        // The save takes its time from this clock, so later tests look for 123456 to see that a
        // record's other parts were loaded.
        GlobalTime.Instance.CurrentTime = 123456;
        var proc = m.GetDataModule<ProcedureDataModule>()!;
        proc.SetTransport(2);
        proc.SetStoryPassed(1001001);
        proc.Data.heroPos = new Vector3(12.5f, 0f, -40.25f);
        // The bag item, the camp task and the mission give the lists at least one entry each,
        // which later cases address by index, such as TimeTasks[0] or Datas[0].Passes[0]. Dropping
        // one of them breaks those paths.
        m.GetDataModule<InventoryDataModule>()!.AddBagItem(501001, 2);
        var camp = m.GetDataModule<CampDataModule>()!;
        camp.AddEquipMakeTask(100, 900, 703006);
        m.GetDataModule<MissionDataModule>()!.Missions.Datas.Add(new MissionData
        {
            QuestID = 1, SeriesID = 1, SuccN = 2, FailN = 1,
            Passes = { new MissionPassData(1002, 3, "1,1,1,1,1,1") },
        });
        Assert.True(m.Save());
        return PlayerPrefs.GetString(DataModuleManager.SaveKey);
    }

    int Lines(LogLevel level, string part) => m_Rig.Logs.Count(l => l.Level == level && l.Text.Contains(part, StringComparison.Ordinal));

    // ---- a record that cannot be found ----

    const string Record = """{\"DataNormal\":{\"Time\":90000,\"ProcedureData\":\"{}\"}}""";

    /// <summary>
    /// Each file lacks a usable record under the save key, but all except the last carry a sign
    /// that there was one: a misnamed section or key, a record under another key, or a lone
    /// checksum. The sign must appear in the error. The last has only ordinary settings, so it must
    /// count as a new game, with no copy and no error.
    /// </summary>
    [Theory]
    [InlineData("""{ "strings": {}, "strings_": { "Saved": "R" } }""", "section 'strings_'")]
    [InlineData("""{ "strinfs": { "Saved": "R" }, "ints": { "first_active": 1 } }""", "section 'strinfs'")]
    [InlineData("""{ "strings": { "Savec": "R" } }""", "'Savec'")]
    [InlineData("""{ "strings": { "saved": "R" } }""", "'saved'")]
    [InlineData("""{ "strings": { "Saved": "", "Savedd": "R" } }""", "'Savedd'")]
    [InlineData("""{ "strings": { "backup": "R" } }""", "'backup' holds a saved record")]
    [InlineData("""{ "strings": { "Saved.sha256": "00" } }""", "checksum")]
    [InlineData("""{ "strings": { "first_active_time": "2024" }, "ints": { "first_active": 1 } }""", null)]
    public void AFileWhoseRecordCannotBeFound_IsKeptWholeBeforeTheNewGameSaves(string file, string? sign)
    {
        // R stands for the record, whose quotes are already escaped so that it can sit inside a
        // JSON string.
        file = file.Replace("\"R\"", "\"" + Record + "\"");
        File.WriteAllText(PrefsFile, file);
        PlayerPrefs.Store.Reload();
        PlayerPrefs.SetInt("first_active", 1);
        // This write changes the file before any manager has looked for the record, yet the copy
        // must equal the text as it stood before the write.
        Assert.True(PlayerPrefs.Save()); // another part of the game writes the store first

        var m = Start();
        Assert.Equal(DataModuleManager.DefaultTime, m.GetTime());
        Assert.True(m.Save());
        var copies = Directory.GetFiles(m_Rig.Folder, "Preferences.damaged-*.json");
        if (sign == null)
        {
            Assert.Empty(copies);
            Assert.Equal(0, Lines(LogLevel.Error, "could not be found"));
            return;
        }
        Assert.Equal(file, File.ReadAllText(Assert.Single(copies)));
        Assert.Equal(1, Lines(LogLevel.Error, "could not be found"));
        Assert.True(m_Rig.Logs.Exists(l => l.Text.Contains("could not be found") && l.Text.Contains(sign) && l.Text.Contains(copies[0])), m_Rig.AllLogs);
        // What the file carried stays in it too: unknown sections and keys are written back.
        var after = File.ReadAllText(PrefsFile);
        // Each case contains just some of these names, so only those found in the original file
        // are looked for in the rewritten one.
        foreach (var part in new[] { "strings_", "strinfs", "Savec", "saved", "Savedd", "backup" })
            if (file.Contains('"' + part + '"')) Assert.Contains('"' + part + '"', after);
    }

    // ---- values play never makes ----

    /// <summary>"v×n": n copies of v, as a JSON array.</summary>
    static JsonNode? Value(string text)
    {
        // "20×4" gives [20,20,20,20]; a text without the sign is parsed as plain JSON.
        int times = text.IndexOf('×');
        if (times < 0) return JsonNode.Parse(text);
        var list = new JsonArray();
        // The text is parsed again for each entry because a JSON node can have only one parent,
        // and adding the same node twice throws.
        for (int i = int.Parse(text[(times + 1)..]); i > 0; i--) list.Add(JsonNode.Parse(text[..times]));
        return list;
    }

    /// <summary>The parent of a path like "Datas[0].Ability[1]" and the last step's name or index.</summary>
    static (JsonNode Parent, string? Name, int Index) Walk(JsonNode root, string path)
    {
        JsonNode node = root;
        // An index becomes a step of its own: "Datas[0].Ability[1]" splits into Datas, [0],
        // Ability and [1]. The loop stops at the Ability list and the result is that list with
        // index 1; a path ending in a name returns the name and -1.
        var steps = path.Replace("[", ".[").Split('.', StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < steps.Length - 1; i++)
            node = steps[i][0] == '[' ? node[int.Parse(steps[i][1..^1])]! : node[steps[i]]!;
        var last = steps[^1];
        return last[0] == '[' ? (node, null, int.Parse(last[1..^1])) : (node, last, -1);
    }

    static void Put(JsonNode root, string path, JsonNode? value)
    {
        var (parent, name, index) = Walk(root, path);
        if (name != null) parent[name] = value;
        else parent[index] = value;
    }

    static JsonNode? Get(JsonNode root, string path)
    {
        var (parent, name, index) = Walk(root, path);
        return name != null ? parent[name] : parent[index];
    }

    /// <summary>
    /// Reads a module back as the text it would save, so a test sees the values after the load's
    /// checks. Any name not listed falls to the last arm and gives the open-UI module.
    /// </summary>
    static string TextOf(DataModuleManager m, string member) => member switch
    {
        "ProcedureData" => m.GetDataModule<ProcedureDataModule>()!.GetDataJson(),
        "PlayerData" => m.GetDataModule<PlayerDataModule>()!.GetDataJson(),
        "InventoryData" => m.GetDataModule<InventoryDataModule>()!.GetDataJson(),
        "CampData" => m.GetDataModule<CampDataModule>()!.GetDataJson(),
        "MissionData" => m.GetDataModule<MissionDataModule>()!.GetDataJson(),
        _ => m.GetDataModule<OpenUIData>()!.GetDataJson(),
    };

    /// <summary>
    /// Each case gives the module, the path to spoil, the bad value, the path to read back, the
    /// value expected there and a part of the warning. The two paths differ when a whole entry
    /// goes: a task with Item 0 leaves TimeTasks empty. Lists that are too long are cut, not
    /// emptied, so 1001 buffs become 1000, and a bad id among good ones is dropped alone, so
    /// [0,1001001] reads [1001001].
    /// </summary>
    [Theory]
    [InlineData("PlayerData", "Datas[0].Ability[1]", "2147483647", "Datas[0].Ability[1]", "0", "2147483647")]
    [InlineData("PlayerData", "Datas[0].Buffs", "40001×1001", "Datas[0].Buffs", "40001×1000", "1001 entries")]
    [InlineData("PlayerData", "Datas[0].Weapon1.BulletCountAll", "99999999", "Datas[0].Weapon1.BulletCountAll", "0", "99999999")]
    [InlineData("PlayerData", "Datas", "[]", "Datas[0].Id", "999", "no hero")]
    [InlineData("PlayerData", "DieCount", "2147483647", "DieCount", "0", "2147483647")]
    [InlineData("PlayerData", "MaxDistance", "5000", "MaxDistance", "100", "5000")]
    [InlineData("CampData", "NpcInCamp[0].Ability", "20×1000", "NpcInCamp[0].Ability", "20×4", "1000 entries")]
    [InlineData("CampData", "NpcInCamp[1].RoleID", "0", "NpcInCamp[1].RoleID", "10023", "RoleID 0")]
    [InlineData("CampData", "WorkShopLevel", "6", "WorkShopLevel", "1", "6")]
    [InlineData("CampData", "TimeTasks[0].Item", "0", "TimeTasks", "[]", "Item 0")]
    [InlineData("InventoryData", "ItemsInDepository[0].ItemID", "0", "ItemsInDepository[0].ItemID", "501005", "ItemID 0")]
    [InlineData("InventoryData", "ItemsInBag1Inventory[0].Count", "2000000", "ItemsInBag1Inventory", "[]", "2000000")]
    [InlineData("InventoryData", "ItemsInBag2Inventory", "[{\"ItemID\":501001,\"Count\":1,\"State\":1}]", "ItemsInBag2Inventory", "[]", "1 entries")]
    [InlineData("ProcedureData", "StoryPassed", "[0,1001001]", "StoryPassed", "[1001001]", "[0] 0")]
    [InlineData("ProcedureData", "RespawnCnt", "7", "RespawnCnt", "0", "7")]
    [InlineData("MissionData", "Datas[0].Passes[0].EnemyParam", "\"1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1\"", "Datas[0].Passes[0].EnemyParam", "\"\"", "259 characters")]
    [InlineData("MissionData", "Datas[0].QuestID", "0", "Datas", "[]", "QuestID 0")]
    [InlineData("OpenUIData", "OpenUIDataList[3]", "7", "OpenUIDataList", "0×10", "[3] 7")]
    [InlineData("OpenUIData", "OpenUIDataList", "0×11", "OpenUIDataList", "0×10", "11 entries")]
    public void AValuePlayNeverMakes_ReadsAsTheFieldsDefault_WithALineAndTheModuleTextKept(string member, string path, string bad, string readPath, string reads, string said)
    {
        var root = JsonNode.Parse(PlayedRecord())!;
        var module = JsonNode.Parse((string)root["DataNormal"]![member]!)!;
        Put(module, path, Value(bad));
        var mutated = module.ToJsonString();
        root["DataNormal"]![member] = mutated;
        // This removes the checksum of the unedited record as well, so the value checks alone have
        // something to report about the edited one.
        PlayerPrefs.DeleteAll();
        PlayerPrefs.SetString(DataModuleManager.SaveKey, root.ToJsonString());
        m_Rig.Logs.Clear();

        var m = Start();

        Assert.True(JsonNode.DeepEquals(Value(reads), Get(JsonNode.Parse(TextOf(m, member))!, readPath)), TextOf(m, member));
        // The warning is expected to name the field without its index: "Datas[0].Ability[1]" gives
        // "Ability".
        var field = path.Split('.')[^1].Split('[')[0];
        Assert.True(m_Rig.Logs.Exists(l => l.Level == LogLevel.Warning && l.Text.Contains(member) && l.Text.Contains(field) && l.Text.Contains(said)), m_Rig.AllLogs);
        // The kept text is the module as it was before the correction, bad value included, so
        // nothing is lost by reading a default.
        Assert.Equal(mutated, PlayerPrefs.GetString(DataModuleManager.DamagedSaveKey + "." + member));
        Assert.Equal(123456, m.GetTime());
    }

    [Fact]
    public void EveryAbilityTheRoleTableRolls_IsOneTheSaveKeeps()
    {
        // Ties the role table to the range the save accepts: an ability in the table above the
        // maximum would be rolled in play and then read as a default at the next load. Rows
        // without abilities are passed over.
        foreach (var row in Game.DataTable.GetDataTable<DataTable_Role>()!)
            if (row.Ability != null) foreach (int v in row.Ability) Assert.InRange(v, 0, HeroData.MaxAbility);
    }

    // ---- the checksum ----

    [Theory]
    [InlineData("match")]
    [InlineData("a stack taken out")]
    [InlineData("Time := 1")]
    [InlineData("a digit changed")]
    [InlineData("the checksum damaged")]
    [InlineData("absent")]
    public void TheChecksum_TellsARecordChangedOutsideASave(string change)
    {
        var record = PlayedRecord();
        // Three changes edit the record's text. The others leave it as saved and differ only in
        // what is done to the checksum further down.
        string edited = change switch
        {
            "a stack taken out" => WithModule(record, "InventoryData", inv => inv["ItemsInBag1Inventory"]!.AsArray().RemoveAt(0)),
            "Time := 1" => record.Replace("\"Time\":123456", "\"Time\":1"),
            "a digit changed" => record.Replace("12.5", "13.5"),
            _ => record,
        };
        // A replacement that finds nothing returns the same text, so this stops an edit that
        // missed its target from passing as a changed record.
        Assert.True(change is "match" or "absent" or "the checksum damaged" || edited != record);
        PlayerPrefs.SetString(DataModuleManager.SaveKey, edited);
        if (change == "absent") PlayerPrefs.DeleteKey(DataModuleManager.ChecksumKey);
        // A number stored in place of the text must be told as a mismatch, unlike a checksum that
        // is missing.
        if (change == "the checksum damaged") PlayerPrefs.SetInt(DataModuleManager.ChecksumKey, 5);
        Assert.True(PlayerPrefs.Save());
        // Writing and rereading the file makes the load work from what is on disk, as a new start
        // of the game would.
        PlayerPrefs.Store.Reload();
        m_Rig.Logs.Clear();

        var m = Start();
        m.LoadDateFormTime(-1); // read twice: the story's restart reads it again
        bool told = change is not ("match" or "absent");
        Assert.Equal(change == "Time := 1" ? 1 : 123456, m.GetTime());   // loaded as it reads
        // Each of the two reads reports the mismatch, so two errors are expected, while the record
        // still loads with its edited values.
        Assert.Equal(told ? 2 : 0, Lines(LogLevel.Error, "does not match its checksum"));
        Assert.Equal(told ? edited : null, OnDisk.HasKey(DataModuleManager.DamagedSaveKey) ? OnDisk.GetString(DataModuleManager.DamagedSaveKey) : null);
        // A record with no checksum loads without an error or a copy, and its info line comes once
        // although the record is read twice.
        Assert.Equal(change == "absent" ? 1 : 0, Lines(LogLevel.Info, "no checksum"));

        // The next save writes a checksum that matches, and the record reads with no word.
        GlobalTime.Instance.CurrentTime = m.GetTime();
        Assert.True(m.Save());
        // The checksum is worked out again from the record text on disk, so this fails if the save
        // hashes anything but the exact text it stores.
        Assert.Equal(DataModuleManager.Checksum(OnDisk.GetString(DataModuleManager.SaveKey)), OnDisk.GetString(DataModuleManager.ChecksumKey));
        m_Rig.Logs.Clear();
        Start();
        Assert.Equal(0, Lines(LogLevel.Error, "checksum") + Lines(LogLevel.Info, "checksum"));
    }

    /// <summary>
    /// Unwraps two layers of JSON, the record and the module text inside it, applies the change and
    /// wraps both again. The stored checksum is not updated, so a record edited this way no longer
    /// matches it.
    /// </summary>
    static string WithModule(string record, string member, Action<JsonNode> change)
    {
        var root = JsonNode.Parse(record)!;
        var module = JsonNode.Parse((string)root["DataNormal"]![member]!)!;
        change(module);
        root["DataNormal"]![member] = module.ToJsonString();
        return root.ToJsonString();
    }

    // ---- the size cap ----

    [Theory]
    [InlineData(10 << 20, false)]
    [InlineData(DataModuleManager.MaxModuleChars + 1, true)]
    public void ATextTooLongToBeASave_IsRefusedUnread_AndKeptInAFileOfItsOwn(int length, bool recordFits)
    {
        // The first length, 10 << 20 or 10,485,760 characters, pushes the whole record over its
        // cap. The second is one more than a module may hold, so only the mission module is
        // refused and the record itself still fits.
        var record = PlayedRecord();
        var huge = new string('1', length);
        var damaged = WithModule(record, "MissionData", mission => mission["Datas"]![0]!["Passes"]![0]!["EnemyParam"] = huge);
        // Checks that the chosen length falls on the intended side of the record cap; if the caps
        // change, the test stops here instead of exercising the wrong branch.
        Assert.Equal(recordFits, damaged.Length <= DataModuleManager.MaxRecordChars);
        PlayerPrefs.SetString(DataModuleManager.SaveKey, damaged);
        m_Rig.Logs.Clear();

        var m = Start();

        // The two patterns cannot be confused: a refused module has its name between "damaged" and
        // the dash, while a refused record has the dash straight after.
        var kept = Assert.Single(Directory.GetFiles(m_Rig.Folder, recordFits ? "Preferences.Saved.damaged.MissionData-*.txt" : "Preferences.Saved.damaged-*.txt"));
        var line = Assert.Single(m_Rig.Logs, l => l.Level == LogLevel.Error && l.Text.Contains("more than any save holds")).Text;
        Assert.Contains(kept, line);
        Assert.DoesNotContain(m_Rig.Logs, l => l.Text.Contains("EnemyParam")); // refused before it was read
        Assert.Empty(m.GetDataModule<MissionDataModule>()!.Missions.Datas);
        if (recordFits)
        {
            // GetValue gives the module text with the record's escaping undone, and that is the
            // form the file must hold.
            Assert.Equal(JsonNode.Parse(damaged)!["DataNormal"]!["MissionData"]!.GetValue<string>(), File.ReadAllText(kept));
            Assert.Equal(123456, m.GetTime());                                              // the other modules load
            Assert.True(m.GetDataModule<ProcedureDataModule>()!.GetStoryPassed(1001001));
        }
        else
        {
            Assert.Equal(damaged, File.ReadAllText(kept));
            Assert.Equal(DataModuleManager.DefaultTime, m.GetTime());
            Assert.False(OnDisk.HasKey(DataModuleManager.SaveKey));
            Assert.Empty(Directory.GetFiles(m_Rig.Folder, "Preferences.damaged-*.json")); // not taken for a lost record
        }
        // The save takes the time from the clock, so the clock is first set to what was loaded.
        GlobalTime.Instance.CurrentTime = m.GetTime();
        Assert.True(m.Save());
        // The limit is 1,048,576 bytes, so a store still carrying the text of more than ten
        // million characters would fail.
        Assert.True(new FileInfo(PrefsFile).Length < 1 << 20); // the store is the size of a save again
    }

    /// <summary>
    /// The far end of what the field checks let through: every list at its longest, every number at its largest.
    /// It loads unchanged, with no word, under both size limits; a limit below it would throw such a save away.
    /// </summary>
    [Fact]
    public void TheLongestSaveTheChecksLetThrough_LoadsUnchanged_UnderTheSizeLimits()
    {
        // Each module text is serialized from its largest data object by the same serializer the
        // save uses, so the lengths measured below are those a real record would have.
        var texts = new Dictionary<string, string>
        {
            ["ProcedureData"] = SaveJson.Serialize(Longest(typeof(ProcedureData))),
            ["PlayerData"] = SaveJson.Serialize(Longest(typeof(HerosData))),
            ["InventoryData"] = SaveJson.Serialize(Longest(typeof(InventoryData))),
            ["CampData"] = SaveJson.Serialize(Longest(typeof(CampData))),
            ["MissionData"] = SaveJson.Serialize(Longest(typeof(MissionDatas))),
            ["OpenUIData"] = SaveJson.Serialize(Longest(typeof(OpenUIDataTranslate))),
        };
        // The generator also fills the module members, but only with runs of nines, so they are
        // replaced by the real module texts before the record is serialized.
        var record = new DataModuleManager.SaveData { DataNormal = (DataModuleManager.Data1)Longest(typeof(DataModuleManager.Data1))! };
        var n = record.DataNormal;
        (n.ProcedureData, n.PlayerData, n.InventoryData, n.CampData, n.MissionData, n.OpenUIData) =
            (texts["ProcedureData"], texts["PlayerData"], texts["InventoryData"], texts["CampData"], texts["MissionData"], texts["OpenUIData"]);
        var text = SaveJson.Serialize(record);
        m_Output.WriteLine($"record {text.Length} characters; " + string.Join(", ", texts.Select(t => $"{t.Key} {t.Value.Length}")));
        Assert.InRange(text.Length, 0, DataModuleManager.MaxRecordChars);
        Assert.All(texts.Values, t => Assert.InRange(t.Length, 0, DataModuleManager.MaxModuleChars));

        PlayerPrefs.DeleteAll();
        PlayerPrefs.SetString(DataModuleManager.SaveKey, text);
        // No save made this record, so its checksum is set by hand; the load can then treat it as
        // an ordinary, unchanged save.
        PlayerPrefs.SetString(DataModuleManager.ChecksumKey, DataModuleManager.Checksum(text));
        m_Rig.Logs.Clear();
        var m = Start();

        Assert.DoesNotContain(m_Rig.Logs, l => l.Level >= LogLevel.Warning && !l.Text.Contains("which no ")); // ids no table row has are only noted
        // Comparing whole texts shows that no list was cut and no number was replaced, which a
        // check on a few fields could miss.
        foreach (var (member, module) in texts) Assert.Equal(module, TextOf(m, member));
    }

    /// <summary>
    /// Builds the largest value a type can hold under the save's attributes, calling itself for
    /// list elements and record fields. The field supplies the range and length limits; without
    /// them a fallback is used, such as 16 characters for a text or 8 entries for a list. A type
    /// that contains itself would recurse without end.
    /// </summary>
    static object? Longest(Type t, FieldInfo? field = null)
    {
        var range = field?.GetCustomAttribute<SaveRangeAttribute>();
        var length = field?.GetCustomAttribute<SaveLengthAttribute>();
        double top = range?.Max ?? int.MaxValue;
        // An int field limited to 100 gives 100, and one without a range gives int.MaxValue, the
        // same value the Min keeps a larger range from exceeding.
        if (t == typeof(int)) return (int)Math.Min(top, int.MaxValue);
        if (t == typeof(long)) return (long)Math.Min(range?.Max ?? long.MaxValue, long.MaxValue);
        if (t == typeof(float)) return (float)(range?.Max ?? 1e9);
        if (t == typeof(bool)) return true;
        if (t == typeof(Vector3)) return new Vector3((float)(range?.Max ?? 1e9));
        if (t == typeof(string)) return new string('9', length?.Max ?? 16);
        if (t.IsEnum) return Enum.GetValues(t).Cast<object>().Max();
        if (t.IsArray || t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = t.IsArray ? t.GetElementType()! : t.GetGenericArguments()[0];
            int count = length?.Max ?? 8;
            var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
            // For a list of ints the range on the list's field applies to each entry, so the field
            // is passed on. Other elements get no field, and records among them find the limits on
            // their own fields.
            for (int i = 0; i < count; i++) list.Add(element == typeof(int) ? Longest(element, field) : Longest(element));
            if (!t.IsArray) return list;
            // Entries are gathered in a list first because its element type is known only at run
            // time; an array field then needs a copy of the exact array type, or SetValue would
            // throw.
            var array = Array.CreateInstance(element, count);
            list.CopyTo(array, 0);
            return array;
        }
        var record = Activator.CreateInstance(t)!;
        // Ignored fields are not part of the saved text and read-only ones are not to be set, so
        // both keep what the constructor gave them. The type needs a constructor without
        // parameters for the line above to work.
        foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (!f.IsDefined(typeof(JsonIgnoreAttribute)) && !f.IsInitOnly) f.SetValue(record, Longest(f.FieldType, f));
        return record;
    }
}
