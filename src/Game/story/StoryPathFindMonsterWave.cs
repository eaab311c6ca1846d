using Ashveil.Engine;

namespace Ashveil;

/// <summary>On the open road, starts a wave at the night spawn points; in a pass nothing comes.</summary>
public class StoryPathFindMonsterWave : BaseStory
{
    public int m_WaveId;

    public override void Play()
    {
        if (FightGameController.Instance is FightRunGameController road)
        {
            if (road.Wave == null) Log.Warning("Story {0} starts wave {1} at the night points, but the road has no waves yet.", gameObject.name, m_WaveId);
            else road.Wave.SpawnWaveByID(m_WaveId, WaveController.NightKey);
        }
        OnComplete();
    }
}
