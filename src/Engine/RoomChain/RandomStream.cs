using System.Numerics;

namespace Ashveil.Engine.RoomChain;

/// <summary>
/// A seedable random source of its own, with the engine's <c>Random</c> semantics: <c>Range(int, int)</c>
/// excludes max and returns min when max ≤ min; <c>Range(float, float)</c> includes both ends. One seed
/// replays the same draws, so a generated layout can be rebuilt from the seed in the log.
/// </summary>
public sealed class RandomStream
{
    readonly System.Random m_Rng;

    public RandomStream(int seed)
    {
        Seed = seed;
        m_Rng = new System.Random(seed);
    }

    public int Seed { get; }

    public int Range(int min, int max) => max <= min ? min : m_Rng.Next(min, max);

    public float Range(float min, float max)
    {
        if (max <= min) return min;
        // NextDouble never returns 1, so draw on a grid that reaches both ends.
        double t = m_Rng.Next(0, 1 << 24) / (double)((1 << 24) - 1);
        return (float)(min + (max - min) * t);
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float value => Range(0f, 1f);

    public Vector2 insideUnitCircle
    {
        get
        {
            float a = (float)(m_Rng.NextDouble() * Math.PI * 2);
            float r = MathF.Sqrt((float)m_Rng.NextDouble());
            return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }

    /// <summary>Puts the list in a random order (Fisher–Yates over this stream).</summary>
    public void Shuffle<T>(IList<T> list)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = Range(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
