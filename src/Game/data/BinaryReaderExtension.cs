using System.Numerics;
using System.Text;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// Readers for the values of a table row. Strings and lists check their length against the bytes left
/// before they allocate, so a damaged file fails its table instead of asking for gigabytes.
/// </summary>
public static class BinaryReaderExtension
{
    static readonly UTF8Encoding s_Utf8 = new(false, false);

    public static Color32 ReadColor32(this BinaryReader binaryReader)
        => new(binaryReader.ReadByte(), binaryReader.ReadByte(), binaryReader.ReadByte(), binaryReader.ReadByte());

    public static Color ReadColor(this BinaryReader binaryReader)
        => new(binaryReader.ReadSingle(), binaryReader.ReadSingle(), binaryReader.ReadSingle(), binaryReader.ReadSingle());

    public static DateTime ReadDateTime(this BinaryReader binaryReader) => new(binaryReader.ReadInt64());

    public static Quaternion ReadQuaternion(this BinaryReader binaryReader)
        => new(binaryReader.ReadSingle(), binaryReader.ReadSingle(), binaryReader.ReadSingle(), binaryReader.ReadSingle());

    public static Rect ReadRect(this BinaryReader binaryReader)
        => new(binaryReader.ReadSingle(), binaryReader.ReadSingle(), binaryReader.ReadSingle(), binaryReader.ReadSingle());

    public static Vector2 ReadVector2(this BinaryReader binaryReader)
        => new(binaryReader.ReadSingle(), binaryReader.ReadSingle());

    public static Vector3 ReadVector3(this BinaryReader binaryReader)
        => new(binaryReader.ReadSingle(), binaryReader.ReadSingle(), binaryReader.ReadSingle());

    public static Vector4 ReadVector4(this BinaryReader binaryReader)
        => new(binaryReader.ReadSingle(), binaryReader.ReadSingle(), binaryReader.ReadSingle(), binaryReader.ReadSingle());

    /// <summary>A bool column: one byte, any value but 0 is true.</summary>
    public static bool ReadTableBool(this BinaryReader binaryReader) => binaryReader.ReadByte() != 0;

    /// <summary>A string column: its UTF-8 byte length in 7-bit groups, then the bytes.</summary>
    public static string ReadTableString(this BinaryReader binaryReader)
    {
        int length = Read7BitLength(binaryReader);
        if (length == 0) return string.Empty;
        long left = BytesLeft(binaryReader);
        if (length > left)
            throw new InvalidDataException($"string length {length} runs past the end of the row ({left} bytes left).");
        return s_Utf8.GetString(binaryReader.ReadBytes(length));
    }

    /// <summary>An int[] column: a count, then the ints; a count of 0 or less is no list.</summary>
    public static int[]? ReadTableInt32Array(this BinaryReader binaryReader)
    {
        int count = ReadListCount(binaryReader, 4);
        if (count <= 0) return null;
        var list = new int[count];
        for (int i = 0; i < count; i++) list[i] = binaryReader.ReadInt32();
        return list;
    }

    /// <summary>A float[] column: a count, then the floats; a count of 0 or less is no list.</summary>
    public static float[]? ReadTableSingleArray(this BinaryReader binaryReader)
    {
        int count = ReadListCount(binaryReader, 4);
        if (count <= 0) return null;
        var list = new float[count];
        for (int i = 0; i < count; i++) list[i] = binaryReader.ReadSingle();
        return list;
    }

    /// <summary>A string[] column: a count, then the strings; a count of 0 or less is no list.</summary>
    public static string[]? ReadTableStringArray(this BinaryReader binaryReader)
    {
        int count = ReadListCount(binaryReader, 1);
        if (count <= 0) return null;
        var list = new string[count];
        for (int i = 0; i < count; i++) list[i] = binaryReader.ReadTableString();
        return list;
    }

    static int ReadListCount(BinaryReader binaryReader, int smallestElement)
    {
        int count = binaryReader.ReadInt32();
        if (count <= 0) return count;
        long left = BytesLeft(binaryReader);
        if ((long)count * smallestElement > left)
            throw new InvalidDataException($"list count {count} is larger than the {left} bytes left in the row.");
        return count;
    }

    static int Read7BitLength(BinaryReader binaryReader)
    {
        // At most five groups; the fifth may carry only the top bits of a non-negative int32.
        uint value = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            byte b = binaryReader.ReadByte();
            if (shift == 28 && b > 0x07)
                throw new InvalidDataException("string length in 7-bit groups is too long.");
            value |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return (int)value;
        }
        throw new InvalidDataException("string length in 7-bit groups is too long.");
    }

    static long BytesLeft(BinaryReader binaryReader) => binaryReader.BaseStream.Length - binaryReader.BaseStream.Position;
}
