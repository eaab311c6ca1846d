namespace Ashveil.Framework;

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
        string path = Path.Combine(Root, assetName);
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

public sealed class LoadDataTableSuccessEventArgs : EventArgs
{
    public LoadDataTableSuccessEventArgs(Type rowType, string dataTableName, string dataTableAssetName, object? userData)
    {
        DataRowType = rowType; DataTableName = dataTableName; DataTableAssetName = dataTableAssetName; UserData = userData;
    }

    public Type DataRowType { get; }
    public string DataTableName { get; }
    public string DataTableAssetName { get; }
    public object? UserData { get; }
}

public sealed class LoadDataTableFailureEventArgs : EventArgs
{
    public LoadDataTableFailureEventArgs(Type rowType, string dataTableName, string dataTableAssetName, string errorMessage, object? userData)
    {
        DataRowType = rowType; DataTableName = dataTableName; DataTableAssetName = dataTableAssetName; ErrorMessage = errorMessage; UserData = userData;
    }

    public Type DataRowType { get; }
    public string DataTableName { get; }
    public string DataTableAssetName { get; }
    public string ErrorMessage { get; }
    public object? UserData { get; }
}

/// <summary>How a table asset is stored. The game's tables are all binary.</summary>
public enum DataTableLoadType
{
    Binary = 0,
}
