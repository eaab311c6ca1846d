/*
 * An integer pair compared by value, with the arithmetic for adding footprints to cells. The
 * operators, both Equals methods and the hash rest on x and y alone, so equal cells are one key in
 * a dictionary or set. Going to Vector2 is implicit, while the way back drops fractions and must
 * be written as a cast.
 */
using System.Numerics;
using Ashveil.Engine.Assets;

namespace Ashveil;

/// <summary>A cell of a placement grid, or a footprint in cells; y runs along the grid's local z.</summary>
[DocumentArray]
public struct IntVector2 : IEquatable<IntVector2>
{
    public int x;
    public int y;

    public IntVector2(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    public static IntVector2 one => new(1, 1);
    public static IntVector2 zero => new(0, 0);

    /// <summary>
    /// (3, 4) gives 25, whose root makes Magnitude 5. The sum is an int, so it holds only while it
    /// stays within int.MaxValue.
    /// </summary>
    public int SquareMagnitude => x * x + y * y;
    public float Magnitude => MathF.Sqrt(SquareMagnitude);
    public int ManhattanMagnitude => Math.Abs(x) + Math.Abs(y);

    public static IntVector2 operator +(IntVector2 a, IntVector2 b) => new(a.x + b.x, a.y + b.y);
    public static IntVector2 operator -(IntVector2 a, IntVector2 b) => new(a.x - b.x, a.y - b.y);
    public static IntVector2 operator -(IntVector2 a) => new(-a.x, -a.y);
    public static IntVector2 operator *(IntVector2 a, int s) => new(a.x * s, a.y * s);
    /// <summary>
    /// Each product is cut toward zero, not rounded: (3, -3) * 0.5f gives (1, -1).
    /// </summary>
    public static IntVector2 operator *(IntVector2 a, float s) => new((int)(a.x * s), (int)(a.y * s));
    public static bool operator ==(IntVector2 a, IntVector2 b) => a.x == b.x && a.y == b.y;
    public static bool operator !=(IntVector2 a, IntVector2 b) => !(a == b);

    public static implicit operator Vector2(IntVector2 v) => new(v.x, v.y);
    public static explicit operator IntVector2(Vector2 v) => new((int)v.X, (int)v.Y);

    public bool Equals(IntVector2 other) => this == other;
    public override bool Equals(object? obj) => obj is IntVector2 v && this == v;
    public override int GetHashCode() => HashCode.Combine(x, y);
    public override string ToString() => $"({x}, {y})";
}
