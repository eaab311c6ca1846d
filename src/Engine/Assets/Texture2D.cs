using System.Buffers.Binary;

namespace Ashveil.Engine.Assets;

/// <summary>
/// An image: the encoded file (PNG) as loaded, or raw RGBA pixels built in code. The window backend
/// decodes and uploads it on first use and keeps its own object in <see cref="NativeHandle"/>.
/// </summary>
public sealed class Texture2D : Asset
{
    static readonly byte[] s_PngSignature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    public int width { get; }
    public int height { get; }

    /// <summary>The PNG file, or null for a texture built from pixels.</summary>
    public byte[]? FileBytes { get; }

    /// <summary>Raw RGBA8 pixels, rows bottom to top as given; null for a texture loaded from a file.</summary>
    public byte[]? Pixels { get; }

    /// <summary>Filled by the window backend; the engine never reads it.</summary>
    public object? NativeHandle { get; set; }

    Texture2D(string path, int width, int height, byte[]? file, byte[]? pixels) : base(path)
    {
        this.width = width;
        this.height = height;
        FileBytes = file;
        Pixels = pixels;
    }

    /// <summary>A texture from RGBA8 pixels (width × height × 4 bytes).</summary>
    public Texture2D(int width, int height, byte[] rgba) : base(string.Empty)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        if (rgba == null || rgba.Length != width * height * 4) throw new ArgumentException($"Expected {width * height * 4} bytes of RGBA pixels.", nameof(rgba));
        this.width = width;
        this.height = height;
        Pixels = rgba;
    }

    /// <summary>Reads the size from the PNG header; null with an error for anything that is not a PNG.</summary>
    public static Texture2D? FromPng(string path, byte[] bytes, out string? error)
    {
        // Signature (8), IHDR length (4), "IHDR" (4), width (4), height (4).
        if (bytes.Length < 24 || !bytes.AsSpan(0, 8).SequenceEqual(s_PngSignature) ||
            bytes[12] != (byte)'I' || bytes[13] != (byte)'H' || bytes[14] != (byte)'D' || bytes[15] != (byte)'R')
        {
            error = "not a PNG image";
            return null;
        }
        int w = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16, 4));
        int h = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20, 4));
        if (w <= 0 || h <= 0)
        {
            error = $"PNG header gives a size of {w}x{h}";
            return null;
        }
        error = null;
        return new Texture2D(path, w, h, bytes, null);
    }
}
