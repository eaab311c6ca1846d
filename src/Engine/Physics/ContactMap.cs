namespace Ashveil.Engine.Physics;

/// <summary>
/// The live contacts by pair key, in one open table: a fight starts and ends hundreds of bullet contacts a
/// step, and a table of keys probed in a row takes each of those with a look or two and no per-entry links.
/// Keys are two non-negative ids, so a negative key marks a free slot.
/// </summary>
internal sealed class ContactMap<T> where T : class
{
    const long Free = -1;
    long[] m_Keys = Empty(16);
    T?[] m_Values = new T?[16];
    int m_Shift = 60;   // 64 - log2 of the size
    int m_Count;

    public int Count => m_Count;

    static long[] Empty(int size)
    {
        var keys = new long[size];
        Array.Fill(keys, Free);
        return keys;
    }

    int Home(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> m_Shift);

    public bool TryGetValue(long key, out T value)
    {
        int mask = m_Keys.Length - 1;
        for (int i = Home(key); ; i = (i + 1) & mask)
        {
            long k = m_Keys[i];
            if (k == key) { value = m_Values[i]!; return true; }
            if (k == Free) { value = null!; return false; }
        }
    }

    /// <summary>Adds a key that is not in the table.</summary>
    public void Add(long key, T value)
    {
        if ((m_Count + 1) * 2 > m_Keys.Length) Resize(m_Keys.Length * 2);
        int mask = m_Keys.Length - 1;
        int i = Home(key);
        while (m_Keys[i] != Free) i = (i + 1) & mask;
        m_Keys[i] = key;
        m_Values[i] = value;
        m_Count++;
    }

    public void Remove(long key)
    {
        int mask = m_Keys.Length - 1;
        int i = Home(key);
        while (m_Keys[i] != key)
        {
            if (m_Keys[i] == Free) return;
            i = (i + 1) & mask;
        }
        // Close the gap: later keys of the same run move back if their home lies at or before it.
        for (int j = (i + 1) & mask; m_Keys[j] != Free; j = (j + 1) & mask)
        {
            int home = Home(m_Keys[j]);
            if (((j - home) & mask) >= ((j - i) & mask))
            {
                m_Keys[i] = m_Keys[j];
                m_Values[i] = m_Values[j];
                i = j;
            }
        }
        m_Keys[i] = Free;
        m_Values[i] = null;
        m_Count--;
    }

    public void Clear()
    {
        Array.Fill(m_Keys, Free);
        Array.Clear(m_Values);
        m_Count = 0;
    }

    /// <summary>Room for <paramref name="count"/> keys without growing.</summary>
    public void EnsureCapacity(int count)
    {
        int size = m_Keys.Length;
        while (count * 2 > size) size *= 2;
        if (size > m_Keys.Length) Resize(size);
    }

    void Resize(int size)
    {
        var keys = m_Keys;
        var values = m_Values;
        m_Keys = Empty(size);
        m_Values = new T?[size];
        m_Shift = 64 - System.Numerics.BitOperations.Log2((uint)size);
        m_Count = 0;
        for (int i = 0; i < keys.Length; i++)
            if (keys[i] != Free) Add(keys[i], values[i]!);
    }
}
