using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.DataTables;
using Ashveil.TableCompiler;

namespace Ashveil.Tests.Modules;

using Ashveil.Framework.ReferencePool;

/// <summary>
/// A fresh engine with the event and table components, the shipped tables (with extra rows where a test adds
/// them), a save manager, and every service hook of the modules recording what it was asked.
/// </summary>
sealed class ModuleWorld : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly EventComponent Events;
    public readonly DataTableComponent Tables;
    public readonly List<(LogLevel Level, string Text)> Logs = new();
    public readonly List<int> FightTips = new();
    public readonly List<string> Toasts = new();
    public readonly List<string> Notices = new();
    public readonly List<(string Text, int Type)> Confirms = new();
    public readonly List<int> HudCommands = new();
    public readonly List<PickupRequest> Pickups = new();
    public bool? FightIsRun;
    public long Day;
    readonly bool m_WasToConsole;

    GameServices.Scope? m_Services;

    /// <summary>Every service the modules reach, recording what it was asked.</summary>
    sealed class Recorder : IToasts, IConfirm, IHudCommands, IFightState, IDayClock, IPickupFactory
    {
        readonly ModuleWorld m_World;
        public Recorder(ModuleWorld world) { m_World = world; }
        public void FightTip(int tipsId) => m_World.FightTips.Add(tipsId);
        public void Tip(object? sender, string text) => m_World.Toasts.Add(text);
        public void Notice(string text) => m_World.Notices.Add(text);
        public void Show(ConfirmFormInfo info) => m_World.Confirms.Add((info.InfoStr, (int)info.Type));
        public void Send(object? sender, MainFightFormType type) => m_World.HudCommands.Add((int)type);
        public bool? IsRun => m_World.FightIsRun;
        public long CurrentTime { get => GlobalTime.Instance.CurrentTime; set => GlobalTime.Instance.CurrentTime = value; }
        public long CurrentDay => m_World.Day;
        public void Create(in PickupRequest request) => m_World.Pickups.Add(request);
    }

    sealed class Loader : IDataTableAssetLoader
    {
        readonly FileDataTableAssetLoader m_Files = new();
        public readonly Dictionary<string, byte[]> Overrides = new();
        public void LoadAsset(string assetName, int priority, Action<byte[]> onLoaded, Action<string> onFailed)
        {
            if (Overrides.TryGetValue(assetName, out var bytes)) onLoaded(bytes);
            else m_Files.LoadAsset(assetName, priority, onLoaded, onFailed);
        }
    }

    /// <summary>extraRows: table name → rows appended to the shipped source (tab-separated, as in the .tsv).</summary>
    public ModuleWorld(params (string Table, string[] Rows)[] extraRows)
    {
        m_WasToConsole = Log.ToConsole;
        Log.ToConsole = false;
        Log.Written += OnLog;
        Host = new HeadlessHost();
        ReferencePool.ClearAll();
        var go = new GameObject("Framework");
        Events = go.AddComponent<EventComponent>();
        Tables = go.AddComponent<DataTableComponent>();

        var loader = new Loader();
        foreach (var (table, rows) in extraRows)
        {
            // A name ending in "!" replaces the shipped rows instead of adding to them.
            bool replace = table.EndsWith('!');
            string name = table.TrimEnd('!');
            var shipped = File.ReadAllLines(Path.Combine(RepoPaths.TableSources, name + ".tsv"));
            var lines = replace ? shipped.Take(2) : shipped.Where(l => l.Length > 0);
            string source = string.Join("\n", lines.Concat(rows)) + "\n";
            var result = Compiler.Compile(name, source);
            if (!result.Ok) throw new InvalidOperationException($"{name}: {string.Join("; ", result.Errors)}");
            loader.Overrides[DataTableExtension.GetDataTableAssetName(name)] = result.Bytes!;
        }
        Tables.Manager.AssetLoader = loader;
        foreach (string name in DataTableExtension.DataTableNames) Tables.Manager.LoadDataTable(name, DataTableLoadType.Binary, null);
        if (Tables.Count != DataTableExtension.DataTableNames.Count) throw new InvalidOperationException("a table did not load");

        // The entry component's type shares its name with this assembly's namespace, so it is reached by reflection.
        s_GameType.GetMethod("InitBuiltinComponents")!.Invoke(null, null);
        s_GameType.GetMethod("InitCustomComponents")!.Invoke(null, null);

        var recorder = new Recorder(this);
        m_Services = GameServices.Override(toasts: recorder, confirm: recorder, hud: recorder, fight: recorder, clock: recorder, pickups: recorder);
        Tools.InitTempData();
    }

    void OnLog(LogLevel level, string text) => Logs.Add((level, text));

    public bool Logged(LogLevel level, string part) => Logs.Exists(l => l.Level == level && l.Text.Contains(part));

    /// <summary>Counts the deliveries of a record type from now on (delivered on the next frame when queued).</summary>
    public Func<int> Count<T>() where T : GameEventArgs<T>
    {
        int n = 0;
        Events.Subscribe(GameEventArgs<T>.EventId, (_, e) => { if (e is T) n++; });
        return () => n;
    }

    public List<T> Collect<T>(Func<T, T> copy) where T : GameEventArgs<T>
    {
        var list = new List<T>();
        Events.Subscribe(GameEventArgs<T>.EventId, (_, e) => { if (e is T t) list.Add(copy(t)); });
        return list;
    }

    static readonly Type s_GameType = typeof(DataModuleManager).Assembly.GetType("Ashveil.Game")!;

    public static DataModuleManager Saves => (DataModuleManager)s_GameType.GetProperty("DataModule")!.GetValue(null)!;

    public T Register<T>() where T : BaseDataModule, new()
    {
        Saves.RegistDataModule<T>();
        return Saves.GetDataModule<T>()!;
    }

    /// <summary>A table row with the named cells set and every other cell at its type's empty value.</summary>
    public static string Row(string table, params (string Column, string Value)[] cells)
    {
        var lines = File.ReadAllLines(Path.Combine(RepoPaths.TableSources, table + ".tsv"));
        var names = lines[0].Split('\t');
        var types = lines[1].Split('\t');
        var values = new string[names.Length];
        for (int i = 0; i < names.Length; i++)
            values[i] = types[i] switch { "int" or "float" => "0", "bool" => "false", "Color32" => "255,255,255,255", _ => "" };
        foreach (var (column, value) in cells)
        {
            int i = Array.IndexOf(names, column);
            if (i < 0) throw new ArgumentException($"{table} has no column {column}");
            values[i] = value;
        }
        return string.Join("\t", values);
    }

    public static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>Puts the game's own services back for the rest of the test.</summary>
    public void UseGameServices()
    {
        m_Services?.Dispose();
        m_Services = null;
    }

    public void Dispose()
    {
        UseGameServices();
        Log.Written -= OnLog;
        Log.ToConsole = m_WasToConsole;
    }
}
