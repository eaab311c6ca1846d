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
/// produces. Each must end in a line naming the member and the damaged text kept aside, never load as it stands.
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

    public enum Damage { DropMember, EmptyModule, NullEntry, NullList, OutOfRange }

    static readonly string[] s_Members = { "ProcedureData", "PlayerData", "InventoryData", "CampData", "MissionData", "OpenUIData" };

    static DataModuleManager Start()
    {
        var m = new DataModuleManager();
        m.LoadGameData();
        m.RegistDataModule<ProcedureDataModule>();
        m.RegistDataModule<PlayerDataModule>();
        m.RegistDataModule<InventoryDataModule>();
        m.RegistDataModule<MissionDataModule>();
        m.RegistDataModule<CampDataModule>();
        m.RegistDataModule<OpenUIData>();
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

    /// <summary>The mutant of a record, and the member its line must name; null when the record has nothing to aim at.</summary>
    static (string Mutant, string Member)? Mutate(string record, Damage damage, int seed)
    {
        var rng = new System.Random(seed);
        var root = JsonNode.Parse(record)!;
        var normal = root["DataNormal"]!.AsObject();
        if (damage == Damage.EmptyModule)
        {
            var member = s_Members[rng.Next(s_Members.Length)];
            normal[member] = "";
            return (root.ToJsonString(), member);
        }
        if (damage == Damage.OutOfRange && rng.Next(4) == 0)
        {
            normal["Time"] = JsonValue.Create(long.MaxValue);
            return (root.ToJsonString(), "Time");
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
                        _ => t.Parent is JsonObject o && s_Implausible.ContainsKey(t.Name) && o[t.Name] is JsonValue,
                    })
                    fit.Add((m, t.Parent, t.Name));
        }
        if (fit.Count == 0) return null;
        var (module, parent, name) = fit[rng.Next(fit.Count)];
        var obj = parent.AsObject();
        switch (damage)
        {
            case Damage.DropMember: obj.Remove(name); break;
            case Damage.NullEntry: { var list = obj[name]!.AsArray(); list.Insert(rng.Next(list.Count + 1), null); break; }
            case Damage.NullList: obj[name] = null; break;
            default: obj[name] = s_Implausible[name].DeepClone(); break;
        }
        normal[module] = texts[module].ToJsonString();
        return (root.ToJsonString(), name);
    }

    static void Collect(JsonNode? node, List<(JsonNode, string)> into)
    {
        if (node is JsonObject o)
            foreach (var (name, value) in o.ToList()) { into.Add((o, name)); Collect(value, into); }
        else if (node is JsonArray a)
            foreach (var item in a) Collect(item, into);
    }

    /// <summary>What the load of one mutant came to; null when it was a fault, with the reason.</summary>
    string? Judge(string mutant, string member, out string why)
    {
        why = "";
        PlayerPrefs.DeleteAll();
        PlayerPrefs.SetString(DataModuleManager.SaveKey, mutant);
        m_Rig.Logs.Clear();
        Start();
        var lines = m_Rig.Logs.Where(l => l.Level >= LogLevel.Warning && l.Text.Contains(member, StringComparison.Ordinal)).ToList();
        if (lines.Count == 0) { why = $"no line names {member}:\n{m_Rig.AllLogs}"; return null; }
        var record = JsonNode.Parse(mutant)!["DataNormal"]!;
        bool kept = PlayerPrefs.Store.TryGetString(DataModuleManager.DamagedSaveKey, out var whole) && whole == mutant;
        foreach (var m in s_Members)
            if (PlayerPrefs.Store.TryGetString(DataModuleManager.DamagedSaveKey + "." + m, out var part) && part == (string?)record[m]) kept = true;
        if (!kept) { why = $"the damaged text of {member} was not kept aside:\n{m_Rig.AllLogs}"; return null; }
        return lines.Exists(l => l.Text.Contains("could not be read")) ? "refused with its line" : "set aside with its line";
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
                    if (Mutate(original, damage, seed) is not var (mutant, member)) { report.Count("nothing to aim at"); continue; }
                    var outcome = Judge(mutant, member, out var why);
                    if (outcome == null) report.SilentChange(seed, what, why);
                    else report.Count($"{damage}: {outcome}");
                }
                catch (Exception e) { report.Escape(seed, what, e); }
            }
        report.Publish(m_Output);
        Assert.True(report.Clean, report.Summary());
    }

    [Theory]
    [InlineData(Damage.DropMember, 3)]
    [InlineData(Damage.EmptyModule, 1)]
    [InlineData(Damage.NullEntry, 2)]
    [InlineData(Damage.NullList, 4)]
    [InlineData(Damage.OutOfRange, 5)]
    public void EachDamage_ReplaysByItsSeed(Damage damage, int seed)
    {
        var (mutant, member) = Mutate(PlayedRecord(), damage, seed) ?? throw new InvalidOperationException("nothing to aim at");
        Assert.True(Judge(mutant, member, out var why) != null, why);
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
        var root = JsonNode.Parse(PlayedRecord())!;
        var player = JsonNode.Parse((string)root["DataNormal"]!["PlayerData"]!)!;
        player["Datas"]![0]!["Ability"] = new JsonArray(3, 4);
        root["DataNormal"]!["PlayerData"] = player.ToJsonString();
        Assert.True(Judge(root.ToJsonString(), "Ability", out var why) != null, why);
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
        Assert.Contains(m_Rig.Logs, l => l.Level == LogLevel.Info && l.Text.Contains("is empty; a new game starts"));
    }
}
