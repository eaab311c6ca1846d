using System.Reflection;

namespace Ashveil.Framework.DataTable;

/// <summary>
/// The column list of a row type, in file order after the id. It is read from the row type itself: each
/// public property with a private setter is a column, in declaration order, its kind given by its type.
/// Rows read their bytes through it and the table compiler checks sources against it, so the two cannot
/// disagree.
/// </summary>
public abstract class DataRowSchema
{
    private protected DataRowSchema(Type rowType, DataColumn[] columns)
    {
        RowType = rowType;
        Columns = Array.AsReadOnly(columns);
    }

    public Type RowType { get; }

    /// <summary>The columns after the id, in file order.</summary>
    public IReadOnlyList<DataColumn> Columns { get; }

    /// <summary>Writes a row of this type back as a row record, id first.</summary>
    public abstract void WriteRow(DataRowWriter writer, DataRowBase row);

    public static string TypeNameOf(DataColumnType type) => DataColumnCodec.Of(type).TypeName;
    public static bool TryParseTypeName(string text, out DataColumnType type) => DataColumnCodec.TryParseTypeName(text, out type);

    /// <summary>The type of a column's property.</summary>
    public static Type ClrTypeOf(DataColumnType type) => DataColumnCodec.Of(type).ClrType;

    /// <summary>The schema of a row type made from <see cref="DataRow{TSelf}"/>, or null.</summary>
    public static DataRowSchema? Of(Type rowType)
    {
        for (var t = rowType; t != null; t = t.BaseType)
        {
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(DataRow<>))
                return (DataRowSchema?)typeof(DataRowSchema<>).MakeGenericType(t.GetGenericArguments()[0])
                    .GetProperty("Instance")!.GetValue(null);
        }
        return null;
    }
}

/// <summary>The schema of one row type.</summary>
public sealed class DataRowSchema<TRow> : DataRowSchema where TRow : DataRow<TRow>
{
    static DataRowSchema<TRow>? s_Instance;

    readonly DataColumnBinding<TRow>[] m_Bindings;

    DataRowSchema(DataColumnBinding<TRow>[] bindings) : base(typeof(TRow), Array.ConvertAll(bindings, b => b.Column))
    {
        m_Bindings = bindings;
    }

    /// <summary>Built once per row type, on first use.</summary>
    public static DataRowSchema<TRow> Instance => s_Instance ??= Build();

    static DataRowSchema<TRow> Build()
    {
        var properties = typeof(TRow).GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly);
        // Metadata order is declaration order, which is file order.
        Array.Sort(properties, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
        var bindings = new List<DataColumnBinding<TRow>>();
        foreach (var property in properties)
        {
            if (property.SetMethod == null) continue; // worked out from the columns, not read
            if (!property.SetMethod.IsPrivate)
                throw new InvalidOperationException($"{typeof(TRow).Name}.{property.Name}: a column's setter must be private, rows are shared.");
            var codec = DataColumnCodec.OfClrType(property.PropertyType)
                ?? throw new InvalidOperationException($"{typeof(TRow).Name}.{property.Name}: {property.PropertyType.Name} is not a column kind.");
            bindings.Add(codec.Bind<TRow>(property));
        }
        return new DataRowSchema<TRow>(bindings.ToArray());
    }

    /// <summary>
    /// Reads the id and every column from exactly the row's bytes. A row that ends inside a column, holds a
    /// value the writer never produces, or has bytes left after its last column throws, naming the column.
    /// </summary>
    public void Parse(TRow row, ReadOnlySpan<byte> rowBytes)
    {
        var reader = new DataRowReader(rowBytes);
        int column = -1;
        try
        {
            row.SetId(reader.ReadInt32());
            for (column = 0; column < m_Bindings.Length; column++) m_Bindings[column].Read(ref reader, row);
        }
        catch (InvalidDataException e)
        {
            var at = column < 0 ? null : (DataColumn?)m_Bindings[column].Column;
            string where = at == null ? "the id" : $"column '{at.Value.Name}' ({at.Value.TypeName})";
            throw new InvalidDataException($"{where}: {e.Message}", e);
        }
        if (reader.Remaining > 0)
            throw new InvalidDataException($"{reader.Remaining} bytes are left over after the last column.");
    }

    public override void WriteRow(DataRowWriter writer, DataRowBase row)
    {
        var typed = (TRow)row;
        writer.BeginRow(row.Id);
        foreach (var binding in m_Bindings) binding.Write(writer, typed);
        writer.EndRow();
    }
}
