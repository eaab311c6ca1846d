namespace Ashveil;

/// <summary>
/// How many pooled records of a kind a fight may hold at once: the copies it stocks of each template, summed.
/// A template asked again for more raises its share; asked for fewer, it keeps what it had.
/// </summary>
internal sealed class RecordRoom
{
    readonly Dictionary<string, int> m_Shares = new(StringComparer.Ordinal);
    int m_Sum;
    // Records of the kind made in all, reserved or on demand: every one of them can be handed back at once.
    int m_Made;

    /// <summary>The records wanted in all so far.</summary>
    public int Sum => m_Sum;

    /// <summary>Raises the template's share to <paramref name="count"/> and returns the records wanted in all.</summary>
    public int Raise(string template, int count)
    {
        int had = m_Shares.GetValueOrDefault(template);
        if (count > had)
        {
            m_Shares[template] = count;
            m_Sum += count - had;
        }
        return m_Sum;
    }

    /// <summary>
    /// A template's copies stocked ahead of a fight: records for a raised share are made now and put in the pool,
    /// so a volley as big as the stock takes every record from the pool and hands it back without the pool growing.
    /// </summary>
    public void Reserve<T>(Stack<T> pool, string template, int count, Func<T> make)
    {
        // Each share raised gets records of its own, whatever the pool made on demand before (some may never come back).
        int had = m_Sum;
        int add = Raise(template, count) - had;
        for (int i = 0; i < add; i++) pool.Push(make());
        m_Made += add;
        pool.EnsureCapacity(m_Made);
    }

    /// <summary>A record made on demand, the pool being empty.</summary>
    public void MadeOne() => m_Made++;
}
