/*
 * Feeds hand-built byte files to the table manager and checks that a damaged one ends in a single
 * failure event and no table, while other tables still load. RawTable collects the bytes, with
 * Room and Str writing columns in the binary form the row reader expects; TableHarness serves them
 * by table name and records failures, successes and log lines. A test puts its files first, then
 * loads, then reads those records. In the damaged files row 0 is well formed and the fault sits in
 * the row after it, so errors must name row 1, counted from zero.
 */
using System.Text;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil.Tests.DataTables;

using Ashveil.Engine.Scene;

/// <summary>Damaged table files fail only their own table, with its name and the row at fault.</summary>
public class MalformedTableTests
{
    // Room rows: Id, RoomPrefab (string), WaveID (int[]).
    static void Room(BinaryWriter w, int id, string prefab = "Room_A", params int[] waves)
    {
        w.Write(id);
        Str(w, prefab);
        w.Write(waves.Length);
        foreach (int v in waves) w.Write(v);
    }

    static void Str(BinaryWriter w, string text)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        // One byte is a whole length prefix only up to 127 encoded bytes; from 128 the high bit
        // tells the reader that another 7-bit group follows. The count is of UTF-8 bytes, not
        // characters.
        w.Write((byte)bytes.Length); // short texts only
        w.Write(bytes);
    }

    static byte[] Damaged(string fault)
    {
        var t = new RawTable().Row(w => Room(w, 1, "Room_A", 10, 11));
        switch (fault)
        {
            // FB FF FF FF is -5 in little-endian order. Eight more bytes follow, so the sign of
            // the length is the fault and not the end of the file.
            case "negative row length": t.Bytes(0xFB, 0xFF, 0xFF, 0xFF).Bytes(1, 2, 3, 4, 5, 6, 7, 8); break;
            case "truncated row length": t.Bytes(0x05, 0x00); break;
            case "length past the end": t.Row(w => Room(w, 2), lengthDelta: 10); break;
            case "id cut off": t.Row(w => w.Write((short)2)); break;
            case "truncated column": t.Row(w => { w.Write(2); Str(w, "Room_B"); w.Write((short)1); }); break;
            // The count asks for 4,000,000,000 bytes of ints where four remain, so it must be
            // checked against the bytes left before an array is made; the allocation limit in the
            // test catches a reader that reserves first.
            case "list count larger than the bytes left": t.Row(w => { w.Write(2); Str(w, "Room_B"); w.Write(1_000_000_000); w.Write(20); }); break;
            // Five 7-bit groups already hold 35 bits, more than an int needs, yet the fifth byte
            // still has its high bit set and a sixth follows.
            case "overlong 7-bit length": t.Row(w => { w.Write(2); w.Write(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01 }); w.Write(0); }); break;
            // Five groups are allowed, but these give 28 one bits plus 0x0F shifted by 28, which
            // is 4,294,967,295 and would wrap to -1 in an int.
            case "7-bit length beyond int": t.Row(w => { w.Write(2); w.Write(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x0F }); w.Write(0); }); break;
            // E8 07 reads as 0x68 + 7 x 128 = 1000 bytes, while only the three of "abc" are left
            // in the row.
            case "string length past the row": t.Row(w => { w.Write(2); w.Write(new byte[] { 0xE8, 0x07 }); w.Write(Encoding.UTF8.GetBytes("abc")); }); break;
            case "duplicate id": t.Row(w => Room(w, 1, "Room_B")); break;
            default: throw new ArgumentException(fault);
        }
        return t.ToArray();
    }

    public static TheoryData<string> Faults => new()
    {
        "negative row length", "truncated row length", "length past the end", "id cut off", "truncated column",
        "list count larger than the bytes left", "overlong 7-bit length", "7-bit length beyond int",
        "string length past the row", "duplicate id",
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void DamagedTable_FailsAlone_WithNameAndRow(string fault)
    {
        using var h = new TableHarness();
        h.Put("Room", Damaged(fault));
        h.Put("Scene", new RawTable().Row(w => { w.Write(1); Str(w, "Menu"); }).ToArray());

        // The counter covers this thread only, and the two readings sit directly around the Room
        // load so that building the files and loading Scene do not count. The limit below, 1 <<
        // 20, is 1,048,576 bytes.
        long before = GC.GetAllocatedBytesForCurrentThread();
        h.Manager.LoadDataTable("Room", DataTableLoadType.Binary, this);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        h.Manager.LoadDataTable("Scene", DataTableLoadType.Binary, this);

        var failure = Assert.Single(h.Failures);
        Assert.Equal("Room", failure.DataTableName);
        Assert.Equal("Assets/Res/DataTables/Room.bytes", failure.DataTableAssetName);
        Assert.Same(this, failure.UserData);
        Assert.Contains("Data table 'Room'", failure.ErrorMessage);
        Assert.Contains("row 1", failure.ErrorMessage);
        Assert.Null(h.Manager.GetDataTable<DataTable_Room>());
        Assert.True(allocated < 1 << 20, $"loading the damaged table allocated {allocated} bytes");

        var ok = Assert.Single(h.Successes);
        Assert.Equal("Scene", ok.DataTableName);
        Assert.Equal("Menu", h.Manager.GetDataTable<DataTable_Scene>()!.GetDataRow(1)!.AssetName);
    }

    [Fact]
    public void ZeroByteFile_IsAnEmptyTable()
    {
        using var h = new TableHarness();
        h.Put("Room", Array.Empty<byte>());
        h.Manager.LoadDataTable("Room", DataTableLoadType.Binary, null);

        Assert.Empty(h.Failures);
        var table = h.Manager.GetDataTable<DataTable_Room>()!;
        Assert.Equal(0, table.Count);
        Assert.Null(table.GetDataRow(1));
    }

    [Fact]
    public void ListCountOfZero_IsNoList_AndTheNextColumnFollowsTheCount()
    {
        const int count = 0;
        // RoomSet rows: Id, RoomSetId, RoomId (int[]), SearchDropRate, SearchDropGroup, ItemDrop (int[]), EnemyDropID.
        using var h = new TableHarness();
        h.Put("RoomSet", new RawTable().Row(w =>
        {
            w.Write(5); w.Write(3); w.Write(count); w.Write(40); w.Write(7); w.Write(1); w.Write(600); w.Write(9);
        }).ToArray());
        h.Manager.LoadDataTable("RoomSet", DataTableLoadType.Binary, null);

        var row = h.Manager.GetDataTable<DataTable_RoomSet>()!.GetDataRow(5)!;
        // A zero count gives null rather than an empty list, so users of the row must test for
        // null. The 40 read next shows that only the four count bytes were consumed.
        Assert.Null(row.RoomId);
        Assert.Equal(40, row.SearchDropRate);
        Assert.Equal(7, row.SearchDropGroup);
        Assert.Equal(new[] { 600 }, row.ItemDrop);
        Assert.Equal(9, row.EnemyDropID);
    }

    // Bytes the compiler never writes: each fails the table at the row and column where it sits.
    [Theory]
    [InlineData("bytes after the last column", "row 1: 3 bytes are left over after the last column")]
    [InlineData("negative list count", "row 1: column 'WaveID' (int[]): negative list count -1")]
    [InlineData("most negative list count", "row 1: column 'WaveID' (int[]): negative list count -2147483648")]
    [InlineData("lone continuation byte", "row 1: column 'RoomPrefab' (string): the text is not valid UTF-8")]
    [InlineData("overlong encoding", "row 1: column 'RoomPrefab' (string): the text is not valid UTF-8")]
    [InlineData("encoded surrogate", "row 1: column 'RoomPrefab' (string): the text is not valid UTF-8")]
    [InlineData("cut-off character", "row 1: column 'RoomPrefab' (string): the text is not valid UTF-8")]
    [InlineData("needless 7-bit group", "row 1: column 'RoomPrefab' (string): string length in 7-bit groups has a needless last group")]
    public void RowTheWriterNeverProduces_FailsTheTable_NamingRowAndFault(string fault, string error)
    {
        // Builds a row whose fault lies in the text alone: the Id, the length byte and the closing
        // zero wave count are all valid.
        static void BadText(BinaryWriter w, params byte[] text)
        {
            w.Write(2);
            w.Write((byte)text.Length);
            w.Write(text);
            w.Write(0);
        }

        var t = new RawTable().Row(w => Room(w, 1, "Room_A", 10));
        switch (fault)
        {
            case "bytes after the last column": t.Row(w => { Room(w, 2, "Room_B", 20); w.Write(new byte[] { 0xDE, 0xAD, 0xBE }); }); break;
            case "negative list count": t.Row(w => { w.Write(2); Str(w, "Room_B"); w.Write(-1); }); break;
            case "most negative list count": t.Row(w => { w.Write(2); Str(w, "Room_B"); w.Write(int.MinValue); }); break;
            case "lone continuation byte": t.Row(w => BadText(w, 0x41, 0x80, 0x42)); break;
            case "overlong encoding": t.Row(w => BadText(w, 0xC0, 0xAF)); break;
            case "encoded surrogate": t.Row(w => BadText(w, 0xED, 0xA0, 0x80)); break;
            case "cut-off character": t.Row(w => BadText(w, 0x41, 0xE6, 0xAE)); break;
            // 81 00 spells the length 1 in two groups where the single byte 01 is enough. The
            // value itself would be usable, but the reader accepts just the shortest form.
            case "needless 7-bit group": t.Row(w => { w.Write(2); w.Write(new byte[] { 0x81, 0x00, 0x41 }); w.Write(0); }); break;
            default: throw new ArgumentException(fault);
        }
        using var h = new TableHarness();
        h.Put("Room", t.ToArray());
        h.Manager.LoadDataTable("Room", DataTableLoadType.Binary, null);

        var failure = Assert.Single(h.Failures);
        Assert.Contains("Data table 'Room'", failure.ErrorMessage);
        Assert.Contains(error, failure.ErrorMessage);
        Assert.Null(h.Manager.GetDataTable<DataTable_Room>());
        Assert.Contains(h.LogLines, l => l.Level == LogLevel.Warning && l.Text.Contains(error));
    }

    [Fact]
    public void MissingAsset_FailsTheTable()
    {
        using var h = new TableHarness();
        // No bytes were put for Role, so the failure comes from fetching the asset, before there
        // is a row to name.
        h.Manager.LoadDataTable("Role", DataTableLoadType.Binary, null);

        var failure = Assert.Single(h.Failures);
        Assert.Equal("Role", failure.DataTableName);
        Assert.False(h.Manager.HasDataTable<DataTable_Role>());
    }
}
