using System.Numerics;

using Random = Ashveil.Engine.Core.Random;

namespace Ashveil.Engine.Core;

/// <summary>
/// The engine's one seedable random source. <c>Range(int, int)</c> excludes max and returns min when
/// max ≤ min; <c>Range(float, float)</c> includes both ends.
/// </summary>
public static class Random
{
    static int s_Seed = System.Random.Shared.Next(), s_Derived;
    static System.Random s_Rng = new(s_Seed);

    public static void InitState(int seed) { s_Seed = seed; s_Derived = 0; s_Rng = new System.Random(seed); }

    /// <summary>
    /// A seed for a generator of a caller's own, taken from the current seed without drawing from this stream:
    /// the same sequence of them after the same <see cref="InitState"/>, a random one until it is called.
    /// </summary>
    public static int DeriveSeed() => unchecked(s_Seed * 31 + ++s_Derived) & int.MaxValue;

    public static int Range(int min, int max) => max <= min ? min : s_Rng.Next(min, max);

    public static float Range(float min, float max)
    {
        if (max <= min) return min;
        // NextDouble never returns 1, so scale by a hair over one step to reach max.
        double t = s_Rng.Next(0, 1 << 24) / (double)((1 << 24) - 1);
        return (float)(min + (max - min) * t);
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float value => Range(0f, 1f);

    public static Vector2 insideUnitCircle
    {
        get
        {
            float a = (float)(s_Rng.NextDouble() * Math.PI * 2);
            float r = MathF.Sqrt((float)s_Rng.NextDouble());
            return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }

    public static Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3((float)s_Rng.NextDouble() * 2 - 1, (float)s_Rng.NextDouble() * 2 - 1, (float)s_Rng.NextDouble() * 2 - 1);
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}
