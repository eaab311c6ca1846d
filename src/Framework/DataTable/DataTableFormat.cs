using System.Buffers;
using System.Buffers.Binary;

namespace Ashveil.Framework.DataTable;

/// <summary>
/// The framing of a table file: a run of row records, each a little-endian int32 length followed by that
/// many bytes, which the row's schema reads through the column codecs. An empty file is an empty table.
/// </summary>
public static class DataTableFormat
{
    /// <summary>
    /// Finds the record that starts at <paramref name="position"/> and moves past it. False, with the
    /// reason naming row <paramref name="index"/>, when the framing is damaged.
    /// </summary>
    public static bool TryReadRecord(ReadOnlySpan<byte> file, ref int position, int index, out int start, out int length, out string error)
    {
        start = length = 0;
        int left = file.Length - position;
        if (left < 4)
        {
            error = $"row {index}: the row length is cut off ({left} of 4 bytes at offset {position}).";
            return false;
        }
        int declared = BinaryPrimitives.ReadInt32LittleEndian(file.Slice(position, 4));
        left -= 4;
        if (declared < 0)
        {
            error = $"row {index}: negative row length {declared} at offset {position}.";
            return false;
        }
        if (declared > left)
        {
            error = $"row {index}: row length {declared} runs past the end of the file ({left} bytes left).";
            return false;
        }
        start = position + 4;
        length = declared;
        position = start + declared;
        error = string.Empty;
        return true;
    }

    internal static void WriteRecord(IBufferWriter<byte> file, ReadOnlySpan<byte> row)
    {
        BinaryPrimitives.WriteInt32LittleEndian(file.GetSpan(4), row.Length);
        file.Advance(4);
        file.Write(row);
    }
}
