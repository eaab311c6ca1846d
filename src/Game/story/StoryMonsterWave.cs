using Ashveil.Engine;

namespace Ashveil;

/// <summary>Starts a wave of the running fight at its default spawn points.</summary>
public class StoryMonsterWave : BaseStory
{
    public int m_WaveId;

    public override void Play()
    {
        var wave = FightGameController.Instance?.Wave;
        if (wave == null) Log.Warning("Story {0} starts wave {1}, but no fight waves are running; it counts as done.", gameObject.name, m_WaveId);
        else wave.SpawnWaveByID(m_WaveId, WaveController.DefKey);
        OnComplete();
    }
}
