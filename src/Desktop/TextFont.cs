using System.Buffers.Binary;
using Ashveil.Engine;
using Raylib_cs;
using Font = Raylib_cs.Font;

namespace Ashveil.Desktop;

/// <summary>
/// The text face: Latin, Greek, Cyrillic and symbols come from one TrueType file and CJK (from U+2E80 on:
/// radicals, kana, ideographs, full-width forms) from another, merged into one atlas that holds just the
/// code points drawn so far. A text with a character not seen before rebuilds the atlas once with it
/// added; texts already seen cost nothing more.
/// </summary>
internal sealed unsafe class TextFont : IDisposable
{
    /// <summary>Pixel size the glyphs are rasterised at; drawn sizes scale from it.</summary>
    public const int AtlasSize = 48;
    const int Padding = 4;
    const int CjkStart = 0x2E80;

    readonly byte[] m_Latin;
    readonly byte[]? m_Cjk;
    readonly int m_CjkBaselineShift;
    readonly int m_CjkPixelSize = AtlasSize;
    readonly HashSet<int> m_Known = new();
    readonly List<int> m_LatinCps = new(), m_CjkCps = new();
    Font m_Font;
    bool m_Loaded;
    public int Rebuilds { get; private set; }

    public TextFont(byte[] latin, byte[]? cjk)
    {
        m_Latin = latin;
        m_Cjk = cjk;
        if (cjk != null)
        {
            // Raylib sizes a face by its line box (ascent − descent), which differs between faces: size
            // the CJK face so its em matches the Latin one, then move its glyphs onto the Latin baseline.
            var l = Metrics(latin);
            var c = Metrics(cjk);
            float emPixels = AtlasSize * l.em / (l.ascent - l.descent);
            m_CjkPixelSize = (int)MathF.Round(emPixels * (c.ascent - c.descent) / c.em);
            float latinBaseline = AtlasSize * l.ascent / (l.ascent - l.descent);
            float cjkBaseline = m_CjkPixelSize * c.ascent / (c.ascent - c.descent);
            m_CjkBaselineShift = (int)MathF.Round(latinBaseline - cjkBaseline);
        }
        for (int c = 32; c < 127; c++) m_Known.Add(c);
    }

    /// <summary>
    /// The face from its two files; null when neither can be read, with <paramref name="problem"/> saying why
    /// in words for the player (a missing file and a refused one are told apart).
    /// </summary>
    public static TextFont? FromFiles(string latinPath, string cjkPath, out string? problem)
    {
        byte[]? latin = Read(latinPath, out var latinProblem), cjk = Read(cjkPath, out var cjkProblem);
        problem = null;
        if (latin == null && cjk == null)
        {
            problem = $"the font '{latinPath}' {latinProblem}, and '{cjkPath}' {cjkProblem}";
            return null;
        }
        return latin != null ? new TextFont(latin, cjk) : new TextFont(cjk!, null);
    }

    static byte[]? Read(string path, out string? problem)
    {
        problem = null;
        try { return File.ReadAllBytes(path); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { problem = "is missing"; }
        catch (UnauthorizedAccessException) { problem = Directory.Exists(path) ? "is a folder, not a file" : "cannot be read (permission denied)"; }
        catch (IOException e) { problem = $"cannot be read ({e.Message})"; }
        Log.Error("Font '{0}' {1}.", path, problem);
        return null;
    }

    /// <summary>The CJK face's file, for fonts built over other Latin faces.</summary>
    public byte[]? CjkBytes => m_Cjk;

    bool m_Dirty;

    /// <summary>The atlas, rebuilt first when code points were added since.</summary>
    public Font Font { get { if (!m_Loaded || m_Dirty) Rebuild(); return m_Font; } }

    /// <summary>Adds the code points of a text without building; the next draw builds once for all of them.</summary>
    public void Prepare(ReadOnlySpan<char> text)
    {
        if (Add(text)) m_Dirty = true;
    }

    /// <summary>Adds the code points of a text; rebuilds the atlas when any is new.</summary>
    public void Require(ReadOnlySpan<char> text)
    {
        if (Add(text) || m_Dirty || !m_Loaded) Rebuild();
    }

    bool Add(ReadOnlySpan<char> text)
    {
        bool added = false;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(text[i], text[++i]);
            if (cp < 32) continue;
            if (m_Known.Add(cp)) added = true;
        }
        return added;
    }

    public bool Has(int codepoint) => m_Known.Contains(codepoint);

    void Rebuild()
    {
        if (m_Loaded) Raylib.UnloadFont(m_Font);
        m_LatinCps.Clear(); m_CjkCps.Clear();
        foreach (var cp in m_Known) (cp >= CjkStart && m_Cjk != null ? m_CjkCps : m_LatinCps).Add(cp);

        int count = m_LatinCps.Count + m_CjkCps.Count;
        // UnloadFont frees the glyph array with Raylib's allocator, so it is made with it.
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(count * sizeof(GlyphInfo)));
        int n = Load(m_Latin, m_LatinCps, AtlasSize, glyphs, 0, 0);
        if (m_Cjk != null) n += Load(m_Cjk, m_CjkCps, m_CjkPixelSize, glyphs, n, m_CjkBaselineShift);

        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, n, AtlasSize, Padding, 0);
        m_Font = new Font
        {
            BaseSize = AtlasSize,
            GlyphCount = n,
            GlyphPadding = Padding,
            Glyphs = glyphs,
            Recs = recs,
            Texture = Raylib.LoadTextureFromImage(atlas),
        };
        Raylib.UnloadImage(atlas);
        Raylib.SetTextureFilter(m_Font.Texture, TextureFilter.Bilinear);
        m_Loaded = true;
        m_Dirty = false;
        Rebuilds++;
    }

    static int Load(byte[] file, List<int> cps, int pixelSize, GlyphInfo* into, int at, int shiftY)
    {
        if (cps.Count == 0) return 0;
        var arr = cps.ToArray();
        GlyphInfo* loaded;
        fixed (byte* data = file)
        fixed (int* c = arr)
            loaded = Raylib.LoadFontData(data, file.Length, pixelSize, c, arr.Length, FontType.Default);
        if (loaded == null) { Log.Error("A font file could not be read for {0} characters.", arr.Length); return 0; }
        for (int i = 0; i < arr.Length; i++)
        {
            into[at + i] = loaded[i];
            into[at + i].OffsetY += shiftY;
        }
        // The glyph images now belong to the merged array; free only the old array.
        Raylib.MemFree(loaded);
        return arr.Length;
    }

    /// <summary>Ascent, descent (from the hhea table) and units per em (head) of a face; typical values when unreadable.</summary>
    static (float ascent, float descent, float em) Metrics(byte[] ttf)
    {
        float ascent = 0.8f, descent = -0.2f, em = 1f;
        try
        {
            var s = ttf.AsSpan();
            int tables = BinaryPrimitives.ReadUInt16BigEndian(s.Slice(4));
            bool hhea = false, head = false;
            for (int i = 0; i < tables; i++)
            {
                var rec = s.Slice(12 + i * 16, 16);
                int off = (int)BinaryPrimitives.ReadUInt32BigEndian(rec.Slice(8));
                if (rec.Slice(0, 4).SequenceEqual("hhea"u8))
                {
                    ascent = BinaryPrimitives.ReadInt16BigEndian(s.Slice(off + 4));
                    descent = BinaryPrimitives.ReadInt16BigEndian(s.Slice(off + 6));
                    hhea = true;
                }
                else if (rec.Slice(0, 4).SequenceEqual("head"u8))
                {
                    em = BinaryPrimitives.ReadUInt16BigEndian(s.Slice(off + 18));
                    head = true;
                }
            }
            if (!hhea || !head || ascent - descent <= 0 || em <= 0) return (0.8f, -0.2f, 1f);
        }
        catch (ArgumentOutOfRangeException) { return (0.8f, -0.2f, 1f); }
        return (ascent, descent, em);
    }

    /// <summary>Horizontal advance of one code point at a drawn size.</summary>
    public float Advance(int codepoint, float size)
    {
        var f = Font;
        int idx = Raylib.GetGlyphIndex(f, codepoint);
        var g = f.Glyphs[idx];
        float adv = g.AdvanceX != 0 ? g.AdvanceX : f.Recs[idx].Width;
        return adv * size / f.BaseSize;
    }

    public void Dispose()
    {
        if (m_Loaded) Raylib.UnloadFont(m_Font);
        m_Loaded = false;
    }
}
