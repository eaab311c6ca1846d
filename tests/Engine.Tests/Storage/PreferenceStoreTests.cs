/*
 * Checks that PreferenceStore carries typed values through saves, damaged files and failed writes,
 * and that PlayerPrefs keeps its file in UserData.Folder. A typical test fills a store or plants a
 * file, saves, then opens a second store on the same path, so the values compared come from disk
 * and not from memory. Warnings and errors are checked through the shared log capture. xUnit
 * builds a new instance for each test case, so the constructor and Dispose give each case its own
 * folder, while the static UserData.Folder has to be reset by hand.
 */
namespace Ashveil.Engine.Tests.Storage;

using Ashveil.Engine.Tests.Assets;
using LogCapture = Ashveil.Engine.Tests.Assets.LogCapture;

public class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// The random part of the name keeps cases apart, so a file left by one can never be read by
    /// another.
    /// </summary>
    readonly string m_Dir = Path.Combine(Path.GetTempPath(), "embertide-prefs-" + Guid.NewGuid().ToString("N"));
    readonly LogCapture m_Logs = new();
    /// <summary>
    /// PlayerPrefs must use this same file name inside its folder, since the last test reads back
    /// through this path what PlayerPrefs saved.
    /// </summary>
    string FilePath => Path.Combine(m_Dir, "Preferences.json");

    /// <summary>
    /// Several tests plant a file before any store exists, and File.WriteAllText does not create
    /// folders.
    /// </summary>
    public PreferenceStoreTests() => Directory.CreateDirectory(m_Dir);

    public void Dispose()
    {
        m_Logs.Dispose();
        // Static state outlives the instance; without the reset a later test could still point at
        // the folder deleted on the next line.
        UserData.Folder = null!;
        // A file still held open makes the delete throw an IOException, which must not fail a test
        // that has already passed.
        try { Directory.Delete(m_Dir, true); } catch (IOException) { }
    }

    [Fact]
    public void ValuesSurviveASaveAndKeepTheirKind()
    {
        var store = new PreferenceStore(FilePath);
        // The text is itself JSON, so its quotes must be escaped on writing and restored on
        // reading.
        store.SetString("Saved", "{\"DataNormal\":{\"Time\":57600}}");
        store.SetInt("first_active", 1);
        store.SetFloat("Setting.Skill.CtrlCoefficient1", 0.1f);
        store.SetString("gone", "x");
        store.DeleteKey("gone");
        Assert.True(store.Save());
        Assert.False(File.Exists(FilePath + ".tmp"));

        var again = new PreferenceStore(FilePath);
        Assert.Equal("{\"DataNormal\":{\"Time\":57600}}", again.GetString("Saved"));
        Assert.Equal(1, again.GetInt("first_active"));
        // Compared without a tolerance: the number written to the file must parse back to the very
        // same float.
        Assert.Equal(0.1f, again.GetFloat("Setting.Skill.CtrlCoefficient1"));
        Assert.False(again.HasKey("gone"));
        Assert.Equal(7, again.GetInt("Saved", 7)); // a text key is not an integer
        again.SetInt("Saved", 3);                   // and setting another kind replaces it
        Assert.Equal("", again.GetString("Saved"));

        again.DeleteAll();
        // DeleteAll empties the store in memory; the file follows at the next Save, which is why a
        // fresh store is counted afterwards.
        Assert.Equal(0, again.Count);
        Assert.True(again.Save());
        Assert.Equal(0, new PreferenceStore(FilePath).Count);
    }

    [Fact]
    public void SaveReplacesTheFileInsteadOfWritingIntoIt()
    {
        var store = new PreferenceStore(FilePath);
        store.SetString("k", "old");
        Assert.True(store.Save());
        // A leftover temporary file from a crash mid-save is never read and never blocks the next save.
        File.WriteAllText(FilePath + ".tmp", "{ \"strings\": { \"k\": \"ha");

        // On Windows a file can be replaced under an open handle only if that handle shares delete
        // access, so FileShare.Delete is what lets the Save below succeed.
        using var reader = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        var reopened = new PreferenceStore(FilePath);
        Assert.Equal("old", reopened.GetString("k"));
        reopened.SetString("k", "new");
        Assert.True(reopened.Save());

        // The open handle still sees the complete old file: the new one was put in its place whole.
        using var text = new StreamReader(reader);
        Assert.Contains("\"old\"", text.ReadToEnd());
        Assert.Equal("new", new PreferenceStore(FilePath).GetString("k"));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    /// <summary>
    /// Two of the inputs are not complete JSON; the other two parse, but have an array as the root
    /// or a number where a section should be. All four count as damage to the whole file, not to
    /// one value.
    /// </summary>
    [Theory]
    [InlineData("{ \"strings\": { \"Saved\": \"hal")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"ints\": 5 }")]
    public void ADamagedFileIsKeptAsideAndDefaultsAreUsed(string damaged)
    {
        File.WriteAllText(FilePath, damaged);
        var store = new PreferenceStore(FilePath);

        Assert.Equal(0, store.Count);
        Assert.Equal(57600, store.GetInt("Time", 57600));
        var copy = store.DamagedCopyPath!;
        Assert.Matches(@"Preferences\.damaged-\d{14}\.json$", copy);
        // The copy must match the damaged input exactly, so the user's data can still be recovered
        // by hand.
        Assert.Equal(damaged, File.ReadAllText(copy));
        Assert.True(m_Logs.Has(LogLevel.Error, FilePath, copy, "defaults"), m_Logs.All);

        store.SetInt("a", 1);
        Assert.True(store.Save());
        Assert.Equal(1, new PreferenceStore(FilePath).GetInt("a"));
        // Saving again writes to the normal path and must leave the kept copy alone.
        Assert.Equal(damaged, File.ReadAllText(copy));
    }

    [Theory]
    [InlineData("{ \"strings\": { \"Saved\": \"a\xFF\xFE-b\" } }")]      // bad bytes in a text
    [InlineData("{ \"strings\": { \"Sa\xC3\": \"x\" } }")]             // a key cut mid-character
    [InlineData("{ \"strings\": { \"Saved\": \"\\uD800\" } }")]       // an escaped lone surrogate
    [InlineData("{ \"ints\": { \"\\uDC00\": 1 } }")]
    public void ABrokenCharacterIsDamageOfTheWholeFile(string latin1)
    {
        var bytes = System.Text.Encoding.Latin1.GetBytes(latin1);
        File.WriteAllBytes(FilePath, bytes);
        var store = new PreferenceStore(FilePath);

        Assert.Equal(0, store.Count);
        Assert.Equal(bytes, File.ReadAllBytes(store.DamagedCopyPath!));
        // The damaged file is gone from its normal path, so its bytes now live in the copy alone
        // until the next Save.
        Assert.False(File.Exists(FilePath));
        Assert.True(m_Logs.Has(LogLevel.Error, FilePath, "defaults"), m_Logs.All);
        store.SetInt("a", 1);
        Assert.True(store.Save());
    }

    /// <summary>
    /// A float ends near 3.4e38, so the first two numbers fit a double but not a float, and 1e400
    /// exceeds even a double. Only that value is refused; its neighbour "ok" still loads.
    /// </summary>
    [Theory]
    [InlineData("1e39")]
    [InlineData("-3.5e38")]
    [InlineData("1e400")]
    public void AFloatBeyondRangeReadsAsItsDefault_AndSavesStillWork(string number)
    {
        File.WriteAllText(FilePath, "{ \"floats\": { \"big\": " + number + ", \"ok\": 0.5 } }");
        var store = new PreferenceStore(FilePath);

        Assert.Equal((7f, 0.5f), (store.GetFloat("big", 7f), store.GetFloat("ok")));
        // The refused number is kept as the text found in the file, not as a rounded or infinite
        // value.
        Assert.Equal(number, store.GetRefused("big"));
        Assert.True(m_Logs.Has(LogLevel.Warning, "'big'", number), m_Logs.All);
        // JSON has no literal for infinity. The save must still succeed, leaving this key out and
        // writing the rest.
        store.SetFloat("inf", float.PositiveInfinity);
        Assert.True(store.Save());
        Assert.Equal(0.5f, new PreferenceStore(FilePath).GetFloat("ok"));
        Assert.False(new PreferenceStore(FilePath).HasKey("inf"));
    }

    /// <summary>
    /// A section this build has no kind for (a damaged name, a newer build's) is written back as it was read, and
    /// the file as read can be kept whole even after a save replaced it.
    /// </summary>
    [Fact]
    public void AnUnknownSectionSurvivesASave_AndTheFileAsReadCanBeKeptAfterIt()
    {
        // The unknown section differs from a known one by a single character and holds nested
        // arrays and a null, so it cannot pass as a list of plain texts.
        const string file = """{ "strings": {}, "strings_": { "Saved": "{\"DataNormal\":{}}", "n": [1, {"a": null}] }, "ints": { "a": 1 } }""";
        File.WriteAllText(FilePath, file);
        var store = new PreferenceStore(FilePath);
        Assert.Equal(new[] { "strings_" }, store.UnknownSections);
        Assert.True(m_Logs.Has(LogLevel.Warning, "strings_", "kept"), m_Logs.All);

        store.SetInt("b", 2);
        Assert.True(store.Save());
        var again = new PreferenceStore(FilePath);
        Assert.Equal(new[] { "strings_" }, again.UnknownSections);
        // GetRawText returns the section's exact characters, so a change in spacing or escaping
        // would fail here too.
        using (var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(FilePath)))
            Assert.Equal("""{ "Saved": "{\"DataNormal\":{}}", "n": [1, {"a": null}] }""", doc.RootElement.GetProperty("strings_").GetRawText());
        Assert.Equal((1, 2), (again.GetInt("a"), again.GetInt("b")));

        // By now the file on disk also holds "b", so the copy has to come from the content the
        // store read at its start.
        var copy = store.KeepFileAsRead()!;
        Assert.Matches(@"Preferences\.damaged-\d{14}\.json$", copy);
        Assert.Equal(file, File.ReadAllText(copy));
        // A second call returns the same path and makes no second file.
        Assert.Equal(copy, store.KeepFileAsRead());
        Assert.Single(Directory.GetFiles(m_Dir, "Preferences.damaged-*"));

        store.DeleteAll();
        Assert.Empty(store.UnknownSections);
    }

    /// <summary>
    /// The leftover holds a newer value, 2, but is cut short; the store must keep 1 from the real
    /// file and delete the leftover with a warning.
    /// </summary>
    [Fact]
    public void ALeftoverTemporaryFileIsRemovedAtStart()
    {
        File.WriteAllText(FilePath, "{ \"ints\": { \"a\": 1 } }");
        File.WriteAllText(FilePath + ".tmp", "{ \"ints\": { \"a\": 2");
        var store = new PreferenceStore(FilePath);

        Assert.Equal(1, store.GetInt("a"));
        Assert.False(File.Exists(FilePath + ".tmp"));
        Assert.True(m_Logs.Has(LogLevel.Warning, FilePath + ".tmp"), m_Logs.All);
    }

    /// <summary>
    /// Unlike a section of the wrong shape, one bad value costs only itself: "a" falls back to 0,
    /// and no damaged copy is made.
    /// </summary>
    [Fact]
    public void AValueOfTheWrongKindIsSkippedAndTheRestKept()
    {
        File.WriteAllText(FilePath, """{ "ints": { "a": "x", "b": 2 }, "strings": { "s": "t" } }""");
        var store = new PreferenceStore(FilePath);
        Assert.Equal((0, 2, "t"), (store.GetInt("a"), store.GetInt("b"), store.GetString("s")));
        Assert.Null(store.DamagedCopyPath);
        Assert.True(m_Logs.Has(LogLevel.Warning, "'a'"), m_Logs.All);
    }

    [Fact]
    public void SaveReportsAFolderThatCannotBeWritten()
    {
        // A plain file stands where the path needs a folder, so the write fails on every platform
        // without changing permissions.
        var blocker = Path.Combine(m_Dir, "not-a-folder");
        File.WriteAllText(blocker, "");
        var store = new PreferenceStore(Path.Combine(blocker, "Preferences.json"));
        store.SetInt("a", 1);
        Assert.False(store.Save());
        Assert.True(m_Logs.Has(LogLevel.Error, "Cannot save preferences"), m_Logs.All);
    }

    [Fact]
    public void ABackgroundSaveWritesTheStoreAsItWasAsked_TheLatestWins_AndASaveInPlaceComesAfterIt()
    {
        var store = new PreferenceStore(FilePath);
        var landed = new List<bool>();
        for (int i = 1; i <= 20; i++)
        {
            store.SetInt("k", i);
            // The text grows with each round, from 1000 to 20000 characters, so a mix of two
            // snapshots or a shorter write landing last would show in its length.
            store.SetString("s", new string('x', 1000 * i));
            Assert.True(store.SaveInBackground());
        }
        store.SetInt("k", 99);   // after the last ask: not in any write
        Assert.True(store.Flush());
        store.PollWrites(landed.Add);
        // The number of results is left open, because a later request may replace one that has not
        // been written yet.
        Assert.NotEmpty(landed);
        Assert.All(landed, Assert.True);
        var again = new PreferenceStore(FilePath);
        Assert.Equal(20, again.GetInt("k"));
        Assert.Equal(20000, again.GetString("s").Length);
        Assert.False(File.Exists(FilePath + ".tmp"));

        // A save in place asked while a background one may still be on its way ends with its own values.
        store.SetInt("k", 100);
        Assert.True(store.SaveInBackground());
        store.SetInt("k", 101);
        Assert.True(store.Save());
        Assert.True(store.Flush());
        Assert.Equal(101, new PreferenceStore(FilePath).GetInt("k"));
        Assert.False(store.Writing);
    }

    [Fact]
    public void AFailedBackgroundWriteIsLoggedOnThePollersThread_LeavesTheOldFile_AndIsWrittenAgainAtTheFlush()
    {
        var folder = Path.Combine(m_Dir, "later");
        File.WriteAllText(folder, "");   // a file where the folder should be: every write fails
        var store = new PreferenceStore(Path.Combine(folder, "Preferences.json"));
        store.SetInt("a", 1);
        Assert.True(store.SaveInBackground());
        while (store.Writing) Thread.Sleep(1);
        // The write has already failed, yet nothing is logged until PollWrites runs, which keeps
        // logging on the thread that polls.
        Assert.False(m_Logs.Has(LogLevel.Error, "Cannot save preferences"), m_Logs.All);
        var landed = new List<bool>();
        store.PollWrites(landed.Add);
        Assert.Equal(new[] { false }, landed);
        Assert.True(m_Logs.Has(LogLevel.Error, "Cannot save preferences"), m_Logs.All);

        // The way is clear again: the quit's flush writes what the failed write could not.
        File.Delete(folder);
        // No value is set and no save is requested after the failure, so Flush itself must
        // remember the unwritten data. It must also create the folder, as the blocking file was
        // just deleted.
        Assert.True(store.Flush());
        Assert.Equal(1, new PreferenceStore(Path.Combine(folder, "Preferences.json")).GetInt("a"));
    }

    [Fact]
    public void PlayerPrefsUseTheUserDataFolder()
    {
        UserData.Folder = m_Dir;
        // PlayerPrefs is static, so it is emptied first in case values are already held.
        PlayerPrefs.DeleteAll();
        PlayerPrefs.SetString("ab_versions", "{}");
        Assert.True(PlayerPrefs.Save());
        Assert.Equal("{}", new PreferenceStore(FilePath).GetString("ab_versions"));

        var other = Path.Combine(m_Dir, "other");
        UserData.Folder = other;
        // Changing the folder must switch to another store at once; the old key must not follow.
        Assert.False(PlayerPrefs.HasKey("ab_versions"));
        Assert.StartsWith(other, PlayerPrefs.Store.FilePath);
    }
}
