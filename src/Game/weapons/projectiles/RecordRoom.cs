namespace Ashveil;

/// <summary>
/// How many pooled records of a kind a fight may hold at once: the copies it stocks of each template, summed.
/// A template asked again for more raises its share; asked for fewer, it keeps what it had.
/// </summary>
internal sealed class RecordRoom
{
    readonly Dictionary<string, int> m_Shares = new(StringComparer.Ordinal);
    int m_Sum;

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
}
