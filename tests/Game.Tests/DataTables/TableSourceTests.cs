/*
 * Checks the shipped tables in both directions: built files against their .tsv sources, and row
 * types against the schema that DataRowSchema derives from them. Tables go through a TableHarness,
 * whose collected failures are asserted empty before any row is read. Expected values come from
 * the compiler's parse or from SampleValue, and AssertRowHolds compares them with the row's
 * properties. Reencoded closes the loop by turning a loaded table back into bytes. Two smaller
 * tests pin the drop groups' indexing and the order of the language columns.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.TableCompiler;

namespace Ashveil.Tests.DataTables;

/// <summary>
/// The shipped tables: what the build compiled into the test output is what content/tables says, and
/// every row record reads back exactly what the compiler writes for it.
/// </summary>
public class TableSourceTests
{
    /// <summary>
    /// Loads through the file loader, so the bytes come from the build output and not from memory.
    /// The successes must match the table names in order, one each. Disposing the harness only
    /// detaches its log handler and restores console logging, so the returned manager stays usable.
    /// </summary>
    static DataTableManager LoadBuiltTables()
    {
        using var h = new TableHarness(new FileDataTableAssetLoader());
        foreach (string name in DataTableExtension.DataTableNames) h.Manager.LoadDataTable(name, DataTableLoadType.Binary, null);
        Assert.True(h.Failures.Count == 0, string.Join("\n", h.Failures.Select(f => f.ErrorMessage)));
        Assert.Equal(DataTableExtension.DataTableNames, h.Successes.Select(s => s.DataTableName));
        return h.Manager;
    }

    /// <summary>
    /// Arrays compare by reference under Equals, so lists are compared element by element. A null
    /// list falls through to Equals and therefore differs from an empty one. Scalars are boxed, so
    /// an int 1 does not equal a float 1.
    /// </summary>
    static bool ValueEquals(object? expected, object? actual)
    {
        if (expected is IEnumerable a && actual is IEnumerable b && expected is not string)
            return a.Cast<object?>().SequenceEqual(b.Cast<object?>());
        return Equals(expected, actual);
    }

    /// <summary>
    /// The values must be in schema column order, since index c picks both the column and its
    /// expected value; the property is then found by the column's name.
    /// </summary>
    static void AssertRowHolds(object row, DataRowSchema schema, object?[] values, string where)
    {
        for (int c = 0; c < schema.Columns.Count; c++)
        {
            var column = schema.Columns[c];
            object? actual = row.GetType().GetProperty(column.Name)!.GetValue(row);
            Assert.True(ValueEquals(values[c], actual),
                $"{where}, column {column.Name}: expected {Show(values[c])}, read {Show(actual)}");
        }
    }

    /// <summary>
    /// The string case stands before the list case because a string is itself enumerable and would
    /// print as separate characters.
    /// </summary>
    static string Show(object? v) => v switch
    {
        null => "no list",
        string s => $"\"{s}\"",
        IEnumerable e => "[" + string.Join(",", e.Cast<object?>()) + "]",
        _ => Convert.ToString(v, CultureInfo.InvariantCulture) ?? "",
    };

    [Fact]
    public void EveryBuiltTable_Loads_AndHoldsTheRowsOfItsSource()
    {
        var manager = LoadBuiltTables();
        foreach (string name in DataTableExtension.DataTableNames)
        {
            string path = Path.Combine(RepoPaths.TableSources, name + ".tsv");
            var errors = new List<string>();
            var parsed = Compiler.Parse(name, File.ReadAllText(path), errors);
            Assert.True(parsed != null, $"{name}: {string.Join("; ", errors)}");

            var table = manager.GetDataTable(DataTableExtension.GetDataRowType(DataTableExtension.DataRowClassPrefixName + name)!)!;
            var rows = ((IEnumerable)table).Cast<DataRowBase>().ToList();
            Assert.Equal(parsed.Value.Rows.Count, table.Count);
            // The table must enumerate its rows in source order, and looking a row up by id must
            // give the very instance that enumeration gives.
            for (int i = 0; i < rows.Count; i++)
            {
                var source = parsed.Value.Rows[i];
                Assert.Equal(source.Id, rows[i].Id);
                Assert.Same(rows[i], table.GetDataRowBase(source.Id));
                AssertRowHolds(rows[i], parsed.Value.Schema, source.Values, $"{name}.tsv line {source.Line}");
            }
        }
    }

    /// <summary>
    /// One case per registered row type, so a newly registered type is covered without a change
    /// here.
    /// </summary>
    public static TheoryData<Type> RowTypes()
    {
        var data = new TheoryData<Type>();
        foreach (var t in DataTableExtension.DataRowTypes) data.Add(t);
        return data;
    }

    /// <summary>
    /// Here k is the column's index. For k = 3 an Int gives 1003, a Float 3.5, a Bool false and an
    /// IntArray [3,-3,7]. The strings carry non-ASCII text and the string list ends in an empty
    /// element, so both have to survive encoding. A column type without a sample throws.
    /// </summary>
    static object SampleValue(DataColumnType type, int k) => type switch
    {
        DataColumnType.Int => 1000 + k,
        DataColumnType.Float => k + 0.5f,
        DataColumnType.Bool => k % 2 == 0,
        DataColumnType.String => $"c{k} 殭屍",
        DataColumnType.Color32 => new Color32((byte)k, (byte)(k + 1), (byte)(k + 2), (byte)(k + 3)),
        DataColumnType.IntArray => new[] { k, -k, 7 },
        DataColumnType.FloatArray => new[] { k + 0.25f },
        DataColumnType.StringArray => new[] { $"s{k}", "" },
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    [Theory]
    [MemberData(nameof(RowTypes))]
    public void EveryRowRecord_ReadsEachColumnIntoItsOwnProperty(Type rowType)
    {
        var schema = DataRowSchema.Of(rowType);
        Assert.NotNull(schema);
        Assert.StartsWith("DataTable_", rowType.Name);
        foreach (var column in schema.Columns)
        {
            var property = rowType.GetProperty(column.Name, BindingFlags.Public | BindingFlags.Instance);
            Assert.True(property != null, $"{rowType.Name} has no property {column.Name}");
            Assert.Equal(DataRowSchema.ClrTypeOf(column.Type), property.PropertyType);
            // Passes for a property with no setter or a private one, which keeps loaded rows
            // read-only to other code.
            Assert.True(property.SetMethod is null or { IsPrivate: true }, $"{rowType.Name}.{column.Name} can be written");
        }

        // Distinct values per column catch a setter wired to the wrong field; the second row has no lists.
        var full = schema.Columns.Select((c, k) => (object?)SampleValue(c.Type, k)).ToArray();
        // Strings become empty while lists become null; ValueEquals tells a null list from an
        // empty one, so the reader has to keep that difference.
        var bare = schema.Columns.Select((c, k) => c.Type switch
        {
            DataColumnType.IntArray or DataColumnType.FloatArray or DataColumnType.StringArray => null,
            DataColumnType.String => "",
            _ => SampleValue(c.Type, k),
        }).ToArray();
        var encoder = new DataRowWriter();
        encoder.WriteRow(41, schema.Columns, full);
        encoder.WriteRow(-3, schema.Columns, bare);

        using var h = new TableHarness();
        h.Loader.Assets["t.bytes"] = encoder.ToArray();
        h.Manager.LoadDataTable(rowType, "t", null, "t.bytes", DataTableLoadType.Binary, 0, null);
        Assert.True(h.Failures.Count == 0, h.Failures.FirstOrDefault()?.ErrorMessage);

        var table = h.Manager.GetDataTable(rowType)!;
        AssertRowHolds(table.GetDataRowBase(41)!, schema, full, rowType.Name);
        AssertRowHolds(table.GetDataRowBase(-3)!, schema, bare, rowType.Name);
        // Row 41 was written before row -3, so equal bytes also need the table to enumerate in
        // file order and not by id.
        Assert.Equal(encoder.ToArray(), Reencoded(table, schema));
    }

    /// <summary>
    /// Rows are written in the table's enumeration order, with values read back from the row
    /// objects, so a lost value or a changed order shows up as different bytes.
    /// </summary>
    static byte[] Reencoded(DataTableBase table, DataRowSchema schema)
    {
        var writer = new DataRowWriter();
        foreach (DataRowBase row in (IEnumerable)table) schema.WriteRow(writer, row);
        return writer.ToArray();
    }

    public static TheoryData<string> TableNames()
    {
        var data = new TheoryData<string>();
        foreach (string name in DataTableExtension.DataTableNames) data.Add(name);
        return data;
    }

    /// <summary>
    /// Compiles the source in memory, so this does not depend on the built files. Put stores the
    /// bytes under the asset name derived from the table name, which is where the load by name
    /// looks.
    /// </summary>
    [Theory]
    [MemberData(nameof(TableNames))]
    public void EverySource_ReadBackAndWrittenAgain_GivesTheCompiledBytes(string name)
    {
        var compiled = Compiler.Compile(name, File.ReadAllText(Path.Combine(RepoPaths.TableSources, name + ".tsv")));
        Assert.True(compiled.Ok, string.Join("; ", compiled.Errors));

        using var h = new TableHarness();
        h.Put(name, compiled.Bytes!);
        h.Manager.LoadDataTable(name, DataTableLoadType.Binary, null);
        Assert.True(h.Failures.Count == 0, h.Failures.FirstOrDefault()?.ErrorMessage);

        var rowType = DataTableExtension.GetDataRowType(DataTableExtension.DataRowClassPrefixName + name)!;
        Assert.Equal(compiled.Bytes, Reencoded(h.Manager.GetDataTable(rowType)!, DataRowSchema.Of(rowType)!));
    }

    [Fact]
    public void DropRows_OfferTheirGroupsByIndex()
    {
        var drops = DataRowSchema.Of(typeof(DataTable_Drop))!;
        // The tripled braces give literal ones around k: column 0 holds "{0,1,1,1}" and column 8
        // "{8,1,1,1}", so each group is distinct.
        var values = drops.Columns.Select((c, k) => (object?)$"{{{k},1,1,1}}").ToArray();
        var encoder = new DataRowWriter();
        encoder.WriteRow(1, drops.Columns, values);
        var row = new DataTable_Drop();
        byte[] file = encoder.ToArray();
        // Parses the row without a manager. The first 4 bytes are skipped as the record's length
        // prefix, and with a single row the rest of the file is its body.
        row.ParseDataRow(file, 4, file.Length - 4, null);

        Assert.Equal(9, row.GroupDrop.Count);
        // The list counts from 0 and the properties from 1, so GroupDrop[8] is GroupDrop9.
        Assert.Equal(row.GroupDrop1, row.GroupDrop[0]);
        Assert.Equal(row.GroupDrop9, row.GroupDrop[8]);
    }

    /// <summary>
    /// The comparison covers position and length, so adding, removing or moving a language column
    /// fails here until the list is updated.
    /// </summary>
    [Fact]
    public void LanguageColumns_AreInFileOrder_EnglishThenTraditionalThenSimplified()
    {
        var names = DataRowSchema.Of(typeof(DataTable_Language))!.Columns.Select(c => c.Name).ToArray();
        Assert.Equal(new[] { "English", "ChineseTraditional", "ChineseSimplified", "Russian", "Spanish", "Japanese",
            "French", "German", "Italian", "Dutch", "Korean" }, names);
    }
}
