using System.Numerics;

namespace Ashveil.Engine.UI;

/// <summary>
/// Measures text for layout: the advance of one code point and the line height of a font at a size. The font is
/// the text's loaded font (none for the built-in face), with its name.
/// </summary>
public interface ITextMeasurer
{
    float Advance(Font? font, string fontName, int size, int codePoint);
    float LineHeight(Font? font, string fontName, int size);
}

/// <summary>
/// The measurer used without a window: CJK and other full-width characters advance by the font size,
/// everything else by 0.55 of it. The window installs one that reads the real font.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public float Advance(Font? font, string fontName, int size, int codePoint) => TextMeasure.IsWide(codePoint) ? size : size * 0.55f;
    public float LineHeight(Font? font, string fontName, int size) => size * 1.2f;
}

public static class TextMeasure
{
    static ITextMeasurer s_Current = new ApproximateTextMeasurer();

    /// <summary>The measurer texts use; a new one lays every tree out again.</summary>
    public static ITextMeasurer current
    {
        get => s_Current;
        set
        {
            if (value is null || ReferenceEquals(value, s_Current)) return;
            s_Current = value;
            LayoutSystem.MarkAll();
        }
    }

    /// <summary>Full-width scripts: CJK ideographs, kana, hangul, full-width forms and CJK punctuation.</summary>
    public static bool IsWide(int cp) =>
        (cp >= 0x1100 && cp <= 0x115F) || (cp >= 0x2E80 && cp <= 0xA4CF) || (cp >= 0xAC00 && cp <= 0xD7A3) ||
        (cp >= 0xF900 && cp <= 0xFAFF) || (cp >= 0xFE30 && cp <= 0xFE4F) || (cp >= 0xFF00 && cp <= 0xFF60) ||
        (cp >= 0xFFE0 && cp <= 0xFFE6) || (cp >= 0x20000 && cp <= 0x3FFFD);
}

/// <summary>Where a text sits in its rect.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>A run of characters that share a style, after rich-text tags are taken out.</summary>
public struct TextRun
{
    public int start, length;      // into the plain text
    public Color color;
    public bool hasColor;          // false: the text's own colour
    public int size;               // 0: the text's own size
    public bool bold, italic;
}

/// <summary>
/// Splits rich text into plain text and style runs. Tags: &lt;color=name|#RRGGBB[AA]&gt;, &lt;b&gt;, &lt;i&gt;,
/// &lt;size=n&gt; and their closing forms. Anything that is not a well-formed known tag stays as text.
/// </summary>
public static class RichText
{
    struct Style { public Color color; public bool hasColor; public int size; public bool bold, italic; }

    public static void Parse(string text, bool rich, System.Text.StringBuilder plain, List<TextRun> runs)
    {
        plain.Clear(); runs.Clear();
        if (string.IsNullOrEmpty(text)) return;
        if (!rich) { plain.Append(text); runs.Add(new TextRun { start = 0, length = text.Length }); return; }

        Span<Style> stack = stackalloc Style[16];
        int depth = 0;
        var cur = default(Style);
        int runStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                var before = cur;
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1), ref cur, stack, ref depth))
                {
                    AddRun(runs, runStart, plain.Length - runStart, before);
                    runStart = plain.Length;
                    i = close + 1;
                    continue;
                }
            }
            plain.Append(ch);
            i++;
        }
        AddRun(runs, runStart, plain.Length - runStart, cur);
    }

    static bool TryTag(ReadOnlySpan<char> tag, ref Style cur, Span<Style> stack, ref int depth)
    {
        if (tag.Length == 0) return false;
        bool closing = tag[0] == '/';
        var body = closing ? tag[1..] : tag;
        int eq = body.IndexOf('=');
        var key = eq >= 0 ? body[..eq] : body;
        var value = eq >= 0 ? body[(eq + 1)..].Trim('"') : ReadOnlySpan<char>.Empty;
        if (closing)
        {
            if (!(key.SequenceEqual("color") || key.SequenceEqual("b") || key.SequenceEqual("i") || key.SequenceEqual("size"))) return false;
            if (depth > 0) cur = stack[--depth];
            return true;
        }
        var next = cur;
        if (key.SequenceEqual("color"))
        {
            if (!Color.TryParseHtml(value, out var c)) return false;
            next.color = c; next.hasColor = true;
        }
        else if (key.SequenceEqual("size"))
        {
            if (!int.TryParse(value, out int s) || s <= 0) return false;
            next.size = s;
        }
        else if (key.SequenceEqual("b") && eq < 0) next.bold = true;
        else if (key.SequenceEqual("i") && eq < 0) next.italic = true;
        else return false;
        if (depth < stack.Length) stack[depth++] = cur;
        cur = next;
        return true;
    }

    static void AddRun(List<TextRun> runs, int start, int length, Style s)
    {
        if (length <= 0) return;
        runs.Add(new TextRun { start = start, length = length, color = s.color, hasColor = s.hasColor, size = s.size, bold = s.bold, italic = s.italic });
    }

    /// <summary>Plain text without tags (for tests and measuring).</summary>
    public static string Strip(string text)
    {
        var sb = new System.Text.StringBuilder();
        Parse(text, true, sb, new List<TextRun>());
        return sb.ToString();
    }
}
