/*
 * Builds colours, dates, rectangles, vectors and quaternions from consecutive primitive reads of a
 * BinaryReader. C# evaluates arguments left to right, so the constructor's parameter order is the
 * stream order, and a stream that ends early throws EndOfStreamException with the earlier
 * components already consumed.
 */
using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>Readers of engine value types from binary data. Table columns are read by their codecs, not here.</summary>
public static class BinaryReaderExtension
{
    /// <summary>
    /// Takes 4 bytes, one per channel, where ReadColor takes 16.
    /// </summary>
    public static Color32 ReadColor32(this BinaryReader binaryReader)
        => new(binaryReader.ReadByte(), binaryReader.ReadByte(), binaryReader.ReadByte(), binaryReader.ReadByte());

    public static Color ReadColor(this BinaryReader binaryReader)
        => new(binaryReader.ReadSingle(), binaryReader.ReadSingle(), binaryReader.ReadSingle(), binaryReader.ReadSingle());

    /// <summary>
    /// The 8 bytes are a count of 100 ns ticks; the result's Kind is Unspecified, and a count
    /// outside DateTime's range throws ArgumentOutOfRangeException.
    /// </summary>
    public static DateTime ReadDateTime(this BinaryReader binaryReader) => new(binaryReader.ReadInt64());

    /// <summary>
    /// W is read last, after X, Y and Z.
    /// </summary>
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
}
