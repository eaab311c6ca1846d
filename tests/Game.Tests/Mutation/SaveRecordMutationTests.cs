/*
 * Plays one game through the real modules, saves it, and feeds seeded mutants of that record back
 * to the manager. Run builds the record and its checksum, then for each seed stores the mutant
 * beside the original's checksum and hands it to Judge. Judge starts a new manager on it, checks
 * the store and the log lines, and saves and reloads the result. Store, clock and log are shared
 * by the cases, so Run resets the store and the log before each one. Findings gather in a
 * MutationReport, and the tests assert only that it is clean.
 */
using System.Numerics;
using System.Text;
using Ashveil;
using Ashveil.Engine;
using Ashveil.Tests.Startup;
using Xunit.Abstractions;

namespace Ashveil.Tests.Mutation;

/// <summary>
/// Damaged save records through the real save manager and modules, beside the checksum the game wrote with the
/// record. Whatever the mutant, nothing throws, the damaged text is never lost (it stays under "Saved" or is kept
/// under "Saved.damaged..."), a refused record starts the game from defaults with a line saying where the text
/// went, a changed record that loads is told as changed, and what loads saves and loads back the same.
/// </summary>
public class SaveRecordMutationTests : IDisposable
{
    readonly ITestOutputHelper m_Output;
    /// <summary>
    /// xunit builds a new instance of the class for each test case, so each gets its own rig. The
    /// constructor binds it with its tables before any Start, and Dispose takes it down.
    /// </summary>
    readonly LaunchRig m_Rig = new();

    public SaveRecordMutationTests(ITestOutputHelper output)
    {
        m_Output = output;
        m_Rig.BindWithTables();
    }

    public void Dispose() => m_Rig.Dispose();

    static DataModuleManager Start()
    {
        var m = new DataModuleManager();
        m.LoadAndRegisterGameModules();
        return m;
    }

    /// <summary>
    /// Must keep the order of Texts: Judge zips the two to name the module that changed.
    /// </summary>
    static readonly string[] s_Modules = { "ProcedureDataModule", "PlayerDataModule", "InventoryDataModule", "MissionDataModule", "CampDataModule", "OpenUIData" };

    static string[] Texts(DataModuleManager m) => new[]
    {
        m.GetDataModule<ProcedureDataModule>()!.GetDataJson(), m.GetDataModule<PlayerDataModule>()!.GetDataJson(),
        m.GetDataModule<InventoryDataModule>()!.GetDataJson(), m.GetDataModule<MissionDataModule>()!.GetDataJson(),
        m.GetDataModule<CampDataModule>()!.GetDataJson(), m.GetDataModule<OpenUIData>()!.GetDataJson(),
    };

    /// <summary>The record of a game played for a while: road, story, items, a hero, camp work.</summary>
    string PlayedRecord()
    {
        // An empty store makes Start begin from defaults, so nothing left by an earlier load gets
        // into the record.
        PlayerPrefs.DeleteAll();
        var m = Start();
        // The save takes its time from this clock. Judge looks for the same 123456 in GetTime to
        // tell that the time came through, so the two numbers must change together.
        GlobalTime.Instance.CurrentTime = 123456;
        var proc = m.GetDataModule<ProcedureDataModule>()!;
        proc.SetTransport(2);
        proc.SetStoryPassed(11);
        proc.SaveGuide(GuideType.Bag);
        proc.Data.heroPos = new Vector3(12.5f, 0f, -40.25f);
        m.GetDataModule<InventoryDataModule>()!.AddDepositoryItem(501001, 3);
        m.GetDataModule<CampDataModule>()!.AddEquipMakeTask(100, 900, 5001);
        m.GetDataModule<OpenUIData>()!.RefreshOpenUIData(OpenUIDataEnum.QuickThrow);
        Assert.True(m.Save());
        return PlayerPrefs.GetString(DataModuleManager.SaveKey);
    }

    [Fact]
    public void MutatedSaveRecords_NeverThrow_NeverLoseTheText_AndLoadBackTheSame()
    {
        var report = Run(Mutator.FirstSeed, Mutator.Cases);
        // Published before the assertion, so the counts are written out for a failing run too.
        report.Publish(m_Output);
        Assert.True(report.Clean, report.Summary());
    }

    /// <summary>Seeds that once failed; kept so the faults they found stay fixed.</summary>
    [Theory]
    [InlineData("a broken character in the record threw out of the start", 16)]
    [InlineData("a module value of the wrong kind reset the module and lost its text", 24)]
    [InlineData("a module text with a flipped bit reset the module and lost its text", 35)]
    public void Regression(string fault, int seed)
    {
        // One seed goes through the same path as the long run. The mutant depends on the bytes of
        // PlayedRecord as well as the seed, so changing what that method plays can change the
        // damage these seeds do.
        var report = Run(seed, 1);
        Assert.True(report.Clean, $"{fault}: {report.Summary()}");
    }

    MutationReport Run(int firstSeed, int cases)
    {
        var original = PlayedRecord();
        var checksum = DataModuleManager.Checksum(original);
        PlayerPrefs.DeleteAll();
        PlayerPrefs.SetString(DataModuleManager.SaveKey, original);
        // The baseline is what the undamaged record gives after a load, not what the live modules
        // held before the save, so Judge compares loaded texts with loaded texts.
        var originalTexts = Texts(Start());
        var report = new MutationReport("save record");
        // Passing true collects garbage before measuring, here and after the loop, so the
        // difference shows memory still held and not garbage waiting to be freed.
        long before = GC.GetTotalMemory(true);
        for (int seed = firstSeed; seed < firstSeed + cases; seed++)
        {
            var mutant = Decode(Mutator.Mutate(Encoding.UTF8.GetBytes(original), seed, out var what));
            PlayerPrefs.DeleteAll();
            PlayerPrefs.SetString(DataModuleManager.SaveKey, mutant);
            // The checksum stays that of the undamaged record, so it disagrees with a changed text
            // and the manager has something to notice.
            PlayerPrefs.SetString(DataModuleManager.ChecksumKey, checksum);
            PlayerPrefs.Save();
            // Judge searches all the lines in the log, so a line left by the previous seed could
            // pass or fail this one wrongly.
            m_Rig.Logs.Clear();
            // An exception from anywhere in the case, loading included, is recorded under its seed
            // and the loop goes on, so one throw doesn't hide the results of later seeds.
            try { Judge(report, seed, what, mutant, original, originalTexts); }
            catch (Exception e) { report.Escape(seed, what, e); }
        }
        long grown = GC.GetTotalMemory(true) - before;
        report.RetainedBytes = grown;
        // 64L << 20 is 67,108,864 bytes. This is a fault of the whole run and belongs to no seed.
        if (grown > 64L << 20) report.RunFault($"memory grew by {grown >> 20} MB over the run");
        return report;
    }

    /// <summary>A record is text: a byte that is not UTF-8 becomes a lone surrogate, as a damaged string would carry.</summary>
    static string Decode(byte[] bytes)
    {
        var sb = new StringBuilder(bytes.Length);
        var strict = new UTF8Encoding(false, true);
        int i = 0;
        while (i < bytes.Length)
        {
            // The lead byte gives the length of the sequence: below 0x80 one byte, from 0xC0 two,
            // from 0xE0 three, from 0xF0 four. A continuation byte, 0x80 to 0xBF, can't start one
            // and gets 0.
            int len = bytes[i] < 0x80 ? 1 : bytes[i] >= 0xF0 ? 4 : bytes[i] >= 0xE0 ? 3 : bytes[i] >= 0xC0 ? 2 : 0;
            if (len > 0 && i + len <= bytes.Length)
            {
                try { sb.Append(strict.GetString(bytes, i, len)); i += len; continue; }
                catch (DecoderFallbackException) { }
            }
            // Reached for a stray continuation byte, a sequence cut off by the end, or one the
            // strict decoder refuses. Only one byte is used up, so the text after it still
            // decodes: C3 28 gives U+DCC3 and then "(".
            sb.Append((char)(0xDC00 + bytes[i]));
            i++;
        }
        return sb.ToString();
    }

    void Judge(MutationReport report, int seed, string what, string mutant, string original, string[] originalTexts)
    {
        // The checks run from the raw text, through the module texts, to the values loaded. Each
        // failing check reports and returns, and Count comes last, so a case gets one verdict.
        var m = Start();
        bool stillSaved = PlayerPrefs.Store.TryGetString(DataModuleManager.SaveKey, out var saved) && saved == mutant;
        bool keptAside = KeptAside(mutant);
        // An empty mutant has no text to lose and is let through.
        if (mutant.Length > 0 && !stillSaved && !keptAside) { report.SilentChange(seed, what, "the record text is neither under \"Saved\" nor kept aside"); return; }
        // A changed text that stays under the save key needs both a copy kept aside and an error
        // line about the checksum; either one alone fails the case.
        if (stillSaved && mutant != original
            && (!keptAside || !m_Rig.Logs.Exists(l => l.Level == LogLevel.Error && l.Text.Contains("does not match its checksum", StringComparison.Ordinal))))
        {
            report.SilentChange(seed, what, "a changed record loaded without saying it was changed and keeping it aside");
            return;
        }

        // Every module that could not be read is said so, and its text is kept under its own key.
        foreach (var line in m_Rig.Logs)
        {
            if (!line.Text.StartsWith("Save module ", StringComparison.Ordinal) || !line.Text.Contains("could not be read")) continue;
            const string marker = "kept under '";
            int at = line.Text.LastIndexOf(marker, StringComparison.Ordinal);
            // Cuts out the name between the marker and the next quote. Without the marker the key
            // is empty, fails the prefix test below and is reported as not kept.
            var key = at < 0 ? "" : line.Text.Substring(at + marker.Length, line.Text.IndexOf('\'', at + marker.Length) - at - marker.Length);
            if (!key.StartsWith(DataModuleManager.DamagedSaveKey + ".", StringComparison.Ordinal) || !PlayerPrefs.Store.TryGetString(key, out _))
            {
                report.SilentChange(seed, what, $"a module text that could not be read was not kept ({line.Text})");
                return;
            }
        }

        var texts = Texts(m);
        string outcome;
        // A save key that is gone means the manager refused the record. The first check has
        // already shown that the text was kept aside, so what remains is the error line and the
        // default time.
        if (!PlayerPrefs.HasKey(DataModuleManager.SaveKey) && mutant.Length > 0)
        {
            bool said = m_Rig.Logs.Exists(l => l.Level == LogLevel.Error && l.Text.Contains(DataModuleManager.DamagedSaveKey, StringComparison.Ordinal));
            if (!said || m.GetTime() != DataModuleManager.DefaultTime) { report.SilentChange(seed, what, "a refused record did not start from defaults with a line saying so"); return; }
            outcome = "refused, kept aside";
        }
        else if (texts.SequenceEqual(originalTexts) && m.GetTime() == 123456) outcome = mutant == original ? "loaded unchanged" : "loaded the same, told as changed";
        else if (m_Rig.Logs.Exists(l => l.Text.StartsWith("Save module ", StringComparison.Ordinal))) outcome = "loaded, a module reset and kept";
        else outcome = "loaded as the text says, told as changed";

        // What was loaded saves and loads back the same.
        GlobalTime.Instance.CurrentTime = m.GetTime();
        // The clock was set to the loaded time just above because the save records the clock;
        // otherwise the time comparison below could fail for a record that loaded well.
        if (!m.Save()) { report.Fail(seed, what, "the save after loading failed"); return; }
        var again = Start();
        if (!Texts(again).SequenceEqual(texts) || again.GetTime() != m.GetTime())
        {
            // Finds the first module whose text differs. If only the time differs there is no such
            // pair, and the names in the message are blank.
            var diff = Texts(again).Zip(texts, s_Modules).FirstOrDefault(t => t.First != t.Second);
            report.Fail(seed, what, $"the loaded record did not survive a save ({diff.Third}: {diff.Second} became {diff.First})");
            return;
        }
        report.Count(outcome);
    }

    static bool KeptAside(string text)
    {
        // Looks under the plain key and then under the suffixes .2 to .9. The whole text must
        // match, so a copy that was shortened or altered doesn't count as kept.
        var store = PlayerPrefs.Store;
        if (store.TryGetString(DataModuleManager.DamagedSaveKey, out var kept) && kept == text) return true;
        for (int n = 2; n < 10; n++)
            if (store.TryGetString($"{DataModuleManager.DamagedSaveKey}.{n}", out kept) && kept == text) return true;
        return false;
    }
}
