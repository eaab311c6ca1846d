using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.TableCompiler;
using BenchmarkDotNet.Attributes;

namespace Ashveil.Benchmarks;

/// <summary>Table files held in memory, so the benchmark measures parsing, not the disk.</summary>
sealed class MemoryTableLoader : IDataTableAssetLoader
{
    public readonly Dictionary<string, byte[]> Assets = new();

    public void LoadAsset(string assetName, int priority, Action<byte[]> onLoaded, Action<string> onFailed)
    {
        if (Assets.TryGetValue(assetName, out var bytes)) onLoaded(bytes);
        else onFailed($"no asset '{assetName}'");
    }
}

/// <summary>Start-up's table load: every one of the game's tables read from its compiled bytes into a fresh manager.</summary>
[MemoryDiagnoser]
public class DataTableBenchmarks
{
    readonly MemoryTableLoader m_Loader = new();
    int m_Loaded;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        // The build puts compiled tables only beside the game and the tests; compile the sources here instead.
        string sources = Path.Combine(BenchWorld.RepoRoot(), "content", "tables");
        foreach (string name in DataTableExtension.DataTableNames)
        {
            var result = Compiler.Compile(name, File.ReadAllText(Path.Combine(sources, name + ".tsv")));
            if (!result.Ok) throw new InvalidOperationException($"{name}: {string.Join("; ", result.Errors)}");
            m_Loader.Assets[DataTableExtension.GetDataTableAssetName(name)] = result.Bytes!;
        }
        var manager = LoadAll();
        if (m_Loaded != DataTableExtension.DataTableNames.Count)
            throw new InvalidOperationException($"{m_Loaded} of {DataTableExtension.DataTableNames.Count} tables loaded");
        Console.WriteLine($"// {m_Loaded} tables, {m_Loader.Assets.Values.Sum(CountRows)} rows, {m_Loader.Assets.Values.Sum(b => b.Length)} bytes");
    }


    static int CountRows(byte[] file)
    {
        int rows = 0, position = 0;
        while (position < file.Length && DataTableFormat.TryReadRecord(file, ref position, rows, out _, out _, out _)) rows++;
        return rows;
    }

    [Benchmark]
    public DataTableManager LoadAll()
    {
        m_Loaded = 0;
        var manager = new DataTableManager(m_Loader);
        manager.LoadDataTableSuccess += (_, _) => m_Loaded++;
        foreach (string name in DataTableExtension.DataTableNames) manager.LoadDataTable(name, DataTableLoadType.Binary, null);
        return manager;
    }
}
