using System.Numerics;
using Ashveil.Engine;
using Raylib_cs;
using EColor = Ashveil.Engine.Core.Color;
using RlTexture = Raylib_cs.Texture2D;
using ETexture = Ashveil.Engine.Assets.Texture2D;

namespace Ashveil.Desktop;

/// <summary>
/// The UI over the 3D picture: every canvas's graphics in the UI system's draw order, meshes (images, fills,
/// nine-slices, raw and render textures) as textured triangles, texts through the font atlas, masks as scissor
/// clips, and the two shader effects drawn as soft-edged geometry. Also hands typed characters and the mouse
/// wheel to the event system, which the engine's input step does not carry.
/// </summary>
public static unsafe partial class DesktopRenderer
{
    const int RlTriangles = 0x0004;
    const int EffectSegments = 72;

    static readonly UIMesh s_UiMesh = new();
    static Vertex2D[] s_UiVerts = new Vertex2D[512];
    static readonly Dictionary<Text, TextRuns> s_TextRuns = new(ReferenceEqualityComparer.Instance);
    static readonly List<Text> s_TextSweep = new();
    static readonly System.Text.StringBuilder s_Typed = new();
    static UiTextMeasurer? s_Measurer;

    static readonly Stack<TextRuns> s_FreeTextRuns = new();

    /// <summary>
    /// A text's glyphs cut into runs of one line, size, colour and weight, their characters kept in one buffer of its
    /// own that grows to the longest text it held: a text that changes every frame (a fading number, a counter) is
    /// cut again without making strings.
    /// </summary>
    sealed class TextRuns
    {
        public int version = -1;
        public char[] chars = new char[32];
        public readonly List<(int start, int length, Vector2 topLeft, int size, EColor color, bool bold)> runs = new();
        public int lastFrame;
    }

    static partial void DrawUi(Draw2D draw)
    {
        FeedTextAndWheel();
        if (draw.HasFont && s_Measurer is null) TextMeasure.current = s_Measurer = new UiTextMeasurer(draw);

        var items = RenderSnapshot.Current.Ui;
        int screenH = draw.Height;
        bool clipOpen = false;
        Ashveil.Engine.UI.Rect clip = default;
        for (int i = 0; i < items.Length; i++)
        {
            // A crowd's bars are hundreds of graphics all over the heap: each one's graphic, then its object and
            // transform, are asked for a few places ahead.
            if (i + 6 < items.Length) Fetch(items[i + 6].Item.graphic);
            if (i + 3 < items.Length && items[i + 3].Item.graphic is { } soon) { Fetch(soon.gameObject); Ashveil.Engine.CacheHint.Whole(soon.gameObject.transform); }
            var it = items[i].Item;
            if (it.alpha <= 0.001f) continue;
            var g = it.graphic;
            if (g.color.a * g.tint.a <= 0.001f && g is not Text) continue;
            Camera? cam = items[i].Camera;
            if (it.worldSpace && cam is null) continue;

            // Masks: one scissor rect at a time (nested masks arrive already intersected).
            bool wantClip = it.clipped && !it.worldSpace;
            if (wantClip && (!clipOpen || !clip.Equals(it.clipRect)))
            {
                if (clipOpen) draw.PopClip();
                clip = it.clipRect;
                draw.PushClip(new Ashveil.Engine.UI.Rect(clip.x, screenH - clip.yMax, clip.width, clip.height));
                clipOpen = true;
            }
            else if (!wantClip && clipOpen) { draw.PopClip(); clipOpen = false; }

            try
            {
                if (g is Text text) DrawText(draw, text, it.alpha, cam, screenH);
                else if (g.material is { } mat && mat.shader == UIMaterial.Spotlight) DrawSpotlight(draw, g, mat, it.alpha, screenH);
                else if (g.material is { } hole && hole.shader == UIMaterial.RangeHole) DrawRangeHole(draw, g, hole, it.alpha, cam, screenH);
                else DrawMesh(draw, g, it.alpha, cam, screenH);
            }
            catch (Exception e) { Log.Error("Drawing '{0}' failed: {1}", g.name, e.Message); }
        }
        if (clipOpen) draw.PopClip();
        DrawCaret(draw, screenH);
        SweepTextRuns();
    }

    /// <summary>Typed characters and the wheel, which the engine's input step does not carry; also run on frames left undrawn.</summary>
    internal static void FeedTextAndWheel()
    {
        s_Typed.Clear();
        for (int ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed())
            s_Typed.Append(char.ConvertFromUtf32(ch));
        if (s_Typed.Length > 0) EventSystem.current.SendText(s_Typed.ToString());
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
        {
            var m = Input.mousePosition;
            EventSystem.current.Scroll(PointerEventData.MouseId, new Vector2(m.X, m.Y), wheel);
        }
    }

    /// <summary>A point of a graphic's local space on the window (pixels, y down); false when behind the camera.</summary>
    static bool ToWindow(RectTransform rt, Vector2 local, Camera? cam, int screenH, out Vector2 p)
    {
        var world = rt.TransformPoint(new Vector3(local, 0));
        if (cam is null) { p = new Vector2(world.X, screenH - world.Y); return true; }
        var s = cam.WorldToScreenPoint(world);
        p = new Vector2(s.X, screenH - s.Y);
        return s.Z > 0;
    }

    static EColor Mul(EColor c, EColor tint, float alpha) => new(c.r * tint.r, c.g * tint.g, c.b * tint.b, c.a * tint.a * alpha);

    static void DrawMesh(Draw2D draw, Graphic g, float alpha, Camera? cam, int screenH)
    {
        var mesh = s_UiMesh;
        g.PopulateMesh(mesh);
        int n = mesh.indices.Count;
        if (n == 0) return;
        if (s_UiVerts.Length < n) s_UiVerts = new Vertex2D[Math.Max(n, s_UiVerts.Length * 2)];
        var rt = g.rectTransform;
        var tint = g.tint;
        if (!PlaceCorners(mesh, rt, tint, alpha, cam, screenH)) return;
        var corners = s_UiCorners.AsSpan(0, mesh.positions.Count);
        var indices = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(mesh.indices);
        for (int i = 0; i < n; i++) s_UiVerts[i] = corners[indices[i]];
        var verts = new ReadOnlySpan<Vertex2D>(s_UiVerts, 0, n);
        draw.Triangles(g.mainTexture, verts);
    }

    static Vertex2D[] s_UiCorners = new Vertex2D[64];
    static bool[] s_UiBehind = new bool[64];

    /// <summary>
    /// Each corner of the mesh on the window once, with the graphic's matrix asked for once (a quad's six indices reach
    /// four corners); false when a corner an index reaches lies behind the camera, and the graphic is not drawn.
    /// </summary>
    static bool PlaceCorners(UIMesh mesh, RectTransform rt, EColor tint, float alpha, Camera? cam, int screenH)
    {
        int count = mesh.positions.Count;
        if (s_UiCorners.Length < count)
        {
            s_UiCorners = new Vertex2D[Math.Max(count, s_UiCorners.Length * 2)];
            s_UiBehind = new bool[s_UiCorners.Length];
        }
        var positions = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(mesh.positions);
        var uvs = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(mesh.uvs);
        var colors = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(mesh.colors);
        var corners = s_UiCorners;
        if (cam is null)
        {
            var m = rt.localToWorldMatrix;
            for (int v = 0; v < count; v++)
            {
                var world = Vector3.Transform(new Vector3(positions[v], 0), m);
                corners[v] = new Vertex2D(new Vector2(world.X, screenH - world.Y), uvs[v], Mul(colors[v], tint, alpha));
            }
            return true;
        }
        bool behind = false;
        for (int v = 0; v < count; v++)
        {
            bool back = !ToWindow(rt, positions[v], cam, screenH, out var p);
            s_UiBehind[v] = back;
            behind |= back;
            corners[v] = new Vertex2D(p, uvs[v], Mul(colors[v], tint, alpha));
        }
        if (!behind) return true;
        var indices = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(mesh.indices);
        var marks = s_UiBehind.AsSpan(0, count);
        for (int i = 0; i < indices.Length; i++) if (marks[indices[i]]) return false;
        return true;
    }

    // ---- text ----

    static void DrawText(Draw2D draw, Text text, float alpha, Camera? cam, int screenH)
    {
        if (!draw.HasFont || string.IsNullOrEmpty(text.text)) return;
        var glyphs = text.glyphs;
        if (!s_TextRuns.TryGetValue(text, out var cache))
        {
            // Texts come and go (numbers over a fight): the runs of one no longer shown serve the next.
            cache = s_FreeTextRuns.Count > 0 ? s_FreeTextRuns.Pop() : new TextRuns();
            cache.version = -1;
            s_TextRuns[text] = cache;
        }
        cache.lastFrame = Time.frameCount;
        if (cache.version != text.layoutVersion) BuildRuns(cache, glyphs, text.layoutVersion);
        var rt = text.rectTransform;
        float scale = cam is null ? rt.lossyScale.Y : ProjectedScale(rt, cam, screenH);
        var tint = text.tint;
        foreach (var (start, length, topLeft, size, color, bold) in cache.runs)
        {
            if (!ToWindow(rt, topLeft, cam, screenH, out var p)) continue;
            var s = new ReadOnlySpan<char>(cache.chars, start, length);
            var c = Mul(color, tint, alpha);
            draw.Text(s, p.X, p.Y, size * scale, c, 0f, text.font);
            if (bold) draw.Text(s, p.X + MathF.Max(1f, size * scale * 0.04f), p.Y, size * scale, c, 0f, text.font);
        }
    }

    /// <summary>A blinking caret after the last character of the field being edited.</summary>
    static void DrawCaret(Draw2D draw, int screenH)
    {
        var field = InputField.focused;
        if (field is null || !field || !field.isActiveAndEnabled || field.textComponent is not { } text || !text) return;
        if (((int)(Time.unscaledTime * 2f) & 1) == 1) return;
        var rt = text.rectTransform;
        var glyphs = text.glyphs;
        Vector2 local;
        float height;
        if (glyphs.Count > 0)
        {
            var g = glyphs[^1];
            local = new Vector2(g.x + g.advance, g.yTop);
            height = g.lineHeight;
        }
        else
        {
            var r = rt.rect;
            height = text.fontSize * 1.2f;
            int h = (int)text.alignment % 3;
            local = new Vector2(h == 0 ? r.xMin : h == 1 ? r.center.X : r.xMax, r.center.Y + height * 0.5f);
        }
        if (!ToWindow(rt, local, null, screenH, out var top) || !ToWindow(rt, local - new Vector2(0, height), null, screenH, out var bottom)) return;
        draw.Line(top, bottom, MathF.Max(1f, text.fontSize * rt.lossyScale.Y * 0.08f), text.color);
    }

    /// <summary>Pixels per local unit of a world-space rect, measured along its local y axis.</summary>
    static float ProjectedScale(RectTransform rt, Camera cam, int screenH)
    {
        ToWindow(rt, Vector2.Zero, cam, screenH, out var a);
        ToWindow(rt, new Vector2(0, 100), cam, screenH, out var b);
        return Vector2.Distance(a, b) / 100f;
    }

    static void BuildRuns(TextRuns cache, IReadOnlyList<TextGlyph> glyphs, int version)
    {
        cache.version = version;
        cache.runs.Clear();
        // Two chars at most a code point.
        if (cache.chars.Length < glyphs.Count * 2) cache.chars = new char[Math.Max(glyphs.Count * 2, cache.chars.Length * 2)];
        var chars = cache.chars;
        int start = 0, used = 0;
        for (int i = 1; i <= glyphs.Count; i++)
        {
            bool split = i == glyphs.Count;
            if (!split)
            {
                var a = glyphs[i - 1]; var b = glyphs[i];
                split = a.yTop != b.yTop || a.size != b.size || a.color != b.color || a.bold != b.bold || MathF.Abs(a.x + a.advance - b.x) > 0.5f;
            }
            if (!split) continue;
            int first = used;
            for (int k = start; k < i; k++)
            {
                int cp = glyphs[k].codePoint;
                used += System.Text.Rune.TryCreate(cp, out var rune) ? rune.EncodeToUtf16(chars.AsSpan(used)) : Put(chars, used, cp);
            }
            var g0 = glyphs[start];
            // The glyph box is a line box tall; centre the face's own line in it.
            float top = g0.yTop - (g0.lineHeight - g0.size * 1.2f) * 0.5f;
            cache.runs.Add((first, used - first, new Vector2(g0.x, top), g0.size, g0.color, g0.bold));
            start = i;
        }
    }

    /// <summary>A lone surrogate stays as it stood in the text; nothing beyond the code space is drawn but its mark.</summary>
    static int Put(char[] chars, int at, int cp) { chars[at] = cp is >= 0 and <= 0xFFFF ? (char)cp : '\uFFFD'; return 1; }

    static void SweepTextRuns()
    {
        if ((Time.frameCount & 255) != 0) return;
        s_TextSweep.Clear();
        foreach (var p in s_TextRuns) if (!p.Key || Time.frameCount - p.Value.lastFrame > 600) s_TextSweep.Add(p.Key);
        foreach (var t in s_TextSweep) if (s_TextRuns.Remove(t, out var runs)) s_FreeTextRuns.Push(runs);
    }

    // ---- effects ----

    /// <summary>
    /// The guide's spotlight: the mask colour over the graphic's rect with a round hole, clear inside "_FR" and
    /// fading to the full mask at "_R". Radii are in halves of the rect's height; "_X", "_Y" place the centre
    /// in −1..1 across the rect; "_F" (the width-to-height ratio squared) keeps the hole round.
    /// </summary>
    static void DrawSpotlight(Draw2D draw, Graphic g, UIMaterial mat, float alpha, int screenH)
    {
        var rt = g.rectTransform;
        var r = rt.rect;
        ToWindow(rt, new Vector2(r.xMin, r.yMax), null, screenH, out var tl);
        ToWindow(rt, new Vector2(r.xMax, r.yMin), null, screenH, out var br);
        var win = new Ashveil.Engine.UI.Rect(MathF.Min(tl.X, br.X), MathF.Min(tl.Y, br.Y), MathF.Abs(br.X - tl.X), MathF.Abs(br.Y - tl.Y));
        float halfH = win.height * 0.5f;
        var centre = new Vector2(win.x + (mat.GetFloat("_X") + 1f) * 0.5f * win.width, win.y + (1f - (mat.GetFloat("_Y") + 1f) * 0.5f) * win.height);
        float outer = MathF.Max(0, mat.GetFloat("_R")) * halfH, inner = MathF.Max(0, mat.GetFloat("_FR")) * halfH;
        if (inner > outer) (inner, outer) = (outer, inner);
        var colour = mat.HasProperty("_Color") ? mat.GetColor("_Color") : EColor.black;
        colour = new EColor(colour.r, colour.g, colour.b, colour.a * alpha);
        DrawHoled(draw, win, centre, inner, outer, colour);
    }

    /// <summary>The map's range hole: the graphic's colour over its rect with a round hole at the local point "_Center".</summary>
    static void DrawRangeHole(Draw2D draw, Graphic g, UIMaterial mat, float alpha, Camera? cam, int screenH)
    {
        var rt = g.rectTransform;
        var r = rt.rect;
        var c = mat.GetVector("_Center");
        float radius = mat.HasProperty("_Radius") ? mat.GetFloat("_Radius") : MathF.Min(r.width, r.height) * 0.25f;
        ToWindow(rt, new Vector2(r.xMin, r.yMax), cam, screenH, out var tl);
        ToWindow(rt, new Vector2(r.xMax, r.yMin), cam, screenH, out var br);
        ToWindow(rt, new Vector2(c.X, c.Y), cam, screenH, out var centre);
        ToWindow(rt, new Vector2(c.X + radius, c.Y), cam, screenH, out var edge);
        float px = Vector2.Distance(centre, edge);
        var win = new Ashveil.Engine.UI.Rect(MathF.Min(tl.X, br.X), MathF.Min(tl.Y, br.Y), MathF.Abs(br.X - tl.X), MathF.Abs(br.Y - tl.Y));
        DrawHoled(draw, win, centre, px * 0.92f, px, Mul(g.color, g.tint, alpha));
    }

    /// <summary>A colour over a window rect with a round hole: clear inside <paramref name="inner"/>, full beyond <paramref name="outer"/>.</summary>
    static void DrawHoled(Draw2D draw, Ashveil.Engine.UI.Rect win, Vector2 centre, float inner, float outer, EColor colour)
    {
        var clear = new EColor(colour.r, colour.g, colour.b, 0);
        float far = 0;
        far = MathF.Max(far, Vector2.Distance(centre, new Vector2(win.x, win.y)));
        far = MathF.Max(far, Vector2.Distance(centre, new Vector2(win.xMax, win.y)));
        far = MathF.Max(far, Vector2.Distance(centre, new Vector2(win.x, win.yMax)));
        far = MathF.Max(far, Vector2.Distance(centre, new Vector2(win.xMax, win.yMax)));
        far = MathF.Max(far, outer) + 2f;
        int n = EffectSegments * 12;
        if (s_UiVerts.Length < n) s_UiVerts = new Vertex2D[n];
        int k = 0;
        for (int i = 0; i < EffectSegments; i++)
        {
            float a0 = i * MathF.Tau / EffectSegments, a1 = (i + 1) * MathF.Tau / EffectSegments;
            var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            var i0 = centre + d0 * inner; var i1 = centre + d1 * inner;
            var o0 = centre + d0 * outer; var o1 = centre + d1 * outer;
            var f0 = centre + d0 * far; var f1 = centre + d1 * far;
            // The soft edge, then the full mask out past the rect's corners (cut by the clip below).
            s_UiVerts[k++] = new(i0, default, clear); s_UiVerts[k++] = new(o0, default, colour); s_UiVerts[k++] = new(o1, default, colour);
            s_UiVerts[k++] = new(i0, default, clear); s_UiVerts[k++] = new(o1, default, colour); s_UiVerts[k++] = new(i1, default, clear);
            s_UiVerts[k++] = new(o0, default, colour); s_UiVerts[k++] = new(f0, default, colour); s_UiVerts[k++] = new(f1, default, colour);
            s_UiVerts[k++] = new(o0, default, colour); s_UiVerts[k++] = new(f1, default, colour); s_UiVerts[k++] = new(o1, default, colour);
        }
        draw.PushClip(win);
        draw.Triangles(null, new ReadOnlySpan<Vertex2D>(s_UiVerts, 0, k));
        draw.PopClip();
    }

    /// <summary>Advances from the window's font atlas, measured once per character at the atlas size.</summary>
    sealed class UiTextMeasurer : ITextMeasurer
    {
        const float RefSize = 48f;
        readonly Draw2D m_Draw;
        readonly Dictionary<(Ashveil.Engine.Assets.Font? font, int cp), float> m_Advance = new();
        static readonly ApproximateTextMeasurer s_Fallback = new();

        public UiTextMeasurer(Draw2D draw) => m_Draw = draw;

        public float Advance(Ashveil.Engine.Assets.Font? font, string fontName, int size, int codePoint)
        {
            if (!m_Advance.TryGetValue((font, codePoint), out var a))
            {
                // Without a window (after it closed) new characters are estimated, not measured.
                if (!Raylib.IsWindowReady()) return s_Fallback.Advance(font, fontName, size, codePoint);
                a = m_Draw.MeasureText(char.ConvertFromUtf32(codePoint), RefSize, 0f, font).X;
                if (a <= 0) a = TextMeasure.IsWide(codePoint) ? RefSize : RefSize * 0.55f;
                m_Advance[(font, codePoint)] = a;
            }
            return a * size / RefSize;
        }

        public float LineHeight(Ashveil.Engine.Assets.Font? font, string fontName, int size) => m_Draw.LineHeight(size);
    }
}
