/*
 * Pins the binary row format from both sides: DataRowWriter must turn fixed values into a golden
 * byte sequence, and KindsRow must read those bytes back. The properties of KindsRow, s_Values and
 * s_Golden describe one row in the same column order, so a change to one needs the other two.
 * Tests of accepted data call Parse on the bytes directly, while tests of refused data load
 * through the table manager and check its failure message. The two shared arrays are cloned before
 * a test alters them.
 */
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil.Tests.DataTables;

/// <summary>A row with one column of every kind, declared the way the game's row records are.</summary>
sealed class KindsRow : DataRow<KindsRow>
{
    public int Count { get; private set; }
    public float Scale { get; private set; }
    public bool On { get; private set; }
    public string Text { get; private set; } = string.Empty;
    public Color32 Tint { get; private set; }
    public TableList<int>? Ids { get; private set; }
    public TableList<float>? Times { get; private set; }
    public TableList<string>? Names { get; private set; }
    /// <summary>
    /// Starts as {99} so that the null expected after parsing proves that a zero count overwrites
    /// the property instead of leaving it alone.
    /// </summary>
    public TableList<int>? Nothing { get; private set; } = new(new[] { 99 });
}

/// <summary>Rows whose properties cannot be columns: a setter others can call, a type no codec reads.</summary>
sealed class PublicSetterRow : DataRow<PublicSetterRow>
{
    public int Count { get; set; }
}

sealed class DoubleRow : DataRow<DoubleRow>
{
    public double Weight { get; private set; }
}

public class RowFormatTests
{
    /// <summary>
    /// One value per column in declaration order; the Id is passed to the writer separately. Index
    /// 3 is the text, which two tests replace.
    /// </summary>
    static readonly object?[] s_Values =
    {
        -2, 1.5f, true, "Ash殭", new Color32(10, 20, 30, 40), new[] { 1, -1 }, new[] { 0.25f }, new[] { "a", "" }, null,
    };

    /// <summary>
    /// Offsets used by the tests follow from this layout: the float at 12, the bool at 16, the
    /// text's length at 17 and the float list's value at 44. The stated length, 55, leaves out its
    /// own four bytes, so the file has 59.
    /// </summary>
    static readonly byte[] s_Golden =
    {
        0x37, 0x00, 0x00, 0x00,                         // row length 55
        0x07, 0x00, 0x00, 0x00,                         // Id 7
        0xFE, 0xFF, 0xFF, 0xFF,                         // int -2
        0x00, 0x00, 0xC0, 0x3F,                         // float 1.5
        0x01,                                           // bool true
        0x06, 0x41, 0x73, 0x68, 0xE6, 0xAE, 0xAD,       // string: 6 UTF-8 bytes "Ash殭"
        0x0A, 0x14, 0x1E, 0x28,                         // Color32 r g b a
        0x02, 0x00, 0x00, 0x00, 0x01, 0x00, 0x00, 0x00, 0xFF, 0xFF, 0xFF, 0xFF, // int[] {1, -1}
        0x01, 0x00, 0x00, 0x00, 0x00, 0x00, 0x80, 0x3E, // float[] {0.25}
        0x02, 0x00, 0x00, 0x00, 0x01, 0x61, 0x00,       // string[] {"a", ""}
        0x00, 0x00, 0x00, 0x00,                         // no list
    };

    static KindsRow Parse(byte[] file)
    {
        var row = new KindsRow();
        // Skips the four-byte row length and hands over all the rest, so the file must hold
        // exactly one row.
        Assert.True(row.ParseDataRow(file, 4, file.Length - 4, null));
        return row;
    }

    [Fact]
    public void RowOfEveryKind_WritesTheGoldenBytes_AndReadsBack()
    {
        var encoder = new DataRowWriter();
        encoder.WriteRow(7, KindsRow.Schema.Columns, s_Values);
        Assert.Equal(s_Golden, encoder.ToArray());

        // Reading starts from the golden bytes rather than the encoder's output, so a mistake
        // shared by writer and reader cannot cancel out.
        var row = Parse(s_Golden);
        Assert.Equal(7, row.Id);
        Assert.Equal(-2, row.Count);
        Assert.Equal(1.5f, row.Scale);
        Assert.True(row.On);
        Assert.Equal("Ash殭", row.Text);
        Assert.Equal(new Color32(10, 20, 30, 40), row.Tint);
        Assert.Equal(new[] { 1, -1 }, row.Ids);
        Assert.Equal(new[] { 0.25f }, row.Times);
        Assert.Equal(new[] { "a", "" }, row.Names);
        Assert.Null(row.Nothing);
    }

    [Theory]
    [InlineData(127, new byte[] { 0x7F })]
    [InlineData(128, new byte[] { 0x80, 0x01 })]
    [InlineData(300, new byte[] { 0xAC, 0x02 })]
    [InlineData(20000, new byte[] { 0xA0, 0x9C, 0x01 })]
    public void LongStrings_CarryTheirLengthIn7BitGroups(int length, byte[] prefix)
    {
        var values = (object?[])s_Values.Clone();
        values[3] = new string('x', length);
        var encoder = new DataRowWriter();
        encoder.WriteRow(7, KindsRow.Schema.Columns, values);
        byte[] file = encoder.ToArray();

        const int stringAt = 4 + 4 + 4 + 4 + 1;
        // For 300, the low seven bits are 0x2C, sent as 0xAC because the high bit announces
        // another group; 300 >> 7 = 2 then ends the length.
        Assert.Equal(prefix, file.AsSpan(stringAt, prefix.Length).ToArray());
        Assert.Equal((byte)'x', file[stringAt + prefix.Length]);
        Assert.Equal(new string('x', length), Parse(file).Text);
    }

    [Fact]
    public void BoolBytesZeroAndOne_ReadAsFalseAndTrue()
    {
        byte[] file = (byte[])s_Golden.Clone();
        file[16] = 0x00;
        Assert.False(Parse(file).On);
        file[16] = 0x01;
        Assert.True(Parse(file).On);
    }

    [Theory]
    [InlineData(0x02)]
    [InlineData(0xFF)]
    public void BoolByteOtherThanZeroOrOne_FailsTheTable_NamingRowAndColumn(byte value)
    {
        byte[] file = (byte[])s_Golden.Clone();
        file[16] = value;
        using var h = new TableHarness();
        h.Loader.Assets["t.bytes"] = file;
        // KindsRow exists only for these tests, so the load passes the row type and asset name
        // itself instead of relying on a known table name.
        h.Manager.LoadDataTable(typeof(KindsRow), "t", null, "t.bytes", DataTableLoadType.Binary, 0, null);

        string error = Assert.Single(h.Failures).ErrorMessage;
        Assert.Contains("row 0: column 'On' (bool)", error);
        Assert.Contains($"0x{value:X2}", error);
        Assert.Null(h.Manager.GetDataTable<KindsRow>());
    }

    [Theory]
    [InlineData(12, 0x7FC00000u)] // NaN in the float column
    [InlineData(12, 0x7F800000u)] // +Infinity
    [InlineData(44, 0xFF800000u)] // -Infinity in the float list
    public void NonFiniteFloat_FailsTheTable(int offset, uint bits)
    {
        byte[] file = (byte[])s_Golden.Clone();
        // Offset 12 overwrites Scale and 44 the one element of Times. The row keeps its length, so
        // the value is the only thing left to refuse.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(offset), bits);
        using var h = new TableHarness();
        h.Loader.Assets["t.bytes"] = file;
        h.Manager.LoadDataTable(typeof(KindsRow), "t", null, "t.bytes", DataTableLoadType.Binary, 0, null);

        Assert.Contains("is not a finite number", Assert.Single(h.Failures).ErrorMessage);
    }

    [Fact]
    public void EmptyText_IsEmpty_NotMissing()
    {
        var values = (object?[])s_Values.Clone();
        values[3] = "";
        var encoder = new DataRowWriter();
        encoder.WriteRow(7, KindsRow.Schema.Columns, values);
        Assert.Equal("", Parse(encoder.ToArray()).Text);
    }

    [Theory]
    [InlineData(typeof(PublicSetterRow), "PublicSetterRow.Count: a column's setter must be private")]
    [InlineData(typeof(DoubleRow), "DoubleRow.Weight: Double is not a column kind")]
    public void RowTypeWithAPropertyThatIsNoColumn_FailsItsTable_NamingTheProperty(Type rowType, string error)
    {
        using var h = new TableHarness();
        // An Id and one int, eight bytes in all. For PublicSetterRow these bytes fit the column,
        // so its refusal comes from how the property is declared, not from the data.
        h.Loader.Assets["t.bytes"] = new RawTable().Row(w => { w.Write(1); w.Write(2); }).ToArray();
        h.Manager.LoadDataTable(rowType, "t", null, "t.bytes", DataTableLoadType.Binary, 0, null);

        Assert.Contains(error, Assert.Single(h.Failures).ErrorMessage);
        Assert.Null(h.Manager.GetDataTable(rowType));
    }
}
