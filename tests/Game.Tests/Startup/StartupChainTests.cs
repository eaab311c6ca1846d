/*
 * Drives the game's startup through a launch scene built in the test, one frame at a time, and
 * checks which procedures run and what they leave behind. Boot builds the scene and swaps in a
 * table loader that holds requests, so each test decides when, in what order and whether tables
 * arrive. StepUntil then advances frames to a wanted procedure, after which the tests complete,
 * fail or truncate tables and look at the current procedure, the logs and the on-screen status.
 * Settings a test depends on must be stored before the first frame runs.
 */
using Ashveil;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil.Tests.Startup;

using Ashveil.Engine.Input;

/// <summary>Launch, splash, resource start and preload, driven frame by frame over the launch scene.</summary>
public class StartupChainTests : IDisposable
{
    readonly LaunchRig m_Rig = new();
    /// <summary>
    /// Null until Boot assigns it, so a test must call Boot before touching it.
    /// </summary>
    HeldTableLoader m_Tables = null!;

    public void Dispose() => m_Rig.Dispose();

    /// <summary>The launch scene built and its table loader held, with a start setting the test can check.</summary>
    void Boot(bool editorResourceMode)
    {
        // Stored as 0 so that a later true reading can only come from startup having written it.
        SettingComponent.Store.SetInt(Constant.Setting.Shadows, 0);
        m_Rig.BuildLaunchScene();
        LaunchRig.Component<BaseComponent>().EditorResourceMode = editorResourceMode;
        m_Tables = new HeldTableLoader();
        // Must follow the scene build, which creates the component, and precede the first frame,
        // so that no table request reaches another loader.
        LaunchRig.Component<DataTableComponent>().Manager.AssetLoader = m_Tables;
    }

    static Type? Current => Game.Procedure?.CurrentProcedure?.GetType();

    /// <summary>Steps frames, recording each procedure seen after a frame, until <typeparamref name="T"/> runs.</summary>
    List<Type> StepUntil<T>(int maxFrames = 20)
    {
        // Holds only what is current at the end of a frame, with consecutive repeats collapsed; a
        // procedure that enters and leaves within one frame is missing. Stays empty if the target
        // already runs.
        var seen = new List<Type>();
        for (int i = 0; i < maxFrames && Current != typeof(T); i++)
        {
            m_Rig.Host.Step();
            if (Current != null && (seen.Count == 0 || seen[^1] != Current)) seen.Add(Current);
        }
        Assert.True(Current == typeof(T), $"{typeof(T).Name} was not reached; at {Current?.Name}\n{m_Rig.AllLogs}");
        return seen;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Chain_ReachesPreload_ThenLeavesOnTheFirstUpdateAfterTheLastTable_InAnyOrder(bool editorResourceMode)
    {
        Boot(editorResourceMode);
        var seen = StepUntil<ProPreload>();

        // ProLaunch hands over inside the first frame; its language line shows it ran.
        Assert.True(m_Rig.LoggedContaining("Init language settings complete, current language is 'English'."), m_Rig.AllLogs);
        // Editor resource mode goes from splash straight to preload, so the version check and the
        // resource line logged below belong to the other mode only.
        var expected = editorResourceMode
            ? new[] { typeof(ProSplash), typeof(ProPreload) }
            : new[] { typeof(ProSplash), typeof(ProCheckVersion), typeof(ProPreload) };
        Assert.Equal(expected, seen);
        Assert.Equal(!editorResourceMode, m_Rig.Logged("Init resources complete."));
        Assert.Equal(3, QualitySettings.GetQualityLevel());
        Assert.False(Input.multiTouchEnabled);

        // All 46 were requested in list order.
        Assert.Equal(DataTableExtension.DataTableNames.Select(DataTableExtension.GetDataTableAssetName), m_Tables.Pending.Select(p => p.Asset));
        Assert.True(Game.Setting.GetBool(Constant.Setting.Shadows));

        // Fixed seeds give each mode its own order, the same on every run.
        var shuffle = new System.Random(editorResourceMode ? 7 : 11);
        var order = Enumerable.Range(0, 46).OrderBy(_ => shuffle.Next()).ToList();
        // The same index serves the held requests and the name list, because the assertion above
        // proved both have one order.
        int last = order[^1];
        foreach (int index in order.Take(45))
        {
            m_Tables.Complete(index);
            m_Rig.Host.Step();
            Assert.Equal(typeof(ProPreload), Current);
        }

        // Someone else's success for the missing table changes nothing.
        string lastName = DataTableExtension.DataTableNames[last];
        // The table name is right but the last argument is a fresh object, so counting successes
        // by name alone would end preload here.
        Game.Event.Fire(this, LoadDataTableSuccessEventArgs.Create(typeof(DataTable_Role), lastName, "elsewhere", new object()));
        m_Rig.Host.Step(3);
        Assert.Equal(typeof(ProPreload), Current);

        m_Tables.Complete(last);
        m_Rig.Host.Step();
        Assert.Equal(typeof(ProChangeScene), Current);

        // Exactly one line per table: the foreign event above must not have added a second for its
        // name.
        foreach (var name in DataTableExtension.DataTableNames)
            Assert.Single(m_Rig.Logs, l => l.Text == $"Load data table '{name}' OK.");
        var request = Game.Procedure.ProcedureFsm!.GetData<VarChangeData>(Constant.ProData.ChangeData)!.Value;
        Assert.Equal(new ChangeData(ChangeType.ToMenu, 1, 0, false), request);
        Assert.Null(StartupStatus.Message);
    }

    [Fact]
    public void FailedTable_KeepsPreloadWaiting_AndPutsItsNameOnScreen()
    {
        Boot(editorResourceMode: true);
        StepUntil<ProPreload>();

        int skill = m_Tables.IndexOf("Skill");
        // Every other table succeeds, leaving the failed one as the only thing that can hold
        // preload back.
        for (int i = 0; i < m_Tables.Pending.Count; i++)
        {
            if (i == skill) m_Tables.Fail(i, "the file is cut short");
            else m_Tables.Complete(i);
        }
        // Success needs a single frame to leave preload, so thirty show that it stays.
        m_Rig.Host.Step(30);

        Assert.Equal(typeof(ProPreload), Current);
        Assert.Null(Game.DataModule.GetDataModule<ProcedureDataModule>());
        Assert.True(m_Rig.Logs.Exists(l => l.Level == LogLevel.Error && l.Text.StartsWith(
            "Can not load data table 'Skill' from 'Assets/Res/DataTables/Skill.bytes' with error message '", StringComparison.Ordinal)), m_Rig.AllLogs);
        Assert.NotNull(StartupStatus.Message);
        Assert.Contains("'Skill'", StartupStatus.Message);
        Assert.Contains("cannot start", StartupStatus.Message);
    }

    [Fact]
    public void ATableCutAtARow_ThatTheReaderWouldTake_StopsTheStartNamingItsFile()
    {
        Boot(editorResourceMode: true);
        StepUntil<ProPreload>();
        var asset = DataTableExtension.GetDataTableAssetName("Role");
        var file = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, asset));
        // A row is a four-byte length followed by that many bytes: a length of 20 keeps bytes 0 to
        // 23. The cut falls on a row boundary, so no row looks broken.
        m_Tables.Replacements[asset] = file[..(4 + BitConverter.ToInt32(file, 0))]; // the first row only
        m_Tables.CompleteAll();
        m_Rig.Host.Step(30);

        Assert.Equal(typeof(ProPreload), Current);
        Assert.True(m_Rig.Logs.Exists(l => l.Level == LogLevel.Error && l.Text.Contains(
            "Assets/Res/DataTables/Role.bytes does not match the table manifest: 'Role.bytes' is ", StringComparison.Ordinal)), m_Rig.AllLogs);
        Assert.Contains("'Role'", StartupStatus.Message);
        Assert.Contains("cannot start", StartupStatus.Message);
    }

    [Theory]
    [InlineData("ChineseTraditional", Language.ChineseTraditional)]
    [InlineData("Spanish", Language.Spanish)]
    [InlineData("Klingon", Language.English)]
    [InlineData("", Language.English)]
    public void SavedLanguage_IsApplied_WhenItIsOneOfTheList(string saved, Language expected)
    {
        // Saved before Boot because the language is settled within the first frame; unknown or
        // empty names end as English.
        SettingComponent.Store.SetString(Constant.Setting.Language, saved);
        Boot(editorResourceMode: false);
        m_Rig.Host.Step();
        Assert.Equal(expected, Game.Localization.Language);
        Assert.True(m_Rig.Logged($"Init language settings complete, current language is '{expected}'."), m_Rig.AllLogs);
    }
}
