using System.Numerics;
using System.Runtime.InteropServices;
using Ashveil.Engine;
using Raylib_cs;
using EColor = Ashveil.Engine.Core.Color;
using RlColor = Raylib_cs.Color;

namespace Ashveil.Desktop;

/// <summary>A corner of a textured triangle: position in pixels, texture coordinate (0..1, v down) and colour.</summary>
public struct Vertex2D
{
    public Vector2 position;
    public Vector2 uv;
    public EColor color;
    public Vertex2D(Vector2 position, Vector2 uv, EColor color) { this.position = position; this.uv = uv; this.color = color; }
}

/// <summary>
/// 2D drawing in target pixels (origin top-left, y down). <see cref="Draw2D"/> draws into the window;
/// code written against this interface can be checked with a recording fake, without a window.
/// </summary>
public interface IDraw2D
{
    int Width { get; }
    int Height { get; }
    bool HasFont { get; }
    void FillRect(Rect r, EColor color);
    void OutlineRect(Rect r, float thickness, EColor color);
    void FillCircle(Vector2 centre, float radius, EColor color);
    void Line(Vector2 from, Vector2 to, float thickness, EColor color);
    void FillTriangle(Vector2 a, Vector2 b, Vector2 c, EColor color);
    void Image(object? texture, Rect dest, EColor tint, Rect? source = null, float rotationDegrees = 0f, Vector2 pivot = default);
    void NineSlice(object? texture, Rect dest, Vector4 border, EColor tint);
    void Triangles(object? texture, ReadOnlySpan<Vertex2D> vertices);
    void RenderTexture(RenderTexture texture, Rect dest, EColor tint);
    float LineHeight(float size);
    void Text(string text, float x, float y, float size, EColor color, float spacing = 0f, Ashveil.Engine.Assets.Font? font = null);
    void PrepareText(string text, Ashveil.Engine.Assets.Font? font = null);
    Vector2 MeasureText(string text, float size, float spacing = 0f, Ashveil.Engine.Assets.Font? font = null);
    void PushClip(Rect r);
    void PopClip();
}

/// <summary>
/// The 2D drawing the UI layer uses, over the finished 3D picture. Coordinates are pixels of the target
/// (the window), origin at the top-left, y down; rectangles are (x, y) top-left plus width and height.
/// A texture argument is an engine texture object (a <see cref="RenderTexture"/> shows what its camera
/// drew); null draws plain colour. Clip rectangles nest: each one is cut by the one around it.
/// </summary>
public sealed unsafe class Draw2D : IDraw2D
{
    const int RlTriangles = 0x0004;

    readonly Stack<Rect> m_Clips = new();
    readonly List<Ashveil.Engine.Assets.Font> m_OwnFonts = new();
    TextFont? m_Font;
    int[] m_Codepoints = new int[256];

    internal Draw2D() { }

    internal void SetFont(TextFont? font) => m_Font = font;
    internal TextFont? DefaultFace => m_Font;

    /// <summary>
    /// The face for an engine font asset: the built-in one for null or the built-in files, else the font's
    /// own file with the built-in CJK face behind it. Built once per font and kept in its NativeHandle.
    /// </summary>
    TextFont? FaceOf(Ashveil.Engine.Assets.Font? font)
    {
        if (font == null || m_Font == null) return m_Font;
        if (font.NativeHandle is TextFont known) return known;
        var p = font.path.Replace('\\', '/');
        if (p.EndsWith(DesktopHost.CjkFontAsset, StringComparison.OrdinalIgnoreCase) || p.EndsWith(DesktopHost.LatinFontAsset, StringComparison.OrdinalIgnoreCase))
        {
            font.NativeHandle = m_Font;
            return m_Font;
        }
        var face = new TextFont(font.FileBytes, m_Font.CjkBytes);
        font.NativeHandle = face;
        m_OwnFonts.Add(font);
        return face;
    }

    internal void ReleaseFonts()
    {
        foreach (var f in m_OwnFonts)
        {
            if (f.NativeHandle is TextFont t && t != m_Font) t.Dispose();
            f.NativeHandle = null;
        }
        m_OwnFonts.Clear();
    }

    /// <summary>Size of the target in pixels.</summary>
    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();

    /// <summary>Whether text can be drawn (the built-in font was found).</summary>
    public bool HasFont => m_Font != null;

    uint m_LastTexture = uint.MaxValue - 1;

    /// <summary>Texture and clip changes so far this frame: each starts a new draw call of the batch.</summary>
    public int DrawRuns { get; private set; }

    // Shapes draw with the batch's own white texture.
    const uint ShapeTexture = uint.MaxValue;

    void Note(uint texture)
    {
        if (texture == m_LastTexture) return;
        m_LastTexture = texture;
        DrawRuns++;
    }

    internal void BeginFrame()
    {
        DrawRuns = 0;
        m_LastTexture = uint.MaxValue - 1;
        m_InFrame = true;
    }

    /// <summary>
    /// The UI's triangles are gathered into one vertex stream and drawn in runs of one texture with Raylib's own
    /// shader and matrices, the same corners in the same order (a setting, see DesktopRenderer.StreamedUi; off, or
    /// without the stream's vertex array: handed to Raylib corner by corner). Anything else
    /// drawn, and every clip change, first sends what was gathered, so the order on screen stays the calls' order.
    /// </summary>
    internal static bool Streamed = true;
    bool m_InFrame;
    readonly TriangleStream m_Stream = new();

    /// <summary>Draws the triangles gathered so far (before anything Raylib draws, a clip change, an overlay, and at the frame's end).</summary>
    internal void Flush() => m_Stream.Flush();

    internal void Unload() => m_Stream.Unload();

    public void FillRect(Rect r, EColor color)
    {
        Flush();
        Note(ShapeTexture);
        Raylib.DrawRectangleRec(new Rectangle(r.x, r.y, r.width, r.height), ToRl(color));
    }

    public void OutlineRect(Rect r, float thickness, EColor color)
    {
        Flush();
        Note(ShapeTexture);
        Raylib.DrawRectangleLinesEx(new Rectangle(r.x, r.y, r.width, r.height), thickness, ToRl(color));
    }

    public void FillCircle(Vector2 centre, float radius, EColor color)
    {
        Flush();
        Note(ShapeTexture);
        Raylib.DrawCircleV(centre, radius, ToRl(color));
    }

    public void Line(Vector2 from, Vector2 to, float thickness, EColor color)
    {
        Flush();
        Note(ShapeTexture);
        Raylib.DrawLineEx(from, to, thickness, ToRl(color));
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, EColor color)
    {
        Span<Vertex2D> v = stackalloc Vertex2D[3];
        v[0] = new(a, default, color); v[1] = new(b, default, color); v[2] = new(c, default, color);
        Triangles(null, v);
    }

    /// <summary>
    /// A texture (or plain colour for null) stretched over <paramref name="dest"/>, tinted, turned by
    /// <paramref name="rotationDegrees"/> clockwise about <paramref name="pivot"/> (pixels from dest's top-left).
    /// <paramref name="source"/> is in texture pixels (top-left origin); null takes the whole texture.
    /// </summary>
    public void Image(object? texture, Rect dest, EColor tint, Rect? source = null, float rotationDegrees = 0f, Vector2 pivot = default)
    {
        Flush();
        var tex = Textures.Resolve(texture, out bool flip);
        var src = source is Rect s ? new Rectangle(s.x, s.y, s.width, s.height) : new Rectangle(0, 0, tex.Width, tex.Height);
        if (flip) { src.Y = tex.Height - src.Y - src.Height; src.Height = -src.Height; }
        // Raylib places the rectangle's origin point at dest.xy; shift so dest stays the unrotated top-left.
        var d = new Rectangle(dest.x + pivot.X, dest.y + pivot.Y, dest.width, dest.height);
        Note(tex.Id);
        Raylib.DrawTexturePro(tex, src, d, pivot, rotationDegrees, ToRl(tint));
    }

    /// <summary>A nine-slice: corners keep their size, edges and centre stretch. Borders in texture pixels (left, top, right, bottom).</summary>
    public void NineSlice(object? texture, Rect dest, Vector4 border, EColor tint)
    {
        Flush();
        var tex = Textures.Resolve(texture, out _);
        var info = new NPatchInfo
        {
            Source = new Rectangle(0, 0, tex.Width, tex.Height),
            Left = (int)border.X, Top = (int)border.Y, Right = (int)border.Z, Bottom = (int)border.W,
            Layout = NPatchLayout.NinePatch,
        };
        Note(tex.Id);
        Raylib.DrawTextureNPatch(tex, info, new Rectangle(dest.x, dest.y, dest.width, dest.height), Vector2.Zero, 0, ToRl(tint));
    }

    /// <summary>Triangles (three vertices each) with a texture or plain colour; for fills, gradients and meshes of the UI.</summary>
    public void Triangles(object? texture, ReadOnlySpan<Vertex2D> vertices)
    {
        var tex = Textures.Resolve(texture, out bool flip);
        Note(tex.Id);
        if (m_InFrame && Streamed && m_Stream.Ready)
        {
            m_Stream.Add(tex.Id, flip, vertices);
            return;
        }
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(RlTriangles);
        // Begin starts a new batch with the default texture when the mode changes: set ours again.
        Rlgl.SetTexture(tex.Id);
        for (int i = 0; i + 2 < vertices.Length; i += 3)
            for (int k = 0; k < 3; k++)
            {
                var v = vertices[i + k];
                var c = ToRl(v.color);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.TexCoord2f(v.uv.X, flip ? 1f - v.uv.Y : v.uv.Y);
                Rlgl.Vertex2f(v.position.X, v.position.Y);
            }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A render texture's picture over dest (same as <see cref="Image"/> with it).</summary>
    public void RenderTexture(RenderTexture texture, Rect dest, EColor tint) => Image(texture, dest, tint);

    /// <summary>
    /// Makes the characters of texts about to be shown known to the font, so the atlas is built once for
    /// all of them at the next text draw rather than once per new text (screens full of new text).
    /// </summary>
    public void PrepareText(string text, Ashveil.Engine.Assets.Font? font = null)
    {
        if (!string.IsNullOrEmpty(text)) FaceOf(font)?.Prepare(text);
    }

    /// <summary>Height of one line of text at a size (line advance).</summary>
    public float LineHeight(float size) => size * 1.2f;

    /// <summary>
    /// Draws text with its top-left at (x, y); "\n" starts a new line. Characters not drawn before are
    /// added to the font atlas first. <paramref name="font"/> is an engine font asset; null is the built-in face.
    /// </summary>
    public void Text(string text, float x, float y, float size, EColor color, float spacing = 0f, Ashveil.Engine.Assets.Font? font = null)
        => Text(text.AsSpan(), x, y, size, color, spacing, font);

    /// <summary>The same from characters in a buffer of the caller's.</summary>
    public void Text(ReadOnlySpan<char> text, float x, float y, float size, EColor color, float spacing = 0f, Ashveil.Engine.Assets.Font? font = null)
    {
        var face = FaceOf(font);
        if (face == null || text.IsEmpty) return;
        Flush();
        face.Require(text);
        var rl = face.Font;
        var tint = ToRl(color);
        Note(rl.Texture.Id);
        int lineStart = 0, line = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            int n = Decode(text.Slice(lineStart, i - lineStart));
            if (n > 0)
                fixed (int* cps = m_Codepoints)
                    Raylib.DrawTextCodepoints(rl, cps, n, new Vector2(x, y + line * LineHeight(size)), size, spacing, tint);
            line++;
            lineStart = i + 1;
        }
    }

    /// <summary>Width of the widest line and the height of all lines, in pixels.</summary>
    public Vector2 MeasureText(string text, float size, float spacing = 0f, Ashveil.Engine.Assets.Font? font = null)
    {
        var face = FaceOf(font);
        if (face == null || string.IsNullOrEmpty(text)) return Vector2.Zero;
        face.Require(text);
        float widest = 0, width = 0;
        int lines = 1, inLine = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (cp == '\n') { widest = MathF.Max(widest, width); width = 0; lines++; inLine = 0; continue; }
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) cp = char.ConvertToUtf32(text[i], text[++i]);
            if (inLine++ > 0) width += spacing;
            width += face.Advance(cp, size);
        }
        return new Vector2(MathF.Max(widest, width), lines * LineHeight(size));
    }

    int Decode(ReadOnlySpan<char> s)
    {
        if (m_Codepoints.Length < s.Length) m_Codepoints = new int[Math.Max(s.Length, m_Codepoints.Length * 2)];
        int n = 0;
        for (int i = 0; i < s.Length; i++)
        {
            int cp = s[i];
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) cp = char.ConvertToUtf32(s[i], s[++i]);
            if (cp == '\r') continue;
            m_Codepoints[n++] = cp;
        }
        return n;
    }

    /// <summary>Limits drawing to a rectangle (inside any clip already pushed) until <see cref="PopClip"/>.</summary>
    public void PushClip(Rect r)
    {
        if (m_Clips.Count > 0) r = Intersect(m_Clips.Peek(), r);
        m_Clips.Push(r);
        ApplyClip();
    }

    public void PopClip()
    {
        if (m_Clips.Count == 0) return;
        m_Clips.Pop();
        ApplyClip();
    }

    void ApplyClip()
    {
        Flush();
        // Scissor changes flush the batch, so what was drawn under the old clip keeps it.
        m_LastTexture = uint.MaxValue - 1;
        if (m_Clips.Count == 0) { Raylib.EndScissorMode(); return; }
        var r = m_Clips.Peek();
        Raylib.BeginScissorMode((int)MathF.Floor(r.x), (int)MathF.Floor(r.y), (int)MathF.Ceiling(r.width), (int)MathF.Ceiling(r.height));
    }

    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>Drops clips left open by a drawer so one faulty widget cannot clip the rest of the frame.</summary>
    internal void EndFrame()
    {
        Flush();
        m_InFrame = false;
        if (m_Clips.Count > 0) { m_Clips.Clear(); Raylib.EndScissorMode(); }
    }

    internal static RlColor ToRl(EColor c)
    {
        static byte B(float f) => (byte)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f);
        return new RlColor(B(c.r), B(c.g), B(c.b), B(c.a));
    }
}

/// <summary>A corner as the effects' and the 2D layer's own buffers hand it to GL: position, texture point, packed RGBA.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct GlVertex
{
    public Vector3 Position;
    public Vector2 Uv;
    public uint Color;
}

/// <summary>
/// Triangles of the 2D layer written into one array and drawn as GL triangles from a buffer, in runs of one texture,
/// through Raylib's default shader with the matrices Raylib itself would use: what Raylib's own batch would draw for the
/// same corners, without three calls into it for every corner.
/// </summary>
internal sealed unsafe class TriangleStream
{
    struct Run
    {
        public uint Texture;
        public int First, Count;
    }

    // Depth plays no part in the 2D layer (no depth test); this one lies well inside the ortho's near and far.
    const float Depth = -0.5f;
    const int RlFloat = 0x1406, RlUnsignedByte = 0x1401;
    GlVertex[] m_Verts = new GlVertex[1024];
    int m_Count;
    readonly List<Run> m_Runs = new();
    readonly GlBufferRing m_Buffers = new();
    uint m_Vao;
    bool m_Failed;

    /// <summary>Whether the stream can draw (its vertex array made on first use).</summary>
    public bool Ready
    {
        get
        {
            if (m_Vao != 0) return true;
            if (m_Failed) return false;
            m_Vao = Rlgl.LoadVertexArray();
            if (m_Vao == 0) { m_Failed = true; Log.Error("The 2D layer's vertex array could not be made; it is drawn corner by corner."); }
            else Rlgl.DisableVertexArray();
            return m_Vao != 0;
        }
    }

    public void Add(uint texture, bool flip, ReadOnlySpan<Vertex2D> vertices)
    {
        int n = vertices.Length / 3 * 3;
        if (n == 0) return;
        if (m_Runs.Count == 0 || m_Runs[^1].Texture != texture) m_Runs.Add(new Run { Texture = texture, First = m_Count });
        if (m_Count + n > m_Verts.Length) Array.Resize(ref m_Verts, Math.Max(m_Count + n, m_Verts.Length * 2));
        var dst = m_Verts.AsSpan(m_Count, n);
        for (int i = 0; i < n; i++)
        {
            ref readonly var v = ref vertices[i];
            var c = Draw2D.ToRl(v.color);
            dst[i] = new GlVertex
            {
                Position = new Vector3(v.position.X, v.position.Y, Depth),
                Uv = new Vector2(v.uv.X, flip ? 1f - v.uv.Y : v.uv.Y),
                Color = c.R | (uint)c.G << 8 | (uint)c.B << 16 | (uint)c.A << 24,
            };
        }
        m_Count += n;
        CollectionsMarshal.AsSpan(m_Runs)[^1].Count += n;
    }

    public void Flush()
    {
        if (m_Count == 0) return;
        // What Raylib holds was asked for before these.
        Rlgl.DrawRenderBatchActive();
        Upload();
        uint shader = Rlgl.GetShaderIdDefault();
        int* locs = Rlgl.GetShaderLocsDefault();
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.EnableShader(shader);
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        var white = Vector4.One;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        int slot = 0;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.EnableVertexArray(m_Vao);
        Rlgl.EnableVertexBuffer(m_Buffers.Current);
        int stride = sizeof(GlVertex);
        Rlgl.SetVertexAttribute(0, 3, RlFloat, false, stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, RlFloat, false, stride, 12);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(3, 4, RlUnsignedByte, true, stride, 20);
        Rlgl.EnableVertexAttribute(3);
        Rlgl.ActiveTextureSlot(0);
        for (int r = 0; r < m_Runs.Count; r++)
        {
            var run = m_Runs[r];
            Rlgl.EnableTexture(run.Texture);
            Rlgl.DrawVertexArray(run.First, run.Count);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        m_Count = 0;
        m_Runs.Clear();
    }

    void Upload()
    {
        fixed (GlVertex* p = m_Verts) m_Buffers.Upload(p, m_Count * sizeof(GlVertex), m_Verts.Length * sizeof(GlVertex), m_Vao);
    }

    public void Unload()
    {
        m_Buffers.Unload();
        if (m_Vao != 0) Rlgl.UnloadVertexArray(m_Vao);
        m_Vao = 0;
        m_Count = 0;
        m_Runs.Clear();
        m_Failed = false;
    }
}
