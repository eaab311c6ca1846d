using Ashveil.Engine;
using Ashveil.Framework;
using Quellen;

namespace Ashveil;

/// <summary>Whether the game lays out for a landscape or a portrait screen; this game is always portrait.</summary>
public enum ResolutionType { Landscape = 0, Portrait = 1 }

/// <summary>
/// The entry component of the launch scene: it binds the framework's components to static properties
/// through which the rest of the game reaches tables, entities, forms, events, sounds and settings, creates
/// the save manager, prepares the behaviour-tree runtime and starts analytics. Every frame it drives the
/// static timer heap and the trees' clock.
/// </summary>
public sealed class Game : Behaviour
{
    public static BaseComponent Base { get; private set; } = null!;
    public static ConfigComponent Config { get; private set; } = null!;
    public static DataNodeComponent DataNode { get; private set; } = null!;
    public static DataTableComponent DataTable { get; private set; } = null!;
    public static DebuggerComponent Debugger { get; private set; } = null!;
    public static DownloadComponent Download { get; private set; } = null!;
    public static EntityComponent Entity { get; private set; } = null!;
    public static EventComponent Event { get; private set; } = null!;
    public static FsmComponent Fsm { get; private set; } = null!;
    public static LocalizationComponent Localization { get; private set; } = null!;
    public static NetworkComponent Network { get; private set; } = null!;
    public static ObjectPoolComponent ObjectPool { get; private set; } = null!;
    public static ProcedureComponent Procedure { get; private set; } = null!;
    public static ResourceComponent Resource { get; private set; } = null!;
    public static SceneComponent Scene { get; private set; } = null!;
    public static SettingComponent Setting { get; private set; } = null!;
    public static SoundComponent Sound { get; private set; } = null!;
    public static UIComponent UI { get; private set; } = null!;
    public static WebRequestComponent WebRequest { get; private set; } = null!;
    public static DataModuleManager DataModule { get; private set; } = null!;
    public static ResolutionType Resolution => ResolutionType.Portrait;

    // A reset of the engine is a new run: nothing of the last one may be reached through these.
    static Game() => EngineLoop.Resetting += ClearComponents;

    static void ClearComponents()
    {
        Base = null!; Config = null!; DataNode = null!; DataTable = null!; Debugger = null!; Download = null!;
        Entity = null!; Event = null!; Fsm = null!; Localization = null!; Network = null!; ObjectPool = null!;
        Procedure = null!; Resource = null!; Scene = null!; Setting = null!; Sound = null!; UI = null!;
        WebRequest = null!; DataModule = null!;
    }

    protected override void Awake() => ActivateSocial();

    protected override void Start()
    {
        // Analytics first: nothing below may be needed for it.
        var analytics = TGAnalytics.Instance;
        if (analytics != null) TGAnalytics.Init(analytics.androidAppId);
        else Log.Error("The launch scene carries no TGAnalytics component; analytics stay off.");
        TGAnalytics.Track("EmberTideStart");

        GameServices.InstallGameServices();
        InitBuiltinComponents();
        ReportMissingComponents();
        InitCustomComponents();

        BTWorkspace.FilePath = Constant.Path.ExportedTreePath;
        // Derived from the engine's seed (random in play), so a seeded run ticks the same trees.
        BTWorkspace.SetSeed(Ashveil.Engine.Core.Random.DeriveSeed() % 1000);
    }

    protected override void Update()
    {
        TimerHeap.Tick();
        BTWorkspace.SetTime(Time.timeSinceLevelLoad);
    }

    protected override void OnApplicationPause(bool pause)
    {
        if (!pause) ActivateSocial();
    }

    // This build has no social-network SDK; the activation report is the log line alone.
    static void ActivateSocial() => Log.Info("Social network: app activated.");

    /// <summary>Fetches each framework component from the registry, in the order of the table.</summary>
    public static void InitBuiltinComponents()
    {
        Base = Fetch<BaseComponent>();
        Config = Fetch<ConfigComponent>();
        DataNode = Fetch<DataNodeComponent>();
        DataTable = Fetch<DataTableComponent>();
        Debugger = Fetch<DebuggerComponent>();
        Download = Fetch<DownloadComponent>();
        Entity = Fetch<EntityComponent>();
        Event = Fetch<EventComponent>();
        Fsm = Fetch<FsmComponent>();
        Localization = Fetch<LocalizationComponent>();
        Network = Fetch<NetworkComponent>();
        ObjectPool = Fetch<ObjectPoolComponent>();
        Procedure = Fetch<ProcedureComponent>();
        Resource = Fetch<ResourceComponent>();
        Scene = Fetch<SceneComponent>();
        Setting = Fetch<SettingComponent>();
        Sound = Fetch<SoundComponent>();
        UI = Fetch<UIComponent>();
        WebRequest = Fetch<WebRequestComponent>();
    }

    static T Fetch<T>() where T : GameFrameworkComponent => GameEntry.GetComponent<T>()!;

    // Start-up only: code that binds a partial set of components on purpose calls InitBuiltinComponents itself.
    static void ReportMissingComponents()
    {
        Report(Base); Report(Config); Report(DataNode); Report(DataTable); Report(Debugger); Report(Download);
        Report(Entity); Report(Event); Report(Fsm); Report(Localization); Report(Network); Report(ObjectPool);
        Report(Procedure); Report(Resource); Report(Scene); Report(Setting); Report(Sound); Report(UI); Report(WebRequest);
    }

    static void Report<T>(T? component) where T : GameFrameworkComponent
    {
        if (component == null) Log.Error("The launch scene carries no {0}.", typeof(T).Name);
    }

    public static void InitCustomComponents() => DataModule = new DataModuleManager();
}
