using Ashveil.Engine;

namespace Ashveil.Framework.DataTable;

/// <summary>
/// Loads binary data tables and keeps them, one per row type and name within the row type, for the rest
/// of the run. A table file is a run of row records (<see cref="DataTableFormat"/>), each parsed by its
/// row type. Any fault in a file fails that table only: nothing of it is
/// kept, the failure event carries the table name and the row index, and no exception leaves the loader.
/// </summary>
public sealed class DataTableManager
{
    readonly Dictionary<(Type, string), DataTableBase> m_Tables = new();
    readonly HashSet<(Type, string)> m_Loading = new();
    IDataTableAssetLoader m_AssetLoader;

    public DataTableManager(IDataTableAssetLoader? assetLoader = null)
    {
        m_AssetLoader = assetLoader ?? new FileDataTableAssetLoader();
    }

    public event EventHandler<LoadDataTableSuccessEventArgs>? LoadDataTableSuccess;
    public event EventHandler<LoadDataTableFailureEventArgs>? LoadDataTableFailure;

    /// <summary>Where table bytes come from; the resource manager may take over from the file loader.</summary>
    public IDataTableAssetLoader AssetLoader
    {
        get => m_AssetLoader;
        set => m_AssetLoader = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// The asset of the <see cref="TableManifest"/> the tables are checked against, read once through the asset
    /// loader before the first table; a table it does not list as it is fails. Null: tables are not checked.
    /// </summary>
    public string? ManifestAssetName { get; set; }

    TableManifest? m_Manifest;
    string? m_ManifestError;
    string? m_ManifestReadFrom;
    List<Action>? m_WaitingForManifest;

    /// <summary>Number of loaded tables.</summary>
    public int Count => m_Tables.Count;

    /// <summary>
    /// Asks for a table. Success or failure is reported through the events, with the table name and the
    /// user data, when the asset has been read (at once with the file loader).
    /// </summary>
    public void LoadDataTable(Type dataRowType, string dataTableName, string? nameInType, string dataTableAssetName,
        DataTableLoadType loadType, int priority, object? userData)
    {
        ArgumentNullException.ThrowIfNull(dataRowType);
        string name = nameInType ?? string.Empty;
        dataTableName ??= string.Empty;
        dataTableAssetName ??= string.Empty;

        if (!typeof(DataRowBase).IsAssignableFrom(dataRowType) || dataRowType.IsAbstract
            || dataRowType.GetConstructor(Type.EmptyTypes) == null)
        {
            Fail(dataRowType, dataTableName, dataTableAssetName, $"'{dataRowType.FullName}' is not a data row type.", userData);
            return;
        }
        var key = (dataRowType, name);
        if (m_Tables.ContainsKey(key) || !m_Loading.Add(key))
        {
            Fail(dataRowType, dataTableName, dataTableAssetName, "it is already loaded or loading.", userData);
            return;
        }

        bool done = false;
        void Loaded(byte[] bytes)
        {
            if (done) return;
            done = true;
            m_Loading.Remove(key);
            bytes ??= Array.Empty<byte>();
            string? mismatch = CheckManifest(dataTableAssetName, bytes);
            if (mismatch != null)
            {
                Fail(dataRowType, dataTableName, dataTableAssetName, mismatch, userData);
                return;
            }
            if (TryBuild(dataRowType, name, bytes, userData, out var table, out string error))
            {
                m_Tables[key] = table!;
                LoadDataTableSuccess?.Invoke(this, new LoadDataTableSuccessEventArgs(dataRowType, dataTableName, dataTableAssetName, userData));
            }
            else Fail(dataRowType, dataTableName, dataTableAssetName, error, userData);
        }
        void Failed(string error)
        {
            if (done) return;
            done = true;
            m_Loading.Remove(key);
            Fail(dataRowType, dataTableName, dataTableAssetName, error ?? "Unknown error.", userData);
        }

        WithManifest(() =>
        {
            try
            {
                m_AssetLoader.LoadAsset(dataTableAssetName, priority, Loaded, Failed);
            }
            catch (Exception e) when (!done)
            {
                // A loader that throws instead of calling back still ends the request as a failure.
                Failed($"the asset loader failed: {e.Message}");
            }
        });
    }

    /// <summary>Runs <paramref name="next"/> once the manifest has been read or has failed (at once when none is asked for).</summary>
    void WithManifest(Action next)
    {
        string? asset = ManifestAssetName;
        if (asset == null || m_ManifestReadFrom == asset && m_WaitingForManifest == null) { next(); return; }
        if (m_ManifestReadFrom == asset) { m_WaitingForManifest!.Add(next); return; }
        m_ManifestReadFrom = asset;
        m_Manifest = null;
        m_ManifestError = null;
        var waiting = m_WaitingForManifest = new List<Action> { next };
        bool answered = false;
        void Done(TableManifest? manifest, string? error)
        {
            if (answered) return;
            answered = true;
            m_Manifest = manifest;
            m_ManifestError = error;
            if (error != null) Log.Error("Data table manifest '{0}': {1}; no table can be trusted.", asset, error);
            m_WaitingForManifest = null;
            foreach (var run in waiting) run();
        }
        try
        {
            m_AssetLoader.LoadAsset(asset, 0,
                bytes =>
                {
                    string text;
                    try { text = new System.Text.UTF8Encoding(false, true).GetString(bytes ?? Array.Empty<byte>()); }
                    catch (ArgumentException) { Done(null, "it is not UTF-8 text"); return; }
                    var manifest = TableManifest.Parse(text, out var error);
                    Done(manifest, manifest == null ? error : null);
                },
                error => Done(null, error ?? "it could not be read"));
        }
        catch (Exception e)
        {
            Done(null, $"the asset loader failed: {e.Message}");
        }
    }

    /// <summary>Null when no manifest is asked for or the table is as it lists; else why the table is refused.</summary>
    string? CheckManifest(string assetName, byte[] bytes)
    {
        if (ManifestAssetName == null) return null;
        if (m_Manifest == null) return $"the table manifest '{ManifestAssetName}' could not be read ({m_ManifestError ?? "not read"}).";
        var mismatch = m_Manifest.Check(Path.GetFileName(assetName), bytes);
        return mismatch == null ? null : $"{assetName} does not match the table manifest: {mismatch}.";
    }

    public bool HasDataTable<T>(string? name = null) where T : DataRowBase => HasDataTable(typeof(T), name);
    public bool HasDataTable(Type dataRowType, string? name = null) => m_Tables.ContainsKey((dataRowType, name ?? string.Empty));

    /// <summary>The loaded table of a row type, or null.</summary>
    public DataTable<T>? GetDataTable<T>(string? name = null) where T : DataRowBase
        => m_Tables.TryGetValue((typeof(T), name ?? string.Empty), out var table) ? (DataTable<T>)table : null;

    public DataTableBase? GetDataTable(Type dataRowType, string? name = null)
        => m_Tables.TryGetValue((dataRowType, name ?? string.Empty), out var table) ? table : null;

    void Fail(Type rowType, string tableName, string assetName, string error, object? userData)
    {
        string message = $"Data table '{tableName}': {error}";
        Log.Warning("{0}", message);
        LoadDataTableFailure?.Invoke(this, new LoadDataTableFailureEventArgs(rowType, tableName, assetName, message, userData));
    }

    // One builder per row type, made the first time a table of that type is read.
    static readonly Dictionary<Type, ITableBuilder> s_Builders = new();

    static bool TryBuild(Type rowType, string name, byte[] bytes, object? userData, out DataTableBase? table, out string error)
    {
        try
        {
            ITableBuilder? builder;
            lock (s_Builders)
            {
                if (!s_Builders.TryGetValue(rowType, out builder))
                    s_Builders[rowType] = builder = (ITableBuilder)Activator.CreateInstance(typeof(TableBuilder<>).MakeGenericType(rowType))!;
            }
            return builder.Build(name, bytes, userData, out table, out error);
        }
        catch (Exception e)
        {
            // The builder catches what rows throw; this is only reached when the row type cannot be built at all.
            table = null;
            error = $"Can not create rows of '{rowType.FullName}': {e.Message}";
            return false;
        }
    }

    interface ITableBuilder
    {
        bool Build(string name, byte[] bytes, object? userData, out DataTableBase? table, out string error);
    }

    /// <summary>Records in a file up to the first damaged framing (the read itself then reports it).</summary>
    static int CountRecords(byte[] bytes)
    {
        int count = 0, position = 0;
        while (position < bytes.Length)
        {
            int left = bytes.Length - position;
            if (left < 4) break;
            int declared = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(position, 4));
            if (declared < 0 || declared > left - 4) break;
            position += 4 + declared;
            count++;
        }
        return count;
    }

    sealed class TableBuilder<T> : ITableBuilder where T : DataRowBase, new()
    {
        public bool Build(string name, byte[] bytes, object? userData, out DataTableBase? table, out string error)
        {
            table = null;
            // Counted first, so the rows and the id map are made at their size rather than grown row by row.
            var rows = new T[CountRecords(bytes)];
            var byId = new Dictionary<int, T>(rows.Length);
            int position = 0;
            int index = 0;
            while (position < bytes.Length)
            {
                if (!DataTableFormat.TryReadRecord(bytes, ref position, index, out int start, out int length, out error))
                    return false;

                T row;
                try
                {
                    row = new T();
                    if (!row.ParseDataRow(bytes, start, length, userData))
                    {
                        error = $"row {index}: the row could not be parsed.";
                        return false;
                    }
                }
                catch (Exception e)
                {
                    error = $"row {index}: {e.Message}";
                    return false;
                }
                if (!byId.TryAdd(row.Id, row))
                {
                    error = $"row {index}: id {row.Id} is already used by an earlier row.";
                    return false;
                }
                rows[index] = row;
                index++;
            }
            table = new DataTable<T>(name, rows, byId);
            error = string.Empty;
            return true;
        }
    }
}
