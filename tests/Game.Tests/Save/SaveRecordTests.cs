/*
 * Checks how DataModuleManager turns the stored record into live modules and back. LoadGameData
 * reads the record from PlayerPrefs, and registration then fills each module from its own text or
 * from its defaults, so the tests load first and call RegisterAll afterwards. Save writes the
 * modules back and raises Saved, which the fixture counts. Where it matters that data reached the
 * disk, a new PreferenceStore is opened on the same file, because the shared one could answer from
 * memory. The last class covers the key modules are registered under, and their removal.
 */
using System.Numerics;
using System.Text.Json;
using Ashveil;
using Ashveil.Engine;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.Save;

/// <summary>The saved record under "Saved": defaults, filling modules on registration, round trip and damage.</summary>
public class SaveRecordTests : IDisposable
{
    /// <summary>
    /// The rig's folder holds the preferences file, and its log list is what the tests search for
    /// messages.
    /// </summary>
    readonly LaunchRig m_Rig = new();
    /// <summary>
    /// Kept in a field so that Dispose unsubscribes from the same manager the constructor
    /// subscribed to, even if Game.DataModule has been replaced by then.
    /// </summary>
    readonly DataModuleManager m_Modules;
    /// <summary>
    /// Counts Saved events from m_Modules alone; another manager's saves do not raise it.
    /// </summary>
    int m_SavedSignals;

    public SaveRecordTests()
    {
        m_Rig.BindWithTables();
        m_Modules = Game.DataModule;
        m_Modules.Saved += OnSaved;
    }

    public void Dispose()
    {
        m_Modules.Saved -= OnSaved;
        m_Rig.Dispose();
    }

    void OnSaved() => m_SavedSignals++;

    /// <summary>
    /// Read anew on every use, so the helpers below follow whichever manager is current.
    /// </summary>
    static DataModuleManager Modules => Game.DataModule;
    /// <summary>
    /// GetDataModule returns null for a type that is not registered, so this and Camp are usable
    /// after RegisterAll.
    /// </summary>
    static ProcedureDataModule Procedure => Modules.GetDataModule<ProcedureDataModule>()!;
    static CampDataModule Camp => Modules.GetDataModule<CampDataModule>()!;

    /// <summary>
    /// Call after LoadGameData: a module takes its content when it is registered.
    /// </summary>
    static void RegisterAll()
    {
        Modules.RegistDataModule<ProcedureDataModule>();
        Modules.RegistDataModule<PlayerDataModule>();
        Modules.RegistDataModule<InventoryDataModule>();
        Modules.RegistDataModule<MissionDataModule>();
        Modules.RegistDataModule<CampDataModule>();
        Modules.RegistDataModule<OpenUIData>();
    }

    /// <summary>
    /// Left out of RegisterAll on purpose, to show what lookups answer for an unknown type: null
    /// and false, with no exception.
    /// </summary>
    sealed class NeverRegistered : BaseDataModule
    {
        public override void InitDefault() { }
        public override void SetDataJson(string info) { }
        public override string GetDataJson() => "{}";
    }

    [Fact]
    public void NoSave_StartsANewRecord_AndEveryModuleFromItsDefaults()
    {
        Modules.LoadGameData();
        RegisterAll();

        Assert.Equal(57600, Modules.GetTime());
        Assert.Equal(201003, Procedure.GetCurrentID());
        Assert.Equal(1, Procedure.GetRespawnCnt());
        Assert.Equal(3, Camp.GetAllNpcInCamp().Count);

        var first = Procedure;
        // Registering a type again keeps the existing instance, so its state is not lost.
        Modules.RegistDataModule<ProcedureDataModule>();
        Assert.Same(first, Procedure);
        Assert.Null(Modules.GetDataModule<NeverRegistered>());
        Assert.False(Modules.HasDataModule<NeverRegistered>());
    }

    [Fact]
    public void Save_ThenLoadFromTheStore_RestoresTheClockAndEveryModule_AndResetTouchesNothingStored()
    {
        Modules.LoadGameData();
        RegisterAll();
        // The values from here on differ from the defaults (100000 against 57600, camp 2 against
        // 0), so a load that did nothing could not pass for a good one.
        GlobalTime.Instance.CurrentTime = 100000;
        Procedure.SetTransport(7);
        Procedure.SaveGuide(GuideType.Bag);
        Procedure.Data.heroPos = new Vector3(1.5f, 2f, -3f);
        Camp.SetCurrentCamp(2);
        Camp.AddEquipMakeTask(100, 900, 5001);

        Assert.True(Modules.Save());
        Assert.True(m_Rig.Logged("Save Data Finished"));
        Assert.Equal(1, m_SavedSignals);

        string stored = PlayerPrefs.GetString(DataModuleManager.SaveKey);
        var normal = JsonDocument.Parse(stored).RootElement.GetProperty("DataNormal");
        // Compares names in written order, so adding, renaming or moving a member of the record
        // fails here.
        Assert.Equal(new[] { "Version", "Time", "ProcedureData", "PlayerData", "InventoryData", "CampData", "MissionData", "OpenUIData" },
            normal.EnumerateObject().Select(p => p.Name));
        Assert.Equal(DataModuleManager.RecordVersion, normal.GetProperty("Version").GetInt32());
        Assert.Equal(100000, normal.GetProperty("Time").GetInt64());
        // A module is stored as a JSON text inside a string, not as a nested object. That lets the
        // record parse even when one module's text is broken.
        Assert.Equal(JsonValueKind.String, normal.GetProperty("CampData").ValueKind);
        Assert.Equal(stored, new PreferenceStore(PlayerPrefs.Store.FilePath).GetString(DataModuleManager.SaveKey)); // on disk

        // Resets the live modules and the clock but leaves the stored text alone, which the reload
        // below depends on.
        Modules.ResetData();
        Assert.Equal(57600, GlobalTime.Instance.CurrentTime);
        Assert.False(Procedure.CanTransport(7));
        Assert.Equal(0, Camp.GetCurrentCamp());
        Assert.Equal(stored, PlayerPrefs.GetString(DataModuleManager.SaveKey));

        // Refills the modules already registered, without registering them again.
        Modules.LoadDateFormTime(-1);
        Assert.Equal(100000, GlobalTime.Instance.CurrentTime);
        Assert.True(Procedure.CanTransport(7));
        // False means the Bag guide was restored as done.
        Assert.False(Procedure.HasGuide(GuideType.Bag));
        Assert.Equal(new Vector3(1.5f, 2f, -3f), Procedure.Data.heroPos);
        Assert.Equal(2, Camp.GetCurrentCamp());
        Assert.Equal(900, Camp.HasEquipMakeTask(5001)!.Finish);
        Assert.Equal(3, Camp.GetAllNpcInCamp().Count);
    }

    [Fact]
    public void EmptyModuleText_StartsThatModuleFromDefaults_WhileTheOthersLoad()
    {
        var proc = new ProcedureDataModule();
        proc.InitDefault();
        proc.SetStoryPassed(42);
        // Built by hand, with no checksum stored beside it; such a record still loads. The empty
        // CampData stands for a module that has nothing saved.
        var record = new DataModuleManager.SaveData { DataNormal = { Time = 90000, ProcedureData = proc.GetDataJson(), CampData = "" } };
        PlayerPrefs.SetString(DataModuleManager.SaveKey, SaveJson.Serialize(record));

        Modules.LoadGameData();
        RegisterAll();

        Assert.Equal(90000, Modules.GetTime());
        Assert.True(Procedure.GetStoryPassed(42));
        Assert.Equal(new[] { 10021, 10022, 10023 }, Camp.GetAllNpcInCamp().Select(n => n.RoleID));
    }

    [Theory]
    [InlineData("{\"DataNormal\":{\"Time\":")]
    [InlineData("not a record")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    [InlineData("{\"DataNormal\":null}")]
    [InlineData("{\"DataNormal\":{\"Time\":\"noon\"}}")]
    public void DamagedRecord_IsKeptAside_AndTheGameStartsFromDefaults(string damaged)
    {
        // The first two texts are not valid JSON. The other four parse but have the wrong shape,
        // so a successful parse alone does not make a record usable.
        PlayerPrefs.SetString(DataModuleManager.SaveKey, damaged);

        Modules.LoadGameData();
        RegisterAll();

        Assert.Equal(57600, Modules.GetTime());
        Assert.Equal(3, Camp.GetAllNpcInCamp().Count);
        Assert.Equal(damaged, PlayerPrefs.GetString(DataModuleManager.DamagedSaveKey));
        // The copy must be in the file as well as in memory, or it would be gone at the next
        // start.
        Assert.Equal(damaged, new PreferenceStore(PlayerPrefs.Store.FilePath).GetString(DataModuleManager.DamagedSaveKey));
        // Taken out of "Saved", so the next start meets no damage; the copy stays until the player removes it.
        Assert.False(new PreferenceStore(PlayerPrefs.Store.FilePath).HasKey(DataModuleManager.SaveKey));
        Assert.True(m_Rig.Logs.Exists(l => l.Level == LogLevel.Error && l.Text.Contains(DataModuleManager.DamagedSaveKey)), m_Rig.AllLogs);
    }

    [Fact]
    public void DamagedModuleText_DefaultsThatModuleOnly()
    {
        // The procedure text is cut off, while the camp text is valid but holds a single member,
        // which is enough for it to load.
        var record = new DataModuleManager.SaveData { DataNormal = { Time = 70000, ProcedureData = "{\"id\":", CampData = "{\"CampID\":4}" } };
        PlayerPrefs.SetString(DataModuleManager.SaveKey, SaveJson.Serialize(record));

        Modules.LoadGameData();
        RegisterAll();

        Assert.Equal(201003, Procedure.GetCurrentID());
        Assert.Equal(4, Camp.GetCurrentCamp());
        Assert.True(m_Rig.LoggedContaining("Save module ProcedureDataModule could not be read"));
    }

    [Fact]
    public void FailedWrite_ReportsFailure_WithoutTheFinishedLineOrTheIndicator()
    {
        Modules.LoadGameData();
        RegisterAll();
        string blocker = Path.Combine(m_Rig.Folder, "blocker");
        File.WriteAllText(blocker, "a file where the save folder should be");
        // The folder's parent is a plain file, so the folder cannot be created and the write
        // fails. It is redirected after loading, so that Save is the step that meets the problem.
        UserData.Folder = Path.Combine(blocker, "sub");

        Assert.False(Modules.Save());
        Assert.False(m_Rig.Logged("Save Data Finished"));
        // Saved must stay silent on failure, since its listeners take it as proof that the data
        // was written.
        Assert.Equal(0, m_SavedSignals);
        Assert.True(m_Rig.Logs.Exists(l => l.Level == LogLevel.Error && l.Text.StartsWith("Save Data Failed", StringComparison.Ordinal)));
    }

    /// <summary>
    /// A save written in the background is told (the HUD's saving mark) at the end of a frame once its file is in
    /// place, and holds the record as it was when asked; a manager made after another (a later boot) is told too.
    /// </summary>
    [Fact]
    public void A_background_save_is_told_once_its_file_is_in_place_and_a_later_manager_is_told_too()
    {
        Modules.LoadGameData();
        RegisterAll();
        Procedure.Data.mapPosZ = 12.5f;
        // True here means the save was accepted; its completion is reported by Saved while frames
        // are stepped.
        Assert.True(Modules.SaveInBackground());
        Procedure.Data.mapPosZ = 4321.75f;   // after the ask: not in that save
        Assert.True(StepUntilSaved(m_Modules, () => m_SavedSignals == 1));
        var onDisk = new Ashveil.Engine.Storage.PreferenceStore(Ashveil.Engine.Storage.PlayerPrefs.Store.FilePath);
        Assert.Contains("12.5", onDisk.GetString(DataModuleManager.SaveKey));
        Assert.DoesNotContain("4321.75", onDisk.GetString(DataModuleManager.SaveKey));

        // This manager is separate from Game.DataModule and has its own Saved event, so its save
        // raises told and leaves m_SavedSignals at 1.
        var later = new DataModuleManager();
        later.InitDefault();
        int told = 0;
        later.Saved += () => told++;
        Assert.True(later.SaveInBackground());
        Assert.True(StepUntilSaved(later, () => told == 1));
        Assert.Equal(1, m_SavedSignals);
    }

    /// <summary>
    /// Steps up to 600 frames until told answers true, sleeping a millisecond after each so the
    /// background write gets real time. Halfway, at i == 300, the store is flushed, which leaves
    /// 300 frames for the signal to arrive. The condition is read again at the end, so a signal in
    /// the last frame still counts.
    /// </summary>
    bool StepUntilSaved(DataModuleManager modules, Func<bool> told)
    {
        for (int i = 0; i < 600 && !told(); i++)
        {
            if (i == 300) Ashveil.Engine.Storage.PlayerPrefs.Store.Flush();
            m_Rig.Host.Step();
            Thread.Sleep(1);
        }
        return told();
    }
}

/// <summary>The registry key of a save module.</summary>
public class TypeNamePairTests
{
    [Theory]
    [InlineData(null, "Ashveil.CampDataModule")]
    [InlineData("", "Ashveil.CampDataModule")]
    [InlineData("Extra", "Ashveil.CampDataModule.Extra")]
    public void Text_IsTheFullTypeName_AndTheNameWhenThereIsOne(string? name, string expected)
        => Assert.Equal(expected, new TypeNamePair(typeof(CampDataModule), name).ToString());

    [Fact]
    public void Equality_NeedsTheSameTypeAndName_AndAMissingTypeIsRefused()
    {
        var key = new TypeNamePair(typeof(CampDataModule));
        Assert.True(key == new TypeNamePair(typeof(CampDataModule), null));
        // A null and an empty name are equal keys, so they must hash alike, or a dictionary lookup
        // with one would miss an entry stored under the other.
        Assert.Equal(key.GetHashCode(), new TypeNamePair(typeof(CampDataModule), "").GetHashCode());
        Assert.True(key != new TypeNamePair(typeof(CampDataModule), "Extra"));
        Assert.True(key != new TypeNamePair(typeof(ProcedureDataModule)));
        // The exact message also shows that no parameter name is passed, as .NET would append it
        // to the text.
        Assert.Equal("Type is invalid.", Assert.Throws<ArgumentException>(() => new TypeNamePair(null!, "x")).Message);
        // A default struct skips the constructor's check, so the missing type is caught when the
        // key is used.
        Assert.Equal("Type is invalid.", Assert.Throws<InvalidOperationException>(() => default(TypeNamePair).ToString()).Message);
    }

    [Fact]
    public void UnRegister_RemovesOnlyThatModule()
    {
        var modules = new DataModuleManager();
        modules.InitDefault();
        modules.RegistDataModule<ProcedureDataModule>();
        modules.RegistDataModule<OpenUIData>();
        modules.UnRegister<ProcedureDataModule>();
        // Was not registered: removing it neither throws nor touches the other modules.
        modules.UnRegister<CampDataModule>();
        Assert.False(modules.HasDataModule<ProcedureDataModule>());
        Assert.True(modules.HasDataModule<OpenUIData>());
    }
}
