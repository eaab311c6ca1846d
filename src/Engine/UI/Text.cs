/*
 * Turns a string, optionally with rich-text tags, into positioned and coloured glyphs and reports
 * the size the text would like to have. Reading a result drives the work: Parse splits tags from
 * text, Layout measures characters and breaks lines, and Align moves copies of the glyphs into the
 * rect. Setters only store values and, where the preferred size may change, notify layout. Each
 * stage remembers its inputs and returns early while they are unchanged. Wrapped and unwrapped
 * layouts share the same line lists, so a getter must call Layout with its own width before
 * reading them.
 */
using System.Numerics;
using System.Text;

namespace Ashveil.Engine.UI;

/// <summary>One laid-out character: its code point, left edge and line, in the text's local space.</summary>
public struct TextGlyph
{
    public int codePoint;
    /// <summary>
    /// During Layout, x counts from the line's left edge and yTop holds the line's index; Align
    /// replaces both with positions in the rect.
    /// </summary>
    public float x, yTop;          // left edge and the top of its line (local space, y up)
    public float advance, lineHeight;
    public int size;
    public Color color;            // before the text's alpha and group alpha
    public bool bold, italic;
}

/// <summary>
/// A text element: a font by name (loaded from "Builtin/{0}"), size, colour, alignment, wrapping, line breaks and
/// rich-text tags. Its preferred width is the widest line unwrapped; its preferred height follows its width.
/// </summary>
public class Text : Graphic
{
    public const string DefaultFontName = "Default";

    [SerializeField] protected string m_Text = "";
    [SerializeField] string m_FontName = DefaultFontName;
    [SerializeField] int m_FontSize = 14;
    [SerializeField] TextAnchor m_Alignment = TextAnchor.UpperLeft;
    [SerializeField] HorizontalWrapMode m_HorizontalOverflow = HorizontalWrapMode.Wrap;
    [SerializeField] VerticalWrapMode m_VerticalOverflow = VerticalWrapMode.Truncate;
    [SerializeField] float m_LineSpacing = 1f;
    [SerializeField] bool m_RichText = true;
    Font? m_Font;

    // Every setter that can change the text's preferred size tells layout; the rest are read when drawn.
    public virtual string text
    {
        get => m_Text;
        set { value ??= ""; if (m_Text == value) return; m_Text = value; LayoutInputChanged(); }
    }
    /// <summary>The font's name; the window loads it from "Builtin/{0}".</summary>
    public string fontName
    {
        get => m_FontName;
        // An empty or null name falls back to the default, so the measurer gets a usable name even
        // when no font is loaded.
        set { value = string.IsNullOrEmpty(value) ? DefaultFontName : value; if (m_FontName == value) return; m_FontName = value; LayoutInputChanged(); }
    }
    /// <summary>The loaded font; setting one also sets <see cref="fontName"/> to its name.</summary>
    public Font? font
    {
        get => m_Font;
        set
        {
            if (ReferenceEquals(m_Font, value)) return;
            m_Font = value;
            if (value is not null && !string.IsNullOrEmpty(value.name)) fontName = value.name;
            // Needed even when the name stays the same, because a different font object can
            // measure differently. Setting null keeps the old name.
            LayoutInputChanged();
        }
    }
    public int fontSize { get => m_FontSize; set { value = Math.Max(1, value); if (m_FontSize == value) return; m_FontSize = value; LayoutInputChanged(); } }
    /// <summary>
    /// No layout notice is needed: line breaks don't depend on alignment, and Align compares it at
    /// the next read of the glyphs.
    /// </summary>
    public TextAnchor alignment { get => m_Alignment; set => m_Alignment = value; }
    public HorizontalWrapMode horizontalOverflow
    {
        get => m_HorizontalOverflow;
        set { if (m_HorizontalOverflow == value) return; m_HorizontalOverflow = value; LayoutInputChanged(); }
    }
    public VerticalWrapMode verticalOverflow { get => m_VerticalOverflow; set => m_VerticalOverflow = value; }
    public float lineSpacing { get => m_LineSpacing; set { if (m_LineSpacing == value) return; m_LineSpacing = value; LayoutInputChanged(); } }
    public bool supportRichText { get => m_RichText; set { if (m_RichText == value) return; m_RichText = value; LayoutInputChanged(); } }

    // ---- layout ----

    readonly StringBuilder m_Plain = new();
    readonly List<TextRun> m_Runs = new();
    readonly List<TextGlyph> m_Glyphs = new();
    readonly List<float> m_LineWidths = new();
    readonly List<float> m_LineHeights = new();
    /// <summary>
    /// The inputs of the last Layout. NaN equals no real width, so the first call does the work.
    /// </summary>
    string? m_LaidText; int m_LaidSize; float m_LaidWidth = float.NaN; bool m_LaidRich; string? m_LaidFont; float m_LaidSpacing;
    bool m_LaidWrap; ITextMeasurer? m_LaidMeasurer; Font? m_LaidFontAsset;

    /// <summary>The text without its tags.</summary>
    public string plainText { get { Parse(); return m_Plain.ToString(); } }

    /// <summary>The style runs of the current text (start and length into <see cref="plainText"/>).</summary>
    public IReadOnlyList<TextRun> runs { get { Parse(); return m_Runs; } }

    string? m_ParsedText; bool m_ParsedRich;
    void Parse()
    {
        // Comparing references avoids scanning the text. An equal string in a new object costs one
        // extra parse, never a stale result.
        if (ReferenceEquals(m_ParsedText, m_Text) && m_ParsedRich == m_RichText) return;
        RichText.Parse(m_Text, m_RichText, m_Plain, m_Runs);
        m_ParsedText = m_Text; m_ParsedRich = m_RichText;
    }

    /// <summary>Glyphs laid out in the current rect (positions before alignment inside the rect are applied).</summary>
    public IReadOnlyList<TextGlyph> glyphs { get { Layout(rectTransform.rect.width, m_HorizontalOverflow == HorizontalWrapMode.Wrap); Align(); return m_Aligned; } }

    /// <summary>
    /// Counts lines that truncation hides as well; empty text has 0.
    /// </summary>
    public int lineCount { get { Layout(rectTransform.rect.width, m_HorizontalOverflow == HorizontalWrapMode.Wrap); return m_LineWidths.Count; } }

    /// <summary>The widest line, without wrapping.</summary>
    public float preferredWidth
    {
        get
        {
            // Only '\n' splits lines here. For wrapping text this replaces the wrapped layout, so
            // the next read of the glyphs lays out again and raises layoutVersion even if nothing
            // else changed.
            Layout(float.PositiveInfinity, false);
            float w = 0;
            for (int i = 0; i < m_LineWidths.Count; i++) w = MathF.Max(w, m_LineWidths[i]);
            return w;
        }
    }

    /// <summary>The height of all lines when wrapped at the current width.</summary>
    public float preferredHeight
    {
        get
        {
            Layout(rectTransform.rect.width, m_HorizontalOverflow == HorizontalWrapMode.Wrap);
            return TotalHeight();
        }
    }

    /// <summary>
    /// The first line counts at full height and later ones are scaled by the spacing: three lines
    /// of 12 at spacing 1.5 give 12 + 18 + 18 = 48. Align must step its lines the same way.
    /// </summary>
    float TotalHeight()
    {
        float h = 0;
        for (int i = 0; i < m_LineHeights.Count; i++) h += m_LineHeights[i] * (i == 0 ? 1f : m_LineSpacing);
        return h;
    }

    void Layout(float width, bool wrap)
    {
        Parse();
        var measurer = TextMeasure.current;
        // Without wrapping the rect's width has no effect, so one fixed value keeps the cache
        // valid when the rect is resized.
        if (!wrap) width = float.PositiveInfinity;
        // Anything that affects measuring or breaking must be compared here and stored below, or a
        // change to it would leave old glyphs in place.
        if (ReferenceEquals(m_LaidText, m_Text) && m_LaidSize == m_FontSize && m_LaidWidth.Equals(width) && m_LaidRich == m_RichText
            && m_LaidFont == m_FontName && ReferenceEquals(m_LaidFontAsset, m_Font) && m_LaidSpacing == m_LineSpacing && m_LaidWrap == wrap && ReferenceEquals(m_LaidMeasurer, measurer)) return;
        m_LaidFontAsset = m_Font;
        m_LaidText = m_Text; m_LaidSize = m_FontSize; m_LaidWidth = width; m_LaidRich = m_RichText; m_LaidFont = m_FontName;
        m_LaidSpacing = m_LineSpacing; m_LaidWrap = wrap; m_LaidMeasurer = measurer; m_AlignedValid = false;

        m_Glyphs.Clear(); m_LineWidths.Clear(); m_LineHeights.Clear();
        int line = 0, lineStartGlyph = 0, breakGlyph = -1;
        float x = 0, lineHeight = 0;
        var plain = m_Plain;
        // Runs are in order and without gaps, so the index only moves forward.
        int runIndex = 0;
        for (int i = 0; i < plain.Length; i++)
        {
            while (runIndex < m_Runs.Count - 1 && i >= m_Runs[runIndex].start + m_Runs[runIndex].length) runIndex++;
            var run = m_Runs.Count > 0 ? m_Runs[runIndex] : default;
            int size = run.size > 0 ? run.size : m_FontSize;
            int cp = plain[i];
            // A surrogate pair becomes one glyph and uses up two chars; an unpaired half is
            // measured as it is.
            if (char.IsHighSurrogate(plain[i]) && i + 1 < plain.Length && char.IsLowSurrogate(plain[i + 1])) { cp = char.ConvertToUtf32(plain[i], plain[i + 1]); i++; }
            // Dropped without a glyph, so "\r\n" makes one line break.
            if (cp == '\r') continue;
            float lh = measurer.LineHeight(m_Font, m_FontName, size);
            if (cp == '\n')
            {
                // Including the newline's own height gives a blank line its full height.
                EndLine(x, MathF.Max(lineHeight, lh));
                line++; x = 0; lineHeight = 0; lineStartGlyph = m_Glyphs.Count; breakGlyph = -1;
                continue;
            }
            float adv = measurer.Advance(m_Font, m_FontName, size, cp);
            bool wide = TextMeasure.IsWide(cp);
            // The small tolerance keeps rounding from wrapping text that just fits. A line takes
            // at least one glyph however narrow the rect, and a space never starts a wrap but
            // hangs past the edge.
            if (wrap && x + adv > width + 0.01f && m_Glyphs.Count > lineStartGlyph && cp != ' ')
            {
                // Break at the last opportunity on this line, else before this character.
                int at = breakGlyph > lineStartGlyph ? breakGlyph : m_Glyphs.Count;
                // With advances of 5.5 and a width of 25, "ab cd" overflows at 'd' (22 + 5.5). The
                // break is glyph 3, 'c' at x 16.5; trimming the space leaves a width of 11, and
                // 'c' moves to x 0 of the next line.
                float w = at < m_Glyphs.Count ? m_Glyphs[at].x : x;
                EndLine(TrimSpace(lineStartGlyph, at, w), lineHeight);
                line++;
                // Move the glyphs after the break to the new line, dropping leading spaces.
                int write = at;
                float nx = 0; lineHeight = 0;
                for (int g = at; g < m_Glyphs.Count; g++)
                {
                    var gl = m_Glyphs[g];
                    if (write == at && gl.codePoint == ' ') continue;
                    gl.x = nx; gl.yTop = line; nx += gl.advance;
                    lineHeight = MathF.Max(lineHeight, gl.lineHeight);
                    m_Glyphs[write++] = gl;
                }
                m_Glyphs.RemoveRange(write, m_Glyphs.Count - write);
                x = nx; lineStartGlyph = at; breakGlyph = -1;
            }
            if (wide && m_Glyphs.Count > lineStartGlyph) breakGlyph = m_Glyphs.Count; // a break may fall before a wide character
            // A negative colour marks a glyph without a colour tag. Align fills in the text's
            // colour, so recolouring needs no new layout.
            m_Glyphs.Add(new TextGlyph
            {
                codePoint = cp, x = x, yTop = line, advance = adv, lineHeight = lh, size = size,
                color = run.hasColor ? run.color : new Color(-1, -1, -1, -1), bold = run.bold, italic = run.italic,
            });
            x += adv;
            lineHeight = MathF.Max(lineHeight, lh);
            if (cp == ' ' || wide) breakGlyph = m_Glyphs.Count; // and after a space or a wide character
        }
        // Closes the last line, which no newline ended. "a\n" therefore has two lines, the empty
        // one as high as the text's own font size gives.
        if (plain.Length > 0 || m_LineWidths.Count == 0)
            EndLine(TrimSpace(lineStartGlyph, m_Glyphs.Count, x), lineHeight > 0 ? lineHeight : (plain.Length > 0 ? measurer.LineHeight(m_Font, m_FontName, m_FontSize) : 0));
        // Empty text ends with no lines, so its preferred width and height are 0.
        if (plain.Length == 0) { m_LineWidths.Clear(); m_LineHeights.Clear(); }
    }

    /// <summary>
    /// Shrinks only the measured width; the space glyphs stay. Centred and right-aligned lines thus
    /// ignore trailing spaces.
    /// </summary>
    float TrimSpace(int from, int to, float width)
    {
        for (int g = to - 1; g >= from && m_Glyphs[g].codePoint == ' '; g--) width -= m_Glyphs[g].advance;
        return MathF.Max(0, width);
    }

    /// <summary>
    /// Both lists grow together, so a line's index, as kept in yTop, is valid in each.
    /// </summary>
    void EndLine(float width, float height) { m_LineWidths.Add(width); m_LineHeights.Add(height); }

    /// <summary>
    /// Refilled in place, so a caller that keeps the returned list sees its contents change.
    /// </summary>
    readonly List<TextGlyph> m_Aligned = new();
    /// <summary>Changes whenever <see cref="glyphs"/> is laid out again (drawers cache by it).</summary>
    public int layoutVersion { get; private set; }
    bool m_AlignedValid; Rect m_AlignedRect; Color m_AlignedColor; TextAnchor m_AlignedAnchor; VerticalWrapMode m_AlignedV;

    void Align()
    {
        var r = rectTransform.rect;
        if (m_AlignedValid && m_AlignedRect.Equals(r) && m_AlignedColor == m_Color && m_AlignedAnchor == m_Alignment && m_AlignedV == m_VerticalOverflow) return;
        // Rises only here, when the glyphs are read, so a drawer must read them before it compares
        // versions.
        layoutVersion++;
        m_AlignedValid = true; m_AlignedRect = r; m_AlignedColor = m_Color; m_AlignedAnchor = m_Alignment; m_AlignedV = m_VerticalOverflow;
        m_Aligned.Clear();
        // Relies on the order of TextAnchor, three columns per row: MiddleRight is 5, giving
        // column 2 and row 1.
        int h = (int)m_Alignment % 3, v = (int)m_Alignment / 3;
        float total = TotalHeight();
        // With y up, a rect from -50 to 50 and 40 of text, the middle row starts at 50 - 30 = 20.
        float top = v switch { 0 => r.yMax, 1 => r.yMax - (r.height - total) * 0.5f, _ => r.yMin + total };
        Span<float> lineTops = m_LineHeights.Count <= 256 ? stackalloc float[m_LineHeights.Count] : new float[m_LineHeights.Count];
        float y = top;
        for (int i = 0; i < m_LineHeights.Count; i++)
        {
            // Extra spacing goes above each line but the first: at height 12 and spacing 1.5, tops
            // fall by 18, matching TotalHeight.
            if (i > 0) y -= m_LineHeights[i] * (m_LineSpacing - 1f);
            lineTops[i] = y;
            y -= m_LineHeights[i];
        }
        foreach (var g0 in m_Glyphs)
        {
            // Works on a copy, so m_Glyphs keeps its line indexes and Align can run again without
            // Layout.
            var g = g0;
            int line = (int)g.yTop;
            float lw = m_LineWidths[line];
            float left = h switch { 0 => r.xMin, 1 => r.xMin + (r.width - lw) * 0.5f, _ => r.xMax - lw };
            g.x += left;
            g.yTop = lineTops[line];
            g.lineHeight = m_LineHeights[line];
            // Drops whole lines that pass the bottom edge by more than half a unit. The first line
            // stays, so a rect that is too low still shows text.
            if (m_VerticalOverflow == VerticalWrapMode.Truncate && g.yTop - g.lineHeight < r.yMin - 0.5f && line > 0) continue;
            // A tagged colour keeps its own RGB but fades with the text: alpha 0.5 in both gives
            // 0.25.
            if (g.color.a < 0) g.color = m_Color;
            else g.color = new Color(g.color.r, g.color.g, g.color.b, g.color.a * m_Color.a);
            m_Aligned.Add(g);
        }
    }

    /// <summary>
    /// Text adds no geometry to the mesh; its characters are available through glyphs.
    /// </summary>
    public override void PopulateMesh(UIMesh mesh) => mesh.Clear();

    /// <summary>
    /// The whole rect is hit, including the gaps around the letters.
    /// </summary>
    public override bool Raycast(Vector2 localPoint) => rectTransform.rect.Contains(localPoint);
}
