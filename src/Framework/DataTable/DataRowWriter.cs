using System.Buffers;
using System.Buffers.Binary;

namespace Ashveil.Framework.DataTable;

/// <summary>
/// Writes a table file: row records framed by <see cref="DataTableFormat"/>, their values written by the
/// column codecs. The table compiler and the tests write through it, so only the codecs know the format.
/// </summary>
public sealed class DataRowWriter
{
    readonly ArrayBufferWriter<byte> m_File = new();
    readonly ArrayBufferWriter<byte> m_Row = new();

    /// <summary>Appends one row record: the id, then one value per column (null is an empty text or no list).</summary>
    public void WriteRow(int id, IReadOnlyList<DataColumn> columns, IReadOnlyList<object?> values)
    {
        ArgumentNullException.ThrowIfNull(columns);
        ArgumentNullException.ThrowIfNull(values);
        if (values.Count != columns.Count) throw new ArgumentException("one value per column is needed", nameof(values));
        BeginRow(id);
        for (int i = 0; i < columns.Count; i++) DataColumnCodec.Of(columns[i].Type).WriteValue(this, values[i]);
        EndRow();
    }

    /// <summary>Starts a row record with its id; the columns follow through the codecs, then <see cref="EndRow"/>.</summary>
    public void BeginRow(int id)
    {
        m_Row.Clear();
        WriteInt32(id);
    }

    public void EndRow() => DataTableFormat.WriteRecord(m_File, m_Row.WrittenSpan);

    /// <summary>The file so far.</summary>
    public byte[] ToArray() => m_File.WrittenSpan.ToArray();

    public void WriteByte(byte value)
    {
        m_Row.GetSpan(1)[0] = value;
        m_Row.Advance(1);
    }

    public void WriteInt32(int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(m_Row.GetSpan(4), value);
        m_Row.Advance(4);
    }

    public void WriteSingle(float value)
    {
        BinaryPrimitives.WriteSingleLittleEndian(m_Row.GetSpan(4), value);
        m_Row.Advance(4);
    }

    public void WriteBytes(ReadOnlySpan<byte> bytes) => m_Row.Write(bytes);

    public void Write7BitLength(int length)
    {
        uint value = (uint)length;
        while (value >= 0x80)
        {
            WriteByte((byte)(value | 0x80));
            value >>= 7;
        }
        WriteByte((byte)value);
    }
}
