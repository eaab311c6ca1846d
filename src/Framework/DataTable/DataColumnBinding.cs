/*
 * Joins one codec to one property of a row type. The base class hides the value type, so
 * DataRowSchema can keep columns of different kinds in one array and run them in file order.
 */
using System.Reflection;

namespace Ashveil.Framework.DataTable;

/// <summary>One column of a row type tied to its property: read into its private setter, written from its getter.</summary>
internal abstract class DataColumnBinding<TRow> where TRow : DataRowBase
{
    protected DataColumnBinding(DataColumn column) { Column = column; }

    public DataColumn Column { get; }

    public abstract void Read(ref DataRowReader reader, TRow row);
    public abstract void Write(DataRowWriter writer, TRow row);
}

internal sealed class DataColumnBinding<TRow, T> : DataColumnBinding<TRow> where TRow : DataRowBase
{
    readonly DataColumnCodec<T> m_Codec;
    readonly Action<TRow, T> m_Set;
    readonly Func<TRow, T> m_Get;

    public DataColumnBinding(DataColumnCodec<T> codec, PropertyInfo property) : base(new DataColumn(property.Name, codec.Type))
    {
        m_Codec = codec;
        // Typed delegates are made once per column, so reading a row needs no reflection call or
        // boxing. Both accessors must exist; the schema skips properties without a setter before
        // it binds.
        m_Set = property.SetMethod!.CreateDelegate<Action<TRow, T>>();
        m_Get = property.GetMethod!.CreateDelegate<Func<TRow, T>>();
    }

    /// <summary>
    /// If the codec throws, the setter is not called.
    /// </summary>
    public override void Read(ref DataRowReader reader, TRow row) => m_Set(row, m_Codec.Read(ref reader));
    public override void Write(DataRowWriter writer, TRow row) => m_Codec.Write(writer, m_Get(row));
}
