using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>Whether the game lays out for a landscape or a portrait screen; this game is always portrait.</summary>
public enum ResolutionType { Landscape = 0, Portrait = 1 }

/// <summary>
/// The entry component of the launch scene: it binds the framework's components to static properties
/// through which the rest of the game reaches tables, entities, forms, events, sounds and settings.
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

    /// <summary>Fetches each framework component from the registry, in the order of the table.</summary>
    public static void InitBuiltinComponents()
    {
        Base = GameEntry.GetComponent<BaseComponent>()!;
        Config = GameEntry.GetComponent<ConfigComponent>()!;
        DataNode = GameEntry.GetComponent<DataNodeComponent>()!;
        DataTable = GameEntry.GetComponent<DataTableComponent>()!;
        Debugger = GameEntry.GetComponent<DebuggerComponent>()!;
        Download = GameEntry.GetComponent<DownloadComponent>()!;
        Entity = GameEntry.GetComponent<EntityComponent>()!;
        Event = GameEntry.GetComponent<EventComponent>()!;
        Fsm = GameEntry.GetComponent<FsmComponent>()!;
        Localization = GameEntry.GetComponent<LocalizationComponent>()!;
        Network = GameEntry.GetComponent<NetworkComponent>()!;
        ObjectPool = GameEntry.GetComponent<ObjectPoolComponent>()!;
        Procedure = GameEntry.GetComponent<ProcedureComponent>()!;
        Resource = GameEntry.GetComponent<ResourceComponent>()!;
        Scene = GameEntry.GetComponent<SceneComponent>()!;
        Setting = GameEntry.GetComponent<SettingComponent>()!;
        Sound = GameEntry.GetComponent<SoundComponent>()!;
        UI = GameEntry.GetComponent<UIComponent>()!;
        WebRequest = GameEntry.GetComponent<WebRequestComponent>()!;
    }

    public static void InitCustomComponents() => DataModule = new DataModuleManager();
}
