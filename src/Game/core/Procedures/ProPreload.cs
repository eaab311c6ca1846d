using Ashveil.Engine;
using Ashveil.Framework;
using ProcedureOwner = Ashveil.Framework.Fsm.Fsm<Ashveil.Framework.Procedure.IProcedureManager>;

namespace Ashveil;

/// <summary>
/// Loads every data table and waits until each has reported success; then reads the save, registers the
/// save modules, starts the game-play manager and asks for the main menu. A table that fails keeps the
/// game here, with a line on screen naming it.
/// </summary>
public sealed class ProPreload : ProcedureBase
{
    /// <summary>The tables to load, in request order.</summary>
    public static IReadOnlyList<string> DataTableNames => DataTableExtension.DataTableNames;

    readonly Dictionary<string, bool> m_LoadedFlag = new(StringComparer.Ordinal);
    readonly List<string> m_FailedTables = new();
    // Set when start-up after the tables threw: retrying every frame would only repeat the error.
    bool m_Broken;

    /// <summary>Tables that reported failure, in the order they did.</summary>
    public IReadOnlyList<string> FailedTables => m_FailedTables;

    protected override void OnEnter(ProcedureOwner procedureOwner)
    {
        base.OnEnter(procedureOwner);
        Game.Event.Subscribe(LoadDataTableSuccessEventArgs.EventId, OnLoadDataTableSuccess);
        Game.Event.Subscribe(LoadDataTableFailureEventArgs.EventId, OnLoadDataTableFailure);
        m_LoadedFlag.Clear();
        m_FailedTables.Clear();
        m_Broken = false;
        PreloadResources();
    }

    protected override void OnUpdate(ProcedureOwner procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        if (m_Broken) return;
        foreach (var loaded in m_LoadedFlag)
            if (!loaded.Value) return;

        try
        {
            InitDataModule();
            GamePlayManager.Instance.InitSystem();
            Tools.InitTempData();
            // The world map is one template kept for the whole run; asked for now so it is in before the map opens.
            MapController.Instance.Init();
            // A first start keeps its new record at once, so the save file exists from the first session.
            if (!PlayerPrefs.HasKey(DataModuleManager.SaveKey)) Game.DataModule.Save();
        }
        catch (Exception e)
        {
            m_Broken = true;
            Log.Error("Start-up failed after the data tables were loaded: {0}", e);
            StartupStatus.Show($"The game could not start: {e.Message}");
            return;
        }
        procedureOwner.SetData(Constant.ProData.ChangeData, new VarChangeData(new ChangeData(ChangeType.ToMenu, 1, 0, false)));
        ChangeState<ProChangeScene>(procedureOwner);
    }

    protected override void OnLeave(ProcedureOwner procedureOwner, bool isShutdown)
    {
        if (Game.Event != null)
        {
            Game.Event.Unsubscribe(LoadDataTableSuccessEventArgs.EventId, OnLoadDataTableSuccess);
            Game.Event.Unsubscribe(LoadDataTableFailureEventArgs.EventId, OnLoadDataTableFailure);
        }
        base.OnLeave(procedureOwner, isShutdown);
    }

    void PreloadResources()
    {
        Game.DataTable.Manager.ManifestAssetName = DataTableExtension.ManifestAssetName;
        foreach (string name in DataTableNames) LoadDataTable(name);
        Game.Setting.SetBool(Constant.Setting.Shadows, true);
    }

    void LoadDataTable(string dataTableName)
    {
        m_LoadedFlag[Key(dataTableName)] = false;
        Game.DataTable.LoadDataTable(dataTableName, DataTableLoadType.Binary, this);
    }

    static string Key(string dataTableName) => "DataTable." + dataTableName;

    static void InitDataModule()
    {
        var modules = Game.DataModule;
        modules.LoadAndRegisterGameModules();
    }

    void OnLoadDataTableSuccess(object? sender, GameEventArgs e)
    {
        if (e is not LoadDataTableSuccessEventArgs ne || ne.UserData != this) return;
        m_LoadedFlag[Key(ne.DataTableName)] = true;
        Log.Info("Load data table '{0}' OK.", ne.DataTableName);
    }

    void OnLoadDataTableFailure(object? sender, GameEventArgs e)
    {
        if (e is not LoadDataTableFailureEventArgs ne || ne.UserData != this) return;
        Log.Error("Can not load data table '{0}' from '{1}' with error message '{2}'.", ne.DataTableName, ne.DataTableAssetName, ne.ErrorMessage);
        if (!m_FailedTables.Contains(ne.DataTableName)) m_FailedTables.Add(ne.DataTableName);
        StartupStatus.Show(FailureLine(m_FailedTables, ne.DataTableAssetName));
    }

    /// <summary>The on-screen text: which table (or tables) could not be loaded, and that the game stops here.</summary>
    static string FailureLine(List<string> failed, string lastAsset)
    {
        if (failed.Count == 1)
            return $"The data table '{failed[0]}' could not be loaded\n({lastAsset}).\nThe game cannot start.";
        return $"The data tables '{string.Join("', '", failed)}' could not be loaded.\nThe game cannot start.";
    }
}
