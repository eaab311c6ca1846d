/*
 * Drives a table manager through a loader whose callbacks the test fires by hand, so the manager
 * can be examined before, between and after the answers. xUnit builds a new instance for every
 * test, so the constructor supplies a fresh loader and manager and gathers success and failure
 * events in two lists. Load requests a table of PairRow, and Rows encodes the bytes that a test
 * hands back through Pending. Later tests swap in a loader that throws, or one that reads files
 * below a temporary folder.
 */
using System.Buffers.Binary;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil.Framework.Tests.DataTable;

/// <summary>A row of an id and one int; the value -1 makes it refuse, -2 makes it throw.</summary>
sealed class PairRow : DataRowBase
{
    int m_Id;
    public override int Id => m_Id;
    public int Value { get; private set; }

    public override bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData)
    {
        // The stream covers only this row's slice, so a row shorter than eight bytes throws
        // EndOfStreamException instead of reading into its neighbour.
        using var reader = new BinaryReader(new MemoryStream(dataRowBytes, startIndex, length, writable: false));
        m_Id = reader.ReadInt32();
        Value = reader.ReadInt32();
        // Id and Value are already assigned when the row throws or refuses, so a rejected row
        // still holds what was read.
        if (Value == -2) throw new InvalidOperationException("bad value");
        return Value != -1;
    }
}

/// <summary>
/// Has the right base class but cannot be instantiated, which makes it a different bad case from a
/// type such as string.
/// </summary>
abstract class AbstractRow : DataRowBase { }

/// <summary>Holds each request until the test completes it, as an asynchronous resource loader would.</summary>
sealed class DeferredLoader : IDataTableAssetLoader
{
    /// <summary>
    /// Entries stay after they are answered, so an index is the order of the request and a callback
    /// can be fired twice.
    /// </summary>
    public readonly List<(string Asset, Action<byte[]> Loaded, Action<string> Failed)> Pending = new();
    public void LoadAsset(string assetName, int priority, Action<byte[]> onLoaded, Action<string> onFailed)
        => Pending.Add((assetName, onLoaded, onFailed));
}

public class DataTableManagerTests : IDisposable
{
    readonly DeferredLoader m_Loader = new();
    readonly DataTableManager m_Manager;
    readonly List<LoadDataTableSuccessEventArgs> m_Ok = new();
    readonly List<LoadDataTableFailureEventArgs> m_Failed = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the setting from before
    /// the constructor silences the console; Dispose restores it.
    /// </summary>
    readonly bool m_WasToConsole = Log.ToConsole;

    public DataTableManagerTests()
    {
        Log.ToConsole = false;
        m_Manager = new DataTableManager(m_Loader);
        m_Manager.LoadDataTableSuccess += (_, e) => m_Ok.Add(e);
        m_Manager.LoadDataTableFailure += (_, e) => m_Failed.Add(e);
    }

    public void Dispose() => Log.ToConsole = m_WasToConsole;

    /// <summary>
    /// Encodes a row as three little-endian ints: the payload length 8, the id and the value. With
    /// 12 bytes a row, the second row's length sits at byte 12, its id at 16 and its value at 20.
    /// </summary>
    static byte[] Rows(params (int Id, int Value)[] rows)
    {
        var bytes = new byte[rows.Length * 12];
        for (int i = 0; i < rows.Length; i++)
        {
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(i * 12), 8);
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(i * 12 + 4), rows[i].Id);
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(i * 12 + 8), rows[i].Value);
        }
        return bytes;
    }

    /// <summary>
    /// The asset path is built from the table name, so "Pairs" asks for "Assets/Pairs.bytes". A
    /// null nameInType makes the table the one that GetDataTable finds without a name.
    /// </summary>
    void Load(string name, string? nameInType = null, object? userData = null)
        => m_Manager.LoadDataTable(typeof(PairRow), name, nameInType, $"Assets/{name}.bytes", DataTableLoadType.Binary, 100, userData);

    [Fact]
    public void LoadedTable_ServesRowsById_InFileOrder_AndByEnumeration()
    {
        var owner = new object();
        Load("Pairs", userData: owner);
        Assert.Empty(m_Ok); // nothing is reported before the asset arrives
        Assert.False(m_Manager.HasDataTable<PairRow>());

        // The ids 30, 10, 20 are in neither rising nor falling order, so a table that sorted its
        // rows would fail the order checks below.
        m_Loader.Pending[0].Loaded(Rows((30, 3), (10, 1), (20, 2)));

        var ok = Assert.Single(m_Ok);
        Assert.Equal("Pairs", ok.DataTableName);
        Assert.Equal("Assets/Pairs.bytes", ok.DataTableAssetName);
        Assert.Same(owner, ok.UserData);
        var table = m_Manager.GetDataTable<PairRow>()!;
        Assert.Equal(3, table.Count);
        Assert.Equal(new[] { 30, 10, 20 }, table.GetAllDataRows().Select(r => r.Id));
        var order = new List<int>();
        foreach (var row in table) order.Add(row.Value);
        Assert.Equal(new[] { 3, 1, 2 }, order);
        Assert.Equal(1, table.GetDataRow(10)!.Value);
        Assert.Null(table.GetDataRow(11));
        Assert.True(table.HasDataRow(20));
        Assert.Same(table, m_Manager.GetDataTable(typeof(PairRow)));
    }

    [Fact]
    public void TablesOfOneRowType_AreKeptApartByName()
    {
        Load("Pairs");
        Load("Pairs_B", "B");
        // Both tables hold a row with id 1 but different values, so a mix-up between them would
        // show in the lookup.
        m_Loader.Pending[0].Loaded(Rows((1, 1)));
        m_Loader.Pending[1].Loaded(Rows((1, 2)));

        Assert.Equal(1, m_Manager.GetDataTable<PairRow>()!.GetDataRow(1)!.Value);
        Assert.Equal(2, m_Manager.GetDataTable<PairRow>("B")!.GetDataRow(1)!.Value);
        Assert.Equal("B", m_Manager.GetDataTable<PairRow>("B")!.Name);
        Assert.Equal(2, m_Manager.Count);
    }

    /// <summary>
    /// Row numbers in the message count from zero: the bad row is the second of three, hence "row
    /// 1".
    /// </summary>
    [Theory]
    [InlineData(-1, "row 1: the row could not be parsed.")]
    [InlineData(-2, "row 1: bad value")]
    public void RowThatRefusesOrThrows_FailsTheTable_WithoutAnExceptionEscaping(int value, string error)
    {
        Load("Pairs", userData: this);
        m_Loader.Pending[0].Loaded(Rows((1, 1), (2, value), (3, 3)));

        var failure = Assert.Single(m_Failed);
        Assert.Equal("Pairs", failure.DataTableName);
        Assert.Same(this, failure.UserData);
        Assert.Equal($"Data table 'Pairs': {error}", failure.ErrorMessage);
        // The good row before the bad one is not kept either: one bad row means no table at all.
        Assert.Null(m_Manager.GetDataTable<PairRow>());
    }

    [Fact]
    public void AssetFailure_IsReported_AndTheTableMayBeRequestedAgain()
    {
        Load("Pairs");
        m_Loader.Pending[0].Failed("gone");
        Assert.Contains("gone", Assert.Single(m_Failed).ErrorMessage);

        Load("Pairs");
        // Pending[1] exists only if the failed request was released, since a table still counted
        // as loading would be turned away before the loader is asked.
        m_Loader.Pending[1].Loaded(Rows((1, 1)));
        Assert.Single(m_Ok);
    }

    [Fact]
    public void SecondRequest_ForALoadedOrLoadingTable_FailsAndKeepsTheFirst()
    {
        Load("Pairs");
        Load("Pairs");
        // The repeat is refused at once, without reaching the loader, while the first request
        // stays open and can still complete.
        Assert.Single(m_Loader.Pending);
        Assert.Single(m_Failed);

        m_Loader.Pending[0].Loaded(Rows((1, 1)));
        // Now the table is loaded rather than loading; the refusal is the same and brings the
        // failures to two.
        Load("Pairs");
        Assert.Equal(2, m_Failed.Count);
        Assert.Equal(1, m_Manager.GetDataTable<PairRow>()!.Count);
    }

    [Fact]
    public void LateSecondCallback_FromTheLoader_IsIgnored()
    {
        Load("Pairs");
        var pending = m_Loader.Pending[0];
        // The first answer settles the request. The two after it must raise neither event, or the
        // lists would grow.
        pending.Loaded(Rows((1, 1)));
        pending.Failed("late");
        pending.Loaded(Rows((1, 1)));
        Assert.Single(m_Ok);
        Assert.Empty(m_Failed);
    }

    sealed class ThrowingLoader : IDataTableAssetLoader
    {
        /// <summary>
        /// Throws inside the call itself, before either callback could be used, so the manager has
        /// to turn the exception into a failure event.
        /// </summary>
        public void LoadAsset(string assetName, int priority, Action<byte[]> onLoaded, Action<string> onFailed)
            => throw new IOException("disk on fire");
    }

    [Fact]
    public void LoaderThatThrows_EndsTheRequestAsAFailure()
    {
        m_Manager.AssetLoader = new ThrowingLoader();
        Load("Pairs");
        Assert.Contains("disk on fire", Assert.Single(m_Failed).ErrorMessage);

        // The same name must reach the working loader, which shows that the exception did not
        // leave the table marked as loading.
        m_Manager.AssetLoader = m_Loader;
        Load("Pairs");
        Assert.Single(m_Loader.Pending);
    }

    [Theory]
    [InlineData(typeof(string))]
    [InlineData(typeof(AbstractRow))]
    public void TypeThatIsNotARowType_Fails(Type type)
    {
        // The type is rejected before any asset is requested, and the failure still carries the
        // table name.
        m_Manager.LoadDataTable(type, "X", null, "Assets/X.bytes", DataTableLoadType.Binary, 100, null);
        Assert.Empty(m_Loader.Pending);
        Assert.Equal("X", Assert.Single(m_Failed).DataTableName);
    }

    [Fact]
    public void FileLoader_ReadsUnderItsRoot_AndReportsAMissingFile()
    {
        string root = Path.Combine(Path.GetTempPath(), "tables-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Assets"));
        try
        {
            File.WriteAllBytes(Path.Combine(root, "Assets", "Pairs.bytes"), Rows((5, 50)));
            m_Manager.AssetLoader = new FileDataTableAssetLoader(root);
            Load("Pairs");
            Load("Missing");

            // The results are checked straight after Load, so this relies on the file loader
            // calling back before LoadAsset returns.
            Assert.Equal(50, m_Manager.GetDataTable<PairRow>()!.GetDataRow(5)!.Value);
            Assert.Equal("Missing", Assert.Single(m_Failed).DataTableName);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// The names climb out with "..", pass through a linked file or a linked folder, contain a null
    /// character, or are absolute. From Assets/Res, four steps up end two levels above the root.
    /// </summary>
    [Theory]
    [InlineData("Assets/../Outside.bytes")]
    [InlineData("Assets/Res/../../../../Outside.bytes")]
    [InlineData("Assets/Link.bytes")]
    [InlineData("Assets/LinkedFolder/Outside.bytes")]
    [InlineData("Assets/Pa\0irs.bytes")]
    [InlineData("/etc/hostname")]
    public void FileLoader_RefusesNamesThatLeaveTheAssetsFolder(string assetName)
    {
        string root = Path.Combine(Path.GetTempPath(), "tables-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Assets"));
        try
        {
            // This file really exists, so the single "..", the link and the linked folder all lead
            // to readable bytes; a missing file cannot explain their refusal.
            File.WriteAllBytes(Path.Combine(root, "Outside.bytes"), Rows((5, 50)));
            File.CreateSymbolicLink(Path.Combine(root, "Assets", "Link.bytes"), Path.Combine(root, "Outside.bytes"));
            Directory.CreateSymbolicLink(Path.Combine(root, "Assets", "LinkedFolder"), root);
            string? failed = null;
            bool loaded = false;
            new FileDataTableAssetLoader(root).LoadAsset(assetName, 0, _ => loaded = true, e => failed = e);

            Assert.False(loaded);
            Assert.StartsWith("Can not read asset", failed);
        }
        finally
        {
            // LinkedFolder points back at the root, but the recursive delete removes a link itself
            // and does not descend through it.
            Directory.Delete(root, recursive: true);
        }
    }
}
