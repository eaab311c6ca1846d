/*
 * Runs the game without a window so that tests can step it frame by frame. The constructor
 * redirects the static services, builds the framework components, loads the tables and starts
 * ProTestStart, whose first update passes the given request to ProChangeScene. Tests then advance
 * Host, usually through RunUntil, and read scenes, forms and log lines from the harness. Since
 * nearly all of this state is static, only one harness may be alive at a time, and Dispose must
 * run before the next is built.
 */
using Ashveil;
using Ashveil.Engine;
using Ashveil.Framework;
using ProcedureOwner = Ashveil.Framework.Fsm.Fsm<Ashveil.Framework.Procedure.IProcedureManager>;

namespace Ashveil.Tests.Procedures;

using Ashveil.Engine.Scene;
using Ashveil.Framework.ReferencePool;

/// <summary>Stands in for start-up: sends the first request to the scene change on its first update.</summary>
public sealed class ProTestStart : ProcedureBase
{
    /// <summary>
    /// Static, so the value of the last harness remains; each constructor overwrites it before the
    /// procedures start.
    /// </summary>
    public static ChangeData FirstRequest = new(ChangeType.ToMenu, 1);

    protected override void OnUpdate(ProcedureOwner procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        // The request has to be in the state machine's data before the state changes, because that
        // is how it reaches ProChangeScene.
        procedureOwner.SetData(Constant.ProData.ChangeData, new VarChangeData(FirstRequest));
        ChangeState<ProChangeScene>(procedureOwner);
    }
}

/// <summary>
/// A headless game: the framework components on one canvas object, every data table, scene and form template
/// from the build output's Assets, and the scene procedures.
/// </summary>
sealed class SceneHarness : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly List<(LogLevel Level, string Text)> LogLines = new();
    readonly string m_UserData;
    readonly bool m_WasToConsole;
    readonly (int W, int H) m_ScreenSize;
    readonly ITextMeasurer m_Measure;

    public SceneHarness(ChangeData first, Action? beforeStart = null, string? assetRoot = null)
    {
        Host = new HeadlessHost();
        // The old screen size is read before SetSize replaces it, so Dispose can put it back. The
        // text measurer is handled the same way.
        m_ScreenSize = (Screen.width, Screen.height);
        Screen.SetSize(1125, 2436);
        m_Measure = TextMeasure.current;
        TextMeasure.current = new ApproximateTextMeasurer();
        ReferencePool.ClearAll();
        // Null selects the default assets; a test that damages content passes its own copy.
        ResourceLoader.Root = assetRoot!;
        ResourceComponent.Backend = new EngineResourceBackend();
        // A new Guid gives each harness its own folder, so saves and settings of one test cannot
        // show up in another.
        m_UserData = Path.Combine(Path.GetTempPath(), "embertide-tests", "scenes-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(m_UserData);
        UserData.Folder = m_UserData;
        SettingComponent.Store = new PreferenceStore(Path.Combine(m_UserData, SettingComponent.FileName));
        m_WasToConsole = Log.ToConsole;
        Log.ToConsole = false;
        // Attached before any component exists, so messages from start-up land in LogLines too.
        Log.Written += OnLog;

        var root = UINode.Canvas("Game Framework").gameObject;
        root.AddComponent<BaseComponent>();
        root.AddComponent<EventComponent>();
        root.AddComponent<SceneComponent>();
        var tables = root.AddComponent<DataTableComponent>();
        var entities = root.AddComponent<EntityComponent>();
        var sound = root.AddComponent<SoundComponent>();
        root.AddComponent<LocalizationComponent>();
        root.AddComponent<SettingComponent>();
        var ui = root.AddComponent<UIComponent>();
        var procedures = root.AddComponent<ProcedureComponent>();
        EngineObject.DontDestroyOnLoad(root);

        ui.UIGroupHelperTypeName = typeof(UGuiGroupHelper).FullName!;
        int depth = 0;
        // Depth rises with the order of the names: Default 0, Popup 1, Top 2.
        foreach (var g in new[] { "Default", "Popup", "Top" }) ui.AddUIGroup(g, depth++);
        foreach (var g in new[] { "Role", "Hero", "Element", "Weapon", "Bullet", "Effect", "Skill" }) entities.AddEntityGroup(g, 60, 16, 60, 0);
        sound.AddSoundGroup(SoundExtension.MusicGroup, false, false, 1f, 1);

        Game.InitBuiltinComponents();
        Game.InitCustomComponents();
        foreach (string name in DataTableExtension.DataTableNames) tables.Manager.LoadDataTable(name, DataTableLoadType.Binary, null);
        // The tables load over several frames, so their count is awaited before anything that may
        // read them is started.
        Assert.True(Host.StepUntil(() => tables.Count == DataTableExtension.DataTableNames.Count, 10), "the data tables did not load");
        Game.DataModule.RegistDataModule<ProcedureDataModule>();
        Game.DataModule.RegistDataModule<CampDataModule>();
        // Runs with tables and data modules ready but before any procedure exists, which lets a
        // test prepare state that the first scene will see.
        beforeStart?.Invoke();

        ProTestStart.FirstRequest = first;
        // Starts the procedures without stepping a frame, so the request is sent only once the
        // caller steps the host.
        procedures.Initialize(new ProcedureBase[] { new ProTestStart(), new ProChangeScene(), new ProMenu(), new ProFight(), new ProCamp() },
            typeof(ProTestStart));
    }

    void OnLog(LogLevel level, string text) => LogLines.Add((level, text));

    public ProcedureBase? Current => Game.Procedure.CurrentProcedure;

    public T Procedure<T>() where T : ProcedureBase => Game.Procedure.GetProcedure<T>()!;

    /// <summary>Steps until the procedure of that type runs (and has run one update), or fails.</summary>
    public T RunUntil<T>(int maxFrames = 300) where T : ProcedureBase
    {
        // A procedure that is already current can satisfy this at once. To wait for a second entry
        // into the same one, step a frame first so that it is left.
        Assert.True(Host.StepUntil(() => Current is T, maxFrames), $"never reached {typeof(T).Name}; now {Current?.GetType().Name}");
        Host.Step(2);
        // The cast throws if the procedure was left again during the two extra frames.
        return (T)Current!;
    }

    public string[] LoadedScenes => Game.Scene.GetLoadedSceneAssetNames();

    /// <summary>
    /// Gives null when no such form is open; a hidden form is still returned, so check
    /// Logic.Visible to tell them apart.
    /// </summary>
    public UIForm? Form(string asset) => Game.UI.GetUIForm(AssetUtility.FormPath(asset));

    public bool Logged(string text) => LogLines.Exists(l => l.Text == text);

    /// <summary>A copy of the scenes, form templates and tables of the build output, for tests that damage content.</summary>
    public static string CopyOfAssets()
    {
        // Copies only the files directly inside each listed folder, not those in subfolders. The
        // caller must delete the returned folder.
        string from = Path.Combine(AppContext.BaseDirectory, "Assets");
        string to = Path.Combine(Path.GetTempPath(), "embertide-tests", "assets-" + Guid.NewGuid().ToString("N"));
        foreach (string dir in new[] { "Scene", "Res/UIForms", "Res/DataTables" })
        {
            Directory.CreateDirectory(Path.Combine(to, dir));
            foreach (string file in Directory.GetFiles(Path.Combine(from, dir)))
                File.Copy(file, Path.Combine(to, dir, Path.GetFileName(file)));
        }
        return to;
    }

    public void Dispose()
    {
        // Detached first, so messages written during the teardown do not reach LogLines.
        Log.Written -= OnLog;
        Log.ToConsole = m_WasToConsole;
        EngineLoop.Reset();
        ResourceLoader.Root = null!;
        Screen.SetSize(m_ScreenSize.W, m_ScreenSize.H);
        TextMeasure.current = m_Measure;
        UserData.Folder = null!;
        // A file still in use or a denied deletion only leaves a temporary folder behind and must
        // not fail the test; other exceptions still surface.
        try { Directory.Delete(m_UserData, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
