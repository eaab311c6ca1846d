/*
 * Keeps the picture as one row-major buffer of four bytes per pixel, starting as transparent
 * black. The shape methods choose which pixels they cover and pass them to Set, which clips and
 * blends, so call order decides what lies on top. ToPng packs the buffer into PNG chunks without
 * changing it, so drawing may go on afterwards.
 */
using System.IO.Compression;

namespace Ashveil.ContentTools;

/// <summary>A small RGBA picture drawn with flat shapes and written as a PNG; the builders' generated art.</summary>
public sealed class PictureCanvas
{
    public readonly int Width, Height;
    readonly byte[] m_Rgba;

    public PictureCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        m_Rgba = new byte[width * height * 4];
    }

    public void Set(int x, int y, (byte R, byte G, byte B, byte A) c)
    {
        // The casts turn negative coordinates into huge values, so one comparison per axis rejects
        // both sides; the circle, ring and triangle loops rely on this clipping.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        // Colours mix by the new alpha and are cut to whole numbers: 200 at alpha 128 over opaque
        // black stores 100. Alpha keeps the larger value, so drawing never makes a pixel more
        // transparent.
        float a = c.A / 255f;
        m_Rgba[i] = (byte)(c.R * a + m_Rgba[i] * (1 - a));
        m_Rgba[i + 1] = (byte)(c.G * a + m_Rgba[i + 1] * (1 - a));
        m_Rgba[i + 2] = (byte)(c.B * a + m_Rgba[i + 2] * (1 - a));
        m_Rgba[i + 3] = (byte)Math.Max(m_Rgba[i + 3], c.A);
    }

    /// <summary>
    /// Blends like any shape, so a translucent colour tints what is there instead of replacing it.
    /// </summary>
    public void Fill((byte, byte, byte, byte) c) => Rect(0, 0, Width, Height, c);

    /// <summary>
    /// The far edges are exclusive: 2,2 to 5,5 covers nine pixels.
    /// </summary>
    public void Rect(int x0, int y0, int x1, int y1, (byte, byte, byte, byte) c)
    {
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++) Set(x, y, c);
    }

    public void Circle(float cx, float cy, float r, (byte, byte, byte, byte) c)
    {
        for (int y = (int)(cy - r); y <= (int)(cy + r); y++)
            for (int x = (int)(cx - r); x <= (int)(cx + r); x++)
                if ((x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r) Set(x, y, c);
    }

    /// <summary>
    /// The width runs inward from r: radius 10 and width 3 cover distances 7 to 10.
    /// </summary>
    public void Ring(float cx, float cy, float r, float width, (byte, byte, byte, byte) c)
    {
        for (int y = (int)(cy - r); y <= (int)(cy + r); y++)
            for (int x = (int)(cx - r); x <= (int)(cx + r); x++)
            {
                float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
                if (d <= r && d >= r - width) Set(x, y, c);
            }
    }

    public void Triangle(float ax, float ay, float bx, float by, float cx, float cy, (byte, byte, byte, byte) c)
    {
        int x0 = (int)MathF.Min(ax, MathF.Min(bx, cx)), x1 = (int)MathF.Max(ax, MathF.Max(bx, cx));
        int y0 = (int)MathF.Min(ay, MathF.Min(by, cy)), y1 = (int)MathF.Max(ay, MathF.Max(by, cy));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float d1 = Side(x, y, ax, ay, bx, by), d2 = Side(x, y, bx, by, cx, cy), d3 = Side(x, y, cx, cy, ax, ay);
                // A pixel is outside only when the signs differ; zeros count as neither, so edges
                // are included and corners may come in either winding order.
                bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
                if (!(neg && pos)) Set(x, y, c);
            }
    }

    static float Side(float px, float py, float ax, float ay, float bx, float by) => (px - bx) * (ay - by) - (ax - bx) * (py - by);

    /// <summary>A thick straight line between two points.</summary>
    public void Line(float ax, float ay, float bx, float by, float width, (byte, byte, byte, byte) c)
    {
        // The minimum of 1 gives at least two steps, so t never divides by zero even when both
        // ends coincide. Length 10 stamps 21 circles half a pixel apart.
        float len = MathF.Max(1f, MathF.Sqrt((bx - ax) * (bx - ax) + (by - ay) * (by - ay)));
        int steps = (int)(len * 2);
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps;
            Circle(ax + (bx - ax) * t, ay + (by - ay) * t, width * 0.5f, c);
        }
    }

    public byte[] ToPng()
    {
        using var file = new MemoryStream();
        file.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var header = new byte[13];
        WriteBig(header, 0, (uint)Width);
        WriteBig(header, 4, (uint)Height);
        // Eight bits per channel, colour type 6 (RGBA); the last three header bytes stay zero.
        header[8] = 8; header[9] = 6;
        Chunk(file, "IHDR", header);
        using var raw = new MemoryStream();
        // Disposing the compressor flushes its last block and checksum, so it must close before
        // raw is read.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            for (int y = 0; y < Height; y++)
            {
                // Each PNG row begins with a filter byte; 0 means unfiltered.
                z.WriteByte(0);
                z.Write(m_Rgba, y * Width * 4, Width * 4);
            }
        Chunk(file, "IDAT", raw.ToArray());
        Chunk(file, "IEND", Array.Empty<byte>());
        return file.ToArray();
    }

    static void WriteBig(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        WriteBig(len, 0, (uint)data.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The checksum runs on from type into data and leaves out the length.
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        var c = new byte[4];
        WriteBig(c, 0, crc);
        s.Write(c);
    }

    static readonly uint[] s_Table = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    static uint Crc(uint crc, byte[] data)
    {
        foreach (byte b in data) crc = s_Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}
