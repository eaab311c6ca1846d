/*
 * Stores a colour as four floats, with arithmetic, exact comparison and conversion to and from
 * HTML notation. Only Lerp's factor and ToHtml's output are clamped; the constructor and operators
 * keep values outside [0, 1]. Both TryParseHtml overloads end in the span version, which tries
 * names first and hex digits after a '#'.
 */
using System.Globalization;
using System.Numerics;

namespace Ashveil.Engine.Core;

/// <summary>A linear RGBA colour with float channels in [0, 1].</summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static Color white => new(1, 1, 1, 1);
    public static Color black => new(0, 0, 0, 1);
    /// <summary>
    /// Black with no alpha, so a Lerp from white to clear darkens as it fades: halfway gives 0.5 in
    /// all four channels.
    /// </summary>
    public static Color clear => new(0, 0, 0, 0);
    public static Color red => new(1, 0, 0, 1);
    public static Color green => new(0, 1, 0, 1);
    public static Color blue => new(0, 0, 1, 1);
    public static Color yellow => new(1, 0.92f, 0.016f, 1);
    public static Color gray => new(0.5f, 0.5f, 0.5f, 1);

    public static Color Lerp(Color x, Color y, float t)
    {
        t = Mathf.Clamp01(t);
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    /// <summary>
    /// Scales alpha along with the colour, so white * 0.5f is also half transparent.
    /// </summary>
    public static Color operator *(Color x, float k) => new(x.r * k, x.g * k, x.b * k, x.a * k);
    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    public Vector4 ToVector4() => new(r, g, b, a);

    /// <summary>
    /// Compares without tolerance, so colours that differ only by rounding are unequal.
    /// </summary>
    public bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override bool Equals(object? obj) => obj is Color c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(r, g, b, a);

    /// <summary>Parses "#RRGGBB", "#RRGGBBAA" or a few colour names ("red", "white" …).</summary>
    public static bool TryParseHtml(string? text, out Color color) => TryParseHtml(text.AsSpan(), out color);

    /// <summary>The same from characters in place (a rich text's tag), without making a string of them.</summary>
    public static bool TryParseHtml(ReadOnlySpan<char> text, out Color color)
    {
        // A failed parse leaves white in the out parameter, so the caller must look at the result
        // to tell it from a real white.
        color = white;
        // Also covers null and empty text, which arrive as an empty span, and so guarantees that
        // s[0] exists after the trim.
        if (text.IsWhiteSpace()) return false;
        var s = text.Trim();
        if (s[0] != '#')
        {
            if (Named(s, "red")) { color = red; return true; }
            if (Named(s, "green")) { color = green; return true; }
            if (Named(s, "blue")) { color = blue; return true; }
            if (Named(s, "white")) { color = white; return true; }
            if (Named(s, "black")) { color = black; return true; }
            if (Named(s, "yellow")) { color = yellow; return true; }
            if (Named(s, "gray") || Named(s, "grey")) { color = gray; return true; }
            if (Named(s, "orange")) { color = new Color(1, 0.65f, 0, 1); return true; }
            if (Named(s, "cyan")) { color = new Color(0, 1, 1, 1); return true; }
            if (Named(s, "magenta")) { color = new Color(1, 0, 1, 1); return true; }
            if (Named(s, "clear")) { color = clear; return true; }
            return false;
        }
        var hex = s[1..];
        if (hex.Length != 6 && hex.Length != 8) return false;
        if (!uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits get an opaque alpha byte, so both forms unpack alike: "#FF8000" becomes
        // FF8000FF, giving 1, 128/255, 0 and 1.
        if (hex.Length == 6) v = (v << 8) | 0xFF;
        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    static bool Named(ReadOnlySpan<char> s, string name) => s.Equals(name, StringComparison.OrdinalIgnoreCase);

    public string ToHtml()
    {
        // Clamping keeps each channel within two hex digits, and rounding brings a parsed byte
        // back unchanged. For 0.5 the product 127.5 rounds to the even 128, so gray prints as
        // #808080FF.
        static int B(float f) => (int)MathF.Round(Mathf.Clamp01(f) * 255f);
        return $"#{B(r):X2}{B(g):X2}{B(b):X2}{B(a):X2}";
    }

    public override string ToString() => ToHtml();
}
