using System.Reflection;
using System.Text;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>The eight kinds of table column.</summary>
public enum DataColumnType
{
    Int,
    Float,
    Bool,
    String,
    Color32,
    IntArray,
    FloatArray,
    StringArray,
}

/// <summary>One column of a row record: its name (also the name of the row's property) and kind.</summary>
public readonly record struct DataColumn(string Name, DataColumnType Type)
{
    /// <summary>The kind as the table sources write it: int, float, bool, string, Color32, int[], float[], string[].</summary>
    public string TypeName => DataRowSchema.TypeNameOf(Type);
}

/// <summary>
/// The column list of a row record, in file order after the id. The record parses its bytes through its
/// schema and the table compiler writes bytes from the same schema, so the two cannot disagree.
/// </summary>
public abstract class DataRowSchema
{
    protected readonly List<DataColumn> m_Columns = new();

    protected DataRowSchema(Type rowType) { RowType = rowType; }

    public Type RowType { get; }

    /// <summary>The columns after the id, in file order.</summary>
    public IReadOnlyList<DataColumn> Columns => m_Columns;

    public static string TypeNameOf(DataColumnType type) => type switch
    {
        DataColumnType.Int => "int",
        DataColumnType.Float => "float",
        DataColumnType.Bool => "bool",
        DataColumnType.String => "string",
        DataColumnType.Color32 => "Color32",
        DataColumnType.IntArray => "int[]",
        DataColumnType.FloatArray => "float[]",
        DataColumnType.StringArray => "string[]",
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    public static bool TryParseTypeName(string text, out DataColumnType type)
    {
        foreach (DataColumnType t in Enum.GetValues<DataColumnType>())
        {
            if (TypeNameOf(t) == text) { type = t; return true; }
        }
        type = default;
        return false;
    }

    /// <summary>The CLR type of a column's property.</summary>
    public static Type ClrTypeOf(DataColumnType type) => type switch
    {
        DataColumnType.Int => typeof(int),
        DataColumnType.Float => typeof(float),
        DataColumnType.Bool => typeof(bool),
        DataColumnType.String => typeof(string),
        DataColumnType.Color32 => typeof(Color32),
        DataColumnType.IntArray => typeof(int[]),
        DataColumnType.FloatArray => typeof(float[]),
        DataColumnType.StringArray => typeof(string[]),
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    /// <summary>The schema a row record declares in its public static field <c>Schema</c>, or null.</summary>
    public static DataRowSchema? Of(Type rowType)
        => rowType.GetField("Schema", BindingFlags.Public | BindingFlags.Static)?.GetValue(null) as DataRowSchema;
}

/// <summary>The schema of one row record, with the setters that fill its fields while it parses.</summary>
public sealed class DataRowSchema<TRow> : DataRowSchema where TRow : DataRowBase
{
    static readonly UTF8Encoding s_Utf8 = new(false, false);

    readonly Action<TRow, int> m_SetId;
    readonly List<Action<BinaryReader, TRow>> m_Readers = new();

    public DataRowSchema(Action<TRow, int> setId) : base(typeof(TRow)) { m_SetId = setId; }

    public DataRowSchema<TRow> Int(string name, Action<TRow, int> set)
        => Add(name, DataColumnType.Int, (r, row) => set(row, r.ReadInt32()));

    public DataRowSchema<TRow> Float(string name, Action<TRow, float> set)
        => Add(name, DataColumnType.Float, (r, row) => set(row, r.ReadSingle()));

    public DataRowSchema<TRow> Bool(string name, Action<TRow, bool> set)
        => Add(name, DataColumnType.Bool, (r, row) => set(row, r.ReadTableBool()));

    public DataRowSchema<TRow> String(string name, Action<TRow, string> set)
        => Add(name, DataColumnType.String, (r, row) => set(row, r.ReadTableString()));

    public DataRowSchema<TRow> Color32(string name, Action<TRow, Color32> set)
        => Add(name, DataColumnType.Color32, (r, row) => set(row, r.ReadColor32()));

    public DataRowSchema<TRow> IntArray(string name, Action<TRow, int[]?> set)
        => Add(name, DataColumnType.IntArray, (r, row) => set(row, r.ReadTableInt32Array()));

    public DataRowSchema<TRow> FloatArray(string name, Action<TRow, float[]?> set)
        => Add(name, DataColumnType.FloatArray, (r, row) => set(row, r.ReadTableSingleArray()));

    public DataRowSchema<TRow> StringArray(string name, Action<TRow, string[]?> set)
        => Add(name, DataColumnType.StringArray, (r, row) => set(row, r.ReadTableStringArray()));

    DataRowSchema<TRow> Add(string name, DataColumnType type, Action<BinaryReader, TRow> read)
    {
        m_Columns.Add(new DataColumn(name, type));
        m_Readers.Add(read);
        return this;
    }

    /// <summary>
    /// Reads the id and every column from exactly the row's bytes. Running out of bytes throws, naming
    /// the column; bytes left after the last column are ignored.
    /// </summary>
    public bool Parse(TRow row, byte[] dataRowBytes, int startIndex, int length)
    {
        using var stream = new MemoryStream(dataRowBytes, startIndex, length, writable: false);
        using var reader = new BinaryReader(stream, s_Utf8);
        int column = -1;
        try
        {
            m_SetId(row, reader.ReadInt32());
            for (column = 0; column < m_Readers.Count; column++) m_Readers[column](reader, row);
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or ArgumentException)
        {
            string where = column < 0 ? "the id" : $"column '{m_Columns[column].Name}' ({m_Columns[column].TypeName})";
            string what = e is EndOfStreamException ? "the row ends inside it." : e.Message;
            throw new InvalidDataException($"{where}: {what}", e);
        }
        return true;
    }
}
