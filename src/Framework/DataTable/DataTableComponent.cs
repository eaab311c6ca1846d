using Ashveil.Engine;

namespace Ashveil.Framework.DataTable;

/// <summary>
/// The scene component of the data-table manager. In the launch scene tables are read through the resource
/// backend, so every load completes in a later frame; each outcome is fired as a pooled framework event
/// (<see cref="LoadDataTableSuccessEventArgs"/>, <see cref="LoadDataTableFailureEventArgs"/>) through the
/// event component, where procedures subscribe to it.
/// </summary>
public sealed class DataTableComponent : GameFrameworkComponent
{
    /// <summary>
    /// On (the launch scene): tables come through the resource backend in a later frame. Off (a component made
    /// in code): they are read at once from Assets/ next to the executable.
    /// </summary>
    [SerializeField] bool m_LoadThroughResources;

    readonly DataTableManager m_Manager = new();

    public DataTableManager Manager => m_Manager;

    public int Count => m_Manager.Count;

    /// <summary>Where later requests read their bytes: the resource backend, or files next to the executable.</summary>
    public bool LoadThroughResources
    {
        get => m_LoadThroughResources;
        set
        {
            m_LoadThroughResources = value;
            m_Manager.AssetLoader = value ? new ResourceDataTableAssetLoader() : new FileDataTableAssetLoader();
        }
    }

    protected override void Awake()
    {
        base.Awake();
        if (m_LoadThroughResources) m_Manager.AssetLoader = new ResourceDataTableAssetLoader();
        m_Manager.LoadDataTableSuccess += OnManagerSuccess;
        m_Manager.LoadDataTableFailure += OnManagerFailure;
    }

    protected override void OnDestroy()
    {
        m_Manager.LoadDataTableSuccess -= OnManagerSuccess;
        m_Manager.LoadDataTableFailure -= OnManagerFailure;
        base.OnDestroy();
    }

    /// <summary>Asks for a table; the outcome arrives as a framework event with the table name and the user data.</summary>
    public void LoadDataTable(Type dataRowType, string dataTableName, string? nameInType, string dataTableAssetName,
        DataTableLoadType loadType, int priority, object? userData)
        => m_Manager.LoadDataTable(dataRowType, dataTableName, nameInType, dataTableAssetName, loadType, priority, userData);

    public bool HasDataTable<T>(string? name = null) where T : DataRowBase => m_Manager.HasDataTable<T>(name);
    public bool HasDataTable(Type dataRowType, string? name = null) => m_Manager.HasDataTable(dataRowType, name);
    public DataTable<T>? GetDataTable<T>(string? name = null) where T : DataRowBase => m_Manager.GetDataTable<T>(name);
    public DataTableBase? GetDataTable(Type dataRowType, string? name = null) => m_Manager.GetDataTable(dataRowType, name);

    // The manager's records belong to its plain subscribers; the event component gets pooled copies it releases.
    void OnManagerSuccess(object? sender, LoadDataTableSuccessEventArgs e)
        => FrameworkEvents.Fire(this, LoadDataTableSuccessEventArgs.Create(e.DataRowType!, e.DataTableName, e.DataTableAssetName, e.UserData));

    void OnManagerFailure(object? sender, LoadDataTableFailureEventArgs e)
        => FrameworkEvents.Fire(this, LoadDataTableFailureEventArgs.Create(e.DataRowType!, e.DataTableName, e.DataTableAssetName, e.ErrorMessage, e.UserData));
}
