using System.Text;
using Ashveil.Engine;

namespace Ashveil.TableCompiler;

/// <summary>
/// Writes table files in the binary row format: per row a little-endian int32 length, then the id and
/// the columns in schema order (ints and floats little-endian, bools one byte, strings as a 7-bit
/// length and UTF-8, colours r g b a, lists an int32 count then the elements; no list is count 0).
/// </summary>
public sealed class RowEncoder
{
    static readonly UTF8Encoding s_Utf8 = new(false, true);

    readonly MemoryStream m_File = new();
    readonly MemoryStream m_Row = new();
    readonly BinaryWriter m_RowWriter;

    public RowEncoder() { m_RowWriter = new BinaryWriter(m_Row, s_Utf8, leaveOpen: true); }

    /// <summary>Appends one row record: the id, then one value per column (of the column's CLR type).</summary>
    public void WriteRow(int id, IReadOnlyList<Ashveil.DataColumn> columns, IReadOnlyList<object?> values)
    {
        if (values.Count != columns.Count) throw new ArgumentException("one value per column is needed", nameof(values));
        m_Row.SetLength(0);
        m_RowWriter.Write(id);
        for (int i = 0; i < columns.Count; i++) WriteValue(m_RowWriter, columns[i].Type, values[i]);
        m_RowWriter.Flush();
        Span<byte> length = stackalloc byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(length, (int)m_Row.Length);
        m_File.Write(length);
        m_Row.Position = 0;
        m_Row.CopyTo(m_File);
    }

    public byte[] ToArray() => m_File.ToArray();

    static void WriteValue(BinaryWriter w, Ashveil.DataColumnType type, object? value)
    {
        switch (type)
        {
            case Ashveil.DataColumnType.Int: w.Write((int)value!); break;
            case Ashveil.DataColumnType.Float: w.Write((float)value!); break;
            case Ashveil.DataColumnType.Bool: w.Write((byte)((bool)value! ? 1 : 0)); break;
            case Ashveil.DataColumnType.String: WriteString(w, (string?)value ?? string.Empty); break;
            case Ashveil.DataColumnType.Color32:
                var c = (Color32)value!;
                w.Write(c.r); w.Write(c.g); w.Write(c.b); w.Write(c.a);
                break;
            case Ashveil.DataColumnType.IntArray:
                {
                    var list = (int[]?)value;
                    w.Write(list?.Length ?? 0);
                    if (list != null) foreach (int v in list) w.Write(v);
                    break;
                }
            case Ashveil.DataColumnType.FloatArray:
                {
                    var list = (float[]?)value;
                    w.Write(list?.Length ?? 0);
                    if (list != null) foreach (float v in list) w.Write(v);
                    break;
                }
            case Ashveil.DataColumnType.StringArray:
                {
                    var list = (string[]?)value;
                    w.Write(list?.Length ?? 0);
                    if (list != null) foreach (string v in list) WriteString(w, v);
                    break;
                }
            default: throw new ArgumentOutOfRangeException(nameof(type));
        }
    }

    static void WriteString(BinaryWriter w, string text)
    {
        byte[] bytes = s_Utf8.GetBytes(text);
        uint length = (uint)bytes.Length;
        while (length >= 0x80)
        {
            w.Write((byte)(length | 0x80));
            length >>= 7;
        }
        w.Write((byte)length);
        w.Write(bytes);
    }
}
