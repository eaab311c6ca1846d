using System.Text;
using System.Text.Json;
using Ashveil.Engine;
using Xunit.Abstractions;

namespace Ashveil.Tests.Mutation;

/// <summary>
/// Damaged preferences files through the real store: each mutant is read exactly as its text says, or the whole
/// file is set aside byte for byte with a line naming it. Nothing throws, nothing read is out of range, and a
/// section the store cannot read is written back as it came.
/// </summary>
public class PreferenceMutationTests : IDisposable
{
    readonly ITestOutputHelper m_Output;
    readonly string m_Dir = Path.Combine(Path.GetTempPath(), "embertide-prefs-mutation-" + Guid.NewGuid().ToString("N"));
    readonly List<(LogLevel Level, string Text)> m_Logs = new();
    readonly bool m_WasToConsole = Log.ToConsole;
    static readonly UTF8Encoding s_Strict = new(false, true);

    public PreferenceMutationTests(ITestOutputHelper output)
    {
        m_Output = output;
        Directory.CreateDirectory(m_Dir);
        Log.ToConsole = false;
        Log.Written += OnLog;
    }

    public void Dispose()
    {
        Log.Written -= OnLog;
        Log.ToConsole = m_WasToConsole;
        try { Directory.Delete(m_Dir, true); } catch (IOException) { }
    }

    void OnLog(LogLevel level, string text) => m_Logs.Add((level, text));

    /// <summary>A preferences file as the game writes it: the record, settings and a few flags.</summary>
    byte[] Original()
    {
        var path = Path.Combine(m_Dir, "original.json");
        var store = new PreferenceStore(path);
        store.SetString("Saved", "{\"DataNormal\":{\"Time\":90000,\"ProcedureData\":\"{\\\"id\\\":201003}\",\"PlayerData\":\"\"}}");
        store.SetString("ab_versions", "{}");
        store.SetString("Language", "中文");
        store.SetInt("first_active", 1);
        store.SetInt("Setting.Sound", 0);
        store.SetFloat("Setting.Skill.CtrlCoefficient1", 0.35f);
        store.SetFloat("Setting.Volume", 1f);
        Assert.True(store.Save());
        return File.ReadAllBytes(path);
    }

    [Fact]
    public void MutatedPreferenceFiles_AreReadAsWritten_OrSetAsideWhole()
    {
        var report = Run(Mutator.FirstSeed, Mutator.Cases);
        report.Publish(m_Output);
        Assert.True(report.Clean, report.Summary());
    }

    /// <summary>Seeds that once failed; kept so the faults they found stay fixed.</summary>
    [Theory]
    [InlineData("broken UTF-8 inside a text threw out of the store", 16)]
    [InlineData("an escaped lone surrogate threw out of the store", 173)]
    [InlineData("a float beyond range read as Infinity", 330)]
    [InlineData("a flipped bit read five values without setting the file aside", 1163)]
    [InlineData("the section of the texts, its name a bit off, was dropped at the next save", 35)]
    public void Regression(string fault, int seed)
    {
        var report = Run(seed, 1);
        Assert.True(report.Clean, $"{fault}: {report.Summary()}");
    }

    MutationReport Run(int firstSeed, int cases)
    {
        var original = Original();
        var originalValues = Values(new PreferenceStore(Path.Combine(m_Dir, "original.json")));
        var report = new MutationReport("preferences file");
        long before = GC.GetTotalMemory(true);
        var path = Path.Combine(m_Dir, "Preferences.json");
        for (int seed = firstSeed; seed < firstSeed + cases; seed++)
        {
            var mutant = Mutator.Mutate(original, seed, out var what);
            foreach (var f in Directory.GetFiles(m_Dir, "Preferences*")) File.Delete(f);
            File.WriteAllBytes(path, mutant);
            m_Logs.Clear();
            PreferenceStore store;
            try { store = new PreferenceStore(path); }
            catch (Exception e) { report.Escape(seed, what, e); continue; }
            Judge(report, seed, what, mutant, store, originalValues, path);
        }
        long grown = GC.GetTotalMemory(true) - before;
        report.RetainedBytes = grown;
        if (grown > 64L << 20) report.RunFault($"memory grew by {grown >> 20} MB over the run");
        return report;
    }

    void Judge(MutationReport report, int seed, string what, byte[] mutant, PreferenceStore store, Dictionary<string, string> originalValues, string path)
    {
        var expected = Reference(mutant);
        if (expected == null)
        {
            bool keptWhole = store.DamagedCopyPath != null && File.ReadAllBytes(store.DamagedCopyPath).AsSpan().SequenceEqual(mutant);
            bool said = m_Logs.Exists(l => l.Level == LogLevel.Error && l.Text.Contains(path, StringComparison.Ordinal));
            if (!keptWhole || !said || store.Count != 0) report.SilentChange(seed, what, $"damaged file: kept {keptWhole}, logged {said}, {store.Count} values read");
            else report.Count("refused and kept aside");
            return;
        }
        if (store.DamagedCopyPath != null) { report.Fail(seed, what, "a sound file was set aside"); return; }
        var actual = Values(store);
        foreach (var (key, value) in expected)
        {
            if (actual.TryGetValue(key, out var got) && got == value) continue;
            if (value.StartsWith("refused", StringComparison.Ordinal) && !actual.ContainsKey(key)
                && m_Logs.Exists(l => l.Level == LogLevel.Warning && l.Text.Contains($"'{key}'", StringComparison.Ordinal))) continue;
            report.SilentChange(seed, what, $"'{key}' read as {got ?? "nothing"}, the text says {value}");
            return;
        }
        foreach (var key in actual.Keys)
            if (!expected.ContainsKey(key)) { report.SilentChange(seed, what, $"'{key}' is not in the text"); return; }
        // What was read saves and reads back the same, sections this build does not know included.
        var unknown = store.UnknownSections.ToList();
        if (!store.Save() || !Values(new PreferenceStore(path)).OrderBy(p => p.Key).SequenceEqual(actual.OrderBy(p => p.Key)))
        {
            report.Fail(seed, what, "the values read did not survive a save");
            return;
        }
        if (!new PreferenceStore(path).UnknownSections.SequenceEqual(unknown))
        {
            report.SilentChange(seed, what, $"the sections {string.Join(", ", unknown)} were not written back");
            return;
        }
        bool same = actual.Count == originalValues.Count && actual.All(p => originalValues.TryGetValue(p.Key, out var v) && v == p.Value);
        report.Count(same ? "read unchanged" : "read as the text says");
    }

    static readonly string[] s_Keys = { "Saved", "ab_versions", "Language", "first_active", "Setting.Sound", "Setting.Skill.CtrlCoefficient1", "Setting.Volume" };

    /// <summary>Every value of the store, with its kind, for the keys a mutant can carry.</summary>
    static Dictionary<string, string> Values(PreferenceStore store)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        // The store has no key listing; the keys of a mutant are those of the reference reading, plus the original's.
        foreach (var key in s_Keys.Concat(s_SeenKeys))
        {
            if (!store.HasKey(key)) continue;
            if (store.TryGetString(key, out var s)) values[key] = "s:" + s;
            else if (store.GetInt(key, int.MinValue) is int i && i != int.MinValue) values[key] = "i:" + i;
            else values[key] = "f:" + store.GetFloat(key).ToString("R", System.Globalization.CultureInfo.InvariantCulture);
        }
        return values;
    }

    static readonly HashSet<string> s_SeenKeys = new(StringComparer.Ordinal);

    /// <summary>
    /// How the file's own rules read a mutant, decided from the text alone: null when the whole file is damaged,
    /// otherwise each key with its value, or "refused" for a value of the wrong kind or beyond a float.
    /// </summary>
    static Dictionary<string, string>? Reference(byte[] bytes)
    {
        try
        {
            s_Strict.GetCharCount(bytes);
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var result = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var section in doc.RootElement.EnumerateObject())
            {
                string kind = section.Name switch { "strings" => "s", "ints" => "i", "floats" => "f", _ => "" };
                if (kind.Length == 0) continue;
                if (section.Value.ValueKind != JsonValueKind.Object) return null;
                foreach (var p in section.Value.EnumerateObject())
                {
                    s_SeenKeys.Add(p.Name);
                    var v = p.Value;
                    if (kind == "s" && v.ValueKind == JsonValueKind.String) result[p.Name] = "s:" + v.GetString();
                    else if (kind == "i" && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) result[p.Name] = "i:" + i;
                    else if (kind == "f" && v.ValueKind == JsonValueKind.Number && float.IsFinite((float)v.GetDouble()))
                        result[p.Name] = "f:" + ((float)v.GetDouble()).ToString("R", System.Globalization.CultureInfo.InvariantCulture);
                    else result[p.Name] = "refused";
                }
            }
            return result;
        }
        catch (Exception e) when (e is DecoderFallbackException or JsonException or InvalidOperationException)
        {
            return null;
        }
    }
}
