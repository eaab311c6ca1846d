namespace Ashveil.Engine.Assets;

/// <summary>A TrueType/OpenType font file; the window backend builds its glyph atlas into <see cref="NativeHandle"/>.</summary>
public sealed class Font : Asset
{
    public byte[] FileBytes { get; }

    /// <summary>Filled by the window backend; the engine never reads it.</summary>
    public object? NativeHandle { get; set; }

    Font(string path, byte[] bytes) : base(path) => FileBytes = bytes;

    public static Font? FromBytes(string path, byte[] bytes, out string? error)
    {
        if (bytes.Length < 12 || !HasFontTag(bytes))
        {
            error = "not a TrueType or OpenType font";
            return null;
        }
        error = null;
        return new Font(path, bytes);
    }

    static bool HasFontTag(byte[] b) =>
        (b[0] == 0 && b[1] == 1 && b[2] == 0 && b[3] == 0) ||
        (b[0] == 'O' && b[1] == 'T' && b[2] == 'T' && b[3] == 'O') ||
        (b[0] == 't' && b[1] == 'r' && b[2] == 'u' && b[3] == 'e') ||
        (b[0] == 't' && b[1] == 't' && b[2] == 'c' && b[3] == 'f');
}
