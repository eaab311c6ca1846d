using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil.Tests.DataTables;

/// <summary>Table assets held in memory, with a record of what was asked for.</summary>
sealed class MemoryAssetLoader : IDataTableAssetLoader
{
    public readonly Dictionary<string, byte[]> Assets = new();
    public readonly List<string> Requested = new();

    public void LoadAsset(string assetName, int priority, Action<byte[]> onLoaded, Action<string> onFailed)
    {
        Requested.Add(assetName);
        if (Assets.TryGetValue(assetName, out var bytes)) onLoaded(bytes);
        else onFailed($"no asset '{assetName}'");
    }
}

/// <summary>A manager with its outcomes collected, and the log lines written meanwhile.</summary>
sealed class TableHarness : IDisposable
{
    public readonly MemoryAssetLoader Loader = new();
    public readonly DataTableManager Manager;
    public readonly List<LoadDataTableSuccessEventArgs> Successes = new();
    public readonly List<LoadDataTableFailureEventArgs> Failures = new();
    public readonly List<(LogLevel Level, string Text)> LogLines = new();
    readonly bool m_WasToConsole;

    public TableHarness(IDataTableAssetLoader? loader = null)
    {
        Manager = new DataTableManager(loader ?? Loader);
        Manager.LoadDataTableSuccess += (_, e) => Successes.Add(e);
        Manager.LoadDataTableFailure += (_, e) => Failures.Add(e);
        m_WasToConsole = Log.ToConsole;
        Log.ToConsole = false;
        Log.Written += OnLog;
    }

    void OnLog(LogLevel level, string text) => LogLines.Add((level, text));

    public void Put(string tableName, byte[] bytes) => Loader.Assets[DataTableExtension.GetDataTableAssetName(tableName)] = bytes;

    public void Dispose()
    {
        Log.Written -= OnLog;
        Log.ToConsole = m_WasToConsole;
    }
}

/// <summary>Writes row records by hand, so a test can damage them in ways the compiler never would.</summary>
sealed class RawTable
{
    readonly MemoryStream m_File = new();
    readonly BinaryWriter m_Writer;

    public RawTable() { m_Writer = new BinaryWriter(m_File); }

    /// <summary>Appends a record whose length prefix is the body's length plus <paramref name="lengthDelta"/>.</summary>
    public RawTable Row(Action<BinaryWriter> body, int lengthDelta = 0)
    {
        var row = new MemoryStream();
        using (var w = new BinaryWriter(row)) body(w);
        byte[] bytes = row.ToArray();
        m_Writer.Write(bytes.Length + lengthDelta);
        m_Writer.Write(bytes);
        return this;
    }

    public RawTable Bytes(params byte[] bytes) { m_Writer.Write(bytes); return this; }

    public byte[] ToArray() { m_Writer.Flush(); return m_File.ToArray(); }
}

static class RepoPaths
{
    /// <summary>The checkout's root: the folder above the test binaries that holds EmberTide.slnx.</summary>
    public static string Root
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "EmberTide.slnx"))) dir = dir.Parent;
            return dir?.FullName ?? throw new InvalidOperationException("EmberTide.slnx not found above the test binaries.");
        }
    }

    public static string TableSources => Path.Combine(Root, "content", "tables");
}
