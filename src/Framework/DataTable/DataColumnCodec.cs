using System.Reflection;

namespace Ashveil.Framework.DataTable;

/// <summary>
/// Reads and writes one kind of column. These eight are the only place that knows how a value sits in a
/// row record; the game reads tables through them and the table compiler writes through them.
/// </summary>
public abstract partial class DataColumnCodec
{
    private protected DataColumnCodec(DataColumnType type, string typeName, Type clrType)
    {
        Type = type; TypeName = typeName; ClrType = clrType;
    }

    public DataColumnType Type { get; }

    /// <summary>The kind as table sources write it: int, float, bool, string, Color32, int[], float[], string[].</summary>
    public string TypeName { get; }

    /// <summary>The type of a row property holding the column.</summary>
    public Type ClrType { get; }

    /// <summary>
    /// Writes one value given as its property type or, for lists, any read-only list of the element
    /// (arrays included); null writes an empty text or no list.
    /// </summary>
    public abstract void WriteValue(DataRowWriter writer, object? value);

    internal abstract DataColumnBinding<TRow> Bind<TRow>(PropertyInfo property) where TRow : DataRowBase;

    public static DataColumnCodec Of(DataColumnType type)
        => (uint)type < (uint)s_All.Length ? s_All[(int)type] : throw new ArgumentOutOfRangeException(nameof(type));

    /// <summary>The codec whose column a property of this type holds, or null.</summary>
    public static DataColumnCodec? OfClrType(Type clrType)
    {
        foreach (var codec in s_All) if (codec.ClrType == clrType) return codec;
        return null;
    }

    public static bool TryParseTypeName(string text, out DataColumnType type)
    {
        foreach (var codec in s_All)
        {
            if (codec.TypeName == text) { type = codec.Type; return true; }
        }
        type = default;
        return false;
    }
}

/// <summary>A codec of values of type <typeparamref name="T"/>.</summary>
public abstract class DataColumnCodec<T> : DataColumnCodec
{
    private protected DataColumnCodec(DataColumnType type, string typeName) : base(type, typeName, typeof(T)) { }

    public abstract T Read(ref DataRowReader reader);
    public abstract void Write(DataRowWriter writer, T value);

    internal override DataColumnBinding<TRow> Bind<TRow>(PropertyInfo property)
        => new DataColumnBinding<TRow, T>(this, property);
}
