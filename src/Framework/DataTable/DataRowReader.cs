using System.Buffers.Binary;

namespace Ashveil.Framework.DataTable;

/// <summary>
/// Reads the values of one row record from exactly its bytes. Running out of bytes throws
/// <see cref="InvalidDataException"/>; the schema adds the column's name.
/// </summary>
public ref struct DataRowReader
{
    readonly ReadOnlySpan<byte> m_Bytes;
    int m_Position;

    public DataRowReader(ReadOnlySpan<byte> rowBytes)
    {
        m_Bytes = rowBytes;
        m_Position = 0;
    }

    public readonly int Position => m_Position;
    public readonly int Remaining => m_Bytes.Length - m_Position;

    public byte ReadByte() => Take(1)[0];
    public int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));
    public float ReadSingle() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    public ReadOnlySpan<byte> ReadBytes(int count) => Take(count);

    /// <summary>A length in 7-bit groups, low group first, in the fewest groups, never above int.MaxValue.</summary>
    public int Read7BitLength()
    {
        uint value = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            byte b = ReadByte();
            if (shift == 28 && b > 0x07)
                throw new InvalidDataException("string length in 7-bit groups is too long.");
            value |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) != 0) continue;
            // The writer never ends on an empty group: 0x80 0x00 for 0 is damage, not a second spelling.
            if (b == 0 && shift > 0) throw new InvalidDataException("string length in 7-bit groups has a needless last group.");
            return (int)value;
        }
        throw new InvalidDataException("string length in 7-bit groups is too long.");
    }

    ReadOnlySpan<byte> Take(int count)
    {
        if (count > Remaining) throw new InvalidDataException("the row ends inside it.");
        var span = m_Bytes.Slice(m_Position, count);
        m_Position += count;
        return span;
    }
}
