/*
 * Builds a complete PNG in memory without an imaging library. Build hashes the icon's folder and
 * name to a face colour, fills the raw rows, compresses them and wraps the result in chunks, each
 * closed by a checksum from the shared CRC table. The chunks must stay in the order IHDR, IDAT,
 * IEND.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Ashveil.IconBuilder;

/// <summary>
/// A flat square icon: a face colour fixed by the name, a darker frame and a lighter band, so icons tell apart at
/// a glance and the same name always gives the same bytes.
/// </summary>
public static class PlaceholderPng
{
    public const int Size = 128;

    public static byte[] Build(IconName icon)
    {
        var (r, g, b) = FaceColor(icon.Folder + "/" + icon.Name);
        // Each row is one filter byte and 128 pixels of 4 bytes, 513 bytes in all.
        var raw = new byte[Size * (Size * 4 + 1)];
        int frame = Size / 16;
        for (int y = 0; y < Size; y++)
        {
            int row = y * (Size * 4 + 1);
            raw[row] = 0;   // no filter
            for (int x = 0; x < Size; x++)
            {
                bool edge = x < frame || y < frame || x >= Size - frame || y >= Size - frame;
                bool band = y >= Size * 5 / 8 && y < Size * 6 / 8;
                // The 8-pixel frame wins where the band, rows 80 to 95, meets it. The brightest
                // face channel is 190, so the band reaches about 247 and does not clip.
                float k = edge ? 0.45f : band ? 1.3f : 1f;
                int p = row + 1 + x * 4;
                raw[p] = Scale(r, k);
                raw[p + 1] = Scale(g, k);
                raw[p + 2] = Scale(b, k);
                raw[p + 3] = 255;
            }
        }

        using var file = new MemoryStream();
        file.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), Size);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), Size);
        header[8] = 8;   // bit depth
        header[9] = 6;   // RGBA
        Chunk(file, "IHDR", header);
        using (var packed = new MemoryStream())
        {
            // The zlib stream has to be closed before packed is read, because it writes its last
            // block and checksum on closing.
            using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(raw);
            Chunk(file, "IDAT", packed.ToArray());
        }
        Chunk(file, "IEND", Array.Empty<byte>());
        return file.ToArray();
    }

    static byte Scale(byte c, float k) => (byte)Math.Clamp((int)(c * k), 0, 255);

    /// <summary>A mid-bright hue from a stable hash of the name (string.GetHashCode differs per run).</summary>
    static (byte, byte, byte) FaceColor(string key)
    {
        uint h = 2166136261;
        foreach (char c in key) h = (h ^ c) * 16777619;
        // A remainder of 90 gives hue 1.5 and x 0.5, so the second case yields (0.5, 1, 0) and the
        // colour (130, 190, 70).
        float hue = (h % 360) / 60f;
        float x = 1 - Math.Abs(hue % 2 - 1);
        (float r, float g, float b) = (int)hue switch
        {
            0 => (1f, x, 0f), 1 => (x, 1f, 0f), 2 => (0f, 1f, x),
            3 => (0f, x, 1f), 4 => (x, 0f, 1f), _ => (1f, 0f, x),
        };
        const float lo = 70, span = 120;
        return ((byte)(lo + r * span), (byte)(lo + g * span), (byte)(lo + b * span));
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The checksum covers the type and the data but not the length, so the first call's result
        // is carried into the second and inverted only at the end.
        uint crc = Crc32(Crc32(0xFFFFFFFF, typeBytes), data) ^ 0xFFFFFFFF;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }

    static readonly uint[] s_CrcTable = MakeCrcTable();

    static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>
    /// Takes and returns the running value; the caller supplies the starting 0xFFFFFFFF and the
    /// final inversion.
    /// </summary>
    static uint Crc32(uint crc, byte[] data)
    {
        foreach (byte b in data) crc = s_CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}
