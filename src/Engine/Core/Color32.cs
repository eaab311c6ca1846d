/*
 * Stores a colour as four bytes, compares it exactly channel by channel, and converts implicitly
 * to the float Color, dividing by 255 so that 255 becomes 1.
 */
namespace Ashveil.Engine.Core;

/// <summary>A colour of four 8-bit channels, as the data tables store it.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte r, g, b, a;

    public Color32(byte r, byte g, byte b, byte a) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);

    public static bool operator ==(Color32 x, Color32 y) => x.Equals(y);
    public static bool operator !=(Color32 x, Color32 y) => !x.Equals(y);
    public bool Equals(Color32 o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override bool Equals(object? obj) => obj is Color32 c && Equals(c);
    /// <summary>
    /// Each channel fills its own eight bits, so unequal colours never share a hash; (1, 2, 0, 0)
    /// gives 513.
    /// </summary>
    public override int GetHashCode() => r | g << 8 | b << 16 | a << 24;
    public override string ToString() => $"RGBA({r}, {g}, {b}, {a})";
}
