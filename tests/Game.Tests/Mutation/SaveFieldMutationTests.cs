using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ashveil;
using Ashveil.Engine;
using Ashveil.Tests.Startup;
using Xunit.Abstractions;

namespace Ashveil.Tests.Mutation;

/// <summary>
/// Damage that keeps a save well-formed JSON, drawn by seed over the members of a played record: a member left out,
/// a module's text emptied, a null in a list or in place of a list, a number of the right kind that play never
/// produces, one just past what play produces (a list one entry too long, an id of 0, no hero), a change play could
/// have made (told only by the checksum), a text too long to be a save, and the record moved out of its key or
/// section in the preferences file. Each must end in a line naming what was wrong and the damaged text kept aside,
/// never load as it stands without a word.
/// </summary>
public class SaveFieldMutationTests : IDisposable
{
    readonly ITestOutputHelper m_Output;
    readonly LaunchRig m_Rig = new();

    public SaveFieldMutationTests(ITestOutputHelper output)
    {
        m_Output = output;
        m_Rig.BindWithTables();
    }

    public void Dispose() => m_Rig.Dispose();

    public enum Damage { DropMember, EmptyModule, NullEntry, NullList, OutOfRange, JustPast, Changed, TooLong, Moved }

    static readonly string[] s_Members = { "ProcedureData", "PlayerData", "InventoryData", "CampData", "MissionData", "OpenUIData" };

    static DataModuleManager Start()
    {
        var m = new DataModuleManager();
        m.LoadAndRegisterGameModules();
        return m;
    }

    static string PlayedRecord()
    {
        PlayerPrefs.DeleteAll();
        var m = Start();
        GlobalTime.Instance.CurrentTime = 123456;
        var proc = m.GetDataModule<ProcedureDataModule>()!;
        proc.SetTransport(2);
        proc.SetStoryPassed(11);
        proc.Data.heroPos = new Vector3(12.5f, 0f, -40.25f);
        m.GetDataModule<InventoryDataModule>()!.AddBagItem(501001, 2);
        m.GetDataModule<CampDataModule>()!.AddEquipMakeTask(100, 900, 5001);
        Assert.True(m.Save());
        return PlayerPrefs.GetString(DataModuleManager.SaveKey);
    }

    /// <summary>Every ranged number field of the save records, by name, with the value of its type that play never reaches.</summary>
    static readonly Dictionary<string, JsonNode> s_Implausible = typeof(SaveRangeAttribute).Assembly.GetTypes()
        .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Instance))
        .Where(f => f.IsDefined(typeof(SaveRangeAttribute)) && f.FieldType != typeof(Vector3))
        .GroupBy(f => f.Name)
        .ToDictionary(g => g.Key, g => g.First().FieldType switch
        {
            Type t when t == typeof(int) => JsonValue.Create(int.MinValue)!,
            Type t when t == typeof(long) => JsonValue.Create(long.MaxValue)!,
            _ => (JsonNode)JsonValue.Create(9.2e18)!,
        });

    static readonly FieldInfo[] s_SavedFields = typeof(SaveRangeAttribute).Assembly.GetTypes()
        .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Instance)).ToArray();

    /// <summary>Every ranged field by name, with the widest range of the fields of that name: one past it is past them all.</summary>
    static readonly Dictionary<string, (double Min, double Max)> s_Bounds = s_SavedFields
        .Where(f => f.IsDefined(typeof(SaveRangeAttribute)) && f.FieldType != typeof(Vector3))
        .GroupBy(f => f.Name)
        .ToDictionary(g => g.Key, g => (g.Min(f => f.GetCustomAttribute<SaveRangeAttribute>()!.Min), g.Max(f => f.GetCustomAttribute<SaveRangeAttribute>()!.Max)));

    /// <summary>Every list with a longest length, by name, with the longest of the lists of that name.</summary>
    static readonly Dictionary<string, int> s_Lengths = s_SavedFields
        .Where(f => f.IsDefined(typeof(SaveLengthAttribute)) && f.FieldType != typeof(string))
        .GroupBy(f => f.Name)
        .ToDictionary(g => g.Key, g => g.Max(f => f.GetCustomAttribute<SaveLengthAttribute>()!.Max));

    /// <summary>The ids that make a list entry what it is: one of 0 means no entry.</summary>
    static readonly string[] s_EntryIds = { "Id", "ItemID", "EquipID", "RoleID", "Item", "QuestID", "PassID", "DropCon", "DiffId", "SeriesID", "CampID" };

    /// <summary>What a damage did: the record, what its line must name, and a whole preferences file when the damage is in the file.</summary>
    readonly record struct Case(string Mutant, string Member, string? File = null, bool Checksum = false);

    /// <summary>The mutant of a record, and the member its line must name; null when the record has nothing to aim at.</summary>
    static Case? Mutate(string record, Damage damage, int seed)
    {
        var rng = new System.Random(seed);
        var root = JsonNode.Parse(record)!;
        var normal = root["DataNormal"]!.AsObject();
        switch (damage)
        {
            case Damage.Moved: return Moved(record, rng);
            case Damage.TooLong:
            {
                var swollen = s_Members[rng.Next(s_Members.Length)];
                var text = JsonNode.Parse((string)normal[swollen]!)!;
                int over = rng.Next(2) == 0 ? DataModuleManager.MaxModuleChars : DataModuleManager.MaxRecordChars;
                text["note"] = new string((char)('a' + rng.Next(26)), over + 1 + rng.Next(1000));
                normal[swollen] = text.ToJsonString();
                return new Case(root.ToJsonString(), "more than any save holds");
            }
            case Damage.Changed when rng.Next(4) == 0:
                normal["Time"] = 1;
                return new Case(root.ToJsonString(), "does not match its checksum", Checksum: true);
            case Damage.JustPast when rng.Next(6) == 0:
                normal["Time"] = JsonValue.Create(s_Bounds["Time"].Max + 1);
                return new Case(root.ToJsonString(), "Time");
        }
        if (damage == Damage.EmptyModule)
        {
            var member = s_Members[rng.Next(s_Members.Length)];
            normal[member] = "";
            return new Case(root.ToJsonString(), member);
        }
        if (damage == Damage.OutOfRange && rng.Next(4) == 0)
        {
            normal["Time"] = JsonValue.Create(long.MaxValue);
            return new Case(root.ToJsonString(), "Time");
        }
        var texts = s_Members.ToDictionary(m => m, m => JsonNode.Parse((string)normal[m]!)!);
        var fit = new List<(string Module, JsonNode Parent, string Name)>();
        foreach (var (m, text) in texts)
        {
            var targets = new List<(JsonNode Parent, string Name)>();
            Collect(text, targets);
            foreach (var t in targets)
                if (damage switch
                    {
                        Damage.DropMember => t.Parent is JsonObject,
                        Damage.NullEntry => t.Parent is JsonObject o && o[t.Name] is JsonArray a && a.Count > 0 && a[0] is JsonObject,
                        Damage.NullList => t.Parent is JsonObject o && o[t.Name] is JsonArray,
                        Damage.JustPast => t.Parent is JsonObject o && PastFits(o, t.Name, m),
                        Damage.Changed => t.Parent is JsonObject o && (o[t.Name] is JsonArray { Count: > 0 } || Nudged(o, t.Name) != null),
                        _ => t.Parent is JsonObject o && s_Implausible.ContainsKey(t.Name) && o[t.Name] is JsonValue,
                    })
                    fit.Add((m, t.Parent, t.Name));
        }
        if (fit.Count == 0) return null;
        var (module, parent, name) = fit[rng.Next(fit.Count)];
        var obj = parent.AsObject();
        string said = name;
        switch (damage)
        {
            case Damage.DropMember: obj.Remove(name); break;
            case Damage.NullEntry: { var list = obj[name]!.AsArray(); list.Insert(rng.Next(list.Count + 1), null); break; }
            case Damage.NullList: obj[name] = null; break;
            case Damage.JustPast: JustPast(obj, name, module, rng); break;
            case Damage.Changed:
                if (obj[name] is JsonArray items) items.RemoveAt(rng.Next(items.Count));
                else obj[name] = Nudged(obj, name);
                said = "does not match its checksum";
                break;
            default: obj[name] = s_Implausible[name].DeepClone(); break;
        }
        normal[module] = texts[module].ToJsonString();
        return new Case(root.ToJsonString(), said, Checksum: damage == Damage.Changed);
    }

    static bool IsNumber(JsonNode? n) => n is JsonValue v && v.GetValueKind() == JsonValueKind.Number;

    /// <summary>Whether one past what play makes can be aimed at this member.</summary>
    static bool PastFits(JsonObject o, string name, string module) => o[name] switch
    {
        JsonValue v => IsNumber(v) && s_Bounds.ContainsKey(name) || s_EntryIds.Contains(name) && o.Parent is JsonArray,
        JsonArray a => a.Count > 0 && (s_Lengths.ContainsKey(name) || s_Bounds.ContainsKey(name) && IsNumber(a[0])) || name == "Datas" && module == "PlayerData",
        _ => false,
    };

    /// <summary>One past: a number past its range, a list one entry too long, an entry's id of 0, a team with no hero.</summary>
    static void JustPast(JsonObject o, string name, string module, System.Random rng)
    {
        if (o[name] is JsonArray list)
        {
            if (name == "Datas" && module == "PlayerData" && rng.Next(3) == 0) { list.Clear(); return; }
            if (s_Bounds.TryGetValue(name, out var each) && IsNumber(list[0]) && (!s_Lengths.ContainsKey(name) || rng.Next(2) == 0))
            {
                list[rng.Next(list.Count)] = JsonValue.Create(rng.Next(2) == 0 ? each.Max + 1 : each.Min - 1);
                return;
            }
            while (list.Count <= s_Lengths[name]) list.Add(list[rng.Next(list.Count)]!.DeepClone());
            return;
        }
        if (s_EntryIds.Contains(name) && o.Parent is JsonArray && (!s_Bounds.ContainsKey(name) || rng.Next(2) == 0)) { o[name] = 0; return; }
        var (min, max) = s_Bounds[name];
        o[name] = JsonValue.Create(rng.Next(2) == 0 ? max + 1 : min - 1);
    }

    /// <summary>A whole number one more than it was, still in its range: a change play could make; null when there is none.</summary>
    static JsonNode? Nudged(JsonObject o, string name)
    {
        if (!IsNumber(o[name]) || !s_Bounds.TryGetValue(name, out var b) || !o[name]!.AsValue().TryGetValue(out long v)) return null;
        return v + 1 <= b.Max && v + 1 >= b.Min && !s_EntryIds.Contains(name) ? JsonValue.Create(v + 1) : null;
    }

    /// <summary>The played record moved out of reach in the preferences file: its key a bit off, or its section's name.</summary>
    static Case Moved(string record, System.Random rng)
    {
        var strings = new JsonObject { ["Language"] = "English", [DataModuleManager.ChecksumKey] = DataModuleManager.Checksum(record) };
        var file = new JsonObject { ["ints"] = new JsonObject { ["first_active"] = 1 }, ["floats"] = new JsonObject() };
        static string Flip(string text, System.Random rng)
        {
            var chars = text.ToCharArray();
            int at = rng.Next(chars.Length);
            chars[at] = (char)(chars[at] ^ (1 << rng.Next(7)));
            return new string(chars);
        }
        switch (rng.Next(3))
        {
            case 0:
                strings[Flip(DataModuleManager.SaveKey, rng)] = record;
                file["strings"] = strings;
                break;
            case 1:
                strings[DataModuleManager.SaveKey] = record;
                file[Flip("strings", rng)] = strings;
                break;
            default:
                file["strings"] = new JsonObject();
                file["strings_"] = new JsonObject { [DataModuleManager.SaveKey] = record };
                break;
        }
        return new Case(record, "could not be found", file.ToJsonString(new JsonSerializerOptions { WriteIndented = rng.Next(2) == 0 }));
    }

    static void Collect(JsonNode? node, List<(JsonNode, string)> into)
    {
        if (node is JsonObject o)
            foreach (var (name, value) in o.ToList()) { into.Add((o, name)); Collect(value, into); }
        else if (node is JsonArray a)
            foreach (var item in a) Collect(item, into);
    }

    /// <summary>What the load of one mutant came to; null when it was a fault, with the reason.</summary>
    string? Judge(Case c, string original, out string why)
    {
        why = "";
        foreach (var file in Directory.GetFiles(m_Rig.Folder, "Preferences.*")) File.Delete(file);
        PlayerPrefs.DeleteAll();
        if (c.File != null)
        {
            File.WriteAllText(PlayerPrefs.Store.FilePath, c.File);
            PlayerPrefs.Store.Reload();
        }
        else
        {
            PlayerPrefs.SetString(DataModuleManager.SaveKey, c.Mutant);
            // A change play could have made is told by the played record's checksum alone; the other damage is
            // judged without one, as an older build's save, so that its own line and copy must be there.
            if (c.Checksum) PlayerPrefs.SetString(DataModuleManager.ChecksumKey, DataModuleManager.Checksum(original));
        }
        m_Rig.Logs.Clear();
        var m = Start();
        var member = c.Member;
        var lines = m_Rig.Logs.Where(l => l.Level >= LogLevel.Warning && l.Text.Contains(member, StringComparison.Ordinal)).ToList();
        if (lines.Count == 0) { why = $"no line names {member}:\n{m_Rig.AllLogs}"; return null; }
        if (c.File != null)
        {
            var copies = Directory.GetFiles(m_Rig.Folder, "Preferences.damaged-*.json");
            if (copies.Length != 1 || File.ReadAllText(copies[0]) != c.File) { why = $"the file was not kept whole ({copies.Length} copies):\n{m_Rig.AllLogs}"; return null; }
            if (m.GetTime() != DataModuleManager.DefaultTime || !m.Save() || !File.ReadAllText(PlayerPrefs.Store.FilePath).Contains("123456", StringComparison.Ordinal))
            {
                why = "the new game did not start, or its save dropped the moved record";
                return null;
            }
            return "file kept whole with its line";
        }
        var record = JsonNode.Parse(c.Mutant)!["DataNormal"]!;
        var texts = new List<string> { c.Mutant };
        foreach (var name in s_Members) if (record[name] is JsonValue v && v.TryGetValue(out string? t)) texts.Add(t);
        bool kept = PlayerPrefs.Store.TryGetString(DataModuleManager.DamagedSaveKey, out var whole) && whole == c.Mutant;
        foreach (var name in s_Members)
            if (PlayerPrefs.Store.TryGetString(DataModuleManager.DamagedSaveKey + "." + name, out var part) && part == (string?)record[name]) kept = true;
        foreach (var file in Directory.GetFiles(m_Rig.Folder, "Preferences.Saved.damaged*.txt"))
            if (texts.Contains(File.ReadAllText(file))) kept = true;
        if (!kept) { why = $"the damaged text of {member} was not kept aside:\n{m_Rig.AllLogs}"; return null; }
        GlobalTime.Instance.CurrentTime = m.GetTime();
        if (!m.Save() || new FileInfo(PlayerPrefs.Store.FilePath).Length > DataModuleManager.KeptInStoreChars * 4L)
        {
            why = "the next save failed, or wrote a text too long to be a save into the store";
            return null;
        }
        return lines.Exists(l => l.Text.Contains("could not be read") || l.Text.Contains("not read")) ? "refused with its line" : "set aside with its line";
    }

    [Fact]
    public void MutatedSaveFields_AlwaysEndInALineNamingTheMember_AndACopy()
    {
        var original = PlayedRecord();
        var report = new MutationReport("save fields");
        foreach (var damage in Enum.GetValues<Damage>())
            for (int seed = Mutator.FirstSeed; seed < Mutator.FirstSeed + Mutator.Cases / 5; seed++)
            {
                var what = $"{damage}/{seed}";
                try
                {
                    if (Mutate(original, damage, seed) is not { } mutant) { report.Count("nothing to aim at"); continue; }
                    var outcome = Judge(mutant, original, out var why);
                    if (outcome == null) report.SilentChange(seed, what, why);
                    else report.Count($"{damage}: {outcome}");
                }
                catch (Exception e) { report.Escape(seed, what, e); }
            }
        report.Publish(m_Output);
        Assert.True(report.Clean, report.Summary());
    }

    // An item id of 0 in the depository, the clock set back to 1, a module swollen past the record's limit, the
    // record in a section "strings_" beside an empty "strings" and under a key one bit from "Saved".
    const int JustPastSeed = 9, ChangedSeed = 1, TooLongSeed = 1, MovedSeed = 4, MovedKeySeed = 1;

    [Theory]
    [InlineData(Damage.DropMember, 3)]
    [InlineData(Damage.EmptyModule, 1)]
    [InlineData(Damage.NullEntry, 2)]
    [InlineData(Damage.NullList, 4)]
    [InlineData(Damage.OutOfRange, 5)]
    [InlineData(Damage.JustPast, JustPastSeed)]
    [InlineData(Damage.Changed, ChangedSeed)]
    [InlineData(Damage.TooLong, TooLongSeed)]
    [InlineData(Damage.Moved, MovedSeed)]
    [InlineData(Damage.Moved, MovedKeySeed)]
    public void EachDamage_ReplaysByItsSeed(Damage damage, int seed)
    {
        var original = PlayedRecord();
        var mutant = Mutate(original, damage, seed) ?? throw new InvalidOperationException("nothing to aim at");
        Assert.True(Judge(mutant, original, out var why) != null, why);
    }

    [Fact]
    public void AHeroHeightNoWorldHas_FallsBackToItsDefault_WithALineNamingTheField()
    {
        var root = JsonNode.Parse(PlayedRecord())!;
        var proc = JsonNode.Parse((string)root["DataNormal"]!["ProcedureData"]!)!;
        proc["heroPosY"] = 9.2e18;
        proc["heroPos"]!["y"] = 9.2e18;
        root["DataNormal"]!["ProcedureData"] = proc.ToJsonString();
        PlayerPrefs.DeleteAll();
        PlayerPrefs.SetString(DataModuleManager.SaveKey, root.ToJsonString());
        var m = Start();

        Assert.Equal(new Vector3(12.5f, 0f, -40.25f), m.GetDataModule<ProcedureDataModule>()!.Data.heroPos);
        Assert.True(m_Rig.LoggedContaining("ProcedureData.heroPosY"), m_Rig.AllLogs);
        Assert.Equal(proc.ToJsonString(), PlayerPrefs.GetString(DataModuleManager.DamagedSaveKey + ".ProcedureData"));
    }

    [Fact]
    public void AHeroAbilityListCutShort_IsPadded_WithALineAndACopy()
    {
        var played = PlayedRecord();
        var root = JsonNode.Parse(played)!;
        var player = JsonNode.Parse((string)root["DataNormal"]!["PlayerData"]!)!;
        player["Datas"]![0]!["Ability"] = new JsonArray(3, 4);
        root["DataNormal"]!["PlayerData"] = player.ToJsonString();
        Assert.True(Judge(new Case(root.ToJsonString(), "Ability"), played, out var why) != null, why);
    }

    [Fact]
    public void AnIdNoTableRowHas_IsKept_AndLoggedOnce()
    {
        var root = JsonNode.Parse(PlayedRecord())!;
        var inv = JsonNode.Parse((string)root["DataNormal"]!["InventoryData"]!)!;
        inv["ItemsInBag1Inventory"]![0]!["ItemID"] = 987654;
        root["DataNormal"]!["InventoryData"] = inv.ToJsonString();
        for (int i = 0; i < 2; i++)
        {
            PlayerPrefs.DeleteAll();
            PlayerPrefs.SetString(DataModuleManager.SaveKey, root.ToJsonString());
            var m = Start();
            Assert.Equal(987654, m.GetDataModule<InventoryDataModule>()!.ItemsInBag1[0].ItemID);
        }
        Assert.Single(m_Rig.Logs, l => l.Text.Contains("987654"));
        Assert.False(PlayerPrefs.HasKey(DataModuleManager.DamagedSaveKey + ".InventoryData"));
    }

    [Fact]
    public void AnEmptySavedRecord_StartsANewGame_AndSaysSo()
    {
        PlayerPrefs.DeleteAll();
        PlayerPrefs.SetString(DataModuleManager.SaveKey, "");
        var m = Start();
        Assert.Equal(DataModuleManager.DefaultTime, m.GetTime());
        Assert.Contains(m_Rig.Logs, l => l.Level == LogLevel.Warning && l.Text.Contains("is empty; it is kept under 'Saved.damaged' and a new game starts"));
        Assert.True(PlayerPrefs.Store.TryGetString(DataModuleManager.DamagedSaveKey, out var kept));
        Assert.Equal("", kept);
        Assert.False(PlayerPrefs.HasKey(DataModuleManager.SaveKey));
    }
}
