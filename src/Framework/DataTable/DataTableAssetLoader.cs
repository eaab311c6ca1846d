using Ashveil.Engine;

namespace Ashveil.Framework.DataTable;

using Ashveil.Framework.ReferencePool;

/// <summary>
/// Fetches the raw bytes of a table asset. Exactly one of the callbacks is called, now or later, on the
/// main thread. The resource manager can stand in for the file loader without the table manager knowing.
/// </summary>
public interface IDataTableAssetLoader
{
    void LoadAsset(string assetName, int priority, Action<byte[]> onLoaded, Action<string> onFailed);
}

/// <summary>Reads an asset name such as "Assets/Res/DataTables/Role.bytes" as a file under a root folder.</summary>
public sealed class FileDataTableAssetLoader : IDataTableAssetLoader
{
    /// <summary>The folder that holds Assets/; the executable's folder by default.</summary>
    public string Root { get; }

    public FileDataTableAssetLoader(string? root = null) { Root = root ?? AppContext.BaseDirectory; }

    public void LoadAsset(string assetName, int priority, Action<byte[]> onLoaded, Action<string> onFailed)
    {
        // A table name comes from content: it must not reach a file outside Assets/, by ".." or by a link.
        var bad = string.IsNullOrEmpty(assetName) ? "is empty" : AssetPaths.BadCharacter(assetName);
        if (bad != null) { onFailed($"Can not read asset '{assetName?.Replace('\0', '?')}': the name {bad}."); return; }
        string path, assets = Path.Combine(Root, "Assets");
        try { path = Path.GetFullPath(Path.Combine(Root, assetName)); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            onFailed($"Can not read asset '{assetName}': {e.Message}");
            return;
        }
        if (!AssetPaths.StaysInside(assets, path))
        {
            onFailed($"Can not read asset '{assetName}': it leads out of the Assets folder.");
            return;
        }
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            onFailed($"Can not read asset '{path}': {e.Message}");
            return;
        }
        onLoaded(bytes);
    }
}

/// <summary>
/// A table has loaded. The manager raises a plain record of its own; the data-table component fires a pooled
/// copy through the event component, so procedures subscribe by event id like to every framework event.
/// </summary>
public sealed class LoadDataTableSuccessEventArgs : GameEventArgs<LoadDataTableSuccessEventArgs>
{
    public LoadDataTableSuccessEventArgs() { }

    public LoadDataTableSuccessEventArgs(Type rowType, string dataTableName, string dataTableAssetName, object? userData)
    {
        DataRowType = rowType; DataTableName = dataTableName; DataTableAssetName = dataTableAssetName; UserData = userData;
    }

    public Type? DataRowType { get; private set; }
    public string DataTableName { get; private set; } = string.Empty;
    public string DataTableAssetName { get; private set; } = string.Empty;
    public object? UserData { get; private set; }

    public static LoadDataTableSuccessEventArgs Create(Type rowType, string dataTableName, string dataTableAssetName, object? userData)
    {
        var e = ReferencePool.Acquire<LoadDataTableSuccessEventArgs>();
        e.DataRowType = rowType; e.DataTableName = dataTableName; e.DataTableAssetName = dataTableAssetName; e.UserData = userData;
        return e;
    }

    public override void Clear() { DataRowType = null; DataTableName = DataTableAssetName = string.Empty; UserData = null; }
}

/// <summary>A table could not be loaded; nothing of it was kept.</summary>
public sealed class LoadDataTableFailureEventArgs : GameEventArgs<LoadDataTableFailureEventArgs>
{
    public LoadDataTableFailureEventArgs() { }

    public LoadDataTableFailureEventArgs(Type rowType, string dataTableName, string dataTableAssetName, string errorMessage, object? userData)
    {
        DataRowType = rowType; DataTableName = dataTableName; DataTableAssetName = dataTableAssetName; ErrorMessage = errorMessage; UserData = userData;
    }

    public Type? DataRowType { get; private set; }
    public string DataTableName { get; private set; } = string.Empty;
    public string DataTableAssetName { get; private set; } = string.Empty;
    public string ErrorMessage { get; private set; } = string.Empty;
    public object? UserData { get; private set; }

    public static LoadDataTableFailureEventArgs Create(Type rowType, string dataTableName, string dataTableAssetName, string errorMessage, object? userData)
    {
        var e = ReferencePool.Acquire<LoadDataTableFailureEventArgs>();
        e.DataRowType = rowType; e.DataTableName = dataTableName; e.DataTableAssetName = dataTableAssetName; e.ErrorMessage = errorMessage; e.UserData = userData;
        return e;
    }

    public override void Clear() { DataRowType = null; DataTableName = DataTableAssetName = ErrorMessage = string.Empty; UserData = null; }
}

/// <summary>
/// Reads table bytes through the framework's resource backend, so they arrive in a later frame like every
/// other asset. The bytes are dropped from the asset cache once the rows are built: nobody reads them again.
/// </summary>
public sealed class ResourceDataTableAssetLoader : IDataTableAssetLoader
{
    public void LoadAsset(string assetName, int priority, Action<byte[]> onLoaded, Action<string> onFailed)
    {
        ResourceComponent.Backend.LoadAsset(assetName, typeof(byte[]), priority,
            (name, asset, duration, userData) =>
            {
                if (asset is not byte[] bytes)
                {
                    onFailed($"Asset '{name}' is not raw bytes.");
                    return;
                }
                try { onLoaded(bytes); }
                finally { ResourceComponent.Backend.UnloadAsset(asset); }
            },
            (name, error, userData) => onFailed(error),
            null);
    }
}

/// <summary>How a table asset is stored. The game's tables are all binary.</summary>
public enum DataTableLoadType
{
    Binary = 0,
}
