/*
 * Tests DataTableComponent from a load request to the reported result, with table bytes served
 * from memory. A load takes one step to bring the bytes in and parse them, and a further step for
 * the queued success or failure event to be delivered. The constructor wires host, backend and
 * component together and collects the events in two lists; Dispose puts the static logging and
 * backend settings back, since xUnit makes a new instance for each test.
 */
using System.Buffers.Binary;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil.Framework.Tests.DataTable;

using Ashveil.Framework.DataTable;
using Ashveil.Framework.ReferencePool;

/// <summary>Table bytes served by name in a later frame, remembering what was unloaded.</summary>
sealed class BytesBackend : IResourceBackend
{
    /// <summary>
    /// Keyed by full asset path, such as "Assets/Pairs.bytes"; a path that is not present takes the
    /// failure callback.
    /// </summary>
    public readonly Dictionary<string, byte[]> Assets = new();
    public readonly List<object> Unloaded = new();

    public void LoadAsset(string assetName, Type? assetType, int priority, LoadAssetSuccessCallback success, LoadAssetFailureCallback failure, object? userData)
        => Routines.Run(Later(assetName, success, failure, userData));

    System.Collections.IEnumerator Later(string name, LoadAssetSuccessCallback success, LoadAssetFailureCallback failure, object? userData)
    {
        yield return null;
        if (Assets.TryGetValue(name, out var bytes)) success(name, bytes, 0f, userData);
        else failure(name, $"no asset '{name}'", userData);
    }

    public void UnloadAsset(object asset) => Unloaded.Add(asset);
    public GameObject? Instantiate(object asset, Transform? parent) => null;
}

/// <summary>The scene component: loads through the resource backend and reports through the event component.</summary>
public class DataTableComponentTests : IDisposable
{
    readonly HeadlessHost m_Host;
    readonly EventComponent m_Events;
    readonly BytesBackend m_Backend = new();
    readonly DataTableComponent m_Tables;
    readonly List<LoadDataTableSuccessEventArgs> m_Ok = new();
    readonly List<(string Name, string Asset, string Error, object? UserData)> m_Failed = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the setting as it was
    /// before the constructor turns it off.
    /// </summary>
    readonly bool m_WasToConsole = Log.ToConsole;

    public DataTableComponentTests()
    {
        Log.ToConsole = false;
        m_Host = Fx.Host(out m_Events, out _);
        // Has to follow Fx.Host, which installs its own TestBackend in the same static property.
        ResourceComponent.Backend = m_Backend;
        m_Tables = new GameObject("DataTable").AddComponent<DataTableComponent>();
        m_Tables.LoadThroughResources = true;
        // Keeps the record itself, which is cleared after delivery, so its fields can't be checked
        // later. The failure handler below copies the fields out instead.
        m_Events.Subscribe(LoadDataTableSuccessEventArgs.EventId, (_, e) => m_Ok.Add((LoadDataTableSuccessEventArgs)e));
        m_Events.Subscribe(LoadDataTableFailureEventArgs.EventId, (_, e) =>
        {
            var f = (LoadDataTableFailureEventArgs)e;
            m_Failed.Add((f.DataTableName, f.DataTableAssetName, f.ErrorMessage, f.UserData));
        });
    }

    public void Dispose()
    {
        Log.ToConsole = m_WasToConsole;
        ResourceComponent.Backend = new EngineResourceBackend();
    }

    /// <summary>
    /// Writes three little-endian integers at offsets 0, 4 and 8: the constant 8, the id and the
    /// value. OneRow(5, 50) gives 8, 5, 50, which loads as row 5 with Value 50.
    /// </summary>
    static byte[] OneRow(int id, int value)
    {
        var bytes = new byte[12];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, 8);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), id);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(8), value);
        return bytes;
    }

    /// <summary>
    /// The asset path is built from name, so "Missing" asks for "Assets/Missing.bytes". Leaving
    /// nameInType null loads the table that is looked up by row type alone.
    /// </summary>
    void Load(string name, object? userData, string? nameInType = null)
        => m_Tables.LoadDataTable(typeof(PairRow), name, nameInType, $"Assets/{name}.bytes", DataTableLoadType.Binary, 100, userData);

    [Fact]
    public void Success_ArrivesInALaterFrame_AsAQueuedFrameworkEvent_AndTheBytesAreLetGo()
    {
        var bytes = OneRow(5, 50);
        m_Backend.Assets["Assets/Pairs.bytes"] = bytes;
        var owner = new object();
        Load("Pairs", owner);
        Assert.False(m_Tables.HasDataTable<PairRow>());

        m_Host.Step();
        Assert.Equal(50, m_Tables.GetDataTable<PairRow>()!.GetDataRow(5)!.Value);
        // The array handed back must be the one that was served, and the row above is already
        // readable by then.
        Assert.Single(m_Backend.Unloaded, bytes);

        // Queued: delivered by the event component's next update, then released to the pool.
        Assert.Empty(m_Ok);
        m_Host.Step();
        var ok = Assert.Single(m_Ok);
        // Nothing is still in use, so the component released the record after delivery even though
        // m_Ok holds a reference to it.
        Assert.Equal(0, ReferencePool.GetUsingCount(typeof(LoadDataTableSuccessEventArgs)));
        Assert.Equal(string.Empty, ok.DataTableName); // cleared when it went back to the pool
        Assert.Empty(m_Failed);
    }

    [Fact]
    public void SuccessAndFailure_CarryTheTableNameAssetAndUserData()
    {
        m_Backend.Assets["Assets/Pairs.bytes"] = OneRow(1, 1);
        var owner = new object();
        var seen = new List<(string, string, Type?, object?)>();
        m_Events.Subscribe(LoadDataTableSuccessEventArgs.EventId, (_, e) =>
        {
            var s = (LoadDataTableSuccessEventArgs)e;
            // The fields are copied into a tuple inside the handler because the record is emptied
            // once delivery is over.
            seen.Add((s.DataTableName, s.DataTableAssetName, s.DataRowType, s.UserData));
        });
        Load("Pairs", owner);
        // The extra name puts this request in a separate table of the same row type, so its
        // failure can be checked apart from Pairs.
        Load("Missing", owner, "Missing");
        // One step for the loads and one for the queued events would do; the third is slack.
        m_Host.Step(3);

        Assert.Equal(new[] { ("Pairs", "Assets/Pairs.bytes", (Type?)typeof(PairRow), (object?)owner) }, seen);
        var failed = Assert.Single(m_Failed);
        Assert.Equal(("Missing", "Assets/Missing.bytes"), (failed.Name, failed.Asset));
        Assert.Contains("no asset 'Assets/Missing.bytes'", failed.Error);
        Assert.Same(owner, failed.UserData);
        Assert.False(m_Tables.HasDataTable<PairRow>("Missing"));
    }
}
