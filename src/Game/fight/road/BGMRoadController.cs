using Ashveil.Engine;

namespace Ashveil;

/// <summary>The road's music: one track at a time, a piece's list drawn from, the same track never restarted.</summary>
public sealed class BGMRoadController
{
    int m_Music;

    /// <summary>The music id playing, 0 for none.</summary>
    public int Music => m_Music;

    public void Initialize()
    {
        m_Music = 0;
        Game.Sound?.StopMusic();
    }

    public void PlayRandom(IReadOnlyList<int>? ids)
    {
        if (ids == null || ids.Count == 0) return;
        PlayMusic(ids[Ashveil.Engine.Core.Random.Range(0, ids.Count)]);
    }

    public void PlayMusic(int id)
    {
        if (id == m_Music) return;
        StopMusic();
        m_Music = id;
        if (Game.Sound == null) Log.Warning("No sound component; music {0} is not played.", id);
        else Game.Sound.PlayMusic(id);
    }

    public void StopMusic()
    {
        if (m_Music == 0) return;
        Game.Sound?.StopMusic();
        m_Music = 0;
    }

    public void OnRelease()
    {
        m_Music = 0;
        Game.Sound?.StopMusic();
    }
}
