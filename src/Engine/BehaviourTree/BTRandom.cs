namespace Ashveil.Engine.BehaviourTree;

/// <summary>The trees' own random numbers (xorshift), apart from the engine's so a tree seed replays the same choices.</summary>
public sealed class BTRandom
{
    uint m_State;

    public BTRandom(int seed) { SetSeed(seed); }

    public void SetSeed(int seed)
    {
        // Spread small seeds over the state; zero would stick.
        uint s = (uint)seed * 2654435761u ^ 0x9E3779B9u;
        m_State = s == 0 ? 0x6C078965u : s;
    }

    public uint NextUInt()
    {
        uint x = m_State;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        return m_State = x;
    }

    /// <summary>A float in [0, 1).</summary>
    public float NextFloat() => (NextUInt() >> 8) / 16777216f;

    /// <summary>An int in [min, max); min when max ≤ min.</summary>
    public int Range(int min, int max) => max <= min ? min : min + (int)(NextUInt() % (uint)(max - min));
}
