/*
 * Paints flat shapes into an RGB buffer and encodes it as a PNG. The shape methods parse their
 * colours with Hex, write through Put and return the picture itself, so calls can be chained; a
 * later shape replaces the pixels of an earlier one, without blending. Png reads the buffer
 * without changing it, so drawing can go on afterwards.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Ashveil.MovieBuilder;

/// <summary>A small RGB picture drawn from flat shapes, written as a PNG; the same drawing always gives the same bytes.</summary>
public sealed class Still
{
    public readonly int Width, Height;
    /// <summary>
    /// Three bytes a pixel, row by row from the top; a new picture is black until painted.
    /// </summary>
    readonly byte[] m_Rgb;

    public Still(int width, int height)
    {
        Width = width;
        Height = height;
        m_Rgb = new byte[width * height * 3];
    }

    /// <summary>
    /// Expects a leading character and six hex digits: "#FF8000" gives (255, 128, 0). A shorter
    /// string throws.
    /// </summary>
    static (byte, byte, byte) Hex(string hex) => (Convert.ToByte(hex.Substring(1, 2), 16), Convert.ToByte(hex.Substring(3, 2), 16), Convert.ToByte(hex.Substring(5, 2), 16));

    /// <summary>
    /// Drops points outside the picture, which lets the shapes run over the edges without clipping
    /// themselves.
    /// </summary>
    void Put(int x, int y, (byte R, byte G, byte B) c)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height) return;
        int i = (y * Width + x) * 3;
        m_Rgb[i] = c.R; m_Rgb[i + 1] = c.G; m_Rgb[i + 2] = c.B;
    }

    /// <summary>Bands of colour from the top down, blending from one to the next.</summary>
    public Still Sky(string top, string bottom, int toY)
    {
        var a = Hex(top); var b = Hex(bottom);
        for (int y = 0; y < toY && y < Height; y++)
        {
            // Row 0 gets the top colour and row toY - 1 the bottom one; with toY 11, row 5 is the
            // even mix. A single row would divide by zero, hence the test.
            float t = toY <= 1 ? 0 : y / (float)(toY - 1);
            var c = ((byte)(a.Item1 + (b.Item1 - a.Item1) * t), (byte)(a.Item2 + (b.Item2 - a.Item2) * t), (byte)(a.Item3 + (b.Item3 - a.Item3) * t));
            for (int x = 0; x < Width; x++) Put(x, y, c);
        }
        return this;
    }

    /// <summary>
    /// The right and bottom edges, x + w and y + h, are left out, and a width or height of zero
    /// draws nothing.
    /// </summary>
    public Still Rect(int x, int y, int w, int h, string colour)
    {
        var c = Hex(colour);
        for (int j = y; j < y + h; j++) for (int i = x; i < x + w; i++) Put(i, j, c);
        return this;
    }

    public Still Circle(int cx, int cy, int r, string colour)
    {
        var c = Hex(colour);
        for (int j = cy - r; j <= cy + r; j++)
            for (int i = cx - r; i <= cx + r; i++)
                if ((i - cx) * (i - cx) + (j - cy) * (j - cy) <= r * r) Put(i, j, c);
        return this;
    }

    public Still Triangle(int x0, int y0, int x1, int y1, int x2, int y2, string colour)
    {
        var c = Hex(colour);
        int minX = Math.Min(x0, Math.Min(x1, x2)), maxX = Math.Max(x0, Math.Max(x1, x2));
        int minY = Math.Min(y0, Math.Min(y1, y2)), maxY = Math.Max(y0, Math.Max(y1, y2));
        for (int y = minY; y <= maxY; y++)
            for (int x = minX; x <= maxX; x++)
            {
                // Each value tells by its sign on which side of an edge the pixel lies. For (0,0),
                // (4,0), (0,4), the pixel (1,1) gives 4, 8, 4 and is painted, while (3,3) gives
                // 12, -8, 12 and is not. Testing for mixed signs accepts corners in either turning
                // order, and zero counts as neither, so the edges are painted too.
                long d0 = (long)(x1 - x0) * (y - y0) - (long)(y1 - y0) * (x - x0);
                long d1 = (long)(x2 - x1) * (y - y1) - (long)(y2 - y1) * (x - x1);
                long d2 = (long)(x0 - x2) * (y - y2) - (long)(y0 - y2) * (x - x2);
                bool neg = d0 < 0 || d1 < 0 || d2 < 0, pos = d0 > 0 || d1 > 0 || d2 > 0;
                if (!(neg && pos)) Put(x, y, c);
            }
        return this;
    }

    public byte[] Png()
    {
        var raw = new byte[Height * (Width * 3 + 1)];
        for (int y = 0; y < Height; y++)
        {
            raw[y * (Width * 3 + 1)] = 0;
            // PNG wants a filter byte ahead of each row, so rows are copied one at a time, shifted
            // by that byte.
            Buffer.BlockCopy(m_Rgb, y * Width * 3, raw, y * (Width * 3 + 1) + 1, Width * 3);
        }
        using var file = new MemoryStream();
        file.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), Height);
        header[8] = 8; header[9] = 2;   // 8-bit RGB
        Chunk(file, "IHDR", header);
        using (var packed = new MemoryStream())
        {
            // Closing this stream writes out the end of the compressed data, so it must happen
            // before ToArray.
            using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, true)) z.Write(raw);
            Chunk(file, "IDAT", packed.ToArray());
        }
        Chunk(file, "IEND", Array.Empty<byte>());
        return file.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(typeBytes, data));
        s.Write(crc);
    }

    /// <summary>
    /// Runs over the type and then the data as if they were one array, bit by bit without a table.
    /// </summary>
    static uint Crc(byte[] a, byte[] b)
    {
        uint c = 0xFFFFFFFF;
        foreach (var part in new[] { a, b })
            foreach (byte x in part)
            {
                c ^= x;
                for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            }
        return c ^ 0xFFFFFFFF;
    }
}
