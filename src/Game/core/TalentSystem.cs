namespace Ashveil;

/// <summary>How often the player has taken each talent in this run.</summary>
public sealed class TalentSystem
{
    readonly Dictionary<int, int> m_talents = new();

    public void Add(int talentId)
    {
        m_talents.TryGetValue(talentId, out int n);
        m_talents[talentId] = n + 1;
    }

    public int GetNum(int talentId) => m_talents.TryGetValue(talentId, out int n) ? n : 0;

    public void ClearAll() => m_talents.Clear();
}
